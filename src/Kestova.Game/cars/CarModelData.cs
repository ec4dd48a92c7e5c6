using System.Text.Json.Serialization;

namespace Kestova.Game.Cars;

/// <summary>
/// The real-world shape of a car: what its procedural model is built from and what
/// the vehicle physics takes its geometry and mass from. Lengths in metres, mass in kg.
/// </summary>
public sealed class CarModelData
{
    public BodyStyleType BodyStyle = BodyStyleType.Hatchback;

    /// <summary>Bumper to bumper.</summary>
    public float Length = 4.0f;

    /// <summary>Body width without mirrors.</summary>
    public float Width = 1.75f;

    /// <summary>Ground to roof.</summary>
    public float Height = 1.45f;

    /// <summary>Front axle to rear axle.</summary>
    public float Wheelbase = 2.6f;

    /// <summary>Centre of the left wheels to centre of the right wheels.</summary>
    public float Track = 1.5f;

    /// <summary>Front bumper to front axle.</summary>
    public float FrontOverhang = 0.8f;

    public float WheelRadius = 0.31f;

    public float WheelWidth = 0.2f;

    public float GroundClearance = 0.15f;

    /// <summary>Kerb mass.</summary>
    public float Mass = 1300f;

    /// <summary>Rear axle to rear bumper.</summary>
    public float RearOverhang => Length - Wheelbase - FrontOverhang;

    /// <summary>The silhouettes the model builder knows.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<BodyStyleType>))]
    public enum BodyStyleType
    {
        Hatchback = 0,
        Sedan = 1,
        Estate = 2,
        Coupe = 3,
        Roadster = 4,
        Suv = 5,
        Pickup = 6,
        Supercar = 7,
        Classic = 8,
    }
}
