using System.Runtime.InteropServices;

namespace Reef;

/// <summary>Runs the scene without a window at a fixed frame time, driven by a script or for a number of frames.</summary>
public sealed class HeadlessHost : IScriptHost
{
    public const float DefaultFrame = 1f / 60f;

    readonly Scene _scene;
    readonly float _dt;
    readonly DrawList _drawList = new();
    readonly Action _draw;

    public HeadlessHost(Scene scene, float? fixedFrame = null)
    {
        _scene = scene;
        _dt = fixedFrame ?? DefaultFrame;
        _draw = DrawFrame; // made once: a method group would be a new delegate every frame
        scene.Window = Window;
    }

    /// <summary>What the game asked of its window: fullscreen, and the close that ends <see cref="Run"/>.</summary>
    public HeadlessWindow Window { get; } = new();

    public bool CanScreenshot => false;
    public void Screenshot(string path) { }
    public void Resize(int width, int height) { }

    /// <summary>When set, the draw list is built every frame (as a window would), so what is seen can be checked.</summary>
    public bool BuildDrawList { get; set; }
    public DrawList DrawList => _drawList;

    /// <summary>Called after the frame's input was cleared and before the frame runs (tests set input here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after each frame (tests wait for the frame's saves here).</summary>
    public Action? AfterFrame { get; set; }

    public void Frame()
    {
        _scene.Input.BeginFrame();
        BeforeFrame?.Invoke();
        _scene.Frame(_dt, BuildDrawList ? _draw : null);
        AfterFrame?.Invoke();
    }

    volatile bool _endAsked;

    void AskToEnd(PosixSignalContext context)
    {
        context.Cancel = true;
        if (!_endAsked) Log.Info($"{context.Signal} received; the game ends and saves");
        _endAsked = true;
    }

    void DrawFrame() => _scene.Ui.BuildDrawList(_drawList);

    /// <summary>Plays the script to its end; returns the exit status (1 when a step failed).</summary>
    public int Run(ScriptRunner? script, int maxFrames = int.MaxValue)
    {
        // SIGTERM and SIGINT end the run as a closed window does: the quit notice is sent and the game saves.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToEnd);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToEnd);
        // The game's own close (its quit button) ends the run after the frame that asked, as a closed window does.
        for (int frame = 0; frame < maxFrames && !_endAsked && !Window.CloseRequested; frame++)
        {
            _scene.Input.BeginFrame();
            if (script != null && !script.BeforeFrame(_scene, this))
            {
                if (script.Error != null)
                {
                    Log.ToTerminal(script.Error + "\n");
                    _scene.NotifyQuitting();
                    return 1;
                }
                break;
            }
            _scene.Frame(_dt, BuildDrawList ? _draw : null);
        }
        _scene.NotifyQuitting();
        return 0;
    }
}
