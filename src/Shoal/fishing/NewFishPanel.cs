using Reef;

namespace Shoal;

/// <summary>
/// A panel the game registers at start-up and never shows: it keeps the widgets its builder made for a later use.
/// </summary>
public sealed class NewFishPanel : Component
{
    /// <summary>What the scene builder made for the panel.</summary>
    public sealed class Widgets
    {
        public required SceneObject FigureParent { get; init; }
        public required Text SpeciesNameText { get; init; }
        public required Text SpeciesKindText { get; init; }
        public required Text OwnedCountText { get; init; }
    }

    Widgets _ui = null!;

    public Text SpeciesKindText => _ui.SpeciesKindText;
    public Text SpeciesNameText => _ui.SpeciesNameText;
    public Text OwnedCountText => _ui.OwnedCountText;
    public SceneObject FigureParent => _ui.FigureParent;

    /// <summary>Takes the widgets from the builder that made them.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    // Nothing in the game fills this panel.
    public void Show(int id) { }
}
