/*
 * Runs the static SaveQueue against real files in a temporary folder and checks what ends up on
 * disk, in the log and in its failure counters. A test hands text to Replace, which queues it for
 * a writer, and calls Flush before it looks at the files, as the result is not settled earlier.
 * xUnit builds a new instance for each test, so the constructor makes a fresh folder and listens
 * to the log, and Dispose undoes both. The queue, its Guard and the log are shared by the whole
 * process, so a test has to leave them idle and unhooked for the next one.
 */
namespace Reef.Tests;

public sealed class SaveQueueTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-savequeue-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds error lines alone, so that Assert.Empty means no save went wrong, whatever else was
    /// logged at lower levels.
    /// </summary>
    readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the very delegate that was added; a second,
    /// identical lambda would not match it.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public SaveQueueTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ToStandardError = false;
        _sink = (level, line) => { if (level == LogLevel.Error) _errors.Add(line); };
        Log.Written += _sink;
    }

    public void Dispose()
    {
        // Flush comes first: a save still queued would otherwise write into the folder while it is
        // being deleted, and its errors would miss the sink.
        SaveQueue.Flush();
        Log.Written -= _sink;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Many_replacements_of_two_files_end_with_the_last_of_each_and_no_temporary_files()
    {
        string a = Path.Combine(_dir, "a.txt"), b = Path.Combine(_dir, "sub", "b.txt");
        var big = new string('x', 20_000); // longer than any buffer so far: the job's buffer grows
        // File b is replaced when i is 0, 3, 6 and so on up to 198, so its last text is the big
        // one, while a ends with "a199" from the last round.
        for (int i = 0; i < 200; i++)
        {
            SaveQueue.Replace(a, "a" + i);
            if (i % 3 == 0) SaveQueue.Replace(b, i == 198 ? big : "b" + i);
        }
        SaveQueue.Flush();

        Assert.Equal("a199", File.ReadAllText(a));
        Assert.Equal(big, File.ReadAllText(b)); // its folder was made for it
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_refused_replacement_is_logged_keeps_the_old_file_and_the_writer_goes_on()
    {
        // A name that the system takes, but that is too long for any temporary name beside it: refused even for root.
        string kept = Path.Combine(_dir, new string('k', 240)), other = Path.Combine(_dir, "other.txt");
        // The name has 240 characters. The suffix of a temporary file, such as
        // ".00c0ffee12345678.tmp", adds 21 and makes 261, over the usual limit of 255 for one
        // name, while the 240 alone still fit.
        File.WriteAllText(kept, "old");

        SaveQueue.Replace(kept, "new");
        // Flushing here lets the failure finish first, so the save of the other file shows that
        // the writer outlived it.
        SaveQueue.Flush();
        SaveQueue.Replace(other, "fine");
        SaveQueue.Flush();

        Assert.Equal("old", File.ReadAllText(kept));
        Assert.Contains(_errors, l => l.StartsWith("Could not save " + kept + ":", StringComparison.Ordinal));
        Assert.Equal("fine", File.ReadAllText(other));
    }

    [Fact]
    public void A_temporary_file_of_another_writer_is_neither_written_nor_truncated_and_leftovers_go_only_when_asked()
    {
        string target = Path.Combine(_dir, "user.txt");
        // What another process may be about to rename into place, at a name of the form every save uses.
        string theirs = target + ".00c0ffee12345678.tmp";
        File.WriteAllText(theirs, "another writer's bytes");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not ours");
        // A player's files that only look like temporary ones: not the game's to remove.
        string[] players = { "notes.tmp", "user.txt.tmp", "user.txt.00C0FFEE12345678.tmp", "user.txt.0c0ffee1234567.tmp", ".00c0ffee12345678.tmp" };
        // Each name misses the temporary form in one way: no hexadecimal part (twice), capital
        // digits, 14 digits in place of 16, or nothing before the first dot.
        foreach (var name in players) File.WriteAllText(Path.Combine(_dir, name), "the player's");

        for (int i = 0; i < 20; i++) SaveQueue.Replace(target, "save " + i);
        SaveQueue.Flush();

        Assert.Equal("save 19", File.ReadAllText(target));
        Assert.Equal("another writer's bytes", File.ReadAllText(theirs));
        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(players.Append(Path.GetFileName(theirs)).Order(), Directory.GetFiles(_dir, "*.tmp").Select(Path.GetFileName).Order());
        Assert.Empty(_errors);

        // The one file removed is theirs, which has the right form; the check above showed that
        // ordinary saves leave it alone.
        Assert.Equal(1, SaveQueue.RemoveLeftovers(_dir));
        Assert.Equal(players.Append("notes.txt").Append("user.txt").Order(), Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_record_that_is_a_link_is_replaced_where_it_points_and_the_link_stays()
    {
        string elsewhere = Path.Combine(_dir, "elsewhere"), target = Path.Combine(elsewhere, "real.txt"), link = Path.Combine(_dir, "user.txt");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(target, "old");
        // The link holds a relative path, which counts from the link's own folder and not from the
        // working directory. LinkTarget returns that stored text, so the check below also notices
        // a link rewritten to an absolute path.
        File.CreateSymbolicLink(link, Path.Combine("elsewhere", "real.txt"));

        SaveQueue.Replace(link, "new");
        SaveQueue.Flush();

        Assert.Equal(Path.Combine("elsewhere", "real.txt"), new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// In octal the modes are 444, 600 and 666. A common umask of 022 would turn a new file asked
    /// for as 666 into 644, so the mode has to be carried over explicitly, and 444 shows that a
    /// read-only file can still be replaced.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)]
    public void A_replaced_file_keeps_its_mode(UnixFileMode mode)
    {
        // The Unix mode calls throw on Windows, so there is nothing to compare there.
        if (OperatingSystem.IsWindows()) return;
        string target = Path.Combine(_dir, "user.txt");
        File.WriteAllText(target, "old");
        File.SetUnixFileMode(target, mode);

        SaveQueue.Replace(target, "new");
        SaveQueue.Flush();

        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal(mode, File.GetUnixFileMode(target));
    }

    [Fact]
    public void Saves_that_keep_failing_log_the_first_failure_then_counts_and_the_count_when_one_lands()
    {
        string kept = Path.Combine(_dir, new string('k', 240)), other = Path.Combine(_dir, "other.txt");
        for (int i = 0; i < 25; i++)
        {
            SaveQueue.Replace(kept, "new " + i);
            // A flush in each round makes every replacement an attempt of its own, which the exact
            // count of 25 depends on.
            SaveQueue.Flush();
        }
        Assert.True(SaveQueue.LastSaveFailed);
        Assert.Equal(25, SaveQueue.FailedInARow);
        SaveQueue.Replace(other, "fine");
        SaveQueue.Flush();

        Assert.False(SaveQueue.LastSaveFailed);
        Assert.Equal(0, SaveQueue.FailedInARow);
        // Assert.Collection wants exactly these three lines in this order: failure 1, failure 10,
        // and the success after failure 25. The 20th failure therefore must not log.
        Assert.Collection(_errors,
            l => Assert.StartsWith("Could not save " + kept + ":", l),
            l => Assert.StartsWith("10 saves in a row have failed (the last: " + kept + ":", l),
            l => Assert.True(l.StartsWith("25 saves in a row failed (the last: " + kept + ":") && l.EndsWith("; Saved " + other + " again"), l));
    }

    [Fact]
    public void The_flush_before_exit_gives_up_on_a_disk_that_hangs_and_names_what_it_dropped()
    {
        string first = Path.Combine(_dir, "first.txt"), second = Path.Combine(_dir, "second.txt");
        using var disk = new ManualResetEventSlim();
        // The writer hangs in its first save until the test lets it go, as on a disk that stopped answering.
        SaveQueue.Guard = () => { disk.Wait(); return null; };
        try
        {
            SaveQueue.Replace(first, "1");
            SaveQueue.Replace(second, "2");
            // The 200 ms given here are the "0.2 s" in the expected message. The result is false
            // because the writer is still stuck when they run out.
            Assert.False(SaveQueue.FlushBeforeExit(TimeSpan.FromMilliseconds(200)));
            Assert.Contains(_errors, l => l.StartsWith("The disk did not take the last saves within 0.2 s; not saved: ", StringComparison.Ordinal) && l.Contains(second));
        }
        finally
        {
            // The guard is cleared before the writer is released, so later saves do not call it.
            // The flush then waits for the writer to finish, which must happen before the event is
            // disposed at the end of the method.
            SaveQueue.Guard = null;
            disk.Set();
            SaveQueue.Flush();
        }
        // Only the second file is checked: the first was already in the writer's hands when the
        // time ran out.
        Assert.False(File.Exists(second), "a dropped save was written");
    }
}
