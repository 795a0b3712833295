using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>One open window and its frame loop; also what a script asks of the host, and what the game asks of its window.</summary>
sealed class HostWindow : IScriptHost, IGameWindow, IDisposable
{
    public const int MinWidth = 180, MinHeight = 320;
    const float MaxFrameTime = 0.1f;
    static readonly TimeSpan MinimisedFrameTime = TimeSpan.FromSeconds(0.1);

    static readonly Raylib_cs.Color Border = new(7, 26, 43, 255);      // #071a2b, around the 9:16 area
    static readonly Raylib_cs.Color Backdrop = new(0, 0, 0, 255);      // behind the canvases, where nothing is drawn

    readonly HostOptions _options;
    readonly Scene _scene;
    readonly ScriptRunner? _script;
    readonly RaylibRenderer _renderer;
    RaylibAudio? _audio;
    readonly Func<RaylibAudio> _openAudio;
    SoundDeviceOpening? _soundOpening;
    readonly RaylibInput _input = new();
    readonly WindowPlacer _placer;
    readonly DrawList _list = new();
    readonly Action _draw;
    readonly List<(string Path, string? Step)> _screenshots = new();
    string? _screenshotFault; // a screenshot that could not be written: the script stops with it
    readonly List<PosixSignalRegistration> _signals = new();
    volatile bool _terminate;
    bool _closeAsked;
    bool _scripted;
    bool _traceDone;
    long _frameStart;
    int _drawnFrames;

    /// <summary>
    /// The window takes the renderer over, and opens the sound device once its first frame is drawn (with
    /// <paramref name="openAudio"/>, on a worker); it disposes of both.
    /// </summary>
    public HostWindow(HostOptions options, Scene scene, ScriptRunner? script, RaylibRenderer renderer, WindowPlacer placer, Func<RaylibAudio> openAudio)
    {
        _options = options;
        _placer = placer;
        _scene = scene;
        _script = script;
        _scripted = script != null;
        _draw = Draw;
        RL.SetWindowMinSize(MinWidth, MinHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it closes panels)
        CapFrameRate();
        _renderer = renderer;
        _openAudio = openAudio;
        scene.Window = this;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            _signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // leave through the frame loop, so that the game saves
        _terminate = true;
    }

    public RaylibRenderer Renderer => _renderer;

    public int Run()
    {
        double last = RL.GetTime();
        while (true)
        {
            if (RL.WindowShouldClose() || _terminate || _closeAsked)
            {
                _scene.Input.CloseRequested = true;
                _scene.NotifyQuitting();
                return 0;
            }
            double now = RL.GetTime();
            float dt = _options.FixedFrame ?? MathF.Min((float)(now - last), MaxFrameTime);
            last = now;

            var input = _scene.Input;
            input.BeginFrame();
            if (_scripted && !_script!.BeforeFrame(_scene, this))
            {
                if (_script.Error != null)
                {
                    Log.Error(_script.Error);
                    _scene.NotifyQuitting(); // as a headless run does: the player's progress is kept
                    return 1;
                }
                if (_script.QuitRequested)
                {
                    _scene.NotifyQuitting();
                    return 0;
                }
                _scripted = false; // the script ended: the player takes over
            }
            if (!_scripted)
            {
                _input.Poll(_scene, CurrentBox());
                if (_input.FullscreenToggled) _placer.ToggleFullscreen();
            }

            bool minimised = RL.IsWindowMinimized();
            JoinSoundDevice(minimised);
            if (minimised)
            {
                // Nobody sees it: keep the game going slowly and draw nothing. The thread sleeps (raylib's WaitTime
                // spins through the end of every wait); the music is fed from a thread of its own meanwhile.
                _scene.Frame(dt);
                Thread.Sleep(MinimisedFrameTime);
                RL.PollInputEvents();
                continue;
            }
            _frameStart = StartupTrace.Begin();
            long frameBegan = FrameTrace.Begin();
            _scene.Frame(dt, _draw);
            if (FrameTrace.Enabled) FrameTrace.End(frameBegan, _scripted ? _script!.CurrentStep : null);
            if (_screenshotFault != null)
            {
                Log.Error(_screenshotFault);
                _scene.NotifyQuitting();
                return 1;
            }
            if (_traceDone) return 0;
        }
    }

    // The sound device opens after the first frame: opened beside the window and the first frame, it slowed both
    // (bench/Startup). The game starts silent, its music held by the silent stand-in, and the device takes that
    // over at the first frame after it answers, some tens of milliseconds in.
    void JoinSoundDevice(bool minimised)
    {
        if (_soundOpening == null)
        {
            if (_audio != null || (_drawnFrames == 0 && !minimised)) return;
            _soundOpening = new SoundDeviceOpening(_openAudio);
        }
        if (_soundOpening.TryTake() is not { } device) return;
        _audio = device;
        // The game may have put its own device in (a recorder in tests); only the silent default is replaced.
        if (_scene.Audio is SilentAudio silent)
        {
            silent.HandOver(device);
            _scene.Audio = device;
        }
    }

    static Letterbox CurrentBox() => Letterbox.For(RL.GetScreenWidth(), RL.GetScreenHeight());

    void Draw()
    {
        StartupTrace.End("frame before drawing", _frameStart);
        long listing = StartupTrace.Begin();
        _scene.Ui.BuildDrawList(_list);
        StartupTrace.End("draw list", listing);
        var box = CurrentBox();
        _renderer.Box = box;
        int x = (int)box.X, y = (int)box.Y, w = (int)MathF.Round(box.Width), h = (int)MathF.Round(box.Height);

        RL.BeginDrawing();
        RL.ClearBackground(Border);
        Rlgl.DisableBackfaceCulling(); // mirrored pictures turn their quads around
        RL.DrawRectangle(x, y, w, h, Backdrop);
        RL.BeginScissorMode(x, y, w, h);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        long rendering = StartupTrace.Begin();
        _renderer.Render(_list);
        StartupTrace.End("render (uploads included)", rendering);
        RL.EndBlendMode();
        RL.EndScissorMode();
        if (_screenshots.Count > 0) WriteScreenshots();
        long swap = StartupTrace.Begin();
        RL.EndDrawing();
        _drawnFrames++;
        // A traced start-up ends here, once the first frame is on the screen.
        if (StartupTrace.FirstSwapDone(swap)) _traceDone = true;
    }

    // Read back before the buffers swap, so that the picture is this frame (reading after EndDrawing gets the previous one).
    void WriteScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        foreach (var (full, step) in _screenshots)
        {
            if (RL.ExportImage(image, full)) Log.Info($"Screenshot written to {full}");
            else _screenshotFault ??= $"{step ?? "screenshot"} failed: '{full}' could not be written";
        }
        RL.UnloadImage(image);
        _screenshots.Clear();
    }

    // raylib cannot say whether the vsync hint was honoured, and a frame that takes most of a refresh looks the same
    // either way. So a limiter at the display's rate always backs it up: when vsync paces the frames they already
    // take that long and it waits for nothing; when it does not, the limiter holds the rate however long frames take.
    static void CapFrameRate()
    {
        int refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        if (refresh <= 0) refresh = 60;
        if (FrameTrace.Enabled)
        {
            RL.SetTargetFPS(0); // each frame's own cost is measured, not the wait for the next refresh
            return;
        }
        RL.SetTargetFPS(refresh);
        Log.Info($"Frames capped at {refresh} per second (the display's rate)");
    }

    // ---- what the game asks of its window ----

    public bool Fullscreen => WindowPlacer.Fullscreen;

    // The same switch as F11's, so that the state remembered at the close is the same whichever was used.
    public void SetFullscreen(bool on)
    {
        if (on != WindowPlacer.Fullscreen) _placer.ToggleFullscreen();
    }

    public void Close() => _closeAsked = true;

    // ---- what a script asks of the host ----

    public bool CanScreenshot => true;

    /// <summary>Queues a screenshot of this frame; a folder that cannot be made stops the script at once.</summary>
    public void Screenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"cannot write a screenshot to '{path}': {e.Message}");
        }
        _screenshots.Add((full, _script?.CurrentStep));
    }

    public void Resize(int width, int height) => RL.SetWindowSize(Math.Max(width, MinWidth), Math.Max(height, MinHeight));

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        FrameTrace.Write();
        _placer.Remember();
        _renderer.Dispose();
        _soundOpening?.Abandon();
        if (_audio != null && _scene.Audio == _audio) _scene.Audio = new SilentAudio();
        if (_scene.Window == this) _scene.Window = new HeadlessWindow();
        _audio?.Dispose();
        RL.CloseWindow();
    }
}
