/*
 * Runs the local ad network as part of a ticking world, to check that script steps reach its
 * settings and that its steady frames allocate no memory. MakeWorld wires network status, ads and
 * world together, and each test then drives the frames itself.
 */
namespace Zelquin.Services.Tests.Ads;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Storage;
using Zelquin.Services.Ads;

/// <summary>The local ad network inside a running world: what a script changes in it, and what its frames cost.</summary>
public sealed class LocalAdNetworkInWorldTests
{
    private static (World World, LocalAdNetwork Ads, SwitchableNetworkStatus Network) MakeWorld(Action<World>? build = null)
    {
        // One switchable status goes to both the ad network and the platform, so a script's
        // "network offline" is seen by both.
        var network = new SwitchableNetworkStatus(new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork));
        var ads = new LocalAdNetwork(network);
        var world = new World([new SceneDefinition("s0", build ?? (_ => { }))], new Platform(new MemoryStore(), network, ads));
        return (world, ads, network);
    }

    [Fact]
    public void ScriptSteps_ChangeTheNetworksSettings()
    {
        var (world, ads, network) = MakeWorld();
        world.LoadScene(0);
        var runner = new ScriptRunner(world, InputScript.Parse("ads consent applies\nads startDelay 2.5\nads mode fail-display\nads fill 0.25\nads loadSeconds 0.5\nnetwork offline\n", "t.txt"));

        // Steps are run before each frame's tick. The limit of ten frames turns a stuck script
        // into a failed check instead of an endless loop.
        for (var i = 0; i < 10 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            world.Tick(1f / 60f);
        }

        Assert.Null(runner.Error);
        Assert.Equal(ConsentApplicability.Applies, ads.Consent);
        Assert.Equal(2.5f, ads.StartDelay);
        Assert.Equal(AdFillMode.FailDisplay, ads.Mode);
        Assert.Equal(0.25f, ads.Fill);
        Assert.Equal(0.5f, ads.LoadSeconds);
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
    }

    [Fact]
    public void Tick_SteadyFramesOfAStartedNetwork_AllocateNothing()
    {
        var (world, ads, _) = MakeWorld();
        ads.SetSdkKey(LocalAdNetworkTests.Key);
        ads.Initialize();
        world.LoadScene(0);
        // Two seconds of warm-up, so that the network's start and any first-use allocations are
        // over before counting.
        for (var i = 0; i < 120; i++)
        {
            world.Tick(1f / 60f);
        }

        // This counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            world.Tick(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ads.IsInitialized);
    }
}
