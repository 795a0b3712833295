using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Shoal.Bench;

/// <summary>
/// A tour of every screen in the window, twice or more: the main menu settling, the settings, the shop, the gold
/// dialog, the fishing screen, a game's start, the play screen swimming down through the depths (every backdrop),
/// the task-finished and the game-over panels, and the menu coming back. The game's native executable plays a
/// seeded script at a fixed frame time under the display given (xvfb-run), with its frame trace on
/// (SHOAL_FRAME_TRACE: each frame's start and end and the script step it ran under; a traced window draws
/// uncapped, so that a frame's time is its own cost). Each opening of a screen is the frames from the step that
/// opens it to the step that leaves it; for every screen the first opening is set against the second: the worst
/// frame (the median over the runs of each run's worst), p50 and p99 of the frames pooled over the runs.
/// </summary>
static class Program
{
    const string Name = "Tour";
    const double Goal = 1.5;
    static string? Locale;

    // What the script does, step by step: each line, and the screen whose opening it belongs to (null: no frame
    // of it is counted, such as the clicks that sign the new player up).
    sealed class Script
    {
        public readonly List<string> Lines = new();
        public readonly List<(string Screen, int Opening)?> Owner = new();
        readonly Dictionary<string, int> _openings = new();
        (string, int)? _current;

        public void Open(string screen)
        {
            int n = _openings.GetValueOrDefault(screen) + 1;
            _openings[screen] = n;
            _current = (screen, n);
        }

        public void Step(string line)
        {
            Lines.Add(line);
            Owner.Add(_current);
        }

        public void Uncounted(string line)
        {
            Lines.Add(line);
            Owner.Add(null);
        }
    }

    // The screens in the order a player first meets them. The player has signed up and holds gold enough to go
    // fishing (the record is made before the tour), but has played no game, so the menu shows neither the shop nor
    // the gold dialog before the first one; the seeded games end as written (games 1 and 5 with their task done,
    // 2 to 4 with the school eaten before the next task is), which every run checks: a click on a panel that is not shown stops the script.
    static readonly string[] Screens =
    {
        "main menu settling", "settings", "game start", "play, swimming down through the depths",
        "task finished", "game over", "shop", "gold dialog", "fishing",
    };

    // Each menu screen is opened twice in a row (the second opening right after the first, under the same load of
    // the machine); the games come one after another.
    static Script Tour(string ends)
    {
        var s = new Script();
        s.Open("main menu settling");
        s.Step("wait 3");
        for (int game = 0; game < ends.Length; game++)
        {
            if (game == 0) Twice(s, Settings);
            if (game == 1) { Twice(s, Shop); Twice(s, GoldAndFishing); }
            s.Open("game start");
            s.Step("click Canvas/Main_Panel/Star_Btn");
            s.Step("wait 4");
            // Every game swims straight down through the depths until the school is eaten.
            s.Open("play, swimming down through the depths");
            s.Step("press 0 0");
            s.Step("move 0 -300");
            s.Step("wait 60");
            s.Step("release");
            if (ends[game] == 'T')
            {
                s.Open("task finished");
                s.Step("click Canvas/TaskFInish_Panel/TimeType/Keep_Btn");
                s.Step("wait 1");
                s.Step("click Canvas/TaskFInish_Panel/Award/Back_Btn");
            }
            else
            {
                s.Open("game over");
                s.Step("wait 1");
                s.Step("click Canvas/Over_Panel/Back_Btn");
            }
            s.Open("main menu settling");
            s.Step("wait 2");
        }
        s.Uncounted("quit");
        return s;
    }

    static void Twice(Script s, Action<Script> visit)
    {
        visit(s);
        visit(s);
    }

    static void Settings(Script s)
    {
        s.Open("settings");
        s.Step("click Canvas/Main_Panel/Set_Btn");
        s.Step("wait 1");
        s.Uncounted("click Canvas/Set_Panel/Back_Btn");
        s.Uncounted("wait 1");
    }

    static void Shop(Script s)
    {
        s.Open("shop");
        s.Step("click Canvas/Main_Panel/Image/Shop_Btn");
        s.Step("wait 1.5");
        s.Uncounted("click Canvas/Shop_Panel/Back_Btn");
        s.Uncounted("wait 1");
    }

    static void GoldAndFishing(Script s)
    {
        s.Open("gold dialog");
        s.Step("click Canvas/Main_Panel/Image/GetGold_Btn");
        s.Step("wait 1");
        s.Open("fishing");
        s.Step("press 175 295"); // the dialog's fishing offer
        s.Step("release");
        s.Step("wait 1.5");
        s.Uncounted("key escape");
        s.Uncounted("wait 1.5");
    }

    static int Main(string[] args)
    {
        if (Bench.PathArg(args, "--write-script") is { } only)
        {
            // The tour alone, to play it by hand or headless (the seeded games end the same way there).
            File.WriteAllText(only, string.Join('\n', Tour(Ends(args)).Lines) + "\n");
            return 0;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Tour: there is no display; run under xvfb-run -a -s \"-screen 0 800x1400x24\"");
            return 1;
        }
        int runs = Bench.IntArg(args, "--runs", 3);
        int at = Array.IndexOf(args, "--locale");
        if (at >= 0 && at + 1 < args.Length) Locale = args[at + 1];
        string work = Path.Combine(Path.GetTempPath(), "shoal-bench-tour-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            string gameDir = Bench.PathArg(args, "--game") ?? Bench.PublishNative("src/Shoal", Path.Combine(work, "game"));
            var script = Tour(Ends(args));
            string scriptFile = Path.Combine(work, "tour.txt");
            File.WriteAllText(scriptFile, string.Join('\n', script.Lines) + "\n");
            string record = MakeRecord(Path.Combine(gameDir, "Shoal"), Path.Combine(work, "record"));
            var frames = new List<List<(string Screen, int Opening, double Ms)>>();
            for (int run = 0; run < runs; run++)
            {
                string data = Path.Combine(work, "run" + run);
                Directory.CreateDirectory(Path.Combine(data, "DataJson"));
                File.Copy(record, Path.Combine(data, "DataJson", "user.txt"));
                frames.Add(Play(Path.Combine(gameDir, "Shoal"), scriptFile, script, data));
            }
            Report(frames, runs);
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static void Report(List<List<(string Screen, int Opening, double Ms)>> runs, int count)
    {
        var notes = new List<string>();
        foreach (var screen in Screens)
        {
            List<double> Pooled(int opening) => runs.SelectMany(r => r).Where(f => f.Screen == screen && f.Opening == opening).Select(f => f.Ms).ToList();
            List<double> Worsts(int opening) => runs.Select(r => r.Where(f => f.Screen == screen && f.Opening == opening).Select(f => f.Ms).DefaultIfEmpty(double.NaN).Max()).ToList();
            var first = Pooled(1);
            var second = Pooled(2);
            if (first.Count == 0 || second.Count == 0)
            {
                Bench.Count(Name, $"{screen}: not opened twice", first.Count + second.Count, "frames", verdict: "no figure");
                continue;
            }
            Bench.Ratio(Name, $"{screen}: worst frame, first opening vs second", Bench.Median(Worsts(1)), Bench.Median(Worsts(2)), Goal);
            Bench.Ratio(Name, $"{screen}: p50 frame, first vs second", Bench.Median(first), Bench.Median(second), double.NaN);
            Bench.Ratio(Name, $"{screen}: p99 frame, first vs second", Bench.Percentile(first, 0.99), Bench.Percentile(second, 0.99), double.NaN);
            notes.Add($"{screen}: {first.Count / count} and {second.Count / count} frames a run, worst frames of the first opening run by run " +
                string.Join(" / ", Worsts(1).Select(Bench.Num)) + " ms, of the second " + string.Join(" / ", Worsts(2).Select(Bench.Num)) + " ms");
        }
        var all = runs.SelectMany(r => r).Select(f => f.Ms).ToList();
        Bench.Note(Name, $"{count} runs of the game's native executable (published with `dotnet publish -c Release -r linux-x64`), each from a fresh data folder, " +
            $"window 540 × 960 under Xvfb (Mesa software GL), {(Locale != null ? $"LC_ALL={Locale}, " : "")}seed 1, fixed frame time 1/60 s, frames uncapped (the frame trace's rule), no sound device. " +
            $"Every frame counted: p50 {Bench.Num(Bench.Median(all))} ms, p99 {Bench.Num(Bench.Percentile(all, 0.99))} ms, worst {Bench.Num(all.Max())} ms. " +
            "A frame's time is from the start of its input to the end of its buffer swap; the first frame of a run, which uploads the first screen's pictures, is the start-up's (bench/Startup) and is left out. The worst frame of an opening is the median over the runs of each run's worst.");
        Bench.Note(Name, string.Join("; ", notes) + ".");
    }

    /// <summary>
    /// The player's record the tours start from: signed up (headless, through the menu's own buttons), then given
    /// the gold a fishing trip costs, several times over.
    /// </summary>
    public static string MakeRecord(string game, string dataDir)
    {
        string script = dataDir + "-signup.txt";
        File.WriteAllText(script, "wait 1\npress 0 -130\nrelease\nwait 0.5\npress 110 -390\nrelease\nwait 1\nquit\n");
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--data-dir", dataDir, "--seed", "1", "--script", script }) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + game);
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string file = Path.Combine(dataDir, "DataJson", "user.txt");
        string text = File.Exists(file) ? File.ReadAllText(file) : "";
        if (p.ExitCode != 0 || !text.Contains("\"Isregister\":true", StringComparison.Ordinal) || !text.StartsWith("{\"HaveGold\":0,", StringComparison.Ordinal))
            throw new InvalidOperationException($"The sign-up before the tour failed ({p.ExitCode}):\n{stderr.Result}");
        File.WriteAllText(file, "{\"HaveGold\":5000," + text["{\"HaveGold\":0,".Length..]);
        return file;
    }

    // One tour: the frames of each opening, in milliseconds.
    static List<(string Screen, int Opening, double Ms)> Play(string game, string scriptFile, Script script, string dataDir)
    {
        string trace = dataDir + "-frames.txt";
        var info = new ProcessStartInfo(game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in new[] { "--data-dir", dataDir, "--seed", "1", "--fixed-frame", (1.0 / 60).ToString("R", CultureInfo.InvariantCulture),
                     "--size", "540x960", "--script", scriptFile })
            info.ArgumentList.Add(a);
        info.Environment["SHOAL_FRAME_TRACE"] = trace;
        if (Locale != null) info.Environment["LC_ALL"] = Locale; // the game's language follows the locale
        using var p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + game);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(trace))
            throw new InvalidOperationException($"The tour exited with {p.ExitCode}:\n{stdout.Result}{stderr.Result}");
        var frames = new List<(string, int, double)>();
        double frequency = 1;
        int counted = 0;
        foreach (var line in File.ReadAllLines(trace, Encoding.UTF8))
        {
            var f = line.Split('\t');
            if (f[0] == "frequency") { frequency = double.Parse(f[1], CultureInfo.InvariantCulture); continue; }
            if (f.Length < 3 || StepLine(f[2]) is not int at || at < 1 || at > script.Owner.Count) continue;
            if (script.Owner[at - 1] is not var (screen, opening)) continue;
            if (++counted == 1) continue; // the first frame is the start-up's (bench/Startup)
            double ms = (long.Parse(f[1], CultureInfo.InvariantCulture) - long.Parse(f[0], CultureInfo.InvariantCulture)) * 1000.0 / frequency;
            frames.Add((screen, opening, ms));
        }
        return frames;
    }

    // "FILE:LINE: step '...'": the line.
    static int? StepLine(string step)
    {
        int end = step.IndexOf(": step '", StringComparison.Ordinal);
        if (end < 0) return null;
        int start = step.LastIndexOf(':', end - 1) + 1;
        return int.TryParse(step.AsSpan(start, end - start), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    // How each game of the tour ends, T (its task done) or O (the school eaten): what the seeded games do.
    static string Ends(string[] args)
    {
        int i = Array.IndexOf(args, "--ends");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : "TOOOT";
    }
}
