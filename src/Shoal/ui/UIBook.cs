using Reef;

namespace Shoal;

/// <summary>A book list that the game's flow does not use: it only finds its parts when it wakes.</summary>
public sealed class UIBook : Component
{
    public ScrollRect? m_Rect;
    public GridLayout? m_Grid;
    // Templates are factories here: the path of the item template, when it is registered.
    public string? m_Item;
    public List<RectTransform> m_Trans = new();
    public int m_CurIndex;
    public bool m_IsDrag;

    protected override void Awake()
    {
        m_Rect = SceneObject.Find("Scroll View")?.GetComponent<ScrollRect>();
        m_Grid = m_Rect?.Transform.Find("Viewport/Content")?.GetComponent<GridLayout>();
        m_Item = Resources.HasTemplate("Prefabs/BookItem") ? "Prefabs/BookItem" : null;
    }
}
