namespace Reef;

/// <summary>The game's diagnostic log: standard error, and a file when one is set.</summary>
public static class Log
{
    static TextWriter? _file;
    static readonly object Gate = new();

    /// <summary>Every line also goes here; tests use it to read what the game logged.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool ToStandardError { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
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
            if (ToStandardError) Console.Error.WriteLine(prefix + line);
            _file?.WriteLine(prefix + line);
            // Inside the lock: the save writer logs from its own thread, and listeners need not lock.
            Written?.Invoke(level, line);
        }
    }
}

public enum LogLevel { Info, Warning, Error }
