using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Shoal.Tests.Reliability;

/// <summary>Runs only where strace can watch the game's calls into the system (Linux with strace installed).</summary>
public sealed class FactWhenStraceRunsAttribute : FactAttribute
{
    public FactWhenStraceRunsAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/strace")) Skip = "strace is not installed";
    }
}

/// <summary>What the game asks of the system while it saves, as strace sees it: what no test of the files alone can show.</summary>
[Trait("Speed", "Slow")]
public sealed class SystemCallTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("shoal-strace-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [FactWhenStraceRuns]
    public void Every_save_writes_a_file_of_its_own_flushes_it_renames_it_and_then_flushes_the_folder()
    {
        string data = Path.Combine(_root, "data"), folder = Path.Combine(data, "DataJson"), trace = Path.Combine(_root, "trace.txt");
        string script = SaveScripts.Write(_root, "wait 0.6\nclick Canvas/Main_Panel/Set_Btn\nclick Canvas/Set_Panel/Music_Btn\nquit\n");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo("/usr/bin/strace") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-f", "-e", "trace=openat,open,fsync,rename,renameat,renameat2,close", "-o", trace,
                     host, GameProcess.Dll, "--headless", "--data-dir", data, "--seed", "1", "--script", script })
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            string output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            if (p.ExitCode != 0 && output.Contains("ptrace", StringComparison.Ordinal)) return; // a sandbox that forbids tracing
            Assert.True(p.ExitCode == 0, output);
        }

        // Each save, in the thread that writes: a new file created exclusively, flushed, renamed over the record,
        // then the folder opened and flushed. Calls of other threads come between them, so follow the one thread.
        var lines = File.ReadAllLines(trace);
        string user = Regex.Escape(Path.Combine(folder, "user.txt"));
        var created = new Regex("^(\\d+) +openat\\(AT_FDCWD, \"(" + user + "\\.[0-9a-f]{16}\\.tmp)\", [^)]*O_CREAT\\|O_EXCL[^)]*\\)\\s+= (\\d+)");
        int saves = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var m = created.Match(lines[i]);
            if (!m.Success) continue;
            string thread = m.Groups[1].Value, temp = m.Groups[2].Value, fd = m.Groups[3].Value;
            var after = lines.Skip(i + 1).Where(l => l.StartsWith(thread + " ", StringComparison.Ordinal)).Select(l => l[(thread.Length + 1)..].Trim()).ToList();
            int flushed = after.FindIndex(l => Regex.IsMatch(l, $"^fsync\\({fd}\\)\\s+= 0"));
            int renamed = after.FindIndex(l => Regex.IsMatch(l, $"^rename\\(\"{Regex.Escape(temp)}\", \"{user}\"\\)\\s+= 0"));
            Assert.True(flushed >= 0 && renamed > flushed, $"save {saves + 1}: {temp} was not flushed before its rename");
            var folderOpen = new Regex("^openat\\(AT_FDCWD, \"" + Regex.Escape(folder.TrimEnd('/')) + "/?\", O_RDONLY\\)\\s+= (\\d+)");
            int opened = after.FindIndex(renamed, l => folderOpen.IsMatch(l));
            Assert.True(opened > renamed, $"save {saves + 1}: the folder was not opened after the rename");
            string dirFd = folderOpen.Match(after[opened]).Groups[1].Value;
            Assert.True(after.FindIndex(opened, l => Regex.IsMatch(l, $"^fsync\\({dirFd}\\)\\s+= 0")) > opened,
                $"save {saves + 1}: the folder was not flushed after the rename");
            saves++;
        }
        Assert.True(saves >= 2, $"only {saves} saves of user.txt were seen in the trace");
    }
}
