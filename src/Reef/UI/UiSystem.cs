using System.Numerics;

namespace Reef;

/// <summary>
/// Draws the canvases and routes the pointer to widgets. Both walk the same order: sorting roots by sorting order,
/// each subtree in child order, so what is drawn last is on top and is what the pointer reaches first.
/// </summary>
public sealed class UiSystem
{
    const float DragThreshold = 8f; // canvas units the pointer must travel before a press becomes a drag

    struct Layer
    {
        public Canvas Canvas;
        public int Order;
        public int Seq;
    }

    struct Target
    {
        public Graphic Graphic;
        public bool Blocks;
        public Clipping Clip;
    }

    readonly Scene _scene;
    readonly List<Layer> _layers = new();
    readonly List<Target> _targets = new();
    readonly PointerEvent _event = new();
    readonly List<Component> _scratch = new();
    SceneObject? _pressed;      // the object that took the press (nearest with a down or click handler)
    SceneObject? _dragTarget;   // nearest object with drag handlers above the pressed graphic
    SceneObject? _pressHit;     // the graphic's object under the press
    bool _dragging;
    Vector2 _lastCanvas;

    public UiSystem(Scene scene) => _scene = scene;

    /// <summary>The object that has the keyboard (an input field), if any.</summary>
    public Component? Focus { get; set; }

    /// <summary>The widget that Enter and the arrows act on (see <see cref="Navigation"/>); the game decides which.</summary>
    public Component? FocusedWidget { get; set; }

    /// <summary>Whether the focused widget wears its ring: the game shows it to players who use the keys or a pad.</summary>
    public bool FocusRingShown { get; set; }

    /// <summary>How the focus ring looks; without one nothing is drawn.</summary>
    public FocusRingLook? FocusRing { get; set; }

    /// <summary>The button under the mouse, when the pointer last moved; drawn a little larger.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The pointer moved (or went down) in this frame.</summary>
    public bool PointerMoved { get; private set; }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Pictures and fills that lie wholly outside the canvas are left out of the draw list (the ocean's tiles and
    /// creatures around the screen are most of the scene). False draws them all, for comparison.
    /// </summary>
    public bool CullOutsideCanvas { get; set; } = true;

    /// <summary>Commands left out of the last draw list because they lay wholly outside the canvas.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Commands left out of the last draw list because they lay wholly outside their clip.</summary>
    public int LastClipped { get; private set; }

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new(screen.X * 720f / _scene.ScreenWidth - 360f, screen.Y * 1280f / _scene.ScreenHeight - 640f);

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new((canvas.X + 360f) * _scene.ScreenWidth / 720f, (canvas.Y + 640f) * _scene.ScreenHeight / 1280f);

    /// <summary>Where a point of the canvas appears on the game's screen, in pixels (origin bottom left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = CanvasToScreen(new Vector2(world.X, world.Y));
        return new Vector3(s, world.Z);
    }

    // ---- order ----

    void CollectLayers()
    {
        _layers.Clear();
        int seq = 0;
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectLayers(roots[i], false, ref seq);
        _layers.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
    }

    void CollectLayers(SceneObject o, bool underCanvas, ref int seq)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled && (!underCanvas || canvas.OverrideSorting))
            _layers.Add(new Layer { Canvas = canvas, Order = canvas.SortingOrder, Seq = seq++ });
        bool under = underCanvas || canvas != null;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectLayers(t.GetChild(i).GameObject, under, ref seq);
    }

    static float InheritedAlpha(SceneObject o, out bool blocks, out bool interactable)
    {
        float a = 1f;
        blocks = true;
        interactable = true;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            a *= g.Alpha;
            blocks &= g.BlocksRaycasts;
            interactable &= g.Interactable;
        }
        return a;
    }

    SceneObject? _ringOn;

    // A canvas drawn in its own slot is still clipped by the clips above it.
    static Clipping InheritedClip(SceneObject o)
    {
        var clip = Clipping.None;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<ClipRect>();
            if (c != null && c.Enabled && t is RectTransform rt) clip = clip.Within(ClipRect.BoundsOnCanvas(rt));
        }
        return clip;
    }

    /// <summary>Fills the draw list for this frame, back to front.</summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        LastCulled = 0;
        LastClipped = 0;
        _ringOn = null;
        if (FocusRingShown && FocusRing != null && FocusedWidget is { IsDestroyed: false, Enabled: true } f)
            _ringOn = f is INavigable { RingArea: { GameObject.IsDestroyed: false } area } ? area.GameObject : f.GameObject;
        WalkLayers(list);
        if (DrawOffset != Vector2.Zero)
        {
            var shift = Matrix3x2.CreateTranslation(DrawOffset);
            for (int i = 0; i < list.Count; i++)
            {
                ref var d = ref list[i];
                d.World *= shift;
                if (d.HasClip) d.Clip = d.Clip with { X = d.Clip.X + DrawOffset.X, Y = d.Clip.Y + DrawOffset.Y };
            }
        }
    }

    /// <summary>Moves the whole picture (a screen shake) without moving any object or what the pointer hits.</summary>
    public Vector2 DrawOffset { get; set; }

    // Every layer in order; with a list, what is drawn; always, what takes the pointer.
    void WalkLayers(DrawList? list)
    {
        _targets.Clear();
        CollectLayers();
        foreach (var layer in _layers)
        {
            var root = layer.Canvas.GameObject;
            float alpha = InheritedAlpha(root, out bool blocks, out _);
            Walk(root, root, alpha, blocks, InheritedClip(root), list);
        }
    }

    void Walk(SceneObject o, SceneObject layerRoot, float alpha, bool blocks, Clipping clip, DrawList? list)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        if (o != layerRoot)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null && c.Enabled && c.OverrideSorting) return; // drawn in its own slot
        }
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
            else if (comps[i] is ClipRect c && c.Enabled) clip = clip.Within(c.CanvasRect);
        }
        bool pressed = false, hovered = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button b || !b.Enabled) continue;
            if (b.IsPressed) pressed = true;
            else if (b == Hovered && b.Interactable) hovered = true;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled) continue;
            if (list != null)
            {
                int before = list.Count;
                gr.Emit(list, alpha);
                if (pressed && list.Count > before) PressedLook(ref list[before]);
                else if (hovered && list.Count > before) HoverLook(ref list[before]);
                if (clip.On) Clip(list, before, clip.Rect);
                if (CullOutsideCanvas) Cull(list, before);
            }
            if (gr.RaycastTarget) _targets.Add(new Target { Graphic = gr, Blocks = blocks, Clip = clip });
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, layerRoot, alpha, blocks, clip, list);
        // Over the widget and what it holds, so that no label or icon of its own covers the ring.
        if (list != null && _ringOn == o)
        {
            int before = list.Count;
            FocusRing!.Emit(list, o.RectTransform, alpha);
            if (clip.On) Clip(list, before, clip.Rect);
        }
    }

    // Texts stay: a line that is not wrapped may reach beyond its box.
    void Cull(DrawList list, int from)
    {
        int kept = from;
        for (int i = from; i < list.Count; i++)
        {
            ref var d = ref list[i];
            if (d.Kind != DrawKind.Text && OutsideCanvas(in d)) continue;
            if (kept != i) list[kept] = d;
            kept++;
        }
        LastCulled += list.Count - kept;
        list.Truncate(kept);
    }

    // Each command carries its clip for the renderer; pictures wholly outside it are left out. Texts stay, as above.
    void Clip(DrawList list, int from, RectF area)
    {
        int kept = from;
        for (int i = from; i < list.Count; i++)
        {
            ref var d = ref list[i];
            d.HasClip = true;
            d.Clip = area;
            if (d.Kind != DrawKind.Text && Outside(in d, area)) continue;
            if (kept != i) list[kept] = d;
            kept++;
        }
        LastClipped += list.Count - kept;
        list.Truncate(kept);
    }

    /// <summary>True when the command's rectangle, through its matrix, lies wholly beyond one edge of the canvas.</summary>
    public static bool OutsideCanvas(in DrawCommand d) => Outside(in d, new RectF(-360f, -640f, 720f, 1280f));

    /// <summary>
    /// True when the command's rectangle, through its matrix, lies wholly beyond one edge of an area of the canvas
    /// (or the area is empty), so that no pixel of it would show there.
    /// </summary>
    public static bool Outside(in DrawCommand d, RectF area)
    {
        if (!(area.Width > 0f && area.Height > 0f)) return true;
        float x0 = -d.Pivot.X * d.Size.X, y0 = -d.Pivot.Y * d.Size.Y;
        float x1 = x0 + d.Size.X, y1 = y0 + d.Size.Y;
        var m = d.World;
        // The corners' bounding box: the centre's place plus the reach of each half-axis.
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
        float px = cx * m.M11 + cy * m.M21 + m.M31, py = cx * m.M12 + cy * m.M22 + m.M32;
        float ex = MathF.Abs(hx * m.M11) + MathF.Abs(hy * m.M21), ey = MathF.Abs(hx * m.M12) + MathF.Abs(hy * m.M22);
        // NaN compares false everywhere, so a broken matrix is drawn (and shows) rather than hidden. One that only
        // touches an edge shows no pixel: the map's neighbouring tiles lie so when the screen is on one tile.
        return px + ex <= area.X || px - ex >= area.X + area.Width || py + ey <= area.Y || py - ey >= area.Y + area.Height;
    }

    static void PressedLook(ref DrawCommand d)
    {
        var centre = new Vector2((0.5f - d.Pivot.X) * d.Size.X, (0.5f - d.Pivot.Y) * d.Size.Y);
        d.World = Matrix3x2.CreateScale(0.94f, centre) * d.World;
        d.Color = new Color(d.Color.R * 0.82f, d.Color.G * 0.82f, d.Color.B * 0.82f, d.Color.A);
    }

    // A little larger and lighter: the button is ready for the click.
    static void HoverLook(ref DrawCommand d)
    {
        var centre = new Vector2((0.5f - d.Pivot.X) * d.Size.X, (0.5f - d.Pivot.Y) * d.Size.Y);
        d.World = Matrix3x2.CreateScale(1.06f, centre) * d.World;
        const float lift = 0.15f;
        d.Color = new Color(d.Color.R + (1 - d.Color.R) * lift, d.Color.G + (1 - d.Color.G) * lift, d.Color.B + (1 - d.Color.B) * lift, d.Color.A);
    }

    /// <summary>Leaves in the list only the widgets the pointer would reach at their centre (shown, and nothing in front).</summary>
    public void KeepReachable(List<Component> widgets)
    {
        WalkLayers(null);
        int kept = 0;
        for (int w = 0; w < widgets.Count; w++)
        {
            var widget = widgets[w];
            var centre = widget.RectTransform.WorldCenter;
            SceneObject? hit = null;
            for (int i = _targets.Count - 1; i >= 0; i--)
            {
                var t = _targets[i];
                if (t.Blocks && t.Graphic.RectTransform.ContainsWorldPoint(centre))
                {
                    hit = t.Graphic.GameObject;
                    break;
                }
            }
            if (IsUnder(hit, widget.GameObject)) widgets[kept++] = widget;
        }
        widgets.RemoveRange(kept, widgets.Count - kept);
    }

    /// <summary>The object of the topmost graphic under a canvas point that stops the pointer, if any.</summary>
    public SceneObject? Raycast(Vector2 canvasPoint)
    {
        WalkLayers(null);
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (!t.Blocks) continue;
            // What its clip cuts away shows nothing, so the pointer passes through to what lies behind.
            if (t.Clip.Shows(canvasPoint) && t.Graphic.RectTransform.ContainsWorldPoint(canvasPoint)) return t.Graphic.GameObject;
        }
        return null;
    }

    // ---- input ----

    static SceneObject? HandlerAbove<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    void Send<T>(SceneObject? o, Action<T, PointerEvent> call) where T : class
    {
        if (o == null || o.IsDestroyed) return;
        _scratch.Clear();
        o.GetComponents(_scratch);
        foreach (var c in _scratch)
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, _event); }
            catch (Exception e) { _scene.ReportException(e, c); }
        }
    }

    static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    Vector2 _lastPointer;
    bool _pointerSeen;

    // Only when the pointer moves: a look under a still pointer would walk the scene on every frame for nothing.
    void TrackHover(InputState input, Vector2 canvas)
    {
        PointerMoved = input.PointerDown || _pointerSeen && input.PointerPosition != _lastPointer;
        // The first position a host reports is where the pointer already was, not a move.
        if (!_pointerSeen && input.PointerPosition != Vector2.Zero) _pointerSeen = true;
        _lastPointer = input.PointerPosition;
        if (PointerMoved) Hovered = HandlerAbove<Button>(Raycast(canvas))?.GetComponent<Button>();
        if (Hovered != null && (Hovered.IsDestroyed || !Hovered.IsActiveAndEnabled)) Hovered = null;
    }

    // Each press and release of the frame in order, where it happened (so a quick click is a click, two are two);
    // then, with the pointer still down, its move to where it is now.
    internal void ProcessInput()
    {
        var input = _scene.Input;
        TrackHover(input, ScreenToCanvas(input.PointerPosition));
        var changes = input.PointerChanges;
        for (int i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            var at = PointAt(change.At);
            if (change.Down) PressAt(at);
            else ReleaseAt(at);
        }
        var canvas = PointAt(input.PointerPosition);
        if (input.PointerHeld && _pressHit != null) HoldAt(canvas);

        if (input.Wheel != 0)
        {
            _event.Wheel = input.Wheel;
            Send<IScrollHandler>(HandlerAbove<IScrollHandler>(Raycast(canvas)), static (h, e) => h.OnScroll(e));
        }
    }

    Vector2 PointAt(Vector2 screen)
    {
        var canvas = ScreenToCanvas(screen);
        _event.ScreenPosition = screen;
        _event.CanvasPosition = canvas;
        _event.Wheel = 0;
        return canvas;
    }

    void PressAt(Vector2 canvas)
    {
        _pressHit = Raycast(canvas);
        _event.PressPosition = canvas;
        _event.Delta = Vector2.Zero;
        _lastCanvas = canvas;
        _dragging = false;
        _dragTarget = HandlerAbove<IDragHandler>(_pressHit) ?? HandlerAbove<IBeginDragHandler>(_pressHit);
        _pressed = HandlerAbove<IPointerDownHandler>(_pressHit) ?? HandlerAbove<IPointerClickHandler>(_pressHit);
        if (Focus != null && !IsUnder(_pressHit, Focus.GameObject)) Focus = null;
        Send<IPointerDownHandler>(_pressed, static (h, e) => h.OnPointerDown(e));
    }

    void HoldAt(Vector2 canvas)
    {
        _event.Delta = canvas - _lastCanvas;
        _lastCanvas = canvas;
        if (!_dragging && _dragTarget != null && Vector2.Distance(canvas, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            Send<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
            // Starting a drag takes the press away from buttons below (a scrolled list does not click).
            Send<IPointerUpHandler>(_pressed, static (h, e) => h.OnPointerUp(e));
            _pressed = null;
        }
        if (_dragging && _event.Delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    void ReleaseAt(Vector2 canvas)
    {
        _event.Delta = canvas - _lastCanvas;
        if (_dragging) Send<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        if (_pressed != null)
        {
            Send<IPointerUpHandler>(_pressed, static (h, e) => h.OnPointerUp(e));
            var over = Raycast(canvas);
            var clickTarget = HandlerAbove<IPointerClickHandler>(_pressHit);
            if (clickTarget != null && IsUnder(over, clickTarget)) Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        }
        _pressed = null;
        _pressHit = null;
        _dragTarget = null;
        _dragging = false;
    }
}
