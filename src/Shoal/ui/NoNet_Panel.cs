using Reef;

namespace Shoal;

/// <summary>Tells the player that the network is not reachable. Its close button makes no sound.</summary>
public sealed class NoNet_Panel : Component
{
    Button? CloseNoInternet_Btn;

    protected override void Start()
    {
        CloseNoInternet_Btn = Transform.Find("CloseNoInternet_Btn")?.GetComponent<Button>();
        CloseNoInternet_Btn?.onClick.AddListener(Close);
    }

    void Close() => GameObject.SetActive(false);

    protected override void OnDisable() => Dialogs.BringBackLeadFish();
}
