/*
 * Defines the achievement table as delegates that read the live profile and the per-car Time
 * Attack cache, holding no counters of its own. A player action reaches it through
 * Progress.ReportProgress, which moves the counters first and then calls
 * AchievementsManager.CheckAchievement, so a condition sees the state after the action. That
 * method runs the conditions of the matching type and passes each result to UnlockAchievement,
 * which records an achievement the first time its condition is true. The progress delegates serve
 * GetAchiProgress until then.
 */
using Kestova.Game.Core;
using Kestova.Game.Profile;
using static Kestova.Game.GameProgress.AchievementsManager;

namespace Kestova.Game.GameProgress;

/// <summary>One achievement: what is checked, when it is earned, how far the player is and the gold it pays.</summary>
internal sealed record Achievement(string Name, AchiType Type, Func<bool> Condition, Func<double> Progress, int Reward);

/// <summary>
/// The achievement table, in the order the achievements are listed and checked.
/// Conditions with an exact count hold at that count only; each report moves its
/// counter by one step, so every one of them is met once on the way up.
/// </summary>
internal static class Achievements
{
    /// <summary>
    /// Each entry pairs a condition with a progress share, where 1.0 means done; GetAchiProgress
    /// multiplies the share by 100 and clamps it, so a share may overshoot or fall below zero. The
    /// divisors are doubles because the counters are integers: with 2 cars, Cars / 3.0 gives 0.667,
    /// while Cars / 3 would give 0. The delegates run only when called, so building the table does
    /// not touch the profile. TestDriver2 reaches 60 only when twelve cars have at least 5 runs
    /// each, as runs beyond 5 per car don't count.
    /// </summary>
    public static readonly Achievement[] All =
    [
        new(AchiNames.MyFirstCar, AchiType.UnlockCar, () => Cars == 1, () => Cars, 10),
        new(AchiNames.RealPlayer1, AchiType.LevelUp, () => Level == 5, () => (Level - 1) / 4.0, 10),
        new(AchiNames.RealPlayer2, AchiType.LevelUp, () => Level == 15, () => (Level - 1) / 14.0, 20),
        new(AchiNames.RealPlayer3, AchiType.LevelUp, () => Level == 30, () => (Level - 1) / 29.0, 30),
        new(AchiNames.CollectAll1, AchiType.UnlockCar, () => Cars == 3, () => Cars / 3.0, 10),
        new(AchiNames.CollectAll2, AchiType.UnlockCar, () => Cars == 8, () => Cars / 8.0, 20),
        new(AchiNames.CollectAll3, AchiType.UnlockCar, () => Cars == 12, () => Cars / 12.0, 30),
        new(AchiNames.Traveller1, AchiType.Driving, () => Prog.Other.Distance > 16089, () => Prog.Other.Distance / 16090.0, 10),
        new(AchiNames.Traveller2, AchiType.Driving, () => Prog.Other.Distance > 160899, () => Prog.Other.Distance / 160900.0, 20),
        new(AchiNames.MyFavouriteCar, AchiType.Driving, () => SingleCarDistance >= 80450, () => SingleCarDistance / 80450.0, 10),
        new(AchiNames.GetRich1, AchiType.EarnMoney, () => Prog.Currency.Currency1Earn > 24999, () => Prog.Currency.Currency1Earn / 25000.0, 10),
        new(AchiNames.GetRich2, AchiType.EarnMoney, () => Prog.Currency.Currency1Earn > 99999, () => Prog.Currency.Currency1Earn / 100000.0, 20),
        new(AchiNames.GetRich3, AchiType.EarnMoney, () => Prog.Currency.Currency1Earn > 499999, () => Prog.Currency.Currency1Earn / 500000.0, 30),
        new(AchiNames.GetRich4, AchiType.EarnMoney, () => Prog.Currency.Currency1Earn > 1999999, () => Prog.Currency.Currency1Earn / 2000000.0, 40),
        new(AchiNames.VaultOwner1, AchiType.EarnMoney, () => Prog.Currency.Currency2Earn >= 100, () => Prog.Currency.Currency2Earn / 100.0, 10),
        new(AchiNames.VaultOwner2, AchiType.EarnMoney, () => Prog.Currency.Currency2Earn >= 500, () => Prog.Currency.Currency2Earn / 500.0, 20),
        new(AchiNames.VaultOwner3, AchiType.EarnMoney, () => Prog.Currency.Currency2Earn >= 2500, () => Prog.Currency.Currency2Earn / 2500.0, 30),
        new(AchiNames.VaultOwner4, AchiType.EarnMoney, () => Prog.Currency.Currency2Earn > 9999, () => Prog.Currency.Currency2Earn / 10000.0, 40),
        new(AchiNames.TuningShop1, AchiType.Tuning, () => Prog.Tuning.Overall == 5, () => Prog.Tuning.Overall / 5.0, 10),
        new(AchiNames.TuningShop2, AchiType.Tuning, () => Prog.Tuning.Overall == 25, () => Prog.Tuning.Overall / 25.0, 20),
        new(AchiNames.TuningShop3, AchiType.Tuning, () => Prog.Tuning.Overall == 100, () => Prog.Tuning.Overall / 100.0, 30),
        new(AchiNames.TuningEnthusiast, AchiType.Tuning, PickedCarFullyTuned, () => 0.0, 10),
        new(AchiNames.WhatsYourName1, AchiType.CustomPlates, () => Prog.Customization.Plates == 1, () => Prog.Customization.Plates, 10),
        new(AchiNames.WhatsYourName2, AchiType.CustomPlates, () => Prog.Customization.Plates == 12, () => Prog.Customization.Plates / 12.0, 20),
        new(AchiNames.NewPointOfView1, AchiType.CustomWindows, () => Windows == 3, () => Windows / 3.0, 10),
        new(AchiNames.NewPointOfView2, AchiType.CustomWindows, () => Windows == 15, () => Windows / 15.0, 20),
        new(AchiNames.NewPointOfView3, AchiType.CustomWindows, () => Windows == 50, () => Windows / 50.0, 30),
        new(AchiNames.AboutTheColor1, AchiType.CustomColors, () => Colors == 5, () => Colors / 5.0, 10),
        new(AchiNames.AboutTheColor2, AchiType.CustomColors, () => Colors == 15, () => Colors / 15.0, 20),
        new(AchiNames.AboutTheColor3, AchiType.CustomColors, () => Colors == 50, () => Colors / 50.0, 30),
        new(AchiNames.PimpMyCar1, AchiType.CustomRims, () => Rims == 5, () => Rims / 5.0, 10),
        new(AchiNames.PimpMyCar2, AchiType.CustomRims, () => Rims == 25, () => Rims / 25.0, 20),
        new(AchiNames.PimpMyCar3, AchiType.CustomRims, () => Rims == 100, () => Rims / 100.0, 30),
        new(AchiNames.BeCareful, AchiType.HitCones, () => Prog.Other.ConesHit == 10, () => Prog.Other.ConesHit / 10.0, 10),
        new(AchiNames.TaMaster1, AchiType.TimeAttack, () => Prog.TimeAttack.Parked == 25, () => Prog.TimeAttack.Parked / 25.0, 10),
        new(AchiNames.TaMaster2, AchiType.TimeAttack, () => Prog.TimeAttack.Parked == 150, () => Prog.TimeAttack.Parked / 150.0, 20),
        new(AchiNames.TaMaster3, AchiType.TimeAttack, () => Prog.TimeAttack.Parked == 1000, () => Prog.TimeAttack.Parked / 1000.0, 30),
        new(AchiNames.BornToDrive1, AchiType.TimeAttack, () => BornToDriveCars == 1, () => BornToDriveProgress(1), 10),
        new(AchiNames.BornToDrive2, AchiType.TimeAttack, () => BornToDriveCars == 5, () => BornToDriveProgress(5), 20),
        new(AchiNames.BornToDrive3, AchiType.TimeAttack, () => BornToDriveCars == 12, () => BornToDriveProgress(12), 30),
        new(AchiNames.RightPath, AchiType.TimeAttack, () => Caches.Any(c => c.RightPathCompleted), () => Max(c => c.RightPathProgress), 10),
        new(AchiNames.Perfectionist1, AchiType.TimeAttack, () => Perfectionist(0), () => Max(c => c.PerfectionistProgess[0]), 10),
        new(AchiNames.Perfectionist2, AchiType.TimeAttack, () => Perfectionist(1), () => Max(c => c.PerfectionistProgess[1]), 20),
        new(AchiNames.Perfectionist3, AchiType.TimeAttack, () => Perfectionist(2), () => Max(c => c.PerfectionistProgess[2]), 30),
        new(AchiNames.FrVeteran1, AchiType.FreeRide, () => Prog.FreeRide.Played == 10, () => Prog.FreeRide.Played / 10.0, 10),
        new(AchiNames.FrVeteran2, AchiType.FreeRide, () => Prog.FreeRide.Played == 75, () => Prog.FreeRide.Played / 75.0, 20),
        new(AchiNames.TestDriver1, AchiType.FreeRide, () => TestDriver(1) == 5, () => TestDriver(1) / 5.0, 10),
        new(AchiNames.TestDriver2, AchiType.FreeRide, () => TestDriver(12) == 60, () => TestDriver(12) / 60.0, 20),
        new(AchiNames.WorldRecord, AchiType.WorldRecord, () => false, () => 0.0, 20),
        new(AchiNames.King, AchiType.TimeAttack, King, KingProgress, 100),
    ];

    /// <summary>
    /// Has to stay below All, because static field initializers run in textual order and All would
    /// still be null here otherwise. Two entries with the same name would make ToDictionary throw
    /// and the type fail to initialize.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Achievement> ByName = All.ToDictionary(a => a.Name, StringComparer.Ordinal);

    /// <summary>
    /// Read afresh on each access instead of being kept in a field, so the delegates follow
    /// whichever profile the hub holds at that moment.
    /// </summary>
    private static CfgProfile Profile => GameConfig.Instance.Profile;

    private static CfgProgress Prog => Profile.Progress;

    /// <summary>Cars owned.</summary>
    private static int Cars => Profile.Cars.Count;

    /// <summary>
    /// Levels count from 1, so the table's shares subtract 1 from both ends: for a target of 5,
    /// level 1 gives 0 / 4 = 0 percent and level 3 gives 2 / 4 = 50 percent.
    /// </summary>
    private static int Level => Profile.Inventory.LevelReadOnly;

    // Parts bought beyond the defaults that came with each owned car.
    private static int Windows => Prog.Customization.Windows - Cars;

    /// <summary>
    /// UnlockCar raises the counter by one for the default colour, and subtracting the owned cars
    /// cancels that out. With 3 cars and a counter of 8 the result is 5, which meets
    /// AboutTheColor1.
    /// </summary>
    private static int Colors => Prog.Customization.Colors - Cars;

    /// <summary>
    /// Relies on the same pairing of counter and owned cars: 4 cars and a counter of 29 give 25
    /// bought rims.
    /// </summary>
    private static int Rims => Prog.Customization.Rims - Cars;

    /// <summary>
    /// The longest distance of any one car, not a sum: two cars at 50000 each give 50000, short of
    /// the 80450 needed. The zero case is needed because Max throws on an empty sequence of
    /// integers.
    /// </summary>
    private static int SingleCarDistance => Profile.Cars.Count == 0 ? 0 : Profile.Cars.Max(c => c.Distance);

    /// <summary>
    /// Holds one entry per active catalogue car, owned or not, and the first read builds the cache
    /// from the profile.
    /// </summary>
    private static IEnumerable<CarProgressCache> Caches => GameProgress.Progress.ProgressCache.Values;

    /// <summary>
    /// ReportTimeAttack stores the improved trophy before it checks, so the run just parked is
    /// included. A run touches one car, so the count rises by at most one per report.
    /// </summary>
    private static int BornToDriveCars => Caches.Count(c => c.BornToDriveCompleted);

    /// <summary>
    /// Looks at the picked car alone, so a fully tuned car that isn't picked doesn't count. The
    /// table gives this entry a constant share of 0, so its progress jumps from 0 to 100 once
    /// earned.
    /// </summary>
    private static bool PickedCarFullyTuned()
    {
        var car = Profile.GetPickedCar();
        // Stays null when no car is picked or the catalogue is absent, and the result is then
        // false.
        var setup = car is null ? null : GameConfig.Instance.Cars?.GetCarSetup(car.Id);
        return car is not null && setup is not null && car.GetUpgradeLevel() == setup.GetMaxUpgradeLevel();
    }

    /// <summary>Sum of the n largest Free Ride counts, each counted up to 5.</summary>
    private static int TestDriver(int n)
        => Caches.Select(c => c.FreeRideGames).OrderByDescending(g => g).Take(n).Sum(g => Math.Min(5, g));

    /// <summary>Mean of the n largest born-to-drive shares (missing cars count as 0).</summary>
    private static double BornToDriveProgress(int n)
        => Caches.Select(c => (double)c.BornToDriveProgess).OrderByDescending(p => p).Take(n).Sum() / n;

    /// <summary>
    /// One car has to meet the grade on all its levels; trophies of different cars don't combine. k
    /// is 0 for bronze or better, 1 for silver or better, 2 for gold.
    /// </summary>
    private static bool Perfectionist(int k) => Caches.Any(c => c.PerfectionistCompleted[k]);

    /// <summary>
    /// The share of the best car: 0.25 and 0.75 give 0.75. DefaultIfEmpty supplies a 0 when the
    /// cache has no cars, where Max would throw.
    /// </summary>
    private static double Max(Func<CarProgressCache, float> share) => Caches.Select(c => (double)share(c)).DefaultIfEmpty(0.0).Max();

    // Gold on every level with every car. A catalogue without active cars has nothing to be king of.
    private static bool King() => Caches.Any() && Caches.All(c => c.PerfectionistCompleted[2]);

    /// <summary>
    /// Averages over the whole cache, so cars without gold pull it down: gold shares of 1.0 and 0.5
    /// give 0.75, shown as 75 percent. Average would also throw on an empty sequence, hence the
    /// default.
    /// </summary>
    private static double KingProgress() => Caches.Select(c => (double)c.PerfectionistProgess[2]).DefaultIfEmpty(0.0).Average();
}
