namespace Zelquin.Engine.Storage;

using System.Text;

/// <summary>
/// Reads a file the player or a tool can point the game at (a script, the settings, a level, the window's place,
/// remote values, an event file read back) without trusting its size: a file larger than the reader's limit, or one
/// that never ends (a link to a device that streams forever), is refused with <see cref="FileTooLargeException"/>
/// after reading one byte past the limit, so memory stays bounded whatever the path names.
/// </summary>
public static class LimitedFile
{
    /// <summary>The whole text of <paramref name="path"/> (its byte-order mark honoured, UTF-8 otherwise), at most <paramref name="maxBytes"/> long.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The lines of <paramref name="path"/> as <see cref="File.ReadAllLines(string)"/> splits them, from at most <paramref name="maxBytes"/>.</summary>
    public static string[] ReadAllLines(string path, int maxBytes)
    {
        var lines = new List<string>();
        using var reader = new StringReader(ReadAllText(path, maxBytes));
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return [.. lines];
    }

    /// <summary>The bytes of <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > maxBytes)
        {
            throw new FileTooLargeException(path, maxBytes);
        }

        // A device or a pipe says nothing true of its length: read in pieces until its end or one byte too many.
        var buffer = new byte[Math.Min(maxBytes + 1L, stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : 64 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
            if (total > maxBytes)
            {
                throw new FileTooLargeException(path, maxBytes);
            }
        }

        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>A size for people: "256 KB", "4 MB".</summary>
    public static string Describe(int bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KB"
        : $"{bytes} bytes";
}

/// <summary>A file was larger than its reader takes, or had no end at all; nothing of it was used.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, int maxBytes)
        : base($"it is larger than {LimitedFile.Describe(maxBytes)}, the most this file may hold")
    {
        Path = path;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public int MaxBytes { get; }
}
