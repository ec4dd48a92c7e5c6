using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Profile;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>What moves a driving control: a finger or the mouse on it, a key, a gamepad, or the autopilot.</summary>
public enum DriveDevice
{
    None = 0,
    Pointer = 1,
    Keyboard = 2,
    Gamepad = 3,
    Script = 4,
}

/// <summary>
/// Base of the on-screen driving controls. A control is the only writer of its virtual axis; the mouse, a finger,
/// the keyboard, a gamepad and the autopilot all move the control, never the axis, so what is drawn is what the car
/// gets. One device holds a control at a time: the last one that started using it. The others are ignored until
/// the holder lets go (or they start again).
/// </summary>
public abstract class DriveControl : Behaviour
{
    /// <summary>The device holding the control now.</summary>
    public DriveDevice Holder { get; protected set; }

    /// <summary>The virtual axis this control writes, or none (the camera pad).</summary>
    public abstract string? AxisName { get; }

    /// <summary>The value the control shows and writes now.</summary>
    public abstract float Value { get; }

    /// <summary>
    /// A device other than the pointer moves the control to <paramref name="value"/>. With <paramref name="take"/>
    /// the device starts using it and becomes the holder; otherwise the call only counts while it holds the control.
    /// </summary>
    public void DeviceSet(DriveDevice device, float value, bool take)
    {
        if (take && Holder != device)
        {
            Holder = device;
            OnDeviceTake();
        }
        if (Holder != device) return;
        OnDeviceValue(value);
    }

    /// <summary>The device lets go: the control behaves as if released.</summary>
    public void DeviceRelease(DriveDevice device)
    {
        if (Holder != device) return;
        Holder = DriveDevice.None;
        OnDeviceRelease();
    }

    /// <summary>A device took the control from whoever held it.</summary>
    protected virtual void OnDeviceTake()
    {
    }

    protected abstract void OnDeviceValue(float value);

    protected abstract void OnDeviceRelease();

    /// <summary>The pointer starts on the control: it becomes the holder.</summary>
    protected bool PointerTake()
    {
        Holder = DriveDevice.Pointer;
        return true;
    }

    /// <summary>Whether the pointer still holds the control (another device may have taken it since the press).</summary>
    protected bool PointerHolds => Holder == DriveDevice.Pointer;

    /// <summary>The pointer lets go; true when it was the holder.</summary>
    protected bool PointerRelease()
    {
        if (Holder != DriveDevice.Pointer) return false;
        Holder = DriveDevice.None;
        return true;
    }

    protected override void OnEnable()
    {
        Holder = DriveDevice.None;
        if (AxisName != null) DriveControls.Register(AxisName, this);
    }

    protected override void OnDisable()
    {
        if (AxisName != null) DriveControls.Unregister(AxisName, this);
        Holder = DriveDevice.None;
    }

    /// <summary>A screen point as the controls measure it: pixels with the origin at the bottom-left, y up.</summary>
    protected static Vector2 Up(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    protected static void Paint(Graphic? graphic, Color color)
    {
        if (graphic != null) graphic.Color = color;
    }

    private static readonly InterfaceSettings BuiltInColors = new();

    /// <summary>The interface's control colours, or the built-in ones when no interface is loaded.</summary>
    protected static InterfaceSettings Colors => InterfaceSettings.Instance ?? BuiltInColors;
}

/// <summary>Which control writes which driving axis now, for the devices that move controls rather than axes.</summary>
public static class DriveControls
{
    private static readonly Dictionary<string, DriveControl> Controls = new(StringComparer.Ordinal);

    public static DriveControl? For(string axis) => Controls.GetValueOrDefault(axis);

    internal static void Register(string axis, DriveControl control) => Controls[axis] = control;

    internal static void Unregister(string axis, DriveControl control)
    {
        if (Controls.TryGetValue(axis, out var c) && ReferenceEquals(c, control)) Controls.Remove(axis);
    }

    /// <summary>
    /// Moves the control of the axis as the device would (taking it), or writes the axis itself when no control is
    /// shown (before the run starts, or in a scene without the controls).
    /// </summary>
    public static void Drive(string axis, DriveDevice device, float value)
    {
        if (Controls.TryGetValue(axis, out var control) && control.Enabled && control.SceneObject.ActiveInHierarchy)
        {
            control.DeviceSet(device, value, take: true);
        }
        else
        {
            InputManager.SetAxis(axis, value);
        }
    }

    /// <summary>Puts the gear in drive (+1) or reverse (−1): a tap on the shifter when it is shown, else the axis and its notification.</summary>
    public static void DriveShift(DriveDevice device, int gear)
    {
        if (Controls.TryGetValue(InputManager.Axes.Shift, out var control) && control.Enabled && control.SceneObject.ActiveInHierarchy)
        {
            control.DeviceSet(device, gear, take: true);
            control.DeviceRelease(device);
        }
        else
        {
            InputManager.SetAxis(InputManager.Axes.Shift, gear);
            ShifterInput.RaiseShiftChanged(gear);
        }
    }

    internal static void Clear() => Controls.Clear();
}

/// <summary>
/// The layout rule every on-screen control shares: its size, the side of the screen and its height follow the
/// player's steering settings (size factor, height factor, invert).
/// </summary>
public static class ControlLayout
{
    /// <summary>Raised by the settings window when the player changes the steering settings.</summary>
    public static event Action? SteeringSettingsChanged
    {
        add => Screens.SettingsWindow.SteeringSettingsChanged += value;
        remove => Screens.SettingsWindow.SteeringSettingsChanged -= value;
    }

    /// <summary>The player's steering settings, or none before there is a game state hub.</summary>
    public static CfgSettingsSteering? Steering => GameConfig.Instance is { } hub ? hub.Profile.Settings.Steering : null;

    /// <summary>Controls sit higher by a quarter of the screen height per unit of the height factor.</summary>
    public static Vector2 VerticalShift(RectTransform rect, float position)
    {
        var canvas = Canvas.Of(rect);
        var height = canvas?.Size.Y ?? Screen.Height;
        return new Vector2(0f, height * 0.25f * position);
    }

    /// <summary>Anchors the rectangle at the bottom-left (x = 0) or bottom-right (x = 1) corner.</summary>
    public static void Anchor(RectTransform rect, bool right)
    {
        var a = new Vector2(right ? 1f : 0f, 0f);
        rect.AnchorMin = a;
        rect.AnchorMax = a;
    }

    /// <summary>Pixels per canvas unit of the control's canvas.</summary>
    public static float ScaleFactor(RectTransform rect) => Canvas.Of(rect)?.ScaleFactor ?? 1f;
}
