using Reef;
using Xunit.Abstractions;

namespace Shoal.Tests.Reliability;

/// <summary>
/// The record on disk survives the game being killed at any moment, and saves that the disk refuses leave the game
/// running. Each test drives the real game as its own process through its own screens.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class CrashSafetyTests : IDisposable
{
    const int Kills = 200;

    readonly ITestOutputHelper _out;
    readonly string _root = Directory.CreateTempSubdirectory("shoal-kill-").FullName;
    string Data => Path.Combine(_root, "data");
    string Folder => Path.Combine(Data, "DataJson");
    string RecordFile => Path.Combine(Folder, "user.txt");

    public CrashSafetyTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        if (Directory.Exists(Folder)) ReadOnlyFolders.Unlock(Folder);
        Directory.Delete(_root, recursive: true);
    }

    static readonly PlayerRecord Defaults = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json")));
    // How the game logs the record it read: the counts of the built-in lists, then the text.
    static readonly string RecordRead = $"鱼列表：{Defaults.Species.Count}  任务列表：{Defaults.Tasks.Count}  ";

    /// <summary>
    /// Null when the text is a record the game could have saved in these runs: the defaults as a sign-up with one of
    /// the typed names leaves them, with any setting of the three switches; otherwise what is wrong.
    /// </summary>
    internal static string? WhyNotSaved(string text, IReadOnlySet<string> typed)
    {
        PlayerRecord d;
        try { d = RecordJson.Deserialize<PlayerRecord>(text); }
        catch (PlainJsonException e) { return "it does not parse (" + e.Message + "): " + text; }
        if (d.Species.Count != Defaults.Species.Count || d.Tasks.Count != Defaults.Tasks.Count) return $"it has {d.Species.Count} species and {d.Tasks.Count} tasks";
        if (d.IsSignedUp ? !typed.Contains(d.UserName) : d.UserName != "") return $"UserName \"{d.UserName}\" (signed up: {d.IsSignedUp}) was never typed";
        var expected = RecordJson.Deserialize<PlayerRecord>(RecordJson.Serialize(Defaults));
        expected.UserName = d.UserName;
        expected.IsSignedUp = d.IsSignedUp;
        expected.MusicOn = d.MusicOn;
        expected.SoundOn = d.SoundOn;
        expected.VibrationOn = d.VibrationOn;
        string want = RecordJson.Serialize(expected);
        return RecordJson.Serialize(d) == want ? null : "it is no state the game saved: " + text;
    }

    string Script(string text) => SaveScripts.Write(_root, text);

    /// <summary>A first start that ends by itself, so that the folder holds the game's own record.</summary>
    void StartOnce() => StartOnce(Data);

    void StartOnce(string data)
    {
        using var first = new GameProcess(data, 0, Script("wait 0.6\n"));
        Assert.True(first.WaitForExit(TimeSpan.FromMinutes(1)), "the first start did not end");
        Assert.True(first.ExitCode == 0, first.Log);
        Assert.True(File.Exists(Path.Combine(data, "DataJson", "user.txt")), first.Log);
    }

    string[] AsideFiles() => AsideFiles(Folder);

    static string[] AsideFiles(string folder) => Directory.GetFiles(folder, "*.corrupt-*");

    static string[] TemporaryFiles(string folder) => Directory.GetFiles(folder, "*.tmp");

    sealed record LaneResult(int Kills, int Runs, int TempsLeft, int StartsAfterTemp, int SignUps, int DuringStartUp, HashSet<string> Seen);

    [Fact]
    public void Killed_at_random_moments_while_saving_the_game_always_restarts_from_a_record_it_saved()
    {
        // Each lane is a game of its own on its own folder, killed again and again; the lanes run side by side.
        const int Lanes = 8;
        var results = new LaneResult[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes },
            lane => results[lane] = KillOverAndOver(lane, Kills / Lanes + (lane < Kills % Lanes ? 1 : 0)));

        var seen = new HashSet<string>();
        foreach (var r in results) seen.UnionWith(r.Seen);
        _out.WriteLine($"{results.Sum(r => r.Kills)} kills survived in {results.Sum(r => r.Runs)} runs on {Lanes} folders at once; "
            + $"{results.Sum(r => r.DuringStartUp)} of them before the record was read; "
            + $"{results.Sum(r => r.TempsLeft)} kills left a temporary file behind, {results.Sum(r => r.StartsAfterTemp)} of the next starts read the record past it; "
            + $"{seen.Count} different records seen; {results.Sum(r => r.SignUps)} sign-up(s) typed before one was saved");
    }

    LaneResult KillOverAndOver(int lane, int kills)
    {
        string data = Path.Combine(_root, "lane" + lane);
        string folder = Path.Combine(data, "DataJson"), userFile = Path.Combine(folder, "user.txt");
        StartOnce(data);
        var random = new Random(9_2026 + lane);
        var typed = new HashSet<string>();
        var seen = new HashSet<string>();
        int killed = 0, runs = 0, tempsLeft = 0, startsAfterTemp = 0, signUps = 0, duringStartUp = 0;
        bool tempBefore = false;
        string? switchesOnly = null;

        while (killed < kills)
        {
            Assert.True(++runs < kills * 2, "too many runs ended by themselves before the kill");
            string before = File.ReadAllText(userFile);
            bool registered = RecordJson.Deserialize<PlayerRecord>(before).IsSignedUp;
            // Until one sign-up is saved, every run signs up again under a new name.
            string? name = registered ? null : $"n{lane}x{++signUps}";
            if (name != null) typed.Add(name);

            switchesOnly ??= Script(SaveScripts.SignUpThenSwitches(null, 4000));
            string script = name == null ? switchesOnly : Script(SaveScripts.SignUpThenSwitches(name, 4000));
            using var game = new GameProcess(data, runs, script);
            // Most kills fall while the game saves: wait for it to have read the record, not for a guessed time.
            // One in six falls during the start-up itself, at any moment from the launch.
            if (random.Next(6) == 0) Thread.Sleep(random.Next(0, 300));
            else
            {
                var limit = DateTime.UtcNow.AddMinutes(1);
                while (!game.HasExited && !game.Log.Contains("鱼列表：", StringComparison.Ordinal) && DateTime.UtcNow < limit) Thread.Sleep(1);
                Thread.Sleep(random.Next(0, 400));
            }
            bool endedByItself = game.HasExited;
            game.Kill();
            string log = game.Log;
            string where = $"lane {lane}, run {runs} (kill {killed + 1}):\n";
            if (endedByItself) Assert.True(game.ExitCode == 0, where + "the script failed:\n" + log);
            else killed++;

            Assert.True(File.Exists(userFile), where + "user.txt is gone");
            string text = File.ReadAllText(userFile);
            string? why = WhyNotSaved(text, typed);
            Assert.True(why == null, where + why);
            Assert.Empty(AsideFiles(folder));
            Assert.DoesNotContain("Exception in", log);
            // Once it got as far as the country list, the game had read exactly the record the last kill left.
            if (log.Contains("国家数据", StringComparison.Ordinal))
            {
                Assert.True(log.Contains(RecordRead + before, StringComparison.Ordinal), where + "the game did not start from the record on disk:\n" + log);
                if (tempBefore) startsAfterTemp++;
            }
            else duringStartUp++;
            tempBefore = TemporaryFiles(folder).Length > 0;
            if (tempBefore) tempsLeft++;
            seen.Add(text);
        }

        // And a last run that ends by itself on whatever the kills left behind.
        using (var last = new GameProcess(data, 0, Script("wait 0.6\n")))
        {
            Assert.True(last.WaitForExit(TimeSpan.FromMinutes(1)), "the last start did not end");
            Assert.True(last.ExitCode == 0, last.Log);
            Assert.DoesNotContain("Exception in", last.Log);
        }
        Assert.Null(WhyNotSaved(File.ReadAllText(userFile), typed));
        // The leftovers of killed runs are swept by the next start, and a clean run leaves none of its own.
        Assert.Empty(TemporaryFiles(folder));
        Assert.Empty(AsideFiles(folder));
        return new LaneResult(killed, runs, tempsLeft, startsAfterTemp, signUps, duringStartUp, seen);
    }

    // Ways to make the disk refuse the game's saves in the middle of a run, and to lift them again.
    public static TheoryData<string> Refusals => new() { "a folder where the record goes", "a file where the data folder was" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Saves_refused_mid_run_are_logged_the_game_keeps_running_and_saves_again_once_the_disk_takes_them(string refusal)
    {
        string away = Folder + ".away", recordAway = RecordFile + ".away";
        SavesRefusedMidRun(
            refuse: () =>
            {
                if (refusal == "a folder where the record goes")
                {
                    // The game may rename a new record into place between the two steps: then both are tried again.
                    Retry(() =>
                    {
                        if (File.Exists(RecordFile)) File.Move(RecordFile, recordAway, overwrite: true);
                        Directory.CreateDirectory(Path.Combine(RecordFile, "keep"));
                    });
                }
                else
                {
                    Directory.Move(Folder, away);
                    // The game puts a removed folder back on its next save; take that one away again.
                    Retry(() => File.WriteAllBytes(Folder, Array.Empty<byte>()), beforeRetry: () => TryDelete(Folder));
                }
            },
            allow: () =>
            {
                if (refusal == "a folder where the record goes")
                {
                    Directory.Delete(RecordFile, recursive: true);
                    File.Move(recordAway, RecordFile, overwrite: true);
                }
                else
                {
                    File.Delete(Folder);
                    Retry(() => Directory.Move(away, Folder), beforeRetry: () => TryDelete(Folder));
                }
            });
    }

    [FactWhenFoldersCanBeMadeReadOnly]
    public void A_data_folder_made_read_only_mid_run_makes_saves_fail_in_the_log_and_the_game_keeps_running()
    {
        _out.WriteLine("read-only by " + ReadOnlyFolders.Available);
        SavesRefusedMidRun(refuse: () => ReadOnlyFolders.Lock(Folder), allow: () => ReadOnlyFolders.Unlock(Folder));
    }

    void SavesRefusedMidRun(Action refuse, Action allow)
    {
        StartOnce();
        var typed = new HashSet<string> { "n1" };
        string start = File.ReadAllText(RecordFile);
        using var game = new GameProcess(Data, 1, Script(SaveScripts.SignUpThenSwitches("n1", 60000)));

        WaitFor(game, () => File.ReadAllText(RecordFile) != start, "the game never saved");
        refuse();
        int mark = game.Log.Length;
        WaitFor(game, () => game.Log.IndexOf("Could not save", mark, StringComparison.Ordinal) >= 0, "no failed save was logged");
        // Give the game more failing saves to survive: counted in the log, not logged one by one.
        WaitFor(game, () => game.Log.IndexOf("100 saves in a row have failed", mark, StringComparison.Ordinal) >= 0, "the game stopped trying to save");
        Assert.False(game.HasExited, "the game ended when its saves failed:\n" + game.Log);

        allow();
        Assert.Null(WhyNotSaved(File.ReadAllText(RecordFile), typed));
        string afterFault = File.ReadAllText(RecordFile);
        WaitFor(game, () => File.Exists(RecordFile) && ReadOrNull(RecordFile) is { } t && t != afterFault, "the game did not save again once the disk took saves");
        // The total of the failures is logged just after the save that lands: the file can change before the line comes.
        WaitFor(game, () => game.Log.IndexOf("saves in a row failed", mark, StringComparison.Ordinal) >= 0, "the failures were never totalled");
        game.Kill();

        Assert.DoesNotContain("Exception in", game.Log);
        Assert.Null(WhyNotSaved(File.ReadAllText(RecordFile), typed));
        Assert.Empty(AsideFiles());
        Assert.Contains("saves in a row failed", game.Log[mark..]);
        _out.WriteLine($"{Count(game.Log, "Could not save")} first failures logged, and the game went on");
    }

    static string? ReadOrNull(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return null; }
    }

    static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    // A folder the game may be writing into at this moment: what is left goes on the next try.
    static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    // The game writes while the test changes the folder under it: an attempt that meets its write is tried again.
    // The game saves every frame, so on a busy machine it may win the race many times in a row: keep trying for a while.
    static void Retry(Action act, Action? beforeRetry = null)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try { act(); return; }
            catch (Exception e) when (DateTime.UtcNow < limit && e is IOException or UnauthorizedAccessException)
            {
                beforeRetry?.Invoke();
                Thread.Sleep(1);
            }
        }
    }

    // Polls a condition of the running game; the limit only keeps a broken game from hanging the run.
    static void WaitFor(GameProcess game, Func<bool> done, string failure)
    {
        var limit = DateTime.UtcNow.AddMinutes(1);
        while (true)
        {
            bool ok;
            try { ok = done(); }
            catch (IOException) { ok = false; }
            if (ok) return;
            Assert.False(game.HasExited, failure + " (the game ended):\n" + game.Log);
            Assert.True(DateTime.UtcNow < limit, failure + ":\n" + game.Log);
            Thread.Sleep(10);
        }
    }
}
