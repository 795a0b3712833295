using System.Diagnostics;

namespace Shoal.Tests.Reliability;

/// <summary>
/// A machine without ICU, made on this one: in a mount namespace of its own (unshare, as root), every libicu file is
/// covered by /dev/null, so that the loader finds the names but no library behind them.
/// </summary>
public static class HiddenIcu
{
    static readonly string[] Folders = { "/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib", "/usr/local/lib" };

    // Covers each file named after the script, checks that it reads as empty now, then runs the rest.
    const string Hide = "while [ \"$1\" != -- ]; do mount --bind /dev/null \"$1\" && [ ! -s \"$1\" ] || exit 97; shift; done; shift; exec \"$@\"";

    static readonly Lazy<string[]?> Wrapper = new(Make);

    /// <summary>The command that runs what follows it without ICU; null where that cannot be done here.</summary>
    public static string[]? Command => Wrapper.Value;

    static string[]? Make()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var libraries = Folders.Where(Directory.Exists)
            .SelectMany(f => Directory.GetFiles(f, "libicu*.so*")).Distinct().ToArray();
        var command = new[] { "unshare", "--mount", "/bin/sh", "-c", Hide, "sh" }.Concat(libraries).Append("--").ToArray();
        try
        {
            var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in command.Skip(1).Append("true")) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? command : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no unshare here
        }
    }
}

/// <summary>A fact that is skipped where ICU cannot be hidden from a process (not Linux, not root, no unshare).</summary>
public sealed class FactWhenIcuCanBeHiddenAttribute : FactAttribute
{
    public FactWhenIcuCanBeHiddenAttribute()
    {
        if (HiddenIcu.Command == null) Skip = "ICU cannot be hidden here: that needs Linux, unshare and the right to mount (root)";
    }
}
