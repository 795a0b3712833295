/*
 * Starts the game through GameProcess with part of its surroundings taken away, and judges it from
 * outside by exit code, collected log and files on disk. One test names a home folder that is
 * missing; the other runs three command lines behind the wrapper from HiddenIcu and is skipped
 * where that wrapper does not work. Scripts and data live under _root, which is new for each test
 * because xUnit builds an instance per test, and Dispose deletes it.
 */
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
        // The null removes XDG_DATA_HOME from the child, so a value inherited from the test
        // machine cannot stand in for HOME.
        using var game = GameProcess.WithEnvironment(
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null },
            "--headless", "--script", script);

        Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}:\n{game.Log}");
        // Log merges standard output and standard error, so this single line is everything printed
        // on both.
        string line = Assert.Single(game.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{home}' does not exist", line);
        Assert.Contains("--data-dir", line);
        Assert.False(Directory.Exists(home));
    }

    // The published build once aborted with a stack trace (status 134) before it printed even its version.
    [FactWhenIcuCanBeHidden]
    public void Without_ICU_the_version_the_help_and_a_game_run_as_with_it()
    {
        string data = Path.Combine(_root, "data");
        string script = Path.Combine(_root, "play.txt");
        File.WriteAllText(script, "frames 30\nclick Canvas/Main_Panel/Star_Btn\nframes 120\nquit\n");
        var runs = new (string[] Args, string Shows)[]
        {
            (new[] { "--version" }, "Shoal " + Program.Version),
            (new[] { "--help" }, "--data-dir"),
            (new[] { "--headless", "--data-dir", data, "--seed", "1", "--script", script }, "Cur_FishIndex:"),
        };
        foreach (var (args, shows) in runs)
        {
            // Command is not null here: the attribute skips the test when it is.
            using var game = GameProcess.Wrapped(HiddenIcu.Command!, args);
            Assert.True(game.WaitForExit(Limit), "the game did not end:\n" + game.Log);
            Assert.True(game.ExitCode == 0, $"{string.Join(' ', args)}: exit {game.ExitCode}:\n{game.Log}");
            Assert.Contains(shows, game.Log);
            Assert.DoesNotContain("Exception", game.Log);
        }
        Assert.True(File.Exists(Path.Combine(data, "DataJson", "user.txt")));
    }
}
