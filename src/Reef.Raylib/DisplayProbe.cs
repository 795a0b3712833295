using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// What raylib 5.5 would crash on (segmentation fault inside InitWindow) instead of reporting it, on Linux: a display
/// that does not open, checked first (one X connection, which also reads the screen's size, so that a window is never
/// opened larger than the screen can show), and an OpenGL that cannot make the 3.3 core context the window asks for,
/// caught as GLFW reports it, inside InitWindow (<see cref="OpenWindow"/>). The notice window, which has no hurry,
/// still tries the context itself beforehand (<see cref="Run"/> with OpenGL).
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>The screen the window will open on; Problem is null when the window can be opened.</summary>
    public readonly record struct Result(string? Problem, int ScreenWidth, int ScreenHeight);

    const string X11 = "libX11.so.6";
    const string Gl = "libGL.so.1"; // what GLFW loads

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(Gl)] static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [DllImport(Gl)] static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);
    [DllImport(Gl)] static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport(Gl)] static extern void glXDestroyContext(IntPtr display, IntPtr context);

    [DllImport("libc", EntryPoint = "_exit")] static extern void ExitNow(int status);

    const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1;
    const int GlxDoubleBuffer = 5;
    const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfileBit = 1;
    const string OpenGlNeeded = "the window needs OpenGL 3.3";

    static int _xErrors;

    // Xlib's own handler ends the process on the first error (a context the driver refuses is one): count instead.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int CountError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    /// <summary>
    /// The display's problem, if any, and its screen's size. With <paramref name="openGl"/> it also makes and drops
    /// a 3.3 core context, the way GLFW makes it: that costs a second start of the OpenGL driver (about 30 ms under
    /// a software GL), which the game's window saves by opening through <see cref="OpenWindow"/> instead. Either
    /// way the connection stays open until <see cref="Release"/>.
    /// </summary>
    public static Result Run(bool openGl = true)
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            string wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? ""
                : " (WAYLAND_DISPLAY is set, but the window needs an X display: XWayland gives one)";
            return new Result($"There is no display to open the window on (DISPLAY is not set){wayland}; run with --headless, or under xvfb-run", 0, 0);
        }
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Result($"The window needs the X11 library ({X11}), which is not installed; run with --headless", 0, 0);
        }
        if (display == IntPtr.Zero)
            return new Result($"The display '{name}' cannot be opened (no X server answers there, or it refuses this user); run with --headless", 0, 0);
        int screen = XDefaultScreen(display);
        var result = new Result(openGl ? OpenGlProblem(display, screen) : null, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        // Kept open until the window is. Where it is the display's only client (a virtual screen), closing it
        // makes the X server start over, and the window's own connection then waits for that (55 ms here). After
        // a probe with OpenGL, InitWindow also now and then came out without OpenGL functions and crashed in
        // rlglInit (4 starts in 75; none in 175 with the connection kept).
        _display = display;
        if (result.Problem != null) Release();
        return result;
    }

    static IntPtr _display;

    /// <summary>Closes the probe's connection to the display; call once the window is open (or will not be).</summary>
    public static void Release()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    static Action<string>? _refused;

    /// <summary>
    /// raylib's InitWindow, watching what GLFW reports meanwhile: when it cannot make the window's OpenGL context,
    /// raylib 5.5 goes on into a segmentation fault, so then <paramref name="refused"/> hears the problem in words
    /// (to report it and put away what was made beside the window), and the process ends there with status 1.
    /// raylib's other warnings are printed as raylib prints them.
    /// </summary>
    public static void OpenWindow(int width, int height, string title, Action<string> refused)
    {
        _refused = refused;
        RL.SetTraceLogCallback(&OnRaylibLog);
        try { RL.InitWindow(width, height, title); }
        finally
        {
            RL.SetTraceLogCallback(null);
            _refused = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        string line = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
        if (ContextProblem(line) is { } problem && _refused is { } refused)
        {
            try { refused(problem); }
            finally
            {
                // At once: GLFW is half through a failed window, and nothing of the C library's exit may touch it.
                if (OperatingSystem.IsWindows()) Environment.Exit(1);
                ExitNow(1);
            }
        }
        Console.Out.WriteLine(LevelName(level) + ": " + line);
    }

    static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        _ => "FATAL",
    };

    /// <summary>
    /// What a line of raylib's log says is wrong with the display's OpenGL, when it is GLFW failing to make the
    /// window's context (its codes for no OpenGL at all, a version it does not offer, no picture format); null for
    /// every other line.
    /// </summary>
    public static string? ContextProblem(string line)
    {
        const string head = "GLFW: Error: ", middle = " Description: ";
        if (!line.StartsWith(head, StringComparison.Ordinal)) return null;
        int split = line.IndexOf(middle, StringComparison.Ordinal);
        if (split < 0 || !int.TryParse(line.AsSpan(head.Length, split - head.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return null;
        string said = line[(split + middle.Length)..];
        return code switch
        {
            0x10006 => $"The display has no OpenGL that the window can use ({said}); {OpenGlNeeded}",
            0x10007 => $"The display's OpenGL is older than 3.3 ({said}); {OpenGlNeeded}",
            0x10009 => $"The display offers no OpenGL picture format for a window ({said}); {OpenGlNeeded}",
            _ => null,
        };
    }

    static string? OpenGlProblem(IntPtr display, int screen)
    {
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0) return $"The display has no OpenGL (GLX); {OpenGlNeeded}";
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
            if (!(" " + extensions + " ").Contains(" GLX_ARB_create_context ", StringComparison.Ordinal))
                return $"The display's OpenGL cannot make versioned contexts (no GLX_ARB_create_context); {OpenGlNeeded}";
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)Proc("glXCreateContextAttribsARB"u8);
            int* want = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            IntPtr configs = glXChooseFBConfig(display, screen, want, out int count);
            if (configs == IntPtr.Zero || count == 0) return $"The display offers no OpenGL picture format for a window; {OpenGlNeeded}";
            int* version = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfileBit, 0 };
            _xErrors = 0;
            IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CountError);
            IntPtr context = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, version);
            XSync(display, 0); // the refusal comes back as an X error
            XSetErrorHandler(previous);
            XFree(configs);
            if (context != IntPtr.Zero) glXDestroyContext(display, context);
            if (context == IntPtr.Zero || _xErrors > 0)
                return $"The display's OpenGL is older than 3.3 (a 3.3 core context was refused); {OpenGlNeeded}";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"OpenGL ({Gl}) is not installed; {OpenGlNeeded}";
        }
    }

    static IntPtr Proc(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return glXGetProcAddressARB(p);
    }
}
