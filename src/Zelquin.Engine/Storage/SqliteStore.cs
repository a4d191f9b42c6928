namespace Zelquin.Engine.Storage;

using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

/// <summary>
/// The save store of the game: a memory copy that serves every read, with each change written through at once to
/// one SQLite file, so progress survives a crash or a power cut. Faults never reach the game: a damaged file is set
/// aside and replaced by a fresh one, and a change that cannot be written is logged, kept in memory and retried at
/// the next write. A save that exists but could not be read is never written over: the session then plays in memory
/// and leaves the file as it is, so the progress it holds is there at the next start.
/// </summary>
public sealed class SqliteStore : MemoryStore, IDisposable
{
    /// <summary>How long the start waits for a save file that another program holds busy (a backup, a database browser).</summary>
    private const int StartWaitSeconds = 5;

    private const long IntType = 1;
    private const long StringType = 2;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // A write locked out by another process gives up after a second rather than freezing the game longer.
    private const int WriteWaitSeconds = 1;

    private readonly string path;
    private readonly EngineLog log;
    private readonly Func<DateTime> clock;
    private readonly Dictionary<string, object?> unsaved = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private bool disposed;

    // True once this session holds the file's rows (read at the start, or a file it made itself): only then may its
    // changes be written to the file.
    private bool fileRead;

    // True when the file holds a save this session never read: it is not written at all until the game closes.
    private bool leftAlone;
    private bool toldReadable;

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
    /// for a fault of the file, which is logged and leaves the store running in memory. A file held busy by another
    /// program is waited for (<see cref="StartWaitSeconds"/>); a file that can be read but not written (a full disk,
    /// a read-only folder) is read as it is; a file that cannot be read at all is left alone for the whole session.
    /// </summary>
    public static SqliteStore Open(string databasePath, EngineLog log) => Open(databasePath, log, () => DateTime.Now, StartWaitSeconds);

    internal static SqliteStore Open(string databasePath, EngineLog log, Func<DateTime> clock, int waitSeconds = StartWaitSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        var store = new SqliteStore(Path.GetFullPath(databasePath), log, clock);
        var failure = store.TryConnect(loadRows: true, waitSeconds);
        if (failure is null)
        {
            store.fileRead = true;
            return store;
        }

        store.LastFault = failure;
        if (!SaveExists(store.path))
        {
            // Nothing is there to lose: the file is made at the first change that can reach it.
            log.Error($"The save file {store.path} could not be opened ({failure}); the game goes on with its progress " +
                "kept in memory, and the file is tried again at every change.");
            return store;
        }

        var rows = new List<(string Key, object Value)>();
        var readFault = ReadRowsAsTheyAre(store.path, log, rows, SqliteOpenMode.ReadOnly, WriteWaitSeconds, out _);
        if (readFault is null)
        {
            foreach (var (key, value) in rows)
            {
                store.Load(key, value);
            }

            store.fileRead = true;
            log.Error($"The save file {store.path} can be read but not written ({failure}); the game goes on with the " +
                "progress read from it, keeps its changes in memory and tries the file again at every change.");
            return store;
        }

        store.leftAlone = true;
        log.Error($"The save file {store.path} could not be read ({failure}); the game goes on with its progress kept in " +
            "memory and leaves the file as it is: nothing of this session will be saved.");
        return store;
    }

    /// <summary>
    /// Reads every saved value without changing the save: no file or folder is made, and a damaged or foreign file
    /// stays where it is. Answers the values in key order, or null with <paramref name="problem"/> completing
    /// "The save file PATH …" (as in "is damaged (REASON)") when the file cannot be read; <paramref name="damaged"/>
    /// tells a file that is broken or not a save of this game from one that could not be read at this moment.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, object>>? ReadWithoutChanging(string databasePath, EngineLog log,
        out string? problem, out bool damaged)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(log);
        var full = Path.GetFullPath(databasePath);
        var rows = new List<(string Key, object Value)>();
        damaged = false;
        problem = Directory.Exists(full) ? "cannot be opened (it is a folder)" : null;
        if (problem is null && File.Exists(full))
        {
            // Read and write first: the last connection to close then tidies the journal files away as the game does.
            problem = ReadRowsAsTheyAre(full, log, rows, SqliteOpenMode.ReadWrite, StartWaitSeconds, out damaged);
        }

        if (problem is not null)
        {
            return null;
        }

        var list = rows.Select(r => KeyValuePair.Create(r.Key, r.Value)).ToList();
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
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

        if (leftAlone)
        {
            LookWhetherReadable();
            return;
        }

        if (connection is null)
        {
            var failure = TryConnect(loadRows: false, WriteWaitSeconds, out var rowsFound);
            if (failure is not null)
            {
                LastFault = failure;
                log.Warning($"Could not save '{key}': the save file {path} still cannot be opened ({failure}); " +
                    $"{unsaved.Count} change(s) are kept in memory and retried at the next change.");
                return;
            }

            if (!fileRead && rowsFound > 0)
            {
                // A save turned up that this session never read: its progress and this session's are not mixed.
                Close();
                leftAlone = true;
                TellReadable();
                return;
            }

            // The file is one this session read, or an empty one: everything this session changed belongs in it.
            fileRead = true;
        }

        WriteUnsaved(key);
    }

    private void LookWhetherReadable()
    {
        if (!toldReadable && !HeldBusy(path) &&
            ReadRowsAsTheyAre(path, new EngineLog(), [], SqliteOpenMode.ReadOnly, WriteWaitSeconds, out _) is null)
        {
            TellReadable();
        }
    }

    private void TellReadable()
    {
        toldReadable = true;
        log.Warning($"The save file {path} can be read again, but this session began without it: the progress saved " +
            $"there is kept as it is, and this session's {unsaved.Count} change(s) stay in memory only.");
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
    private string? TryConnect(bool loadRows, int waitSeconds) => TryConnect(loadRows, waitSeconds, out _);

    /// <summary>As above, also counting the rows the file held (0 for a fresh file).</summary>
    private string? TryConnect(bool loadRows, int waitSeconds, out int rowsFound)
    {
        rowsFound = 0;
        try
        {
            var unusable = Connect(loadRows, waitSeconds, out rowsFound);
            if (unusable is null)
            {
                return null;
            }

            rowsFound = 0;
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
            if (connection is not null)
            {
                KeepJournalOut(connection);
            }

            Close();
            SqliteConnection.ClearAllPools();
            var aside = MoveAside();
            SetAsidePath = aside;
            log.Error($"The save file {path} {why} and has been set aside as {aside}; starting with a fresh save.");
            var freshDamage = Connect(loadRows: false, WriteWaitSeconds, out _);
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
    /// (with the connection still open, for the caller to close). A file held busy is waited for
    /// <paramref name="waitSeconds"/>.
    /// </summary>
    private string? Connect(bool loadRows, int waitSeconds, out int rowsFound)
    {
        rowsFound = 0;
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
            DefaultTimeout = waitSeconds,
        };
        connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();

            // The file is checked and read before the journal mode is set, which would write to a damaged file.
            if (CheckSchema(connection) is { } unusable)
            {
                return unusable;
            }

            Execute("CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            var rows = ReadRows(connection, path, log);
            rowsFound = rows.Count;
            if (!loadRows && !fileRead && rowsFound > 0)
            {
                // A save this session never read: the caller leaves it as it is, so nothing more is done to it.
                return null;
            }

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
    /// The quick check and the shape of the tables: answers why the file cannot be the game's save, completing
    /// "The save file PATH …", or null when it can (an empty file can).
    /// </summary>
    private static string? CheckSchema(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
        {
            return $"was damaged (its check reported: {check})";
        }

        return ForeignSchema(connection) is { } foreign ? $"is not a save of this game ({foreign})" : null;
    }

    /// <summary>True when the file has a save table (an empty database, say, has none yet).</summary>
    private static bool HasSaveTable(SqliteConnection connection) =>
        Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE name = 'kv'") is long n && n > 0;

    /// <summary>
    /// Reads the rows of an existing file without writing to it: opened in <paramref name="mode"/>, then read-only,
    /// and when even that cannot be (a full disk or a read-only folder, where the journal's index cannot be made)
    /// read as a file no one changes, provided no journal holds changes that are not in the file yet. Answers null,
    /// or why the file could not be read, completing "The save file PATH …"; <paramref name="damaged"/> is true
    /// when the file is broken or not the game's.
    /// </summary>
    private static string? ReadRowsAsTheyAre(string path, EngineLog log, List<(string Key, object Value)> rows,
        SqliteOpenMode mode, int waitSeconds, out bool damaged)
    {
        damaged = false;
        string? fault = null;
        string[] companions = [path + "-wal", path + "-shm"];
        var companionsBefore = companions.Where(File.Exists).ToList();
        foreach (var (dataSource, openMode) in ReadAttempts(path, mode))
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = dataSource,
                Mode = openMode,
                Pooling = false,
                DefaultTimeout = waitSeconds,
            };
            var reader = new SqliteConnection(builder.ConnectionString);
            try
            {
                reader.Open();
                if (CheckSchema(reader) is { } unusable)
                {
                    damaged = true;
                    fault = unusable.Replace("was damaged", "is damaged", StringComparison.Ordinal);
                    break;
                }

                rows.Clear();
                if (HasSaveTable(reader))
                {
                    rows.AddRange(ReadRows(reader, path, log));
                }

                return null;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damaged = true;
                fault = $"is damaged ({e.Message})";
                break;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                // Held busy by another program: reading it some other way could catch it halfway through a change.
                return $"cannot be opened ({e.Message})";
            }
            catch (SqliteException e)
            {
                fault = $"cannot be opened ({e.Message})";
            }
            finally
            {
                if (damaged)
                {
                    KeepJournalOut(reader);
                }

                reader.Dispose();
            }
        }

        if (damaged)
        {
            // A damaged file is left as it was found: the journal files this look made go again, empty as they are.
            var wal = new FileInfo(path + "-wal");
            if (!companionsBefore.Contains(wal.FullName) && (!wal.Exists || wal.Length == 0))
            {
                foreach (var made in companions.Except(companionsBefore))
                {
                    File.Delete(made);
                }
            }
        }

        return fault ?? "cannot be opened";
    }

    /// <summary>True when another program holds the file so that not even a reader gets in; answers at once.</summary>
    private static bool HeldBusy(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var probe = new SqliteConnection(builder.ConnectionString);
        try
        {
            probe.Open();
            // The library's own statements wait for a busy file; the raw one answers at once.
            return raw.sqlite3_exec(probe.Handle, "SELECT count(*) FROM sqlite_master") is SqliteBusy or SqliteLocked;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Closing the last connection would otherwise fold the journal into a damaged file and delete it.</summary>
    private static void KeepJournalOut(SqliteConnection damaged)
    {
        if (damaged.Handle is { } handle)
        {
            raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        }
    }

    private static IEnumerable<(string DataSource, SqliteOpenMode Mode)> ReadAttempts(string path, SqliteOpenMode first)
    {
        yield return (path, first);
        if (first != SqliteOpenMode.ReadOnly)
        {
            yield return (path, SqliteOpenMode.ReadOnly);
        }

        // Read as it lies on the disk, without the locks and the journal: only when no journal holds anything.
        if (!HasBytes(path + "-wal") && !HasBytes(path + "-journal"))
        {
            yield return (ImmutableUri(path), SqliteOpenMode.ReadOnly);
        }
    }

    private static bool HasBytes(string file)
    {
        var info = new FileInfo(file);
        return info.Exists && info.Length > 0;
    }

    /// <summary>The file's name as a URI telling SQLite that no one changes the file while it is open.</summary>
    private static string ImmutableUri(string path)
    {
        var uri = new System.Text.StringBuilder("file:");
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(path))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '.' or '_' or '~')
            {
                uri.Append(c);
            }
            else
            {
                uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }

        return uri.Append("?immutable=1").ToString();
    }

    /// <summary>
    /// True when a save file (or its journal) is on the disk, whether or not it can be read now; an empty file is
    /// an empty database, with nothing in it to lose.
    /// </summary>
    private static bool SaveExists(string path) => HasBytes(path) || HasBytes(path + "-wal");

    /// <summary>
    /// A sound SQLite file can still be another program's, or hold a table of the save's name in another shape: the
    /// game could never write to it. Answers what is foreign about it, or null when it is the game's (or empty).
    /// Tables beside the save table are left alone: the local boards live there, and a later version of the game may
    /// keep more in the same file.
    /// </summary>
    private static string? ForeignSchema(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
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

    private static List<(string Key, object Value)> ReadRows(SqliteConnection connection, string path, EngineLog log)
    {
        var rows = new List<(string, object)>();
        using var command = connection.CreateCommand();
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

    private object? Scalar(string sql) => Scalar(connection!, sql);

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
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
        command.CommandTimeout = WriteWaitSeconds;
        foreach (var name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }
}
