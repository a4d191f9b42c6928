/*
 * Holds the immutable data a level scene is built from and the parser that makes it from JSON.
 * LevelData.Parse opens the document, wraps its root in JsonFields and hands each section to a
 * reader of its own, which rejects unknown fields, applies defaults and checks ranges. The level's
 * path is required; the other sections may be left out. Hazards are read recursively, since a
 * hazard can carry companions that take some values from it. Any fault stops the whole read with a
 * LevelFormatException, so no partly read level is returned.
 */
namespace Zelquin.Game.Scenes;

using System.Numerics;
using System.Text.Json;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;

/// <summary>A path as a level file gives it: points with automatic handles, or anchors with handles of their own.</summary>
public sealed record PathData(IReadOnlyList<BezierAnchor> Anchors, bool Closed)
{
    /// <summary>
    /// Makes a new BezierPath on each call, so callers that need it repeatedly should keep the
    /// result.
    /// </summary>
    public BezierPath ToBezier() => new(Anchors, Closed, PathSpace.Xyz);
}

public sealed record RoadData(float Width, float Thickness, float Tiling);

/// <summary>
/// A null Color means the file gave none, which leaves the choice to the code that builds the road.
/// </summary>
public sealed record DecorativeRoadData(PathData Path, RoadData Road, Color? Color);

/// <summary>A box-shaped volume in world space.</summary>
public sealed record BoxVolume(Vector3 Center, Vector3 Size);

public sealed record WaterData(float Level, IReadOnlyList<BoxVolume> Seas);

public sealed record FollowerTuning(
    float Speed, float MaxSpeed, float AcclearionRate, float MinSpeed, float DeclarationRate, float Elevation,
    EndOfPathInstruction EndOfPath);

public sealed record CameraData(float Height, float Back, float Pitch, float FieldOfView, float RotationSpeed);

/// <summary>
/// The names are also the words a level file uses for "kind", so renaming a member breaks the files
/// that mention it. Block is the kind of a top-level hazard that gives none.
/// </summary>
public enum HazardKind
{
    /// <summary>A still block on or beside the road.</summary>
    Block,

    /// <summary>A block that slides across the road and back.</summary>
    Sweeper,

    /// <summary>A ball that travels a path of its own, drawing a trail.</summary>
    PathEnemy,

    /// <summary>An arm that spins about its post and sweeps the road.</summary>
    Spinner,

    /// <summary>A block turned a fixed step every frame.</summary>
    Tumbler,
}

/// <summary>The axis a spinner turns about.</summary>
public enum SpinnerAxis
{
    /// <summary>Upright: the arm sweeps flat across the road at the character's height.</summary>
    Up,

    /// <summary>Along the road: a wheel over the middle of the road whose arm swings down through it.</summary>
    Along,
}

/// <summary>One hazard of a level: where it stands along the road and how it moves.</summary>
public sealed record HazardData(
    HazardKind Kind,
    float At,
    float Offset,
    float Height,
    Vector3 Size,
    Color? Color,
    float MoveDistance,
    float Speed,
    float Delay,
    bool Full,
    bool Half,
    PathData? Path,
    EndOfPathInstruction EndOfPath,
    float StartDistance,
    float ArmLength,
    float RotationSpeed,
    int Direction,
    bool MoveOnVisible,
    Vector3 Step,
    IReadOnlyList<HazardData> Companions,
    float Angle = 0f,
    int Arms = 1,
    SpinnerAxis Axis = SpinnerAxis.Up,
    Vector3 PivotOffset = default);

/// <summary>Everything a level scene is built from: read from one JSON file per level.</summary>
public sealed record LevelData(
    string Title,
    string Purpose,
    PathData Path,
    RoadData Road,
    IReadOnlyList<DecorativeRoadData> DecorativeRoads,
    float FinishBeforeEnd,
    WaterData Water,
    FollowerTuning Follower,
    CameraData Camera,
    IReadOnlyList<HazardData> Hazards,
    IReadOnlyList<float> ParticleZones)
{
    /// <summary>Reads a level file; a fault names the file, the field and what is wrong.</summary>
    public static LevelData Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            // Level files are written by hand, so comments and a comma after the last item are
            // accepted.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so 1 is added to match what an editor shows.
            throw new LevelFormatException(file, "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})");
        }

        // Elements can't be read once the document is disposed. Select is lazy, so the ToArray
        // calls below matter: they finish the reading inside this block, and without them the
        // lists would fail on first use.
        using (doc)
        {
            var root = new JsonFields(doc.RootElement, file, "");
            root.AllowOnly("title", "purpose", "path", "road", "decorativeRoads", "finishBeforeEnd", "water", "follower", "camera", "hazards", "particleZones");
            // Object throws when "path" is missing, whereas the OptionalObject calls below pass
            // null and their readers return defaults.
            var path = ReadPath(root.Object("path"));
            var level = new LevelData(
                root.String("title", ""),
                root.String("purpose", ""),
                path,
                ReadRoad(root.OptionalObject("road")),
                root.Objects("decorativeRoads").Select(ReadDecorativeRoad).ToArray(),
                root.Float("finishBeforeEnd", 5f, 0.5f, 1000f),
                ReadWater(root.OptionalObject("water")),
                ReadFollower(root.OptionalObject("follower")),
                ReadCamera(root.OptionalObject("camera")),
                root.Objects("hazards").Select(h => ReadHazard(h, null)).ToArray(),
                ReadZones(root));
            return level;
        }
    }

    /// <summary>
    /// Reads a path in one of two forms. Anchors win when both are given, and the points are then
    /// not read; with neither, the fault says that "points" is missing.
    /// </summary>
    private static PathData ReadPath(JsonFields f)
    {
        f.AllowOnly("points", "anchors", "closed");
        var closed = f.Bool("closed", false);
        if (f.Has("anchors"))
        {
            var anchors = new List<BezierAnchor>();
            foreach (var a in f.Objects("anchors"))
            {
                a.AllowOnly("position", "in", "out");
                // A missing "in" or "out" becomes a null handle, so an anchor may give one side,
                // both or neither.
                anchors.Add(new BezierAnchor(
                    a.RequiredVector("position"),
                    a.Has("in") ? a.RequiredVector("in") : null,
                    a.Has("out") ? a.RequiredVector("out") : null));
            }

            if (anchors.Count < 2)
            {
                throw f.Fault("anchors", $"needs at least 2 anchors, has {anchors.Count}");
            }

            return new PathData(anchors, closed);
        }

        // A closed path given as points needs three of them, an open one two. Anchors need two in
        // either case, because their handles can bend two anchors into a loop.
        var points = f.Points("points", closed ? 3 : 2);
        return new PathData(points.Select(p => new BezierAnchor(p)).ToArray(), closed);
    }

    /// <summary>
    /// Returns the defaults when the section is absent. The same numbers appear as fallbacks below,
    /// so that "road": {} and no road at all mean the same; change both together.
    /// </summary>
    private static RoadData ReadRoad(JsonFields? f)
    {
        if (f is not { } r)
        {
            return new RoadData(0.4f, 0.15f, 1f);
        }

        r.AllowOnly("width", "thickness", "tiling");
        return new RoadData(r.Float("width", 0.4f, -10f, 10f), r.Float("thickness", 0.15f, 0f, 10f), r.Float("tiling", 1f, 0f, 1000f));
    }

    /// <summary>
    /// The road's shape fields sit directly in this object beside its path, not in a nested "road"
    /// object. Their defaults and ranges match those of ReadRoad.
    /// </summary>
    private static DecorativeRoadData ReadDecorativeRoad(JsonFields f)
    {
        f.AllowOnly("path", "width", "thickness", "tiling", "color");
        return new DecorativeRoadData(
            ReadPath(f.Object("path")),
            new RoadData(f.Float("width", 0.4f, -10f, 10f), f.Float("thickness", 0.15f, 0f, 10f), f.Float("tiling", 1f, 0f, 1000f)),
            f.Has("color") ? f.Color("color", Color.White) : null);
    }

    /// <summary>
    /// Without a water section the level is -0.6 and there are no seas. A level from the file must
    /// lie between -50 and 0, so the water can't stand above height zero.
    /// </summary>
    private static WaterData ReadWater(JsonFields? f)
    {
        if (f is not { } w)
        {
            return new WaterData(-0.6f, []);
        }

        w.AllowOnly("level", "seas");
        var seas = w.Objects("seas").Select(s =>
        {
            s.AllowOnly("center", "size");
            var size = s.RequiredVector("size");
            // The general vector check allows negative numbers and zero, so a box with no volume
            // has to be refused here. Sizes are full extents on the three axes.
            if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
            {
                throw s.Fault("size", "must be positive in x, y and z");
            }

            return new BoxVolume(s.RequiredVector("center"), size);
        }).ToArray();
        return new WaterData(w.Float("level", -0.6f, -50f, 0f), seas);
    }

    /// <summary>
    /// The names in the file are matched exactly, odd spelling and capital included, so "maxSpeed"
    /// is refused where "MaxSpeed" is read. The defaults are given twice, here and as fallbacks,
    /// and must agree.
    /// </summary>
    private static FollowerTuning ReadFollower(JsonFields? f)
    {
        if (f is not { } t)
        {
            return new FollowerTuning(5f, 7f, 5f, 0.5f, 10f, 0.15f, EndOfPathInstruction.Stop);
        }

        t.AllowOnly("speed", "MaxSpeed", "acclearionRate", "minSpeed", "declarationRate", "elevation", "endOfPathInstruction");
        return new FollowerTuning(
            t.Float("speed", 5f, 0f, 100f),
            t.Float("MaxSpeed", 7f, 0f, 100f),
            t.Float("acclearionRate", 5f, 0f, 1000f),
            t.Float("minSpeed", 0.5f, 0f, 100f),
            t.Float("declarationRate", 10f, 0f, 1000f),
            t.Float("elevation", 0.15f, -10f, 10f),
            t.Enum("endOfPathInstruction", EndOfPathInstruction.Stop));
    }

    /// <summary>
    /// Four of the defaults come from CameraFollow, so changing them there also changes the levels
    /// that don't set their own. Pitch stops at 89, just short of looking straight down.
    /// </summary>
    private static CameraData ReadCamera(JsonFields? f)
    {
        if (f is not { } c)
        {
            return new CameraData(CameraFollow.DefaultHeight, CameraFollow.DefaultBack, CameraFollow.DefaultPitch, CameraFollow.DefaultFieldOfView, 12f);
        }

        c.AllowOnly("height", "back", "pitch", "fieldOfView", "rotationSpeed");
        return new CameraData(
            c.Float("height", CameraFollow.DefaultHeight, 0.5f, 50f),
            c.Float("back", CameraFollow.DefaultBack, -50f, 50f),
            c.Float("pitch", CameraFollow.DefaultPitch, 0f, 89f),
            c.Float("fieldOfView", CameraFollow.DefaultFieldOfView, 10f, 120f),
            c.Float("rotationSpeed", 12f, -1000f, 1000f));
    }

    /// <summary>A hazard; a companion of the same kind as its <paramref name="leader"/> takes the leader's place along the
    /// road and, for a path enemy, its path, end rule and speed unless it gives its own.</summary>
    private static HazardData ReadHazard(JsonFields f, HazardData? leader)
    {
        // One list serves all kinds, so a field that a kind has no use for, such as "armLength" on
        // a block, is accepted.
        f.AllowOnly(
            "kind", "at", "offset", "height", "size", "color", "moveDistance", "speed", "delay", "full", "half", "path",
            "endOfPath", "startDistance", "armLength", "rotationSpeed", "direction", "moveOnVisible", "step", "companions",
            "angle", "arms", "axis", "pivotOffset");
        // A companion without a kind takes its leader's, and a top-level hazard without one is a
        // block.
        var kind = f.Enum("kind", leader?.Kind ?? HazardKind.Block);
        // Set only when the kinds match, so a block that accompanies a path enemy doesn't take
        // over its speed or end rule.
        var like = leader is not null && leader.Kind == kind ? leader : null;
        // A path is read for path enemies alone. A companion path enemy without one shares its
        // leader's PathData; otherwise the field is required.
        var path = kind != HazardKind.PathEnemy ? null : like?.Path is { } shared && !f.Has("path") ? shared : ReadPath(f.Object("path"));
        // The range lets 0 through, which is neither direction, so it is refused separately.
        var direction = f.Int("direction", 1, -1, 1);
        if (direction == 0)
        {
            throw f.Fault("direction", "must be 1 or -1");
        }

        var size = f.Vector("size", DefaultSize(kind));
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            throw f.Fault("size", "must be positive in x, y and z");
        }

        // A companion stands at its leader's place whatever its kind, unless it gives "at". A
        // top-level path enemy defaults to 0, since it travels a path of its own; the other kinds
        // must say where they stand.
        var at = leader is not null ? f.Float("at", leader.At, 0f, 10000f)
            : kind == HazardKind.PathEnemy ? f.Float("at", 0f, 0f, 10000f) : f.RequiredFloat("at", 0f, 10000f);
        // Speed falls back to the leader's for a companion path enemy, to 5 for other path enemies
        // and to 1 for the rest. A sweeper is "full" by default unless the file mentions "half",
        // so "half": true alone gives full false and half true. Companions start empty and are
        // filled in below.
        var hazard = new HazardData(
            kind,
            at,
            f.Float("offset", 0f, -50f, 50f),
            f.Float("height", 0f, -10f, 50f),
            size,
            f.Has("color") ? f.Color("color", Color.White) : null,
            f.Float("moveDistance", 0f, -50f, 50f),
            f.Float("speed", like?.Kind == HazardKind.PathEnemy ? like.Speed : kind == HazardKind.PathEnemy ? 5f : 1f, -100f, 100f),
            f.Float("delay", 0.25f, 0f, 60f),
            f.Bool("full", kind == HazardKind.Sweeper && !f.Has("half")),
            f.Bool("half", false),
            path,
            f.Enum("endOfPath", like?.Kind == HazardKind.PathEnemy ? like.EndOfPath : EndOfPathInstruction.Loop),
            f.Float("startDistance", 0f, -10000f, 10000f),
            f.Float("armLength", 1.2f, 0.1f, 50f),
            f.Float("rotationSpeed", 20f, -3600f, 3600f),
            direction,
            f.Bool("moveOnVisible", false),
            f.Vector("step", Vector3.Zero),
            [],
            f.Float("angle", 0f, -3600f, 3600f),
            f.Int("arms", 1, 1, 2),
            f.Enum("axis", SpinnerAxis.Up),
            f.Vector("pivotOffset", Vector3.Zero));
        // Companions need a finished leader to copy from, so they are read after it and added to a
        // copy of the record. ToArray runs the reading before the variable is reassigned. A
        // companion's own companions take it as their leader, not the outermost hazard.
        hazard = hazard with { Companions = f.Objects("companions").Select(c => ReadHazard(c, hazard)).ToArray() };
        // The shared range for speed reaches down to -100, but a sweeper needs a positive one. The
        // default of 1 passes.
        if (kind == HazardKind.Sweeper && hazard.Speed <= 0)
        {
            throw f.Fault("speed", "of a sweeper must be above 0");
        }

        return hazard;
    }

    /// <summary>
    /// Sweepers, tumblers and blocks share the last size; a path enemy gets equal sides, and a
    /// spinner a slim upright shape.
    /// </summary>
    private static Vector3 DefaultSize(HazardKind kind) => kind switch
    {
        HazardKind.PathEnemy => new Vector3(0.3f, 0.3f, 0.3f),
        HazardKind.Spinner => new Vector3(0.14f, 0.22f, 0.14f),
        _ => new Vector3(0.5f, 0.45f, 0.3f),
    };

    /// <summary>
    /// Flattens a list such as [{"at": 12}, {"at": 40}] to the distances 12 and 40, in the order of
    /// the file. "at" is required in each entry.
    /// </summary>
    private static float[] ReadZones(JsonFields root)
    {
        return root.Objects("particleZones").Select(z =>
        {
            z.AllowOnly("at");
            return z.RequiredFloat("at", 0f, 10000f);
        }).ToArray();
    }
}
