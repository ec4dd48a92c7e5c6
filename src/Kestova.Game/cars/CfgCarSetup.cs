using System.Text.Json.Serialization;

namespace Kestova.Game.Cars;

/// <summary>
/// One car of the catalogue: prices, default looks, driving aids, the upgrade steps
/// with the physics values each step sets, the statistics bars per step and the
/// dimensions its model and physics are built from.
/// </summary>
/// <remarks>
/// Upgrade arrays are indexed by upgrade level: element 0 is the stock car, element n
/// the n-th bought step. Each statistics array has one entry (0 to 100) per level of
/// its kind. Physics values: speed <c>Value</c> / <c>Value2</c> = maximum forward /
/// reverse speed (m/s); acceleration = maximum drive force / drive force at the driven
/// tyres' grip limit (N); brakes = maximum brake force / brake force at the braked
/// tyres' grip limit (N); turning <c>Value</c> = maximum steering angle (degrees).
/// </remarks>
public sealed class CfgCarSetup
{
    /// <summary>The car's id; its model is the resource "CarPrefabs/Car_" + id.</summary>
    public int Id;

    /// <summary>Counted in the totals of available cars and upgrade steps.</summary>
    public bool IsActive = true;

    public int CostCur1;
    public int CostCur2;

    /// <summary>Won through the daily rewards instead of bought.</summary>
    public bool IsDayByDayReward;

    public int DefaultWindowsId;
    public int DefaultColorId;
    public int DefaultRimsId;

    public bool HasTc;
    public bool HasAbs;
    public bool HasEsp;

    public DriveType Drive;

    public CfgCarSetupUpgradeTwoValues[] UpgradeSpeed = [];
    public CfgCarSetupUpgradeTwoValues[] UpgradeAcceleration = [];
    public CfgCarSetupUpgradeTwoValues[] UpgradeBrakes = [];
    public CfgCarSetupUpgrade[] UpgradeTurning = [];

    [JsonConverter(typeof(ByteArrayAsNumbersConverter))]
    public byte[] StatsSpeed = [];

    [JsonConverter(typeof(ByteArrayAsNumbersConverter))]
    public byte[] StatsAcceleration = [];

    [JsonConverter(typeof(ByteArrayAsNumbersConverter))]
    public byte[] StatsBrakes = [];

    [JsonConverter(typeof(ByteArrayAsNumbersConverter))]
    public byte[] StatsTurning = [];

    /// <summary>Body style and dimensions for the procedural model and the vehicle physics.</summary>
    public CarModelData Model = new();

    /// <summary>Total number of upgrade steps of the car: the four arrays' lengths summed, minus 4.</summary>
    public int GetMaxUpgradeLevel()
        => Length(UpgradeSpeed) + Length(UpgradeAcceleration) + Length(UpgradeBrakes) + Length(UpgradeTurning) - 4;

    /// <summary>The upgrade steps of one kind (element 0 = stock).</summary>
    public CfgCarSetupUpgrade[] GetUpgrades(UpgradeType type) => type switch
    {
        UpgradeType.Speed => UpgradeSpeed,
        UpgradeType.Acceleration => UpgradeAcceleration,
        UpgradeType.Brakes => UpgradeBrakes,
        UpgradeType.Turning => UpgradeTurning,
        _ => [],
    };

    /// <summary>The statistics bar values of one kind, one per upgrade level.</summary>
    public byte[] GetStats(UpgradeType type) => type switch
    {
        UpgradeType.Speed => StatsSpeed,
        UpgradeType.Acceleration => StatsAcceleration,
        UpgradeType.Brakes => StatsBrakes,
        UpgradeType.Turning => StatsTurning,
        _ => [],
    };

    /// <summary>Highest upgrade level of one kind (array length − 1; 0 when the array is empty).</summary>
    public int GetMaxLevel(UpgradeType type) => Math.Max(0, Length(GetUpgrades(type)) - 1);

    private static int Length(Array? array) => array?.Length ?? 0;

    /// <summary>Which wheels drive the car.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<DriveType>))]
    public enum DriveType
    {
        Front = 0,
        Rear = 1,
        AllWheels = 2,
    }

    /// <summary>One upgrade step: its price and the physics value it sets.</summary>
    public class CfgCarSetupUpgrade
    {
        public int CostCur1;
        public int CostCur2;
        public int Value;
    }

    /// <summary>An upgrade step that sets two physics values.</summary>
    public sealed class CfgCarSetupUpgradeTwoValues : CfgCarSetupUpgrade
    {
        public int Value2;
    }
}

/// <summary>The four kinds of upgrade.</summary>
public enum UpgradeType
{
    Speed = 0,
    Acceleration = 1,
    Brakes = 2,
    Turning = 3,
}

/// <summary>The four kinds of customisation purchase.</summary>
public enum PurchaseType
{
    Windows = 0,
    Color = 1,
    Rims = 2,
    Plates = 3,
}
