using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// One fishing slot: swims its figure 620 units across and back, turning at both ends, until the hook takes it.
/// </summary>
public sealed class FishingSlot : Component
{
    const float SwimLength = 620f;
    const float LegSeconds = 3f;
    static readonly Vector3 HangPosition = new(-42, -100, 0);
    static readonly Vector3 HangRotation = new(0, 0, -90);

    public float HomeX;
    public float HomeY;
    public float FarX;
    public Tween? Swim;
    public int SpeciesNumber;
    public Transform Home = null!;

    bool _prepared;
    Action? _toFar, _toHome;

    protected override void Awake() => Prepare();

    // Also called from set-up, which may reach a slot before it has ever been shown.
    void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        Home = Transform.Parent!;
        FarX = Transform.LocalPosition.X <= 0 ? HomeX + SwimLength : HomeX - SwimLength;
        _toFar = SwimToFar;
        _toHome = SwimHome;
    }

    /// <summary>Kills the running swim (without finishing it) and starts again with the leg to the far end.</summary>
    public void RestartSwim()
    {
        Prepare();
        Swim?.Kill();
        Swim = Transform.DOLocalMoveX(FarX, LegSeconds).OnComplete(_toHome!);
    }

    void SwimHome()
    {
        TurnAround();
        Swim = Transform.DOLocalMoveX(HomeX, LegSeconds).OnComplete(_toFar!);
    }

    void SwimToFar()
    {
        TurnAround();
        Swim = Transform.DOLocalMoveX(FarX, LegSeconds).OnComplete(_toHome!);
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
    public void GoHome()
    {
        Prepare();
        Swim?.Kill();
        Swim = null;
        Transform.LocalPosition = new Vector3(HomeX, HomeY, 0);
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>Back to the fish point after a catch that was not the target, hidden.</summary>
    public void ReturnToFishPoint()
    {
        Transform.SetParent(Home, worldPositionStays: false);
        GoHome();
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Fishhook")) return;
        var hook = other.GameObject.GetComponentInParent<Hook>();
        if (hook == null || hook.HasBite) return;

        Swim?.Kill();
        Swim = null;
        hook.HasBite = true;
        hook.CaughtSpecies = SpeciesNumber;
        hook.CaughtSlot = this;
        // The fish hangs from the hook while the line is reeled in.
        Transform.SetParent(other.Transform, worldPositionStays: false);
        Transform.LocalPosition = HangPosition;
        Transform.LocalEulerAngles = HangRotation;
        hook.ReelIn();
    }
}
