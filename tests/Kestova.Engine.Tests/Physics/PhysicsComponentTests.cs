/*
 * Checks the physics components as a scene uses them: bodies and colliders on SceneObjects,
 * contact hooks on behaviours, and a drivable vehicle. Ground supplies the common floor, Host
 * frames advance the simulation, and the tests read transforms, raycasts, vehicle state or the
 * text lines that ContactRecorder gathers. Transforms are set before a frame is run, since that
 * frame carries them into the physics world.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Physics.Vehicle;

namespace Kestova.Engine.Tests.Physics;

/// <summary>
/// Must sit on the object that owns the body or collider under test. Each recorder has its own
/// list, so the two sides of one contact can be checked separately.
/// </summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Log { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"enter {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Log.Add($"exit {other.Name}");
    /// <summary>
    /// Collision lines carry the name and tag of the other object plus the speed to one decimal.
    /// The tests match only the start of the line, so the speed may vary.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) => Log.Add($"hit {collision.SceneObject.Name} {collision.Tag} {collision.NormalSpeed:F1}");
}

public class PhysicsComponentTests : EngineTest
{
    private static SceneObject Ground()
    {
        var ground = new SceneObject("Ground") { Layer = 16 };
        // The box is 1 high and centred at -0.5, which puts the walking surface at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return ground;
    }

    [Fact]
    public void A_dynamic_body_moves_its_object_and_a_moved_static_collider_is_found_where_it_is()
    {
        Ground();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        crate.AddComponent<Rigidbody>().Mass = 10;
        crate.AddComponent<BoxCollider>();
        Host.RunFrames(120);
        // Two seconds of frames let the crate fall from 3 and settle; a unit box at rest has its
        // centre at 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        var post = new SceneObject("Post") { Layer = 12 };
        post.AddComponent<BoxCollider>();
        post.Transform.Position = new Vector3(10, 0.5f, 0);
        Host.RunFrame();
        Assert.True(PhysicsSystem.Raycast(new Vector3(2, 0.5f, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Post", hit.SceneObject.Name);
        // The post's near face is at 10 - 0.5 = 9.5, and the ray starts at 2, so 7.5 remain.
        Assert.Equal(7.5f, hit.Distance, 2);
        // Clearing bit 12 removes the post's layer, which leaves nothing along the ray.
        Assert.False(PhysicsSystem.Raycast(new Vector3(2, 0.5f, 0), Vector3.UnitX, out _, layerMask: ~(1 << 12)));

        // A static collider on a child follows its moved parent.
        var sign = new SceneObject("Sign") { Layer = 13 };
        var plate = new SceneObject("Plate", sign.Transform) { Layer = 13 };
        plate.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        plate.AddComponent<BoxCollider>();
        Host.RunFrame();
        // Only the parent moves, after the plate's collider has already been through a frame, so a
        // collider that kept its first pose would be missed.
        sign.Transform.Position = new Vector3(0, 0, 20);
        Host.RunFrame();
        Assert.True(PhysicsSystem.Raycast(new Vector3(0, 0.5f, 15), Vector3.UnitZ, out hit, layerMask: 1 << 13));
        // The plate's centre is now at z = 20 and its near face at 19.5, which is 4.5 from the
        // ray's start at 15.
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void Trigger_and_collision_hooks_reach_both_sides_with_names_and_tags()
    {
        var matrix = new CollisionMatrix();
        // Layers 19 and 17 are limited to each other, so the place reports the small markers and
        // not the car's shell or the ground.
        matrix.SetOnly(19, 1u << 17);
        matrix.SetOnly(17, 1u << 19);
        PhysicsSystem.Instance.Matrix = matrix;
        Ground();
        var place = new SceneObject("Place") { Layer = 17 };
        place.Transform.Position = new Vector3(0, 1, 8);
        var zone = place.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3, 2, 6);
        zone.IsTrigger = true;
        var placeLog = place.AddComponent<ContactRecorder>();

        var car = new SceneObject("Car") { Tag = "Player", Layer = 8 };
        car.Transform.Position = new Vector3(0, 0.6f, 0);
        var rb = car.AddComponent<Rigidbody>();
        // The car is moved by code, so contacts must not push it back and its position stays
        // predictable.
        rb.IsKinematic = true;
        var carLog = car.AddComponent<ContactRecorder>();
        var shell = new SceneObject("Collider", car.Transform) { Layer = 8 };
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 4);
        // The markers sit 2 ahead of and 2 behind the car's origin, so front and rear cross the
        // place at different times.
        foreach (var (name, z) in new[] { ("pF", 2f), ("pR", -2f) })
        {
            var marker = new SceneObject(name, car.Transform) { Layer = 19 };
            marker.Transform.LocalPosition = new Vector3(0, 0, z);
            var s = marker.AddComponent<SphereCollider>();
            s.Radius = 0.05f;
            s.IsTrigger = true;
        }

        var cone = new SceneObject("Cone") { Tag = "LevelPropCone", Layer = 20 };
        cone.Transform.Position = new Vector3(0, 0.36f, 16);
        var coneBody = cone.AddComponent<Rigidbody>();
        coneBody.Mass = 2;
        cone.AddComponent<CylinderCollider>().Height = 0.7f;
        var coneLog = cone.AddComponent<ContactRecorder>();
        Host.RunFrames(10);

        // Slide the car forward through the place and into the cone.
        for (var i = 0; i < 160; i++)
        {
            // The car goes from z = 0 to 16 in steps of 0.1. The place spans 5 to 11, so pF enters
            // near car z 3, pR near 7, pF leaves near 9 and pR near 13. The shell's front reaches
            // the cone at about 14.
            car.Transform.Position += new Vector3(0, 0, 0.1f);
            Host.RunFrame();
        }

        Assert.Equal(["enter pF", "enter pR", "exit pF", "exit pR"], placeLog.Log);
        Assert.Contains("enter Place", carLog.Log);
        // The contact names the object with the body, "Car", not the child "Collider" that holds
        // the shape.
        Assert.Contains(coneLog.Log, l => l.StartsWith("hit Car Player"));
        Assert.Contains(carLog.Log, l => l.StartsWith("hit Cone LevelPropCone"));
        Assert.True(cone.Transform.Position.Z > 16.2f, "the cone was pushed");
    }

    [Fact]
    public void A_vehicle_component_drives_its_object_and_stops_when_switched_off()
    {
        Ground();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 0.35f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200;
        rb.InertiaTensor = new Vector3(1500, 1700, 400);
        var shell = new SceneObject("Collider", car.Transform);
        shell.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.9f, 4);
        var vehicle = car.AddComponent<VehiclePhysics>();
        vehicle.WheelSetups =
        [
            new WheelSetup(new Vector3(-0.72f, 0, 1.25f), 0.32f, 0.2f, true, true),
            new WheelSetup(new Vector3(0.72f, 0, 1.25f), 0.32f, 0.2f, true, false),
            new WheelSetup(new Vector3(-0.72f, 0, -1.25f), 0.32f, 0.2f, false, true),
            new WheelSetup(new Vector3(0.72f, 0, -1.25f), 0.32f, 0.2f, false, false),
        ];
        Host.RunFrames(30);
        // Throttle is set again before each frame, so the test does not depend on the input
        // lasting from one frame to the next.
        for (var i = 0; i < 120; i++) { vehicle.Throttle = 1; Host.RunFrame(); }
        Assert.True(vehicle.ForwardSpeed > 3f);
        Assert.True(car.Transform.Position.Z > 3f);

        vehicle.Throttle = 0;
        vehicle.Brake = 100;
        Host.RunFrames(120);
        Assert.InRange(vehicle.ForwardSpeed, -0.02f, 0.02f);

        // Switched off, the car still stands on its wheels, held by its brakes whatever the inputs say.
        var y = car.Transform.Position.Y;
        // Position is taken once the car has stopped, as the reference for both switched-off
        // checks.
        var z = car.Transform.Position.Z;
        vehicle.Enabled = false;
        // Full throttle and no brake would move a vehicle that still read its inputs, which makes
        // the tight position check meaningful.
        vehicle.Throttle = 1;
        vehicle.Brake = 0;
        Host.RunFrames(60);
        Assert.InRange(car.Transform.Position.Y, y - 0.01f, y + 0.01f);
        Assert.InRange(car.Transform.Position.Z, z - 0.001f, z + 0.001f);

        // With its wheels off as well, the body rests on its collider.
        vehicle.WheelsEnabled = false;
        Host.RunFrames(60);
        // The shell's underside is 0.6 - 0.45 = 0.15 above the origin, so a body lying on it has
        // its origin near y = -0.15, clearly below the height at which the wheels held it.
        Assert.True(car.Transform.Position.Y < y - 0.1f, "without its wheels the body rests on its collider");
        Assert.InRange(car.Transform.Position.Z, z - 0.5f, z + 0.5f);
    }
}
