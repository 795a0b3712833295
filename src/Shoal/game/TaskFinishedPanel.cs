using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The task-finished panel: the new score (score tasks only), the task-complete view and the award, which is
/// paid (tripled on request) when the player leaves. Leaving makes the next task current.
/// </summary>
public sealed class TaskFinishedPanel : Component
{
    SceneObject AwardView = null!;
    Button BackButton = null!;
    Text RewardText = null!;
    SceneObject ScoreView = null!;
    Text NewScoreText = null!;
    Button ScoreContinueButton = null!;
    SceneObject CompleteView = null!;
    Button ContinueButton = null!;
    Button TripleButton = null!;
    Text? TaskNameText;
    bool _turnedAway;

    GameManager Game => this.Services().Game;
    TaskBook Tasks => Game.Rules.Tasks;

    static T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The task-finished panel has no {typeof(T).Name} at '{path}'");

    static SceneObject Child(Transform root, string path) =>
        root.Find(path)?.GameObject ?? throw new InvalidOperationException($"The task-finished panel has no '{path}'");

    public void Init()
    {
        var me = Transform;
        AwardView = Child(me, "Award");
        BackButton = Find<Button>(me, "Award/Back_Btn");
        RewardText = Find<Text>(me, "Award/Glod_Text");
        ScoreView = Child(me, "ScoreType");
        NewScoreText = Find<Text>(me, "ScoreType/NewScoreType_Text");
        ScoreContinueButton = Find<Button>(me, "ScoreType/BackScoreType_Btn");
        CompleteView = Child(me, "TimeType");
        ContinueButton = Find<Button>(CompleteView.Transform, "Keep_Btn");
        TripleButton = Find<Button>(me, "Award/Triple_Btn");
        TaskNameText = CompleteView.Transform.Find("TaskName_Text")?.GetComponent<Text>();

        ScoreContinueButton.onClick.AddListener(OnScoreContinueClicked);
        ContinueButton.onClick.AddListener(OnContinueClicked);
        TripleButton.onClick.AddListener(OnTripleClicked);
        BackButton.onClick.AddListener(OnBackClicked);

        AwardView.SetActive(false);
        ScoreView.SetActive(false);
        CompleteView.SetActive(false);
    }

    TaskRecord FinishedTask => Tasks.Current;

    static string Plus(int gold) => "+" + gold.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (!Tasks.HasRewardToPay)
        {
            // The stored flag is also set on a task finished in an earlier game (every task done): that
            // game has nothing to pay, so it ends as any unfinished game does.
            Log.Warning("No task was finished in this game; showing the game-over panel instead");
            _turnedAway = true;
            GameObject.SetActive(false);
            Game.GameOver.GameObject.SetActive(true);
            return;
        }
        Game.MainMenu.AddGoldButton.Interactable = false;
        Invoke(PlaySuccessSound, 0.5f);
        var task = FinishedTask;
        if (Tasks.CurrentRule.EndsWithScore)
        {
            ScoreView.SetActive(true);
            NewScoreText.text = Tasks.GameScore.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            CompleteView.SetActive(true);
        }
        if (TaskNameText != null) TaskNameText.text = this.Services().Texts.Get(task.NameText, task.Target, 0);
        RewardText.text = Plus(task.Reward);
    }

    public void PlaySuccessSound() => this.Services().Audio.PlaySound("se_gameSuccess");

    public void OnScoreContinueClicked()
    {
        ScoreView.SetActive(false);
        CompleteView.SetActive(true);
        this.Services().Audio.PlaySound("se_buy");
    }

    public void OnContinueClicked()
    {
        CompleteView.SetActive(false);
        AwardView.SetActive(true);
        this.Services().Audio.PlaySound("se_close");
    }

    public void OnTripleClicked()
    {
        this.Services().Audio.PlaySound("se_open");
        TripleButton.GameObject.SetActive(false);
        Tasks.ChooseTriple();
        RewardText.text = Plus(Tasks.RewardFor(tripled: true));
    }

    public void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        Tasks.PayReward();
        GameObject.SetActive(false);
        Game.MainMenu.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_turnedAway)
        {
            _turnedAway = false;
            return;
        }
        var addGold = Game.MainMenu.AddGoldButton;
        addGold.GameObject.SetActive(true);
        TripleButton.GameObject.SetActive(true);
        Game.Rules.CloseReward();
        this.Services().School.ShowLead();
        AwardView.SetActive(false);
        CompleteView.SetActive(false);
        ScoreView.SetActive(false);
        addGold.Interactable = true;
    }
}
