using System.Collections;
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// Sits beside the gold counter: pulses the counter's coin icon when a coin is credited, and can fly a coin
/// picture along its path points to the counter, crediting one gold on arrival.
/// </summary>
public sealed class EatGoldCoinAnimation : Component
{
    public static EatGoldCoinAnimation _Instance = null!;

    public Transform? goldParent;
    public List<Vector3> pathPoints = new();
    public Transform? coin_icon;

    // Coins in flight are children of goldParent too, but they are not points of the path.
    readonly List<SceneObject> _flying = new();
    static readonly WaitForSeconds CoinLingers = new(1f);

    protected override void Awake()
    {
        // An instance left over from an earlier scene of this process does not count.
        if (_Instance == null || _Instance.IsDestroyed || _Instance.GameObject.Scene != GameObject.Scene) _Instance = this;
    }

    protected override void Start() => Bind();

    void Bind()
    {
        if (goldParent == null && Transform.ChildCount > 0) goldParent = Transform.GetChild(0);
        coin_icon ??= Transform.Parent?.Find("Image");
    }

    /// <summary>The coin icon grows to 1.5 and back, a quarter second each way.</summary>
    public void PlayCoinIconAnimation()
    {
        Bind();
        if (coin_icon is not { } icon || !icon.Alive()) return;
        icon.DOScale(new Vector3(1.5f, 1.5f, 1.5f), 0.25f).OnComplete(() => icon.DOScale(Vector3.One, 0.25f));
    }

    /// <summary>One coin flies through the path points in child order, in eight frames, and pays one gold.</summary>
    public void PlayGoldAnimation()
    {
        Bind();
        if (goldParent == null) return;
        pathPoints.Clear();
        for (int i = 0; i < goldParent.ChildCount; i++)
        {
            var point = goldParent.GetChild(i);
            if (!_flying.Contains(point.GameObject)) pathPoints.Add(point.Position);
        }
        if (pathPoints.Count == 0) return;

        var coin = Resources.Instantiate(GameTemplates.FlyingCoinPath);
        if (coin == null)
        {
            Log.Error("The flying coin template is missing: " + GameTemplates.FlyingCoinPath);
            return;
        }
        coin.Transform.SetParent(goldParent, worldPositionStays: true);
        coin.Transform.Position = pathPoints[0];
        coin.Transform.LocalScale = Vector3.One;
        _flying.Add(coin);
        coin.Transform.DOPath(pathPoints.ToArray(), 8 * Scene.DeltaTime).OnComplete(() => Arrived(coin));
    }

    void Arrived(SceneObject coin)
    {
        if (coin.Alive() && coin.GetComponent<Image>() is { } image) image.Color = new Color(0, 0, 0, 0);
        // With the counter hidden no routine can run here; the coin is invisible anyway, so it goes at once.
        if (IsActiveAndEnabled) StartCoroutine(DestoryCoin(coin));
        else
        {
            _flying.Remove(coin);
            Destroy(coin);
        }
        GameManager._Instance.mainPanel.AddGlod();
    }

    IEnumerator DestoryCoin(SceneObject coin)
    {
        yield return CoinLingers;
        _flying.Remove(coin);
        Destroy(coin);
    }
}
