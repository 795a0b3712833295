using System.Diagnostics;

namespace Shoal.Tests.Reliability;

/// <summary>
/// Makes a folder refuse new files. Mode bits do that for an ordinary user; root ignores them, so as root the
/// folder gets the immutable attribute instead (chattr +i), which root's writes respect too.
/// </summary>
internal static class ReadOnlyFolders
{
    public enum Way { None, ModeBits, Immutable }

    public static readonly Way Available = Probe();

    public static void Lock(string folder)
    {
        if (Available == Way.ModeBits) FileModes.Set(folder, FileModes.ReadOnly);
        else if (Available == Way.Immutable) Chattr("+i", folder);
    }

    public static void Unlock(string folder)
    {
        if (Available == Way.ModeBits) FileModes.Set(folder, FileModes.Writable);
        else if (Available == Way.Immutable) Chattr("-i", folder);
    }

    static Way Probe()
    {
        if (OperatingSystem.IsWindows()) return Way.None;
        foreach (var way in new[] { Way.ModeBits, Way.Immutable })
        {
            var dir = Directory.CreateTempSubdirectory("shoal-lock-probe-");
            try
            {
                if (way == Way.ModeBits) FileModes.Set(dir.FullName, FileModes.ReadOnly);
                else if (!Chattr("+i", dir.FullName)) continue;
                try
                {
                    File.WriteAllText(Path.Combine(dir.FullName, "probe"), "");
                }
                catch (Exception e) when (e is UnauthorizedAccessException or IOException)
                {
                    return way;
                }
            }
            finally
            {
                if (way == Way.Immutable) Chattr("-i", dir.FullName);
                FileModes.Set(dir.FullName, FileModes.Writable);
                dir.Delete(recursive: true);
            }
        }
        return Way.None;
    }

    static bool Chattr(string change, string path)
    {
        try
        {
            var start = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(change);
            start.ArgumentList.Add(path);
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr on this machine
        }
    }
}

/// <summary>A fact that is skipped where no folder can be made to refuse new files (no mode bits that count, no chattr).</summary>
public sealed class FactWhenFoldersCanBeMadeReadOnlyAttribute : FactAttribute
{
    public FactWhenFoldersCanBeMadeReadOnlyAttribute()
    {
        if (ReadOnlyFolders.Available == ReadOnlyFolders.Way.None)
            Skip = "folders here take new files whatever their mode (root without chattr, or a file system without the immutable attribute)";
    }
}
