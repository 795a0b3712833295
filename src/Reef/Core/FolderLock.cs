namespace Reef;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held while the game runs and
/// let go by the system when the process ends, however it ends (a kill leaves no stale lock behind).
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "game.lock";

    readonly string _path = "";
    readonly object _gate = new(); // the save writer checks while the main thread may let go
    FileStream? _stream;
    (ulong Device, ulong Inode)? _held;

    FolderLock(string path, FileStream? stream)
    {
        _path = path;
        _stream = stream;
        if (stream != null) _held = NativeFiles.Identity(stream.SafeFileHandle);
    }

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
            return new FolderLock(path, Open(path));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return new FolderLock(path, null);
        }
    }

    static FileStream Open(string path) => new(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None, bufferSize: 1);

    /// <summary>
    /// Before a save: is the lock file still the one held? Deleting the data folder or the lock file under a
    /// running game would let a second copy take the folder. When it is gone or replaced it is taken again; null
    /// then, or when it was never gone. Otherwise why this copy must not save: for good when another copy holds
    /// the lock now, for this save when it could not be made (the folder is not there to write in either).
    /// </summary>
    public (string Why, bool ForGood)? Check()
    {
        lock (_gate)
        {
            if (_stream == null || _held == null || NativeFiles.Identity(_path) == _held) return null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                var stream = Open(_path);
                _stream.Dispose();
                _stream = stream;
                _held = NativeFiles.Identity(stream.SafeFileHandle);
                Log.Warning($"{_path} was removed or replaced while the game ran; it is held again");
                return null;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                // The folder put back between the look and the open brings back the very file this copy still holds:
                // the lock it met is its own.
                if (NativeFiles.Identity(_path) == _held) return null;
                return ($"{_path} was removed or replaced while the game ran and another copy of the game holds it now; this one no longer saves, so as not to undo that copy's saves", true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return ($"{_path} was removed or replaced while the game ran and could not be taken again ({e.Message})", false);
            }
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

    public void Dispose()
    {
        lock (_gate) _stream?.Dispose();
    }
}
