namespace Zelquin.Engine.Tests.Core;

using Zelquin.Engine.Core;

public sealed class GameRandomTests
{
    // The game's draws were the runtime's seeded generator's before it kept its own: recorded runs and the levels'
    // plans depend on every number staying the same.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(42)]
    [InlineData(0x5EED + 7919)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(int.MinValue + 1)]
    public void Draws_ForASeed_MatchTheRuntimesSeededGenerator(int seed)
    {
        var ours = new GameRandom(seed);
        var runtime = new Random(seed);
        for (var i = 0; i < 2000; i++)
        {
            switch (i % 5)
            {
                case 0:
                    Assert.Equal((float)runtime.NextDouble(), ours.Value());
                    break;
                case 1:
                    Assert.Equal(-3f + (float)runtime.NextDouble() * 6f, ours.Range(-3f, 3f));
                    break;
                case 2:
                    Assert.Equal(runtime.Next(-7, 1000), ours.Range(-7, 1000));
                    break;
                case 3:
                    // Wider than int.MaxValue: the runtime takes two draws for one number.
                    Assert.Equal(runtime.Next(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue));
                    break;
                default:
                    // An empty range draws nothing.
                    Assert.Equal(5, ours.Range(5, 5));
                    Assert.Equal(5, ours.Range(5, 2));
                    break;
            }
        }
    }

    [Fact]
    public void Reseed_PartWayThrough_StartsTheSeedsSequenceAgainWithoutAllocating()
    {
        var random = new GameRandom(7);
        for (var i = 0; i < 100; i++)
        {
            random.Value();
        }

        random.Reseed(11);
        var before = GC.GetAllocatedBytesForCurrentThread();
        random.Reseed(12);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var fresh = new Random(12);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal((float)fresh.NextDouble(), random.Value());
        }

        Assert.Equal(0, allocated);
    }
}
