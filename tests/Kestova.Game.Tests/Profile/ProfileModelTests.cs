/*
 * Tests the profile records in memory, without files: the experience needed per level, the joined
 * text of lists, lookup of cars, and the level constructors. The experience tests set Level and
 * then ask CalculateXpToLevelUp, whose answers are cached per level. The list tests call
 * BeforeSerialization and AfterDeserialization on the profile, which pass the work on to its cars
 * and progress.
 */
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

public class ProfileModelTests
{
    /// <summary>
    /// Starting from 800, level n adds 50n + 3n² to the level before: 53 for level 1 gives 853, and
    /// 112 for level 2 gives 965.
    /// </summary>
    [Theory]
    [InlineData(0, 800)]
    [InlineData(1, 853)]
    [InlineData(2, 965)]
    [InlineData(3, 1142)]
    [InlineData(4, 1390)]
    [InlineData(5, 1715)]
    [InlineData(10, 4705)]
    [InlineData(20, 19910)]
    public void ExperienceToLevelUpFollowsTheFormula(int level, int expected)
    {
        var inventory = new CfgInventory { Level = level };
        Assert.Equal(expected, inventory.CalculateXpToLevelUp());
    }

    [Fact]
    public void ExperienceFormulaMatchesItsClosedFormAndIsCachedPerLevel()
    {
        var inventory = new CfgInventory();
        for (var level = 0; level <= 200; level++)
        {
            inventory.Level = level;
            var l = (long)level;
            // The halving is exact, because l(l + 1)(2l + 1) is a multiple of 6. Level 10 gives
            // 800 + 2750 + 1155 = 4705.
            Assert.Equal(800 + 25 * l * (l + 1) + l * (l + 1) * (2 * l + 1) / 2, inventory.CalculateXpToLevelUp());
        }

        inventory.Level = 7;
        // The loop has already asked for level 7, so neither call below may add to the cache.
        var before = inventory.CachedLevelCount;
        Assert.Equal(inventory.CalculateXpToLevelUp(), inventory.CalculateXpToLevelUp());
        Assert.Equal(before, inventory.CachedLevelCount);
    }

    [Fact]
    public void EveryStoredLevelGivesAPositiveGrowingAnswerAtOnce()
    {
        // Levels a damaged or edited profile can hold: past the point where the sum leaves 32 bits, and the largest.
        int[] levels = [-5, 0, 1000, 1280, 1300, 46_340, 46_341, 1_000_000, int.MaxValue];
        // 1280 is the last listed level whose sum fits an int; 1300 is past it. 46,341 is the
        // first number whose square leaves 32 bits.
        var answers = levels.Select(level => new CfgInventory { Level = level }.CalculateXpToLevelUp()).ToArray();

        Assert.All(answers, xp => Assert.True(xp >= 800, $"{xp}"));
        // Compares with a sorted copy, so answers may stay equal at the upper limit but must not
        // fall.
        Assert.Equal(answers.Order(), answers);
        Assert.Equal(int.MaxValue, answers[^1]);
    }

    [Fact]
    public void StoredListsAreJoinedWithCommasAndSplitDroppingEmptyPieces()
    {
        var profile = new CfgProfile();
        // The constructor starts each list with the chosen id: window 2, color 3, rim 5. That is
        // why the windows are cleared and the color text begins with 3.
        var car = new CfgUnlockedCar(4, 2, 3, 5);
        car.UnlockedColors.AddRange([7, 11]);
        car.UnlockedWindows.Clear();
        profile.Cars.Add(car);
        profile.Progress.UnlockedAchievements.Add("first_car");
        profile.Progress.UnclaimedAchievements.AddRange(["a", "b"]);

        profile.BeforeSerialization();

        Assert.Equal("", car.XmlUnlockedWindows);
        Assert.Equal("3,7,11", car.XmlUnlockedColors);
        Assert.Equal("5", car.XmlUnlockedRims);
        Assert.Equal("first_car", profile.Progress.XmlUnlockedAchievements);
        Assert.Equal("a,b", profile.Progress.XmlUnclaimedAchievements);

        var read = new CfgProfile();
        // Stray commas give empty pieces, which are dropped: "1,,2," reads as 1 and 2. Negative
        // ids are kept.
        read.Cars.Add(new CfgUnlockedCar { XmlUnlockedWindows = "", XmlUnlockedColors = "1,,2,", XmlUnlockedRims = "-3" });
        read.Progress.XmlUnlockedAchievements = ",x,,y";
        read.AfterDeserialization();

        Assert.Empty(read.Cars[0].UnlockedWindows);
        Assert.Equal([1, 2], read.Cars[0].UnlockedColors);
        Assert.Equal([-3], read.Cars[0].UnlockedRims);
        Assert.Equal(["x", "y"], read.Progress.UnlockedAchievements);
        Assert.Empty(read.Progress.UnclaimedAchievements);
    }

    [Fact]
    public void CarsAreFoundByIdAndANewCarStartsInItsDefaultLooks()
    {
        var profile = new CfgProfile();
        profile.Cars.Add(new CfgUnlockedCar(3, 1, 2, 4) { SelectedUpgradeSpeed = 1, SelectedUpgradeBrakes = 2, SelectedUpgradeTurning = 3, SelectedUpgradeAcceleration = 4 });
        // A second car with the same id shows that the lookup returns the first match.
        profile.Cars.Add(new CfgUnlockedCar(3, 9, 9, 9));

        var car = profile.GetCar(3)!;
        Assert.Equal((1, 2, 4, ""), (car.SelectedWindowId, car.SelectedColorId, car.SelectedRimId, car.SelectedLicense));
        Assert.Equal([1], car.UnlockedWindows);
        Assert.Equal([2], car.UnlockedColors);
        Assert.Equal([4], car.UnlockedRims);
        // The upgrade level is the sum of the four selected upgrades: 1 + 2 + 3 + 4.
        Assert.Equal(10, car.GetUpgradeLevel());
        Assert.Null(profile.GetCar(5));

        profile.Variables.PickedCarId = 5;
        Assert.Null(profile.GetPickedCar());
        profile.Variables.PickedCarId = 3;
        // The stored object itself is returned, so a change to the picked car reaches the profile.
        Assert.Same(car, profile.GetPickedCar());
    }

    [Fact]
    public void LevelRecordConstructorsSetOnlyTheNamedFields()
    {
        var level = new CfgUnlockedLevel(2, 3, 4, 1, 1234, 500);
        // The six arguments fill the first six values, and the three counters stay 0.
        Assert.Equal((2, 3, 4, 1, 1234, 500, 0, 0, 0), (level.CarId, level.StageId, level.LevelId, level.TrophyId, level.TimeValMs, level.Score, level.TimesSucceed, level.TimesCrashed, level.TimesTooSlow));
        Assert.Equal(0, new CfgUnlockedLevel(2, 3, 4).TimeValMs);
    }
}
