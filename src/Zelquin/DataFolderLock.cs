namespace Zelquin;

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
    /// copy holds it. A folder that cannot hold a lock file at all (it cannot be created, say) is no reason to refuse
    /// the game, whose save will not open there either and says so: the lock is then skipped and
    /// <paramref name="problem"/> tells why.
    /// </summary>
    public static DataFolderLock Acquire(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Opened unshared, the file is held for as long as it is open: on Linux and macOS by an advisory lock (flock),
            // on Windows by its sharing mode (a second open fails with a sharing violation).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && File.Exists(path))
        {
            throw new CommandFailedException(
                $"the data folder {folder} is in use by another zelquin that is still running; close that one first, " +
                "or give this one another --data-dir.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {folder} cannot be locked against a second copy of the game ({e.Message}).";
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => file?.Dispose();
}
