using System.Xml.Serialization;

namespace Kestova.Game.Profile;

/// <summary>
/// Everything the game remembers about the player. Stored as the document
/// "profile"; element order follows the order of the fields.
/// </summary>
[XmlRoot("profile")]
public class CfgProfile
{
    [XmlElement("var")]
    public CfgVariables Variables = new();

    [XmlElement("set")]
    public CfgSettings Settings = new();

    [XmlElement("inv")]
    public CfgInventory Inventory = new();

    [XmlElement("pro")]
    public CfgProgress Progress = new();

    [XmlElement("dbd")]
    public CfgDayByDay DayByDay = new();

    [XmlElement("fix")]
    public CfgFixes Fixes = new();

    /// <summary>Cars the player owns, in the order they were acquired.</summary>
    [XmlArray("cs")]
    [XmlArrayItem("c")]
    public List<CfgUnlockedCar> Cars = new();

    /// <summary>Time Attack results per car, stage and level.</summary>
    [XmlArray("ls")]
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

    /// <summary>A small profile with one entry in every list, for warming the document writer.</summary>
    public static CfgProfile Sample()
    {
        var sample = new CfgProfile();
        sample.Cars.Add(new CfgUnlockedCar(1, 1, 1, 1));
        sample.Levels.Add(new CfgUnlockedLevel(1, 1, 1));
        sample.Progress.UnlockedAchievements.Add("a");
        sample.BeforeSerialization();
        return sample;
    }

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

    /// <summary>
    /// Makes a freshly read tree safe to use: empty (nil) records and lists become
    /// their initial values, nil car and level entries are dropped, and pieces of
    /// the stored id lists that are not numbers are left out. Every other value is
    /// kept; each repair is reported in one line.
    /// </summary>
    internal void DropUnusableRecords(Action<string> report)
    {
        T Fresh<T>(T? record, string name) where T : class, new()
        {
            if (record is not null)
            {
                return record;
            }

            report($"the record \"{name}\" was empty and starts from its initial values.");
            return new T();
        }

        Variables = Fresh(Variables, "var");
        Variables.CachedGameConfigMd5 ??= "";
        Settings = Fresh(Settings, "set");
        Settings.Social = Fresh(Settings.Social, "soc");
        Settings.Language = Fresh(Settings.Language, "lan");
        Settings.Language.Language ??= new CfgSettingsLanguage().Language;
        Settings.Graphics = Fresh(Settings.Graphics, "gra");
        Settings.Sound = Fresh(Settings.Sound, "sou");
        Settings.Gameplay = Fresh(Settings.Gameplay, "gam");
        Settings.Steering = Fresh(Settings.Steering, "ste");
        Inventory = Fresh(Inventory, "inv");
        Progress = Fresh(Progress, "pro");
        var pr = Progress;
        pr.Currency = Fresh(pr.Currency, "cur");
        pr.Customization = Fresh(pr.Customization, "cus");
        pr.Tuning = Fresh(pr.Tuning, "tun");
        pr.TimeAttack = Fresh(pr.TimeAttack, "tat");
        pr.FreeRide = Fresh(pr.FreeRide, "frd");
        pr.Other = Fresh(pr.Other, "oth");
        pr.Rate = Fresh(pr.Rate, "rat");
        pr.Rewards = Fresh(pr.Rewards, "rew");
        pr.Actions = Fresh(pr.Actions, "act");
        pr.XmlUnlockedAchievements ??= "";
        pr.XmlUnclaimedAchievements ??= "";
        pr.UnlockedAchievements ??= new();
        pr.UnclaimedAchievements ??= new();
        DayByDay = Fresh(DayByDay, "dbd");
        Fixes = Fresh(Fixes, "fix");
        Cars = Fresh(Cars, "cs");
        Levels = Fresh(Levels, "ls");

        var nilCars = Cars.RemoveAll(car => car is null);
        if (nilCars > 0)
        {
            report($"{nilCars} empty car record(s) were skipped.");
        }

        var nilLevels = Levels.RemoveAll(level => level is null);
        if (nilLevels > 0)
        {
            report($"{nilLevels} empty level record(s) were skipped.");
        }

        foreach (var car in Cars)
        {
            car.SelectedLicense ??= "";
            car.XmlUnlockedWindows = StoredLists.KeepNumbers(car.XmlUnlockedWindows, "cwin", car.Id, report);
            car.XmlUnlockedColors = StoredLists.KeepNumbers(car.XmlUnlockedColors, "ccol", car.Id, report);
            car.XmlUnlockedRims = StoredLists.KeepNumbers(car.XmlUnlockedRims, "crim", car.Id, report);
        }
    }
}

/// <summary>State carried from one launch to the next.</summary>
public class CfgVariables
{
    /// <summary>Kept for the document; nothing reads it.</summary>
    [XmlElement("cgcfg")]
    public string CachedGameConfigMd5 = "";

    /// <summary>When the next fuel unit is due (local time).</summary>
    [XmlElement("ref_cd")]
    public DateTime AutoRefuelCooldown = DateTime.MinValue;

    /// <summary>Fuel is not consumed before this moment (local time).</summary>
    [XmlElement("unl_fu")]
    public DateTime UnlimitedFuelUntil = DateTime.MinValue;

    [XmlElement("pcsn")]
    public byte PickedCarId;

    /// <summary>Owned car to go back to when a Test Drive of another car ends.</summary>
    [XmlElement("pcbc")]
    public byte PickedCarIdBackup;

    /// <summary>Seconds of free Test Drive left.</summary>
    [XmlElement("tdtl")]
    public float TestDriveTimeLeft = 120f;

    [XmlElement("lps")]
    public byte LastPickedStage = 1;

    [XmlElement("lpl")]
    public byte LastPickedLevel = 1;

    /// <summary>A game mode number: 1 Time Attack, 2 Free Ride, 3 Test Drive.</summary>
    [XmlElement("lpgm")]
    public byte LastPickedGameMode = 1;

    /// <summary>Parked-run count at which the next full-screen advertisement is due; 0 = not set yet.</summary>
    [XmlElement("nfsad")]
    public int NextFullscreenAd;
}

/// <summary>One-time corrections of old data that have already run.</summary>
public class CfgFixes
{
    /// <summary>The stage picker has checked the last picked stage against the player's level.</summary>
    [XmlElement("f1")]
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

    /// <summary>The stored list without the pieces that are not 32-bit numbers (one report line when any were dropped).</summary>
    public static string KeepNumbers(string? stored, string what, int carId, Action<string> report)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return "";
        }

        var pieces = stored.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var kept = pieces.Where(piece => int.TryParse(piece, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)).ToArray();
        if (kept.Length == pieces.Length)
        {
            return stored;
        }

        report($"the list \"{what}\" of car {carId} held pieces that are not numbers ({string.Join(",", pieces.Except(kept))}); they were left out.");
        return string.Join(",", kept);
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
