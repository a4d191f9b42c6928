namespace Zelquin.Bench;

using System.Diagnostics;
using System.Runtime.InteropServices;
using Zelquin.Engine.Core;

/// <summary>Where the bench finds the game and writes its figures, and what machine it runs on.</summary>
internal sealed class BenchContext
{
    public BenchContext(string? outDir, bool quick)
    {
        Root = FindRoot();
        OutDir = Path.GetFullPath(outDir ?? Path.Combine(Root, "docs", "bench"));
        Directory.CreateDirectory(OutDir);
        Quick = quick;
        GameProgram = Path.Combine(Root, "src", "Zelquin", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "zelquin.exe" : "zelquin");
        if (!File.Exists(GameProgram))
        {
            throw new InvalidOperationException($"the game is not built at {GameProgram}: run the bench with dotnet run -c Release");
        }
    }

    /// <summary>The checkout's root (the folder holding Zelquin.slnx).</summary>
    public string Root { get; }

    public string OutDir { get; }

    public string ResultsPath => Path.Combine(OutDir, "results.json");

    public bool Quick { get; }

    /// <summary>The Release build of the game, as a player starts it.</summary>
    public string GameProgram { get; }

    /// <summary>This bench's own program, which also plays the yardstick.</summary>
    public static string BenchProgram => Environment.ProcessPath!;

    public bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public string Describe() =>
        $"{Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription.Trim()}, .NET {Environment.Version}, " +
        $"display {(HasDisplay ? Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") : "none")}";

    /// <summary>A fresh folder under the system's temporary folder.</summary>
    public static string TempFolder(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zelquin-bench-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Runs a program to its end; its output is kept (for errors) but not shown. Its peak resident memory
    /// (MB) is the system's high-water mark of the process, read every few ms while it runs (0 where there is none).</summary>
    public static (int ExitCode, string Output, TimeSpan Wall, double PeakMegabytes) Run(string program, IEnumerable<string> args, IDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var peak = 0L;
        var watching = Task.Run(() =>
        {
            var status = $"/proc/{process.Id}/status";
            while (!process.HasExited)
            {
                peak = Math.Max(peak, HighWaterKilobytes(status));
                Thread.Sleep(2);
            }
        });
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(30)))
        {
            process.Kill(true);
            throw new TimeoutException($"{program} {string.Join(' ', info.ArgumentList)} did not finish in time");
        }

        process.WaitForExit();
        var wall = Stopwatch.GetElapsedTime(started);
        watching.Wait();
        return (process.ExitCode, output.Result + errors.Result, wall, peak / 1024.0);
    }

    private static long HighWaterKilobytes(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // Gone, or no such file on this system.
        }

        return 0;
    }

    private static string FindRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Zelquin.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException("run the bench from inside the checkout (no Zelquin.slnx found above the current folder)");
    }
}
