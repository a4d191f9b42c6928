namespace Zelquin.Smoke.Tests;

using Zelquin.Engine.Core;
using Zelquin.Hosting;

/// <summary>The frame loop both hosts drive: the window's way of loading scenes and the player's Quit.</summary>
public sealed class FrameLoopTests
{
    [Fact]
    public void ScenesLoadedOffTheLoop_AsTheWindowLoadsThem_PlayTheSameAsScenesLoadedInTheFrame()
    {
        // Level 1 is won by holding; claiming the coins loads level 2.
        const string script = "until scene 10\nwait 0.5\nhold 7\nuntil panel GameOverPanel 20\nwait 2\ntap ClaimButton\nuntil scene 10\nwait 1\n";
        var inFrame = Play(script, loadsOffLoop: false);
        var offLoop = Play(script, loadsOffLoop: true);

        Assert.Equal(0, inFrame.Loads);
        Assert.True(offLoop.Loads >= 3, $"{offLoop.Loads} loads off the loop: the boot scene, level 1 and level 2 were expected");
        Assert.Contains(inFrame.Trace, e => e.StartsWith("scene ", StringComparison.Ordinal) && e.EndsWith("index=2", StringComparison.Ordinal));
        Assert.Equal(inFrame.Trace, offLoop.Trace);
    }

    [Fact]
    public void Quit_OnTheHomePanelsQuestion_EndsTheRunAtThatStepWithExitZero()
    {
        // The script would go on for five seconds more: the quit, not its end, stops the run.
        const string script = "until scene 10\nwait 0.5\nkey Escape\nwait 0.5\ntap QuitButton\nwait 5\n";
        var run = Play(script, loadsOffLoop: false);

        Assert.Equal(0, run.ExitCode);
        var quit = Assert.Single(run.Trace, e => e.StartsWith("quit ", StringComparison.Ordinal));
        Assert.Equal(Frame(quit), run.Steps);
        Assert.All(run.Trace, e => Assert.True(Frame(e) <= run.Steps, $"'{e}' came after the quit"));
    }

    private static long Frame(string traced) => long.Parse(traced.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Plays a script on level 1 in frames of one step; with <paramref name="loadsOffLoop"/>, every step
    /// that loads a scene is run on another thread between two frames, as the window's worker runs it.</summary>
    private static Outcome Play(string script, bool loadsOffLoop)
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("script.txt"), script);
        var options = new Options { Headless = true, DataDir = dir.Path, ScriptPath = dir.File("script.txt") };
        var trace = new List<string>();
        using var session = GameSession.Start(options);
        session.World.Trace.Recorded += e => trace.Add($"{e.Name} {e.Frame} {e.Time:R} {string.Join(' ', e.Fields.Select(f => $"{f.Key}={f.Value}"))}");
        var loop = new FrameLoop(session, new ExactFrameSteps(FixedStep.Rate), loadsOffLoop);
        var loads = 0;
        for (var frame = 0; frame < 100_000; frame++)
        {
            var (_, end) = loop.RunFrame();
            if (end == FrameEnd.Stopped)
            {
                return new Outcome(loop.ExitCode, session.World.Time.FrameCount, loads, trace);
            }

            if (end == FrameEnd.LoadDue)
            {
                loads++;
                Assert.True(Task.Run(loop.Step).GetAwaiter().GetResult(), "the loading step found the run over");
                loop.Restart();
            }
        }

        throw new TimeoutException("the run did not end");
    }

    private sealed record Outcome(int ExitCode, long Steps, int Loads, List<string> Trace);
}
