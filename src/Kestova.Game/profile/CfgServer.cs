namespace Kestova.Game.Profile;

/// <summary>
/// The economy: built-in defaults, part of which the remote configuration
/// overwrites at every start.
/// </summary>
public sealed class CfgServer
{
    public enum ServerDataStatusType
    {
        /// <summary>The exchange is under way.</summary>
        Pending = 0,

        /// <summary>Remote values applied or given up.</summary>
        Loaded = 1,

        /// <summary>Whether the service can be used is known.</summary>
        Checked = 2,
    }

    private int _serverDataStatus;

    /// <summary>
    /// Progress of the remote exchange. The remote callbacks write the
    /// economy first and this last; the main thread reads the economy only
    /// after it has seen the change, so this is the hand-over point.
    /// </summary>
    public ServerDataStatusType ServerDataStatus
    {
        get => (ServerDataStatusType)Volatile.Read(ref _serverDataStatus);
        set => Volatile.Write(ref _serverDataStatus, (int)value);
    }

    /// <summary>Kept for symmetry with the data status; nothing sets or reads it.</summary>
    public ServerDataStatusType ServerVersionStatus;

    public VersionInfo Version = new();

    public CfgServerEconomyAds Ads = new();

    public CfgServerEconomyIaps Iaps = new();

    public CfgServerEconomyFuel Fuel = new();

    public CfgServerEconomyGame Game = new();

    /// <summary>The newest published build as announced remotely.</summary>
    public sealed class VersionInfo
    {
        public bool Success;
        public string? GameVersion;
        public int GameBundleCode;
        public string? ConfigMd5;
    }
}

public sealed class CfgServerEconomyAds
{
    /// <summary>Cash for a free rewarded video.</summary>
    public int FreeCashAmount = 1000;

    /// <summary>Gold for a free rewarded video.</summary>
    public int FreeGoldAmount = 5;

    /// <summary>Launches before full-screen advertisements start.</summary>
    public int FullscreenMinRun = 3;

    /// <summary>Parked runs between full-screen advertisements.</summary>
    public int FullscreenFrequency = 5;

    /// <summary>Gold for the video on the Time Attack finish window.</summary>
    public int TimeAttackGoldAmount = 10;

    /// <summary>Fuel for the same video.</summary>
    public int TimeAttackFuelAmount = 2;
}

/// <summary>Cash (Iap1x) and gold (Iap2x) in store packs 1 to 6.</summary>
public sealed class CfgServerEconomyIaps
{
    public int Iap11 = 40000;
    public int Iap12 = 60000;
    public int Iap13 = 100000;
    public int Iap14 = 200000;
    public int Iap15 = 400000;
    public int Iap16 = 1000000;
    public int Iap21 = 500;
    public int Iap22 = 750;
    public int Iap23 = 1250;
    public int Iap24 = 2500;
    public int Iap25 = 5000;
    public int Iap26 = 12500;
}

public sealed class CfgServerEconomyFuel
{
    /// <summary>Seconds per refilled fuel unit.</summary>
    public int FuelRefreshSeconds = 600;

    /// <summary>Gold price of filling the tank.</summary>
    public int FuelCur2Cost = 25;

    /// <summary>Fuel one Time Attack start takes.</summary>
    public int TimeAttackFuelCost = 1;

    /// <summary>Fuel granted by the free-fuel video.</summary>
    public int FreeRefuelAmount = 5;
}

public sealed class CfgServerEconomyGame
{
    /// <summary>Gold price of continuing a crashed Time Attack run.</summary>
    public int TimeAttackPayNGoCur2Cost = 1;

    /// <summary>Gold per player level gained.</summary>
    public int LevelUpRewardCur2 = 10;

    public int PersonalRecordCurrency1Reward = 1000;
    public int PersonalRecordExperienceReward = 100;
    public int TimeAttackCurrency1RewardPerNewLevel = 1000;
    public int TimeAttackExperienceRewardPerNewLevel = 100;
    public int TimeAttackCurrency1RewardPerRepeatedLevel = 100;
    public int TimeAttackExperienceRewardPerRepeatedLevel = 25;
}
