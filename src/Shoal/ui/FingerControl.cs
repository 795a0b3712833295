using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// Makes a hint image pulse without end: half a second towards one end, half a second back, each phase started
/// when the other completes. A logo sways sideways, a score mark rocks, anything else breathes in and out.
/// </summary>
public sealed class FingerControl : Component
{
    const float PhaseSeconds = 0.5f;

    public bool isLogo;
    public bool IsScore;

    // Made once: the phases hand over to each other for as long as the object lives.
    Action? _mix, _max;

    protected override void Start()
    {
        _mix = mix;
        _max = max;
        mix();
    }

    void mix()
    {
        var t = Transform;
        Tween tween;
        if (isLogo) tween = t.DOLocalMoveX(-10f, PhaseSeconds);
        else if (IsScore) tween = t.DOLocalRotate(Vector3.Zero, PhaseSeconds);
        else tween = t.DOScale(new Vector3(0.7f, 0.7f, 0.7f), PhaseSeconds);
        tween.OnComplete(_max!);
    }

    void max()
    {
        var t = Transform;
        Tween tween;
        if (isLogo) tween = t.DOLocalMoveX(10f, PhaseSeconds);
        else if (IsScore) tween = t.DOLocalRotate(new Vector3(0, 0, 20f), PhaseSeconds);
        else tween = t.DOScale(new Vector3(1.2f, 1.2f, 1.2f), PhaseSeconds);
        tween.OnComplete(_mix!);
    }
}
