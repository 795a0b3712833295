namespace Reef.Tests;

public sealed class SaveQueueTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-savequeue-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _errors = new();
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
        SaveQueue.Flush();
        Log.Written -= _sink;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Many_replacements_of_two_files_end_with_the_last_of_each_and_no_temporary_files()
    {
        string a = Path.Combine(_dir, "a.txt"), b = Path.Combine(_dir, "sub", "b.txt");
        var big = new string('x', 20_000); // longer than any buffer so far: the job's buffer grows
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
        string kept = Path.Combine(_dir, "kept.txt"), other = Path.Combine(_dir, "other.txt");
        File.WriteAllText(kept, "old");
        Directory.CreateDirectory(kept + ".tmp/in-the-way"); // the temporary file cannot be made, even by root

        SaveQueue.Replace(kept, "new");
        SaveQueue.Flush();
        SaveQueue.Replace(other, "fine");
        SaveQueue.Flush();

        Assert.Equal("old", File.ReadAllText(kept));
        Assert.Contains(_errors, l => l.StartsWith("Could not save " + kept + ":", StringComparison.Ordinal));
        Assert.Equal("fine", File.ReadAllText(other));
    }
}
