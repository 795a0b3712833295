using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>Reads the mouse, the first touch point, the keyboard and a gamepad's left stick into the scene's input.</summary>
public sealed class RaylibInput
{
    const float StickDeadZone = 0.2f;

    // Each game key with the raylib keys that hold it.
    static readonly (Key Game, KeyboardKey First, KeyboardKey Second)[] KeyMap =
    {
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null), (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null), (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null), (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Home, KeyboardKey.Home, KeyboardKey.Null), (Key.End, KeyboardKey.End, KeyboardKey.Null),
        (Key.V, KeyboardKey.V, KeyboardKey.Null), (Key.C, KeyboardKey.C, KeyboardKey.Null),
        (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null), (Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
        (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null), (Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
    };

    bool _focused = true;
    bool _altDown;
    bool _enterWithAlt;

    /// <summary>F11 or Alt+Enter went down in this frame: the window asks to fill the screen or to leave it.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>Fills this frame's input; call after <see cref="InputState.BeginFrame"/>.</summary>
    public void Poll(Scene scene, Letterbox box)
    {
        var input = scene.Input;
        ReadPointer(scene, input, box);
        ReadKeys(input);
        ReadStick(input);
        ReadPadButtons(input);

        bool focused = RL.IsWindowFocused();
        if (_focused && !focused) input.FocusLost = true;
        _focused = focused;
    }

    static void ReadPointer(Scene scene, InputState input, Letterbox box)
    {
        // Put in front of raylib's mouse handling at the first frame the player's input is read (not while a script
        // drives the game, whose clicks would otherwise wait in the queue for the player's first frame).
        MouseButtonHook.Install();
        bool touching = RL.GetTouchPointCount() > 0;
        var window = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        // Game screen pixels: origin at the bottom left of the letterboxed area, y up.
        var screen = scene.Ui.CanvasToScreen(box.ToCanvas(window));
        bool held = touching || RL.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonHook.Installed)
        {
            // Every press and release since the last frame, in order, each where the pointer was at that moment.
            foreach (var change in MouseButtonHook.Take())
            {
                var at = scene.Ui.CanvasToScreen(box.ToCanvas(change.At));
                if (change.Down) input.Press(at);
                else
                {
                    input.PointerPosition = at;
                    input.Release();
                }
            }
        }
        // The state raylib polled has the last word: it is what the queue ends in, unless the queue overflowed. Without
        // the queue it is all there is (raylib reports a press only while the button is still down at the poll).
        if (held) input.Press(screen);
        else
        {
            input.PointerPosition = screen;
            input.Release();
        }
        input.Wheel += RL.GetMouseWheelMove();
    }

    void ReadKeys(InputState input)
    {
        // Enter with Alt belongs to the window (fullscreen), not to the game's dialogs. raylib does not say which
        // modifiers a key came with: Alt counts when it is down, or was at the last frame, or went down in this one
        // (a quick chord's Alt may be let go in the same frame as the Enter, or the frame before it).
        bool altNow = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool alt = altNow || _altDown;
        _altDown = altNow;
        FullscreenToggled = false;
        // An Enter that came with Alt stays the window's until it is let go, though Alt be released first: the
        // menus press their focused button on Enter.
        bool enterDown = RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter);
        if (alt && enterDown) _enterWithAlt = true;
        else if (!enterDown) _enterWithAlt = false;
        foreach (var (game, first, second) in KeyMap)
        {
            if ((alt || _enterWithAlt) && game == Key.Enter) input.KeyUp(game);
            else if (RL.IsKeyDown(first) || second != KeyboardKey.Null && RL.IsKeyDown(second)) input.KeyDown(game);
            else input.KeyUp(game);
        }
        // A tap that went down and up between two frames is only in raylib's queue of pressed keys.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            if (k is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) alt = true;
            if (k == (int)KeyboardKey.F11 || alt && k is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter)
            {
                FullscreenToggled = true;
                continue;
            }
            foreach (var (game, first, second) in KeyMap)
                if ((int)first == k || (int)second == k) input.Pressed.Add(game);
        }

        bool ctrl = input.Held.Contains(Key.LeftControl) || input.Held.Contains(Key.RightControl);
        if (ctrl && input.Pressed.Contains(Key.V)) input.Pasted = RL.GetClipboardText_();

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < ' ' || c == 0x7F) continue;
            if (c <= 0xFFFF) input.Typed.Add((char)c);
            else
            {
                // Outside the basic plane: a surrogate pair, as .NET strings hold it.
                c -= 0x10000;
                input.Typed.Add((char)(0xD800 + (c >> 10)));
                input.Typed.Add((char)(0xDC00 + (c & 0x3FF)));
            }
        }
    }

    // Each game pad button with raylib's name for it (raylib names the face buttons by place, as the game does).
    static readonly (PadButton Game, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    };

    /// <summary>The first gamepad's buttons; a pad that is unplugged lets go of all of them.</summary>
    static void ReadPadButtons(InputState input)
    {
        bool available = RL.IsGamepadAvailable(0);
        foreach (var (game, raylib) in PadMap)
        {
            if (!available) input.PadUp(game);
            else if (RL.IsGamepadButtonDown(0, raylib)) input.PadDown(game);
            else
            {
                // A tap shorter than a frame is only seen as pressed.
                if (RL.IsGamepadButtonPressed(0, raylib)) input.PadPressed.Add(game);
                input.PadUp(game);
            }
        }
    }

    static void ReadStick(InputState input)
    {
        if (!RL.IsGamepadAvailable(0))
        {
            input.Stick = Vector2.Zero;
            return;
        }
        // Gamepads report y down; the game's y is up.
        var raw = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        float length = raw.Length();
        // A radial dead zone, rescaled so that the stick still reaches 1 at full tilt.
        input.Stick = length <= StickDeadZone ? Vector2.Zero : raw / length * MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
    }
}
