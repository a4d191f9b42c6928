/*
 * Checks SqliteStore, a key/value save with a copy in memory, against real SQLite files. A typical
 * test prepares the file through Connect, WriteSave or a damage helper, opens the store with a log
 * whose messages collect in lines, and changes values. It then looks at the outcome through a
 * reopened store or through ReadRows on a separate connection. Together the cases pin down when
 * the store may write: it saves over a file it has read, sets aside one that is damaged or
 * foreign, and leaves alone one it could not read. The number, level and wording of log messages
 * are checked too.
 */
namespace Zelquin.Engine.Tests;

using Microsoft.Data.Sqlite;
using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;
using Zelquin.Tests;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// Used as the offset where damage starts, so that SQLite's first page of 4096 bytes stays
    /// intact.
    /// </summary>
    private const int PageSize = 4096;

    /// <summary>
    /// Only the path is made here, not the folder, so tests can start from a place where nothing
    /// exists yet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelquin-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private readonly EngineLog log = new();

    public SqliteStoreTests()
    {
        log.Written += (level, message) => lines.Add((level, message));
    }

    private string SavePath => Path.Combine(folder, "profile", "save.db");

    /// <summary>
    /// Evaluated afresh at each use, so it reflects messages logged since the last look and starts
    /// empty again after lines.Clear().
    /// </summary>
    private IEnumerable<string> Problems => lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    public void Dispose()
    {
        // A pooled connection can keep its file open after it is disposed, and on Windows an open
        // file would make the folder's deletion fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Open_AfterSetsAndDeletes_ReloadsEveryValueWithItsType()
    {
        IReadOnlyList<KeyValuePair<string, object>> saved;
        using (var store = SqliteStore.Open(SavePath, log))
        {
            // The values are picked to expose lost types or cut text: digits stored as text, an
            // empty string, a key that changes from text to number, a NUL inside a string, and the
            // deletion of a key that never existed.
            store.SetInt("coins", 120);
            store.SetInt("lowest", int.MinValue);
            store.SetString("name", "Ana");
            store.SetString("digits", "42");
            store.SetString("blank", "");
            store.SetString("flip", "text");
            store.SetInt("flip", 3);
            store.SetString("ünï 🏃", "línea\0dos");
            store.SetInt("gone", 5);
            store.DeleteKey("gone");
            store.DeleteKey("never");
            saved = store.Snapshot();
        }

        using var reopened = SqliteStore.Open(SavePath, log);

        // The lists are compared in order, so a reload must give the same sequence of keys as well
        // as equal values.
        Assert.Equal(saved, reopened.Snapshot());
        Assert.Equal(120, reopened.GetInt("coins"));
        // Reading a key as the other type gives the fallback and converts nothing: the number 120
        // is not turned into text, nor the text "42" into a number below.
        Assert.Equal("fallback", reopened.GetString("coins", "fallback"));
        Assert.Equal(int.MinValue, reopened.GetInt("lowest"));
        Assert.Equal("42", reopened.GetString("digits"));
        Assert.Equal(-1, reopened.GetInt("digits", -1));
        Assert.True(reopened.HasKey("blank"));
        Assert.Equal("", reopened.GetString("blank", "fallback"));
        Assert.Equal(3, reopened.GetInt("flip"));
        Assert.Equal("línea\0dos", reopened.GetString("ünï 🏃"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(7, reopened.GetInt("gone", 7));
        Assert.Empty(Problems);
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void Set_WhileOpen_IsCommittedBeforeItReturns()
    {
        using var store = SqliteStore.Open(SavePath, log);
        store.SetInt("coins", 9);
        store.SetString("name", "Ana");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        // The store is still open, and a second connection sees committed rows only. Type 1 marks
        // a number and 2 a text; SQLite hands integers back as long, hence 9L.
        Assert.Equal([("coins", 1L, (object)9L), ("name", 2L, "Ana")], ReadRows(SavePath));
    }

    [Fact]
    public void Open_EveryTime_UsesWriteAheadLogAndFullSync()
    {
        // The first run creates the file and the second reopens it. The journal mode is stored in
        // the file, but synchronous belongs to a connection and has to be set at each opening; 2
        // is SQLite's value for FULL.
        for (var run = 0; run < 2; run++)
        {
            using var store = SqliteStore.Open(SavePath, log);
            store.SetInt("runs", run);

            Assert.Equal("wal", store.ReadPragma("journal_mode"));
            Assert.Equal(2L, store.ReadPragma("synchronous"));
        }

        using var other = Connect(SavePath);
        Assert.Equal("wal", Scalar(other, "PRAGMA journal_mode"));
    }

    [Theory]
    [InlineData("type 1, text", 1, "abc")]
    [InlineData("type 2, number", 2, 5L)]
    [InlineData("unknown type", 9, "x")]
    [InlineData("number beyond int", 1, 1L << 40)]
    public void Open_RowThatFitsNoType_SkipsItWithAWarning(string row, long type, object value)
    {
        // Opening the store first creates the kv table that the raw insert below needs, and leaves
        // a good row that must survive beside the odd one.
        using (var store = SqliteStore.Open(SavePath, log))
        {
            store.SetInt("coins", 3);
        }

        // The insert goes round the store, whose setters could not produce such rows. The last
        // case, 1L << 40, is 1,099,511,627,776 and so does not fit an int, though its type number
        // is right.
        using (var other = Connect(SavePath))
        {
            using var insert = other.CreateCommand();
            insert.CommandText = "INSERT INTO kv(key, type, value) VALUES ('odd', $t, $v)";
            insert.Parameters.AddWithValue("$t", type);
            insert.Parameters.AddWithValue("$v", value);
            insert.ExecuteNonQuery();
        }

        using var reopened = SqliteStore.Open(SavePath, log);

        Assert.False(reopened.HasKey("odd"), row);
        Assert.Equal(3, reopened.GetInt("coins"));
        Assert.Contains(Problems, m => m.Contains("'odd'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Random bytes lack even a valid header. In the other two kinds the first page still looks
    /// like a proper database, so the damage lies where the rows are.
    /// </summary>
    public enum Damage
    {
        RandomBytesWithRandomJournal,
        DamagedPagesAfterIntactFirstPageInWalMode,
        DamagedPagesAfterIntactFirstPageInRollbackMode,
    }

    [Theory]
    [InlineData(Damage.RandomBytesWithRandomJournal)]
    [InlineData(Damage.DamagedPagesAfterIntactFirstPageInWalMode)]
    [InlineData(Damage.DamagedPagesAfterIntactFirstPageInRollbackMode)]
    public void Open_DamagedFile_SetsItAsideUntouchedAndStartsFresh(Damage damage)
    {
        var originals = damage switch
        {
            Damage.RandomBytesWithRandomJournal => WriteRandomFiles(),
            _ => WriteDamagedPages(walMode: damage == Damage.DamagedPagesAfterIntactFirstPageInWalMode),
        };

        using (var store = SqliteStore.Open(SavePath, log))
        {
            var aside = store.SetAsidePath;
            Assert.NotNull(aside);
            Assert.StartsWith(SavePath + ".damaged-", aside, StringComparison.Ordinal);
            // Each suffix names a companion of the save, "" being the save itself. A "-wal"
            // journal has to move along under the matching name, or the set-aside copy would lose
            // its other half.
            foreach (var (suffix, bytes) in originals)
            {
                Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
            }

            var error = Assert.Single(Problems);
            Assert.Contains($"{SavePath} was damaged", error, StringComparison.Ordinal);
            Assert.Contains($"has been set aside as {aside}; starting with a fresh save", error, StringComparison.Ordinal);
            Assert.Equal(LogLevel.Error, lines.Single(l => l.Message == error).Level);

            Assert.Empty(store.Snapshot());
            store.SetInt("coins", 1);
        }

        // Forgets the expected error, so the check below shows that the fresh file opens without a
        // new one.
        lines.Clear();
        using var reopened = SqliteStore.Open(SavePath, log);
        Assert.Equal(1, reopened.GetInt("coins"));
        Assert.Null(reopened.SetAsidePath);
        Assert.Empty(Problems);
    }

    [Theory]
    // another program's database, found where the save should be
    [InlineData("CREATE TABLE contacts(id INTEGER PRIMARY KEY, name TEXT)")]
    // a save table of the same name in another shape: reads and writes would fail for ever
    [InlineData("CREATE TABLE kv(key TEXT PRIMARY KEY, value)")]
    [InlineData("CREATE TABLE kv(k TEXT, t INTEGER, v)")]
    [InlineData("CREATE VIEW kv AS SELECT 1 AS key, 2 AS type")]
    public void Open_SoundFileOfAnotherShape_SetsItAsideAndSavesAfresh(string schema)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        // The block closes the connection before the bytes are read, so they are the finished file
        // that must turn up unchanged under the set-aside name.
        using (var connection = Connect(SavePath))
        {
            Scalar(connection, schema);
        }

        var original = File.ReadAllBytes(SavePath);
        using (var store = SqliteStore.Open(SavePath, log))
        {
            Assert.True(store.IsOpen);
            Assert.NotNull(store.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath));
            var error = Assert.Single(Problems);
            Assert.Contains($"{SavePath} is not a save of this game", error, StringComparison.Ordinal);
            Assert.Contains("set aside", error, StringComparison.Ordinal);

            store.SetInt("coins", 3);
            // Zero unsaved changes shows that the write reached the fresh file and did not merely
            // stay in memory.
            Assert.Equal(0, store.UnsavedChanges);
        }

        using var reopened = SqliteStore.Open(SavePath, log);
        Assert.Equal(3, reopened.GetInt("coins"));
        Assert.Null(reopened.SetAsidePath);
    }

    [Theory]
    [InlineData(true)]
    // the local boards' table can reach a new file before the save table does
    [InlineData(false)]
    public void Open_SaveWithATableBesideItsOwn_KeepsTheFile(bool saveTableFirst)
    {
        if (saveTableFirst)
        {
            using var store = SqliteStore.Open(SavePath, log);
            store.SetInt("coins", 9);
        }

        // Needed when the store has not run first, since SQLite creates a missing file but not its
        // folder.
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        using (var connection = Connect(SavePath))
        {
            Scalar(connection, "CREATE TABLE leaderboard(board TEXT, player TEXT, name TEXT, score INTEGER)");
            Scalar(connection, "INSERT INTO leaderboard VALUES ('best', 'me', 'Me', 12)");
        }

        // With saveTableFirst false the file holds a leaderboard table and no kv. It is kept all
        // the same, unlike a file with only a contacts table, and coins reads as 0.
        using (var reopened = SqliteStore.Open(SavePath, log))
        {
            Assert.Null(reopened.SetAsidePath);
            Assert.Equal(saveTableFirst ? 9 : 0, reopened.GetInt("coins"));
            Assert.Empty(Problems);
        }

        using var check = Connect(SavePath);
        Assert.Equal(12L, Scalar(check, "SELECT score FROM leaderboard"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    public void Open_DamagedFileWhoseSetAsideNameIsTaken_AddsACounter(string takenSuffix)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, RandomBytes(PageSize, seed: 1));
        // The name counts as taken even when just its "-wal" companion exists; otherwise a journal
        // moved there later would collide with the older one.
        var taken = SavePath + ".damaged-20261230-154512" + takenSuffix;
        File.WriteAllText(taken, "an older damaged save");

        // The fixed clock gives the same time stamp as the taken name, which forces the store to
        // append "-2".
        using var store = SqliteStore.Open(SavePath, log, () => new DateTime(2026, 12, 30, 15, 45, 12));

        Assert.Equal(SavePath + ".damaged-20261230-154512-2", store.SetAsidePath);
        Assert.Equal(RandomBytes(PageSize, seed: 1), File.ReadAllBytes(store.SetAsidePath!));
        Assert.Equal("an older damaged save", File.ReadAllText(taken));
    }

    [Theory]
    [InlineData("save path is a folder")]
    [InlineData("save folder is a file")]
    public void Open_FileThatCannotBeOpened_RunsInMemoryAndSavesOnceItCan(string blocker)
    {
        // Both blockers stop the file from being opened: a folder standing at the save's own path,
        // or a plain file standing where its parent folder should be.
        var blockerPath = blocker == "save path is a folder" ? SavePath : Path.GetDirectoryName(SavePath)!;
        if (blockerPath == SavePath)
        {
            Directory.CreateDirectory(blockerPath);
        }
        else
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(blockerPath, "not a folder");
        }

        using (var store = SqliteStore.Open(SavePath, log))
        {
            var error = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains($"{SavePath} could not be opened", error.Message, StringComparison.Ordinal);

            Assert.False(store.IsOpen);
            Assert.NotNull(store.LastFault);
            // This write tries the file again and fails, so the value stays in memory, counts as
            // one unsaved change and adds a warning that names the key.
            store.SetInt("coins", 5);
            Assert.Equal(5, store.GetInt("coins"));
            Assert.Equal(1, store.UnsavedChanges);
            Assert.Equal(LogLevel.Warning, lines[^1].Level);
            Assert.Contains("'coins'", lines[^1].Message, StringComparison.Ordinal);

            if (blockerPath == SavePath)
            {
                Directory.Delete(blockerPath);
            }
            else
            {
                File.Delete(blockerPath);
            }

            // With the blocker gone, this write opens the file and also carries the waiting
            // "coins" along. Problems stays at two, the opening error and the one warning, so the
            // recovery itself is not reported as a problem.
            store.SetString("name", "Ana");
            Assert.Equal(2, Problems.Count());
            Assert.True(store.IsOpen);
            Assert.Equal(0, store.UnsavedChanges);
        }

        using var reopened = SqliteStore.Open(SavePath, log);
        Assert.Equal(5, reopened.GetInt("coins"));
        Assert.Equal("Ana", reopened.GetString("name"));
        Assert.Equal(2, Problems.Count());
    }

    [Fact]
    public void Set_WhileAnotherConnectionLocksTheFile_KeepsChangesAndWritesThemAtTheNextWrite()
    {
        using var store = SqliteStore.Open(SavePath, log);
        store.SetInt("coins", 1);
        store.SetInt("gems", 2);

        using (var locker = Connect(SavePath))
        {
            // Takes the write lock, so the two changes below cannot reach the file. In
            // write-ahead-log mode reading stays possible.
            Scalar(locker, "BEGIN EXCLUSIVE");

            store.SetInt("coins", 5);
            store.DeleteKey("gems");

            Assert.Equal(5, store.GetInt("coins"));
            Assert.False(store.HasKey("gems"));
            Assert.Collection(
                lines,
                l => Assert.Contains("'coins'", l.Message, StringComparison.Ordinal),
                l => Assert.Contains("'gems'", l.Message, StringComparison.Ordinal));
            Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
            // Read through the locking connection itself: the file still has the old 1 and 2 while
            // the store already answers with the new state.
            Assert.Equal([("coins", 1L, (object)1L), ("gems", 1L, 2L)], ReadRows(locker));

            Scalar(locker, "ROLLBACK");
        }

        // The next write after the lock is gone brings the two held-back changes with it: coins
        // becomes 5 and gems disappears, along with the new name.
        store.SetString("name", "Ana");

        Assert.Equal([("coins", 1L, (object)5L), ("name", 2L, "Ana")], ReadRows(SavePath));
        // Still just the two warnings, so the last line, which counts the 2 earlier changes, was
        // logged at Info level.
        Assert.Equal(2, Problems.Count());
        Assert.Contains("2 earlier change(s)", lines[^1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Open_SaveHeldBusyForAMomentAtTheStart_WaitsForItAndReadsIt()
    {
        WriteSave(SavePath, ("CurrentLevel", 20), ("Coin", 5000));
        var holder = HoldExclusively(SavePath);
        // Open blocks the test's own thread while it waits for the lock, so another thread has to
        // let go of it, after two seconds.
        var release = new Thread(() =>
        {
            Thread.Sleep(2000);
            holder.Dispose();
        });
        release.Start();

        using var store = SqliteStore.Open(SavePath, log);
        // Makes sure the holder is fully disposed before the file is used again below.
        release.Join();

        // A wait that ends in time leaves no warning behind, and the values come from the file,
        // not from an empty start.
        Assert.Empty(Problems);
        Assert.Equal((20, 5000), (store.GetInt("CurrentLevel"), store.GetInt("Coin")));
        store.SetInt("Coin", 5100);
        Assert.Equal([("Coin", 1L, (object)5100L), ("CurrentLevel", 1L, 20L)], ReadRows(SavePath));
    }

    [Fact]
    public void Open_SaveHeldBusyPastTheWait_PlaysInMemoryAndNeverWritesOverIt()
    {
        WriteSave(SavePath, ("CurrentLevel", 20), ("Coin", 5000));
        var saved = ReadRows(SavePath);
        var holder = HoldExclusively(SavePath);

        using (var store = SqliteStore.Open(SavePath, log))
        {
            // The lock outlasts the store's wait, so Open gives up, logs one error and starts with
            // nothing from the file; Coin therefore reads 0 below, not 5000.
            var error = Assert.Single(lines);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains($"{SavePath} could not be read (", error.Message, StringComparison.Ordinal);
            Assert.Contains("leaves the file as it is", error.Message, StringComparison.Ordinal);
            Assert.Equal(0, store.GetInt("Coin"));
            store.SetInt("CurrentLevel", 1);

            // The other program lets go: this session's progress still never goes over the file's.
            holder.Dispose();
            // The file could be written now, but this session began without its 5000 coins and
            // level 20, so writing would replace real progress with a start from nothing.
            store.SetInt("Coin", 400);
            store.SetInt("CurrentLevel", 8);

            Assert.Equal(400, store.GetInt("Coin"));
            Assert.Equal(saved, ReadRows(SavePath));
            // Two writes follow the release, yet the message comes once. Three sets touched two
            // keys, so it counts 2 changes, as does the message at disposal.
            var readable = Assert.Single(Problems, m => m.Contains("can be read again", StringComparison.Ordinal));
            Assert.Contains("this session's 2 change(s) stay in memory only", readable, StringComparison.Ordinal);
        }

        Assert.Contains("2 change(s) that never reached", lines[^1].Message, StringComparison.Ordinal);
        Assert.Equal(saved, ReadRows(SavePath));
    }

    [SkippableTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void Open_SaveOnADiskThatTakesNoWrites_PlaysOnFromItsProgressAndSavesOnceItCan(string disk)
    {
        using var small = SmallDisk.TryMount(400);
        Skip.If(small is null, "mounting a small file system needs root");
        var path = small.File("save.db");
        // The save has to be in place before the disk is filled or made read-only, since
        // afterwards it could not be written.
        WriteSave(path, ("CurrentLevel", 20), ("Coin", 5000));
        if (disk == "full")
        {
            small.Fill();
        }
        else
        {
            small.SetReadOnly(true);
        }

        using (var store = SqliteStore.Open(path, log))
        {
            // Unlike a save that could not be read, this one was loaded, so the session builds on
            // its values and may write to it later.
            Assert.Equal((20, 5000), (store.GetInt("CurrentLevel"), store.GetInt("Coin")));
            var error = Assert.Single(lines);
            Assert.Contains($"{path} can be read but not written (", error.Message, StringComparison.Ordinal);

            store.SetInt("Coin", 5100);
            Assert.Equal(1, store.UnsavedChanges);

            if (disk == "full")
            {
                small.Free();
            }
            else
            {
                small.SetReadOnly(false);
            }

            // Once the disk takes writes again, this set also saves the Coin value that waited,
            // which brings the unsaved count from 1 back to 0.
            store.SetInt("CurrentLevel", 21);
            Assert.Equal(0, store.UnsavedChanges);
        }

        Assert.Equal([("Coin", 1L, (object)5100L), ("CurrentLevel", 1L, 21L)], ReadRows(path));
    }

    [Fact]
    public void Set_WhenASaveTurnsUpThatThisSessionNeverRead_LeavesItAsItIs()
    {
        // No save at the start (its folder's name is taken by a file), so the session plays in memory ...
        Directory.CreateDirectory(folder);
        var profile = Path.GetDirectoryName(SavePath)!;
        File.WriteAllText(profile, "not a folder");
        using var store = SqliteStore.Open(SavePath, log);
        store.SetInt("Coin", 1);

        // ... and meanwhile a save is put in place, by a restore from a backup, say.
        File.Delete(profile);
        // WriteSave uses a store and log of its own, so nothing it reports mixes with the messages
        // of the store under test.
        WriteSave(SavePath, ("CurrentLevel", 20), ("Coin", 5000));
        var saved = ReadRows(SavePath);
        // The path can be opened now, but the save there holds values this session never loaded,
        // so the store keeps its changes in memory. Had no save turned up, the waiting changes
        // would have been written, as in the test with the blocked path.
        store.SetInt("Coin", 2);
        store.SetInt("CurrentLevel", 2);

        Assert.Equal(saved, ReadRows(SavePath));
        Assert.Single(Problems, m => m.Contains("can be read again", StringComparison.Ordinal));
        Assert.Equal(2, store.GetInt("Coin"));
    }

    public enum Reading
    {
        NoFile,
        SaveHeldOpenByTheGame,
        DamagedSave,
        AnotherProgramsDatabase,
    }

    [Theory]
    [InlineData(Reading.NoFile)]
    [InlineData(Reading.SaveHeldOpenByTheGame)]
    [InlineData(Reading.DamagedSave)]
    [InlineData(Reading.AnotherProgramsDatabase)]
    public void ReadWithoutChanging_ReadsWhatThereIsAndChangesNothing(Reading reading)
    {
        SqliteStore? game = null;
        switch (reading)
        {
            case Reading.SaveHeldOpenByTheGame:
                // Kept open during the read, so its newest rows may still be in the journal beside
                // the file and must be found there. The separate log keeps its messages out of
                // lines.
                game = SqliteStore.Open(SavePath, new EngineLog());
                game.SetInt("Coin", 5000);
                game.SetString("name", "Ana");
                break;
            case Reading.DamagedSave:
                WriteDamagedPages(walMode: true);
                break;
            case Reading.AnotherProgramsDatabase:
                Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
                using (var other = Connect(SavePath))
                {
                    Scalar(other, "CREATE TABLE contacts(id INTEGER PRIMARY KEY, name TEXT)");
                }

                break;
        }

        // Taken before the read and compared for the damaged and the foreign file, where names and
        // bytes must both be the same afterwards. There is no folder to list in the NoFile case.
        var before = Directory.Exists(folder) ? Listing() : null;
        var values = SqliteStore.ReadWithoutChanging(SavePath, log, out var problem, out var damaged);
        game?.Dispose();

        switch (reading)
        {
            case Reading.NoFile:
                // A missing file gives an empty list, whereas null means that a file is there but
                // cannot be used as a save.
                Assert.Empty(values!);
                Assert.False(Directory.Exists(folder), "a folder was made");
                break;
            case Reading.SaveHeldOpenByTheGame:
                Assert.Null(problem);
                Assert.Equal([KeyValuePair.Create("Coin", (object)5000), KeyValuePair.Create("name", (object)"Ana")], values);
                break;
            default:
                Assert.Null(values);
                // The flag is also true for another program's sound database; the wording of
                // problem is what tells the two apart.
                Assert.True(damaged);
                Assert.StartsWith(reading == Reading.DamagedSave ? "is damaged (" : "is not a save of this game (", problem, StringComparison.Ordinal);
                Assert.Equal(before, Listing());
                break;
        }

        // What is wrong comes back through the out parameters, and nothing above Info level is
        // logged.
        Assert.Empty(Problems);
    }

    [Fact]
    public void Set_WhenTheFileIsDamagedDuringPlay_SetsItAsideAndSavesTheWholeMemoryCopyAfresh()
    {
        using var store = SqliteStore.Open(SavePath, log);
        for (var i = 0; i < 100; i++)
        {
            store.SetString($"track{i}", new string('x', 200));
        }

        // Another connection moves everything into the main file, which also makes the store drop its cached pages.
        using (var other = Connect(SavePath))
        {
            // Empties the journal as well; good copies of the pages left in it could hide the
            // damage done to the main file.
            Scalar(other, "PRAGMA wal_checkpoint(TRUNCATE)");
        }

        using (var file = new FileStream(SavePath, FileMode.Open, FileAccess.Write))
        {
            file.Position = PageSize;
            file.Write(RandomBytes((int)file.Length - PageSize, seed: 3));
        }

        // Writing this key runs into the ruined pages. The store then moves the file away and
        // writes its whole memory copy to a fresh one: 100 tracks plus coins make the 101 rows
        // below.
        store.SetInt("coins", 7);

        Assert.NotNull(store.SetAsidePath);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("set aside", StringComparison.Ordinal));
        var rows = ReadRows(SavePath);
        Assert.Equal(101, rows.Count);
        Assert.Contains(("coins", 1L, (object)7L), rows);
    }

    [Fact]
    public void Set_AfterDispose_KeepsTheValueInMemoryAndWarns()
    {
        var store = SqliteStore.Open(SavePath, log);
        store.Dispose();

        // A disposed store does not throw: the value can still be read back, and the one warning
        // tells that it was not saved.
        store.SetInt("coins", 4);

        Assert.Equal(4, store.GetInt("coins"));
        Assert.Equal(LogLevel.Warning, Assert.Single(lines).Level);
    }

    /// <summary>Every file under the test's folder with its bytes, to show that nothing was changed.</summary>
    private List<(string Name, string Bytes)> Listing() => Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f))))
        .ToList();

    private static void WriteSave(string path, params (string Key, int Value)[] values)
    {
        // Disposed before the method returns, so callers start from a closed file that holds the
        // values.
        using var store = SqliteStore.Open(path, new EngineLog());
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }
    }

    /// <summary>Another program's connection that keeps every other one off the file (even readers) until disposed.</summary>
    private static SqliteConnection HoldExclusively(string path)
    {
        var holder = Connect(path);
        // In write-ahead-log mode BEGIN EXCLUSIVE alone would still let others read. Exclusive
        // locking mode, set before the transaction starts, shuts readers out too.
        Scalar(holder, "PRAGMA locking_mode=EXCLUSIVE");
        Scalar(holder, "BEGIN EXCLUSIVE");
        Scalar(holder, "SELECT count(*) FROM kv");
        return holder;
    }

    private Dictionary<string, byte[]> WriteRandomFiles()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        var files = new Dictionary<string, byte[]> { [""] = RandomBytes(3 * PageSize, seed: 1), ["-wal"] = RandomBytes(1000, seed: 2) };
        foreach (var (suffix, bytes) in files)
        {
            File.WriteAllBytes(SavePath + suffix, bytes);
        }

        return files;
    }

    /// <summary>A save with many rows whose pages after the first (the one holding the header and the table list) are garbage.</summary>
    private Dictionary<string, byte[]> WriteDamagedPages(bool walMode)
    {
        if (walMode)
        {
            // Disposing the store, as the last connection, moves the journal's content into the
            // main file and removes the journal.
            using var store = SqliteStore.Open(SavePath, new EngineLog());
            for (var i = 0; i < 100; i++)
            {
                store.SetString($"track{i}", new string('x', 200));
            }
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
            using var connection = Connect(SavePath);
            // Built by hand because the store would switch the file to write-ahead logging. The
            // statement below adds rows 0 to 99, each a text (type 2) of 200 times x.
            Scalar(connection, "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            Scalar(connection, "WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < 99) " +
                "INSERT INTO kv SELECT 'track' || i, 2, printf('%.200c', 'x') FROM n");
            Assert.Equal("delete", Scalar(connection, "PRAGMA journal_mode"));
        }

        // A journal left over could supply good pages in place of the ones about to be ruined.
        Assert.False(File.Exists(SavePath + "-wal"));
        var bytes = File.ReadAllBytes(SavePath);
        Assert.True(bytes.Length > 2 * PageSize);
        // Overwrites from byte 4096 to the end; the check above makes sure that more than one page
        // is hit.
        RandomBytes(bytes.Length - PageSize, seed: 4).CopyTo(bytes, PageSize);
        File.WriteAllBytes(SavePath, bytes);
        return new() { [""] = bytes };
    }

    /// <summary>
    /// The seed makes the bytes repeatable, so a test can produce them again for comparison instead
    /// of keeping them.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, Dispose really closes the file and gives up its locks, which the tests
        // with a holder or locker rely on.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ConnectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is none, so it also serves for
    /// statements that return nothing.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static List<(string Key, long Type, object Value)> ReadRows(string path)
    {
        using var connection = Connect(path);
        return ReadRows(connection);
    }

    /// <summary>
    /// Takes an open connection so that the rows can be read through the very one that holds a
    /// lock. Sorting by key makes the result independent of the order of writing.
    /// </summary>
    private static List<(string Key, long Type, object Value)> ReadRows(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM kv ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, object)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetValue(2)));
        }

        return rows;
    }
}
