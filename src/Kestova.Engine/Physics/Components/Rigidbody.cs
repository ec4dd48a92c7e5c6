using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.Physics;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// Makes its object a rigid body of the active scene's world. Colliders on the object and below it belong to it.
/// Moving the object's transform from code teleports the body; a dynamic body writes its pose back after each step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private PhysicsBody? _body;
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private Vector3? _inertia;
    private float _drag, _angularDrag = 0.05f;
    private bool _kinematic, _useGravity = true, _ccd;
    private Vector3 _velocity, _angularVelocity;
    private Vector3 _seenPosition;
    private Quaternion _seenRotation;
    private int _seenPoseVersion = -1;

    /// <summary>The body in the world while this component is live.</summary>
    public PhysicsBody? Body => _body;

    /// <summary>Raised after the body was (re)created, for components built on it (vehicles).</summary>
    public event Action<Rigidbody>? BodyCreated;

    public float Mass
    {
        get => _mass;
        set { _mass = value; if (_body != null) _body.Mass = value; }
    }

    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { _centerOfMass = value; if (_body != null) _body.CenterOfMass = value; }
    }

    public Vector3? InertiaTensor
    {
        get => _inertia;
        set { _inertia = value; if (_body != null) _body.InertiaTensor = value; }
    }

    /// <summary>Linear drag per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = value; if (_body != null) _body.LinearDrag = value; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (_body != null) _body.AngularDrag = value; }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set { _kinematic = value; if (_body != null) _body.IsKinematic = value; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.UseGravity = value; }
    }

    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (_body != null) _body.EnableCcd = value; }
    }

    public Vector3 Velocity
    {
        get => _body?.Velocity ?? _velocity;
        set { _velocity = value; if (_body != null) _body.Velocity = value; }
    }

    public Vector3 AngularVelocity
    {
        get => _body?.AngularVelocity ?? _angularVelocity;
        set { _angularVelocity = value; if (_body != null) _body.AngularVelocity = value; }
    }

    public Vector3 Position => _body?.Position ?? Transform.Position;
    public Quaternion Rotation => _body?.Rotation ?? Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || !_body.IsDynamic) return;
        var dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: _body.ApplyImpulse(force * dt); break;
            case ForceMode.Impulse: _body.ApplyImpulse(force); break;
            case ForceMode.VelocityChange: _body.AddVelocityChange(force); break;
            case ForceMode.Acceleration: _body.AddVelocityChange(force * dt); break;
        }
    }

    /// <summary>Angular velocity change (rad/s) at once.</summary>
    public void AddAngularVelocityChange(Vector3 change) => _body?.AddAngularVelocityChange(change);

    /// <summary>Teleports the body and its object.</summary>
    public void MovePose(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        _body?.SetPose(position, rotation);
        Remember();
    }

    protected internal override void OnEnable()
    {
        PhysicsSystem.Instance.Register(this);
        CreateBody();
    }

    protected internal override void OnDisable()
    {
        PhysicsSystem.Instance.Unregister(this);
        DestroyBody();
    }

    /// <summary>Builds the body again in the current world (after a world change).</summary>
    internal void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        DestroyBody();
        CreateBody();
    }

    private void CreateBody()
    {
        var world = PhysicsSystem.Instance.World;
        var body = world.CreateBody(_kinematic ? BodyType.Kinematic : BodyType.Dynamic, Transform.Position, Transform.Rotation);
        body.Owner = this;
        body.Mass = _mass;
        body.CenterOfMass = _centerOfMass;
        body.InertiaTensor = _inertia;
        body.LinearDrag = _drag;
        body.AngularDrag = _angularDrag;
        body.UseGravity = _useGravity;
        body.EnableCcd = _ccd;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        _body = body;
        Remember();
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsActiveAndEnabled && ReferenceEquals(c.GetComponentInParent<Rigidbody>(), this)) c.Reattach();
        }
        BodyCreated?.Invoke(this);
    }

    private void DestroyBody()
    {
        if (_body == null) return;
        _velocity = _body.Velocity;
        _angularVelocity = _body.AngularVelocity;
        var body = _body;
        _body = null;
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) c.BodyGone(body);
        if (!body.World.IsDisposed) body.Remove();
    }

    internal void PushPoseIfMoved()
    {
        if (_body == null || Transform.PoseVersion == _seenPoseVersion) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        _seenPoseVersion = Transform.PoseVersion;
        if (position == _seenPosition && rotation == _seenRotation) return;
        _body.SetPose(position, rotation);
        Remember();
    }

    internal void PullPose()
    {
        if (_body == null || !_body.IsDynamic) return;
        var position = _body.Position;
        var rotation = _body.Rotation;
        // A body that has not moved since its pose was last written to its object (one asleep), onto an object
        // nothing else wrote since, leaves the object and everything under it as they are.
        if (Transform.PoseVersion == _seenPoseVersion && SameBits(position, _pulledPosition) && SameBits(rotation, _pulledRotation)) return;
        Transform.SetPositionAndRotation(position, rotation);
        Remember();
        _pulledPosition = position;
        _pulledRotation = rotation;
    }

    private Vector3 _pulledPosition = new(float.NaN);
    private Quaternion _pulledRotation = new(float.NaN, float.NaN, float.NaN, float.NaN);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>The object's world pose as it reads now; a later difference means code moved it.</summary>
    private void Remember()
    {
        // Until the next pull, the object holds what code wrote, not a pose pulled from the body.
        _pulledPosition = new Vector3(float.NaN);
        _seenPosition = Transform.Position;
        _seenRotation = Transform.Rotation;
        _seenPoseVersion = Transform.PoseVersion;
    }
}
