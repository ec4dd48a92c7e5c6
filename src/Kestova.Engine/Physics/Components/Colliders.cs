using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.Physics;

/// <summary>
/// A named shape on its object (the object's name is the collider's name, its layer the collider's layer). It belongs
/// to the nearest rigid body above it, or, without one, to a static body of its own that follows its object.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsCollider? _native;
    private PhysicsBody? _ownBody;
    private Rigidbody? _attached;
    private Vector3 _seenPosition;
    private Quaternion _seenRotation;
    private int _seenPoseVersion = -1;
    private int _layer;
    private string _name = "";

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Reattach(); }
    }

    /// <summary>Centre of the shape in the object's frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Reattach(); }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _attached;

    /// <summary>The shape in the world while live.</summary>
    public PhysicsCollider? Native => _native;

    /// <summary>The shape in the object's frame, scaled by the object's world scale.</summary>
    protected abstract ColliderShape CreateShape(Vector3 scale);

    /// <summary>Rebuilds the shape after a size change.</summary>
    protected void ShapeChanged() => Reattach();

    protected internal override void OnEnable()
    {
        PhysicsSystem.Instance.Register(this);
        Attach();
    }

    protected internal override void OnDisable()
    {
        PhysicsSystem.Instance.Unregister(this);
        Detach();
    }

    internal void Reattach()
    {
        if (!IsActiveAndEnabled) return;
        Detach();
        Attach();
    }

    internal void BodyGone(PhysicsBody body)
    {
        if (_native != null && ReferenceEquals(_native.Body, body)) { _native = null; _attached = null; }
    }

    private void Attach()
    {
        var world = PhysicsSystem.Instance.World;
        var rb = GetComponentInParent<Rigidbody>();
        var scale = Vector3.Abs(Transform.LossyScale);
        var shape = CreateShape(scale);
        _layer = SceneObject.Layer;
        _name = SceneObject.Name;
        if (rb is { Body: { } body } && !body.World.IsDisposed && ReferenceEquals(body.World, world))
        {
            // Pose relative to the body's object.
            var inv = Quaternion.Inverse(rb.Transform.Rotation);
            var local = Vector3.Transform(Transform.TransformPoint(_center) - rb.Transform.Position, inv);
            var rot = Quaternion.Normalize(inv * Transform.Rotation);
            _native = body.AddCollider(_name, shape, local, rot, _layer, _isTrigger);
            _attached = rb;
        }
        else
        {
            _ownBody = world.CreateBody(BodyType.Static, Transform.Position, Transform.Rotation);
            _native = _ownBody.AddCollider(_name, shape, Vector3.Transform(_center * scale, Quaternion.Identity), Quaternion.Identity, _layer, _isTrigger);
            _attached = null;
            _seenPosition = Transform.Position;
            _seenRotation = Transform.Rotation;
            _seenPoseVersion = Transform.PoseVersion;
        }
        _native.Owner = this;
    }

    private void Detach()
    {
        if (_ownBody != null)
        {
            if (!_ownBody.World.IsDisposed) _ownBody.Remove();
            _ownBody = null;
        }
        else if (_native != null && !_native.Body.IsRemoved && !_native.Body.World.IsDisposed)
        {
            _native.Body.RemoveCollider(_native);
        }
        _native = null;
        _attached = null;
    }

    internal void PushPoseIfMoved()
    {
        if (_native == null) return;
        if (_ownBody == null)
        {
            // Layer or name changed on an attached collider: rebuild it.
            if (SceneObject.Layer != _layer) Reattach();
            return;
        }
        if (SceneObject.Layer != _layer) { Reattach(); return; }
        // Nothing on or above the object was written since its pose was read: the pose is the one seen.
        if (Transform.PoseVersion == _seenPoseVersion) return;
        // World pose, so a collider moves with a parent that was moved.
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        _seenPoseVersion = Transform.PoseVersion;
        if (position == _seenPosition && rotation == _seenRotation) return;
        _ownBody.SetPose(position, rotation);
        _seenPosition = position;
        _seenRotation = rotation;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    protected override ColliderShape CreateShape(Vector3 scale) => ColliderShape.Box(_size * scale);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    protected override ColliderShape CreateShape(Vector3 scale) => ColliderShape.Sphere(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private ShapeAxis _direction = ShapeAxis.Y;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public ShapeAxis Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    protected override ColliderShape CreateShape(Vector3 scale)
    {
        var (along, across) = Split(scale, _direction);
        return ColliderShape.Capsule(_radius * across, _height * along, _direction);
    }

    internal static (float Along, float Across) Split(Vector3 s, ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
        ShapeAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
        _ => (s.Y, MathF.Max(s.X, s.Z)),
    };
}

public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f, _height = 1f;
    private ShapeAxis _direction = ShapeAxis.Y;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public ShapeAxis Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    protected override ColliderShape CreateShape(Vector3 scale)
    {
        var (along, across) = CapsuleCollider.Split(scale, _direction);
        return ColliderShape.Cylinder(_radius * across, _height * along, _direction);
    }
}

/// <summary>The convex hull of points in the object's frame (cones, wedges).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = [];

    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set { _points = value.ToArray(); ShapeChanged(); }
    }

    protected override ColliderShape CreateShape(Vector3 scale) =>
        _points.Length >= 4 ? ColliderShape.ConvexHull(_points.Select(p => p * scale).ToArray()) : ColliderShape.Sphere(0.01f);
}
