using System.Numerics;

namespace Reef;

public enum Key
{
    None, Left, Right, Up, Down, W, A, S, D, Space, Enter, Escape, Backspace, Delete, Tab, Home, End, V, C, LeftControl, RightControl,
    LeftShift, RightShift,
}

/// <summary>A gamepad's buttons by place: South is A on most pads (Cross on others), East is B.</summary>
public enum PadButton
{
    South, East, West, North, Start, Back, Up, Down, Left, Right, LeftShoulder, RightShoulder,
}

/// <summary>A press (Down) or a release of the pointer, where it happened (game screen pixels).</summary>
public readonly record struct PointerChange(bool Down, Vector2 At);

/// <summary>
/// What the player did in this frame, filled in by the host (or the script) before the frame runs.
/// Positions are in screen pixels of the game's 720 × 1280 screen, origin at the bottom left, y up;
/// the host maps its window onto that screen, so game rules never depend on the window's size.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }  // went down in this frame (at least once)
    public bool PointerUp { get; private set; }    // was released in this frame (at least once)
    // Every press and release of this frame in order: a quick click is a press and a release, two clicks are two.
    readonly List<PointerChange> _pointerChanges = new();
    public IReadOnlyList<PointerChange> PointerChanges => _pointerChanges;
    public float Wheel;          // scroll steps in this frame, positive away from the player
    public Vector2 Stick;        // a gamepad's left stick, -1..1 on each axis, y up
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<Key> Pressed = new();  // went down in this frame
    public readonly HashSet<PadButton> PadHeld = new();
    public readonly HashSet<PadButton> PadPressed = new(); // went down in this frame
    public readonly List<char> Typed = new();      // characters typed in this frame
    public string? Pasted;                         // clipboard text when the player pasted
    public bool FocusLost;                         // the window lost focus in this frame
    public bool CloseRequested;                    // the player asked to close the window

    /// <summary>Forgets the one-frame events, keeps what is held.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        _pointerChanges.Clear();
        Wheel = 0;
        Pressed.Clear();
        PadPressed.Clear();
        Typed.Clear();
        Pasted = null;
        FocusLost = false;
    }

    /// <summary>The pointer is down at this point: a press if it was up, else a move.</summary>
    public void Press(Vector2 at)
    {
        PointerPosition = at;
        if (PointerHeld) return;
        PointerDown = true;
        PointerHeld = true;
        _pointerChanges.Add(new PointerChange(true, at));
    }

    /// <summary>The pointer is up where it is now: a release if it was down.</summary>
    public void Release()
    {
        if (!PointerHeld) return;
        PointerUp = true;
        PointerHeld = false;
        _pointerChanges.Add(new PointerChange(false, PointerPosition));
    }

    public void KeyDown(Key k)
    {
        if (Held.Add(k)) Pressed.Add(k);
    }

    public void KeyUp(Key k) => Held.Remove(k);

    public void PadDown(PadButton b)
    {
        if (PadHeld.Add(b)) PadPressed.Add(b);
    }

    public void PadUp(PadButton b) => PadHeld.Remove(b);
}
