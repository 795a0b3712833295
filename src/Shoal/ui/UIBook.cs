using Reef;

namespace Shoal;

/// <summary>A book list that the game's flow does not use: it only finds its parts when it wakes.</summary>
public sealed class UIBook : Component
{
    public ScrollRect? View;
    public GridLayout? Grid;
    // Templates are factories here: the path of the item template, when it is registered.
    public string? ItemTemplate;
    public List<RectTransform> Items = new();
    public int CurrentIndex;
    public bool Dragging;

    protected override void Awake()
    {
        View = SceneObject.Find("Scroll View")?.GetComponent<ScrollRect>();
        Grid = View?.Transform.Find("Viewport/Content")?.GetComponent<GridLayout>();
        ItemTemplate = Resources.HasTemplate("Prefabs/BookItem") ? "Prefabs/BookItem" : null;
    }
}
