using System.Collections;
using Reef;

namespace Shoal;

/// <summary>A coin's pickup: a burst of sparks at once, and half a second later one gold and the coin is gone.</summary>
public sealed class EatCoinEffect : Component
{
    public ParticleSystem? jinbi;

    protected override void Start() => jinbi = Transform.Find("yu_jinbi")?.GetComponent<ParticleSystem>();

    /// <summary>Every touch bursts again and starts another wait; the first wait to end removes the coin.</summary>
    public void PlayCoinAnimation()
    {
        jinbi?.Play(withChildren: true);
        StartCoroutine(DestorySelf());
    }

    IEnumerator DestorySelf()
    {
        yield return new WaitForSeconds(0.5f);
        GameManager._Instance.mainPanel.AddGlod();
        Destroy(GameObject);
    }
}
