using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>Flips a picture upside down while its parent heads left, so a side-view picture never swims belly up.</summary>
public sealed class KeepUpright : Component, IUpdate
{
    public float RestScaleY;

    protected override void Start() => RestScaleY = Transform.LocalScale.Y;

    public void Update()
    {
        if (Transform.Parent is not { } parent) return;
        float h = MathF.Abs(parent.EulerAngles.Z + 360f) % 360f;
        var scale = Transform.LocalScale;
        if (h > 0f && h <= 90f) Transform.LocalScale = new Vector3(scale.X, RestScaleY, 1f);
        else if (h > 90f && h <= 270f) Transform.LocalScale = new Vector3(scale.X, -RestScaleY, 1f);
    }
}
