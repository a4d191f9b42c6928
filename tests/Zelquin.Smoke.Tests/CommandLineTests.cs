/*
 * Checks the command line from two sides. Most tests run the program through ProgramRunner and
 * read its exit code, output and errors; one calls CommandLine.Parse directly to see which value
 * lands in which property. Completion is tested by asking for suggestions with the [suggest:N]
 * word, and by the shell scripts that do the same. Where bash or zsh is installed, the printed
 * script is also handed to that shell.
 */
namespace Zelquin.Smoke.Tests;

using System.Diagnostics;
using Zelquin.Game.Menu;

/// <summary>The command line as the player meets it: help for every command, the version, completion, and usage errors in one line.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--help" }, "--refresh HZ")]
    [InlineData(new[] { "/?" }, "--autoplay")]
    [InlineData(new[] { "-h" }, "completion")]
    [InlineData(new[] { "prefs", "--help" }, "set <KEY> <VALUE>")]
    [InlineData(new[] { "prefs", "set", "--help" }, "--data-dir DIR")]
    [InlineData(new[] { "levels", "check", "-?" }, "--seed N")]
    [InlineData(new[] { "fuzz", "--help" }, "--shrink-seconds T")]
    [InlineData(new[] { "sounds", "--help" }, "--variants N")]
    [InlineData(new[] { "completion", "--help" }, "bash")]
    public void Help_EveryCommand_PrintsItsUsageAndOptions(string[] args, string shown)
    {
        var run = ProgramRunner.Run(args);

        // The error text is the assert's message, so a failing run says why.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Usage:", run.Output, StringComparison.Ordinal);
        Assert.Contains(shown, run.Output, StringComparison.Ordinal);
        // Help that was asked for belongs on standard output alone; scripts may take anything on
        // the error stream for a failure.
        Assert.Equal("", run.Errors);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("prefs", "--version")]
    [InlineData("fuzz", "--version")]
    public void Version_PrintsTheGamesVersion(params string[] args)
    {
        var run = ProgramRunner.Run(args);

        Assert.Equal(0, run.ExitCode);
        // Asking for the version after a command must give the same answer as asking without one.
        // The trim takes off the line end.
        Assert.Equal(AboutWindow.Version, run.Output.Trim());
        // Three numbers with dots between them and nothing after, so a suffix on the version would
        // fail here.
        Assert.Matches(@"^\d+\.\d+\.\d+$", AboutWindow.Version);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'.")]
    [InlineData(new[] { "--data-dir", "--seconds", "1" }, "--data-dir needs a value, but is followed by the option '--seconds'.")]
    [InlineData(new[] { "--trace", "--not-an-option" }, "--trace needs a value, but is followed by the option '--not-an-option'.")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir wants the name of a folder, not an empty one.")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value.")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once.")]
    [InlineData(new[] { "--network", "sometimes" }, "--network wants auto, online, offline, not 'sometimes'.")]
    [InlineData(new[] { "--refresh", "0" }, "--refresh wants a whole number of frames a second from 1 to 1000, not '0'.")]
    [InlineData(new[] { "dance" }, "Unknown command 'dance'.")]
    [InlineData(new[] { "levels" }, "Unknown command 'levels'.")]
    [InlineData(new[] { "prefs", "set", "Coin" }, "Unknown command 'prefs set Coin'.")]
    [InlineData(new[] { "prefs", "--headless" }, "Unknown option '--headless'.")]
    [InlineData(new[] { "completion", "fish" }, "completion wants bash, zsh, powershell, not 'fish'.")]
    [InlineData(new[] { "completion" }, "completion wants the name of a shell: bash, zsh, powershell.")]
    public void UsageError_SaysWhatIsWrongInOneLineAndExitsWithTwo(string[] args, string message)
    {
        var run = ProgramRunner.Run(args);

        Assert.Equal(2, run.ExitCode);
        // The first line must match in full, with the program's name in front. The usage text
        // comes after it, so the later lines are just searched.
        Assert.Equal("zelquin: " + message, run.Errors.Split('\n')[0]);
        Assert.Contains("Usage:", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_NegativeNumbersAtNamesAndOptionsAfterCommands_AreValuesOfTheirOptions()
    {
        // Without a command the words mean play. A value may start with a single dash, as -5 does,
        // while one that starts with two is refused as a forgotten value; ./--odd shows how to
        // name such a folder. The X between width and height may be a capital.
        var play = CommandLine.Parse(["--seed", "-5", "--window", "1080X1920", "--headless", "--data-dir", "./--odd", "--script", "@steps.txt"]);
        Assert.Equal(("play", -5, 1080, 1920, true, "./--odd"), (play.Command, play.Seed, play.Width, play.Height, play.Headless, play.DataDir));
        // A word starting with @ is a file's name like any other, never a file of more words to read.
        Assert.Equal("@steps.txt", play.ScriptPath);

        // The words after prefs are kept in order as its arguments, and -3 stays one of them. The
        // shared --data-dir is still taken out, even at the very end.
        var set = CommandLine.Parse(["prefs", "set", "Name", "-3", "--data-dir", "d"]);
        Assert.Equal(("prefs", "d"), (set.Command, set.DataDir));
        Assert.Equal(["set", "Name", "-3"], set.Arguments);

        var check = CommandLine.Parse(["levels", "check", "--seed", "7"]);
        Assert.Equal(("levels", 7), (check.Command, check.Seed));

        // The fuzzer reads its own options, so its messages stay its own.
        var fuzz = CommandLine.Parse(["fuzz", "--frames", "0"]);
        // The 0 comes through unjudged, and the option's name is kept with it.
        Assert.Equal(["--frames", "0"], fuzz.Arguments);
    }

    [Theory]
    [InlineData("", "prefs")]
    [InlineData("pr", "prefs")]
    [InlineData("prefs ", "set")]
    [InlineData("levels ", "check")]
    [InlineData("--net", "--network")]
    [InlineData("--network ", "offline")]
    [InlineData("completion ", "powershell")]
    public void Suggest_CompletesCommandsOptionsAndValues(string words, string expected)
    {
        // The number is the cursor's place, here the end of the text, which leaves out the
        // program's name. The space at the end matters: "pr" completes the word itself, while
        // "prefs " asks for the word after it.
        var run = ProgramRunner.Run([$"[suggest:{words.Length}]", words]);

        Assert.True(run.ExitCode == 0, run.Errors);
        // Suggestions come one to a line and are compared as whole lines, so an expected word
        // inside a longer one does not count.
        Assert.Contains(expected, run.Output.Split('\n', StringSplitOptions.TrimEntries));
    }

    [SkippableFact]
    public void Completion_Bash_CompletesThroughTheGame()
    {
        // Reported as skipped rather than passed, so it stays visible that nothing was tested.
        Skip.IfNot(!OperatingSystem.IsWindows() && File.Exists("/bin/bash"), "bash is not installed");
        using var dir = new TempDataDir();
        var wrapper = dir.File("zelquin");
        // The completion script calls the game by its name, so a small command of that name has to
        // exist. Quoting "$@" keeps words with spaces whole, and exec hands the game's exit code
        // straight back.
        File.WriteAllText(wrapper, $"#!/bin/sh\nexec dotnet '{ProgramRunner.ProgramPath}' \"$@\"\n");
        // Already settled by the skip above, but the platform analysis does not see that, and
        // setting a Unix file mode needs a check it understands.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(wrapper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var script = ProgramRunner.Run(["completion", "bash"]);
        Assert.Equal(0, script.ExitCode);
        File.WriteAllText(dir.File("completion.bash"), script.Output);

        // What bash sets before calling the completion function for "zelquin prefs s<TAB>".
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        // With two dollar signs a value goes in double braces, and bash keeps its own single ones.
        // COMP_POINT is the length of "zelquin prefs s", 7 + 1 + 5 + 1 + 1 = 15, and COMP_CWORD
        // counts words from 0, so 2 is the "s".
        start.ArgumentList.Add($$"""
            source '{{dir.File("completion.bash")}}'
            COMP_LINE='zelquin prefs s'; COMP_POINT=15; COMP_WORDS=(zelquin prefs s); COMP_CWORD=2
            _zelquin_complete
            printf '%s\n' "${COMPREPLY[@]}"
            """);
        // The folder goes in front, so the wrapper is found before any zelquin that is installed.
        start.Environment["PATH"] = dir.Path + ":" + Environment.GetEnvironmentVariable("PATH");
        using var bash = Process.Start(start)!;
        var output = bash.StandardOutput.ReadToEnd();
        var errors = bash.StandardError.ReadToEnd();
        bash.WaitForExit();

        Assert.True(bash.ExitCode == 0, errors);
        // Compared as a whole: a second suggestion, or the options mixed in, would fail.
        Assert.Equal("set", output.Trim());
    }

    [Theory]
    [InlineData("zsh", "compdef _zelquin zelquin")]
    [InlineData("powershell", "Register-ArgumentCompleter -Native -CommandName zelquin")]
    public void Completion_OtherShells_PrintTheirScripts(string shell, string line)
    {
        var run = ProgramRunner.Run(["completion", shell]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(line, run.Output, StringComparison.Ordinal);
        // The script must ask the game for its suggestions, not carry a list of its own that could
        // fall behind.
        Assert.Contains("[suggest:", run.Output, StringComparison.Ordinal);

        // Where the shell is installed, it reads the script without a fault.
        if (shell == "zsh" && File.Exists("/usr/bin/zsh"))
        {
            using var dir = new TempDataDir();
            File.WriteAllText(dir.File("completion.zsh"), run.Output);
            // With -n zsh parses the file without running it, so a syntax error shows in the exit
            // code and nothing gets registered.
            using var zsh = Process.Start(new ProcessStartInfo("/usr/bin/zsh", ["-n", dir.File("completion.zsh")]) { RedirectStandardError = true })!;
            var errors = zsh.StandardError.ReadToEnd();
            zsh.WaitForExit();
            Assert.True(zsh.ExitCode == 0, errors);
        }
    }
}
