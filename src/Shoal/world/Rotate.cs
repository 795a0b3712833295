using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>Spins its object about the y axis at 100 degrees a second (a coin turning on edge).</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Scene.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
