using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Reef.Raylib;

/// <summary>
/// Times the start-up, phase by phase, for bench/Startup. Off unless the environment variable SHOAL_STARTUP_TRACE
/// names a file; then every phase records when it began and ended (monotonic clock, the same one the benchmark
/// reads before it starts the process) and the resident memory at its end, and at the end of the first frame's
/// buffer swap the host writes the file and leaves, closing the window, without the quitting save.
/// The bare-window baseline compiles this same file in, so that both programs pay exactly the same for it.
/// Uses nothing but the base library for that reason.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "SHOAL_STARTUP_TRACE";
    const int Capacity = 512;

    readonly record struct Entry(string Name, long Start, long End, int Thread, long RssKiB);

    static readonly string? Path = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p ? p : null;
    static readonly Entry[] Entries = Path != null ? new Entry[Capacity] : Array.Empty<Entry>();
    static int _count;
    static readonly List<(string Name, long Bytes)> Amounts = new();
    static volatile bool _finished;

    /// <summary>Whether this run is traced (and so ends after its first frame).</summary>
    public static bool Enabled => Path != null;

    /// <summary>A moment to hand to <see cref="End"/>; 0 when nothing is traced.</summary>
    public static long Begin() => Path != null && !_finished ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Records a phase begun at <paramref name="start"/> (from <see cref="Begin"/>) and ending now.</summary>
    public static void End(string name, long start)
    {
        if (Path == null || _finished || start == 0) return;
        Record(name, start, Stopwatch.GetTimestamp());
    }

    /// <summary>Records a moment (a phase of no length).</summary>
    public static void Mark(string name)
    {
        if (Path == null || _finished) return;
        long now = Stopwatch.GetTimestamp();
        Record(name, now, now);
    }

    /// <summary>Adds to an amount of memory the start-up holds (a texture's bytes, say), summed by name.</summary>
    public static void Amount(string name, long bytes)
    {
        if (Path == null || _finished) return;
        lock (Amounts) Amounts.Add((name, bytes));
    }

    static void Record(string name, long start, long end)
    {
        int i = Interlocked.Increment(ref _count) - 1;
        if (i < Entries.Length) Entries[i] = new Entry(name, start, end, Environment.CurrentManagedThreadId, ResidentKiB());
    }

    /// <summary>
    /// Call right after the first frame's buffer swap: records it and writes the file (its cost falls after the
    /// moment it records). True when the run is traced and the caller should now leave.
    /// </summary>
    public static bool FirstSwapDone(long swapStart)
    {
        if (Path == null || _finished) return false;
        long now = Stopwatch.GetTimestamp();
        Record("first swap", swapStart, now);
        _finished = true;
        var text = new StringBuilder();
        text.Append("frequency\t").Append(Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("peak-kib\t").Append(StatusKiB("VmHWM:").ToString(CultureInfo.InvariantCulture)).Append('\n');
        lock (Amounts)
        {
            Amounts.Add(("managed heap", GC.GetTotalMemory(forceFullCollection: false)));
            foreach (var (name, bytes) in Amounts)
                text.Append("amount\t").Append(name).Append('\t').Append(bytes.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        int n = Math.Min(_count, Entries.Length);
        for (int i = 0; i < n; i++)
        {
            var e = Entries[i];
            text.Append(e.Name).Append('\t').Append(e.Start.ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(e.End.ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(e.Thread.ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(e.RssKiB.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        File.WriteAllText(Path, text.ToString());
        return true;
    }

    // The second field of /proc/self/statm, in pages; 0 where there is no such file.
    static long ResidentKiB()
    {
        try
        {
            var fields = File.ReadAllText("/proc/self/statm").Split(' ');
            return long.Parse(fields[1], CultureInfo.InvariantCulture) * (Environment.SystemPageSize / 1024);
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    static long StatusKiB(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
