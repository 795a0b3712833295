using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The keyboard's and the gamepad's focus in menus: in the panel in front one widget has it from the moment the
/// panel opens (the one the player most likely wants, else the way back). Tab and Shift+Tab go round the widgets in
/// reading order, the arrows (the d-pad, the left stick, repeating while held) to the nearest one that way, and
/// Enter, Space or the pad's A press it; a list or the carousel takes the arrows first. While a game runs the arrows,
/// WASD and the stick steer the school instead. The mouse shares the focus: the button it passes over takes it, and
/// the ring (for key and pad players) gives way to the hover look until a key is pressed again.
/// </summary>
public sealed class PanelFocus
{
    // The button a panel opens with where it is not the way back: what the player most likely came for.
    static readonly (string Panel, string Button)[] OpeningFocus =
    {
        ("Main_Panel", "Star_Btn"), ("Puase_Panel", "Keep_Btn"), ("SeleState_Panel", "Ensure_Btn"),
        // Asked to quit, the player most likely means it; the question that ends a running game opens on its way
        // back (Cancel), the safe choice.
        ("Quit_Panel", "Quit_Btn"),
    };

    // A held arrow, d-pad or stick moves once, then again after the delay, then at the repeat rate.
    const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    const float StickTilt = 0.5f;

    readonly Scene _scene;
    readonly List<Component> _widgets = new();
    SceneObject? _scope;
    Vector2 _lastFocusAt;
    (int X, int Y) _heldWay;
    float _repeatIn;
    bool _shiftLastFrame;

    public PanelFocus(Scene scene)
    {
        _scene = scene;
        var ui = scene.Ui;
        // The game opens ready for the keys: the ring shows on Play until the mouse moves.
        ui.FocusRingShown = true;
        ui.FocusRing ??= new FocusRingLook
        {
            // The picture carries its own dark rim.
            Sprite = Resources.LoadSprite("UI/focus_ring"),
            Border = 44,
            Padding = 16,
            Halo = Color.Clear,
        };
    }

    /// <summary>Once a frame, after Escape and the pad's back and start have had their say.</summary>
    public void Update(SceneObject? front, InputState input)
    {
        var ui = _scene.Ui;
        // In play the arrows steer; the pause button is the mouse's (and Escape's, and Start's).
        if (front == null || front.GetComponent<PlayPanel>() != null)
        {
            LeaveField(ui);
            ui.FocusedWidget = null;
            _scope = null;
            return;
        }
        var scope = InnermostPanel(front);
        if (scope != _scope)
        {
            _scope = scope;
            Collect();
            SetFocus(OpeningWidget(scope));
        }
        else if (!StillFocusable(ui.FocusedWidget))
        {
            // The focused button went away under it (Buy once bought): the nearest one left takes over.
            Collect();
            SetFocus(Nearest(_lastFocusAt));
        }

        if (ui.PointerMoved)
        {
            ui.FocusRingShown = false;
            if (ui.Hovered is { } over && over != ui.FocusedWidget && IsUnder(over.GameObject, scope) && Navigation.IsFocusable(over))
                SetFocus(over);
        }
        // A field the mouse clicked into has the focus too.
        if (ui.Focus is InputField typing && typing != ui.FocusedWidget && IsUnder(typing.GameObject, scope)) SetFocus(typing);

        // A quick chord may come and go between two frames, and its Shift in the frame before its Tab: a Shift that
        // is down, went down in this frame or was down in the last one counts.
        bool shiftNow = input.Held.Contains(Key.LeftShift) || input.Held.Contains(Key.RightShift)
            || input.Pressed.Contains(Key.LeftShift) || input.Pressed.Contains(Key.RightShift);
        bool shift = shiftNow || _shiftLastFrame;
        _shiftLastFrame = shiftNow;
        if (input.Pressed.Contains(Key.Tab) && ReadyToMove()) SetFocus(Navigation.Next(_widgets, ui.FocusedWidget, shift));
        var way = NextWay(input);
        if (way != (0, 0)) Arrow(way);
        if (input.Pressed.Contains(Key.Enter) || input.Pressed.Contains(Key.Space) || input.PadPressed.Contains(PadButton.South))
            Activate(input.Pressed.Contains(Key.Space));
        if (ui.FocusedWidget != null) _lastFocusAt = ui.FocusedWidget.RectTransform.WorldCenter;
    }

    // The panel inside a panel that covers it (the sign-up panel in the main menu), else the panel itself. A
    // full-screen picture with nothing on it is a backdrop, not a panel.
    static SceneObject InnermostPanel(SceneObject panel)
    {
        var t = panel.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || child is not RectTransform rt || rt.ChildCount == 0) continue;
            if (rt.SizeDelta.X >= 720 && rt.SizeDelta.Y >= 1280 && rt.GameObject.GetComponent<Image>() is { RaycastTarget: true })
                return InnermostPanel(child.GameObject);
        }
        return panel;
    }

    void Collect() => Navigation.Collect(_scene, _scope!, _widgets);

    Component? OpeningWidget(SceneObject panel)
    {
        foreach (var (name, button) in OpeningFocus)
        {
            if (panel.Name != name) continue;
            foreach (var w in _widgets)
                if (w.GameObject.Name == button) return w;
        }
        var close = DesktopKeys.FindClose(panel.Transform);
        if (close != null && _widgets.Contains(close)) return close;
        return _widgets.Count > 0 ? _widgets[0] : null;
    }

    bool StillFocusable(Component? w) =>
        w != null && !w.IsDestroyed && w.IsActiveAndEnabled && Navigation.IsFocusable(w) && IsUnder(w.GameObject, _scope!);

    Component? Nearest(Vector2 at)
    {
        Component? best = null;
        float bestDistance = float.MaxValue;
        foreach (var w in _widgets)
        {
            float d = Vector2.DistanceSquared(w.RectTransform.WorldCenter, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }
        return best;
    }

    void SetFocus(Component? widget)
    {
        var ui = _scene.Ui;
        if (widget != ui.FocusedWidget) LeaveField(ui);
        ui.FocusedWidget = widget;
        // On a field the keys type into it.
        if (widget is InputField field) ui.Focus = field;
    }

    static void LeaveField(UiSystem ui)
    {
        if (ui.FocusedWidget is InputField field) field.EndEdit();
    }

    // The first key press after the mouse only shows where the focus is; the next ones move it (false: shown only).
    bool ReadyToMove()
    {
        var ui = _scene.Ui;
        if (!ui.FocusRingShown)
        {
            ui.FocusRingShown = true;
            return false;
        }
        Collect();
        return true;
    }

    void Arrow((int X, int Y) way)
    {
        var ui = _scene.Ui;
        // In a field, left and right are the typist's (the field has no caret to move, but leaving it would surprise).
        if (ui.FocusedWidget is InputField && way.Y == 0) return;
        // A list or the carousel moves inside itself first; at its end the focus moves on.
        if (ui.FocusRingShown && ui.FocusedWidget is INavigable inside && inside.Step(way.X, way.Y)) return;
        if (!ReadyToMove()) return;
        if (ui.FocusedWidget == null) SetFocus(_widgets.Count > 0 ? _widgets[0] : null);
        else if (Navigation.Toward(_widgets, ui.FocusedWidget, new Vector2(way.X, way.Y)) is { } next) SetFocus(next);
    }

    void Activate(bool space)
    {
        var ui = _scene.Ui;
        ui.FocusRingShown = true;
        switch (ui.FocusedWidget)
        {
            case Button b:
                DesktopKeys.Press(b);
                break;
            // Space is a letter in a field; Enter ends the typing and moves on, as it does from a list.
            case InputField when !space:
            case INavigable:
                Collect();
                SetFocus(Navigation.Next(_widgets, ui.FocusedWidget, backwards: false));
                break;
        }
    }

    // Which way the arrows, the d-pad and the stick point in this frame, if a move is due.
    (int X, int Y) NextWay(InputState input)
    {
        (int X, int Y) tapped = (0, 0), held = (0, 0);
        Read(Key.Left, PadButton.Left, -1, 0);
        Read(Key.Right, PadButton.Right, 1, 0);
        Read(Key.Up, PadButton.Up, 0, 1);
        Read(Key.Down, PadButton.Down, 0, -1);
        if (held == (0, 0) && input.Stick.Length() >= StickTilt)
            held = MathF.Abs(input.Stick.X) >= MathF.Abs(input.Stick.Y) ? (MathF.Sign(input.Stick.X), 0) : (0, MathF.Sign(input.Stick.Y));

        var due = (0, 0);
        if (tapped != (0, 0))
        {
            due = tapped;
            _repeatIn = RepeatDelay;
        }
        else if (held != (0, 0) && held != _heldWay)
        {
            due = held;
            _repeatIn = RepeatDelay;
        }
        else if (held != (0, 0))
        {
            _repeatIn -= _scene.DeltaTime;
            if (_repeatIn <= 0)
            {
                due = held;
                _repeatIn += RepeatEvery;
            }
        }
        _heldWay = held;
        return due;

        void Read(Key key, PadButton pad, int x, int y)
        {
            if (input.Pressed.Contains(key) || input.PadPressed.Contains(pad)) tapped = (tapped.X + x, tapped.Y + y);
            if (input.Held.Contains(key) || input.PadHeld.Contains(pad)) held = (held.X + x, held.Y + y);
        }
    }

    static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }
}
