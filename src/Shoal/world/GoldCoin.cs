using Reef;

namespace Shoal;

/// <summary>A coin lying in the sea; it leaves once the school is far away.</summary>
public sealed class GoldCoin : Component, IUpdate
{
    public void Update() => this.Services().School?.CullIfFar(GameObject);
}
