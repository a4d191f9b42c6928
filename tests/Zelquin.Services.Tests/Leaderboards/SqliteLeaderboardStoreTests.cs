/*
 * Checks that the leaderboard shares one SQLite file with the save, keeps a player's highest score
 * on each board and still has it when opened again. New store objects over the same path play the
 * part of later launches. When the database cannot be opened, the board must work from memory
 * instead.
 */
namespace Zelquin.Services.Tests.Leaderboards;

using Microsoft.Data.Sqlite;
using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;
using Zelquin.Services.Leaderboards;

public sealed class SqliteLeaderboardStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelquin-board-" + Guid.NewGuid().ToString("N"));

    private string Database => Path.Combine(folder, "save.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after they are closed, and Windows does not delete
        // an open file.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Board_KeepsEachPlayersBestAcrossLaunchesBesideTheSave()
    {
        using (var save = SqliteStore.Open(Database, new EngineLog()))
        {
            save.SetInt("CurrentLevel", 9);
            var board = new SqliteLeaderboardStore(Database, new EngineLog());
            board.Submit("level", "me", "You", 8);
            board.Submit("level", "me", "You", 5);
            board.Submit("other", "me", "You", 2);
            // The save stays open while the board writes to the same file, and must still be able
            // to write afterwards.
            save.SetInt("Coin", 40);
        }

        var again = new SqliteLeaderboardStore(Database, new EngineLog());
        // The later 5 does not replace the 8, and the 2 sent to "other" stays on its own board.
        Assert.Equal([("me", "You", 8L)], again.Read("level"));
        Assert.Equal([("me", "You", 2L)], again.Read("other"));
        again.Submit("level", "me", "You", 11);
        Assert.Equal([("me", "You", 11L)], new SqliteLeaderboardStore(Database, new EngineLog()).Read("level"));

        using var reopened = SqliteStore.Open(Database, new EngineLog());
        Assert.Equal(9, reopened.GetInt("CurrentLevel"));
        Assert.Equal(40, reopened.GetInt("Coin"));
        // The two are CurrentLevel and Coin: the board's rows must not turn up among the save's
        // values.
        Assert.Equal(2, reopened.Snapshot().Count);
    }

    [Fact]
    public void Board_ThatCannotReachItsFile_CarriesOnInMemoryAndWarnsOnce()
    {
        // A folder with the database's name makes opening it fail.
        Directory.CreateDirectory(Path.Combine(folder, "save.db"));
        var log = new EngineLog();
        var warnings = new List<string>();
        log.Written += (_, message) => warnings.Add(message);
        var board = new SqliteLeaderboardStore(Database, log);
        board.Submit("level", "me", "You", 3);
        board.Submit("level", "me", "You", 4);

        Assert.Equal([("me", "You", 4L)], board.Read("level"));
        Assert.Single(warnings);
    }
}
