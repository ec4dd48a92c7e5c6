using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Physics.Vehicle;
using Kestova.Game.Cars;
using Kestova.Game.Stages;

namespace Kestova.Game.CrossPlatformInput;

/// <summary>
/// Sits between the virtual axes and the car's vehicle physics: every physics step it reads "Shift", "Horizontal",
/// "Accelerate", "Brake" and "Jump" and turns them into steer, throttle, brake and handbrake, and it keeps the tail
/// lights in step with braking and reversing.
/// </summary>
public sealed class VehicleInputAdapter : Behaviour
{
    internal VehiclePhysics? _vehicle;
    internal Rigidbody? _rigidbody;
    private float _shiftInput, _steerInput, _forwardInput, _reverseInput, _handbrakeInput;
    private bool _notReady;
    private float _notReadyBrake;
    private bool _prevBrakeLights, _prevReverseLights;
    private bool _brakeLights, _reverseLights;

    /// <summary>Raised once, at the first accelerator press after <see cref="SetBrakeUntilAccelerate"/>(true).</summary>
    public event Action? Accelerated;

    public float ShiftInput => _shiftInput;
    public float SteerInput => _steerInput;
    public bool NotReady => _notReady;

    protected override void OnEnable()
    {
        _vehicle ??= GetComponent<VehiclePhysics>();
        _rigidbody ??= GetComponent<Rigidbody>();
        _shiftInput = 1f;
        _steerInput = _forwardInput = _reverseInput = _handbrakeInput = 0f;
        if (_rigidbody != null) _rigidbody.Drag = 0f;
    }

    protected override void FixedUpdate()
    {
        if (_vehicle == null) return;

        var shift = InputManager.GetAxis(InputManager.Axes.Shift);
        _shiftInput = shift == 0f ? 1f : shift;
        _steerInput = InputManager.GetAxis(InputManager.Axes.Horizontal);
        _forwardInput = InputManager.GetAxis(InputManager.Axes.Accelerate);
        _reverseInput = InputManager.GetAxis(InputManager.Axes.Brake);
        _handbrakeInput = InputManager.GetAxis(InputManager.Axes.Jump);

        if (_notReady && _forwardInput > 0f)
        {
            Accelerated?.Invoke();
            _notReady = false;
            _notReadyBrake = 0f;
        }

        // A released car rolls out.
        if (_rigidbody != null) _rigidbody.Drag = _forwardInput == 0f && _reverseInput == 0f ? 0.5f : 0f;

        _vehicle.Steer = _steerInput;
        _vehicle.Throttle = _shiftInput * _forwardInput;
        _vehicle.Brake = _notReadyBrake + _reverseInput;
        _vehicle.Handbrake = _handbrakeInput;

        _reverseLights = _shiftInput < 0f;
        _brakeLights = _vehicle.BrakeInput > 0f;
        if (_brakeLights != _prevBrakeLights || _reverseLights != _prevReverseLights)
            CurrentCar()?.SetTaillights(_brakeLights, _reverseLights);
        _prevBrakeLights = _brakeLights;
        _prevReverseLights = _reverseLights;
    }

    /// <summary>Holds the car with brake 100 plus the pedal until the accelerator is pressed.</summary>
    public void SetBrakeUntilAccelerate(bool block)
    {
        _notReady = block;
        _notReadyBrake = block ? 100f : 0f;
    }

    /// <summary>Shows the remembered braking and reversing state on the tail lights again.</summary>
    public void RefreshBrakes() => CurrentCar()?.SetTaillights(_brakeLights, _reverseLights);

    private CarSetup? CurrentCar() => StageLink.Current?.CurrentCar ?? GetComponent<CarSetup>();
}
