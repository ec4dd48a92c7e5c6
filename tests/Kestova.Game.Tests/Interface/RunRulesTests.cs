/*
 * Checks the rules around a timed run: how times and numbers are written, which levels are open,
 * what a result pays and which level comes next. Each test hands plain values to a game function
 * and compares what it returns, so no host or scene is started. Record and Summary build the
 * inputs, leaving a case to name only the values it is about. Expected level and record rewards
 * are computed from a default CfgServerEconomyGame, so they follow its values, while the distance
 * part is written out as numbers.
 */
using Kestova.Game.Interface;
using Kestova.Game.Profile;
using Kestova.Game.Stages;

namespace Kestova.Game.Tests.Interface;

public class RunRulesTests
{
    /// <summary>
    /// 9.999 seconds must show 09.99 where rounding would give 10.00, and minutes run past 99
    /// instead of turning into hours: 6000.5 seconds are 100 minutes and half a second.
    /// </summary>
    [Theory]
    [InlineData(9.999f, "00:09.99")]
    [InlineData(65.43f, "01:05.43")]
    [InlineData(0f, "00:00.00")]
    [InlineData(600.5f, "10:00.50")]
    [InlineData(6000.5f, "100:00.50")]
    public void ClockTruncatesToHundredths(float seconds, string expected) => Assert.Equal(expected, RunTexts.Clock(seconds));

    [Fact]
    public void NumbersWriteAsTheirFormatDoes()
    {
        Span<char> text = stackalloc char[16];
        foreach (var format in new[] { "00", "0", "" })
        {
            foreach (var value in new[] { 0, 7, 9, 10, 42, 99, 100, 12345, -3, -42 })
            {
                // WriteNumber returns how many characters it wrote. Only that slice is compared,
                // because the shared buffer still holds the tail of longer, earlier values.
                var n = RunTexts.WriteNumber(value, text, format);
                Assert.Equal(value.ToString(format, System.Globalization.CultureInfo.InvariantCulture), new string(text[..n]));
            }
        }
    }

    [Fact]
    public void LimitsGoalsAndBestTimes()
    {
        Assert.Equal("01:30.00", RunTexts.Goal(90));
        Assert.Equal("01:30.00", RunTexts.Limit(90));
        // Best takes whole hundredths, so 6543 is 65.43 seconds, while Goal and Limit take whole
        // seconds. Zero stands for no time yet.
        Assert.Equal("01:05.43", RunTexts.Best(6543));
        Assert.Equal(RunTexts.EmptyTime, RunTexts.Best(0));
        Assert.Equal("00:59.99", RunTexts.Run(59.999f));
    }

    private static CfgUnlockedLevel Record(int car, int level, int trophy) => new((byte)car, 1, (byte)level) { TrophyId = (byte)trophy };

    public static TheoryData<int[], int[]> UnlockCases() => new()
    {
        // Trophies of levels 1.. (car 1, stage 1) → the open levels.
        { [], [1, 2, 3] },
        { [3, 3, 3, 3, 3], [1, 2, 3, 4, 5, 6, 7, 8] },
        { [3, 0], [1, 2, 3, 4] },       // a run too slow is not completed: level 2 stays among the next three
        { [1, 0, 0, 2], [1, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void CompletedLevelsAndTheNextThreeAreOpen(int[] trophies, int[] open)
    {
        // The trophy at index i belongs to level i + 1. The added gold of car 2 on level 20 must
        // open nothing for car 1. In the case [1, 0, 0, 2], levels 1 and 4 are completed and 2, 3
        // and 5 are the next three, which opens 1 to 5.
        var records = trophies.Select((t, i) => Record(1, i + 1, t)).Append(Record(2, 20, 3)).ToList();
        var p = StageProgress.For(records, carId: 1, stageId: 1, levelCount: 25);
        Assert.Equal(open, Enumerable.Range(1, 25).Where(p.IsOpen));
    }

    [Fact]
    public void CountsAreCumulativeAndOnlyThePickedCarsRecordsCount()
    {
        var records = new[] { Record(1, 1, 1), Record(1, 2, 2), Record(1, 3, 3), Record(2, 4, 3) };
        var p = StageProgress.For(records, carId: 1, stageId: 1, levelCount: 25);
        // A gold also counts as silver and bronze, so trophies 1, 2 and 3 give 3, 2 and 1. Car 2's
        // gold on level 4 must not add to them.
        Assert.Equal((3, 2, 1), (p.Bronze, p.Silver, p.Gold));
        Assert.False(p.Available[4]);
    }

    private static StageSummary Summary(byte prev, byte now, int distance, bool record = false, StageSummary.FinishType finish = StageSummary.FinishType.Parked) =>
        new(new LevelTime(), new CfgUnlockedLevel()) { PrevTrophyId = prev, TrophyId = now, Distance = distance, PersonalRecord = record, Finish = finish };

    [Fact]
    public void RewardsPerTrophyStep()
    {
        var g = new CfgServerEconomyGame();

        // Bronze to gold: two new steps.
        var up = RunRewards.For(Summary(1, 3, 0), g);
        Assert.Equal((2 * g.TimeAttackCurrency1RewardPerNewLevel, 2 * g.TimeAttackExperienceRewardPerNewLevel), (up.LevelCash, up.LevelExp));

        // Gold again: three times the repeat reward.
        var again = RunRewards.For(Summary(3, 3, 0), g);
        Assert.Equal((3 * g.TimeAttackCurrency1RewardPerRepeatedLevel, 3 * g.TimeAttackExperienceRewardPerRepeatedLevel), (again.LevelCash, again.LevelExp));

        // A crash pays the distance only: metres in cash, a tenth in experience, halves to even.
        var crash = RunRewards.For(Summary(0, 0, 125, finish: StageSummary.FinishType.Crashed), g);
        Assert.Equal((125, 12), (crash.TotalCash, crash.TotalExp));

        // 35 metres are 3.5 experience and become 4, while 12.5 above became 12; only rounding
        // halves to even gives both.
        var best = RunRewards.For(Summary(0, 1, 35, record: true), g);
        Assert.Equal(g.TimeAttackCurrency1RewardPerNewLevel + g.PersonalRecordCurrency1Reward + 35, best.TotalCash);
        Assert.Equal(g.TimeAttackExperienceRewardPerNewLevel + g.PersonalRecordExperienceReward + 4, best.TotalExp);
    }

    [Theory]
    [InlineData(1, 3, 4)]
    [InlineData(1, 25, 1)]
    [InlineData(3, 25, 1)]
    public void NextLevelWrapsToTheFirstOfTheStage(int stage, int level, int next) => Assert.Equal(next, LevelOrder.Next(stage, level));
}
