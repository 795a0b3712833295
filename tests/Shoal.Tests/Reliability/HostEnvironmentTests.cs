namespace Shoal.Tests.Reliability;

/// <summary>
/// The real game, as its own process, on machines that lack something it relies on: a home folder, the ICU library.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class HostEnvironmentTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    readonly string _root = Directory.CreateTempSubdirectory("shoal-hostenv-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_home_that_does_not_exist_gives_one_clear_line_and_exit_1_and_writes_nothing()
    {
        string home = Path.Combine(_root, "no-such-home");
        string script = Path.Combine(_root, "quit.txt");
        File.WriteAllText(script, "quit\n");
        using var game = GameProcess.WithEnvironment(
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null },
            "--headless", "--script", script);

        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}:\n{game.Log}");
        string line = Assert.Single(game.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{home}' does not exist", line);
        Assert.Contains("--data-dir", line);
        Assert.False(Directory.Exists(home));
    }
}
