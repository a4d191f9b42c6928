/*
 * Runs the in-memory remote config and the silent game services inside a ticking world, because
 * their answers arrive on a later tick and not within the call. WorldOver builds a platform around
 * the service under test; a test then makes requests, checks that no answer has come yet, and
 * ticks until it does. FramesUntil measures that wait in frames.
 */
namespace Zelquin.Engine.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;

/// <summary>The services a platform has when the host gives it none: remote values from memory, no game services.</summary>
public sealed class SilentDefaultsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A service left out falls back to the platform's own handling for remote config and to
    /// SilentGameServices for games. The first tick is spent here, so a test's requests wait for
    /// the ticks it makes itself.
    /// </summary>
    private static World WorldOver(IRemoteConfigService? remote = null, IGameServices? games = null)
    {
        var platform = new Platform(new MemoryStore(), new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork), new SilentAdNetwork(), remote)
        {
            GameServices = games ?? new SilentGameServices(),
        };
        var world = new World([new SceneDefinition("s0", _ => { })], platform);
        world.LoadScene(0);
        world.Tick(Frame);
        return world;
    }

    /// <summary>
    /// Ticks before it checks, so the result is the number of frames run, at least 1. It gives -1
    /// after the limit, which lies outside the ranges tests assert, so a reply that never comes
    /// fails the test.
    /// </summary>
    private static int FramesUntil(World world, Func<bool> done, int limit = 120)
    {
        for (var i = 1; i <= limit; i++)
        {
            world.Tick(Frame);
            if (done())
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void MemoryRemoteConfig_ChecksFetchesAndActivates_AfterItsReplyTime()
    {
        var remote = new MemoryRemoteConfig(new Dictionary<string, string> { ["int_ad_delay_and"] = "45" });
        var world = WorldOver(remote);
        RemoteDependencyStatus? status = null;
        var fetched = false;

        remote.CheckAndFixDependencies(s => status = s);
        Assert.Null(status);
        var checkFrames = FramesUntil(world, () => status is not null);
        // The default of 30 differs from the remote 45, so the value read later shows which of the
        // two is in force.
        remote.SetDefaults(new Dictionary<string, string> { ["int_ad_delay_and"] = "30", ["continue_distance_and"] = "0.4" });
        remote.FetchAsync(TimeSpan.FromHours(2), () => fetched = true);
        Assert.Equal(RemoteFetchStatus.Pending, remote.LastFetchStatus);
        var fetchFrames = FramesUntil(world, () => fetched);

        // 0.2 s of frames of 1/60 s: due at the twelfth or thirteenth, as the sums of the frame times fall.
        Assert.InRange(checkFrames, 12, 13);
        Assert.InRange(fetchFrames, 12, 13);
        Assert.Equal(RemoteDependencyStatus.Available, status);
        Assert.Equal(RemoteFetchStatus.Success, remote.LastFetchStatus);
        // Fetched values stay aside until Activate, so the default still answers here.
        Assert.Equal(30L, remote.GetValue("int_ad_delay_and").LongValue);
        Assert.True(remote.Activate());
        // The first call took the fetched values over; with nothing new since then, the second
        // reports false.
        Assert.False(remote.Activate());
        Assert.Equal(45L, remote.GetValue("int_ad_delay_and").LongValue);
        // This key exists only among the defaults, which go on answering for it after activation.
        Assert.Equal(0.4, remote.GetValue("continue_distance_and").DoubleValue);
        Assert.Equal("", remote.GetValue("missing").StringValue);
        // The key found in both sets is listed once.
        Assert.Equal(["int_ad_delay_and", "continue_distance_and"], remote.Keys);
    }

    [Fact]
    public void MemoryRemoteConfig_ACompletionAskedForInACompletion_WaitsForItsOwnTime()
    {
        var remote = new MemoryRemoteConfig { ReplySeconds = 0 };
        var world = WorldOver(remote);
        var calls = new List<string>();
        remote.CheckAndFixDependencies(_ =>
        {
            calls.Add("checked");
            // Asked for while the tick is handing out answers. Even with no reply time it must
            // wait for the next tick, so a chain of completions cannot run through in one frame.
            remote.FetchAsync(TimeSpan.Zero, () => calls.Add("fetched"));
        });

        world.Tick(Frame);
        Assert.Equal(["checked"], calls);
        world.Tick(Frame);
        Assert.Equal(["checked", "fetched"], calls);
    }

    [Fact]
    public void SilentGameServices_SignInAndScoresFailOnTheNextFrame_BoardsAreEmpty()
    {
        var games = new SilentGameServices();
        var world = WorldOver(games: games);
        var answers = new List<string>();
        games.Activate();

        games.Authenticate(ok => answers.Add($"signIn {ok}"));
        games.ReportScore(12, "board", ok => answers.Add($"report {ok}"));
        Assert.Empty(answers);
        world.Tick(Frame);

        // Answers come in the order of the requests, and both are refusals.
        Assert.Equal(["signIn False", "report False"], answers);
        Assert.False(games.IsAuthenticated);
        Assert.Empty(games.LoadScores("board", 10));
    }
}
