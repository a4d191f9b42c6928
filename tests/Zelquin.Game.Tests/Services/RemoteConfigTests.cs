/*
 * Drives the remote-configuration start-up inside a harness world and checks what reaches the
 * game: the stages it passes through, the ready event, the typed lookups and the two numbers the
 * ad controller takes from them. A test builds its world over an in-memory JSON source, steps
 * frames until the reply has come, then reads controller state and the trace events. Handlers go
 * on static events of RemoteServiceController, so they are attached inside In, with the right
 * world current. The harness has already run one frame by then, which is why order matters:
 * handler first, then the seconds that bring the reply.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Rewards;
using Zelquin.Game.Services;
using Zelquin.Services.RemoteConfiguration;

public sealed class RemoteConfigTests
{
    [Fact]
    public void StartUp_Online_ChecksFetchesActivatesAndAnnouncesReady()
    {
        var game = Game("""{ "int_ad_delay_and": 40, "continue_distance_and": 35 }""");
        var ready = 0;
        // Attaching after the harness's own first frame still catches the event, because the reply
        // is held back beyond that frame.
        game.In(() => RemoteServiceController.OnRemoteConfigServiceReady += () => ready++);

        game.Seconds(1f);

        Assert.Equal(1, ready);
        // The whole list is compared, so a repeated, missing or reordered stage fails here as well
        // as a wrong one.
        Assert.Equal(["checking", "initialized", "fetching", "ready"], Statuses(game));
        var controller = RemoteServiceController.Instance;
        Assert.True(controller.isInitializedCalled);
        Assert.True(controller.isRemoteServiceInitialized);
        Assert.Equal(RemoteDependencyStatus.Available, controller.dependencyStatus);
        Assert.True(RemoteServiceController.remoteConfig!.isSeviceReady);
        Assert.Equal(["int_ad_delay_and", "continue_distance_and"], RemoteServiceController.remoteConfig.allKeys);
    }

    [Fact]
    public void Lookups_BeforeTheReadyEvent_GiveTheDefault_AfterIt_TheRemoteValue()
    {
        var game = Game("""{ "continue_distance_and": 40, "name": "harbour", "on": "true", "ratio": 0.25 }""");
        // With the frame run by the harness this makes three, still short of the ready event, so
        // the 40 in the source must not show yet.
        game.Frames(2);
        var remote = RemoteServiceController.remoteConfig!;
        Assert.Equal(20L, remote.GetLong("continue_distance_and", 20));
        Assert.Equal(20, game.Controller.contiinue_distance);

        game.Seconds(1f);

        Assert.Equal(40L, remote.GetLong("continue_distance_and", 20));
        Assert.Equal("harbour", remote.GetString("name", "x"));
        // The source holds the string "true", not a JSON boolean, so this also covers the
        // conversion from text.
        Assert.True(remote.GetBoolean("on", false));
        Assert.Equal(0.25, remote.GetDouble("ratio", 1));
        Assert.Equal(7L, remote.GetLong("absent", 7));
        // The traced value is a boxed object, so Equals matches only a long; an int 40 would not
        // pass.
        Assert.Contains(game.Events, e => e.Name == "remoteConfig" && (string?)e["key"] == "continue_distance_and" && Equals(e["value"], 40L) && (string?)e["status"] == "remote");
        Assert.Contains(game.Events, e => e.Name == "remoteConfig" && (string?)e["key"] == "absent" && (string?)e["status"] == "default");
    }

    [Fact]
    public void Lookup_OfARefusedValue_IsTracedAsTheDefault_AndLoggedOnceWithItsKey()
    {
        var game = Game("""{ "continue_distance_and": -5, "on": "maybe", "ratio": "lots" }""");
        var warnings = new List<string>();
        // The handler goes on before the reply arrives, so refusals made while the ready event is
        // handled are collected too.
        game.World.Log.Written += (level, message) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        };
        game.Seconds(1f);
        var remote = RemoteServiceController.remoteConfig!;

        Assert.Equal(20, game.Controller.contiinue_distance);
        // The range passed here starts at 0, so -5 falls outside it and the fallback 20 comes
        // back.
        Assert.Equal(20L, remote.GetLong("continue_distance_and", 20, 0, int.MaxValue));
        Assert.False(remote.GetBoolean("on", false));
        Assert.Equal(1.5, remote.GetDouble("ratio", 1.5));
        // Entries with a key are lookups. All three keys exist in the source, yet a refused value
        // has to be traced as "default", not "remote".
        Assert.All(
            game.Events.Where(e => e.Name == "remoteConfig" && e["key"] is not null),
            e => Assert.Equal("default", (string?)e["status"]));
        // Assert.Single fails on a second match, so asking again for a refused key must not add
        // another warning.
        Assert.Single(warnings, w => w.Contains("\"continue_distance_and\" is -5", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("\"on\" is maybe", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("\"ratio\" is lots", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadyEvent_TheRemoteContinueDistance_BecomesTheThresholdFromLevelSix()
    {
        var game = Game("""{ "continue_distance_and": 40 }""");
        game.Seconds(1f);

        Assert.Equal(40, game.Controller.contiinue_distance);
        // The source has no delay key, so the delay keeps its built-in 25 while the distance
        // changes: each key falls back on its own.
        Assert.Equal(25, game.Controller.IntrestitialDelay);
        Assert.Equal(40f, GameOverPanelControl.ContinueThreshold(6, game.Controller.contiinue_distance));
        Assert.Equal(40f, GameOverPanelControl.ContinueThreshold(5, game.Controller.contiinue_distance));
    }

    /// <summary>
    /// The cases mark the edges of what is accepted: 12.9 is cut to 12, the text "30" is read as a
    /// number, and 0 is allowed while -5 is not. 4294967336 is 2^32 + 40, so cutting it to 32 bits
    /// would give 40; expecting 25 shows it is refused instead of wrapped.
    /// </summary>
    [Theory]
    [InlineData("""{ "int_ad_delay_and": 12.9 }""", 12)]
    [InlineData("""{ "int_ad_delay_and": "30" }""", 30)]
    [InlineData("""{ "int_ad_delay_and": 0 }""", 0)]
    [InlineData("""{ "other": 3 }""", 25)]
    // A value that is not a number, or no delay at all, is refused: the built-in delay holds.
    [InlineData("""{ "int_ad_delay_and": "soon" }""", 25)]
    [InlineData("""{ "int_ad_delay_and": -5 }""", 25)]
    [InlineData("""{ "int_ad_delay_and": 4294967336 }""", 25)]
    [InlineData("""{ "int_ad_delay_and": "" }""", 25)]
    public void ReadyEvent_TheRemoteInterstitialDelay_ReplacesTheDefault(string json, int delay)
    {
        var game = Game(json);
        game.Seconds(1f);

        Assert.Equal(delay, game.Controller.IntrestitialDelay);
    }

    [Fact]
    public void FetchFailed_NoActivationNoEvent_AndLookupsKeepTheirDefaults()
    {
        // The source does hold a usable 40, so the 20 seen at the end proves that a failed fetch
        // lets nothing through.
        var source = new MemoryRemoteConfigSource("""{ "continue_distance_and": 40 }""") { FailWith = "the server answered 503" };
        var game = GameHarness.Services(remoteConfig: new RemoteConfigService(source) { WaitForReplies = true });
        game.Seconds(1f);

        Assert.Equal(["checking", "initialized", "fetching", "failed"], Statuses(game));
        Assert.Contains(game.Events, e => e.Name == "remoteConfig" && (string?)e["reason"] == "the server answered 503");
        Assert.False(RemoteServiceController.remoteConfig!.isSeviceReady);
        Assert.Empty(RemoteServiceController.remoteConfig.allKeys);
        Assert.Equal(20, game.Controller.contiinue_distance);
    }

    [Fact]
    public void Dependencies_Unavailable_LogAnErrorNamingTheStatusAndRaiseNothing()
    {
        // A service built over no source at all is what leads to the UnavailableMissing status.
        var game = GameHarness.Services(remoteConfig: new RemoteConfigService(null));
        var initialized = 0;
        game.In(() => RemoteServiceController.OnRemoteServiceInitialized += () => initialized++);
        game.Seconds(1f);

        Assert.Equal(0, initialized);
        Assert.Equal(RemoteDependencyStatus.UnavailableMissing, RemoteServiceController.Instance.dependencyStatus);
        Assert.False(RemoteServiceController.Instance.isRemoteServiceInitialized);
        Assert.Contains(game.Events, e => e.Name == "log" && (string?)e["level"] == "error" && ((string)e["message"]!).Contains("UnavailableMissing", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_AtStart_TheServiceNeverStartsInThatRunEvenOnceOnline()
    {
        var source = new MemoryRemoteConfigSource("""{ "continue_distance_and": 40 }""");
        var game = GameHarness.Services(NetworkReachability.NotReachable, new RemoteConfigService(source));
        game.Seconds(0.5f);
        // The network comes back after half a second and stays for two more, ample time for a
        // start-up if one were still to be tried.
        game.Network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        game.Seconds(2f);

        Assert.Equal(["offline"], Statuses(game));
        // Zero reads shows that the source was not even touched, which is stronger than finding
        // the defaults in place.
        Assert.Equal(0, source.Reads);
        Assert.Equal(20, game.Controller.contiinue_distance);
    }

    [Fact]
    public void Events_OfTwoWorlds_NeverReachEachOther()
    {
        var a = Game("""{ "continue_distance_and": 40 }""");
        var b = Game("{}");
        var heardInA = 0;
        a.In(() => RemoteServiceController.OnRemoteConfigServiceReady += () => heardInA++);
        // A count is taken instead of expecting an empty list, since decisions may already have
        // been raised while this world was booting.
        var decisionsInA = a.Decisions.Count;

        b.Seconds(1f);
        // Raises a consent decision in the second world; the first world's list must not grow from
        // it.
        b.In(() => b.Consent.OnGDPRStatusChange(false));

        Assert.Equal(0, heardInA);
        Assert.Equal(decisionsInA, a.Decisions.Count);
        // The first world has not been stepped since it was built, so its own 40 has not arrived
        // either.
        Assert.Equal(20, a.Controller.contiinue_distance);
    }

    /// <summary>
    /// WaitForReplies keeps the answer from arriving within the first frames, which leaves a test
    /// room to attach handlers and to look at the state before the ready event.
    /// </summary>
    private static GameHarness Game(string json) =>
        GameHarness.Services(remoteConfig: new RemoteConfigService(new MemoryRemoteConfigSource(json)) { WaitForReplies = true });

    /// <summary>
    /// Stages and lookups share the event name "remoteConfig"; only lookups carry a key, so
    /// filtering on its absence leaves the stages, in the order they were recorded.
    /// </summary>
    private static List<string?> Statuses(GameHarness game) =>
        game.Events.Where(e => e.Name == "remoteConfig" && e["key"] is null).Select(e => (string?)e["status"]).ToList();
}
