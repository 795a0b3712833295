using System.Collections;
using Reef;

namespace Shoal;

/// <summary>
/// Starts the game and holds what every panel shares: the player's record, the panel registry,
/// the gold and score shown on the main menu, and the current task with its two change flags.
/// </summary>
public sealed class GameManager : Component
{
    public DataManager dataManager = null!;
    public Canvas Canvas = null!;
    public Main_Panel mainPanel = null!;
    public Shop_Panel shop_Panel = null!;
    public DragScale? drag_Scale;
    public EasyAutoGrid? easyAutoGrid;
    public Award_Panel award_Panel = null!;
    public Set_Panel set_Panel = null!;
    public Play_Panel play_Panel = null!;
    public Puase_Panel puase_Panel = null!;
    public Over_Panel over_Panel = null!;
    public IapPanel iapPanel = null!;
    public TaskFInish_Panel taskFInish_Panel = null!;
    public Rate_Panel rate_Panel = null!;
    public NoADS_Panel noADS_Panel = null!;
    public NoNet_Panel noNet_Panel = null!;
    public NewFish_Panel newFish_Panel = null!;
    public bool IsChangeSucceed;
    public Top_Panel top_Panel = null!;
    public FishingPanel fishingPanel = null!;
    public int Scros;
    public int CurrentGold;
    public int TaskIndex;
    public bool IsChangeTask;

    public static GameManager _Instance = null!;

    /// <summary>True once Init has run; the school waits for it before loading the lead fish.</summary>
    public bool IsReady { get; private set; }

    protected override void Awake()
    {
        // The manager lives as long as the game; there is only one scene, so nothing to keep across loads.
        if (_Instance == null) _Instance = this;
        Invoke(Init, 0.01f);
    }

    void Init()
    {
        dataManager = new DataManager();
        dataManager.Init();

        Scros = dataManager.Usedata.BestScore;
        CurrentGold = dataManager.Usedata.Gold;

        var canvasObject = SceneObject.Find("Canvas") ?? throw new InvalidOperationException("The scene has no Canvas");
        Canvas = canvasObject.GetComponent<Canvas>() ?? throw new InvalidOperationException("The Canvas object has no canvas");
        var root = canvasObject.Transform;

        mainPanel = Part<Main_Panel>(Child(root, "Main_Panel"));
        mainPanel.Init();

        shop_Panel = Part<Shop_Panel>(Child(root, "Shop_Panel"));
        shop_Panel.Init();
        // Warm the shop up unseen so that its carousel is built before the player first opens it.
        shop_Panel.GameObject.SetActive(true);
        SetShopSeen(false);
        _shopWarmingUp = true;

        award_Panel = Part<Award_Panel>(Child(root, "Award_Panel"));
        award_Panel.Init();

        set_Panel = Part<Set_Panel>(Child(root, "Set_Panel"));
        set_Panel.Init();

        play_Panel = Part<Play_Panel>(Child(root, "Play_Panel"));
        play_Panel.Init();

        puase_Panel = Part<Puase_Panel>(Child(root, "Puase_Panel"));
        puase_Panel.Init();

        over_Panel = Part<Over_Panel>(Child(root, "Over_Panel"));
        over_Panel.Init();

        iapPanel = Part<IapPanel>(Child(root, "IapPanel"));

        taskFInish_Panel = Part<TaskFInish_Panel>(Child(root, "TaskFInish_Panel"));
        taskFInish_Panel.Init();

        rate_Panel = Part<Rate_Panel>(Child(root, "Rate_Panel"));
        rate_Panel.Init();

        noADS_Panel = Part<NoADS_Panel>(Child(root, "NoADS_Panel"));
        noADS_Panel.Init();

        noNet_Panel = Part<NoNet_Panel>(Child(root, "NoNet_Panel"));

        drag_Scale = (shop_Panel.GameObject.Transform.Find("LevelPanel/ScrollRect") ?? shop_Panel.GameObject.Transform.Find("LevelPanel/Scroll View"))?.GetComponent<DragScale>();
        easyAutoGrid = mainPanel.GameObject.Transform.Find("SeleState_Panel/Scroll View")?.GetComponent<EasyAutoGrid>();

        newFish_Panel = Part<NewFish_Panel>(Child(root, "NewFish_Panel"));
        newFish_Panel.Init();

        top_Panel = Part<Top_Panel>(Child(root, "Top_Panel"));
        top_Panel.Init();

        fishingPanel = Part<FishingPanel>(Child(root, "FishingPanel"));

        RefershData();
        OpenTask();
        IsReady = true;
        StartCoroutine(openshopPanel());
    }

    static SceneObject Child(Transform canvas, string name) =>
        canvas.Find(name)?.GameObject ?? throw new InvalidOperationException($"The canvas has no panel '{name}'");

    static T Part<T>(SceneObject o) where T : class =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"'{o.Name}' has no {typeof(T).Name}");

    IEnumerator openshopPanel()
    {
        yield return new WaitForSeconds(0.5f);
        if (!_shopWarmingUp) yield break; // the player opened the shop meanwhile: it stays
        EndShopWarmUp();
        shop_Panel.GameObject.SetActive(false);
    }

    bool _shopWarmingUp;

    /// <summary>Makes the warmed-up shop a normal panel again; opening the shop during the warm-up ends it early.</summary>
    public void EndShopWarmUp()
    {
        if (!_shopWarmingUp) return;
        _shopWarmingUp = false;
        SetShopSeen(true);
    }

    // Unseen, the shop must not take the pointer either: it lies in front of the main menu.
    void SetShopSeen(bool seen)
    {
        var group = Part<CanvasGroup>(shop_Panel.GameObject);
        group.Alpha = seen ? 1f : 0f;
        group.BlocksRaycasts = seen;
        group.Interactable = seen;
    }

    /// <summary>Shows the record's gold and score on the main menu (and saves there).</summary>
    public void RefershData()
    {
        Scros = dataManager.Usedata.BestScore;
        CurrentGold = dataManager.Usedata.Gold;
        mainPanel.RefreshManinUI();
    }

    /// <summary>The current task: the first unfinished one, or, right after a change, the first other unfinished one.</summary>
    public void OpenTask()
    {
        var data = dataManager.Usedata;
        TaskIndex = data.TaskIndex;
        int next = ttaskIndex();
        if (next < data.Tasks.Count)
        {
            TaskIndex = next;
            var task = data.Tasks[TaskIndex];
            if (task.Progress >= task.Target) task.Progress = 0;
        }
        else
        {
            // Nothing left to choose: keep a valid index (the list is never empty); AllTasksDone tells the panels.
            TaskIndex = Math.Clamp(TaskIndex, 0, data.Tasks.Count - 1);
        }
        data.TaskIndex = TaskIndex;
        Tools.SaveData();
    }

    public int ttaskIndex()
    {
        var data = dataManager.Usedata;
        for (int i = 0; i < data.Tasks.Count; i++)
        {
            if (data.Tasks[i].IsDone) continue;
            if (!IsChangeTask || IsChangeSucceed)
            {
                data.TaskIndex = i;
                return i;
            }
            if (i == TaskIndex) continue;
            data.TaskIndex = i;
            IsChangeSucceed = true;
            return i;
        }
        return data.Tasks.Count;
    }

    /// <summary>Every task in the list is finished: there is no current task to play for.</summary>
    public bool AllTasksDone
    {
        get
        {
            foreach (var t in dataManager.Usedata.Tasks)
                if (!t.IsDone) return false;
            return true;
        }
    }

    /// <summary>The current task, looked up afresh.</summary>
    public TaskRecord CurrentTask => dataManager.Usedata.Tasks[TaskIndex];
}
