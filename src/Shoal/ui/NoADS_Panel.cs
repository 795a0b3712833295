/*
 * Connects the three buttons of the no-ads dialog in Init, which must run before they respond;
 * only the back button has an effect, and hiding the dialog triggers OnDisable.
 */
using Reef;

namespace Shoal;

/// <summary>The no-ads dialog. There are no adverts and nothing to buy: its two offers do nothing.</summary>
public sealed class NoADS_Panel : Component
{
    Button MonyBuy_Btn = null!;
    Button Recover_Btn = null!;
    Button Back_Btn = null!;

    Button Find(string path) =>
        Transform.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"The no-ads dialog has no button at '{path}'");

    public void Init()
    {
        MonyBuy_Btn = Find("MonyBuy_Btn");
        MonyBuy_Btn.onClick.AddListener(InitMonyBuy_BtnOnClick);
        Recover_Btn = Find("Recover_Btn");
        Recover_Btn.onClick.AddListener(InitRecover_BtnOnClick);
        Back_Btn = Find("Back_Btn");
        Back_Btn.onClick.AddListener(InitBack_BtnOnClick);
    }

    void InitMonyBuy_BtnOnClick() { }
    void InitRecover_BtnOnClick() { }

    void InitBack_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Tied to the hiding and not to the back button, so the lead fish also returns when Main_Panel
    /// closes this dialog.
    /// </summary>
    protected override void OnDisable() => Dialogs.BringBackLeadFish();
}
