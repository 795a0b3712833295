using Reef;

namespace Shoal;

/// <summary>
/// The ordered task list in play: which task is current, what the running game has done for it, the change offer,
/// the commit at the end of a game, the reward and the choice of the next task. What each kind counts is its
/// <see cref="TaskRule"/>.
/// </summary>
public sealed class TaskBook
{
    readonly PlayerRecord _record;
    readonly Purse _purse;
    readonly Action _save, _changed;

    public TaskBook(PlayerRecord record, Purse purse, Action save, Action changed)
    {
        _record = record;
        _purse = purse;
        _save = save;
        _changed = changed;
    }

    public int CurrentIndex { get; private set; }

    /// <summary>The current task; with every task done, a finished one that stands for none.</summary>
    public TaskRecord Current => _record.Tasks[CurrentIndex];

    public TaskRule CurrentRule => TaskRule.For(Current.Kind);

    /// <summary>Every task in the list is finished: there is no current task to play for.</summary>
    public bool AllDone
    {
        get
        {
            foreach (var t in _record.Tasks)
                if (!t.IsDone) return false;
            return true;
        }
    }

    // ---- the running game ----

    public int GameScore { get; private set; }

    /// <summary>The current task was done in the running game; it is stored as finished when the game ends.</summary>
    public bool DoneThisGame { get; private set; }

    /// <summary>The countdown's seconds left, as of its last tick.</summary>
    public int SecondsLeft { get; private set; }

    /// <summary>The game is paused with a countdown running: it stops at its next tick.</summary>
    public bool CountdownPaused { get; private set; }

    /// <summary>A change was asked for in this game: its task starts from nothing and its countdown from the top.</summary>
    public bool ChangeRequested { get; private set; }

    /// <summary>This game has changed its task already; one change a game.</summary>
    public bool ChangeMade { get; private set; }

    /// <summary>The game that just ended stored its task as finished: the task-finished panel has a reward to pay.</summary>
    public bool HasRewardToPay { get; private set; }

    /// <summary>The player chose the triple reward on the task-finished panel.</summary>
    public bool RewardTripled { get; private set; }

    /// <summary>From the start of a game until it ends (or the player leaves it).</summary>
    public bool InGame { get; private set; }

    public void StartGame()
    {
        InGame = true;
        ChangeRequested = false;
        ChangeMade = false;
        GameScore = 0;
        SecondsLeft = 0;
        HasRewardToPay = false;
        RewardTripled = false;
        // A pause cannot outlive its game: a stale flag would keep the next countdown from counting.
        CountdownPaused = false;
        _changed();
    }

    /// <summary>A fish joined; schoolSize is the size of the school after the join, and what the join scores.</summary>
    public void Joined(int schoolSize)
    {
        GameScore += schoolSize;
        if (StillCounting) CurrentRule.Joined(this, Current);
        _changed();
    }

    public void CoinCollected()
    {
        if (StillCounting) CurrentRule.CoinCollected(this, Current);
        _changed();
    }

    /// <summary>A tick of the countdown, with the seconds it leaves.</summary>
    public void SecondSurvived(int secondsLeft)
    {
        SecondsLeft = secondsLeft;
        if (StillCounting) CurrentRule.SecondSurvived(this, Current);
        _changed();
    }

    /// <summary>The current task counts events in this game: there is one, and it is not done yet.</summary>
    bool StillCounting => !DoneThisGame && !AllDone && !Current.IsDone;

    /// <summary>The current task counts down on the display.</summary>
    public bool CountsDown => !AllDone && CurrentRule.CountsDown;

    public void PauseCountdown()
    {
        if (CountsDown) CountdownPaused = true;
    }

    /// <summary>
    /// The resume countdown is over: the seconds the task's countdown goes on from. A task changed during the
    /// pause runs its whole length.
    /// </summary>
    public int ResumeCountdown()
    {
        CountdownPaused = false;
        if (!ChangeRequested) return SecondsLeft;
        ChangeRequested = false;
        return Current.Target;
    }

    /// <summary>The end of the pause's resume countdown, whatever the task.</summary>
    public void EndPause() => CountdownPaused = false;

    // ---- for the rules of the kinds ----

    /// <summary>One step of a task whose progress is stored: saved at once; true when it reaches the target.</summary>
    internal bool Step(TaskRecord task)
    {
        task.Progress = Counter.Add(task.Progress, 1);
        _save();
        return task.Progress == task.Target;
    }

    internal void Complete(string logLine)
    {
        DoneThisGame = true;
        Log.Info(logLine);
    }

    // ---- the end of a game and the reward ----

    /// <summary>
    /// Keeps the game's score if it is the best, and stores a task done in this game as finished, and saves. A task
    /// already finished (every task done) was paid in its own game.
    /// </summary>
    public void EndGame()
    {
        InGame = false;
        ChangeMade = false;
        ChangeRequested = false;
        // The stored score is the player's best game: raised by any game that beats it, never lowered.
        if (GameScore > _record.BestScore)
        {
            _record.BestScore = GameScore;
            _save();
        }
        if (DoneThisGame)
        {
            var task = Current;
            if (!task.IsDone)
            {
                task.IsDone = true;
                HasRewardToPay = true;
                CurrentRule.Committed(this, task, _record);
            }
            _save();
            DoneThisGame = false;
        }
        _changed();
    }

    public int RewardFor(bool tripled) => tripled ? Counter.Add(0, 3L * Current.Reward) : Current.Reward;

    public void ChooseTriple()
    {
        if (!HasRewardToPay || RewardTripled) return;
        RewardTripled = true;
        _changed();
    }

    /// <summary>Pays the reward owed for this game's task, once or three times as chosen; nothing when none is owed.</summary>
    public void PayReward()
    {
        if (!HasRewardToPay) return;
        int reward = RewardFor(RewardTripled);
        // Paid: this game's finished task cannot pay a second time, even if its panel stays up.
        HasRewardToPay = false;
        _purse.Pay(reward);
    }

    /// <summary>The reward's panel closed: this game's task cannot pay any more, and the next task is chosen.</summary>
    public void CloseReward()
    {
        HasRewardToPay = false;
        RewardTripled = false;
        ChooseCurrent();
    }

    /// <summary>
    /// At start-up: a task whose stored progress reached its target but that is not stored as finished was done in a
    /// game that was closed before it could end (by an older version, or by a crash). It is finished and paid now,
    /// rather than started again from nothing. True when there was one.
    /// </summary>
    public bool SettleTasksLeftOpen()
    {
        bool settled = false;
        foreach (var task in _record.Tasks)
        {
            if (task.IsDone || task.Target <= 0 || task.Progress < task.Target || !TaskRule.For(task.Kind).CountsAcrossGames) continue;
            task.IsDone = true;
            _purse.Pay(task.Reward);
            Log.Warning($"Task {task.Id} ({RecordNames.LoggedName(task.Kind)}) had reached its target {task.Target} in a game that was closed before it ended; it is finished now and pays its {task.Reward} gold");
            settled = true;
        }
        return settled;
    }

    // ---- choosing the task ----

    /// <summary>The current task: the first unfinished one, or, right after a change, the first other unfinished one.</summary>
    public void ChooseCurrent()
    {
        CurrentIndex = _record.TaskIndex;
        int next = FindCurrent();
        if (next < _record.Tasks.Count)
        {
            CurrentIndex = next;
            var task = _record.Tasks[CurrentIndex];
            if (task.Progress >= task.Target) task.Progress = 0;
        }
        else
        {
            // Nothing left to choose: keep a valid index (the list is never empty); AllDone tells the panels.
            CurrentIndex = Math.Clamp(CurrentIndex, 0, _record.Tasks.Count - 1);
        }
        _record.TaskIndex = CurrentIndex;
        _save();
        _changed();
    }

    int FindCurrent()
    {
        var tasks = _record.Tasks;
        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i].IsDone) continue;
            if (!ChangeRequested || ChangeMade)
            {
                _record.TaskIndex = i;
                return i;
            }
            if (i == CurrentIndex) continue;
            _record.TaskIndex = i;
            ChangeMade = true;
            return i;
        }
        return tasks.Count;
    }

    /// <summary>Another unfinished task exists to change to.</summary>
    public bool OtherUnfinishedExists
    {
        get
        {
            var tasks = _record.Tasks;
            for (int i = 0; i < tasks.Count; i++)
                if (i != CurrentIndex && !tasks[i].IsDone) return true;
            return false;
        }
    }

    /// <summary>The task rows offer a change away from the current task.</summary>
    public bool ChangeOffered => !ChangeMade && !DoneThisGame && !AllDone && Current.ChangesUsed < Current.ChangesAllowed && OtherUnfinishedExists;

    /// <summary>
    /// A press of the change button: the change counts against the task, which starts its progress over, and the
    /// first other unfinished task becomes current. False, changing nothing, when no change is offered (a task done
    /// in this game since its row was drawn keeps its completion).
    /// </summary>
    public bool RequestChange()
    {
        if (!ChangeOffered) return false;
        ChangeRequested = true;
        var task = Current;
        task.ChangesUsed = Counter.Add(task.ChangesUsed, 1);
        task.Progress = 0;
        _save();
        ChooseCurrent();
        return true;
    }

    /// <summary>After a game a change takes effect at once: there is no countdown left to restart.</summary>
    public void SettleChange() => ChangeRequested = false;

    /// <summary>What the task rows show as done of the current task.</summary>
    public int ProgressShown => CurrentRule.ProgressShown(this, Current);

    /// <summary>What the display shows under the score, or -1 for the countdown.</summary>
    public int ProgressInGame => CurrentRule.ProgressInGame(this, Current);
}
