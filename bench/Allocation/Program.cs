using System.Numerics;
using Reef;

namespace Shoal.Bench;

/// <summary>
/// Bytes allocated per frame in steady state with a menu screen shown: the real scene, headless at 1/60 s, its
/// draw list built every frame as the window builds it (with a draw callback made once, as the window host keeps
/// its own; HeadlessHost makes a new delegate every frame, which is the harness's allocation, not the game's). Each screen is reached the way a player reaches it (the
/// real pointer on its button), left to settle, then measured over many frames. The goal is 0 after warm-up.
/// Where a screen allocates, a longer run samples what it allocates (the runtime's allocation events, one per
/// 100 KB or so), so that the report can name the types.
/// </summary>
static class Program
{
    const string Name = "Allocation";
    const int Settle = 180;         // frames for the opening tweens and first-time work to finish
    const int SampleFrames = 30000; // enough frames for a few allocation events at tens of bytes a frame

    static string _dataRoot = "";
    static int _runs;

    static int Main(string[] args)
    {
        int frames = Bench.IntArg(args, "--frames", 600);
        _dataRoot = Path.Combine(Path.GetTempPath(), "shoal-bench-allocation-" + Environment.ProcessId);
        try
        {
            Log.ToStandardError = false;
            Resources.Root = Path.Combine(Bench.RepoRoot, "assets");
            Platform.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;

            // A player who has signed up and played before sees the whole menu; one who has not is offered the sign-up.
            Action<PlayerRecord> returning = d => { d.IsSignedUp = true; d.FirstGameStarted = true; };
            Action<PlayerRecord> newcomer = d => { d.IsSignedUp = false; d.FirstGameStarted = true; };
            var screens = new Action[]
            {
                () => Measure("the main menu", returning, "", "Canvas/Main_Panel", frames),
                () => Measure("the shop", returning, "click Canvas/Main_Panel/Image/Shop_Btn", "Canvas/Shop_Panel", frames),
                () => Measure("the country list (sign-up)", newcomer, "click Canvas/Main_Panel/SeleState_Btn", "Canvas/Main_Panel/SeleState_Panel", frames),
                () => Measure("the country list while dragged", newcomer, "click Canvas/Main_Panel/SeleState_Btn", "Canvas/Main_Panel/SeleState_Panel", frames,
                    drag: true),
            };
            // Each screen's scene in a process of its own, so that none reads another's single instances.
            int only = Bench.IntArg(args, "--screen", -1);
            if (only >= 0) screens[only]();
            else
                for (int s = 0; s < screens.Length; s++)
                    if (Bench.RunSelf(new[] { "--frames", frames.ToString(), "--screen", s.ToString() }) != 0) return 1;
            return 0;
        }
        finally
        {
            Platform.ReachabilityOverride = null;
            if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
        }
    }

    /// <summary>One frame as the window runs it: input cleared, this frame's input set, the frame, the draw list.</summary>
    sealed class Frames : IScriptHost
    {
        readonly Scene _scene;
        readonly DrawList _list = new();
        readonly Action _draw;
        public Action? BeforeFrame;

        public Frames(Scene scene)
        {
            _scene = scene;
            _draw = () => _scene.Ui.BuildDrawList(_list);
        }

        public void Frame()
        {
            _scene.Input.BeginFrame();
            BeforeFrame?.Invoke();
            _scene.Frame(1f / 60f, _draw);
        }

        public bool CanScreenshot => false;
        public void Screenshot(string path) { }
        public void Resize(int width, int height) { }
    }

    static (Scene, Frames)? Open(Action<PlayerRecord> prepare, string steps, string shown, out string why)
    {
        // Each run has its own data folder holding the default record with the flags the screen needs.
        string dir = Path.Combine(_dataRoot, "run" + ++_runs);
        Directory.CreateDirectory(dir);
        Platform.PersistentDataPath = dir;
        var store = new RecordStore();
        store.Init();
        prepare(store.Record);
        Tools.WriteRecord(store.Record);

        GameRandom.Seed(1);
        var scene = ShoalScene.Create();
        var host = new Frames(scene);
        var script = ScriptRunner.Parse("wait 1\n" + steps + "\nwait 0.5\n", "allocation.txt");
        host.BeforeFrame = () => script.BeforeFrame(scene, host);
        while (!script.Finished) host.Frame();
        why = script.Error ?? (scene.FindPath(shown) is { ActiveInHierarchy: true } ? "" : $"'{shown}' is not shown");
        if (why.Length == 0) return (scene, host);
        scene.NotifyQuitting();
        return null;
    }

    static void Measure(string screen, Action<PlayerRecord> prepare, string steps, string shown, int frames, bool drag = false)
    {
        string figure = $"bytes allocated per frame, {screen}";
        if (Open(prepare, steps, shown, out string why) is not var (scene, host))
        {
            Bench.Count(Name, figure, double.NaN, "B", goal: "0", verdict: "not yet built");
            Bench.Note(Name, $"{screen}: not measured: {why}.");
            return;
        }
        int frame = 0;
        var grip = scene.Ui.CanvasToScreen(new Vector2(0, -60)); // the middle of the country list
        host.BeforeFrame = drag ? () => Drag(scene, grip, frame) : null;
        for (int i = 0; i < Settle; i++, frame++) host.Frame();

        var scroll = drag ? scene.FindPath(shown + "/Scroll View")?.GetComponent<ScrollRect>() : null;
        float lowest = float.MaxValue, highest = float.MinValue;
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        long most = 0;
        for (int i = 0; i < frames; i++, frame++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (bytes > 0) allocating++;
            most = Math.Max(most, bytes);
            if (scroll?.Content is { } content)
            {
                lowest = Math.Min(lowest, content.LocalPosition.Y);
                highest = Math.Max(highest, content.LocalPosition.Y);
            }
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;
        Bench.Count(Name, figure, (double)total / frames, "B", goal: "0", verdict: total == 0 ? "met" : "not met");
        if (total > 0)
        {
            string types;
            using (var sampler = new AllocationSampler())
            {
                for (int i = 0; i < SampleFrames; i++, frame++) host.Frame();
                types = sampler.Summary();
            }
            Bench.Note(Name, $"{screen}: {total} bytes over {frames} frames after {Settle} to settle; {allocating} of them allocated, " +
                $"the most in one frame {most} bytes; {collections} gen-0 collections. Sampled over {SampleFrames} more frames, " +
                $"the allocations are of: {types}.");
        }
        if (drag)
            Bench.Note(Name, scroll?.Content == null ? $"{screen}: no scroll view was found; the drag moved nothing that can be checked."
                : $"{screen}: the list's content moved between y = {lowest:0} and {highest:0} while measured.");
        if (scene.ExceptionCount > 0) Bench.Note(Name, $"{screen}: the game threw {scene.ExceptionCount} exception(s) while measured.");
        scene.NotifyQuitting();
    }

    // Press in the list, then sweep 120 canvas units up and back down, 2 units a frame, holding the press.
    static void Drag(Scene scene, Vector2 grip, int frame)
    {
        var input = scene.Input;
        if (frame == 0)
        {
            input.Press(grip);
            return;
        }
        int phase = frame % 120;
        float up = phase < 60 ? phase * 2f : (120 - phase) * 2f;
        float pixelsPerUnit = scene.Ui.CanvasToScreen(Vector2.Zero).Y - scene.Ui.CanvasToScreen(Vector2.UnitY).Y;
        input.PointerPosition = grip - new Vector2(0, up * pixelsPerUnit);
    }
}
