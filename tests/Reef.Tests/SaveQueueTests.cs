/*
 * Exercises SaveQueue on real files: which content wins, what a failed save leaves behind, and
 * which temporary files are touched. Every test works in its own new folder under the system's
 * temp path and collects error lines from the shared Log. Replace only queues the work, so a test
 * calls Flush before it reads files or errors.
 */
namespace Reef.Tests;

public sealed class SaveQueueTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-savequeue-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by _sink through the static Log.Written event, so it holds error lines from anywhere
    /// in the process while the test is subscribed.
    /// </summary>
    readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate instance; a second,
    /// identical lambda would not match.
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
        // Flush comes first: a save still queued could otherwise log after the sink is gone, or
        // write into the folder while it is being deleted.
        SaveQueue.Flush();
        Log.Written -= _sink;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Many_replacements_of_two_files_end_with_the_last_of_each_and_no_temporary_files()
    {
        string a = Path.Combine(_dir, "a.txt"), b = Path.Combine(_dir, "sub", "b.txt");
        var big = new string('x', 20_000); // longer than any buffer so far: the job's buffer grows
        // The last multiple of 3 below 200 is 198, so the big text is the final content of b,
        // while a ends with "a199".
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
        // The old file must exist beforehand, so that the test can tell a refused save from one
        // that truncated or removed it.
        File.WriteAllText(kept, "old");

        SaveQueue.Replace(kept, "new");
        // Flushing between the two saves makes sure that the failure has already happened when the
        // second one is queued, which shows that the writer outlives it.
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
        // What another process may be about to rename into place, at the name every save once used.
        string theirs = target + ".tmp";
        File.WriteAllText(theirs, "another writer's bytes");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not ours");

        for (int i = 0; i < 20; i++) SaveQueue.Replace(target, "save " + i);
        SaveQueue.Flush();

        Assert.Equal("save 19", File.ReadAllText(target));
        Assert.Equal("another writer's bytes", File.ReadAllText(theirs));
        // The saves' own temporary files are gone after Flush, and the foreign one is the single
        // survivor.
        Assert.Equal(new[] { theirs }, Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(_errors);

        // The return value counts the files removed: here the foreign .tmp file, while notes.txt
        // and user.txt stay.
        Assert.Equal(1, SaveQueue.RemoveLeftovers(_dir));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(new[] { "notes.txt", "user.txt" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
    }
}
