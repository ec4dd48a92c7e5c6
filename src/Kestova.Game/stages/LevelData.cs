using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestova.Engine.Core;

namespace Kestova.Game.Stages;

/// <summary>A placed thing: local position (m) and local Euler angles (degrees) under the stage's root.</summary>
public class LevelBasicObject
{
    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 Position;

    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 Rotation;

    public LevelBasicObject()
    {
    }

    /// <summary>Copies a scene node's local position and local Euler angles.</summary>
    public LevelBasicObject(Transform node)
    {
        Position = node.LocalPosition;
        Rotation = node.LocalEulerAngles;
    }

    /// <summary>Puts <paramref name="node"/> at this pose (local position and local Euler angles).</summary>
    public void ApplyTo(Transform node)
    {
        node.LocalPosition = Position;
        node.LocalEulerAngles = Rotation;
    }
}

/// <summary>The target parking place of a level.</summary>
public sealed class LevelParkingPlaceObject : LevelBasicObject
{
    public bool ShowPoles;
    public bool DirectionParking;

    public LevelParkingPlaceObject()
    {
    }

    public LevelParkingPlaceObject(Transform node, bool showPoles, bool directionParking)
        : base(node)
    {
        ShowPoles = showPoles;
        DirectionParking = directionParking;
    }
}

/// <summary>A parked car: the base name of a static-car family.</summary>
public sealed class LevelCarObject : LevelBasicObject
{
    public string Name = "";

    public LevelCarObject()
    {
    }

    public LevelCarObject(Transform node)
        : base(node) => Name = node.SceneObject.Name;
}

/// <summary>A prop or obstacle: its resource name under "LevelProps/".</summary>
public sealed class LevelPropObject : LevelBasicObject
{
    public string Name = "";

    public LevelPropObject()
    {
    }

    public LevelPropObject(Transform node)
        : base(node) => Name = node.SceneObject.Name;
}

/// <summary>Trophy limits of one car on one level, in whole seconds (a time at or below a limit earns it).</summary>
public sealed class LevelTime
{
    public const ushort FallbackGold = 200, FallbackSilver = 400, FallbackBronze = 600;

    public byte CarId;
    public ushort Gold;
    public ushort Silver;
    public ushort Bronze;

    public LevelTime()
    {
    }

    public LevelTime(LevelTime other)
    {
        CarId = other.CarId;
        Gold = other.Gold;
        Silver = other.Silver;
        Bronze = other.Bronze;
    }

    /// <summary>The times used when a level has none for the car.</summary>
    public static LevelTime Fallback(byte carId) => new() { CarId = carId, Gold = FallbackGold, Silver = FallbackSilver, Bronze = FallbackBronze };
}

/// <summary>One Time Attack level, stored at "Levels/Stage_{stage}/Level_{level}".</summary>
public sealed class LevelObject
{
    public int Stage;
    public int Level;
    public LevelBasicObject StartCamera = new();
    public LevelBasicObject FinishCamera = new();
    public LevelBasicObject Start = new();
    public LevelParkingPlaceObject Finish = new();
    public LevelCarObject[] StaticCars = [];
    public LevelPropObject[] LevelProps = [];
    public LevelPropObject[] LevelDynamics = [];
    public LevelTime[]? Times = [];

    public static string ResourcePath(int stage, int level) =>
        string.Format(CultureInfo.InvariantCulture, "Levels/Stage_{0}/Level_{1}", stage, level);

    public static LevelObject? Load(int stage, int level) =>
        Kestova.Engine.Resources.Resources.Load<LevelObject>(ResourcePath(stage, level));

    /// <summary>How far from the stage's origin anything of a level may stand, in metres.</summary>
    public const float MaxReach = 2000f;

    /// <summary>
    /// Why this record cannot be played as level <paramref name="level"/> of stage <paramref name="stage"/>, or null
    /// when it can: every member present, every number finite and in range, every parked car and prop named, and the
    /// start outside the place (a car that starts in the place would park before it moved).
    /// </summary>
    public string? Problem(int stage, int level)
    {
        if (Stage != stage || Level != level)
            return string.Format(CultureInfo.InvariantCulture, "it describes stage {0} level {1}", Stage, Level);
        if (Start == null) return "it has no start";
        if (Finish == null) return "it has no parking place";
        if (StartCamera == null) return "it has no start camera";
        if (FinishCamera == null) return "it has no finish camera";
        if (StaticCars == null || LevelProps == null || LevelDynamics == null) return "a list of parked cars or props is missing";
        if ((BadPose(Start) ?? BadPose(Finish) ?? BadPose(StartCamera) ?? BadPose(FinishCamera)) is { } pose) return pose;
        foreach (var (what, items) in new (string, LevelBasicObject?[])[] { ("parked car", StaticCars), ("prop", LevelProps), ("obstacle", LevelDynamics) })
        {
            for (var i = 0; i < items.Length; i++)
            {
                var item = items[i];
                var name = item switch { LevelCarObject c => c.Name, LevelPropObject p => p.Name, _ => null };
                if (item == null || string.IsNullOrWhiteSpace(name))
                    return string.Format(CultureInfo.InvariantCulture, "{0} {1} is empty or has no name", what, i + 1);
                if (BadPose(item) is { } bad) return string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2}", what, i + 1, bad);
            }
        }
        if (ParkingPlace.Contains(Finish, Start.Position)) return "the car starts inside the parking place";
        return null;
    }

    private static string? BadPose(LevelBasicObject pose)
    {
        var p = pose.Position;
        var r = pose.Rotation;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) > MaxReach)
            return string.Format(CultureInfo.InvariantCulture, "the position {0} is not a place on the stage", p);
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || MathF.Max(MathF.Abs(r.X), MathF.Max(MathF.Abs(r.Y), MathF.Abs(r.Z))) > 720f)
            return string.Format(CultureInfo.InvariantCulture, "the rotation {0} is not a turn in degrees", r);
        return null;
    }

    /// <summary>The first entry for the car, or 200 / 400 / 600 seconds when the level has none.</summary>
    public LevelTime GetTimes(byte carId)
    {
        if (Times != null)
        {
            foreach (var t in Times)
            {
                if (t != null && t.CarId == carId) return new LevelTime(t);
            }
        }
        return LevelTime.Fallback(carId);
    }
}

/// <summary>A free-ride spawn point.</summary>
public sealed class FreeRideBasicObject
{
    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 Position;

    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 Rotation;

    public FreeRideBasicObject()
    {
    }

    public FreeRideBasicObject(Transform node)
    {
        Position = node.LocalPosition;
        Rotation = node.LocalEulerAngles;
    }
}

public sealed class FreeRidePropObject : LevelBasicObject
{
    public string Name = "";

    public FreeRidePropObject()
    {
    }

    public FreeRidePropObject(Transform node)
        : base(node) => Name = node.SceneObject.Name;
}

/// <summary>One stage's Free Ride map, stored at "Levels/Stage_{stage}/FreeRide".</summary>
public sealed class FreeRideObject
{
    public int Stage;
    public FreeRideBasicObject[] StaticCars = [];
    public FreeRidePropObject[] LevelProps = [];
    public FreeRidePropObject[] LevelDynamics = [];

    public static string ResourcePath(int stage) =>
        string.Format(CultureInfo.InvariantCulture, "Levels/Stage_{0}/FreeRide", stage);

    public static FreeRideObject? Load(int stage) => Kestova.Engine.Resources.Resources.Load<FreeRideObject>(ResourcePath(stage));
}

/// <summary>One parked-car family: variants Name + "_v" + n for n = 1 … Variations at "StaticCars/".</summary>
public sealed class StaticCarsVar
{
    public string Name = "";
    public int Variations;
    public bool FreeRide;

    /// <summary>The resource of variant <paramref name="n"/>; a family of 0 or 1 variations always uses variant 1.</summary>
    public string VariantPath(int n) =>
        "StaticCars/" + Name + "_v" + (Variations <= 1 ? 1 : Math.Clamp(n, 1, Variations)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The table of parked-car families, stored at "StaticCars/Variations".</summary>
public sealed class StaticCarsVariations
{
    public const string ResourcePath = "StaticCars/Variations";

    public StaticCarsVar[] StaticCars = [];

    public StaticCarsVar? Find(string name) => StaticCars.FirstOrDefault(s => s.Name == name);

    public static StaticCarsVariations? Load() => Kestova.Engine.Resources.Resources.Load<StaticCarsVariations>(ResourcePath);
}

/// <summary>Three floats written as [x, y, z].</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Expected [x, y, z].");
        Span<float> v = stackalloc float[3];
        var i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (i < 3) v[i] = reader.GetSingle();
            i++;
        }
        if (i != 3) throw new JsonException("Expected three numbers.");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(MathF.Round(value.X, 4));
        writer.WriteNumberValue(MathF.Round(value.Y, 4));
        writer.WriteNumberValue(MathF.Round(value.Z, 4));
        writer.WriteEndArray();
    }
}
