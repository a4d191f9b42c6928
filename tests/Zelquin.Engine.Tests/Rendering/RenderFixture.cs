/*
 * Builds the small world on which the rendering tests run and steps it by hand, so simulated time
 * moves only when a test calls Frames.
 */
namespace Zelquin.Engine.Tests.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;

/// <summary>A bare world for render-data tests: one empty scene, in-memory services, a 540 × 960 screen.</summary>
internal sealed class RenderFixture
{
    public RenderFixture()
    {
        World = new World([new SceneDefinition("empty", static _ => { })], Platform.InMemory());
    }

    public World World { get; }

    public Camera AddCamera(Vector3 position, Quaternion rotation, string name = "camera")
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj.AddComponent<Camera>();
    }

    public MeshRenderer AddCube(Vector3 position, string name = "cube")
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        // The cube mesh is in place before the renderer is added, so the returned renderer already
        // has something to draw.
        obj.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        return obj.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Ticks once per frame instead of taking one large step, so per-frame behaviour is exercised:
    /// 30 frames at the default step make half a second.
    /// </summary>
    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(dt);
        }
    }
}
