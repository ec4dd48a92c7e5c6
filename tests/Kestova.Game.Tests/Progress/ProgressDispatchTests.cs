/*
 * Sends one action record at a time through Progress.ReportProgress and compares everything it may
 * touch with a snapshot taken just before. The Cases table lists for each record only the counters
 * that change and the achievement checks that run, so an effect left out of the table fails as
 * surely as a missing one. The theory gets the case names, looks each case up, arranges the game,
 * takes the snapshot with Counters and then reports. Two separate tests cover what the table can't
 * express: scores sent to the platform and achievements earned.
 */
using Kestova.Game.Cars;
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using static Kestova.Game.GameProgress.AchievementsManager;
using static Kestova.Game.GameProgress.TimeAttack;

namespace Kestova.Game.Tests.Progress;

/// <summary>What each action record does to the statistics, the car cache and the achievement checks.</summary>
public class ProgressDispatchTests
{
    /// <summary>
    /// Make is a factory, so the record is created inside the test, after the game exists and
    /// Arrange has run. Changes are differences from the snapshot, not final values. Checks are
    /// compared in order, and an empty array means that no check may run. Arrange is optional and
    /// runs before the snapshot, so its own effects don't count as changes.
    /// </summary>
    private sealed record Case(
        Func<GameProgress.Progress?> Make,
        (string Counter, int Change)[] Changes,
        AchiType[] Checks,
        Action<ProgressGame>? Arrange = null);

    /// <summary>
    /// Each key is both the name shown for the test and the way back to its case. The names in
    /// Changes must match keys of Counters.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["nothing"] = new(() => null, [], []),
        ["refuel with gold"] = new(() => new Refuel(0, 25, 9), [("c2s", 25)], []),
        ["buy a car"] = new(() => new UnlockCar(45000, 0, 2), [("c1s", 45000), ("windows", 1), ("colors", 1), ("rims", 1)], [AchiType.UnlockCar]),
        ["free car"] = new(() => new UnlockCar(0, 0, 3), [("windows", 1), ("colors", 1), ("rims", 1)], [AchiType.UnlockCar]),
        ["level-up reward"] = new(() => new LevelUp(0, 20), [("c2e", 20)], [AchiType.EarnMoney, AchiType.LevelUp]),
        ["video for cash"] = new(() => new VideoAd(1000, 0), [("c1e", 1000)], [AchiType.EarnMoney]),
        ["buy a tint"] = new(() => new Customization(PurchaseType.Windows, 800, 0), [("c1s", 800), ("windows", 1)], [AchiType.CustomWindows]),
        ["buy a paint"] = new(() => new Customization(PurchaseType.Color, 0, 40), [("c2s", 40), ("colors", 1)], [AchiType.CustomColors]),
        ["buy rims"] = new(() => new Customization(PurchaseType.Rims, 2000, 0), [("c1s", 2000), ("rims", 1)], [AchiType.CustomRims]),
        ["change plates"] = new(() => new Customization(PurchaseType.Plates, 2500, 0), [("c1s", 2500), ("plates", 1)], [AchiType.CustomPlates]),
        ["speed step"] = new(() => new Tuning(UpgradeType.Speed, 750, 0), [("c1s", 750), ("speed", 1)], [AchiType.Tuning]),
        ["acceleration step"] = new(() => new Tuning(UpgradeType.Acceleration, 0, 11), [("c2s", 11), ("acceleration", 1)], [AchiType.Tuning]),
        ["brakes step"] = new(() => new Tuning(UpgradeType.Brakes, 600, 0), [("c1s", 600), ("brakes", 1)], [AchiType.Tuning]),
        ["turning step"] = new(() => new Tuning(UpgradeType.Turning, 550, 0), [("c1s", 550), ("turning", 1)], [AchiType.Tuning]),
        ["cone hit"] = new(() => new ConeHit(), [("cones", 1)], [AchiType.HitCones]),
        ["distance"] = new(() => new DistanceDriven(350), [("distance", 350), ("car distance", 350)], [AchiType.Driving]),
        ["level score replaces the total"] = new(() => new LevelScore(), [("score", 350 - 999)], [], g =>
        {
            // A wrong starting total shows that the score is recomputed and not added to: the two
            // records give 100 + 250 = 350, so the counter moves by 350 - 999 = -649.
            g.Prog.Other.Score = 999;
            g.Profile.Levels.Add(new CfgUnlockedLevel(1, 1, 1, 1, 1000, 100));
            g.Profile.Levels.Add(new CfgUnlockedLevel(2, 1, 1, 2, 900, 250));
        }),
        ["start a run"] = new(() => new TimeAttack(DriveActionTypeEnum.Played), [("played", 1)], []),
        ["parked with a new trophy"] = new(() => new TimeAttack(4150, 0, DriveActionTypeEnum.Parked, 1, 1, 1, 3),
            [("parked", 1), ("c1e", 4150), ("cached levels", 1)], [AchiType.TimeAttack, AchiType.EarnMoney]),
        ["parked with the same trophy"] = new(() => new TimeAttack(300, 0, DriveActionTypeEnum.Parked, 1, 1, 1, 2),
            [("parked", 1), ("c1e", 300)], [AchiType.TimeAttack, AchiType.EarnMoney], g => g.SetTrophies(1, 1, 1, 2)),
        ["crashed"] = new(() => new TimeAttack(150, 0, DriveActionTypeEnum.Crashed), [("crashed", 1), ("c1e", 150)], [AchiType.EarnMoney]),
        ["too slow"] = new(() => new TimeAttack(120, 0, DriveActionTypeEnum.TooSlow), [("too slow", 1), ("c1e", 120)], [AchiType.EarnMoney]),
        ["pay and go"] = new(() => new TimeAttack(0, 1, DriveActionTypeEnum.PayAndGo), [("pay and go", 1), ("c2s", 1)], []),
        ["free ride"] = new(() => new FreeRide(1), [("free rides", 1), ("cached free rides", 1)], [AchiType.FreeRide]),
        ["buy currency"] = new(() => new BuyCurrency(40000, 500), [("c1b", 40000), ("c2b", 500)], []),
        ["collect an achievement"] = new(() => new CollectAchievement(0, 10), [("c2e", 10)], [AchiType.EarnMoney]),
        ["daily reward"] = new(() => new DayByDay(2000, 5), [("c1e", 2000), ("c2e", 5)], [AchiType.EarnMoney]),
    };

    /// <summary>
    /// Passes names and not the cases, because strings can be serialized by the test runner and
    /// delegates can't; each case is then listed and run by its own name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_record_changes_exactly_its_counters_and_checks_its_achievements(string name)
    {
        var c = Cases[name];
        using var game = new ProgressGame();
        // Car 1 is owned and picked so that a driven distance has a car to be added to; without a
        // picked car, Counters reports 0 for it.
        game.Own(1);
        game.Profile.Variables.PickedCarId = 1;
        c.Arrange?.Invoke(game);
        // Taken after Arrange, so a level it caches is already counted. In "parked with the same
        // trophy" the cached levels are 1 before and must still be 1 after.
        var before = Counters(game);

        GameProgress.Progress.ReportProgress(c.Make());

        // Starts from every counter as it was, so those a case doesn't name are expected to stay
        // the same.
        var expected = new Dictionary<string, int>(before);
        foreach (var (counter, change) in c.Changes)
        {
            // A counter name that Counters doesn't know throws here, so a typing error in the
            // table can't pass unnoticed.
            expected[counter] += change;
        }

        Assert.Equal(expected, Counters(game));
        // Checks has been recording since the game was created, so an Arrange step that triggered
        // a check would show up here too.
        Assert.Equal(c.Checks, game.Checks);
    }

    [Fact]
    public void The_level_score_goes_to_the_leaderboard_only_when_signed_in()
    {
        // The signed-out game is disposed before the next one is made, because both set the same
        // static platform, cache and event handlers.
        using (var signedOut = new ProgressGame())
        {
            signedOut.Profile.Levels.Add(new CfgUnlockedLevel(1, 1, 1, 1, 1000, 120));
            GameProgress.Progress.ReportProgress(new LevelScore());
            Assert.Empty(signedOut.Platform.Scores);
        }

        using var game = new ProgressGame(signedIn: true);
        game.Profile.Levels.Add(new CfgUnlockedLevel(1, 1, 1, 1, 1000, 120));
        game.Profile.Levels.Add(new CfgUnlockedLevel(1, 1, 2, 3, 800, 300));
        GameProgress.Progress.ReportProgress(new LevelScore());
        // One report holding the sum of both levels, 120 + 300 = 420.
        Assert.Equal([420], game.Platform.Scores);
    }

    [Fact]
    public void Buying_the_first_car_earns_my_first_car_but_no_tint_achievement()
    {
        using var game = new ProgressGame();
        game.Own(1);
        GameProgress.Progress.ReportProgress(new UnlockCar(0, 0, 1));

        Assert.Equal([AchiNames.MyFirstCar], game.Earned);
        // A new car raises the windows counter by 1, as the table shows, but runs only the
        // UnlockCar check. The tint achievement therefore stays at zero progress.
        Assert.Equal(0m, GetAchiProgress(AchiNames.NewPointOfView1));
    }

    /// <summary>
    /// Flattens the statistics and the cache into one dictionary, so that a whole game state can be
    /// compared in a single assertion. A new statistic is covered by the table only once it has an
    /// entry here.
    /// </summary>
    private static Dictionary<string, int> Counters(ProgressGame game)
    {
        var p = game.Prog;
        // Reading the cache builds it if it was reset. The two cached entries below are sums over
        // its cars, so a change to the wrong car's trophies or rides shows up as well.
        var caches = GameProgress.Progress.ProgressCache.Values;
        return new()
        {
            ["c1s"] = p.Currency.Currency1Spend,
            ["c2s"] = p.Currency.Currency2Spend,
            ["c1e"] = p.Currency.Currency1Earn,
            ["c2e"] = p.Currency.Currency2Earn,
            ["c1b"] = p.Currency.Currency1Buy,
            ["c2b"] = p.Currency.Currency2Buy,
            ["windows"] = p.Customization.Windows,
            ["colors"] = p.Customization.Colors,
            ["rims"] = p.Customization.Rims,
            ["plates"] = p.Customization.Plates,
            ["speed"] = p.Tuning.Speed,
            ["acceleration"] = p.Tuning.Acceleration,
            ["brakes"] = p.Tuning.Brakes,
            ["turning"] = p.Tuning.Turning,
            ["played"] = p.TimeAttack.Played,
            ["parked"] = p.TimeAttack.Parked,
            ["crashed"] = p.TimeAttack.Crashed,
            ["too slow"] = p.TimeAttack.TooSlow,
            ["pay and go"] = p.TimeAttack.PayAndGo,
            ["free rides"] = p.FreeRide.Played,
            ["cones"] = p.Other.ConesHit,
            ["score"] = p.Other.Score,
            ["distance"] = p.Other.Distance,
            ["car distance"] = game.Profile.GetPickedCar()?.Distance ?? 0,
            ["cached levels"] = caches.Sum(c => c.LevelsCompleted),
            ["cached free rides"] = caches.Sum(c => c.FreeRideGames),
        };
    }
}
