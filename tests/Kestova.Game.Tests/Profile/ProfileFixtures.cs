/*
 * Builds the filled profile that the document, file and recovery tests write and read back. Each
 * stored field has to differ from what a new CfgProfile holds, which
 * AFullProfileRoundTripsEveryField checks, so a new stored field needs a value here as well. Each
 * call builds a separate object, and tests may change theirs freely.
 */
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

internal static class ProfileFixtures
{
    /// <summary>A profile with every stored field away from its initial value.</summary>
    public static CfgProfile Full(int cars = 2, int levels = 3)
    {
        var p = new CfgProfile();
        var v = p.Variables;
        v.CachedGameConfigMd5 = "d41d8cd98f00b204e9800998ecf8427e";
        // The 250 milliseconds show whether fractions of a second survive, and the Local kind
        // matches how dates are stored.
        v.AutoRefuelCooldown = new DateTime(2026, 3, 14, 12, 30, 5, 250, DateTimeKind.Local);
        v.UnlimitedFuelUntil = new DateTime(2026, 7, 1, 8, 0, 0, DateTimeKind.Local);
        v.PickedCarId = 4;
        v.PickedCarIdBackup = 2;
        v.TestDriveTimeLeft = 37.25f;
        v.LastPickedStage = 3;
        v.LastPickedLevel = 17;
        v.LastPickedGameMode = 2;
        v.NextFullscreenAd = 42;

        var s = p.Settings;
        // False is the changed value here, as a new profile starts with true. The zeros for car
        // quality and tire marks below are likewise not the initial values.
        s.Social.SignedIn = false;
        s.Social.Facebook = true;
        s.Language.Language = "pl-PL";
        s.Graphics.StaticCarsQuality = 2;
        s.Graphics.PlayersCarQuality = 0;
        s.Graphics.TireMarksEnabled = 0;
        s.Graphics.Resolution = 0.75f;
        s.Sound.Sound = 0.3f;
        s.Sound.Music = 0.7f;
        s.Steering.ControllersScale = 1.2f;
        s.Steering.ControllersPosition = 0.5f;
        s.Steering.TiltSteering = 1;
        s.Steering.InvertControls = 1;

        var i = p.Inventory;
        // Above long.MaxValue and 615 below ulong.MaxValue, so reading it as a signed number or
        // through a double would show.
        i.Currency1 = 18_446_744_073_709_551_000UL;
        i.Currency2 = 777;
        i.Fuel = 7;
        i.Level = 12;
        i.Experience = 345;

        var pr = p.Progress;
        // The counters in these records run from 1 to 29 without a repeat, so two swapped fields
        // cannot cancel out.
        pr.Currency = new CfgProgressCurrency { Currency1Spend = 1, Currency2Spend = 2, Currency1Earn = 3, Currency2Earn = 4, Currency1Buy = 5, Currency2Buy = 6 };
        pr.Customization = new CfgProgressCustomization { Windows = 7, Colors = 8, Rims = 9, Plates = 10 };
        pr.Tuning = new CfgProgressTuning { Speed = 11, Acceleration = 12, Brakes = 13, Turning = 14 };
        pr.TimeAttack = new CfgProgressTimeAttack { Played = 15, Parked = 16, Crashed = 17, TooSlow = 18, PayAndGo = 19 };
        pr.FreeRide = new CfgProgressFreeRide { Played = 20 };
        pr.Other = new CfgProgressOther { ConesHit = 21, Score = 22, Distance = 23, Run = 24 };
        pr.Rate = new CfgProgressRate { Run = 25, Parked = 26, Later = 27, Rated = true, Liked = true };
        pr.Rewards = new CfgProgressRewards { Collected = 28, Cars = 29 };
        pr.Actions = new CfgProgressActions { HideSpecialOfferBasic = true, HideSpecialOfferTestedCar = true };
        pr.UnlockedAchievements.AddRange(["first_car", "ta_master_3", "world_record"]);
        // Also present in the unlocked list: an achievement can be unlocked and still wait to be
        // claimed.
        pr.UnclaimedAchievements.Add("world_record");

        var d = p.DayByDay;
        d.CarUnlocked = true;
        d.CarUnlockedThisWeek = true;
        d.LastClaimedReward = new DateTime(2026, 3, 13, 23, 59, 59, DateTimeKind.Local);
        d.DaysCount = 12;
        p.Fixes.Fix1 = true;

        for (var c = 0; c < cars; c++)
        {
            // The arguments are id, window, color and rim. The constructor already puts the chosen
            // looks into the lists, so the first car ends up with windows 2 and 9, colors 3, 10,
            // 11 and 12, and rims 4 and 13.
            var car = new CfgUnlockedCar(c + 1, c + 2, c + 3, c + 4)
            {
                Distance = 1000 + c,
                FreeRideGames = 5 + c,
                ChangedLicenceCount = 2,
                SelectedLicense = "KST " + c,
                SelectedUpgradeSpeed = 1,
                SelectedUpgradeAcceleration = 2,
                SelectedUpgradeBrakes = 3,
                SelectedUpgradeTurning = 4,
            };
            car.UnlockedWindows.Add(9);
            car.UnlockedColors.AddRange([10, 11, 12]);
            car.UnlockedRims.Add(13);
            p.Cars.Add(car);
        }

        for (var l = 0; l < levels; l++)
        {
            // Car ids cycle through 1 to 20, levels through 1 to 25, and the stage moves on every
            // 25 records. Index 30 gives car 11, stage 2, level 6, and the first repeated
            // combination comes at index 300.
            p.Levels.Add(new CfgUnlockedLevel((byte)(l % 20 + 1), (byte)(l / 25 % 3 + 1), (byte)(l % 25 + 1), 2, 4567 + l, 890 + l)
            {
                TimesSucceed = 3,
                TimesCrashed = 1,
                TimesTooSlow = 2,
            });
        }

        return p;
    }
}
