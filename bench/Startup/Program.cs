using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Shoal.Bench;

/// <summary>
/// Process start to the end of the first buffer swap of the main menu's first drawn frame: the game's native
/// executable against bench/BareRaylib published the same way (a Raylib-cs window of the same size and flags, one
/// frame, nothing else: no trace, invariant globalization), in pairs whose order alternates. The game records its
/// start-up phase by phase (SHOAL_STARTUP_TRACE) and ends the run right after that swap; the bare window writes
/// only the time stamp of the end of its swap to the same file. Timed two ways for both: to the end of the swap
/// (the monotonic clock this program reads just before starting the process), and to the process's exit, which
/// follows it at once. Peak memory is the process's resident high-water mark (VmHWM) read after the swap.
/// Needs a display (xvfb-run). bench/run.sh publishes both programs and passes them in; without --game and --bare
/// this program publishes them itself.
/// </summary>
static class Program
{
    const string Name = "Start-up";
    const double Goal = 1.2, MemoryGoal = 1.4;

    sealed record Run(double SwapMs, double ExitMs, double PeakMiB, List<Phase> Phases, Dictionary<string, double> AmountsMiB);

    // One record of the trace, in milliseconds since the benchmark started the process.
    sealed record Phase(string Name, double StartMs, double EndMs, bool MainThread, double RssMiB);

    static int Main(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Start-up: there is no display; run under xvfb-run -a -s \"-screen 0 800x1400x24\"");
            return 1;
        }
        int runs = Bench.IntArg(args, "--runs", 40);
        string work = Path.Combine(Path.GetTempPath(), "shoal-bench-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            string gameDir = Bench.PathArg(args, "--game") ?? Bench.PublishNative("src/Shoal", Path.Combine(work, "game"));
            string bareDir = Bench.PathArg(args, "--bare") ?? Bench.PublishNative("bench/BareRaylib", Path.Combine(work, "bare"));
            string game = Path.Combine(gameDir, "Shoal");
            string bare = Path.Combine(bareDir, "BareRaylib");
            string[] gameArgs = { "--data-dir", Path.Combine(work, "data") };
            string[] bareArgs = { "--size", "540x960" };
            string trace = Path.Combine(work, "trace.txt");

            // Untimed runs first: the first start creates the player's files, and both fill the disk cache.
            for (int i = 0; i < 2; i++)
            {
                Measure(game, gameArgs, trace);
                Measure(bare, bareArgs, trace);
            }
            var games = new List<Run>();
            var bares = new List<Run>();
            for (int i = 0; i < runs; i++)
            {
                // The order turns every pair, so that neither always follows the other.
                if (i % 2 == 0)
                {
                    games.Add(Measure(game, gameArgs, trace));
                    bares.Add(Measure(bare, bareArgs, trace));
                }
                else
                {
                    bares.Add(Measure(bare, bareArgs, trace));
                    games.Add(Measure(game, gameArgs, trace));
                }
            }
            Report(games, bares, runs);
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static void Report(List<Run> games, List<Run> bares, int runs)
    {
        var gameSwap = games.Select(r => r.SwapMs).ToList();
        var bareSwap = bares.Select(r => r.SwapMs).ToList();
        var gameExit = games.Select(r => r.ExitMs).ToList();
        var bareExit = bares.Select(r => r.ExitMs).ToList();
        var gamePeak = games.Select(r => r.PeakMiB).ToList();
        var barePeak = bares.Select(r => r.PeakMiB).ToList();
        Bench.Ratio(Name, "process start to the end of the first buffer swap of the main menu, p50 (native, both)",
            Bench.Median(gameSwap), Bench.Median(bareSwap), Goal);
        Bench.Ratio(Name, "the same, p99", Bench.Percentile(gameSwap, 0.99), Bench.Percentile(bareSwap, 0.99), double.NaN);
        Bench.Ratio(Name, "process start to its exit right after that swap, p50", Bench.Median(gameExit), Bench.Median(bareExit), Goal);
        Bench.Ratio(Name, "the same, p99", Bench.Percentile(gameExit, 0.99), Bench.Percentile(bareExit, 0.99), double.NaN);
        Bench.Ratio(Name, "peak resident memory (VmHWM at the end of the swap), p50", Bench.Median(gamePeak), Bench.Median(barePeak), MemoryGoal, "MiB");
        Bench.Ratio(Name, "the same, p99", Bench.Percentile(gamePeak, 0.99), Bench.Percentile(barePeak, 0.99), double.NaN, "MiB");

        Bench.Note(Name, $"{runs} pairs of runs, the order turning every pair, after two untimed runs of each; window 540 × 960 under Xvfb (Mesa software GL; run by bench/run.sh with -noreset, " +
            "as a desktop's X server: otherwise the server starts over as each run closes, and the next run's first connection waits 30–55 ms for it); " +
            "both programs published with `dotnet publish -c Release -r linux-x64 -p:PublishAot=true` and started as their own executables, the game with " +
            "`--data-dir` on a record made by the first untimed run. " +
            $"To the end of the swap, p10–p90: game {Range(gameSwap)}, bare {Range(bareSwap)}; to the exit: game {Range(gameExit)}, bare {Range(bareExit)}. " +
            $"With {runs} runs, p99 is the slowest run or next to it.");
        Bench.Note(Name, "The game records its start-up (the environment variable SHOAL_STARTUP_TRACE): each phase's start and end, its thread and the resident " +
            "memory at its end (one read of /proc/self/statm), and at the end of the first swap it writes the file and leaves, closing its window without the save " +
            "it makes when the player quits. The bare window is the leanest Raylib-cs window (invariant globalization, the game's window flags, one frame) and " +
            "keeps no trace: it takes one time stamp at the end of its swap, then reads its peak memory, writes both and closes its window.");
        Bench.Note(Name, "Where the game's time goes (" + Breakdown(games) + ").");
        Bench.Note(Name, Beyond(games, bares));
        Bench.Note(Name, "Resident memory at the end of the game's phases, medians (phases on different threads overlap, so each figure " +
            "includes what the others hold by then): " + Memory(games) + ".");
        Bench.Note(Name, $"Peak: game {Bench.Num(Bench.Median(gamePeak))} MiB, bare {Bench.Num(Bench.Median(barePeak))} MiB. " +
            "What the game holds that the bare window does not, counted by the game as it loads (medians): " + Amounts(games) +
            ". Under software GL a texture lives in the process's own memory, so an uploaded picture is counted twice while its decoded image waits to be freed; " +
            "the rest of the difference is the font rasteriser's and the sound device's native heaps, thread stacks and the larger program " +
            "(large blocks go back to the system when freed: NativeHeap).");
    }

    // The game's start against the bare window's, stretch by stretch (medians since the process was started).
    static string Beyond(List<Run> games, List<Run> bares)
    {
        double At(List<Run> runs, string phase) => Bench.Median(runs.Select(r => r.Phases.Where(p => p.Name == phase).Select(p => p.EndMs).DefaultIfEmpty(double.NaN).Max()).ToList());
        double gameMain = At(games, "main"), bareMain = At(bares, "main");
        double gameOpen = At(games, "window open"), bareOpen = At(bares, "window open");
        double gameSwap = At(games, "first swap"), bareSwap = At(bares, "first swap");
        return $"Stretch by stretch, game against bare (medians): to main {Bench.Num(gameMain)} against {Bench.Num(bareMain)} ms; main to the window open " +
            $"{Bench.Num(gameOpen - gameMain)} against {Bench.Num(bareOpen - bareMain)} ms (the game's includes its look at the display, an X connection of its own, " +
            $"and the scene built and the first screen's pictures decoded beside it); the window open to the end of the first swap {Bench.Num(gameSwap - gameOpen)} " +
            $"against {Bench.Num(bareSwap - bareOpen)} ms (the game's includes the icon, its first screen's uploads while the sound device opens, and drawing the menu).";
    }

    // Each phase of the trace: when it began and ended (medians over the runs, since the process was started), on
    // which thread, and, for phases that happen several times (a picture each), how many and their summed length.
    static string Breakdown(List<Run> runs)
    {
        var parts = new List<string>();
        foreach (var name in PhaseNames(runs))
        {
            var starts = new List<double>();
            var ends = new List<double>();
            var sums = new List<double>();
            int count = 0;
            bool main = false;
            foreach (var run in runs)
            {
                var mine = run.Phases.Where(p => p.Name == name).ToList();
                if (mine.Count == 0) continue;
                starts.Add(mine.Min(p => p.StartMs));
                ends.Add(mine.Max(p => p.EndMs));
                sums.Add(mine.Sum(p => p.EndMs - p.StartMs));
                count = mine.Count;
                main = mine[0].MainThread;
            }
            string where = main ? "main thread" : "worker";
            if (Bench.Median(ends) == Bench.Median(starts))
                parts.Add($"{name} at {Bench.Num(Bench.Median(starts))} ms");
            else if (count > 1)
                parts.Add($"{name} ×{count} ({where}) {Bench.Num(Bench.Median(starts))}–{Bench.Num(Bench.Median(ends))} ms, {Bench.Num(Bench.Median(sums))} ms in all");
            else
                parts.Add($"{name} ({where}) {Bench.Num(Bench.Median(starts))}–{Bench.Num(Bench.Median(ends))} ms, {Bench.Num(Bench.Median(sums))} ms");
        }
        return "medians since the process was started: " + string.Join("; ", parts);
    }

    static string Memory(List<Run> runs)
    {
        var parts = new List<string>();
        foreach (var name in PhaseNames(runs))
        {
            var rss = new List<double>();
            foreach (var run in runs)
            {
                var last = run.Phases.LastOrDefault(p => p.Name == name);
                if (last != null && last.RssMiB > 0) rss.Add(last.RssMiB);
            }
            if (rss.Count > 0) parts.Add($"{name} {Bench.Num(Bench.Median(rss))} MiB");
        }
        return string.Join(", ", parts);
    }

    static string Amounts(List<Run> runs)
    {
        var names = runs.SelectMany(r => r.AmountsMiB.Keys).Distinct().ToList();
        return string.Join(", ", names.Select(n => $"{n} {Bench.Num(Bench.Median(runs.Select(r => r.AmountsMiB.GetValueOrDefault(n)).ToList()))} MiB"));
    }

    // In the order they first ended in the first run.
    static List<string> PhaseNames(List<Run> runs) =>
        runs.SelectMany(r => r.Phases).GroupBy(p => p.Name).OrderBy(g => Bench.Median(g.Select(p => p.EndMs).ToList())).Select(g => g.Key).ToList();

    static string Range(List<double> ms) => $"{Bench.Num(Bench.Percentile(ms, 0.1))}–{Bench.Num(Bench.Percentile(ms, 0.9))} ms";

    // One run, from just before the process is started: to the end of its first swap (from its trace) and to its exit.
    static Run Measure(string program, string[] args, string trace)
    {
        File.Delete(trace);
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(), // the game finds its assets beside itself, not in the working folder
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["SHOAL_STARTUP_TRACE"] = trace;
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + program);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        long t1 = Stopwatch.GetTimestamp();
        if (p.ExitCode != 0 || !File.Exists(trace))
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited with {p.ExitCode} " +
                $"{(File.Exists(trace) ? "" : "and wrote no trace")}:\n{stdout.Result}{stderr.Result}");
        return Read(trace, t0, Bench.Ms(t1 - t0));
    }

    static Run Read(string trace, long t0, double exitMs)
    {
        var inv = CultureInfo.InvariantCulture;
        double frequency = Stopwatch.Frequency, peakKiB = 0;
        var raw = new List<(string name, long start, long end, int thread, long rss)>();
        var amounts = new Dictionary<string, double>();
        foreach (var line in File.ReadAllLines(trace, Encoding.UTF8))
        {
            var f = line.Split('\t');
            if (f[0] == "frequency") frequency = double.Parse(f[1], inv);
            else if (f[0] == "peak-kib") peakKiB = double.Parse(f[1], inv);
            else if (f[0] == "amount") amounts[f[1]] = amounts.GetValueOrDefault(f[1]) + double.Parse(f[2], inv) / (1024 * 1024);
            else if (f.Length == 5) raw.Add((f[0], long.Parse(f[1], inv), long.Parse(f[2], inv), int.Parse(f[3], inv), long.Parse(f[4], inv)));
        }
        if (frequency != Stopwatch.Frequency) throw new InvalidOperationException("The trace's clock is not this program's");
        int mainThread = raw.First(r => r.name == "first swap").thread;
        double Since(long ticks) => (ticks - t0) * 1000.0 / frequency;
        var phases = raw.Select(r => new Phase(r.name, Since(r.start), Since(r.end), r.thread == mainThread, r.rss / 1024.0)).ToList();
        var swap = phases.Single(p => p.Name == "first swap");
        return new Run(swap.EndMs, exitMs, peakKiB / 1024.0, phases, amounts);
    }
}
