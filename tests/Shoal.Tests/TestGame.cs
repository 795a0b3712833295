using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>
/// The real game scene, headless, at a fixed frame time and seed, with its own data folder.
/// Drive it through the real pointer (<see cref="Click"/>, <see cref="Press"/>) and read what the player sees.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly string DataDir;
    public readonly Scene Scene;
    public readonly HeadlessHost Host;
    public readonly List<string> LogLines = new();
    readonly Action<LogLevel, string> _logSink;

    public TestGame(int seed = 1, Action<string>? prepareDataDir = null, float frameTime = Dt)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "shoal-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareDataDir?.Invoke(DataDir);
        Platform.PersistentDataPath = DataDir;
        Platform.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Resources.Root = AssetsFolder;
        GameRandom.Seed(seed);
        Log.ToStandardError = false;
        _logSink = (_, line) => { lock (LogLines) LogLines.Add(line); };
        Log.Written += _logSink;
        Scene = ShoalScene.Create();
        // Saves go to the disk on their own thread; tests read the files after a frame as the game left them.
        Host = new HeadlessHost(Scene, frameTime) { AfterFrame = Tools.FlushSaves };
    }

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Shoal.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Cannot find the repository root");
        }
    }

    public static string AssetsFolder => Path.Combine(RepoRoot, "assets");

    public string RecordFile => Path.Combine(DataDir, "DataJson", "user.txt");
    public string CountryFile => Path.Combine(DataDir, "DataJson", "state.txt");

    public GameManager Game => GameServices.Of(Scene).Game;
    public PlayerRecord Data => Game.Store.Record;

    /// <summary>The error lines logged so far, for assertion messages.</summary>
    public string Errors
    {
        get
        {
            lock (LogLines) return string.Join("\n", LogLines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal) || l.Contains("rror")));
        }
    }

    /// <summary>Fails with the logged exceptions when game code threw.</summary>
    public void AssertNoExceptions() => Assert.True(Scene.ExceptionCount == 0, "The game threw:\n" + Errors);

    public void Frame() => Host.Frame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame();
    }

    /// <summary>Runs frames until the scene clock has advanced by this many seconds.</summary>
    public void Run(double seconds)
    {
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) Host.Frame();
    }

    /// <summary>Runs until the clock reads at least this time since the scene started.</summary>
    public void RunUntil(double time)
    {
        while (Scene.Time < time - 1e-6) Host.Frame();
    }

    public SceneObject Find(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"No object at '{path}'");

    public bool Shown(string path) => Scene.FindPath(path) is { } o && o.ActiveInHierarchy;

    public string TextAt(string path) => Find(path).GetComponent<Text>()?.text ?? throw new InvalidOperationException($"No text at '{path}'");

    /// <summary>Clicks the widget's centre with the real pointer, as a player would; fails if it is hidden or covered.</summary>
    public void Click(string path)
    {
        var target = Find(path);
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is hidden");
        var centre = target.RectTransform.WorldCenter;
        var hit = Scene.Ui.Raycast(centre);
        bool under = false;
        for (var t = hit?.Transform; t != null; t = t.Parent) if (t.GameObject == target) under = true;
        if (!under) throw new InvalidOperationException($"'{path}' is covered by '{hit?.Name ?? "nothing"}'");
        Press(centre);
        Frame();
        Release();
        Frame();
    }

    /// <summary>Holds the pointer down at a canvas point (origin at the centre, y up) from the next frame on.</summary>
    public void Press(Vector2 canvas) => Pending(i => i.Press(Scene.Ui.CanvasToScreen(canvas)));

    public void MoveTo(Vector2 canvas) => Pending(i => i.PointerPosition = Scene.Ui.CanvasToScreen(canvas));

    public void Release() => Pending(i => i.Release());

    /// <summary>Presses and lets go of a key in the next frame.</summary>
    public void PressKey(Key key)
    {
        Pending(i => i.KeyDown(key));
        Frame();
        Pending(i => i.KeyUp(key));
        Frame();
    }

    /// <summary>Types the text in the next frame, as the keyboard would deliver it.</summary>
    public void Type(string text)
    {
        Pending(i => i.Typed.AddRange(text));
        Frame();
    }

    /// <summary>The window loses the keyboard focus in the next frame (the player switched to another window).</summary>
    public void LoseFocus()
    {
        Pending(i => i.FocusLost = true);
        Frame();
    }

    /// <summary>One notch of the mouse wheel (positive away from the player) over a canvas point.</summary>
    public void Wheel(Vector2 canvas, float notches)
    {
        Pending(i => { i.PointerPosition = Scene.Ui.CanvasToScreen(canvas); i.Wheel = notches; });
        Frame();
    }

    // The host clears one-frame events at the start of each frame; apply input after that, just before the frame runs.
    void Pending(Action<InputState> set)
    {
        _pending.Add(set);
        if (!_hooked)
        {
            _hooked = true;
            Host.BeforeFrame = ApplyPending;
        }
    }

    readonly List<Action<InputState>> _pending = new();
    bool _hooked;

    void ApplyPending()
    {
        foreach (var p in _pending) p(Scene.Input);
        _pending.Clear();
    }

    public void Dispose()
    {
        Log.Written -= _logSink;
        Platform.ReachabilityOverride = null;
        Scene.NotifyQuitting();
        Scene.ClearCurrent();
        try { MakeWritable(DataDir); Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void MakeWritable(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).Prepend(dir))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
