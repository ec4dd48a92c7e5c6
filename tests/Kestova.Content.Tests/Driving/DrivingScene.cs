/*
 * Builds a small driving world for tests and acts as the stage run that the game code reports to.
 * The constructor boots the host, creates the game configuration if asked, makes itself the
 * current stage, and then adds ground and car and lets them settle. Tests add obstacles or a
 * parking place, move the car through axes and frames, and read the penalties, parks, impacts and
 * parking events collected here. The current stage and the parking event are static, so scenes
 * should not overlap and each needs disposing.
 */
using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Physics;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests.Driving;

/// <summary>
/// A headless stage: flat ground, a wall, parked cars, cones, a parking place with its cylinder and the player's car,
/// driven only through the virtual axes as the on-screen controls would.
/// </summary>
internal sealed class DrivingScene : IDisposable, IStageRun
{
    public HeadlessHost Host { get; }
    public CarSetup Car { get; }
    public List<string> Impacts { get; } = [];
    public int Penalties { get; private set; }
    public int Parks { get; private set; }
    public List<bool> ParkingEvents { get; } = [];
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate from the static event;
    /// otherwise a finished scene would go on collecting events.
    /// </summary>
    private readonly EventHandler<EventArgsBool> _onParking;

    public CarSetup? CurrentCar => Car;
    public bool ParkingOpen { get; set; } = true;
    public void Park() => Parks++;
    public void PenaltyOnConeHit() => Penalties++;

    public GameConfig? Hub { get; }

    public DrivingScene(int carId = 3, Vector3? carAt = null, float carYaw = 0f, bool withHub = false, Action<GameConfig>? prepare = null)
    {
        Host = new HeadlessHost().Boot();
        // Without the hub, Hub stays null. The prepare callback gets a filled profile and runs
        // before the car is built, so it is the place for owned cars and settings.
        if (withHub)
        {
            var holder = new SceneObject("Game");
            Hub = holder.AddComponent<GameConfig>();
            Hub.InitNewProfile();
            Hub.AfterDeserialization();
            prepare?.Invoke(Hub);
        }
        CarModels.Register();
        StageLink.Current = this;
        _onParking = (_, e) => ParkingEvents.Add(e.State);
        ParkingPlace.ParkingInProgress += _onParking;

        // A block 1 thick centred at -0.5 puts the road surface at y = 0, the height at which cars
        // and cones are placed.
        Solid("Ground", new Vector3(0, -0.5f, 50), new Vector3(120, 1, 200), Constants.Layers.Roads);
        var cs = CfgCars.Load()!.GetCarSetup(carId)!;
        var car = CarModels.Build(cs);
        Car = car.GetComponent<CarSetup>()!;
        Car.ResetCarPosition(carAt ?? Vector3.Zero, new Vector3(0, carYaw, 0));
        Car.CarComponents.Controller!.Impact += (other, speed) => Impacts.Add($"{other.SceneObject.Name} {speed:F1}");
        Host.RunFrames(30);
    }

    public static SceneObject Solid(string name, Vector3 centre, Vector3 size, int layer, float yaw = 0f, float pitch = 0f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        o.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public SceneObject Cone(Vector3 at)
    {
        var o = new SceneObject("Cone") { Tag = Constants.Tags.LevelPropCone, Layer = Constants.Layers.LevelProps };
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        // The collider spans 0 to 0.7 above the cone's origin, so a centre of mass at 0.2 lies
        // below its middle and makes it harder to tip.
        rb.CenterOfMass = new Vector3(0, 0.2f, 0);
        var c = o.AddComponent<CylinderCollider>();
        c.Radius = 0.17f; c.Height = 0.7f; c.Center = new Vector3(0, 0.35f, 0);
        o.AddComponent<ObstacleCone>();
        return o;
    }

    /// <summary>The game's parking place at the pose.</summary>
    public ParkingPlace Place(Vector3 at, float yaw, bool direction)
    {
        var place = ParkingProps.ParkingPlace().GetComponent<ParkingPlace>()!;
        place.ResetParkingPlace(new LevelParkingPlaceObject { Position = at, Rotation = new Vector3(0, yaw, 0), DirectionParking = direction }, Car);
        return place;
    }

    public float Speed => Car.CarComponents.Controller!.ForwardSpeed;

    /// <summary>Frames of driving with a speed keeper on the pedals (signed speed: negative in reverse gear).</summary>
    public void Drive(float speed, int frames, float steer = 0f)
    {
        for (var i = 0; i < frames; i++)
        {
            InputManager.SetAxis("Shift", speed < 0 ? -1 : 1);
            InputManager.SetAxis("Horizontal", steer);
            // The error is target minus actual speed, both counted along the chosen gear, times 3.
            // At target -2 and speed -1 it is (2 - 1) * 3 = 3, so full accelerator; at target 4
            // and speed 4.1 it is -0.3, so brake 0.15. A target of 0 counts as forward.
            var err = (MathF.Abs(speed) - Speed * MathF.Sign(speed == 0 ? 1 : speed)) * 3f;
            InputManager.SetAxis("Accelerate", Math.Clamp(err, 0f, 1f));
            InputManager.SetAxis("Brake", Math.Clamp(-err, 0f, 1f) * 0.5f);
            Host.RunFrame();
        }
    }

    /// <summary>Full brake until stopped and a little longer.</summary>
    public void Stop(int frames = 90)
    {
        // Gear and steering stay as the last Drive left them, and the brake is let go at the end,
        // so nothing holds the car afterwards.
        InputManager.SetAxis("Accelerate", 0);
        InputManager.SetAxis("Brake", 1);
        Host.RunFrames(frames);
        InputManager.SetAxis("Brake", 0);
    }

    public void Release()
    {
        InputManager.SetAxis("Accelerate", 0);
        InputManager.SetAxis("Brake", 0);
        InputManager.SetAxis("Horizontal", 0);
    }

    public Vector3 Position => Car.Transform.Position;

    public void Dispose()
    {
        ParkingPlace.ParkingInProgress -= _onParking;
        Host.Dispose();
    }
}
