namespace Shoal;

/// <summary>
/// The game's rules of progress over the player record: the task book, the purse and the unlocks. The ocean tells
/// them what happened (a join, a coin, a second survived, the end of a game), they change the record and save it,
/// and the screens draw what they say when <see cref="Changed"/> fires. One set per scene, in its services.
/// </summary>
public sealed class Rules
{
    public readonly PlayerRecord Record;
    public readonly Purse Purse;
    public readonly Unlocks Unlocks;
    public readonly TaskBook Tasks;

    readonly Action _save;

    /// <summary>Something the screens show has changed; fired on events only, never each frame.</summary>
    public event Action? Changed;

    public Rules(PlayerRecord record, Action save)
    {
        Record = record;
        _save = save;
        Action changed = () => Changed?.Invoke();
        Purse = new Purse(record, save, changed);
        Unlocks = new Unlocks(record, Purse, save, changed);
        Tasks = new TaskBook(record, Purse, save, changed);
    }

    /// <summary>The player pressed start: a fresh game with no score, no coins and no change of task yet.</summary>
    public void StartGame()
    {
        Tasks.StartGame();
        Purse.StartGame();
    }

    /// <summary>A coin reached the school: its gold, and a step of a coin task.</summary>
    public void CoinCollected()
    {
        Purse.AddCoin();
        Tasks.CoinCollected();
    }

    /// <summary>
    /// The school is gone: the game's coins are banked, a task done in it is committed, and the game is counted
    /// (which may unlock species). Called once, by the school's end-of-game step, before any panel changes.
    /// </summary>
    public void EndGame()
    {
        Purse.BankGame();
        Tasks.EndGame();
        Unlocks.CountGame();
    }

    /// <summary>The task-finished panel closed: the next task becomes current and the gold may unlock species.</summary>
    public void CloseReward()
    {
        Tasks.CloseReward();
        Unlocks.UnlockByGoldReached();
    }

    /// <summary>Start-up, once the record is read: a task left done but open by a game that was closed is paid.</summary>
    public void SettleLeftovers()
    {
        if (Tasks.SettleTasksLeftOpen()) Unlocks.UnlockByGoldReached();
    }

    /// <summary>
    /// The player leaves, perhaps mid-game: nothing earned is lost. The game's coins are banked; a task done in it is
    /// stored as finished as the game's end would store it, and its reward paid now, as is a reward still owed on
    /// the task-finished panel; then everything is saved.
    /// </summary>
    public void Quit()
    {
        Purse.BankGame();
        if (Tasks.InGame) Tasks.EndGame();
        if (Tasks.HasRewardToPay)
        {
            Tasks.PayReward();
            CloseReward();
        }
        _save();
    }
}
