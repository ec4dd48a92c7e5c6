/*
 * Turns raw device readings into per-frame answers: what is held, what just went down or up, and
 * what phase each pointer is in. BeginFrame does the work once per frame: it polls the source,
 * merges scripted input, then compares the result with what the previous frame left in the held
 * sets and previous pointers. Those are overwritten only after the comparison, so the order of
 * steps matters. The getters just read the results, which stay the same until the next BeginFrame.
 */
using System.Numerics;

namespace Kestova.Engine.Input;

/// <summary>The input snapshot of one frame, with presses and releases worked out against the previous frame.</summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    /// <summary>
    /// Kept apart from _raw because SimulatedInput.Poll clears the key, button and pointer sets it
    /// writes to; polling into _raw would wipe the devices' own presses.
    /// </summary>
    private readonly RawInput _scriptedRaw = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<GamepadButton> _buttonsHeld = new();
    private readonly HashSet<GamepadButton> _buttonsDown = new();
    private readonly HashSet<GamepadButton> _buttonsUp = new();
    private readonly Dictionary<int, Vector2> _previousPointers = new();
    private readonly List<Pointer> _pointers = new();

    public IInputSource? Source { get; set; }

    /// <summary>
    /// Presses played on top of the devices (a script driving the game in the window or
    /// headless): its keys and pointers join the devices' own each frame.
    /// </summary>
    public SimulatedInput? Scripted { get; set; }

    /// <summary>
    /// The same list is refilled by each BeginFrame, so a caller that needs the pointers later must
    /// copy them.
    /// </summary>
    public IReadOnlyList<Pointer> Pointers => _pointers;

    public Vector2 MousePosition { get; private set; }

    public float MouseWheel { get; private set; }

    public Vector2 RightDrag { get; private set; }

    public bool GamepadConnected { get; private set; }

    public Vector3 Acceleration { get; private set; }

    public IReadOnlyList<char> TypedCharacters => _raw.TypedCharacters;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetButton(GamepadButton button) => _buttonsHeld.Contains(button);

    public bool GetButtonDown(GamepadButton button) => _buttonsDown.Contains(button);

    public bool GetButtonUp(GamepadButton button) => _buttonsUp.Contains(button);

    /// <summary>
    /// The enum value is the array index; RawInput sizes the array by the number of axes.
    /// </summary>
    public float GetAxis(GamepadAxis axis) => _raw.GamepadAxes[(int)axis];

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown => _down.Count > 0;

    /// <summary>Whether any gamepad button went down this frame.</summary>
    public bool AnyButtonDown => _buttonsDown.Count > 0;

    /// <summary>Reads the devices for a new frame.</summary>
    internal void BeginFrame()
    {
        // Typed text is appended by sources, so last frame's characters must go before polling.
        _raw.ClearFrameParts();
        Source?.Poll(_raw);
        if (Scripted is not null)
        {
            // Merged before the comparisons below, so scripted presses get down and up events like
            // real ones.
            MergeScripted(Scripted);
        }

        _down.Clear();
        _up.Clear();
        foreach (var k in _raw.HeldKeys)
        {
            // _held still has last frame's keys here, so a key in _raw but not in _held has just
            // gone down.
            if (!_held.Contains(k))
            {
                _down.Add(k);
            }
        }

        foreach (var k in _held)
        {
            if (!_raw.HeldKeys.Contains(k))
            {
                _up.Add(k);
            }
        }

        // Must follow both loops: updating _held earlier would leave no difference to find.
        _held.Clear();
        _held.UnionWith(_raw.HeldKeys);

        _buttonsDown.Clear();
        _buttonsUp.Clear();
        foreach (var b in _raw.HeldButtons)
        {
            if (!_buttonsHeld.Contains(b))
            {
                _buttonsDown.Add(b);
            }
        }

        foreach (var b in _buttonsHeld)
        {
            if (!_raw.HeldButtons.Contains(b))
            {
                _buttonsUp.Add(b);
            }
        }

        _buttonsHeld.Clear();
        _buttonsHeld.UnionWith(_raw.HeldButtons);

        _pointers.Clear();
        foreach (var (id, position) in _raw.PressedPointers)
        {
            // An id pressed in both frames: from (10, 10) to (13, 10) gives delta (3, 0) and
            // Moved, and an unchanged position gives Stationary.
            if (_previousPointers.TryGetValue(id, out var before))
            {
                var delta = position - before;
                _pointers.Add(new Pointer(id, position, delta, delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved));
            }
            else
            {
                _pointers.Add(new Pointer(id, position, Vector2.Zero, PointerPhase.Began));
            }
        }

        foreach (var (id, position) in _previousPointers)
        {
            // A lifted pointer is reported once more at its last known position. It is gone the
            // frame after, since _previousPointers is then refilled from the pressed ones only.
            if (!_raw.PressedPointers.ContainsKey(id))
            {
                _pointers.Add(new Pointer(id, position, Vector2.Zero, PointerPhase.Ended));
            }
        }

        _previousPointers.Clear();
        foreach (var (id, position) in _raw.PressedPointers)
        {
            _previousPointers[id] = position;
        }

        MousePosition = _raw.MousePosition;
        MouseWheel = _raw.MouseWheel;
        RightDrag = _raw.RightDrag;
        GamepadConnected = _raw.GamepadConnected;
        Acceleration = _raw.Acceleration;
    }

    private void MergeScripted(SimulatedInput scripted)
    {
        _scriptedRaw.ClearFrameParts();
        scripted.Poll(_scriptedRaw);
        _raw.HeldKeys.UnionWith(_scriptedRaw.HeldKeys);
        foreach (var (id, position) in _scriptedRaw.PressedPointers)
        {
            // On a shared id the scripted position wins over the device's.
            _raw.PressedPointers[id] = position;
        }

        _raw.TypedCharacters.AddRange(_scriptedRaw.TypedCharacters);
    }
}
