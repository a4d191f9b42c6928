namespace Zelquin.Smoke.Tests;

/// <summary>The play-for-everyone options on the command line.</summary>
public sealed class PlayOptionsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ToggleControl_OneTap_RunsTheLevelToItsEnd_WithoutTouchingTheSave(bool toggle)
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("tap.txt"), "wait 1\ntap 270 700\nwait 20\n");
        string[] args = ["--headless", "--data-dir", dir.Path, "--script", dir.File("tap.txt"), "--trace", dir.File("t.jsonl"), "--calm-camera"];

        var run = ProgramRunner.Run(toggle ? [.. args, "--toggle-control"] : args);

        Assert.True(run.ExitCode == 0, run.Errors);
        var trace = File.ReadAllText(dir.File("t.jsonl"));
        // A tap starts the run either way; only in the hold-free mode does it keep running until it meets a hazard
        // or the finish (held back, the runner crawls a few units in 20 s).
        Assert.Contains("\"event\":\"levelStart\"", trace, StringComparison.Ordinal);
        Assert.Equal(toggle, trace.Contains("\"event\":\"death\"", StringComparison.Ordinal) || trace.Contains("\"event\":\"finish\"", StringComparison.Ordinal));
        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        Assert.DoesNotContain("ToggleControl", prefs.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("CalmCamera", prefs.Output, StringComparison.Ordinal);
    }
}
