using System.Text;
using Shoal.Tests.Reliability;

namespace Shoal.Tests.Recorded;

/// <summary>
/// Whole games, seeded and scripted through the real widgets, must leave user.txt, state.txt and the log byte for
/// byte as they were when recorded. Each case is a folder under Recorded/Cases/: script.txt, an optional user.txt
/// to start from, and expected/ with the three files. Moving code about must not change a byte of what they show.
///
/// To record the expected files again, after a change of behaviour that is meant:
///     SHOAL_RECORD=1 dotnet test tests/Shoal.Tests --filter RecordedGameTests
/// then read the diff of every expected/ folder before committing it: each changed byte is something a player sees.
/// </summary>
public sealed class RecordedGameTests
{
    public static bool Recording => Environment.GetEnvironmentVariable("SHOAL_RECORD") == "1";

    public static string CasesFolder => Path.Combine(TestGame.RepoRoot, "tests", "Shoal.Tests", "Recorded", "Cases");

    static readonly string[] Files = { "user.txt", "state.txt", "log.txt" };

    // Each case's name is its folder; what it plays is in its script's comments.
    public static TheoryData<string, int> Cases => new()
    {
        // new players: sign up, steer after fish and coins, and play until the school is eaten
        { "new-player-survives-the-time-task", 1 },
        { "new-player-plays-two-games", 2 },
        { "new-player-steers-with-keys-and-drags", 3 },
        // a task of each kind finished in a game, and its reward collected
        { "gather-task-tripled-unlocks-by-games-played", 4 },
        { "coins-task-reaches-the-gold-unlock", 5 },
        { "score-task-tripled", 6 },
        // changing the task, from the pause panel and from the game-over panel; quitting in the middle of a game
        { "pause-changes-task-then-quits-mid-game", 1 },
        { "game-over-changes-task-then-buys-the-offer", 22 },
        // the shop and the fishing game
        { "shop-buys-two-and-chooses-the-lead", 3 },
        { "fishing-from-the-gold-dialog", 4 },
        { "fishing-from-the-game-over-offer", 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_a_recorded_case_as_it_was_recorded(string name, int seed)
    {
        string folder = Path.Combine(CasesFolder, name);
        var actual = RecordedRun.Play(folder, seed).Files;
        string expected = Path.Combine(folder, "expected");
        if (Recording)
        {
            Directory.CreateDirectory(expected);
            for (int i = 0; i < Files.Length; i++) File.WriteAllBytes(Path.Combine(expected, Files[i]), actual[i]);
            return;
        }
        Compare(name, Recorded(expected), actual);
    }

    /// <summary>
    /// The in-process run stands for the command line: a real process on the same case, with --log, writes the same
    /// bytes (while recording, the same as a run in this process). These two cases need no network: the gold dialog
    /// would ask the machine's.
    /// </summary>
    [Theory]
    [InlineData("new-player-survives-the-time-task", 1)]
    [InlineData("pause-changes-task-then-quits-mid-game", 1)]
    public void The_command_line_writes_what_was_recorded(string name, int seed)
    {
        string folder = Path.Combine(CasesFolder, name);
        string temp = Directory.CreateTempSubdirectory("shoal-recorded-process-").FullName;
        try
        {
            string data = Path.Combine(temp, "data");
            Directory.CreateDirectory(Path.Combine(data, "DataJson"));
            string start = Path.Combine(folder, "user.txt");
            if (File.Exists(start)) File.Copy(start, Path.Combine(data, "DataJson", "user.txt"));
            string script = Path.Combine(temp, "script.txt");
            File.Copy(Path.Combine(folder, "script.txt"), script);
            string log = Path.Combine(temp, "log.txt");

            using var game = new GameProcess(data, seed, script, "--log", log);
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end:\n" + game.Log);
            Assert.True(game.ExitCode == 0, game.Log);
            var actual = new[]
            {
                File.ReadAllBytes(Path.Combine(data, "DataJson", "user.txt")),
                File.ReadAllBytes(Path.Combine(data, "DataJson", "state.txt")),
                RecordedOutput.Utf8.GetBytes(RecordedRun.WithoutTempPath(RecordedOutput.Utf8.GetString(File.ReadAllBytes(log)), temp)),
            };
            var expected = Recording ? RecordedRun.Play(folder, seed).Files : Recorded(Path.Combine(folder, "expected"));
            Compare(name + " as a process", expected, actual);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    static byte[][] Recorded(string folder)
    {
        var files = new byte[Files.Length][];
        for (int i = 0; i < Files.Length; i++)
        {
            string file = Path.Combine(folder, Files[i]);
            Assert.True(File.Exists(file), $"nothing is recorded at {file}; record with SHOAL_RECORD=1");
            files[i] = File.ReadAllBytes(file);
        }
        return files;
    }

    static void Compare(string name, byte[][] expected, byte[][] actual)
    {
        var problems = new StringBuilder();
        for (int i = 0; i < Files.Length; i++)
        {
            if (expected[i].AsSpan().SequenceEqual(actual[i])) continue;
            problems.Append(FirstDifference(Files[i], RecordedOutput.Utf8.GetString(expected[i]), RecordedOutput.Utf8.GetString(actual[i]))).Append('\n');
        }
        if (problems.Length == 0) return;

        // What this run wrote, beside what was recorded, for a diff.
        string keep = Path.Combine(Path.GetTempPath(), "shoal-recorded-actual", name.Replace(' ', '-'));
        Directory.CreateDirectory(keep);
        for (int i = 0; i < Files.Length; i++) File.WriteAllBytes(Path.Combine(keep, Files[i]), actual[i]);
        Assert.Fail($"{name} no longer plays as recorded (this run's files are in {keep}):\n{problems}");
    }

    /// <summary>The first line that differs, and, since user.txt is one long line, the place in it where they part.</summary>
    public static string FirstDifference(string file, string expected, string actual)
    {
        var want = expected.Split('\n');
        var got = actual.Split('\n');
        for (int line = 0; line < Math.Max(want.Length, got.Length); line++)
        {
            string? w = line < want.Length ? want[line] : null;
            string? g = line < got.Length ? got[line] : null;
            if (w == g) continue;
            if (w == null) return $"{file}: line {line + 1} is new: {Excerpt(g!, 0)}";
            if (g == null) return $"{file}: line {line + 1} is gone: {Excerpt(w, 0)}";
            int at = 0;
            while (at < w.Length && at < g.Length && w[at] == g[at]) at++;
            return $"{file}: line {line + 1} differs at character {at + 1}\n  expected: {Excerpt(w, at)}\n  actual:   {Excerpt(g, at)}";
        }
        return $"{file}: the bytes differ but not the text (a byte that is not UTF-8)";
    }

    static string Excerpt(string line, int at)
    {
        const int Before = 60, After = 100;
        int from = Math.Max(0, at - Before);
        int to = Math.Min(line.Length, at + After);
        return (from > 0 ? "..." : "") + line[from..to] + (to < line.Length ? "..." : "");
    }
}
