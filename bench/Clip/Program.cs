using System.Diagnostics;
using Raylib_cs;
using Reef;
using Reef.Raylib;
using RL = Raylib_cs.Raylib;

namespace Shoal.Bench;

/// <summary>
/// What the shop's clipped carousel costs. The real scene is run headless to the open shop (the real pointer on the
/// shop button), its species on either side of the middle one standing across the frame's edges. Then, in turns of a
/// block of frames each:
/// - drawing that frame's list in the window with its clip (two scissor changes, each sending the batch) against the
///   very same list with the clip taken off every command (the same quads, no scissor change);
/// - building the draw list with the carousel's clip against the same walk with the clip switched off (the note
///   says how many commands each makes: a species beyond the frame is left out by the clip, or by the canvas's own
///   culling where it also lies beyond the canvas).
/// p50 and p99 of the frame times. Needs a display (xvfb-run).
/// </summary>
static class Program
{
    const string Name = "Clip";
    const int Width = 540, Height = 960;   // the game's default window

    static int Main(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Clip: there is no display; run under xvfb-run -a -s \"-screen 0 800x1400x24\"");
            return 1;
        }
        int rounds = Bench.IntArg(args, "--rounds", 60);
        int block = Bench.IntArg(args, "--block", 20);
        string dataDir = Path.Combine(Path.GetTempPath(), "shoal-bench-clip-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            Run(dataDir, rounds, block);
            return 0;
        }
        finally
        {
            if (RL.IsWindowReady()) RL.CloseWindow();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static void Run(string dataDir, int rounds, int block)
    {
        Bench.UseGameFiles(dataDir);
        var store = new RecordStore();
        store.Init();
        store.Record.IsSignedUp = true;
        store.Record.FirstGameStarted = true;
        Tools.WriteRecord(store.Record);
        Tools.FlushSaves();
        GameRandom.Seed(1);

        var scene = ShoalScene.Create();
        var host = new HeadlessHost(scene, 1f / 60f) { BuildDrawList = true };
        var script = ScriptRunner.Parse("wait 1\nclick Canvas/Main_Panel/Image/Shop_Btn\nwait 1\n", "clip.txt");
        if (host.Run(script) != 0) throw new InvalidOperationException("the shop did not open: " + script.Error);
        var clip = scene.FindPath("Canvas/Shop_Panel/LevelPanel")?.GetComponent<ClipRect>()
                   ?? throw new InvalidOperationException("the shop's carousel has no clip");

        var clipped = Copy(host.DrawList);
        var unclipped = Copy(host.DrawList);
        int marked = 0;
        for (int i = 0; i < unclipped.Count; i++)
        {
            if (unclipped[i].HasClip) marked++;
            unclipped[i].HasClip = false;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(Width, Height, "Shoal clip benchmark");
        using var renderer = new RaylibRenderer(Resources.FilePath(RaylibHost.FontFile)) { Box = Letterbox.For(Width, Height) };
        for (int i = 0; i < 10; i++) { Draw(renderer, clipped); Draw(renderer, unclipped); } // uploads, glyphs, JIT

        var withClip = new List<double>();
        var without = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // The order turns every round, so that neither side always follows the other.
            for (int side = 0; side < 2; side++)
            {
                bool clippedNow = (r + side) % 2 == 0;
                for (int f = 0; f < block; f++) (clippedNow ? withClip : without).Add(Draw(renderer, clippedNow ? clipped : unclipped));
            }
        }
        Draw(renderer, clipped);
        int callsClipped = renderer.LastFrameDrawCalls, scissors = renderer.LastFrameScissorChanges;
        Draw(renderer, unclipped);
        int callsPlain = renderer.LastFrameDrawCalls;
        Report("drawing the open shop, its carousel clipped", withClip, without, "the same quads unclipped", goal: 1.1);
        Bench.Count(Name, "draw calls, the open shop clipped", callsClipped, "", baseline: callsPlain + " unclipped");
        Bench.Count(Name, "scissor changes per frame, the open shop", scissors, "");

        // The walk: the clip's intersections and marks on the carousel's commands.
        var list = new DrawList();
        var walkClipped = new List<double>();
        var walkPlain = new List<double>();
        int commandsClipped = 0, commandsPlain = 0, leftOut = 0;
        for (int r = 0; r < rounds; r++)
        {
            for (int side = 0; side < 2; side++)
            {
                bool on = (r + side) % 2 == 0;
                clip.Enabled = on;
                for (int f = 0; f < block; f++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    scene.Ui.BuildDrawList(list);
                    (on ? walkClipped : walkPlain).Add(Bench.Ms(Stopwatch.GetTimestamp() - t0));
                }
                if (on) { commandsClipped = list.Count; leftOut = scene.Ui.LastClipped; }
                else commandsPlain = list.Count;
            }
        }
        clip.Enabled = true;
        Report("building the open shop's draw list, clipped", walkClipped, walkPlain, "the same walk unclipped", goal: 1.2);
        Bench.Note(Name, $"The open shop at {Width} × {Height}: {clipped.Count} draw commands, {marked} of them carrying the carousel's clip; " +
                         $"the walk with the clip makes {commandsClipped} commands and leaves {leftOut} out (wholly beyond the frame), " +
                         $"without it {commandsPlain}. {rounds} rounds of {block} frames a side, in turns.");
        scene.NotifyQuitting();
    }

    static void Report(string figure, List<double> value, List<double> baseline, string baselineName, double goal)
    {
        Bench.Ratio(Name, figure + " (p50; baseline: " + baselineName + ")", Bench.Median(value), Bench.Median(baseline), goal);
        Bench.Ratio(Name, figure + " (p99)", Bench.Percentile(value, 0.99), Bench.Percentile(baseline, 0.99), double.NaN);
    }

    static DrawList Copy(DrawList from)
    {
        var to = new DrawList();
        foreach (ref readonly var d in from.Items) to.Add() = d;
        return to;
    }

    // A frame as the host draws it: the canvas scissored, premultiplied blending, the list, the swap.
    static double Draw(RaylibRenderer renderer, DrawList list)
    {
        var box = renderer.Box.Pixels;
        long t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        RL.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        renderer.Render(list);
        RL.EndBlendMode();
        RL.EndScissorMode();
        RL.EndDrawing();
        return Bench.Ms(Stopwatch.GetTimestamp() - t0);
    }
}
