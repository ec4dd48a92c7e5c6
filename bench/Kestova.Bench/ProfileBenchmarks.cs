/*
 * Times the two halves of a profile save separately and together, and times the load with and
 * without the disk. Setup must run first: it makes one key and IV, fills the profile, saves it and
 * keeps the bytes of that file, so the load benchmarks have something to read. The benchmarks
 * share the profile, the path and the key, and the saving ones write over the same file.
 * SaveOnTheFrame only hands its work to the saver, so both cleanups wait for the saver to go idle
 * before anything else happens.
 */
using BenchmarkDotNet.Attributes;
using Kestova.Game.Profile;

namespace Kestova.Bench;

/// <summary>Saving and loading a well-played profile: 20 owned cars, 300 level records, every counter set.</summary>
[MemoryDiagnoser]
public class ProfileBenchmarks
{
    private CfgProfile _profile = null!;
    private string _folder = null!;
    private string _path = null!;
    private string _key = null!;
    private string _iv = null!;
    /// <summary>
    /// The saved file's bytes exactly as they lie on disk, read once in Setup so that
    /// DecipherAndParse needs no file access.
    /// </summary>
    private byte[] _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        Encryption.GenerateKeyIV(out _key, out _iv);
        _profile = LargeProfile();
        _folder = Directory.CreateTempSubdirectory("kestova-bench-").FullName;
        _path = Path.Combine(_folder, "profile.dat");
        // The lists must be turned into strings before the save, because the document is made from
        // those strings.
        _profile.BeforeSerialization();
        Serializer.Save(_profile, _path, Serializer.EncryptionType.Byte, _key, _iv);
        _file = File.ReadAllBytes(_path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Jobs still queued write into this folder, so the saver has to be idle before the folder
        // is deleted.
        _saver.WaitIdle();
        Directory.Delete(_folder, recursive: true);
    }

    private readonly ProfileSaver _saver = new();

    /// <summary>
    /// What a save costs the frame in the game: lists to strings and the document made
    /// from the records as they are; the cipher and the disk are the worker's.
    /// </summary>
    [Benchmark]
    public int SaveOnTheFrame()
    {
        // This comes before ToXmlBytes for the same reason as in Setup. The bytes are made here,
        // before Enqueue, so the job carries a finished document and not the live profile.
        _profile.BeforeSerialization();
        return _saver.Enqueue(new ProfileSaver.Job(Serializer.ToXmlBytes(_profile), _path, _key, _iv));
    }

    /// <summary>The worker's share of one save: cipher and safe replace on disk, off the frame.</summary>
    [Benchmark]
    public void SaveOffTheFrame() => SafeFile.Write(_path, Encryption.Encrypt(_file, _key, _iv));

    /// <summary>
    /// Drains the queue between iterations, so one iteration's jobs neither pile up nor compete
    /// with the timing of the next. The target keeps the other benchmarks free of this step.
    /// </summary>
    [IterationCleanup(Target = nameof(SaveOnTheFrame))]
    public void LetTheWorkerFinish() => _saver.WaitIdle();

    /// <summary>A whole save done in one go: lists to strings, XML, cipher, safe replace on disk.</summary>
    [Benchmark]
    public void SaveProfile()
    {
        _profile.BeforeSerialization();
        Serializer.Save(_profile, _path, Serializer.EncryptionType.Byte, _key, _iv);
    }

    /// <summary>What the game does at start-up: read, decipher, parse, strings to lists.</summary>
    [Benchmark]
    public CfgProfile LoadProfile()
    {
        // Load gives back only the string form; AfterDeserialization rebuilds the lists, so the
        // profile is not ready for use until it has run.
        var profile = Serializer.Load<CfgProfile>(_path, Serializer.EncryptionType.Byte, _key, _iv);
        profile.AfterDeserialization();
        return profile;
    }

    /// <summary>The load without the disk, to tell the file system's share apart.</summary>
    [Benchmark]
    public CfgProfile DecipherAndParse()
    {
        var profile = Serializer.LoadFromBinary<CfgProfile>(_file, _key, _iv);
        profile.AfterDeserialization();
        return profile;
    }

    /// <summary>
    /// Builds the same content on each call, with fixed dates and counts, so that results from
    /// different runs can be compared.
    /// </summary>
    internal static CfgProfile LargeProfile()
    {
        var p = new CfgProfile();
        p.Variables.AutoRefuelCooldown = new DateTime(2026, 3, 14, 12, 30, 5, DateTimeKind.Local);
        p.Variables.UnlimitedFuelUntil = new DateTime(2026, 3, 15, 12, 30, 5, DateTimeKind.Local);
        p.Variables.PickedCarId = 7;
        p.Variables.TestDriveTimeLeft = 37.5f;
        p.Variables.NextFullscreenAd = 120;
        p.Settings.Language.Language = "pl-PL";
        p.Settings.Sound.Music = 0.35f;
        p.Inventory.Currency1 = 12_345_678;
        p.Inventory.Currency2 = 4321;
        p.Inventory.Fuel = 6;
        p.Inventory.Level = 37;
        p.Inventory.Experience = 5120;
        var pr = p.Progress;
        pr.Currency = new CfgProgressCurrency { Currency1Spend = 900000, Currency2Spend = 3000, Currency1Earn = 1200000, Currency2Earn = 5000, Currency1Buy = 400000, Currency2Buy = 2500 };
        pr.Customization = new CfgProgressCustomization { Windows = 30, Colors = 45, Rims = 28, Plates = 12 };
        pr.Tuning = new CfgProgressTuning { Speed = 60, Acceleration = 58, Brakes = 61, Turning = 55 };
        pr.TimeAttack = new CfgProgressTimeAttack { Played = 900, Parked = 700, Crashed = 120, TooSlow = 80, PayAndGo = 40 };
        pr.FreeRide.Played = 75;
        pr.Other = new CfgProgressOther { ConesHit = 1500, Score = 987654, Distance = 450000, Run = 310 };
        pr.Rate = new CfgProgressRate { Run = 40, Parked = 60, Later = 3, Rated = true };
        pr.Actions = new CfgProgressActions { HideSpecialOfferBasic = true };
        for (var a = 0; a < 40; a++)
        {
            pr.UnlockedAchievements.Add($"achievement_{a}");
        }

        // Both names are also among the 40 unlocked ones added above, which run from achievement_0
        // to achievement_39.
        pr.UnclaimedAchievements.AddRange(["achievement_38", "achievement_39"]);
        p.DayByDay.DaysCount = 29;
        p.DayByDay.LastClaimedReward = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Local);
        for (var c = 1; c <= 20; c++)
        {
            var car = new CfgUnlockedCar(c, 1, 1, 1)
            {
                Distance = 20000 + c,
                FreeRideGames = c,
                ChangedLicenceCount = 2,
                SelectedLicense = $"KST {c:000}",
                SelectedUpgradeSpeed = 3,
                SelectedUpgradeAcceleration = 3,
                SelectedUpgradeBrakes = 2,
                SelectedUpgradeTurning = 4,
            };
            car.UnlockedWindows.AddRange([2, 3, 4]);
            car.UnlockedColors.AddRange([2, 3, 4, 5, 6, 7, 8]);
            car.UnlockedRims.AddRange([2, 3, 4, 5]);
            p.Cars.Add(car);
        }

        for (var l = 0; l < 300; l++)
        {
            // Splits l into car 1 to 4, stage 1 to 3 and level 1 to 25, and 4 × 3 × 25 = 300 gives
            // each record its own combination. For l = 130: 130 / 75 + 1 = car 2, 5 % 3 + 1 =
            // stage 3, 130 % 25 + 1 = level 6, then 130 % 4 = 2, 3910 and 5130.
            p.Levels.Add(new CfgUnlockedLevel((byte)(l / 75 + 1), (byte)(l / 25 % 3 + 1), (byte)(l % 25 + 1), (byte)(l % 4), 3000 + l * 7, 5000 + l)
            {
                TimesSucceed = 4,
                TimesCrashed = 1,
                TimesTooSlow = 2,
            });
        }

        return p;
    }
}
