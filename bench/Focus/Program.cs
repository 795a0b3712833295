using System.Diagnostics;
using System.Numerics;
using Reef;

namespace Shoal.Bench;

/// <summary>
/// What the keyboard focus and the hover look cost, headless on the real scene with the main menu shown and the
/// draw list built every frame as the window does: a frame in which the mouse moves over the menu (it looks for the
/// button under it), one in which Tab or an arrow moves the focus (it gathers the panel's widgets), against a frame
/// with no input, in turns; and the bytes each allocates.
/// </summary>
static class Program
{
    const string Name = "Focus";

    static int Main(string[] args)
    {
        int rounds = Bench.IntArg(args, "--rounds", 400);
        string dir = Path.Combine(Path.GetTempPath(), "shoal-bench-focus-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Bench.UseGameFiles(dir);
            GameRandom.Seed(1);
            var scene = ShoalScene.Create();
            var host = new HeadlessHost(scene) { BuildDrawList = true };
            // Past the start-up; a first click makes the pointer known, as a window's first report does.
            var script = ScriptRunner.Parse("wait 1.5\nmove 0 100\nframes 2\n", "focus.txt");
            host.BeforeFrame = () => script.BeforeFrame(scene, host);
            while (!script.Finished) host.Frame();
            if (script.Error != null)
            {
                Bench.Note(Name, "not measured: " + script.Error);
                return 1;
            }
            Run(scene, host, rounds);
            scene.NotifyQuitting();
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    enum Kind { Idle, Move, Tab, Arrow }

    static void Run(Scene scene, HeadlessHost host, int rounds)
    {
        var kinds = Enum.GetValues<Kind>();
        var times = kinds.Select(_ => new List<double>()).ToArray();
        var bytes = kinds.Select(_ => new List<double>()).ToArray();
        var input = scene.Input;
        Kind now = Kind.Idle;
        float x = 0;
        int arrow = 0;
        // Over the menu's buttons and between them, so that the hover comes and goes.
        host.BeforeFrame = () =>
        {
            input.KeyUp(Key.Tab);
            input.KeyUp(Key.Left);
            input.KeyUp(Key.Right);
            if (now == Kind.Move)
            {
                x = x >= 300 ? -300 : x + 7;
                input.PointerPosition = scene.Ui.CanvasToScreen(new Vector2(x, -480));
            }
            // A key press right after the mouse only brings the ring back; these measure one that moves the focus.
            else if (now == Kind.Tab) { scene.Ui.FocusRingShown = true; input.KeyDown(Key.Tab); }
            else if (now == Kind.Arrow) { scene.Ui.FocusRingShown = true; input.KeyDown(arrow++ % 2 == 0 ? Key.Left : Key.Right); }
        };
        // The warm-up sweeps the pointer across the whole row once (the first look at each button is not steady play).
        for (int round = -100; round < rounds; round++)
        {
            // The order turns each round, so that no kind always follows the same one.
            for (int k = 0; k < kinds.Length; k++)
            {
                now = kinds[(k + round + 100) % kinds.Length];
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                double ms = Bench.Ms(Stopwatch.GetTimestamp() - t0);
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (round < 0) continue;
                times[(int)now].Add(ms);
                bytes[(int)now].Add(b1 - b0);
            }
        }
        if (scene.Ui.FocusedWidget == null) throw new InvalidOperationException("nothing had the focus: the keys were not measured");

        var idle = times[(int)Kind.Idle];
        foreach (var (kind, label) in new[] { (Kind.Move, "the mouse moving over the menu"), (Kind.Tab, "a Tab press"), (Kind.Arrow, "an arrow press") })
        {
            var t = times[(int)kind];
            Bench.Ratio(Name, $"frame with {label}, against a frame with no input (p50)", Bench.Median(t), Bench.Median(idle), kind == Kind.Move ? 1.5 : double.NaN);
            Bench.Ratio(Name, $"frame with {label}, against a frame with no input (p99)", Bench.Percentile(t, 99), Bench.Percentile(idle, 99), double.NaN);
        }
        foreach (var kind in new[] { Kind.Idle, Kind.Move })
        {
            double most = bytes[(int)kind].Max();
            Bench.Count(Name, kind == Kind.Idle ? "bytes allocated in a frame with no input (most)" : "bytes allocated in a frame with the mouse moving (most)",
                most, "B", goal: "0", verdict: most == 0 ? "met" : "not met");
        }
        Bench.Count(Name, "bytes allocated in a frame with a Tab or arrow press (median)",
            Bench.Median(bytes[(int)Kind.Tab].Concat(bytes[(int)Kind.Arrow]).ToList()), "B");
        Bench.Note(Name, $"{rounds} rounds, each a frame of every kind in an order that turns; the main menu with the ocean behind it, " +
            "the draw list built every frame. The moving mouse is held to 1.5× an idle frame: it costs one look for the button under it.");
    }
}
