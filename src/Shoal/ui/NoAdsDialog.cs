using Reef;

namespace Shoal;

/// <summary>The no-ads dialog. There are no adverts and nothing to buy: its two offers do nothing.</summary>
public sealed class NoAdsDialog : Component
{
    /// <summary>What the scene builder made for the dialog.</summary>
    public sealed class Widgets
    {
        public required Button BuyButton { get; init; }
        public required Button RestoreButton { get; init; }
        public required Button BackButton { get; init; }
    }

    Widgets _ui = null!;

    /// <summary>Takes the widgets from the builder that made them, before the dialog is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        _ui.BuyButton.onClick.AddListener(OnBuyClicked);
        _ui.RestoreButton.onClick.AddListener(OnRestoreClicked);
        _ui.BackButton.onClick.AddListener(OnBackClicked);
    }

    void OnBuyClicked() { }
    void OnRestoreClicked() { }

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }

}
