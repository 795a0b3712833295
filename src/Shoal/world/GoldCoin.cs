using Reef;

namespace Shoal;

/// <summary>A coin lying in the sea; it leaves once the school is far away.</summary>
public sealed class GoldCoin : Component
{
    protected override void Update() => this.Services().School?.CullIfFar(GameObject);
}
