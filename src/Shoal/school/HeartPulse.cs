using Reef;

namespace Shoal;

/// <summary>The heart on the in-game display that pulses whenever a fish joins the school.</summary>
public sealed class HeartPulse : Component
{
    /// <summary>What the scene builder made: the heart's picture, which the pulse scales.</summary>
    public sealed class Widgets
    {
        public required Transform Heart { get; init; }
    }

    Widgets _ui = null!;
    Transform? heart;
    Action? _shrink;

    protected override void Awake() => this.Services().Heart = this;

    /// <summary>Takes the widgets from the builder that made them, before the heart wakes.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    // The heart beats from its first frame on.
    protected override void Start() => heart = _ui.Heart;

    public void Pulse()
    {
        if (heart == null) return;
        _shrink ??= Shrink;
        heart.DOScale(1.5f, 0.25f).OnComplete(_shrink);
    }

    void Shrink()
    {
        if (heart.Alive()) heart!.DOScale(1f, 0.25f);
    }
}
