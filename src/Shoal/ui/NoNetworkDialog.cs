using Reef;

namespace Shoal;

/// <summary>Tells the player that the network is not reachable. Its close button makes no sound.</summary>
public sealed class NoNetworkDialog : Component
{
    /// <summary>What the scene builder made for the dialog.</summary>
    public sealed class Widgets
    {
        public required Button CloseButton { get; init; }
    }

    Widgets _ui = null!;

    /// <summary>Takes the widgets from the builder that made them, before the dialog first shows.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    protected override void Start()
    {
        _ui.CloseButton.onClick.AddListener(Close);
    }

    void Close() => GameObject.SetActive(false);

}
