/*
 * Drives the car through whole manoeuvres on the simulated stage: accelerating, steering,
 * reversing, hitting cones and walls, and parking. Each test builds a DrivingScene, uses its speed
 * keeper and brake to bring the car somewhere, and then compares position, speed and the scene's
 * counters with what the stage should have been told. Distances follow from frames at 60 per
 * second, so 3 m/s over 60 * 6 frames covers up to about 18 m. TriggerCounter gives the parking
 * test a second, independent record of trigger contacts.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Game.Core;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests.Driving;

/// <summary>
/// Records the name of each collider at every enter and exit, so a marker that flickers in and out
/// shows up as a duplicate.
/// </summary>
public sealed class TriggerCounter : Behaviour
{
    public List<string> Enters { get; } = [];
    public List<string> Exits { get; } = [];

    protected override void OnTriggerEnter(Collider other) => Enters.Add(other.Name);
    protected override void OnTriggerExit(Collider other) => Exits.Add(other.Name);
}

public class DrivingTests
{
    [Fact]
    public void The_car_accelerates_steers_right_and_reverses_through_the_axes()
    {
        using var s = new DrivingScene();
        s.Drive(4f, 150);
        Assert.InRange(s.Speed, 3.5f, 4.5f);
        var headingBefore = s.Car.Transform.EulerAngles.Y;
        s.Drive(3f, 60, steer: 1f);
        var turned = MathUtil.DeltaAngle(headingBefore, s.Car.Transform.EulerAngles.Y);
        Assert.True(turned > 20f, $"turned {turned}°");
        // The drawn front wheels point right, the rear ones straight, and all of them roll.
        var fl = s.Car.CarParts.Wheel_FL!.Transform;
        var rl = s.Car.CarParts.Wheel_RL!.Transform;
        // Rolling turns a wheel about its own axle and leaves the axle's direction alone, so the
        // rotated X axis shows steering by itself. A turn to the right by angle a maps it to (cos
        // a, 0, -sin a), hence the minus before Z; 0.2 rad is about 11 degrees.
        var frontAxle = Vector3.Transform(Vector3.UnitX, fl.LocalRotation);
        var rearAxle = Vector3.Transform(Vector3.UnitX, rl.LocalRotation);
        Assert.True(MathF.Atan2(-frontAxle.Z, frontAxle.X) > 0.2f, "front wheels steer right");
        Assert.True(MathF.Abs(rearAxle.Z) < 1e-3f, "rear wheels do not steer");
        Assert.NotEqual(Quaternion.Identity, rl.LocalRotation);
        s.Stop();
        Assert.InRange(s.Speed, -0.02f, 0.02f);
        var z = s.Position;
        s.Drive(-2f, 120);
        Assert.InRange(s.Speed, -2.5f, -1.5f);
        Assert.True(Vector3.Dot(s.Position - z, s.Car.Transform.Forward) < -2f, "reverse gear drives backwards");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void Full_lock_at_top_speed_stays_on_its_wheels(int carId)
    {
        using var s = new DrivingScene(carId);
        s.Car.ApplyUpgrades(Kestova.Game.Cars.CfgCars.Load()!.GetCarSetup(carId)!, new Kestova.Game.Profile.CfgUnlockedCar { SelectedUpgradeSpeed = 4, SelectedUpgradeAcceleration = 4, SelectedUpgradeTurning = 4 });
        s.Drive(30f, 60 * 6);
        var minUp = 1f;
        for (var i = 0; i < 60 * 6; i++)
        {
            // Driving one frame at a time lets the tilt be sampled throughout, including the
            // switch from full right to full left after 180 frames. The limit of 0.9 is the cosine
            // of about 26 degrees.
            s.Drive(30f, 1, steer: i < 180 ? 1f : -1f);
            minUp = MathF.Min(minUp, Vector3.Dot(s.Car.Transform.Up, Vector3.UnitY));
        }
        Assert.True(minUp > 0.9f, $"rolled to {MathF.Acos(minUp) * 180 / MathF.PI:F0}°");
    }

    [Fact]
    public void A_released_car_rolls_out_and_a_held_car_does_not_creep()
    {
        using var s = new DrivingScene();
        s.Drive(4f, 120);
        s.Release();
        s.Host.RunFrames(60 * 12);
        Assert.InRange(s.Speed, -0.02f, 0.02f);
        var adapter = s.Car.CarComponents.Input!;
        // Drag brings the car to rest but doesn't hold it; this brake does, for 10 seconds here.
        // It goes with the first press of the accelerator, so Accelerated comes once although
        // Drive keeps pressing for 60 frames.
        adapter.SetBrakeUntilAccelerate(true);
        var p = s.Position;
        s.Host.RunFrames(600);
        Assert.True(Vector3.Distance(p, s.Position) < 0.001f);
        var accelerated = 0;
        adapter.Accelerated += () => accelerated++;
        s.Drive(2f, 60);
        Assert.Equal(1, accelerated);
        Assert.True(s.Speed > 1f);
    }

    [Fact]
    public void A_cone_costs_one_penalty_even_when_hit_twice_and_is_no_crash()
    {
        using var s = new DrivingScene();
        var cone = s.Cone(new Vector3(0.3f, 0, 12));
        s.Drive(3f, 60 * 6);
        Assert.Equal(1, s.Penalties);
        Assert.True(Vector3.Distance(cone.Transform.Position, new Vector3(0.3f, 0, 12)) > 0.3f, "the cone was pushed");
        s.Stop();
        // Back up and hit it again where it lies.
        var conePos = cone.Transform.Position;
        s.Drive(-2f, 60 * 3);
        s.Stop();
        // The car is set down 8 m before the cone and in line with it, so 5 seconds at 3 m/s are
        // enough for a second hit. The penalty count must still be 1.
        s.Car.ResetCarPosition(new Vector3(conePos.X, 0, conePos.Z - 8), Vector3.Zero);
        s.Drive(3f, 60 * 5);
        Assert.Equal(1, s.Penalties);
        Assert.Empty(s.Impacts);
    }

    [Theory]
    [InlineData("wall", 3f, 1)]
    [InlineData("wall", 5f, 1)]
    [InlineData("parked car", 3f, 1)]
    [InlineData("parked car", 0.4f, 0)]
    public void Hard_hits_of_walls_and_parked_cars_are_impacts_a_nudge_is_not(string target, float speed, int impacts)
    {
        // At 0.4 m/s the car covers at most 3.2 m in 8 seconds, so the slow case starts at z = 9
        // instead of 0.
        using var s = new DrivingScene(carAt: new Vector3(0, 0, speed < 1 ? 9f : 0f));
        if (target == "wall") DrivingScene.Solid("Wall", new Vector3(0, 1.5f, 16), new Vector3(10, 3, 0.4f), Constants.Layers.Environment);
        else DrivingScene.Solid("Parked", new Vector3(0.2f, 0.75f, 17), new Vector3(1.8f, 1.5f, 4.4f), Constants.Layers.StaticCar);
        s.Host.RunFrame();
        s.Drive(speed, 60 * 8);
        // Needed for the nudge case, where zero impacts would also be the result of a car that
        // never moved.
        Assert.True(s.Position.Z > 9.5f, $"the car reached the {target} ({s.Position.Z})");
        Assert.Equal(impacts, s.Impacts.Count);
    }

    [Fact]
    public void Driving_into_the_place_and_stopping_parks_and_reversing_out_leaves_it()
    {
        using var s = new DrivingScene(carId: 2);
        var place = s.Place(new Vector3(0, 0, 14), 0f, direction: false);
        // Sits on the same object as the place, so both receive the same trigger contacts. It is
        // added before the car gets near, or early enters would be lost.
        var triggers = place.SceneObject.AddComponent<TriggerCounter>();
        s.Host.RunFrame();
        s.Drive(2.5f, 60 * 4);
        // Brake gently into the middle of the place.
        while (s.Position.Z < 13.6f) s.Drive(1.2f, 1);
        s.Stop(120);
        Assert.All(ParkingPlace.MarkerNames, n => Assert.True(place.Markers[n], n + " inside"));
        Assert.Equal(1, s.Parks);
        Assert.Equal([true], s.ParkingEvents);

        s.Drive(-2f, 60 * 5);
        Assert.All(ParkingPlace.MarkerNames, n => Assert.False(place.Markers[n], n + " left"));
        Assert.Equal(1, s.Parks);
        Assert.False(s.ParkingEvents[^1]);
        // Entering raises a single true once the markers are in, but backing out raises false
        // repeatedly, six times here. Code listening to this event must cope with several false
        // values in a row.
        Assert.Equal(6, s.ParkingEvents.Count(e => !e));
        Assert.Equal(ParkingPlace.MarkerNames.Order(), triggers.Enters.Order());
        Assert.Equal(ParkingPlace.MarkerNames.Order(), triggers.Exits.Order());
    }

    [Fact]
    public void A_car_stopped_in_the_place_while_the_run_is_closed_parks_once_it_opens()
    {
        // As after a crash braked to a stop inside the place, then a paid continue and the accelerator pressed.
        using var s = new DrivingScene(carId: 2, carAt: new Vector3(0, 0, 14));
        s.ParkingOpen = false;
        var place = s.Place(new Vector3(0, 0, 14), 0f, direction: false);
        s.Stop(60);
        // A closed run holds back the parking but not the check, which stays in progress. That is
        // why opening the run is enough, with no new trigger contact, for the standing car to park
        // within 10 frames.
        Assert.True(place.InProgress);
        Assert.Equal(0, s.Parks);
        s.ParkingOpen = true;
        s.Host.RunFrames(10);
        Assert.Equal(1, s.Parks);
    }

    [Fact]
    public void Stopping_short_of_the_place_does_not_park()
    {
        using var s = new DrivingScene(carId: 2);
        s.Place(new Vector3(0, 0, 14), 0f, direction: false);
        s.Drive(2f, 60 * 3);
        while (s.Position.Z < 10.2f) s.Drive(1.2f, 1);
        s.Stop(120);
        Assert.Equal(0, s.Parks);
        Assert.Empty(s.ParkingEvents);
    }

    [Fact]
    public void Reversing_into_a_direction_place_never_parks()
    {
        // The place wants cars nose first towards -z; this one backs in towards -z, facing +z.
        using var s = new DrivingScene(carId: 2, carAt: new Vector3(0, 0, 26), carYaw: 0f);
        // Yaw 180 turns the place towards -z while the car faces +z, so position and speed fit and
        // only the heading is wrong. The check then keeps running without parking, and turning the
        // car to 180 in the same spot completes it.
        var place = s.Place(new Vector3(0, 0, 14), 180f, direction: true);
        s.Drive(-2f, 60 * 3);
        while (s.Position.Z > 14.4f) s.Drive(-1.2f, 1);
        s.Stop(180);
        Assert.True(place.InProgress, "the stop check keeps running");
        Assert.Equal(0, s.Parks);

        // The same place parks a car that faces its way.
        s.Car.ResetCarPosition(new Vector3(0, 0, 14), new Vector3(0, 180f, 0));
        s.Host.RunFrames(60);
        s.Stop(60);
        Assert.Equal(1, s.Parks);
    }

    [Fact]
    public void The_camera_ray_passes_through_the_car_and_cones()
    {
        using var s = new DrivingScene();
        s.Cone(new Vector3(0, 0, 6));
        DrivingScene.Solid("Wall", new Vector3(0, 1.5f, 12), new Vector3(10, 3, 0.4f), Constants.Layers.Environment);
        s.Host.RunFrames(5);
        // The ray starts behind the car at height 0.5, low enough to meet the cone, which is 0.7
        // high. With the camera mask it goes on to the wall at z = 12; the same ray without a mask
        // stops at something nearer, which proves that there were obstacles to pass.
        Assert.True(PhysicsSystem.Raycast(new Vector3(0, 0.5f, -6), Vector3.UnitZ, out var hit, 100f, PhysicsLayers.CameraRayMask));
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.True(PhysicsSystem.Raycast(new Vector3(0, 0.5f, -6), Vector3.UnitZ, out hit, 100f));
        Assert.NotEqual("Wall", hit.SceneObject.Name);
    }
}
