using Reef;

namespace Shoal;

/// <summary>A big sleeping fish that kills what touches it; it only leaves once the school is far away.</summary>
public sealed class BigStaticFish : Component, IUpdate
{
    public void Update() => this.Services().School?.CullIfFar(GameObject);
}
