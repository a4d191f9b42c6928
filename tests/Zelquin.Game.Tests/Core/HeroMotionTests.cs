/*
 * Loads real levels on a 540 by 960 screen and checks the hero's drawn motion and what the camera
 * shows of the road. The motion tests compare the HeroMotion object with the player that carries
 * it: the hero bobs, turns and stretches, while the player's position and collider stay as they
 * were during the wait. The camera tests project world points to pixels and compare them with
 * fractions of the screen. They all start from the Level helper, which stores the level and
 * character, loads the scene and runs two frames.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Scenes;

public sealed class HeroMotionTests
{
    /// <summary>
    /// The screen is set to this size and the projections use it too, so the two must stay the same
    /// for pixel checks to hold.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Gives levels 1 to 30 inclusive, each as a test case of its own, so a failure names its
    /// level.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var levels = new TheoryData<int>();
        for (var level = 1; level <= 30; level++)
        {
            levels.Add(level);
        }

        return levels;
    }

    [Fact]
    public void Waiting_TheHeroBobsFacingTheCamera_WhileThePlayerAndItsColliderStayPut()
    {
        var game = Level(1);
        var player = game.World.FindWithTag("Player")!;
        var hero = game.World.FindComponent<HeroMotion>()!;
        var ball = player.GetComponent<CharChanger>()!.FirstChar!.GetComponent<MeshRenderer>()!;
        // Position and collider size are taken before the wait, because the bob must stay in the
        // drawing: if it moved the player or its box, it would change what the runner hits.
        var start = player.Transform.Position;
        var collider = player.GetComponent<BoxCollider>()!.Size;
        var lifts = new List<float>();

        for (var i = 0; i < 90; i++)
        {
            game.Frames(1);
            Assert.Equal(start, player.Transform.Position);
            lifts.Add(hero.Transform.LocalPosition.Y);

            // Squashed or stretched, the hero's bottom never sinks into the road.
            Assert.True(ball.WorldBounds.Min.Y >= start.Y - hero.footDepth - 0.002f, $"frame {i}: the bottom sank to {ball.WorldBounds.Min.Y}");
        }

        Assert.True(lifts.Max() - lifts.Min() > 0.02f, "the hero should bob while it waits");
        Assert.Equal(collider, player.GetComponent<BoxCollider>()!.Size);
        // Near -1 means the two point opposite ways; -0.9 lets the hero be about 26 degrees off.
        Assert.True(Vector3.Dot(hero.Transform.Forward, player.Transform.Forward) < -0.9f, "the hero should face the camera at the start");
    }

    [Fact]
    public void FirstTouch_TurnsTheHeroToTheRoad_AndAtFullSpeedItStretchesAlongIt()
    {
        var game = Level(1);
        var player = game.World.FindWithTag("Player")!;
        var hero = game.World.FindComponent<HeroMotion>()!;
        CanvasControl.Instance!.OnTouchDetected(true);

        // The turn lasts turnSeconds, and the extra 0.05 s keeps the check from landing on its
        // last frame.
        game.Seconds(hero.turnSeconds + 0.05f);
        Assert.True(Vector3.Dot(hero.Transform.Forward, player.Transform.Forward) > 0.98f, "the hero should have turned to the road");

        game.Seconds(0.6f);
        var follower = player.GetComponent<PathFollower>()!;
        // Makes sure top speed is reached before the stretch is sampled, so slow acceleration
        // isn't mistaken for missing stretch.
        Assert.Equal(follower.MaxSpeed, follower.speed);
        var stretches = 0f;
        for (var i = 0; i < 30; i++)
        {
            game.Frames(1);
            var scale = hero.Transform.LocalScale;
            // Keeps the largest length-to-width ratio of 30 frames, so the check doesn't depend on
            // which moment of the motion a single frame catches.
            stretches = MathF.Max(stretches, scale.Z / scale.X);
        }

        Assert.True(stretches > 1.08f, $"at full speed the hero should be drawn longer along the road (at most {stretches})");
    }

    [Fact]
    public void AtTheStart_OnAPortraitScreen_TheHeroIsAtLeastEightPercentOfTheWidth()
    {
        var game = Level(1);
        game.Frames(10);
        var ball = game.World.FindWithTag("Player")!.GetComponent<CharChanger>()!.FirstChar!.GetComponent<MeshRenderer>()!;
        // Its silhouette's width through its middle: the two sides of the box, square to the view.
        var bounds = ball.WorldBounds;
        var camera = Camera.Main(game.World)!;
        var side = new Vector3(bounds.Extents.X, 0, 0);
        // Extents are half sizes, so the points at plus and minus one extent span the whole box.
        // The limit is 0.08 * 540 = 43.2 px.
        var width = MathF.Abs(camera.WorldToScreen(bounds.Center + side, Width, Height).X - camera.WorldToScreen(bounds.Center - side, Width, Height).X);

        Assert.True(width >= 0.08f * Width, $"the hero is {width:F1} px wide of {Width}");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryHazard_FourToEightUnitsAhead_ShowsWithItsSweepBelowTheHudAndAboveTheHero(int level)
    {
        var game = Level(level);
        var follower = game.World.FindComponent<PathFollower>()!;
        var path = follower.pathCreator!.Path;
        foreach (var hazard in LevelLibrary.Load(level).Hazards)
        {
            foreach (var ahead in new[] { 4f, 8f })
            {
                // The viewpoint would lie before the start of the path. A hazard at 5 is checked
                // from 4 units away, at distance 1, but not from 8, at -3.
                if (hazard.At - ahead < 0f)
                {
                    continue;
                }

                // The waiting runner stays where it is put; the camera follows it after the frame.
                follower.Transform.Position = path.GetPointAtDistance(hazard.At - ahead, EndOfPathInstruction.Stop) + new Vector3(0, follower.elevation, 0);
                game.Frames(1);
                var camera = Camera.Main(game.World)!;
                var point = path.GetPointAtDistance(hazard.At, EndOfPathInstruction.Stop);
                // The path's sideways direction at the hazard, so the offsets below stay square to
                // the road on bends too.
                var across = path.GetNormalAtDistance(hazard.At, EndOfPathInstruction.Stop);
                var runner = camera.WorldToScreen(follower.Transform.Position, Width, Height);

                // Where it crosses the road, and the ground 1.2 units either side, where sweepers wait.
                foreach (var side in new[] { 0f, -1.2f, 1.2f })
                {
                    var seen = camera.WorldToScreen(point + across * side, Width, Height);
                    var where = $"level {level}, the hazard at {hazard.At} ({side} across) seen from {ahead} units before it: {seen}";
                    Assert.True(seen.X > 0f && seen.X < Width, where + " is off the side");
                    // Screen Y grows downwards, so the point must lie below the top 144 px.
                    Assert.True(seen.Y > 0.15f * Height, where + " is under the HUD");
                    // The point must also be at least 96 px higher on the screen than the runner.
                    Assert.True(seen.Y < runner.Y - 0.1f * Height, where + " is too close to the hero");
                }
            }
        }
    }

    [Fact]
    public void LevelFileCamera_OverridesTheSceneSettings()
    {
        var camera = new CameraData(7f, 6f, 45f, 50f, 12f);
        var game = Level(1, camera);
        var follow = Camera.Main(game.World)!.GetComponent<CameraFollow>()!;
        var player = game.World.FindWithTag("Player")!.Transform.Position;

        Assert.Equal(50f, Camera.Main(game.World)!.FieldOfView);
        // The first two camera values are read as 7 units above the player and 6 behind it; the
        // next two are the pitch and the field of view.
        Assert.Equal(player.Y + 7f, follow.Transform.Position.Y, 3);
        Assert.Equal(player.Z - 6f, follow.Transform.Position.Z, 2);
        Assert.Equal(45f, follow.Transform.EulerAngles.X, 2);
    }

    private static GameHarness Level(int level, CameraData? camera = null)
    {
        // With a camera given, the harness gets one scene built for it, which is why index 0 is
        // loaded below; otherwise the game's own scene for the level is used.
        var game = new GameHarness(scenes: camera is null ? null : [LevelWithCamera(level, camera)]);
        game.Platform.Screen.Width = Width;
        game.Platform.Screen.Height = Height;
        // The level and character are stored before the load, since the scene is built from what
        // the store holds at that moment.
        game.Store.SetInt(Keys.CurrentLevel, level);
        game.Store.SetString(Keys.CharType, "NormalChar");
        game.World.LoadScene(camera is null ? LevelScenes.SceneForLevel(level, game.World.SceneCount) : 0);
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// The with expression copies the level data and replaces only its camera, leaving the loaded
    /// level as it was.
    /// </summary>
    private static SceneDefinition LevelWithCamera(int level, CameraData camera) =>
        new("level", w => LevelSceneBuilder.Build(w, LevelLibrary.Load(level) with { Camera = camera }));
}
