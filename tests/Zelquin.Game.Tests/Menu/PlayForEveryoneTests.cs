/*
 * Plays whole levels through simulated touches and keys, then checks the state of the controls,
 * the stored settings, the logged events and the layout. Touch and Tap send a pointer press or
 * release and run a frame, so input takes the route a player's would; Escape and LastBack pair the
 * key with the "back" action it logged. OpenParts and Parts take a snapshot, of open screens and
 * of panel positions, that can be compared before and after a step. Many steps are followed by a
 * wait, because rows and windows take time to open or close.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Menu;
using Zelquin.Game.Scenes;

/// <summary>The hold-free control mode, the calm camera, Escape as the back button, the screens laid out again when
/// the window changes shape, and hazards that read by their shape.</summary>
public sealed class PlayForEveryoneTests
{
    private static GameHarness Level(int level = 1, int width = 540, int height = 960, Action<IKeyValueStore>? save = null) =>
        GameHarness.OwnLevel(level, width, height, save);

    /// <summary>
    /// Sends one half of a tap, on the road at mid-width and 60% of the height. A full tap takes
    /// two calls, true then false, and the frame after each keeps press and release apart.
    /// </summary>
    private static void Touch(GameHarness game, bool held)
    {
        game.World.Input.SetPointerPosition(new Vector2(game.World.Screen.Width / 2f, game.World.Screen.Height * 0.6f));
        game.World.Input.SetPointerHeld(held);
        game.Frames(1);
    }

    /// <summary>
    /// Goes through the pointer at the button's centre instead of calling Click, so the button must
    /// really be on screen and within reach. Rows that unfold need their time before this is
    /// called.
    /// </summary>
    private static void Tap(GameHarness game, string name)
    {
        var button = game.World.FindByName(name)!.GetComponent<Button>()!;
        Assert.True(button.TryGetScreenCenter(game.World.Screen, out var center), $"{name} is not on screen");
        game.World.Input.SetPointerPosition(center);
        game.World.Input.SetPointerHeld(true);
        game.Frames(1);
        game.World.Input.SetPointerHeld(false);
        game.Frames(1);
    }

    private static void Escape(GameHarness game) => game.PressKey(Key.Escape);

    /// <summary>
    /// Null as long as no "back" event has been logged.
    /// </summary>
    private static string? LastBack(GameHarness game) => game.Events.LastOrDefault(e => e.Name == "back")?["action"] as string;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ToggleControl_ATapRunsTheNextTapSlows_HoldModeOtherwise(bool stored, bool forced)
    {
        // Either source is enough: the third case stores 0 and still gets tap mode through the
        // forced flag.
        var toggle = stored || forced;
        var game = Level(save: s => s.SetInt(PlaySettings.ToggleControlKey, stored ? 1 : 0));
        PlaySettings.Of(game.World).ForceToggleControl = forced;
        var canvas = CanvasControl.Instance!;
        var runner = game.World.FindComponent<PathFollower>()!;

        Touch(game, true);
        Touch(game, false);
        Assert.True(canvas.GameBegan);
        // The finger is already up here. Tap mode keeps the run going, hold mode has ended it.
        Assert.Equal(toggle, canvas.TouchDetected);
        game.Seconds(1f);
        Assert.True(toggle ? runner.speed > 6f : runner.speed < 2f, $"speed {runner.speed} a second after a tap");

        Touch(game, true);
        Touch(game, false);
        // In tap mode this second tap switches the run off; in hold mode it was a short hold that
        // ended with the release.
        Assert.False(canvas.TouchDetected);
        game.Seconds(1f);
        Assert.True(runner.speed < 1f, $"speed {runner.speed} a second after slowing down");

        // The autoplay holds and releases through the run control itself: a hold is a hold in either mode.
        canvas.OnTouchDetected(true);
        // The repeat is deliberate: if this call switched between on and off, the second one would
        // stop the run.
        canvas.OnTouchDetected(true);
        Assert.True(canvas.TouchDetected);
    }

    [Fact]
    public void ToggleControl_SecondChance_WaitsForATapAgain()
    {
        var game = Level(save: s => s.SetInt(PlaySettings.ToggleControlKey, 1));
        var canvas = CanvasControl.Instance!;
        Touch(game, true);
        Touch(game, false);
        Assert.True(canvas.TouchDetected);

        // Sets the static flag directly to stand for a death, while the run is still switched on
        // from the tap.
        PathFollower.GameOver = true;
        canvas.GiveSecondChance();

        // The switch must not carry over from before the death, or the runner would set off again
        // without a tap.
        Assert.False(canvas.TouchDetected);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void CalmCamera_AfterTheFinish_KeepsTheCameraLevel(bool calm, bool rolls)
    {
        var game = Level(save: s => s.SetInt(PlaySettings.CalmCameraKey, calm ? 1 : 0));
        var camera = Camera.Main(game.World)!.GetComponent<CameraFollow>()!;
        camera.rotationSpeed = 30f;
        var before = camera.Transform.Rotation;

        camera.startRotating = true;
        game.Seconds(1f);

        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // a value under 0.9999 means a turn of more than about 1.6 degrees. Abs is needed because
        // a quaternion and its negative are the same rotation.
        var turned = MathF.Abs(Quaternion.Dot(before, camera.Transform.Rotation)) < 0.9999f;
        Assert.Equal(rolls, turned);
    }

    [Fact]
    public void SettingsRow_Switches_FlipTheStoredSettingsAndSayWhichIsOn()
    {
        var game = Level();
        Tap(game, "SettingsButton");
        // Gives the row time to unfold; Tap aims at where the switches are at that moment.
        game.Seconds(0.6f);

        Tap(game, "ToggleControlButton");
        Assert.Equal(1, game.Store.GetInt(PlaySettings.ToggleControlKey));
        Assert.Equal("TAP MODE: ON", game.World.FindByName("ToggleControlButtonLabel")!.GetComponent<Text>()!.Value);
        Assert.Equal("CALM CAMERA: OFF", game.World.FindByName("CalmCameraButtonLabel")!.GetComponent<Text>()!.Value);

        Tap(game, "CalmCameraButton");
        Tap(game, "ToggleControlButton");
        Assert.Equal(0, game.Store.GetInt(PlaySettings.ToggleControlKey));
        Assert.Equal(1, game.Store.GetInt(PlaySettings.CalmCameraKey));
        Assert.Equal("CALM CAMERA: ON", game.World.FindByName("CalmCameraButtonLabel")!.GetComponent<Text>()!.Value);
        // One event for each of the three taps: tap mode on, calm camera on, tap mode off.
        Assert.Equal(3, game.Events.Count(e => e.Name == "setting"));

        // The switches fold away with the row.
        Tap(game, "SettingsButton");
        game.Seconds(0.6f);
        // Folded switches stay in the scene at zero scale, so finding one by name does not mean
        // that it shows.
        Assert.Equal(Vector3.Zero, game.World.FindByName("ToggleControlButton")!.Transform.LocalScale);
    }

    [Fact]
    public void Escape_ClosesTheSettingsRowThenAsksToQuit_StayKeepsTheGame()
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        Tap(game, "SettingsButton");
        game.Seconds(0.5f);
        Assert.True(home.SettingButtonOpen);

        Escape(game);
        Assert.Equal("settings", LastBack(game));
        // The flag changes with the key press itself; the wait below is for the row's movement.
        Assert.False(home.SettingButtonOpen);
        game.Seconds(0.5f);

        Escape(game);
        Assert.Equal("quitQuestion", LastBack(game));
        Assert.True(game.World.FindByName("QuitModal")!.ActiveSelf);

        // The question covers the road: a touch does not start the run, Space neither.
        Touch(game, true);
        Touch(game, false);
        game.World.Input.SetKeyHeld(Key.Space, true);
        game.Frames(2);
        game.World.Input.SetKeyHeld(Key.Space, false);
        game.Frames(1);
        Assert.False(CanvasControl.Instance!.GameBegan);

        Tap(game, "StayButton");
        Assert.Null(game.World.FindByName("QuitModal"));
        Assert.False(QuitRequest.IsAsked(game.World));

        // The first press asks the question and the second answers it with "stay", the same as the
        // button.
        Escape(game);
        Escape(game);
        Assert.Equal("stay", LastBack(game));
        Assert.Null(game.World.FindByName("QuitModal"));
    }

    [Fact]
    public void Escape_QuitOnTheQuestion_AsksTheHostToEnd()
    {
        var game = Level();
        Escape(game);

        Tap(game, BackButtonControl.QuitButtonName);

        // The game only records the request; ending the program is left to the host, so the test
        // can go on and read it.
        Assert.True(QuitRequest.IsAsked(game.World));
        Assert.Single(game.Events, e => e.Name == "quit");
    }

    [Fact]
    public void Escape_GarageOpen_ClosesTheGarage_DuringARun_DoesNothing()
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        home.OnCharSelectButtonPressed();
        game.Frames(30);
        var garage = GarageControl.Instance!.SceneObject;
        Assert.True(garage.ActiveInHierarchy);

        Escape(game);
        Assert.Equal("garage", LastBack(game));
        Assert.False(garage.ActiveSelf);

        // The garage is closed by now, so this touch reaches the road and starts a run. It is
        // still held when Escape comes.
        Touch(game, true);
        Escape(game);
        Assert.Equal("none", LastBack(game));
        Assert.Null(game.World.FindByName("QuitModal"));
    }

    [Theory]
    // What is open before the press | what the one press closes | what stays open after it.
    // With nothing open, the press asks whether to quit.
    [InlineData("", "", "QuitModal")]
    [InlineData("QuitModal", "QuitModal", "")]
    [InlineData("SettingsRow", "SettingsRow", "")]
    [InlineData("Garage", "Garage", "")]
    [InlineData("SettingsRow AboutWindow", "AboutWindow", "SettingsRow")]
    [InlineData("LeaderboardScreen", "LeaderboardScreen", "")]
    [InlineData("SettingsRow LeaderboardScreen", "LeaderboardScreen", "SettingsRow")]
    // The rate dialog takes Escape as "Later"; the quit question stays unasked.
    [InlineData("RateDialog", "RateDialog", "")]
    // A board that arrives over the quit question goes first.
    [InlineData("QuitModal LeaderboardScreen", "LeaderboardScreen", "QuitModal")]
    public void Escape_OnePress_ClosesTheTopmostThingOnly(string before, string closed, string after)
    {
        var game = Level();
        var home = HomePanelControl.Instance!;
        // Parts open in the order written, so a later name lies over an earlier one. In
        // "SettingsRow AboutWindow" the window is on top and has to close first.
        foreach (var part in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (part)
            {
                // Escape asks to quit only when nothing else is open, so this name has to come
                // first in its row.
                case "QuitModal":
                    Escape(game);
                    break;
                case "SettingsRow":
                    Tap(game, "SettingsButton");
                    break;
                case "Garage":
                    home.OnCharSelectButtonPressed();
                    break;
                case "AboutWindow":
                    Tap(game, "RestoreButton");
                    break;
                case "LeaderboardScreen":
                    // Called directly, not through the button, so the board can arrive even while
                    // the quit question is up.
                    game.In(LeaderBoardManager.Instance.showLeaderBoard);
                    break;
                case "RateDialog":
                    game.In(RatePopUpAndroid.Instance.RequestStoreReview);
                    break;
            }

            // Waits after each part, so that the next one is opened on a settled screen.
            game.Seconds(0.6f);
        }

        // Checks the starting state first; otherwise a part that failed to open could pass for one
        // that the press closed.
        Assert.Equal(Words(before), OpenParts(game));

        Escape(game);
        game.Seconds(0.6f);

        Assert.Equal(Words(after), OpenParts(game));
        // Holds the row's own columns against each other: what was open before, less what stays,
        // must be what it names as closed. The real screens are checked just above.
        Assert.Equal(Words(closed), Words(before).Except(Words(after)));
        if (closed == "RateDialog")
        {
            Assert.Equal("later", game.Events.Last(e => e.Name == "ratePrompt")["action"]);
        }

        // Sorted the same way as OpenParts, so the order of opening plays no part in the
        // comparison.
        static string[] Words(string parts) => parts.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>What of the home panel's screens is open: the quit question, the settings row, the garage and the windows.</summary>
    private static string[] OpenParts(GameHarness game)
    {
        var open = new List<string>();
        // The question is removed when answered, so its mere presence counts as open.
        if (game.World.FindByName("QuitModal") is not null)
        {
            open.Add("QuitModal");
        }

        if (HomePanelControl.Instance is { SettingButtonOpen: true })
        {
            open.Add("SettingsRow");
        }

        // The static instance can outlive its scene object, so it is checked for destruction
        // before its object is read. A closed garage still exists but is inactive.
        if (GarageControl.Instance is { IsDestroyed: false } garage && garage.SceneObject.ActiveInHierarchy)
        {
            open.Add("Garage");
        }

        // Windows are listed by their object's name, so the names in the test rows must match:
        // AboutWindow, LeaderboardScreen and RateDialog come from here.
        open.AddRange(game.World.FindComponents<MenuWindow>().Where(w => !w.IsClosing).Select(w => w.SceneObject.Name));
        return open.Order(StringComparer.Ordinal).ToArray();
    }

    [Theory]
    // Started usual then made tall, and started tall then made usual: the parts the tall-screen rules move end where
    // a level started in the new shape has them.
    [InlineData(540, 960, 500, 1000)]
    [InlineData(500, 1000, 540, 960)]
    public void Resize_AcrossTheTallLine_LaysTheScreensOutAsAFreshStartWould(int w0, int h0, int w1, int h1)
    {
        // The fresh level in the target shape supplies the expected positions, so no coordinates
        // are written into the test.
        var fresh = Level(1, w1, h1);
        var expected = Parts(fresh.World);
        var fov = Camera.Main(fresh.World)!.FieldOfView;

        var game = Level(1, w0, h0);
        Assert.NotEqual(expected, Parts(game.World)); // else the two shapes lay out alike and the resize proves nothing
        // Both sizes change before the next frame, so the game sees one new shape and not one in
        // between. The single "layout" event below depends on that.
        game.World.Screen.Width = w1;
        game.World.Screen.Height = h1;
        game.Frames(1);

        Assert.Equal(expected, Parts(game.World));
        Assert.Equal(fov, Camera.Main(game.World)!.FieldOfView, 3);
        Assert.Single(game.Events, e => e.Name == "layout");
    }

    /// <summary>
    /// Lists the positions that the tall-screen rules move, in a fixed order because the arrays are
    /// compared item by item. Another part moved by those rules is only covered once it is added
    /// here.
    /// </summary>
    private static Vector2[] Parts(World world)
    {
        // The resize test has two worlds alive at once, so the right one is entered before the
        // static Instance is read.
        using var scope = world.Enter();
        var canvas = CanvasControl.Instance!;
        var home = canvas.HomePanel!;
        var end = canvas.GameOverPanel!;
        return
        [
            canvas.TopPanel!.AnchoredPosition, home.TopPanel!.AnchoredPosition, home.BottomButtons!.GetComponent<RectTransform>()!.AnchoredPosition,
            end.TopPanel!.AnchoredPosition, end.TopTitle!.GetComponent<RectTransform>()!.AnchoredPosition,
        ];
    }

    [Fact]
    public void Hazards_EveryLevel_WearSpikesJustOutsideTheirColliders()
    {
        for (var level = 1; level <= GameScenes.LevelCount; level++)
        {
            var game = Level(level);
            var enemies = game.World.FindAllWithTag("Enemy");
            // Without this, a level with no tagged enemies would skip the loop and pass unchecked.
            Assert.NotEmpty(enemies);
            foreach (var enemy in enemies)
            {
                var mesh = enemy.GetComponent<MeshFilter>()!.Mesh!;
                var scale = enemy.Transform.LossyScale;
                var shape = Vector3.Zero;
                // An enemy may carry several colliders; the largest reach on each axis is kept.
                foreach (var collider in enemy.Components.OfType<Collider>())
                {
                    // Reach is measured from the object's origin, so an off-centre box counts its
                    // offset too: a centre at 0.5 and a size of 1 reach 1.0. Other collider types
                    // count as zero, which makes the mesh seem to stick out further.
                    var extent = collider switch
                    {
                        BoxCollider box => Vector3.Abs(box.Center) + box.Size / 2f,
                        SphereCollider sphere => new Vector3(sphere.Radius),
                        _ => Vector3.Zero,
                    };
                    shape = Vector3.Max(shape, extent);
                }

                var bounds = mesh.Bounds;
                // How far the mesh goes past the colliders on each axis, scaled to world units. A
                // mesh reach of 0.6 over a collider reach of 0.5 at scale 2 gives 0.2, which is
                // over the upper limit below.
                var outside = (Vector3.Max(Vector3.Abs(bounds.Min), Vector3.Abs(bounds.Max)) - shape) * scale;
                // The largest axis decides both checks: spikes on one axis are enough to be seen,
                // and no axis may stick out by more than 0.17.
                var most = MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z));
                Assert.True(most >= 0.04f, $"level {level}: {enemy.Name} shows no spikes ({outside})");
                Assert.True(most <= 0.17f, $"level {level}: {enemy.Name} reaches {most:0.00} past what can touch the runner");
            }
        }
    }
}
