/*
 * Takes a FolderLock on a fresh temporary folder, removes what it holds, and asks Check whether
 * saving may go on. Check answers null while the lock stands or could be taken again, and a
 * refusal once another holder has it. The constructor hooks a sink that gathers warnings for the
 * first test to search, and Dispose unhooks it before deleting the folder.
 */
namespace Reef.Tests;

/// <summary>The lock of a data folder is the file still held: one removed under the running game is taken again.</summary>
public sealed class FolderLockTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-lock-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because Dispose must hand the event the very same delegate to remove it.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public FolderLockTests()
    {
        Log.ToStandardError = false;
        _sink = (level, line) => { if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(line); };
        Log.Written += _sink;
    }

    public void Dispose()
    {
        Log.Written -= _sink;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string LockFile => Path.Combine(_dir, FolderLock.FileName);

    public static TheoryData<string> Removals => new() { "the lock file", "the data folder", "the lock file, replaced by another" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_lock_removed_under_the_running_game_is_taken_again_and_keeps_a_second_copy_out(string removed)
    {
        if (OperatingSystem.IsWindows()) return; // a held file cannot be removed there
        using var held = FolderLock.Take(_dir, out string? problem);
        Assert.True(held is { Held: true }, problem);
        Assert.Null(held.Check());

        if (removed == "the data folder") Directory.Delete(_dir, recursive: true);
        else File.Delete(LockFile);
        // The new file has the same path but is not the one held, so looking for the path alone
        // would not notice.
        if (removed.EndsWith("another")) File.WriteAllText(LockFile, "");

        Assert.Null(held.Check());
        Assert.Contains(_warnings, l => l.Contains(LockFile) && l.Contains("held again"));
        Assert.Null(FolderLock.Take(_dir, out _));
    }

    [Fact]
    public void A_lock_removed_and_taken_by_a_second_copy_stops_the_first_copys_saves_for_good()
    {
        if (OperatingSystem.IsWindows()) return;
        using var first = FolderLock.Take(_dir, out _);
        File.Delete(LockFile);
        // The path is free after the delete, so this takes a new file while first still holds the
        // removed one.
        using var second = FolderLock.Take(_dir, out _);
        Assert.True(second is { Held: true });

        if (first!.Check() is not { } refused) throw new Xunit.Sdk.XunitException("the first copy may still save");
        Assert.True(refused.ForGood, refused.Why);
        Assert.Contains("another copy", refused.Why);
    }
}
