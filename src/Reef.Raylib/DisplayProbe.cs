using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Reef.Raylib;

/// <summary>
/// What raylib 5.5 would crash on (segmentation fault inside InitWindow) instead of reporting it, tried first on
/// Linux: that the X display opens and that its OpenGL makes the 3.3 core context the window asks for, the way
/// GLFW makes it (GLX_ARB_create_context). It also reads the X screen's size, so that a window is never opened
/// larger than the screen can show.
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

    const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1;
    const int GlxDoubleBuffer = 5;
    const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfileBit = 1;

    static int _xErrors;

    // Xlib's own handler ends the process on the first error (a context the driver refuses is one): count instead.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int CountError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    public static Result Run()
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
        var result = new Result(OpenGlProblem(display, screen), XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        // Kept open until the window is: closed at once, InitWindow now and then came out without OpenGL functions
        // and crashed in rlglInit (4 starts in 75 here; none in 175 with the connection kept). GLFW's connection
        // probably came at the freed one's address, which the GL dispatch still remembered.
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

    static string? OpenGlProblem(IntPtr display, int screen)
    {
        const string needed = "the window needs OpenGL 3.3";
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0) return $"The display has no OpenGL (GLX); {needed}";
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
            if (!(" " + extensions + " ").Contains(" GLX_ARB_create_context ", StringComparison.Ordinal))
                return $"The display's OpenGL cannot make versioned contexts (no GLX_ARB_create_context); {needed}";
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)Proc("glXCreateContextAttribsARB"u8);
            int* want = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            IntPtr configs = glXChooseFBConfig(display, screen, want, out int count);
            if (configs == IntPtr.Zero || count == 0) return $"The display offers no OpenGL picture format for a window; {needed}";
            int* version = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfileBit, 0 };
            _xErrors = 0;
            IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CountError);
            IntPtr context = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, version);
            XSync(display, 0); // the refusal comes back as an X error
            XSetErrorHandler(previous);
            XFree(configs);
            if (context != IntPtr.Zero) glXDestroyContext(display, context);
            if (context == IntPtr.Zero || _xErrors > 0)
                return $"The display's OpenGL is older than 3.3 (a 3.3 core context was refused); {needed}";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"OpenGL ({Gl}) is not installed; {needed}";
        }
    }

    static IntPtr Proc(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return glXGetProcAddressARB(p);
    }
}
