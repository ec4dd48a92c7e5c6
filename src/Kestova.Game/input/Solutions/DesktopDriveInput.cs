using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Game.Cameras;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>
/// The keyboard and a gamepad move the on-screen controls as a finger would, with the player's bindings: the steering
/// keys turn the wheel (or tilt the stand-in of tilt steering), the accelerator and brake keys press the pedals, the
/// gear key flips the shifter and the camera key picks the next view. A gamepad also steers with the left stick and
/// presses the pedals with the triggers. A device that starts using a control takes
/// it from the one holding it, so the mouse and a held key never fight over an axis.
/// </summary>
public sealed class DesktopDriveInput : Behaviour
{
    /// <summary>How fast a key turns the steering to full lock and back (per second).</summary>
    public const float SteerRate = 2.5f;

    /// <summary>How fast a key presses the accelerator down (per second).</summary>
    public const float PedalRate = 4f;

    public const float StickDeadZone = 0.12f;
    public const float TriggerDeadZone = 0.05f;

    // Design data: the controls of the widget.
    internal DriveControl? _wheel;
    internal DriveControl? _tilt;
    internal DriveControl? _accelerator;
    internal DriveControl? _brake;
    internal ShifterInput? _shifter;
    internal CameraControlInput? _cameraPad;

    private CarCamera.CameraPosition _view = CarCamera.CameraPosition.Rear;
    private bool _stickWas, _gasPadWas, _brakePadWas;

    private static bool Shown(DriveControl? c) => c != null && c.Enabled && c.SceneObject.ActiveInHierarchy;

    private DriveControl? Steering => Shown(_wheel) ? _wheel : Shown(_tilt) ? _tilt : null;

    protected override void OnDisable() => _stickWas = _gasPadWas = _brakePadWas = false;

    // Read every frame: the bound slots are walked in place, without garbage.
    private static bool KeyHeld(InputActionType a)
    {
        foreach (var key in Core.DesktopSettings.Current.Keys.SlotsOf(a))
        {
            if (key is { } k && Input.GetKey(k)) return true;
        }
        return false;
    }

    private static bool KeyPressed(InputActionType a)
    {
        foreach (var key in Core.DesktopSettings.Current.Keys.SlotsOf(a))
        {
            if (key is { } k && Input.GetKeyDown(k)) return true;
        }
        return false;
    }

    private static bool PadHeld(InputActionType a)
    {
        if (!Input.GamepadConnected) return false;
        foreach (var button in Core.DesktopSettings.Current.Gamepad.SlotsOf(a))
        {
            if (button is { } b && Input.GetButton(b)) return true;
        }
        return false;
    }

    private static bool PadPressed(InputActionType a)
    {
        if (!Input.GamepadConnected) return false;
        foreach (var button in Core.DesktopSettings.Current.Gamepad.SlotsOf(a))
        {
            if (button is { } b && Input.GetButtonDown(b)) return true;
        }
        return false;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var left = KeyHeld(InputActionType.SteerLeft);
        var right = KeyHeld(InputActionType.SteerRight);
        var steerDown = KeyPressed(InputActionType.SteerLeft) || KeyPressed(InputActionType.SteerRight);
        var gas = KeyHeld(InputActionType.Accelerate);
        var gasDown = KeyPressed(InputActionType.Accelerate);
        var brake = KeyHeld(InputActionType.Brake) || KeyHeld(InputActionType.Handbrake);
        var brakeDown = KeyPressed(InputActionType.Brake) || KeyPressed(InputActionType.Handbrake);

        if (Steering is { } steering)
        {
            if (left || right)
            {
                var target = (right ? 1f : 0f) - (left ? 1f : 0f);
                var from = steering.Holder == DriveDevice.Keyboard ? steering.Value : Math.Clamp(steering.Value, -1f, 1f);
                Hold(steering, DriveDevice.Keyboard, MathUtil.MoveTowards(from, target, SteerRate * dt), steerDown);
            }
            else
            {
                steering.DeviceRelease(DriveDevice.Keyboard);
            }
        }

        if (Shown(_accelerator))
        {
            if (gas) Hold(_accelerator!, DriveDevice.Keyboard, MathUtil.MoveTowards(_accelerator!.Holder == DriveDevice.Keyboard ? _accelerator.Value : 0f, 1f, PedalRate * dt), gasDown);
            else _accelerator!.DeviceRelease(DriveDevice.Keyboard);
        }

        if (Shown(_brake))
        {
            if (brake) Hold(_brake!, DriveDevice.Keyboard, 1f, brakeDown);
            else _brake!.DeviceRelease(DriveDevice.Keyboard);
        }

        var pad = Input.GamepadConnected;
        if (pad)
        {
            var stick = Input.GetAxis(GamepadAxis.LeftX);
            var padLeft = PadHeld(InputActionType.SteerLeft);
            var padRight = PadHeld(InputActionType.SteerRight);
            if (MathF.Abs(stick) <= StickDeadZone && (padLeft || padRight)) stick = (padRight ? 1f : 0f) - (padLeft ? 1f : 0f);
            var stickOn = MathF.Abs(stick) > StickDeadZone;
            if (Steering is { } s)
            {
                if (stickOn) Hold(s, DriveDevice.Gamepad, Math.Clamp(stick, -1f, 1f), !_stickWas);
                else s.DeviceRelease(DriveDevice.Gamepad);
            }
            _stickWas = stickOn;
            var gasPad = MathF.Max(Input.GetAxis(GamepadAxis.RightTrigger), PadHeld(InputActionType.Accelerate) ? 1f : 0f);
            var brakePad = MathF.Max(Input.GetAxis(GamepadAxis.LeftTrigger), PadHeld(InputActionType.Brake) || PadHeld(InputActionType.Handbrake) ? 1f : 0f);
            _gasPadWas = Trigger(_accelerator, gasPad, _gasPadWas, analog: true);
            _brakePadWas = Trigger(_brake, brakePad, _brakePadWas, analog: false);
        }

        var shiftKey = KeyPressed(InputActionType.ShiftGear);
        if (_shifter != null && Shown(_shifter) && (shiftKey || PadPressed(InputActionType.ShiftGear)))
        {
            var device = shiftKey ? DriveDevice.Keyboard : DriveDevice.Gamepad;
            _shifter.DeviceSet(device, -_shifter.Shift, take: true);
            _shifter.DeviceRelease(device);
        }

        var viewKey = KeyPressed(InputActionType.ChangeCamera);
        if (_cameraPad != null && Shown(_cameraPad) && (viewKey || PadPressed(InputActionType.ChangeCamera)))
        {
            _view = _view >= CarCamera.CameraPosition.Top ? CarCamera.CameraPosition.Rear : _view + 1;
            _cameraPad.DeviceSet(viewKey ? DriveDevice.Keyboard : DriveDevice.Gamepad, (float)_view, take: true);
        }
    }

    /// <summary>
    /// The device holds the control at a value. It takes the control when it starts (a fresh press) or when nobody
    /// holds it (a key still down after the mouse let go); otherwise it only counts while it is the holder.
    /// </summary>
    private static void Hold(DriveControl control, DriveDevice device, float value, bool fresh) =>
        control.DeviceSet(device, value, fresh || control.Holder == DriveDevice.None);

    private static bool Trigger(DriveControl? pedal, float value, bool was, bool analog)
    {
        var on = value > TriggerDeadZone;
        if (pedal == null || !Shown(pedal)) return on;
        if (on) Hold(pedal, DriveDevice.Gamepad, analog ? Math.Clamp(value, 0f, 1f) : 1f, !was);
        else pedal.DeviceRelease(DriveDevice.Gamepad);
        return on;
    }
}
