/*
 * Checks a log of events kept as JSON lines: Append adds one object a line, stamped by the clock
 * it was given, and the static Read turns the file back into events. The tests use real files and
 * damage some of them by hand. Trouble with a file is reported to the EngineLog as a warning and
 * not thrown, so the tests collect messages through its Written event. xUnit makes a new instance
 * for each case, which gives each its own folder, removed by Dispose.
 */
namespace Zelquin.Services.Tests.EventFiles;

using System.Text.Json;
using System.Text;
using Zelquin.Engine.Core;
using Zelquin.Services.EventFiles;

public sealed class EventFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelquin-events-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(folder, "analytics.jsonl");

    public void Dispose()
    {
        // A test that only reads a missing file does not make the folder, and Directory.Delete
        // throws when there is none.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static DateTimeOffset At(int second) => new(2025, 5, 1, 12, 0, second, TimeSpan.Zero);

    [Fact]
    public void Append_WritesOneStampedObjectALine()
    {
        var second = 0;
        // The clock moves on a second at each reading: the first event gets 12:00:00 and the
        // second 12:00:01, which holds only if Append reads it once an event.
        var file = new JsonLinesFile(FilePath, new EngineLog(), () => At(second++));
        file.Append("sessionStart");
        file.Append("progression", EventField.Of("status", "Start"), EventField.Of("progression02", "12"), EventField.Of("count", 3));

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("2025-05-01T12:00:01.000Z", doc.RootElement.GetProperty("time").GetString());
        Assert.Equal("progression", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal(3, doc.RootElement.GetProperty("count").GetInt32());

        var read = JsonLinesFile.Read(FilePath);
        Assert.Equal(["sessionStart", "progression"], read.Select(l => l.Event));
        Assert.Equal(At(1), read[1].Time);
        Assert.Equal("12", read[1]["progression02"]);
    }

    [Fact]
    public void DamagedLastLine_IsSkippedOnReadingAndTheNextEventStartsALineOfItsOwn()
    {
        var log = new EngineLog();
        var warnings = new List<string>();
        log.Written += (level, message) => warnings.Add(message);
        var file = new JsonLinesFile(FilePath, log, () => At(0));
        file.Append("sessionStart");
        // The game died in the middle of writing a line.
        File.AppendAllText(FilePath, "{\"time\":\"2025-05-01T12:00:00.000Z\",\"event\":\"progr", Encoding.UTF8);

        // A last line without its line break counts as unfinished and is dropped without a
        // warning.
        Assert.Equal(["sessionStart"], JsonLinesFile.Read(FilePath, log).Select(l => l.Event));
        Assert.Empty(warnings);

        file.Append("sessionEnd");
        // The lines are sessionStart, the fragment and sessionEnd: Append ends the torn line
        // first, or the new event would be glued to the fragment and lost with it.
        Assert.Equal(3, File.ReadAllLines(FilePath).Length);
        Assert.Equal(["sessionStart", "sessionEnd"], JsonLinesFile.Read(FilePath, log).Select(l => l.Event));
        // Now that the fragment is a finished line in the middle of the file, it is reported as
        // damage.
        Assert.Single(warnings, w => w.Contains("Line 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("[1,2]\n")]
    [InlineData("{\"event\":\"noTime\"}\n")]
    [InlineData("\u0000\u0000\u0000")]
    public void Read_OfAFileWithNoWholeEvent_GivesNoneAndNeverThrows(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);
        Assert.Empty(JsonLinesFile.Read(FilePath));
    }

    [Fact]
    public void Read_OfAMissingFile_GivesNoEvents() => Assert.Empty(JsonLinesFile.Read(FilePath));

    [Fact]
    public void Append_ToAFileThatCannotBeWritten_WarnsOnceAndGoesOn()
    {
        Directory.CreateDirectory(folder);
        var blocked = Path.Combine(folder, "blocked");
        Directory.CreateDirectory(blocked);
        var log = new EngineLog();
        var warnings = new List<string>();
        log.Written += (level, message) => warnings.Add(message);
        // A folder stands at this path, so opening it as a file fails whatever rights the user
        // has.
        var file = new JsonLinesFile(blocked, log);

        file.Append("sessionStart");
        file.Append("sessionEnd");
        Assert.Single(warnings);
    }
}
