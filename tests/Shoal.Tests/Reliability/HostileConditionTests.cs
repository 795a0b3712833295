/*
 * Runs the game as child processes on a data folder under _root and judges it by exit code, merged
 * log and the bytes left on disk. Where a test needs an existing record, StartOnce makes one with
 * a short run; then one or more copies play a script, and WaitForExit or WaitFor bounds the wait
 * before the results are checked. Ran looks in a copy's log for the text that the tests take as
 * proof it has read the record, and Saved reads the name stored there. xUnit builds a new instance
 * for each case, so cases do not share a _root.
 */
using System.Collections.Concurrent;
using Reef;
using Xunit.Abstractions;

namespace Shoal.Tests.Reliability;

/// <summary>
/// The real game, as its own process, under conditions a player or their machine can make: two copies on one data
/// folder, a log that cannot be written, a log aimed at the record, command lines that make no sense.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class HostileConditionTests : IDisposable
{
    /// <summary>
    /// Bounds one wait, not a whole test: a test that waits several times can take longer than
    /// this.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);
    const string AnotherCopy = "Another copy of the game is running on the data folder";

    readonly ITestOutputHelper _out;
    readonly string _root = Directory.CreateTempSubdirectory("shoal-hostile-").FullName;
    string Data => Path.Combine(_root, "data");
    string Folder => Path.Combine(Data, "DataJson");
    string RecordFile => Path.Combine(Folder, "user.txt");

    public HostileConditionTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    string Script(string text) => SaveScripts.Write(_root, text);

    /// <summary>
    /// ReadAllText throws when the file is missing, so tests that poll this while a copy runs call
    /// StartOnce first to have a record from the outset.
    /// </summary>
    static string Saved(string userFile) => RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(userFile)).UserName;

    /// <summary>
    /// The second value is shell text put after the game's own arguments. 2&gt;&amp;- closes
    /// standard error, and every write to /dev/full fails as on a full disk. The last two rows
    /// carry a --log option as well, so the chosen log file and not just standard error refuses the
    /// writes.
    /// </summary>
    public static TheoryData<string, string> LogFailures => new()
    {
        { "standard error closed", "2>&-" },
        { "standard error on a full device", "2>/dev/full" },
        { "--log on a full device", "--log /dev/full 2>/dev/null" },
        { "--log on a full device, standard error closed", "--log /dev/full 2>&-" },
    };

    [Theory]
    [MemberData(nameof(LogFailures))]
    public void A_log_that_cannot_be_written_never_ends_the_game_and_every_save_lands(string why, string redirection)
    {
        // The text only labels the case in the test results; this line gives the parameter a use.
        Assert.NotNull(why);
        string script = Script(SaveScripts.SignUpThenSwitches("kept", 30) + "quit\n");
        var args = new List<string> { "--headless", "--data-dir", Data, "--seed", "1", "--script", script };
        // The shell takes the log option as part of the redirection, after the game's own arguments.
        using var game = GameProcess.Redirected(redirection, args.ToArray());

        // Standard error is closed or sent elsewhere in each case, so Log can show only standard
        // output here.
        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Equal("kept", Saved(RecordFile));
    }

    /// <summary>
    /// Each value is joined to Data, not to Folder. Together they reach DataJson by its plain path,
    /// as the folder itself, by a name that does not exist yet (new.log), through "..", through
    /// symbolic links and through hard links.
    /// </summary>
    public static TheoryData<string> LogsInTheDataFolder => new()
    {
        "DataJson/user.txt",
        "DataJson/state.txt",
        "DataJson",
        "DataJson/",
        "DataJson/new.log",
        "elsewhere/../DataJson/user.txt",
        "link-to-the-record",
        "link-to-the-folder/user.txt",
        "hard-link-to-the-record",
        "hard-link-to-the-countries",
    };

    [Theory]
    [MemberData(nameof(LogsInTheDataFolder))]
    public void A_log_aimed_into_the_data_folder_is_refused_before_anything_is_opened(string log)
    {
        // Has to come first: the hard links need existing files to point at, and the snapshots
        // below need contents to compare with.
        StartOnce();
        File.CreateSymbolicLink(Path.Combine(Data, "link-to-the-record"), RecordFile);
        Directory.CreateSymbolicLink(Path.Combine(Data, "link-to-the-folder"), Folder);
        // Another name for the same file: only its device and inode tell.
        HardLink(RecordFile, Path.Combine(Data, "hard-link-to-the-record"));
        HardLink(Path.Combine(Folder, "state.txt"), Path.Combine(Data, "hard-link-to-the-countries"));
        byte[] user = File.ReadAllBytes(RecordFile), state = File.ReadAllBytes(Path.Combine(Folder, "state.txt"));
        // The links lie in Data, outside Folder, so they are not in this list. Comparing the names
        // as well as the bytes catches a file that the refused start would have added, such as
        // new.log.
        var before = Directory.GetFileSystemEntries(Folder).Order().ToArray();

        using var game = new GameProcess(Data, 1, Script("wait 0.2\nquit\n"), "--log", Path.Combine(Data, log));

        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.Equal(2, game.ExitCode);
        // The message shows which check refused the path. A symbolic link resolves to a path
        // inside the folder, so "link-to-the-record" expects "lies in"; a hard link's own path is
        // outside it, so "hard-link-to-the-record" expects "is a file of".
        Assert.Contains(log.StartsWith("hard-link", StringComparison.Ordinal) ? "is a file of the data folder" : "lies in the data folder", game.Log);
        Assert.Equal(user, File.ReadAllBytes(RecordFile));
        Assert.Equal(state, File.ReadAllBytes(Path.Combine(Folder, "state.txt")));
        Assert.Equal(before, Directory.GetFileSystemEntries(Folder).Order().ToArray());
    }

    /// <summary>Runs only where a test may bind-mount a file in a mount namespace of its own (root with unshare).</summary>
    public sealed class FactWhenBindMountsWorkAttribute : FactAttribute
    {
        /// <summary>
        /// Tries a real bind mount instead of asking who the user is, since root can also be denied
        /// mounts, in a container for example. The mount is made in a namespace of its own and goes
        /// away with the shell.
        /// </summary>
        public FactWhenBindMountsWorkAttribute()
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare")) { Skip = "unshare is not installed"; return; }
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/unshare", "-m /bin/sh -c \"mount --bind /dev/null /dev/null\"")
                { RedirectStandardError = true })!;
            // Drained before the wait, because a child that fills the pipe would block and never
            // exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) Skip = "mount namespaces or bind mounts are not allowed here";
        }
    }

    [FactWhenBindMountsWork]
    public void A_log_that_is_the_record_bind_mounted_elsewhere_is_refused_and_the_record_is_not_emptied()
    {
        StartOnce();
        byte[] user = File.ReadAllBytes(RecordFile);
        string log = Path.Combine(_root, "game.log");
        // A bind mount needs an existing target, so the empty file is made for the record to be
        // mounted over.
        File.WriteAllText(log, "");
        // In a mount namespace of the game's own, the record is mounted over the log's name: a file of the data
        // folder that no path comparison can see.
        var launcher = new[] { "/usr/bin/unshare", "-m", "/bin/sh", "-c", "mount --bind \"$1\" \"$2\" && shift 2 && exec \"$@\"", "sh", RecordFile, log };
        // In the launcher "sh" becomes $0, so the record is $1 and the log $2. After shift 2, "$@"
        // holds only what GameProcess appends: the dotnet host, Shoal.dll and these arguments.
        // Because exec replaces the shell, the exit code read below is the game's.
        using var game = GameProcess.Launched(launcher, "--headless", "--data-dir", Data, "--script", Script("quit\n"), "--log", log);

        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Contains("is a file of the data folder", game.Log);
        Assert.Equal(user, File.ReadAllBytes(RecordFile));
    }

    /// <summary>
    /// Without -s, ln makes a hard link. Both names must be on one file system, which holds because
    /// the callers keep both under _root.
    /// </summary>
    static void HardLink(string existing, string link)
    {
        using var p = System.Diagnostics.Process.Start("ln", new[] { existing, link })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_log_beside_the_data_folder_is_written()
    {
        // Beside Data and not under it: the counterpart of the refused logs, showing that a path
        // merely close to the data folder is accepted.
        string log = Path.Combine(_root, "game.log");
        using var game = new GameProcess(Data, 1, Script("wait 0.2\nquit\n"), "--log", log);
        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.True(game.ExitCode == 0, game.Log);
        Assert.Contains("国家数据", File.ReadAllText(log));
    }

    /// <summary>
    /// The test puts a valid --headless and --data-dir before each row, so the first row gives
    /// --data-dir a second time, now empty. 1e-45 is positive but far below 0.001, and NaN compares
    /// false with both bounds. /dev/zero never ends, so reading it has to stop at a limit; "/"
    /// exists, but as a folder and not as a file.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "--data-dir", "" }, "--data-dir needs a path" },
        { new[] { "--log", "" }, "--log needs a path" },
        { new[] { "--fixed-frame", "1e-45" }, "--fixed-frame needs a number of seconds from 0.001 to 1" },
        { new[] { "--fixed-frame", "NaN" }, "--fixed-frame needs a number of seconds from 0.001 to 1" },
        { new[] { "--script", "/dev/zero" }, "holds more than 64 MB" },
        { new[] { "--script", "/" }, "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_command_line_that_makes_no_sense_ends_with_status_2_and_says_why(string[] args, string why)
    {
        using var game = new GameProcess(new[] { "--headless", "--data-dir", Data }.Concat(args).ToArray());
        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Contains(why, game.Log);
        // The data folder is new in each case, so a record here could only come from this start.
        Assert.False(File.Exists(RecordFile), "the game started on a command line it refused");
    }

    /// <summary>
    /// printf turns \377 into the byte 0xFF, which never occurs in UTF-8. The shell has to make it,
    /// because .NET passes string arguments on as UTF-8 and could not send that byte alone.
    /// </summary>
    [Fact]
    public void A_data_folder_whose_name_is_not_utf8_is_refused_with_status_2()
    {
        // The shell hands the game the bytes themselves: "data" and a byte that is no UTF-8 character. Before, the
        // game ran on a folder named with U+FFFD in its place.
        using var game = GameProcess.Redirected($"--data-dir \"$(printf '%s\\377' '{Data}')\"", "--headless", "--script", Script("quit\n"));
        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Contains("--data-dir got a path whose bytes are not valid UTF-8", game.Log);
        // The pattern matches the raw name and one with a replacement character alike, since both
        // begin with "data".
        Assert.Empty(Directory.GetFileSystemEntries(_root, "data*"));
    }

    /// <summary>
    /// Runs a short game to its end, so that the record and state.txt exist and no process still
    /// holds the folder when the test goes on.
    /// </summary>
    void StartOnce()
    {
        using var first = new GameProcess(Data, 0, Script("wait 0.2\nquit\n"));
        Assert.True(first.WaitForExit(Limit), "the first start did not end");
        Assert.True(first.ExitCode == 0, first.Log);
    }

    static string Head(string log) => log.Length > 1500 ? log[..1500] : log;

    /// <summary>
    /// The log arrives asynchronously and only grows: true is final, while false may mean "not yet"
    /// until the copy has ended and its streams are drained.
    /// </summary>
    static bool Ran(GameProcess game) => game.Log.Contains("国家数据", StringComparison.Ordinal);

    /// <summary>
    /// Callers add "or has exited" to the condition, so that a copy that dies ends the wait at once
    /// and the assertion after it can show that copy's log instead of a timeout.
    /// </summary>
    static void WaitFor(Func<bool> done, string failure)
    {
        var limit = DateTime.UtcNow + Limit;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, failure);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_ends_without_touching_it_and_a_killed_copy_leaves_no_lock()
    {
        StartOnce();
        // The script has 60000 switches and no quit, to keep this copy busy until it is killed.
        using var first = new GameProcess(Data, 1, Script(SaveScripts.SignUpThenSwitches("first", 60000)));
        WaitFor(() => Ran(first) || first.HasExited, "the first copy never started");
        WaitFor(() => Saved(RecordFile) == "first" || first.HasExited, "the first copy never saved");
        Assert.False(first.HasExited, first.Log);

        // It would sign up under another name, so any save of its own would show when the record
        // is read after the kill.
        using (var second = new GameProcess(Data, 2, Script(SaveScripts.SignUpThenSwitches("second", 5) + "quit\n")))
        {
            Assert.True(second.WaitForExit(Limit), "the second copy did not end:\n" + second.Log);
            Assert.True(second.ExitCode == 1, $"exit {second.ExitCode}:\n{second.Log}");
            Assert.Contains(AnotherCopy, second.Log);
            Assert.False(Ran(second), "the second copy read the record:\n" + second.Log);
        }
        Assert.False(first.HasExited, "the first copy ended:\n" + first.Log);
        first.Kill();
        Assert.Equal("first", Saved(RecordFile));

        // The lock died with the killed copy: the next one plays and saves.
        using var third = new GameProcess(Data, 3, Script("wait 0.6\nclick Canvas/Main_Panel/Set_Btn\nclick Canvas/Set_Panel/Music_Btn\nquit\n"));
        Assert.True(third.WaitForExit(Limit), "the third copy did not end:\n" + third.Log);
        Assert.True(third.ExitCode == 0, third.Log);
        // Covers the first copy too: its kill may have struck in the middle of a save.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    public static TheoryData<string> LockRemovals => new() { "game.lock", "the data folder" };

    [Theory]
    [MemberData(nameof(LockRemovals))]
    public void A_lock_removed_under_a_running_copy_is_taken_again_at_its_next_save_and_keeps_a_second_copy_out(string removed)
    {
        StartOnce();
        using var first = new GameProcess(Data, 1, Script(SaveScripts.SignUpThenSwitches("first", 60000)));
        WaitFor(() => Saved(RecordFile) == "first" || first.HasExited, "the first copy never saved");
        Assert.False(first.HasExited, first.Log);

        // Taken before the removal, so the search below skips everything logged earlier and only a
        // message written from here on counts.
        int mark = first.Log.Length;
        if (removed == "game.lock") File.Delete(Path.Combine(Folder, FolderLock.FileName));
        else
        {
            // The running copy writes into the folder as it goes: an attempt that meets a new file tries again.
            var limit = DateTime.UtcNow + Limit;
            // A recursive delete throws IOException when a file appears in a folder it has just
            // emptied. Once the limit has passed the filter is false, and the exception fails the
            // test.
            while (true)
            {
                try { Directory.Delete(Folder, recursive: true); break; }
                catch (IOException) when (DateTime.UtcNow < limit) { }
            }
        }
        WaitFor(() => first.Log.IndexOf("was removed or replaced while the game ran; it is held again", mark, StringComparison.Ordinal) >= 0 || first.HasExited,
            "the first copy did not take the lock again");
        Assert.False(first.HasExited, first.Log);

        using (var second = new GameProcess(Data, 2, Script(SaveScripts.SignUpThenSwitches(null, 5) + "quit\n")))
        {
            Assert.True(second.WaitForExit(Limit), "the second copy did not end:\n" + second.Log);
            Assert.True(second.ExitCode == 1, $"exit {second.ExitCode}:\n{second.Log}");
            Assert.Contains(AnotherCopy, second.Log);
        }
        Assert.False(first.HasExited, "the first copy ended:\n" + first.Log);
        first.Kill();
        // When the whole folder was deleted the old record went with it, so the name found here
        // comes from a save made after the removal.
        Assert.Equal("first", Saved(RecordFile));
    }

    [Fact]
    public void Two_copies_started_together_on_one_folder_and_killed_mid_save_never_leave_an_empty_or_torn_record()
    {
        // Gives 64 rounds. Each lane has its own data folder, so a copy competes for the lock only
        // with its partner in the same round.
        const int Lanes = 8, RoundsPerLane = 8;
        var outcomes = new ConcurrentBag<string>();
        int readsWhileRunning = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            // A fixed seed per lane (lane 3 gets 42029) repeats the same kill delays on every run,
            // though the timing of the processes still varies.
            var random = new Random(4_2026 + lane);
            string data = Path.Combine(_root, "lane" + lane);
            string user = Path.Combine(data, "DataJson", "user.txt");
            // Kept across the rounds of a lane because the record is too: a name saved in round 0,
            // such as a2x0, is still the right one in round 5.
            var typed = new HashSet<string>();
            for (int round = 0; round < RoundsPerLane; round++)
            {
                string where = $"lane {lane}, round {round}: ";
                string a = $"a{lane}x{round}", b = $"b{lane}x{round}";
                typed.Add(a);
                typed.Add(b);
                // Both sign up under their own name, until one sign-up is saved (the menu offers it no more), and then
                // save with every click.
                bool registered = File.Exists(user) && RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(user)).IsSignedUp;
                // Should an assertion below throw, disposing both copies kills them before the
                // test's Dispose deletes the folder.
                using var first = new GameProcess(data, round, Script(SaveScripts.SignUpThenSwitches(registered ? null : a, 60000)));
                using var second = new GameProcess(data, round, Script(SaveScripts.SignUpThenSwitches(registered ? null : b, 60000)));
                var limit = DateTime.UtcNow + Limit;
                // Until one copy has read the record and the other has either given way or read it too.
                while (!((Ran(first) && (Ran(second) || second.HasExited)) || (Ran(second) && first.HasExited)))
                {
                    Assert.True(DateTime.UtcNow < limit, where + "neither copy started:\n" + first.Log + second.Log);
                    Assert.False(first.HasExited && second.HasExited, where + "both copies ended:\n" + first.Log + second.Log);
                    Thread.Sleep(2);
                }
                // The loop also stops when both copies have read the record, so that this check
                // can report it instead of the wait running out.
                Assert.False(Ran(first) && Ran(second), where + "both copies ran on one folder:\n" + Head(first.Log) + "\n----\n" + Head(second.Log));
                // Between 50 and 399 ms, as the upper bound is exclusive, so the kills land at
                // different points of the saving.
                var stop = DateTime.UtcNow.AddMilliseconds(random.Next(50, 400));
                while (DateTime.UtcNow < stop)
                {
                    // Read as a player's backup tool would, while the running copy saves.
                    string? text = null;
                    // A file that vanishes between the check and the read throws
                    // FileNotFoundException, which is an IOException; the read is then simply
                    // tried again and not counted.
                    try { text = File.Exists(user) ? File.ReadAllText(user) : null; }
                    catch (IOException) { }
                    if (text == null) continue;
                    // All lanes share this counter, so a plain increment could lose counts.
                    Interlocked.Increment(ref readsWhileRunning);
                    Assert.True(text.Length > 0, where + "user.txt was empty while a copy ran");
                    // WhyNotSaved returns null for an acceptable record and otherwise the reason,
                    // which goes into the failure message.
                    string? whyRunning = CrashSafetyTests.WhyNotSaved(text, typed);
                    Assert.True(whyRunning == null, where + whyRunning);
                }
                var running = Ran(first) ? first : second;
                Assert.False(running.HasExited, where + "the copy that ran ended before the kill:\n" + running.Log);
                // Kill accepts a copy that has already ended and waits until its log streams are
                // drained, so the checks below read complete logs.
                first.Kill();
                second.Kill();
                string gaveWay = Ran(first) ? second.Log : first.Log;
                Assert.True(gaveWay.Contains(AnotherCopy, StringComparison.Ordinal), where + "the copy that did not run said nothing:\n" + gaveWay);
                string saved = File.ReadAllText(user);
                Assert.True(saved.Length > 0, where + "user.txt is empty");
                string? why = CrashSafetyTests.WhyNotSaved(saved, typed);
                Assert.True(why == null, where + why);
                outcomes.Add(Ran(first) ? "first ran" : "second ran");
            }
        });
        // An assertion that fails in a lane comes out of Parallel.For as an exception, so this
        // summary is reached only when all rounds passed and no lane is still changing the counts.
        int firsts = outcomes.Count(o => o == "first ran");
        _out.WriteLine($"{outcomes.Count} rounds of two copies raced and killed: the first started copy ran {firsts} times, the second {outcomes.Count - firsts}; "
            + $"{readsWhileRunning} reads of user.txt while a copy saved, none empty or torn");
    }
}
