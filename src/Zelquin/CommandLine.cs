using System.Globalization;

namespace Zelquin;

/// <summary>What the command line asked for.</summary>
internal sealed class Options
{
    public string Command { get; set; } = "play";

    public List<string> Arguments { get; } = new();

    public bool Headless { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public double? Seconds { get; set; }

    public string? DataDir { get; set; }

    public string? TracePath { get; set; }

    public string? ScriptPath { get; set; }

    public string? ScreenshotPath { get; set; }

    public bool Autoplay { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>"fail" makes every leaderboard sign-in fail.</summary>
    public string Leaderboard { get; set; } = "ok";

    /// <summary>"auto", "online" or "offline"; null: the settings file decides.</summary>
    public string? Network { get; set; }

    /// <summary>"applies", "not-applies" or "unknown"; null: the settings file, else the time zone decides.</summary>
    public string? Consent { get; set; }

    /// <summary>"fill", "no-fill" or "fail-display"; null: the settings file decides.</summary>
    public string? Ads { get; set; }

    /// <summary>An http or https address or a file with the remote values; null: the settings file decides.</summary>
    public string? RemoteConfig { get; set; }

    /// <summary>--window was given: the window takes that size, not the one kept from the last launch.</summary>
    public bool WindowGiven { get; set; }

    /// <summary>--toggle-control: a tap starts running and a tap slows down, for this run.</summary>
    public bool ToggleControl { get; set; }

    /// <summary>--calm-camera: no camera roll or shakes, for this run.</summary>
    public bool CalmCamera { get; set; }

    /// <summary>The display rate asked for with --refresh: headless, frames of 1/Refresh s; in the window, the frame cap.</summary>
    public int? Refresh { get; set; }
}

/// <summary>
/// A command line the program cannot follow (exit code 2). <paramref name="showUsage"/> is false when the options are
/// well formed but name a file or folder that cannot be used: the one line saying why is enough then.
/// </summary>
internal sealed class UsageException(string message, bool showUsage = true) : Exception(message)
{
    public bool ShowUsage { get; } = showUsage;
}

/// <summary>A command that could not do its job (exit code 1): the message says what failed and names the file.</summary>
internal sealed class CommandFailedException(string message) : Exception(message);

internal static class CommandLine
{
    public const string Usage = """
        Usage: zelquin [options]                 play the game
               zelquin prefs [--data-dir DIR]    print the saved state as one JSON object
               zelquin prefs set KEY VALUE [--data-dir DIR]
                                                 save one key (an integer when VALUE is one, else a string)
               zelquin levels check [--data-dir DIR]
                                                 prove every level can be beaten
               zelquin fuzz [--frames N] [--seed S] [--jobs J] [--shrink-seconds T]
                                                 play made-up input headless and report the first fault

        Options:
          --window WxH      window size in pixels (default 540x960); headless, the screen size reported
          --headless        run without a window, 1/60 s a frame, as fast as the machine allows
          --seconds S       stop after S seconds of game time
          --data-dir DIR    keep the save, settings, logs and event files under DIR
          --trace FILE      write one JSON object per event to FILE
          --script FILE     play the input steps in FILE
          --autoplay        let the game play itself
          --screenshot FILE save the last frame drawn to FILE (PNG) when the window closes
          --seed N          seed of the game's random draws (default 1)
          --leaderboard ok|fail
                            whether the local leaderboard's sign-in succeeds (default ok)
          --network auto|online|offline
                            the network as the services see it (default auto: the machine's)
          --consent applies|not-applies|unknown
                            whether personal-data rules apply, as the ad network reports it
                            (default: applies in a European time zone, else not-applies)
          --ads fill|no-fill|fail-display
                            ads load and show, never load, or load and then fail to show (default fill)
          --remote-config SOURCE
                            an http or https address or a file with the remote values
                            (default: remote-config.json in the data folder, when it exists)
          --toggle-control  a tap starts running and a tap slows down (no holding), for this run
          --calm-camera     no camera roll or shakes, for this run
          --refresh HZ      frames a second: headless, frames of 1/HZ s (default 60); in the window, the frame
                            cap (default: the display's rate); the world steps at 60 a second either way
          --help            show this text
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        if (args.Count > 0 && args[0] == "fuzz")
        {
            // The fuzzer reads its own options (FuzzCommand).
            o.Command = "fuzz";
            o.Arguments.AddRange(args.Skip(1));
            return o;
        }

        var positional = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help":
                case "-h":
                    o.Command = "help";
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--toggle-control":
                    o.ToggleControl = true;
                    break;
                case "--calm-camera":
                    o.CalmCamera = true;
                    break;
                case "--window":
                    var size = Value(args, ref i, a);
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                        w < 100 || h < 100 || w > 8192 || h > 8192)
                    {
                        throw new UsageException($"--window wants a size like 540x960 (100 to 8192 pixels a side), not '{size}'.");
                    }

                    o.Width = w;
                    o.Height = h;
                    o.WindowGiven = true;
                    break;
                case "--seconds":
                    var s = Value(args, ref i, a);
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 ||
                        !double.IsFinite(seconds))
                    {
                        throw new UsageException($"--seconds wants a number of seconds, not '{s}'.");
                    }

                    o.Seconds = seconds;
                    break;
                case "--seed":
                    var seed = Value(args, ref i, a);
                    if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    {
                        throw new UsageException($"--seed wants a whole number, not '{seed}'.");
                    }

                    o.Seed = n;
                    break;
                case "--refresh":
                    var hz = Value(args, ref i, a);
                    if (!int.TryParse(hz, NumberStyles.None, CultureInfo.InvariantCulture, out var refresh) || refresh < 1 || refresh > 1000)
                    {
                        throw new UsageException($"--refresh wants a whole number of frames a second from 1 to 1000, not '{hz}'.");
                    }

                    o.Refresh = refresh;
                    break;
                case "--data-dir":
                    var folder = Value(args, ref i, a);
                    if (folder.Trim().Length == 0)
                    {
                        // An empty name would quietly mean the player's own save folder.
                        throw new UsageException("--data-dir wants the name of a folder, not an empty one.");
                    }

                    o.DataDir = folder;
                    break;
                case "--trace":
                    o.TracePath = Value(args, ref i, a);
                    break;
                case "--script":
                    o.ScriptPath = Value(args, ref i, a);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i, a);
                    break;
                case "--leaderboard":
                    var board = Value(args, ref i, a);
                    if (board is not ("ok" or "fail"))
                    {
                        throw new UsageException($"--leaderboard wants ok or fail, not '{board}'.");
                    }

                    o.Leaderboard = board;
                    break;
                case "--network":
                    o.Network = OneOf(args, ref i, a, "auto", "online", "offline");
                    break;
                case "--consent":
                    o.Consent = OneOf(args, ref i, a, "applies", "not-applies", "unknown");
                    break;
                case "--ads":
                    o.Ads = OneOf(args, ref i, a, "fill", "no-fill", "fail-display");
                    break;
                case "--remote-config":
                    var source = Value(args, ref i, a);
                    if (source.Length == 0 || Zelquin.Services.RemoteConfiguration.RemoteConfigSources.Parse(source) is null)
                    {
                        throw new UsageException($"--remote-config wants an http or https address or a file, not '{source}'.");
                    }

                    o.RemoteConfig = source;
                    break;
                default:
                    if (a.StartsWith('-') && a.Length > 1 && !IsNegativeNumber(a))
                    {
                        throw new UsageException($"Unknown option '{a}'.");
                    }

                    positional.Add(a);
                    break;
            }
        }

        if (o.Command == "help")
        {
            return o;
        }

        if (positional.Count > 0)
        {
            o.Command = positional[0];
            o.Arguments.AddRange(positional.Skip(1));
            var known = o.Command switch
            {
                "prefs" => o.Arguments.Count == 0 || (o.Arguments.Count == 3 && o.Arguments[0] == "set"),
                "levels" => o.Arguments.Count == 1 && o.Arguments[0] == "check",
                _ => false,
            };
            if (!known)
            {
                throw new UsageException($"Unknown command '{string.Join(' ', positional)}'.");
            }
        }

        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count)
        {
            throw new UsageException($"{option} needs a value.");
        }

        var value = args[++i];
        if (value.StartsWith("--", StringComparison.Ordinal))
        {
            // "--data-dir --seconds 1" forgot the folder; a file really named so can be given as ./--name.
            throw new UsageException($"{option} needs a value, but is followed by the option '{value}'.");
        }

        return value;
    }

    private static string OneOf(IReadOnlyList<string> args, ref int i, string option, params string[] allowed)
    {
        var value = Value(args, ref i, option);
        if (Array.IndexOf(allowed, value) < 0)
        {
            throw new UsageException($"{option} wants {string.Join(", ", allowed)}, not '{value}'.");
        }

        return value;
    }

    private static bool IsNegativeNumber(string a) =>
        double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
