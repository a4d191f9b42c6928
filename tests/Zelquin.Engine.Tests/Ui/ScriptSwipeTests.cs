/*
 * Checks the swipe step from parsing to the drag it produces, and that arrow keys can be named in
 * scripts. A swipe takes a signed horizontal distance in pixels and a duration in seconds. The
 * playback test records the pointer after the runner's turn in each frame and compares it with the
 * drag events a scroll view reports.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Ui;

public class ScriptSwipeTests
{
    [Theory]
    [InlineData("swipe -400 0.2", -400f, 0.2f)]
    [InlineData("swipe 250 0", 250f, 0f)]
    [InlineData("swipe 1.5e2 1", 150f, 1f)]
    public void Parse_Swipe_ReadsTheDistanceAndTheSeconds(string line, float distance, float seconds)
    {
        var step = Assert.Single(InputScript.Parse(line, "t.txt"));

        Assert.Equal(ScriptStepKind.Swipe, step.Kind);
        Assert.Equal(distance, step.Distance);
        Assert.Equal(seconds, step.Seconds);
    }

    /// <summary>
    /// Both numbers are required and nothing may follow them. The distance may be negative but the
    /// seconds may not, and NaN is refused although it would parse as a float.
    /// </summary>
    [Theory]
    [InlineData("swipe")]
    [InlineData("swipe -400")]
    [InlineData("swipe left 0.2")]
    [InlineData("swipe -400 -1")]
    [InlineData("swipe -400 0.2 3")]
    [InlineData("swipe NaN 0.2")]
    public void Parse_BadSwipe_NamesTheLine(string line)
    {
        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Parse("wait 1\n" + line, "t.txt"));

        Assert.Equal(2, e.Line);
    }

    /// <summary>
    /// Key names are matched without regard to case, hence the lower-case second line.
    /// </summary>
    [Fact]
    public void Parse_ArrowKeys_AreKeysTheGameKnows()
    {
        var steps = InputScript.Parse("key Left\nkey right", "t.txt");

        Assert.Equal([Key.Left, Key.Right], steps.Select(s => s.Key));
    }

    [Fact]
    public void Swipe_DragsFromTheMiddleEvenlyAndReleasesAtTheEnd_InAFrameOfItsOwn()
    {
        var ui = new UiFixture();
        // The view is 540 × 400 pixels around the middle of the screen, so the swipe's starting
        // point lies on it.
        var view = Widgets.CreateScrollView(ui.Root, "pages", AnchorPreset.Center, new Vector2(1080, 800), 3240);
        var heard = new List<(string Name, Vector2 Position)>();
        view.OnBeginDrag += p => heard.Add(("begin", p));
        view.OnEndDrag += p => heard.Add(("end", p));
        var touches = new List<bool>();
        var runner = new ScriptRunner(ui.World, InputScript.Parse("swipe -120 0.1\npress", "t.txt"));
        var positions = new List<(Vector2 Position, bool Held)>();
        for (var i = 0; i < 12; i++)
        {
            runner.BeforeFrame();
            positions.Add((ui.World.Input.PointerPosition, runner.PointerHeld));
            ui.Tick();
        }

        // Pressed at the middle (270, 480), then 20 pixels further left each frame for six frames.
        Assert.Equal((new Vector2(270, 480), true), positions[0]);
        Assert.Equal((new Vector2(250, 480), true), positions[1]);
        // The release has a frame to itself: the pointer is already at its end point and no longer
        // held, so the drag ends at (150, 480).
        Assert.Equal((new Vector2(150, 480), false), positions[6]);

        // The next step's press comes a frame after the release.
        Assert.Equal((new Vector2(270, 480), true), positions[7]);
        Assert.Equal(new Vector2(270, 480), view.PressPosition);
        Assert.Equal(("end", new Vector2(150, 480)), heard[^1]);
        // The script counts as finished once its last step has run, although that press is still
        // being held.
        Assert.True(runner.Finished);
        Assert.Null(runner.Error);
    }
}
