using Reef;

namespace Shoal;

/// <summary>The ranking dialog. There is no server, so its list holds only this machine's own player.</summary>
public sealed class Top_Panel : Component
{
    PlayerRecord record = null!;
    Button Back_Btn = null!;

    public void Init()
    {
        record = GameManager._Instance.dataManager.Usedata;
        Back_Btn = Transform.Find("Back_Btn")?.GetComponent<Button>() ?? throw new InvalidOperationException("The ranking dialog has no Back_Btn");
        Back_Btn.onClick.AddListener(InitBack_BtnOnClick);
    }

    /// <summary>The record the dialog was opened with (the rows read it themselves).</summary>
    public PlayerRecord Record => record;

    void InitBack_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        GameObject.SetActive(false);
        FishesManager._Instance.OpenMasterFish();
    }
}
