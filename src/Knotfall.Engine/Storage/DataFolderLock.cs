namespace Knotfall.Engine.Storage;

/// <summary>
/// One copy of the game per data folder. Each copy writes its whole store, so two copies on one
/// folder would undo each other's progress (the last writer wins). The lock is the file
/// knotfall.lock in the folder, held open exclusively for the life of the process: an advisory
/// lock (flock on Linux and macOS, a sharing mode on Windows) that the system lets go of on any
/// exit, a crash and a SIGKILL included, so a new copy can start at once after one dies. Nothing
/// is written into the file.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "knotfall.lock";

    private readonly FileStream _handle;

    private DataFolderLock(FileStream handle, string folder)
    {
        _handle = handle;
        Folder = folder;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>What taking the lock found.</summary>
    public enum Outcome
    {
        /// <summary>This process holds the folder now.</summary>
        Taken,
        /// <summary>Another process (or another session of this one) holds it.</summary>
        HeldElsewhere,
        /// <summary>The lock file cannot be made (a read-only folder): no copy can hold the folder, so none is kept out.</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the folder's lock without waiting. <paramref name="taken"/> is the lock to keep (and
    /// dispose on shutdown) when the outcome is <see cref="Outcome.Taken"/>; <paramref name="reason"/>
    /// says why it could not be made when <see cref="Outcome.Unavailable"/>.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string reason)
    {
        taken = null;
        reason = "";
        var path = Path.Combine(folder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            // A link planted here is not followed: it goes, and the lock file is made in its place.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            taken = new DataFolderLock(handle, folder);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = FileErrors.Describe(e);
            return Outcome.Unavailable;
        }
    }

    /// <summary>The line a second copy says before it stops.</summary>
    public static string AlreadyRunning(string folder) => $"Knotfall is already running with the saved game in '{folder}': close that copy first, or give this one another --data-dir.";

    // The lock is taken by another open file: EWOULDBLOCK from flock (11 on Linux, 35 on macOS), a sharing violation on Windows.
    private static bool IsHeld(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult == unchecked((int)0x80070020) || e.HResult == unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    public void Dispose() => _handle.Dispose();
}
