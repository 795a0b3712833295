/*
 * Runs the game as a separate process with a preloaded C library that makes chosen system faults
 * happen, and checks the record file, the log and the exit code. FaultShim compiles the library
 * once per test process, and the fact attribute skips the tests when that gave no library. Each
 * test first calls StartOnce, without the library, so that a good record exists, then Run with one
 * fault switched on through an environment variable. Both starts share the same data folder, so
 * the second meets what the first saved.
 */
using System.Diagnostics;
using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>
/// The C library of Shims/faults.c, built with gcc for the game run under LD_PRELOAD: faults the machine does not
/// make on demand (a disk that refuses fsync, no OpenSSL, a record root may not read). Null, with the reason, where
/// it cannot be built or loaded.
/// </summary>
internal static class FaultShim
{
    /// <summary>
    /// Static initializers run in textual order, and Build fills Skip from here. Skip must stay
    /// without an initializer of its own: one placed below would run later and overwrite the
    /// reason.
    /// </summary>
    public static readonly string? Library = Build(out Skip);
    public static readonly string? Skip;

    static string? Build(out string? skip)
    {
        skip = null;
        if (!OperatingSystem.IsLinux()) { skip = "LD_PRELOAD faults need Linux"; return null; }
        if (!File.Exists("/usr/bin/gcc")) { skip = "gcc is not installed to build the fault library"; return null; }
        string source = Path.Combine(TestGame.RepoRoot, "tests", "Shoal.Tests", "Reliability", "Shims", "faults.c");
        string library = Path.Combine(Directory.CreateTempSubdirectory("shoal-faults-").FullName, "faults.so");
        var start = new ProcessStartInfo("/usr/bin/gcc") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The linker takes its inputs in order, so -ldl comes after the source that may need
        // symbols from it.
        foreach (var a in new[] { "-shared", "-fPIC", "-O1", "-o", library, source, "-ldl" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) { skip = "the fault library did not build: " + output; return null; }
        return library;
    }
}

public sealed class FactWhenFaultsCanBeInjectedAttribute : FactAttribute
{
    public FactWhenFaultsCanBeInjectedAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with that text; left null, the
        // test runs.
        if (FaultShim.Library == null) Skip = FaultShim.Skip;
    }
}

[Trait("Speed", "Slow")]
public sealed class InjectedFaultTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Has no quit at the end, so that a test can add more clicks; each caller must append the quit
    /// itself or the game would not end by script.
    /// </summary>
    const string MusicOff = "wait 0.6\nclick Canvas/Main_Panel/Set_Btn\nclick Canvas/Set_Panel/Music_Btn\n";

    readonly string _root = Directory.CreateTempSubdirectory("shoal-faults-").FullName;
    string Data => Path.Combine(_root, "data");
    string Folder => Path.Combine(Data, "DataJson");
    string RecordFile => Path.Combine(Folder, "user.txt");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    string Script(string text) => SaveScripts.Write(_root, text);

    /// <summary>The game on the data folder with this fault, through a script that saves; ends by itself.</summary>
    GameProcess Run(string fault, string value, string script)
    {
        // Only the child process gets the two variables, so the test's own file reads are not
        // subject to the fault. The caller owns the returned process and disposes it.
        var game = GameProcess.Redirected("", new[] { "--headless", "--data-dir", Data, "--seed", "1", "--script", Script(script) },
            ("LD_PRELOAD", FaultShim.Library!), (fault, value));
        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        return game;
    }

    /// <summary>
    /// Returns the bytes of the record as the fault-free start left it, for comparison after the
    /// faulty run.
    /// </summary>
    byte[] StartOnce()
    {
        using var first = new GameProcess(Data, 0, Script("wait 0.2\nquit\n"));
        Assert.True(first.WaitForExit(Limit), "the first start did not end");
        Assert.True(first.ExitCode == 0, first.Log);
        return File.ReadAllBytes(RecordFile);
    }

    /// <summary>
    /// Splitting at n occurrences gives n + 1 pieces: "x, x" split at "x" gives three, so the count
    /// is 2.
    /// </summary>
    static int Count(string text, string what) => text.Split(what).Length - 1;

    [FactWhenFaultsCanBeInjected]
    public void A_save_whose_flush_fails_is_never_renamed_into_place_and_the_failures_are_logged_once_then_counted()
    {
        byte[] before = StartOnce();
        // Forty saves, every one refused by the disk's flush.
        string clicks = string.Concat(Enumerable.Repeat("click Canvas/Set_Panel/Music_Btn\n", 39));
        // MusicOff already clicks the music button once, so with the 39 added clicks there are 40
        // saves.
        using var game = Run("SHOAL_FAULT_FSYNC", "EIO", MusicOff + clicks + "quit\n");

        Assert.Equal(before, File.ReadAllBytes(RecordFile));
        // A failed save must also clean up after itself and leave no temporary file beside the
        // record.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        Assert.Equal(1, Count(game.Log, "Could not save " + RecordFile + ": it could not be flushed to the disk"));
        // The first failure is logged in full and the tenth as a running count; exactly one of
        // each shows that the other failures do not repeat them.
        Assert.Equal(1, Count(game.Log, "10 saves in a row have failed"));
        Assert.Contains("saves in a row failed (the last: " + RecordFile + ":", game.Log);
        // The script's last save did not land: the run says so.
        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Contains("The last save failed", game.Log);
    }

    [FactWhenFaultsCanBeInjected]
    public void The_game_saves_on_a_machine_without_openssl()
    {
        StartOnce();
        using var game = Run("SHOAL_FAULT_NO_OPENSSL", "1", MusicOff + "quit\n");

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.DoesNotContain("Could not save", game.Log);
        Assert.False(RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(RecordFile)).MusicOn);
    }

    [FactWhenFaultsCanBeInjected]
    public void A_record_the_game_may_not_read_is_left_where_it_is_and_the_game_stops_saying_why()
    {
        byte[] before = StartOnce();
        // Sorted because the order of directory entries is not guaranteed. Comparing the whole
        // list shows that nothing was renamed aside and no new file was left.
        var entries = Directory.GetFileSystemEntries(Folder).Order().ToArray();
        using var game = Run("SHOAL_FAULT_DENY", "/DataJson/user.txt", MusicOff + "quit\n");

        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Contains(RecordFile + " exists but this user may not read it (permission denied)", game.Log);
        Assert.Equal(before, File.ReadAllBytes(RecordFile));
        Assert.Equal(entries, Directory.GetFileSystemEntries(Folder).Order().ToArray());
    }
}
