/*
 * Builds the physics scenes that the vehicle tests drive in and supplies the loops that advance
 * them. World makes the ground, Car puts a vehicle with the figures of a Spec on it, and Run,
 * ReachSpeed or Keep then work the pedals. State lives in the world and car passed in, so a test
 * creates its own world, disposes it, and gives World and Car the same slope.
 */
using System.Numerics;
using Kestova.Engine.Physics;
using Kestova.Engine.Physics.Vehicle;

namespace Kestova.Engine.Tests.Physics;

/// <summary>A flat test ground and two cars of different size and weight.</summary>
internal static class TestCars
{
    /// <summary>
    /// Car maps Drive1 and Brake1 to the maximum forces, and Drive2 and Brake2 to the forces at the
    /// grip limit. Steer is in degrees.
    /// </summary>
    public sealed record Spec(string Name, float Mass, float WheelBase, float Track, float Radius, Vector3 BodySize, VehicleDrive Drive,
        float MaxFwd, float MaxRev, float Drive1, float Drive2, float Brake1, float Brake2, float Steer);

    public static readonly Spec Light = new("light", 1050f, 2.40f, 1.42f, 0.29f, new Vector3(1.65f, 0.9f, 3.7f), VehicleDrive.Front,
        14f, 5f, 5200f, 5000f, 8000f, 7000f, 38f);

    public static readonly Spec Heavy = new("heavy", 2300f, 2.95f, 1.66f, 0.38f, new Vector3(1.95f, 1.2f, 4.9f), VehicleDrive.AllWheels,
        11f, 4f, 11000f, 10000f, 16000f, 15000f, 32f);

    public const int GroundLayer = 16;
    public const int CarLayer = 8;

    public static PhysicsWorld World(float slopeDegrees = 0f)
    {
        var world = new PhysicsWorld(new CollisionMatrix());
        // The box is 1 m thick and centred at y = -0.5, so its top face passes through y = 0 when
        // flat. Turning it by the negative angle about x raises the +Z side, so a car facing +Z
        // points uphill.
        var ground = world.CreateBody(BodyType.Static, new Vector3(0, -0.5f, 0),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f));
        ground.AddCollider("Ground", ColliderShape.Box(new Vector3(3000, 1, 3000)), GroundLayer);
        return world;
    }

    /// <summary>Places a car on the ground, settles it with the brake held, and returns it ready.</summary>
    public static VehicleController Car(PhysicsWorld world, Spec spec, Vector3? at = null, float yawDegrees = 0f, bool settle = true, float slopeDegrees = 0f)
    {
        // Wheel centres at ride height over the ground's top face (which may be tilted about x).
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f);
        // The offset is turned about the ground's own centre, as the ground itself was, so the car
        // stands on the tilted face. On the flat the light car gets y = -0.5 + 0.5 + 0.29 = 0.29.
        var pos = new Vector3(0, -0.5f, 0) + Vector3.Transform(new Vector3(0, 0.5f + spec.Radius, 0) + (at ?? Vector3.Zero), slope);
        var rot = slope * Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0);
        var body = world.CreateBody(BodyType.Dynamic, pos, rot);
        body.Mass = spec.Mass;
        body.CenterOfMass = new Vector3(0, 0.15f, 0.05f);
        var s = spec.BodySize;
        // Moments of a solid box, m/12 times the sum of the squares of the two sides across the
        // axis.
        body.InertiaTensor = new Vector3(
            spec.Mass / 12f * (s.Y * s.Y + s.Z * s.Z),
            spec.Mass / 12f * (s.X * s.X + s.Z * s.Z),
            spec.Mass / 12f * (s.X * s.X + s.Y * s.Y));
        body.AddCollider("Body", ColliderShape.Box(s), new Vector3(0, 0.2f + s.Y / 2, 0), Quaternion.Identity, CarLayer);
        var hz = spec.WheelBase / 2; var hx = spec.Track / 2;
        var wheels = new[]
        {
            new WheelSetup(new Vector3(-hx, 0, hz), spec.Radius, 0.2f, true, true),
            new WheelSetup(new Vector3(hx, 0, hz), spec.Radius, 0.2f, true, false),
            new WheelSetup(new Vector3(-hx, 0, -hz), spec.Radius, 0.2f, false, true),
            new WheelSetup(new Vector3(hx, 0, -hz), spec.Radius, 0.2f, false, false),
        };
        var car = new VehicleController(body, wheels)
        {
            Drive = spec.Drive,
            MaxForwardSpeed = spec.MaxFwd, MaxReverseSpeed = spec.MaxRev,
            MaxDriveForce = spec.Drive1, DriveForceAtGripLimit = spec.Drive2,
            MaxBrakeForce = spec.Brake1, BrakeForceAtGripLimit = spec.Brake2,
            MaxSteerAngle = spec.Steer,
        };
        if (settle)
        {
            // Settling steps the whole world for 1.5 s, so bodies created before the car move on
            // too.
            car.Brake = 100;
            Run(world, 90);
            car.Brake = 0;
        }
        return car;
    }

    public const float Dt = 1f / 60f;

    public static void Run(PhysicsWorld world, int steps, Action<int>? each = null)
    {
        for (var i = 0; i < steps; i++) { each?.Invoke(i); world.Step(Dt); }
    }

    /// <summary>Drive until the signed speed reaches <paramref name="speed"/> (m/s), then keep it by pedal until told.</summary>
    public static void ReachSpeed(PhysicsWorld world, VehicleController car, float speed, int maxSteps = 3000)
    {
        // A speed of 0 gives direction 0 and the loop never runs. Running out of steps ends it
        // without an error.
        var dir = MathF.Sign(speed);
        for (var i = 0; i < maxSteps && car.ForwardSpeed * dir < MathF.Abs(speed); i++)
        {
            car.Throttle = dir; car.Brake = 0;
            world.Step(Dt);
        }
        // The car coasts from here, possibly a little above the wanted speed, until the caller
        // sets a pedal.
        car.Throttle = 0;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>One step of a simple speed keeper: throttle or brake towards the wanted signed speed.</summary>
    public static void Keep(VehicleController car, float speed)
    {
        var dir = speed >= 0 ? 1f : -1f;
        // The pedal saturates at an error of 0.25 m/s. With 3 wanted, 2.9 gives throttle 0.4 and
        // 3.1 gives brake 0.12; multiplying by the direction makes reverse work alike.
        var err = (MathF.Abs(speed) - car.ForwardSpeed * dir) * 4f;
        car.Throttle = dir * Math.Clamp(err, 0f, 1f);
        car.Brake = Math.Clamp(-err, 0f, 1f) * 0.3f;
    }

    /// <summary>A static box (a wall or a parked car) on the ground.</summary>
    public static PhysicsBody Block(PhysicsWorld world, Vector3 centre, Vector3 size, int layer = 12, string name = "Wall")
    {
        // The centre's y must be half the height for the box to stand on flat ground.
        var b = world.CreateBody(BodyType.Static, centre);
        b.AddCollider(name, ColliderShape.Box(size), layer);
        return b;
    }
}
