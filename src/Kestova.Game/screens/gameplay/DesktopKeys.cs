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
/// The keys and gamepad buttons of the run windows, as the player bound them: confirm takes the window's main action
/// (start, next), restart restarts, pause pauses a run. The back key already reaches the windows' back handling.
/// </summary>
public static class DesktopKeys
{
    /// <summary>The confirm key went down and no menu navigator presses the focused button with it.</summary>
    public static bool Confirm => PlayerInput.Pressed(InputActionType.MenuConfirm) && !Navigated;

    /// <summary>The confirm key went down (for what the navigator cannot reach, such as the tap-to-start surface).</summary>
    public static bool ConfirmAny => PlayerInput.Pressed(InputActionType.MenuConfirm);

    /// <summary>The interface walks its buttons with the keys and a gamepad.</summary>
    public static bool Navigated => Navigator != null;

    private static UI.UisNavigator? Navigator => SceneObject.FindObjectOfType<UI.UisNavigator>();

    /// <summary>Puts the navigator's focus on a window's main action, so confirm takes it.</summary>
    public static void FocusMain(Button? button)
    {
        if (button != null && Navigator is { } n) n.Focus(button.SceneObject);
    }

    public static bool Restart => PlayerInput.Pressed(InputActionType.Restart);

    /// <summary>The pause key went down, unless it is a back key too (the back handling pauses then).</summary>
    public static bool Pause => PlayerInput.Pressed(InputActionType.Pause) && !PlayerInput.Pressed(InputActionType.MenuBack);

    /// <summary>A driving key or the accelerator trigger went down (it starts a waiting run as a tap would).</summary>
    public static bool DriveKey => PlayerInput.Pressed(InputActionType.Accelerate)
        || (EInput.GamepadConnected && EInput.GetAxis(Engine.Input.GamepadAxis.RightTrigger) > DesktopDriveInput.TriggerDeadZone);
}

/// <summary>The key a button answers to, shown beside it while the player uses a keyboard or a gamepad.</summary>
public sealed class KeyHint : Behaviour, IWritesTextAhead
{
    // Layout data: the hint's box and its label, and the action whose first bound key or button it shows.
    internal SceneObject? _box;
    internal Label? _label;
    internal InputActionType _action;

    /// <summary>The text shown now, empty while the mouse or touch is used.</summary>
    public string Shown { get; private set; } = "";

    protected override void OnEnable()
    {
        LastInputDevice.Changed += OnDevice;
        OnDevice(LastInputDevice.Current);
    }

    protected override void OnDisable() => LastInputDevice.Changed -= OnDevice;

    public void WriteTextAhead() => OnDevice(LastInputDevice.Current);

    private void OnDevice(DriveDevice device)
    {
        var settings = Core.DesktopSettings.Current;
        Shown = device switch
        {
            DriveDevice.Keyboard => settings.Keys.Of(_action).Select(Screens.KeyNames.Of).FirstOrDefault() ?? "",
            DriveDevice.Gamepad => settings.Gamepad.Of(_action).Select(Screens.KeyNames.Of).FirstOrDefault() ?? "",
            _ => "",
        };
        _box?.SetActive(Shown.Length > 0);
        if (_label != null && Shown.Length > 0) _label.Text = Shown;
    }
}
