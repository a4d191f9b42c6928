namespace Zelquin.Engine.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Where it is in the world.</summary>
    public Vector3 Position;
    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Its size now (the renderer draws a round sprite this wide).</summary>
    public float Size;

    /// <summary>Its colour now, alpha fading over the last part of its life.</summary>
    public Color Color;
}

/// <summary>
/// Sparks, splashes and confetti: particles emitted from the object into a cone around <see cref="Direction"/>,
/// in a burst when playing starts and then at <see cref="Rate"/> per second, flying in world space under
/// <see cref="Gravity"/>. It simulates after every frame's updates in scaled time, in a fixed pool (no
/// allocation), drawing from its own seeded random numbers so it never shifts the game's draws.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Reseeded in place as the system first appears (often mid-run, when an effect is switched on), so that
    // appearing allocates nothing.
    private readonly GameRandom random = new(0);
    private Particle[] pool;
    private int alive;
    private bool seeded;
    private int? seed;
    private float elapsed;
    private float owed;
    private Vector3 lastPosition;
    private bool emitting;
    private bool hasLastPosition;

    /// <summary>A stopped system with room for 256 particles.</summary>
    public ParticleSystem() => pool = new Particle[256];

    /// <summary>The colour particles are born with.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Units per second at emission.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>How much the speed varies between particles, as a fraction below <see cref="Speed"/> (0..1).</summary>
    public float SpeedRandomness { get; set; } = 0.4f;

    /// <summary>The size at emission.</summary>
    public float Size { get; set; } = 0.15f;

    /// <summary>The size at the end of life; particles shrink (or grow) towards it.</summary>
    public float EndSize { get; set; }

    /// <summary>Downward acceleration in units per second squared (0 floats, 9.8 falls like a stone).</summary>
    public float Gravity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst { get; set; } = 20;

    /// <summary>The half-angle of the emission cone in degrees (180 sprays every way).</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>The cone's axis in the object's own space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Keeps emitting at <see cref="Rate"/> until stopped; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds a non-looping system emits for.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts playing whenever the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Tints every particle (unlit and see-through by default).</summary>
    public Material Material { get; set; } = new() { Unlit = true, Transparent = true };

    /// <summary>The seed of this system's own random numbers; by default the next in the scene's sequence.</summary>
    public int Seed
    {
        get => seed ?? 0;
        set
        {
            seed = value;
            random.Reseed(value);
            seeded = true;
        }
    }

    /// <summary>The most particles alive at once; changing it clears them. The default is 256.</summary>
    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value != pool.Length)
            {
                pool = new Particle[value];
                alive = 0;
            }
        }
    }

    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping system has emitted and all its particles died.</summary>
    public bool IsPlaying => emitting || alive > 0;

    /// <summary>True while new particles are still being emitted.</summary>
    public bool IsEmitting => emitting;

    /// <summary>The number of particles alive now.</summary>
    public int AliveCount => alive;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, alive);

    /// <summary>Starts emitting from the object: the burst at once, then the rate (a burst alone ends emission at once).</summary>
    public void Play()
    {
        emitting = Loop || Rate > 0f;
        elapsed = 0f;
        owed = 0f;
        lastPosition = Transform.Position;
        hasLastPosition = true;
        Emit(Burst);
    }

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles from the object now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++)
        {
            Spawn(position, rotation);
        }
    }

    protected internal override void OnCreate()
    {
        if (seed is null)
        {
            Seed = RenderScene.Of(World).NextSeed();
        }
    }

    protected internal override void OnEnabled()
    {
        RenderScene.Of(World).Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        RenderScene.Of(World).Remove(this);
        emitting = false;
        alive = 0;
    }

    protected internal override void OnAfterFrame()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Simulate(dt);
        if (!emitting)
        {
            return;
        }

        var position = Transform.Position;
        var from = hasLastPosition ? lastPosition : position;
        lastPosition = position;
        hasLastPosition = true;
        elapsed += dt;
        if (!Loop && elapsed >= Duration)
        {
            emitting = false;
            return;
        }

        owed += MathF.Max(0f, Rate) * dt;
        var rotation = Transform.Rotation;
        var n = (int)owed;
        owed -= n;

        // Spread this frame's particles along the path the object moved, so a fast emitter leaves no gaps.
        for (var i = 0; i < n; i++)
        {
            var t = (i + 1f) / n;
            var index = alive;
            Spawn(Vector3.Lerp(from, position, t), rotation);
            if (index < alive)
            {
                Advance(ref pool[index], dt * (1f - t));
            }
        }
    }

    private void Simulate(float dt)
    {
        var i = 0;
        while (i < alive)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }

            Advance(ref p, dt);
            i++;
        }
    }

    private void Advance(ref Particle p, float dt)
    {
        p.Velocity.Y -= Gravity * dt;
        p.Position += p.Velocity * dt;
        var t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        p.Size = Size + (EndSize - Size) * t;
        var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        p.Color = StartColor.WithAlpha(StartColor.A * fade);
    }

    private void Spawn(Vector3 position, Quaternion rotation)
    {
        if (alive >= pool.Length || Lifetime <= 0f)
        {
            return;
        }

        if (!seeded)
        {
            random.Reseed(RenderScene.Of(World).NextSeed());
            seeded = true;
        }

        var rng = random;
        var axis = Direction.LengthSquared() > 0 ? Vector3.Normalize(Vector3.Transform(Direction, rotation)) : Vector3.UnitY;
        var cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f);
        var cos = 1f - rng.Value() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = rng.Value() * MathF.PI * 2f;
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        var dir = axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
        var speed = Speed * (1f - Math.Clamp(SpeedRandomness, 0f, 1f) * rng.Value());
        pool[alive++] = new Particle
        {
            Position = position,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = Lifetime,
            Size = Size,
            Color = StartColor,
        };
    }
}
