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

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    static extern int FstatArm64Mac(int handle, byte[] result);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    static extern int FstatIntelMac(int handle, byte[] result);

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

    /// <summary>
    /// Flushes an open file's bytes to the disk with the system's own call, whose failure is seen (FileStream's
    /// Flush(true) ignores a failed fsync on Unix). False, with the reason, when the disk did not take them.
    /// </summary>
    public static bool FlushFile(FileStream stream, out string why)
    {
        why = "";
        stream.Flush();
        if (OperatingSystem.IsWindows())
        {
            stream.Flush(flushToDisk: true); // FlushFileBuffers, which throws when it fails
            return true;
        }
        bool added = false;
        var handle = stream.SafeFileHandle;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Fsync((int)handle.DangerousGetHandle()) == 0) return true;
            why = new System.ComponentModel.Win32Exception(Marshal.GetLastPInvokeError()).Message;
            return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            why = e.Message;
            return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>Which file this is on the machine: its device and inode (links followed). Null when unknown.</summary>
    public static (ulong Device, ulong Inode)? Identity(string path) => StatIdentity(path, null);

    /// <summary>The same for an open file.</summary>
    public static (ulong Device, ulong Inode)? Identity(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return StatIdentity(null, (int)handle.DangerousGetHandle());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    static (ulong, ulong)? StatIdentity(string? path, int? handle)
    {
        const int EmptyPath = 0x1000;   // AT_EMPTY_PATH
        const uint StatxIno = 0x100;    // STATX_INO
        try
        {
            var buffer = new byte[256];
            if (OperatingSystem.IsLinux())
            {
                // struct statx: the inode at byte 32, the device's major and minor numbers at 136 and 140.
                int done = handle is int h ? Statx(h, CString(""), EmptyPath, StatxIno, buffer) : Statx(AtCurrentFolder, CString(path!), 0, StatxIno, buffer);
                if (done != 0) return null;
                ulong device = (ulong)BitConverter.ToUInt32(buffer, 136) << 32 | BitConverter.ToUInt32(buffer, 140);
                return (device, BitConverter.ToUInt64(buffer, 32));
            }
            if (OperatingSystem.IsMacOS())
            {
                // struct stat: the device at byte 0 (32 bits), the inode at byte 8.
                bool arm = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
                int done = handle is int h
                    ? (arm ? FstatArm64Mac(h, buffer) : FstatIntelMac(h, buffer))
                    : (arm ? StatArm64Mac(CString(path!), buffer) : StatIntelMac(CString(path!), buffer));
                if (done != 0) return null;
                return (BitConverter.ToUInt32(buffer, 0), BitConverter.ToUInt64(buffer, 8));
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        return null;
    }
}
