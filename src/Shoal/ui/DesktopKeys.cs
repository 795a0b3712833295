using Reef;

namespace Shoal;

/// <summary>
/// Desktop habits on top of the touch controls. Escape closes the dialog in front as its own back button would,
/// closes the sign-up panel, pauses a running game, and on the bare main menu asks whether to quit; the pad's B goes back as Escape does (but never pauses),
/// and Start pauses and resumes. The focus among the front panel's widgets is <see cref="PanelFocus"/>'s.
/// It sits on the canvas, whose children are the panels in drawing order, so the last shown one is the one in front.
/// </summary>
public sealed class DesktopKeys : Component, IUpdate
{
    // The buttons that close a panel, by the names the panels give them.
    static readonly string[] CloseButtons =
    {
        "Back_Btn", "CloseNoInternet_Btn", "BackSeleState_Btn", "Keep_Btn", "BackScoreType_Btn", "Close_Btn",
    };

    PanelFocus _focus = null!;

    protected override void Start() => _focus = new PanelFocus(Scene);

    public void Update()
    {
        var input = Scene.Input;
        if (input.Pressed.Contains(Key.Escape)) Escape();
        else if (input.PadPressed.Contains(PadButton.East)) Back();
        else if (input.PadPressed.Contains(PadButton.Start)) PauseOrResume();
        // A player who switches to another window finds the game paused, as if they had pressed pause.
        // Before the game manager has made its panels there is no game to pause.
        if (input.FocusLost && this.Services().Game?.Play?.GameObject is { ActiveSelf: true } play) Pause(play);
        if (this.Services().Game?.Play != null) _focus.Update(FrontPanel(), input);
    }

    /// <summary>The panel that takes the keys: the last shown child of the canvas that can be seen.</summary>
    public SceneObject? FrontPanel()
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
            // With nothing in front of the menu, Escape asks whether to quit the game.
            return signUp.ActiveSelf ? Press(FindClose(signUp.Transform)) : menu.AskToQuit();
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

    static bool Pause(SceneObject playPanel)
    {
        var play = playPanel.GetComponent<PlayPanel>()!;
        // During the resume countdown the game is not moving yet: the countdown stops and the pause comes back.
        if (GameServices.Current.School is not { IsPlaying: true }) return play.PauseDuringCountdown();
        return Press(play.PauseButton);
    }

    internal static bool Press(Button? button)
    {
        if (button == null || !button.Interactable || !button.IsActiveAndEnabled) return false;
        button.onClick.Invoke();
        return true;
    }

    /// <summary>The panel's own way back (its close, back or keep-swimming button), if it shows one.</summary>
    internal static Button? FindClose(Transform root)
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
