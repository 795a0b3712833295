using Reef;

namespace Shoal;

/// <summary>The no-ads dialog: there are no adverts and nothing to buy, which is all it says.</summary>
public sealed class NoAdsDialog : Component
{
    /// <summary>What the scene builder made for the dialog.</summary>
    public sealed class Widgets
    {
        public required Button BackButton { get; init; }
    }

    Widgets _ui = null!;

    /// <summary>Takes the widgets from the builder that made them, before the dialog is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        _ui.BackButton.onClick.AddListener(OnBackClicked);
    }

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }
}
