using System.Diagnostics;
using System.Text;
using Reef;

namespace Shoal.Bench;

/// <summary>
/// The save of the full default record against a bare File.WriteAllBytes of the same bytes into the same folder: what
/// the game's thread pays (serialise, hand over to the save writer), and the save end to end (the writer's temporary
/// file, flushed to the disk, renamed over the old one). The kinds of write take
/// turns round by round, so that a slow spell of the disk falls on all of them alike.
/// </summary>
static class Program
{
    const string Name = "Saving";

    static int Main(string[] args)
    {
        int rounds = Bench.IntArg(args, "--rounds", 300);
        string dataDir = Path.Combine(Path.GetTempPath(), "shoal-bench-saving-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            Run(dataDir, rounds);
            return 0;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static void Run(string dataDir, int rounds)
    {
        Log.ToStandardError = false;
        Resources.Root = Path.Combine(Bench.RepoRoot, "assets");
        Platform.PersistentDataPath = dataDir;

        // The game's own first start: the record comes from the built-in default and is written once.
        var store = new DataManager();
        store.Init();
        var record = store.Usedata;
        string folder = Tools.DataFolder;
        byte[] bytes = new UTF8Encoding(false).GetBytes(RecordJson.Serialize(record));
        string bare = folder + "bare.txt";
        string durable = folder + "durable.txt";
        string saved = folder + "user.txt";

        var queued = new List<double>();
        var save = new List<double>();
        var write = new List<double>();
        var serialise = new List<double>();
        var writeFlushed = new List<double>();
        var rename = new List<double>();
        var unflushed = new List<double>();
        string loose = folder + "unflushed.txt";
        for (int round = -20; round < rounds; round++) // the first 20 rounds warm up and are not counted
        {
            long t0 = Stopwatch.GetTimestamp();
            Tools.SaveUserdata(record);
            long tQueued = Stopwatch.GetTimestamp();
            Tools.FlushSaves();
            long t1 = Stopwatch.GetTimestamp();
            File.WriteAllBytes(bare, bytes);
            long t2 = Stopwatch.GetTimestamp();
            _ = RecordJson.Serialize(record);
            long t3 = Stopwatch.GetTimestamp();
            using (var f = new FileStream(durable + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            long t4 = Stopwatch.GetTimestamp();
            File.Move(durable + ".tmp", durable, overwrite: true);
            long t5 = Stopwatch.GetTimestamp();
            // The same save without the flush: atomic against a crash of the game, not of the machine.
            File.WriteAllBytes(loose + ".tmp", bytes);
            File.Move(loose + ".tmp", loose, overwrite: true);
            long t6 = Stopwatch.GetTimestamp();
            if (round < 0) continue;
            queued.Add(Bench.Ms(tQueued - t0));
            save.Add(Bench.Ms(t1 - t0));
            write.Add(Bench.Ms(t2 - t1));
            serialise.Add(Bench.Ms(t3 - t2));
            writeFlushed.Add(Bench.Ms(t4 - t3));
            rename.Add(Bench.Ms(t5 - t4));
            unflushed.Add(Bench.Ms(t6 - t5));
        }

        if (!File.ReadAllBytes(saved).AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException("The saved file does not hold the bytes of the bare write: the two are not comparable");

        double saveMs = Bench.Median(save), writeMs = Bench.Median(write), queuedMs = Bench.Median(queued);
        Bench.Ratio(Name, $"Tools.SaveUserdata, full default record ({bytes.Length} bytes): what the game's thread waits for", queuedMs, writeMs, 2.0);
        Bench.Ratio(Name, "the same save to the disk, end to end (the writer thread's temporary file, flush to the disk and rename)", saveMs, writeMs, 2.0);
        Bench.Note(Name, $"The game's thread serialises the record and hands the bytes to the save writer (p90 {Bench.Num(Bench.Percentile(queued, 0.9))} ms); " +
            "the writer thread makes the durable, atomic replacement while the game goes on. The end-to-end row waits for the writer after each save.");
        Bench.Note(Name, $"{rounds} rounds, medians, on {FileSystemOf(folder)}. Parts of the save, measured apart: " +
            $"serialising {Bench.Num(Bench.Median(serialise))} ms, writing the temporary file with its flush to the disk " +
            $"{Bench.Num(Bench.Median(writeFlushed))} ms, the rename {Bench.Num(Bench.Median(rename))} ms; " +
            $"the bare write alone {Bench.Num(writeMs)} ms (p90 {Bench.Num(Bench.Percentile(write, 0.9))}), " +
            $"the save p90 {Bench.Num(Bench.Percentile(save, 0.9))} ms.");
        double ser = Bench.Median(serialise), flushed = Bench.Median(writeFlushed), mv = Bench.Median(rename);
        var (largest, part) = flushed >= mv && flushed >= ser ? ("writing the temporary file and flushing it to the disk (fsync)", flushed)
            : mv >= ser ? ("the rename over the old file", mv) : ("serialising", ser);
        Bench.Note(Name, $"What dominates: {largest}, {part / saveMs:P0} of the save. " +
            "File.WriteAllBytes leaves the bytes in the page cache, so it is no durable write; " +
            $"against a bare write that flushes too ({Bench.Num(flushed)} ms) the save is {saveMs / flushed:0.00}×. " +
            $"A temporary file and rename without the flush (safe from a crash of the game, not of the machine) takes " +
            $"{Bench.Num(Bench.Median(unflushed))} ms, {Bench.Median(unflushed) / writeMs:0.00}× the bare write, before serialising.");
    }

    // The kind of file system decides what a flush costs (tmpfs: nothing; ext4 on a virtual disk: a round trip to the host).
    static string FileSystemOf(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            string best = "", kind = "an unknown file system";
            foreach (var line in File.ReadLines("/proc/mounts"))
            {
                var f = line.Split(' ');
                if (f.Length > 2 && full.StartsWith(f[1], StringComparison.Ordinal) && f[1].Length >= best.Length)
                {
                    best = f[1];
                    kind = $"{f[2]} ({f[0]} at {f[1]})";
                }
            }
            return kind;
        }
        catch (IOException) { return "an unknown file system"; }
        catch (UnauthorizedAccessException) { return "an unknown file system"; }
    }
}
