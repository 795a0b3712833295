using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The hook: a cast sinks it to the lowest point in 2 s and raises it in 2 s; a fish that bites is reeled in
/// at about 890 units a second, and then the fishing panel decides what was caught.
/// </summary>
public sealed class Hook : Component, ILateUpdate
{
    public const float RestY = -100f;
    const float CastSeconds = 2f;
    const float ReelSpeed = 890f;
    const float ReelFromY = -170f;

    /// <summary>What the scene builder made for the hook: the line it hangs from, the hook, and how deep it sinks.</summary>
    public sealed class Widgets
    {
        public required RectTransform Line { get; init; }
        public required Transform HookImage { get; init; }
        public required Transform LowestPoint { get; init; }
        public required Button CastButton { get; init; }
    }

    Widgets _ui = null!;
    public bool HasBite;
    public Tween? Motion;
    public int CaughtSpecies;
    public FishingPanel Fishing = null!;
    public FishingSlot? CaughtSlot;

    Action? _rise, _nothingCaught, _decide;

    public RectTransform Line => _ui.Line;
    public Transform HookImage => _ui.HookImage;
    public Transform LowestPoint => _ui.LowestPoint;
    public Button CastButton => _ui.CastButton;

    /// <summary>Takes the widgets from the builder that made them, before the hook wakes.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    protected override void Awake()
    {
        Fishing = Transform.Parent?.Parent?.GetComponent<FishingPanel>() ?? throw new InvalidOperationException("The hook is not in a fishing panel");
        CastButton.onClick.AddListener(Cast);
        _rise = Rise;
        _nothingCaught = NothingCaught;
        _decide = Decide;
    }

    /// <summary>The cast button: down to the lowest point, then back up.</summary>
    public void Cast()
    {
        CastButton.GameObject.SetActive(false);
        Motion = HookImage.DOLocalMoveY(LowestPoint.LocalPosition.Y, CastSeconds).OnComplete(_rise!);
    }

    void Rise() => Motion = HookImage.DOLocalMoveY(RestY, CastSeconds).OnComplete(_nothingCaught!);

    void NothingCaught()
    {
        if (HasBite) return;
        Log.Info("什么都没吊起");
        Fishing.ShowMiss();
        Fishing.HideWater();
        CastButton.GameObject.SetActive(true);
    }

    /// <summary>A fish has bitten: reel it in from wherever the hook is.</summary>
    public void ReelIn()
    {
        if (Motion == null) return;
        Motion.Kill();
        float y = HookImage.LocalPosition.Y;
        Motion = HookImage.DOLocalMoveY(RestY, MathF.Abs(y - ReelFromY) / ReelSpeed).OnComplete(_decide!);
    }

    void Decide()
    {
        var panel = Fishing;
        if (this.Services().School.SpeciesToCatch.Contains(CaughtSpecies))
        {
            Log.Info("钓起了目标鱼");
            panel.ShowCatch();
            panel.HideWater();
            CastButton.GameObject.SetActive(true);
            this.Services().Rules.Unlocks.GrantAsLead(CaughtSpecies - 1);
            this.Services().School.LoadLead();
            return;
        }
        Log.Info("没有钓起目标鱼");
        panel.ShowMiss();
        panel.HideWater();
        CastButton.GameObject.SetActive(true);
        // Only the other fish are left in the water for a paid cast.
        CaughtSlot?.ReturnToFishPoint();
    }

    // After the tweens have moved the hook, so that the line drawn this frame reaches it.
    public void LateUpdate()
    {
        float length = Line.LocalPosition.Y - HookImage.LocalPosition.Y + 20f;
        Line.SizeDelta = new Vector2(5f, length);
    }
}
