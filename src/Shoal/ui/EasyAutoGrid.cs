/*
 * Builds a scrolling column of country rows and keeps curIndex on the chosen one. Init takes the
 * countries from GameManager's data manager, makes the rows and listens for drags. Each Update
 * shows the current name, holds the content between its two end positions and lets
 * SnappingColumn.ScaleAndSnap work on the rows, with curIndex passed by reference.
 */
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The country list of the sign-up panel: one row per country, rows shrink with their distance from the middle
/// of the view, the list stops at its first and last row, and when let go it settles on the current row.
/// </summary>
public sealed class EasyAutoGrid : Component
{
    const float SnapSpeed = 300f;

    List<RectTransform> trans = new();
    ScrollRect rect = null!;
    GridLayout grid = null!;
    Vector2 sizeDelta;
    bool m_IsDragging;
    float stepScale = 0.4f;
    Action<int>? action;
    string? m_Item;
    public int curIndex;

    protected override void Start() => Init(null);

    public void Init(Action<int>? callback)
    {
        rect = GetComponent<ScrollRect>() ?? throw new InvalidOperationException("The country list has no scroll view");
        // The height is taken once here, and Update uses this copy for its limits and middle, so a
        // later resize is not picked up.
        sizeDelta = RectTransform.SizeDelta;
        grid = rect.Content?.GetComponent<GridLayout>() ?? throw new InvalidOperationException("The country list's content has no grid layout");

        // Templates are factories here: the field keeps the path that every row is made from.
        m_Item = Resources.HasTemplate("Prefabs/state") ? "Prefabs/state" : null;
        if (m_Item == null) Log.Error("The country row template 'Prefabs/state' is missing");
        var content = grid.Transform;
        foreach (var state in GameManager._Instance.dataManager.Countries)
        {
            if (m_Item == null) break;
            var row = Resources.Instantiate(m_Item, content)!;
            row.Transform.LocalScale = Vector3.One;
            row.Transform.LocalPosition = Vector3.Zero;
            var banner = row.Transform.Find("Banner")?.GetComponent<Image>();
            // A row whose template has no Banner image is kept, just without a flag.
            if (banner != null) banner.Sprite = Resources.LoadSprite("ChangeUI/State/" + state.Name);
        }
        grid.Rebuild();

        var hooks = GetComponent<DragHooks>() ?? GameObject.AddComponent<DragHooks>();
        hooks.BeginDrag.AddListener(() => m_IsDragging = true);
        hooks.EndDrag.AddListener(() => m_IsDragging = false);

        // Runs after the instantiation loop, because it collects whatever RectTransform children
        // content has by then.
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i) is RectTransform rt) trans.Add(rt);
        action = callback;
    }

    protected override void Update()
    {
        var states = GameManager._Instance.dataManager.Countries;
        // Guards the first and last row lookups below, which would throw on an empty list.
        if (trans.Count == 0 || states.Count == 0) return;
        float h = sizeDelta.Y;
        var main = GameManager._Instance.mainPanel;
        if (curIndex < states.Count) main.StateName_Text.text = states[curIndex].Name;

        var gt = grid.Transform;
        // For h = 300 and rows from y = -40 down to -640, top is -150 + 640 = 490 and bottom is
        // -150 + 40 = -110. A content position of 500 is pulled back to 490.
        float top = -h / 2 - trans[^1].AnchoredPosition.Y;
        float bottom = -h / 2 - trans[0].AnchoredPosition.Y;
        float gy = gt.LocalPosition.Y;
        if (gy > top)
        {
            gt.LocalPosition = new Vector3(gt.LocalPosition.X, top, 0);
            rect.Velocity = Vector2.Zero;
        }
        else if (gy < bottom)
        {
            gt.LocalPosition = new Vector3(gt.LocalPosition.X, bottom, 0);
            rect.Velocity = Vector2.Zero;
        }

        // Uses the position after clamping, so the middle cannot lie beyond the end rows: at 490
        // it is -150 - 490 = -640, the last row.
        float middle = -h / 2 - gt.LocalPosition.Y;
        SnappingColumn.ScaleAndSnap(trans, gt, rect, h, stepScale, middle, ref curIndex, action, m_IsDragging, SnapSpeed, Scene.FixedDeltaTime);
    }
}
