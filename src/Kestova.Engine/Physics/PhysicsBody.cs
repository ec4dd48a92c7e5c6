using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestova.Engine.Physics;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>. <see cref="Position"/> and <see cref="Rotation"/> are the pose of the
/// body's own frame (its object's pivot); the centre of mass sits at <see cref="CenterOfMass"/> in that frame.
/// Drag is per second, applied before each step as v /= 1 + drag·dt.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsCollider> _colliders = [];
    private RigidBody? _native;
    private BodyType _type;
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private Vector3? _inertia;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _velocity, _angularVelocity;
    private bool _useGravity = true;
    private bool _enabled = true;
    private bool _ccd;
    private float _friction = 0.6f, _restitution;

    internal PhysicsBody(PhysicsWorld world, BodyType type, Vector3 position, Quaternion rotation)
    {
        World = world;
        _type = type;
        _position = position;
        _rotation = Quaternion.Normalize(rotation);
        Id = world.NextColliderId();
    }

    public PhysicsWorld World { get; }
    internal long Id { get; }
    internal RigidBody? Native => _native;
    internal bool IsRemoved { get; private set; }

    /// <summary>Whatever the owner wants to find from a body (the engine's rigid body component).</summary>
    public object? Owner { get; set; }

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>In the world now (enabled and not removed).</summary>
    public bool IsInWorld => _native != null;

    /// <summary>Simulated this step; a body at rest falls asleep until something touches or moves it.</summary>
    public bool IsAwake => _native is { IsActive: true };

    public BodyType Type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            Unsettle();
            var v = Velocity; var w = AngularVelocity;
            _type = value;
            if (_native == null) return;
            _native.MotionType = ToMotion(value);
            if (value == BodyType.Dynamic) { _native.Velocity = v.ToJ(); _native.AngularVelocity = w.ToJ(); }
            else { _native.Velocity = JVector.Zero; _native.AngularVelocity = JVector.Zero; }
            ApplyMass();
        }
    }

    /// <summary>A kinematic body is moved only by code; switching back makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => _type == BodyType.Kinematic;
        set { if (_type != BodyType.Static) Type = value ? BodyType.Kinematic : BodyType.Dynamic; }
    }

    public bool IsDynamic => _type == BodyType.Dynamic;

    public float Mass
    {
        get => _mass;
        set { _mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value)); ApplyMass(); }
    }

    /// <summary>Centre of mass in the body's frame.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            var pose = (_position, _rotation);
            _centerOfMass = value;
            if (_native != null) { RebuildShapes(); _position = pose._position; _rotation = pose._rotation; PushPose(); }
        }
    }

    /// <summary>Principal moments of inertia about the centre of mass; null derives them from the solid colliders.</summary>
    public Vector3? InertiaTensor
    {
        get => _inertia;
        set { _inertia = value; ApplyMass(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_native != null) _native.AffectedByGravity = value; }
    }

    public bool EnableCcd
    {
        get => _ccd;
        set { Unsettle(); _ccd = value; if (_native != null) _native.EnableCcd = value; }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; if (_native != null) _native.Friction = value; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; if (_native != null) _native.Restitution = value; }
    }

    /// <summary>A disabled body leaves the world (its contacts and overlaps end) and keeps its pose.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsRemoved) return;
            _enabled = value;
            if (value) World.AttachBody(this); else World.DetachBody(this);
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_native == null) return _position;
            var com = _native.Position.ToV();
            var rot = _native.Orientation.ToQ();
            return com - Vector3.Transform(_centerOfMass, rot);
        }
        set { _position = value; _rotation = Rotation; PushPose(); }
    }

    public Quaternion Rotation
    {
        get => _native == null ? _rotation : Quaternion.Normalize(_native.Orientation.ToQ());
        set { _position = Position; _rotation = Quaternion.Normalize(value); PushPose(); }
    }

    /// <summary>Moves and turns the body in one go (keeps its velocities).</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = Quaternion.Normalize(rotation);
        PushPose();
    }

    public Vector3 WorldCenterOfMass => _native?.Position.ToV() ?? _position + Vector3.Transform(_centerOfMass, _rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => _settled ? _restVelocity.ToV() : _native?.Velocity.ToV() ?? _velocity;
        set
        {
            Unsettle();
            _velocity = value;
            if (_native != null && _type != BodyType.Static) _native.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => _settled ? _restAngularVelocity.ToV() : _native?.AngularVelocity.ToV() ?? _angularVelocity;
        set
        {
            Unsettle();
            _angularVelocity = value;
            if (_native != null && _type != BodyType.Static) _native.AngularVelocity = value.ToJ();
        }
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddVelocityChange(Vector3 dv) { if (_type == BodyType.Dynamic) Velocity += dv; }
    public void AddAngularVelocityChange(Vector3 dw) { if (_type == BodyType.Dynamic) AngularVelocity += dw; }

    /// <summary>An impulse (N·s) at a world point; changes the velocities at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (_native == null || _type != BodyType.Dynamic) return;
        Unsettle();
        var j = impulse.ToJ(); var p = worldPoint.ToJ();
        _native.ApplyImpulse(j, p);
    }

    public void ApplyImpulse(Vector3 impulse)
    {
        if (_native == null || _type != BodyType.Dynamic) return;
        Unsettle();
        var j = impulse.ToJ();
        _native.ApplyImpulse(j);
    }

    /// <summary>Inverse inertia in the body's frame (zero for non-dynamic bodies).</summary>
    public Matrix4x4 InverseInertiaLocal
    {
        get
        {
            if (_native == null || _type != BodyType.Dynamic) return default;
            var m = _native.InverseInertia.ToMatrix();
            return new Matrix4x4(m.M11, m.M12, m.M13, 0, m.M21, m.M22, m.M23, 0, m.M31, m.M32, m.M33, 0, 0, 0, 0, 1);
        }
    }

    public PhysicsCollider AddCollider(string name, ColliderShape shape, Vector3 localPosition, Quaternion localRotation, int layer = 0, bool isTrigger = false)
    {
        ObjectDisposedException.ThrowIf(IsRemoved, this);
        var c = new PhysicsCollider(this, name, shape, localPosition, localRotation, layer, isTrigger);
        _colliders.Add(c);
        World.ColliderAdded(c);
        if (!c.IsTrigger && _native != null) { RebuildShapes(); }
        return c;
    }

    public PhysicsCollider AddCollider(string name, ColliderShape shape, int layer = 0, bool isTrigger = false) =>
        AddCollider(name, shape, Vector3.Zero, Quaternion.Identity, layer, isTrigger);

    public void RemoveCollider(PhysicsCollider collider)
    {
        if (!_colliders.Remove(collider)) return;
        World.ColliderRemoved(collider);
        if (!collider.IsTrigger && _native != null) RebuildShapes();
    }

    /// <summary>Takes the body out of its world for good.</summary>
    public void Remove() => World.RemoveBody(this);

    internal void ColliderChanged(PhysicsCollider c)
    {
        if (!c.Enabled) World.ColliderLeft(c);
        if (!c.IsTrigger && _native != null) RebuildShapes();
    }

    internal void MarkRemoved() { IsRemoved = true; }

    internal void CreateNative(Jitter2.World world)
    {
        var b = world.CreateRigidBody();
        _native = b;
        b.Tag = this;
        b.Damping = (0f, 0f);
        b.Friction = _friction;
        b.Restitution = _restitution;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _ccd;
        b.DeactivationTime = _type == BodyType.Dynamic ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        PushPose();
        b.MotionType = ToMotion(_type);
        RebuildShapes();
        if (_type != BodyType.Static)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Leaves the world; remembers pose and motion.</summary>
    internal void ReleaseNative(Jitter2.World world)
    {
        if (_native == null) return;
        Unsettle();
        _position = Position; _rotation = Rotation;
        _velocity = Velocity; _angularVelocity = AngularVelocity;
        foreach (var c in _colliders)
        {
            if (c.Native != null) World.UnmapShape(c.Native);
            c.Native = null;
        }
        world.Remove(_native);
        _native = null;
    }

    /// <summary>Stop a dynamic body from ever falling asleep (the player's car).</summary>
    public bool NeverSleep
    {
        get => _neverSleep;
        set { Unsettle(); _neverSleep = value; if (_native != null) _native.DeactivationTime = value ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1); }
    }
    private bool _neverSleep;

    private void PushPose()
    {
        if (_native == null) return;
        Unsettle();
        World.PlacedByCode();
        _native.Orientation = _rotation.ToJ();
        _native.Position = (_position + Vector3.Transform(_centerOfMass, _rotation)).ToJ();
        // A moved static body (a parked car put in its bay) would otherwise stay awake and have its bounds and
        // pairs looked at every step; it sleeps like the scenery, and what touches it still wakes.
        if (_type == BodyType.Static && _native.MotionType == MotionType.Static) _native.SetActivationState(false);
    }

    private void RebuildShapes()
    {
        if (_native == null) return;
        Unsettle();
        var b = _native;
        foreach (var c in _colliders)
        {
            if (c.Native != null) World.UnmapShape(c.Native);
            c.Native = null;
        }
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var shapes = new List<RigidBodyShape>();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.Enabled) continue;
            var inner = c.Shape.CreateShape();
            var offset = c.LocalPosition - _centerOfMass;
            RigidBodyShape shape = offset.LengthSquared() < 1e-12f && PhysicsMath.IsIdentity(c.LocalRotation)
                ? inner
                : new TransformedShape(inner, offset.ToJ(), c.LocalRotation.ToJMatrix());
            c.Native = shape;
            World.MapShape(shape, c);
            shapes.Add(shape);
        }
        if (shapes.Count > 0) b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        ApplyMass();
    }

    private void ApplyMass()
    {
        if (_native == null || _type != BodyType.Dynamic) return;
        Unsettle();
        if (_inertia is { } i)
        {
            var m = JSymmetricMatrix.CreateScale(i.X, i.Y, i.Z);
            _native.SetMassInertia(m, _mass, false);
        }
        else if (_native.Shapes.Count > 0)
        {
            _native.SetMassInertia(_mass);
        }
        else
        {
            // No solid shape: a small sphere's inertia.
            var k = 0.4f * _mass * 0.25f * 0.25f;
            var m = JSymmetricMatrix.CreateScale(k, k, k);
            _native.SetMassInertia(m, _mass, false);
        }
    }

    // ---- sleeping quite still ---------------------------------------------------------------------------------

    // A body falls asleep with the last traces of its motion still in it (billionths of a metre a second), and the
    // library sweeps a sleeping continuous-collision body every step while any is left: a cone at rest would cost a
    // sweep against the scenery each step. While nothing that moves comes near, such a body keeps those traces here
    // and sleeps quite still; they go back into it before anything could touch it or read them, so the run is the
    // same to the last bit.
    private bool _settled;
    private JVector _restVelocity, _restAngularVelocity;

    /// <summary>Asleep with its last traces of motion kept aside.</summary>
    internal bool IsSettled => _settled;

    internal void Settle()
    {
        if (_settled || _native is not { IsActive: false } n) return;
        ref var data = ref n.Data;
        if (data.Velocity == JVector.Zero && data.AngularVelocity == JVector.Zero) return;
        _restVelocity = data.Velocity;
        _restAngularVelocity = data.AngularVelocity;
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        _settled = true;
    }

    internal void Unsettle()
    {
        if (!_settled) return;
        _settled = false;
        if (_native is not { } n) return;
        ref var data = ref n.Data;
        data.Velocity = _restVelocity;
        data.AngularVelocity = _restAngularVelocity;
    }

    /// <summary>The world box around the body's solid shapes (false when it has none in the world).</summary>
    internal bool TryGetBounds(out JBoundingBox box)
    {
        box = default;
        if (_native is not { } n || n.Shapes.Count == 0) return false;
        box = n.Shapes[0].WorldBoundingBox;
        for (var i = 1; i < n.Shapes.Count; i++)
        {
            var more = n.Shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, more);
        }
        return true;
    }

    private static MotionType ToMotion(BodyType t) => t switch
    {
        BodyType.Kinematic => MotionType.Kinematic,
        BodyType.Static => MotionType.Static,
        _ => MotionType.Dynamic,
    };

    public override string ToString() => $"body {Id} ({_type}, {_colliders.Count} colliders)";
}
