namespace Zelquin.Hosting;

using Raylib_cs;

/// <summary>
/// The picture <c>--screenshot</c> asks for: the last frame drawn, taken from the window's buffer before it is
/// presented, when the run ends. A picture that cannot be written is said once on the console and makes the exit
/// code 1 (unless the run failed otherwise).
/// </summary>
internal sealed class Screenshot(string? path)
{
    private string? fault;

    /// <summary>True when a picture is wanted and none has been taken yet.</summary>
    public bool Wanted => path is not null && !Taken;

    /// <summary>A picture was taken (or tried).</summary>
    public bool Taken { get; private set; }

    /// <summary>Saves the frame being drawn (after its drawing is flushed, before it is presented).</summary>
    public void Take()
    {
        fault = Save(path!);
        Taken = true;
    }

    /// <summary>The exit code once the run has ended with <paramref name="exitCode"/>: 1 if the picture could not be
    /// written and the run had nothing worse to say.</summary>
    public int Report(int exitCode)
    {
        if (fault is null)
        {
            return exitCode;
        }

        Console.Error.WriteLine($"zelquin: --screenshot {path}: the picture could not be written ({fault}).");
        return exitCode == 0 ? 1 : exitCode;
    }

    /// <summary>Saves the frame being drawn as a picture; answers null when it was written, or why it was not.</summary>
    private static string? Save(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!written || !File.Exists(path))
        {
            return "the file could not be created; the name must end in .png and its folder must take files";
        }

        return null;
    }
}
