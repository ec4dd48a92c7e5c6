using Kestova.Game.Cars;
using Kestova.Game.Profile;

namespace Kestova.Game.Screens;

/// <summary>The bought level of each upgrade kind on an owned car's record.</summary>
public static class UpgradeLevels
{
    public static int Get(CfgUnlockedCar car, UpgradeType type) => type switch
    {
        UpgradeType.Speed => car.SelectedUpgradeSpeed,
        UpgradeType.Acceleration => car.SelectedUpgradeAcceleration,
        UpgradeType.Brakes => car.SelectedUpgradeBrakes,
        _ => car.SelectedUpgradeTurning,
    };

    public static void Set(CfgUnlockedCar car, UpgradeType type, int level)
    {
        switch (type)
        {
            case UpgradeType.Speed: car.SelectedUpgradeSpeed = level; break;
            case UpgradeType.Acceleration: car.SelectedUpgradeAcceleration = level; break;
            case UpgradeType.Brakes: car.SelectedUpgradeBrakes = level; break;
            default: car.SelectedUpgradeTurning = level; break;
        }
    }

    /// <summary>The bar value at <paramref name="level"/> (clamped into the stats array), 0 when there is none.</summary>
    public static int Stat(CfgCarSetup setup, UpgradeType type, int level)
    {
        var stats = setup.GetStats(type);
        return stats is { Length: > 0 } ? stats[Math.Clamp(level, 0, stats.Length - 1)] : 0;
    }
}
