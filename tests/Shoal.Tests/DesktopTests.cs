/*
 * Checks how a game behaves when its window loses the focus, gets a quit notice or runs as a
 * separate process. The focus and quit tests drive an in-process TestGame: they step it by frames
 * or seconds, then compare the panels shown and the school's IsPlaying, or the record read back
 * through Flow.OnDisk. The last two tests start the program through GameProcess and judge it by
 * exit code, log and the files it leaves. Order matters in the quit tests, because gold, coins and
 * the state under test must be in place before NotifyQuitting is called.
 */
using System.Text.RegularExpressions;
using Reef;
using Reef.Raylib;
using Shoal.Tests.Reliability;

namespace Shoal.Tests;

public class DesktopTests
{
    /// <summary>
    /// Gives a game that is already running. The record is marked signed up and past its first game
    /// before opening, and half a second is run after the start. The assertion here makes a failed
    /// start show up as such, not as a wrong pause result in the calling test.
    /// </summary>
    static TestGame Playing()
    {
        var g = Flow.Open(d => { d.IsSignedUp = true; d.FirstGameStarted = true; });
        Flow.Start(g);
        g.Run(0.5);
        Assert.True(GameServices.Current.School.IsPlaying);
        return g;
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_running_game_as_the_pause_button_would()
    {
        using var g = Playing();
        g.LoseFocus();
        Assert.False(GameServices.Current.School.IsPlaying);
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        // The button under the pause panel must be locked too, or a click on it could pause a game
        // that is already paused.
        Assert.False(g.Find("Canvas/Play_Panel/Puase_Btn").GetComponent<Button>()!.Interactable);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Losing_the_focus_on_the_menu_or_while_paused_changes_nothing()
    {
        using var menu = Flow.Open(d => { d.IsSignedUp = true; d.FirstGameStarted = true; });
        menu.LoseFocus();
        Assert.True(menu.Shown("Canvas/Main_Panel"));
        Assert.False(menu.Shown("Canvas/Puase_Panel"));

        using var g = Playing();
        g.LoseFocus();
        // The second loss meets a game that the first one has already paused; it must neither
        // resume the game nor hide the panel.
        g.LoseFocus();
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        g.AssertNoExceptions();
    }

    // The window can lose the focus before the game manager has made its panels (a click elsewhere while it opens).
    [Fact]
    public void Losing_the_focus_in_the_first_frame_throws_nothing()
    {
        using var g = new TestGame();
        g.LoseFocus();
        g.Frames(5);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Both ways of leaving must cancel the countdown, not just cover it with the panel. Each row
    /// therefore runs on afterwards to see whether a leftover countdown still starts the game.
    /// </summary>
    [Theory]
    [InlineData("focus")]
    [InlineData("escape")]
    public void Leaving_during_the_resume_countdown_stops_it_and_brings_the_pause_back(string how)
    {
        using var g = Playing();
        g.Click("Canvas/Play_Panel/Puase_Btn");
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        g.Run(1.5); // the countdown shows 3 now
        Assert.Equal("3", g.TextAt("Canvas/Play_Panel/PauseCountDown_Text"));

        if (how == "focus") g.LoseFocus();
        else g.PressKey(Key.Escape);
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal("", g.TextAt("Canvas/Play_Panel/PauseCountDown_Text"));
        // Five seconds is longer than the 4.1 that a whole countdown is given below, so one that
        // was still ticking would have resumed the game by now.
        g.Run(5.0);
        Assert.False(GameServices.Current.School.IsPlaying); // nobody is watching: nothing moves

        g.Click("Canvas/Puase_Panel/Keep_Btn");
        // The full 4.1 seconds are allowed again, not the 2.6 that would be left after the 1.5
        // already run: the cancelled countdown does not carry over.
        g.Run(4.1);
        Assert.True(GameServices.Current.School.IsPlaying);
        Assert.True(g.Find("Canvas/Play_Panel/Puase_Btn").GetComponent<Button>()!.Interactable);
        g.AssertNoExceptions();
    }

    // Closing the window, SIGTERM and a script's quit all end in the scene's quit notice.
    [Theory]
    [InlineData("playing")]
    [InlineData("paused")]
    [InlineData("counting down")]
    [InlineData("last fish dying")]
    [InlineData("game over")]
    public void Quitting_keeps_the_coins_of_the_game_once(string when)
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Coins, 100)), seed: 2);
        // The gold is set on the live record after opening, so the menu is refreshed before the
        // start; the counter checked below is then expected to begin at 100.
        g.Data.Gold = 100;
        g.Game.MainMenu.RefreshMainMenu();
        Flow.Start(g);
        var school = GameServices.Current.School;
        var lead = school.Lead!.Transform.Position;
        // Puts three coins around the lead fish, at x offsets -20, 0 and 20 and 80 units along y,
        // so that they are collected within the second that follows. They are placed in world
        // coordinates after being parented, which keeps the container's own position out of the
        // sum.
        for (int i = 0; i < 3; i++)
        {
            var coin = Resources.Instantiate("Prefabs/GoldCoin/GoldCoin_3")!;
            coin.Transform.SetParent(school.Map.BigCreatureContainer, worldPositionStays: true);
            coin.Transform.Position = lead + new System.Numerics.Vector3(i * 20 - 20, 80, 0);
        }
        g.Run(1.0);
        // Checks the shown gold before any quit, so a coin that was missed fails here and is not
        // taken for lost savings later.
        Assert.Equal(100 + 3 * Purse.GoldPerCoin, g.Game.Rules.Purse.Shown);
        Assert.Equal(3, Flow.OnDisk(g).Tasks[0].Progress); // each coin's progress is on disk at once

        // "playing" matches no case on purpose: the notice then reaches a game that is still
        // running.
        switch (when)
        {
            case "paused":
                g.Click("Canvas/Play_Panel/Puase_Btn");
                break;
            case "counting down":
                g.Click("Canvas/Play_Panel/Puase_Btn");
                g.Click("Canvas/Puase_Panel/Keep_Btn");
                g.Run(1.0);
                Assert.False(school.IsPlaying);
                break;
            case "last fish dying":
                SceneObject.Destroy(school.Lead!.GameObject); // gone at the end of this frame; the end check comes later
                break;
            case "game over":
                Flow.EndGame(g);
                Assert.True(g.Shown("Canvas/Over_Panel"));
                // The finished game has already banked its coins here, so the notice below must
                // not add them a second time.
                Assert.Equal(100 + 3 * Purse.GoldPerCoin, Flow.OnDisk(g).Gold);
                break;
        }

        g.Scene.NotifyQuitting();
        var disk = Flow.OnDisk(g);
        Assert.Equal(100 + 3 * Purse.GoldPerCoin, disk.Gold);
        Assert.Equal(3, disk.Tasks[0].Progress);

        // Should the game still run on after the notice, its end banks nothing more.
        g.Run(0.5);
        // A game that is already over is not ended twice; for the other states this is the first
        // real end, coming after the notice has saved the coins.
        if (when != "game over") Flow.EndGame(g);
        Assert.Equal(100 + 3 * Purse.GoldPerCoin, Flow.OnDisk(g).Gold);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Closing_the_window_mid_game_keeps_the_record_as_it_stands()
    {
        using var g = Playing();
        // The value is changed in memory only, so finding 77 on disk shows that the notice itself
        // writes the record.
        g.Data.BestScore = 77; // something the game changed and has not written yet
        g.Scene.NotifyQuitting();
        Assert.Equal(77, Flow.OnDisk(g).BestScore);
    }

    [Fact]
    public void The_version_option_prints_the_projects_version_and_exits_0()
    {
        // The expected version is read from the project file, so raising it there needs no change
        // here. The check for an empty result catches a pattern that no longer matches the file.
        string project = File.ReadAllText(Path.Combine(TestGame.RepoRoot, "src", "Shoal", "Shoal.csproj"));
        string version = Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", version);
        using var game = new GameProcess("--version");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        // The whole log is compared, so one extra line of start-up output would fail the test.
        Assert.Equal($"Shoal {version}\n", game.Log);
    }

    [Fact]
    public void A_headless_run_neither_reads_nor_writes_the_window_settings()
    {
        // The random suffix keeps parallel or repeated runs out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "shoal-headless-window-" + Guid.NewGuid().ToString("N"));
        string script = Path.Combine(root, "quit.txt");
        Directory.CreateDirectory(root);
        File.WriteAllText(script, "wait 0.3\nquit\n");
        try
        {
            // A fresh folder gets the record and nothing for a window.
            string fresh = Path.Combine(root, "fresh");
            using (var game = new GameProcess(fresh, 1, script))
            {
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
                Assert.Equal(0, game.ExitCode);
            }
            // The record's presence proves that the run did write to this folder; without it, the
            // missing window settings would prove nothing.
            Assert.True(File.Exists(Path.Combine(fresh, "DataJson", "user.txt")));
            Assert.False(File.Exists(Path.Combine(fresh, "DataJson", WindowSettings.FileName)));

            // A damaged one is not even looked at: no line about it, and it stays as it was.
            string damaged = Path.Combine(root, "damaged");
            string file = Path.Combine(damaged, "DataJson", WindowSettings.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The JSON stops after the colon, so a run that tried to parse it could not succeed.
            // Comparing the same text at the end also rules out a rewrite.
            File.WriteAllText(file, "{\"x\":");
            using (var game = new GameProcess(damaged, 1, script))
            {
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
                Assert.Equal(0, game.ExitCode);
                Assert.DoesNotContain("Window settings", game.Log);
            }
            Assert.Equal("{\"x\":", File.ReadAllText(file));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
