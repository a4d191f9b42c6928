using Zelquin;
using Zelquin.Engine.Scripting;
using Zelquin.Hosting;
using Zelquin.Tools.Levels;

// The window's autoplay makes its plans in a second copy of this program, which does nothing else.
if (AutoplayPlans.IsWorker)
{
    return AutoplayPlans.ServeAsWorker();
}

WindowsConsole.AttachToParent();

var clock = new StartupClock();

// The first level's code is compiled and its models made on helper threads while the save opens.
if (StartupWarmUp.WorthIt(args))
{
    StartupWarmUp.Begin();
}

Console.SetError(new QuietWriter(Console.Error));
Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    return Usage(e);
}

try
{
    switch (options.Command)
    {
        case "answer":
            // --help, /?, --version or a completion request, answered by the command line library.
            return CommandLine.Answer(options.Answer!, Console.Out, Console.Error);
        case "completion":
            Console.Write(Completion.Script(options.Arguments[0]));
            return 0;
        case "prefs":
            return PrefsCommand.Run(options);
        case "levels":
            // The check reads the data folder's levels folder, as the game would.
            var levels = options.DataDir is null ? null : Path.Combine(DataPaths.Resolve(options.DataDir).DataDir, "levels");
            return LevelsCheck.Run(levels, options.Seed, Console.Out, Console.Error);
        case "fuzz":
            return FuzzHost.Run(options.Arguments, Console.Out, Console.Error);
        case "sounds":
            return SoundsCommand.Run(options.Arguments, Console.Out);
    }
}
catch (UsageException e)
{
    return Usage(e);
}
catch (CommandFailedException e)
{
    Console.Error.WriteLine($"zelquin: {e.Message}");
    return 1;
}
catch (IOException e)
{
    // What the command printed did not reach its reader (its output is a file on a full disk, say).
    Console.Error.WriteLine($"zelquin: {options.Command}: the output could not be written ({e.Message}).");
    return 1;
}

if (!options.Headless && !Display.HasDisplay())
{
    Console.Error.WriteLine("zelquin: there is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set).");
    Console.Error.WriteLine("zelquin: run with --headless to play without a window.");
    return 2;
}

GameSession session;
WindowHost? window = null;
try
{
    if (options.Headless)
    {
        session = GameSession.Start(options, clock);
    }
    else
    {
        // The window opens while the save, the world and the first level are made on a worker.
        (window, session) = WindowHost.Open(options, clock);
    }
}
catch (ScriptFormatException e)
{
    Console.Error.WriteLine($"zelquin: the script {e.Message}");
    return 2;
}
catch (UsageException e)
{
    return Usage(e);
}
catch (CommandFailedException e)
{
    Console.Error.WriteLine($"zelquin: {e.Message}");
    if (!options.Headless)
    {
        // A game started from the desktop's menu has nobody reading its console: say it in a window as well.
        MessageWindow.Show("Zelquin did not start", char.ToUpperInvariant(e.Message[0]) + e.Message[1..]);
    }

    return 1;
}

int code;
using (session)
using (window)
{
    code = window is null ? HeadlessHost.Run(session, clock) : window.Run();
    if (session.Script?.Error is string error)
    {
        Console.Error.WriteLine($"zelquin: script stopped: {error}");
    }
}

// Progress that never reached the save is a run that failed, whatever else went well (the store has said so).
return code == 0 && session.ChangesLost > 0 ? 1 : code;

static int Usage(UsageException e)
{
    Console.Error.WriteLine($"zelquin: {e.Message}");
    if (e.ShowUsage)
    {
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.HelpText(e.Command));
    }

    return 2;
}
