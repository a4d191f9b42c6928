namespace Zelquin.Game.Rewards;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;

/// <summary>
/// Gold sparkle for the chest's coins: a shower of it as they burst out of the opened chest, and a twinkle where
/// each one lands. It only watches the coins' bodies (their fall stopping is a landing) and never pushes them.
/// </summary>
public sealed class CoinSparkle : Component
{
    public ChestControl? chest;

    public ParticleSystem? burst;
    public ParticleSystem? land;
    public Glint? glint;

    /// <summary>Units a second a coin must have been falling at for its stop to count as a landing.</summary>
    public float landingSpeed = 1.2f;

    /// <summary>Twinkles each coin gets at most (its first landing and a bounce).</summary>
    public int landingsPerCoin = 2;

    /// <summary>The water's surface: a coin falling through it twinkles there as it would on the road.</summary>
    public float waterLevel = float.NegativeInfinity;

    private RigidBody[] bodies = [];
    private float[] falling = [];
    private int[] landings = [];
    private bool burstSeen;

    /// <summary>The sparkle of a chest: its systems under the scene's root, watching the chest's coins.</summary>
    public static CoinSparkle Create(World world, ChestControl chest, Glint? glint, Color themeLight, float waterLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(chest);
        var sparkle = chest.SceneObject.AddComponent<CoinSparkle>();
        sparkle.chest = chest;
        sparkle.glint = glint;
        sparkle.waterLevel = waterLevel;

        var burst = world.CreateObject("Coin Burst Sparkle").AddComponent<ParticleSystem>();
        burst.Seed = 0x60_1D;
        burst.Burst = 48;
        burst.Rate = 0f;
        burst.Lifetime = 0.45f;
        burst.Speed = 3.8f;
        burst.SpeedRandomness = 0.7f;
        burst.Size = 0.2f;
        burst.EndSize = 0f;
        burst.Gravity = 3f;
        burst.Spread = 55f;
        burst.StartColor = Color.FromHex("#FFF8D6");
        burst.MaxParticles = 64;
        sparkle.burst = burst;

        var land = world.CreateObject("Coin Land Sparkle").AddComponent<ParticleSystem>();
        land.Seed = 0x1A_4D;
        land.Burst = 0;
        land.Rate = 0f;
        land.Lifetime = 0.3f;
        land.Speed = 0.9f;
        land.SpeedRandomness = 0.5f;
        land.Size = 0.14f;
        land.EndSize = 0f;
        land.Gravity = -0.5f;
        land.Spread = 70f;
        land.StartColor = Color.Lerp(themeLight, Color.White, 0.6f);
        land.MaxParticles = 160;
        sparkle.land = land;
        return sparkle;
    }

    protected override void OnCreate()
    {
        if (chest?.Coins is not { } coins)
        {
            return;
        }

        var found = new List<RigidBody>();
        foreach (var child in coins.Transform.Children)
        {
            if (child.Owner.GetComponent<RigidBody>() is { } body)
            {
                found.Add(body);
            }
        }

        bodies = found.ToArray();
        falling = new float[bodies.Length];
        landings = new int[bodies.Length];
    }

    protected override void OnAfterFrame()
    {
        if (chest is null || World.Time.DeltaTime <= 0f)
        {
            return;
        }

        // The chest throws its coins in the routine that sees the lid open enough, which has run by now.
        if (!burstSeen && chest.ChestDoor is { OpenComplete: true })
        {
            burstSeen = true;
            if (burst is not null)
            {
                burst.Transform.Position = chest.Transform.Position + new Vector3(0, 0.45f, 0);
                burst.Play();
            }

            glint?.Flare();
        }

        if (!burstSeen || land is null)
        {
            return;
        }

        for (var i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            if (landings[i] >= landingsPerCoin || !body.IsActiveAndEnabled)
            {
                continue;
            }

            var vy = body.Velocity.Y;
            var position = body.Transform.Position;
            var stopped = falling[i] > landingSpeed && vy > -0.25f * falling[i];
            var intoWater = vy < 0f && position.Y <= waterLevel && position.Y - vy * World.Time.DeltaTime > waterLevel;
            if (stopped || intoWater)
            {
                // A coin in the water twinkles once and is done.
                landings[i] = intoWater ? landingsPerCoin : landings[i] + 1;
                land.Transform.Position = intoWater ? new Vector3(position.X, waterLevel + 0.03f, position.Z) : position;
                land.Emit(landings[i] == 1 || intoWater ? 7 : 4);
            }

            falling[i] = -vy;
        }
    }
}
