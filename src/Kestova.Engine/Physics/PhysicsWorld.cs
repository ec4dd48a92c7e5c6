using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestova.Engine.Hosting;

namespace Kestova.Engine.Physics;

/// <summary>Something that works on the world right before each step (vehicles, wheels).</summary>
public interface IPhysicsStepListener
{
    void BeforeStep(PhysicsWorld world, float dt);
}

/// <summary>
/// One physics world (one per loaded stage). Steps single-threaded in the library's deterministic mode, so the same
/// inputs give the same run bit for bit. Triggers are found by overlap tests after each step and diffed against the
/// step before; collisions come from the library's contact begin and end. All events of a step are raised at its end,
/// in a fixed order, through <see cref="Contact"/>.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsCollider> _triggers = [];
    private readonly Dictionary<RigidBodyShape, PhysicsCollider> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, PhysicsCollider> _byShapeId = [];
    private readonly List<IPhysicsStepListener> _listeners = [];
    // The per-step lists and tables start with room for a busy run, so steps do not grow them as contacts come and go.
    private const int RoomForContacts = 64;
    private readonly List<ContactEvent> _pending = new(RoomForContacts);
    private readonly List<ContactEvent> _lastEvents = new(RoomForContacts);
    private Dictionary<(long, long), (PhysicsCollider A, PhysicsCollider B)> _overlaps = new(RoomForContacts);
    private Dictionary<(long, long), (PhysicsCollider A, PhysicsCollider B)> _overlapsNext = new(RoomForContacts);
    private readonly List<(long, long)> _keyScratch = new(RoomForContacts);
    private readonly Dictionary<(long, long), (PhysicsCollider A, PhysicsCollider B)> _touching = new(RoomForContacts);
    private readonly List<IDynamicTreeProxy> _queryHits = new(RoomForContacts);
    private TriggerPose[] _triggerPoses = [];
    private readonly List<PhysicsBody> _moving = [];
    private readonly List<PhysicsBody> _resting = [];

    private readonly record struct TriggerPose(JBoundingBox Box, JQuaternion Rotation, JVector Position);
    private long _nextId;
    private bool _inStep;
    private readonly bool _shortcuts;

    public PhysicsWorld(CollisionMatrix? matrix = null)
        : this(matrix, shortcuts: true)
    {
    }

    /// <summary>
    /// A world; without <paramref name="shortcuts"/> it steps the way the library does out of the box (its tree upkeep,
    /// its full pair table, sleeping bodies left as they fell asleep), which tests compare runs against.
    /// </summary>
    internal PhysicsWorld(CollisionMatrix? matrix, bool shortcuts)
    {
        Matrix = matrix ?? CollisionMatrix.Default;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new LayerFilter(this),
        };
        // Two bodies that never move never meet: such pairs (the scenery standing on the ground, parked cars on
        // the road) are kept out of the broad phase's pairs, so the narrow phase never looks at them.
        _world.DynamicTree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b) && !BothStatic(a, b);
        _shortcuts = shortcuts;
        if (shortcuts)
        {
            // The tree's own upkeep (reinserting leaves every step) pays off for worlds of many moving bodies; ours
            // hold one car and a few cones among scenery that never moves, and queries stay as quick without it.
            _world.DynamicTree.EnableAutomaticOptimization = false;
            PairTable.Shrink(_world.DynamicTree);
        }
        _rayPre = RayPre;
        _notRayTarget = proxy => !RayPre(proxy);
    }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    public CollisionMatrix Matrix { get; set; }

    /// <summary>The library's world (benchmarks read its step timings).</summary>
    internal World Library => _world;

    /// <summary>Triggers in the world.</summary>
    internal int TriggerCount => _triggers.Count;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Simulated seconds and steps so far.</summary>
    public double SimulationTime { get; private set; }
    public long StepCount { get; private set; }

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>The events raised at the end of the last step.</summary>
    public IReadOnlyList<ContactEvent> LastStepEvents => _lastEvents;

    /// <summary>Raised for every contact event at the end of a step.</summary>
    public event Action<ContactEvent>? Contact;

    public bool IsDisposed { get; private set; }

    internal long NextColliderId() => ++_nextId;

    public PhysicsBody CreateBody(BodyType type, Vector3 position, Quaternion rotation)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var body = new PhysicsBody(this, type, position, rotation);
        _bodies.Add(body);
        AttachBody(body);
        return body;
    }

    public PhysicsBody CreateBody(BodyType type, Vector3 position) => CreateBody(type, position, Quaternion.Identity);

    public void AddStepListener(IPhysicsStepListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveStepListener(IPhysicsStepListener listener) => _listeners.Remove(listener);

    /// <summary>One fixed step: listeners, drag, the solver, trigger overlaps, then this step's events.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (dt <= 0) return;
        _inStep = true;
        try
        {
            FrameProbe.Enter(ProbePhase.PhysicsListeners);
            for (var i = 0; i < _listeners.Count; i++) _listeners[i].BeforeStep(this, dt);
            ApplyDrag(dt);
            FrameProbe.Enter(ProbePhase.PhysicsSolver);
            _world.Step(dt, false);
            FrameProbe.Enter(ProbePhase.PhysicsTriggers);
            UpdateTriggers();
        }
        finally
        {
            _inStep = false;
        }
        SimulationTime += dt;
        StepCount++;
        RaiseEvents();
    }

    /// <summary>Raises events queued outside a step (bodies or colliders removed) without stepping.</summary>
    public void FlushEvents() => RaiseEvents();

    private void RaiseEvents()
    {
        _lastEvents.Clear();
        _lastEvents.AddRange(_pending);
        _pending.Clear();
        var handler = Contact;
        if (handler == null) return;
        foreach (var e in _lastEvents) handler(e);
    }

    private void ApplyDrag(float dt)
    {
        _moving.Clear();
        _resting.Clear();
        foreach (var b in _bodies)
        {
            if (b.Native is not { } n) continue;
            if (!b.IsDynamic)
            {
                // A kinematic body moved by code can push into a sleeping one as well.
                if (b.IsKinematic && n.IsActive) _moving.Add(b);
                continue;
            }

            if (!n.IsActive)
            {
                if (b.EnableCcd && _shortcuts) _resting.Add(b);
                continue;
            }

            _moving.Add(b);
            // Straight into the body's state: going through the velocity setters would count as a push every
            // step, and a cone or car at rest would never fall asleep.
            ref var data = ref n.Data;
            if (b.LinearDrag > 0) data.Velocity *= 1f / (1f + b.LinearDrag * dt);
            if (b.AngularDrag > 0) data.AngularVelocity *= 1f / (1f + b.AngularDrag * dt);
        }

        SettleResting(dt);
    }

    /// <summary>
    /// Sleeping continuous-collision bodies sleep quite still (see <see cref="PhysicsBody.Settle"/>) unless a moving
    /// body comes within what it could cover in a few steps, or a metre: then they get their traces of motion back
    /// before the step, as the library would see them.
    /// </summary>
    private void SettleResting(float dt)
    {
        if (_placedByCode)
        {
            // A body put somewhere by code since the last step may land on a sleeping one: all of them as they were.
            _placedByCode = false;
            foreach (var r in _resting) r.Unsettle();
            return;
        }

        foreach (var r in _resting)
        {
            var near = false;
            if (r.TryGetBounds(out var rBox))
            {
                foreach (var m in _moving)
                {
                    if (!m.TryGetBounds(out var mBox)) continue;
                    var n = m.Native!;
                    var reach = 1f + (n.Velocity.Length() + n.AngularVelocity.Length() * Extent(mBox)) * dt * 4f;
                    var grown = new JBoundingBox(mBox.Min - new JVector(reach), mBox.Max + new JVector(reach));
                    if (JBoundingBox.Disjoint(rBox, grown)) continue;
                    near = true;
                    break;
                }
            }
            else
            {
                near = true;
            }

            if (near) r.Unsettle();
            else r.Settle();
        }
    }

    private bool _placedByCode;

    /// <summary>A body was put somewhere by code (or came into the world) since the last step.</summary>
    internal void PlacedByCode() => _placedByCode = true;

    private static float Extent(in JBoundingBox box) => (box.Max - box.Min).Length();

    // ---- ray casts -----------------------------------------------------------------------------------------

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly Predicate<IDynamicTreeProxy> _notRayTarget;
    private uint _rayMask;
    private PhysicsBody? _rayIgnore;
    private Func<PhysicsCollider, bool>? _rayFilter;

    /// <summary>
    /// The nearest solid collider along a ray whose layer is in <paramref name="layerMask"/>, skipping
    /// <paramref name="ignore"/> and colliders that <paramref name="filter"/> refuses. Triggers are never hit.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, uint layerMask = uint.MaxValue,
        PhysicsBody? ignore = null, Func<PhysicsCollider, bool>? filter = null)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0) return false;
        var dir = direction / len;
        _rayMask = layerMask; _rayIgnore = ignore; _rayFilter = filter;
        try
        {
            if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda))
                return false;
            if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s, out var c)) return false;
            hit = new RayHit(c, origin + dir * lambda, normal.ToV(), lambda);
            return true;
        }
        finally
        {
            _rayIgnore = null; _rayFilter = null;
        }
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s, out var c)) return false;
        if ((_rayMask & (1u << c.Layer)) == 0) return false;
        if (_rayIgnore != null && ReferenceEquals(c.Body, _rayIgnore)) return false;
        return _rayFilter == null || _rayFilter(c);
    }

    // ---- rays cast close together -------------------------------------------------------------------------

    private readonly List<IDynamicTreeProxy> _rayCandidates = new(RoomForContacts);
    private uint _batchMask;
    private PhysicsBody? _batchIgnore;
    private Func<PhysicsCollider, bool>? _batchFilter;
    private bool _batchOpen;

    /// <summary>
    /// Gets ready for several rays that all lie inside the box from <paramref name="min"/> to <paramref name="max"/>
    /// and share their layers, ignored body and filter (a vehicle's wheels): the colliders they could hit are found
    /// in the tree once, and each ray of <see cref="RayCastInBatch"/> is then tested against those alone. Good until
    /// <see cref="EndRays"/>, with nothing in the world moved or changed in between.
    /// </summary>
    public void BeginRays(Vector3 min, Vector3 max, uint layerMask = uint.MaxValue, PhysicsBody? ignore = null, Func<PhysicsCollider, bool>? filter = null)
    {
        _rayCandidates.Clear();
        _batchMask = layerMask; _batchIgnore = ignore; _batchFilter = filter;
        _batchOpen = true;
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _world.DynamicTree.Query(_rayCandidates, in box);
        _rayMask = layerMask; _rayIgnore = ignore; _rayFilter = filter;
        try
        {
            _rayCandidates.RemoveAll(_notRayTarget);
        }
        finally
        {
            _rayIgnore = null; _rayFilter = null;
        }
    }

    public void EndRays()
    {
        _batchOpen = false;
        _batchIgnore = null; _batchFilter = null;
        _rayCandidates.Clear();
    }

    /// <summary>
    /// The same answer as <see cref="RayCast"/> with the layers, ignored body and filter given to <see cref="BeginRays"/>,
    /// for a ray inside its box: the nearest hit among the colliders found there, each tested the way the tree tests
    /// it. Two colliders hit at the very same distance are left to the tree, which decides which of them it reports.
    /// </summary>
    public bool RayCastInBatch(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        if (!_batchOpen) throw new InvalidOperationException("Rays in a batch need BeginRays first.");
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0) return false;
        var dir = direction / len;
        var o = origin.ToJ();
        var d = dir.ToJ();
        var nodes = _world.DynamicTree.Nodes;
        RigidBodyShape? best = null;
        var bestLambda = maxDistance;
        var bestNormal = JVector.Zero;
        var tie = false;
        foreach (var proxy in _rayCandidates)
        {
            if (proxy is not RigidBodyShape shape) continue;
            if (!nodes[proxy.NodePtr].ExpandedBox.RayIntersect(o, d, out var enter) || enter > maxDistance) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda)) continue;
            if (lambda < bestLambda)
            {
                best = shape; bestLambda = lambda; bestNormal = normal; tie = false;
            }
            else if (best != null && lambda == bestLambda)
            {
                tie = true;
            }
        }

        if (tie) return RayCast(origin, direction, maxDistance, out hit, _batchMask, _batchIgnore, _batchFilter);
        if (best == null || !_byShape.TryGetValue(best, out var c)) return false;
        hit = new RayHit(c, origin + dir * bestLambda, bestNormal.ToV(), bestLambda);
        return true;
    }

    // ---- bodies and colliders ---------------------------------------------------------------------------------

    internal void AttachBody(PhysicsBody body)
    {
        if (body.Native != null || body.IsRemoved) return;
        body.CreateNative(_world);
        var n = body.Native!;
        n.BeginCollide += OnBeginCollide;
        n.EndCollide += OnEndCollide;
    }

    internal void DetachBody(PhysicsBody body)
    {
        if (body.Native is not { } n) return;
        foreach (var c in body.Colliders) ColliderLeft(c);
        n.BeginCollide -= OnBeginCollide;
        n.EndCollide -= OnEndCollide;
        body.ReleaseNative(_world);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.IsRemoved) return;
        EnsureNotStepping();
        DetachBody(body);
        foreach (var c in body.Colliders) if (c.IsTrigger) _triggers.Remove(c);
        body.MarkRemoved();
        _bodies.Remove(body);
    }

    internal void ColliderAdded(PhysicsCollider c)
    {
        if (c.IsTrigger) _triggers.Add(c);
    }

    internal void ColliderRemoved(PhysicsCollider c)
    {
        ColliderLeft(c);
        if (c.Native != null) UnmapShape(c.Native);
        if (c.IsTrigger) _triggers.Remove(c);
    }

    /// <summary>The collider stops touching anything: the missing exits are queued.</summary>
    internal void ColliderLeft(PhysicsCollider c)
    {
        List<(long, long)>? gone = null;
        foreach (var (key, pair) in _overlaps)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            _pending.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B));
            (gone ??= []).Add(key);
        }
        if (gone != null) foreach (var k in gone) _overlaps.Remove(k);
        gone = null;
        foreach (var (key, pair) in _touching)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            _pending.Add(new ContactEvent(ContactKind.CollisionExit, pair.A, pair.B));
            (gone ??= []).Add(key);
        }
        if (gone != null) foreach (var k in gone) _touching.Remove(k);
    }

    internal void MapShape(RigidBodyShape shape, PhysicsCollider c)
    {
        if (_byShape.TryAdd(shape, c)) CountSolid(c.Layer, +1);
        _byShapeId[shape.ShapeId] = c;
    }

    internal void UnmapShape(RigidBodyShape shape)
    {
        if (_byShape.Remove(shape, out var c)) CountSolid(c.Layer, -1);
        _byShapeId.Remove(shape.ShapeId);
    }

    /// <summary>A solid collider in the world moved from one layer to another.</summary>
    internal void SolidLayerChanged(int from, int to)
    {
        CountSolid(from, -1);
        CountSolid(to, +1);
    }

    // How many solid colliders sit in the world on each layer, and the layers that have any: a trigger whose layers
    // hold no solid collider (the car's markers and the parking place only meet each other) skips its search of the tree.
    private readonly int[] _solidOnLayer = new int[CollisionMatrix.LayerCount];
    private uint _solidLayers;

    private void CountSolid(int layer, int change)
    {
        _solidOnLayer[layer] += change;
        if (_solidOnLayer[layer] > 0) _solidLayers |= 1u << layer;
        else _solidLayers &= ~(1u << layer);
    }

    private void EnsureNotStepping()
    {
        if (_inStep) throw new InvalidOperationException("Bodies cannot be removed while the world steps.");
    }

    // ---- collisions -------------------------------------------------------------------------------------------

    private static (long, long) Key(PhysicsCollider a, PhysicsCollider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) return;
        var key = Key(a, b);
        if (_touching.ContainsKey(key)) return; // raised once per body of the pair
        _touching[key] = (a, b);

        // The library's normal and contact offsets belong to its first body.
        var b1 = arbiter.Body1;
        ref var c0 = ref cd.Contact0;
        if ((cd.UsageMask & 1) == 0)
        {
            if ((cd.UsageMask & 2) != 0) c0 = ref cd.Contact1;
            else if ((cd.UsageMask & 4) != 0) c0 = ref cd.Contact2;
            else if ((cd.UsageMask & 8) != 0) c0 = ref cd.Contact3;
        }
        var normal = c0.Normal.ToV();
        var point = b1.Position.ToV() + c0.RelativePosition1.ToV();
        if (!ReferenceEquals(a.Body.Native, b1)) normal = -normal;
        var rel = a.Body.GetPointVelocity(point) - b.Body.GetPointVelocity(point);
        if (!a.Body.IsDynamic && !a.Body.IsKinematic) rel = -b.Body.GetPointVelocity(point);
        if (!b.Body.IsDynamic && !b.Body.IsKinematic) rel = a.Body.GetPointVelocity(point);
        var ns = MathF.Abs(Vector3.Dot(rel, normal));
        _pending.Add(new ContactEvent(ContactKind.CollisionEnter, a, b, point, normal, rel, ns));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) return;
        var key = Key(a, b);
        if (!_touching.Remove(key, out var pair)) return;
        _pending.Add(new ContactEvent(ContactKind.CollisionExit, pair.A, pair.B));
    }

    // ---- triggers ---------------------------------------------------------------------------------------------

    private void UpdateTriggers()
    {
        _overlapsNext.Clear();

        // Each live trigger's pose and bounds, worked out once per step for all the pairs it is in.
        // A body's pose is read once for all its triggers (the car's six markers).
        if (_triggerPoses.Length < _triggers.Count) _triggerPoses = new TriggerPose[_triggers.Count * 2];
        PhysicsBody? body = null;
        Vector3 bodyPosition = default;
        Quaternion bodyRotation = default;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.IsLive) continue;
            if (!ReferenceEquals(t.Body, body))
            {
                body = t.Body;
                bodyPosition = body.Position;
                bodyRotation = body.Rotation;
            }

            t.WorldPose(bodyPosition, bodyRotation, out var position, out var rotation);
            var jr = rotation.ToJ();
            var jp = position.ToJ();
            _triggerPoses[i] = new TriggerPose(t.WorldBounds(jp, jr), jr, jp);
        }

        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.IsLive) continue;
            ref readonly var tp = ref _triggerPoses[i];
            var box = tp.Box;
            var tRot = tp.Rotation;
            var tPos = tp.Position;
            var support = t.LocalSupport!;

            // Other triggers (each pair once).
            for (var j = i + 1; j < _triggers.Count; j++)
            {
                var u = _triggers[j];
                if (!u.IsLive || ReferenceEquals(u.Body, t.Body) || !Matrix.Collides(t.Layer, u.Layer)) continue;
                ref readonly var up = ref _triggerPoses[j];
                if (!!JBoundingBox.Disjoint(box, up.Box)) continue;
                var us = u.LocalSupport!;
                var uRot = up.Rotation;
                var uPos = up.Position;
                if (NarrowPhase.Overlap(in support, in us, in tRot, in uRot, in tPos, in uPos))
                    Touch(t, u);
            }

            // Solid colliders.
            var mask = Matrix.MaskOf(t.Layer) & _solidLayers;
            if (mask == 0) continue;
            _queryHits.Clear();
            _world.DynamicTree.Query(_queryHits, in box);
            foreach (var proxy in _queryHits)
            {
                if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s, out var c)) continue;
                if (ReferenceEquals(c.Body, t.Body) || (mask & (1u << c.Layer)) == 0 || s.RigidBody is not { } rb) continue;
                var cRot = rb.Orientation;
                var cPos = rb.Position;
                if (NarrowPhase.Overlap(in support, in s, in tRot, in cRot, in tPos, in cPos))
                    Touch(t, c);
            }
        }

        // Enter and stay in a stable order (by pair key), then exits.
        var keys = _keyScratch;
        keys.Clear();
        foreach (var k in _overlapsNext.Keys) keys.Add(k);
        keys.Sort();
        foreach (var k in keys)
        {
            var pair = _overlapsNext[k];
            _pending.Add(new ContactEvent(_overlaps.ContainsKey(k) ? ContactKind.TriggerStay : ContactKind.TriggerEnter, pair.A, pair.B));
        }
        keys.Clear();
        foreach (var k in _overlaps.Keys)
        {
            if (!_overlapsNext.ContainsKey(k)) keys.Add(k);
        }
        keys.Sort();
        foreach (var k in keys)
        {
            var pair = _overlaps[k];
            _pending.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B));
        }
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
    }

    private void Touch(PhysicsCollider trigger, PhysicsCollider other)
    {
        var key = Key(trigger, other);
        if (!_overlapsNext.ContainsKey(key)) _overlapsNext[key] = (trigger, other);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _world.Dispose();
        _bodies.Clear();
        _triggers.Clear();
        _listeners.Clear();
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!owner._byShape.TryGetValue(a, out var ca) || !owner._byShape.TryGetValue(b, out var cb)) return true;
            return owner.Matrix.Collides(ca.Layer, cb.Layer);
        }
    }
}
