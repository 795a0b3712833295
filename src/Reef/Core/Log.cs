namespace Reef;

/// <summary>
/// The game's diagnostic log: standard error, and a file when one is set. Logging never ends the game: a line that a
/// destination refuses (the terminal went away, a full disk) is dropped for that destination and counted.
/// </summary>
public static class Log
{
    static TextWriter? _file;
    static readonly object Gate = new();
    static long _dropped;

    /// <summary>Every line also goes here; tests use it to read what the game logged.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool ToStandardError { get; set; } = true;

    /// <summary>Lines (or messages) that a destination refused since the process started.</summary>
    public static long DroppedWrites => Interlocked.Read(ref _dropped);

    /// <summary>
    /// Opens the log file, emptied. It is opened without truncating first, and emptied only when
    /// <paramref name="mayEmpty"/> (when given) accepts the file opened (a link to the record must not be emptied);
    /// false when it refused, and nothing was changed.
    /// </summary>
    public static bool OpenFile(string path, Func<Microsoft.Win32.SafeHandles.SafeFileHandle, bool>? mayEmpty = null)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Unbuffered below the writer: a refused write must not stay queued and fail again with every later line.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (mayEmpty != null && !mayEmpty(stream.SafeFileHandle))
            {
                stream.Dispose();
                return false;
            }
            // A device (/dev/full, a terminal) has nothing to empty and refuses the call.
            try { stream.SetLength(0); }
            catch (IOException) when (!NativeFiles.IsRegularFile(path)) { }
            // One line end on every system, so that a log reads and compares the same wherever it was written.
            _file = new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" };
            return true;
        }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            if (ToStandardError)
            {
                try { Console.Error.WriteLine(prefix + line); }
                catch (Exception) { Interlocked.Increment(ref _dropped); }
            }
            if (_file != null)
            {
                try { _file.WriteLine(prefix + line); }
                catch (Exception) { Interlocked.Increment(ref _dropped); }
            }
            // Inside the lock: the save writer logs from its own thread, and listeners need not lock.
            Written?.Invoke(level, line);
        }
    }

    /// <summary>
    /// Text for the person at the terminal (usage, a script that failed) that is not a log line. Like a log line it
    /// is dropped and counted when standard error refuses it.
    /// </summary>
    public static void ToTerminal(string text)
    {
        try { Console.Error.Write(text); }
        catch (Exception) { Interlocked.Increment(ref _dropped); }
    }
}

public enum LogLevel { Info, Warning, Error }
