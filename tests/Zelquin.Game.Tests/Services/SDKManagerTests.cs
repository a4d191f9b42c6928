/*
 * Checks how the player's consent governs the measurement services behind SDKManager: analytics,
 * attribution, social activation and crash reporting. Measured gives each service an in-memory
 * event file, so a test calls the manager and then reads what was written, next to what the world
 * traced. OnGDPRVerifiedEvent is the switch: level reports reach the analytics file only after it
 * was last called with true. Where the exact attribution calls matter, CountingAttribution takes
 * the place of the file-backed service.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Services;
using Zelquin.Services;
using Zelquin.Services.EventFiles;
using Zelquin.Services.Measurement;

public sealed class SDKManagerTests
{
    /// <summary>
    /// The scene is empty, so the manager under test comes from SDKManager.Instance and starts with
    /// no consent decision made.
    /// </summary>
    private sealed class Measured
    {
        public Measured()
        {
            // Property initialisers run before the constructor body, so the four files already
            // exist here. The services must be made before the platform, which takes them in.
            Services = LocalMeasurement.Over(Analytics, Attribution, Social, Crashes);
            var platform = LocalPlatform.InMemory(measurement: Services);
            Game = new GameHarness(platform, [new SceneDefinition("Empty", _ => { })]);
            Game.World.LoadScene(0);
            Game.Frames(1);
        }

        public MemoryEventFile Analytics { get; } = new();

        public MemoryEventFile Attribution { get; } = new();

        public MemoryEventFile Social { get; } = new();

        public MemoryEventFile Crashes { get; } = new();

        public MeasurementServices Services { get; }

        public GameHarness Game { get; }

        public SDKManager Sdk => SDKManager.Instance;

        public IEnumerable<TraceEvent> AnalyticsTrace => Game.Events.Where(e => e.Name == "analytics");

        /// <summary>
        /// Sends each of the four level reports once for the same level, so that a gate missing
        /// from any one of them leaves a line in the file.
        /// </summary>
        public void PlayLevel(int level)
        {
            Sdk.levelStartEvent(level);
            Sdk.levelCompleteEvent(level);
            Sdk.levelFailedEvent(level);
            Sdk.levelSkipEvent(level);
        }
    }

    [Fact]
    public void BeforeConsent_NothingIsRecorded()
    {
        var m = new Measured();
        m.PlayLevel(3);
        m.Game.Seconds(1f);

        Assert.False(m.Sdk.analyticsSdkInitialized);
        Assert.Empty(m.Analytics.Lines);
        Assert.Empty(m.Attribution.Lines);
        Assert.Empty(m.Social.Lines);
        Assert.False(m.Services.Crashes.IsStarted);
        Assert.Empty(m.AnalyticsTrace);
        // The game's own trace still shows the level start, which proves the reports did run and
        // only the measurement was held back.
        Assert.Contains(m.Game.Events, e => e.Name == "levelStart");
    }

    [Theory]
    [InlineData(0, "Start")]
    [InlineData(1, "Complete")]
    [InlineData(2, "Fail")]
    public void Progression_IsNamedLevelAndTheNumber(int which, string status)
    {
        var m = new Measured();
        // Consent has to come first, or the report would leave no line to look at.
        m.Sdk.OnGDPRVerifiedEvent(true);
        // The last arm takes every other number, here 2 for the failed report.
        Action<int> report = which switch
        {
            0 => m.Sdk.levelStartEvent,
            1 => m.Sdk.levelCompleteEvent,
            _ => m.Sdk.levelFailedEvent,
        };
        report(12);

        // The file also holds the sessionStart line written on consent, so the search is narrowed
        // to progression lines. The level number is written as the text "12".
        var line = Assert.Single(m.Analytics.Lines, l => l.Event == "progression");
        Assert.Equal((status, "Level", "12"), ((string?)line["status"], (string?)line["progression01"], (string?)line["progression02"]));
        var traced = Assert.Single(m.AnalyticsTrace, e => (string?)e["kind"] == "progression");
        Assert.Equal((status, "Level", "12"), ((string?)traced["status"], (string?)traced["progression01"], (string?)traced["progression02"]));
    }

    [Fact]
    public void Skip_IsADesignEventWithItsId()
    {
        var m = new Measured();
        // This skip comes before consent and must be dropped, not queued: the same call after
        // consent has to give exactly one design line.
        m.Sdk.levelSkipEvent(3);
        Assert.Empty(m.Analytics.Lines);

        m.Sdk.OnGDPRVerifiedEvent(true);
        m.Sdk.levelSkipEvent(3);
        var line = Assert.Single(m.Analytics.Lines, l => l.Event == "design");
        Assert.Equal("Level 3 Skipped", line["id"]);
        Assert.Contains(m.AnalyticsTrace, e => (string?)e["kind"] == "design" && (string?)e["id"] == "Level 3 Skipped");
    }

    [Fact]
    public void Consent_StartsEveryServiceAndTheSocialActivationFollows()
    {
        var m = new Measured();
        m.Sdk.OnGDPRVerifiedEvent(true);

        Assert.True(m.Sdk.analyticsSdkInitialized);
        Assert.True(m.Services.Crashes.IsStarted);
        Assert.Equal(["sessionStart"], m.Analytics.Names);
        // The opt-in has to be recorded before the connection.
        Assert.Equal(["optIn", "connect"], m.Attribution.Names);
        // Social activation is put off: nothing is written in the call itself, and the line
        // appears within the next 0.15 s.
        Assert.Empty(m.Social.Lines);
        m.Game.Seconds(0.15f);
        Assert.Equal(["activateApp"], m.Social.Names);
    }

    [Fact]
    public void Refusal_RecordsNothingButTheSessionsEnd()
    {
        var m = new Measured();
        m.Sdk.OnGDPRVerifiedEvent(false);
        m.PlayLevel(5);
        // Half a second is well past the 0.15 s in which a consented run shows its social
        // activation, so an empty file here means it is not coming.
        m.Game.Seconds(0.5f);

        Assert.False(m.Sdk.analyticsSdkInitialized);
        // Refusing writes a session end even though no session was started; the four level reports
        // add nothing after it.
        Assert.Equal(["sessionEnd"], m.Analytics.Names);
        Assert.Empty(m.Attribution.Lines);
        Assert.Empty(m.Social.Lines);
        Assert.False(m.Services.Crashes.IsStarted);
    }

    [Fact]
    public void RefusedThenGiven_EndsOneSessionThenStartsOne()
    {
        var m = new Measured();
        m.Sdk.OnGDPRVerifiedEvent(false);
        m.Sdk.OnGDPRVerifiedEvent(true);

        Assert.Equal(["sessionEnd", "sessionStart"], m.Analytics.Names);
        Assert.Equal(["end", "start"], m.AnalyticsTrace.Where(e => (string?)e["kind"] == "session").Select(e => (string?)e["action"]));
    }

    [Fact]
    public void Withdrawn_StopsAtOnceAndWhatHappensMeanwhileIsNeverSent()
    {
        var m = new Measured();
        m.Sdk.OnGDPRVerifiedEvent(true);
        m.Sdk.levelStartEvent(1);
        m.Sdk.OnGDPRVerifiedEvent(false);
        // This report falls between withdrawal and renewed consent, so it has to be lost for good.
        m.Sdk.levelCompleteEvent(1);
        m.Sdk.OnGDPRVerifiedEvent(true);
        m.Sdk.levelStartEvent(2);

        Assert.Equal(["sessionStart", "progression", "sessionEnd", "sessionStart", "progression"], m.Analytics.Names);
        // Both progression lines are starts, of levels 1 and 2. A completion kept back and sent on
        // renewal would show up as a third line.
        Assert.Equal(["Start", "Start"], m.Analytics.Lines.Where(l => l.Event == "progression").Select(l => (string?)l["status"]));
    }

    /// <summary>
    /// Acts as both the service and the client it hands out, so calls made through any GetInstance
    /// result gather in one ordered list, with the key of each request kept beside them.
    /// </summary>
    private sealed class CountingAttribution : IAttribution, IAttributionClient
    {
        public List<string> Calls { get; } = new();

        public List<string> Keys { get; } = new();

        public IAttributionClient GetInstance(string key)
        {
            Keys.Add(key);
            return this;
        }

        public void OptIn() => Calls.Add("optIn");

        public void OptOut() => Calls.Add("optOut");

        public void Connect() => Calls.Add("connect");
    }

    [Fact]
    public void Resume_AlwaysConnectsAttributionAgain()
    {
        var attribution = new CountingAttribution();
        var platform = LocalPlatform.InMemory(measurement: new MeasurementServices(new LocalAnalytics(new MemoryEventFile()), attribution, new LocalSocialActivation(new MemoryEventFile()), new LocalCrashReporting(new MemoryEventFile())));
        var game = new GameHarness(platform, [new SceneDefinition("Empty", _ => { })]);
        game.World.LoadScene(0);
        game.Frames(1);
        // The value is discarded because only the access matters: it brings the manager into
        // being, and the next frame lets it start before the pause is sent.
        _ = SDKManager.Instance;
        game.Frames(1);

        game.World.SetApplicationPaused(true);
        // Pausing alone makes no call; the connection belongs to the resume, and it happens here
        // without any consent decision.
        Assert.Empty(attribution.Calls);
        game.World.SetApplicationPaused(false);
        Assert.Equal(["connect"], attribution.Calls);

        SDKManager.Instance.OnGDPRVerifiedEvent(false);
        game.World.SetApplicationPaused(false);
        // The refusal and one more resume add an opt-out and two connects, so an opt-out does not
        // keep attribution from connecting again.
        Assert.Equal(["connect", "optOut", "connect", "connect"], attribution.Calls);
        Assert.All(attribution.Keys, k => Assert.Equal(platform.Identifiers.AttributionKey, k));
        Assert.Matches("^[A-Z0-9]{32}$", platform.Identifiers.AttributionKey);
    }

    [Fact]
    public void WithoutGating_AnalyticsStartsAtCreationAndAttributionConnectsBeforeTheFirstFrame()
    {
        var attribution = new CountingAttribution();
        var analytics = new MemoryEventFile();
        var platform = LocalPlatform.InMemory(measurement: new MeasurementServices(new LocalAnalytics(analytics), attribution, new LocalSocialActivation(new MemoryEventFile()), new LocalCrashReporting(new MemoryEventFile())));
        var game = new GameHarness(platform, [new SceneDefinition("Services", w =>
        {
            var sdk = w.CreateObject("SDKManager").AddComponent<SDKManager>();
            // The flag is cleared while the scene is being built, before the first tick, so the
            // manager already sees it when that frame runs.
            sdk.isGDPRActivated = false;
        })]);
        game.World.LoadScene(0);
        game.Frames(1);

        Assert.True(SDKManager.Instance.analyticsSdkInitialized);
        Assert.Equal(["sessionStart"], analytics.Names);
        // Only a connect is expected: with no consent decision there is no opt-in to record.
        Assert.Equal(["connect"], attribution.Calls);
    }

    [Fact]
    public void CrashReporting_RecordsOnlyOnceStarted()
    {
        var file = new MemoryEventFile();
        var crashes = new LocalCrashReporting(file);
        // A report made before Initialize is dropped and not kept for later, so the file ends with
        // one line, that of the second exception.
        crashes.Report(new InvalidOperationException("too early"));
        crashes.Initialize();
        crashes.Report(new InvalidOperationException("the frame broke"));

        var line = Assert.Single(file.Lines);
        Assert.Equal("crash", line.Event);
        Assert.Equal(("System.InvalidOperationException", "the frame broke"), ((string?)line["type"], (string?)line["message"]));
    }
}
