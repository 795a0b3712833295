using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// Desktop habits on top of the touch controls. Escape closes the dialog in front as its own back button would,
/// closes the sign-up panel, and pauses a running game. In every panel one widget has the focus: Tab and Shift+Tab
/// go round them in reading order, the arrows (the d-pad, the left stick) to the nearest one that way, and Enter,
/// Space or the pad's A press it; B goes back as Escape does, Start pauses and resumes. While a game runs the
/// arrows, WASD and the stick steer the school instead. The mouse shares the focus: the button it passes over
/// takes it, and the ring (shown to key and pad players) gives way to the hover look until a key is pressed again.
/// It sits on the canvas, whose children are the panels in drawing order, so the last shown one is the one in front.
/// </summary>
public sealed class DesktopKeys : Component, IUpdate
{
    // The buttons that close a panel, by the names the panels give them.
    static readonly string[] CloseButtons =
    {
        "Back_Btn", "CloseNoInternet_Btn", "BackSeleState_Btn", "Keep_Btn", "BackScoreType_Btn", "Close_Btn",
    };

    // The button a panel opens with where it is not the way back: what the player most likely came for.
    static readonly (string Panel, string Button)[] OpeningFocus =
    {
        ("Main_Panel", "Star_Btn"), ("Puase_Panel", "Keep_Btn"), ("SeleState_Panel", "Ensure_Btn"),
    };

    // A held arrow, d-pad or stick moves once, then again after the delay, then at the repeat rate.
    const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    const float StickTilt = 0.5f;

    readonly List<Component> _widgets = new();
    SceneObject? _scope;
    Vector2 _lastFocusAt;
    (int X, int Y) _heldWay;
    float _repeatIn;

    protected override void Start()
    {
        var ui = Scene.Ui;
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

    public void Update()
    {
        var input = Scene.Input;
        if (input.Pressed.Contains(Key.Escape)) Escape();
        else if (input.PadPressed.Contains(PadButton.East)) Back();
        else if (input.PadPressed.Contains(PadButton.Start)) PauseOrResume();
        // A player who switches to another window finds the game paused, as if they had pressed pause.
        // Before the game manager has made its panels there is no game to pause.
        if (input.FocusLost && this.Services().Game?.Play?.GameObject is { ActiveSelf: true } play) Pause(play);
        if (this.Services().Game?.Play != null) Navigate(input);
    }

    /// <summary>The panel that takes the keys: the last shown child of the canvas that can be seen.</summary>
    SceneObject? FrontPanel()
    {
        var canvas = Transform;
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var panel = canvas.GetChild(i).GameObject;
            if (!panel.ActiveSelf || panel.Name == "Gold" || panel.GetComponent<FloatingTip>() != null) continue;
            // The shop is warmed up unseen at start-up; an invisible panel is not in front.
            if (panel.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) continue;
            return panel;
        }
        return null;
    }

    /// <summary>B on the pad: back, as Escape, except that it does not pause a game (Start does).</summary>
    public bool Back() => FrontPanel()?.GetComponent<PlayPanel>() == null && Escape();

    /// <summary>Start on the pad: pauses a running game, and resumes it from the pause panel.</summary>
    public bool PauseOrResume()
    {
        var front = FrontPanel();
        if (front == null) return false;
        if (front.GetComponent<PlayPanel>() != null) return Pause(front);
        return front.GetComponent<PausePanel>() != null && Escape();
    }

    /// <summary>What Escape does now; true when it did something.</summary>
    public bool Escape()
    {
        var panel = FrontPanel();
        if (panel == null) return false;
        if (panel.GetComponent<PlayPanel>() != null) return Pause(panel);
        if (panel.GetComponent<MainMenu>() is { } menu)
        {
            var signUp = menu.SignUpPanel;
            return signUp.ActiveSelf && Press(FindClose(signUp.Transform));
        }
        // The fishing game has no back button of its own before a cast.
        if (panel.GetComponent<FishingPanel>() is { } fishing) return fishing.Leave();
        if (panel.GetComponent<PurchaseDialog>() != null)
        {
            // The empty purchase dialog has no button of its own.
            panel.SetActive(false);
            return true;
        }
        // A dialog without a way back keeps Escape to itself rather than letting it reach what lies behind.
        return Press(FindClose(panel.Transform));
    }

    // ---- focus ----

    void Navigate(InputState input)
    {
        var ui = Scene.Ui;
        var front = FrontPanel();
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

        // A quick chord may come and go between two frames: a Shift that went down in this frame counts as held.
        bool shift = input.Held.Contains(Key.LeftShift) || input.Held.Contains(Key.RightShift)
            || input.Pressed.Contains(Key.LeftShift) || input.Pressed.Contains(Key.RightShift);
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

    void Collect() => Navigation.Collect(Scene, _scope!, _widgets);

    Component? OpeningWidget(SceneObject panel)
    {
        foreach (var (name, button) in OpeningFocus)
        {
            if (panel.Name != name) continue;
            foreach (var w in _widgets)
                if (w.GameObject.Name == button) return w;
        }
        var close = FindClose(panel.Transform);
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
        var ui = Scene.Ui;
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
        var ui = Scene.Ui;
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
        var ui = Scene.Ui;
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
        var ui = Scene.Ui;
        ui.FocusRingShown = true;
        switch (ui.FocusedWidget)
        {
            case Button b:
                Press(b);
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
            _repeatIn -= Scene.DeltaTime;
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

    static bool Pause(SceneObject playPanel)
    {
        var play = playPanel.GetComponent<PlayPanel>()!;
        // During the resume countdown the game is not moving yet: the countdown stops and the pause comes back.
        if (GameServices.Current.School is not { IsPlaying: true }) return play.PauseDuringCountdown();
        return Press(play.PauseButton);
    }

    static bool Press(Button? button)
    {
        if (button == null || !button.Interactable || !button.IsActiveAndEnabled) return false;
        button.onClick.Invoke();
        return true;
    }

    static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    static Button? FindClose(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (Array.IndexOf(CloseButtons, child.Name) >= 0 && child.GameObject.GetComponent<Button>() is { } b) return b;
        }
        // Nested layouts ("Award/Back_Btn", "Scroll View/BackSeleState_Btn"): look one level further at a time.
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var found = FindClose(child);
            if (found != null) return found;
        }
        return null;
    }
}
