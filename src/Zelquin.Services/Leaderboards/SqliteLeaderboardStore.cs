/*
 * Keeps the best score per player and board in SQLite, with a copy in memory that answers reads.
 * The first Submit or Read of a board loads its rows into that copy; later reads leave the file
 * alone. Submit changes the copy first and then the table, so a failed write still shows up in
 * Read. Both reach the database through Use, which handles its errors. Nothing here takes a lock,
 * so calls must not overlap.
 */
namespace Zelquin.Services.Leaderboards;

using Microsoft.Data.Sqlite;
using Zelquin.Engine.Core;

/// <summary>
/// The local boards, in a table of their own in the save database beside the key-value table. Every change is
/// written at once through a short-lived connection; a file that cannot be used is logged and the boards carry on
/// in memory for this run.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    private readonly string path;
    private readonly EngineLog log;
    private readonly MemoryLeaderboardStore memory = new();
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private bool warned;

    public SqliteLeaderboardStore(string databasePath, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        // Made absolute once, so a later change of working folder cannot move the database.
        path = Path.GetFullPath(databasePath);
        this.log = log;
    }

    public void Submit(string board, string playerId, string playerName, long score)
    {
        // Saved rows must be in memory first, or a Read after this would lack them.
        Load(board);
        memory.Submit(board, playerId, playerName, score);
        Use(connection =>
        {
            using var command = connection.CreateCommand();
            // One row per board and player: with 42 kept, submitting 30 leaves 42 but still
            // replaces the name, whereas the copy in memory changes its name only with a better
            // score.
            command.CommandText =
                "INSERT INTO leaderboard(board,player,name,score) VALUES ($b,$p,$n,$s) " +
                "ON CONFLICT(board,player) DO UPDATE SET name=excluded.name, score=MAX(score, excluded.score)";
            command.Parameters.AddWithValue("$b", board);
            command.Parameters.AddWithValue("$p", playerId);
            command.Parameters.AddWithValue("$n", playerName);
            command.Parameters.AddWithValue("$s", score);
            command.ExecuteNonQuery();
        });
    }

    public IReadOnlyList<(string PlayerId, string PlayerName, long Score)> Read(string board)
    {
        Load(board);
        return memory.Read(board);
    }

    private void Load(string board)
    {
        // The board is marked before the query runs, so a failed load is not tried again by this
        // store.
        if (!loaded.Add(board))
        {
            return;
        }

        Use(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT player, name, score FROM leaderboard WHERE board=$b";
            command.Parameters.AddWithValue("$b", board);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                memory.Submit(board, reader.GetString(0), reader.GetString(1), reader.GetInt64(2));
            }
        });
    }

    /// <summary>
    /// Runs the work on a fresh connection. SQLite, file and access errors end here, so callers
    /// cannot tell that the work failed; other exceptions pass through.
    /// </summary>
    private void Use(Action<SqliteConnection> work)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Without pooling, disposing the connection really closes the file. The timeout, in
            // seconds, bounds the wait on a locked database.
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 1,
            };
            using var connection = new SqliteConnection(builder.ConnectionString);
            connection.Open();
            // The synchronous setting belongs to the connection, so it is set on each one; the
            // table is created before the work needs it.
            using (var setup = connection.CreateCommand())
            {
                setup.CommandText =
                    "PRAGMA synchronous=FULL;" +
                    "CREATE TABLE IF NOT EXISTS leaderboard(board TEXT NOT NULL, player TEXT NOT NULL, name TEXT NOT NULL, " +
                    "score INTEGER NOT NULL, PRIMARY KEY(board, player)) WITHOUT ROWID";
                setup.ExecuteNonQuery();
            }

            work(connection);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Only the first failure is logged, though later calls still try the file.
            if (!warned)
            {
                warned = true;
                log.Warning($"The leaderboard in {path} cannot be used ({e.Message}); scores are kept in memory for this run.");
            }
        }
    }
}
