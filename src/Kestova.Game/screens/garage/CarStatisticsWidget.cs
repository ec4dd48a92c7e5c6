/*
 * Shows one car's four performance bars, drive markers, driving-aid icons and upgrade level texts.
 * RefreshStats and RefreshUpgradeStats both begin with LookUp, which finds the catalogue entry and
 * the profile's owned car and, as a side effect, updates the markers, icons and texts. The bars
 * are then filled by walking Items. When no catalogue entry is found only the bars are emptied, so
 * the other elements keep what the previous car left on them.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The car's four performance bars with the upgrade preview, its drive and its driving aids.</summary>
public sealed class CarStatisticsWidget : UisWidgetMove
{
    // Design data.
    internal CarStatisticsItem _speed = new(), _acceleration = new(), _brakes = new(), _turning = new();
    internal SceneObject? _driveAwd, _driveFwd, _driveRwd;
    internal Image? _absIcon, _espIcon, _tcIcon;
    internal Color _addonEnabled = new(0.2f, 0.78f, 0.35f);
    internal Color _addonDisabled = new(1f, 1f, 1f, 0.25f);

    private string _speedUpgrade = "", _accelerationUpgrade = "", _brakesUpgrade = "", _turningUpgrade = "";

    [BindableProperty]
    public string Bind_SpeedUpgrade { get => _speedUpgrade; set { _speedUpgrade = value; OnBindablePropertyChanged(nameof(Bind_SpeedUpgrade), value); } }

    [BindableProperty]
    public string Bind_AccelerationUpgrade { get => _accelerationUpgrade; set { _accelerationUpgrade = value; OnBindablePropertyChanged(nameof(Bind_AccelerationUpgrade), value); } }

    [BindableProperty]
    public string Bind_BrakesUpgrade { get => _brakesUpgrade; set { _brakesUpgrade = value; OnBindablePropertyChanged(nameof(Bind_BrakesUpgrade), value); } }

    [BindableProperty]
    public string Bind_TurningUpgrade { get => _turningUpgrade; set { _turningUpgrade = value; OnBindablePropertyChanged(nameof(Bind_TurningUpgrade), value); } }

    public CarStatisticsItem Speed => _speed;

    public CarStatisticsItem Acceleration => _acceleration;

    public CarStatisticsItem Brakes => _brakes;

    public CarStatisticsItem Turning => _turning;

    public void Configure(CarStatisticsItem speed, CarStatisticsItem acceleration, CarStatisticsItem brakes, CarStatisticsItem turning,
        SceneObject driveAwd, SceneObject driveFwd, SceneObject driveRwd, Image abs, Image esp, Image tc)
    {
        (_speed, _acceleration, _brakes, _turning) = (speed, acceleration, brakes, turning);
        (_driveAwd, _driveFwd, _driveRwd, _absIcon, _espIcon, _tcIcon) = (driveAwd, driveFwd, driveRwd, abs, esp, tc);
    }

    /// <summary>The bars of <paramref name="car"/> at its bought levels (stock for a car not owned); empty bars without a car.</summary>
    public void RefreshStats(CarSetup? car)
    {
        if (!LookUp(car, out var setup, out var owned))
        {
            ClearBars();
            return;
        }

        foreach (var (item, type) in Items)
        {
            // A car missing from the profile is read at level 0, which gives its stock value.
            item.RefreshBar(UpgradeLevels.Stat(setup, type, owned == null ? 0 : UpgradeLevels.Get(owned, type)));
        }
    }

    /// <summary>The bars of an owned car with the preview of the next level of <paramref name="t"/>.</summary>
    public void RefreshUpgradeStats(CarSetup? car, UpgradeType t)
    {
        // For a car that is in the catalogue but not owned, LookUp has already updated the
        // markers, icons and texts by the time the bars are cleared here.
        if (!LookUp(car, out var setup, out var owned) || owned == null)
        {
            ClearBars();
            return;
        }

        foreach (var (item, type) in Items)
        {
            var level = UpgradeLevels.Get(owned, type);
            var v = UpgradeLevels.Stat(setup, type, level);
            // Only the bar of type t can differ from its current value, and only below the
            // maximum. With a maximum of 5, level 2 previews the value at level 3, while level 5
            // gives u equal to v, so level 6 is never asked for.
            var u = type == t && level < setup.GetMaxLevel(type) ? UpgradeLevels.Stat(setup, type, level + 1) : v;
            item.RefreshUpgradeBar(v, u);
        }
    }

    /// <summary>
    /// Built anew from the fields at each access, so bars replaced by Configure are picked up
    /// without further work.
    /// </summary>
    private IEnumerable<(CarStatisticsItem Item, UpgradeType Type)> Items =>
    [
        (_speed, UpgradeType.Speed), (_acceleration, UpgradeType.Acceleration), (_brakes, UpgradeType.Brakes), (_turning, UpgradeType.Turning),
    ];

    /// <summary>
    /// On false, setup is null despite its non-nullable type, so callers must return before using
    /// it. On true, owned may still be null, meaning a known car that the profile does not hold.
    /// </summary>
    private bool LookUp(CarSetup? car, out CfgCarSetup setup, out Profile.CfgUnlockedCar? owned)
    {
        setup = null!;
        owned = null;
        if (car == null || GameConfig.Instance.Cars.GetCarSetup(car.CarId) is not { } cs)
        {
            return false;
        }

        setup = cs;
        owned = GameConfig.Instance.Profile.GetCar(car.CarId);
        // Each marker is compared with a different drive type, so at most one of the three is
        // active after these calls.
        _driveAwd?.SetActive(cs.Drive == CfgCarSetup.DriveType.AllWheels);
        _driveFwd?.SetActive(cs.Drive == CfgCarSetup.DriveType.Front);
        _driveRwd?.SetActive(cs.Drive == CfgCarSetup.DriveType.Rear);
        if (_absIcon != null) _absIcon.Color = cs.HasAbs ? _addonEnabled : _addonDisabled;
        if (_espIcon != null) _espIcon.Color = cs.HasEsp ? _addonEnabled : _addonDisabled;
        if (_tcIcon != null) _tcIcon.Color = cs.HasTc ? _addonEnabled : _addonDisabled;
        // Assigned through the properties rather than the fields, because the setters also raise
        // the change notification that the bindings need.
        Bind_SpeedUpgrade = LevelText(owned, UpgradeType.Speed);
        Bind_AccelerationUpgrade = LevelText(owned, UpgradeType.Acceleration);
        Bind_BrakesUpgrade = LevelText(owned, UpgradeType.Brakes);
        Bind_TurningUpgrade = LevelText(owned, UpgradeType.Turning);
        return true;
    }

    private static string LevelText(Profile.CfgUnlockedCar? owned, UpgradeType type)
    {
        var level = owned == null ? 0 : UpgradeLevels.Get(owned, type);
        // Level 0 gives an empty text, so stock parts show no upgrade mark; level 3 gives the
        // sprite tag followed by 3.
        return level > 0 ? "<sprite name=upgrade> " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    private void ClearBars()
    {
        foreach (var (item, _) in Items)
        {
            item.RefreshBar(0);
        }
    }
}
