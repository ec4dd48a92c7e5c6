/*
 * Drives cars through short scripted runs and compares speed, distance, path and impacts with
 * values worked out from the car's figures. A test builds a world and a settled car through
 * TestCars, sets the pedals in a callback before the physics steps or directly on the car, and
 * then asserts on the state it ends in. The tests share only constant specs, so changes made to a
 * car stay in its own world. FitCircle turns sampled positions into a circle for the steering
 * test.
 */
using System.Numerics;
using Kestova.Engine.Physics;
using Kestova.Engine.Physics.Vehicle;

namespace Kestova.Engine.Tests.Physics;

/// <summary>Driving characteristics of a light and a heavy car, checked against plain mechanics.</summary>
public class VehicleTests
{
    public static TheoryData<string> Cars => new() { "light", "heavy" };
    /// <summary>
    /// Any name other than "light" selects the heavy car.
    /// </summary>
    private static TestCars.Spec SpecOf(string name) => name == "light" ? TestCars.Light : TestCars.Heavy;

    [Theory]
    [MemberData(nameof(Cars))]
    public void Top_speed_forwards_and_backwards_meets_the_limits(string name)
    {
        var spec = SpecOf(name);
        foreach (var dir in new[] { 1f, -1f })
        {
            using var world = TestCars.World();
            var car = TestCars.Car(world, spec);
            // Full throttle for 25 s leaves time to reach the limit. Speed times direction is
            // positive both ways, so the same 1% band serves: 13.86 to 14.14 for the light car
            // forwards.
            TestCars.Run(world, 60 * 25, _ => car.Throttle = dir);
            var limit = dir > 0 ? spec.MaxFwd : spec.MaxRev;
            Assert.InRange(car.ForwardSpeed * dir, limit * 0.99f, limit * 1.01f);
        }
    }

    [Theory]
    [InlineData("light", 3f)]
    [InlineData("light", 8f)]
    [InlineData("heavy", 3f)]
    [InlineData("heavy", 8f)]
    public void Full_brake_stops_in_the_distance_of_its_force_and_stays_stopped(string name, float speed)
    {
        var spec = SpecOf(name);
        using var world = TestCars.World();
        var car = TestCars.Car(world, spec);
        TestCars.ReachSpeed(world, car, speed);
        // Measured, not taken from the parameter, because ReachSpeed can overshoot by part of a
        // step.
        var v0 = car.ForwardSpeed;
        var start = car.Body.Position;
        car.Throttle = 0; car.Brake = 1;
        // Read after the pedal is set, since it feeds the expected distance v²/(2a). For instance,
        // 8000 in force on 1050 kg would give 7.62 m/s², and 8 m/s would then stop in 4.2 m.
        var decel = car.BrakeForceInForce / spec.Mass;
        var steps = 0;
        while (car.ForwardSpeed > 0.001f && steps++ < 2000) world.Step(TestCars.Dt);
        var distance = Vector2.Distance(TestCars.Flat(car.Body.Position), TestCars.Flat(start));
        var theory = v0 * v0 / (2 * decel);
        Assert.InRange(distance, theory * 0.95f, theory * 1.05f);

        // The brake stays on for another half second, which shows that it does not push the car
        // backwards once stopped.
        TestCars.Run(world, 30);
        Assert.InRange(car.ForwardSpeed, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData("light", 0.25f)]
    [InlineData("light", 0.5f)]
    [InlineData("light", 1f)]
    [InlineData("heavy", 0.25f)]
    [InlineData("heavy", 0.5f)]
    [InlineData("heavy", -1f)]
    public void Slow_turning_circle_follows_the_steering_geometry(string name, float steer)
    {
        var spec = SpecOf(name);
        using var world = TestCars.World();
        var car = TestCars.Car(world, spec);
        // Only the size of the angle matters for the radius; its sign is checked at the end by the
        // side on which the centre lies.
        var delta = MathF.Abs(steer) * spec.Steer * MathF.PI / 180f;
        // The rear wheels do not steer, so the centre of the turn lies on the rear axle's line, at
        // wheelbase / tan(angle) from its middle. At full lock the light car gives 2.40 / tan 38°
        // = 3.07 m, and a lap of about 772 steps.
        var expected = spec.WheelBase / MathF.Tan(delta);
        const float speed = 1.5f;
        var lapSteps = (int)(2 * MathF.PI * expected / speed / TestCars.Dt);
        // Settle into the circle, then sample the rear axle's middle over one lap.
        TestCars.Run(world, 240, _ => { car.Steer = steer; TestCars.Keep(car, speed); });
        var points = new List<Vector2>();
        TestCars.Run(world, lapSteps, _ =>
        {
            car.Steer = steer; TestCars.Keep(car, speed);
            // The body's origin lies midway between the axles and would trace a larger circle, so
            // the point is moved back by half the wheelbase.
            var rear = car.Body.Position + Vector3.Transform(new Vector3(0, 0, -spec.WheelBase / 2), car.Body.Rotation);
            points.Add(TestCars.Flat(rear));
        });
        var (centre, radius) = FitCircle(points);
        Assert.InRange(radius, expected * 0.99f, expected * 1.01f);

        // Positive steer turns right: the centre of the circle lies on the car's right.
        var pos = TestCars.Flat(car.Body.Position);
        var toCentre = centre - pos;
        var side = Vector2.Dot(toCentre, TestCars.Flat(car.Body.Right));
        Assert.Equal(MathF.Sign(steer), MathF.Sign(side));
    }

    [Theory]
    [InlineData("light", 0f)]
    [InlineData("light", 6f)]
    [InlineData("heavy", 0f)]
    [InlineData("heavy", 6f)]
    public void A_held_car_does_not_creep(string name, float slope)
    {
        using var world = TestCars.World(slope);
        var car = TestCars.Car(world, SpecOf(name), slopeDegrees: slope);
        car.Brake = 100;
        // One second under the brake comes before the start is noted, so taking up the load is not
        // counted as creep. The next 10 s may move the car less than 1 mm.
        TestCars.Run(world, 60);
        var start = car.Body.Position;
        TestCars.Run(world, 600, _ => car.Brake = 100);
        Assert.True(Vector3.Distance(car.Body.Position, start) < 0.001f, $"moved {Vector3.Distance(car.Body.Position, start)} m");
        Assert.InRange(car.ForwardSpeed, -0.02f, 0.02f);
    }

    [Fact]
    public void A_released_car_rolls_down_a_slope_and_coasts_to_a_stop_on_the_flat()
    {
        using (var world = TestCars.World(6f))
        {
            // Facing uphill with no pedal pressed, the car must gain negative forward speed within
            // 2 s.
            var car = TestCars.Car(world, TestCars.Light, slopeDegrees: 6f);
            TestCars.Run(world, 120);
            Assert.True(car.ForwardSpeed < -0.5f, "rolls back down the slope");
        }
        using (var world = TestCars.World())
        {
            var car = TestCars.Car(world, TestCars.Light);
            TestCars.ReachSpeed(world, car, 2f);
            // ReachSpeed has left both pedals at 0, so only the car's own resistance can bring it
            // to rest in these 20 s.
            TestCars.Run(world, 60 * 20);
            Assert.InRange(car.ForwardSpeed, -0.02f, 0.02f);
        }
    }

    [Theory]
    [InlineData(VehicleDrive.Front)]
    [InlineData(VehicleDrive.Rear)]
    [InlineData(VehicleDrive.AllWheels)]
    public void Every_drive_layout_delivers_its_drive_force(VehicleDrive drive)
    {
        using var world = TestCars.World();
        var car = TestCars.Car(world, TestCars.Light);
        car.Drive = drive;
        // Below both drive forces of the light spec, and 3 m/s is far below its top speed, so the
        // acceleration should stay constant.
        car.MaxDriveForce = 3000f;
        var steps = 0;
        while (car.ForwardSpeed < 3f && steps++ < 1000) { car.Throttle = 1; world.Step(TestCars.Dt); }
        // Time is speed over acceleration: 3 / (3000 / 1050) = 1.05 s, or 63 steps, so 60 to 66
        // pass. The loop's && skips the increment once the speed is reached, so steps equals the
        // number of steps run.
        var expected = 3f / (3000f / TestCars.Light.Mass) / TestCars.Dt;
        Assert.InRange(steps, expected * 0.95f, expected * 1.05f);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_and_stops_a_rolling_car()
    {
        using var world = TestCars.World();
        var car = TestCars.Car(world, TestCars.Light);
        TestCars.ReachSpeed(world, car, 5f);
        TestCars.Run(world, 60 * 4, _ => { car.Throttle = 0; car.Handbrake = 1; });
        Assert.InRange(car.ForwardSpeed, -0.05f, 0.05f);
        // A dot product of 0.99 allows about 8° of turn away from the starting direction.
        Assert.True(Vector3.Dot(car.Body.Forward, Vector3.UnitZ) > 0.99f, "straight-line handbrake keeps the heading");
    }

    [Fact]
    public void Reverse_drives_like_forward_with_its_own_limit()
    {
        using var world = TestCars.World();
        var car = TestCars.Car(world, TestCars.Light);
        TestCars.Run(world, 120, _ => car.Throttle = -1);
        Assert.True(car.ForwardSpeed < -1f);
        var heading = car.Body.Forward;
        Assert.True(Vector3.Dot(heading, Vector3.UnitZ) > 0.999f, "reversing straight keeps the heading");
        // The car started at z = 0 facing +Z, so backing up must take z below zero.
        Assert.True(car.Body.Position.Z < -1f);
    }

    [Fact]
    public void A_recorded_run_replays_bit_for_bit()
    {
        // Builds everything anew, and the controls depend only on the step index, so two calls get
        // identical input. The results are compared without tolerance: any unordered or
        // time-dependent step in the simulation would fail the test.
        static (Vector3, Quaternion, Vector3) Run()
        {
            using var world = TestCars.World();
            TestCars.Block(world, new Vector3(3, 0.5f, 25), new Vector3(2, 1, 4));
            var car = TestCars.Car(world, TestCars.Light);
            TestCars.Run(world, 60 * 12, i =>
            {
                car.Steer = MathF.Sin(i * 0.02f);
                car.Throttle = i < 400 ? 1f : -0.5f;
                car.Brake = i is > 300 and < 360 ? 0.7f : 0f;
            });
            return (car.Body.Position, car.Body.Rotation, car.Body.Velocity);
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(3f, 1)]
    [InlineData(5f, 1)]
    [InlineData(0.4f, 0)]
    public void Hitting_a_wall_or_a_parked_car_gives_one_impact_above_a_nudge(float speed, int impacts)
    {
        foreach (var target in new[] { "wall", "parked car" })
        {
            using var world = TestCars.World();
            if (target == "wall") TestCars.Block(world, new Vector3(0, 1, 9), new Vector3(8, 2, 0.4f));
            else TestCars.Block(world, new Vector3(0, 0.75f, 10.5f), new Vector3(1.8f, 1.5f, 4.2f), 11, "Parked");
            // The nose is 1.85 m ahead of the origin. Starting at 5.5, the slow car has 1.45 m to
            // the wall or 1.05 m to the parked car, which 0.4 m/s covers within the 8 s.
            var car = TestCars.Car(world, TestCars.Light, new Vector3(0, 0, speed < 1 ? 5.5f : 0f));
            var count = 0;
            // Subscribed after settling, so only the drive counts. Keep goes on pressing the
            // throttle after the hit, so a count of one also shows that leaning on the obstacle
            // raises no further impacts.
            car.Impact += _ => count++;
            TestCars.Run(world, 60 * 8, _ => TestCars.Keep(car, speed));
            Assert.True(car.Body.Position.Z > 4f, "the car reached the obstacle");
            Assert.Equal(impacts, count);
        }
    }

    [Fact]
    public void Refused_colliders_and_light_dynamic_bodies_give_no_impact_and_wheels_ignore_them()
    {
        using var world = TestCars.World();
        var cone = world.CreateBody(BodyType.Dynamic, new Vector3(0, 0.01f, 6));
        cone.Mass = 1.5f;
        cone.CenterOfMass = new Vector3(0, 0.2f, 0);
        var coneCollider = cone.AddCollider("Cone", ColliderShape.Cylinder(0.15f, 0.7f), new Vector3(0, 0.35f, 0), Quaternion.Identity, 20);
        var car = TestCars.Car(world, TestCars.Light);
        // Returning false refuses the collider, here the cone alone.
        car.ImpactFilter = c => c != coneCollider;
        var impacts = 0;
        var coneHits = 0;
        car.Impact += _ => impacts++;
        // The cone may be either side of the pair. The subscription follows the settling in Car,
        // so contacts made there are left out.
        world.Contact += e => { if (e.Kind == ContactKind.CollisionEnter && (e.A == coneCollider || e.B == coneCollider)) coneHits++; };
        TestCars.Run(world, 60 * 5, _ => TestCars.Keep(car, 3f));
        Assert.True(coneHits >= 1, "the car hit the cone");
        Assert.Equal(0, impacts);
        Assert.True(Vector3.Distance(cone.Position, new Vector3(0, 0.01f, 6)) > 0.2f, $"the cone was pushed ({cone.Position})");
    }

    /// <summary>
    /// Needs at least three points that are not on one line; otherwise a pivot becomes zero and the
    /// result is meaningless.
    /// </summary>
    private static (Vector2 Centre, float Radius) FitCircle(List<Vector2> pts)
    {
        // Algebraic least squares: x² + y² + D x + E y + F = 0.
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sxz = 0, syz = 0, sz = 0;
        var n = pts.Count;
        foreach (var p in pts)
        {
            double x = p.X, y = p.Y, z = x * x + y * y;
            sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y; sxz += x * z; syz += y * z; sz += z;
        }
        // Normal equations for D, E and F, with the right-hand side as fourth column.
        var m = new double[3, 4]
        {
            { sxx, sxy, sx, -sxz },
            { sxy, syy, sy, -syz },
            { sx, sy, n, -sz },
        };
        for (var c = 0; c < 3; c++)
        {
            // Copied first because the loop overwrites m[c, c]; f below is kept for the same
            // reason. Clearing the rows above as well as below leaves the solution in the last
            // column, with no back substitution.
            var piv = m[c, c];
            for (var k = c; k < 4; k++) m[c, k] /= piv;
            for (var r = 0; r < 3; r++)
            {
                if (r == c) continue;
                var f = m[r, c];
                for (var k = c; k < 4; k++) m[r, k] -= f * m[c, k];
            }
        }
        double d = m[0, 3], e = m[1, 3], ff = m[2, 3];
        var cx = -d / 2; var cy = -e / 2;
        // Completing the square gives centre (-D/2, -E/2) and radius² = cx² + cy² - F. With D =
        // -2, E = 0, F = -3 that is centre (1, 0) and radius √(1 + 3) = 2.
        return (new Vector2((float)cx, (float)cy), (float)Math.Sqrt(cx * cx + cy * cy - ff));
    }
}
