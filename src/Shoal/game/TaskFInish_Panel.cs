using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The task-finished panel: the new score (score tasks only), the task-complete view and the award, which is
/// paid (tripled on request) when the player leaves. Leaving makes the next task current.
/// </summary>
public sealed class TaskFInish_Panel : Component
{
    DataManager dataManager = null!;
    SceneObject Award = null!;
    Button Back_Btn = null!;
    Text Glod_Text = null!;
    SceneObject ScoreType = null!;
    Text NewScoreType_Text = null!;
    Button BackScoreType_Btn = null!;
    SceneObject TimeType = null!;
    Button ContinueButton = null!;
    Button Triple_Btn = null!;
    public bool IsTriple;
    Text? TaskName_Text;
    bool _turnedAway;

    static GameManager Game => GameManager._Instance;
    PlayerRecord Data => dataManager.Usedata;

    static T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The task-finished panel has no {typeof(T).Name} at '{path}'");

    static SceneObject Child(Transform root, string path) =>
        root.Find(path)?.GameObject ?? throw new InvalidOperationException($"The task-finished panel has no '{path}'");

    public void Init()
    {
        dataManager = Game.dataManager;
        var me = Transform;
        Award = Child(me, "Award");
        Back_Btn = Find<Button>(me, "Award/Back_Btn");
        Glod_Text = Find<Text>(me, "Award/Glod_Text");
        ScoreType = Child(me, "ScoreType");
        NewScoreType_Text = Find<Text>(me, "ScoreType/NewScoreType_Text");
        BackScoreType_Btn = Find<Button>(me, "ScoreType/BackScoreType_Btn");
        TimeType = Child(me, "TimeType");
        ContinueButton = Find<Button>(TimeType.Transform, "Keep_Btn");
        Triple_Btn = Find<Button>(me, "Award/Triple_Btn");
        TaskName_Text = TimeType.Transform.Find("TaskName_Text")?.GetComponent<Text>();

        BackScoreType_Btn.onClick.AddListener(InitBackScoreType_BtnOnClick);
        ContinueButton.onClick.AddListener(InitKeep_BtnOnClick);
        Triple_Btn.onClick.AddListener(InitTriple_BtnOnClick);
        Back_Btn.onClick.AddListener(InitBack_BtnOnClick);

        Award.SetActive(false);
        ScoreType.SetActive(false);
        TimeType.SetActive(false);
    }

    TaskRecord FinishedTask => Game.CurrentTask;

    static string Plus(int gold) => "+" + gold.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (!Game.play_Panel.TaskCommittedThisGame)
        {
            // The stored flag is also set on a task finished in an earlier game (every task done): that
            // game has nothing to pay, so it ends as any unfinished game does.
            Log.Warning("No task was finished in this game; showing the game-over panel instead");
            _turnedAway = true;
            GameObject.SetActive(false);
            Game.over_Panel.GameObject.SetActive(true);
            return;
        }
        Game.mainPanel.AddGold_Btn.Interactable = false;
        Invoke(PlaySuccessSound, 0.5f);
        var task = FinishedTask;
        if (task.Kind == TaskKind.Score)
        {
            ScoreType.SetActive(true);
            int score = Game.play_Panel.OnceScore;
            // The stored score is the score of the game that finished the score task, even a lower one.
            Data.BestScore = score;
            Game.RefershData();
            Tools.SaveData();
            NewScoreType_Text.text = score.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            TimeType.SetActive(true);
        }
        if (TaskName_Text != null) TaskName_Text.text = TextTable.Instance.Get(task.NameText, task.Target, 0);
        Glod_Text.text = Plus(task.Reward);
    }

    public void PlaySuccessSound() => AudioManager._Instance.PlaySound("se_gameSuccess");

    public void InitBackScoreType_BtnOnClick()
    {
        ScoreType.SetActive(false);
        TimeType.SetActive(true);
        AudioManager._Instance.PlaySound("se_buy");
    }

    public void InitKeep_BtnOnClick()
    {
        TimeType.SetActive(false);
        Award.SetActive(true);
        AudioManager._Instance.PlaySound("se_close");
    }

    public void InitTriple_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_open");
        Triple_Btn.GameObject.SetActive(false);
        IsTriple = true;
        Glod_Text.text = Plus(Counter.Add(0, 3L * FinishedTask.Reward));
    }

    public void InitBack_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        int award = FinishedTask.Reward;
        Data.Gold = Counter.Add(Data.Gold, IsTriple ? 3L * award : award);
        Game.RefershData();
        GameObject.SetActive(false);
        Game.mainPanel.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_turnedAway)
        {
            _turnedAway = false;
            return;
        }
        var addGold = Game.mainPanel.AddGold_Btn;
        addGold.GameObject.SetActive(true);
        IsTriple = false;
        Triple_Btn.GameObject.SetActive(true);
        // Paid: this game's finished task cannot pay a second time.
        Game.play_Panel.TaskCommittedThisGame = false;
        Game.OpenTask();
        UnlockByGoldReached();
        FishesManager._Instance.OpenMasterFish();
        Award.SetActive(false);
        TimeType.SetActive(false);
        ScoreType.SetActive(false);
        addGold.Interactable = true;
    }

    /// <summary>Gives every species whose gold amount the player now owns, and saves it at once.</summary>
    public void UnlockByGoldReached()
    {
        bool unlocked = false;
        foreach (var fish in Data.Species)
        {
            if (fish.Unlock != UnlockRule.GoldReached || fish.IsOwned || Data.Gold < fish.Amount) continue;
            fish.IsOwned = true;
            unlocked = true;
        }
        // Left to the next save, quitting right now would lose the fish.
        if (unlocked) Tools.SaveData();
    }
}
