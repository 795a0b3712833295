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

    public Button TakeButton = null!;
    public Button AnotherCastButton = null!;
    public Button LeaveButton = null!;
    public Image FishImage = null!;
    public Text CountdownText = null!;
    public int SecondsLeft = CountdownSeconds;
    public int TargetSpecies;

    // Shown instead of the picture when the game had no target to win.
    SceneObject? _noTarget;
    bool _found;

    T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The miss panel has no {typeof(T).Name} at '{path}'");

    protected override void Awake() => FindWidgets();

    void FindWidgets()
    {
        if (_found) return;
        _found = true;
        TakeButton = Find<Button>("b1/AdsBtn");
        AnotherCastButton = Find<Button>("b1/MoneyBtn");
        LeaveButton = Find<Button>("RetryBtn");
        FishImage = Find<Image>("b1/FishImage");
        _noTarget = Transform.Find("b1/NoTarget_Text")?.GameObject;
        TakeButton.onClick.AddListener(OnTakeClicked);
        AnotherCastButton.onClick.AddListener(OnAnotherCastClicked);
        LeaveButton.onClick.AddListener(OnLeaveClicked);
    }

    // The countdown runs only while the panel is up; a paid cast hides it and so stops it.
    protected override void OnEnable() => InvokeRepeating(Tick, 1f, 1f);

    protected override void OnDisable() => CancelInvoke(nameof(Tick));

    public void ShowTarget(int id)
    {
        FindWidgets();
        Log.Info("图片id是:" + id + "-----------");
        TargetSpecies = id;
        FishImage.Sprite = id > 0 ? Resources.LoadSprite("ChangeUI/Fish/" + id) : null;
        FishImage.GameObject.SetActive(id > 0);
        _noTarget?.SetActive(id <= 0);
    }

    public void StartCountdown()
    {
        FindWidgets();
        SecondsLeft = CountdownSeconds;
        CountdownText.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    public void Tick()
    {
        SecondsLeft--;
        CountdownText.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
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
