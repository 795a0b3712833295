/*
 * Holds the steps shared by the game-flow tests, and tests of task choice, task changes, coins and
 * the gold counter built on them. Flow.Open saves an edited default record and runs past start-up,
 * Start opens the play panel and clears the sea, and EndGame empties the school, so they are
 * called in that order. In between, tests drive Rules.Tasks and Rules.CoinCollected directly
 * instead of waiting for fish to meet. Results are compared across the live rules, the texts on
 * screen and the record on disk, which change at different moments: gold from coins, for example,
 * is saved when the game ends.
 */
using Reef;

namespace Shoal.Tests;

/// <summary>Set-ups shared by the game-flow tests: a signed-up player with a task list of the test's making.</summary>
internal static class Flow
{
    /// <summary>
    /// Starts from the shipped user.json, so species and other values are the real defaults.
    /// Signing the player up is what lets Star_Btn start a game.
    /// </summary>
    public static PlayerRecord DefaultRecord()
    {
        var json = File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json"));
        var data = RecordJson.Deserialize<PlayerRecord>(json);
        data.IsSignedUp = true;
        data.FirstGameStarted = true;
        data.UserName = "Tester";
        return data;
    }

    /// <summary>
    /// The text follows the kind, since the displays build a line such as "Score 40 points in one
    /// game" from it and the target. A kind not listed gets the coins text. The Id of 1 is a
    /// placeholder that Tasks overwrites.
    /// </summary>
    public static TaskRecord MakeTask(TaskKind kind, int target, int reward = 50, int changesAllowed = 1, int progress = 0, bool finished = false, int changesUsed = 0) => new()
    {
        Id = 1,
        NameText = kind switch
        {
            TaskKind.Survive => TextIds.TaskSurvive,
            TaskKind.Score => TextIds.TaskScore,
            TaskKind.Gather => TextIds.TaskGather,
            _ => TextIds.TaskCoins,
        },
        Kind = kind,
        Target = target,
        Reward = reward,
        ChangesAllowed = changesAllowed,
        Progress = progress,
        IsDone = finished,
        ChangesUsed = changesUsed,
    };

    /// <summary>A game on a record edited by the test, run past start-up.</summary>
    public static TestGame Open(Action<PlayerRecord>? edit = null, int seed = 1, float frameTime = TestGame.Dt)
    {
        // The edit is applied before the record is serialized, so the game reads it from disk like
        // any saved record, and start-up rules such as choosing the task act on it.
        var g = new TestGame(seed, frameTime: frameTime, prepareDataDir: dir =>
        {
            var data = DefaultRecord();
            edit?.Invoke(data);
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), RecordJson.Serialize(data));
        });
        // One second is enough for the record to be read and for the shop's warm-up to end, so
        // clicks and panel checks start from a settled main menu.
        g.Run(1.0);
        return g;
    }

    /// <summary>
    /// Replaces the default tasks and numbers the new ones from 1 in list order, changing the
    /// passed objects themselves. The index is set to 0 even if that task is finished, which leaves
    /// it to start-up to find the right one.
    /// </summary>
    public static void Tasks(PlayerRecord data, params TaskRecord[] tasks)
    {
        data.Tasks.Clear();
        for (int i = 0; i < tasks.Length; i++)
        {
            tasks[i].Id = i + 1;
            data.Tasks.Add(tasks[i]);
        }
        data.TaskIndex = 0;
    }

    /// <summary>Starts a game in a still, empty sea: these tests drive joins, coins and the end themselves.</summary>
    public static void Start(TestGame g)
    {
        g.Click("Canvas/Main_Panel/Star_Btn");
        Assert.True(g.Shown("Canvas/Play_Panel"));
        var map = GameServices.Current.School.Map;
        // With the map standing still and both holders emptied, no stray fish or coin should alter
        // the numbers a test expects.
        map.Speed = 0f;
        foreach (var holder in new[] { "OceanCanvas/map/BigFishes", "OceanCanvas/map/freeFishes" })
        {
            var t = g.Find(holder).Transform;
            // Counting upwards relies on Destroy leaving the child in its parent until later. If
            // it were removed at once, the loop would skip every second child.
            for (int i = 0; i < t.ChildCount; i++) SceneObject.Destroy(t.GetChild(i).GameObject);
        }
    }

    /// <summary>Empties the school, as the last fish being eaten does, and lets the end of the game run.</summary>
    public static void EndGame(TestGame g)
    {
        var school = g.Find("OceanCanvas/Fishes").Transform;
        for (int i = 0; i < school.ChildCount; i++) SceneObject.Destroy(school.GetChild(i).GameObject);
        // The destruction and the end of the game need frames to take effect. Which panel follows
        // depends on the task, so just the closing of the play panel is checked here and callers
        // check the rest.
        g.Frames(3);
        Assert.False(g.Shown("Canvas/Play_Panel"));
    }

    /// <summary>
    /// Parses a new object from the file on each call, so a result taken earlier does not follow
    /// later changes in g.Data.
    /// </summary>
    public static PlayerRecord OnDisk(TestGame g)
    {
        Tools.FlushSaves(); // a handler called outside a frame may have just saved
        return RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
    }

    public static PlayPanel Play(TestGame g) => g.Game.Play;
}

public class TaskTests
{
    /// <summary>
    /// The reward is left at MakeTask's default of 50, so a test that checks payment sets its own
    /// through MakeTask.
    /// </summary>
    static TaskRecord Fish(int target = 10, int progress = 0, bool finished = false, int changesAllowed = 1) =>
        Flow.MakeTask(TaskKind.Gather, target, progress: progress, finished: finished, changesAllowed: changesAllowed);

    [Fact]
    public void The_current_task_is_the_first_unfinished_one_and_its_index_is_stored()
    {
        // The stored index of 0 points at a finished task, so start-up has to move it to 1 and
        // save that without a game being played.
        using var g = Flow.Open(d => Flow.Tasks(d, Fish(finished: true), Fish(), Fish()));
        Assert.Equal(1, g.Game.Rules.Tasks.CurrentIndex);
        Assert.Equal(1, g.Data.TaskIndex);
        Assert.Equal(1, Flow.OnDisk(g).TaskIndex);
    }

    [Fact]
    public void Changing_away_from_a_task_makes_the_next_unfinished_one_current_and_the_old_one_returns_when_that_is_finished()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Fish(finished: true), Fish(progress: 6), Fish()));
        var game = g.Game;
        var b = g.Data.Tasks[1];

        // No game has been started, and the change still takes effect at once: index 1 gives way
        // to 2.
        game.Rules.Tasks.RequestChange();
        Assert.Equal(2, game.Rules.Tasks.CurrentIndex);
        Assert.True(game.Rules.Tasks.ChangeMade);
        Assert.Equal(1, b.ChangesUsed);
        // The 6 fish gathered so far are lost with the change, and the task stays unfinished.
        Assert.Equal(0, b.Progress);
        Assert.False(b.IsDone);
        var disk = Flow.OnDisk(g);
        Assert.Equal(2, disk.TaskIndex);
        Assert.Equal(1, disk.Tasks[1].ChangesUsed);

        // A new game may change again.
        game.Rules.Tasks.StartGame();
        // With the last task done, no unfinished one follows it, so the choice has to come back to
        // index 1. Having been changed away from does not rule a task out.
        g.Data.Tasks[2].IsDone = true;
        game.Rules.Tasks.ChooseCurrent();
        Assert.Equal(1, game.Rules.Tasks.CurrentIndex);
    }

    [Fact]
    public void A_task_found_at_or_past_its_target_at_start_up_is_finished_and_paid_not_started_again()
    {
        // A game closed (or killed) after the fish task reached its goal, before the school died.
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 10, reward: 60, progress: 12), Fish());
            d.Gold = 5;
        });
        // The reward was paid during start-up: 5 + 60 = 65. Progress keeps its 12 and is not cut
        // down to the target of 10.
        var disk = Flow.OnDisk(g);
        Assert.True(disk.Tasks[0].IsDone);
        Assert.Equal(12, disk.Tasks[0].Progress);
        Assert.Equal(65, disk.Gold);
        Assert.Equal("65", g.TextAt("Canvas/Gold/Gold_Text"));
        Assert.Equal(1, g.Game.Rules.Tasks.CurrentIndex);
    }

    /// <summary>
    /// A change is offered while fewer changes were used than allowed: 2 allowed and 1 used still
    /// offers one, 2 and 2 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void A_change_is_offered_only_while_the_task_has_changes_left(int changesAllowed, int changesUsed, bool offered)
    {
        // The second task matters: with no other unfinished task, nothing would be offered
        // whatever the counts say.
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Score, 500, changesAllowed: changesAllowed, changesUsed: changesUsed), Fish()));
        Flow.Start(g);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.Equal(offered, g.Shown("Canvas/Puase_Panel/GameObject/TaskItem(Clone)/SeeADS_Btn"));
    }

    [Fact]
    public void With_no_other_unfinished_task_no_change_is_offered()
    {
        // Three changes are left, so the missing button can only come from having no task to
        // change to.
        using var g = Flow.Open(d => Flow.Tasks(d, Fish(finished: true), Flow.MakeTask(TaskKind.Score, 500, changesAllowed: 3)));
        Flow.Start(g);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.True(g.Shown("Canvas/Puase_Panel/GameObject/TaskItem(Clone)"));
        Assert.False(g.Shown("Canvas/Puase_Panel/GameObject/TaskItem(Clone)/SeeADS_Btn"));
        Assert.Equal(1, g.Game.Rules.Tasks.CurrentIndex);
    }

    [Fact]
    public void With_every_task_finished_the_index_stays_valid_the_displays_say_so_and_nothing_pays_again()
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Fish(target: 5, progress: 5, finished: true), Flow.MakeTask(TaskKind.Coins, 3, progress: 3, finished: true));
            d.TaskIndex = 1;
            d.Gold = 100;
        });
        var game = g.Game;
        string allDone = GameServices.Current.Texts.Get(TextIds.AllTasksDone, 0, 0);
        Assert.True(game.Rules.Tasks.AllDone);
        // With nothing left to choose, the index must still point into the list of two tasks, as
        // code that reads the current task would otherwise run past its end.
        Assert.InRange(game.Rules.Tasks.CurrentIndex, 0, 1);

        Flow.Start(g);
        Assert.Equal(allDone, g.TextAt("Canvas/Play_Panel/TaskItem/TaskName_Text"));
        Assert.False(g.Shown("Canvas/Play_Panel/ScoreImage/Plan_Text"));
        var play = Flow.Play(g);
        g.Game.Rules.Tasks.Joined(2);
        g.Game.Rules.Tasks.Joined(3);
        // The score goes on counting without a task, 2 + 3 = 5, while the finished tasks take no
        // progress from the same joins.
        Assert.Equal(5, play.GameScore);
        Assert.False(g.Game.Rules.Tasks.DoneThisGame);

        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.Equal(allDone, g.TextAt("Canvas/Puase_Panel/GameObject/TaskItem(Clone)/TaskName_Text"));
        Assert.False(g.Shown("Canvas/Puase_Panel/GameObject/TaskItem(Clone)/SeeADS_Btn"));
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        // Lets the game come back from the pause before the school is emptied.
        g.Run(4.1);

        Flow.EndGame(g);
        Assert.False(g.Game.Rules.Tasks.HasRewardToPay);
        Assert.True(g.Shown("Canvas/Over_Panel"));
        Assert.False(g.Shown("Canvas/TaskFInish_Panel"));
        // Neither the start-up nor the end of the game paid a finished task again, so the gold is
        // the 100 it began with.
        Assert.Equal(100, Flow.OnDisk(g).Gold);
        Assert.Equal(5, g.Data.Tasks[0].Progress);
        Assert.InRange(g.Game.Rules.Tasks.CurrentIndex, 0, 1);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_task_stored_as_finished_is_never_committed_or_paid_a_second_time()
    {
        // Every task done, and the current one, a finished gold task, one coin short of its target in the record.
        using var g = Flow.Open(d =>
        {
            // The coin below brings the count from 2 to the target of 3, which would look like a
            // fresh completion if the stored IsDone were not respected.
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Coins, 3, reward: 70, progress: 2, finished: true));
            d.Gold = 100;
        });
        Flow.Start(g);
        g.Game.Rules.CoinCollected();
        Flow.EndGame(g);
        Assert.False(g.Game.Rules.Tasks.HasRewardToPay);
        Assert.False(g.Game.Rules.Tasks.DoneThisGame);
        Assert.True(g.Shown("Canvas/Over_Panel"));
        Assert.False(g.Shown("Canvas/TaskFInish_Panel"));
        g.Click("Canvas/Over_Panel/Back_Btn");
        // The gold rises by the one coin and not by the reward of 70.
        Assert.Equal(100 + Purse.GoldPerCoin, Flow.OnDisk(g).Gold);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_fish_task_carries_its_progress_into_the_next_game_and_a_score_task_starts_from_zero()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Fish(target: 10, progress: 7), Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        // Ends a game without a single join, to show that the stored 7 survives both the end of a
        // game and the start of the next.
        Flow.EndGame(g);
        Assert.Equal(7, Flow.OnDisk(g).Tasks[0].Progress);
        g.Click("Canvas/Over_Panel/Back_Btn");
        Flow.Start(g);
        Assert.Equal("7/10", g.TextAt("Canvas/Play_Panel/ScoreImage/Plan_Text"));
        g.Game.Rules.Tasks.Joined(2);
        Assert.Equal("8/10", g.TextAt("Canvas/Play_Panel/ScoreImage/Plan_Text"));
        Flow.EndGame(g);
        g.Click("Canvas/Over_Panel/Back_Btn");

        // Finishes the gather task by hand, so that the score task becomes current without three
        // more joins.
        g.Data.Tasks[0].IsDone = true;
        g.Game.Rules.Tasks.ChooseCurrent();
        Flow.Start(g);
        g.Game.Rules.Tasks.Joined(2);
        g.Game.Rules.Tasks.Joined(3);
        Assert.Equal("5/40", g.TextAt("Canvas/Play_Panel/ScoreImage/Plan_Text"));
        Flow.EndGame(g);
        g.Click("Canvas/Over_Panel/Back_Btn");
        Flow.Start(g);
        Assert.Equal(0, Flow.Play(g).GameScore);
        g.Game.Rules.Tasks.Joined(2);
        // The 5 points of the previous game are gone: the count is 2, not 7, because a score task
        // has to be met within one game.
        Assert.Equal("2/40", g.TextAt("Canvas/Play_Panel/ScoreImage/Plan_Text"));
    }

    [Fact]
    public void A_gold_task_at_19_of_20_is_completed_by_the_next_coin_and_later_coins_add_gold_but_no_progress()
    {
        using var g = Flow.Open(d =>
        {
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Coins, 20, progress: 19), Fish());
            d.Gold = 40;
        });
        Flow.Start(g);
        var menu = g.Game.MainMenu;
        Assert.Equal("19/20", g.TextAt("Canvas/Play_Panel/ScoreImage/Plan_Text"));

        g.Game.Rules.CoinCollected();
        Assert.Equal(40 + Purse.GoldPerCoin, g.Game.Rules.Purse.Shown);
        Assert.True(g.Game.Rules.Tasks.DoneThisGame);
        // The progress text disappears as soon as the target is met, while the game is still
        // running.
        Assert.False(g.Shown("Canvas/Play_Panel/ScoreImage/Plan_Text"));
        Assert.Contains("得金币任务完成", g.LogLines);
        // Progress is saved at the moment of completion, so a game closed here can still be
        // recognised as finished at the next start-up. The gold is not yet saved at this point.
        Assert.Equal(20, Flow.OnDisk(g).Tasks[0].Progress);

        g.Game.Rules.CoinCollected();
        g.Game.Rules.CoinCollected();
        // Later coins still pay, which makes three in all, but the progress below stays at 20
        // instead of running past the target.
        Assert.Equal(40 + 3 * Purse.GoldPerCoin, g.Game.Rules.Purse.Shown);
        Assert.Equal((40 + 3 * Purse.GoldPerCoin).ToString(), g.TextAt("Canvas/Gold/Gold_Text"));
        Assert.Equal(20, g.Data.Tasks[0].Progress);
        // The game's coins reach the record only when the game ends.
        Assert.Equal(40, Flow.OnDisk(g).Gold);

        Flow.EndGame(g);
        var disk = Flow.OnDisk(g);
        // Holds the three coins but not the task's reward of 50, which is paid when the panel is
        // left.
        Assert.Equal(40 + 3 * Purse.GoldPerCoin, disk.Gold);
        Assert.True(disk.Tasks[0].IsDone);
        Assert.False(g.Game.Rules.Tasks.DoneThisGame);
        Assert.True(g.Shown("Canvas/TaskFInish_Panel"));
    }

    [Fact]
    public void A_coin_credits_one_gold_half_a_second_after_the_touch_and_counts_for_a_gold_task()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Coins, 20), Fish()));
        Flow.Start(g);
        int gold = g.Game.Rules.Purse.Shown;
        // Placed after Flow.Start, which empties this holder and would have destroyed the coin.
        var coin = Resources.Instantiate("Prefabs/GoldCoin/GoldCoin_3", g.Find("OceanCanvas/map/freeFishes").Transform)!;
        double t0 = g.Scene.Time;
        // Calls the pick-up directly, so the half second is measured from a known time and not
        // from a collision.
        coin.GetComponent<CoinPickup>()!.PickUp();

        g.RunUntil(t0 + 0.48);
        Assert.Equal(gold, g.Game.Rules.Purse.Shown);
        g.RunUntil(t0 + 0.5);
        Assert.Equal(gold + Purse.GoldPerCoin, g.Game.Rules.Purse.Shown);
        Assert.Equal(1, g.Data.Tasks[0].Progress);
        Assert.Equal("1/20", g.TextAt("Canvas/Play_Panel/ScoreImage/Plan_Text"));
        // The coin credits its gold first and is gone one frame later.
        g.Frame();
        Assert.False(coin.Alive());
    }

    [Fact]
    public void The_counter_icon_pulses_to_one_and_a_half_in_a_quarter_second_and_back_in_the_next()
    {
        using var g = Flow.Open();
        var icon = g.Find("Canvas/Gold/Image").Transform;
        double t0 = g.Scene.Time;
        GameServices.Current.GoldCounter.PulseIcon();
        g.RunUntil(t0 + 0.12);
        // Halfway up, a linear pulse would stand at 1 + 0.5 * 0.12 / 0.25 = 1.24. The wide range
        // fixes the direction and the end points but leaves the easing free.
        Assert.InRange(icon.LocalScale.X, 1.05f, 1.49f);
        g.RunUntil(t0 + 0.25);
        Assert.Equal(1.5f, icon.LocalScale.X, 3);
        Assert.Equal(1.5f, icon.LocalScale.Y, 3);
        g.RunUntil(t0 + 0.37);
        Assert.InRange(icon.LocalScale.X, 1.01f, 1.45f);
        g.RunUntil(t0 + 0.5);
        Assert.Equal(1f, icon.LocalScale.X, 3);
        // Runs on after the pulse to show that it does not repeat or drift from 1.
        g.Run(0.2);
        Assert.Equal(1f, icon.LocalScale.X, 3);
    }

    [Fact]
    public void A_coin_touched_by_two_fish_in_one_step_credits_two_gold()
    {
        using var g = Flow.Open();
        Flow.Start(g);
        int gold = g.Game.Rules.Purse.Shown;
        var coin = Resources.Instantiate("Prefabs/GoldCoin/GoldCoin_4", g.Find("OceanCanvas/map/freeFishes").Transform)!;
        var effect = coin.GetComponent<CoinPickup>()!;
        // Both calls come before any frame, as two fish touching in the same step would do. Each
        // one credits its own gold, so a pick-up must not cancel the one before it.
        effect.PickUp();
        effect.PickUp();
        // Longer than the half second between touch and credit, so both payments and the coin's
        // removal are over.
        g.Run(0.6);
        Assert.Equal(gold + 2 * Purse.GoldPerCoin, g.Game.Rules.Purse.Shown);
        Assert.False(coin.Alive());
    }

    [Fact]
    public void A_flying_coin_passes_the_path_points_in_order_in_eight_frames_and_pays_one_gold_on_arrival()
    {
        using var g = Flow.Open();
        Flow.Start(g);
        var anim = GameServices.Current.GoldCounter;
        var path = g.Find("Canvas/Gold/EatGoldCoinAnimation/Path").Transform;
        // Counted before the first flight, because the flying coin is added under this same
        // holder.
        Assert.Equal(4, path.ChildCount);
        int gold = g.Game.Rules.Purse.Shown;

        anim.FlyCoin();
        Assert.Equal(4, anim.CoinPath.Count);
        for (int i = 0; i < 4; i++) Assert.Equal(path.GetChild(i).Position, anim.CoinPath[i]);
        var coin = path.Find("coinAnimation(Clone)")!;
        Assert.Equal(anim.CoinPath[0], coin.Position);

        var seen = new List<System.Numerics.Vector3>();
        // The gold is checked before each frame, so it must be unchanged through the first seven
        // and rise in the eighth, the one in which the coin arrives.
        for (int f = 0; f < 8; f++)
        {
            Assert.Equal(gold, g.Game.Rules.Purse.Shown);
            g.Frame();
            seen.Add(coin.Position);
        }
        Assert.Equal(gold + Purse.GoldPerCoin, g.Game.Rules.Purse.Shown);
        Assert.Equal(anim.CoinPath[3].X, seen[^1].X, 2);
        Assert.Equal(anim.CoinPath[3].Y, seen[^1].Y, 2);
        // Always heading on: every frame the coin is further up the screen, as the points are.
        for (int f = 1; f < seen.Count; f++) Assert.True(seen[f].Y > seen[f - 1].Y);
        // On arrival the coin turns transparent but is not destroyed yet: it is still alive 0.95
        // seconds later and gone 0.1 seconds after that, without paying again.
        Assert.Equal(0f, coin.GetComponent<Image>()!.Color.A);

        g.Run(0.95);
        Assert.True(coin.Alive());
        g.Run(0.1);
        Assert.False(coin.Alive());
        Assert.Equal(gold + Purse.GoldPerCoin, g.Game.Rules.Purse.Shown);

        // A coin still in flight is a child of the path holder too, but never one of its points.
        anim.FlyCoin();
        // The second call comes while the first coin is still under the holder. Taking all its
        // children as points would give five instead of four.
        anim.FlyCoin();
        Assert.Equal(4, anim.CoinPath.Count);
    }
}
