namespace Zelquin;

using System.Globalization;
using System.Text;
using Zelquin.Engine.Core;

/// <summary>
/// Where the log's lines end up: every line in the log file, and warnings and errors on the console too, so a player
/// is told when something is wrong (progress not being saved, above all) whether or not the log file works. A log
/// file that cannot be opened, or stops taking lines (a full disk), never stops the game: the console says so once
/// and the file's lines are dropped from then on.
/// </summary>
internal sealed class LogOutput : IDisposable
{
    private readonly TextWriter console;
    private FileStream? file;

    private LogOutput(string path, TextWriter console)
    {
        Path = path;
        this.console = console;
    }

    public string Path { get; }

    /// <summary>True while lines still reach the log file.</summary>
    public bool FileWorks => file is not null;

    public static LogOutput Open(string path, TextWriter console)
    {
        var output = new LogOutput(path, console);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // Unbuffered: each line is one write, so a failed write leaves nothing behind to fail again at close.
            output.file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"zelquin: the log file {path} cannot be written ({e.Message}); warnings and errors go to the console only.");
        }

        return output;
    }

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Info)
        {
            console.WriteLine($"zelquin: {message}");
        }

        if (file is null)
        {
            return;
        }

        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{stamp} {level.ToString().ToLowerInvariant()}: {message}\n";
        try
        {
            file.Write(Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Close();
            console.WriteLine($"zelquin: the log file {Path} can no longer be written ({e.Message}); its lines are dropped from now on.");
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var f = file;
        file = null;
        try
        {
            f?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
