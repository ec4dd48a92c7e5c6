using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Scenes;

namespace Kestova.Engine.Physics;

/// <summary>
/// Runs the physics of the active scene: one world per loaded stage, stepped in the fixed step after every
/// FixedUpdate. Before a step, bodies whose objects were moved by code are moved along; after it, dynamic bodies
/// write their pose back to their objects; then the step's trigger and collision events reach the behaviours of
/// the objects on both sides.
/// </summary>
public sealed class PhysicsSystem : IFrameSystem
{
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _colliders = [];
    private List<ContactEvent> _events = [];
    private List<ContactEvent>? _spareEvents = [];
    private readonly Stack<List<Behaviour>> _listeners = new();
    private PhysicsWorld? _world;
    private Scene? _worldScene;

    /// <summary>The system of the running game (added on first use).</summary>
    public static PhysicsSystem Instance => GameRuntime.Current.GetOrAddSystem(static () => new PhysicsSystem());

    /// <summary>The layer matrix every world of this game uses.</summary>
    public CollisionMatrix Matrix { get; set; } = CollisionMatrix.Default;

    /// <summary>The world of the active scene (a new one when another scene became active).</summary>
    public PhysicsWorld World
    {
        get
        {
            var scene = GameRuntime.Current.SceneManager.ActiveScene;
            if (_world == null || !ReferenceEquals(scene, _worldScene) || _world.IsDisposed) SwitchWorld(scene);
            return _world!;
        }
    }

    /// <summary>Whether a world exists already (without creating one).</summary>
    public bool HasWorld => _world is { IsDisposed: false };

    /// <summary>The nearest solid collider along a ray on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, int layerMask = -1)
    {
        hit = default;
        if (!Instance.World.RayCast(origin, direction, maxDistance, out var h, unchecked((uint)layerMask))) return false;
        if (h.Collider.Owner is not Collider c) return false;
        hit = new RaycastHit(c, h.Point, h.Normal, h.Distance);
        return true;
    }

    internal void Register(Rigidbody rb) { if (!_rigidbodies.Contains(rb)) _rigidbodies.Add(rb); }
    internal void Unregister(Rigidbody rb) => _rigidbodies.Remove(rb);
    internal void Register(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Unregister(Collider c) => _colliders.Remove(c);

    private void SwitchWorld(Scene scene)
    {
        var old = _world;
        _world = new PhysicsWorld(Matrix);
        _worldScene = scene;
        if (old == null) return;
        // Objects that live on across scenes move into the new world.
        foreach (var rb in _rigidbodies.ToArray()) rb.Rebuild();
        foreach (var c in _colliders.ToArray()) c.Reattach();
        old.Dispose();
    }

    void IFrameSystem.OnFixedStep(float dt)
    {
        if (!HasWorld && _rigidbodies.Count == 0 && _colliders.Count == 0) return;
        var world = World;
        world.Matrix = Matrix;
        FrameProbe.Enter(ProbePhase.PhysicsPoses);
        foreach (var rb in _rigidbodies) rb.PushPoseIfMoved();
        foreach (var c in _colliders) c.PushPoseIfMoved();
        world.Step(dt);
        FrameProbe.Enter(ProbePhase.PhysicsEvents);
        foreach (var rb in _rigidbodies) rb.PullPose();
        _events.Clear();
        _events.AddRange(world.LastStepEvents);
    }

    void IFrameSystem.OnAfterFixedStep()
    {
        if (_events.Count == 0) return;
        // The step's events are handed over whole; the next step fills the other list.
        var events = _events;
        _events = _spareEvents ?? [];
        _spareEvents = null;
        try
        {
            foreach (var e in events)
            {
                if (e.A.Owner is not Collider a || e.B.Owner is not Collider b) continue;
                Dispatch(e, a, b);
                Dispatch(e.Swapped(), b, a);
            }
        }
        finally
        {
            events.Clear();
            _spareEvents = events;
        }
    }

    private void Dispatch(in ContactEvent e, Collider self, Collider other)
    {
        if (self.IsDestroyed) return;
        var collision = e.IsTrigger ? null : new Collision(other, e);
        var kind = e.Kind;
        Notify(self.SceneObject, kind, other, collision);
        var rbObject = self.AttachedRigidbody?.SceneObject;
        if (rbObject != null && !ReferenceEquals(rbObject, self.SceneObject)) Notify(rbObject, kind, other, collision);
    }

    private void Notify(SceneObject target, ContactKind kind, Collider other, Collision? collision)
    {
        if (target.IsDestroyed) return;
        // The behaviours as they are now: a hook may add or remove components.
        var behaviours = _listeners.Count > 0 ? _listeners.Pop() : [];
        try
        {
            foreach (var component in target.Components)
            {
                if (component is Behaviour behaviour) behaviours.Add(behaviour);
            }
            foreach (var b in behaviours)
            {
                if (!b.IsActiveAndEnabled) continue;
                switch (kind)
                {
                    case ContactKind.TriggerEnter: Guard.Run(b, "OnTriggerEnter", other, static (x, o) => x.OnTriggerEnter(o)); break;
                    case ContactKind.TriggerStay: Guard.Run(b, "OnTriggerStay", other, static (x, o) => x.OnTriggerStay(o)); break;
                    case ContactKind.TriggerExit: Guard.Run(b, "OnTriggerExit", other, static (x, o) => x.OnTriggerExit(o)); break;
                    case ContactKind.CollisionEnter: Guard.Run(b, "OnCollisionEnter", collision!, static (x, c) => x.OnCollisionEnter(c)); break;
                    case ContactKind.CollisionExit: Guard.Run(b, "OnCollisionExit", collision!, static (x, c) => x.OnCollisionExit(c)); break;
                }
            }
        }
        finally
        {
            behaviours.Clear();
            _listeners.Push(behaviours);
        }
    }
}

/// <summary>What a ray hit: the collider component, the point, the surface normal and the distance.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
