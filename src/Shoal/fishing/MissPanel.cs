using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The miss panel: the target's picture and a ten-second countdown, with three ways on — take the target,
/// pay for another cast, or leave.
/// </summary>
public sealed class MissPanel : Component
{
    const int CountdownSeconds = 10;

    /// <summary>What the scene builder made for the panel.</summary>
    public sealed class Widgets
    {
        public required Text CountdownText { get; init; }
        public required Image FishImage { get; init; }
        // Shown instead of the picture when the game had no target to win.
        public required SceneObject NoTarget { get; init; }
        public required Button TakeButton { get; init; }
        public required Button AnotherCastButton { get; init; }
        public required Button LeaveButton { get; init; }
    }

    Widgets _ui = null!;
    public int SecondsLeft = CountdownSeconds;
    public int TargetSpecies;

    public Button LeaveButton => _ui.LeaveButton;

    /// <summary>Takes the widgets from the builder that made them, before the panel wakes.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    protected override void Awake()
    {
        _ui.TakeButton.onClick.AddListener(OnTakeClicked);
        _ui.AnotherCastButton.onClick.AddListener(OnAnotherCastClicked);
        _ui.LeaveButton.onClick.AddListener(OnLeaveClicked);
    }

    // The countdown runs only while the panel is up; a paid cast hides it and so stops it.
    protected override void OnEnable() => InvokeRepeating(Tick, 1f, 1f);

    protected override void OnDisable() => CancelInvoke(nameof(Tick));

    public void ShowTarget(int id)
    {
        Log.Info("图片id是:" + id + "-----------");
        TargetSpecies = id;
        _ui.FishImage.Sprite = id > 0 ? Resources.LoadSprite("ChangeUI/Fish/" + id) : null;
        _ui.FishImage.GameObject.SetActive(id > 0);
        _ui.NoTarget.SetActive(id <= 0);
    }

    public void StartCountdown()
    {
        SecondsLeft = CountdownSeconds;
        _ui.CountdownText.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    public void Tick()
    {
        SecondsLeft--;
        _ui.CountdownText.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        if (SecondsLeft <= 0) OnLeaveClicked();
    }

    void OnTakeClicked()
    {
        Log.Info("看广告获得目标鱼");
        // A game without a target has nothing to give: no species is touched.
        if (TargetSpecies > 0)
        {
            this.Services().Rules.Unlocks.GrantAsLead(TargetSpecies - 1);
            this.Services().School.LoadLead();
        }
        OnLeaveClicked();
    }

    void OnAnotherCastClicked()
    {
        Log.Info("花钱获的新一次钓鱼机会");
        if (!this.Services().Rules.Purse.Spend(Purse.FishingPrice))
        {
            // The panel stays, as it did, but the player learns why nothing happened.
            Tools.Tip(this.Services().Texts.Get(TextIds.CastNeedsGold, Purse.FishingPrice, 0));
            return;
        }
        var fishing = Transform.Parent!.GetComponent<FishingPanel>()!;
        fishing.ShowWater();
        fishing.Hook.HasBite = false;
        GameObject.SetActive(false);
    }

    void OnLeaveClicked()
    {
        Log.Info("回到主界面");
        CancelInvoke(nameof(Tick));
        GameObject.SetActive(false);
        Transform.Parent?.GetComponent<FishingPanel>()?.CloseFishing();
    }
}
