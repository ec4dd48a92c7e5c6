using System.Xml.Serialization;

namespace Kestova.Game.Profile;

/// <summary>
/// Everything the game remembers about the player. Stored as the document
/// "profile"; element order follows the order of the fields.
/// </summary>
[XmlRoot("profile")]
public class CfgProfile
{
    [XmlElement("var", Order = 1)]
    public CfgVariables Variables = new();

    [XmlElement("set", Order = 2)]
    public CfgSettings Settings = new();

    [XmlElement("inv", Order = 3)]
    public CfgInventory Inventory = new();

    [XmlElement("pro", Order = 4)]
    public CfgProgress Progress = new();

    [XmlElement("dbd", Order = 5)]
    public CfgDayByDay DayByDay = new();

    [XmlElement("fix", Order = 6)]
    public CfgFixes Fixes = new();

    /// <summary>Cars the player owns, in the order they were acquired.</summary>
    [XmlArray("cs", Order = 7)]
    [XmlArrayItem("c")]
    public List<CfgUnlockedCar> Cars = new();

    /// <summary>Time Attack results per car, stage and level.</summary>
    [XmlArray("ls", Order = 8)]
    [XmlArrayItem("l")]
    public List<CfgUnlockedLevel> Levels = new();

    /// <summary>The owned car with this id, or null.</summary>
    public CfgUnlockedCar? GetCar(int id)
    {
        foreach (var car in Cars)
        {
            if (car.Id == id)
            {
                return car;
            }
        }

        return null;
    }

    /// <summary>The record of the car picked in the garage, or null when that car is not owned.</summary>
    public CfgUnlockedCar? GetPickedCar() => GetCar(Variables.PickedCarId);

    /// <summary>Writes the lists into their stored strings.</summary>
    public void BeforeSerialization()
    {
        foreach (var car in Cars)
        {
            car.XmlUnlockedWindows = string.Join(",", car.UnlockedWindows);
            car.XmlUnlockedColors = string.Join(",", car.UnlockedColors);
            car.XmlUnlockedRims = string.Join(",", car.UnlockedRims);
        }

        Progress.XmlUnlockedAchievements = string.Join(",", Progress.UnlockedAchievements);
        Progress.XmlUnclaimedAchievements = string.Join(",", Progress.UnclaimedAchievements);
    }

    /// <summary>Rebuilds the lists from their stored strings (the lists are empty after reading).</summary>
    public void AfterDeserialization()
    {
        foreach (var car in Cars)
        {
            StoredLists.AppendNumbers(car.XmlUnlockedWindows, car.UnlockedWindows);
            StoredLists.AppendNumbers(car.XmlUnlockedColors, car.UnlockedColors);
            StoredLists.AppendNumbers(car.XmlUnlockedRims, car.UnlockedRims);
        }

        StoredLists.AppendNames(Progress.XmlUnlockedAchievements, Progress.UnlockedAchievements);
        StoredLists.AppendNames(Progress.XmlUnclaimedAchievements, Progress.UnclaimedAchievements);
    }

    /// <summary>Throws <see cref="FormatException"/> when a stored id list holds a piece that is not a number, before any list is rebuilt.</summary>
    internal void CheckStoredLists()
    {
        foreach (var car in Cars)
        {
            StoredLists.CheckNumbers(car.XmlUnlockedWindows, "cwin", car.Id);
            StoredLists.CheckNumbers(car.XmlUnlockedColors, "ccol", car.Id);
            StoredLists.CheckNumbers(car.XmlUnlockedRims, "crim", car.Id);
        }
    }
}

/// <summary>State carried from one launch to the next.</summary>
public class CfgVariables
{
    /// <summary>Kept for the document; nothing reads it.</summary>
    [XmlElement("cgcfg", Order = 1)]
    public string CachedGameConfigMd5 = "";

    /// <summary>When the next fuel unit is due (local time).</summary>
    [XmlElement("ref_cd", Order = 2)]
    public DateTime AutoRefuelCooldown = DateTime.MinValue;

    /// <summary>Fuel is not consumed before this moment (local time).</summary>
    [XmlElement("unl_fu", Order = 3)]
    public DateTime UnlimitedFuelUntil = DateTime.MinValue;

    [XmlElement("pcsn", Order = 4)]
    public byte PickedCarId;

    /// <summary>Owned car to go back to when a Test Drive of another car ends.</summary>
    [XmlElement("pcbc", Order = 5)]
    public byte PickedCarIdBackup;

    /// <summary>Seconds of free Test Drive left.</summary>
    [XmlElement("tdtl", Order = 6)]
    public float TestDriveTimeLeft = 120f;

    [XmlElement("lps", Order = 7)]
    public byte LastPickedStage = 1;

    [XmlElement("lpl", Order = 8)]
    public byte LastPickedLevel = 1;

    /// <summary>A game mode number: 1 Time Attack, 2 Free Ride, 3 Test Drive.</summary>
    [XmlElement("lpgm", Order = 9)]
    public byte LastPickedGameMode = 1;

    /// <summary>Parked-run count at which the next full-screen advertisement is due; 0 = not set yet.</summary>
    [XmlElement("nfsad", Order = 10)]
    public int NextFullscreenAd;
}

/// <summary>One-time corrections of old data that have already run.</summary>
public class CfgFixes
{
    /// <summary>The stage picker has checked the last picked stage against the player's level.</summary>
    [XmlElement("f1", Order = 1)]
    public bool Fix1;
}

/// <summary>Conversions between the id and name lists and their comma-separated stored form.</summary>
internal static class StoredLists
{
    public static void AppendNumbers(string? stored, List<int> into)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return;
        }

        foreach (var piece in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            into.Add(int.Parse(piece, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public static void CheckNumbers(string? stored, string what, int carId)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return;
        }

        foreach (var piece in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                throw new FormatException($"The list \"{what}\" of car {carId} holds \"{piece}\", which is not a number.");
            }
        }
    }

    public static void AppendNames(string? stored, List<string> into)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return;
        }

        into.AddRange(stored.Split(',', StringSplitOptions.RemoveEmptyEntries));
    }
}
