/*
 * Turns a car's catalogue dimensions into scene objects, either a drivable car or a still
 * showpiece, and serves both through path-based resource loading. Register must run first: it sets
 * the collision rules and connects path prefixes to Build, CarMaterial and Rim. Build works in one
 * pass, in which physics values, collider boxes, wheel positions and visible meshes come from the
 * same model data, and CarSetup is handed references to the finished pieces last. BuildShowpiece
 * uses the same body and wheel builders but adds no physics, input or sound. Materials, rims and
 * the lamp texture are kept in static fields and shared, while car objects are built anew on each
 * call.
 */
using System.Globalization;
using System.Numerics;
using Kestova.Content.Sound;
using Kestova.Engine.Audio;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Physics.Vehicle;
using Kestova.Engine.Rendering;
using Kestova.Engine.Resources;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;

namespace Kestova.Content.Models;

/// <summary>
/// The drivable cars: "CarPrefabs/Car_" + id builds a new car object (a smooth body with its glasshouse, trim,
/// interior, lamps, wheels with calipers, steering wheel, plates, body collider, the six parking markers and the
/// camera target) from the catalogue's dimensions, as finely cut as the car-quality setting asks. Also the car materials ("CarMaterials/" + name, one shared instance per name) and the
/// rims ("CarRims/NN_Rim" meshes and "CarRims/Textures/NN_Tex_Wheels_D" textures).
/// </summary>
public static class CarModels
{
    public const string PrefabPrefix = "CarPrefabs/Car_";
    /// <summary>
    /// Keyed by the name without its path prefix and guarded by locking the dictionary itself.
    /// Callers receive the stored instance, so a change made to one of these materials shows on
    /// every object using it.
    /// </summary>
    private static readonly Dictionary<string, Material> Materials = [];
    /// <summary>
    /// Holds both meshes and textures, hence the object values. The key is the full path plus "@"
    /// and the detail level, for example "CarRims/03_Rim@2".
    /// </summary>
    private static readonly Dictionary<string, object> RimCache = [];

    public static void Register()
    {
        // The collision rules go in before any path is registered, so a car loaded through these
        // paths meets them already in force.
        PhysicsLayers.Apply(CollisionMatrix.Default);
        // NumberStyles.None admits digits only, so "CarPrefabs/Car_7" builds car 7, while a sign,
        // a space, a letter or an empty id yields null instead of an exception.
        Resources.Register(PrefabPrefix, path =>
            int.TryParse(path.AsSpan(PrefabPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? Build(id) : null);
        Resources.Register("CarMaterials/", path => CarMaterial(path["CarMaterials/".Length..]));
        Resources.Register("CarRims/", Rim);
        CarThumbnails.Register();
    }

    /// <summary>A new car object for the catalogue car <paramref name="id"/>, or null when the catalogue lacks it.</summary>
    public static SceneObject? Build(int id)
    {
        // Without a running game configuration, or with one that has no cars, the catalogue is
        // loaded directly, so a car can be built outside a normal game start.
        var catalogue = GameConfig.Instance?.Cars ?? CfgCars.Load();
        var setup = catalogue?.GetCarSetup(id);
        return setup == null ? null : Build(setup);
    }

    /// <summary>
    /// Assembles the whole car from one setup. The origin lies on the ground midway between the
    /// axles, with +z forward and -x on the left, and every position below relies on that.
    /// </summary>
    public static SceneObject Build(CfgCarSetup cs)
    {
        var m = cs.Model;
        var root = new SceneObject("Car_" + cs.Id) { Tag = Constants.Tags.Player, Layer = Constants.Layers.PlayerCar };
        // The root stays inactive while components are added and their fields filled in; it is
        // switched on only at the very end, so the car never goes live half-wired. Keep new wiring
        // before that last step.
        root.SetActive(false);
        var t = root.Transform;

        var halfWb = m.Wheelbase / 2;
        // The bumpers are measured from the wheelbase centre, so unequal overhangs shift the
        // body's middle. With a wheelbase of 2.6 and overhangs of 0.9 and 0.7, front is 2.2, rear
        // is -2.0 and midZ is 0.1.
        var front = halfWb + m.FrontOverhang;
        var rear = -halfWb - m.RearOverhang;
        var midZ = (front + rear) / 2;
        var style = Style(m.BodyStyle);
        // The belt is the height where the lower body ends and the cabin begins, as a share of the
        // distance from underside to roof. With clearance 0.15, height 1.45 and a share of 0.55 it
        // is 0.15 + 1.3 * 0.55 = 0.865.
        var belt = m.GroundClearance + (m.Height - m.GroundClearance) * style.Belt;

        // Physics.
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = m.Mass;
        var comHeight = m.GroundClearance + (m.Height - m.GroundClearance) * 0.3f;
        // The mass centre sits 30% of the way from underside to roof. Front-wheel-drive cars carry
        // it 0.12 ahead of the wheelbase centre, the others 0.02, which puts more load on the
        // front axle.
        rb.CenterOfMass = new Vector3(0, comHeight, cs.Drive == CfgCarSetup.DriveType.Front ? 0.12f : 0.02f);
        // The inertia is that of a solid box, mass / 12 times the sum of the two squared sides
        // across each axis, with the box a little smaller than the car. For mass 1200, height 1.45
        // and length 4.2, by is 1.16 and bz is 3.78, so the pitch term is 100 * (1.3456 +
        // 14.2884), about 1563.
        var bx = m.Width * 0.9f; var by = m.Height * 0.8f; var bz = m.Length * 0.9f;
        rb.InertiaTensor = new Vector3(m.Mass / 12 * (by * by + bz * bz), m.Mass / 12 * (bx * bx + bz * bz), m.Mass / 12 * (bx * bx + by * by));

        // Two stacked boxes stand in for the body: the lower one runs from the underside to the
        // belt, the cabin from the belt to the roof, and they meet without a gap. The lower box is
        // Length long around midZ, so it ends at the bumpers only if Length equals the wheelbase
        // plus both overhangs.
        var colliderObject = Child(root, "Collider", Vector3.Zero, Constants.Layers.PlayerCar);
        var lower = colliderObject.AddComponent<BoxCollider>();
        lower.Size = new Vector3(m.Width, belt - m.GroundClearance, m.Length);
        lower.Center = new Vector3(0, (belt + m.GroundClearance) / 2, midZ);
        var cabinObject = Child(colliderObject, "Cabin", Vector3.Zero, Constants.Layers.PlayerCar);
        var cabin = cabinObject.AddComponent<BoxCollider>();
        // Both cabin values are shares of the body length. A hatchback 4.2 long gets a cabin box
        // 2.184 long, centred 0.588 behind midZ.
        var cabinLength = m.Length * style.CabinLength;
        var cabinCentre = midZ + m.Length * style.CabinOffset;
        cabin.Size = new Vector3(m.Width * 0.86f, m.Height - belt, cabinLength);
        cabin.Center = new Vector3(0, (m.Height + belt) / 2, cabinCentre);

        // The order front left, front right, rear left, rear right is a contract: the wheel names,
        // the wheel objects and the CarSetup wheels below are all matched to this array by index.
        // Each wheel centre is one radius up, so the tyres touch y = 0.
        var wheelSetups = new[]
        {
            new WheelSetup(new Vector3(-m.Track / 2, m.WheelRadius, halfWb), m.WheelRadius, m.WheelWidth, true, true),
            new WheelSetup(new Vector3(m.Track / 2, m.WheelRadius, halfWb), m.WheelRadius, m.WheelWidth, true, false),
            new WheelSetup(new Vector3(-m.Track / 2, m.WheelRadius, -halfWb), m.WheelRadius, m.WheelWidth, false, true),
            new WheelSetup(new Vector3(m.Track / 2, m.WheelRadius, -halfWb), m.WheelRadius, m.WheelWidth, false, false),
        };
        var vehicle = root.AddComponent<VehiclePhysics>();
        vehicle.Settings = new VehicleSettings { GroundMask = PhysicsLayers.WheelGroundMask };
        vehicle.WheelSetups = wheelSetups;
        // The cast goes by number, so DriveType and VehicleDrive must keep equal values for the
        // same kind of drive; reordering either one silently changes how cars drive.
        vehicle.Drive = (VehicleDrive)(int)cs.Drive;
        // Answers false for objects tagged as cones and true for everything else.
        vehicle.ImpactFilter = c => c.SceneObject.Tag != Constants.Tags.LevelPropCone;
        // Entry 0 of each upgrade list gives the car's starting figures, Value and Value2 filling
        // a pair of limits. An empty list leaves the vehicle component's own defaults in place.
        if (cs.UpgradeSpeed.Length > 0) { vehicle.MaxForwardSpeed = cs.UpgradeSpeed[0].Value; vehicle.MaxReverseSpeed = cs.UpgradeSpeed[0].Value2; }
        if (cs.UpgradeAcceleration.Length > 0) { vehicle.MaxDriveForce = cs.UpgradeAcceleration[0].Value; vehicle.DriveForceAtGripLimit = cs.UpgradeAcceleration[0].Value2; }
        if (cs.UpgradeBrakes.Length > 0) { vehicle.MaxBrakeForce = cs.UpgradeBrakes[0].Value; vehicle.BrakeForceAtGripLimit = cs.UpgradeBrakes[0].Value2; }
        if (cs.UpgradeTurning.Length > 0) vehicle.MaxSteerAngle = cs.UpgradeTurning[0].Value;
        var input = root.AddComponent<VehicleInputAdapter>();

        // Looks.
        var parts = new CarSetupParts();
        var w2 = m.Width / 2;
        var look = CarBodyBuilder.Build(m, BodyShape.For(m.BodyStyle), Detail());

        // Parking markers: one at each corner of the body's outline seen from above (its sides and bumpers; the mirrors,
        // above the lines, may reach past it), on the side of its wheel, and one in the middle of each bumper. The
        // corners span the outline, so a car whose markers are all in the place lies inside it however it stands,
        // whatever its size.
        var (lo, hi) = Outline(look.Paint, look.Trim, look.Lights, look.Taillights);
        (lo.X, hi.X) = (-m.Width / 2 - 0.01f, m.Width / 2 + 0.01f);
        // By now the x range is the catalogue width plus 0.01 on each side, and only the z range
        // still comes from the meshes. A car 1.8 wide has its corner markers at x = -0.91 and
        // 0.91.
        var markerY = 0.35f;
        Marker(root, "pWFL", new Vector3(lo.X, markerY, hi.Z));
        Marker(root, "pWFR", new Vector3(hi.X, markerY, hi.Z));
        Marker(root, "pWRL", new Vector3(lo.X, markerY, lo.Z));
        Marker(root, "pWRR", new Vector3(hi.X, markerY, lo.Z));
        Marker(root, "pF", new Vector3((lo.X + hi.X) / 2, markerY, hi.Z));
        Marker(root, "pR", new Vector3((lo.X + hi.X) / 2, markerY, lo.Z));

        parts.Body = Part(root, "Body", look.Paint, Color.White);
        parts.Windows = Part(root, "Windows", look.Glass, new Color(0.2f, 0.25f, 0.3f, 0.6f));
        parts.Matte = Part(root, "Matte", look.Trim, new Color(0.1f, 0.1f, 0.1f));
        parts.Interior = Part(root, "Interior", look.Interior, new Color(0.15f, 0.14f, 0.13f));
        var steeringZ = look.CabinFront - 0.45f;
        parts.SteeringWheel = Part(root, "SteeringWheel", new MeshBuilder()
            .Cylinder(0.19f, 0.03f, 16, Color.White)
            .Build("SteeringWheel"), new Color(0.08f, 0.08f, 0.08f));
        // Placed relative to the built cabin rather than to catalogue numbers, so it follows the
        // body shape: 0.45 behind the cabin's front, just above the belt, and left of centre by
        // 42% of the half-width, or 0.378 in a car 1.8 wide.
        parts.SteeringWheel.Transform.LocalPosition = new Vector3(-w2 * 0.42f, look.BeltHeight + 0.06f, steeringZ);
        // The cylinder is made with its axis upright, so this tilt leaves the disc 20 degrees
        // short of vertical. The wheel visuals store this pose as their rest rotation further
        // down, so it has to be set before that.
        parts.SteeringWheel.Transform.LocalEulerAngles = new Vector3(-70f, 0, 0);
        parts.FrontLights = Part(root, "FrontLights", look.Lights, new Color(1f, 1f, 0.9f));
        parts.Taillights = Part(root, "Taillights", look.Taillights, new Color(0.8f, 0.1f, 0.1f));
        // The body casts its shadow through a coarse shell that includes the glasshouse; the small parts cast none.
        parts.Body.GetComponent<MeshRenderer>()!.ShadowMesh = CarBodyBuilder.Build(m, BodyShape.For(m.BodyStyle), -1).Shell.Build("BodyShadow");
        foreach (var small in new[] { parts.Matte, parts.Interior, parts.SteeringWheel, parts.FrontLights, parts.Taillights })
        {
            small.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        parts.FlaresBrake = Child(root, "FlaresBrake", Vector3.Zero);
        foreach (var lamp in look.TailLamps)
        {
            var flare = Child(parts.FlaresBrake, "Flare", lamp);
            flare.AddComponent<LensFlare>();
        }
        // One flare hangs under this holder for each tail lamp, so switching the holder on or off
        // shows or hides them together.
        parts.FlaresBrake.SetActive(false);

        // Wheels (rims replace the mesh), calipers behind the front wheels.
        var wheelNames = new[] { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };
        var wheelObjects = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var w = wheelSetups[i];
            var wheel = Part(root, wheelNames[i], RimMesh(0), new Color(0.12f, 0.12f, 0.12f));
            wheel.Layer = Constants.Layers.CarWheels;
            wheel.GetComponent<MeshRenderer>()!.ShadowMesh = WheelShadow;
            wheel.Transform.LocalPosition = w.Position;
            // Wheel meshes are one unit wide and across, so scale alone sets their size: radius
            // 0.31 and width 0.2 give 0.62 in height and depth. The rim faces +x, and the negative
            // x scale mirrors it on left wheels so that it faces outward there too.
            wheel.Transform.LocalScale = new Vector3(w.IsLeft ? -w.Width : w.Width, 2 * w.Radius, 2 * w.Radius);
            wheelObjects[i] = wheel;
        }
        (parts.Wheel_FL, parts.Wheel_FR, parts.Wheel_RL, parts.Wheel_RR) = (wheelObjects[0], wheelObjects[1], wheelObjects[2], wheelObjects[3]);
        var caliper = new MeshBuilder().Box(new Vector3(0.05f, m.WheelRadius * 0.45f, m.WheelRadius * 0.32f), Color.White).Build("Caliper");
        parts.Brakes_L = Part(root, "Brakes_L", caliper, new Color(0.6f, 0.1f, 0.1f));
        // The caliper hangs on the root, not on the wheel, so it does not spin with it. It sits a
        // quarter of the tyre width outside the wheel's middle and 0.4 radius behind the axle:
        // with track 1.5, width 0.2, radius 0.31 and halfWb 1.3, that is x = -0.8 and z = 1.176.
        parts.Brakes_L.Transform.LocalPosition = new Vector3(-m.Track / 2 - m.WheelWidth * 0.25f, m.WheelRadius, halfWb - m.WheelRadius * 0.4f);
        parts.Brakes_R = Part(root, "Brakes_R", caliper, new Color(0.6f, 0.1f, 0.1f));
        parts.Brakes_R.Transform.LocalPosition = new Vector3(m.Track / 2 + m.WheelWidth * 0.25f, m.WheelRadius, halfWb - m.WheelRadius * 0.4f);
        parts.Brakes_L.GetComponent<MeshRenderer>()!.CastShadows = false;
        parts.Brakes_R.GetComponent<MeshRenderer>()!.CastShadows = false;

        parts.Collider = colliderObject;
        parts.CameraTarget = Child(root, "CameraTarget", new Vector3(0, m.Height * 0.75f, 0)).Transform;
        // The plane reaches 0.25 past each side and 0.3 past each end of the car, and is raised
        // 0.02 so that it does not coincide with flat ground under the wheels.
        var shadow = Part(root, "Shadow", MeshBuilder.CreatePlane(new Vector2(m.Width + 0.5f, m.Length + 0.6f)), new Color(0, 0, 0, 0.75f));
        shadow.Transform.LocalPosition = new Vector3(0, 0.02f, midZ);
        shadow.Tag = Constants.Tags.BlobShadow;
        parts.Shadow = shadow.GetComponent<MeshRenderer>();
        var audio = Child(root, "AudioHolder", Vector3.Zero);
        var sound = root.AddComponent<VehicleSound>();
        sound._vehicle = vehicle;
        sound._engine = Loop(audio, "Engine", GameSounds.CarEngine);
        sound._skid = Loop(audio, "Skid", GameSounds.CarSkid);
        sound._impactClip = GameSounds.CarImpact;
        var tireMarks = root.AddComponent<CarTireMarks>();
        tireMarks._vehicle = vehicle;
        tireMarks._wheelWidth = m.WheelWidth;
        var plateY = m.GroundClearance + 0.28f;
        // Each plate stands 0.01 clear of its bumper so the body does not cover it. The plate quad
        // faces +z, so the rear one is turned by 180 degrees to face backwards.
        parts.PlatesFront = Plate(root, "PlatesFront", new Vector3(0, plateY, front + 0.01f), 0f);
        parts.PlatesBack = Plate(root, "PlatesBack", new Vector3(0, plateY, rear - 0.01f), 180f);

        var visuals = root.AddComponent<CarWheelVisuals>();
        visuals._wheels = wheelObjects.Select(w => (Transform?)w.Transform).ToArray();
        visuals._steeringWheel = parts.SteeringWheel.Transform;
        // Reads the pose given to the steering wheel above; taken any earlier, it would record an
        // untilted wheel.
        visuals._steeringWheelRest = parts.SteeringWheel.Transform.LocalRotation;

        var setup = root.AddComponent<CarSetup>();
        setup._carId = cs.Id;
        setup._carComponents = new CarSetupComponents
        {
            Car = root, AudioHolder = audio, CarTrans = t, Rigidbody = rb, Controller = vehicle, Input = input,
            Audio = sound, TireEffects = tireMarks,
        };
        setup._carParts = parts;
        // Both textures are shared between cars, so what differs from car to car must be set on
        // materials, not painted into these pictures.
        setup._carTextures = new CarSetupTextures { Taillights = TaillightTexture(), Shadow = ContactShadow.Texture };
        // The lamp picture holds its four states as quarters: normal and braking above, reversing below.
        setup._carTaillights = new CarSetupTaillights
        {
            Scale = new Vector2(0.5f, 0.5f), Normal = new Vector2(0f, 0.5f), Brakes = new Vector2(0.5f, 0.5f),
            Reverse = Vector2.Zero, ReverseBrakes = new Vector2(0.5f, 0f),
        };
        setup._carWheels = new CarSetupWheels
        {
            FL = Wheel(wheelSetups[0]), FR = Wheel(wheelSetups[1]), RL = Wheel(wheelSetups[2]), RR = Wheel(wheelSetups[3]),
        };
        // Goes last, once every component has its references.
        root.SetActive(true);
        return root;
    }

    private static CarSetupWheel Wheel(WheelSetup w) => new() { Width = w.Width, Radius = w.Radius, Position = w.Position };

    /// <summary>
    /// Belt is a share of the height between underside and roof; CabinLength and CabinOffset are
    /// shares of the body length, a negative offset moving the cabin towards the rear.
    /// </summary>
    private sealed record ColliderShape(float Belt, float CabinLength, float CabinOffset, float FrontRake, float RearRake, bool OpenTop = false, bool Bed = false);

    /// <summary>
    /// Picks the collider proportions; the visible body takes its shape from BodyShape instead, so
    /// a change to one may need a matching change to the other. The pickup alone has its cabin
    /// ahead of the middle, and a style without a row here gets the last one.
    /// </summary>
    private static ColliderShape Style(CarModelData.BodyStyleType style) => style switch
    {
        CarModelData.BodyStyleType.Hatchback => new(0.55f, 0.52f, -0.14f, 0.3f, 0.12f),
        CarModelData.BodyStyleType.Sedan => new(0.55f, 0.45f, -0.05f, 0.28f, 0.22f),
        CarModelData.BodyStyleType.Estate => new(0.55f, 0.6f, -0.12f, 0.25f, 0.05f),
        CarModelData.BodyStyleType.Coupe => new(0.56f, 0.4f, -0.06f, 0.32f, 0.3f),
        CarModelData.BodyStyleType.Roadster => new(0.62f, 0.3f, -0.08f, 0.2f, 0.1f, OpenTop: true),
        CarModelData.BodyStyleType.Suv => new(0.58f, 0.58f, -0.1f, 0.22f, 0.06f),
        CarModelData.BodyStyleType.Pickup => new(0.58f, 0.28f, 0.08f, 0.22f, 0.04f, Bed: true),
        CarModelData.BodyStyleType.Supercar => new(0.6f, 0.36f, -0.02f, 0.38f, 0.3f),
        _ => new(0.55f, 0.42f, -0.08f, 0.2f, 0.18f),
    };

    /// <summary>
    /// A child takes its parent's layer unless one is given, so parts added under the root land on
    /// the player car layer without saying so.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 position, int? layer = null)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = layer ?? parent.Layer };
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// Gives each part a material of its own, so recolouring one car's part leaves other cars
    /// alone. An alpha below 1 is what makes the material transparent, as for the windows and the
    /// blob shadow.
    /// </summary>
    private static SceneObject Part(SceneObject root, string name, Mesh mesh, Color color)
    {
        var o = Child(root, name, Vector3.Zero);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name) { MainColor = color, Transparent = color.A < 1f };
        return o;
    }

    /// <summary>A licence plate: a small rich-text label facing out of the car, 0.52 m by 0.11 m.</summary>
    private static Label Plate(SceneObject root, string name, Vector3 position, float yaw)
    {
        var o = new UiObject(name, root.Transform);
        o.RectTransform.SizeDelta = new Vector2(520, 110);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        // Sizes above are in label units, and this scale brings them to metres: 520 becomes 0.52
        // and the font size of 80 becomes 0.08.
        o.Transform.LocalScale = new Vector3(0.001f);
        var label = o.AddComponent<Label>();
        label.RichText = true;
        label.FontSize = 80;
        label.Color = new Color(0.08f, 0.08f, 0.12f);
        label.Text = CarSetup.DefaultPlateText;

        // The label has no canvas on a car: its text is drawn onto the plate's quad instead.
        var quad = new SceneObject("PlateQuad", o.Transform) { Layer = root.Layer };
        var renderer = quad.AddComponent<MeshRenderer>();
        // Uses the label's own units, because the quad is a child of the scaled object and shrinks
        // with it. These numbers must stay equal to the SizeDelta above.
        renderer.Mesh = PlateMesh(520, 110);
        renderer.CastShadows = false;
        renderer.SharedMaterial = new Material(name, ShaderKind.Lit) { DoubleSided = true };
        var plate = o.AddComponent<CarLicensePlate>();
        plate._label = label;
        plate._quad = renderer;
        return label;
    }

    /// <summary>A quad facing +z, the picture upright and unmirrored for someone looking at it from +z.</summary>
    private static Mesh PlateMesh(float width, float height)
    {
        var (hx, hy) = (width / 2, height / 2);
        var n = Vector3.UnitZ;
        var mesh = new Mesh("Plate")
        {
            // Seen from +z the car's +x is on the left.
            Vertices = [new(hx, hy, 0), new(-hx, hy, 0), new(-hx, -hy, 0), new(hx, -hy, 0)],
            Normals = [n, n, n, n],
            // The mesh's v runs up the picture: the top edge has v = 1.
            Uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        mesh.MarkChanged();
        return mesh;
    }

    private static AudioSource Loop(SceneObject holder, string name, AudioClip clip)
    {
        var source = Child(holder, name, Vector3.Zero).AddComponent<AudioSource>();
        source.Clip = clip;
        // Starts silent; the sound is heard only once something raises the volume.
        source.Volume = 0f;
        return source;
    }

    /// <summary>The smallest box round the meshes, in the car's own frame.</summary>
    private static (Vector3 Min, Vector3 Max) Outline(params Mesh[] meshes)
    {
        // The limits start inside out so that the first vertex replaces both. With no vertices at
        // all they are returned that way, so at least one mesh must have some.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in meshes.SelectMany(mesh => mesh.Vertices))
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>The parking markers' size: small, so a marker counts as in the place only when its point is.</summary>
    public const float MarkerRadius = 0.02f;

    private static void Marker(SceneObject root, string name, Vector3 position)
    {
        var o = Child(root, name, position, Constants.Layers.ParkingCarMarker);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = MarkerRadius;
        // A trigger reports overlaps without pushing back, so the markers do not affect how the
        // car drives.
        s.IsTrigger = true;
    }

    /// <summary>Four tail-light states as tiles: normal, brakes (top row), reverse, reverse and brakes (bottom row).</summary>
    private static Texture? _taillights;

    /// <summary>
    /// Made on first use and then reused by drivable cars and showpieces alike.
    /// </summary>
    private static Texture TaillightTexture() => _taillights ??= MakeTaillightTexture();

    private static Texture MakeTaillightTexture()
    {
        var tex = new Texture(32, 32, "Taillights");
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
        {
            // Row 0 is the top of the picture while texture offsets count up from the bottom, so
            // rows 0 to 15 are reached with a v offset of 0.5. The tile choices here must agree
            // with the offsets in CarSetupTaillights.
            var top = y < 16; var right = x >= 16;
            var (r, g, b) = (top, right) switch
            {
                (true, false) => (110, 10, 10),
                (true, true) => (255, 30, 20),
                (false, false) => (x % 16 < 8 ? 240 : 110, x % 16 < 8 ? 240 : 10, x % 16 < 8 ? 240 : 10),
                _ => (x % 16 < 8 ? 240 : 255, x % 16 < 8 ? 240 : 30, x % 16 < 8 ? 240 : 20),
            };
            // Four bytes per pixel, row by row: pixel x = 16, y = 2 starts at (2 * 32 + 16) * 4 =
            // 320.
            var i = (y * 32 + x) * 4;
            tex.Pixels[i] = (byte)r; tex.Pixels[i + 1] = (byte)g; tex.Pixels[i + 2] = (byte)b; tex.Pixels[i + 3] = 255;
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>
    /// The car's looks alone, with materials of its own (the highest quality) in the given paint, tint and rims:
    /// for pictures and show cars, nothing that drives.
    /// </summary>
    public static SceneObject BuildShowpiece(CfgCars cars, CfgCarSetup cs, int colorId, int windowId, int rimId, int detail)
    {
        var m = cs.Model;
        var root = new SceneObject("Showpiece_" + cs.Id.ToString(CultureInfo.InvariantCulture));
        var look = CarBodyBuilder.Build(m, BodyShape.For(m.BodyStyle), detail);
        // An unknown colour id gives no tweak and leaves the paint as NewCarMaterial made it; an
        // unknown window id does the same for the glass.
        var tweak = cars.GetCarColor(colorId)?.TweakGarage;
        var paint = NewCarMaterial("Body_High");
        if (tweak != null) { paint.MainColor = tweak.Main; paint.SetColor("_ReflectColor", tweak.Reflection); }
        var glass = NewCarMaterial("Windows_High");
        if (cars.GetCarWindow(windowId) is { } tint) { glass.MainColor = tint.Color; glass.SetColor("_ReflectColor", tint.ReflectionColor); }
        var tails = NewCarMaterial("Taillights_High");
        tails.MainTexture = TaillightTexture();
        tails.MainTextureScale = new Vector2(0.5f, 0.5f);
        // Selects the upper left quarter of the lamp picture, the normal state, since a showpiece
        // never brakes.
        tails.MainTextureOffset = new Vector2(0f, 0.5f);
        Show(root, "Body", look.Paint, paint);
        Show(root, "Windows", look.Glass, glass);
        Show(root, "Matte", look.Trim, NewCarMaterial("Matte_High"));
        Show(root, "Interior", look.Interior, NewCarMaterial("Interior_High"));
        Show(root, "FrontLights", look.Lights, NewCarMaterial("Lights_High"));
        Show(root, "Taillights", look.Taillights, tails);
        var wheels = NewCarMaterial("Wheels_High");
        var rim = WheelBuilder.Build(rimId, detail, "Rim");
        var halfWb = m.Wheelbase / 2;
        // The x value is only a side, -1 for left and 1 for right; it places the wheel at half the
        // track and also mirrors the one shared rim mesh through the scale.
        foreach (var (x, z) in new[] { (-1f, halfWb), (1f, halfWb), (-1f, -halfWb), (1f, -halfWb) })
        {
            var wheel = Show(root, "Wheel", rim, wheels);
            wheel.Transform.LocalPosition = new Vector3(x * m.Track / 2, m.WheelRadius, z);
            wheel.Transform.LocalScale = new Vector3(x * m.WheelWidth, 2 * m.WheelRadius, 2 * m.WheelRadius);
            if (z > 0) wheel.Transform.LocalEulerAngles = new Vector3(0, x * -12f, 0);
        }

        return root;
    }

    /// <summary>A plain drum one unit wide and across, standing in for a wheel in the shadow map.</summary>
    private static readonly Mesh WheelShadow = new MeshBuilder().Cylinder(0.5f, 1f, 12, Color.White, MeshBuilder.Place(Vector3.Zero, new Vector3(0, 0, 90))).Build("WheelShadow");

    /// <summary>
    /// Differs from Part in taking a finished material, which lets the four showpiece wheels share
    /// one.
    /// </summary>
    private static SceneObject Show(SceneObject root, string name, Mesh mesh, Material material)
    {
        var o = Child(root, name, Vector3.Zero);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    private static Material CarMaterial(string name)
    {
        // The lookup and the insertion happen under one lock, so two threads asking for the same
        // name get the same instance.
        lock (Materials)
        {
            if (Materials.TryGetValue(name, out var m)) return m;
            m = NewCarMaterial(name);
            Materials[name] = m;
            return m;
        }
    }

    /// <summary>
    /// A car material by its name ("Body_High", "Windows_Low" …): paint, glass, chrome and wheels reflect the stage
    /// above the lowest quality, lamps glow on their own, the interior is plainly lit.
    /// </summary>
    internal static Material NewCarMaterial(string name)
    {
        // Only the exact ending "_Low" counts as low; any other ending gets the shiny treatment.
        var low = name.EndsWith("_Low", StringComparison.Ordinal);
        var shiny = low ? ShaderKind.Lit : ShaderKind.Reflective;
        // Starts as a plainly lit material, and a name matching none of the prefixes below stays
        // so. The prefixes exclude one another: "Taillights" does not start with "Lights", so at
        // most one branch applies.
        var m = new Material(name, ShaderKind.Lit);
        if (name.StartsWith("Body", StringComparison.Ordinal)) { m.Shader = shiny; if (!low) m.SetColor("_ReflectColor", new Color(0.8f, 0.8f, 0.82f)); }
        // Glass ignores the quality ending and reflects even in "Windows_Low".
        if (name.StartsWith("Windows", StringComparison.Ordinal)) { m.Shader = ShaderKind.Reflective; m.Transparent = true; m.MainColor = new Color(0.2f, 0.25f, 0.3f, 0.6f); m.SetColor("_ReflectColor", new Color(0.8f, 0.85f, 0.9f)); }
        if (name.StartsWith("Matte", StringComparison.Ordinal)) { m.Shader = shiny; m.MainColor = new Color(0.55f, 0.55f, 0.55f); m.SetColor("_ReflectColor", new Color(0.35f, 0.35f, 0.35f)); }
        if (name.StartsWith("Wheels", StringComparison.Ordinal)) { m.Shader = shiny; m.SetColor("_ReflectColor", new Color(0.9f, 0.9f, 0.92f)); }
        if (name.StartsWith("Interior", StringComparison.Ordinal)) m.MainColor = new Color(0.5f, 0.48f, 0.46f);
        if (name.StartsWith("Lights", StringComparison.Ordinal)) { m.Shader = ShaderKind.Unlit; m.MainColor = new Color(1f, 1f, 0.92f); }
        if (name.StartsWith("Taillights", StringComparison.Ordinal)) m.Shader = ShaderKind.Unlit;
        return m;
    }

    private static object? Rim(string path)
    {
        lock (RimCache)
        {
            // The detail level is part of the key, so after a change of the quality setting the
            // next request builds a newly cut mesh instead of returning the old one.
            var key = path + "@" + Detail().ToString(CultureInfo.InvariantCulture);
            if (RimCache.TryGetValue(key, out var cached)) return cached;
            object? made = null;
            var rest = path["CarRims/".Length..];
            // Textures are tried first, then meshes: "CarRims/Textures/03_Tex_Wheels_D" gives
            // texture 3 and "CarRims/03_Rim" gives mesh 3. Any other path leaves the result null.
            if (rest.StartsWith("Textures/", StringComparison.Ordinal) && rest.EndsWith("_Tex_Wheels_D", StringComparison.Ordinal)
                && int.TryParse(rest["Textures/".Length..^"_Tex_Wheels_D".Length], NumberStyles.None, CultureInfo.InvariantCulture, out var tid))
                made = RimTexture(tid);
            else if (rest.EndsWith("_Rim", StringComparison.Ordinal) && int.TryParse(rest[..^"_Rim".Length], NumberStyles.None, CultureInfo.InvariantCulture, out var mid))
                made = RimMesh(mid);
            // A null result is not stored, so unknown paths do not fill the cache and are parsed
            // again each time.
            if (made != null) RimCache[key] = made;
            return made;
        }
    }

    /// <summary>A tyre on a rim of the id's style; one unit wide and one unit across, axle along x, the face towards +x.</summary>
    private static Mesh RimMesh(int id) => WheelBuilder.Build(id, Detail(), string.Format(CultureInfo.InvariantCulture, "{0:00}_Rim", id));

    /// <summary>How finely the player's car is cut, from the car-quality setting (0 to 2).</summary>
    internal static int Detail() => Math.Clamp((int?)GameConfig.Instance?.Profile?.Settings?.Graphics?.PlayersCarQuality ?? 2, 0, 2);

    private static Texture RimTexture(int id)
    {
        var tex = new Texture(4, 4, string.Format(CultureInfo.InvariantCulture, "{0:00}_Tex_Wheels_D", id));
        // The rim's finish is in the mesh; the picture only lifts it a little per rim.
        var shade = (byte)(235 + id * 7 % 20);
        // For ids of normal size the shade lies between 235 and 254, since id * 7 % 20 is at most
        // 19, and so always fits a byte. Id 3 gives 21 % 20 = 1 and a shade of 236.
        for (var i = 0; i < tex.Pixels.Length; i += 4) { tex.Pixels[i] = shade; tex.Pixels[i + 1] = shade; tex.Pixels[i + 2] = shade; tex.Pixels[i + 3] = 255; }
        tex.MarkChanged();
        return tex;
    }
}
