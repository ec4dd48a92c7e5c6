/*
 * Connects toggles, a slider and binding rows to the stored desktop settings, and runs a small
 * state machine for rebinding. Refresh loads the stored values into the controls and attaches
 * handlers on its first call. A click on a binding button enters StartRebind, which marks one row
 * and slot as waiting; Poll then looks for input and passes the result through Finish, or cancels.
 * Both ways out clear the waiting row and redraw the rows from DesktopSettings.Current. BindingRow
 * holds the controls of one action, and KeyNames supplies the captions.
 */
using Kestova.Engine.Input;
using Kestova.Engine.Platform;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Localization;

namespace Kestova.Game.Screens;

/// <summary>
/// The desktop's own settings inside the settings window: window mode, vertical sync, frame
/// cap, picture quality and smoothing in the graphics section; interface size, trophy style and the key and
/// gamepad bindings in the gameplay section. Rebinding: press a binding's button, then the
/// key (or gamepad button) to bind; Escape or a second press of the button cancels.
/// </summary>
public sealed class SettingsDesktop
{
    /// <summary>
    /// In each toggle array the index is the value: entry 0 stands for enum value 0, for off, or
    /// for the first frame cap. Reordering the toggles therefore changes what they select.
    /// </summary>
    public Toggle[] WindowMode = [];
    public Toggle[] VSync = [];
    public Toggle[] FrameCap = [];
    public Toggle[] AntiAliasing = [];
    public Toggle[] Quality = [];
    public Toggle[] TrophyStyle = [];
    public Slider? InterfaceScaleSlider;

    /// <summary>One row per action, keyboard and gamepad.</summary>
    public List<BindingRow> Rows = new();

    /// <summary>Where a swap or a refusal is explained.</summary>
    public Label? Notice;

    /// <summary>
    /// Null means nothing is being rebound. The slot below keeps its old number after a cancel, so
    /// it counts only while this row is set.
    /// </summary>
    private BindingRow? _waitingRow;
    private int _waitingSlot;
    /// <summary>
    /// Keeps repeated Refresh calls from adding the handlers again. Controls put in after the first
    /// Refresh get no handler.
    /// </summary>
    private bool _wired;

    /// <summary>The binding waiting for its key, if any.</summary>
    public (InputActionType Action, bool Gamepad, int Slot)? Waiting => _waitingRow is { } row ? (row.Action, row.Gamepad, _waitingSlot) : null;

    /// <summary>Puts every control on the stored value and attaches the handlers once.</summary>
    public void Refresh(DesktopSettings settings)
    {
        // Values are set without notifying, so loading them does not run the handlers and write
        // the settings back.
        Check(WindowMode, (int)settings.WindowMode);
        Check(VSync, settings.VSync ? 1 : 0);
        // IndexOf gives -1 for a cap that is not in the list, and then no toggle is checked.
        Check(FrameCap, Array.IndexOf(DesktopSettings.FrameCaps, settings.FrameCap));
        Check(AntiAliasing, settings.AntiAliasing ? 1 : 0);
        Check(Quality, (int)settings.Quality);
        Check(TrophyStyle, (int)settings.TrophyStyle);
        InterfaceScaleSlider?.SetValueWithoutNotify(settings.InterfaceScale);
        if (Notice != null)
        {
            Notice.Text = "";
        }

        if (!_wired)
        {
            _wired = true;
            Wire(WindowMode, i => DesktopSettings.Current.SetWindowMode((WindowModeType)i));
            Wire(VSync, i => DesktopSettings.Current.SetVSync(i == 1));
            // Min keeps a surplus toggle in range: with four caps, a toggle at index 5 selects
            // index 3.
            Wire(FrameCap, i => DesktopSettings.Current.SetFrameCap(DesktopSettings.FrameCaps[Math.Min(i, DesktopSettings.FrameCaps.Length - 1)]));
            Wire(AntiAliasing, i => DesktopSettings.Current.SetAntiAliasing(i == 1));
            Wire(Quality, i => DesktopSettings.Current.SetQuality((GraphicsQualityType)i));
            Wire(TrophyStyle, i => DesktopSettings.Current.SetTrophyStyle((TrophyStyleType)i));
            foreach (var row in Rows)
            {
                for (var slot = 0; slot < row.Buttons.Length; slot++)
                {
                    // The for variable is shared by all iterations, so each handler needs its own
                    // copy; otherwise every button would pass row.Buttons.Length as its slot.
                    var s = slot;
                    var r = row;
                    row.Buttons[slot]?.OnClick.AddListener(() => StartRebind(r, s));
                }
            }
        }

        RefreshRows();
    }

    /// <summary>Waits for the key of a binding (a second press of the same button cancels).</summary>
    public void StartRebind(BindingRow row, int slot)
    {
        // Compared before CancelRebind, which clears the waiting row and would make this test fail
        // every time.
        var again = _waitingRow == row && _waitingSlot == slot;
        CancelRebind();
        if (again)
        {
            return;
        }

        _waitingRow = row;
        _waitingSlot = slot;
        row.SetText(slot, Localizer.Translate(row.Gamepad ? "set_keys_press_button" : "set_keys_press"));
    }

    public void CancelRebind()
    {
        // The redraw replaces the prompt with the binding still stored; the notice is left as it
        // was.
        _waitingRow = null;
        RefreshRows();
    }

    /// <summary>Every frame while the window lives: takes the first key or button pressed for a waiting binding.</summary>
    public void Poll()
    {
        if (_waitingRow is not { } row)
        {
            return;
        }

        if (!row.Gamepad)
        {
            // Escape is tested before the scan, so it cancels and cannot be assigned to an action
            // here.
            if (Engine.Input.Input.GetKeyDown(Key.Escape))
            {
                CancelRebind();
                return;
            }

            // The first match in enum order wins, so two keys pressed in the same frame bind only
            // one of them.
            foreach (var key in Enum.GetValues<Key>())
            {
                if (key != Key.None && Engine.Input.Input.GetKeyDown(key))
                {
                    var keys = DesktopSettings.Current.Keys;
                    var result = keys.Rebind(row.Action, _waitingSlot, key, out var other);
                    // The other action's keys are read after Rebind, so the message lists what it
                    // holds now, for example "W / ↑".
                    Finish(result, KeyNames.Of(key), other, other is { } o ? Describe(keys.Of(o).Select(KeyNames.Of)) : "");
                    return;
                }
            }
        }
        else
        {
            // The keyboard's Escape ends a gamepad wait too, which leaves every pad button free to
            // be bound.
            if (Engine.Input.Input.GetKeyDown(Key.Escape))
            {
                CancelRebind();
                return;
            }

            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (Engine.Input.Input.GetButtonDown(button))
                {
                    var pad = DesktopSettings.Current.Gamepad;
                    var result = pad.Rebind(row.Action, _waitingSlot, button, out var other);
                    Finish(result, KeyNames.Of(button), other, other is { } o ? Describe(pad.Of(o).Select(KeyNames.Of)) : "");
                    return;
                }
            }
        }
    }

    /// <summary>Every binding back to the defaults.</summary>
    public void ResetBindings()
    {
        // Both sets are reset before CancelRebind, whose redraw then shows the defaults.
        DesktopSettings.Current.Keys.ResetToDefaults();
        DesktopSettings.Current.Gamepad.ResetToDefaults();
        CancelRebind();
    }

    private void Finish(RebindResultType result, string input, InputActionType? other, string otherNow)
    {
        _waitingRow = null;
        RefreshRows();
        if (Notice == null)
        {
            return;
        }

        // The templates receive the pressed input as {0}, the other action's name as {1} and, for
        // a swap, that action's present bindings as {2}. Any other result, or a missing other
        // action, clears the previous message.
        Notice.Text = result switch
        {
            RebindResultType.Swapped when other is { } o => string.Format(Localizer.Translate("set_keys_swapped"), input, Localizer.Translate(BindingRow.TextCode(o)), otherNow),
            RebindResultType.Refused when other is { } o => string.Format(Localizer.Translate("set_keys_refused"), input, Localizer.Translate(BindingRow.TextCode(o))),
            _ => "",
        };
    }

    private static string Describe(IEnumerable<string> names) => string.Join(" / ", names);

    private void RefreshRows()
    {
        foreach (var row in Rows)
        {
            for (var slot = 0; slot < row.Buttons.Length; slot++)
            {
                string text;
                if (row.Gamepad)
                {
                    text = DesktopSettings.Current.Gamepad.Get(row.Action, slot) is { } b ? KeyNames.Of(b) : "—";
                }
                else
                {
                    text = DesktopSettings.Current.Keys.Get(row.Action, slot) is { } k ? KeyNames.Of(k) : "—";
                }

                row.SetText(slot, text);
            }
        }
    }

    /// <summary>
    /// Leaves at most one toggle on; a value outside the array, such as -1, turns all of them off.
    /// </summary>
    private static void Check(Toggle[] toggles, int value)
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            toggles[i].SetIsOnWithoutNotify(i == value);
        }
    }

    private static void Wire(Toggle[] toggles, Action<int> choose)
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            var value = i;
            toggles[i].OnValueChanged.AddListener(on =>
            {
                // The event also reports a toggle being switched off; only the one switched on
                // carries a choice.
                if (on)
                {
                    choose(value);
                }
            });
        }
    }
}

/// <summary>One action's row in the bindings list: its name and a button per slot.</summary>
public sealed class BindingRow
{
    /// <summary>
    /// Action and Gamepad pick the stored binding; Buttons and Texts are parallel arrays indexed by
    /// slot.
    /// </summary>
    public InputActionType Action;
    public bool Gamepad;
    public Button?[] Buttons = [];
    public Label?[] Texts = [];

    /// <summary>The translation code of an action's name.</summary>
    public static string TextCode(InputActionType action) => "act_" + action switch
    {
        InputActionType.SteerLeft => "steer_left",
        InputActionType.SteerRight => "steer_right",
        InputActionType.Accelerate => "accelerate",
        InputActionType.Brake => "brake",
        InputActionType.Handbrake => "handbrake",
        InputActionType.ShiftGear => "shift",
        InputActionType.ChangeCamera => "camera",
        InputActionType.Pause => "pause",
        InputActionType.Restart => "restart",
        InputActionType.MenuUp => "menu_up",
        InputActionType.MenuDown => "menu_down",
        InputActionType.MenuLeft => "menu_left",
        InputActionType.MenuRight => "menu_right",
        InputActionType.MenuConfirm => "menu_confirm",
        _ => "menu_back",
    };

    public void SetText(int slot, string text)
    {
        // A slot past the end of Texts, or one with no label, is ignored, so a row may have more
        // buttons than labels.
        if (slot < Texts.Length && Texts[slot] is { } label)
        {
            label.Text = text;
        }
    }
}

/// <summary>How keys and gamepad buttons are named on screen.</summary>
public static class KeyNames
{
    /// <summary>
    /// The digit arm relies on consecutive enum values: D7 minus D0 gives 7, shown as "7". Keys
    /// without an arm are translated through a code made from the lower-cased name, so Key.None
    /// would ask for "key_none".
    /// </summary>
    public static string Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.Tab => "Tab",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        _ => Localizer.Translate("key_" + key.ToString().ToLowerInvariant()),
    };

    /// <summary>
    /// Face buttons are named by position, so South is shown as "A". A button without an arm falls
    /// back to its enum name, untranslated.
    /// </summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        _ => button.ToString(),
    };
}
