namespace Zelquin;

using Zelquin.Services.Desktop;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: two games writing one save would each overwrite the
/// other's progress. The lock is a file in the folder opened for this process alone; the system lets go of it when
/// the process ends, however it ends (a crash or a kill included), so a stale lock never keeps the player out.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zelquin.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; throws <see cref="CommandFailedException"/> when another running
    /// copy holds it, or when the lock file cannot be made for a reason other than a folder that takes no writes (it
    /// is a folder, say): the game does not run unguarded. A folder that cannot be written (a read-only disk, a full
    /// one, one that cannot be made) is no reason to refuse the game, which plays on with its save kept in memory:
    /// a lock file already there is then locked as it is, else the lock is skipped (no copy can write there either),
    /// and <paramref name="problem"/> tells what is wrong.
    /// </summary>
    public static DataFolderLock Acquire(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder, no save in it: nothing a second copy could overwrite.
            problem = $"The data folder {folder} cannot be locked against a second copy of the game ({e.Message}).";
            return new DataFolderLock(null);
        }

        try
        {
            // Opened unshared, the file is held for as long as it is open: on Linux and macOS by an advisory lock (flock),
            // on Windows by its sharing mode (a second open fails with a sharing violation).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldByAnother(e.HResult, Desktop.Current))
        {
            throw InUse(folder);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // The lock file's own rights forbid writing it (the folder's are the save's business, which says so).
            return LockAsItIs(folder, path, orRefuse: true);
        }
        catch (Exception e) when (!Directory.Exists(path) &&
            (e is UnauthorizedAccessException || e is IOException io && CannotBeWritten(io.HResult, Desktop.Current)))
        {
            problem = $"The data folder {folder} cannot be written ({e.Message}); the game plays on with the progress " +
                "read from its save, keeping this session's changes in memory.";
            return File.Exists(path) ? LockAsItIs(folder, path, orRefuse: false) : new DataFolderLock(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CannotBeMade(path, Directory.Exists(path) ? "it is a folder" : e.Message);
        }
    }

    /// <summary>
    /// A lock file that cannot be written still takes the lock when opened for reading; one that cannot even be read
    /// leaves the game unguarded, which only a folder that no copy can write allows (<paramref name="orRefuse"/> false).
    /// </summary>
    private static DataFolderLock LockAsItIs(string folder, string path, bool orRefuse)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (HeldByAnother(e.HResult, Desktop.Current))
        {
            throw InUse(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return orRefuse ? throw CannotBeMade(path, e.Message) : new DataFolderLock(null);
        }
    }

    private static CommandFailedException CannotBeMade(string path, string why) => new(
        $"the lock file {path} cannot be made ({why}); without it a second copy of the game could overwrite " +
        $"this one's progress, so the game does not start. Remove or rename {path}, or give another --data-dir.");

    private static CommandFailedException InUse(string folder) => new(
        $"the data folder {folder} is in use by another zelquin that is still running; close that one first, " +
        "or give this one another --data-dir.");

    // How each system says why the lock file could not be opened, as .NET gives it in an IOException's HResult: the
    // error number (errno) on Linux and macOS, the Win32 error as an HRESULT (0x8007xxxx) on Windows.
    internal static bool HeldByAnother(int hresult, DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => hresult is unchecked((int)0x80070020) or unchecked((int)0x80070021), // a sharing or lock violation
        DesktopSystem.MacOS => hresult == 35, // EWOULDBLOCK
        _ => hresult == 11, // EAGAIN
    };

    internal static bool CannotBeWritten(int hresult, DesktopSystem system) => system switch
    {
        // The disk is full, or write-protected.
        DesktopSystem.Windows => hresult is unchecked((int)0x80070070) or unchecked((int)0x80070027) or unchecked((int)0x80070013),
        _ => hresult is 28 or 30, // ENOSPC, EROFS: the same numbers on Linux and macOS
    };

    public void Dispose() => file?.Dispose();
}
