using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Game.Cameras;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Stages;

namespace Kestova.Game.CrossPlatformInput;

/// <summary>
/// A developer's driving control for the keyboard and a gamepad, the only writer of the four driving axes while it
/// is active: arrows or WASD steer and drive, Space or S/Down brake, R flips drive and reverse, C cycles the camera
/// views. A gamepad steers with the left stick, drives with the right trigger, brakes with the left trigger, flips the
/// gear with the west button and cycles views with the north button.
/// </summary>
public sealed class DevDriveControl : Behaviour
{
    /// <summary>How fast a key turns the steering to full lock and back (per second).</summary>
    public const float SteerRate = 2.5f;

    /// <summary>How fast a key presses a pedal down (per second); pedals come up at once.</summary>
    public const float PedalRate = 4f;

    private float _steer, _accelerate, _brake;
    private int _shift = 1;
    private CarCamera.CameraPosition _view = CarCamera.CameraPosition.Rear;

    public int Shift => _shift;

    protected override void OnEnable()
    {
        AbstractStageManager.ResetController += OnReset;
        Write();
    }

    protected override void OnDisable() => AbstractStageManager.ResetController -= OnReset;

    private void OnReset(string axis, float value)
    {
        switch (axis)
        {
            case InputManager.Axes.Horizontal: _steer = value; break;
            case InputManager.Axes.Accelerate: _accelerate = value; break;
            case InputManager.Axes.Brake: _brake = value; break;
            case InputManager.Axes.Shift: _shift = value < 0 ? -1 : 1; break;
        }
        InputManager.SetAxis(axis, value);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var left = PlayerInput.Held(InputActionType.SteerLeft);
        var right = PlayerInput.Held(InputActionType.SteerRight);
        var gas = PlayerInput.Held(InputActionType.Accelerate);
        var brake = PlayerInput.Held(InputActionType.Brake) || PlayerInput.Held(InputActionType.Handbrake);

        var steerTarget = (right ? 1f : 0f) - (left ? 1f : 0f);
        _steer = MathUtil.MoveTowards(_steer, steerTarget, SteerRate * dt);
        _accelerate = gas ? MathUtil.MoveTowards(_accelerate, 1f, PedalRate * dt) : 0f;
        _brake = brake ? MathUtil.MoveTowards(_brake, 1f, PedalRate * dt) : 0f;

        var steer = _steer;
        var accelerate = _accelerate;
        var brakeValue = _brake;
        if (Input.GamepadConnected)
        {
            var stick = Input.GetAxis(GamepadAxis.LeftX);
            if (MathF.Abs(stick) > 0.12f) steer = stick;
            accelerate = MathF.Max(accelerate, Input.GetAxis(GamepadAxis.RightTrigger));
            brakeValue = MathF.Max(brakeValue, Input.GetAxis(GamepadAxis.LeftTrigger));
        }

        if (PlayerInput.Pressed(InputActionType.ShiftGear))
        {
            _shift = -_shift;
            InputManager.SetAxis(InputManager.Axes.Shift, _shift);
            ShifterInput.RaiseShiftChanged(_shift);
        }

        if (PlayerInput.Pressed(InputActionType.ChangeCamera))
        {
            _view = _view == CarCamera.CameraPosition.Top ? CarCamera.CameraPosition.Rear : _view + 1;
            CameraControlInput.RaiseCameraPositionChanged(_view);
        }

        InputManager.SetAxis(InputManager.Axes.Horizontal, Math.Clamp(steer, -1f, 1f));
        InputManager.SetAxis(InputManager.Axes.Accelerate, Math.Clamp(accelerate, 0f, 1f));
        InputManager.SetAxis(InputManager.Axes.Brake, Math.Clamp(brakeValue, 0f, 1f));
    }

    private void Write()
    {
        InputManager.SetAxis(InputManager.Axes.Horizontal, _steer);
        InputManager.SetAxis(InputManager.Axes.Accelerate, _accelerate);
        InputManager.SetAxis(InputManager.Axes.Brake, _brake);
        InputManager.SetAxis(InputManager.Axes.Shift, _shift);
    }
}
