namespace Reef;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held while the game runs and
/// let go by the system when the process ends, however it ends (a kill leaves no stale lock behind).
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "game.lock";

    readonly FileStream? _stream;

    FolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder (creating it when missing). Null when another process holds it. When the lock cannot be made
    /// at all (a read-only folder), the game may still run: the lock is returned empty and <paramref name="problem"/>
    /// says why, for the log.
    /// </summary>
    public static FolderLock? Take(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an advisory flock on Linux and macOS, a share mode on Windows: both exclusive.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None, bufferSize: 1);
            return new FolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return new FolderLock(null);
        }
    }

    // .NET reports a lock held elsewhere with the system's own code: EWOULDBLOCK on Unix, a sharing or lock
    // violation on Windows; anything else is the folder's fault (no rights, no room).
    static bool IsHeldElsewhere(IOException e) => e.GetType() == typeof(IOException) && e.HResult switch
    {
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => OperatingSystem.IsWindows(),
        11 => OperatingSystem.IsLinux(),
        35 => OperatingSystem.IsMacOS(),
        _ => false,
    };

    public bool Held => _stream != null;

    public void Dispose() => _stream?.Dispose();
}
