using Reef;

namespace Shoal;

/// <summary>A tip rises to y 400 over one second (the tween's default ease) and then disappears.</summary>
public sealed class FloatingTip : Component
{
    const float TopY = 400f, Duration = 1f;

    protected override void Start() => Transform.DOLocalMoveY(TopY, Duration).OnComplete(Vanish);

    void Vanish() => Destroy(GameObject);
}
