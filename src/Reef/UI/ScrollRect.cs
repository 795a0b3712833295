using System.Numerics;

namespace Reef;

/// <summary>
/// A scroll view: dragging moves its content along the enabled axes, the content keeps the speed of the drag
/// when it is let go and slows down by <see cref="DecelerationRate"/> per second, and the mouse wheel moves it by
/// <see cref="ScrollSensitivity"/> per step. It sets no limits unless <see cref="Clamped"/>, which keeps the content
/// covering the viewport (or its first edge at the viewport's first edge when it is the smaller); a list that
/// snaps to its rows decides for itself where it may stop.
/// The content is the child "Viewport/Content" unless set; with <see cref="CullOutside"/> the content's children
/// whose centre lies outside the viewport are hidden (a whole row or none; a <see cref="ClipRect"/> would cut one in half).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILateUpdate
{
    const float StopSpeed = 1f;          // slower than this (units per second) counts as stopped
    const float DragSmoothing = 10f;     // how quickly the measured speed follows the drag, per second

    Vector2 _velocity;
    Vector3 _previousPosition;
    bool _hasPrevious;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of its speed that moving content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40f;
    public bool CullOutside { get; set; }
    public bool Clamped { get; set; }
    public bool IsDragging { get; private set; }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    protected internal override void Awake()
    {
        Viewport ??= Transform.Find("Viewport") as RectTransform;
        Content ??= (Viewport ?? RectTransform).Find("Content") as RectTransform;
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        _hasPrevious = false;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        IsDragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging || Content == null) return;
        Move(ToContentSpace(e.Delta));
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content == null || e.Wheel == 0) return;
        // A step away from the player shows what lies above (or, on a row, to the left).
        float step = e.Wheel * ScrollSensitivity;
        Move(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
    }

    void Move(Vector2 by)
    {
        if (!Horizontal) by.X = 0;
        if (!Vertical) by.Y = 0;
        var p = Content!.LocalPosition;
        Content.LocalPosition = new Vector3(p.X + by.X, p.Y + by.Y, p.Z);
        if (Clamped) Clamp();
    }

    // Assumes the content is neither turned nor scaled inside the viewport.
    void Clamp()
    {
        var view = (Viewport ?? RectTransform).Rect;
        var c = Content!.Rect;
        var p = Content.LocalPosition;
        float x = p.X, y = p.Y;
        if (Vertical)
        {
            float topAtTop = view.Y + view.Height - (c.Y + c.Height);
            float bottomAtBottom = view.Y - c.Y;
            y = Math.Clamp(y, topAtTop, c.Height > view.Height ? bottomAtBottom : topAtTop);
            if (y != p.Y) _velocity.Y = 0;
        }
        if (Horizontal)
        {
            float leftAtLeft = view.X - c.X;
            float rightAtRight = view.X + view.Width - (c.X + c.Width);
            x = Math.Clamp(x, c.Width > view.Width ? rightAtRight : leftAtLeft, leftAtLeft);
            if (x != p.X) _velocity.X = 0;
        }
        Content.LocalPosition = new Vector3(x, y, p.Z);
    }

    // Pointer deltas are canvas units; the content moves in its parent's units.
    Vector2 ToContentSpace(Vector2 canvasDelta)
    {
        var parent = Content!.Parent;
        if (parent == null) return canvasDelta;
        if (!Matrix3x2.Invert(parent.WorldMatrix, out var inv)) return Vector2.Zero;
        return Vector2.TransformNormal(canvasDelta, inv);
    }

    public void LateUpdate()
    {
        if (Content == null) return;
        float dt = Scene.DeltaTime;
        if (dt <= 0) return;
        var position = Content.LocalPosition;

        if (IsDragging)
        {
            if (_hasPrevious)
            {
                var measured = new Vector2(position.X - _previousPosition.X, position.Y - _previousPosition.Y) / dt;
                float follow = 1f - MathF.Exp(-DragSmoothing * dt);
                _velocity += (measured - _velocity) * follow;
            }
        }
        else if (_velocity != Vector2.Zero)
        {
            if (!Inertia) _velocity = Vector2.Zero;
            else
            {
                // Integrated exactly over the frame, so a fling travels as far at any frame rate.
                float keep = MathF.Pow(DecelerationRate, dt);
                float travel = (keep - 1f) / MathF.Log(DecelerationRate);
                var by = _velocity * travel;
                _velocity *= keep;
                if (MathF.Abs(_velocity.X) < StopSpeed) _velocity.X = 0;
                if (MathF.Abs(_velocity.Y) < StopSpeed) _velocity.Y = 0;
                if (!Horizontal) { by.X = 0; _velocity.X = 0; }
                if (!Vertical) { by.Y = 0; _velocity.Y = 0; }
                Content.LocalPosition = new Vector3(position.X + by.X, position.Y + by.Y, position.Z);
                if (Clamped) Clamp();
                position = Content.LocalPosition;
            }
        }
        _previousPosition = position;
        _hasPrevious = true;
        if (CullOutside) Cull();
    }

    void Cull()
    {
        var view = Viewport ?? RectTransform;
        var c = Content!;
        for (int i = 0; i < c.ChildCount; i++)
        {
            if (c.GetChild(i) is not RectTransform row) continue;
            bool inside = view.ContainsWorldPoint(row.WorldCenter);
            var graphics = row.GameObject.ComponentList;
            for (int g = 0; g < graphics.Count; g++)
                if (graphics[g] is Graphic gr) gr.Enabled = inside;
            for (int k = 0; k < row.ChildCount; k++) SetGraphics(row.GetChild(k), inside);
        }
    }

    static void SetGraphics(Transform t, bool on)
    {
        var list = t.GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic g) g.Enabled = on;
        for (int k = 0; k < t.ChildCount; k++) SetGraphics(t.GetChild(k), on);
    }
}
