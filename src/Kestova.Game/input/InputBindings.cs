using Kestova.Engine.Input;

namespace Kestova.Game.CrossPlatformInput;

/// <summary>What a key or a gamepad button can be bound to: driving and moving through the menus.</summary>
public enum InputActionType
{
    SteerLeft = 0,
    SteerRight = 1,
    Accelerate = 2,
    Brake = 3,
    Handbrake = 4,
    ShiftGear = 5,
    ChangeCamera = 6,
    Pause = 7,
    Restart = 8,
    MenuUp = 9,
    MenuDown = 10,
    MenuLeft = 11,
    MenuRight = 12,
    MenuConfirm = 13,
    MenuBack = 14,
}

/// <summary>How a rebinding ended.</summary>
public enum RebindResultType
{
    /// <summary>The key was free (or already this action's): it is bound.</summary>
    Bound = 0,

    /// <summary>Another action of the same group had the key; it took this action's old key in exchange.</summary>
    Swapped = 1,

    /// <summary>The exchange would have left the other action with no key at all, or the key cannot be bound.</summary>
    Refused = 2,
}

/// <summary>
/// The keys (or buttons) of every action, two slots each: a main one and a spare.
/// Driving and the menus are separate groups, so one key may serve in both (Escape
/// pauses a run and closes a window), but never twice within a group. Rebinding a
/// key another action of its group holds swaps the two; nothing ever leaves an
/// action without any key.
/// </summary>
/// <typeparam name="TInput">A keyboard key or a gamepad button.</typeparam>
public sealed class InputBindings<TInput>
    where TInput : struct, Enum
{
    public const int Slots = 2;

    private readonly Dictionary<InputActionType, TInput?[]> _slots = new();
    private readonly IReadOnlyDictionary<InputActionType, TInput?[]> _defaults;
    private readonly Func<TInput, bool> _bindable;

    public InputBindings(IReadOnlyDictionary<InputActionType, TInput?[]> defaults, Func<TInput, bool> bindable)
    {
        _defaults = defaults;
        _bindable = bindable;
        ResetToDefaults();
    }

    /// <summary>Every action, in the order the settings list them.</summary>
    public static IReadOnlyList<InputActionType> Actions { get; } = Enum.GetValues<InputActionType>();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>Driving actions and menu actions are bound independently.</summary>
    public static bool IsMenuAction(InputActionType action) => action >= InputActionType.MenuUp;

    public TInput? Get(InputActionType action, int slot) => _slots[action][slot];

    /// <summary>The action's slots, main first; an empty slot is none (read without allocating, every frame).</summary>
    public ReadOnlySpan<TInput?> SlotsOf(InputActionType action) => _slots[action];

    /// <summary>The bound inputs of an action, main slot first.</summary>
    public IEnumerable<TInput> Of(InputActionType action)
    {
        foreach (var input in _slots[action])
        {
            if (input is { } bound)
            {
                yield return bound;
            }
        }
    }

    /// <summary>The action of the given group that holds the input, if any.</summary>
    public InputActionType? Holder(TInput input, bool menuGroup)
    {
        foreach (var (action, slots) in _slots)
        {
            if (IsMenuAction(action) == menuGroup && Array.Exists(slots, s => s is { } bound && EqualityComparer<TInput>.Default.Equals(bound, input)))
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>Binds <paramref name="input"/> to a slot of <paramref name="action"/>, swapping with the action of its group that held it.</summary>
    public RebindResultType Rebind(InputActionType action, int slot, TInput input, out InputActionType? other)
    {
        other = null;
        if (!_bindable(input) || slot is < 0 or >= Slots)
        {
            return RebindResultType.Refused;
        }

        var mine = _slots[action];
        if (mine[slot] is { } same && EqualityComparer<TInput>.Default.Equals(same, input))
        {
            return RebindResultType.Bound;
        }

        var holder = Holder(input, IsMenuAction(action));
        if (holder is null || holder == action)
        {
            // A key this action holds in its other slot moves to this slot.
            for (var i = 0; i < Slots; i++)
            {
                if (mine[i] is { } bound && EqualityComparer<TInput>.Default.Equals(bound, input))
                {
                    mine[i] = mine[slot];
                }
            }

            mine[slot] = input;
            Compact(mine);
            Changed?.Invoke();
            return RebindResultType.Bound;
        }

        var theirs = _slots[holder.Value];
        var theirSlot = Array.FindIndex(theirs, s => s is { } bound && EqualityComparer<TInput>.Default.Equals(bound, input));
        var given = mine[slot];
        if (given is null && theirs.Count(s => s is not null) == 1)
        {
            other = holder;
            return RebindResultType.Refused;
        }

        theirs[theirSlot] = given;
        mine[slot] = input;
        Compact(theirs);
        Compact(mine);
        other = holder;
        Changed?.Invoke();
        return RebindResultType.Swapped;
    }

    /// <summary>Clears the spare slot of an action (the main slot cannot be emptied).</summary>
    public void ClearSpare(InputActionType action)
    {
        var slots = _slots[action];
        if (slots[1] is not null)
        {
            slots[1] = null;
            Changed?.Invoke();
        }
    }

    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            _slots[action] = _defaults.TryGetValue(action, out var d) ? Copy(d) : new TInput?[Slots];
        }

        Changed?.Invoke();
    }

    /// <summary>The stored form: per action the names of its inputs, main slot first.</summary>
    public Dictionary<string, string[]> ToStored() =>
        Actions.ToDictionary(a => a.ToString(), a => Of(a).Select(i => i.ToString()).ToArray());

    /// <summary>
    /// Takes stored bindings: unknown actions and names are left out, an input held twice in a
    /// group stays with the first action, and an action left with nothing gets its defaults back
    /// where they are free. Returns how many entries had to be mended.
    /// </summary>
    public int FromStored(IReadOnlyDictionary<string, string[]>? stored)
    {
        ResetToDefaults();
        if (stored is null)
        {
            return 0;
        }

        var mended = 0;
        foreach (var action in Actions)
        {
            _slots[action] = new TInput?[Slots];
        }

        foreach (var action in Actions)
        {
            if (!stored.TryGetValue(action.ToString(), out var names) || names is null)
            {
                continue;
            }

            var slot = 0;
            foreach (var name in names)
            {
                if (slot >= Slots || !Enum.TryParse<TInput>(name, ignoreCase: false, out var input) || !Enum.IsDefined(input) || !_bindable(input)
                    || Holder(input, IsMenuAction(action)) is not null)
                {
                    mended++;
                    continue;
                }

                _slots[action][slot++] = input;
            }
        }

        foreach (var action in Actions)
        {
            if (_slots[action].All(s => s is null))
            {
                mended++;
                var slot = 0;
                foreach (var input in _defaults.TryGetValue(action, out var d) ? d : [])
                {
                    if (input is { } wanted && Holder(wanted, IsMenuAction(action)) is null)
                    {
                        _slots[action][slot++] = wanted;
                    }
                }
            }
        }

        Changed?.Invoke();
        return mended;
    }

    private static TInput?[] Copy(TInput?[] source)
    {
        var copy = new TInput?[Slots];
        Array.Copy(source, copy, Math.Min(Slots, source.Length));
        return copy;
    }

    private static void Compact(TInput?[] slots)
    {
        if (slots[0] is null && slots[1] is not null)
        {
            slots[0] = slots[1];
            slots[1] = null;
        }
    }
}

/// <summary>The default bindings of the keyboard and the gamepad.</summary>
public static class DefaultBindings
{
    public static IReadOnlyDictionary<InputActionType, Key?[]> Keys { get; } = new Dictionary<InputActionType, Key?[]>
    {
        [InputActionType.SteerLeft] = [Key.Left, Key.A],
        [InputActionType.SteerRight] = [Key.Right, Key.D],
        [InputActionType.Accelerate] = [Key.Up, Key.W],
        [InputActionType.Brake] = [Key.Down, Key.S],
        [InputActionType.Handbrake] = [Key.Space, null],
        [InputActionType.ShiftGear] = [Key.R, Key.LeftShift],
        [InputActionType.ChangeCamera] = [Key.C, null],
        [InputActionType.Pause] = [Key.Escape, Key.P],
        [InputActionType.Restart] = [Key.F5, null],
        [InputActionType.MenuUp] = [Key.Up, Key.W],
        [InputActionType.MenuDown] = [Key.Down, Key.S],
        [InputActionType.MenuLeft] = [Key.Left, Key.A],
        [InputActionType.MenuRight] = [Key.Right, Key.D],
        [InputActionType.MenuConfirm] = [Key.Enter, Key.Space],
        [InputActionType.MenuBack] = [Key.Escape, Key.Backspace],
    };

    public static IReadOnlyDictionary<InputActionType, GamepadButton?[]> Gamepad { get; } = new Dictionary<InputActionType, GamepadButton?[]>
    {
        [InputActionType.SteerLeft] = [GamepadButton.DpadLeft, null],
        [InputActionType.SteerRight] = [GamepadButton.DpadRight, null],
        [InputActionType.Accelerate] = [GamepadButton.RightShoulder, null],
        [InputActionType.Brake] = [GamepadButton.LeftShoulder, null],
        [InputActionType.Handbrake] = [GamepadButton.DpadDown, null],
        [InputActionType.ShiftGear] = [GamepadButton.West, null],
        [InputActionType.ChangeCamera] = [GamepadButton.North, null],
        [InputActionType.Pause] = [GamepadButton.Start, null],
        [InputActionType.Restart] = [GamepadButton.Back, null],
        [InputActionType.MenuUp] = [GamepadButton.DpadUp, null],
        [InputActionType.MenuDown] = [GamepadButton.DpadDown, null],
        [InputActionType.MenuLeft] = [GamepadButton.DpadLeft, null],
        [InputActionType.MenuRight] = [GamepadButton.DpadRight, null],
        [InputActionType.MenuConfirm] = [GamepadButton.South, null],
        [InputActionType.MenuBack] = [GamepadButton.East, null],
    };

    /// <summary>Keys the player may bind: everything but the keys the window keeps (full screen, screenshot).</summary>
    public static bool KeyBindable(Key key) => key is not (Key.None or Key.F11 or Key.F12);

    public static bool ButtonBindable(GamepadButton button) => Enum.IsDefined(button);
}

/// <summary>The player's bound keys and buttons, read as actions.</summary>
public static class PlayerInput
{
    /// <summary>A key or button of the action is held.</summary>
    public static bool Held(InputActionType action)
    {
        var settings = Core.DesktopSettings.Current;
        foreach (var key in settings.Keys.SlotsOf(action))
        {
            if (key is { } k && Engine.Input.Input.GetKey(k))
            {
                return true;
            }
        }

        foreach (var button in settings.Gamepad.SlotsOf(action))
        {
            if (button is { } b && Engine.Input.Input.GetButton(b))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A key or button of the action went down this frame.</summary>
    public static bool Pressed(InputActionType action)
    {
        var settings = Core.DesktopSettings.Current;
        foreach (var key in settings.Keys.SlotsOf(action))
        {
            if (key is { } k && Engine.Input.Input.GetKeyDown(k))
            {
                return true;
            }
        }

        foreach (var button in settings.Gamepad.SlotsOf(action))
        {
            if (button is { } b && Engine.Input.Input.GetButtonDown(b))
            {
                return true;
            }
        }

        return false;
    }
}
