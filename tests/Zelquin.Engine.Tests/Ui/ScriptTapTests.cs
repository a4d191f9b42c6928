/*
 * Checks script steps that tap a widget by name, and the plain press that aims at the middle of
 * the screen. Run builds the screen through the caller's action, plays the script frame by frame
 * and hands back the fixture and the runner. The tests then look at the runner's error, the
 * recorded clicks and the pointer's last position.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Ui;

public class ScriptTapTests
{
    private static (UiFixture Ui, ScriptRunner Runner) Run(string script, Action<World> build, int frames = 10)
    {
        var ui = new UiFixture(build: build);
        var runner = new ScriptRunner(ui.World, InputScript.Parse(script, "t.txt"));
        for (var i = 0; i < frames && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            ui.Tick();
        }

        // One more frame after the loop, so that the world also ticks past the frame in which the
        // script finished.
        runner.BeforeFrame();
        ui.Tick();
        return (ui, runner);
    }

    /// <summary>
    /// The name is found although the button sits inside a panel. The panel's top edge is at y 460
    /// and the button is 75 pixels high, so the tap has to land near (270, 497.5).
    /// </summary>
    [Fact]
    public void Tap_ButtonByName_ClicksIt()
    {
        var clicked = 0;
        var (ui, runner) = Run("tap claimButton\n", w =>
        {
            var root = w.FindByName("Canvas")!.Transform;
            var panel = Widgets.CreatePanel(root, "levelEndPanel", AnchorPreset.Bottom, new Vector2(1000, 800), new Vector2(0, 200));
            var button = Widgets.CreateButton(panel.Transform, "claimButton", "CLAIM", Sprite.RoundedRect(50), Color.White, new Vector2(460, 150), AnchorPreset.Top);
            button.OnClick += () => clicked++;
        });

        Assert.Null(runner.Error);
        Assert.Equal(1, clicked);
        Assert.Equal(["claimButton"], ui.Clicks());
    }

    /// <summary>
    /// A label takes no press itself, so its name serves as a place to aim at and the surface
    /// behind it hears the tap. It lies 300 units below the middle, which is 150 pixels: 480 + 150
    /// = 630.
    /// </summary>
    [Fact]
    public void Tap_LabelByName_LandsOnItsCentre()
    {
        var touches = new List<bool>();
        var (ui, runner) = Run("tap tapToPlay\n", w =>
        {
            var root = w.FindByName("Canvas")!.Transform;
            Widgets.CreateTouchSurface(root, "touchArea").OnTouch += touches.Add;
            Widgets.CreateText(root, "tapToPlay", "TAP TO PLAY", 80, AnchorPreset.Center, new Vector2(800, 120), new Vector2(0, -300));
        });

        Assert.Null(runner.Error);
        Assert.Equal([true, false], touches);
        Assert.Equal(new Vector2(270, 630), ui.World.Input.PointerPosition);
    }

    [Fact]
    public void Tap_TwoButtonsInARow_ClicksEach()
    {
        var clicked = new List<string>();
        var (ui, runner) = Run("tap audio\ntap vibration\ntap audio\n", w =>
        {
            var root = w.FindByName("Canvas")!.Transform;
            // The buttons are 120 units high and 140 apart, leaving a gap of 10 pixels, so a tap
            // that missed its target's middle by much would show up as a wrong or missing name.
            foreach (var (name, y) in new[] { ("audio", -500f), ("vibration", -640f) })
            {
                var button = Widgets.CreateButton(root, name, "", Sprite.RoundedRect(50), Color.White, new Vector2(120, 120), AnchorPreset.TopRight,
                    new Vector2(-55, y));
                // The loop variable is new in each pass, so each handler reports its own button's
                // name.
                button.OnClick += () => clicked.Add(name);
            }
        });

        Assert.Null(runner.Error);
        Assert.Equal(["audio", "vibration", "audio"], clicked);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(500, 950)]
    [InlineData(1000, 1900)]
    public void Press_Plain_LandsMidScreenAtEveryScreenSize(int width, int height)
    {
        var ui = new UiFixture(build: _ => { });
        // The size is changed after the fixture is built, so the middle must come from the screen
        // as it is when the step runs: 500 × 950 gives (250, 475).
        ui.World.Screen.Width = width;
        ui.World.Screen.Height = height;
        var runner = new ScriptRunner(ui.World, InputScript.Parse("press\n", "t.txt"));

        runner.BeforeFrame();
        ui.Tick();

        Assert.True(ui.World.Input.PointerHeld);
        Assert.Equal(new Vector2(width / 2f, height / 2f), ui.World.Input.PointerPosition);
    }

    /// <summary>
    /// A name that exists but belongs to an inactive object is an error of the script, not a tap
    /// that silently does nothing.
    /// </summary>
    [Fact]
    public void Tap_HiddenButton_FailsTheScript()
    {
        var (ui, runner) = Run("tap claimButton\n", w =>
        {
            var root = w.FindByName("Canvas")!.Transform;
            Widgets.CreateButton(root, "claimButton", "CLAIM", Sprite.RoundedRect(50), Color.White, new Vector2(460, 150)).SceneObject.SetActive(false);
        });

        Assert.NotNull(runner.Error);
        Assert.Empty(ui.Clicks());
    }
}
