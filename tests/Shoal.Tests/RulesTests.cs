/*
 * Plays out games, payments and unlocks by calling Rules directly, with its Tasks, Purse and
 * Unlocks parts, in place of any screen. A typical test builds a record with Record and
 * Flow.MakeTask, wraps it with Make, calls ChooseCurrent and StartGame, feeds joins, coins and
 * countdown ticks through Happen, and closes with EndGame or Quit. Make wires the save callback to
 * _saves and the Changed event to _changes, and LastSave turns the newest save back into a record.
 * Assertions on the live record show what is in memory, and those on LastSave what was stored. The
 * expected sums are worked out from the starting gold, the rewards and Purse.GoldPerCoin.
 */
using Reef;

namespace Shoal.Tests;

/// <summary>
/// The rules of progress on their own: a record in memory, no scene and no files. Each save is caught as the JSON
/// the record had at that moment, so a test can say what reached the disk and when.
/// </summary>
public sealed class RulesTests : IDisposable
{
    /// <summary>
    /// Oldest first. These are serialized strings, so later changes to the live record can't alter
    /// an earlier save. xUnit builds a new instance of the class for each case, so the list starts
    /// empty.
    /// </summary>
    readonly List<string> _saves = new();
    /// <summary>
    /// Filled through the static Log.Written event, whose lines may come from another thread, hence
    /// the lock around the add.
    /// </summary>
    readonly List<string> _log = new();
    /// <summary>
    /// Held in a field because unsubscribing needs the same delegate: a second lambda with the same
    /// body would not match, and the handler would stay attached.
    /// </summary>
    readonly Action<LogLevel, string> _sink;
    int _changes;

    public RulesTests()
    {
        _sink = (_, line) => { lock (_log) _log.Add(line); };
        Log.Written += _sink;
        Log.ToStandardError = false;
        // LoadSprite in the last test needs this root to find the tasks' icons.
        Resources.Root = TestGame.AssetsFolder;
    }

    /// <summary>
    /// Log.Written is static and outlives the test: a handler left on it would keep this instance
    /// in memory and go on filling its list.
    /// </summary>
    public void Dispose() => Log.Written -= _sink;

    /// <summary>
    /// The save callback must capture the very record given to Rules. It serializes that object
    /// when Rules asks for a save, so a change made after the request is missing from the snapshot.
    /// </summary>
    Rules Make(PlayerRecord record)
    {
        var rules = new Rules(record, () => _saves.Add(RecordJson.Serialize(record)));
        rules.Changed += () => _changes++;
        return rules;
    }

    /// <summary>
    /// Index 0 is an owned species, so the first one a test adds sits at index 1. When no task is
    /// passed, one Gather task with a target of 10 stands in, which a few coins neither advance nor
    /// finish.
    /// </summary>
    static PlayerRecord Record(int gold = 0, params TaskRecord[] tasks)
    {
        var record = new PlayerRecord { Gold = gold };
        record.Species.Add(new Species { Id = 1, Unlock = UnlockRule.None, IsOwned = true });
        Flow.Tasks(record, tasks.Length > 0 ? tasks : new[] { Flow.MakeTask(TaskKind.Gather, 10) });
        return record;
    }

    /// <summary>
    /// The Id is taken before the add, so it is one more than the index: the first species added
    /// gets Id 2 at index 1. Amount is read by the rule: a price for Gold, a sum to reach for
    /// GoldReached, a number of games for GamesPlayed. The object returned is the live one in the
    /// record.
    /// </summary>
    static Species AddSpecies(PlayerRecord record, UnlockRule unlock, int amount, bool owned = false)
    {
        var s = new Species { Id = record.Species.Count + 1, Unlock = unlock, Amount = amount, IsOwned = owned };
        record.Species.Add(s);
        return s;
    }

    /// <summary>
    /// Parsed anew at each use, so changing the result changes nothing stored. It throws when
    /// nothing was saved, so tests that expect no save look at _saves instead.
    /// </summary>
    PlayerRecord LastSave => RecordJson.Deserialize<PlayerRecord>(_saves[^1]);

    // Events: "J3" a join that leaves a school of 3, "C" a coin, "T4" a countdown tick that leaves 4 seconds.
    static void Happen(Rules rules, string events)
    {
        // An empty string gives no events at all, which lets a case play a game in which nothing
        // happens.
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (e[0] == 'J') rules.Tasks.Joined(int.Parse(e[1..]));
            else if (e[0] == 'C') rules.CoinCollected();
            else if (e[0] == 'T') rules.Tasks.SecondSurvived(int.Parse(e[1..]));
            else throw new ArgumentException(e);
        }
    }

    /// <summary>
    /// Gather adds one a join and Coins one a coin, and both stop at the target: stored 1 with
    /// three joins ends at 3, not 4. Score adds up the school sizes, so "J2 J3" makes 5 and is
    /// done, while "J2 J2" makes 4 and is not. Survive is done by the tick that leaves 0. Score and
    /// Survive keep their stored progress at 0 throughout.
    /// </summary>
    [Theory]
    // kind, target, stored progress, events, progress after, done in the game, the log line of the finish
    [InlineData(TaskKind.Gather, 2, 0, "J1 J2", 2, true, "获取鱼任务完成2")]
    [InlineData(TaskKind.Gather, 3, 1, "J2 J3 J4", 3, true, "获取鱼任务完成3")]
    [InlineData(TaskKind.Gather, 3, 0, "J2 J3", 2, false, null)]
    [InlineData(TaskKind.Gather, 3, 0, "C C C T0", 0, false, null)]
    [InlineData(TaskKind.Score, 5, 0, "J2 J3", 0, true, "分数类型任务完成")]
    [InlineData(TaskKind.Score, 5, 0, "J2 J2", 0, false, null)]
    [InlineData(TaskKind.Score, 5, 0, "C C C C C C", 0, false, null)]
    [InlineData(TaskKind.Coins, 2, 0, "C C C", 2, true, "得金币任务完成")]
    [InlineData(TaskKind.Coins, 2, 0, "J5 J6 C", 1, false, null)]
    [InlineData(TaskKind.Survive, 3, 0, "T2 T1 T0", 0, true, "时间类型任务完成")]
    [InlineData(TaskKind.Survive, 3, 0, "T2 T1 J9 C", 0, false, null)]
    public void Each_kind_counts_its_own_events_and_is_done_at_its_target(
        TaskKind kind, int target, int progress, string events, int progressAfter, bool done, string? finishLine)
    {
        var record = Record(0, Flow.MakeTask(kind, target, progress: progress), Flow.MakeTask(TaskKind.Gather, 10));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();

        Happen(rules, events);

        Assert.Equal(progressAfter, record.Tasks[0].Progress);
        Assert.Equal(done, rules.Tasks.DoneThisGame);
        // Looks for exactly one line equal to the whole text, with other lines allowed. In "C C C"
        // against a target of 2, the third coin must not log the finish again.
        if (finishLine != null) Assert.Single(_log, finishLine);
        else Assert.DoesNotContain(_log, l => l.Contains("任务完成"));
        // What a step counts is on the disk as it comes; nothing is stored as finished before the game ends.
        Assert.Equal(progressAfter, LastSave.Tasks[0].Progress);
        Assert.False(LastSave.Tasks[0].IsDone);

        // Ending the game turns the in-memory mark into a stored finish and a reward that is owed,
        // clears the mark, and counts the game as played.
        rules.EndGame();
        Assert.Equal(done, LastSave.Tasks[0].IsDone);
        Assert.Equal(done, rules.Tasks.HasRewardToPay);
        Assert.False(rules.Tasks.DoneThisGame);
        Assert.Equal(1, LastSave.GamesPlayed);
    }

    /// <summary>
    /// The last case passes the range of int: int.MaxValue / 2 is 1073741823, three times that is
    /// 3221225469, and the reward is held at int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData(false, 40, 9, 40)]
    [InlineData(true, 40, 9, 120)]
    [InlineData(true, int.MaxValue / 2, 0, int.MaxValue)]
    public void A_finished_task_pays_its_reward_once_or_three_times_and_the_next_task_becomes_current(bool tripled, int reward, int gold, int paid)
    {
        var record = Record(gold, Flow.MakeTask(TaskKind.Coins, 1, reward: reward), Flow.MakeTask(TaskKind.Gather, 10));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        // One coin both finishes the task and earns gold, which EndGame banks. That is why the
        // expected gold below includes Purse.GoldPerCoin beside the reward.
        rules.CoinCollected();
        rules.EndGame();

        Assert.True(rules.Tasks.HasRewardToPay);
        if (tripled) rules.Tasks.ChooseTriple();
        rules.Tasks.PayReward();
        rules.Tasks.PayReward(); // a second press, a key held down: it pays once
        // Asked before CloseReward, while the finished task is still the one the reward belongs
        // to.
        Assert.Equal(paid, rules.Tasks.RewardFor(tripled));
        // Summed with Counter.Add because paid can be int.MaxValue already, where a plain addition
        // could overflow.
        Assert.Equal(Counter.Add(gold + Purse.GoldPerCoin, paid), LastSave.Gold);
        // Closing the reward is the step after which nothing is owed and the index has moved from
        // 0 to 1.
        rules.CloseReward();

        Assert.False(rules.Tasks.HasRewardToPay);
        Assert.Equal(1, rules.Tasks.CurrentIndex);
        Assert.Equal(1, LastSave.TaskIndex);
    }

    /// <summary>
    /// All the event lists reach the target of 3; for Score the two joins make 2 + 3 = 5. EndGame
    /// is not called, so Quit alone has to store the finish, pay the reward and move on to the next
    /// task.
    /// </summary>
    [Theory]
    [InlineData(TaskKind.Gather, "J1 J2 J3")]
    [InlineData(TaskKind.Coins, "C C C")]
    [InlineData(TaskKind.Survive, "T2 T1 T0")]
    [InlineData(TaskKind.Score, "J2 J3")]
    public void Leaving_mid_game_stores_a_task_done_in_it_as_finished_and_pays_it(TaskKind kind, string events)
    {
        var record = Record(10, Flow.MakeTask(kind, 3, reward: 70), Flow.MakeTask(TaskKind.Gather, 10));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        Happen(rules, events);
        Assert.True(rules.Tasks.DoneThisGame);

        rules.Quit();

        var disk = LastSave;
        Assert.True(disk.Tasks[0].IsDone);
        // 10 held at the start plus the single reward of 70. Only the Coins case collects coins,
        // so only there is their gold added.
        Assert.Equal(10 + 70 + (kind == TaskKind.Coins ? 3 * Purse.GoldPerCoin : 0), disk.Gold);
        Assert.Equal(1, disk.TaskIndex);
        Assert.False(rules.Tasks.HasRewardToPay);
    }

    /// <summary>
    /// Here EndGame has run and the reward is owed but not paid. Quit must honour a triple chosen
    /// before it: 70 becomes 210.
    /// </summary>
    [Theory]
    [InlineData(false, 70)]
    [InlineData(true, 210)]
    public void Leaving_on_the_task_finished_panel_pays_the_reward_it_owed(bool tripled, int paid)
    {
        var record = Record(10, Flow.MakeTask(TaskKind.Gather, 1, reward: 70), Flow.MakeTask(TaskKind.Gather, 10));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        Happen(rules, "J1");
        rules.EndGame();
        if (tripled) rules.Tasks.ChooseTriple();

        rules.Quit();

        Assert.Equal(10 + paid, LastSave.Gold);
        Assert.Equal(1, LastSave.TaskIndex);
        // A second Quit finds nothing owed, so the gold stays as it was.
        rules.Quit();
        Assert.Equal(10 + paid, LastSave.Gold);
    }

    [Fact]
    public void A_task_left_at_its_target_by_a_game_that_was_closed_is_finished_and_paid_at_start_up()
    {
        // Stored progress against target: 15 of 15 and 7 of 5 count as finished, 14 of 15 does
        // not, and the Score task is passed over even at 30 of 30.
        var record = Record(10,
            Flow.MakeTask(TaskKind.Gather, 15, reward: 60, progress: 15),
            Flow.MakeTask(TaskKind.Coins, 5, reward: 40, progress: 7),
            Flow.MakeTask(TaskKind.Score, 30, progress: 30),
            Flow.MakeTask(TaskKind.Gather, 15, progress: 14));
        // The amount equals the gold after settling, 10 + 60 + 40 = 110, so the species is owned
        // only if the unlock is checked after both rewards are paid.
        AddSpecies(record, UnlockRule.GoldReached, 110);
        var rules = Make(record);

        // Settling comes before the choice of task, so that the choice skips the two tasks just
        // finished and lands on index 2.
        rules.SettleLeftovers();
        rules.Tasks.ChooseCurrent();

        var disk = LastSave;
        Assert.True(disk.Tasks[0].IsDone);
        Assert.True(disk.Tasks[1].IsDone);
        Assert.Equal(15, disk.Tasks[0].Progress);
        Assert.Equal(10 + 60 + 40, disk.Gold);
        Assert.True(disk.Species[1].IsOwned);
        // A score counts one game: what is stored of it is no progress to pay for.
        Assert.False(disk.Tasks[2].IsDone);
        Assert.Equal(2, disk.TaskIndex);
        // One line for each of the two tasks settled.
        Assert.Equal(2, _log.Count(l => l.Contains("in a game that was closed")));
    }

    [Fact]
    public void A_task_done_in_the_game_is_not_changed_away_from_and_is_the_one_stored_as_finished()
    {
        var record = Record(0, Flow.MakeTask(TaskKind.Survive, 3, reward: 20), Flow.MakeTask(TaskKind.Gather, 5));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        Happen(rules, "T2 T1");
        rules.Tasks.PauseCountdown();
        Assert.True(rules.Tasks.ChangeOffered);
        // The tick under way when the pause began finishes the task; the change button was drawn before it.
        Happen(rules, "T0");

        // The finish withdraws the offer, and the request itself is refused too, since a button
        // already drawn can still be pressed. A refused request leaves the index and the count of
        // changes used alone.
        Assert.False(rules.Tasks.ChangeOffered);
        Assert.False(rules.Tasks.RequestChange());
        Assert.Equal(0, rules.Tasks.CurrentIndex);
        Assert.Equal(0, record.Tasks[0].ChangesUsed);
        rules.EndGame();

        Assert.True(LastSave.Tasks[0].IsDone);
        Assert.False(LastSave.Tasks[1].IsDone);
        Assert.True(rules.Tasks.HasRewardToPay);
    }

    /// <summary>
    /// A game's score is the sum of its school sizes, 2 + 3 + 4 = 9, whatever the kind of task. It
    /// replaces a stored 5, leaves 900 alone, and changes nothing when it equals the stored 9.
    /// </summary>
    [Theory]
    // the stored best, the kind of task, the joins of the game, the best after it
    [InlineData(900, TaskKind.Score, "J2 J3 J4", 900)]
    [InlineData(5, TaskKind.Score, "J2 J3 J4", 9)]
    [InlineData(5, TaskKind.Gather, "J2 J3 J4", 9)]
    [InlineData(9, TaskKind.Gather, "J2 J3 J4", 9)]
    [InlineData(0, TaskKind.Survive, "", 0)]
    public void The_stored_score_is_the_best_game_raised_by_any_game_that_beats_it_and_never_lowered(int best, TaskKind kind, string joins, int after)
    {
        var record = Record(0, Flow.MakeTask(kind, 5), Flow.MakeTask(TaskKind.Gather, 10));
        record.BestScore = best;
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        Happen(rules, joins);

        rules.EndGame();

        Assert.Equal(after, record.BestScore);
        // LastSave can't be read from an empty list, so the stored copy is compared only if there
        // was a save.
        if (_saves.Count > 0) Assert.Equal(after, LastSave.BestScore);
    }

    [Fact]
    public void With_every_task_finished_a_game_counts_nothing_and_commits_nothing()
    {
        // Progress stands at 2 of 3, so a single coin counted by mistake would show. The gold of
        // the two coins is still banked, with no reward on top.
        var record = Record(0, Flow.MakeTask(TaskKind.Coins, 3, progress: 2, finished: true));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        Happen(rules, "J2 C C");

        rules.EndGame();

        Assert.True(rules.Tasks.AllDone);
        Assert.Equal(2, LastSave.Tasks[0].Progress);
        Assert.False(rules.Tasks.HasRewardToPay);
        Assert.Equal(2 * Purse.GoldPerCoin, LastSave.Gold);
    }

    [Fact]
    public void A_change_counts_against_the_task_restarts_it_and_makes_the_next_unfinished_one_current()
    {
        // The finished task at index 0 makes ChooseCurrent start at 1, and the progress of 6 makes
        // the restart to 0 visible.
        var record = Record(0, Flow.MakeTask(TaskKind.Gather, 10, finished: true), Flow.MakeTask(TaskKind.Gather, 10, progress: 6),
            Flow.MakeTask(TaskKind.Coins, 10));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        Assert.Equal(1, rules.Tasks.CurrentIndex);
        rules.StartGame();
        Assert.True(rules.Tasks.ChangeOffered);

        rules.Tasks.RequestChange();

        Assert.Equal(2, rules.Tasks.CurrentIndex);
        Assert.Equal(2, LastSave.TaskIndex);
        Assert.Equal(1, LastSave.Tasks[1].ChangesUsed);
        Assert.Equal(0, LastSave.Tasks[1].Progress);
        Assert.False(rules.Tasks.ChangeOffered); // one change a game
        // The next game offers none either: the new task allows one change, but the old one has used its own.
        rules.EndGame();
        rules.StartGame();
        // A new game offers a change again: the Coins task is now current, and the Gather task at
        // index 1 is unfinished, so there is one to change to.
        Assert.True(rules.Tasks.ChangeOffered);
    }

    [Theory]
    // changes allowed, changes used, the other task finished, every task finished, a change already made, offered
    [InlineData(1, 0, false, false, false, true)]
    [InlineData(2, 1, false, false, false, true)]
    [InlineData(1, 1, false, false, false, false)]
    [InlineData(0, 0, false, false, false, false)]
    [InlineData(1, 0, true, false, false, false)]
    [InlineData(1, 0, true, true, false, false)]
    [InlineData(1, 0, false, false, true, false)]
    public void A_change_is_offered_only_with_one_left_and_another_unfinished_task_to_change_to(
        int allowed, int used, bool otherFinished, bool allFinished, bool alreadyChanged, bool offered)
    {
        // The Gather task allows 5 changes so that the cases tell two rules apart. With the
        // current task's changes used up, those 5 don't help. After a change already made, Gather
        // is current with changes to spare, and the offer is still refused because the game has
        // had its one change.
        var record = Record(0,
            Flow.MakeTask(TaskKind.Survive, 10, changesAllowed: allowed, changesUsed: used, finished: allFinished),
            Flow.MakeTask(TaskKind.Gather, 10, changesAllowed: 5, finished: otherFinished),
            Flow.MakeTask(TaskKind.Coins, 10, changesAllowed: allowed, changesUsed: used, finished: otherFinished));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        if (alreadyChanged) rules.Tasks.RequestChange();

        Assert.Equal(offered, rules.Tasks.ChangeOffered);
    }

    [Fact]
    public void A_countdown_tick_that_comes_after_a_change_to_another_kind_credits_nothing()
    {
        // The late tick leaves 0 seconds, which would finish a Survive task. Credited without
        // regard to the current kind, it would mark the Gather task as finished.
        var record = Record(0, Flow.MakeTask(TaskKind.Survive, 3), Flow.MakeTask(TaskKind.Gather, 5));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        Happen(rules, "T2 T1");
        rules.Tasks.PauseCountdown();
        Assert.True(rules.Tasks.CountdownPaused);

        // The pause lets the tick under way happen; the player has changed to the fish task before it comes.
        rules.Tasks.RequestChange();
        Happen(rules, "T0");
        rules.EndGame();

        Assert.False(LastSave.Tasks[1].IsDone);
        Assert.False(LastSave.Tasks[0].IsDone);
        Assert.False(rules.Tasks.HasRewardToPay);
    }

    [Fact]
    public void A_time_task_changed_during_the_pause_resumes_from_its_whole_length()
    {
        var record = Record(0, Flow.MakeTask(TaskKind.Survive, 20), Flow.MakeTask(TaskKind.Survive, 30));
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        Happen(rules, "T19 T18");
        rules.Tasks.PauseCountdown();
        // The progress shown is the target less the seconds left: 20 - 18 = 2.
        Assert.Equal(2, rules.Tasks.ProgressShown);

        rules.Tasks.RequestChange();
        Assert.Equal(0, rules.Tasks.ProgressShown);

        // The first resume after the change gives the new task's whole 30 seconds, not the 18 left
        // of the old one, and ends the pause.
        Assert.Equal(30, rules.Tasks.ResumeCountdown());
        Assert.False(rules.Tasks.CountdownPaused);
        // No tick has come since "T18", so the last count reported is still 18. The whole length
        // is given only once after a change.
        Assert.Equal(18, rules.Tasks.ResumeCountdown()); // a later pause resumes where the countdown stands
    }

    [Fact]
    public void The_coins_of_a_game_reach_the_record_once_when_it_ends_and_a_coin_after_the_end_is_paid_at_once()
    {
        var record = Record(100);
        var rules = Make(record);
        rules.StartGame();
        Happen(rules, "C C C");
        // Shown adds the coins of the running game to the banked gold, while the record itself
        // stays at 100 until the game ends.
        Assert.Equal(100 + 3 * Purse.GoldPerCoin, rules.Purse.Shown);
        Assert.Equal(100, record.Gold);

        rules.EndGame();
        Assert.Equal(100 + 3 * Purse.GoldPerCoin, LastSave.Gold);
        // Ending again and then quitting must find no coins left to bank, or the same three would
        // be paid twice.
        rules.EndGame();
        rules.Quit();
        Assert.Equal(100 + 3 * Purse.GoldPerCoin, LastSave.Gold);

        // A coin still in the air when the school died.
        rules.CoinCollected();
        Assert.Equal(100 + 4 * Purse.GoldPerCoin, LastSave.Gold);
        // Equal totals mean that the late coin went straight to the bank and isn't held for a game
        // that is over.
        Assert.Equal(rules.Purse.Banked, rules.Purse.Shown);
    }

    [Fact]
    public void Quitting_mid_game_banks_its_coins()
    {
        var record = Record(5);
        var rules = Make(record);
        rules.StartGame();
        Happen(rules, "C C");

        rules.Quit();

        Assert.Equal(5 + 2 * Purse.GoldPerCoin, LastSave.Gold);
        // A game left by quitting is not counted as played, unlike one closed by EndGame.
        Assert.Equal(0, LastSave.GamesPlayed);
    }

    /// <summary>
    /// The cases stand on both sides of the fishing price of 500: having exactly the price is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(501, true)]
    public void Spending_refuses_what_the_player_cannot_afford(int gold, bool spent)
    {
        var record = Record(gold);
        var rules = Make(record);

        Assert.Equal(spent, rules.Purse.Spend(Purse.FishingPrice));

        Assert.Equal(spent ? gold - Purse.FishingPrice : gold, record.Gold);
        // A payment makes exactly one save.
        Assert.Equal(spent, _saves.Count == 1);
    }

    /// <summary>
    /// The first row meets all the conditions, with gold equal to the price. The others break one
    /// condition at a time: a piece of gold short, owned already, or a rule other than Gold, with
    /// more than enough gold where the price is not the point.
    /// </summary>
    [Theory]
    // the species' rule, its price, owned already, the gold, bought
    [InlineData(UnlockRule.Gold, 300, false, 300, true)]
    [InlineData(UnlockRule.Gold, 300, false, 299, false)]
    [InlineData(UnlockRule.Gold, 300, true, 1000, false)]
    [InlineData(UnlockRule.Fishing, 300, false, 1000, false)]
    [InlineData(UnlockRule.GoldReached, 300, false, 1000, false)]
    public void A_species_is_bought_only_when_it_is_for_gold_not_owned_and_affordable(UnlockRule unlock, int price, bool owned, int gold, bool bought)
    {
        var record = Record(gold);
        var fish = AddSpecies(record, unlock, price, owned);
        var rules = Make(record);

        Assert.Equal(bought, rules.Unlocks.Buy(1));

        Assert.Equal(bought ? gold - price : gold, record.Gold);
        Assert.Equal(owned || bought, fish.IsOwned);
        if (!bought)
        {
            // A refused purchase changes nothing, so it must not save either.
            Assert.Empty(_saves);
            return;
        }
        // One save holds both the price paid and the fish: a crash between two would lose one of them.
        var saved = Assert.Single(_saves);
        var disk = RecordJson.Deserialize<PlayerRecord>(saved);
        Assert.Equal(gold - price, disk.Gold);
        Assert.True(disk.Species[1].IsOwned);
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(1001, true)]
    public void A_gold_reached_species_is_given_once_the_gold_reaches_its_amount(int gold, bool given)
    {
        var record = Record(gold);
        var fish = AddSpecies(record, UnlockRule.GoldReached, 1000);
        var rules = Make(record);

        rules.Unlocks.UnlockByGoldReached();

        Assert.Equal(given, fish.IsOwned);
        // A save is made only when a species was given; a check that gives nothing leaves the disk
        // alone.
        Assert.Equal(given ? 1 : 0, _saves.Count);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_games_played_species_is_given_by_the_game_that_reaches_its_count(int gamesBefore, bool given)
    {
        var record = Record(0);
        // The record starts one below gamesBefore and CountGame adds one, so that parameter is the
        // count after the game. With 5, the record goes from 4 to 5 and meets the species' amount
        // of 5.
        record.GamesPlayed = gamesBefore - 1;
        var fish = AddSpecies(record, UnlockRule.GamesPlayed, 5);
        var rules = Make(record);

        rules.Unlocks.CountGame();

        // The new count and the species it gives are both in the last save.
        Assert.Equal(gamesBefore, LastSave.GamesPlayed);
        Assert.Equal(given, LastSave.Species[1].IsOwned);
        Assert.Equal(given, fish.IsOwned);
    }

    [Fact]
    public void A_catch_is_owned_and_leads_and_only_an_owned_species_can_be_chosen_to_lead()
    {
        var record = Record(0);
        AddSpecies(record, UnlockRule.Fishing, 0);
        AddSpecies(record, UnlockRule.Gold, 10);
        var rules = Make(record);
        var toCatch = new List<int>();
        var owned = new List<int>();
        // The lists are filled with Ids, while Buy, ChooseLead, GrantAsLead and FirstForSale work
        // with indexes. The Fishing species at index 1 is listed as 2, and the 2 from FirstForSale
        // is the index of the Gold species, whose Id is 3.
        rules.Unlocks.FishingLists(toCatch, owned);
        Assert.Equal(new[] { 2 }, toCatch);
        Assert.Equal(new[] { 1 }, owned);
        Assert.Equal(2, rules.Unlocks.FirstForSale());

        Assert.False(rules.Unlocks.ChooseLead(2));
        Assert.Equal(0, record.LeadSpecies);

        // Granting makes the species owned and the lead in one call, where ChooseLead refuses one
        // that isn't owned.
        rules.Unlocks.GrantAsLead(1);
        Assert.True(LastSave.Species[1].IsOwned);
        Assert.Equal(1, LastSave.LeadSpecies);
        Assert.True(rules.Unlocks.ChooseLead(0));
        Assert.Equal(0, LastSave.LeadSpecies);
        Assert.Equal(2, rules.Unlocks.OwnedCount);
    }

    [Fact]
    public void The_screens_are_told_of_each_change_and_of_nothing_else()
    {
        var record = Record(0);
        var rules = Make(record);
        rules.Tasks.ChooseCurrent();
        rules.StartGame();
        int before = _changes;

        rules.Tasks.Joined(2);
        rules.CoinCollected();
        // At least one notice for each event; more are allowed, since one event may change several
        // things.
        Assert.True(_changes >= before + 2);

        int now = _changes;
        _ = rules.Purse.Shown;
        _ = rules.Tasks.ProgressShown;
        _ = rules.Unlocks.CanBuy(0);
        // The record's gold is 0 and the coin above is not banked before the game ends, so even 1
        // can't be spent. A refusal sends no notice.
        Assert.False(rules.Purse.Spend(1));
        Assert.Equal(now, _changes);
    }

    /// <summary>
    /// Goes through the enum itself, so a kind added without a rule, a logged name or a sprite that
    /// loads fails here. Icon is given a new, unfilled record and has to cope with it.
    /// </summary>
    [Fact]
    public void Every_kind_of_task_has_its_rule_and_its_logged_name()
    {
        foreach (var kind in Enum.GetValues<TaskKind>())
        {
            var rule = TaskRule.For(kind);
            Assert.False(string.IsNullOrEmpty(rule.LoggedName));
            Assert.Equal(rule.LoggedName, RecordNames.LoggedName(kind));
            Assert.NotNull(Resources.LoadSprite(rule.Icon(new PlayerRecord())));
        }
    }
}
