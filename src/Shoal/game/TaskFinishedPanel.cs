using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The task-finished panel: the new score (score tasks only), the task-complete view and the award, which is
/// paid (tripled on request) when the player leaves. Leaving makes the next task current.
/// </summary>
public sealed class TaskFinishedPanel : Component
{
    /// <summary>What the scene builder made for the panel: its three views and their buttons.</summary>
    public sealed class Widgets
    {
        public required SceneObject AwardView { get; init; }
        public required Text RewardText { get; init; }
        public required Button TripleButton { get; init; }
        public required Button BackButton { get; init; }
        public required SceneObject ScoreView { get; init; }
        public required Text NewScoreText { get; init; }
        public required Button ScoreContinueButton { get; init; }
        public required SceneObject CompleteView { get; init; }
        public required Text TaskNameText { get; init; }
        public required Button ContinueButton { get; init; }
    }

    Widgets _ui = null!;
    bool _turnedAway;

    GameManager Game => this.Services().Game;
    TaskBook Tasks => Game.Rules.Tasks;

    /// <summary>Takes the widgets from the builder that made them, before the panel is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        var ui = _ui;
        ui.ScoreContinueButton.onClick.AddListener(OnScoreContinueClicked);
        ui.ContinueButton.onClick.AddListener(OnContinueClicked);
        ui.TripleButton.onClick.AddListener(OnTripleClicked);
        ui.BackButton.onClick.AddListener(OnBackClicked);

        ui.AwardView.SetActive(false);
        ui.ScoreView.SetActive(false);
        ui.CompleteView.SetActive(false);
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
            _ui.ScoreView.SetActive(true);
            _ui.NewScoreText.text = Tasks.GameScore.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            _ui.CompleteView.SetActive(true);
        }
        _ui.TaskNameText.text = this.Services().Texts.Get(task.NameText, task.Target, 0);
        _ui.RewardText.text = Plus(task.Reward);
    }

    public void PlaySuccessSound() => this.Services().Audio.PlaySound("se_gameSuccess");

    public void OnScoreContinueClicked()
    {
        _ui.ScoreView.SetActive(false);
        _ui.CompleteView.SetActive(true);
        this.Services().Audio.PlaySound("se_buy");
    }

    public void OnContinueClicked()
    {
        _ui.CompleteView.SetActive(false);
        _ui.AwardView.SetActive(true);
        this.Services().Audio.PlaySound("se_close");
    }

    public void OnTripleClicked()
    {
        this.Services().Audio.PlaySound("se_open");
        _ui.TripleButton.GameObject.SetActive(false);
        Tasks.ChooseTriple();
        _ui.RewardText.text = Plus(Tasks.RewardFor(tripled: true));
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
        _ui.TripleButton.GameObject.SetActive(true);
        Game.Rules.CloseReward();
        _ui.AwardView.SetActive(false);
        _ui.CompleteView.SetActive(false);
        _ui.ScoreView.SetActive(false);
        addGold.Interactable = true;
    }
}
