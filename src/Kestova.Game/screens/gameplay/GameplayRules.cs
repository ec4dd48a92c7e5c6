using System.Globalization;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Stages;

namespace Kestova.Game.Interface;

/// <summary>How the run windows and toolbars write times.</summary>
public static class RunTexts
{
    /// <summary>What a time that does not exist shows.</summary>
    public const string EmptyTime = "- - : - - . - -";

    /// <summary>The driving clock: minutes, seconds and hundredths, two digits each (hundredths truncated).</summary>
    public static string Clock(float t)
    {
        Span<char> text = stackalloc char[ClockLength];
        return new string(text[..WriteClock(t, text)]);
    }

    /// <summary>Room enough for any clock text.</summary>
    public const int ClockLength = 24;

    /// <summary>The driving clock written into characters (no string: it changes every frame); returns how many.</summary>
    public static int WriteClock(float t, Span<char> text)
    {
        if (t < 0f) t = 0f;
        var minutes = (int)MathF.Floor(t / 60f);
        var rest = t % 60f;
        var seconds = (int)MathF.Floor(rest);
        var hundredths = (int)((rest - seconds) * 100f);
        var n = WriteNumber(minutes, text, "00");
        text[n++] = ':';
        n += WriteNumber(seconds, text[n..], "00");
        text[n++] = '.';
        return n + WriteNumber(hundredths, text[n..], "00");
    }

    /// <summary>
    /// A number written into characters, straight through the number's own formatting (an interpolated text goes
    /// through a generic path that boxes the number until the method is compiled in full: garbage in a clock).
    /// </summary>
    public static int WriteNumber(int value, Span<char> text, ReadOnlySpan<char> format = default)
    {
        // Two digits at least, as "00" writes them, without the custom format's parsing (the clock writes nine a frame).
        if (value >= 0 && format is "00")
        {
            if (value < 10)
            {
                text[0] = '0';
                text[1] = (char)('0' + value);
                return 2;
            }

            value.TryFormat(text, out var digits, default, CultureInfo.InvariantCulture);
            return digits;
        }

        value.TryFormat(text, out var written, format, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>A goal of whole seconds: "mm:ss.00".</summary>
    public static string Goal(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:00}:{seconds % 60:00}.00");

    /// <summary>A trophy limit of whole seconds, as the level card shows it (90 shows 01:30.00).</summary>
    public static string Limit(int seconds) => MinutesSeconds(seconds / 60, seconds % 60);

    /// <summary>A best time in hundredths of a second, or the empty time for none.</summary>
    public static string Best(int hundredths)
    {
        if (hundredths <= 0) return EmptyTime;
        var s = hundredths * 0.01;
        return MinutesSeconds((int)Math.Floor(s / 60), s % 60);
    }

    /// <summary>A run's time in seconds.</summary>
    public static string Run(float t) => MinutesSeconds((int)MathF.Floor(t / 60f), t % 60f);

    private static string MinutesSeconds(int minutes, double seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00.00}", minutes, Math.Floor(seconds * 100 + 1e-6) / 100);
}

/// <summary>The grid of one stage: which levels are open and how many trophies of each step the stage holds.</summary>
public sealed class StageProgress
{
    /// <summary>How many levels past the completed ones are open.</summary>
    public const int OpenAhead = 3;

    public StageProgress(int levelCount)
    {
        LevelCount = levelCount;
        Trophies = new byte[levelCount + 1];
        Available = new bool[levelCount + 1];
        Unlocked = new bool[levelCount + 1];
    }

    public int LevelCount { get; }

    /// <summary>The trophy of each level (index = level id), 0 for none.</summary>
    public byte[] Trophies { get; }

    /// <summary>Levels completed with a trophy.</summary>
    public bool[] Available { get; }

    /// <summary>Levels open without a trophy: the next few that are not completed.</summary>
    public bool[] Unlocked { get; }

    public int Bronze { get; private set; }

    public int Silver { get; private set; }

    public int Gold { get; private set; }

    /// <summary>Whether the level can be played.</summary>
    public bool IsOpen(int level) => level >= 1 && level <= LevelCount && (Available[level] || Unlocked[level]);

    /// <summary>
    /// The picked car's records of this stage: a level with a trophy is completed; the counts add up step by step (a
    /// gold level counts as bronze, silver and gold); then the first levels that are not completed are opened.
    /// </summary>
    public static StageProgress For(IEnumerable<CfgUnlockedLevel> records, int carId, int stageId, int levelCount, bool count = true)
    {
        var p = new StageProgress(levelCount);
        foreach (var r in records)
        {
            if (r.CarId != carId || r.StageId != stageId || r.LevelId < 1 || r.LevelId > levelCount) continue;
            p.Trophies[r.LevelId] = r.TrophyId;
            p.Available[r.LevelId] = r.TrophyId != 0;
            if (!count) continue;
            if (r.TrophyId >= 1) p.Bronze++;
            if (r.TrophyId >= 2) p.Silver++;
            if (r.TrophyId >= 3) p.Gold++;
        }
        var opened = 0;
        for (var level = 1; level <= levelCount && opened < OpenAhead; level++)
        {
            if (p.Available[level]) continue;
            p.Unlocked[level] = true;
            opened++;
        }
        return p;
    }
}

/// <summary>What a finished Time Attack run pays.</summary>
public readonly record struct RunRewards(int LevelCash, int LevelExp, int RecordCash, int RecordExp, int DistanceCash, int DistanceExp)
{
    public int TotalCash => LevelCash + RecordCash + DistanceCash;

    public int TotalExp => LevelExp + RecordExp + DistanceExp;

    /// <summary>
    /// Metres driven pay cash one to one and a tenth in experience; a personal record pays its bonus; a trophy step
    /// won for the first time pays the new-level reward per step, a repeated (or worse) result the repeat reward per
    /// trophy step of the run.
    /// </summary>
    public static RunRewards For(StageSummary s, CfgServerEconomyGame server)
    {
        var distCash = s.Distance;
        var distExp = (int)Math.Round(s.Distance * 0.1, MidpointRounding.ToEven);
        int recCash = 0, recExp = 0;
        if (s.PersonalRecord)
        {
            recCash = server.PersonalRecordCurrency1Reward;
            recExp = server.PersonalRecordExperienceReward;
        }
        int levelCash, levelExp;
        if (s.PrevTrophyId >= 3 || s.TrophyId <= s.PrevTrophyId)
        {
            levelCash = s.TrophyId * server.TimeAttackCurrency1RewardPerRepeatedLevel;
            levelExp = server.TimeAttackExperienceRewardPerRepeatedLevel * s.TrophyId;
        }
        else
        {
            levelCash = server.TimeAttackCurrency1RewardPerNewLevel * (s.TrophyId - s.PrevTrophyId);
            levelExp = server.TimeAttackExperienceRewardPerNewLevel * (s.TrophyId - s.PrevTrophyId);
        }
        return new RunRewards(levelCash, levelExp, recCash, recExp, distCash, distExp);
    }
}

/// <summary>Where a run goes next.</summary>
public static class LevelOrder
{
    /// <summary>The number of Time Attack levels of a stage (the last stage has as many as the one before it).</summary>
    public static int LevelCount(int stageId)
    {
        var counts = Constants.Game.LevelCount;
        return stageId >= 1 && stageId <= counts.Count ? counts[stageId - 1] : counts[^1];
    }

    /// <summary>The level after this one; after the last of a stage comes its first.</summary>
    public static int Next(int stageId, int levelId) => levelId + 1 > LevelCount(stageId) ? 1 : levelId + 1;
}
