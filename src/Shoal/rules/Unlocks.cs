namespace Shoal;

/// <summary>
/// Which species the player owns and which one leads: buying for gold, a fishing catch, the games-played and
/// gold-reached unlocks, and the choice of the lead species. Species are named by their index in the record's list.
/// </summary>
public sealed class Unlocks
{
    readonly PlayerRecord _record;
    readonly Purse _purse;
    readonly Action _save, _changed;

    public Unlocks(PlayerRecord record, Purse purse, Action save, Action changed)
    {
        _record = record;
        _purse = purse;
        _save = save;
        _changed = changed;
    }

    public bool IsOwned(int index) => InRange(index) && _record.Species[index].IsOwned;

    public int OwnedCount
    {
        get
        {
            int n = 0;
            foreach (var s in _record.Species)
                if (s.IsOwned) n++;
            return n;
        }
    }

    /// <summary>A species for gold that the player does not own yet can be bought; the price and the fish are saved together.</summary>
    public bool CanBuy(int index) =>
        InRange(index) && _record.Species[index] is { Unlock: UnlockRule.Gold, IsOwned: false } s && _purse.CanAfford(s.Amount);

    /// <summary>Buys the species for its price; false, changing nothing, when it is not for sale or too dear.</summary>
    public bool Buy(int index)
    {
        if (!CanBuy(index) || !_purse.Withdraw(_record.Species[index].Amount)) return false;
        _record.Species[index].IsOwned = true;
        _save();
        _changed();
        return true;
    }

    /// <summary>The first species for gold that the player does not own, or -1 when every one is owned.</summary>
    public int FirstForSale()
    {
        var species = _record.Species;
        for (int i = 0; i < species.Count; i++)
            if (species[i] is { Unlock: UnlockRule.Gold, IsOwned: false }) return i;
        return -1;
    }

    /// <summary>A species won (a fishing catch): the player owns it and it leads the school from now on.</summary>
    public void GrantAsLead(int index)
    {
        if (!InRange(index)) return;
        _record.Species[index].IsOwned = true;
        _record.LeadSpecies = index;
        _save();
        _changed();
    }

    /// <summary>An owned species becomes the lead; false, changing nothing, for one the player does not own.</summary>
    public bool ChooseLead(int index)
    {
        if (!IsOwned(index)) return false;
        _record.LeadSpecies = index;
        _save();
        _changed();
        return true;
    }

    /// <summary>Counts a finished game and gives every species that the games played now unlock.</summary>
    public void CountGame()
    {
        _record.GamesPlayed = Counter.Add(_record.GamesPlayed, 1);
        foreach (var s in _record.Species)
            if (s.Unlock == UnlockRule.GamesPlayed && s.Amount <= _record.GamesPlayed) s.IsOwned = true;
        _save();
        _changed();
    }

    /// <summary>Gives every species whose gold amount the player now has, and saves it at once if there was one.</summary>
    public void UnlockByGoldReached()
    {
        bool unlocked = false;
        foreach (var s in _record.Species)
        {
            if (s.Unlock != UnlockRule.GoldReached || s.IsOwned || _record.Gold < s.Amount) continue;
            s.IsOwned = true;
            unlocked = true;
        }
        // Left to the next save, quitting right now would lose the fish.
        if (!unlocked) return;
        _save();
        _changed();
    }

    /// <summary>The fishing game's lists, by species id: what can still be caught (fishing species not owned) and what is owned.</summary>
    public void FishingLists(List<int> toCatch, List<int> owned)
    {
        toCatch.Clear();
        owned.Clear();
        foreach (var s in _record.Species)
        {
            if (!s.IsOwned && s.Unlock == UnlockRule.Fishing) toCatch.Add(s.Id);
            if (s.IsOwned) owned.Add(s.Id);
        }
    }

    bool InRange(int index) => index >= 0 && index < _record.Species.Count;
}
