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
    /// <summary>What the scene builder made: the path's holder, its points in flying order, and the counter's coin icon.</summary>
    public sealed class Widgets
    {
        public required Transform Path { get; init; }
        public required IReadOnlyList<Transform> Points { get; init; }
        public required Transform CoinIcon { get; init; }
    }

    Widgets _ui = null!;
    public List<Vector3> CoinPath = new();

    static readonly WaitForSeconds CoinLingers = new(1f);

    protected override void Awake()
    {
        // An instance left over from an earlier scene of this process does not count.
        var services = this.Services();
        if (services.GoldCounter == null || services.GoldCounter.IsDestroyed) services.GoldCounter = this;
    }

    /// <summary>Takes the widgets from the builder that made them, before the counter wakes.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    /// <summary>The coin icon grows to 1.5 and back, a quarter second each way.</summary>
    public void PulseIcon()
    {
        var icon = _ui.CoinIcon;
        if (!icon.Alive()) return;
        icon.DOScale(new Vector3(1.5f, 1.5f, 1.5f), 0.25f).OnComplete(() => icon.DOScale(Vector3.One, 0.25f));
    }

    /// <summary>One coin flies through the path points in order, in eight frames, and is collected as a coin.</summary>
    public void FlyCoin()
    {
        CoinPath.Clear();
        var points = _ui.Points;
        for (int i = 0; i < points.Count; i++) CoinPath.Add(points[i].Position);
        if (CoinPath.Count == 0) return;

        var coin = Resources.Instantiate(GameTemplates.FlyingCoinPath);
        if (coin == null)
        {
            Log.Error("The flying coin template is missing: " + GameTemplates.FlyingCoinPath);
            return;
        }
        // A coin in flight is a child of the path's holder, beside the points but never one of them.
        coin.Transform.SetParent(_ui.Path, worldPositionStays: true);
        coin.Transform.Position = CoinPath[0];
        coin.Transform.LocalScale = Vector3.One;
        coin.Transform.DOPath(CoinPath.ToArray(), 8 * Scene.DeltaTime).OnComplete(() => Arrived(coin));
    }

    void Arrived(SceneObject coin)
    {
        if (coin.Alive() && coin.GetComponent<Image>() is { } image) image.Color = new Color(0, 0, 0, 0);
        // With the counter hidden no routine can run here; the coin is invisible anyway, so it goes at once.
        if (IsActiveAndEnabled) StartCoroutine(DestroyCoin(coin));
        else Destroy(coin);
        this.Services().Rules.CoinCollected();
    }

    IEnumerator DestroyCoin(SceneObject coin)
    {
        yield return CoinLingers;
        Destroy(coin);
    }
}
