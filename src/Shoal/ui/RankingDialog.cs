using Reef;

namespace Shoal;

/// <summary>The ranking dialog. There is no server, so its list holds only this machine's own player.</summary>
public sealed class RankingDialog : Component
{
    /// <summary>What the scene builder made for the dialog (the list looks after its own rows).</summary>
    public sealed class Widgets
    {
        public required Button BackButton { get; init; }
    }

    Widgets _ui = null!;
    PlayerRecord record = null!;

    /// <summary>Takes the widgets from the builder that made them, before the dialog is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        record = this.Services().Game.Store.Record;
        _ui.BackButton.onClick.AddListener(OnBackClicked);
    }

    /// <summary>The record the dialog was opened with (the rows read it themselves).</summary>
    public PlayerRecord Record => record;

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }
}
