using Reef;

namespace Shoal;

/// <summary>The ranking dialog. There is no server, so its list holds only this machine's own player.</summary>
public sealed class RankingDialog : Component
{
    PlayerRecord record = null!;
    Button BackButton = null!;

    public void Init()
    {
        record = this.Services().Game.Store.Record;
        BackButton = Transform.Find("Back_Btn")?.GetComponent<Button>() ?? throw new InvalidOperationException("The ranking dialog has no Back_Btn");
        BackButton.onClick.AddListener(OnBackClicked);
    }

    /// <summary>The record the dialog was opened with (the rows read it themselves).</summary>
    public PlayerRecord Record => record;

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
        this.Services().School.ShowLead();
    }
}
