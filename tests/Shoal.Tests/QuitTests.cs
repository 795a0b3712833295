using System.Text.Json;
using Reef;

namespace Shoal.Tests;

/// <summary>Leaving: the game from the main menu, a paused game for the main menu, and the window's fullscreen switch.</summary>
public class QuitTests
{
    const string QuitDialog = "Canvas/Quit_Panel";
    const string LeaveDialog = "Canvas/LeaveGame_Panel";

    // The rest of the script after the quit: frames a run that really ended never plays.
    const int FramesAfter = 600;

    static ScriptRunner Script(params string[] steps) => ScriptRunner.Parse(string.Join("\n", steps) + $"\nframes {FramesAfter}\n", "quit.txt");

    public static TheoryData<string, string[]> Quits => new()
    {
        { "Escape, then Enter", new[] { "key escape", "key enter" } },
        { "the quit button, then the dialog's quit", new[] { "click Canvas/Main_Panel/Quit_Btn", "click Canvas/Quit_Panel/Quit_Btn" } },
        { "the quit button, then Enter", new[] { "click Canvas/Main_Panel/Quit_Btn", "key return" } },
    };

    [Theory]
    [MemberData(nameof(Quits))]
    public void Quitting_from_the_main_menu_ends_the_run_with_status_0_and_saves_as_closing_the_window_does(string how, string[] steps)
    {
        using var g = Flow.Open(d => d.Gold = 120);
        int quitNotices = 0;
        g.Scene.Quitting += () => quitNotices++;
        // What is on the disk now goes: the record found afterwards is the one written on the way out.
        Tools.FlushSaves();
        File.Delete(g.RecordFile);
        int framesBefore = g.Scene.FrameCount;

        int status = g.Host.Run(Script(steps));
        Tools.FlushSaves();

        Assert.True(status == 0, how);
        Assert.True(g.Host.Window.CloseRequested, how);
        Assert.Equal(1, quitNotices);
        Assert.True(g.Scene.FrameCount - framesBefore < FramesAfter, $"{how}: the run went on after the quit");
        Assert.True(File.Exists(g.RecordFile), $"{how}: nothing was saved on the way out");
        var saved = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
        Assert.Equal(120, saved.Gold);
        Assert.Equal("Tester", saved.UserName);
        Assert.Contains("退出游戏", g.LogLines);
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData("key escape")]
    [InlineData("click Canvas/Quit_Panel/Back_Btn")]
    public void Cancelling_the_question_leaves_the_game_running_on_the_main_menu(string cancel)
    {
        using var g = Flow.Open();
        int framesBefore = g.Scene.FrameCount;
        var script = Script("key escape", cancel);

        int status = g.Host.Run(script);

        Assert.Equal(0, status);
        Assert.False(g.Host.Window.CloseRequested);
        Assert.True(g.Scene.FrameCount - framesBefore >= FramesAfter, "the run ended before its script did");
        Assert.False(g.Shown(QuitDialog));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.DoesNotContain("退出游戏", g.LogLines);
    }

    [Fact]
    public void The_question_shows_over_the_menu_and_the_purse_and_opens_only_with_nothing_in_front()
    {
        using var g = Flow.Open();
        g.PressKey(Key.Escape);
        Assert.True(g.Shown(QuitDialog));
        Assert.Equal("Quit Shoal?", g.TextAt(QuitDialog + "/Question"));
        Assert.Equal("Quit", g.TextAt(QuitDialog + "/Quit_Btn/Text"));
        Assert.Equal("Cancel", g.TextAt(QuitDialog + "/Back_Btn/Text"));
        // The "+" of the gold counter lies under the question: the pointer meets the dialog.
        Assert.Throws<InvalidOperationException>(() => g.Click("Canvas/Gold/AddGold_Btn"));
        g.PressKey(Key.Escape);
        Assert.False(g.Shown(QuitDialog));

        // Escape with a dialog open closes that dialog; it does not ask to quit.
        g.Click("Canvas/Main_Panel/Set_Btn");
        g.PressKey(Key.Escape);
        Assert.False(g.Shown("Canvas/Set_Panel"));
        Assert.False(g.Shown(QuitDialog));
        g.Click("Canvas/Main_Panel/Image/Rank_Btn");
        g.PressKey(Key.Escape);
        Assert.False(g.Shown(QuitDialog));
        Assert.False(g.Host.Window.CloseRequested);
    }

    // ---- leaving a paused game ----

    // What lands on the disk that the end of a game decides.
    static Dictionary<string, string> Outcome(TestGame g)
    {
        Tools.FlushSaves();
        using var doc = JsonDocument.Parse(File.ReadAllText(g.RecordFile));
        var r = doc.RootElement;
        var outcome = new Dictionary<string, string>();
        foreach (var key in new[] { "HaveGold", "HaveScore", "GameNum", "TaskIndex" }) outcome[key] = r.GetProperty(key).ToString();
        outcome["TaskItem"] = r.GetProperty("TaskItem").ToString();
        outcome["ShopItem"] = r.GetProperty("ShopItem").ToString();
        return outcome;
    }

    static void Pause(TestGame g)
    {
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.True(g.Shown("Canvas/Puase_Panel"));
    }

    static void Leave(TestGame g)
    {
        Pause(g);
        g.Click("Canvas/Puase_Panel/MainMenu_Btn");
        Assert.True(g.Shown(LeaveDialog));
        g.Click(LeaveDialog + "/MainMenu_Btn");
    }

    static void Die(TestGame g)
    {
        Pause(g);
        Flow.EndGame(g);
    }

    // Fish laid against the lead join the school, as in play.
    static void JoinFish(TestGame g)
    {
        var school = GameServices.Current.School;
        var lead = school.Lead!.Transform.Position;
        foreach (var (x, y) in new[] { (60f, 0f), (-60f, 0f), (0f, -70f) })
        {
            var fish = Resources.Instantiate("Prefabs/Fishes/fish_4")!;
            fish.Transform.SetParent(school.Map.FreeFishContainer, worldPositionStays: true);
            fish.Transform.Position = lead + new System.Numerics.Vector3(x, y, 0);
        }
        g.Run(0.3);
        Assert.True(g.Find("OceanCanvas/Fishes").Transform.ChildCount > 2, "no fish joined the school");
    }

    // A game with coins and joins in it, on a coin task that it does not finish; games played sit one short of an unlock.
    static TestGame PlayUnfinished(Action<TestGame> ending)
    {
        var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Coins, 10, progress: 2), Flow.MakeTask(TaskKind.Score, 40));
            d.Gold = 30;
        });
        Flow.Start(g);
        JoinFish(g);
        for (int i = 0; i < 3; i++) g.Game.Rules.CoinCollected();
        ending(g);
        g.Run(0.3);
        return g;
    }

    [Fact]
    public void Leaving_a_paused_game_for_the_menu_keeps_on_disk_what_dying_in_it_keeps()
    {
        Dictionary<string, string> left, died;
        using (var g = PlayUnfinished(Leave))
        {
            left = Outcome(g);
            // Straight to the menu, with nothing in front of it: not the game-over panel.
            Assert.True(g.Shown("Canvas/Main_Panel"));
            Assert.False(g.Shown("Canvas/Over_Panel"));
            Assert.False(g.Shown("Canvas/Play_Panel"));
            Assert.False(g.Shown("Canvas/Puase_Panel"));
            Assert.False(g.Shown(LeaveDialog));
            Assert.True(g.Shown("Canvas/Gold/AddGold_Btn"));
            Assert.Equal("33", g.TextAt("Canvas/Gold/Gold_Text"));
            // The school went with the game: a fresh lead waits for the next one, which starts and pauses as any.
            Assert.Equal(1, g.Find("OceanCanvas/Fishes").Transform.ChildCount);
            Flow.Start(g);
            Assert.Equal("0", g.TextAt("Canvas/Play_Panel/ScoreImage/OnceScore_Text"));
            Pause(g);
            g.AssertNoExceptions();
        }
        using (var g = PlayUnfinished(Die))
        {
            died = Outcome(g);
            Assert.True(g.Shown("Canvas/Over_Panel"));
        }

        Assert.Equal(died, left);
        Assert.Equal("33", left["HaveGold"]);
        Assert.Equal("9", left["HaveScore"]); // joins of a school of 2, 3 and 4
        Assert.Equal("1", left["GameNum"]);
        Assert.Contains("\"CurPlan\":5", left["TaskItem"]);
    }

    // A score task of 5 that the game's joins finish: its reward waits on the task-finished panel either way.
    static TestGame PlayFinished(Action<TestGame> ending)
    {
        var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 5, reward: 40), Flow.MakeTask(TaskKind.Coins, 10));
            d.Gold = 30;
        });
        Flow.Start(g);
        g.Game.Rules.CoinCollected();
        g.Game.Rules.Tasks.Joined(2);
        g.Game.Rules.Tasks.Joined(3);
        g.Frame();
        ending(g);
        g.Run(0.3);
        return g;
    }

    [Fact]
    public void Leaving_a_game_whose_task_is_done_pays_its_reward_on_the_task_finished_panel_as_dying_does()
    {
        var outcomes = new List<Dictionary<string, string>>();
        foreach (var ending in new Action<TestGame>[] { Leave, Die })
        {
            using var g = PlayFinished(ending);
            Assert.True(g.Shown("Canvas/TaskFInish_Panel"));
            Assert.False(g.Shown("Canvas/Main_Panel") && g.Shown("Canvas/Over_Panel"));
            g.Click("Canvas/TaskFInish_Panel/ScoreType/BackScoreType_Btn");
            g.Click("Canvas/TaskFInish_Panel/TimeType/Keep_Btn");
            g.Click("Canvas/TaskFInish_Panel/Award/Back_Btn");
            Assert.True(g.Shown("Canvas/Main_Panel"));
            outcomes.Add(Outcome(g));
            g.AssertNoExceptions();
        }
        Assert.Equal(outcomes[1], outcomes[0]);
        Assert.Equal("71", outcomes[0]["HaveGold"]); // 30, the game's coin and the reward of 40
        Assert.Equal("1", outcomes[0]["TaskIndex"]);
    }

    [Fact]
    public void The_leave_question_cancelled_by_its_button_or_Escape_keeps_the_game_paused()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Coins, 10), Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        Pause(g);
        g.Click("Canvas/Puase_Panel/MainMenu_Btn");
        Assert.Equal("Back to the main menu?", g.TextAt(LeaveDialog + "/Question"));
        g.Click(LeaveDialog + "/Back_Btn");
        Assert.False(g.Shown(LeaveDialog));
        Assert.True(g.Shown("Canvas/Puase_Panel"));

        // Escape answers the question in front first; the next one goes on to the pause panel's own way back.
        g.Click("Canvas/Puase_Panel/MainMenu_Btn");
        g.PressKey(Key.Escape);
        Assert.False(g.Shown(LeaveDialog));
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.True(g.Shown("Canvas/Play_Panel"));
        Assert.Equal("0", g.Data.GamesPlayed.ToString());

        // The question opens on its safe Cancel: Enter keeps the game; Left to the question's Main menu, and Enter leaves.
        g.Click("Canvas/Puase_Panel/MainMenu_Btn");
        Assert.Equal("Back_Btn", g.Scene.Ui.FocusedWidget?.GameObject.Name);
        g.PressKey(Key.Enter);
        Assert.False(g.Shown(LeaveDialog));
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        g.Click("Canvas/Puase_Panel/MainMenu_Btn");
        g.PressKey(Key.Left); // the first key after the mouse shows the ring; the next moves it
        g.PressKey(Key.Left);
        Assert.Equal("MainMenu_Btn", g.Scene.Ui.FocusedWidget?.GameObject.Name);
        g.PressKey(Key.Enter);
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal(1, g.Data.GamesPlayed);
        g.AssertNoExceptions();
    }

    // ---- the window's fullscreen switch ----

    [Fact]
    public void The_fullscreen_switch_changes_the_window_and_follows_F11_without_touching_the_record()
    {
        using var g = Flow.Open();
        Tools.FlushSaves();
        var recordBefore = File.ReadAllBytes(g.RecordFile);
        const string button = "Canvas/Set_Panel/Fullscreen_Btn";
        string Picture() => g.Find(button).GetComponent<Image>()!.Sprite!.Name;
        string Icon() => g.Find(button + "/Fullscreen_Image").GetComponent<Image>()!.Sprite!.Name;

        g.Click("Canvas/Main_Panel/Set_Btn");
        Assert.Equal("Fullscreen", g.TextAt("Canvas/Set_Panel/Fullscreen_Btn_Label"));
        Assert.False(g.Host.Window.Fullscreen);
        Assert.EndsWith("bt_off", Picture());
        Assert.EndsWith("icon_fullscreen2", Icon());

        g.Click(button);
        Assert.True(g.Host.Window.Fullscreen);
        Assert.EndsWith("bt_on", Picture());
        Assert.EndsWith("icon_fullscreen1", Icon());

        // F11 while the dialog is open: the switch shows what the window did.
        g.Host.Window.SetFullscreen(false);
        g.Frame();
        Assert.EndsWith("bt_off", Picture());

        g.Click(button);
        g.Click(button);
        Assert.False(g.Host.Window.Fullscreen);
        Tools.FlushSaves();
        // The window keeps its own settings (window.txt): the player's record is not rewritten for it.
        Assert.Equal(recordBefore, File.ReadAllBytes(g.RecordFile));
    }

    // ---- the texts ----

    [Theory]
    [InlineData("Canvas/Main_Panel/Set_Btn", "Canvas/Set_Panel/Fullscreen_Btn_Label", 1)]
    [InlineData(null, QuitDialog + "/Question", 1)]
    [InlineData(null, QuitDialog + "/Quit_Btn/Text", 1)]
    [InlineData(null, QuitDialog + "/Back_Btn/Text", 1)]
    [InlineData(null, LeaveDialog + "/Question", 1)]
    [InlineData(null, LeaveDialog + "/Note", 2)]
    [InlineData(null, LeaveDialog + "/MainMenu_Btn/Text", 1)]
    [InlineData(null, "Canvas/Puase_Panel/MainMenu_Btn/Text", 1)]
    public void The_new_texts_fit_their_boxes_in_English_and_in_Chinese(string? open, string path, int lines)
    {
        using var g = Flow.Open();
        if (open != null) g.Click(open);
        var label = g.Find(path).GetComponent<Text>()!;
        int id = label.GetComponent<LocalizedText>()!.Id;
        var table = RecordJson.Deserialize<TextTable>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "LanguageData.json")));
        var row = table.Rows.Single(r => r.Id == id);
        float room = label.RectTransform.SizeDelta.X * lines;
        var font = FontInfo.Default!;
        foreach (var text in new[] { row.EnglishText, row.ChineseText })
            Assert.True(font.Width(text, label.FontSize) <= room, $"'{text}' is {font.Width(text, label.FontSize):0} wide at {label.FontSize}, its box {room:0}");
    }
}
