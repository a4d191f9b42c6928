namespace Zelquin.Engine.Tests.Core;

public sealed class PlatformAndTraceTests
{
    // An eighth of a second is exact in binary: the ad network's half-second start lands on the fifth frame.
    private const float Eighth = 0.125f;

    [Fact]
    public void LocalAdNetwork_Online_ReportsInitializedOnceHalfASecondAfterTheFirstFrame()
    {
        var (world, ads) = WorldWithAds(NetworkReachability.ViaCarrierData);
        ads.Consent = ConsentApplicability.Applies;
        var reports = new List<(long Frame, ConsentApplicability Consent)>();
        ads.Initialized += c => reports.Add((world.Time.FrameCount, c.ConsentApplies));

        for (var i = 0; i < 20; i++)
        {
            world.Tick(Eighth);
        }

        Assert.Equal([(5L, ConsentApplicability.Applies)], reports);
        Assert.True(ads.IsInitialized);
    }

    [Fact]
    public void LocalAdNetwork_Offline_WaitsUntilOnlineThenTakesItsDelay()
    {
        var (world, ads) = WorldWithAds(NetworkReachability.NotReachable);
        var reports = new List<long>();
        ads.Initialized += _ => reports.Add(world.Time.FrameCount);
        ads.Initialize();

        for (var i = 0; i < 20; i++)
        {
            world.Tick(Eighth);
        }

        Assert.Empty(reports);
        Assert.False(ads.IsInitialized);

        ((FixedNetworkStatus)world.Platform.Network).Reachability = NetworkReachability.ViaLocalAreaNetwork;
        for (var i = 0; i < 20; i++)
        {
            world.Tick(Eighth);
        }

        Assert.Equal([25L], reports);
    }

    [Fact]
    public void LocalAdNetwork_NotStartingByItself_WaitsForInitialize()
    {
        var (world, ads) = WorldWithAds(NetworkReachability.ViaLocalAreaNetwork);
        ads.StartsByItself = false;
        var reports = new List<long>();
        ads.Initialized += _ => reports.Add(world.Time.FrameCount);

        for (var i = 0; i < 10; i++)
        {
            world.Tick(Eighth);
        }

        ads.Initialize();
        ads.Initialize();
        for (var i = 0; i < 10; i++)
        {
            world.Tick(Eighth);
        }

        Assert.Equal([15L], reports);
    }

    [Fact]
    public void Trace_EverySceneLoad_RecordsSceneWithItsIndex()
    {
        var world = Worlds.Make(_ => { }, _ => { });
        var events = Listen(world);

        world.LoadScene(0);
        world.Tick(1f / 60f);
        world.LoadScene(1);
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        world.LoadScene(1);
        world.Tick(1f / 60f);

        var scenes = events.Where(e => e.Name == "scene").ToList();
        Assert.Equal([0, 1, 1], scenes.Select(e => e["index"]));
        Assert.Equal([1L, 2L, 4L], scenes.Select(e => e.Frame));
    }

    [Fact]
    public void Trace_EveryStoreWriteAndDelete_RecordsStoreWithKeyAndValueOrDeleted()
    {
        var world = Worlds.Loaded(_ => { });
        var events = Listen(world);

        world.Store.SetInt("best", 12);
        world.Store.SetString("name", "Kai");
        world.Store.SetInt("best", 12);
        world.Store.DeleteKey("best");

        Assert.All(events, e => Assert.Equal("store", e.Name));
        Assert.Equal(
            [("best", 12, null), ("name", "Kai", null), ("best", 12, null), ("best", null, true)],
            events.Select(e => (e["key"], e["value"], e["deleted"])));
        Assert.Equal("Kai", world.Store.GetString("name"));
        Assert.False(world.Store.HasKey("best"));
    }

    [Fact]
    public void Trace_EveryLogLine_RecordsLogWithItsMessage()
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        var events = Listen(world);

        world.Log.Info("lane changed");
        world.Log.Warning("slow frame");
        world.LoadScene(7);
        world.FindByName("x")!.GetComponent<Recorder>()!.CallLater("Nope", 1f);

        Assert.All(events, e => Assert.Equal("log", e.Name));
        Assert.Equal(
            ["lane changed", "slow frame", "There is no scene 7 in the build (it has 1).", "Recorder has no parameterless void method 'Nope' to call later."],
            events.Select(e => e["message"]));
        Assert.Equal(["info", "warning", "error", "error"], events.Select(e => e["level"]));
    }

    private static (World World, LocalAdNetwork Ads) WorldWithAds(NetworkReachability reachability)
    {
        var platform = Platform.InMemory(reachability);
        return (new World([new SceneDefinition("s0", _ => { })], platform), (LocalAdNetwork)platform.Ads);
    }

    private static List<TraceEvent> Listen(World world)
    {
        var events = new List<TraceEvent>();
        world.Trace.Recorded += events.Add;
        return events;
    }
}
