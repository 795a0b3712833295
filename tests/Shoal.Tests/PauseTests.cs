/*
 * Checks the pause panel: the task row it draws, the change of task its button makes, and how play
 * picks up afterwards. A typical test sets up a short task list through Flow, starts a game, feeds
 * it joins or seconds, then clicks the pause button and compares texts and saved data. Timing
 * matters: a time task ticks once a second, a wait already running when the pause begins still
 * ends in a tick, and after Keep_Btn play stays stopped for four seconds. Hence the runs of 4.1
 * seconds before a test plays on.
 */
using Reef;

namespace Shoal.Tests;

public class PauseTests
{
    /// <summary>
    /// Rows counts the children of this path's parent, so 1 stands for a task on show and 0 for
    /// none.
    /// </summary>
    const string Row = "Canvas/Puase_Panel/GameObject/TaskItem(Clone)";

    // A click runs to the end of its frame, so a row it replaced is gone by then.
    static int Rows(TestGame g) => g.Find("Canvas/Puase_Panel/GameObject").Transform.ChildCount;

    [Fact]
    public void The_pause_panel_shows_the_current_task_with_its_progress()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 40), Flow.MakeTask(TaskKind.Gather, 10)));
        Flow.Start(g);
        // A join adds the school's size to the score, so 2 + 3 gives 5 of 40 and the bar is filled
        // to 0.125.
        g.Game.Rules.Tasks.Joined(2);
        g.Game.Rules.Tasks.Joined(3);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal("Score 40 points in one game", g.TextAt(Row + "/TaskName_Text"));
        Assert.Equal("5/40", g.TextAt(Row + "/Plan_Text"));
        Assert.Equal(5f / 40f, g.Find(Row + "/Image/SliderImage").GetComponent<Image>()!.FillAmount, 4);
        Assert.True(g.Shown(Row + "/SeeADS_Btn"));
        Assert.Contains("切换得任务是：0", g.LogLines);
        Assert.Contains("False", g.LogLines);
    }

    [Fact]
    public void A_time_task_paused_before_its_first_tick_shows_no_seconds_played()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 30), Flow.MakeTask(TaskKind.Gather, 10)));
        Flow.Start(g);
        g.Run(0.3);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.Equal("0/30", g.TextAt(Row + "/Plan_Text"));
    }

    /// <summary>
    /// The draw list runs from back to front, so a fish lies behind a panel when its index is
    /// lower. The test compares the last fish entry with the first entries of the score box and the
    /// button; if the last fish comes before them, so do the others.
    /// </summary>
    [Fact]
    public void Every_fish_is_drawn_behind_the_in_game_display_and_the_pause_panel()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 50), Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        var school = GameServices.Current.School;
        var lead = school.Lead!.Transform.Position;
        // Fish laid against the lead join it; those further off stay free, some under the score box.
        foreach (var (x, y) in new[] { (60f, 0f), (-60f, 0f), (0f, -70f), (200f, 400f), (-100f, 560f), (150f, 570f) })
        {
            var fish = Resources.Instantiate("Prefabs/Fishes/fish_4")!;
            fish.Transform.SetParent(school.Map.FreeFishContainer, worldPositionStays: true);
            fish.Transform.Position = lead + new System.Numerics.Vector3(x, y, 0);
        }
        g.Run(0.3);
        Assert.True(school.Lead!.Members.Count > 1, "no fish joined");
        g.Click("Canvas/Play_Panel/Puase_Btn");

        // Fish are recognised in the draw list by their body sprite, compared by reference. The
        // set covers the school and the free fish alike.
        var bodies = new HashSet<Sprite>();
        foreach (var container in new[] { school.SchoolContainer, school.Map.FreeFishContainer })
            for (int i = 0; i < container.ChildCount; i++)
                if (container.GetChild(i).GetComponent<Fish>()?.Body?.GetComponent<Image>()?.Sprite is { } body) bodies.Add(body);
        var list = new DrawList();
        g.Scene.Ui.BuildDrawList(list);
        int IndexOf(Sprite? sprite) { for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].Sprite, sprite)) return i; return -1; }
        int lastFish = -1;
        for (int i = 0; i < list.Count; i++) if (list[i].Sprite is { } s && bodies.Contains(s)) lastFish = i;
        int scoreBox = IndexOf(g.Find("Canvas/Play_Panel/ScoreImage").GetComponent<Image>()!.Sprite);
        int keepSwimming = IndexOf(g.Find("Canvas/Puase_Panel/Keep_Btn").GetComponent<Image>()!.Sprite);

        // An index of -1 means not found. Without this check a list with no fish in it would pass,
        // since -1 is less than any index.
        Assert.True(lastFish >= 0 && scoreBox >= 0 && keepSwimming >= 0, $"fish {lastFish}, score box {scoreBox}, button {keepSwimming}");
        Assert.True(lastFish < scoreBox, "a fish is drawn over the score box");
        Assert.True(lastFish < keepSwimming, "a fish is drawn over the pause panel");
    }

    [Fact]
    public void A_time_task_finished_by_the_tick_the_pause_lets_happen_is_not_changed_away_from()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 3, reward: 20), Flow.MakeTask(TaskKind.Gather, 5)));
        Flow.Start(g);
        // Two ticks have passed at 2.5 s, and the wait for the third is running when the pause
        // begins.
        g.Run(2.5);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.True(g.Shown(Row + "/SeeADS_Btn"));
        g.Run(0.6); // the third second ticks under the pause panel: the task is done
        Assert.True(g.Game.Rules.Tasks.DoneThisGame);

        // The row was drawn while the task was still open, but by now the task is done. The click
        // must therefore end in a panel with no row and the done text, with no change charged to
        // task 0.
        g.Click(Row + "/SeeADS_Btn");

        Assert.Equal(0, Rows(g));
        Assert.True(g.Shown("Canvas/Puase_Panel/TaskDone_Text"));
        Assert.False(g.Shown("Canvas/Puase_Panel/TaskLabel"));
        Assert.Equal(0, Flow.OnDisk(g).Tasks[0].ChangesUsed);
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        Flow.EndGame(g);
        // Task 0 was kept, so the end of the game marks it done and leaves task 1 alone.
        var disk = Flow.OnDisk(g);
        Assert.True(disk.Tasks[0].IsDone);
        Assert.False(disk.Tasks[1].IsDone);
        Assert.True(g.Shown("Canvas/TaskFInish_Panel"));
        g.AssertNoExceptions();
    }

    [Fact]
    public void Pausing_after_the_task_was_completed_in_this_game_shows_no_task()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 5), Flow.MakeTask(TaskKind.Gather, 10)));
        Flow.Start(g);
        g.Game.Rules.Tasks.Joined(6);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal(0, Rows(g));
    }

    [Fact]
    public void After_one_change_in_a_game_the_redrawn_row_shows_the_new_task_and_offers_no_further_change()
    {
        // Two changes are allowed per task, so the hidden button shows the limit of one change in
        // a game, not a used-up allowance.
        using var g = Flow.Open(d => Flow.Tasks(d,
            Flow.MakeTask(TaskKind.Gather, 10, progress: 3, changesAllowed: 2),
            Flow.MakeTask(TaskKind.Gather, 20, progress: 6, changesAllowed: 2),
            Flow.MakeTask(TaskKind.Gather, 30, changesAllowed: 2)));
        Flow.Start(g);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        g.Click(Row + "/SeeADS_Btn");

        Assert.Equal(1, Rows(g));
        Assert.Equal(1, g.Game.Rules.Tasks.CurrentIndex);
        Assert.True(g.Game.Rules.Tasks.ChangeMade);
        Assert.Equal("Gather 20 fish", g.TextAt(Row + "/TaskName_Text"));
        Assert.Equal("6/20", g.TextAt(Row + "/Plan_Text"));
        Assert.False(g.Shown(Row + "/SeeADS_Btn"));
        var disk = Flow.OnDisk(g);
        Assert.Equal(1, disk.Tasks[0].ChangesUsed);
        // The task left behind loses its 3 collected fish, while the one taken up keeps its stored
        // 6.
        Assert.Equal(0, disk.Tasks[0].Progress);
        Assert.Equal(1, disk.TaskIndex);
    }

    [Fact]
    public void A_change_from_a_score_task_to_a_time_task_shows_no_progress_and_the_countdown_then_runs_the_full_target()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 400), Flow.MakeTask(TaskKind.Survive, 20)));
        Flow.Start(g);
        // Puts 7 points and two played seconds on the game before the change. Neither may count
        // for the new task: it starts at 0/20 and its countdown runs from the full 20.
        g.Game.Rules.Tasks.Joined(7);
        g.Run(2.0);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        g.Click(Row + "/SeeADS_Btn");
        Assert.Equal("Survive for 20 seconds", g.TextAt(Row + "/TaskName_Text"));
        Assert.Equal("0/20", g.TextAt(Row + "/Plan_Text"));

        g.Click("Canvas/Puase_Panel/Keep_Btn");
        // Play resumes 4 seconds after the click, still with no countdown text. The first full
        // second after that gives 20 - 1 = 19 at k + 5.
        double k = g.Scene.Time;
        g.RunUntil(k + 4);
        Assert.False(g.Game.Rules.Tasks.ChangeRequested);
        Assert.Equal("", g.TextAt("Canvas/Play_Panel/Countdown_Text"));
        g.RunUntil(k + 5);
        Assert.Equal("19", g.TextAt("Canvas/Play_Panel/Countdown_Text"));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_time_task_row_shows_the_seconds_played_and_keeping_on_clears_the_countdown_and_removes_the_row()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 30), Flow.MakeTask(TaskKind.Gather, 10)));
        Flow.Start(g);
        // 2.5 s holds two whole ticks: 2 of 30 on the row, and 30 - 2 = 28 left in the countdown.
        g.Run(2.5);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.Equal("2/30", g.TextAt(Row + "/Plan_Text"));
        Assert.Equal("28", g.TextAt("Canvas/Play_Panel/Countdown_Text"));
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        Assert.Equal("", g.TextAt("Canvas/Play_Panel/Countdown_Text"));
        Assert.Null(g.Scene.FindPath(Row));
    }

    const string Plan = "Canvas/Play_Panel/ScoreImage/Plan_Text";
    const string Banner = "Canvas/Play_Panel/TaskItem/";

    /// <summary>
    /// The last value is null where the progress text must be hidden, and the test branches on
    /// that.
    /// </summary>
    public static TheoryData<TaskKind, int, TaskKind, int, int, string?> Changes => new()
    {
        // from (type, target), to (type, target, its stored progress), what the play panel then shows under the score
        { TaskKind.Gather, 10, TaskKind.Gather, 20, 6, "6/20" },
        { TaskKind.Survive, 30, TaskKind.Gather, 20, 6, "6/20" },
        { TaskKind.Gather, 10, TaskKind.Coins, 50, 9, "9/50" },
        // A score task taken on by a change starts from nothing, as its row says.
        { TaskKind.Gather, 10, TaskKind.Score, 40, 0, "0/40" },
        // A time task shows its seconds in the countdown, not under the score.
        { TaskKind.Score, 400, TaskKind.Survive, 20, 0, null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_during_the_pause_the_progress_under_the_score_is_the_new_tasks(
        TaskKind from, int fromTarget, TaskKind to, int toTarget, int toProgress, string? shown)
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(from, fromTarget, progress: 3, changesAllowed: 2), Flow.MakeTask(to, toTarget, progress: toProgress, changesAllowed: 2)));
        Flow.Start(g);
        // The join gives the game 1 point before the change, so the case that ends on a score task
        // must still read 0/40, not 1/40.
        g.Game.Rules.Tasks.Joined(1);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        g.Click(Row + "/SeeADS_Btn");
        Assert.Equal(1, g.Game.Rules.Tasks.CurrentIndex);

        // The pause row serves as the reference: the text under the score and the banner lie on
        // another panel and must agree with it.
        string name = g.TextAt(Row + "/TaskName_Text");
        Assert.Equal(shown != null, g.Shown(Plan));
        if (shown != null)
        {
            Assert.Equal(shown, g.TextAt(Plan));
            Assert.Equal(g.TextAt(Row + "/Plan_Text"), g.TextAt(Plan));
        }
        Assert.Equal(name, g.TextAt(Banner + "TaskName_Text"));
        Assert.Equal(g.TextAt(Row + "/Plan_Text"), g.TextAt(Banner + "TaskProgress_Text"));

        // Play goes on with the new task's numbers.
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        g.Run(4.1);
        Assert.True(GameServices.Current.School.IsPlaying);
        if (to == TaskKind.Gather)
        {
            g.Game.Rules.Tasks.Joined(2);
            // A gathering task counts one per join whatever the school's size, so Joined(2) takes
            // 6/20 to 7/20.
            Assert.Equal($"{toProgress + 1}/{toTarget}", g.TextAt(Plan));
        }
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_current_task_heading_shows_only_over_a_task(bool doneThisGame)
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 5), Flow.MakeTask(TaskKind.Gather, 10)));
        Flow.Start(g);
        // With a target of 5, a school of 6 finishes the task in one join, and a school of 2
        // leaves it at 2/5.
        g.Game.Rules.Tasks.Joined(doneThisGame ? 6 : 2);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.Equal(!doneThisGame, g.Shown("Canvas/Puase_Panel/TaskLabel"));
        Assert.Equal(doneThisGame ? 0 : 1, Rows(g));
        // Instead, the panel says the task is done.
        Assert.Equal(doneThisGame, g.Shown("Canvas/Puase_Panel/TaskDone_Text"));
        if (doneThisGame) Assert.Equal(GameServices.Current.Texts.Get(TextIds.TaskComplete, 0, 0), g.TextAt("Canvas/Puase_Panel/TaskDone_Text"));
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        g.Run(4.1);
        // The pause button takes clicks again once the four-second count is over. This second
        // pause checks that the heading is still right when the panel is opened anew in the same
        // game.
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.Equal(!doneThisGame, g.Shown("Canvas/Puase_Panel/TaskLabel"));
    }
}
