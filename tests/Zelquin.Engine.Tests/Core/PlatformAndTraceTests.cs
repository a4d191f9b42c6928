/*
 * Checks that a world's trace reports scene loads, store changes and log lines as named events
 * with their fields. Each test attaches a list through Listen, acts on the world, and compares the
 * events that arrived. Events from before Listen are not in the list, so worlds that load a scene
 * during set-up do so first.
 */
namespace Zelquin.Engine.Tests.Core;

using Zelquin.Engine.Core;

public sealed class PlatformAndTraceTests
{
    [Fact]
    public void Trace_EverySceneLoad_RecordsSceneWithItsIndex()
    {
        var world = Worlds.Make(_ => { }, _ => { });
        var events = Listen(world);

        world.LoadScene(0);
        world.Tick(1f / 60f);
        world.LoadScene(1);
        world.Tick(1f / 60f);
        // No load is pending here, so this tick records nothing and frame 3 is missing below.
        // Loading scene 1 again afterwards still counts as a load, in frame 4.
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
        // Writing the value the key already holds is recorded again; the trace follows writes, not
        // differences.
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
        // This and the next call cannot succeed: the world has one scene and Recorder has no such
        // method. Both log an error instead of throwing.
        world.LoadScene(7);
        world.FindByName("x")!.GetComponent<Recorder>()!.CallLater("Nope", 1f);

        Assert.All(events, e => Assert.Equal("log", e.Name));
        Assert.Equal(
            ["lane changed", "slow frame", "There is no scene 7 in the build (it has 1).", "Recorder has no parameterless void method 'Nope' to call later."],
            events.Select(e => e["message"]));
        Assert.Equal(["info", "warning", "error", "error"], events.Select(e => e["level"]));
    }

    private static List<TraceEvent> Listen(World world)
    {
        var events = new List<TraceEvent>();
        world.Trace.Recorded += events.Add;
        return events;
    }
}
