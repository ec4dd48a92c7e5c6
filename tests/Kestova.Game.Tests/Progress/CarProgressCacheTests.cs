/*
 * Checks the per-car progress cache against level records written straight into a profile. Each
 * test starts with a ProgressGame, whose constructor resets the static cache, then writes records
 * and reads ProgressCache, which builds the entries on its first read after a reset. SetTrophies
 * resets the cache again, so an entry has to be fetched after the last call to it. Records sent
 * through ReportProgress change the entry already fetched, so the later tests keep one reference
 * and watch it move.
 */
using Kestova.Game.GameProgress;
using Kestova.Game.Profile;
using static Kestova.Game.GameProgress.TimeAttack;

namespace Kestova.Game.Tests.Progress;

public class CarProgressCacheTests
{
    /// <summary>
    /// One stage of 25 levels out of the 75 of a car. Float results are compared with it to 5
    /// decimals, since a third has no exact value.
    /// </summary>
    private const float Third = 1f / 3f;

    [Fact]
    public void Every_active_car_has_a_cache_and_one_without_results_is_empty()
    {
        using var game = new ProgressGame();
        // Only the keys are sorted, so this also needs the active cars to stand in ascending id
        // order in the catalogue.
        Assert.Equal(game.ActiveCars.Select(s => (byte)s.Id), GameProgress.Progress.ProgressCache.Keys.Order());

        var cache = GameProgress.Progress.ProgressCache[1];
        Assert.Equal(0, cache.LevelsCompleted);
        Assert.Equal([0, 0, 0], cache.TimeAttackCompleted);
        Assert.All(cache.StageLevelsCompleted, counts => Assert.Equal([0, 0, 0], counts));
        Assert.Equal(0f, cache.BornToDriveProgess);
        Assert.Equal(0f, cache.RightPathProgress);
        Assert.Equal([0f, 0f, 0f], cache.PerfectionistProgess);
        Assert.False(cache.BornToDriveCompleted || cache.RightPathCompleted);
        Assert.Equal([false, false, false], cache.PerfectionistCompleted);
    }

    [Fact]
    public void Gold_on_every_level_of_stage_one_completes_the_right_path_only()
    {
        using var game = new ProgressGame();
        game.SetTrophies(carId: 2, stageId: 1, levels: 25, trophy: 3);
        var cache = GameProgress.Progress.ProgressCache[2];

        // All 25 levels of one stage are enough here; the other two stages are empty.
        Assert.True(cache.RightPathCompleted);
        Assert.Equal(1f, cache.RightPathProgress);
        Assert.Equal(Third, cache.BornToDriveProgess, 5);
        Assert.All(cache.PerfectionistProgess, p => Assert.Equal(Third, p, 5));
        // One value per stage: the best trophy that all 25 of its levels reach. Stage one is gold
        // throughout, which gives 3.
        Assert.Equal([3, 0, 0], cache.TimeAttackCompleted);
        // Counts are cumulative: index 0 takes bronze or better, index 1 silver or better, index 2
        // gold. A gold level therefore adds to all three.
        Assert.Equal([25, 25, 25], cache.StageLevelsCompleted[0]);
        Assert.Equal(25, cache.LevelsCompleted);
        Assert.False(cache.BornToDriveCompleted);
        Assert.Equal([false, false, false], cache.PerfectionistCompleted);
    }

    [Fact]
    public void Stages_are_measured_separately_for_the_right_path()
    {
        using var game = new ProgressGame();
        game.SetTrophies(carId: 1, stageId: 1, levels: 24, trophy: 1);
        game.SetTrophies(carId: 1, stageId: 2, levels: 5, trophy: 2);
        var cache = GameProgress.Progress.ProgressCache[1];

        // Measured within stage one, 24 of 25, while Born to Drive below counts both stages: 24 +
        // 5 = 29 of 75.
        Assert.Equal(24f / 25f, cache.RightPathProgress, 5);
        Assert.False(cache.RightPathCompleted);
        Assert.Equal(29, cache.LevelsCompleted);
        Assert.Equal(29f / 75f, cache.BornToDriveProgess, 5);
        Assert.Equal([24, 0, 0], cache.StageLevelsCompleted[0]);
        Assert.Equal([5, 5, 0], cache.StageLevelsCompleted[1]);
        // One missing level in stage one is enough to leave its value at 0.
        Assert.Equal([0, 0, 0], cache.TimeAttackCompleted);
    }

    [Fact]
    public void Silver_everywhere_completes_the_first_two_perfectionist_steps()
    {
        using var game = new ProgressGame();
        game.SetTrophiesOverall(carId: 3, levels: 75, trophy: 2);
        var cache = GameProgress.Progress.ProgressCache[3];

        Assert.True(cache.BornToDriveCompleted);
        Assert.Equal([true, true, false], cache.PerfectionistCompleted);
        // Each silver also counts for the bronze step, so the first two stand at 75 of 75 and the
        // gold step at 0.
        Assert.Equal([1f, 1f, 0f], cache.PerfectionistProgess);
        Assert.Equal([2, 2, 2], cache.TimeAttackCompleted);
    }

    [Fact]
    public void Improving_bronze_to_gold_moves_the_level_between_the_counts()
    {
        using var game = new ProgressGame();
        GameProgress.Progress.ReportProgress(new TimeAttack(0, 0, DriveActionTypeEnum.Parked, 1, 2, 7, 1));
        var cache = GameProgress.Progress.ProgressCache[1];
        Assert.Equal([1, 0, 0], cache.StageLevelsCompleted[1]);
        // Both indexes are zero-based: stage 2, level 7 is found at [1][6].
        Assert.Equal(1, cache.TimeAttackTrophies[1][6]);

        GameProgress.Progress.ReportProgress(new TimeAttack(0, 0, DriveActionTypeEnum.Parked, 1, 2, 7, 3));
        // The bronze count stays at 1 because the level was already in it; only the silver and
        // gold counts gain it. LevelsCompleted stays at 1 for the same reason.
        Assert.Equal([1, 1, 1], cache.StageLevelsCompleted[1]);
        Assert.Equal(1, cache.LevelsCompleted);

        // A worse or equal trophy later changes nothing.
        GameProgress.Progress.ReportProgress(new TimeAttack(0, 0, DriveActionTypeEnum.Parked, 1, 2, 7, 2));
        Assert.Equal(3, cache.TimeAttackTrophies[1][6]);
        Assert.Equal([1, 1, 1], cache.StageLevelsCompleted[1]);
    }

    [Fact]
    public void Building_takes_free_rides_from_owned_cars_and_skips_records_that_fit_nowhere()
    {
        using var game = new ProgressGame();
        game.Own(4).FreeRideGames = 6;
        // Added by hand because Own builds its car from a catalogue setup, and 200 has none.
        game.Profile.Cars.Add(new CfgUnlockedCar { Id = 200, FreeRideGames = 3 });
        game.Profile.Levels.AddRange(
        [
            new CfgUnlockedLevel(4, 1, 1, 2, 1000, 10),
            new CfgUnlockedLevel(4, 4, 1, 3, 1000, 10),   // stage 4 has no Time Attack levels
            new CfgUnlockedLevel(4, 0, 1, 3, 1000, 10),
            new CfgUnlockedLevel(4, 1, 26, 3, 1000, 10),
            new CfgUnlockedLevel(4, 2, 0, 3, 1000, 10),
            new CfgUnlockedLevel(200, 1, 2, 3, 1000, 10), // no such car
        ]);

        // Nothing has read the cache since the constructor reset it, so this read builds it from
        // the records above.
        var caches = GameProgress.Progress.ProgressCache;
        Assert.False(caches.ContainsKey(200));
        Assert.Equal(6, caches[4].FreeRideGames);
        Assert.Equal(1, caches[4].LevelsCompleted);
        // Only the first record fits: a silver on stage 1, level 1 gives one bronze-or-better and
        // one silver-or-better.
        Assert.Equal([1, 1, 0], caches[4].StageLevelsCompleted[0]);
    }

    [Fact]
    public void A_free_ride_adds_to_the_car_without_touching_its_trophies()
    {
        using var game = new ProgressGame();
        game.SetTrophies(carId: 5, stageId: 1, levels: 3, trophy: 3);
        var cache = GameProgress.Progress.ProgressCache[5];

        GameProgress.Progress.ReportProgress(new FreeRide(5));
        GameProgress.Progress.ReportProgress(new FreeRide(5));
        GameProgress.Progress.ReportProgress(new FreeRide(99)); // not a catalogue car: counted overall only

        Assert.Equal(2, cache.FreeRideGames);
        Assert.Equal(3, cache.LevelsCompleted);
        Assert.Equal(3, game.Prog.FreeRide.Played);
    }
}
