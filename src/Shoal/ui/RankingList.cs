using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The ranking list: the rows the scene placed in it shrink with their distance from the middle of the view,
/// and when let go the list settles on the current row. It sets no limits of its own.
/// </summary>
public sealed class RankingList : Component, IUpdate, INavigable
{
    const float SnapSpeed = 500f;

    List<RectTransform> rows = new();
    public ScrollRect View = null!;
    public GridLayout Grid = null!;
    Vector2 sizeDelta;
    bool dragging;
    float stepScale = 0.4f;
    Action<int>? onCurrentChanged;
    public SceneObject? RowTemplate;
    public int CurrentIndex;

    protected override void Start() => Init(null);

    public void Init(Action<int>? callback)
    {
        View = GetComponent<ScrollRect>() ?? throw new InvalidOperationException("The ranking list has no scroll view");
        sizeDelta = RectTransform.SizeDelta;
        Grid = View.Content?.GetComponent<GridLayout>() ?? throw new InvalidOperationException("The ranking list's content has no grid layout");
        Grid.Rebuild();

        var hooks = GetComponent<DragHooks>() ?? GameObject.AddComponent<DragHooks>();
        hooks.BeginDrag.AddListener(() => dragging = true);
        hooks.EndDrag.AddListener(() => dragging = false);

        var content = Grid.Transform;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i) is RectTransform rt) rows.Add(rt);
        onCurrentChanged = callback;
    }

    /// <summary>The arrows move one row (up the list for up), the wheel as the scroll view does.</summary>
    public bool Step(int x, int y)
    {
        return View != null && SnappingColumn.Step(rows, Grid.Transform, View, sizeDelta.Y, ref CurrentIndex, -y, onCurrentChanged);
    }

    public void Update()
    {
        if (rows.Count == 0) return;
        float h = sizeDelta.Y;
        var gt = Grid.Transform;
        float middle = -h / 2 - gt.LocalPosition.Y;
        SnappingColumn.ScaleAndSnap(rows, gt, View, h, stepScale, middle, ref CurrentIndex, onCurrentChanged, dragging, SnapSpeed, Scene.FixedDeltaTime);
    }
}
