using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// One fishing slot: swims its figure 620 units across and back, turning at both ends, until the hook takes it.
/// </summary>
public sealed class FishCaughtAnimation : Component
{
    const float SwimLength = 620f;
    const float LegSeconds = 3f;
    static readonly Vector3 HangPosition = new(-42, -100, 0);
    static readonly Vector3 HangRotation = new(0, 0, -90);

    public float old_X;
    public float old_Y;
    public float target_X;
    public Tween? Swim;
    public int curFishID;
    public Transform oldParent = null!;

    bool _prepared;
    Action? _toFar, _toHome;

    protected override void Awake() => Prepare();

    // Also called from set-up, which may reach a slot before it has ever been shown.
    void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        oldParent = Transform.Parent!;
        target_X = Transform.LocalPosition.X <= 0 ? old_X + SwimLength : old_X - SwimLength;
        _toFar = SwimToFar;
        _toHome = SwimHome;
    }

    /// <summary>Kills the running swim (without finishing it) and starts again with the leg to the far end.</summary>
    public void StopAndPalyAllTweener()
    {
        Prepare();
        Swim?.Kill();
        Swim = Transform.DOLocalMoveX(target_X, LegSeconds).OnComplete(_toHome!);
    }

    void SwimHome()
    {
        TurnAround();
        Swim = Transform.DOLocalMoveX(old_X, LegSeconds).OnComplete(_toFar!);
    }

    void SwimToFar()
    {
        TurnAround();
        Swim = Transform.DOLocalMoveX(target_X, LegSeconds).OnComplete(_toHome!);
    }

    // The figure and its first child flip together, so the figure faces the other way while its label stays readable.
    void TurnAround()
    {
        if (Transform.ChildCount == 0) return;
        var figure = Transform.GetChild(0);
        Flip(figure);
        if (figure.ChildCount > 0) Flip(figure.GetChild(0));
    }

    static void Flip(Transform t)
    {
        var s = t.LocalScale;
        t.LocalScale = s with { X = -s.X };
    }

    /// <summary>Stops the swim and puts the slot at its home position, unturned.</summary>
    public void GoToOldPoint()
    {
        Prepare();
        Swim?.Kill();
        Swim = null;
        Transform.LocalPosition = new Vector3(old_X, old_Y, 0);
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>Back to the fish point after a catch that was not the target, hidden.</summary>
    public void GotoOldParent()
    {
        Transform.SetParent(oldParent, worldPositionStays: false);
        GoToOldPoint();
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Fishhook")) return;
        var hook = other.GameObject.GetComponentInParent<FishAnimation>();
        if (hook == null || hook.isFished) return;

        Swim?.Kill();
        Swim = null;
        hook.isFished = true;
        hook.getIdOfFish = curFishID;
        hook.caughtAnimation = this;
        // The fish hangs from the hook while the line is reeled in.
        Transform.SetParent(other.Transform, worldPositionStays: false);
        Transform.LocalPosition = HangPosition;
        Transform.LocalEulerAngles = HangRotation;
        hook.StopfishhookAnimation();
    }
}
