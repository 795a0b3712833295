using Reef;

namespace Shoal;

/// <summary>
/// The gold dialog: a list of offers, of which only the fishing trip does something (it needs 500 gold in hand,
/// and takes none). The add-gold button next to the gold counter is hidden while the dialog is open.
/// </summary>
public sealed class Award_Panel : Component
{
    public const int FishingGold = 500;
    // The words are joined by no-break spaces and end with full-width marks, as the tip has always read.
    public const string ShortOfGoldTip = "Be\u00A0Short\u00A0Of\u00A0Gold\u00A0Coins\uFF01\uFF01\uFF01";

    PlayerRecord record = null!;
    Button Back_Btn = null!;
    SceneObject _Content = null!;
    Button GoFishingButton = null!;
    Button TwoFishi_Btn = null!;
    Button ThreeFishi_Btn = null!;
    Button RechargeGoldOne_Btn = null!;
    Button RechargeGoldTwo_Btn = null!;
    Button RechargeGoldThree_Btn = null!;
    Button RechargeGoldFour_Btn = null!;

    static GameManager Game => GameManager._Instance;

    Button Find(Transform root, string path) =>
        root.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"The gold dialog has no button at '{path}'");

    public void Init()
    {
        record = Game.dataManager.Usedata;
        Back_Btn = Find(Transform, "Back_Btn");
        Back_Btn.onClick.AddListener(InitBack_BtnOnClick);
        _Content = Transform.Find("Scroll View/Viewport/Content")?.GameObject ?? throw new InvalidOperationException("The gold dialog has no offer list");
        var content = _Content.Transform;
        GoFishingButton = Find(content, "Image/Dioyu_Btn");
        GoFishingButton.onClick.AddListener(InitGoFishingOnClick);
        TwoFishi_Btn = Find(content, "Image (1)/TwoFishi_Btn");
        TwoFishi_Btn.onClick.AddListener(InitOneBuy_BtnOnClick);
        ThreeFishi_Btn = Find(content, "Image (2)/ThreeFishi_Btn");
        ThreeFishi_Btn.onClick.AddListener(InitThreeFishi_BtnOnClick);
        RechargeGoldOne_Btn = Find(content, "Image (3)/RechargeGoldOne_Btn");
        RechargeGoldOne_Btn.onClick.AddListener(InitRechargeGoldOne_BtnOnClick);
        RechargeGoldTwo_Btn = Find(content, "Image (4)/RechargeGoldTwo_Btn");
        RechargeGoldTwo_Btn.onClick.AddListener(InitRechargeGoldTwo_BtnOnClick);
        RechargeGoldThree_Btn = Find(content, "Image (5)/RechargeGoldThree_Btn");
        RechargeGoldThree_Btn.onClick.AddListener(InitRechargeGoldThree_BtnOnClick);
        RechargeGoldFour_Btn = Find(content, "Image (6)/RechargeGoldFour_Btn");
        RechargeGoldFour_Btn.onClick.AddListener(InitRechargeGoldFour_BtnOnClick);
    }

    protected override void OnEnable()
    {
        if (Game?.mainPanel?.AddGold_Btn is { } add) add.GameObject.SetActive(false);
    }

    void InitGoFishingOnClick()
    {
        if (record.Gold < FishingGold)
        {
            Tools.Tip(ShortOfGoldTip);
            return;
        }
        FishesManager._Instance.CloseMasterFish(false);
        FishesManager._Instance.OpenFishhookPanel();
        // The "+" comes back when the fishing game closes: over the water it would open this dialog behind it.
        GameObject.SetActive(false);
    }

    void InitBack_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        FishesManager._Instance.OpenMasterFish();
        GameObject.SetActive(false);
        Game.mainPanel.AddGold_Btn.GameObject.SetActive(true);
    }

    // The offers have nothing to sell in this game.
    void InitOneBuy_BtnOnClick() { }
    void InitThreeFishi_BtnOnClick() { }
    void InitRechargeGoldOne_BtnOnClick() { }
    void InitRechargeGoldTwo_BtnOnClick() { }
    void InitRechargeGoldThree_BtnOnClick() { }
    void InitRechargeGoldFour_BtnOnClick() { }
}
