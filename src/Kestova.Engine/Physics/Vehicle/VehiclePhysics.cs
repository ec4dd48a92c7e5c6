using Kestova.Engine.Core;

namespace Kestova.Engine.Physics.Vehicle;

/// <summary>
/// The vehicle controller as a component on an object with a <see cref="Rigidbody"/>. Inputs are written every physics
/// step (steer, signed throttle, brake, handbrake); the limits are written by the car's set-up. Disabling the component
/// switches the controller off; <see cref="WheelsEnabled"/> switches the wheel rays.
/// </summary>
public sealed class VehiclePhysics : Behaviour
{
    private VehicleController? _controller;
    private Rigidbody? _rigidbody;
    private IReadOnlyList<WheelSetup> _wheels = [];
    private float _steer, _throttle, _brake, _handbrake;
    private float _maxFwd = 15f, _maxRev = 5f, _drive = 6000f, _driveGrip = 6000f, _brakeForce = 9000f, _brakeGrip = 9000f, _steerAngle = 35f;
    private VehicleDrive _driveType = VehicleDrive.Rear;
    private bool _wheelsEnabled = true;

    /// <summary>Wheel layout (design data, set before the component is enabled).</summary>
    public IReadOnlyList<WheelSetup> WheelSetups
    {
        get => _wheels;
        set { _wheels = value; Rebuild(); }
    }

    public VehicleSettings Settings { get; set; } = new();

    public VehicleController? Controller => _controller;

    /// <summary>Refuses impacts with some colliders (cones).</summary>
    public Func<Collider, bool>? ImpactFilter { get; set; }

    /// <summary>A hard hit of the car's body; the other collider and the closing speed (m/s).</summary>
    public event Action<Collider, float>? Impact;

    public float Steer { get => _steer; set { _steer = value; if (_controller != null) _controller.Steer = value; } }
    public float Throttle { get => _throttle; set { _throttle = value; if (_controller != null) _controller.Throttle = value; } }
    public float Brake { get => _brake; set { _brake = value; if (_controller != null) _controller.Brake = value; } }
    public float Handbrake { get => _handbrake; set { _handbrake = value; if (_controller != null) _controller.Handbrake = value; } }

    /// <summary>Top speed forwards (m/s).</summary>
    public float MaxForwardSpeed { get => _maxFwd; set { _maxFwd = value; Apply(); } }
    /// <summary>Top speed backwards (m/s).</summary>
    public float MaxReverseSpeed { get => _maxRev; set { _maxRev = value; Apply(); } }
    /// <summary>Drive force at full throttle (N).</summary>
    public float MaxDriveForce { get => _drive; set { _drive = value; Apply(); } }
    /// <summary>Drive force at which the driven tyres reach their grip limit (N); the drive never exceeds it.</summary>
    public float DriveForceAtGripLimit { get => _driveGrip; set { _driveGrip = value; Apply(); } }
    /// <summary>Brake force at full pedal (N).</summary>
    public float MaxBrakeForce { get => _brakeForce; set { _brakeForce = value; Apply(); } }
    /// <summary>Brake force at which the tyres reach their grip limit (N); the brakes never exceed it.</summary>
    public float BrakeForceAtGripLimit { get => _brakeGrip; set { _brakeGrip = value; Apply(); } }
    /// <summary>Steering angle at full lock (degrees).</summary>
    public float MaxSteerAngle { get => _steerAngle; set { _steerAngle = value; Apply(); } }
    public VehicleDrive Drive { get => _driveType; set { _driveType = value; Apply(); } }

    public bool WheelsEnabled
    {
        get => _wheelsEnabled;
        set { _wheelsEnabled = value; if (_controller != null) _controller.WheelsEnabled = value; }
    }

    /// <summary>Signed speed along the car's forward axis (m/s).</summary>
    public float ForwardSpeed => _controller?.ForwardSpeed ?? 0f;

    /// <summary>The brake input in force this step.</summary>
    public float BrakeInput => _brake;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null) _rigidbody.BodyCreated += OnBodyCreated;
    }

    protected internal override void OnEnable()
    {
        Rebuild();
        if (_controller != null) _controller.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (_controller != null) _controller.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_rigidbody != null) _rigidbody.BodyCreated -= OnBodyCreated;
        DropController();
    }

    private void OnBodyCreated(Rigidbody rb) => Rebuild();

    private void Rebuild()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        var body = _rigidbody?.Body;
        if (_controller != null && ReferenceEquals(_controller.Body, body) && !body!.IsRemoved) { Apply(); return; }
        DropController();
        if (body == null || _wheels.Count == 0 || !Awoken) return;
        _controller = new VehicleController(body, _wheels, Settings)
        {
            ImpactFilter = c => ImpactFilter == null || c.Owner is not Collider col || ImpactFilter(col),
        };
        _controller.Impact += OnImpact;
        Apply();
        _controller.Steer = _steer; _controller.Throttle = _throttle; _controller.Brake = _brake; _controller.Handbrake = _handbrake;
        _controller.WheelsEnabled = _wheelsEnabled;
        _controller.Enabled = IsActiveAndEnabled;
    }

    private void DropController()
    {
        if (_controller == null) return;
        _controller.Impact -= OnImpact;
        if (!_controller.Body.World.IsDisposed) _controller.Dispose();
        _controller = null;
    }

    private void Apply()
    {
        if (_controller == null) return;
        _controller.MaxForwardSpeed = _maxFwd;
        _controller.MaxReverseSpeed = _maxRev;
        _controller.MaxDriveForce = _drive;
        _controller.DriveForceAtGripLimit = _driveGrip;
        _controller.MaxBrakeForce = _brakeForce;
        _controller.BrakeForceAtGripLimit = _brakeGrip;
        _controller.MaxSteerAngle = _steerAngle;
        _controller.Drive = _driveType;
    }

    private void OnImpact(VehicleImpact impact)
    {
        if (impact.Other.Owner is Collider other) Guard.Run(this, "Impact", x => x.Impact?.Invoke(other, impact.Speed));
    }

    /// <summary>Zeroes steering and inputs (after the car was put back at its start).</summary>
    public void ResetState()
    {
        _steer = _throttle = _brake = _handbrake = 0;
        _controller?.ResetState();
    }
}
