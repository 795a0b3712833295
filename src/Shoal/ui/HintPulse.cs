using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// Makes a hint image pulse without end: half a second towards one end (mix), half a second to the other (max),
/// each phase starting when the one before completes, eased out as tweens are. A logo sways sideways, a score
/// mark rocks, anything else breathes in and out. The value is worked out from the start time every frame, so
/// the pulse keeps its beat at any frame rate and costs no allocation however long the menu stays up.
/// </summary>
public sealed class HintPulse : Component, IUpdate
{
    const float PhaseSeconds = 0.5f;

    public bool IsLogo;
    public bool IsScore;

    double _start;
    float _from;

    float Mix => IsLogo ? -10f : IsScore ? 0f : 0.7f;
    float Max => IsLogo ? 10f : IsScore ? 20f : 1.2f;

    protected override void Start()
    {
        _start = Scene.Time;
        var t = Transform;
        _from = IsLogo ? t.LocalPosition.X : IsScore ? t.LocalEulerAngles.Z : t.LocalScale.X;
    }

    public void Update()
    {
        double elapsed = Scene.Time - _start;
        long phase = (long)(elapsed / PhaseSeconds + 1e-6);
        float f = (float)Math.Clamp(elapsed / PhaseSeconds - phase, 0, 1);
        float from = phase == 0 ? _from : (phase & 1) == 0 ? Max : Mix;
        float to = (phase & 1) == 0 ? Mix : Max;
        float eased = 1f - (1f - f) * (1f - f);
        Apply(from + (to - from) * eased);
    }

    void Apply(float v)
    {
        var t = Transform;
        if (IsLogo) t.LocalPosition = t.LocalPosition with { X = v };
        else if (IsScore) t.LocalEulerAngles = new Vector3(0, 0, v);
        else t.LocalScale = new Vector3(v, v, v);
    }
}
