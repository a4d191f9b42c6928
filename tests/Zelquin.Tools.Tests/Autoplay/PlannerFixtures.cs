namespace Zelquin.Tools.Tests.Autoplay;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Platform;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Autoplay;

/// <summary>Small levels for the planner: from level-file text, or a level with extra objects of the test's own.</summary>
internal static class PlannerFixtures
{
    /// <summary>A straight 30-unit road with a block across all of it halfway along.</summary>
    public const string BlockedRoad = """
        {
          "path": { "points": [[0,0,0],[0,0,15],[0,0,30]] },
          "hazards": [ { "kind": "block", "at": 15, "size": [2.0, 1.0, 0.5] } ]
        }
        """;

    /// <summary>A straight road where two quick sweepers cross each other's path: the windows are a few frames wide.</summary>
    public const string TightRoad = """
        {
          "path": { "points": [[0,0,0],[0,0,20],[0,0,40],[0,0,60]] },
          "hazards": [
            { "kind": "sweeper", "at": 30, "offset": 1.0, "moveDistance": -2.0, "speed": 4.0, "delay": 0.02 },
            { "kind": "sweeper", "at": 30.4, "offset": -1.0, "moveDistance": 2.0, "speed": 4.0, "delay": 0.02 }
          ]
        }
        """;

    /// <summary>A straight 40-unit road with nothing on it.</summary>
    public const string OpenRoad = """
        { "path": { "points": [[0,0,0],[0,0,20],[0,0,40]] } }
        """;

    public static LevelPlanner Planner(string json, Action<World, VertexPath>? extra = null, int seed = 1) =>
        new(() => World(json, extra, seed), 0);

    /// <summary>A fresh world whose only scene is the level (with the extra objects), not loaded yet.</summary>
    public static World World(string json, Action<World, VertexPath>? extra = null, int seed = 1)
    {
        var level = LevelData.Parse(json, "test.json");
        var scenes = new[]
        {
            new SceneDefinition("Test level", w =>
            {
                var built = LevelSceneBuilder.Build(w, level);
                extra?.Invoke(w, built.Path.Path);
            }),
        };
        return new World(scenes, Platform.InMemory(), seed);
    }

    /// <summary>Makes a red object that ends a run on contact, at a point beside the road.</summary>
    public static SceneObject Enemy(World world, string name, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.Tag = "Enemy";
        obj.Transform.Position = position;
        return obj;
    }
}

/// <summary>Circles its object about a centre in the ground plane, one turn every <see cref="Period"/> seconds, from the scene's start.</summary>
internal sealed class Orbit : Component
{
    public Vector3 Center;
    public float Radius = 1f;
    public float Period = 2f;
    private float elapsed;

    protected override void OnFrame()
    {
        elapsed += World.Time.DeltaTime;
        var angle = elapsed / Period * MathF.Tau;
        Transform.Position = Center + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * Radius;
    }
}

/// <summary>Turns its object about the vertical at a steady rate, from the scene's start.</summary>
internal sealed class Spin : Component
{
    public float DegreesPerSecond = 90f;
    private float elapsed;

    protected override void OnFrame()
    {
        elapsed += World.Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, elapsed * DegreesPerSecond * MathF.PI / 180f);
    }
}

/// <summary>Slides its object to and fro along its parent's x, as a sine of the time since the scene started.</summary>
internal sealed class Slide : Component
{
    public float Amplitude = 1f;
    public float Period = 2f;
    private float elapsed;

    protected override void OnFrame()
    {
        elapsed += World.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(Amplitude * MathF.Sin(elapsed / Period * MathF.Tau), p.Y, p.Z);
    }
}

/// <summary>Moves its object to the middle of its parent after <see cref="Seconds"/> and leaves it there.</summary>
internal sealed class CloseAfter : Component
{
    public float Seconds = 1f;
    private float elapsed;

    protected override void OnFrame()
    {
        elapsed += World.Time.DeltaTime;
        if (elapsed >= Seconds)
        {
            Transform.LocalPosition = Vector3.Zero;
        }
    }
}

/// <summary>Sweeps its object across its parent's x once the player has come within <see cref="Range"/> of it, and for ever after.</summary>
internal sealed class WakeWhenNear : Component
{
    public float Range = 8f;
    public float Amplitude = 1.5f;
    public float Period = 1.5f;
    private float awake = -1f;

    protected override void OnFrame()
    {
        var player = World.FindWithTag("Player");
        if (awake < 0 && player is not null && Vector3.Distance(player.Transform.Position, Transform.Position) < Range)
        {
            awake = 0;
        }

        if (awake < 0)
        {
            return;
        }

        awake += World.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(Amplitude * MathF.Cos(awake / Period * MathF.Tau), p.Y, p.Z);
    }
}
