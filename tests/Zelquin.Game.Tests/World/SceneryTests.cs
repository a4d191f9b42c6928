/*
 * Builds real levels and checks that their scenery keeps clear of the road and of moving hazards,
 * comes out the same each time, and has no physics. Build loads a level's data, stores the level
 * number that picks the theme, and runs the level's builder inside a fresh world. SceneryMeshes
 * then collects the meshes to inspect from under the theme's waters. The road test looks up
 * distances through RoadCells and NearRoad, and the hazard test ticks the world and records the
 * boxes the hazards pass through. Distances are taken on the ground plane, so height plays no part
 * in them.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;
using Zelquin.Game.World;

public sealed class SceneryTests
{
    private const float Dt = 1f / 60f;

    private sealed record Level(World World, LevelSceneBuilder.Built Built, LevelData Data);

    /// <summary>A level built as the game shows it when the save's level is <paramref name="shownAs"/> (which picks the theme).</summary>
    private static Level Build(int scene, int? shownAs = null)
    {
        var data = LevelLibrary.Load(scene);
        LevelSceneBuilder.Built? built = null;
        var platform = Platform.InMemory();
        // Stored before LoadScene because the theme is picked from it while the level is built.
        // The road and hazards still come from the data of the scene argument.
        platform.Store.SetInt(Keys.CurrentLevel, shownAs ?? scene);
        var world = new World([new SceneDefinition("level", w => built = LevelSceneBuilder.Build(w, data))], platform);
        world.LoadScene(0);
        world.Tick(Dt);
        return new Level(world, built!, data);
    }

    /// <summary>The scenery meshes of a level, with their names.</summary>
    private static List<(string Name, Mesh Mesh)> SceneryMeshes(Level level)
    {
        var found = new List<(string, Mesh)>();
        // Only direct children of each water are searched, so scenery hung anywhere else would go
        // unseen by the tests that use this.
        var waters = level.Built.Theme.waters!.Transform;
        for (var k = 0; k < waters.ChildCount; k++)
        {
            var water = waters.GetChild(k);
            for (var c = 0; c < water.ChildCount; c++)
            {
                var child = water.GetChild(c).Owner;
                if (child.Name.StartsWith("Scenery", StringComparison.Ordinal) && child.GetComponent<MeshFilter>()?.Mesh is { } mesh)
                {
                    found.Add((child.Name, mesh));
                }
            }
        }

        return found;
    }

    /// <summary>The road's centre-line points in cells of a unit, for quick "how near is the road" questions.</summary>
    private static Dictionary<(int, int), List<Vector2>> RoadCells(VertexPath path)
    {
        var cells = new Dictionary<(int, int), List<Vector2>>();
        foreach (var q in path.LocalPoints)
        {
            // Floor, not a plain cast: a cast rounds toward zero and would put -0.5 and 0.5 in the
            // same cell, while Floor gives -1 and 0.
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Z));
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = new List<Vector2>();
            }

            list.Add(new Vector2(q.X, q.Z));
        }

        return cells;
    }

    /// <summary>The distance to the nearest centre-line point within a unit or so, or infinity when none is that near.</summary>
    private static float NearRoad(Dictionary<(int, int), List<Vector2>> cells, Vector3 p)
    {
        var best = float.PositiveInfinity;
        var cx = (int)MathF.Floor(p.X);
        var cz = (int)MathF.Floor(p.Z);
        // A point within one unit must lie in this cell or one of its eight neighbours, so answers
        // up to 1 are exact. Beyond that a nearer point may be missed, so callers should only
        // compare against limits of at most 1.
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                if (cells.TryGetValue((x, z), out var list))
                {
                    foreach (var q in list)
                    {
                        best = MathF.Min(best, Vector2.Distance(q, new Vector2(p.X, p.Z)));
                    }
                }
            }
        }

        return best;
    }

    [Fact]
    public void Scenery_EveryLevelInEveryTheme_IsOneMeshOfThatThemeWithNothingOnOrBesideTheRoad()
    {
        for (var scene = 1; scene <= 30; scene++)
        {
            // Odd levels in their own theme, even ones in the next level's, so every theme meets many roads.
            var level = Build(scene, scene + (scene % 2 == 0 ? 1 : 0));
            var meshes = SceneryMeshes(level);
            // Level numbers start at 1 and the themes repeat in order. Scene 4 is shown as 5 and
            // takes index 4; scene 3 is shown as itself and takes index 2; both wrap at the number
            // of themes.
            var shown = Themes.All[(scene - 1 + (scene % 2 == 0 ? 1 : 0)) % Themes.All.Length].Name;
            Assert.Single(meshes);
            Assert.Equal("Scenery " + shown, meshes[0].Name);
            var cells = RoadCells(level.Built.Path.Path);
            // The width is a half-width and may be negative, hence Abs; scenery must stay another
            // 0.45 beyond the road's edge.
            var clear = MathF.Abs(level.Data.Road.Width) + 0.45f;
            foreach (var (name, mesh) in meshes)
            {
                // Without a minimum size, an empty mesh would pass the vertex loop below without a
                // single check.
                Assert.True(mesh.VertexCount > 200, $"level {scene}: {name} is nearly empty ({mesh.VertexCount} vertices)");
                foreach (var v in mesh.Vertices)
                {
                    var d = NearRoad(cells, v);
                    if (d < clear)
                    {
                        Assert.Fail($"level {scene}: {name} has a vertex {d:0.00} from the road's centre line at {v}");
                    }
                }
            }
        }
    }

    /// <summary>Plays each level's hazards for a while and finds no piece of scenery inside any box a hazard swept.</summary>
    [Theory]
    [InlineData(9, 9)] // sweepers, upright spinners, a path enemy, a two-armed spinner; Meadow
    [InlineData(18, 18)] // Dusk
    [InlineData(24, 21)] // in Lagoon's colours
    [InlineData(30, 27)] // in Reef's
    [InlineData(28, 30)] // in Sunset's
    public void Scenery_StaysOutOfEveryHazardsSweep(int scene, int shownAs)
    {
        var level = Build(scene, shownAs);
        // Hazards are recognised by the tag on the object that holds the renderer, so an untagged
        // moving piece would not be tracked.
        var hazards = level.World.FindComponents<MeshRenderer>()
            .Where(r => r.SceneObject.Tag == "Enemy")
            .ToList();
        Assert.NotEmpty(hazards);
        var swept = hazards.Select(_ => new List<Bounds>()).ToList();
        // Six seconds of play, with a box taken every third frame: 120 boxes per hazard, 0.05 s
        // apart. What a hazard covers between two samples is caught only by the margin that Inside
        // adds.
        for (var frame = 0; frame < 360; frame++)
        {
            for (var h = 0; h < hazards.Count; h++)
            {
                if (frame % 3 == 0)
                {
                    swept[h].Add(hazards[h].WorldBounds);
                }
            }

            level.World.Tick(Dt);
        }

        // One box around all of a hazard's samples, used as a cheap first test. Frame 0 is always
        // sampled, so boxes[0] exists.
        var whole = swept.Select(boxes =>
        {
            var all = boxes[0];
            foreach (var b in boxes)
            {
                all.Encapsulate(b.Min);
                all.Encapsulate(b.Max);
            }

            return all;
        }).ToList();
        foreach (var (name, mesh) in SceneryMeshes(level))
        {
            foreach (var v in mesh.Vertices)
            {
                for (var h = 0; h < hazards.Count; h++)
                {
                    // A vertex outside the overall box cannot be in any of the samples, because
                    // Inside widens both by the same margin.
                    if (!Inside(whole[h], v))
                    {
                        continue;
                    }

                    // The overall box is not proof of a hit: it also takes in places no sample
                    // reached, such as the corners around a spinner's circle, so each sample is
                    // tried.
                    foreach (var box in swept[h])
                    {
                        if (Inside(box, v))
                        {
                            Assert.Fail($"level {scene}: {name} has a vertex at {v} inside the sweep of {hazards[h].SceneObject.Name}");
                        }
                    }
                }
            }
        }
    }

    /// <summary>Inside a box seen from above, widened a little.</summary>
    private static bool Inside(Bounds box, Vector3 v) =>
        v.X > box.Min.X - 0.15f && v.X < box.Max.X + 0.15f && v.Z > box.Min.Z - 0.15f && v.Z < box.Max.Z + 0.15f;

    [Fact]
    public void Scenery_IsTheSameEachTimeALevelIsBuiltAndDiffersBetweenLevels()
    {
        var first = SceneryMeshes(Build(12));
        var again = SceneryMeshes(Build(12));
        // Level 13 in level 12's theme: any difference must then come from the level and not from
        // the theme.
        var other = SceneryMeshes(Build(13, shownAs: 12));
        for (var k = 0; k < first.Count; k++)
        {
            Assert.Equal(first[k].Mesh.Vertices, again[k].Mesh.Vertices);
            Assert.NotEqual(first[k].Mesh.Vertices, other[k].Mesh.Vertices);
        }
    }

    [Fact]
    public void Scenery_PiersAndMarks_AreDrawnOnlyWithNoColliders()
    {
        var level = Build(9);
        var drawnOnly = level.World.Objects
            .Where(o => o.Name.StartsWith("Scenery", StringComparison.Ordinal) || o.Name == "Road Piers" || o.Name.StartsWith("Hazard Mark", StringComparison.Ordinal))
            .ToList();
        // These two checks make sure the loop below really meets piers and marks, and does not
        // pass because a name changed.
        Assert.Contains(drawnOnly, o => o.Name == "Road Piers");
        Assert.Contains(drawnOnly, o => o.Name.StartsWith("Hazard Mark", StringComparison.Ordinal));
        foreach (var obj in drawnOnly)
        {
            // OfType also matches derived types, so one check covers every kind of collider that
            // derives from Collider.
            Assert.Empty(obj.Components.OfType<Collider>());
            Assert.Null(obj.GetComponent<RigidBody>());
        }
    }
}
