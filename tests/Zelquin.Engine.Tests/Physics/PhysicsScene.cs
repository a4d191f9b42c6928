namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;

/// <summary>Small scenes for the physics tests: a world with one scene, run frame by frame at 60 frames a second.</summary>
internal static class PhysicsScene
{
    public const float Frame = 1f / 60f;

    /// <summary>Loads a one-scene world built by <paramref name="build"/> and runs its first frame.</summary>
    public static World Load(Action<World> build)
    {
        var world = new World(new[] { new SceneDefinition("test", build) }, Platform.InMemory());
        world.LoadScene(0);
        world.Tick(Frame);
        return world;
    }

    public static void Run(World world, float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            world.Tick(Frame);
        }
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>, ten metres square and one deep.</summary>
    public static SceneObject Floor(World world, float top = 0.5f, int layer = 0)
    {
        var floor = world.CreateObject("floor");
        floor.Layer = layer;
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        return floor;
    }

    /// <summary>A dynamic unit box.</summary>
    public static SceneObject Box(World world, string name, Vector3 position, int layer = 0)
    {
        var box = world.CreateObject(name);
        box.Layer = layer;
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>();
        return box;
    }

    /// <summary>A horizontal ten-metre quad at height <paramref name="y"/>, wound counter-clockwise seen from above (or the other way).</summary>
    public static SceneObject Quad(World world, float y = 0f, bool counterClockwiseFromAbove = true)
    {
        var quad = world.CreateObject("quad");
        quad.Transform.Position = new Vector3(0f, y, 0f);
        var vertices = new[]
        {
            new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, -5f), new Vector3(-5f, 0f, -5f),
        };

        // Seen from above (+Y), going 0 → 1 → 2 turns counter-clockwise: (v1 − v0) × (v2 − v0) points up.
        int[] indices = counterClockwiseFromAbove ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        quad.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        return quad;
    }
}

/// <summary>Remembers every physics call its object gets (room for 64 of each is made up front).</summary>
internal sealed class ContactRecorder : Component
{
    public List<SceneObject> Triggers { get; } = new(64);

    public List<(SceneObject Other, Vector3 Point)> Contacts { get; } = new(64);

    protected internal override void OnTriggerEntered(SceneObject other) => Triggers.Add(other);

    protected internal override void OnContact(SceneObject other, Vector3 point) => Contacts.Add((other, point));
}
