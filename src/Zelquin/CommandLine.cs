namespace Zelquin;

using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using Zelquin.Game.Services;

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

    /// <summary>
    /// Set when the command line library answers by itself (--help, /?, --version, a completion request): the program
    /// then only invokes it.
    /// </summary>
    public ParseResult? Answer { get; set; }
}

/// <summary>
/// A command line the program cannot follow (exit code 2), followed by the help of the command it was for.
/// <paramref name="showUsage"/> is false when the options are
/// well formed but name a file or folder that cannot be used: the one line saying why is enough then.
/// </summary>
internal sealed class UsageException(string message, bool showUsage = true) : Exception(message)
{
    public UsageException(string message, IReadOnlyList<string> command)
        : this(message) => Command = command;

    public bool ShowUsage { get; } = showUsage;

    /// <summary>The words naming the command whose help follows the message (none: the program's own).</summary>
    public IReadOnlyList<string> Command { get; } = [];
}

/// <summary>A command that could not do its job (exit code 1): the message says what failed and names the file.</summary>
internal sealed class CommandFailedException(string message) : Exception(message);

internal static partial class CommandLine
{
    /// <summary>The shells <c>zelquin completion</c> writes a script for.</summary>
    public static readonly string[] CompletionShells = ["bash", "zsh", "powershell"];

    /// <summary>The options that take a value: a value never starts with "--" (a name that does is written ./--name).</summary>
    private static readonly (string Name, string Value, string Description, string[] Choices)[] PlayValues =
    [
        ("--window", "WxH", "window size in pixels (default 540x960); headless, the screen size reported", []),
        ("--seconds", "S", "stop after S seconds of game time", []),
        (DataDirName, "DIR", "keep the save, settings, logs and event files under DIR", []),
        ("--trace", "FILE", "write one JSON object per event to FILE", []),
        ("--script", "FILE", "play the input steps in FILE", []),
        ("--screenshot", "FILE", "save the last frame drawn to FILE (PNG) when the window closes", []),
        (SeedName, "N", "seed of the game's random draws (default 1)", []),
        ("--leaderboard", "ok|fail", "whether the local leaderboard's sign-in succeeds (default ok)", ["ok", "fail"]),
        ("--network", "auto|online|offline", "the network as the services see it (default auto: the machine's)", ["auto", "online", "offline"]),
        ("--consent", "applies|not-applies|unknown",
            "whether personal-data rules apply, as the ad network reports it (default: applies in a European time zone, else not-applies)",
            ["applies", "not-applies", "unknown"]),
        ("--ads", "fill|no-fill|fail-display", "ads load and show, never load, or load and then fail to show (default fill)",
            ["fill", "no-fill", "fail-display"]),
        ("--remote-config", "SOURCE",
            "an http or https address or a file with the remote values (default: remote-config.json in the data folder, when it exists)", []),
        ("--refresh", "HZ",
            "frames a second: headless, frames of 1/HZ s (default 60); in the window, the frame cap (default: the display's rate); the world steps at 60 a second either way",
            []),
    ];

    private static readonly (string Name, string Description)[] PlayFlags =
    [
        ("--headless", "run without a window, 1/60 s a frame, as fast as the machine allows"),
        ("--autoplay", "let the game play itself"),
        ("--toggle-control", "a tap starts running and a tap slows down (no holding), for this run"),
        ("--calm-camera", "no camera roll or shakes, for this run"),
    ];

    /// <summary>
    /// The commands that read their own options (with their own messages and usage): they are declared in
    /// <see cref="Build"/> for --help and completion, and get the words after their name as they were written.
    /// </summary>
    private static readonly string[] OwnReaders = ["fuzz", "sounds"];

    /// <summary>Each word as it was written: "@name" is a file's name, not a file of more words to read.</summary>
    private static readonly ParserConfiguration Literal = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    private const string DataDirName = "--data-dir";
    private const string SeedName = "--seed";

    /// <summary>
    /// The commands: the root plays the game; each command's options are its own. A new command is one more entry
    /// here and one more case in the program's switch on <see cref="Options.Command"/>.
    /// </summary>
    public static RootCommand Build()
    {
        var root = new RootCommand("Zelquin: hold to run, let go to slow down. Without a command, plays the game.");
        foreach (var (name, value, description, choices) in PlayValues)
        {
            root.Add(Value(name, value, description, choices));
        }

        foreach (var (name, description) in PlayFlags)
        {
            root.Add(new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero });
        }

        var prefs = new Command("prefs", "print the saved state as one JSON object") { DataDir() };
        var set = new Command("set", "save one key (an integer when VALUE is one, else a string)")
        {
            new Argument<string>("KEY") { Description = "the key" },
            new Argument<string>("VALUE") { Description = "its new value" },
            DataDir(),
        };
        prefs.Add(set);
        root.Add(prefs);

        // A group of commands: it does nothing by itself.
        var levels = new Command("levels", "the level files");
        levels.Add(new Command("check", "prove every level can be beaten, and print each level's road, hazards, best run and margin")
        {
            DataDir(),
            Value(SeedName, "N", "seed of the game's random draws (default 1)", []),
        });
        root.Add(levels);

        // The fuzzer reads its own options (FuzzCommand; see OwnReaders): they are declared here for --help and completion.
        root.Add(new Command("fuzz", "play made-up input headless and report the first fault")
        {
            Value("--frames", "N", "frames to play in all, at 1/60 s each (default 100000)", []),
            Value(SeedName, "S", "seed of the made-up input and of the game (default 1)", []),
            Value("--jobs", "J", "stretches of play side by side (default: one per core; the result is the same)", []),
            Value("--shrink-seconds", "T", "time allowed for shrinking a failing input (default 120)", []),
        });

        // So does the sounds tool (SoundsCommand).
        root.Add(new Command("sounds", "write every sound effect as a WAV file (and N plays of each), with its length, peak and loudness")
        {
            Value("--out", "DIR", "the folder the files go to", []),
            Value("--variants", "N", "also the first N plays of each effect as the game would choose them, 0 to 100 (default 0)", []),
        });

        var shell = new Argument<string>("SHELL") { Description = string.Join(", ", CompletionShells) };
        shell.CompletionSources.Add(CompletionShells);
        root.Add(new Command("completion", "print the script that completes zelquin's commands and options in SHELL") { shell });

        // Every command answers to the version option too, not only the program itself.
        foreach (var command in Commands(root).Skip(1))
        {
            command.Add(new VersionOption());
        }

        // Each command is run by the program's switch; an action only makes each one a complete command.
        foreach (var command in Commands(root).Where(c => c != levels))
        {
            command.SetAction(_ => 0);
        }

        return root;
    }

    /// <summary>The help of the command named by <paramref name="command"/> (the program's own when empty), as --help prints it.</summary>
    public static string HelpText(IReadOnlyList<string> command)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        Answer(Build().Parse([.. command, "--help"], Literal), text, text);
        return text.ToString().Trim('\n', '\r');
    }

    /// <summary>
    /// Gives the library's own answer (help, version, completions). Help names an option's value as the game always
    /// has, "--network auto|online|offline" rather than in angle brackets, with its columns kept in line.
    /// </summary>
    public static int Answer(ParseResult result, TextWriter output, TextWriter errors)
    {
        if (result.Action is not HelpAction)
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
        }

        using var text = new StringWriter(CultureInfo.InvariantCulture);
        var code = result.Invoke(new InvocationConfiguration { Output = text, Error = errors });
        output.Write(OptionValue().Replace(text.ToString(), "$1 $2$3  "));
        return code;
    }

    [GeneratedRegex(@"(--[\w-]+) <([^>\s]+)>( *)")]
    private static partial Regex OptionValue();

    /// <summary>
    /// Reads the command line. A line the program cannot follow throws <see cref="UsageException"/> with one line
    /// naming the option (exit code 2); --help, /?, --version and completion requests come back as an
    /// <see cref="Options.Answer"/> for the library to give.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var result = Build().Parse(args, Literal);
        var o = new Options();
        var command = result.CommandResult.Command;
        if (result.Action is not (null or ParseErrorAction) && result.Action != command.Action)
        {
            // Help, version or a completion request: the library's own answer.
            o.Command = "answer";
            o.Answer = result;
            return o;
        }

        var path = CommandPath(result.CommandResult);
        if (path.Count > 0 && Array.IndexOf(OwnReaders, path[0]) >= 0)
        {
            o.Command = path[0];
            var at = args.ToList().IndexOf(path[0]);
            o.Arguments.AddRange(args.Skip(at + 1));
            return o;
        }

        // "--data-dir --seconds 1": the library takes the option for the folder's name.
        foreach (var option in Given(result))
        {
            if (option.Tokens.FirstOrDefault()?.Value is { } value && value.StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"{option.Option.Name} needs a value, but is followed by the option '{value}'.", path);
            }
        }

        if (result.Errors.Count > 0)
        {
            throw new UsageException(Describe(result, path), path);
        }

        o.Command = path.Count == 0 ? "play" : path[0];
        if (path.Count > 1)
        {
            o.Arguments.Add(path[1]);
        }

        foreach (var argument in result.CommandResult.Children.OfType<ArgumentResult>())
        {
            o.Arguments.AddRange(argument.Tokens.Select(t => t.Value));
        }

        if (o.Command == "completion" && Array.IndexOf(CompletionShells, o.Arguments[0]) < 0)
        {
            throw new UsageException($"completion wants {string.Join(", ", CompletionShells)}, not '{o.Arguments[0]}'.", path);
        }

        foreach (var option in Given(result))
        {
            Apply(o, option.Option.Name, option.Tokens.Select(t => t.Value).ToList(), path);
        }

        return o;
    }

    // Every option given, whichever of the commands on the line it came with.
    private static IEnumerable<OptionResult> Given(ParseResult result)
    {
        for (var at = result.CommandResult; at is not null; at = at.Parent as CommandResult)
        {
            foreach (var option in at.Children.OfType<OptionResult>().Where(r => !r.Implicit))
            {
                yield return option;
            }
        }
    }

    private static void Apply(Options o, string name, List<string> values, IReadOnlyList<string> path)
    {
        if (values.Count > 1)
        {
            throw new UsageException($"{name} is given more than once.", path);
        }

        var value = values.Count == 1 ? values[0] : "";
        switch (name)
        {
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
                var parts = value.Split('x', 'X');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                    !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                    w < 100 || h < 100 || w > 8192 || h > 8192)
                {
                    throw new UsageException($"--window wants a size like 540x960 (100 to 8192 pixels a side), not '{value}'.", path);
                }

                o.Width = w;
                o.Height = h;
                o.WindowGiven = true;
                break;
            case "--seconds":
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 ||
                    !double.IsFinite(seconds))
                {
                    throw new UsageException($"--seconds wants a number of seconds, not '{value}'.", path);
                }

                o.Seconds = seconds;
                break;
            case SeedName:
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    throw new UsageException($"--seed wants a whole number, not '{value}'.", path);
                }

                o.Seed = n;
                break;
            case "--refresh":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var refresh) || refresh < 1 || refresh > 1000)
                {
                    throw new UsageException($"--refresh wants a whole number of frames a second from 1 to 1000, not '{value}'.", path);
                }

                o.Refresh = refresh;
                break;
            case DataDirName:
                if (value.Trim().Length == 0)
                {
                    // An empty name would quietly mean the player's own save folder.
                    throw new UsageException("--data-dir wants the name of a folder, not an empty one.", path);
                }

                o.DataDir = value;
                break;
            case "--trace":
                o.TracePath = value;
                break;
            case "--script":
                o.ScriptPath = value;
                break;
            case "--screenshot":
                o.ScreenshotPath = value;
                break;
            case "--leaderboard":
                o.Leaderboard = OneOf(name, value, path, "ok", "fail");
                break;
            case "--network":
                o.Network = OneOf(name, value, path, "auto", "online", "offline");
                break;
            case "--consent":
                o.Consent = OneOf(name, value, path, "applies", "not-applies", "unknown");
                break;
            case "--ads":
                o.Ads = OneOf(name, value, path, "fill", "no-fill", "fail-display");
                break;
            case "--remote-config":
                if (value.Length == 0 || Zelquin.Services.RemoteConfiguration.RemoteConfigSources.Parse(value) is null)
                {
                    throw new UsageException($"--remote-config wants an http or https address or a file, not '{value}'.", path);
                }

                o.RemoteConfig = value;
                break;
        }
    }

    private static string OneOf(string option, string value, IReadOnlyList<string> path, params string[] allowed)
    {
        if (Array.IndexOf(allowed, value) < 0)
        {
            var choices = option == "--leaderboard" ? string.Join(" or ", allowed) : string.Join(", ", allowed);
            throw new UsageException($"{option} wants {choices}, not '{value}'.", path);
        }

        return value;
    }

    // The library's complaint in the program's own words, about the first thing wrong.
    private static string Describe(ParseResult result, List<string> path)
    {
        foreach (var error in result.Errors)
        {
            if (error.SymbolResult is OptionResult option)
            {
                return option.Tokens.Count > 1
                    ? $"{option.Option.Name} is given more than once."
                    : $"{option.Option.Name} needs a value.";
            }
        }

        if (path is ["completion"] && !result.CommandResult.Children.OfType<ArgumentResult>().Any(a => a.Tokens.Count > 0))
        {
            return $"completion wants the name of a shell: {string.Join(", ", CompletionShells)}.";
        }

        var unmatched = result.UnmatchedTokens;
        var unknownOption = unmatched.FirstOrDefault(t => t.StartsWith('-') && t.Length > 1 && !IsNegativeNumber(t));
        if (unknownOption is not null)
        {
            return $"Unknown option '{unknownOption}'.";
        }

        var words = path.Concat(result.CommandResult.Children.OfType<ArgumentResult>().SelectMany(a => a.Tokens.Select(t => t.Value)))
            .Concat(unmatched);
        return $"Unknown command '{string.Join(' ', words)}'.";
    }

    private static List<string> CommandPath(CommandResult result)
    {
        var path = new List<string>();
        for (var at = result; at.Parent is CommandResult parent; at = parent)
        {
            path.Insert(0, at.Command.Name);
        }

        return path;
    }

    private static IEnumerable<Command> Commands(Command command) =>
        new[] { command }.Concat(command.Subcommands.SelectMany(Commands));

    private static Option<string> DataDir() => Value(DataDirName, "DIR", "keep the save, settings, logs and event files under DIR", []);

    private static Option<string> Value(string name, string value, string description, string[] choices)
    {
        var option = new Option<string>(name) { Description = description, HelpName = value };
        if (choices.Length > 0)
        {
            option.CompletionSources.Add(choices);
        }

        return option;
    }

    private static bool IsNegativeNumber(string a) =>
        double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
