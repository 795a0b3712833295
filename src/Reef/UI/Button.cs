namespace Reef;

/// <summary>
/// A clickable widget. A click is a press and a release over the same button; while pressed it looks pressed
/// (its graphic darkens and shrinks a little).
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly UiEvent onClick = new();
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
    }

    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }

    protected internal override void OnDisable() => IsPressed = false;
}
