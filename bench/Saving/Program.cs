using System.Diagnostics;
using System.Text;
using Reef;

namespace Shoal.Bench;

/// <summary>
/// The save of the full default record end to end (the writer thread's temporary file, flushed to the disk, renamed
/// over the old one) against a bare durable write of the same record into the same folder, and apart from it what
/// the game's thread pays (serialise, hand over to the save writer). The kinds of write take turns round by round,
/// so that a slow spell of the disk falls on all of them alike.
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
        Bench.UseGameFiles(dataDir);

        // The game's own first start: the record comes from the built-in default and is written once.
        var store = new RecordStore();
        store.Init();
        var record = store.Record;
        string folder = Tools.DataFolder;
        byte[] bytes = new UTF8Encoding(false).GetBytes(RecordJson.Serialize(record));
        string bare = folder + "bare.txt";
        string durable = folder + "durable.txt";
        string saved = folder + "user.txt";

        var queued = new List<double>();
        var save = new List<double>();
        var durableWrite = new List<double>();
        var serialise = new List<double>();
        var writeFlushed = new List<double>();
        var rename = new List<double>();
        var cached = new List<double>();
        var utf8 = new UTF8Encoding(false);
        for (int round = -20; round < rounds; round++) // the first 20 rounds warm up and are not counted
        {
            long t0 = Stopwatch.GetTimestamp();
            Tools.WriteRecord(record);
            long tQueued = Stopwatch.GetTimestamp();
            Tools.FlushSaves();
            long t1 = Stopwatch.GetTimestamp();
            // The same work done plainly on this thread: serialise, write a temporary file, flush it, rename it over.
            var text = utf8.GetBytes(RecordJson.Serialize(record));
            long t2 = Stopwatch.GetTimestamp();
            using (var f = new FileStream(durable + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                f.Write(text);
                f.Flush(flushToDisk: true);
            }
            long t3 = Stopwatch.GetTimestamp();
            File.Move(durable + ".tmp", durable, overwrite: true);
            long t4 = Stopwatch.GetTimestamp();
            // A write that stays in the page cache, for comparison: no durable write at all.
            File.WriteAllBytes(bare, bytes);
            long t5 = Stopwatch.GetTimestamp();
            if (round < 0) continue;
            queued.Add(Bench.Ms(tQueued - t0));
            save.Add(Bench.Ms(t1 - t0));
            durableWrite.Add(Bench.Ms(t4 - t1));
            serialise.Add(Bench.Ms(t2 - t1));
            writeFlushed.Add(Bench.Ms(t3 - t2));
            rename.Add(Bench.Ms(t4 - t3));
            cached.Add(Bench.Ms(t5 - t4));
        }

        if (!File.ReadAllBytes(saved).AsSpan().SequenceEqual(bytes) || !File.ReadAllBytes(durable).AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException("The saved file does not hold the bytes of the bare write: the two are not comparable");

        Bench.Ratio(Name, $"Tools.WriteRecord, full default record ({bytes.Length} bytes), end to end, against a bare durable write (p50)",
            Bench.Median(save), Bench.Median(durableWrite), 2.0);
        Bench.Ratio(Name, "the same, p99", Bench.Percentile(save, 0.99), Bench.Percentile(durableWrite, 0.99), 2.0);
        Bench.Count(Name, "the hand-off: what the game's thread waits for (serialise, give the bytes to the writer thread), p50", Bench.Median(queued), "ms");
        Bench.Count(Name, "the hand-off, p99", Bench.Percentile(queued, 0.99), "ms");
        Bench.Note(Name, "End to end: the save, then a wait for the writer thread to finish its temporary file, flush to the disk and rename; " +
            "the baseline does the same work plainly on one thread (serialise with the same serialiser, write a temporary file, flush it to the disk, rename it over). " +
            "The hand-off is what the game's frame pays; the writer's work goes on while the game plays, so it is held to no goal.");
        Bench.Note(Name, $"{rounds} rounds in turns, on {FileSystemOf(folder)}. Parts of the bare durable write: " +
            $"serialising {Bench.Num(Bench.Median(serialise))} ms, the temporary file with its flush {Bench.Num(Bench.Median(writeFlushed))} ms, " +
            $"the rename {Bench.Num(Bench.Median(rename))} ms. File.WriteAllBytes of the same bytes, which stays in the page cache and is no durable write, " +
            $"{Bench.Num(Bench.Median(cached))} ms (p99 {Bench.Num(Bench.Percentile(cached, 0.99))}).");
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
