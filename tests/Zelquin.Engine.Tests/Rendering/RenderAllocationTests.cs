/*
 * Guards the rule that a running frame creates no garbage, using a moving trail, looping
 * particles, a visibility check and a main camera lookup. The same Frame function first warms
 * everything up and is then measured, so both phases do identical work.
 */
namespace Zelquin.Engine.Tests.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

public class RenderAllocationTests
{
    [Fact]
    public void SteadyFrames_WithATrailParticlesAndVisibilityChecks_AllocateNothing()
    {
        var f = new RenderFixture();
        var camera = f.AddCamera(new Vector3(0, 6, -6), Rotations.FromEuler(new Vector3(45, 0, 0)));
        camera.SceneObject.Tag = Camera.MainCameraTag;
        var runner = f.World.CreateObject("runner");
        var trail = runner.AddComponent<TrailRenderer>();
        trail.CornerVertices = 2;
        trail.CapVertices = 2;
        var particles = runner.AddComponent<ParticleSystem>();
        particles.Rate = 120;
        particles.Loop = true;
        particles.Play();
        var hazard = f.AddCube(new Vector3(0, 0, 8));

        var z = 0f;
        void Frame()
        {
            z += 0.12f;
            runner.Transform.Position = new Vector3(MathF.Sin(z), 0.15f, z);
            f.World.Tick(1f / 60f);
            trail.BuildStrip(camera.Position);
            _ = hazard.IsVisible;
            _ = Camera.Main(f.World);
        }

        // Two simulated seconds let buffers reach their working size and run first-use costs
        // before counting starts.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        // Counts this thread only, so allocations made by other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the trail and particles were really active; without it, zero could mean that
        // nothing ran.
        Assert.True(trail.Strip.Length > 0 && particles.AliveCount > 0);
        Assert.Equal(0, allocated);
    }
}
