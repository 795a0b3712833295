/*
 * Connects the three buttons of the no-ads dialog in Init, which must run before they respond;
 * only the back button has an effect, and hiding the dialog triggers OnDisable.
 */
using Reef;

namespace Shoal;

/// <summary>The no-ads dialog. There are no adverts and nothing to buy: its two offers do nothing.</summary>
public sealed class NoAdsDialog : Component
{
    Button BuyButton = null!;
    Button RestoreButton = null!;
    Button BackButton = null!;

    Button Find(string path) =>
        Transform.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"The no-ads dialog has no button at '{path}'");

    public void Init()
    {
        BuyButton = Find("MonyBuy_Btn");
        BuyButton.onClick.AddListener(OnBuyClicked);
        RestoreButton = Find("Recover_Btn");
        RestoreButton.onClick.AddListener(OnRestoreClicked);
        BackButton = Find("Back_Btn");
        BackButton.onClick.AddListener(OnBackClicked);
    }

    void OnBuyClicked() { }
    void OnRestoreClicked() { }

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Tied to the hiding and not to the back button, so the lead fish also returns when other code
    /// deactivates the dialog.
    /// </summary>
    protected override void OnDisable() => Dialogs.BringBackLeadFish();
}
