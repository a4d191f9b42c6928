using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zelquin.Engine;

/// <summary>
/// The save store of the game: a memory copy that serves every read, with each change written through at once to
/// one SQLite file, so progress survives a crash or a power cut. Faults never reach the game: a damaged file is set
/// aside and replaced by a fresh one, and a change that cannot be written is logged, kept in memory and retried at
/// the next write.
/// </summary>
public sealed class SqliteStore : MemoryStore, IDisposable
{
    private const long IntType = 1;
    private const long StringType = 2;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string path;
    private readonly EngineLog log;
    private readonly Func<DateTime> clock;
    private readonly Dictionary<string, object?> unsaved = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private bool disposed;

    private SqliteStore(string path, EngineLog log, Func<DateTime> clock)
    {
        this.path = path;
        this.log = log;
        this.clock = clock;
    }

    /// <summary>Where the last damaged (or foreign) save file was moved to, or null when no file had to be set aside.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while the save file is open; false while the store runs on its memory copy alone.</summary>
    public bool IsOpen => connection is not null;

    /// <summary>How many changes are kept in memory only, because the file refused them; 0 when everything is saved.</summary>
    public int UnsavedChanges => unsaved.Count;

    /// <summary>Why the file last refused to open or to take a change, or null when it never did.</summary>
    public string? LastFault { get; private set; }

    /// <summary>
    /// Called once at start-up to open (or create) the save file and load every saved value into memory; never throws
    /// for a fault of the file, which is logged and leaves the store running in memory until a write can reach the file.
    /// </summary>
    public static SqliteStore Open(string databasePath, EngineLog log) => Open(databasePath, log, () => DateTime.Now);

    internal static SqliteStore Open(string databasePath, EngineLog log, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        var store = new SqliteStore(Path.GetFullPath(databasePath), log, clock);
        var failure = store.TryConnect(loadRows: true);
        if (failure is not null)
        {
            store.LastFault = failure;
            log.Error($"The save file {store.path} could not be opened ({failure}); the game goes on with its progress " +
                "kept in memory, and the file is tried again at every change.");
        }

        return store;
    }

    /// <summary>Called when the game shuts down, to close the save file.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (unsaved.Count > 0)
        {
            log.Warning($"The save store is closing with {unsaved.Count} change(s) that never reached {path}; they are lost.");
        }

        Close();
    }

    /// <summary>Answers a pragma as the store's own connection sees it, or null when there is no open connection.</summary>
    internal object? ReadPragma(string name)
    {
        if (connection is null)
        {
            return null;
        }

        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        return command.ExecuteScalar();
    }

    protected override void Persist(string key, object? value)
    {
        unsaved[key] = value;
        if (disposed)
        {
            log.Warning($"'{key}' changed after the save store was closed; the change is kept in memory only.");
            return;
        }

        if (connection is null)
        {
            var failure = TryConnect(loadRows: false);
            if (failure is not null)
            {
                LastFault = failure;
                log.Warning($"Could not save '{key}': the save file {path} still cannot be opened ({failure}); " +
                    $"{unsaved.Count} change(s) are kept in memory and retried at the next change.");
                return;
            }
        }

        WriteUnsaved(key);
    }

    private void WriteUnsaved(string key)
    {
        var backlog = unsaved.Count;
        try
        {
            WriteAll();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            // The file broke while the game was running: the memory copy is now the only whole save, so all of it
            // is owed to the fresh file.
            foreach (var entry in Snapshot())
            {
                unsaved.TryAdd(entry.Key, entry.Value);
            }

            var failure = SetAsideAndStartFresh($"was damaged ({e.Message})") ?? TryWriteAll();

            if (failure is not null)
            {
                LastFault = failure;
                log.Warning($"Could not save '{key}' to {path} ({failure}); {unsaved.Count} change(s) are kept in memory " +
                    "and retried at the next change.");
            }

            return;
        }
        catch (SqliteException e)
        {
            LastFault = e.Message;
            log.Warning($"Saving '{key}' to {path} was refused ({e.Message}); {unsaved.Count} change(s) are kept in " +
                "memory and retried at the next change.");
            return;
        }

        if (backlog > 1)
        {
            log.Info($"{backlog - 1} earlier change(s) that could not be saved have now been written to {path}.");
        }
    }

    private string? TryWriteAll()
    {
        try
        {
            WriteAll();
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    /// <summary>Writes every unsaved change, each in its own committed statement, and forgets those that went through.</summary>
    private void WriteAll()
    {
        // Removing the current entry while enumerating a Dictionary is allowed and keeps the enumeration valid.
        foreach (var (key, value) in unsaved)
        {
            if (value is null)
            {
                delete!.Parameters[0].Value = key;
                delete.ExecuteNonQuery();
            }
            else
            {
                upsert!.Parameters[0].Value = key;
                upsert.Parameters[1].Value = value is int ? IntType : StringType;
                upsert.Parameters[2].Value = value;
                upsert.ExecuteNonQuery();
            }

            unsaved.Remove(key);
        }
    }

    /// <summary>Opens the file, setting a damaged one aside for a fresh one; answers null when open, or why it is not.</summary>
    private string? TryConnect(bool loadRows)
    {
        try
        {
            var unusable = Connect(loadRows);
            if (unusable is null)
            {
                return null;
            }

            return SetAsideAndStartFresh(unusable);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            return e.Message;
        }
    }

    /// <summary>
    /// Closes and moves the damaged or foreign file aside and opens a fresh one in its place; answers null when that
    /// worked. <paramref name="why"/> completes "The save file PATH …", as in "was damaged (REASON)".
    /// </summary>
    private string? SetAsideAndStartFresh(string why)
    {
        try
        {
            // Closing the last connection would otherwise fold the journal into the damaged file and delete it.
            if (connection?.Handle is { } handle)
            {
                raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            }

            Close();
            SqliteConnection.ClearAllPools();
            var aside = MoveAside();
            SetAsidePath = aside;
            log.Error($"The save file {path} {why} and has been set aside as {aside}; starting with a fresh save.");
            var freshDamage = Connect(loadRows: false);
            if (freshDamage is null)
            {
                return null;
            }

            Close();
            return $"the fresh save file {freshDamage} too";
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            return e.Message;
        }
    }

    /// <summary>
    /// Opens the connection, checks the file, optionally loads it into memory and prepares the write commands;
    /// answers null when all is well, or why the file cannot be used as it is, completing "The save file PATH …"
    /// (with the connection still open, for the caller to close).
    /// </summary>
    private string? Connect(bool loadRows)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // A write locked out by another process gives up after a second rather than freezing the game longer.
            DefaultTimeout = 1,
        };
        connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();

            // The file is checked and read before the journal mode is set, which would write to a damaged file.
            var check = Scalar("PRAGMA quick_check") as string;
            if (check != "ok")
            {
                return $"was damaged (its check reported: {check})";
            }

            if (ForeignSchema() is { } foreign)
            {
                return $"is not a save of this game ({foreign})";
            }

            Execute("CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            var rows = ReadRows();

            if (Scalar("PRAGMA journal_mode=WAL") is not "wal")
            {
                log.Warning($"The save file {path} could not switch to write-ahead logging; saving goes on in its former mode.");
            }

            Execute("PRAGMA synchronous=FULL");

            upsert = Prepare(
                "INSERT INTO kv(key,type,value) VALUES ($k,$t,$v) ON CONFLICT(key) DO UPDATE SET type=excluded.type, value=excluded.value",
                "$k", "$t", "$v");
            delete = Prepare("DELETE FROM kv WHERE key=$k", "$k");

            if (loadRows)
            {
                foreach (var (key, value) in rows)
                {
                    Load(key, value);
                }
            }

            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return $"was damaged ({e.Message})";
        }
    }

    /// <summary>
    /// A sound SQLite file can still be another program's, or hold a table of the save's name in another shape: the
    /// game could never write to it. Answers what is foreign about it, or null when it is the game's (or empty).
    /// Tables beside the save table are left alone: the local boards live there, and a later version of the game may
    /// keep more in the same file.
    /// </summary>
    private string? ForeignSchema()
    {
        var tables = new List<string>();
        using (var command = connection!.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        if (!tables.Contains("kv"))
        {
            // The game's other table, the local boards, may reach a new file first; any other is another program's.
            var strangers = tables.Count(t => t != "leaderboard");
            return strangers == 0 ? null : $"it holds {strangers} table(s) of another kind and no save table";
        }

        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }

        return columns.SequenceEqual(["key", "type", "value"], StringComparer.OrdinalIgnoreCase)
            ? null
            : "its table kv does not have the save's columns (key, type, value)";
    }

    private List<(string Key, object Value)> ReadRows()
    {
        var rows = new List<(string, object)>();
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.GetInt64(1);
            var value = reader.GetValue(2);
            if (type == IntType && value is long number && number is >= int.MinValue and <= int.MaxValue)
            {
                rows.Add((key, (int)number));
            }
            else if (type == StringType && value is string text)
            {
                rows.Add((key, text));
            }
            else
            {
                log.Warning($"The saved value of '{key}' in {path} is not a valid number or text and was skipped.");
            }
        }

        return rows;
    }

    /// <summary>Renames the file and its journal companions to one free name beside it, and answers that name.</summary>
    private string MoveAside()
    {
        // The companions come first, so a fresh file never meets a journal left over from the damaged one.
        string[] suffixes = ["-wal", "-shm", ""];
        var stem = $"{path}.damaged-{clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var aside = stem;
        for (var counter = 2; suffixes.Any(s => File.Exists(aside + s) || Directory.Exists(aside + s)); counter++)
        {
            aside = $"{stem}-{counter}";
        }

        foreach (var suffix in suffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private void Close()
    {
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        upsert = null;
        delete = null;
        connection = null;
    }

    private object? Scalar(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }
}
