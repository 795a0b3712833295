using Reef;

namespace Shoal;

/// <summary>Tells the player that the network is not reachable. Its close button makes no sound.</summary>
public sealed class NoNetworkDialog : Component
{
    Button? CloseButton;

    protected override void Start()
    {
        CloseButton = Transform.Find("CloseNoInternet_Btn")?.GetComponent<Button>();
        CloseButton?.onClick.AddListener(Close);
    }

    void Close() => GameObject.SetActive(false);

    protected override void OnDisable() => Dialogs.BringBackLeadFish();
}
