using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics.Vehicle;

namespace Kestova.Game.Cars;

/// <summary>Moves the drawn wheels with their suspension, steering and rolling, and turns the steering wheel.</summary>
public sealed class CarWheelVisuals : Behaviour
{
    // Design data: wheels in the controller's order (front left, front right, rear left, rear right).
    internal Transform?[] _wheels = [];
    internal Transform? _steeringWheel;
    internal Quaternion _steeringWheelRest = Quaternion.Identity;

    /// <summary>Steering-wheel turns at full lock (one and a quarter turns each way).</summary>
    internal float _steeringWheelTurns = 1.25f;

    private VehiclePhysics? _vehicle;

    protected override void Awake() => _vehicle = GetComponent<VehiclePhysics>();

    protected override void LateUpdate()
    {
        var controller = _vehicle?.Controller;
        if (controller == null) return;
        var states = controller.Wheels;
        for (var i = 0; i < _wheels.Length && i < states.Length; i++)
        {
            var wheel = _wheels[i];
            if (wheel == null) continue;
            wheel.LocalPosition = controller.WheelCentreLocal(i);
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, states[i].SteerAngle)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, states[i].Spin);
        }
        if (_steeringWheel != null && controller.MaxSteerAngle > 0)
        {
            var share = controller.SteerAngle / controller.MaxSteerAngle;
            _steeringWheel.LocalRotation = _steeringWheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, share * _steeringWheelTurns * MathF.Tau);
        }
    }
}
