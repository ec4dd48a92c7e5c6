/*
 * Drives the achievement rules from one table, Cases, that pairs each name with a way to set its
 * quantity and the values to try. The theory takes a name, applies the case's setter to a
 * ProgressGame, runs CheckAchievement and reads back the earned count, progress and reward. The
 * checks take no game argument, so they depend on shared state and one ProgressGame is alive at a
 * time. The private helpers at the end are the setters too long for a lambda; they are called
 * repeatedly on one game, so each must overwrite what the previous call left.
 */
using Kestova.Game.Cars;
using Kestova.Game.Profile;
using static Kestova.Game.GameProgress.AchievementsManager;

namespace Kestova.Game.Tests.Progress;

/// <summary>
/// Every achievement against its condition: one step below does not earn it, the
/// condition earns it exactly once, a probe in between shows the progress, and for the
/// exact counts one step past the condition does not earn it either.
/// </summary>
public class AchievementTableTests
{
    /// <param name="Set">puts the profile at a value of the achievement's quantity</param>
    /// <param name="Probe">a value below the condition and the percentage it shows</param>
    /// <param name="Past">a value past an exact count, which does not earn the achievement</param>
    private sealed record Case(AchiType Type, Action<ProgressGame, int> Set, int At, (int Value, decimal Percent) Probe, int Reward, int? Past = null)
    {
        /// <summary>
        /// For a condition of 1, such as MyFirstCar, this is 0, so setters have to cope with zero.
        /// </summary>
        public int Below => At - 1;
    }

    /// <summary>
    /// Read from the car setup, so the full-upgrade case follows the data. It must stay above
    /// Cases: static initialisers run in textual order, and below it Cases would see 0.
    /// </summary>
    private static readonly int FirstCarSteps = CfgCars.Load()!.GetCarSetup(1)!.GetMaxUpgradeLevel();

    /// <summary>
    /// Percentages are rounded to two decimals, as in 2 of 3 cars giving 66.67. Levels count from
    /// 1, not 0: level 3 on the way to 5 is (3 - 1) / (5 - 1) = 50, and level 15 on the way to 30
    /// is 14 / 29 = 48.28. TuningEnthusiast shows 0 at 8 steps, so its progress is not the share of
    /// steps done. A case without Past makes no claim about values beyond its condition.
    /// BornToDrive1 and Perfectionist1 share a setter and a condition, so one state earns both.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        [AchiNames.MyFirstCar] = new(AchiType.UnlockCar, Cars, 1, (0, 0m), 10, Past: 2),
        [AchiNames.RealPlayer1] = new(AchiType.LevelUp, Level, 5, (3, 50m), 10, Past: 6),
        [AchiNames.RealPlayer2] = new(AchiType.LevelUp, Level, 15, (8, 50m), 20, Past: 16),
        [AchiNames.RealPlayer3] = new(AchiType.LevelUp, Level, 30, (15, 48.28m), 30, Past: 31),
        [AchiNames.CollectAll1] = new(AchiType.UnlockCar, Cars, 3, (2, 66.67m), 10, Past: 4),
        [AchiNames.CollectAll2] = new(AchiType.UnlockCar, Cars, 8, (4, 50m), 20, Past: 9),
        [AchiNames.CollectAll3] = new(AchiType.UnlockCar, Cars, 12, (6, 50m), 30, Past: 13),
        [AchiNames.Traveller1] = new(AchiType.Driving, (g, v) => g.Prog.Other.Distance = v, 16090, (8045, 50m), 10),
        [AchiNames.Traveller2] = new(AchiType.Driving, (g, v) => g.Prog.Other.Distance = v, 160900, (80450, 50m), 20),
        [AchiNames.MyFavouriteCar] = new(AchiType.Driving, LongestCarDistance, 80450, (40225, 50m), 10),
        [AchiNames.GetRich1] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency1Earn = v, 25000, (12500, 50m), 10),
        [AchiNames.GetRich2] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency1Earn = v, 100000, (25000, 25m), 20),
        [AchiNames.GetRich3] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency1Earn = v, 500000, (125000, 25m), 30),
        [AchiNames.GetRich4] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency1Earn = v, 2000000, (500000, 25m), 40),
        [AchiNames.VaultOwner1] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency2Earn = v, 100, (50, 50m), 10),
        [AchiNames.VaultOwner2] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency2Earn = v, 500, (125, 25m), 20),
        [AchiNames.VaultOwner3] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency2Earn = v, 2500, (1000, 40m), 30),
        [AchiNames.VaultOwner4] = new(AchiType.EarnMoney, (g, v) => g.Prog.Currency.Currency2Earn = v, 10000, (2500, 25m), 40),
        [AchiNames.TuningShop1] = new(AchiType.Tuning, TuningOverall, 5, (2, 40m), 10, Past: 6),
        [AchiNames.TuningShop2] = new(AchiType.Tuning, TuningOverall, 25, (10, 40m), 20, Past: 26),
        [AchiNames.TuningShop3] = new(AchiType.Tuning, TuningOverall, 100, (33, 33m), 30, Past: 101),
        [AchiNames.TuningEnthusiast] = new(AchiType.Tuning, PickedCarSteps, FirstCarSteps, (8, 0m), 10),
        [AchiNames.WhatsYourName1] = new(AchiType.CustomPlates, (g, v) => g.Prog.Customization.Plates = v, 1, (0, 0m), 10, Past: 2),
        [AchiNames.WhatsYourName2] = new(AchiType.CustomPlates, (g, v) => g.Prog.Customization.Plates = v, 12, (3, 25m), 20, Past: 13),
        [AchiNames.NewPointOfView1] = new(AchiType.CustomWindows, (g, v) => Bought(g, v).Windows = v + 1, 3, (1, 33.33m), 10, Past: 4),
        [AchiNames.NewPointOfView2] = new(AchiType.CustomWindows, (g, v) => Bought(g, v).Windows = v + 1, 15, (6, 40m), 20, Past: 16),
        [AchiNames.NewPointOfView3] = new(AchiType.CustomWindows, (g, v) => Bought(g, v).Windows = v + 1, 50, (10, 20m), 30, Past: 51),
        [AchiNames.AboutTheColor1] = new(AchiType.CustomColors, (g, v) => Bought(g, v).Colors = v + 1, 5, (2, 40m), 10, Past: 6),
        [AchiNames.AboutTheColor2] = new(AchiType.CustomColors, (g, v) => Bought(g, v).Colors = v + 1, 15, (3, 20m), 20, Past: 16),
        [AchiNames.AboutTheColor3] = new(AchiType.CustomColors, (g, v) => Bought(g, v).Colors = v + 1, 50, (25, 50m), 30, Past: 51),
        [AchiNames.PimpMyCar1] = new(AchiType.CustomRims, (g, v) => Bought(g, v).Rims = v + 1, 5, (4, 80m), 10, Past: 6),
        [AchiNames.PimpMyCar2] = new(AchiType.CustomRims, (g, v) => Bought(g, v).Rims = v + 1, 25, (5, 20m), 20, Past: 26),
        [AchiNames.PimpMyCar3] = new(AchiType.CustomRims, (g, v) => Bought(g, v).Rims = v + 1, 100, (10, 10m), 30, Past: 101),
        [AchiNames.BeCareful] = new(AchiType.HitCones, (g, v) => g.Prog.Other.ConesHit = v, 10, (7, 70m), 10, Past: 11),
        [AchiNames.TaMaster1] = new(AchiType.TimeAttack, (g, v) => g.Prog.TimeAttack.Parked = v, 25, (5, 20m), 10, Past: 26),
        [AchiNames.TaMaster2] = new(AchiType.TimeAttack, (g, v) => g.Prog.TimeAttack.Parked = v, 150, (30, 20m), 20, Past: 151),
        [AchiNames.TaMaster3] = new(AchiType.TimeAttack, (g, v) => g.Prog.TimeAttack.Parked = v, 1000, (100, 10m), 30, Past: 1001),
        [AchiNames.BornToDrive1] = new(AchiType.TimeAttack, (g, v) => g.SetTrophiesOverall(1, v, 1), 75, (25, 33.33m), 10),
        [AchiNames.BornToDrive2] = new(AchiType.TimeAttack, (g, v) => CarsWithEveryLevel(g, v, 1), 5, (2, 40m), 20, Past: 6),
        [AchiNames.BornToDrive3] = new(AchiType.TimeAttack, (g, v) => CarsWithEveryLevel(g, v, 1), 12, (3, 25m), 30, Past: 13),
        [AchiNames.RightPath] = new(AchiType.TimeAttack, (g, v) => g.SetTrophies(1, 1, v, 1), 25, (10, 40m), 10),
        [AchiNames.Perfectionist1] = new(AchiType.TimeAttack, (g, v) => g.SetTrophiesOverall(1, v, 1), 75, (30, 40m), 10),
        [AchiNames.Perfectionist2] = new(AchiType.TimeAttack, (g, v) => g.SetTrophiesOverall(1, v, 2), 75, (15, 20m), 20),
        [AchiNames.Perfectionist3] = new(AchiType.TimeAttack, (g, v) => g.SetTrophiesOverall(1, v, 3), 75, (60, 80m), 30),
        [AchiNames.FrVeteran1] = new(AchiType.FreeRide, (g, v) => g.Prog.FreeRide.Played = v, 10, (4, 40m), 10, Past: 11),
        [AchiNames.FrVeteran2] = new(AchiType.FreeRide, (g, v) => g.Prog.FreeRide.Played = v, 75, (15, 20m), 20, Past: 76),
        [AchiNames.TestDriver1] = new(AchiType.FreeRide, (g, v) => FreeRides(g, cars: 1, rides: v), 5, (2, 40m), 10),
        [AchiNames.TestDriver2] = new(AchiType.FreeRide, (g, v) => FreeRides(g, cars: v, rides: 5), 12, (6, 50m), 20),
        [AchiNames.King] = new(AchiType.TimeAttack, (g, v) => CarsWithEveryLevel(g, v, 3), 13, (1, 7.69m), 100),
    };

    /// <summary>
    /// Only the name is passed to the theory, which looks the Case up again; a Case holds a
    /// delegate, while a string gives each test a readable label.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Fact]
    public void The_table_covers_fifty_distinct_achievements()
    {
        Assert.Equal(50, AllNames.Count);
        Assert.Equal(50, AllNames.Distinct().Count());
        // WorldRecord is the one name without a case. An achievement added to AllNames without a
        // row here makes this fail.
        Assert.Equal(AllNames.Where(n => n != AchiNames.WorldRecord).Order(), Cases.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Earned_once_at_its_condition_and_not_just_below(string name)
    {
        var c = Cases[name];
        // The block disposes this game before the one for the past value is created.
        using (var game = new ProgressGame())
        {
            c.Set(game, c.Probe.Value);
            CheckAchievement(c.Type);
            Assert.Equal(c.Probe.Percent, GetAchiProgress(name));

            c.Set(game, c.Below);
            CheckAchievement(c.Type);
            Assert.Equal(0, game.EarnedCount(name));

            c.Set(game, c.At);
            CheckAchievement(c.Type);
            // The second check at the same value must not announce the achievement again.
            CheckAchievement(c.Type);
            Assert.Equal(1, game.EarnedCount(name));
            Assert.Contains(name, game.Prog.UnlockedAchievements);
            Assert.True(IsAchiRewardUnclaimed(name));
            Assert.Equal(100m, GetAchiProgress(name));
            Assert.Equal(c.Reward, GetAchiReward(name));
        }

        if (c.Past is int past)
        {
            // A new game is needed, because the first one has already earned the achievement and
            // its count would be 1. Here the quantity jumps over the condition without a check at
            // it.
            using var game = new ProgressGame();
            c.Set(game, past);
            CheckAchievement(c.Type);
            Assert.Equal(0, game.EarnedCount(name));
        }
    }

    [Fact]
    public void World_record_is_never_earned_by_play()
    {
        using var game = new ProgressGame();
        // One game collects the state of all cases, and each check type runs after every step, so
        // no combination reached here may earn WorldRecord.
        foreach (var c in Cases.Values)
        {
            c.Set(game, c.At);
            foreach (var type in Enum.GetValues<AchiType>())
            {
                CheckAchievement(type);
            }
        }

        Assert.DoesNotContain(AchiNames.WorldRecord, game.Earned);
        Assert.Equal(0m, GetAchiProgress(AchiNames.WorldRecord));
        Assert.Equal(20, GetAchiReward(AchiNames.WorldRecord));
    }

    private static void Cars(ProgressGame game, int count) => game.OwnCars(count);

    private static void Level(ProgressGame game, int level) => game.Profile.Inventory.Level = level;

    private static void LongestCarDistance(ProgressGame game, int metres)
    {
        // The second car holds the longest distance and the first half of it, so adding them up
        // would be caught. One step below the condition the cars have 40224 and 80449 metres, a
        // sum above 80450, yet nothing may be earned.
        game.OwnCars(2);
        game.Profile.Cars[0].Distance = metres / 2;
        game.Profile.Cars[1].Distance = metres;
    }

    private static void TuningOverall(ProgressGame game, int steps)
    {
        // Split over two counters to show that they are added; 5 steps become 2 and 3, so no step
        // is lost on odd numbers.
        game.Prog.Tuning.Speed = steps / 2;
        game.Prog.Tuning.Turning = steps - steps / 2;
    }

    // Upgrade steps spread over the four kinds of the picked first car.
    private static void PickedCarSteps(ProgressGame game, int steps)
    {
        game.OwnCars(1);
        game.Profile.Variables.PickedCarId = 1;
        var car = game.Profile.Cars[0];
        var setup = game.Cars.GetCarSetup(1)!;
        var levels = new int[4];
        // Hands out one step per kind in turn and skips kinds at their maximum. The steps must not
        // exceed the sum of the four maxima, or the loop would not end. The indexes are cast to
        // UpgradeType, so values 0 to 3 have to match the order speed, acceleration, brakes,
        // turning used below.
        for (var kind = 0; steps > 0; kind = (kind + 1) % 4)
        {
            if (levels[kind] < setup.GetMaxLevel((UpgradeType)kind))
            {
                levels[kind]++;
                steps--;
            }
        }

        (car.SelectedUpgradeSpeed, car.SelectedUpgradeAcceleration, car.SelectedUpgradeBrakes, car.SelectedUpgradeTurning)
            = (levels[0], levels[1], levels[2], levels[3]);
    }

    // One owned car whose default parts count once each; the rest were bought.
    private static CfgProgressCustomization Bought(ProgressGame game, int _)
    {
        // Owning exactly one car is why callers store v + 1: the default part takes one count. For
        // NewPointOfView1 the probe value 1 is stored as Windows = 2, leaving one bought of three,
        // or 33.33 percent.
        game.OwnCars(1);
        return game.Prog.Customization;
    }

    private static void CarsWithEveryLevel(ProgressGame game, int cars, byte trophy)
    {
        // Removes the trophies of an earlier call, so exactly the requested cars qualify.
        game.Profile.Levels.Clear();
        // Take returns fewer cars without complaint, so the game needs at least 13 active ones for
        // King to be reachable.
        foreach (var setup in game.ActiveCars.Take(cars))
        {
            game.SetTrophiesOverall(setup.Id, 75, trophy);
        }
    }

    private static void FreeRides(ProgressGame game, int cars, int rides)
    {
        game.OwnCars(cars);
        game.Profile.Cars.ForEach(c => c.FreeRideGames = rides);
        // The ride counts were written straight into the cars, so cached progress from an earlier
        // value has to be dropped before the next check.
        GameProgress.Progress.ResetCache();
    }
}
