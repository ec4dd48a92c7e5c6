using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Physics.Vehicle;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.CrossPlatformInput;

namespace Kestova.Game.Cars;

/// <summary>The driving components of a car model.</summary>
public sealed class CarSetupComponents
{
    public SceneObject? Car;
    /// <summary>Holds the engine sound sources.</summary>
    public SceneObject? AudioHolder;
    public Transform? CarTrans;
    public Rigidbody? Rigidbody;
    public VehiclePhysics? Controller;
    /// <summary>The vehicle sound component.</summary>
    public Behaviour? Audio;
    public VehicleInputAdapter? Input;
    /// <summary>Tyre marks and smoke.</summary>
    public Behaviour? TireEffects;
}

/// <summary>The model's own textures.</summary>
public sealed class CarSetupTextures
{
    public Texture? Body;
    public Texture? Matte;
    public Texture? Interior;
    public Texture? Taillights;
    public Texture? Shadow;
}

/// <summary>The parts of a car model that materials and looks are applied to.</summary>
public sealed class CarSetupParts
{
    public SceneObject? Body;
    public SceneObject? Interior;
    public SceneObject? SteeringWheel;
    public SceneObject? Matte;
    public SceneObject? Windows;
    /// <summary>Optional.</summary>
    public SceneObject? FrontLights;
    public SceneObject? Taillights;
    /// <summary>Parent of the brake-light flares.</summary>
    public SceneObject? FlaresBrake;
    public SceneObject? Brakes_L;
    public SceneObject? Brakes_R;
    public SceneObject? Wheel_FL;
    public SceneObject? Wheel_FR;
    public SceneObject? Wheel_RL;
    public SceneObject? Wheel_RR;
    public SceneObject? Collider;
    /// <summary>What the driving camera follows.</summary>
    public Transform? CameraTarget;
    /// <summary>The blob shadow under the car.</summary>
    public MeshRenderer? Shadow;
    public Label? PlatesFront;
    public Label? PlatesBack;
}

public sealed class CarSetupWheel
{
    public float Width;
    public float Radius;
    public Vector3 Position;
}

public sealed class CarSetupWheels
{
    public CarSetupWheel FL = new();
    public CarSetupWheel FR = new();
    public CarSetupWheel RL = new();
    public CarSetupWheel RR = new();
}

/// <summary>Texture coordinates of the four tail-light states in the tail-light texture.</summary>
public sealed class CarSetupTaillights
{
    public Vector2 Scale = new(1f, 2f);
    public Vector2 Normal = new(0f, 0.5f);
    public Vector2 Brakes = new(0.5f, 0.5f);
    public Vector2 Reverse = new(0f, 0f);
    public Vector2 ReverseBrakes = new(0.5f, 0f);
}

/// <summary>
/// Where the car set-up meets parts of the game it does not own: the settings window's notifications and
/// parked-car reflection materials, the driving camera's zoom and whether the game screen is showing.
/// The owners raise or fill these; the values live in the running game's <see cref="Core.GameLinks"/>.
/// </summary>
public static class CarSetupLinks
{
    /// <summary>Raised by the settings window when the player's car quality changes.</summary>
    public static event Action? PlayersCarQualityChanged
    {
        add => Links.PlayersCarQualityChanged += value;
        remove => Links.PlayersCarQualityChanged -= value;
    }

    /// <summary>Raised by the settings window when tyre marks are switched.</summary>
    public static event Action? TireMarksEnabledChanged
    {
        add => Links.TireMarksEnabledChanged += value;
        remove => Links.TireMarksEnabledChanged -= value;
    }

    /// <summary>Raised by the driving camera with its zoom (0 nearest … 1 farthest).</summary>
    public static event Action<float>? ZoomChanged
    {
        add => Links.ZoomChanged += value;
        remove => Links.ZoomChanged -= value;
    }

    /// <summary>Whether the game screen is visible (stage lighting tweaks apply then).</summary>
    public static Func<bool> GameScreenVisible { get => Links.GameScreenVisible; set => Links.GameScreenVisible = value; }

    /// <summary>The settings window's list of parked-car reflection materials.</summary>
    public static Func<IEnumerable<Material>> ParkedCarReflectionMaterials { get => Links.ParkedCarReflectionMaterials; set => Links.ParkedCarReflectionMaterials = value; }

    /// <summary>Asks the settings window to apply the parked-cars quality again.</summary>
    public static Action ReapplyParkedCarsQuality { get => Links.ReapplyParkedCarsQuality; set => Links.ReapplyParkedCarsQuality = value; }

    private static Core.GameLinks Links => Core.GameLinks.Current;

    public static void RaisePlayersCarQualityChanged() => Links.PlayersCarQualityChanged?.Invoke();

    public static void RaiseTireMarksEnabledChanged() => Links.TireMarksEnabledChanged?.Invoke();

    public static void RaiseZoomChanged(float zoom) => Links.ZoomChanged?.Invoke(zoom);
}
