using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// The desktop window: runs the scene's frames, feeds it the player's input (or a script's), draws its canvases
/// letterboxed at 9:16 and plays its sound. Closing the window, a script's quit and SIGTERM/SIGINT all end the run
/// the same way: the scene hears that the game is quitting (and saves), then the window closes.
/// </summary>
public static class RaylibHost
{
    public const string Title = "Shoal";
    public const string FontFile = FontInfo.DefaultFile;
    public const string IconFile = "Icon/shoal.png";

    /// <summary>The renderer of the running window, for benchmarks that read its counts; null when no window is open.</summary>
    public static RaylibRenderer? ActiveRenderer { get; private set; }

    /// <summary>Runs until the window closes or the script quits; returns the process exit status.</summary>
    public static int Run(HostOptions options, Scene scene, ScriptRunner? script) => Run(options, () => scene, script);

    /// <summary>
    /// The same, with the scene built on a worker thread while the window opens on this one (it takes a good part
    /// of a second); the worker then starts decoding the pictures and glyphs of the first screen, so that its first
    /// frame only uploads them. Nothing else touches the scene until it is built. With a window settings file the
    /// window opens where it stood when it last closed, and that file is rewritten when it closes.
    /// </summary>
    public static int Run(HostOptions options, Func<Scene> createScene, ScriptRunner? script, string? windowSettingsFile = null)
    {
        NativeHeap.GiveLargeBlocksBack();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var renderer = new RaylibRenderer(Resources.FilePath(FontFile));
        var prepared = Task.Run(() => Prepare(createScene, renderer));
        // raylib 5.5 crashes inside InitWindow when the display cannot be opened or its OpenGL is too old, instead
        // of reporting it. The display is tried here; its OpenGL as the window opens (below).
        int screenWidth = 0, screenHeight = 0;
        if (OperatingSystem.IsLinux())
        {
            long probing = StartupTrace.Begin();
            var display = DisplayProbe.Run(openGl: false);
            StartupTrace.End("display probe", probing);
            if (display.Problem != null)
            {
                Log.Error(display.Problem);
                try { prepared.GetAwaiter().GetResult(); }
                finally { renderer.Dispose(); }
                return 1;
            }
            (screenWidth, screenHeight) = (display.ScreenWidth, display.ScreenHeight);
        }
        var placer = new WindowPlacer(windowSettingsFile);
        // No multisampling: the pictures' edges are soft in their own alpha, so 4× MSAA changed under a pixel in a
        // thousand of a frame while it doubled the frame's cost under a software GL.
        var flags = placer.Prepare(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        // The icon's picture needs no window either (raylib keeps images apart from it): it is made meanwhile too.
        var icon = Task.Run(LoadIcon);
        long opening = StartupTrace.Begin();
        RL.SetConfigFlags(flags);
        var (width, height) = WindowSettings.Cap(Math.Max(options.Width, HostWindow.MinWidth), Math.Max(options.Height, HostWindow.MinHeight), screenWidth, screenHeight);
        DisplayProbe.OpenWindow(width, height, Title, problem =>
        {
            // The process ends after this: the scene is let finish, so that the files it writes are whole.
            Log.Error(problem);
            try { prepared.Wait(); }
            catch (AggregateException) { }
        });
        DisplayProbe.Release();
        StartupTrace.End("window open", opening);
        Scene scene;
        long waiting = StartupTrace.Begin();
        try { scene = prepared.GetAwaiter().GetResult(); }
        catch
        {
            renderer.Dispose();
            Discard(icon);
            if (RL.IsWindowReady()) RL.CloseWindow();
            throw;
        }
        StartupTrace.End("waiting for the scene", waiting);
        scene.MakeCurrent();
        if (!RL.IsWindowReady())
        {
            renderer.Dispose();
            Discard(icon);
            Log.Error("The window could not be opened (is there a display? try --headless)");
            return 1;
        }
        // The ocean's creatures show a few frames after the menu: their atlas is decoded from now on, not while the
        // window opened (it held 9 MiB more then). Uncapped frames reach them before a decoding begun later is done.
        renderer.StartPreparing(1);
        long placing = StartupTrace.Begin();
        SetIcon(icon.GetAwaiter().GetResult());
        placer.Restore(options);
        StartupTrace.End("icon and remembered placement", placing);
        // The first screen's pictures and glyphs go up now, so that the first frame only draws.
        renderer.UploadPreloaded();
        using var window = new HostWindow(options, scene, script, renderer, placer, OpenAudio);
        ActiveRenderer = window.Renderer;
        // Both need the open window (GLFW); they go with it.
        Platform.ClipboardWriter = RL.SetClipboardText;
        Platform.Vibrator = RumbleGamepad;
        try { return window.Run(); }
        finally
        {
            ActiveRenderer = null;
            Platform.ClipboardWriter = null;
            Platform.Vibrator = null;
        }
    }

    public const float RumbleSeconds = 0.25f;

    // The first gamepad plugged in, both motors, briefly; a desktop without one has nothing to shake.
    static void RumbleGamepad()
    {
        if (RL.IsGamepadAvailable(0)) RL.SetGamepadVibration(0, 0.6f, 0.6f, RumbleSeconds);
    }

    // The task bar and the window manager show it; a missing picture leaves the system's default one.
    static Raylib_cs.Image? LoadIcon()
    {
        var icon = RL.LoadImage(Resources.FilePath(IconFile));
        if (!RL.IsImageValid(icon))
        {
            Log.Warning($"The window icon {IconFile} could not be read");
            return null;
        }
        RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8); // what the window system takes
        return icon;
    }

    static void SetIcon(Raylib_cs.Image? icon)
    {
        if (icon is not { } picture) return;
        RL.SetWindowIcon(picture);
        RL.UnloadImage(picture);
    }

    // When the window cannot be had, what was made beside it goes.
    static void Discard(Task<Raylib_cs.Image?> icon)
    {
        if (icon.GetAwaiter().GetResult() is { } picture) RL.UnloadImage(picture);
    }

    static RaylibAudio OpenAudio()
    {
        long opening = StartupTrace.Begin();
        var audio = new RaylibAudio();
        StartupTrace.End("audio device", opening);
        return audio;
    }

    // The atlases come first: they hold the pictures of most screens and of every creature, and the ocean behind
    // the menu shows its first creatures a few frames in. Then what the scene's own panels show (the screens a
    // player opens next), then every other picture the game may load as it plays (backdrops). The window's icon
    // is no picture of the game's. The texts of every panel's labels are gathered on the way.
    static List<Sprite> PicturesInOrder(Scene scene, List<string> texts)
    {
        var pictures = new List<Sprite>();
        var seen = new HashSet<Texture>();
        var all = Resources.AllPictures();
        foreach (var sprite in all)
            if (sprite.Texture.Native == null && sprite.Region != new RectF(0, 0, sprite.Texture.Width, sprite.Texture.Height) && seen.Add(sprite.Texture))
                pictures.Add(sprite);
        var images = new List<Image>();
        var labels = new List<Text>();
        void Walk(Transform t)
        {
            images.Clear();
            t.GameObject.GetComponents(images);
            foreach (var image in images)
                if (image.Sprite is { } sprite && sprite.Texture.Native == null && seen.Add(sprite.Texture)) pictures.Add(sprite);
            labels.Clear();
            t.GameObject.GetComponents(labels);
            foreach (var label in labels)
                if (!string.IsNullOrEmpty(label.text)) texts.Add(label.text);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in scene.Roots) Walk(root.Transform);
        string icon = Resources.FilePath(IconFile);
        foreach (var sprite in all)
            if (sprite.Texture.FilePath != icon && seen.Add(sprite.Texture)) pictures.Add(sprite);
        return pictures;
    }

    // On the worker: the scene, then the decoding of what its first screen draws. The scene is current on this
    // thread only while it is built; the main thread makes it current there.
    static Scene Prepare(Func<Scene> createScene, RaylibRenderer renderer)
    {
        try
        {
            long building = StartupTrace.Begin();
            var scene = createScene();
            StartupTrace.End("scene build", building);
            scene.MakeCurrent();
            long listing = StartupTrace.Begin();
            var firstScreen = new DrawList();
            scene.Ui.BuildDrawList(firstScreen);
            renderer.Preload(firstScreen);
            StartupTrace.End("first screen listed, decoding started", listing);
            var texts = new List<string>();
            renderer.PrepareLater(PicturesInOrder(scene, texts));
            renderer.PrepareTextsLater(texts);
            return scene;
        }
        finally { Scene.ClearCurrent(); }
    }
}
