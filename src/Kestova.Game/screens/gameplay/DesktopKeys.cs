using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Localization;
using Kestova.Game.UI;
using EInput = Kestova.Engine.Input.Input;
using Key = Kestova.Engine.Input.Key;
using Pad = Kestova.Engine.Input.GamepadButton;

namespace Kestova.Game.Interface;

/// <summary>
/// The keys and gamepad buttons of the run windows: Enter or A takes the window's main action (start, next), R or Y
/// restarts, Escape or B pauses and goes back. The device back key (Escape) already reaches the windows' back
/// handling; B does the same here.
/// </summary>
public static class DesktopKeys
{
    public static bool Confirm => EInput.GetKeyDown(Key.Enter) || (EInput.GamepadConnected && EInput.GetButtonDown(Pad.South));

    public static bool Restart => EInput.GetKeyDown(Key.R) || (EInput.GamepadConnected && EInput.GetButtonDown(Pad.North));

    public static bool GamepadBack => EInput.GamepadConnected && (EInput.GetButtonDown(Pad.East) || EInput.GetButtonDown(Pad.Start));

    /// <summary>A driving key or the accelerator trigger went down (it starts a waiting run as a tap would).</summary>
    public static bool DriveKey => EInput.GetKeyDown(Key.Up) || EInput.GetKeyDown(Key.W) || EInput.GetKeyDown(Key.Space)
        || (EInput.GamepadConnected && EInput.GetAxis(Engine.Input.GamepadAxis.RightTrigger) > DesktopDriveInput.TriggerDeadZone);
}

/// <summary>The key a button answers to, shown beside it while the player uses a keyboard or a gamepad.</summary>
public sealed class KeyHint : Behaviour
{
    // Layout data: the hint's box and its label; texts are translation codes or plain key letters.
    internal SceneObject? _box;
    internal Label? _label;
    internal string _keyboard = "";
    internal string _gamepad = "";

    protected override void OnEnable()
    {
        LastInputDevice.Changed += OnDevice;
        OnDevice(LastInputDevice.Current);
    }

    protected override void OnDisable() => LastInputDevice.Changed -= OnDevice;

    private void OnDevice(DriveDevice device)
    {
        var text = device switch
        {
            DriveDevice.Keyboard => _keyboard,
            DriveDevice.Gamepad => _gamepad,
            _ => "",
        };
        _box?.SetActive(text.Length > 0);
        if (_label != null && text.Length > 0) _label.Text = text.Contains('_', StringComparison.Ordinal) ? Localizer.Translate(text) : text;
    }
}
