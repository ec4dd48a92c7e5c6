using Kestova.Game.Profile;

namespace Kestova.Game.Stages;

/// <summary>The result of one Time Attack run, handed to the finish window and written into the profile's level record.</summary>
public sealed class StageSummary
{
    public enum FinishType
    {
        None = 0,
        Parked = 1,
        Crashed = 2,
        TooSlow = 3,
    }

    /// <summary>A summary for the loaded stage manager's car, stage and level.</summary>
    public StageSummary(LevelTime times, CfgUnlockedLevel profileLevel)
        : this(times, profileLevel, AbstractStageManager.Instance?.CurrentCarId ?? 0,
            AbstractStageManager.Instance?.CurrentStageId ?? 0, AbstractStageManager.Instance?.CurrentLevelId ?? 0)
    {
    }

    public StageSummary(LevelTime times, CfgUnlockedLevel profileLevel, int carId, int stageId, int levelId)
    {
        CarId = carId;
        StageId = stageId;
        LevelId = levelId;
        Times = times;
        Finish = FinishType.None;
        PrevTrophyId = profileLevel.TrophyId;
        PrevTimeValMs = profileLevel.TimeValMs;
        PrevScore = profileLevel.Score;
    }

    public int CarId { get; set; }
    public int StageId { get; set; }
    public int LevelId { get; set; }
    public LevelTime Times { get; set; }
    public FinishType Finish { get; set; }
    public byte PrevTrophyId { get; set; }
    public int PrevTimeValMs { get; set; }
    public int PrevScore { get; set; }
    public int Distance { get; set; }
    public float TimeValRaw { get; set; }
    public byte TrophyId { get; set; }
    public int TimeValMs { get; set; }
    public int Score { get; set; }
    public bool PersonalRecord { get; set; }

    /// <summary>The car stopped in the place after <paramref name="time"/> seconds (penalties included).</summary>
    public void Parked(float time, float distanceDriven)
    {
        Distance = (int)Math.Round((double)distanceDriven, MidpointRounding.ToEven);
        TimeValRaw = (float)Math.Round((double)time, 2, MidpointRounding.ToEven);
        var hundredths = (float)(TimeValRaw * 100f);
        TimeValMs = (int)MathF.Round(hundredths, MidpointRounding.ToEven);
        var within = TimeValRaw <= Times.Bronze;
        Finish = within ? FinishType.Parked : FinishType.TooSlow;
        PersonalRecord = within && (PrevTimeValMs == 0 || TimeValMs < PrevTimeValMs);
        if (TimeValRaw <= Times.Gold) TrophyId = 3;
        else if (TimeValRaw <= Times.Silver) TrophyId = 2;
        else if (TimeValRaw <= Times.Bronze) TrophyId = 1;
        if (within)
        {
            var share = (float)((float)(TimeValRaw / Times.Bronze) * 1000f);
            Score = 1000 - (int)share;
        }
        else
        {
            Score = 0;
        }
    }

    /// <summary>The run ended in a hard impact: nothing is earned but the distance counts.</summary>
    public void Crashed(float distanceDriven)
    {
        TrophyId = 0;
        PersonalRecord = false;
        Finish = FinishType.Crashed;
        Distance = (int)Math.Round((double)distanceDriven, MidpointRounding.ToEven);
        TimeValRaw = 0;
        TimeValMs = 0;
        Score = 0;
    }

    /// <summary>A time as the game shows it: minutes and seconds with hundredths.</summary>
    public static string FormatTime(float seconds)
    {
        if (seconds < 0) seconds = 0;
        var minutes = (int)(seconds / 60f);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{seconds - minutes * 60f:00.00}");
    }

    /// <summary>Writes the time as <see cref="FormatTime"/> shows it, without making a string.</summary>
    public static System.Text.StringBuilder AppendTime(System.Text.StringBuilder text, float seconds)
    {
        if (seconds < 0) seconds = 0;
        var minutes = (int)(seconds / 60f);
        AppendFormatted(text, minutes, "00").Append(':');
        return AppendFormatted(text, seconds - minutes * 60f, "00.00");
    }

    /// <summary>A number in a format, written straight into the text (the clock is written every frame).</summary>
    internal static System.Text.StringBuilder AppendFormatted<T>(System.Text.StringBuilder text, T value, string format)
        where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[32];
        return value.TryFormat(digits, out var written, format, System.Globalization.CultureInfo.InvariantCulture)
            ? text.Append(digits[..written])
            : text.Append(value.ToString(format, System.Globalization.CultureInfo.InvariantCulture));
    }
}
