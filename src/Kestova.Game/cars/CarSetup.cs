/*
 * Ties a car model's parts, materials and physics to the player's profile and the game
 * configuration. The design-data fields have to be filled before the car is enabled, because
 * enabling gathers the brake flares, subscribes to the shared links and dresses the car. Dressing
 * goes in two steps: quality-dependent materials are put on the parts first, then colours, plates
 * and rims are written onto what the parts now carry. Driving state is handled separately by
 * switching the components and the rigidbody, with velocities kept over a pause. Each running
 * frame adds the ground distance covered since the last one.
 */
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics.Vehicle;
using Kestova.Engine.Rendering;
using Kestova.Game.Core;
using Kestova.Game.Profile;

namespace Kestova.Game.Cars;

/// <summary>
/// The game's handle on a drivable car: dresses it in the materials of the chosen quality and the player's looks,
/// writes the bought upgrades into the vehicle physics, drives the tail lights and brake flares, pauses, resumes,
/// enables and repositions the car and measures the distance it drives.
/// </summary>
public sealed class CarSetup : Behaviour
{
    /// <summary>
    /// Contains rich-text markup on purpose, so it has to reach the labels without going through
    /// EscapeMarkup.
    /// </summary>
    public const string DefaultPlateText = "<i>KSTV<color=#dd0000>16</color></i>";

    // Design data, filled by the car model.
    internal int _carId;
    internal CarSetupComponents _carComponents = new();
    internal CarSetupTextures _carTextures = new();
    internal CarSetupParts _carParts = new();
    internal CarSetupWheels _carWheels = new();
    internal CarSetupTaillights _carTaillights = new();

    /// <summary>
    /// Set by ApplyMaterials and kept so that SetTaillights can shift its texture offset without
    /// looking the material up again.
    /// </summary>
    private Material? _tailMat;
    private readonly List<LensFlare> _brakeFlares = [];
    private Vector3 _currentPosition, _previousPosition;
    /// <summary>
    /// Motion at the moment of pausing, given back to the body on resume unless a reset is asked
    /// for.
    /// </summary>
    private Vector3 _velocity, _angularVelocity;
    /// <summary>
    /// Last pose passed to ResetCarPosition, reused by the overload without arguments; the rotation
    /// is held as Euler angles.
    /// </summary>
    private Vector3 _startPosition, _startRotation;
    /// <summary>
    /// Keeps subscribing and unsubscribing paired, so a handler is neither added twice nor removed
    /// without having been added.
    /// </summary>
    private bool _subscribed;

    public int CarId => _carId;
    public CarSetupComponents CarComponents => _carComponents;
    public CarSetupTextures CarTextures => _carTextures;
    public CarSetupParts CarParts => _carParts;
    public CarSetupWheels CarWheels => _carWheels;
    public CarSetupTaillights CarTaillights => _carTaillights;

    public bool Paused { get; private set; }
    /// <summary>
    /// Within this class, parking and crashing only stop the distance count; they do not switch any
    /// component off.
    /// </summary>
    public bool Parked { get; set; }
    public bool Crashed { get; set; }
    /// <summary>
    /// Read when SetTaillights runs, so a change shows at the next call and not at once.
    /// </summary>
    public bool BlockFlares { get; set; }
    public float DistanceDriven { get; private set; }

    /// <summary>The tail-light material in use.</summary>
    public Material? TailMaterial => _tailMat;

    public IReadOnlyList<LensFlare> BrakeFlares => _brakeFlares;

    protected override void OnEnable()
    {
        // The list is emptied first so that enabling again does not collect the same flares twice.
        // Inactive ones are included because SetTaillights deactivates their parent whenever the
        // brakes are off.
        _brakeFlares.Clear();
        if (_carParts.FlaresBrake != null) _brakeFlares.AddRange(_carParts.FlaresBrake.GetComponentsInChildren<LensFlare>(includeInactive: true));
        if (!_subscribed)
        {
            CarSetupLinks.ZoomChanged += SetTaillightsStrength;
            CarSetupLinks.PlayersCarQualityChanged += ApplyMaterials;
            CarSetupLinks.TireMarksEnabledChanged += OnTireMarksChanged;
            _subscribed = true;
        }
        ApplyMaterials();
    }

    protected override void OnDisable()
    {
        // The links outlive a single car and would go on calling this one, and keep it in memory,
        // if the handlers stayed attached.
        if (!_subscribed) return;
        CarSetupLinks.ZoomChanged -= SetTaillightsStrength;
        CarSetupLinks.PlayersCarQualityChanged -= ApplyMaterials;
        CarSetupLinks.TireMarksEnabledChanged -= OnTireMarksChanged;
        _subscribed = false;
    }

    private static void OnTireMarksChanged()
    {
    }

    private static GameConfig? Hub => GameConfig.Instance;

    /// <summary>
    /// Falls back to 0, the lowest index into the material lists, when there is no game
    /// configuration.
    /// </summary>
    private static int Quality => Hub?.Profile.Settings.Graphics.PlayersCarQuality ?? 0;

    /// <summary>
    /// Picks the name by quality and clamps it to the list: with three names, quality 5 takes the
    /// third, and a list of one name serves every quality. An empty list gives null, which callers
    /// take as "leave the part as it is".
    /// </summary>
    private static Material? LoadMaterial(string[] names, int quality)
    {
        if (names.Length == 0) return null;
        var name = names[Math.Clamp(quality, 0, names.Length - 1)];
        return Kestova.Engine.Resources.Resources.Load<Material>("CarMaterials/" + name);
    }

    /// <summary>
    /// Puts one shared material on every renderer at or below the part, hidden ones included, so
    /// that they match when shown later. A missing part or material changes nothing.
    /// </summary>
    private static void Assign(SceneObject? part, Material? material)
    {
        if (part == null || material == null) return;
        foreach (var r in part.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SharedMaterial = material;
    }

    /// <summary>
    /// Reads the first renderer only. That is enough after Assign, which gives all renderers of a
    /// part the same material, so a tint written to it shows on the whole part.
    /// </summary>
    private static Material? MaterialOf(SceneObject? part) => part?.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial;

    /// <summary>
    /// Reruns on enabling and when the player's car quality changes. Every group is independent: a
    /// material that does not load leaves its part with what it had, and the rest still goes on.
    /// </summary>
    public void ApplyMaterials()
    {
        var hub = Hub;
        if (hub == null)
        {
            Log.Dev("Nie znaleziono obiektu GameConfig");
            return;
        }
        var q = Quality;
        var quality = hub.Cars.Quality;

        var body = LoadMaterial(quality.Body, q);
        if (body != null) { body.MainTexture = _carTextures.Body; Assign(_carParts.Body, body); }

        var matte = LoadMaterial(quality.Matte, q);
        if (matte != null)
        {
            matte.MainTexture = _carTextures.Matte;
            Assign(_carParts.Matte, matte);
            Assign(_carParts.Brakes_L, matte);
            Assign(_carParts.Brakes_R, matte);
        }

        var tail = LoadMaterial(quality.Taillights, q);
        if (tail != null)
        {
            // The new material replaces the one SetTaillights works on, and its offset starts at
            // the unlit state. Lit lamps therefore need another SetTaillights call after a quality
            // change.
            _tailMat = tail;
            tail.MainTexture = _carTextures.Taillights;
            Assign(_carParts.Taillights, tail);
            tail.MainTextureScale = _carTaillights.Scale;
            tail.MainTextureOffset = _carTaillights.Normal;
        }

        var interior = LoadMaterial(quality.Interior, q);
        if (interior != null)
        {
            interior.MainTexture = _carTextures.Interior;
            Assign(_carParts.Interior, interior);
            Assign(_carParts.SteeringWheel, interior);
        }

        Assign(_carParts.Windows, LoadMaterial(quality.Windows, q));
        if (_carParts.FrontLights != null) Assign(_carParts.FrontLights, LoadMaterial(quality.Lights, q));

        if (_carParts.Shadow?.SharedMaterial is { } shadow) shadow.SetTexture("_ShadowTex", _carTextures.Shadow);

        // The looks come last because the colour setters edit whatever material the parts carry;
        // run earlier, they would tint the materials about to be replaced. An owned car takes the
        // player's choices, any other the defaults of its setup, where the empty plate text
        // selects the game's own plate. With neither found, the loaded materials keep their
        // colours.
        var owned = hub.Profile.GetCar(_carId);
        if (owned != null)
        {
            SetBodyColor(owned.SelectedColorId);
            SetWindowsColor(owned.SelectedWindowId);
            SetLicensePlates(owned.SelectedLicense);
            SetRim(owned.SelectedRimId);
        }
        else if (hub.Cars.GetCarSetup(_carId) is { } cs)
        {
            SetBodyColor(cs.DefaultColorId);
            SetWindowsColor(cs.DefaultWindowsId);
            SetLicensePlates("");
            SetRim(cs.DefaultRimsId);
        }
    }

    /// <summary>Paint preview: the colour's tweak for the garage, or for the last picked stage while the game screen shows.</summary>
    public void SetBodyColor(int id)
    {
        var hub = Hub;
        var color = hub?.Cars.GetCarColor(id);
        var material = MaterialOf(_carParts.Body);
        if (color == null || material == null) return;
        var tweak = color.TweakGarage;
        if (CarSetupLinks.GameScreenVisible())
        {
            // The colour can only be non-null if the hub was, which is why the hub is used here
            // without a check. A stage other than 1 to 3 falls back to the garage tweak.
            tweak = hub!.Profile.Variables.LastPickedStage switch
            {
                1 => color.TweakStage1,
                2 => color.TweakStage2,
                3 => color.TweakStage3,
                _ => color.TweakGarage,
            };
        }
        material.MainColor = tweak.Main;
        // The reflection tint is written only above the lowest quality, unlike the windows, which
        // get theirs at every quality.
        if (Quality > 0) material.SetColor("_ReflectColor", tweak.Reflection);
    }

    /// <summary>
    /// Drops a previewed colour by applying the stored choice again, or the setup's default if the
    /// car is not owned.
    /// </summary>
    public void ResetBodyColor() => SetBodyColor(OwnedOr(c => c.SelectedColorId, s => s.DefaultColorId));

    public void SetWindowsColor(int id)
    {
        var window = Hub?.Cars.GetCarWindow(id);
        var material = MaterialOf(_carParts.Windows);
        if (window == null || material == null) return;
        material.MainColor = window.Color;
        material.SetColor("_ReflectColor", window.ReflectionColor);
    }

    public void ResetWindowsColor() => SetWindowsColor(OwnedOr(c => c.SelectedWindowId, s => s.DefaultWindowsId));

    /// <summary>Resource paths of a rim's mesh and texture: the id with at least two digits.</summary>
    public static (string Mesh, string Texture) RimPaths(int id) =>
        (string.Format(CultureInfo.InvariantCulture, "CarRims/{0:00}_Rim", id),
         string.Format(CultureInfo.InvariantCulture, "CarRims/Textures/{0:00}_Tex_Wheels_D", id));

    /// <summary>
    /// Loads one material for all four wheels and puts the rim's texture on it, then fits the mesh
    /// to each wheel's own size. For id 7 the mesh path is "CarRims/07_Rim", while id 123 keeps its
    /// three digits.
    /// </summary>
    public void SetRim(int id)
    {
        var hub = Hub;
        if (hub == null) return;
        var material = LoadMaterial(hub.Cars.Quality.Wheels, Quality);
        var (meshPath, texturePath) = RimPaths(id);
        var mesh = Kestova.Engine.Resources.Resources.Load<Mesh>(meshPath);
        if (material != null) material.MainTexture = Kestova.Engine.Resources.Resources.Load<Texture>(texturePath);
        ApplyRim(_carParts.Wheel_FL, _carWheels.FL, true, mesh, material);
        ApplyRim(_carParts.Wheel_RL, _carWheels.RL, true, mesh, material);
        ApplyRim(_carParts.Wheel_FR, _carWheels.FR, false, mesh, material);
        ApplyRim(_carParts.Wheel_RR, _carWheels.RR, false, mesh, material);
    }

    private static void ApplyRim(SceneObject? wheel, CarSetupWheel size, bool left, Mesh? mesh, Material? material)
    {
        if (wheel == null) return;
        var renderer = wheel.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        // A rim mesh that does not load leaves the present one on the wheel, and that one is still
        // scaled below.
        if (mesh != null) renderer.Mesh = mesh;
        if (material != null) renderer.SharedMaterial = material;
        if (renderer.Mesh is not { } m) return;
        var (min, max) = m.Bounds;
        // The floor of 1e-4 keeps a mesh with no extent from causing a division by zero.
        var meshWidth = MathF.Max(max.X - min.X, 1e-4f);
        var meshHeight = MathF.Max(max.Y - min.Y, 1e-4f);
        // Scales come from the mesh's own bounds, not from the current scale, so repeated calls do
        // not add up. A mesh 0.5 wide and 1 high on a wheel of width 0.2 and radius 0.31 gets x =
        // 0.4 and yz = 0.62.
        var x = size.Width / meshWidth;
        var yz = 2 * size.Radius / meshHeight;
        // The left side is mirrored so the rim faces outwards.
        wheel.Transform.LocalScale = new Vector3(left ? -x : x, yz, yz);
    }

    public void ResetRim() => SetRim(OwnedOr(c => c.SelectedRimId, s => s.DefaultRimsId));

    /// <summary>
    /// Shows the plate text on both plates; an empty text shows the game's own plate. The player's text is shown as
    /// typed: any markup in it is neutralised so it cannot change colours or pull in pictures.
    /// </summary>
    public void SetLicensePlates(string? text)
    {
        // Only the player's text is escaped; the default plate needs its markup to work.
        var shown = string.IsNullOrEmpty(text) ? DefaultPlateText : EscapeMarkup(text);
        if (_carParts.PlatesFront != null) _carParts.PlatesFront.Text = shown;
        if (_carParts.PlatesBack != null) _carParts.PlatesBack.Text = shown;
    }

    /// <summary>Typed text that a rich-text label shows letter for letter (an invisible joiner after each '&lt;').</summary>
    public static string EscapeMarkup(string text) => text.Replace("\r", "").Replace("\n", " ").Replace("<", "<\u200B");

    /// <summary>
    /// Sets the surroundings mirrored in the paint and glass. It writes to the materials the parts
    /// carry now, so ApplyMaterials should have run first.
    /// </summary>
    public void SetReflectionCube(string resource)
    {
        var cube = Kestova.Engine.Resources.Resources.Load<CubeTexture>(resource);
        MaterialOf(_carParts.Body)?.SetCube("_Cube", cube);
        MaterialOf(_carParts.Windows)?.SetCube("_Cube", cube);
        foreach (var m in CarSetupLinks.ParkedCarReflectionMaterials())
        {
            try { m.SetCube("_Cube", cube); }
            catch (Exception) { /* one material failing does not stop the others */ }
        }
        // Comes after the loop so that the parked cars are refreshed with the new cube already in
        // their materials.
        CarSetupLinks.ReapplyParkedCarsQuality();
    }

    /// <summary>Writes the bought upgrade levels of <paramref name="mc"/> into the vehicle physics.</summary>
    public void ApplyUpgrades(CfgCarSetup cs, CfgUnlockedCar? mc)
    {
        // All or nothing: without an owned car, or with any of the four tables missing or empty,
        // the physics keeps its present values.
        if (mc == null || cs.UpgradeAcceleration is not { Length: > 0 } || cs.UpgradeBrakes is not { Length: > 0 }
            || cs.UpgradeTurning is not { Length: > 0 } || cs.UpgradeSpeed is not { Length: > 0 })
            return;
        var vehicle = _carComponents.Controller;
        if (vehicle == null) return;
        // Levels are clamped to the table, so with four entries level 7 uses the last and level -1
        // the first. The same holds for the three tables below.
        var speed = cs.UpgradeSpeed[Math.Clamp(mc.SelectedUpgradeSpeed, 0, cs.UpgradeSpeed.Length - 1)];
        var accel = cs.UpgradeAcceleration[Math.Clamp(mc.SelectedUpgradeAcceleration, 0, cs.UpgradeAcceleration.Length - 1)];
        var brakes = cs.UpgradeBrakes[Math.Clamp(mc.SelectedUpgradeBrakes, 0, cs.UpgradeBrakes.Length - 1)];
        var turning = cs.UpgradeTurning[Math.Clamp(mc.SelectedUpgradeTurning, 0, cs.UpgradeTurning.Length - 1)];
        vehicle.MaxForwardSpeed = speed.Value;
        vehicle.MaxReverseSpeed = speed.Value2;
        vehicle.MaxDriveForce = accel.Value;
        vehicle.DriveForceAtGripLimit = accel.Value2;
        vehicle.MaxBrakeForce = brakes.Value;
        vehicle.BrakeForceAtGripLimit = brakes.Value2;
        vehicle.MaxSteerAngle = turning.Value;
        // Converted by number, so the two enums have to keep the same numeric values for the same
        // drive layout.
        vehicle.Drive = (VehicleDrive)(int)cs.Drive;
    }

    /// <summary>
    /// Chooses one of four lamp states by moving the texture offset; both flags together have a
    /// state of their own. The flares follow the brakes alone and stay hidden while BlockFlares is
    /// set.
    /// </summary>
    public void SetTaillights(bool brakes, bool rev)
    {
        if (_tailMat != null)
        {
            _tailMat.MainTextureOffset = brakes && rev ? _carTaillights.ReverseBrakes
                : brakes ? _carTaillights.Brakes
                : rev ? _carTaillights.Reverse
                : _carTaillights.Normal;
        }
        _carParts.FlaresBrake?.SetActive(brakes && !BlockFlares);
    }

    public void SetTaillightsStrength(float strength)
    {
        // Brightness falls in a straight line as the zoom rises: 0 gives 0.95, 0.5 gives 0.575 and
        // 1 gives 0.2, so the flares do not vanish at the far end.
        foreach (var flare in _brakeFlares) flare.Brightness = (1 - strength) * 0.75f + 0.2f;
    }

    protected override void Update()
    {
        if (Paused || Parked || Crashed) return;
        var p = FlatPosition();
        // Height is left out of both positions, so a move of 4 m across the ground with a 3 m
        // climb counts as 4 m, not 5 m.
        DistanceDriven += Vector3.Distance(p, _previousPosition);
        _currentPosition = p;
        _previousPosition = _currentPosition;
    }

    private Vector3 FlatPosition()
    {
        var t = _carComponents.CarTrans ?? Transform;
        var p = t.Position;
        return new Vector3(p.X, 0, p.Z);
    }

    /// <summary>
    /// Freezes the car in place or sets it going again. Resuming gives back the stored motion, or
    /// starts from a standstill when resetRigidbody is true.
    /// </summary>
    public void PauseCar(bool paused, bool resetRigidbody = false)
    {
        Paused = paused;
        var c = _carComponents;
        var rb = c.Rigidbody;
        if (paused)
        {
            // Has to be read before the body is made kinematic, while it still holds the driving
            // velocity.
            if (rb != null) { _velocity = rb.Velocity; _angularVelocity = rb.AngularVelocity; }
            if (c.Controller != null) c.Controller.WheelsEnabled = false;
            SetDriving(false);
            if (rb != null) rb.IsKinematic = true;
        }
        else
        {
            c.AudioHolder?.SetActive(true);
            if (c.Audio != null) c.Audio.Enabled = true;
            if (c.Controller != null) c.Controller.Enabled = true;
            if (c.TireEffects != null) c.TireEffects.Enabled = TireMarksOn();
            if (c.Input != null) c.Input.Enabled = true;
            if (c.Controller != null) c.Controller.WheelsEnabled = true;
            // Everything above also applies to a car without a rigidbody; only restoring the
            // motion needs one.
            if (rb == null) return;
            // The body is made dynamic before its motion is restored, because the stored
            // velocities are applied as changes to a simulated body.
            rb.IsKinematic = false;
            if (resetRigidbody)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            else
            {
                rb.AddForce(_velocity, Engine.Physics.ForceMode.VelocityChange);
                rb.AddAngularVelocityChange(_angularVelocity);
            }
        }
    }

    /// <summary>
    /// Starts the car from a standstill or switches its driving components off. Disabling leaves
    /// the rigidbody alone, so its velocity and kinematic state stay as they were; the Paused flag
    /// is not touched either way.
    /// </summary>
    public void EnableCar(bool enabled)
    {
        var c = _carComponents;
        if (enabled)
        {
            c.AudioHolder?.SetActive(true);
            if (c.Audio != null) c.Audio.Enabled = true;
            if (c.Controller != null) c.Controller.Enabled = true;
            if (c.TireEffects != null) c.TireEffects.Enabled = TireMarksOn();
            if (c.Input != null)
            {
                c.Input.Enabled = true;
                // Holds the brake after enabling until the driver accelerates, so the car does not
                // roll off by itself.
                c.Input.SetBrakeUntilAccelerate(true);
            }
            if (c.Rigidbody != null)
            {
                c.Rigidbody.Velocity = Vector3.Zero;
                c.Rigidbody.AngularVelocity = Vector3.Zero;
                c.Rigidbody.IsKinematic = false;
            }
        }
        else
        {
            SetDriving(false);
        }
    }

    /// <summary>
    /// Stops the car and leaves it undriven, but with a dynamic body and working wheels, which
    /// undoes the freeze PauseCar puts on both. EnableCar switches the driving components back on.
    /// </summary>
    public void ResetCar()
    {
        var c = _carComponents;
        if (c.Rigidbody != null)
        {
            c.Rigidbody.Velocity = Vector3.Zero;
            c.Rigidbody.AngularVelocity = Vector3.Zero;
            c.Rigidbody.IsKinematic = false;
        }
        if (c.Controller != null) c.Controller.WheelsEnabled = true;
        SetDriving(false);
    }

    /// <summary>Switches input, tyre effects, controller and sound off and deactivates the sound holder.</summary>
    private void SetDriving(bool on)
    {
        var c = _carComponents;
        if (c.Input != null) c.Input.Enabled = on;
        if (c.TireEffects != null) c.TireEffects.Enabled = on;
        if (c.Controller != null) c.Controller.Enabled = on;
        if (c.Audio != null) c.Audio.Enabled = on;
        c.AudioHolder?.SetActive(on);
    }

    /// <summary>
    /// Without a hub the comparison is null against 1, which is false, so the effects stay off.
    /// </summary>
    private static bool TireMarksOn() => Hub?.Profile.Settings.Graphics.TireMarksEnabled == 1;

    /// <summary>
    /// Places the car at a new start pose, at rest and with its distance cleared, and remembers the
    /// pose for the overload without arguments. With a rigidbody the move goes through the body;
    /// otherwise the transform is set directly.
    /// </summary>
    public void ResetCarPosition(Vector3 position, Vector3 angles)
    {
        _startPosition = position;
        _startRotation = angles;
        var rb = _carComponents.Rigidbody;
        var rotation = MathUtil.FromEuler(angles);
        if (rb != null)
        {
            rb.Drag = 1f;
            rb.AngularDrag = 1f;
            rb.MovePose(position, rotation);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        else
        {
            (_carComponents.CarTrans ?? Transform).SetPositionAndRotation(position, rotation);
        }
        // The controller is reset once the car stands in its new pose, so no state from the old
        // place carries over.
        _carComponents.Controller?.ResetState();
        DistanceDriven = 0;
        // Moves the reference point along with the car; otherwise the next Update would count the
        // jump as distance driven. Height is zeroed to match FlatPosition.
        _currentPosition = _previousPosition = new Vector3(position.X, 0, position.Z);
    }

    public void ResetCarPosition() => ResetCarPosition(_startPosition, _startRotation);

    public void ResetCarDistance() => DistanceDriven = 0;

    /// <summary>
    /// Backs the Reset methods: the player's stored choice wins, then the setup's default, and id 0
    /// if there is no hub or no setup.
    /// </summary>
    private int OwnedOr(Func<CfgUnlockedCar, int> owned, Func<CfgCarSetup, int> fallback)
    {
        var hub = Hub;
        if (hub == null) return 0;
        var mc = hub.Profile.GetCar(_carId);
        if (mc != null) return owned(mc);
        var cs = hub.Cars.GetCarSetup(_carId);
        return cs == null ? 0 : fallback(cs);
    }
}
