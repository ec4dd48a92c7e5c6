/*
 * Offers the picked car's totals as read-only bindable properties. Those on parts, upgrades and
 * mileage read the car or the catalogue at each access. Those on completed levels, trophies, score
 * and attempts return fields that CaltulateVariables fills from the progress cache and the
 * profile's level records each time the window is about to show, so they stay as they were at that
 * moment. A missing car or cache entry leads to zeros.
 */
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The picked car's totals: parts owned, upgrade levels, levels completed and trophies per stage, mileage and score.</summary>
public sealed class CarStatsWindow : UisWindowMove
{
    /// <summary>
    /// Guards the level total alone; the car's own figures are worked out again at each show
    /// because the picked car or its records may have changed.
    /// </summary>
    private bool _variablesCalculated;
    private int _levelsCompleted, _levelsTotal, _carScore, _parked, _crashed, _tooSlow;
    /// <summary>
    /// Indexed by stage minus one, so slot 0 is stage 1. The length of 3 must cover every entry of
    /// LevelCount, since the loop in CaltulateVariables writes one slot per entry.
    /// </summary>
    private readonly int[] _stageBronze = new int[3], _stageSilver = new int[3], _stageGold = new int[3];

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    private static Profile.CfgUnlockedCar? Car => GameManager.Car;

    [BindableProperty] public int Bind_CustomWindows => Car?.UnlockedWindows.Count ?? 0;
    [BindableProperty] public int Bind_CustomColors => Car?.UnlockedColors.Count ?? 0;
    [BindableProperty] public int Bind_CustomRims => Car?.UnlockedRims.Count ?? 0;
    /// <summary>
    /// Grows by one with each plate purchase, so buying the same text again after another one
    /// counts twice.
    /// </summary>
    [BindableProperty] public int Bind_CustomPlates => Car?.ChangedLicenceCount ?? 0;
    [BindableProperty] public int Bind_CustomWindowsTotal => GameConfig.Instance.Cars.CarWindows.Length;
    [BindableProperty] public int Bind_CustomColorsTotal => GameConfig.Instance.Cars.CarColors.Length;
    [BindableProperty] public int Bind_CustomRimsTotal => GameConfig.Instance.Cars.CarRims.Length;
    [BindableProperty] public int Bind_Upgr_Speed => Car?.SelectedUpgradeSpeed ?? 0;
    [BindableProperty] public int Bind_Upgr_Acceleration => Car?.SelectedUpgradeAcceleration ?? 0;
    [BindableProperty] public int Bind_Upgr_Brakes => Car?.SelectedUpgradeBrakes ?? 0;
    [BindableProperty] public int Bind_Upgr_Turning => Car?.SelectedUpgradeTurning ?? 0;
    /// <summary>
    /// The maximum comes from the car's setup and the current level from the owned car; each falls
    /// back to 0 by itself when its source is null.
    /// </summary>
    [BindableProperty] public int Bind_Upgr_SpeedTotal => GameManager.CarSetup?.GetMaxLevel(Cars.UpgradeType.Speed) ?? 0;
    [BindableProperty] public int Bind_Upgr_AccelerationTotal => GameManager.CarSetup?.GetMaxLevel(Cars.UpgradeType.Acceleration) ?? 0;
    [BindableProperty] public int Bind_Upgr_BrakesTotal => GameManager.CarSetup?.GetMaxLevel(Cars.UpgradeType.Brakes) ?? 0;
    [BindableProperty] public int Bind_Upgr_TurningTotal => GameManager.CarSetup?.GetMaxLevel(Cars.UpgradeType.Turning) ?? 0;
    [BindableProperty] public int Bind_LevelsCompleted => _levelsCompleted;
    [BindableProperty] public int Bind_LevelsTotal => _levelsTotal;

    /// <summary>Miles driven (metres / 1609) to three decimals.</summary>
    [BindableProperty] public float Bind_Mileage => MathF.Round((Car?.Distance ?? 0) / 1609f, 3, MidpointRounding.ToEven);

    [BindableProperty] public int Bind_Score => _carScore;
    [BindableProperty] public int Bind_Ta_Parked => _parked;
    [BindableProperty] public int Bind_Ta_Crashed => _crashed;
    [BindableProperty] public int Bind_Ta_TooSlow => _tooSlow;
    [BindableProperty] public int Bind_Stage1Total => Constants.Game.LevelCount[0];
    [BindableProperty] public int Bind_Stage2Total => Constants.Game.LevelCount[1];
    [BindableProperty] public int Bind_Stage3Total => Constants.Game.LevelCount[2];
    [BindableProperty] public int Bind_Stage1Bronze => _stageBronze[0];
    [BindableProperty] public int Bind_Stage1Silver => _stageSilver[0];
    [BindableProperty] public int Bind_Stage1Gold => _stageGold[0];
    [BindableProperty] public int Bind_Stage2Bronze => _stageBronze[1];
    [BindableProperty] public int Bind_Stage2Silver => _stageSilver[1];
    [BindableProperty] public int Bind_Stage2Gold => _stageGold[1];
    [BindableProperty] public int Bind_Stage3Bronze => _stageBronze[2];
    [BindableProperty] public int Bind_Stage3Silver => _stageSilver[2];
    [BindableProperty] public int Bind_Stage3Gold => _stageGold[2];

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        CaltulateVariables();
    }

    private void CaltulateVariables()
    {
        var carId = GameConfig.Instance.Profile.Variables.PickedCarId;
        // A car without a cache entry leaves cache null, and the null checks below turn that into
        // zeros.
        Progress.ProgressCache.TryGetValue(carId, out var cache);
        for (var i = 0; i < Constants.Game.LevelCount.Count; i++)
        {
            // Null when the cache holds no array for this stage, for example when it covers two
            // stages and i is 2.
            var stage = cache?.StageLevelsCompleted is { } s && i < s.Length ? s[i] : null;
            // Positions 0, 1 and 2 hold bronze, silver and gold, and a short array counts as zero
            // for the rest: counts of 4 and 2 give bronze 4, silver 2, gold 0.
            _stageBronze[i] = stage is { Length: > 0 } ? stage[0] : 0;
            _stageSilver[i] = stage is { Length: > 1 } ? stage[1] : 0;
            _stageGold[i] = stage is { Length: > 2 } ? stage[2] : 0;
        }

        _levelsCompleted = cache?.LevelsCompleted ?? 0;
        // Reset before summing, as the loop adds to these fields; without it, opening the window
        // twice would double a score of 750 to 1500.
        _carScore = _parked = _crashed = _tooSlow = 0;
        // Sums over the level records made with this car, so a level also played in another car
        // does not add that car's results.
        foreach (var level in GameConfig.Instance.Profile.Levels.Where(l => l.CarId == carId))
        {
            _carScore += level.Score;
            _parked += level.TimesSucceed;
            _crashed += level.TimesCrashed;
            _tooSlow += level.TimesTooSlow;
        }

        if (!_variablesCalculated)
        {
            // The sum depends on constants alone, so working it out once is enough.
            _levelsTotal = Constants.Game.LevelCount.Sum();
            _variablesCalculated = true;
        }
    }
}
