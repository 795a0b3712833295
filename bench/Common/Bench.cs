using System.Diagnostics;
using System.Globalization;

namespace Shoal.Bench;

/// <summary>
/// What every benchmark shares: medians, and the result lines that bench/run.sh gathers into results.md.
/// A result line is tab-separated: RESULT, benchmark, figure, value, baseline, ratio, goal, verdict.
/// A NOTE line (NOTE, benchmark, text) goes under the table.
/// </summary>
static partial class Bench
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>A timed figure against its baseline; the goal is a ceiling on the ratio (NaN: a figure held to no goal).</summary>
    public static void Ratio(string bench, string figure, double valueMs, double baselineMs, double goal, string unit = "ms")
    {
        double ratio = valueMs / baselineMs;
        bool held = !double.IsNaN(goal);
        string verdict = !double.IsFinite(ratio) ? "no figure" : !held ? "—" : ratio <= goal ? "met" : "not met";
        Line("RESULT", bench, figure, Num(valueMs) + " " + unit, Num(baselineMs) + " " + unit,
            ratio.ToString("0.00", Inv) + "×", held ? "≤ " + goal.ToString("0.0#", Inv) + "×" : "—", verdict);
    }

    /// <summary>A count (bytes, draw calls) with the goal it is held to, if any.</summary>
    public static void Count(string bench, string figure, double value, string unit, string baseline = "—", string goal = "—", string verdict = "—")
    {
        string shown = value == Math.Floor(value) ? value.ToString("0", Inv) : Num(value);
        Line("RESULT", bench, figure, shown + " " + unit, baseline, "—", goal, verdict);
    }

    public static void Note(string bench, string text) => Line("NOTE", bench, text);

    public static string Num(double v) => v switch
    {
        double.NaN => "n/a",
        >= 100 => v.ToString("0", Inv),
        >= 10 => v.ToString("0.0", Inv),
        _ => v.ToString("0.00#", Inv),
    };

    static void Line(params string[] fields)
    {
        Console.Out.WriteLine(string.Join('\t', fields));
        Console.Out.Flush();
    }

    /// <summary>The repository root: the folder holding Shoal.slnx, found upwards from the program.</summary>
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Shoal.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Cannot find the repository root (Shoal.slnx)");
        }
    }

    /// <summary>
    /// Runs this benchmark again in a process of its own with these arguments, its standard output passed through,
    /// and returns its exit status: a scene built there shares no static state with any other.
    /// </summary>
    public static int RunSelf(IEnumerable<string> args)
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start " + exe);
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>The full path given after the option, if it is there.</summary>
    public static string? PathArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }

    /// <summary>Publishes a project of the repository ahead of time for this machine into the folder.</summary>
    public static string PublishNative(string project, string output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(RepoRoot, project), "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-nologo", "-v", "q", "-o", output })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start dotnet publish");
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed:\n{stdout}{stderr.Result}");
        return output;
    }

    public static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out int v) ? v : fallback;
    }
}
