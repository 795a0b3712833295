namespace Shoal;

/// <summary>
/// The player's gold: what a coin pays, the coins of the running game (banked when it ends or the player quits),
/// spending that refuses what the player cannot afford, and rewards.
/// </summary>
public sealed class Purse
{
    public const int GoldPerCoin = 1;
    /// <summary>A fishing trip needs this much gold in hand (the first cast is free), and a further cast costs it.</summary>
    public const int FishingPrice = 500;

    readonly PlayerRecord _record;
    readonly Action _save, _changed;
    bool _gameRunning; // from the start of a game until its coins are banked

    public Purse(PlayerRecord record, Action save, Action changed)
    {
        _record = record;
        _save = save;
        _changed = changed;
    }

    /// <summary>The gold in the record.</summary>
    public int Banked => _record.Gold;

    /// <summary>The coins of the running game, not yet in the record.</summary>
    public int GameCoins { get; private set; }

    /// <summary>What the gold counter shows: the record's gold with the running game's coins.</summary>
    public int Shown => Counter.Add(_record.Gold, GameCoins);

    public bool CanAfford(int price) => _record.Gold >= price;

    public void StartGame()
    {
        _gameRunning = true;
        GameCoins = 0;
    }

    public void AddCoin()
    {
        if (_gameRunning) GameCoins = Counter.Add(GameCoins, GoldPerCoin);
        else
        {
            // A coin still on its way when the game ended is paid at once: there is no game left to bank it.
            _record.Gold = Counter.Add(_record.Gold, GoldPerCoin);
            _save();
        }
        _changed();
    }

    /// <summary>Writes the running game's coins into the record and saves, once a game.</summary>
    public void BankGame()
    {
        if (!_gameRunning) return;
        _gameRunning = false;
        _record.Gold = Counter.Add(_record.Gold, GameCoins);
        GameCoins = 0;
        _save();
        _changed();
    }

    /// <summary>Pays this price out of the record's gold and saves; false, changing nothing, when it is more than the player has.</summary>
    public bool Spend(int price)
    {
        if (!Withdraw(price)) return false;
        _save();
        _changed();
        return true;
    }

    /// <summary>As <see cref="Spend"/> without the save, for a purchase that saves once with what it bought.</summary>
    internal bool Withdraw(int price)
    {
        if (price < 0 || !CanAfford(price)) return false;
        _record.Gold = Counter.Add(_record.Gold, -(long)price);
        return true;
    }

    public void Pay(int amount)
    {
        _record.Gold = Counter.Add(_record.Gold, amount);
        _save();
        _changed();
    }
}
