/*
 * Checks the line-based text protocol through which a worker takes plan asks and returns plans.
 * One test feeds Serve a whole conversation from a string and parses what it writes; the other
 * sends single plans through FormatPlan and TryParsePlan and compares the fields. Both rely on one
 * answer filling exactly one line.
 */
namespace Zelquin.Tools.Tests.Autoplay;

using Autoplay = Zelquin.Tools.Autoplay.Autoplay;
using Zelquin.Tools.Autoplay;

// Inside this namespace the bare name Autoplay would mean the namespace Zelquin.Tools.Autoplay, not its class.
public sealed class PlanWorkerTests
{
    [Fact]
    public void Serve_AsksAndAMalformedLine_AnswersEachAskOnceWithThePlanMadeHere()
    {
        using var threads = new PlannerThreads(2);
        // Holds a broken line between good ones and asks for scene 1 twice. The end of the text
        // ends the conversation, and Serve then returns 0.
        var input = new StringReader(string.Join('\n',
            PlanWorker.FormatAsk(1, new PlanAsk(1, 1)),
            "plan\tnot a number",
            PlanWorker.FormatAsk(1, new PlanAsk(2, 2)),
            PlanWorker.FormatAsk(1, new PlanAsk(1, 1))) + "\n");
        var output = new StringWriter();

        Assert.Equal(0, PlanWorker.Serve(input, output, threads));

        var answers = new List<(int Seed, PlanAsk Ask, LevelPlan Plan)>();
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(PlanWorker.TryParsePlan(line, out var seed, out var ask, out var plan), line);
            answers.Add((seed, ask, plan));
        }

        Assert.Equal(3, answers.Count);
        // Sorted first, so the test does not depend on the order in which the answers are written.
        // The repeated ask counts twice.
        Assert.Equal([1, 1, 2], answers.Select(a => a.Ask.Scene).Order());
        var expected = LevelPlanner.ForScene(2).FindWithMargin(Autoplay.ComfortFrames).Plan;
        Assert.Equal(expected, answers.First(a => a.Ask.Scene == 2).Plan.Plan);
    }

    /// <summary>
    /// An empty array is a plan without switches, while null means that no plan was found; the two
    /// must stay distinct after reading back.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 400, 402 }, "finish at 6.73 s, standing ±6 frames")]
    [InlineData(new int[0], "holds\tfrom the\nstart")]
    [InlineData(null, "no schedule reaches the finish")]
    public void FormatPlan_ReadBack_GivesTheSamePlanAndSaysHowOnOneLine(int[]? switches, string how)
    {
        var ask = new PlanAsk(12, 42, FirstPressFrame: 90, LargestMargin: true);
        // The half millisecond shows whether the time taken survives the text without rounding to
        // whole milliseconds.
        var plan = new LevelPlan(switches is null ? null : new AutoplayPlan(switches), how, TimeSpan.FromMilliseconds(1234.5));

        var line = PlanWorker.FormatPlan(7, ask, plan);

        Assert.DoesNotContain('\n', line);
        Assert.True(PlanWorker.TryParsePlan(line, out var seed, out var back, out var read));
        Assert.Equal((7, ask), (seed, back));
        Assert.Equal(plan.Plan, read.Plan);
        Assert.Equal(plan.Took, read.Took);
        // Tabs and newlines in the explanation come back as spaces: the second case reads "holds
        // from the start".
        Assert.Equal(how.Replace('\t', ' ').Replace('\n', ' '), read.How);
    }
}
