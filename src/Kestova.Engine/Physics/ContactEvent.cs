using System.Numerics;

namespace Kestova.Engine.Physics;

public enum ContactKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

/// <summary>
/// A contact between two colliders, raised after the step in which it happened. For triggers, <see cref="A"/> is a trigger.
/// For a collision enter, <see cref="RelativeVelocity"/> is A's velocity minus B's at the first contact point before the
/// solver ran, <see cref="NormalSpeed"/> its size along the contact normal (the closing speed), and <see cref="Normal"/>
/// points from B towards A.
/// </summary>
public readonly record struct ContactEvent(
    ContactKind Kind,
    PhysicsCollider A,
    PhysicsCollider B,
    Vector3 Point = default,
    Vector3 Normal = default,
    Vector3 RelativeVelocity = default,
    float NormalSpeed = 0f)
{
    public bool IsTrigger => Kind is ContactKind.TriggerEnter or ContactKind.TriggerStay or ContactKind.TriggerExit;
    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>The same contact seen from B's side.</summary>
    public ContactEvent Swapped() => this with { A = B, B = A, Normal = -Normal, RelativeVelocity = -RelativeVelocity };
}

/// <summary>The nearest solid collider hit by a ray.</summary>
public readonly record struct RayHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public PhysicsBody Body => Collider.Body;
}
