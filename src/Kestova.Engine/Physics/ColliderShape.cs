using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestova.Engine.Physics;

/// <summary>Axis of a capsule or cylinder in the collider's local frame.</summary>
public enum ShapeAxis { X, Y, Z }

/// <summary>The geometry of a collider, in the collider's local frame (centred on it).</summary>
public abstract class ColliderShape
{
    internal abstract RigidBodyShape CreateShape();

    /// <summary>Half size of the local bounding box (before the collider's rotation).</summary>
    public abstract Vector3 HalfExtents { get; }

    public static ColliderShape Box(Vector3 size) => new BoxColliderShape(size);
    public static ColliderShape Sphere(float radius) => new SphereColliderShape(radius);
    public static ColliderShape Capsule(float radius, float height, ShapeAxis axis = ShapeAxis.Y) => new CapsuleColliderShape(radius, height, axis);
    public static ColliderShape Cylinder(float radius, float height, ShapeAxis axis = ShapeAxis.Y) => new CylinderColliderShape(radius, height, axis);
    public static ColliderShape ConvexHull(IReadOnlyList<Vector3> points) => new ConvexHullColliderShape(points);

    internal static Quaternion AxisRotation(ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        ShapeAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal static Vector3 AxisExtents(ShapeAxis axis, float radius, float half) => axis switch
    {
        ShapeAxis.X => new Vector3(half, radius, radius),
        ShapeAxis.Z => new Vector3(radius, radius, half),
        _ => new Vector3(radius, half, radius),
    };

    /// <summary>A library shape that lies along Y, turned to the wanted axis.</summary>
    internal static RigidBodyShape Along(RigidBodyShape shape, ShapeAxis axis) =>
        axis == ShapeAxis.Y ? shape : new TransformedShape(shape, JVector.Zero, AxisRotation(axis).ToJMatrix());
}

public sealed class BoxColliderShape(Vector3 size) : ColliderShape
{
    public Vector3 Size { get; } = Vector3.Max(size, new Vector3(1e-3f));
    public override Vector3 HalfExtents => Size / 2;
    internal override RigidBodyShape CreateShape() => new BoxShape(Size.X, Size.Y, Size.Z);
}

public sealed class SphereColliderShape(float radius) : ColliderShape
{
    public float Radius { get; } = MathF.Max(radius, 1e-3f);
    public override Vector3 HalfExtents => new(Radius);
    internal override RigidBodyShape CreateShape() => new SphereShape(Radius);
}

/// <summary>A capsule; <see cref="Height"/> is the full height including both caps.</summary>
public sealed class CapsuleColliderShape(float radius, float height, ShapeAxis axis) : ColliderShape
{
    public float Radius { get; } = MathF.Max(radius, 1e-3f);
    public float Height { get; } = MathF.Max(height, 2 * MathF.Max(radius, 1e-3f));
    public ShapeAxis Axis { get; } = axis;
    public override Vector3 HalfExtents => AxisExtents(Axis, Radius, Height / 2);
    internal override RigidBodyShape CreateShape() =>
        Along(new CapsuleShape(Radius, MathF.Max(Height - 2 * Radius, 1e-4f)), Axis);
}

public sealed class CylinderColliderShape(float radius, float height, ShapeAxis axis) : ColliderShape
{
    public float Radius { get; } = MathF.Max(radius, 1e-3f);
    public float Height { get; } = MathF.Max(height, 1e-3f);
    public ShapeAxis Axis { get; } = axis;
    public override Vector3 HalfExtents => AxisExtents(Axis, Radius, Height / 2);
    internal override RigidBodyShape CreateShape() => Along(new CylinderShape(Height, Radius), Axis);
}

/// <summary>The convex hull of a point cloud (cones, wedges, car bodies).</summary>
public sealed class ConvexHullColliderShape : ColliderShape
{
    private readonly JVector[] _points;
    private readonly Vector3 _half;

    public ConvexHullColliderShape(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 4) throw new ArgumentException("A convex hull needs at least four points.", nameof(points));
        _points = points.Select(p => p.ToJ()).ToArray();
        var max = Vector3.Zero;
        foreach (var p in points) max = Vector3.Max(max, Vector3.Abs(p));
        _half = max;
    }

    public IReadOnlyList<Vector3> Points => _points.Select(p => p.ToV()).ToArray();
    public override Vector3 HalfExtents => _half;

    internal override RigidBodyShape CreateShape()
    {
        // The point cloud keeps its own frame (no shift to its centroid) so the collider's pose means what it says.
        var shape = new PointCloudShape(_points) { Shift = JVector.Zero };
        return shape;
    }
}
