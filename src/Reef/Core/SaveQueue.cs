using System.Text;

namespace Reef;

/// <summary>
/// Replaces files off the game's thread, so that a slow disk never holds up a frame. Each replacement is atomic and
/// durable: the bytes go to a new "NAME.RANDOM.tmp" beside the file, are flushed to the disk, and that file is renamed over the
/// old one, so a crash of the game or of the machine at any moment leaves the old file or the new one, never a torn
/// one. Replacements of one file that queue up while the disk is busy collapse into the latest. A replacement that
/// fails is logged ("Could not save PATH: why") and the game goes on; the next one tries again.
/// </summary>
public static class SaveQueue
{
    sealed class Job
    {
        public string Path = "";
        public byte[] Bytes = new byte[4096];
        public int Count;
    }

    // How long the end of the process waits for the disk before it gives up on what is still queued.
    static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    static readonly object Gate = new();
    static readonly List<Job> Queued = new();    // at most one per path, oldest first
    static readonly Stack<Job> Spare = new();    // written jobs, kept with their buffers for the next saves
    static int _writing;                         // taken by the writer and not yet on the disk
    static Thread? _writer;

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Queues the replacement of the file at this path with this text (UTF-8, no byte-order mark); returns at once.</summary>
    public static void Replace(string path, string text)
    {
        lock (Gate)
        {
            if (Held.Count > 0 && Held.Contains(Path.GetFullPath(path))) return;
            Job? job = null;
            for (int i = 0; i < Queued.Count; i++)
                if (Queued[i].Path == path) { job = Queued[i]; break; }
            if (job == null)
            {
                job = Spare.Count > 0 ? Spare.Pop() : new Job();
                job.Path = path;
                Queued.Add(job);
            }
            int most = Utf8NoBom.GetMaxByteCount(text.Length);
            if (job.Bytes.Length < most) job.Bytes = new byte[Math.Max(most, job.Bytes.Length * 2)];
            job.Count = Utf8NoBom.GetBytes(text, job.Bytes);
            StartWriter();
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until everything queued so far is on the disk or has failed and been logged.</summary>
    public static void Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>As <see cref="Flush()"/>, giving up after the timeout; false when something is still queued.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        long deadline = timeout == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (Gate)
        {
            while (Queued.Count > 0 || _writing > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(Gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    static void StartWriter()
    {
        if (_writer != null) return;
        _writer = new Thread(Run) { IsBackground = true, Name = "save writer" };
        _writer.Start();
        // A process that ends without its host's quit (an unhandled signal, Main returning) still writes what is queued.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(ExitWait);
    }

    static void Run()
    {
        while (true)
        {
            Job job;
            lock (Gate)
            {
                while (Queued.Count == 0) Monitor.Wait(Gate);
                job = Queued[0];
                Queued.RemoveAt(0);
                _writing++;
            }
            try { Write(job.Path, job.Bytes.AsSpan(0, job.Count)); }
            catch (Exception) { /* the log itself failed; the writer must live on */ }
            lock (Gate)
            {
                _writing--;
                Spare.Push(job);
                Monitor.PulseAll(Gate);
            }
        }
    }

    static void Write(string target, ReadOnlySpan<byte> bytes)
    {
        if (_stopped) return;
        string? temp = null;
        bool made = false;
        try
        {
            if (Guard?.Invoke() is { } refused)
            {
                if (!refused.ForGood) throw new IOException(refused.Why);
                // Another copy owns the folder now: writing would undo its saves.
                _stopped = true;
                Log.Warning($"Saves stopped: {refused.Why}");
                return;
            }
            // A record that is a link is replaced where it points, so the link stays a link and its target is updated.
            string file = File.Exists(target) && new FileInfo(target).LinkTarget != null
                ? new FileInfo(target).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? target
                : target;
            // The folder may have been removed while the game runs; the save puts it back.
            string? folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            UnixFileMode? mode = !OperatingSystem.IsWindows() && File.Exists(file) ? File.GetUnixFileMode(file) : null;
            // A name of its own, created only if it does not exist yet: no other process (a second copy of the game, an
            // older one still shutting down) can write into or truncate the bytes about to be renamed into place.
            temp = TemporaryName(file);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                made = true;
                if (mode is { } keep && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, keep);
                stream.Write(bytes);
                // FileStream's own flush to the disk says nothing when the disk refuses: a file that may not be on
                // the disk must never replace one that is.
                if (!NativeFiles.FlushFile(stream, out string why)) throw new IOException("it could not be flushed to the disk (" + why + ")");
            }
            File.Move(temp, file, overwrite: true);
            made = false;
            Succeeded(target);
            // The rename lives in the folder: until the folder is on the disk too, a power cut can bring back the old name.
            if (!string.IsNullOrEmpty(folder) && !NativeFiles.FlushFolder(folder))
                Log.Warning($"Saved {target}, but its folder could not be flushed to the disk");
        }
        catch (Exception e)
        {
            // A read-only folder or a full disk must not stop the game: the record stays in memory.
            Failed(target, e.Message);
            try { if (made && temp != null) File.Delete(temp); }
            catch (Exception) { /* the folder refused the write; it will refuse this too */ }
        }
    }

    // Failures in a row, on the writer's thread. A full disk fails every save, thousands a second: the first
    // failure is logged, then the count at 10, 100, 1000 and so on, and the count when a save lands again or the
    // game ends.
    static int _failedInARow;
    static string _lastFailure = "";
    static volatile bool _lastFailed;

    /// <summary>True when the latest save that was tried failed.</summary>
    public static bool LastSaveFailed => _lastFailed;

    /// <summary>How many saves in a row have failed (0 after one that landed).</summary>
    public static int FailedInARow => Volatile.Read(ref _failedInARow);

    static void Failed(string target, string why)
    {
        _lastFailure = $"{target}: {why}";
        int failed = Interlocked.Increment(ref _failedInARow);
        if (failed == 1) Log.Error($"Could not save {target}: {why}");
        else if (IsPowerOfTen(failed)) Log.Error($"{failed} saves in a row have failed (the last: {target}: {why})");
        _lastFailed = true;
    }

    static void Succeeded(string target)
    {
        ReportFailures($"Saved {target} again");
        _lastFailed = false;
    }

    static bool IsPowerOfTen(int n)
    {
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }

    static void ReportFailures(string then)
    {
        int more = Interlocked.Exchange(ref _failedInARow, 0) - 1;
        if (more > 0) Log.Error($"{more + 1} saves in a row failed (the last: {_lastFailure}); {then}");
    }

    static bool _stopped;

    /// <summary>
    /// Asked before each save: null when the game may write, else why not; refused for good, no save is written
    /// again by this process (see <see cref="FolderLock.Check"/>), else this save fails and the next one asks again.
    /// </summary>
    public static Func<(string Why, bool ForGood)?>? Guard { get; set; }

    static readonly HashSet<string> Held = new();

    /// <summary>Saves of this path are dropped from now on: the file there must stay as it is.</summary>
    public static void Hold(string path)
    {
        lock (Gate) Held.Add(Path.GetFullPath(path));
    }

    /// <summary>
    /// For the end of the game: waits at most this long for what is queued; what is still queued then is dropped
    /// and named in the log, and failures not yet counted in the log are. False when something was dropped.
    /// </summary>
    public static bool FlushBeforeExit(TimeSpan limit)
    {
        bool done = Flush(limit);
        if (!done)
        {
            var dropped = new List<string>();
            lock (Gate)
            {
                foreach (var job in Queued) dropped.Add(job.Path);
                foreach (var job in Queued) Spare.Push(job);
                Queued.Clear();
                if (_writing > 0) dropped.Add("(one save still being written)");
            }
            Log.Error($"The disk did not take the last saves within {limit.TotalSeconds:0.#} s; not saved: {string.Join(", ", dropped)}");
        }
        lock (Gate) if (Queued.Count == 0 && _writing == 0) ReportFailures("the game ends");
        return done;
    }

    const string TemporarySuffix = ".tmp";

    // Random.Shared is seeded by the runtime without OpenSSL (which the cryptographic generator needs, and which a
    // machine may lack); the name only has to differ from another writer's, and CreateNew refuses one that does not.
    static string TemporaryName(string target) =>
        target + "." + Random.Shared.NextInt64().ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + TemporarySuffix;

    static bool IsLeftover(string name)
    {
        int hex = name.Length - TemporarySuffix.Length - 16;
        if (hex < 2 || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal) || name[hex - 1] != '.') return false;
        for (int i = hex; i < hex + 16; i++)
            if (!char.IsAsciiHexDigitLower(name[i]) && !char.IsAsciiDigit(name[i])) return false;
        return true;
    }

    /// <summary>
    /// Removes the temporary files ("NAME.<16 hex>.tmp") that a killed process left in this folder. Only the process that owns the folder
    /// (see <see cref="FolderLock"/>) may call this: another one's temporary file could be a save on its way.
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        if (!Directory.Exists(folder)) return 0;
        try
        {
            foreach (var file in Directory.GetFiles(folder, "*" + TemporarySuffix))
            {
                // Only the game's own "NAME.<16 hex>.tmp": a player's notes.tmp is not ours to remove.
                if (!IsLeftover(Path.GetFileName(file)) || !NativeFiles.IsRegularFile(file)) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tried again at the next start */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
