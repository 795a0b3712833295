using Reef;

namespace Shoal;

/// <summary>The heart on the in-game display that pulses whenever a fish joins the school.</summary>
public sealed class JoinFishAnimation : Component
{
    public static JoinFishAnimation? _Instance;

    Transform? heartIcon;
    Action? _shrink;

    protected override void Awake() => _Instance = this;

    protected override void Start() => heartIcon = Transform.Find("Image");

    public void PlayHeartIconAnimation()
    {
        if (heartIcon == null) return;
        _shrink ??= Shrink;
        heartIcon.DOScale(1.5f, 0.25f).OnComplete(_shrink);
    }

    void Shrink()
    {
        if (heartIcon.Alive()) heartIcon!.DOScale(1f, 0.25f);
    }
}
