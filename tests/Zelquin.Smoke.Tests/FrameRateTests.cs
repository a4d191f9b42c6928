namespace Zelquin.Smoke.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Hosting;
using Zelquin.Rendering;

/// <summary>One simulation rate: the game goes the same whatever the display's refresh rate, and the window's step
/// clock and in-between drawing behave.</summary>
public sealed class FrameRateTests
{
    public static TheoryData<int> Rates => new() { 30, 144 };

    [Theory]
    [MemberData(nameof(Rates))]
    public void Headless_TenSecondsOfALevelWithMovingHazards_EverythingStandsWhereItStandsAtSixtyHertz(int refresh)
    {
        // Level 12: sweepers, path enemies and spinners, played with presses and releases.
        const string script = "wait 0.5\npress\nwait 2\nrelease\nwait 1\npress\nwait 1.5\nrelease\n";
        var reference = Play(12, script, 10.5, 60);
        var other = Play(12, script, 10.5, refresh);

        Assert.True(reference.Hazards.Count >= 3, $"level 12 has {reference.Hazards.Count} hazards");
        Assert.Equal(reference.Steps, other.Steps);
        Assert.Equal(reference.Player, other.Player);
        Assert.Equal(reference.Hazards, other.Hazards);
        Assert.Equal(reference.Trace, other.Trace);
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void Headless_HoldingIntoAHazard_DiesAtTheSameDistanceAndTime(int refresh)
    {
        // Level 2 is lost by holding from the first touch to the end.
        const string script = "wait 0.5\npress\nuntil death 30\nrelease\nwait 0.5\n";
        var reference = Play(2, script, null, 60);
        var other = Play(2, script, null, refresh);

        var death = Assert.Single(reference.Trace, e => e.StartsWith("death ", StringComparison.Ordinal));
        Assert.Equal(death, Assert.Single(other.Trace, e => e.StartsWith("death ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(60, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(30, new[] { 2, 2, 2, 2, 2, 2 })]
    [InlineData(144, new[] { 0, 0, 1, 0, 1, 0, 0, 1, 0, 1, 0, 1 })]
    [InlineData(45, new[] { 1, 1, 2, 1, 1, 2 })]
    public void ExactFrames_RunTheStepsThatHaveComeDue(int refresh, int[] expected)
    {
        var frames = new ExactFrameSteps(refresh);
        var steps = expected.Select(_ => frames.BeginFrame()).ToArray();
        Assert.Equal(expected, steps);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(7)]
    public void ExactFrames_OneSecondOfFrames_IsSixtyStepsAndEndsOnAStep(int refresh)
    {
        var frames = new ExactFrameSteps(refresh);
        var total = 0;
        for (var i = 0; i < refresh; i++)
        {
            total += frames.BeginFrame();
            Assert.InRange(frames.Alpha, 0f, 1f);
        }

        Assert.Equal(60, total);
        Assert.Equal(0f, frames.Alpha);
    }

    [Fact]
    public void RealFrames_StallAndSteadyFrames_ClampTheBacklogAndKeepTheRate()
    {
        var now = 0.0;
        var frames = new RealFrameSteps(() => now);
        Assert.Equal(0, frames.BeginFrame());

        // A stall of two seconds runs a few steps, not 120, and leaves at most one step owed.
        now += 2;
        Assert.Equal(RealFrameSteps.MaxStepsPerFrame, frames.BeginFrame());
        Assert.InRange(frames.Alpha, 0f, 1f);

        // Then a second of 144 Hz frames runs the second's 60 steps (give or take the step owed).
        var total = 0;
        for (var i = 0; i < 144; i++)
        {
            now += 1.0 / 144;
            var steps = frames.BeginFrame();
            Assert.InRange(steps, 0, 2);
            total += steps;
        }

        Assert.InRange(total, 59, 61);

        // A load takes no game time: after a restart the time it took is not owed.
        now += 5;
        frames.Restart();
        now += 1.0 / 60;
        Assert.Equal(1, frames.BeginFrame());
    }

    [Fact]
    public void Blend_BetweenTwoSteps_DrawsPartWayAndJumpsAtOnce()
    {
        var world = new World([new SceneDefinition("empty", _ => { })], Platform.InMemory());
        using var scope = world.Enter();
        var mover = world.CreateObject("Mover");
        mover.AddComponent<MeshFilter>().Mesh = Primitives.Box(Vector3.One);
        mover.AddComponent<MeshRenderer>();
        var blend = new StepBlend();

        mover.Transform.Position = new Vector3(0, 0, 0);
        blend.Capture(world);
        mover.Transform.Position = new Vector3(0.1f, 0, 0);
        blend.Capture(world);
        blend.Alpha = 0.25f;
        Assert.Equal(0.025f, blend.Model(mover.Transform).Translation.X, 5);

        // A jump (a respawn) is drawn where it lands, not swept across the screen.
        mover.Transform.Position = new Vector3(20f, 0, 0);
        blend.Capture(world);
        Assert.Equal(20f, blend.Model(mover.Transform).Translation.X, 5);

        // An object the blend has never seen is drawn where it stands.
        var other = world.CreateObject("Other");
        other.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(3f, blend.Model(other.Transform).Translation.X, 5);
    }

    private static Outcome Play(int level, string script, double? seconds, int refresh)
    {
        using var dir = new TempDataDir();
        Assert.Equal(0, ProgramRunner.Run(["prefs", "set", "CurrentLevel", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.Path]).ExitCode);
        File.WriteAllText(dir.File("script.txt"), script);
        var options = new Options
        {
            Headless = true,
            DataDir = dir.Path,
            ScriptPath = dir.File("script.txt"),
            Seconds = seconds,
            Refresh = refresh,
        };
        var trace = new List<string>();
        using var session = GameSession.Start(options);
        session.World.Trace.Recorded += e => trace.Add($"{e.Name} {e.Frame} {e.Time:R} {string.Join(' ', e.Fields.Select(f => $"{f.Key}={f.Value}"))}");
        Assert.Equal(0, HeadlessHost.Run(session));

        var world = session.World;
        var player = world.FindWithTag("Player")!;
        var hazards = world.Objects
            .Where(o => o.Tag == "Enemy" && o.ActiveInHierarchy)
            .Select(o => (o.Name, o.Transform.Position, o.Transform.Rotation))
            .ToList();
        return new Outcome(world.Time.FrameCount, (player.Transform.Position, player.Transform.Rotation), hazards, trace);
    }

    private sealed record Outcome(
        long Steps,
        (Vector3 Position, Quaternion Rotation) Player,
        List<(string Name, Vector3 Position, Quaternion Rotation)> Hazards,
        List<string> Trace);
}
