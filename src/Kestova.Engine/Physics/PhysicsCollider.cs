using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestova.Engine.Physics;

/// <summary>
/// One named shape on a body. Solid colliders take part in contacts and ray casts; triggers only report
/// overlaps (enter, stay, exit) and are never hit by rays.
/// </summary>
public sealed class PhysicsCollider
{
    private bool _enabled = true;
    private int _layer;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;

    internal PhysicsCollider(PhysicsBody body, string name, ColliderShape shape, Vector3 localPosition, Quaternion localRotation, int layer, bool isTrigger)
    {
        Body = body;
        Name = name;
        Shape = shape;
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        _layer = layer;
        IsTrigger = isTrigger;
        Id = body.World.NextColliderId();
    }

    public PhysicsBody Body { get; }
    public string Name { get; set; }
    public ColliderShape Shape { get; }
    public bool IsTrigger { get; }

    /// <summary>Whatever the owner wants to find from a collider (the engine's collider component).</summary>
    public object? Owner { get; set; }

    /// <summary>Stable number for ordering and pair keys, unique in its world.</summary>
    internal long Id { get; }

    /// <summary>The library shape while the collider sits in the world (solid colliders only).</summary>
    internal RigidBodyShape? Native { get; set; }

    /// <summary>Support shape in the collider's own frame, used for trigger overlap tests.</summary>
    internal RigidBodyShape? LocalSupport { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= CollisionMatrix.LayerCount) throw new ArgumentOutOfRangeException(nameof(value));
            if (Native != null && value != _layer) Body.World.SolidLayerChanged(_layer, value);
            _layer = value;
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Body.ColliderChanged(this);
        }
    }

    /// <summary>Takes part in the world now: enabled, on a body that is in the world.</summary>
    public bool IsLive => _enabled && Body.IsInWorld && !Body.IsRemoved;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Body.ColliderChanged(this); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Body.ColliderChanged(this); }
    }

    public Vector3 WorldPosition => Body.Position + Vector3.Transform(_localPosition, Body.Rotation);
    public Quaternion WorldRotation => Quaternion.Normalize(Body.Rotation * _localRotation);

    /// <summary>The collider's world pose for its body standing at <paramref name="bodyPosition"/>, turned by <paramref name="bodyRotation"/>.</summary>
    internal void WorldPose(Vector3 bodyPosition, Quaternion bodyRotation, out Vector3 position, out Quaternion rotation)
    {
        position = bodyPosition + Vector3.Transform(_localPosition, bodyRotation);
        rotation = Quaternion.Normalize(bodyRotation * _localRotation);
    }

    /// <summary>World bounding box of the collider.</summary>
    internal JBoundingBox WorldBounds() => WorldBounds(WorldPosition.ToJ(), WorldRotation.ToJ());

    /// <summary>World bounding box of the collider at its world pose.</summary>
    internal JBoundingBox WorldBounds(JVector pos, JQuaternion rot)
    {
        var support = LocalSupport ??= Shape.CreateShape();

        // A collider that has not moved (a parking place's trigger) keeps the box worked out for its pose.
        if (ReferenceEquals(_boundsOf, support) && Same(_boundsAt.Item1, pos) && Same(_boundsAt.Item2, rot)) return _bounds;
        support.CalculateBoundingBox(rot, pos, out var box);
        _boundsOf = support;
        _boundsAt = (pos, rot);
        _bounds = box;
        return box;
    }

    private static bool Same(JVector a, JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Same(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private RigidBodyShape? _boundsOf;
    private (JVector, JQuaternion) _boundsAt;
    private JBoundingBox _bounds;

    public override string ToString() => $"{Name} (layer {_layer}{(IsTrigger ? ", trigger" : "")})";
}
