/*
 * Checks that LimitedFile reads a file whole up to a byte limit and throws FileTooLargeException
 * past it. Each test instance gets its own temporary folder, deleted in Dispose. The text tests
 * use the framework's own File readers as the yardstick, so decoding and line splitting must agree
 * with them.
 */
namespace Zelquin.Engine.Tests;

using System.Text;
using Zelquin.Engine.Storage;

public sealed class LimitedFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("zelquin-limited-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(200_000, 100_000, false)]
    [InlineData(100_000, 100_000, true)]
    public void ReadAllBytes_UpToTheLimit_ReadsAll_PastIt_Refuses(int size, int limit, bool read)
    {
        // A size equal to the limit is still read: 10 bytes pass with limit 10, and 11 are
        // refused.
        var path = Path.Combine(dir, "f");
        var bytes = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        if (read)
        {
            Assert.Equal(bytes, LimitedFile.ReadAllBytes(path, limit));
        }
        else
        {
            var e = Assert.Throws<FileTooLargeException>(() => LimitedFile.ReadAllBytes(path, limit));
            Assert.Equal(path, e.Path);
        }
    }

    [SkippableFact]
    public void ReadAllText_ADeviceThatNeverEnds_IsRefusedAfterTheLimit()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no endless device on this system");

        // The device reports no useful length, so the limit has to be applied to the bytes
        // actually read; a check of the length beforehand would let this run without end.
        var e = Assert.Throws<FileTooLargeException>(() => LimitedFile.ReadAllText("/dev/zero", 4 * 1024 * 1024));

        Assert.Equal("it is larger than 4 MB, the most this file may hold", e.Message);
        Assert.IsAssignableFrom<IOException>(e);
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-8 with a mark")]
    [InlineData("utf-16 with a mark")]
    public void ReadAllText_ReadsAsTheSystemReaderDoes(string encoding)
    {
        var path = Path.Combine(dir, "t.txt");
        // The ë takes two bytes in UTF-8, so a wrong decoding shows, and the mixed line endings
        // test the splitting in ReadAllLines.
        const string text = "{\"name\": \"Zoë\"}\r\nline two\n";
        var bytes = encoding switch
        {
            "utf-8" => Encoding.UTF8.GetBytes(text),
            "utf-8 with a mark" => [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)],
            _ => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
        };
        File.WriteAllBytes(path, bytes);

        Assert.Equal(File.ReadAllText(path), LimitedFile.ReadAllText(path, 1024));
        Assert.Equal(File.ReadAllLines(path), LimitedFile.ReadAllLines(path, 1024));
    }
}
