using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.Physics;

/// <summary>A collision as one side sees it: the other collider, its object and how hard they met.</summary>
public sealed class Collision
{
    internal Collision(Collider other, in ContactEvent e)
    {
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        SceneObject = Rigidbody?.SceneObject ?? other.SceneObject;
        RelativeVelocity = e.RelativeVelocity;
        NormalSpeed = e.NormalSpeed;
        Point = e.Point;
        Normal = e.Normal;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The other object: its rigid body's object, or the collider's own.</summary>
    public SceneObject SceneObject { get; }

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    /// <summary>This side's velocity minus the other's at the first contact, before the hit was resolved.</summary>
    public Vector3 RelativeVelocity { get; }

    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>Closing speed along the contact normal.</summary>
    public float NormalSpeed { get; }

    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards this side.</summary>
    public Vector3 Normal { get; }
}
