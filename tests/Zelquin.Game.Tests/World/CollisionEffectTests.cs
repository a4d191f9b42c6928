/*
 * Steps worlds at sixty frames a second to check effects set off by falling or touching: debris
 * that vanishes and splashes, and a road zone that starts particles and a haptic tap. Drop makes a
 * bare scene with one piece and, when asked, a trigger volume of water. ZoneLevel and LevelRun go
 * through the real level parser and scene builder instead, with the player running while a touch
 * is held. Results are read from positions, scales, spawned objects and recorded trace events.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;
using Zelquin.Game.World;

public sealed class CollisionEffectTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The template brings its own height, -0.58, while x and z stay 0, so a test can tell which
    /// coordinates of a splash come from the template and which from the piece.
    /// </summary>
    private static readonly ObjectTemplate Splash = new("Splash", obj => obj.Transform.Position = new Vector3(0, -0.58f, 0));

    /// <summary>A piece of debris dropped at <paramref name="from"/>, over a "Sea" volume when asked.</summary>
    private static (World World, SceneObject Piece) Drop(Vector3 from, bool overSea)
    {
        // Filled in by the scene's build function, which runs at LoadScene, so it is null until
        // then.
        SceneObject? piece = null;
        var world = new World([new SceneDefinition("drop", w =>
        {
            if (overSea)
            {
                var sea = w.CreateObject("Sea");
                sea.Tag = "Sea";
                // The volume is 2 high around -1.6, which puts the water's surface at -0.6.
                sea.Transform.Position = new Vector3(0, -1.6f, 0);
                var volume = sea.AddComponent<BoxCollider>();
                volume.Size = new Vector3(20, 2, 20);
                volume.IsTrigger = true;
            }

            piece = w.CreateObject("CharDestroyCube");
            piece.Tag = "DestroyCube";
            piece.Transform.Position = from;
            piece.Transform.LocalScale = new Vector3(0.1f);
            piece.AddComponent<RigidBody>().Mass = 1f;
            // The unit box is scaled by the piece's 0.1, so its half height is 0.05 and it touches
            // the water when its centre reaches -0.55.
            piece.AddComponent<BoxCollider>().Size = Vector3.One;
            piece.AddComponent<CharacterDestoryParticleControl>().SlpashParticle = Splash;
        })], Platform.InMemory());
        world.LoadScene(0);
        world.Tick(Dt);
        return (world, piece!);
    }

    /// <summary>
    /// Destroyed objects may still be listed, so they are left out of the count.
    /// </summary>
    private static int Count(World world, string name) => world.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void Debris_FallingPastMinusTwoWithoutWater_VanishesWithoutASplash()
    {
        var (world, piece) = Drop(new Vector3(1f, 0, 2f), overSea: false);
        while (piece.Transform.Position.Y > -1.9f)
        {
            world.Tick(Dt);
            // The piece must keep its full size all the way down to about -1.9; shrinking early
            // would fail on that very frame.
            Assert.Equal(new Vector3(0.1f), piece.Transform.LocalScale);
        }

        // Half a second more carries the piece past -2, where it has to vanish.
        for (var i = 0; i < 30; i++)
        {
            world.Tick(Dt);
        }

        Assert.True(piece.Transform.Position.Y <= -2f);
        Assert.Equal(Vector3.Zero, piece.Transform.LocalScale);
        Assert.Equal(0, Count(world, "Splash"));
    }

    [Fact]
    public void Debris_MeetingTheSea_VanishesAndSplashesAtTheTemplatesHeightUnderThePiece()
    {
        var (world, piece) = Drop(new Vector3(1.5f, 0, 2f), overSea: true);
        // The limit of 40 frames makes a missing splash end in a failed assertion, not an endless
        // loop.
        for (var i = 0; i < 40 && Count(world, "Splash") == 0; i++)
        {
            world.Tick(Dt);
        }

        var splash = Assert.Single(world.Objects, o => o.Name == "Splash");
        Assert.Equal(Vector3.Zero, piece.Transform.LocalScale);
        Assert.Equal(new Vector3(1.5f, -0.58f, 2f), splash.Transform.Position);
        // -0.55 is where the falling piece first touches the water. The lower bound leaves room
        // for the distance it covers before the contact is handled.
        Assert.InRange(piece.Transform.Position.Y, -1.2f, -0.55f);
    }

    /// <summary>A straight road with a particle zone at 10 and, when asked, a block across the road at 20.</summary>
    private static string ZoneLevel(bool block) => $$"""
        {
          "path": { "points": [[0,0,0],[0,0,15],[0,0,30]] },
          "particleZones": [ { "at": 10 } ],
          "hazards": [ {{(block ? """{ "kind": "block", "at": 20, "size": [0.8, 0.4, 0.3] }""" : "")}} ]
        }
        """;

    /// <summary>
    /// One run of a level built from JSON. The stored settings are written before the scene loads,
    /// so that its components find them when they are built.
    /// </summary>
    private sealed class LevelRun
    {
        public LevelRun(string json, int vibration)
        {
            var level = LevelData.Parse(json, "test.json");
            var platform = Platform.InMemory();
            platform.Store.SetInt("CurrentLevel", 7);
            platform.Store.SetInt("Vibration", vibration);
            World = new World([new SceneDefinition("level", w => Built = LevelSceneBuilder.Build(w, level))], platform);
            // Listening starts before LoadScene, so events raised while the level is being built
            // are counted as well.
            World.Trace.Recorded += e => Events.Add(e);
            World.LoadScene(0);
            World.Tick(Dt);
        }

        public World World { get; }

        public LevelSceneBuilder.Built Built { get; private set; } = null!;

        public List<TraceEvent> Events { get; } = new();

        public int Haptics => Events.Count(e => e.Name == "haptic");

        public ParticleEnabler Zone => World.FindComponent<ParticleEnabler>()!;

        /// <summary>
        /// Presses and then ticks, so 1.5 seconds make 90 frames. It sends no release, so the touch
        /// is still down when it returns.
        /// </summary>
        public void Hold(float seconds)
        {
            CanvasControl.Instance!.OnTouchDetected(true);
            for (var i = 0; i < seconds * 60; i++)
            {
                World.Tick(Dt);
            }
        }
    }

    [Fact]
    public void ParticleZone_PlayerRunsThroughTwice_FiresBothEffectsAndOneLightTapOnlyTheFirstTime()
    {
        // A stored vibration of 0 means taps are on, so a tap can be expected here.
        var run = new LevelRun(ZoneLevel(block: false), vibration: 0);
        Assert.False(run.Zone.Particle01!.ActiveSelf);
        Assert.False(run.Zone.particle02!.ActiveSelf);

        run.Hold(2.2f);
        Assert.True(run.Zone.done);
        Assert.True(run.Zone.Particle01.ActiveSelf);
        Assert.True(run.Zone.particle02.ActiveSelf);
        Assert.True(run.Zone.Particle01.GetComponentInChildren<ParticleSystem>()!.AliveCount > 0);
        var tap = Assert.Single(run.Events, e => e.Name == "haptic");
        Assert.Equal("light", tap["kind"]);

        // Both effects are switched off and the player is put back at 5, before the zone at 10. A
        // second firing would light them again, so finding them off shows that the zone works
        // once.
        run.Zone.Particle01.SetActive(false);
        run.Zone.particle02.SetActive(false);
        run.Built.Player.distanceTravelled = 5f;
        run.Hold(1.5f);
        // Without this check the second half would also pass if the player had never got back to
        // the zone.
        Assert.True(run.Built.Player.distanceTravelled > 12f, "the player ran through the zone again");
        Assert.False(run.Zone.Particle01.ActiveSelf);
        Assert.False(run.Zone.particle02.ActiveSelf);
        Assert.Equal(1, run.Haptics);
    }

    /// <summary>
    /// With vibration stored as 0 there are two taps, one from the zone at 10 and one from the
    /// death at the block at 20; stored as 1 it silences both.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    public void Haptics_ZoneAndDeath_TapOnlyWhileVibrationIsOn(int vibration, int taps)
    {
        var run = new LevelRun(ZoneLevel(block: true), vibration);
        run.Hold(5f);

        // Confirms that the run got as far as the block; otherwise no taps would prove nothing.
        Assert.True(PathFollower.GameOver, "the run ended on the block");
        Assert.True(run.Zone.Particle01!.ActiveSelf);
        Assert.True(run.Zone.particle02!.ActiveSelf);
        Assert.Equal(taps, run.Haptics);
    }

    [Fact]
    public void Debris_OfALevel_SplashesAtTheWatersHeight()
    {
        var run = new LevelRun(ZoneLevel(block: true), vibration: 1);
        // Long enough to run into the block at 20 and break up into debris, which is counted
        // before it has had its time to fall.
        run.Hold(3f);
        var cubes = run.World.FindAllWithTag("DestroyCube");
        Assert.Equal(15, cubes.Length);
        Assert.All(cubes, c => Assert.NotNull(c.GetComponent<CharacterDestoryParticleControl>()?.SlpashParticle));

        run.Hold(3f);
        var splashes = run.World.Objects.Where(o => o.Name == "Splash").ToArray();
        Assert.NotEmpty(splashes);
        // Two hundredths above the water at -0.6, which gives the -0.58 also used by the bare
        // template above.
        Assert.All(splashes, s => Assert.Equal(-0.6f + 0.02f, s.Transform.Position.Y, 4));
        Assert.All(splashes, s => Assert.NotNull(s.GetComponent<ParticleSystem>()));
    }
}
