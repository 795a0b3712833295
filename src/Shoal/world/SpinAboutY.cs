using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>Spins its object about the y axis at 100 degrees a second (a coin turning on edge).</summary>
public sealed class SpinAboutY : Component, IUpdate
{
    public Vector3 Euler;

    protected override void Start() => Euler = Transform.EulerAngles;

    public void Update()
    {
        Euler.Y += 100f * Scene.DeltaTime;
        Transform.EulerAngles = Euler;
    }
}
