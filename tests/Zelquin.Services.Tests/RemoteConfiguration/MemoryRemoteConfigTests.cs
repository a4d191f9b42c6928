/*
 * Plays one script against two remote configuration services and demands the same log from both,
 * so that either can stand in for the other without moving a callback by a frame. Play builds a
 * world around the service, starts the dependency check and ticks; each callback logs its frame
 * number and the service's state, and the first two start the next step.
 */
namespace Zelquin.Services.Tests.RemoteConfiguration;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Services.RemoteConfiguration;

public sealed class MemoryRemoteConfigTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Which frame each completion came on, and what the client said then.</summary>
    private static List<string> Play(IRemoteConfigService remote)
    {
        var world = new World([new SceneDefinition("s0", _ => { })], new Platform(new MemoryStore(), new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork), new SilentAdNetwork(), remote));
        var log = new List<string>();
        world.LoadScene(0);
        remote.SetDefaults(new Dictionary<string, string> { ["int_ad_delay_and"] = "30" });
        remote.CheckAndFixDependencies(status =>
        {
            log.Add($"{world.Time.FrameCount} checked {status}");
            remote.FetchAsync(TimeSpan.FromHours(2), () =>
            {
                log.Add($"{world.Time.FrameCount} fetched {remote.LastFetchStatus} {remote.Activate()} {string.Join(",", remote.Keys)} {remote.GetValue("int_ad_delay_and").StringValue}");
                // Fetching from inside a completion covers a service that is called again while it
                // is still delivering.
                remote.FetchAsync(TimeSpan.Zero, () => log.Add($"{world.Time.FrameCount} again {remote.LastFetchStatus} {remote.LastFailureReason}"));
            });
        });

        for (var i = 0; i < 90; i++)
        {
            // The steps run one after another, so their delays add up; 90 frames, 1.5 seconds of
            // game time, leave room for them.
            world.Tick(Frame);
        }

        return log;
    }

    [Fact]
    public void MemoryRemoteConfig_AnswersOnTheFramesOfTheDesktopClientOverAnEmptySource()
    {
        // The platform's default stands in for the desktop client over values in memory, frame for frame.
        var desktop = Play(new RemoteConfigService(new MemoryRemoteConfigSource()) { WaitForReplies = true });

        Assert.Equal(desktop, Play(new MemoryRemoteConfig()));
        // Two logs cut short alike would also be equal, so the entries are counted: checked,
        // fetched and again.
        Assert.Equal(3, desktop.Count);
    }
}
