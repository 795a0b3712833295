using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The country list of the sign-up panel: one row per country, rows shrink with their distance from the middle
/// of the view, the list stops at its first and last row, and when let go it settles on the current row.
/// </summary>
public sealed class CountryPicker : Component, IUpdate, INavigable
{
    const float SnapSpeed = 300f;

    List<RectTransform> rows = new();
    ScrollRect View = null!;
    GridLayout Grid = null!;
    Vector2 sizeDelta;
    bool dragging;
    float stepScale = 0.4f;
    Action<int>? onCurrentChanged;
    string? RowTemplate;
    public int CurrentIndex;

    protected override void Start() => Init(null);

    public void Init(Action<int>? callback)
    {
        View = GetComponent<ScrollRect>() ?? throw new InvalidOperationException("The country list has no scroll view");
        sizeDelta = RectTransform.SizeDelta;
        Grid = View.Content?.GetComponent<GridLayout>() ?? throw new InvalidOperationException("The country list's content has no grid layout");

        // Templates are factories here: the field keeps the path that every row is made from.
        RowTemplate = Resources.HasTemplate("Prefabs/state") ? "Prefabs/state" : null;
        if (RowTemplate == null) Log.Error("The country row template 'Prefabs/state' is missing");
        var content = Grid.Transform;
        foreach (var state in this.Services().Game.Store.Countries)
        {
            // Without the template no row is made, rows gains nothing here, and Update returns
            // early if it is empty.
            if (RowTemplate == null) break;
            var row = Resources.Instantiate(RowTemplate, content)!;
            row.Transform.LocalScale = Vector3.One;
            row.Transform.LocalPosition = Vector3.Zero;
            var banner = row.Transform.Find("Banner")?.GetComponent<Image>();
            if (banner != null) banner.Sprite = Resources.LoadSprite("ChangeUI/State/" + state.Name);
        }
        Grid.Rebuild();

        var hooks = GetComponent<DragHooks>() ?? GameObject.AddComponent<DragHooks>();
        hooks.BeginDrag.AddListener(() => dragging = true);
        hooks.EndDrag.AddListener(() => dragging = false);

        // Rows are gathered in child order, so a row's index matches its country's only while
        // content holds no other children ahead of them.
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
        var states = this.Services().Game.Store.Countries;
        if (rows.Count == 0 || states.Count == 0) return;
        float h = sizeDelta.Y;
        var main = this.Services().Game.MainMenu;
        if (CurrentIndex < states.Count) main.CountryNameText.text = states[CurrentIndex].Name;

        var gt = Grid.Transform;
        float top = -h / 2 - rows[^1].AnchoredPosition.Y;
        float bottom = -h / 2 - rows[0].AnchoredPosition.Y;
        float gy = gt.LocalPosition.Y;
        if (gy > top)
        {
            gt.LocalPosition = new Vector3(gt.LocalPosition.X, top, 0);
            View.Velocity = Vector2.Zero;
        }
        else if (gy < bottom)
        {
            gt.LocalPosition = new Vector3(gt.LocalPosition.X, bottom, 0);
            View.Velocity = Vector2.Zero;
        }

        float middle = -h / 2 - gt.LocalPosition.Y;
        SnappingColumn.ScaleAndSnap(rows, gt, View, h, stepScale, middle, ref CurrentIndex, onCurrentChanged, dragging, SnapSpeed, Scene.FixedDeltaTime);
    }
}
