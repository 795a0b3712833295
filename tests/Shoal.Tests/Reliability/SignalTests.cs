using System.Diagnostics;
using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>A headless game ended by a signal ends as a closed window does: the running game's coins banked, saved, status 0.</summary>
[Trait("Speed", "Slow")]
public sealed class SignalTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    readonly string _root = Directory.CreateTempSubdirectory("shoal-signal-").FullName;
    string Data => Path.Combine(_root, "data");
    string RecordFile => Path.Combine(Data, "DataJson", "user.txt");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static PlayerRecord? Read(string file)
    {
        try { return RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(file)); }
        catch (Exception e) when (e is IOException or PlainJsonException) { return null; }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_mid_game_banks_the_games_coins_saves_and_ends_with_status_0(string signal)
    {
        // Signed up, the current task one of coins that no game finishes: each coin is saved in its progress at
        // once, while the coins' gold is banked only when the game ends. So the gold saved equals the progress
        // only when the game was ended properly.
        var record = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json")));
        record.IsSignedUp = true;
        record.FirstGameStarted = true;
        record.UserName = "Sig";
        record.Gold = 0;
        record.TaskIndex = record.Tasks.FindIndex(t => t.Kind == TaskKind.Coins);
        for (int i = 0; i < record.TaskIndex; i++) record.Tasks[i].IsDone = true;
        record.Tasks[record.TaskIndex].Target = 1_000_000;
        record.Tasks[record.TaskIndex].Progress = 0;
        Directory.CreateDirectory(Path.GetDirectoryName(RecordFile)!);
        File.WriteAllText(RecordFile, RecordJson.Serialize(record));
        int task = record.TaskIndex;

        string script = SaveScripts.Write(_root, "wait 0.6\nclick Canvas/Main_Panel/Star_Btn\nwait 100000\n");
        // A shell that starts a job in the background hands it SIGINT ignored, and the game rightly keeps an ignored
        // signal ignored: the game is started with both signals back at their defaults, as from a terminal.
        using var game = GameProcess.Wrapped(
            new[] { "python3", "-c", "import os, signal, sys; [signal.signal(s, signal.SIG_DFL) for s in (signal.SIGINT, signal.SIGTERM)]; os.execvp(sys.argv[1], sys.argv[1:])" },
            "--headless", "--data-dir", Data, "--seed", "1", "--script", script);
        var limit = DateTime.UtcNow + Limit;
        while (!(Read(RecordFile) is { } r && r.Tasks[task].Progress > 0))
        {
            Assert.False(game.HasExited, "the game ended before it took a coin:\n" + game.Log);
            Assert.True(DateTime.UtcNow < limit, "the game took no coin:\n" + game.Log);
            Thread.Sleep(5);
        }
        using (var kill = Process.Start("kill", new[] { "-s", signal, game.Id.ToString() })!) kill.WaitForExit();

        Assert.True(game.WaitForExit(Limit), "the game did not end on the signal:\n" + game.Log);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Contains($"SIG{signal} received; the game ends and saves", game.Log);
        var saved = Read(RecordFile)!;
        Assert.True(saved.Tasks[task].Progress > 0);
        Assert.Equal(saved.Tasks[task].Progress * Purse.GoldPerCoin, saved.Gold);
    }
}
