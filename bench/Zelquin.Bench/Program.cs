using Zelquin.Bench;

// The measurements behind the performance figures in the README. Run with -c Release:
//   dotnet run -c Release --project bench/Zelquin.Bench -- all          every part below, side by side in one run
//   dotnet run -c Release --project bench/Zelquin.Bench -- startup      process start to the first frame, window and headless, against a bare Raylib-cs yardstick
//   dotnet run -c Release --project bench/Zelquin.Bench -- window       window frame time over a scripted play of levels 1-3 and the heaviest level, autoplay of the longest, against the yardstick drawing the same meshes
//   dotnet run -c Release --project bench/Zelquin.Bench -- headless     headless frame cost of each of the 30 levels ("frame" is the old name)
//   dotnet run -c Release --project bench/Zelquin.Bench -- memory       managed allocations and collections while a level plays; peak memory over a 15-minute autoplay
//   dotnet run -c Release --project bench/Zelquin.Bench -- store        one durable save write
//   dotnet run -c Release --project bench/Zelquin.Bench -- charts       only draws the charts and the table again from results.json
// Options: --out DIR (default docs/bench of the checkout) for results.json and the charts; --quick for fewer runs.
// The window parts need a display (DISPLAY or WAYLAND_DISPLAY; Xvfb will do) and are skipped, saying so, without one.
if (args.Length > 0 && args[0] == Yardstick.StartCommand)
{
    return Yardstick.RunStart();
}

var parts = new List<string>();
string? outDir = null;
var quick = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--quick":
            quick = true;
            break;
        case "frame":
            parts.Add("headless");
            break;
        case "charts":
            parts.Add("charts");
            break;
        case "all" or "startup" or "window" or "headless" or "memory" or "store":
            parts.Add(args[i]);
            break;
        default:
            Console.Error.WriteLine($"bench: unknown part or option '{args[i]}'; parts: all, startup, window, headless, memory, store, charts; options: --out DIR, --quick");
            return 2;
    }
}

var redrawOnly = parts.Count > 0 && parts.All(p => p == "charts");
parts.Remove("charts");
if (!redrawOnly && (parts.Count == 0 || parts.Contains("all")))
{
    parts = ["startup", "window", "headless", "memory", "store"];
}

var context = new BenchContext(outDir, quick);
Console.WriteLine(context.Describe());
if (!context.HasDisplay && (parts.Contains("startup") || parts.Contains("window")))
{
    Console.WriteLine("bench: NO DISPLAY (neither DISPLAY nor WAYLAND_DISPLAY is set): the window parts are skipped. Run under a display, e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/Zelquin.Bench -- all");
}

var results = Results.Load(context.ResultsPath);
if (!redrawOnly)
{
    results.Machine = context.Describe();
    results.Command = "dotnet run -c Release --project bench/Zelquin.Bench -- " + string.Join(' ', args.Length == 0 ? ["all"] : args);
}

foreach (var part in parts.Distinct())
{
    Console.WriteLine($"== {part}");
    switch (part)
    {
        case "startup":
            results.Startup = StartupBench.Run(context);
            break;
        case "window":
            results.Window = WindowBench.Run(context);
            break;
        case "headless":
            results.Headless = HeadlessBench.Run(context);
            break;
        case "memory":
            results.Memory = MemoryBench.Run(context);
            break;
        case "store":
            results.Store = StoreBench.Run(context);
            break;
    }

    results.MeasuredBy[part] = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC; {results.Machine}; {results.Command}";
}

if (!redrawOnly)
{
    results.Save(context.ResultsPath);
}

Charts.Draw(results, context.OutDir);
Console.WriteLine();
Console.WriteLine(Table.Render(results));
Console.WriteLine($"Figures: {context.ResultsPath}; charts: {context.OutDir}");
return 0;
