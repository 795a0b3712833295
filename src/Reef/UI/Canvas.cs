namespace Reef;

/// <summary>
/// A drawing layer. Root canvases are drawn in order of <see cref="SortingOrder"/> (ties: scene order);
/// a nested canvas with <see cref="OverrideSorting"/> is drawn in its own slot of that order, so an object
/// can sit in front of or behind whole panels.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    internal bool IsSortingRoot => OverrideSorting || Transform.Parent == null || GameObject.Transform.Parent!.GameObject.GetComponentInParent<Canvas>() == null;
}

/// <summary>Fades and blocks a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
