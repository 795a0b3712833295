using Reef;

namespace Shoal;

/// <summary>The score's icon on the in-game display, which pulses whenever a fish joins the school.</summary>
public sealed class ScoreIconPulse : Component
{
    /// <summary>What the scene builder made: the icon's picture, which the pulse scales.</summary>
    public sealed class Widgets
    {
        public required Transform Icon { get; init; }
    }

    Widgets _ui = null!;
    Transform? _icon;
    Action? _shrink;

    protected override void Awake() => this.Services().ScoreIcon = this;

    /// <summary>Takes the widgets from the builder that made them, before the icon wakes.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    // The icon pulses from its first frame on.
    protected override void Start() => _icon = _ui.Icon;

    public void Pulse()
    {
        if (_icon == null) return;
        _shrink ??= Shrink;
        _icon.DOScale(1.5f, 0.25f).OnComplete(_shrink);
    }

    void Shrink()
    {
        if (_icon.Alive()) _icon!.DOScale(1f, 0.25f);
    }
}
