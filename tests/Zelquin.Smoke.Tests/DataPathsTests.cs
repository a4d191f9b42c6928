/*
 * Checks where the game keeps its files and how it locks their folder. DataPaths.Resolve is handed
 * the system, a lookup for variables and the home folder, so the places of all three systems can
 * be checked on any one of them. The lock tests use real temporary folders, as the refusal has to
 * come from an actual second attempt.
 */
namespace Zelquin.Smoke.Tests;

using Zelquin.Services.Desktop;

/// <summary>Each system's own places for the game's files, worked out here for all three.</summary>
public sealed class DataPathsTests
{
    /// <summary>
    /// The second Linux row holds two rules: the slash at the end of /data/ is not doubled, and a
    /// relative XDG path is passed over for the default under the home folder. On Windows the save
    /// and the logs follow LOCALAPPDATA, and the settings follow APPDATA.
    /// </summary>
    public static TheoryData<DesktopSystem, string, string?[], string, string, string> Places => new()
    {
        // system, home, environment (name=value), save folder, settings folder, log folder
        {
            DesktopSystem.Linux, "/home/ann", [],
            "/home/ann/.local/share/zelquin", "/home/ann/.config/zelquin", "/home/ann/.local/state/zelquin"
        },
        {
            DesktopSystem.Linux, "/home/ann", ["XDG_DATA_HOME=/data/", "XDG_CONFIG_HOME=/cfg", "XDG_STATE_HOME=relative/state"],
            "/data/zelquin", "/cfg/zelquin", "/home/ann/.local/state/zelquin"
        },
        {
            DesktopSystem.Windows, @"C:\Users\Ann", [@"LOCALAPPDATA=D:\Local", @"APPDATA=C:\Users\Ann\AppData\Roaming"],
            @"D:\Local\Zelquin", @"C:\Users\Ann\AppData\Roaming\Zelquin", @"D:\Local\Zelquin\Logs"
        },
        {
            // Without the variables (or with a relative one): the usual folders under the profile.
            DesktopSystem.Windows, @"C:\Users\Ann", [@"APPDATA=Roaming"],
            @"C:\Users\Ann\AppData\Local\Zelquin", @"C:\Users\Ann\AppData\Roaming\Zelquin", @"C:\Users\Ann\AppData\Local\Zelquin\Logs"
        },
        {
            // The XDG variables mean nothing on a Mac.
            DesktopSystem.MacOS, "/Users/ann", ["XDG_DATA_HOME=/data"],
            "/Users/ann/Library/Application Support/Zelquin", "/Users/ann/Library/Application Support/Zelquin", "/Users/ann/Library/Logs/Zelquin"
        },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Resolve_EachSystem_UsesItsOwnPlaces(DesktopSystem system, string home, string?[] environment, string data, string settings, string log)
    {
        // Splits at the first equals sign alone, so a value may hold more of them. A name given
        // twice in one row would throw.
        var variables = environment.Select(e => e!.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // The null means that no data folder was asked for. A variable missing from the row is
        // looked up as null, like one that is not set.
        var paths = DataPaths.Resolve(null, system, name => variables.GetValueOrDefault(name), home);

        Assert.Equal((data, settings, log), (paths.DataDir, paths.ConfigDir, paths.StateDir));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux)]
    [InlineData(DesktopSystem.Windows)]
    [InlineData(DesktopSystem.MacOS)]
    public void Resolve_DataDirGiven_KeepsEverythingInIt(DesktopSystem system)
    {
        using var dir = new TempDataDir();
        // The lookup answers /elsewhere to any name, so if a variable still had a say when a
        // folder is given, it would show in the paths.
        var paths = DataPaths.Resolve(dir.Path, system, _ => "/elsewhere", "/home/ann");

        Assert.Equal([dir.Path, dir.Path, dir.Path], new[] { paths.DataDir, paths.ConfigDir, paths.StateDir });
        Assert.Equal(Path.Combine(dir.Path, "save.db"), paths.SaveDatabase);
    }

    [Fact]
    public void Lock_HeldFolder_RefusesASecondCopyUntilLetGo()
    {
        using var dir = new TempDataDir();
        // The lock lasts as long as this block; leaving it disposes the holder, which is what lets
        // the next copy in.
        using (var first = DataFolderLock.Acquire(dir.Path, out var problem))
        {
            Assert.Null(problem);
            // A folder in use is refused by an exception and not through the out value, so the
            // caller cannot run on by overlooking it.
            var refused = Assert.Throws<CommandFailedException>(() => DataFolderLock.Acquire(dir.Path, out _));
            Assert.Contains("in use by another zelquin", refused.Message, StringComparison.Ordinal);
        }

        // Succeeds just because the first lock was let go above; a null problem says that the
        // folder is really locked again.
        using var again = DataFolderLock.Acquire(dir.Path, out var later);
        Assert.Null(later);
    }

    [Fact]
    public void Lock_FolderThatCannotBeMade_LetsTheGameRunAndSaysWhy()
    {
        using var dir = new TempDataDir();
        // A file stands where a parent folder is needed, so the data folder cannot be made below
        // it on any system.
        File.WriteAllText(dir.File("plain-file"), "");

        // Unlike a folder in use, this does not throw. The call returns and the reason comes back
        // in problem, for the caller to pass on.
        using var skipped = DataFolderLock.Acquire(Path.Combine(dir.File("plain-file"), "data"), out var problem);
        Assert.Contains("cannot be locked against a second copy", problem, StringComparison.Ordinal);
    }
}
