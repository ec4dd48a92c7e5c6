/*
 * Checks PhysicsWorld directly, without scene objects: contact events, layer filtering, raycasts,
 * body properties and sleeping. World builds a floor and a collision matrix, and Record subscribes
 * to Contact and turns events into text lines. A test then places bodies, steps the world at 1/60
 * second and compares the lines or body state. Record has to be called before the steps of
 * interest, since it sees only events raised afterwards. The second class builds its own world to
 * check how bodies fall asleep and wake.
 */
using System.Numerics;
using Kestova.Engine.Physics;

namespace Kestova.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// These are layer indices, not masks; a mask needs a shift, as in 1u &lt;&lt; Area.
    /// </summary>
    private const int Marker = 19, Area = 17, Car = 8, Ground = 16, Props = 20;

    /// <summary>
    /// The matrix is handed out because a test may still change it after the world exists. Markers
    /// and areas are limited to each other on both sides. The caller owns the world and disposes of
    /// it.
    /// </summary>
    private static PhysicsWorld World(out CollisionMatrix matrix)
    {
        matrix = new CollisionMatrix();
        matrix.SetOnly(Marker, 1u << Area);
        matrix.SetOnly(Area, 1u << Marker);
        var world = new PhysicsWorld(matrix);
        var ground = world.CreateBody(BodyType.Static, new Vector3(0, -0.5f, 0));
        ground.AddCollider("Ground", ColliderShape.Box(new Vector3(200, 1, 200)), Ground);
        return world;
    }

    /// <summary>
    /// Lines read "Kind A/B", with the names in the order the event gives them. The returned list
    /// keeps growing as the world steps, and tests clear it to look at one phase alone.
    /// </summary>
    private static List<string> Record(PhysicsWorld world) 
    {
        var log = new List<string>();
        world.Contact += e => log.Add($"{e.Kind} {e.A.Name}/{e.B.Name}");
        return log;
    }

    [Fact]
    public void Triggers_report_enter_stay_and_exit_by_name_for_the_layers_that_meet()
    {
        using var world = World(out _);
        var area = world.CreateBody(BodyType.Static, new Vector3(0, 1, 10));
        area.AddCollider("Place", ColliderShape.Box(new Vector3(3, 2, 5)), Area, isTrigger: true);
        var car = world.CreateBody(BodyType.Kinematic, new Vector3(0, 0.6f, 0));
        // Both markers belong to one body but keep their own names and local offsets, 2 ahead and
        // 2 behind the centre.
        car.AddCollider("pF", ColliderShape.Sphere(0.05f), new Vector3(0, 0, 2), Quaternion.Identity, Marker, isTrigger: true);
        car.AddCollider("pR", ColliderShape.Sphere(0.05f), new Vector3(0, 0, -2), Quaternion.Identity, Marker, isTrigger: true);
        car.AddCollider("Body", ColliderShape.Box(new Vector3(1.8f, 1, 4)), Car); // not on a layer that reaches the place
        var log = Record(world);

        // Slide the car through the place: pF enters first, leaves first.
        for (var z = 0f; z <= 20f; z += 0.25f)
        {
            // The place spans z 7.5 to 12.5. So pF is inside from about car z 5.5 to 10.5 and pR
            // from about 9.5 to 14.5, which gives pF first in both lists. Steps of 0.25 are small
            // enough not to skip the place.
            car.Position = new Vector3(0, 0.6f, z);
            world.Step(1f / 60);
        }
        var enters = log.Where(l => l.StartsWith("TriggerEnter")).ToList();
        var exits = log.Where(l => l.StartsWith("TriggerExit")).ToList();
        // The full list is compared, so a second enter during the long overlap would fail as well.
        Assert.Equal(["TriggerEnter Place/pF", "TriggerEnter Place/pR"], enters);
        Assert.Equal(["TriggerExit Place/pF", "TriggerExit Place/pR"], exits);
        Assert.Contains("TriggerStay Place/pF", log);
        Assert.DoesNotContain(log, l => l.Contains("Body"));
    }

    [Fact]
    public void Triggers_see_solid_colliders_and_removing_a_body_raises_the_missing_exits()
    {
        using var world = World(out _);
        var zone = world.CreateBody(BodyType.Static, new Vector3(0, 1, 0));
        zone.AddCollider("Zone", ColliderShape.Cylinder(1f, 2f), Props, isTrigger: true);
        var box = world.CreateBody(BodyType.Dynamic, new Vector3(0, 0.5f, 0));
        // A single argument sets all three sides to 0.5, so the crate starts with its underside at
        // 0.25 and drops onto the ground inside the zone.
        box.AddCollider("Crate", ColliderShape.Box(new Vector3(0.5f)), Props);
        var log = Record(world);
        for (var i = 0; i < 20; i++) world.Step(1f / 60);
        Assert.Contains("TriggerEnter Zone/Crate", log);
        Assert.Contains("TriggerStay Zone/Crate", log);
        // From here only what the removal causes is recorded.
        log.Clear();
        box.Remove();
        // Delivers the exits without a step, so listeners hear of the removal even if the world is
        // not stepped again.
        world.FlushEvents();
        Assert.Contains("TriggerExit Zone/Crate", log);
        // The order of the two names in a solid contact is not fixed here, so both spellings are
        // turned into Ground/Crate before the search.
        Assert.Contains("CollisionExit Ground/Crate", log.Select(l => l.Replace("Crate/Ground", "Ground/Crate")));
        log.Clear();
        world.Step(1f / 60);
        // The exits were delivered once; a further step must not repeat them or mention the
        // removed body.
        Assert.Empty(log);
    }

    [Fact]
    public void A_trigger_sees_a_solid_collider_that_moves_onto_its_layers_and_stops_when_it_leaves_them()
    {
        // The marker layer reaches only the parking area; the crate starts on the ground's layer.
        using var world = World(out _);
        var marker = world.CreateBody(BodyType.Static, new Vector3(0, 1, 0));
        marker.AddCollider("pF", ColliderShape.Box(new Vector3(2)), Marker, isTrigger: true);
        var box = world.CreateBody(BodyType.Kinematic, new Vector3(0, 1, 0));
        var solid = box.AddCollider("Crate", ColliderShape.Box(new Vector3(0.5f)), Ground);
        var log = Record(world);
        // The shapes already overlap, but the ground's layer is not one the marker meets, so this
        // step adds nothing to the log.
        world.Step(1f / 60);
        // The layer changes while the overlap stays the same, so the pair must be judged again
        // without any movement.
        solid.Layer = Area;
        world.Step(1f / 60);
        // Off and on again between two steps still counts as leaving and returning: it accounts
        // for the first exit and the second enter in the list.
        box.Enabled = false;
        box.Enabled = true;
        world.Step(1f / 60);
        // Props is outside the marker's layers, which ends the contact with the final exit.
        solid.Layer = Props;
        world.Step(1f / 60);
        Assert.Equal(["TriggerEnter pF/Crate", "TriggerExit pF/Crate", "TriggerEnter pF/Crate", "TriggerExit pF/Crate"], log);
    }

    [Fact]
    public void A_disabled_collider_leaves_and_comes_back()
    {
        using var world = World(out _);
        var zone = world.CreateBody(BodyType.Static, new Vector3(0, 1, 0));
        var trigger = zone.AddCollider("Zone", ColliderShape.Box(new Vector3(2)), Props, isTrigger: true);
        var box = world.CreateBody(BodyType.Kinematic, new Vector3(0, 1, 0));
        var solid = box.AddCollider("Crate", ColliderShape.Box(new Vector3(0.5f)), Props);
        var log = Record(world);
        world.Step(1f / 60);
        // Only the collider is switched off, not its body, and neither shape moves, so each event
        // comes from the switch alone.
        solid.Enabled = false;
        world.Step(1f / 60);
        solid.Enabled = true;
        world.Step(1f / 60);
        // The exit must also be raised when the trigger itself goes away rather than the solid
        // collider.
        trigger.Enabled = false;
        world.Step(1f / 60);
        Assert.Equal(["TriggerEnter Zone/Crate", "TriggerExit Zone/Crate", "TriggerEnter Zone/Crate", "TriggerExit Zone/Crate"], log);
    }

    [Fact]
    public void Collisions_carry_the_closing_speed_and_respect_the_matrix()
    {
        using var world = World(out var matrix);
        // The change is made after the world was built and must still apply: the crate on Car
        // passes the ghost on Props.
        matrix.SetCollision(Props, Car, false);
        var wall = world.CreateBody(BodyType.Static, new Vector3(0, 1, 5));
        wall.AddCollider("Wall", ColliderShape.Box(new Vector3(6, 2, 0.3f)), 12);
        var ghost = world.CreateBody(BodyType.Static, new Vector3(0, 1, 3));
        ghost.AddCollider("Ghost", ColliderShape.Box(new Vector3(6, 2, 0.3f)), Props);
        var crate = world.CreateBody(BodyType.Dynamic, new Vector3(0, 1.2f, 0));
        // Without gravity the crate flies level, its underside at 0.7, and never touches the
        // ground, so the wall can be its only hit.
        crate.UseGravity = false;
        crate.AddCollider("Crate", ColliderShape.Box(new Vector3(1)), Car);
        crate.Velocity = new Vector3(0, 0, 4);
        var hits = new List<ContactEvent>();
        world.Contact += e => { if (e.Kind == ContactKind.CollisionEnter) hits.Add(e); };
        // The crate's front starts at 0.5 and the wall's face is at 4.85, so 4.35 at speed 4 takes
        // about 65 of the 90 steps.
        for (var i = 0; i < 90; i++) world.Step(1f / 60);
        var hit = Assert.Single(hits);
        // The crate may be either side of the event, so the other name is picked.
        Assert.Equal("Wall", hit.A.Name == "Crate" ? hit.B.Name : hit.A.Name);
        // The reported speed is the one before the impact, 4, not what is left once the wall has
        // stopped the crate.
        Assert.InRange(hit.NormalSpeed, 3.9f, 4.1f);
        // Touching the wall puts the crate's centre near 4.35; passing the ghost at 3 but not 4.5
        // shows which one stopped it.
        Assert.True(crate.Position.Z < 4.5f, "the wall stopped the crate");
    }

    [Fact]
    public void Rays_hit_the_nearest_solid_collider_in_the_mask_and_never_triggers()
    {
        using var world = World(out _);
        var near = world.CreateBody(BodyType.Static, new Vector3(0, 1, 3));
        near.AddCollider("Near", ColliderShape.Box(new Vector3(1)), Car);
        var far = world.CreateBody(BodyType.Static, new Vector3(0, 1, 8));
        far.AddCollider("Far", ColliderShape.Box(new Vector3(1)), 12);
        var trigger = world.CreateBody(BodyType.Static, new Vector3(0, 1, 1));
        // The zone spans z 0.5 to 1.5, nearer than either solid, so a ray that saw triggers would
        // report it first.
        trigger.AddCollider("Zone", ColliderShape.Box(new Vector3(1)), 12, isTrigger: true);

        Assert.True(world.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The near face is at 3 - 0.5 = 2.5, and its normal points back towards the ray's origin.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // The complement clears only the Car bit, so the near box drops out and the far one
        // answers.
        Assert.True(world.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, out hit, ~(1u << Car)));
        Assert.Equal("Far", hit.Collider.Name);
        // Here the near box is left out by its body rather than by its layer.
        Assert.True(world.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, out hit, ignore: near.Colliders[0].Body));
        Assert.Equal("Far", hit.Collider.Name);
        // The far box starts at 7.5, beyond the length of 5, and the near one is masked out.
        Assert.False(world.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 5, out _, ~(1u << Car)));

        // A moved static body is found where it now is.
        near.Position = new Vector3(0, 1, 6);
        Assert.True(world.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, out hit));
        // The face is now at 6 - 0.5 = 5.5, and no step has run since the move, so the query
        // itself must use the new position.
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_in_a_batch_answer_as_single_rays_do()
    {
        // Wheels over a kerb, a ramp, road slabs whose tops meet at one height and two slabs laid on the same spot
        // (two hits at the very same distance),
        // a cone (dynamic, filtered out) and the car's own body (ignored).
        using var world = World(out _);
        void Slab(string name, Vector3 at, Vector3 size, Quaternion turn, int layer = Ground)
        {
            var b = world.CreateBody(BodyType.Static, at, turn);
            b.AddCollider(name, ColliderShape.Box(size), layer);
        }
        Slab("SlabA", new Vector3(-1, 0.05f, 0), new Vector3(2, 0.1f, 6), Quaternion.Identity);
        Slab("SlabB", new Vector3(1, 0.05f, 0), new Vector3(2, 0.1f, 6), Quaternion.Identity);
        Slab("SlabB2", new Vector3(1, 0.05f, 0), new Vector3(2, 0.1f, 6), Quaternion.Identity);
        Slab("Kerb", new Vector3(1.6f, 0.15f, 1), new Vector3(0.3f, 0.3f, 3), Quaternion.Identity);
        Slab("Ramp", new Vector3(-1.2f, 0.1f, -1.5f), new Vector3(1, 0.2f, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        Slab("Wall", new Vector3(0, 1, 2.5f), new Vector3(4, 2, 0.2f), Quaternion.Identity, Car);
        var cone = world.CreateBody(BodyType.Dynamic, new Vector3(0.4f, 0.4f, -0.4f));
        cone.AddCollider("Cone", ColliderShape.Sphere(0.3f), Props);
        var car = world.CreateBody(BodyType.Kinematic, new Vector3(0, 0.8f, 0));
        car.AddCollider("Body", ColliderShape.Box(new Vector3(1.8f, 0.8f, 4)), Car);
        // Leaves out dynamic bodies but keeps kinematic ones, which is why the car also has to be
        // passed as the ignored body.
        Func<PhysicsCollider, bool> staticOnly = c => !c.Body.IsDynamic;
        world.Step(1f / 60);

        // The fixed seed repeats the same 200 poses on each run, so a failure can be reproduced.
        var random = new Random(7);
        // The wall is on the Car layer as well, so the mask must keep it out of both answers.
        var mask = ~(1u << Car);
        for (var round = 0; round < 200; round++)
        {
            // Four rays down from a car's wheel tops, the car somewhere over the slabs, tipped a little.
            var centre = new Vector3((float)(random.NextDouble() * 4 - 2), 0.9f, (float)(random.NextDouble() * 4 - 2));
            // The yaw goes up to 6 radians, while pitch and roll stay within 0.1 either way, so
            // the rays lean slightly.
            var tip = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)(random.NextDouble() - 0.5) * 0.2f, (float)(random.NextDouble() - 0.5) * 0.2f);
            var down = Vector3.Transform(-Vector3.UnitY, tip);
            Span<Vector3> tops = [new(-0.8f, 0, 1.3f), new(0.8f, 0, 1.3f), new(-0.8f, 0, -1.3f), new(0.8f, 0, -1.3f)];
            // The bounds start inverted, so the first point replaces both.
            var low = new Vector3(float.MaxValue);
            var high = new Vector3(float.MinValue);
            for (var i = 0; i < tops.Length; i++)
            {
                tops[i] = centre + Vector3.Transform(tops[i], tip);
                // A ray runs from its top to top + down, since down has length 1 and the rays are
                // cast 1 long. Both ends go into the bounds, because a lean can carry the lower
                // end outside the tops.
                low = Vector3.Min(low, Vector3.Min(tops[i], tops[i] + down));
                high = Vector3.Max(high, Vector3.Max(tops[i], tops[i] + down));
            }
            // The region, mask, ignored body and filter are given once for the batch, so the
            // batched casts below pass only the ray. Each batch is closed by EndRays before the
            // next round opens another.
            world.BeginRays(low, high, mask, car, staticOnly);
            foreach (var top in tops)
            {
                var one = world.RayCast(top, down, 1f, out var single, mask, car, staticOnly);
                var batched = world.RayCastInBatch(top, down, 1f, out var inBatch);
                // Misses must agree too, not only hits.
                Assert.Equal(one, batched);
                // Compares the hits as a whole, so two slabs at the same distance must be resolved
                // the same way by both paths.
                Assert.Equal(single, inBatch);
            }
            world.EndRays();
        }
    }

    [Fact]
    public void Bodies_keep_their_pivot_pose_with_an_offset_centre_of_mass_and_honour_drag_and_kinematic()
    {
        using var world = World(out _);
        var body = world.CreateBody(BodyType.Dynamic, new Vector3(2, 3, 4), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
        // The collider sits 0.5 above the pivot, so the body's position and its centre of mass are
        // different points.
        body.AddCollider("Box", ColliderShape.Box(new Vector3(1)), new Vector3(0, 0.5f, 0), Quaternion.Identity);
        body.CenterOfMass = new Vector3(0, 0.5f, 0);
        // Setting the centre of mass must not shift the pivot the caller placed, though it moves
        // the point the body turns about.
        Assert.Equal(new Vector3(2, 3, 4), body.Position);
        // The pivot's height of 3 plus 0.5; the turn is about the vertical axis and leaves the
        // height unchanged.
        Assert.Equal(3.5f, body.WorldCenterOfMass.Y, 4);

        body.UseGravity = false;
        body.LinearDrag = 1f;
        body.Velocity = new Vector3(1, 0, 0);
        for (var i = 0; i < 60; i++) world.Step(1f / 60);
        Assert.InRange(body.Velocity.X, 0.35f, 0.39f); // about e^-1 after a second

        body.IsKinematic = true;
        var p = body.Position;
        for (var i = 0; i < 30; i++) world.Step(1f / 60);
        // The body was still moving when it became kinematic, so exact equality shows that the
        // leftover speed does not carry it along.
        Assert.Equal(p, body.Position);
        body.IsKinematic = false;
        // Pushes along z, where the body had no speed before, so any progress there comes from
        // this change after the return to dynamic.
        body.AddVelocityChange(new Vector3(0, 0, 2));
        world.Step(1f / 60);
        Assert.True(body.Position.Z > p.Z);
    }
}

public class PhysicsSleepTests
{
    [Fact]
    public void Bodies_at_rest_fall_asleep_and_wake_when_struck()
    {
        using var world = new PhysicsWorld();
        var ground = world.CreateBody(BodyType.Static, new Vector3(0, -0.5f, 0));
        ground.AddCollider("Ground", ColliderShape.Box(new Vector3(100, 1, 100)));

        // A static body placed after it was built (a parked car put in its bay).
        var parked = world.CreateBody(BodyType.Static, Vector3.Zero);
        parked.AddCollider("Parked", ColliderShape.Box(new Vector3(2, 1.5f, 4)));
        // The new height is half of 1.5, so the parked box stands exactly on the ground.
        parked.Position = new Vector3(10, 0.75f, 0);

        // A cone with drag, standing on the ground.
        var cone = world.CreateBody(BodyType.Dynamic, new Vector3(0, 0.2f, 0));
        // Drag acts on the body in each step, and the test requires that this does not keep a
        // resting body awake.
        cone.AngularDrag = 0.3f;
        cone.LinearDrag = 0.1f;
        cone.AddCollider("Cone", ColliderShape.Box(new Vector3(0.4f, 0.4f, 0.4f)));

        // Three seconds of steps with nothing disturbing either body.
        for (var i = 0; i < 180; i++) world.Step(1f / 60);
        Assert.False(parked.IsAwake, "a static body moved by code stays awake");
        // The box stands on the ground from the start, centre 0.2 with half height 0.2, so it has
        // no fall to recover from.
        Assert.False(cone.IsAwake, "a body at rest with drag never sleeps");

        // A ball rolled into the sleeping cone moves it.
        var ball = world.CreateBody(BodyType.Dynamic, new Vector3(-3, 0.3f, 0));
        ball.AddCollider("Ball", ColliderShape.Sphere(0.3f));
        ball.Mass = 5f;
        // The gap from the ball's front at -2.7 to the box's face at -0.2 is 2.5, which speed 6
        // covers in about 0.4 of the 1 second stepped.
        ball.Velocity = new Vector3(6, 0, 0);
        for (var i = 0; i < 60; i++) world.Step(1f / 60);
        // The movement itself is checked rather than IsAwake, since the struck body may have come
        // to rest again by then.
        Assert.True(cone.Position.X > 0.2f, $"the struck cone stayed at {cone.Position}");
    }
}
