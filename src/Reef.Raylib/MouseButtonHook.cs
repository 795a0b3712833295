using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in the order the window system delivered them. raylib keeps
/// only each button's state at each poll, so a click whose press and release both arrive between two frames never
/// shows there. GLFW, which raylib carries inside its library, does report each one to a callback: its
/// glfwSetMouseButtonCallback is not exported, but the library's own symbol table names it. We put our callback in
/// front of raylib's (which keeps getting every event, so raylib goes on working) and queue what it sees.
/// Wherever one step of that cannot be checked, the game keeps reading the polled state.
/// </summary>
public static unsafe class MouseButtonHook
{
    /// <summary>One press (Down) or release of the left button, where the pointer was then (window pixels).</summary>
    public readonly record struct Change(bool Down, Vector2 At);

    const int LeftButton = 0, Release = 0, Press = 1;
    const int Capacity = 64; // far more than a frame can hold; beyond it the polled state puts things right

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc.so.6")] static extern int dladdr(IntPtr address, out DlInfo info);

    static readonly Change[] Queue = new Change[Capacity];
    static int _count;
    static IntPtr _previous;
    static bool _tried;

    /// <summary>True once our callback receives the window's mouse buttons.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Puts the callback in place for the open window, once; later calls do nothing. When it cannot be done,
    /// one log line says why and <see cref="Installed"/> stays false.
    /// </summary>
    public static void Install()
    {
        if (_tried) return;
        _tried = true;
        string? problem;
        try { problem = TryInstall(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem != null) Log.Info($"Quick clicks between two frames are not seen ({problem}): the mouse is read once a frame");
    }

    static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return "only the Linux x86-64 raylib library is known";
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library))
            return "raylib's library was not found";
        if (!NativeLibrary.TryGetExport(library, "PollInputEvents", out var poll))
            return "raylib's library has no PollInputEvents";
        if (dladdr(poll, out var info) == 0 || info.FileName == IntPtr.Zero)
            return "the loaded raylib library's file is not known";
        string path = Marshal.PtrToStringUTF8(info.FileName)!;

        var elf = ElfSymbols.Read(path, out var problem);
        if (elf == null) return $"{path}: {problem}";
        // The file must be the very one loaded: an exported function lies where the file says it does.
        var pollSymbol = elf.FindFunction("PollInputEvents");
        if (pollSymbol is not { InCode: true }) return $"{path} does not name PollInputEvents";
        IntPtr loadBase = poll - (nint)pollSymbol.Value.Value;
        if (loadBase != info.FileBase) return $"{path} is not the library that is loaded";

        var setCallback = elf.FindFunction("glfwSetMouseButtonCallback");
        if (setCallback is not { InCode: true }) return $"{path} does not name glfwSetMouseButtonCallback (a stripped library?)";
        var raylibCallback = elf.FindFunction("MouseButtonCallback");
        if (raylibCallback is not { InCode: true }) return $"{path} does not name raylib's MouseButtonCallback";
        IntPtr set = loadBase + (nint)setCallback.Value.Value;
        IntPtr expected = loadBase + (nint)raylibCallback.Value.Value;
        if (!InExecutableMapping(set, expected)) return "GLFW's functions do not lie in loaded code";

        IntPtr window = (IntPtr)RL.GetWindowHandle();
        if (window == IntPtr.Zero) return "there is no window";
        var swap = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)set;
        _previous = swap(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        if (_previous != expected)
        {
            // Not what raylib put there: give the window its callback back untouched.
            swap(window, _previous);
            _previous = IntPtr.Zero;
            return "the window's mouse callback is not raylib's";
        }
        Installed = true;
        return null;
    }

    // /proc/self/maps: "start-end perms offset dev inode path", one mapping a line, addresses in hex.
    static bool InExecutableMapping(IntPtr first, IntPtr second)
    {
        ulong a = (ulong)first, b = (ulong)second;
        bool aFound = false, bFound = false;
        var maps = File.ReadAllBytes("/proc/self/maps").AsSpan();
        while (!maps.IsEmpty && !(aFound && bFound))
        {
            int end = maps.IndexOf((byte)'\n');
            var line = end < 0 ? maps : maps[..end];
            maps = end < 0 ? default : maps[(end + 1)..];
            int dash = line.IndexOf((byte)'-'), space = line.IndexOf((byte)' ');
            if (dash <= 0 || space <= dash || line.Length < space + 4) continue;
            if (!Hex(line[..dash], out ulong start) || !Hex(line[(dash + 1)..space], out ulong stop)) continue;
            bool executable = line[space + 3] == (byte)'x';
            if (a >= start && a < stop) { if (!executable) return false; aFound = true; }
            if (b >= start && b < stop) { if (!executable) return false; bFound = true; }
        }
        return aFound && bFound;
    }

    static bool Hex(ReadOnlySpan<byte> digits, out ulong value) =>
        System.Buffers.Text.Utf8Parser.TryParse(digits, out value, out int used, 'x') && used == digits.Length;

    // Called by GLFW on the main thread, inside raylib's event poll.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (_previous != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
        if (button != LeftButton || action is not (Press or Release) || _count == Capacity) return;
        // raylib has followed every move before this event, so its pointer is where the button changed.
        Queue[_count++] = new Change(action == Press, RL.GetMousePosition());
    }

    /// <summary>The changes since the last call, oldest first; the span is valid until the next event poll.</summary>
    public static ReadOnlySpan<Change> Take()
    {
        var taken = new ReadOnlySpan<Change>(Queue, 0, _count);
        _count = 0;
        return taken;
    }
}
