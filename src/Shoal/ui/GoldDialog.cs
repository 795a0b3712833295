using Reef;

namespace Shoal;

/// <summary>
/// The gold dialog: a list of offers, of which only the fishing trip does something (it needs the fishing price in
/// hand, and takes none). The add-gold button next to the gold counter is hidden while the dialog is open.
/// </summary>
public sealed class GoldDialog : Component
{
    // The words are joined by no-break spaces and end with full-width marks, as the tip has always read.
    public const string ShortOfGoldTip = "Be\u00A0Short\u00A0Of\u00A0Gold\u00A0Coins\uFF01\uFF01\uFF01";

    Button BackButton = null!;
    SceneObject contentRoot = null!;
    Button GoFishingButton = null!;
    Button TwoFishPackButton = null!;
    Button ThreeFishPackButton = null!;
    Button SmallBagOfGoldButton = null!;
    Button BigBagOfGoldButton = null!;
    Button ChestOfGoldButton = null!;
    Button VaultOfGoldButton = null!;

    GameManager Game => this.Services().Game;

    Button Find(Transform root, string path) =>
        root.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"The gold dialog has no button at '{path}'");

    public void Init()
    {
        BackButton = Find(Transform, "Back_Btn");
        BackButton.onClick.AddListener(OnBackClicked);
        contentRoot = Transform.Find("Scroll View/Viewport/Content")?.GameObject ?? throw new InvalidOperationException("The gold dialog has no offer list");
        var content = contentRoot.Transform;
        GoFishingButton = Find(content, "Image/Dioyu_Btn");
        GoFishingButton.onClick.AddListener(OnGoFishingClicked);
        TwoFishPackButton = Find(content, "Image (1)/TwoFishi_Btn");
        TwoFishPackButton.onClick.AddListener(OnTwoFishPackClicked);
        ThreeFishPackButton = Find(content, "Image (2)/ThreeFishi_Btn");
        ThreeFishPackButton.onClick.AddListener(OnThreeFishPackClicked);
        SmallBagOfGoldButton = Find(content, "Image (3)/RechargeGoldOne_Btn");
        SmallBagOfGoldButton.onClick.AddListener(OnSmallBagOfGoldClicked);
        BigBagOfGoldButton = Find(content, "Image (4)/RechargeGoldTwo_Btn");
        BigBagOfGoldButton.onClick.AddListener(OnBigBagOfGoldClicked);
        ChestOfGoldButton = Find(content, "Image (5)/RechargeGoldThree_Btn");
        ChestOfGoldButton.onClick.AddListener(OnChestOfGoldClicked);
        VaultOfGoldButton = Find(content, "Image (6)/RechargeGoldFour_Btn");
        VaultOfGoldButton.onClick.AddListener(OnVaultOfGoldClicked);
    }

    protected override void OnEnable()
    {
        if (Game?.MainMenu?.AddGoldButton is { } add) add.GameObject.SetActive(false);
    }

    void OnGoFishingClicked()
    {
        if (!this.Services().Rules.Purse.CanAfford(Purse.FishingPrice))
        {
            Tools.Tip(ShortOfGoldTip);
            return;
        }
        this.Services().School.HideLead(false);
        this.Services().School.OpenFishing();
        // The "+" comes back when the fishing game closes: over the water it would open this dialog behind it.
        GameObject.SetActive(false);
    }

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        this.Services().School.ShowLead();
        GameObject.SetActive(false);
        Game.MainMenu.AddGoldButton.GameObject.SetActive(true);
    }

    // The offers have nothing to sell in this game.
    void OnTwoFishPackClicked() { }
    void OnThreeFishPackClicked() { }
    void OnSmallBagOfGoldClicked() { }
    void OnBigBagOfGoldClicked() { }
    void OnChestOfGoldClicked() { }
    void OnVaultOfGoldClicked() { }
}
