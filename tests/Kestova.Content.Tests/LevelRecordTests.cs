/*
 * Checks the stored level records of the stages without driving them. Each level is loaded by
 * stage and number and tested for matching numbers, a clear start, a free finish, known static
 * cars and ordered medal times for each car setup. Further tests check the camera views and
 * compare the first and last levels of stage 1.
 */
using System.Numerics;
using Kestova.Content.Scenes.Stages;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests;

public class LevelRecordTests
{
    /// <summary>
    /// Stage numbers start at 1, so LevelCount is indexed with stage - 1.
    /// </summary>
    public static TheoryData<int> Stages => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_level_loads_by_path_and_is_playable_on_paper(int stage)
    {
        var cars = CfgCars.Load()!;
        var families = StaticCarsVariations.Load()!;
        for (var n = 1; n <= Constants.Game.LevelCount[stage - 1]; n++)
        {
            var level = LevelObject.Load(stage, n);
            Assert.NotNull(level);
            // The record carries its own numbers; a level copied to another path without changing
            // them fails here.
            Assert.Equal((stage, n), (level.Stage, level.Level));
            Assert.Null(level.Problem(stage, n));
            Assert.True(LevelAuthoring.StartIsClear(stage, level), $"stage {stage} level {n}: start blocked");
            // No static car may stand within 1.5 m of the finish, or the parking place would be
            // taken.
            Assert.DoesNotContain(level.StaticCars, c => Vector3.Distance(c.Position, level.Finish.Position) < 1.5f);
            Assert.All(level.StaticCars, c => Assert.NotNull(families.Find(c.Name)));
            Assert.True(Vector3.Distance(level.Start.Position, level.Finish.Position) > 6f);
            foreach (var cs in cars.Setups)
            {
                var t = level.GetTimes((byte)cs.Id);
                Assert.True(t.Gold < t.Silver && t.Silver < t.Bronze, $"stage {stage} level {n} car {cs.Id}: {t.Gold}/{t.Silver}/{t.Bronze}");
                // A gold time at or above the fallback is taken to mean the level has no times of
                // its own for this car.
                Assert.True(t.Gold < LevelTime.FallbackGold, "the car has its own times");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_start_and_finish_cameras_show_the_car(int stage)
    {
        // Gathers the failing levels first, so one run reports them together instead of stopping
        // at the first.
        var unseen = Enumerable.Range(1, Constants.Game.LevelCount[stage - 1])
            .Select(n => (n, Problem: LevelSight.Problem(stage, LevelObject.Load(stage, n)!)))
            .Where(r => r.Problem != null)
            .Select(r => $"level {r.n}: {r.Problem}")
            .ToList();
        Assert.True(unseen.Count == 0, string.Join("\n", unseen));
    }

    [Fact]
    public void Levels_get_harder_and_some_want_direction_parking()
    {
        var first = LevelObject.Load(1, 1)!;
        var last = LevelObject.Load(1, 25)!;
        Assert.True(Vector3.Distance(last.Start.Position, last.Finish.Position) > Vector3.Distance(first.Start.Position, first.Finish.Position));
        Assert.Empty(first.LevelDynamics);
        Assert.NotEmpty(last.LevelDynamics);
        // One such level among the 25 of stage 2 is enough.
        Assert.Contains(Enumerable.Range(1, 25), n => LevelObject.Load(2, n)!.Finish.DirectionParking);
    }
}
