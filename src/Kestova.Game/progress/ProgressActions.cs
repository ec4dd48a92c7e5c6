using Kestova.Game.Cars;

namespace Kestova.Game.GameProgress;

// The action records a player action is announced with (see Progress.ReportProgress).
// They are made by the reporter and dropped after the report.

/// <summary>An action that moves cash (currency 1) and gold (currency 2); amounts are positive.</summary>
public abstract class ProgressMoney : Progress
{
    protected ProgressMoney(int currency1, int currency2)
    {
        Currency1 = currency1;
        Currency2 = currency2;
    }

    public int Currency1;
    public int Currency2;
}

/// <summary>Currency bought in the store with real money.</summary>
public sealed class BuyCurrency(int currency1, int currency2) : ProgressMoney(currency1, currency2);

/// <summary>An achievement's reward collected.</summary>
public sealed class CollectAchievement(int currency1, int currency2) : ProgressMoney(currency1, currency2);

/// <summary>A car bought, won or given.</summary>
public sealed class UnlockCar(int currency1, int currency2, int carId) : ProgressMoney(currency1, currency2)
{
    public int CarId = carId;
}

/// <summary>Fuel bought or granted.</summary>
public sealed class Refuel(int currency1, int currency2, int fuelAmount) : ProgressMoney(currency1, currency2)
{
    public int FuelAmount = fuelAmount;
}

/// <summary>A level-up reward collected.</summary>
public sealed class LevelUp(int currency1, int currency2) : ProgressMoney(currency1, currency2);

/// <summary>A customisation part or a plate change bought.</summary>
public sealed class Customization(PurchaseType purchase, int currency1, int currency2) : ProgressMoney(currency1, currency2)
{
    public PurchaseType Purchase = purchase;
}

/// <summary>An upgrade step bought.</summary>
public sealed class Tuning(UpgradeType purchase, int currency1, int currency2) : ProgressMoney(currency1, currency2)
{
    public UpgradeType Purchase = purchase;
}

/// <summary>A Time Attack run started, finished or continued.</summary>
public sealed class TimeAttack : ProgressMoney
{
    public TimeAttack(DriveActionTypeEnum actionType)
        : this(0, 0, actionType)
    {
    }

    public TimeAttack(int currency1, int currency2, DriveActionTypeEnum actionType)
        : base(currency1, currency2)
    {
        ActionType = actionType;
    }

    public TimeAttack(int currency1, int currency2, DriveActionTypeEnum actionType, byte carId, byte stageId, byte levelId, byte trophyId)
        : this(currency1, currency2, actionType)
    {
        CarId = carId;
        StageId = stageId;
        LevelId = levelId;
        TrophyId = trophyId;
    }

    public DriveActionTypeEnum ActionType;
    public byte CarId;
    public byte StageId;
    public byte LevelId;
    public byte TrophyId;

    public enum DriveActionTypeEnum
    {
        Played = 0,
        Parked = 1,
        Crashed = 2,
        TooSlow = 3,
        PayAndGo = 4,
    }
}

/// <summary>A rewarded video watched for cash or gold.</summary>
public sealed class VideoAd(int currency1, int currency2) : ProgressMoney(currency1, currency2);

/// <summary>A daily reward of cash and gold claimed.</summary>
public sealed class DayByDay(int currency1, int currency2) : ProgressMoney(currency1, currency2);

/// <summary>A cone hit during a run.</summary>
public sealed class ConeHit : Progress;

/// <summary>Metres driven in a run.</summary>
public sealed class DistanceDriven(int distance) : Progress
{
    public int Distance = distance;
}

/// <summary>A run's score stored: the total over all levels is recomputed.</summary>
public sealed class LevelScore : Progress;

/// <summary>A Free Ride started.</summary>
public sealed class FreeRide(byte carId) : Progress
{
    public byte CarId = carId;
}
