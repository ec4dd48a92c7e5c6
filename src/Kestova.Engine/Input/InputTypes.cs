using System.Numerics;

namespace Kestova.Engine.Input;

/// <summary>Keyboard keys the game knows.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
}

public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStick,
    RightStick,
}

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>
/// A finger or the left mouse button this frame. Positions are screen pixels with
/// the origin at the top-left corner. The mouse is pointer 0; touches are 1 and up.
/// </summary>
public readonly record struct Pointer(int Id, Vector2 Position, Vector2 Delta, PointerPhase Phase);

/// <summary>What the devices report at the start of a frame; hosts and tests fill it.</summary>
public sealed class RawInput
{
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>Pointers currently pressed, by id.</summary>
    public Dictionary<int, Vector2> PressedPointers { get; } = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float MouseWheel { get; set; }

    /// <summary>Mouse movement with the right button held, this frame.</summary>
    public Vector2 RightDrag { get; set; }

    public bool GamepadConnected { get; set; }

    public float[] GamepadAxes { get; } = new float[Enum.GetValues<GamepadAxis>().Length];

    public HashSet<GamepadButton> HeldButtons { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public List<char> TypedCharacters { get; } = new();

    /// <summary>The accelerometer; zero on the desktop.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>The per-frame parts (wheel, drag, typed text) go back to zero after a frame is read.</summary>
    public void ClearFrameParts()
    {
        MouseWheel = 0f;
        RightDrag = Vector2.Zero;
        TypedCharacters.Clear();
    }
}

/// <summary>Where a host's device readings come from.</summary>
public interface IInputSource
{
    /// <summary>Writes the devices' state into the raw record.</summary>
    void Poll(RawInput raw);
}
