using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The ranking list: the rows the scene placed in it shrink with their distance from the middle of the view,
/// and when let go the list settles on the current row. It sets no limits of its own.
/// </summary>
public sealed class TopView : Component
{
    const float SnapSpeed = 500f;

    List<RectTransform> trans = new();
    public ScrollRect rect = null!;
    public GridLayout grid = null!;
    Vector2 sizeDelta;
    bool m_IsDragging;
    float stepScale = 0.4f;
    Action<int>? action;
    public SceneObject? m_Item;
    public int curIndex;

    protected override void Start() => Init(null);

    public void Init(Action<int>? callback)
    {
        rect = GetComponent<ScrollRect>() ?? throw new InvalidOperationException("The ranking list has no scroll view");
        sizeDelta = RectTransform.SizeDelta;
        grid = Transform.Find("Viewport/Content")?.GetComponent<GridLayout>() ?? throw new InvalidOperationException("The ranking list has no grid at 'Viewport/Content'");
        grid.Rebuild();

        var hooks = GetComponent<DragHooks>() ?? GameObject.AddComponent<DragHooks>();
        hooks.BeginDrag.AddListener(() => m_IsDragging = true);
        hooks.EndDrag.AddListener(() => m_IsDragging = false);

        var content = grid.Transform;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i) is RectTransform rt) trans.Add(rt);
        action = callback;
    }

    protected override void Update()
    {
        if (trans.Count == 0) return;
        float h = sizeDelta.Y;
        var gt = grid.Transform;
        float middle = -h / 2 - gt.LocalPosition.Y;
        SnappingColumn.ScaleAndSnap(trans, gt, rect, h, stepScale, middle, ref curIndex, action, m_IsDragging, SnapSpeed, Scene.FixedDeltaTime);
    }
}
