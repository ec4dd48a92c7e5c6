using System.Globalization;
using Kestova.Game.Stages;
using Xunit.Abstractions;

namespace Kestova.Tests;

/// <summary>
/// The generated levels (6-25 of every stage) and the trophy times the level tool set from their scripted runs:
/// the same clean run with car 1 must still earn gold, by a margin no wider than the tool's rule gives.
/// Every level is already driven by <see cref="LevelDriveTests"/>; this checks the times on the direction-parking
/// levels (8, 12, 16, 20, 24 of each stage), the hardest of them, to keep the run short. The level tool drives all.
/// When this fails after a change to the cars or the driver, run tools/Kestova.LevelAuthor again.
/// </summary>
[Collection(InProcessGame.Name)]
public class GeneratedLevelDriveTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> GeneratedLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var (stage, level) in LevelDriveTests.Levels().Select(row => ((int)row[0], (int)row[1])).Where(l => l.Item2 > 5 && l.Item2 % 4 == 0).Distinct())
        {
            data.Add(stage, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GeneratedLevels))]
    public void TheScriptedRunWithCarOneEarnsGoldJustInside(int stage, int level)
    {
        var (summary, log) = LevelDriveTests.Drive(stage, level);
        Assert.True(summary != null, "the run never ended\n" + log);
        output.WriteLine(TestSceneHud.Describe(summary));
        Assert.Equal(StageSummary.FinishType.Parked, summary.Finish);
        Assert.Equal(3, summary.TrophyId);
        // Gold is ceil(1.1 t) of the tool's run; a limit far above this run means the times are stale.
        Assert.True(summary.Times.Gold <= 1.1f * summary.TimeValRaw + 1.5f,
            string.Format(CultureInfo.InvariantCulture, "gold {0} s is loose for a {1:0.00} s run", summary.Times.Gold, summary.TimeValRaw));
    }
}
