using System.Runtime.InteropServices;
using System.Text;

namespace Reef;

/// <summary>What .NET does not say about files on Linux and macOS: the kind of a file, and flushing a folder.</summary>
public static class NativeFiles
{
    const int AtCurrentFolder = -100; // AT_FDCWD
    const uint StatxType = 0x1;       // STATX_TYPE
    const int TypeMask = 0xF000, RegularType = 0x8000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int folder, byte[] path, int flags, uint mask, byte[] result);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int StatArm64Mac(byte[] path, byte[] result);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    static extern int StatIntelMac(byte[] path, byte[] result);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int handle);

    static byte[] CString(string path) => Encoding.UTF8.GetBytes(path + "\0");

    /// <summary>
    /// True when the path (after links) names a plain file: not a folder, a pipe, a device or a socket, which must
    /// never be opened as a record (opening a pipe waits for a writer; a device can be endless).
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (Directory.Exists(path) || !File.Exists(path)) return false;
        int mode = -1;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var buffer = new byte[256]; // struct statx; its mode is the 16 bits at byte 28
                if (Statx(AtCurrentFolder, CString(path), 0, StatxType, buffer) == 0) mode = BitConverter.ToUInt16(buffer, 28);
            }
            else if (OperatingSystem.IsMacOS())
            {
                var buffer = new byte[256]; // struct stat; its mode is the 16 bits at byte 4
                int done = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? StatArm64Mac(CString(path), buffer) : StatIntelMac(CString(path), buffer);
                if (done == 0) mode = BitConverter.ToUInt16(buffer, 4);
            }
            else return true; // Windows keeps no pipes or devices among the files of a folder
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true; // an old C library: go by what .NET said
        }
        return mode >= 0 && (mode & TypeMask) == RegularType;
    }

    /// <summary>
    /// Writes the folder's list of names to the disk, so that a file just renamed into it keeps its new name through
    /// a power cut. Windows has nothing to flush here. False when the folder could not be flushed.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int handle = Open(CString(folder), 0); // O_RDONLY
            if (handle < 0) return false;
            bool flushed = Fsync(handle) == 0;
            Close(handle);
            return flushed;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }
}
