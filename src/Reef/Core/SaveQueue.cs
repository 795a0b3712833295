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
        // A name of its own, created only if it does not exist yet: no other process (a second copy of the game, an
        // older one still shutting down) can write into or truncate the bytes about to be renamed into place.
        string temp = TemporaryName(target);
        bool made = false;
        try
        {
            // The folder may have been removed while the game runs; the save puts it back.
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                made = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            made = false;
            // The rename lives in the folder: until the folder is on the disk too, a power cut can bring back the old name.
            if (!string.IsNullOrEmpty(folder) && !NativeFiles.FlushFolder(folder))
                Log.Warning($"Saved {target}, but its folder could not be flushed to the disk");
        }
        catch (Exception e)
        {
            // A read-only folder or a full disk must not stop the game: the record stays in memory.
            Log.Error($"Could not save {target}: {e.Message}");
            try { if (made) File.Delete(temp); }
            catch (Exception) { /* the folder refused the write; it will refuse this too */ }
        }
    }

    const string TemporarySuffix = ".tmp";

    static string TemporaryName(string target) =>
        target + "." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) + TemporarySuffix;

    /// <summary>
    /// Removes the temporary files that a killed process left in this folder. Only the process that owns the folder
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
                if (!NativeFiles.IsRegularFile(file)) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tried again at the next start */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
