using Reef;

namespace Shoal;

/// <summary>
/// A question that a step too far-reaching for one click waits on: quitting the game from the main menu, leaving a
/// paused game for it. The confirm button does what its owner gave; the cancel button (or Escape, which presses it by
/// its name) only closes the question. Enter presses the focused one (the menus' focus opens the quit question on
/// Quit, the leave question on its safe Cancel).
/// </summary>
public sealed class ConfirmDialog : Component
{
    /// <summary>What the scene builder made for the dialog.</summary>
    public sealed class Widgets
    {
        public required Button ConfirmButton { get; init; }
        public required Button CancelButton { get; init; }
    }

    Widgets _ui = null!;
    Action _confirmed = null!;

    /// <summary>Takes the widgets from the builder that made them, before the dialog is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    /// <summary>Wires the buttons; what confirming does is the owner's.</summary>
    public void Init(Action confirmed)
    {
        _confirmed = confirmed;
        _ui.ConfirmButton.onClick.AddListener(Confirm);
        _ui.CancelButton.onClick.AddListener(Cancel);
    }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        this.Services().Audio.PlaySound("se_open");
        GameObject.SetActive(true);
    }

    void Confirm()
    {
        // Hidden first, so that a second press in the same frame (the button and Enter) finds nothing to confirm.
        if (!IsOpen) return;
        GameObject.SetActive(false);
        _confirmed();
    }

    void Cancel()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }
}
