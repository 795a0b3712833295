using System.Globalization;
using System.Text.Json.Serialization;

namespace Shoal;

// The saved files are these records written field by field: each field carries the key it is stored under, and
// the declaration order is the key order, so neither may change without breaking every player's "user.txt".

/// <summary>The player record, the whole of "user.txt".</summary>
public class PlayerRecord
{
    [JsonPropertyName("HaveGold")] public int Gold;
    [JsonPropertyName("HaveScore")] public int BestScore;
    [JsonPropertyName("GameNum")] public int GamesPlayed;
    [JsonPropertyName("SeeADSNum")] public int AdsWatched;
    /// <summary>Set once the first game has started; the menu shows its after-first-game hints from then on.</summary>
    [JsonPropertyName("isFirst")] public bool FirstGameStarted;
    [JsonPropertyName("StateType")] public int CountryIndex;
    public string UserName = "";
    [JsonPropertyName("Isregister")] public bool IsSignedUp;
    [JsonPropertyName("IsMusic")] public bool MusicOn;
    [JsonPropertyName("IsShake")] public bool VibrationOn;
    [JsonPropertyName("IsSound")] public bool SoundOn;
    public int TaskIndex;
    /// <summary>Index into the species list of the species that leads the school.</summary>
    [JsonPropertyName("Cur_FishIndex")] public int LeadSpecies;
    [JsonPropertyName("ShopItem")] public List<Species> Species = new();
    [JsonPropertyName("TaskItem")] public List<TaskRecord> Tasks = new();
    /// <summary>Read by nothing; carried unchanged so that a record written by another version keeps it.</summary>
    [JsonPropertyName("MoneyFishItem")] public List<int> UnusedFishList = new();
}

/// <summary>One fish species; <see cref="IsOwned"/> (stored as "IsLock") true means the player owns it.</summary>
public class Species
{
    [JsonPropertyName("id")] public int Id;
    /// <summary>Text id of the species' name.</summary>
    [JsonPropertyName("Name")] public int NameText;
    /// <summary>Text id of the species' kind.</summary>
    [JsonPropertyName("TypeName")] public int KindText;
    [JsonPropertyName("fishiLockType")] public UnlockRule Unlock;
    /// <summary>What the unlock rule counts: the price, the games, the ads or the gold.</summary>
    [JsonPropertyName("Value")] public int Amount;
    /// <summary>Text id of the unlock condition.</summary>
    [JsonPropertyName("Describe")] public int ConditionText;
    [JsonPropertyName("IsLock")] public bool IsOwned;
}

/// <summary>One task of the ordered task list.</summary>
public class TaskRecord
{
    public int Id;
    /// <summary>Text id of the task's name.</summary>
    [JsonPropertyName("Name")] public int NameText;
    [JsonPropertyName("taskType")] public TaskKind Kind;
    [JsonPropertyName("CurPlan")] public int Progress;
    [JsonPropertyName("TargetValue")] public int Target;
    [JsonPropertyName("AwardValue")] public int Reward;
    [JsonPropertyName("IsFinish")] public bool IsDone;
    [JsonPropertyName("CrossValue")] public int ChangesAllowed;
    [JsonPropertyName("SkipValue")] public int ChangesUsed;
}

/// <summary>One country of the sign-up list; its name is also the name of its flag sprite.</summary>
public class Country
{
    public int Id;
    [JsonPropertyName("StateName")] public string Name = "";
}

/// <summary>The whole of "state.txt".</summary>
public class CountryList
{
    [JsonPropertyName("StatedList")] public List<Country> Countries = new();
}

/// <summary>The kinds of task; what each counts is its rule in rules/ (<see cref="TaskRule.For"/>).</summary>
public enum TaskKind
{
    Survive = 0,
    Score = 1,
    Gather = 2,
    Coins = 3,
}

public enum UnlockRule
{
    None = 0,
    Fishing = 1,
    Gold = 2,
    GamesPlayed = 3,
    AdsWatched = 4,
    GoldReached = 5,
}

public static class RecordNames
{
    // The names the log has always printed for these values; logs are read by scripts, so they stay as they were.
    public static string LoggedName(UnlockRule r) => r switch
    {
        UnlockRule.None => "UnlockedLock", UnlockRule.Fishing => "DiaoYuLock",
        UnlockRule.Gold => "GoldLock", UnlockRule.GamesPlayed => "GanmeNumLock",
        UnlockRule.AdsWatched => "AsdNumLock", UnlockRule.GoldReached => "ReachGoldLock",
        _ => ((int)r).ToString(CultureInfo.InvariantCulture),
    };

    public static string LoggedName(TaskKind k) =>
        TaskRule.Exists(k) ? TaskRule.For(k).LoggedName : ((int)k).ToString(CultureInfo.InvariantCulture);
}
