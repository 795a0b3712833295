using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Reef.Raylib;

/// <summary>
/// Times every frame of a window run, for bench/Tour. Off unless the environment variable SHOAL_FRAME_TRACE names a
/// file; then each frame's start and end (monotonic clock) and the script step it ran under are kept in memory, and
/// written when the window closes. A traced run draws as fast as it can (no frame cap), so that each frame's time
/// is its own cost and not the wait for the next refresh.
/// </summary>
public static class FrameTrace
{
    public const string Variable = "SHOAL_FRAME_TRACE";
    const int Capacity = 1 << 17;

    static readonly string? Path = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p ? p : null;
    static readonly long[] Starts = Path != null ? new long[Capacity] : Array.Empty<long>();
    static readonly long[] Ends = Path != null ? new long[Capacity] : Array.Empty<long>();
    static readonly string?[] Steps = Path != null ? new string?[Capacity] : Array.Empty<string?>();
    static int _count;

    public static bool Enabled => Path != null;

    public static long Begin() => Path != null ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Records a frame begun at <paramref name="start"/>, drawn under this script step (null: none).</summary>
    public static void End(long start, string? step)
    {
        if (Path == null || _count >= Capacity) return;
        Starts[_count] = start;
        Ends[_count] = Stopwatch.GetTimestamp();
        Steps[_count] = step;
        _count++;
    }

    /// <summary>Writes the file: the clock's frequency, then one line per frame (start, end, step).</summary>
    public static void Write()
    {
        if (Path == null) return;
        var text = new StringBuilder();
        text.Append("frequency\t").Append(Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (int i = 0; i < _count; i++)
            text.Append(Starts[i].ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(Ends[i].ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(Steps[i] ?? "").Append('\n');
        File.WriteAllText(Path, text.ToString());
    }
}
