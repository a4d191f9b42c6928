using System.Diagnostics;
using Zelquin.Engine;
using Zelquin.Game;

// Measurements behind the figures in the notes: run with -c Release.
//   dotnet run -c Release --project bench/Zelquin.Bench -- store     one durable save write
//   dotnet run -c Release --project bench/Zelquin.Bench -- frame     a headless frame: empty, level 1 waiting, level 1 running
var what = args.Length > 0 ? args[0] : "all";
if (what is "store" or "all")
{
    Store();
}

if (what is "frame" or "all")
{
    Frames();
}

return 0;

static void Store()
{
    var folder = Path.Combine(Path.GetTempPath(), "zelquin-bench-" + Guid.NewGuid().ToString("N"));
    var log = new EngineLog();
    using (var store = SqliteStore.Open(Path.Combine(folder, "save.db"), log))
    {
        var times = new double[2000];
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            store.SetInt("Coin", i);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        Array.Sort(times);
        Console.WriteLine($"durable store write (WAL, synchronous FULL), {times.Length} writes: median {times[times.Length / 2]:0} µs, 90th percentile {times[times.Length * 9 / 10]:0} µs");
    }

    Directory.Delete(folder, true);
}

static void Frames()
{
    var empty = new World([new SceneDefinition("empty", _ => { })], Platform.InMemory());
    empty.LoadScene(0);
    Console.WriteLine($"headless frame, empty scene: {Time(empty, 200_000):0.00} µs");

    var platform = Platform.InMemory();
    platform.Store.SetInt("CurrentLevel", 1);
    platform.Store.SetString("CharType", "NormalChar");
    var world = GameWorld.Create(platform);
    world.LoadScene(1);
    world.Tick(1f / 60f);
    Console.WriteLine($"headless frame, level 1 waiting at the start: {Time(world, 3_000):0.0} µs");

    platform = Platform.InMemory();
    platform.Store.SetInt("CurrentLevel", 1);
    platform.Store.SetString("CharType", "NormalChar");
    world = GameWorld.Create(platform);
    world.LoadScene(1);
    world.Tick(1f / 60f);
    CanvasControl.Instance!.OnTouchDetected(true);
    Console.WriteLine($"headless frame, level 1 running (first 5 s): {Time(world, 300):0.0} µs");
}

static double Time(World world, int frames)
{
    for (var i = 0; i < 30; i++)
    {
        world.Tick(1f / 60f);
    }

    var start = Stopwatch.GetTimestamp();
    for (var i = 0; i < frames; i++)
    {
        world.Tick(1f / 60f);
    }

    return Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
}
