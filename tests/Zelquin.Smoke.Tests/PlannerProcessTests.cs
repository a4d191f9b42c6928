namespace Zelquin.Smoke.Tests;

using System.Diagnostics;
using Zelquin.Tools.Autoplay;

/// <summary>The window's autoplay plans in a second copy of the program: it answers asks as the planner here would.</summary>
public sealed class PlannerProcessTests
{
    [Fact]
    public async Task PlannerProcess_AskedForTwoLevels_HandsBackTheirPlansAndEndsWithTheGame()
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(ProgramRunner.ProgramPath);
        start.Environment["ZELQUIN_PLANNER"] = "1";
        var client = PlanWorkerClient.Start(start, seed: 1);
        try
        {
            var first = client.Plan(new PlanAsk(1, 1));
            var second = client.Plan(new PlanAsk(2, 2));
            Assert.Same(first, client.Plan(new PlanAsk(1, 1)));
            var plans = await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromMinutes(2));

            Assert.Equal(LevelPlanner.ForScene(1).FindWithMargin(Autoplay.ComfortFrames).Plan, plans[0].Plan);
            Assert.Equal(LevelPlanner.ForScene(2).FindWithMargin(Autoplay.ComfortFrames).Plan, plans[1].Plan);
            Assert.Contains("standing ±6 frames", plans[0].How, StringComparison.Ordinal);
        }
        finally
        {
            client.Dispose();
        }

        // Once the game is gone, asks come back empty at once instead of waiting for ever.
        var late = await client.Plan(new PlanAsk(3, 3)).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Null(late.Plan);
    }
}
