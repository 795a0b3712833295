using Reef;

namespace Shoal;

/// <summary>The heart on the in-game display that pulses whenever a fish joins the school.</summary>
public sealed class HeartPulse : Component
{

    Transform? heart;
    Action? _shrink;

    protected override void Awake() => this.Services().Heart = this;

    protected override void Start() => heart = Transform.Find("Image");

    public void Pulse()
    {
        if (heart == null) return;
        _shrink ??= Shrink;
        heart.DOScale(1.5f, 0.25f).OnComplete(_shrink);
    }

    void Shrink()
    {
        if (heart.Alive()) heart!.DOScale(1f, 0.25f);
    }
}
