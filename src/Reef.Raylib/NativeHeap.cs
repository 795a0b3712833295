using System.Runtime.InteropServices;

namespace Reef.Raylib;

/// <summary>
/// The C library's heap, where raylib's images (the decoded pictures) and the OpenGL driver's textures live.
/// </summary>
public static class NativeHeap
{
    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int parameter, int value);

    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int LargeBlock = 128 << 10; // glibc's own starting value

    /// <summary>
    /// glibc serves a block this large from memory mapped for it alone, and gives it back to the system when freed;
    /// but each such free raises the threshold to that block's size, so the next pictures come from the heaps
    /// instead, and what a worker thread's heap frees stays in the process (5 MiB at start-up, bench/Startup).
    /// Fixing the threshold keeps every decoded picture going back once it is uploaded. Call before the workers start.
    /// </summary>
    public static void GiveLargeBlocksBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: its own rules
    }
}
