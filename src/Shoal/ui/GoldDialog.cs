using Reef;

namespace Shoal;

/// <summary>
/// The gold dialog: the fishing trip, the one offer a desktop has (it needs the fishing price in hand, and takes
/// none). The add-gold button next to the gold counter is hidden while the dialog is open.
/// </summary>
public sealed class GoldDialog : Component
{
    /// <summary>What the scene builder made for the dialog: its close button and the fishing offer's.</summary>
    public sealed class Widgets
    {
        public required Button BackButton { get; init; }
        public required Button GoFishingButton { get; init; }
    }

    Widgets _ui = null!;

    GameManager Game => this.Services().Game;

    /// <summary>Takes the widgets from the builder that made them, before the dialog is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        var ui = _ui;
        ui.BackButton.onClick.AddListener(OnBackClicked);
        ui.GoFishingButton.onClick.AddListener(OnGoFishingClicked);
    }

    protected override void OnEnable()
    {
        if (Game?.MainMenu?.AddGoldButton is { } add) add.GameObject.SetActive(false);
    }

    void OnGoFishingClicked()
    {
        if (!this.Services().Rules.Purse.CanAfford(Purse.FishingPrice))
        {
            Tools.Tip(this.Services().Texts.Get(TextIds.NeedsGold, Purse.FishingPrice, 0));
            return;
        }
        this.Services().School.OpenFishing();
        // The "+" comes back when the fishing game closes: over the water it would open this dialog behind it.
        GameObject.SetActive(false);
    }

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
        Game.MainMenu.AddGoldButton.GameObject.SetActive(true);
    }
}
