namespace Shoal;

// The saved files are these records written field by field: the field names are the JSON keys and the
// declaration order is the key order, so neither may change without breaking every player's "user.txt".

/// <summary>The player record, the whole of "user.txt".</summary>
public class Userdata
{
    public int HaveGold;
    public int HaveScore;
    public int GameNum;
    public int SeeADSNum;
    public bool isFirst;
    public int StateType;
    public string UserName = "";
    public bool Isregister;
    public bool IsMusic;
    public bool IsShake;
    public bool IsSound;
    public int TaskIndex;
    public int Cur_FishIndex;
    public List<Shopping> ShopItem = new();
    public List<Task> TaskItem = new();
    public List<int> MoneyFishItem = new();
}

/// <summary>One fish species; <see cref="IsLock"/> true means the player OWNS it.</summary>
public class Shopping
{
    public int id;
    public int Name;
    public int TypeName;
    public FishiLockType fishiLockType;
    public int Value;
    public int Describe;
    public bool IsLock;
}

// Named Task because the saved files and the other panels know it by that name. It lives in namespace Shoal,
// so inside the game's own code it wins over System.Threading.Tasks.Task that ImplicitUsings brings in.
/// <summary>One task of the ordered task list.</summary>
public class Task
{
    public int Id;
    public int Name;
    public TaskType taskType;
    public int CurPlan;
    public int TargetValue;
    public int AwardValue;
    public bool IsFinish;
    public int CrossValue;
    public int SkipValue;
}

/// <summary>One country of the sign-up list; its name is also the name of its flag sprite.</summary>
public class StateData
{
    public int Id;
    public string StateName = "";
}

/// <summary>The whole of "state.txt".</summary>
public class MyClass
{
    public List<StateData> StatedList = new();
}

public enum TaskType
{
    TimeTask = 0,
    ScoreTask = 1,
    FishNumTask = 2,
    GeGlodTask = 3,
}

public enum FishiLockType
{
    UnlockedLock = 0,
    DiaoYuLock = 1,
    GoldLock = 2,
    GanmeNumLock = 3,
    AsdNumLock = 4,
    ReachGoldLock = 5,
}
