using System.Diagnostics;
using System.Globalization;

namespace Shoal.Bench;

/// <summary>
/// Process start to the first drawn frame of the main menu: the game against the bare Raylib-cs program (a window
/// of the same size and flags, one frame, then close), in turns, several runs each, medians. Two ways of timing,
/// each the same for both programs:
/// - to the process's exit, the game's own executable quitting by a script right after its first frame;
/// - to the line "first-frame" on standard output: the bare program prints it after its first EndDrawing, and the
///   game, run through this program's launcher mode, when its renderer has drawn the first frame.
/// Needs a display (xvfb-run) and the game and the bare program built in Release (bench/run.sh does this).
/// </summary>
static class Program
{
    const string Name = "Start-up";

    static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--launch-game") return Launcher.Run(args[1..]);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Start-up: there is no display; run under xvfb-run -a -s \"-screen 0 800x1400x24\"");
            return 1;
        }
        int runs = Bench.IntArg(args, "--runs", 15);
        string root = Bench.RepoRoot;
        string game = Built(root, "src/Shoal", "Shoal");
        string bare = Built(root, "bench/BareRaylib", "BareRaylib");
        // This program's own executable, also when it was started as "dotnet Startup.dll".
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Startup.exe" : "Startup");
        string work = Path.Combine(Path.GetTempPath(), "shoal-bench-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            string script = Path.Combine(work, "first-frame.txt");
            File.WriteAllText(script, "# the main menu's first frame, then leave\nframes 1\nquit\n");
            string[] gameArgs = { "--data-dir", Path.Combine(work, "data"), "--script", script };
            string[] launchArgs = ["--launch-game", .. gameArgs];
            string[] bareArgs = { "--size", "540x960" };

            // One untimed run each: the first start creates the player's files and fills the disk cache.
            Time(game, gameArgs);
            Time(launcher, launchArgs);
            Time(bare, bareArgs);

            var gameExit = new List<double>();
            var gameFirst = new List<double>();
            var bareExit = new List<double>();
            var bareFirst = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                gameExit.Add(Time(game, gameArgs).exit);
                var launched = Time(launcher, launchArgs);
                if (!double.IsNaN(launched.firstFrame)) gameFirst.Add(launched.firstFrame);
                var b = Time(bare, bareArgs);
                bareExit.Add(b.exit);
                if (!double.IsNaN(b.firstFrame)) bareFirst.Add(b.firstFrame);
            }
            Bench.Ratio(Name, "process start to the first drawn frame of the main menu (timed to the first-frame line)",
                Bench.Median(gameFirst), Bench.Median(bareFirst), 2.0);
            Bench.Ratio(Name, "the same, timed to the process's exit after that frame (the game's own executable)",
                Bench.Median(gameExit), Bench.Median(bareExit), 2.0);
            Bench.Note(Name, $"{runs} runs of each, in turns, medians; window 540 × 960 under Xvfb (Mesa software GL). " +
                $"To the first frame, p10–p90: game {Range(gameFirst)}, bare {Range(bareFirst)}; to the exit: game {Range(gameExit)}, bare {Range(bareExit)}. " +
                "The game's first-frame line comes from this benchmark's launcher, which runs the game's own Main in its process " +
                "and watches the renderer; the exit figure needs no help from the game but includes closing the window (and, for the game, its save on quit).");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static string Range(List<double> ms) => $"{Bench.Num(Bench.Percentile(ms, 0.1))}–{Bench.Num(Bench.Percentile(ms, 0.9))} ms";

    static string Built(string root, string project, string name)
    {
        string path = Path.Combine(root, project, "bin/Release/net10.0", OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(path)) throw new FileNotFoundException($"Build it first: dotnet build -c Release {project}", path);
        return path;
    }

    // Milliseconds from Process.Start to the exit, and to the moment the "first-frame" line was read (NaN without one).
    static (double exit, double firstFrame) Time(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        double firstFrame = double.NaN;
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + program);
        var stderr = p.StandardError.ReadToEndAsync();
        while (p.StandardOutput.ReadLine() is { } line)
            if (double.IsNaN(firstFrame) && line.StartsWith("first-frame ", StringComparison.Ordinal))
                firstFrame = Bench.Ms(Stopwatch.GetTimestamp() - t0);
        p.WaitForExit();
        long t1 = Stopwatch.GetTimestamp();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited with {p.ExitCode}:\n{stderr.Result}");
        return (Bench.Ms(t1 - t0), firstFrame);
    }
}
