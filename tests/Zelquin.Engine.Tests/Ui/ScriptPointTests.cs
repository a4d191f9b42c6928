/*
 * Checks script steps that use pixel positions or change the run's settings: press, tap, move,
 * window, network and ads. Bad lines are tested through the parser alone, good ones by a
 * ScriptRunner working on a fixture's world. In every frame the runner goes first and the world
 * ticks second, so the input a step sets is seen in that same frame. TwoButtons supplies the
 * shared screen of a touch surface with two buttons above it.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Ui;

public class ScriptPointTests
{
    /// <summary>
    /// Plays the script until it finishes or the frame limit is reached, so a script that never
    /// ends cannot hang the test. A failing step does not throw here; callers look at Error on the
    /// returned runner.
    /// </summary>
    private static ScriptRunner Run(UiFixture ui, string script, int frames = 60)
    {
        var runner = new ScriptRunner(ui.World, InputScript.Parse(script, "t.txt"));
        for (var i = 0; i < frames && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            ui.Tick();
        }

        return runner;
    }

    /// <summary>
    /// Fills the caller's list with "down" and "up" as the surface is held and let go, so a test
    /// can tell a press on open screen from one on a button. The buttons are created after the
    /// surface and therefore cover it.
    /// </summary>
    private static UiFixture TwoButtons(List<string> touches) => new(build: w =>
    {
        var root = w.FindByName("Canvas")!.Transform;
        Widgets.CreateTouchSurface(root, "touchArea").OnTouch += held => touches.Add(held ? "down" : "up");
        // 540 x 960 pixels for 1080 x 1920: the left button's middle is at (135, 480), the right one's at (405, 480).
        Widgets.CreateButton(root, "left", "L", Sprite.RoundedRect(20), Color.White, new Vector2(300, 300), AnchorPreset.Center, new Vector2(-270, 0));
        Widgets.CreateButton(root, "right", "R", Sprite.RoundedRect(20), Color.White, new Vector2(300, 300), AnchorPreset.Center, new Vector2(270, 0));
    });

    [Theory]
    [InlineData("press 1", "press takes no argument, or a position")]
    [InlineData("press a 2", "'a 2' is not a position in pixels")]
    [InlineData("tap 1 2 3", "tap takes the name of one object")]
    [InlineData("move 10", "move takes a position in pixels")]
    [InlineData("move 10 20 -1", "bad number of seconds")]
    [InlineData("window 99x960", "'99x960' is not a screen size from 100x100 to 8192x8192")]
    [InlineData("window 540", "'540' is not a screen size")]
    [InlineData("ads colour 1", "'colour' is not a setting of the ad network (known: consent, startDelay, fill, mode, loadSeconds)")]
    [InlineData("ads fill 2", "'2' is not a share of loads from 0 to 1")]
    [InlineData("ads consent maybe", "'maybe' is not unknown, applies or doesnotapply")]
    [InlineData("ads startDelay -1", "'-1' is not a number of seconds from 0 to 600")]
    [InlineData("network sometimes", "'sometimes' is not online or offline")]
    public void Parse_BadPointOrSettingStep_NamesTheLineAndTheFault(string line, string fault)
    {
        // A valid line comes first, so the expected line number of 2 shows that lines are counted
        // from the top of the script, starting at 1.
        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Parse("wait 1\n" + line + "\n", "s.txt"));

        Assert.Equal(2, e.Line);
        Assert.Contains(fault, e.Fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// The point (405, 480) is the right button's middle. The empty touch list shows that the
    /// surface beneath heard nothing of the tap.
    /// </summary>
    [Fact]
    public void TapAt_ButtonsMiddle_ClicksThatButtonOnly()
    {
        var touches = new List<string>();
        var ui = TwoButtons(touches);

        var runner = Run(ui, "tap 405 480\n");

        Assert.Null(runner.Error);
        Assert.Equal(["right"], ui.Clicks());
        Assert.Empty(touches);
    }

    /// <summary>
    /// The point (270, 100) is well above the buttons, which reach from y 405 to 555, so the
    /// surface takes the press. It stays down through the wait, and a release without a position
    /// leaves the pointer where it was.
    /// </summary>
    [Fact]
    public void PressAt_OpenScreen_HoldsTheTouchSurfaceUntilRelease()
    {
        var touches = new List<string>();
        var ui = TwoButtons(touches);

        var runner = Run(ui, "press 270 100\nwait 0.5\nrelease\n");

        Assert.Null(runner.Error);
        Assert.Equal(["down", "up"], touches);
        Assert.Equal(new Vector2(270, 100), ui.World.Input.PointerPosition);
        Assert.Empty(ui.Clicks());
    }

    [Fact]
    public void Move_WithSeconds_GlidesFromWhereThePointerWas()
    {
        var ui = TwoButtons([]);
        var runner = new ScriptRunner(ui.World, InputScript.Parse("press 100 100\nmove 400 700 0.5\nrelease\n", "t.txt"));
        var seen = new List<Vector2>();
        for (var i = 0; i < 40 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            // Recorded between the runner's turn and the tick, so the list shows exactly what the
            // script set for that frame.
            seen.Add(ui.World.Input.PointerPosition);
            ui.Tick();
        }

        Assert.Null(runner.Error);
        Assert.Equal(new Vector2(100, 100), seen[0]);
        Assert.Equal(new Vector2(400, 700), seen[^1]);
        // Every frame moves it on, never back, and a frame half way through is about half way there.
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].X >= seen[i - 1].X && seen[i].Y >= seen[i - 1].Y);
        }

        // The glide covers 300 pixels in half a second, about 10 a frame at 60 frames a second.
        // The tolerance of 12 therefore allows for roughly one frame either way.
        UiFixture.Near(250, seen[15].X, 12f);
    }

    /// <summary>
    /// The step changes the screen size at once and also raises a request, which is how the real
    /// window can learn of it.
    /// </summary>
    [Fact]
    public void Window_SetsTheScreenAndAsksTheWindowToFollow()
    {
        var ui = TwoButtons([]);

        Run(ui, "window 1280x720\n");

        Assert.Equal((1280, 720), (ui.World.Screen.Width, ui.World.Screen.Height));
        Assert.True(ui.World.Screen.ResizeRequested);
    }

    [Fact]
    public void NetworkSteps_TakeTheNetworkAwayAndBack_AdsStepNeedsAnAdjustableNetwork()
    {
        var ui = TwoButtons([]);

        var runner = Run(ui, "network offline\n");

        Assert.Null(runner.Error);
        Assert.Equal(NetworkReachability.NotReachable, ui.World.Platform.Network.Reachability);

        // A new runner on the same world: the network state belongs to the world's platform and
        // outlives the script that set it.
        Run(ui, "network online\n");
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, ui.World.Platform.Network.Reachability);

        // The in-memory platform has no ad network whose settings could change.
        Assert.Equal("line 1: the ad network of this run has no setting 'fill'", Run(ui, "ads fill 0.25\n").Error);
    }

    /// <summary>
    /// The offline step forces a value on top of the machine's own status and leaves that status
    /// untouched. Clearing Forced lets the carrier connection show through again. One BeforeFrame
    /// is enough, as the step needs no tick.
    /// </summary>
    [Fact]
    public void Network_OnTheMachinesOwnNetwork_SwitchesItsOverride()
    {
        var machine = new FixedNetworkStatus(NetworkReachability.ViaCarrierData);
        var network = new SwitchableNetworkStatus(machine);
        var world = new World([new SceneDefinition("t", _ => { })], new Platform(new MemoryStore(), network, new SilentAdNetwork()));
        var runner = new ScriptRunner(world, InputScript.Parse("network offline\n", "t.txt"));

        runner.BeforeFrame();

        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        network.Forced = null;
        Assert.Equal(NetworkReachability.ViaCarrierData, network.Reachability);
    }

    /// <summary>
    /// A covered spot gives null, not the surface behind it: the cover stops the pointer but
    /// handles nothing itself. It is 200 units high, which is 100 pixels, so (270, 20) is on it and
    /// (270, 800) is open screen.
    /// </summary>
    [Fact]
    public void HandlerAt_TellsButtonsSurfaceAndCoveredSpotsApart()
    {
        var ui = TwoButtons([]);
        ui.Root.Owner.World.Build(() =>
        {
            var cover = Widgets.CreateImage(ui.Root, "cover", Sprite.Rect, Color.White, AnchorPreset.Top, new Vector2(1080, 200), Vector2.Zero);
            cover.RaycastTarget = true;
        });

        Assert.Equal("left", ui.System.HandlerAt(new Vector2(135, 480))?.SceneObject.Name);
        Assert.IsType<TouchSurface>(ui.System.HandlerAt(new Vector2(270, 800)));
        Assert.Null(ui.System.HandlerAt(new Vector2(270, 20)));
    }
}
