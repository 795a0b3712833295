using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The miss panel: the target's picture and a ten-second countdown, with three ways on — take the target,
/// pay 500 gold for another cast, or leave.
/// </summary>
public sealed class GetFishPanel : Component
{
    public const int CastPrice = 500;
    const int CountdownSeconds = 10;

    public Button adsBtn = null!;
    public Button moneyBtn = null!;
    public Button retryBtn = null!;
    public Image fishImage = null!;
    public Text timeText = null!;
    public int SecondsLeft = CountdownSeconds;
    public int targetID;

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
        adsBtn = Find<Button>("b1/AdsBtn");
        moneyBtn = Find<Button>("b1/MoneyBtn");
        retryBtn = Find<Button>("RetryBtn");
        fishImage = Find<Image>("b1/FishImage");
        _noTarget = Transform.Find("b1/NoTarget_Text")?.GameObject;
        adsBtn.onClick.AddListener(AdsBtnCallback);
        moneyBtn.onClick.AddListener(SpendMoneyCallback);
        retryBtn.onClick.AddListener(RetryBtnCallback);
    }

    // The countdown runs only while the panel is up; a paid cast hides it and so stops it.
    protected override void OnEnable() => InvokeRepeating(TimeDown, 1f, 1f);

    protected override void OnDisable() => CancelInvoke(nameof(TimeDown));

    public void SetFishImage(int id)
    {
        FindWidgets();
        Log.Info("图片id是:" + id + "-----------");
        targetID = id;
        fishImage.Sprite = id > 0 ? Resources.LoadSprite("ChangeUI/Fish/" + id) : null;
        fishImage.GameObject.SetActive(id > 0);
        _noTarget?.SetActive(id <= 0);
    }

    public void StartTiming()
    {
        FindWidgets();
        SecondsLeft = CountdownSeconds;
        timeText.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    public void TimeDown()
    {
        SecondsLeft--;
        timeText.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        if (SecondsLeft <= 0) RetryBtnCallback();
    }

    void AdsBtnCallback()
    {
        Log.Info("看广告获得目标鱼");
        // A game without a target has nothing to give: no species is touched.
        if (targetID > 0)
        {
            var data = GameManager._Instance.dataManager.Usedata;
            data.Species[targetID - 1].IsOwned = true;
            data.LeadSpecies = targetID - 1;
            Tools.SaveData();
            FishesManager._Instance.LoadPlayerFish();
        }
        RetryBtnCallback();
    }

    void SpendMoneyCallback()
    {
        Log.Info("花钱获的新一次钓鱼机会");
        var game = GameManager._Instance;
        var data = game.dataManager.Usedata;
        if (data.Gold < CastPrice)
        {
            // The panel stays, as it did, but the player learns why nothing happened.
            Tools.Tip(TextTable.Instance.Get(TextIds.CastNeedsGold, CastPrice, 0));
            return;
        }
        data.Gold = Counter.Add(data.Gold, -(long)CastPrice);
        game.RefershData();
        Tools.SaveData();
        var fishing = Transform.Parent!.GetComponent<FishingPanel>()!;
        fishing.OpenfishhookAndFishes();
        fishing.fishhookAnimation.isFished = false;
        GameObject.SetActive(false);
    }

    void RetryBtnCallback()
    {
        Log.Info("回到主界面");
        CancelInvoke(nameof(TimeDown));
        GameObject.SetActive(false);
        Transform.Parent?.GetComponent<FishingPanel>()?.CloseFishingPanel();
    }
}
