/*
 * Checks the panel that follows a game in which the current task was completed: what it shows,
 * when the reward is paid and what the saved record holds afterwards. A test opens a game on its
 * own task list through Flow, reports joins straight to Rules.Tasks and ends the game by emptying
 * the school. It then clicks through the panel in order: ScoreType first for a score task, then
 * TimeType, then Award, whose Back_Btn pays and returns to the main menu. Checks of the saved
 * record go through Flow.OnDisk, which flushes pending saves before it reads.
 */
using Reef;

namespace Shoal.Tests;

public class TaskFinishedTests
{
    const string Panel = "Canvas/TaskFInish_Panel";

    /// <summary>Plays a game that completes the first task (a fish task of one join) and ends it.</summary>
    static void FinishFishTask(TestGame g)
    {
        Flow.Start(g);
        // A gather task counts one per call whatever the argument, so this join completes a target
        // of 1. A score task adds the argument instead.
        g.Game.Rules.Tasks.Joined(2);
        Assert.True(g.Game.Rules.Tasks.DoneThisGame);
        Flow.EndGame(g);
        Assert.True(g.Shown(Panel));
        Assert.False(g.Shown("Canvas/Over_Panel"));
    }

    /// <summary>
    /// Quitting must pay what Back_Btn would have paid: the plain 50, or 3 * 50 = 150 after
    /// tripling. On top of the starting 10 gold, the record ends at 60 or 160.
    /// </summary>
    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 150)]
    public void Closing_the_game_on_the_task_finished_panel_pays_the_reward_it_showed(bool triple, int paid)
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1, reward: 50), Flow.MakeTask(TaskKind.Score, 40));
            d.Gold = 10;
        });
        FinishFishTask(g);
        // Needed before Triple_Btn can be used, as that button sits on the award part, which this
        // click opens.
        g.Click(Panel + "/TimeType/Keep_Btn");
        if (triple) g.Click(Panel + "/Award/Triple_Btn");

        // Stands in for closing the game with the panel still up: Back_Btn is never clicked, so
        // the quit itself has to pay, mark the task done and move the index on.
        g.Scene.NotifyQuitting();

        var disk = Flow.OnDisk(g);
        Assert.Equal(10 + paid, disk.Gold);
        Assert.True(disk.Tasks[0].IsDone);
        Assert.Equal(1, disk.TaskIndex);
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData(false, "+50", 50)]
    [InlineData(true, "+150", 150)]
    public void A_finished_fish_task_shows_task_complete_then_the_award_and_pays_it_on_leaving(bool triple, string shown, int paid)
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1, reward: 50), Flow.MakeTask(TaskKind.Score, 40));
            d.Gold = 10;
        });
        FinishFishTask(g);
        Assert.True(g.Shown(Panel + "/TimeType"));
        Assert.False(g.Shown(Panel + "/ScoreType"));
        Assert.False(g.Shown(Panel + "/Award"));
        // The button is locked while the panel is up. Its state is checked again after leaving,
        // since a lock that stayed on would carry over into the main menu.
        Assert.False(g.Find("Canvas/Gold/AddGold_Btn").GetComponent<Button>()!.Interactable);

        g.Click(Panel + "/TimeType/Keep_Btn");
        Assert.False(g.Shown(Panel + "/TimeType"));
        Assert.True(g.Shown(Panel + "/Award"));
        Assert.Equal("+50", g.TextAt(Panel + "/Award/Glod_Text"));
        if (triple)
        {
            g.Click(Panel + "/Award/Triple_Btn");
            Assert.False(g.Shown(Panel + "/Award/Triple_Btn"));
        }
        Assert.Equal(shown, g.TextAt(Panel + "/Award/Glod_Text"));
        // The award is so far only displayed. The record keeps its 10 gold until the panel is
        // left, even after tripling.
        Assert.Equal(10, Flow.OnDisk(g).Gold);

        g.Click(Panel + "/Award/Back_Btn");
        Assert.False(g.Shown(Panel));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        var disk = Flow.OnDisk(g);
        Assert.Equal(10 + paid, disk.Gold);
        Assert.Equal((10 + paid).ToString(), g.TextAt("Canvas/Gold/Gold_Text"));
        Assert.True(disk.Tasks[0].IsDone);
        Assert.Equal(1, disk.GamesPlayed);
        Assert.Equal(1, disk.TaskIndex);
        Assert.True(g.Shown("Canvas/Gold/AddGold_Btn"));
        Assert.True(g.Find("Canvas/Gold/AddGold_Btn").GetComponent<Button>()!.Interactable);
        // The flag has to be cleared on leaving, so that the tripling does not carry over to the
        // next task's reward.
        Assert.False(g.Game.Rules.Tasks.RewardTripled);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    /// <summary>
    /// The game scores 9 in both cases: a stored best of 900 stays, while one of 3 rises to 9.
    /// </summary>
    [Theory]
    [InlineData(900, 900)]
    [InlineData(3, 9)]
    public void A_finished_score_task_shows_the_game_score_first_and_the_stored_best_only_rises(int best, int bestAfter)
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 5, reward: 40), Flow.MakeTask(TaskKind.Gather, 10));
            d.BestScore = best;
        });
        Flow.Start(g);
        g.Game.Rules.Tasks.Joined(2);
        g.Game.Rules.Tasks.Joined(3);
        // The score is the sum of the arguments, 2 + 3 + 4 = 9. The target of 5 was already met by
        // the second join, so points go on counting after the task is done.
        g.Game.Rules.Tasks.Joined(4);
        Flow.EndGame(g);

        Assert.True(g.Shown(Panel + "/ScoreType"));
        Assert.False(g.Shown(Panel + "/TimeType"));
        // Shows this game's 9 even where the stored best is 900.
        Assert.Equal("9", g.TextAt(Panel + "/ScoreType/NewScoreType_Text"));
        // The best is already on disk before any button of the panel is clicked, unlike the
        // reward.
        Assert.Equal(bestAfter, Flow.OnDisk(g).BestScore);
        Assert.Equal(bestAfter.ToString(), g.TextAt("Canvas/Main_Panel/ScoreImage/ScoreText"));

        g.Click(Panel + "/ScoreType/BackScoreType_Btn");
        Assert.True(g.Shown(Panel + "/TimeType"));
        g.Click(Panel + "/TimeType/Keep_Btn");
        Assert.Equal("+40", g.TextAt(Panel + "/Award/Glod_Text"));
    }

    [Fact]
    public void Leaving_makes_the_next_unfinished_task_current_and_the_next_game_shows_it()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1), Flow.MakeTask(TaskKind.Score, 40)));
        FinishFishTask(g);
        g.Click(Panel + "/TimeType/Keep_Btn");
        g.Click(Panel + "/Award/Back_Btn");
        Assert.Equal(1, g.Game.Rules.Tasks.CurrentIndex);

        Flow.Start(g);
        Assert.Equal("Score 40 points in one game", g.TextAt("Canvas/Play_Panel/TaskItem/TaskName_Text"));
        // The panel starts from scratch next time.
        Assert.False(g.Shown(Panel + "/Award"));
        Assert.False(g.Shown(Panel + "/TimeType"));
        // Reads the button's own flag, because the panel above it is hidden during play.
        Assert.True(g.Find(Panel + "/Award/Triple_Btn").ActiveSelf);
    }

    [Fact]
    public void A_game_with_a_change_that_finishes_the_new_task_pays_it_and_the_record_holds_the_whole_story()
    {
        using var g = Flow.Open(d =>
        {
            // The gather task stands at 1 of 2, so one join after the change finishes it. The
            // score task is far out of reach at 400 and can only be left by changing.
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 400, reward: 90, changesAllowed: 1), Flow.MakeTask(TaskKind.Gather, 2, reward: 35, progress: 1));
            d.Gold = 5;
        });
        Flow.Start(g);
        g.Game.Rules.Tasks.Joined(2);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        // Asks for the change of task: from here on, joins count for the gather task at index 1.
        g.Click("Canvas/Puase_Panel/GameObject/TaskItem(Clone)/SeeADS_Btn");
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        // Gives Keep_Btn 4.1 seconds to bring the game back, which the next line confirms before
        // another join is reported.
        g.Run(4.1);
        Assert.True(GameServices.Current.School.IsPlaying);
        g.Game.Rules.Tasks.Joined(3);
        Assert.True(g.Game.Rules.Tasks.DoneThisGame);
        Flow.EndGame(g);

        Assert.True(g.Shown(Panel + "/TimeType"));
        Assert.Equal("Gather 2 fish", g.TextAt(Panel + "/TimeType/TaskName_Text"));
        g.Click(Panel + "/TimeType/Keep_Btn");
        Assert.Equal("+35", g.TextAt(Panel + "/Award/Glod_Text"));
        g.Click(Panel + "/Award/Back_Btn");

        var disk = Flow.OnDisk(g);
        // 5 + 35 = 40: the task that was finished is paid, and the 90 of the abandoned one is not.
        Assert.Equal(40, disk.Gold);
        Assert.Equal(1, disk.GamesPlayed);
        Assert.Equal(1, disk.Tasks[0].ChangesUsed);
        // Changing away wipes the progress made before it, here the 2 points of the first join.
        Assert.Equal(0, disk.Tasks[0].Progress);
        Assert.False(disk.Tasks[0].IsDone);
        Assert.True(disk.Tasks[1].IsDone);
        Assert.Equal(2, disk.Tasks[1].Progress);
        // The task changed away from is current again, its one change used up.
        Assert.Equal(0, disk.TaskIndex);
        Assert.False(g.Game.Rules.Tasks.ChangeRequested);
        Assert.False(g.Game.Rules.Tasks.ChangeMade);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void The_success_sound_plays_half_a_second_after_the_panel_is_shown()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1), Flow.MakeTask(TaskKind.Score, 40)));
        var sounds = ((SilentAudio)g.Scene.Audio).OneShots;
        Flow.Start(g);
        g.Game.Rules.Tasks.Joined(2);
        // Empties the school by hand instead of calling Flow.EndGame, which runs three frames at
        // once. The moment the panel appears has to be known to the frame, as the delay is
        // measured from it.
        var school = g.Find("OceanCanvas/Fishes").Transform;
        for (int i = 0; i < school.ChildCount; i++) SceneObject.Destroy(school.GetChild(i).GameObject);
        while (!g.Shown(Panel)) g.Frame();
        double shownAt = g.Scene.Time;
        int before = sounds.Count;
        var panel = g.Game.TaskFinished;
        // Where the clip cannot be loaded, the test still checks the timing through IsInvoking and
        // leaves out the sound itself.
        bool hasClip = Resources.LoadClip("Audio/se_gameSuccess") != null;

        g.RunUntil(shownAt + 0.48);
        Assert.True(panel.IsInvoking(nameof(TaskFinishedPanel.PlaySuccessSound)));
        // Skipping the sounds counted when the panel appeared keeps earlier ones out of the
        // comparison.
        Assert.DoesNotContain("Audio/se_gameSuccess", sounds.Skip(before));
        g.RunUntil(shownAt + 0.5);
        Assert.False(panel.IsInvoking(nameof(TaskFinishedPanel.PlaySuccessSound)));
        if (hasClip) Assert.Single(sounds.Skip(before), s => s == "Audio/se_gameSuccess");
    }

    /// <summary>
    /// The award lifts the gold from 2990 to 3010, across the amount of 3000. Unlocking has to be
    /// part of the same save as the payment, with no further frame needed.
    /// </summary>
    [Fact]
    public void A_reach_gold_fish_unlocked_by_the_award_is_saved_at_once()
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1, reward: 20), Flow.MakeTask(TaskKind.Score, 40));
            d.Gold = 2990;
        });
        int reach = g.Data.Species.FindIndex(s => s.Unlock == UnlockRule.GoldReached);
        // Guards the numbers of this test: if the amount in the shipped record changes, it fails
        // here rather than at the unlock.
        Assert.Equal(3000, g.Data.Species[reach].Amount);
        FinishFishTask(g);
        g.Click(Panel + "/TimeType/Keep_Btn");
        g.Click(Panel + "/Award/Back_Btn");
        // Read straight after leaving: quitting now must not lose the fish.
        var disk = Flow.OnDisk(g);
        Assert.Equal(3010, disk.Gold);
        Assert.True(disk.Species[reach].IsOwned);
    }

    [Fact]
    public void An_award_that_stays_below_a_reach_gold_amount_unlocks_nothing()
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1, reward: 20), Flow.MakeTask(TaskKind.Score, 40));
            // 2970 + 20 = 2990, which is still 10 short of the 3000 needed.
            d.Gold = 2970;
        });
        int reach = g.Data.Species.FindIndex(s => s.Unlock == UnlockRule.GoldReached);
        FinishFishTask(g);
        g.Click(Panel + "/TimeType/Keep_Btn");
        g.Click(Panel + "/Award/Back_Btn");
        Assert.False(Flow.OnDisk(g).Species[reach].IsOwned);
    }
}
