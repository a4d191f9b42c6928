/*
 * Gives the tests a way to run the built program and a throwaway folder to run it on. Run is for
 * programs that end by themselves: it calls Start, collects both streams and enforces a time
 * limit. Start alone hands over the live process, for tests that need to kill it, and the caller
 * must then end and dispose it. TempDataDir supplies the path passed as --data-dir and deletes the
 * folder on disposal.
 */
namespace Zelquin.Smoke.Tests;

using System.Diagnostics;

/// <summary>Starts the real program (the built zelquin.dll beside the tests) and collects what it says.</summary>
internal static class ProgramRunner
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "zelquin.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        using var process = Start(args, environment);
        // Both streams are read while the program runs; if one were left unread, its pipe could
        // fill and block the program, and the wait below would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"zelquin {string.Join(' ', args)} did not finish within {timeoutSeconds} s");
        }

        // Result blocks until the streams have closed, so the text is complete.
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);

        // The consent rules the ad network reports follow the time zone: the tests run in the same one everywhere.
        info.Environment["TZ"] = "UTC";
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Applied after TZ, so a caller can override it. A null value removes a variable the child
        // would otherwise inherit from the test process.
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    info.Environment.Remove(key);
                }
                else
                {
                    info.Environment[key] = value;
                }
            }
        }

        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
    }
}

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        // The random name keeps tests running at the same time apart. System.IO is spelled out
        // because this class has its own Path and File members.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zelquin-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind and does not fail
        // the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
