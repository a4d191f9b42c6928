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

    /// <summary>The display rate asked for with --refresh: headless, frames of 1/Refresh s; in the window, the frame cap.</summary>
    public int? Refresh { get; set; }
}

/// <summary>A command line the program cannot follow.</summary>
internal sealed class UsageException(string message) : Exception(message);

internal static class CommandLine
{
    public const string Usage = """
        Usage: zelquin [options]                 play the game
               zelquin prefs [--data-dir DIR]    print the saved state as one JSON object
               zelquin prefs set KEY VALUE [--data-dir DIR]
                                                 save one key (an integer when VALUE is one, else a string)
               zelquin levels check [--data-dir DIR]
                                                 prove every level can be beaten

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
          --refresh HZ      frames a second: headless, frames of 1/HZ s (default 60); in the window, the frame
                            cap (default: the display's rate); the world steps at 60 a second either way
          --help            show this text
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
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
                    o.DataDir = Value(args, ref i, a);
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

        return args[++i];
    }

    private static bool IsNegativeNumber(string a) =>
        double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
