using System.Collections;
using Reef;

namespace Shoal;

/// <summary>A coin's pickup: a burst of sparks at once, and half a second later the coin is collected and gone.</summary>
public sealed class CoinPickup : Component
{
    static readonly WaitForSeconds HalfASecond = new(0.5f);

    public ParticleSystem? Sparks;

    protected override void Start() => Sparks = Transform.Find("yu_jinbi")?.GetComponent<ParticleSystem>();

    /// <summary>Every touch bursts again and starts another wait; the coin goes at the end of the frame in which the first wait ends.</summary>
    public void PickUp()
    {
        Sparks?.Play(withChildren: true);
        StartCoroutine(PayAndVanish());
    }

    IEnumerator PayAndVanish()
    {
        yield return HalfASecond;
        if (this.Services().GoldCounter is { IsDestroyed: false } counter) counter.PulseIcon();
        this.Services().Rules?.CoinCollected();
        Destroy(GameObject);
    }
}
