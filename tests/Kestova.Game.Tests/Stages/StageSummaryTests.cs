/*
 * Checks the rules for judging and timing a run without a stage or a host. StageSummary turns a
 * time and distance into finish, trophy, score and record; TimeAttackClock is ticked by hand and
 * steps through the gold, silver and bronze limits. The helpers Summary and Run build new objects
 * for each case, and the shared Times record is only read.
 */
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.Stages;
using static Kestova.Game.Stages.StageSummary;

namespace Kestova.Game.Tests.Stages;

public class StageSummaryTests
{
    /// <summary>
    /// Times named Ms are in hundredths of a second, so 45 s is 4500. A previous time of 0 means
    /// that none is stored yet.
    /// </summary>
    private static StageSummary Summary(ushort gold, ushort silver, ushort bronze, int prevMs = 0) =>
        new(new LevelTime { CarId = 1, Gold = gold, Silver = silver, Bronze = bronze }, new CfgUnlockedLevel(1, 1, 1, 2, prevMs, 100), 1, 1, 1);

    /// <summary>
    /// The time is rounded to hundredths before it is judged, so 60.006 s becomes 60.01 and misses
    /// bronze. The score is the unused share of the bronze limit in thousandths, rounded up: 50 s
    /// of 60 leaves 166.67 and gives 167, and 12.35 s leaves 794.17 and gives 795.
    /// </summary>
    [Theory]
    // time, distance, expected finish, trophy, score, ms, record, distance
    [InlineData(45.0f, 10.4f, FinishType.Parked, 2, 250, 4500, true, 10)]
    [InlineData(30.0f, 2.5f, FinishType.Parked, 3, 500, 3000, true, 2)]     // exactly gold is gold; 2.5 m rounds to even
    [InlineData(50.0f, 3.5f, FinishType.Parked, 2, 167, 5000, true, 4)]     // 3.5 m rounds to even
    [InlineData(60.004f, 0f, FinishType.Parked, 1, 0, 6000, true, 0)]       // rounds to the limit: still bronze
    [InlineData(60.006f, 0f, FinishType.TooSlow, 0, 0, 6001, false, 0)]
    [InlineData(61.0f, 0f, FinishType.TooSlow, 0, 0, 6100, false, 0)]
    [InlineData(12.345f, 0f, FinishType.Parked, 3, 795, 1235, true, 0)]     // the float lies just above 12.345: 12.35
    [InlineData(2.675f, 0f, FinishType.Parked, 3, 956, 267, true, 0)]       // the float lies just below 2.675: 2.67
    [InlineData(0.125f, 0f, FinishType.Parked, 3, 999, 12, true, 0)]        // 0.125 is exact: the half goes to even; 0.12 / 60 in floats is just under 0.002
    public void ParkedRoundsJudgesAndScores(float time, float distance, FinishType finish, byte trophy, int score, int ms, bool record, int metres)
    {
        var s = Summary(30, 50, 60);
        s.Parked(time, distance);
        Assert.Equal(finish, s.Finish);
        Assert.Equal(trophy, s.TrophyId);
        Assert.Equal(score, s.Score);
        Assert.Equal(ms, s.TimeValMs);
        Assert.Equal(record, s.PersonalRecord);
        Assert.Equal(metres, s.Distance);
    }

    /// <summary>
    /// A record needs a strictly lower time: 4500 against a stored 4500 is none, while a stored 0
    /// lets any finished time through.
    /// </summary>
    [Theory]
    [InlineData(0, 4500, true)]
    [InlineData(4600, 4500, true)]
    [InlineData(4500, 4500, false)]
    [InlineData(4400, 4500, false)]
    public void PersonalRecordOnlyBeatsTheStoredBest(int previousMs, int runMs, bool record)
    {
        var s = Summary(30, 50, 60, previousMs);
        s.Parked(runMs / 100f, 0);
        Assert.Equal(record, s.PersonalRecord);
    }

    [Fact]
    public void ACrashEarnsNothingButKeepsTheDistance()
    {
        var s = Summary(30, 50, 60);
        // Parking first fills the trophy, score, time and record, so the zeros below prove that
        // Crashed clears them and are not just initial values. The distance is replaced: 42.5
        // rounds to the even 42.
        s.Parked(20f, 5f);
        s.Crashed(42.5f);
        Assert.Equal(FinishType.Crashed, s.Finish);
        Assert.Equal((0, 0, 0, 0f, false), (s.TrophyId, s.Score, s.TimeValMs, s.TimeValRaw, s.PersonalRecord));
        Assert.Equal(42, s.Distance);
    }

    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(65.25f, "01:05.25")]
    public void TimesShowMinutesAndHundredths(float seconds, string text) => Assert.Equal(text, FormatTime(seconds));
}

public class TimeAttackClockTests
{
    private sealed class Toolbar : ITimeAttackToolbar
    {
        public float Time, Goal;
        public int Icon;
        public readonly List<bool> Flashes = [];

        public void RefreshTime(float seconds) => Time = seconds;
        public void RefreshGoal(float seconds) => Goal = seconds;
        public void SetIcon(int index) => Icon = index;
        public void AnimateLevelTime(bool red) => Flashes.Add(red);
        public void SetWorldRecord(string text)
        {
        }
    }

    private static readonly LevelTime Times = new() { CarId = 1, Gold = 10, Silver = 20, Bronze = 30 };

    /// <summary>Runs the clock to <paramref name="until"/> seconds in 1/60 s frames, collecting sounds.</summary>
    private static (TimeAttackClock Clock, Toolbar Bar, List<string> Sounds) Run(double until, float start = 0f)
    {
        // The goal has to start at gold, since the clock moves it on from there. The loop ends on
        // the first frame at or past the requested time, so it can overshoot by about one frame:
        // 9.9 ends near 9.917 at most, still short of gold at 10.
        var clock = new TimeAttackClock { GoalTime = Times.Gold, LevelTime = start };
        var bar = new Toolbar();
        var sounds = new List<string>();
        while (clock.LevelTime < until - 1e-6) clock.Tick(1f / 60f, Times, bar, sounds.Add);
        return (clock, bar, sounds);
    }

    /// <summary>
    /// The step counts the limits already missed: 0 still holds gold, and 3 has missed bronze,
    /// where the goal becomes 0.
    /// </summary>
    [Theory]
    [InlineData(9.9, 0, 10)]
    [InlineData(10.02, 1, 20)]
    [InlineData(20.02, 2, 30)]
    [InlineData(30.02, 3, 0)]
    public void TrophyStepsPassEachLimitJustAfterIt(double until, int step, int goal)
    {
        var (clock, bar, _) = Run(until);
        Assert.Equal(step, clock.CurrentTrophy);
        Assert.Equal(step, bar.Icon);
        Assert.Equal(goal, clock.GoalTime);
    }

    [Fact]
    public void ATimeEqualToALimitStillHoldsIt()
    {
        // 9.5 and 0.5 add up to exactly 10 in floats, so the first tick lands on the limit itself
        // and the next 0.001 s goes past it.
        var clock = new TimeAttackClock { GoalTime = Times.Gold, LevelTime = 9.5f };
        clock.Tick(0.5f, Times, new Toolbar(), _ => { });
        Assert.Equal(10f, clock.LevelTime);
        Assert.Equal(0, clock.CurrentTrophy);
        clock.Tick(0.001f, Times, new Toolbar(), _ => { });
        Assert.Equal(1, clock.CurrentTrophy);
    }

    /// <summary>
    /// Running to 31 s passes the limits at 10, 20 and 30, with four sounds for each. The toolbar
    /// flashes 12 times, as often as a sound plays, and three of the flashes are red, one per
    /// limit.
    /// </summary>
    [Fact]
    public void ThreeBeepsBeforeEveryLimitThenTheLimitSound()
    {
        var (_, bar, sounds) = Run(31);
        Assert.Equal(
            Enumerable.Repeat(new[] { AudioManager.Sounds.TaBeep1, AudioManager.Sounds.TaBeep1, AudioManager.Sounds.TaBeep1, AudioManager.Sounds.TaBeep2 }, 3).SelectMany(x => x),
            sounds);
        Assert.Equal(12, bar.Flashes.Count);
        Assert.Equal(3, bar.Flashes.Count(red => red));
        // The goal keeps showing the bronze limit after the last step.
        Assert.Equal(30, bar.Goal);
    }
}
