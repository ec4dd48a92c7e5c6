/*
 * Copies the state of the window's devices into a RawInput each time Poll is called. Held keys,
 * pointers, pad buttons and axes are rebuilt from nothing on each call, while wheel movement,
 * right-button drag and typed characters are added to what the RawInput already holds, so whoever
 * consumes them has to reset them. The static tables pair the engine's key, button and axis names
 * with raylib's and drive the polling loops. Only the last mouse position and the right button's
 * state are carried from one call to the next, to measure drags.
 */
using System.Numerics;
using Kestova.Engine.Input;
using Raylib_cs;
using GamepadAxis = Kestova.Engine.Input.GamepadAxis;
using GamepadButton = Kestova.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Kestova.Engine.Raylib;

/// <summary>
/// The window's devices: keyboard keys, the left mouse button as pointer 0, touch
/// points as pointers 1 and up, the wheel, right-button drags, the first gamepad
/// and typed characters. raylib's desktop backend mirrors the left mouse button as
/// touch point 0, so touch point 0 is left to the mouse.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Built once and walked in full on each poll. Several raylib keys may lead to one engine key,
    /// as both Enter keys do.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (GamepadButton Button, RlButton Raylib)[] Buttons =
    [
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
    ];

    private static readonly (GamepadAxis Axis, RlAxis Raylib)[] Axes =
    [
        (GamepadAxis.LeftX, RlAxis.LeftX),
        (GamepadAxis.LeftY, RlAxis.LeftY),
        (GamepadAxis.RightX, RlAxis.RightX),
        (GamepadAxis.RightY, RlAxis.RightY),
        (GamepadAxis.LeftTrigger, RlAxis.LeftTrigger),
        (GamepadAxis.RightTrigger, RlAxis.RightTrigger),
    ];

    /// <summary>
    /// Together with _rightHeld this is the state left by the previous poll, from which the next
    /// drag step is measured.
    /// </summary>
    private Vector2 _lastMouse;
    private bool _rightHeld;

    public void Poll(RawInput raw)
    {
        raw.HeldKeys.Clear();
        foreach (var (key, rl) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(rl))
            {
                raw.HeldKeys.Add(key);
            }
        }

        var mouse = Raylib_cs.Raylib.GetMousePosition();
        raw.MousePosition = mouse;
        raw.PressedPointers.Clear();
        if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            raw.PressedPointers[0] = mouse;
        }

        var touches = Raylib_cs.Raylib.GetTouchPointCount();
        // Starts at 1 because pointer 0 was filled from the mouse above. With three touch points,
        // pointers 1 and 2 are written here.
        for (var i = 1; i < touches; i++)
        {
            raw.PressedPointers[i] = Raylib_cs.Raylib.GetTouchPosition(i);
        }

        raw.MouseWheel += Raylib_cs.Raylib.GetMouseWheelMove();
        var right = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        // A drag step needs the button down in this poll and the one before. The poll that first
        // sees the press adds nothing, so movement made before the press, or measured from the
        // initial zero position, is not taken for a drag.
        if (right && _rightHeld)
        {
            raw.RightDrag += mouse - _lastMouse;
        }

        _rightHeld = right;
        _lastMouse = mouse;

        raw.HeldButtons.Clear();
        raw.GamepadConnected = Raylib_cs.Raylib.IsGamepadAvailable(0);
        if (raw.GamepadConnected)
        {
            foreach (var (button, rl) in Buttons)
            {
                if (Raylib_cs.Raylib.IsGamepadButtonDown(0, rl))
                {
                    raw.HeldButtons.Add(button);
                }
            }

            foreach (var (axis, rl) in Axes)
            {
                var value = Raylib_cs.Raylib.GetGamepadAxisMovement(0, rl);
                // Triggers rest at -1 and reach +1 pressed; the game reads them as 0 to 1.
                if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
                {
                    // Maps -1 to 0, 0 to 0.5 and 1 to 1. The sticks keep their range of -1 to 1.
                    value = (value + 1f) / 2f;
                }

                raw.GamepadAxes[(int)axis] = value;
            }
        }
        else
        {
            // Without a pad the axes go back to zero, or the last stick position would persist
            // after it was unplugged.
            Array.Clear(raw.GamepadAxes);
        }

        // raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // within one frame all arrive, in order.
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF)
            {
                raw.TypedCharacters.Add((char)c);
            }
            else
            {
                // A char holds 16 bits, so a code point above 0xFFFF is stored as its surrogate
                // pair: 0x1F600 becomes D83D followed by DE00.
                raw.TypedCharacters.AddRange(char.ConvertFromUtf32(c));
            }
        }

        // This source reads no motion sensor, so the acceleration is reported as zero.
        raw.Acceleration = Vector3.Zero;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Maps by offset from the start of the range, which relies on both enums listing the
            // letters without gaps: Key.C lies 2 after Key.A and becomes KeyboardKey.A + 2. The
            // digits and function keys below rely on the same.
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.D0; k <= Key.D9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return list.ToArray();
    }
}
