using System.Diagnostics;
using Raylib_cs;
using Reef;
using Reef.Raylib;
using RL = Raylib_cs.Raylib;

namespace Shoal.Bench;

/// <summary>
/// The cost of drawing the game's busiest frame in the window: the host's renderer drawing the frame's draw list,
/// against the same pictures and texts drawn with bare Raylib-cs calls, in the same process and window, in turns
/// of a block of frames each; medians. The scene is played headless to a busy moment first (signed up, a game
/// started, the pointer held to steer), and the frame with the most draw commands is kept and drawn over and over.
/// Also: what the first frame of the main menu costs, part by part (the start-up benchmark's breakdown), and
/// what the renderer allocates per frame. Needs a display (xvfb-run).
/// </summary>
static class Program
{
    const string Name = "Drawing";
    static int Width = 540, Height = 960;   // the game's default window; others with --size
    static bool Msaa = true;
    static bool FirstRun = true;
    static readonly (int W, int H)[] Sizes = { (540, 960), (720, 1280), (1080, 1920) };

    static readonly Raylib_cs.Color Backdrop = new(0, 0, 0, 255);

    static int Main(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Drawing: there is no display; run under xvfb-run -a -s \"-screen 0 800x1400x24\"");
            return 1;
        }
        int rounds = Bench.IntArg(args, "--rounds", 60);
        int block = Bench.IntArg(args, "--block", 5);
        int i = Array.IndexOf(args, "--shots");
        string? shots = i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int c = Array.IndexOf(args, "--window");
        if (c < 0) return EverySize(args);
        // One window per process: its size and multisampling are fixed when it opens.
        Width = int.Parse(args[c + 1]);
        Height = int.Parse(args[c + 2]);
        Msaa = args[c + 3] == "msaa";
        FirstRun = Array.IndexOf(args, "--first") >= 0;
        if (shots != null) shots = Path.Combine(shots, $"{Width}x{Height}-{args[c + 3]}");

        string dataDir = Path.Combine(Path.GetTempPath(), "shoal-bench-drawing-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            Run(dataDir, rounds, block, shots);
            return 0;
        }
        finally
        {
            if (RL.IsWindowReady()) RL.CloseWindow();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    // Every size with and without 4× multisampling, each in a process of its own, in turns.
    static int EverySize(string[] args)
    {
        int failed = 0;
        bool first = true;
        foreach (var (w, h) in Sizes)
            foreach (var msaa in new[] { "msaa", "plain" })
            {
                var own = new List<string>(args) { "--window", w.ToString(), h.ToString(), msaa };
                if (first) own.Add("--first");
                first = false;
                if (Bench.RunSelf(own) != 0) failed++;
            }
        return failed == 0 ? 0 : 1;
    }

    static void Run(string dataDir, int rounds, int block, string? shots)
    {
        Bench.UseGameFiles(dataDir);
        GameRandom.Seed(1);

        // ---- the first frame of the main menu, part by part, cold ----
        long t0 = Stopwatch.GetTimestamp();
        var scene = ShoalScene.Create();
        var host = new HeadlessHost(scene, 1f / 60f) { BuildDrawList = true };
        long t1 = Stopwatch.GetTimestamp();
        host.Frame();
        long t2 = Stopwatch.GetTimestamp();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags, less the vsync hint: frames must not wait for a refresh here.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(Width, Height, "Shoal drawing benchmark");
        long t3 = Stopwatch.GetTimestamp();
        using var renderer = new RaylibRenderer(Resources.FilePath(RaylibHost.FontFile)) { Box = Letterbox.For(Width, Height) };
        long t4 = Stopwatch.GetTimestamp();
        var menu = Copy(host.DrawList);
        foreach (ref readonly var d in menu.Items)
            if (d.Kind == DrawKind.Text && d.Text != null) renderer.Font.Want(d.Text);
        renderer.Font.Rebuild();
        long t5 = Stopwatch.GetTimestamp();
        DrawGame(renderer, menu);
        long t6 = Stopwatch.GetTimestamp();
        if (FirstRun) Bench.Note("Start-up", "Parts of the game's first frame, measured cold inside one process (the drawing benchmark): " +
            $"building the scene {Bench.Num(Bench.Ms(t1 - t0))} ms, its first frame headless {Bench.Num(Bench.Ms(t2 - t1))} ms, " +
            $"opening the window {Bench.Num(Bench.Ms(t3 - t2))} ms, the renderer with its font {Bench.Num(Bench.Ms(t4 - t3))} ms, " +
            $"rasterising the menu's glyphs into the atlas ({renderer.Font.LoadedGlyphCount} glyphs) {Bench.Num(Bench.Ms(t5 - t4))} ms, " +
            $"the first draw of the menu ({menu.Count} commands: {MenuTextures(menu)}, text layout) {Bench.Num(Bench.Ms(t6 - t5))} ms.");

        // ---- play to a busy moment: a few seeded games, the busiest frame of any ----
        var busiest = new DrawList();
        double busiestAt = 0;
        int busiestSeed = 0, busiestCulled = 0;
        var lasted = new List<string>();
        for (int seed = 1; seed <= 3; seed++)
        {
            if (seed > 1)
            {
                string fresh = Path.Combine(dataDir, "seed" + seed);
                Directory.CreateDirectory(fresh);
                Platform.PersistentDataPath = fresh;
                GameRandom.Seed(seed);
                scene = ShoalScene.Create();
                host = new HeadlessHost(scene, 1f / 60f) { BuildDrawList = true };
            }
            var (list, at, end, culled) = Play(scene, host, circles: seed < 3);
            lasted.Add($"{end:0} s");
            if (list.Count > busiest.Count) (busiest, busiestAt, busiestSeed, busiestCulled) = (list, at, seed, culled);
        }
        if (busiest.Count == 0) throw new InvalidOperationException("The game never showed its play screen: the script did not start a game");

        // ---- the two ways of drawing that frame, in turns ----
        DrawGame(renderer, busiest); // uploads its textures, whose filtering the bare side then copies
        using var bare = new BareFrame(busiest, renderer.Box, Resources.FilePath(RaylibHost.FontFile));
        for (int w = 0; w < 30; w++) { DrawGame(renderer, busiest); DrawBare(bare); } // uploads, layouts, JIT
        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            DrawGame(renderer, busiest, Path.Combine(shots, "drawing-game.png"));
            DrawBare(bare, Path.Combine(shots, "drawing-bare.png"));
        }

        var game = new List<double>();
        var gameSubmit = new List<double>();
        var plain = new List<double>();
        var plainSubmit = new List<double>();
        var paired = new List<double>();
        long allocated = 0;
        int allocFrames = 0;
        for (int r = 0; r < rounds; r++)
        {
            int first = game.Count;
            for (int f = 0; f < block; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var (total, submit) = DrawGame(renderer, busiest);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                allocFrames++;
                game.Add(total);
                gameSubmit.Add(submit);
            }
            for (int f = 0; f < block; f++)
            {
                var (total, submit) = DrawBare(bare);
                plain.Add(total);
                plainSubmit.Add(submit);
            }
            // The ratio within one round, where both saw the same load on the machine.
            paired.Add(Bench.Median(game.GetRange(first, block)) / Bench.Median(plain.GetRange(first, block)));
        }

        int sprites = 0, texts = 0, fills = 0;
        var textures = new HashSet<Reef.Texture>();
        foreach (ref readonly var d in busiest.Items)
        {
            if (d.Kind == DrawKind.Sprite) { sprites++; if (d.Sprite != null) textures.Add(d.Sprite.Texture); }
            else if (d.Kind == DrawKind.Text) texts++;
            else fills++;
        }

        string window = $"{Width}×{Height}{(Msaa ? ", MSAA 4×" : ", no MSAA")}";
        const double Frame60 = 1000.0 / 60;
        Bench.Ratio(Name, $"one frame of the busiest screen, {window} (p50)", Bench.Median(game), Bench.Median(plain), 1.05);
        Bench.Ratio(Name, $"one frame of the busiest screen, {window} (p99)", Bench.Percentile(game, 0.99), Bench.Percentile(plain, 0.99), 1.05);
        bool bareHolds = Bench.Median(plain) <= Frame60, gameHolds = Bench.Median(game) <= Frame60;
        Bench.Count(Name, $"60 fps held (p50 frame ≤ 16.7 ms), {window}", gameHolds ? 1 : 0, gameHolds ? "yes" : "no",
            baseline: bareHolds ? "bare holds it" : "bare does not", goal: "where bare holds it", verdict: !bareHolds || gameHolds ? "met" : "not met");
        if (!FirstRun) return;
        // Part of the frame above, shown apart: on a GPU the rasteriser's share shrinks and this part is what is left.
        Bench.Ratio(Name, "of which submitting it: RaylibRenderer.Render against the bare calls, before the batch is flushed (p50)",
            Bench.Median(gameSubmit), Bench.Median(plainSubmit), goal: double.NaN);
        Bench.Count(Name, "pictures and fills left out of the draw list as wholly outside the canvas", busiestCulled, "commands", $"{busiestCulled + busiest.Count} built");
        Bench.Count(Name, "draw calls per frame, renderer", renderer.LastFrameDrawCalls, "calls", $"{bare.DrawCalls} calls (bare)");
        Bench.Count(Name, "texture switches per frame, renderer", renderer.LastFrameTextureSwitches, "switches", $"{bare.TextureSwitches} switches (bare)");
        Bench.Count(Name, "bytes allocated per frame by the renderer", (double)allocated / allocFrames, "B", goal: "0", verdict: allocated == 0 ? "met" : "not met");
        Bench.Note(Name, $"Three seeded games played headless, two steering in circles and one holding a heading (the play screen lasted {string.Join(", ", lasted)}); the frame drawn is the one " +
            $"with the most commands after 6 s, seed {busiestSeed} at {busiestAt:0.0} s: {sprites} pictures from {textures.Count} textures, " +
            $"{texts} texts, {fills} fills; the renderer sent {renderer.LastFrameQuads} quads in {renderer.LastFrameDrawCalls} draw calls " +
            $"({renderer.LastFrameTextureSwitches} texture switches), the bare loop made {bare.Calls} Raylib calls in {bare.DrawCalls} batches. " +
            $"{rounds} rounds of {block} frames each way, in turns, in each window: 540 × 960, 720 × 1280 and 1080 × 1920, with and without MSAA 4×, each in a process of its own, under Xvfb (Mesa software GL). Both sides use the game's filter rule (mipmaps and trilinear filtering except for full-screen backdrops). The figures for this window ({window}): " +
            $"p90: renderer {Bench.Num(Bench.Percentile(game, 0.9))} ms, bare {Bench.Num(Bench.Percentile(plain, 0.9))} ms; " +
            $"the median of the ratios round by round is {Bench.Median(paired):0.00}× (p10–p90 {Bench.Percentile(paired, 0.1):0.00}–{Bench.Percentile(paired, 0.9):0.00}×). " +
            "Nearly all of a frame's time is Mesa's rasteriser (the batch flush and the buffer swap), which both pay alike; " +
            "the submission row isolates what the renderer itself adds.");
        double switchShare = renderer.LastFrameDrawCalls == 0 ? 0 : (double)renderer.LastFrameTextureSwitches / renderer.LastFrameDrawCalls;
        if (switchShare >= 0.5)
            Bench.Note(Name, $"The draw calls are dominated by texture switches: {renderer.LastFrameTextureSwitches} of {renderer.LastFrameDrawCalls} " +
                $"batches begin because the next picture is on another texture ({sprites} pictures on {textures.Count} textures, {WholeTextures(busiest)} of them " +
                "each the whole of its own PNG). " +
                "A texture atlas (assets/Atlases/NAME.png + NAME.json, which Reef.Resources already reads) would bring them down to a few per frame.");
    }

    // Sign up, start a game, then steer in wide circles (a move every 1.5 s, 30 degrees apart) for about 40 s,
    // so that the school meets creatures and the map recycles its tiles; or hold one heading as long.
    static string PlayScript(bool circles)
    {
        var s = new System.Text.StringBuilder("""
            wait 1
            press 0 -130
            release
            wait 0.5
            press 110 -390
            release
            wait 1.5
            click Canvas/Main_Panel/Star_Btn
            wait 0.5
            press 250 -100

            """);
        for (int step = 1; step <= 27; step++)
        {
            double a = (step * 30 - 90) * Math.PI / 180;
            if (circles || step == 1)
                s.Append(System.FormattableString.Invariant($"move {250 * Math.Cos(a):0.0} {-100 + 250 * Math.Sin(a):0.0}\n"));
            s.Append("wait 1.5\n");
        }
        return s.Append("release\n").ToString();
    }

    // The frame of the play screen with the most draw commands, when it came, and when the play screen last showed.
    static (DrawList busiest, double at, double lasted, int culled) Play(Scene scene, HeadlessHost host, bool circles)
    {
        var script = ScriptRunner.Parse(PlayScript(circles), "busy.txt");
        host.BeforeFrame = () => script.BeforeFrame(scene, host);
        var busiest = new DrawList();
        double at = 0, lasted = 0;
        int culled = 0;
        while (!script.Finished)
        {
            host.Frame();
            if (scene.FindPath("Canvas/Play_Panel") is not { ActiveInHierarchy: true }) continue;
            lasted = scene.Time;
            if (scene.Time > 6 && host.DrawList.Count > busiest.Count)
            {
                busiest = Copy(host.DrawList);
                at = scene.Time;
                culled = scene.Ui.LastCulled;
            }
        }
        if (script.Error != null) throw new InvalidOperationException(script.Error);
        if (scene.ExceptionCount > 0) Console.Error.WriteLine($"Drawing: the game threw {scene.ExceptionCount} exception(s) while playing");
        return (busiest, at, lasted, culled);
    }

    static int WholeTextures(DrawList list)
    {
        int n = 0;
        foreach (ref readonly var d in list.Items)
            if (d.Sprite is { } sp && sp.Region.Width == sp.Texture.Width && sp.Region.Height == sp.Texture.Height) n++;
        return n;
    }

    // What the first draw has to decode and upload: each texture once, with its mipmaps.
    static string MenuTextures(DrawList list)
    {
        var seen = new HashSet<Reef.Texture>();
        long pixels = 0;
        foreach (ref readonly var d in list.Items)
            if (d.Sprite != null && seen.Add(d.Sprite.Texture)) pixels += (long)d.Sprite.Texture.Width * d.Sprite.Texture.Height;
        return $"{seen.Count} textures of {pixels / 1e6:0.0} megapixels decoded from PNG, premultiplied and uploaded with mipmaps";
    }

    static DrawList Copy(DrawList from)
    {
        var to = new DrawList();
        foreach (ref readonly var d in from.Items) to.Add() = d;
        return to;
    }

    static (double total, double submit) DrawGame(RaylibRenderer renderer, DrawList list, string? screenshot = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(Backdrop);
        Rlgl.DisableBackfaceCulling(); // as the host does: mirrored pictures turn their quads around
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        long s0 = Stopwatch.GetTimestamp();
        renderer.Render(list);
        long s1 = Stopwatch.GetTimestamp();
        RL.EndBlendMode();
        if (screenshot != null) Screenshot(screenshot);
        RL.EndDrawing();
        long t1 = Stopwatch.GetTimestamp();
        return (Bench.Ms(t1 - t0), Bench.Ms(s1 - s0));
    }

    static (double total, double submit) DrawBare(BareFrame bare, string? screenshot = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(Backdrop);
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Alpha);
        long s0 = Stopwatch.GetTimestamp();
        bare.Draw();
        long s1 = Stopwatch.GetTimestamp();
        RL.EndBlendMode();
        if (screenshot != null) Screenshot(screenshot);
        RL.EndDrawing();
        long t1 = Stopwatch.GetTimestamp();
        return (Bench.Ms(t1 - t0), Bench.Ms(s1 - s0));
    }

    static void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, Path.GetFullPath(path));
        RL.UnloadImage(image);
    }
}
