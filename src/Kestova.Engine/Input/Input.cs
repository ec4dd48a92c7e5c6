/*
 * Gives game code static access to the frame's input, and lets code play the devices itself. The
 * static members hold no state and forward to the InputState of the current runtime. The simulated
 * source gathers calls in a private record until Poll copies it into the caller's record. Held
 * keys, buttons, pointers and axes persist from one Poll to the next, while wheel, drag, typed
 * text and tapped keys are used up by a single Poll.
 */
using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.Input;

/// <summary>The current frame's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access rather than cached, so calls follow whichever runtime is current.
    /// </summary>
    private static InputState State => GameRuntime.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetButton(GamepadButton button) => State.GetButton(button);

    public static bool GetButtonDown(GamepadButton button) => State.GetButtonDown(button);

    public static float GetAxis(GamepadAxis axis) => State.GetAxis(axis);

    public static bool GamepadConnected => State.GamepadConnected;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static bool AnyButtonDown => State.AnyButtonDown;

    public static IReadOnlyList<Pointer> Pointers => State.Pointers;

    public static Vector2 MousePosition => State.MousePosition;

    public static float MouseWheel => State.MouseWheel;

    public static Vector2 RightDrag => State.RightDrag;

    public static Vector3 Acceleration => State.Acceleration;

    public static IReadOnlyList<char> TypedCharacters => State.TypedCharacters;
}

/// <summary>
/// Devices played by code: tests and the headless host press keys and move
/// pointers here, and the next frame reads them as if a person had.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly RawInput _state = new();
    private readonly HashSet<Key> _tapped = new();
    private float _wheel;
    private Vector2 _rightDrag;
    private readonly List<char> _typed = new();

    public void PressKey(Key key) => _state.HeldKeys.Add(key);

    public void ReleaseKey(Key key) => _state.HeldKeys.Remove(key);

    /// <summary>Holds the key for exactly one frame.</summary>
    public void TapKey(Key key)
    {
        // The next Poll reports the key as held and then drops it, so an InputState reading this
        // source sees it go down in one frame and up in the following one. A key already held
        // through PressKey is let go too.
        _state.HeldKeys.Add(key);
        _tapped.Add(key);
    }

    public void ReleaseAllKeys() => _state.HeldKeys.Clear();

    public void PointerDown(int id, Vector2 position)
    {
        _state.PressedPointers[id] = position;
        if (id == 0)
        {
            // Pointer 0 is the mouse, so its press also moves the mouse position.
            _state.MousePosition = position;
        }
    }

    public void PointerMove(int id, Vector2 position)
    {
        // A move must not add an id that isn't pressed, or it would read as a new press.
        if (_state.PressedPointers.ContainsKey(id))
        {
            _state.PressedPointers[id] = position;
        }

        if (id == 0)
        {
            _state.MousePosition = position;
        }
    }

    public void PointerUp(int id) => _state.PressedPointers.Remove(id);

    public void MoveMouse(Vector2 position) => PointerMove(0, position);

    /// <summary>
    /// Adds up between polls: Wheel(1) and Wheel(2) before one Poll read as 3.
    /// </summary>
    public void Wheel(float delta) => _wheel += delta;

    public void DragRight(Vector2 delta) => _rightDrag += delta;

    public void Type(string text) => _typed.AddRange(text);

    public void ConnectGamepad(bool connected = true) => _state.GamepadConnected = connected;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _state.GamepadAxes[(int)axis] = value;

    public void PressButton(GamepadButton button) => _state.HeldButtons.Add(button);

    public void ReleaseButton(GamepadButton button) => _state.HeldButtons.Remove(button);

    public void SetAcceleration(Vector3 value) => _state.Acceleration = value;

    public void Poll(RawInput raw)
    {
        // Clearing first makes the record mirror this source, so a released key disappears from
        // it.
        raw.HeldKeys.Clear();
        raw.HeldKeys.UnionWith(_state.HeldKeys);
        raw.PressedPointers.Clear();
        foreach (var (id, p) in _state.PressedPointers)
        {
            raw.PressedPointers[id] = p;
        }

        raw.MousePosition = _state.MousePosition;
        raw.MouseWheel = _wheel;
        raw.RightDrag = _rightDrag;
        raw.GamepadConnected = _state.GamepadConnected;
        Array.Copy(_state.GamepadAxes, raw.GamepadAxes, raw.GamepadAxes.Length);
        raw.HeldButtons.Clear();
        raw.HeldButtons.UnionWith(_state.HeldButtons);
        // Appended, not replaced, so the caller empties the list beforehand, as InputState does
        // with ClearFrameParts.
        raw.TypedCharacters.AddRange(_typed);
        raw.Acceleration = _state.Acceleration;

        // Reset only after the copy, so movement and text reach one Poll and aren't repeated in
        // the next.
        _wheel = 0f;
        _rightDrag = Vector2.Zero;
        _typed.Clear();
        foreach (var k in _tapped)
        {
            _state.HeldKeys.Remove(k);
        }

        _tapped.Clear();
    }
}
