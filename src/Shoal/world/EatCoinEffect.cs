using System.Collections;
using Reef;

namespace Shoal;

/// <summary>A coin's pickup: a burst of sparks at once, and half a second later one gold and the coin is gone.</summary>
public sealed class EatCoinEffect : Component
{
    static readonly WaitForSeconds HalfASecond = new(0.5f);

    public ParticleSystem? jinbi;

    protected override void Start() => jinbi = Transform.Find("yu_jinbi")?.GetComponent<ParticleSystem>();

    /// <summary>Every touch bursts again and starts another wait; the coin goes at the end of the frame in which the first wait ends.</summary>
    public void PlayCoinAnimation()
    {
        jinbi?.Play(withChildren: true);
        StartCoroutine(DestorySelf());
    }

    IEnumerator DestorySelf()
    {
        yield return HalfASecond;
        if (EatGoldCoinAnimation._Instance is { IsDestroyed: false } counter) counter.PlayCoinIconAnimation();
        GameManager._Instance?.mainPanel?.AddGlod();
        Destroy(GameObject);
    }
}
