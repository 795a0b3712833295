using System.Collections;
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// Sits beside the gold counter: pulses the counter's coin icon when a coin is credited, and can fly a coin
/// picture along its path points to the counter, collected as a coin on arrival.
/// </summary>
public sealed class GoldCounterAnimation : Component
{

    public Transform? CoinParent;
    public List<Vector3> CoinPath = new();
    public Transform? CoinIcon;

    // Coins in flight are children of CoinParent too, but they are not points of the path.
    readonly List<SceneObject> _flying = new();
    static readonly WaitForSeconds CoinLingers = new(1f);

    protected override void Awake()
    {
        // An instance left over from an earlier scene of this process does not count.
        var services = this.Services();
        if (services.GoldCounter == null || services.GoldCounter.IsDestroyed) services.GoldCounter = this;
    }

    protected override void Start() => Bind();

    void Bind()
    {
        if (CoinParent == null && Transform.ChildCount > 0) CoinParent = Transform.GetChild(0);
        CoinIcon ??= Transform.Parent?.Find("Image");
    }

    /// <summary>The coin icon grows to 1.5 and back, a quarter second each way.</summary>
    public void PulseIcon()
    {
        Bind();
        if (CoinIcon is not { } icon || !icon.Alive()) return;
        icon.DOScale(new Vector3(1.5f, 1.5f, 1.5f), 0.25f).OnComplete(() => icon.DOScale(Vector3.One, 0.25f));
    }

    /// <summary>One coin flies through the path points in child order, in eight frames, and is collected as a coin.</summary>
    public void FlyCoin()
    {
        Bind();
        if (CoinParent == null) return;
        CoinPath.Clear();
        for (int i = 0; i < CoinParent.ChildCount; i++)
        {
            var point = CoinParent.GetChild(i);
            if (!_flying.Contains(point.GameObject)) CoinPath.Add(point.Position);
        }
        if (CoinPath.Count == 0) return;

        var coin = Resources.Instantiate(GameTemplates.FlyingCoinPath);
        if (coin == null)
        {
            Log.Error("The flying coin template is missing: " + GameTemplates.FlyingCoinPath);
            return;
        }
        coin.Transform.SetParent(CoinParent, worldPositionStays: true);
        coin.Transform.Position = CoinPath[0];
        coin.Transform.LocalScale = Vector3.One;
        _flying.Add(coin);
        coin.Transform.DOPath(CoinPath.ToArray(), 8 * Scene.DeltaTime).OnComplete(() => Arrived(coin));
    }

    void Arrived(SceneObject coin)
    {
        if (coin.Alive() && coin.GetComponent<Image>() is { } image) image.Color = new Color(0, 0, 0, 0);
        // With the counter hidden no routine can run here; the coin is invisible anyway, so it goes at once.
        if (IsActiveAndEnabled) StartCoroutine(DestroyCoin(coin));
        else
        {
            _flying.Remove(coin);
            Destroy(coin);
        }
        this.Services().Rules.CoinCollected();
    }

    IEnumerator DestroyCoin(SceneObject coin)
    {
        yield return CoinLingers;
        _flying.Remove(coin);
        Destroy(coin);
    }
}
