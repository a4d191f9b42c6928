/*
 * Checks that the start-up warm-up is chosen only for runs of the game and does not disturb a
 * level that plays beside it. The second check plays the same seeded level twice in memory, with
 * and without the warm-up, and compares the recorded traces as text.
 */
namespace Zelquin.Smoke.Tests;

using System.Globalization;
using System.Text;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;

public sealed class StartupWarmUpTests
{
    /// <summary>
    /// An empty command line or one that starts with a game option counts as a run; subcommands,
    /// help, version and completion requests do not.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--headless", "--seconds", "3" }, true)]
    [InlineData(new[] { "--autoplay", "--data-dir", "/tmp/x" }, true)]
    [InlineData(new[] { "prefs" }, false)]
    [InlineData(new[] { "prefs", "set", "Coin", "5" }, false)]
    [InlineData(new[] { "levels", "check" }, false)]
    [InlineData(new[] { "fuzz", "--frames", "10" }, false)]
    [InlineData(new[] { "--help" }, false)]
    [InlineData(new[] { "/?" }, false)]
    [InlineData(new[] { "--version" }, false)]
    [InlineData(new[] { "completion", "bash" }, false)]
    [InlineData(new[] { "[suggest:2]", "pr" }, false)]
    public void WorthIt_OnlyForRunsOfTheGame(string[] args, bool expected) =>
        Assert.Equal(expected, StartupWarmUp.WorthIt(args));

    [Fact]
    public void WarmUp_RunningBesideALevel_LeavesTheLevelPlayingExactlyAsWithout()
    {
        var alone = Play(warm: false);
        var beside = Play(warm: true);

        // Rules out two traces that are equal only because neither run got anywhere.
        Assert.Contains("finish", alone, StringComparison.Ordinal);
        Assert.Equal(alone, beside);
    }

    /// <summary>Level 1 held from the start to the end of the road; the whole trace as text.</summary>
    private static string Play(bool warm)
    {
        var platform = Platform.InMemory();
        platform.Store.SetInt(Keys.CurrentLevel, 1);
        platform.Store.SetString(Keys.CharType, "NormalChar");
        using var world = GameWorld.Create(platform, seed: 7);
        var text = new StringBuilder();
        // Subscribed before the scene loads, so that events raised during loading are in the text
        // too.
        world.Trace.Recorded += e =>
        {
            text.Append(CultureInfo.InvariantCulture, $"{e.Frame} {e.Name}");
            foreach (var (key, value) in e.Fields)
            {
                text.Append(CultureInfo.InvariantCulture, $" {key}={value}");
            }

            text.AppendLine();
        };

        if (warm)
        {
            // Several rounds, so the helper threads are busy while the level loads and runs.
            for (var i = 0; i < 4; i++)
            {
                StartupWarmUp.Begin();
            }
        }

        world.LoadScene(1);
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        // The touch is never released, so the level is played with the finger held down
        // throughout.
        CanvasControl.Instance!.OnTouchDetected(true);
        // Stops at the end of the path or after 1200 frames, 20 seconds of game time, so a stuck
        // level cannot hang the test.
        for (var frame = 0; frame < 60 * 20 && !text.ToString().Contains("pathComplete", StringComparison.Ordinal); frame++)
        {
            world.Tick(1f / 60f);
        }

        return text.ToString();
    }
}
