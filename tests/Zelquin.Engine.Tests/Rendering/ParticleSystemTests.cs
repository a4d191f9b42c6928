/*
 * Drives a particle system through simulated frames and checks its emission, lifetime, motion,
 * fading and random numbers. Most tests take a system from Make, adjust its settings, call Play
 * and then advance the world through the fixture, whose default frame lasts 1/60 second. Counts
 * are therefore worked out from frames: the usual lifetime of 0.5 seconds is 30 frames. Settings
 * are made before Play because the burst is emitted inside that call.
 */
namespace Zelquin.Engine.Tests.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Returns the fixture along with the system, since particles only age when the fixture's world
    /// is ticked.
    /// </summary>
    private static (RenderFixture Fixture, ParticleSystem System) Make()
    {
        var f = new RenderFixture();
        var system = f.World.CreateObject("splash").AddComponent<ParticleSystem>();
        system.Burst = 10;
        system.Lifetime = 0.5f;
        return (f, system);
    }

    [Fact]
    public void Play_Burst_EmitsAtOnceAndTheParticlesDieAfterTheirLifetime()
    {
        var (f, system) = Make();
        Assert.False(system.IsPlaying);

        system.Play();
        Assert.Equal(10, system.AliveCount);
        Assert.True(system.IsPlaying);

        // 24 frames are 0.4 seconds, short of the 0.5 second lifetime; the 12 after them bring the
        // total to 0.6 and every particle has expired.
        f.Frames(24);
        Assert.Equal(10, system.AliveCount);

        f.Frames(12);
        Assert.Equal(0, system.AliveCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Stop_WhileLooping_EndsEmissionButLetsTheLiveParticlesFinish()
    {
        var (f, system) = Make();
        system.Burst = 0;
        system.Rate = 60;
        system.Loop = true;
        system.Play();
        f.Frames(120);
        // At 60 particles a second living half a second, about 30 are alive once births and deaths
        // balance; the range leaves room for frame rounding.
        Assert.InRange(system.AliveCount, 25, 35);
        Assert.True(system.IsEmitting);

        system.Stop();
        var left = system.AliveCount;
        f.Frames(1);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        // One frame after stopping, nothing is born and only the few oldest may have expired, so
        // the count can fall slightly but not rise.
        Assert.InRange(system.AliveCount, left - 3, left);

        // 40 frames are about 0.67 seconds, longer than any remaining particle can live.
        f.Frames(40);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Stop_WithClear_RemovesEveryParticleAtOnce()
    {
        var (_, system) = Make();
        system.Play();

        system.Stop(clear: true);

        Assert.Equal(0, system.AliveCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void NotLooping_AfterItsDuration_StopsEmitting()
    {
        var (f, system) = Make();
        system.Burst = 0;
        system.Rate = 100;
        system.Duration = 0.25f;
        system.Play();

        // 30 frames are twice the 0.25 second duration, so emission has ended; 60 more outlast the
        // final particles.
        f.Frames(30);

        Assert.False(system.IsEmitting);
        f.Frames(60);
        Assert.Equal(0, system.AliveCount);
    }

    [Fact]
    public void Emit_MoreThanThePoolHolds_StopsAtTheLimit()
    {
        var (_, system) = Make();
        system.MaxParticles = 16;

        // Emit works without Play, and requests beyond the pool size are dropped rather than
        // growing it.
        system.Emit(100);

        Assert.Equal(16, system.AliveCount);
    }

    [Fact]
    public void Particles_NoSpread_FlyAlongTheObjectsTurnedDirectionAndFallUnderGravity()
    {
        var (f, system) = Make();
        system.Spread = 0;
        system.SpeedRandomness = 0;
        system.Speed = 2;
        system.Direction = Vector3.UnitZ;
        system.Gravity = 9.8f;
        system.Transform.Position = new Vector3(1, 2, 3);
        // A 90 degree turn about Y carries the local +Z direction onto world +X, so the speed of 2
        // must show up in X and none of it in Z.
        system.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 90, 0));
        system.Play();

        f.Frames(6);

        foreach (var p in system.Particles.ToArray())
        {
            Assert.Equal(2f, p.Velocity.X, 3);
            Assert.True(p.Velocity.Y < 0);
            Assert.Equal(0f, p.Velocity.Z, 3);
            Assert.True(p.Position.X > 1f);
        }
    }

    [Fact]
    public void Particles_Size_ShrinksTowardsTheEndSizeAndAlphaFadesAtTheEnd()
    {
        var (f, system) = Make();
        system.Size = 0.2f;
        system.EndSize = 0f;
        system.Lifetime = 1f;
        system.Play();

        // 54 frames are 0.9 of the one second lifetime, so a size shrinking evenly from 0.2 to 0
        // is about 0.02.
        f.Frames(54);

        var p = system.Particles[0];
        Assert.InRange(p.Size, 0.01f, 0.05f);
        Assert.InRange(p.Color.A, 0.05f, 0.4f);
    }

    /// <summary>
    /// Two worlds run the same frames and only one has particles. Their random values stay equal
    /// only if the system draws from a source of its own; a single draw from the world's generator
    /// would shift the busy sequence.
    /// </summary>
    [Fact]
    public void Play_ManyTimes_NeverDisturbsTheGamesRandomDraws()
    {
        var quiet = new RenderFixture();
        var busy = new RenderFixture();
        var system = busy.World.CreateObject("splash").AddComponent<ParticleSystem>();
        system.Rate = 200;
        system.Loop = true;

        for (var i = 0; i < 10; i++)
        {
            system.Play();
            busy.Frames(3);
            quiet.Frames(3);
            Assert.Equal(quiet.World.Random.Value(), busy.World.Random.Value());
        }
    }

    [Fact]
    public void Play_SameSeed_GivesTheSameParticles()
    {
        var (_, a) = Make();
        var (_, b) = Make();
        a.Seed = 42;
        b.Seed = 42;

        a.Play();
        b.Play();

        // Velocities carry the random spread and speed, so matching sequences show that both
        // systems drew the same numbers in the same order.
        Assert.Equal(a.Particles.ToArray().Select(p => p.Velocity), b.Particles.ToArray().Select(p => p.Velocity));
    }

    [Fact]
    public void PlayOnEnable_ObjectSwitchedOn_StartsPlaying()
    {
        var f = new RenderFixture();
        var obj = f.World.CreateObject("sparkle");
        // Switched off before the component is added, so that PlayOnEnable can be set before the
        // first enabling takes place.
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnEnable = true;
        Assert.False(system.IsPlaying);

        obj.SetActive(true);

        Assert.True(system.IsPlaying);
        Assert.Equal(system.Burst, system.AliveCount);
    }
}
