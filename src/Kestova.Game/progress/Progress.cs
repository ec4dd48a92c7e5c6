using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using static Kestova.Game.GameProgress.AchievementsManager;

namespace Kestova.Game.GameProgress;

/// <summary>
/// A player action that counts towards the statistics and achievements. The window or
/// object that performs the action grants its rewards through the hub first, then
/// announces it with <see cref="ReportProgress"/>, which updates the profile's counters,
/// the per-car cache and the leaderboard and checks the matching achievements.
/// </summary>
public abstract class Progress
{
    /// <summary>The running game's cache; a new game builds it afresh from its profile.</summary>
    private static Dictionary<byte, CarProgressCache>? CachedProgress
    {
        get => Engine.Core.LinkRegistry.Current.Get<CacheHolder>().Cache;
        set => Engine.Core.LinkRegistry.Current.Get<CacheHolder>().Cache = value;
    }

    /// <summary>The statistics counters of the live profile.</summary>
    public static CfgProgress Prog => GameConfig.Instance.Profile.Progress;

    /// <summary>The Time Attack summary of every active catalogue car, built from the profile on the first read.</summary>
    public static IReadOnlyDictionary<byte, CarProgressCache> ProgressCache => CachedProgress ??= BuildCache();

    /// <summary>Records an action; none does nothing.</summary>
    public static void ReportProgress(Progress? progress)
    {
        var prog = Prog;
        switch (progress)
        {
            case null:
                return;
            case Refuel refuel:
                ReportMoneySpend(refuel);
                break;
            case UnlockCar unlock:
                // A new car comes with its default rims, colour and tint.
                prog.Customization.Rims++;
                prog.Customization.Colors++;
                prog.Customization.Windows++;
                ReportMoneySpend(unlock);
                CheckAchievement(AchiType.UnlockCar);
                break;
            case LevelUp levelUp:
                ReportMoneyEarn(levelUp);
                CheckAchievement(AchiType.LevelUp);
                break;
            case VideoAd video:
                ReportMoneyEarn(video);
                break;
            case Customization customization:
                ReportMoneySpend(customization);
                ReportCustomization(customization);
                break;
            case Tuning tuning:
                ReportMoneySpend(tuning);
                ReportTuning(tuning);
                break;
            case ConeHit:
                prog.Other.ConesHit++;
                CheckAchievement(AchiType.HitCones);
                break;
            case DistanceDriven driven:
                prog.Other.Distance += driven.Distance;
                if (GameConfig.Instance.Profile.GetPickedCar() is { } car)
                {
                    car.Distance += driven.Distance;
                }

                CheckAchievement(AchiType.Driving);
                break;
            case LevelScore:
                var score = 0;
                foreach (var level in GameConfig.Instance.Profile.Levels)
                {
                    score += level.Score;
                }

                prog.Other.Score = score;
                GameServices.ReportLeaderboards(score);
                break;
            case TimeAttack run:
                ReportTimeAttack(run);
                break;
            case FreeRide ride:
                prog.FreeRide.Played++;
                if (ProgressCache.TryGetValue(ride.CarId, out var rideCache))
                {
                    rideCache.AddFreeRideGame();
                }

                CheckAchievement(AchiType.FreeRide);
                break;
            case BuyCurrency bought:
                prog.Currency.Currency1Buy += bought.Currency1;
                prog.Currency.Currency2Buy += bought.Currency2;
                break;
            case CollectAchievement or DayByDay:
                ReportMoneyEarn((ProgressMoney)progress);
                break;
        }
    }

    public static void ReportMoneySpend(ProgressMoney p)
    {
        Prog.Currency.Currency1Spend += p.Currency1;
        Prog.Currency.Currency2Spend += p.Currency2;
    }

    public static void ReportMoneyEarn(ProgressMoney p)
    {
        Prog.Currency.Currency1Earn += p.Currency1;
        Prog.Currency.Currency2Earn += p.Currency2;
        CheckAchievement(AchiType.EarnMoney);
    }

    public static void ReportCustomization(Customization p)
    {
        var bought = Prog.Customization;
        switch (p.Purchase)
        {
            case PurchaseType.Windows:
                bought.Windows++;
                CheckAchievement(AchiType.CustomWindows);
                break;
            case PurchaseType.Color:
                bought.Colors++;
                CheckAchievement(AchiType.CustomColors);
                break;
            case PurchaseType.Rims:
                bought.Rims++;
                CheckAchievement(AchiType.CustomRims);
                break;
            case PurchaseType.Plates:
                bought.Plates++;
                CheckAchievement(AchiType.CustomPlates);
                break;
        }
    }

    public static void ReportTuning(Tuning p)
    {
        var bought = Prog.Tuning;
        switch (p.Purchase)
        {
            case UpgradeType.Speed:
                bought.Speed++;
                break;
            case UpgradeType.Acceleration:
                bought.Acceleration++;
                break;
            case UpgradeType.Brakes:
                bought.Brakes++;
                break;
            case UpgradeType.Turning:
                bought.Turning++;
                break;
        }

        CheckAchievement(AchiType.Tuning);
    }

    /// <summary>Forgets the cache so that the next read builds it again from the profile (tests, a new profile).</summary>
    internal static void ResetCache() => CachedProgress = null;

    private static void ReportTimeAttack(TimeAttack run)
    {
        var runs = Prog.TimeAttack;
        switch (run.ActionType)
        {
            case TimeAttack.DriveActionTypeEnum.Played:
                runs.Played++;
                break;
            case TimeAttack.DriveActionTypeEnum.Parked:
                runs.Parked++;
                if (ProgressCache.TryGetValue(run.CarId, out var cache))
                {
                    cache.ImproveTrophy(run.StageId, run.LevelId, run.TrophyId);
                }

                CheckAchievement(AchiType.TimeAttack);
                ReportMoneyEarn(run);
                break;
            case TimeAttack.DriveActionTypeEnum.Crashed:
                runs.Crashed++;
                ReportMoneyEarn(run);
                break;
            case TimeAttack.DriveActionTypeEnum.TooSlow:
                runs.TooSlow++;
                ReportMoneyEarn(run);
                break;
            case TimeAttack.DriveActionTypeEnum.PayAndGo:
                runs.PayAndGo++;
                ReportMoneySpend(run);
                break;
        }
    }

    // One cache per active catalogue car, filled from the owned cars and the level records.
    // Records that have no place in it (an inactive or unknown car, a stage or level outside
    // the stages, as only an altered file could hold) are left out.
    private static Dictionary<byte, CarProgressCache> BuildCache()
    {
        var hub = GameConfig.Instance;
        var caches = new Dictionary<byte, CarProgressCache>();
        foreach (var setup in hub.Cars?.Setups ?? [])
        {
            if (setup.IsActive && setup.Id is >= 0 and <= byte.MaxValue)
            {
                caches.TryAdd((byte)setup.Id, new CarProgressCache());
            }
        }

        var profile = hub.Profile;
        foreach (var car in profile.Cars)
        {
            if (car.Id is >= 0 and <= byte.MaxValue && caches.TryGetValue((byte)car.Id, out var cache))
            {
                cache.SetFreeRideGames(car.FreeRideGames);
            }
        }

        foreach (var level in profile.Levels)
        {
            if (caches.TryGetValue(level.CarId, out var cache))
            {
                cache.TrySetTrophy(level.StageId, level.LevelId, level.TrophyId);
            }
        }

        foreach (var cache in caches.Values)
        {
            cache.Refresh();
        }

        return caches;
    }

    private sealed class CacheHolder
    {
        public Dictionary<byte, CarProgressCache>? Cache { get; set; }
    }
}
