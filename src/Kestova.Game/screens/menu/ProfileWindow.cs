/*
 * Computes the figures of a statistics window and exposes them as Bind_ properties. Currency,
 * customization, tuning and Time Attack figures are read straight from the profile each time a
 * property is asked. Levels, trophies and totals come from fields that DoBeforeShow fills through
 * CaltulateVariables, so they are zero before the first opening and then stay as they were until
 * the next one. The possible maxima come from multiplying the active cars by levels or options, or
 * from summing the cars' upgrade tables.
 */
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// The player's statistics: score, levels and cars, money earned, bought and spent, parts and
/// upgrades bought out of all there are, Time Attack outcomes and the trophies per stage. Every
/// figure is read when the window opens; the catalogue totals only the first time.
/// </summary>
public sealed class ProfileWindow : UisWindowMove
{
    private bool _variablesCalculated;
    /// <summary>
    /// Counts only active cars and is the factor behind the level, stage and customization totals.
    /// </summary>
    private int _availableCars;
    private int _totalUpgAcceleration;
    private int _totalUpgSpeed;
    private int _totalUpgBrakes;
    private int _totalUpgTurning;
    private int _levelsCompleted;
    private int _levelsTotal;
    /// <summary>
    /// Indexed by zero-based stage; empty until the first calculation.
    /// </summary>
    private int[] _stageBronze = [];
    private int[] _stageSilver = [];
    private int[] _stageGold = [];

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.Toolbars();

    private static Profile.CfgProfile P => GameConfig.Instance.Profile;

    public int Bind_Score => P.Progress.Other.Score;

    public int Bind_Cur1Earned => P.Progress.Currency.Currency1Earn;

    public int Bind_Cur1Bought => P.Progress.Currency.Currency1Buy;

    public int Bind_Cur1Spend => P.Progress.Currency.Currency1Spend;

    public int Bind_Cur2Earned => P.Progress.Currency.Currency2Earn;

    public int Bind_Cur2Bought => P.Progress.Currency.Currency2Buy;

    public int Bind_Cur2Spend => P.Progress.Currency.Currency2Spend;

    public int Bind_CustomWindows => P.Progress.Customization.Windows;

    public int Bind_CustomColors => P.Progress.Customization.Colors;

    public int Bind_CustomRims => P.Progress.Customization.Rims;

    public int Bind_CustomPlates => P.Progress.Customization.Plates;

    /// <summary>
    /// Counts each option once per active car: 5 cars and 4 window options give 20.
    /// </summary>
    public int Bind_CustomWindowsTotal => _availableCars * GameConfig.Instance.Cars.CarWindows.Length;

    public int Bind_CustomColorsTotal => _availableCars * GameConfig.Instance.Cars.CarColors.Length;

    public int Bind_CustomRimsTotal => _availableCars * GameConfig.Instance.Cars.CarRims.Length;

    public int Bind_Upgr_Acceleration => P.Progress.Tuning.Acceleration;

    public int Bind_Upgr_Speed => P.Progress.Tuning.Speed;

    public int Bind_Upgr_Brakes => P.Progress.Tuning.Brakes;

    public int Bind_Upgr_Turning => P.Progress.Tuning.Turning;

    public int Bind_Upgr_AccelerationTotal => _totalUpgAcceleration;

    public int Bind_Upgr_SpeedTotal => _totalUpgSpeed;

    public int Bind_Upgr_BrakesTotal => _totalUpgBrakes;

    public int Bind_Upgr_TurningTotal => _totalUpgTurning;

    public int Bind_Ta_Parked => P.Progress.TimeAttack.Parked;

    public int Bind_Ta_Crashed => P.Progress.TimeAttack.Crashed;

    public int Bind_Ta_TooSlow => P.Progress.TimeAttack.TooSlow;

    public int Bind_LevelsCompleted => _levelsCompleted;

    public int Bind_LevelsTotal => _levelsTotal;

    public int Bind_CarsUnlocked => P.Cars.Count;

    public int Bind_CarsTotal => _availableCars;

    public int Bind_Stage1Total => StageTotal(0);

    public int Bind_Stage2Total => StageTotal(1);

    public int Bind_Stage3Total => StageTotal(2);

    public int Bind_Stage1Bronze => At(_stageBronze, 0);

    public int Bind_Stage1Silver => At(_stageSilver, 0);

    public int Bind_Stage1Gold => At(_stageGold, 0);

    public int Bind_Stage2Bronze => At(_stageBronze, 1);

    public int Bind_Stage2Silver => At(_stageSilver, 1);

    public int Bind_Stage2Gold => At(_stageGold, 1);

    public int Bind_Stage3Bronze => At(_stageBronze, 2);

    public int Bind_Stage3Silver => At(_stageSilver, 2);

    public int Bind_Stage3Gold => At(_stageGold, 2);

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        CaltulateVariables();
    }

    /// <summary>Levels and trophies from the progress cache; the catalogue totals once.</summary>
    internal void CaltulateVariables()
    {
        var counts = Constants.Game.LevelCount;
        // These start from zero on every call because the loop below adds to them; keeping old
        // values would count the same progress again on each opening.
        _levelsCompleted = 0;
        _stageBronze = new int[counts.Count];
        _stageSilver = new int[counts.Count];
        _stageGold = new int[counts.Count];
        foreach (var cache in GameProgress.Progress.ProgressCache.Values)
        {
            _levelsCompleted += cache.LevelsCompleted;
            for (var s = 0; s < counts.Count; s++)
            {
                // Inner index 0 is bronze, 1 silver and 2 gold. Each cache entry needs at least as
                // many stages as LevelCount, or the indexing throws.
                _stageBronze[s] += cache.StageLevelsCompleted[s][0];
                _stageSilver[s] += cache.StageLevelsCompleted[s][1];
                _stageGold[s] += cache.StageLevelsCompleted[s][2];
            }
        }

        // The totals below are also built by adding, so a second pass would double them.
        if (_variablesCalculated)
        {
            return;
        }

        foreach (var car in GameConfig.Instance.Cars.Setups)
        {
            if (!car.IsActive)
            {
                continue;
            }

            _availableCars++;
            // One table entry is not counted as an upgrade: 4 entries give 3. Max keeps an empty
            // table from subtracting 1.
            _totalUpgAcceleration += Math.Max(0, car.UpgradeAcceleration.Length - 1);
            _totalUpgSpeed += Math.Max(0, car.UpgradeSpeed.Length - 1);
            _totalUpgBrakes += Math.Max(0, car.UpgradeBrakes.Length - 1);
            _totalUpgTurning += Math.Max(0, car.UpgradeTurning.Length - 1);
        }

        // Needs the final car count, hence its place after the loop: stages of 10 and 12 levels
        // with 5 cars give 50 + 60 = 110.
        _levelsTotal = counts.Sum(c => _availableCars * c);
        _variablesCalculated = true;
    }

    /// <summary>
    /// Gives 0 for a stage beyond the end of LevelCount, so the three fixed stage properties work
    /// with a shorter list.
    /// </summary>
    private int StageTotal(int stage) => stage < Constants.Game.LevelCount.Count ? _availableCars * Constants.Game.LevelCount[stage] : 0;

    /// <summary>
    /// Returns 0 for a stage that does not exist, and for any stage while the arrays are still
    /// empty.
    /// </summary>
    private static int At(int[] values, int i) => i < values.Length ? values[i] : 0;
}
