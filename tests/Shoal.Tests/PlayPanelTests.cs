/*
 * Checks the panel shown during play: score, task progress, banner, steering hint, hurt flash, and
 * the countdowns of time tasks and of resuming. Joins and coins are fed straight into the game's
 * Rules, so the score moves without real fish having to meet. Time is moved on with Run and
 * RunUntil, often from a start time read off the scene, so a tick can be pinned to its second. Two
 * clocks meet in the pause tests: the one-second tick of a time task and the four-second count
 * before play resumes.
 */
using Reef;

namespace Shoal.Tests;

public class PlayPanelTests
{
    const string Panel = "Canvas/Play_Panel";

    [Fact]
    public void Setting_up_a_game_shows_the_task_its_progress_and_a_zero_score()
    {
        // Progress stored from earlier play counts from the start: 4 of 10 stands both in the
        // banner and under the score, and the bar is filled to 0.4.
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 10, progress: 4)));
        Flow.Start(g);

        Assert.Equal("0", g.TextAt(Panel + "/ScoreImage/OnceScore_Text"));
        Assert.Equal("Gather 10 fish", g.TextAt(Panel + "/TaskItem/TaskName_Text"));
        Assert.Equal("4/10", g.TextAt(Panel + "/TaskItem/TaskProgress_Text"));
        Assert.Equal("4/10", g.TextAt(Panel + "/ScoreImage/Plan_Text"));
        Assert.True(g.Shown(Panel + "/ScoreImage/Plan_Text"));
        Assert.Equal(0.4f, g.Find(Panel + "/TaskItem/Slider_Image").GetComponent<Image>()!.FillAmount, 4);
        Assert.Contains("****************初始化战斗场景**********", g.LogLines);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    /// <summary>
    /// A target of 1 lets a single step finish each kind: the join counts as one fish for gathering
    /// and as 2 points for a score task, the coin as one coin.
    /// </summary>
    [Theory]
    [InlineData(TaskKind.Gather, "J")]
    [InlineData(TaskKind.Coins, "C")]
    [InlineData(TaskKind.Score, "J")]
    public void The_progress_under_the_score_carries_its_tasks_icon_and_a_task_done_in_play_says_so_at_once(TaskKind kind, string step)
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(kind, 1), Flow.MakeTask(TaskKind.Survive, 30)));
        Flow.Start(g);
        var icon = g.Find(Panel + "/ScoreImage/Plan_Text/Plan_Icon").GetComponent<Image>()!;
        Assert.Same(Resources.LoadSprite(TaskRule.For(kind).Icon(g.Data)), icon.Sprite);
        Assert.Same(Resources.LoadSprite("UI/star_on"), g.Find(Panel + "/Heart/Image").GetComponent<Image>()!.Sprite);
        // No tip may be up yet, or the text checked after the step could belong to an earlier one.
        Assert.Null(g.Scene.FindPath("Canvas/TipPrefab(Clone)"));

        if (step == "J") g.Game.Rules.Tasks.Joined(2);
        else g.Game.Rules.CoinCollected();

        Assert.False(g.Shown(Panel + "/ScoreImage/Plan_Text"));
        Assert.Equal("Task complete!", g.TextAt("Canvas/TipPrefab(Clone)"));
    }

    /// <summary>
    /// The cases meet the limit from both sides: with 0 or 2 games played the hint is shown, with 3
    /// it is not.
    /// </summary>
    [Theory]
    [InlineData(0, "drag", true)]
    [InlineData(2, "key", true)]
    [InlineData(3, "drag", false)]
    public void In_the_first_games_a_hint_says_how_to_steer_until_the_player_steers(int gamesPlayed, string how, bool shown)
    {
        using var g = Flow.Open(d => { d.GamesPlayed = gamesPlayed; Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 30)); });
        Flow.Start(g);
        g.Run(0.5);
        Assert.Equal(shown, g.Shown(Panel + "/SteerHint_Text"));
        if (!shown) return;
        Assert.StartsWith("Drag with the mouse to steer", g.TextAt(Panel + "/SteerHint_Text"));
        var hint = g.Find(Panel + "/SteerHint_Text").GetComponent<Text>()!;
        // Out of sight behind the pause panel, and back when the game goes on.
        g.Click(Panel + "/Puase_Btn");
        g.Frame();
        // The pause turns off the text component, so the check reads Enabled, and the same
        // component must come back on later.
        Assert.False(hint.Enabled);
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        g.Run(4.5);
        Assert.True(hint.Enabled);

        if (how == "drag")
        {
            // Time runs between press, move and release, so the game meets the drag as a movement
            // and not as a single jump.
            g.Press(new System.Numerics.Vector2(0, -200));
            g.Run(0.1);
            g.MoveTo(new System.Numerics.Vector2(-250, -200));
            g.Run(0.1);
            g.Release();
        }
        else g.PressKey(Key.Left);
        g.Run(0.2);
        Assert.False(g.Shown(Panel + "/SteerHint_Text"));
    }

    [Fact]
    public void The_menu_and_the_ranking_label_the_stored_score_as_the_best()
    {
        using var g = Flow.Open(d => d.BestScore = 77);
        Assert.Equal("Best", g.TextAt("Canvas/Main_Panel/ScoreImage/Best_Text"));
        Assert.Equal("77", g.TextAt("Canvas/Main_Panel/ScoreImage/ScoreText"));
        g.Click("Canvas/Main_Panel/Image/Rank_Btn");
        Assert.Equal("Best", g.TextAt("Canvas/Top_Panel/Best_Text"));
    }

    [Fact]
    public void The_task_banner_hides_itself_three_seconds_after_each_set_up()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        double t0 = g.Scene.Time;
        g.RunUntil(t0 + 2.9);
        Assert.True(g.Shown(Panel + "/TaskItem"));
        g.RunUntil(t0 + 3.0);
        Assert.False(g.Shown(Panel + "/TaskItem"));

        // The banner hid itself in the first game, so seeing it in the second proves that each
        // set-up brings it back.
        Flow.EndGame(g);
        g.Click("Canvas/Over_Panel/Back_Btn");
        Flow.Start(g);
        Assert.True(g.Shown(Panel + "/TaskItem"));
    }

    [Fact]
    public void Joins_score_the_size_of_the_school_after_the_join()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 30)));
        Flow.Start(g);
        var play = Flow.Play(g);
        // Each join adds the size it is given: 2 + 3 + 4 = 9. The task is a time task, so these
        // points do not finish it.
        g.Game.Rules.Tasks.Joined(2);
        g.Game.Rules.Tasks.Joined(3);
        g.Game.Rules.Tasks.Joined(4);
        Assert.Equal(9, play.GameScore);
        Assert.Equal("9", g.TextAt(Panel + "/ScoreImage/OnceScore_Text"));
    }

    [Fact]
    public void A_score_task_is_completed_by_the_join_that_reaches_its_target_and_its_progress_then_stays_hidden()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        var play = Flow.Play(g);
        g.Game.Rules.Tasks.Joined(30);
        Assert.Equal("30/40", g.TextAt(Panel + "/ScoreImage/Plan_Text"));
        Assert.False(g.Game.Rules.Tasks.DoneThisGame);

        // 30 + 12 = 42 goes past 40, so a task is completed without its target being hit exactly.
        g.Game.Rules.Tasks.Joined(12);
        Assert.True(g.Game.Rules.Tasks.DoneThisGame);
        Assert.False(g.Shown(Panel + "/ScoreImage/Plan_Text"));
        Assert.Contains("分数类型任务完成", g.LogLines);

        g.Game.Rules.Tasks.Joined(5);
        // The score goes on after completion, 42 + 5 = 47, while the stored progress of a score
        // task stays 0: its points count within one game and are not kept in the task's data.
        Assert.Equal(47, play.GameScore);
        Assert.False(g.Shown(Panel + "/ScoreImage/Plan_Text"));
        Assert.Equal(0, g.Data.Tasks[0].Progress);
    }

    [Fact]
    public void A_fish_task_counts_one_per_join_whatever_the_school_size_saves_each_and_completes_at_its_target()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 50, progress: 48)));
        Flow.Start(g);
        var play = Flow.Play(g);

        // The school is 5 strong, yet progress goes from 48 to 49, and it is on disk right after
        // the join, not just when the game ends.
        g.Game.Rules.Tasks.Joined(5);
        Assert.Equal(49, Flow.OnDisk(g).Tasks[0].Progress);
        Assert.False(g.Game.Rules.Tasks.DoneThisGame);

        g.Game.Rules.Tasks.Joined(6);
        Assert.True(g.Game.Rules.Tasks.DoneThisGame);
        Assert.Equal(50, Flow.OnDisk(g).Tasks[0].Progress);
        Assert.Contains("获取鱼任务完成50", g.LogLines);
        Assert.False(g.Shown(Panel + "/ScoreImage/Plan_Text"));

        // Completed: later joins of the game score but no longer count for the task.
        g.Game.Rules.Tasks.Joined(7);
        Assert.Equal(50, g.Data.Tasks[0].Progress);
    }

    [Fact]
    public void Two_hurts_within_0_3_s_hide_the_flash_0_3_s_after_the_first()
    {
        using var g = Flow.Open();
        Flow.Start(g);
        var play = Flow.Play(g);
        double t0 = g.Scene.Time;
        play.Hurt();
        Assert.True(g.Shown(Panel + "/Hurt_Image"));
        g.RunUntil(t0 + 0.2);
        // A second hurt at 0.2 s must not restart the wait. If it did, the flash would stay up
        // until 0.5 s.
        play.Hurt();
        g.RunUntil(t0 + 0.28);
        Assert.True(g.Shown(Panel + "/Hurt_Image"));
        g.RunUntil(t0 + 0.3);
        Assert.False(g.Shown(Panel + "/Hurt_Image"));
    }

    [Fact]
    public void A_30_second_time_task_ticks_each_second_and_is_completed_at_30_s_even_if_the_school_dies_later()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 30), Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        double t0 = g.Scene.Time;
        var play = Flow.Play(g);
        Assert.False(g.Shown(Panel + "/ScoreImage/Plan_Text"));
        Assert.Contains("倒计时目标：30", g.LogLines);
        Assert.Equal("", g.TextAt(Panel + "/Countdown_Text"));

        // Up to the first tick the text is blank and does not show the full 30.
        g.RunUntil(t0 + 0.98);
        Assert.Equal("", g.TextAt(Panel + "/Countdown_Text"));
        g.RunUntil(t0 + 1.0);
        Assert.Equal("29", g.TextAt(Panel + "/Countdown_Text"));
        g.RunUntil(t0 + 29.0);
        Assert.Equal("1", g.TextAt(Panel + "/Countdown_Text"));
        Assert.False(g.Game.Rules.Tasks.DoneThisGame);
        // The last tick blanks the text instead of showing 0, and completes the task while play is
        // still going on.
        g.RunUntil(t0 + 30.0);
        Assert.Equal("", g.TextAt(Panel + "/Countdown_Text"));
        Assert.True(g.Game.Rules.Tasks.DoneThisGame);
        Assert.Contains("时间类型任务完成", g.LogLines);

        g.Run(2.0);
        // DoneThisGame has been true since 30 s. The task's own IsDone is checked once the game
        // has ended, in memory and on disk.
        Flow.EndGame(g);
        Assert.True(g.Data.Tasks[0].IsDone);
        Assert.True(Flow.OnDisk(g).Tasks[0].IsDone);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_time_task_whose_school_dies_after_20_s_is_not_completed_and_10_seconds_stay_left()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 30), Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        double t0 = g.Scene.Time;
        g.RunUntil(t0 + 20.0);
        Flow.EndGame(g);
        var play = Flow.Play(g);
        // 20 ticks out of 30 leave 10. The number can still be read after the game has ended, and
        // no reward is due.
        Assert.Equal(10, g.Game.Rules.Tasks.SecondsLeft);
        Assert.False(g.Data.Tasks[0].IsDone);
        Assert.False(g.Game.Rules.Tasks.HasRewardToPay);
        // The countdown died with the panel: nothing ticks on.
        g.Run(2.0);
        Assert.Equal(10, g.Game.Rules.Tasks.SecondsLeft);
    }

    [Fact]
    public void Pausing_half_a_second_after_a_tick_lets_one_more_tick_happen_and_play_resumes_after_the_4_second_countdown()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 30), Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        double t0 = g.Scene.Time;
        var play = Flow.Play(g);
        var school = GameServices.Current.School;

        // At 5.5 s five ticks have passed, 30 - 5 = 25, and the sixth wait is half over.
        g.RunUntil(t0 + 5.5);
        Assert.Equal("25", g.TextAt(Panel + "/Countdown_Text"));
        g.Click(Panel + "/Puase_Btn");
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.True(g.Game.Rules.Tasks.CountdownPaused);
        Assert.False(school.IsPlaying);
        Assert.False(g.Find(Panel + "/Puase_Btn").GetComponent<Button>()!.Interactable);

        // The wait that was running when the pause began still ends in a tick; then the countdown stops.
        g.RunUntil(t0 + 6.0);
        Assert.Equal("24", g.TextAt(Panel + "/Countdown_Text"));
        // Three more seconds go by under the pause without a tick, so the task stands at 24 left.
        g.RunUntil(t0 + 9.0);
        Assert.Equal("24", g.TextAt(Panel + "/Countdown_Text"));
        Assert.Equal(24, g.Game.Rules.Tasks.SecondsLeft);

        g.Click("Canvas/Puase_Panel/Keep_Btn");
        // The count to resuming is measured from this click. Its first second shows no number; 3,
        // 2 and 1 then appear at 1, 2 and 3 seconds, and play starts at 4.
        double k = g.Scene.Time;
        Assert.False(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal("", g.TextAt(Panel + "/Countdown_Text"));
        Assert.Equal("", g.TextAt(Panel + "/PauseCountDown_Text"));

        string[] expected = { "3", "2", "1" };
        for (int i = 0; i < 3; i++)
        {
            g.RunUntil(k + i + 1);
            Assert.Equal(expected[i], g.TextAt(Panel + "/PauseCountDown_Text"));
            Assert.True(g.Shown(Panel + "/PauseCountDown_Circle"));
            Assert.False(school.IsPlaying);
        }
        g.RunUntil(k + 4);
        Assert.True(school.IsPlaying);
        Assert.False(g.Shown(Panel + "/PauseCountDown_Circle"));
        Assert.Equal("", g.TextAt(Panel + "/PauseCountDown_Text"));
        Assert.False(g.Game.Rules.Tasks.CountdownPaused);
        Assert.True(g.Find(Panel + "/Puase_Btn").GetComponent<Button>()!.Interactable);
        Assert.Contains("游戏继续", g.LogLines);
        Assert.Equal("", g.TextAt(Panel + "/Countdown_Text"));

        g.RunUntil(k + 4.98);
        Assert.Equal("", g.TextAt(Panel + "/Countdown_Text"));
        // The task's countdown waits a full second after play resumes, so 24 becomes 23 at k + 5
        // and not at k + 4.
        g.RunUntil(k + 5);
        Assert.Equal("23", g.TextAt(Panel + "/Countdown_Text"));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void Pausing_during_another_task_leaves_the_game_unpaused_for_the_task_and_stops_play_until_the_countdown_ends()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        g.Run(0.5);
        g.Click(Panel + "/Puase_Btn");
        // CountdownPaused concerns time tasks. With a score task it stays false, although play
        // itself is stopped.
        Assert.False(g.Game.Rules.Tasks.CountdownPaused);
        Assert.False(GameServices.Current.School.IsPlaying);
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        // 3.9 s falls just short of the four-second count, and the 0.2 s that follow go past it.
        g.Run(3.9);
        Assert.False(GameServices.Current.School.IsPlaying);
        g.Run(0.2);
        Assert.True(GameServices.Current.School.IsPlaying);
        Assert.Equal("", g.TextAt(Panel + "/Countdown_Text"));
    }

    [Fact]
    public void Every_game_adds_one_to_the_games_played_and_a_games_played_fish_is_owned_when_the_third_game_ends()
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 1000));
            d.GamesPlayed = 0;
        });
        // The species is found by its unlock rule, not by a fixed place in the list. FindIndex
        // gives -1 when there is none, so the result is checked before it is used as an index.
        int games = g.Data.Species.FindIndex(s => s.Unlock == UnlockRule.GamesPlayed && s.Amount == 3);
        Assert.True(games >= 0);

        for (int game = 1; game <= 3; game++)
        {
            Flow.Start(g);
            Flow.EndGame(g);
            Assert.Equal(game, Flow.OnDisk(g).GamesPlayed);
            // Still locked after games 1 and 2. The unlock is on disk as soon as the third game
            // ends, before the panel is left.
            Assert.Equal(game >= 3, Flow.OnDisk(g).Species[games].IsOwned);
            // Goes back to the main menu before the next round starts a game.
            g.Click("Canvas/Over_Panel/Back_Btn");
        }
        Assert.Equal(0, g.Scene.ExceptionCount);
    }
}
