using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;

namespace Kestova.Game.GameProgress;

/// <summary>The achievement that was just earned.</summary>
public sealed class AchiEventArgs(string achiId) : EventArgs
{
    public string AchiId { get; } = achiId;
}

/// <summary>
/// The fifty achievements: when each is earned, its progress and gold reward, the
/// record of earned and unclaimed ones in the profile, the announcement that the game
/// manager turns into a notification, and the report to the game-services platform.
/// </summary>
public static class AchievementsManager
{
    /// <summary>Platform identifiers are the internal name with this prefix.</summary>
    public const string PlatformIdPrefix = "ach_";

    public enum AchiType
    {
        None = 0,
        EarnMoney = 1,
        UnlockCar = 2,
        LevelUp = 3,
        Driving = 4,
        Tuning = 5,
        CustomWindows = 6,
        CustomColors = 7,
        CustomRims = 8,
        CustomPlates = 9,
        HitCones = 10,
        TimeAttack = 11,
        FreeRide = 12,
        WorldRecord = 13,
    }

    /// <summary>An achievement was earned (sender none).</summary>
    public static event EventHandler<AchiEventArgs>? AchievementEarned;

    /// <summary>A check of this type ran (tests follow the progress reports with it).</summary>
    internal static event Action<AchiType>? Checked;

    /// <summary>The platform's achievement list has been received.</summary>
    public static bool AchievementsLoaded { get => Platform.Loaded; private set => Platform.Loaded = value; }

    /// <summary>Platform identifiers the platform reports as completed.</summary>
    public static IReadOnlyCollection<string> PlatformCompleted => Platform.Completed;

    /// <summary>What the platform reported to the running game.</summary>
    private static PlatformState Platform => Engine.Core.LinkRegistry.Current.Get<PlatformState>();

    public static CfgProfile Profile => GameConfig.Instance.Profile;

    /// <summary>Every achievement in table order.</summary>
    public static IReadOnlyList<string> AllNames { get; } = Achievements.All.Select(a => a.Name).ToArray();

    /// <summary>Evaluates every achievement of this type, in table order, and records the ones now earned.</summary>
    public static void CheckAchievement(AchiType type)
    {
        if (type is AchiType.None or AchiType.WorldRecord || !Enum.IsDefined(type))
        {
            return;
        }

        Checked?.Invoke(type);
        foreach (var achievement in Achievements.All)
        {
            if (achievement.Type == type)
            {
                UnlockAchievement(achievement.Name, achievement.Condition());
            }
        }
    }

    /// <summary>
    /// Records, announces and (when signed in) reports an achievement the first time it
    /// qualifies; later calls change nothing.
    /// </summary>
    public static void UnlockAchievement(string achiId, bool qualified)
    {
        var progress = Profile.Progress;
        if (!qualified || progress.UnlockedAchievements.Contains(achiId))
        {
            return;
        }

        progress.UnlockedAchievements.Add(achiId);
        progress.UnclaimedAchievements.Add(achiId);
        AchievementEarned?.Invoke(null, new AchiEventArgs(achiId));
        GameServices.ReportAchievementProgress(GetGooglePlayAchievementId(achiId), 100.0);
    }

    /// <summary>Percent towards the achievement (0 to 100, two decimals); 100 once earned, 0 for an unknown name.</summary>
    public static decimal GetAchiProgress(string achiId)
    {
        if (Profile.Progress.UnlockedAchievements.Contains(achiId))
        {
            return 100m;
        }

        if (!Achievements.ByName.TryGetValue(achiId, out var achievement))
        {
            return 0m;
        }

        var percent = achievement.Progress() * 100.0;
        if (double.IsNaN(percent))
        {
            return 0m;
        }

        return Math.Round((decimal)Math.Clamp(percent, 0.0, 100.0), 2, MidpointRounding.AwayFromZero);
    }

    /// <summary>The gold reward; 0 for an unknown name.</summary>
    public static int GetAchiReward(string achiId)
        => Achievements.ByName.TryGetValue(achiId, out var achievement) ? achievement.Reward : 0;

    public static bool IsAchiRewardUnclaimed(string achiId) => Profile.Progress.UnclaimedAchievements.Contains(achiId);

    /// <summary>Marks the reward as collected (the achievement item grants the gold).</summary>
    public static void CollectReward(string achiId) => Profile.Progress.UnclaimedAchievements.Remove(achiId);

    /// <summary>
    /// Takes the platform's achievement list after sign-in: remembers the completed ones and
    /// pushes those earned while signed out.
    /// </summary>
    public static void LoadAchievementsCallback(IEnumerable<PlatformAchievement>? list)
    {
        var completed = new HashSet<string>(StringComparer.Ordinal);
        Platform.Completed = completed;
        foreach (var achievement in list ?? [])
        {
            if (achievement.Completed)
            {
                completed.Add(achievement.Id);
            }
            else if (Profile.Progress.UnlockedAchievements.Contains(GetGameAchievementId(achievement.Id)))
            {
                var id = achievement.Id;
                GameServices.ReportAchievementProgress(id, 100.0, success =>
                {
                    if (success)
                    {
                        completed.Add(id);
                    }
                });
            }
        }

        AchievementsLoaded = true;
    }

    /// <summary>The platform identifier of an internal name; "" when there is none.</summary>
    public static string GetGooglePlayAchievementId(string name)
        => name is not null && Achievements.ByName.ContainsKey(name) ? PlatformIdPrefix + name : "";

    /// <summary>The internal name of a platform identifier; "" when there is none.</summary>
    public static string GetGameAchievementId(string id)
    {
        if (id is null || !id.StartsWith(PlatformIdPrefix, StringComparison.Ordinal))
        {
            return "";
        }

        var name = id[PlatformIdPrefix.Length..];
        return Achievements.ByName.ContainsKey(name) ? name : "";
    }

    /// <summary>Developer action: announces four achievements without recording them.</summary>
    public static void DevTestNotifications()
    {
        foreach (var name in new[] { AchiNames.AboutTheColor3, AchiNames.TaMaster3, AchiNames.WorldRecord, AchiNames.CollectAll3 })
        {
            AchievementEarned?.Invoke(null, new AchiEventArgs(name));
        }
    }

    /// <summary>Forgets what the platform reported (tests, sign-out).</summary>
    internal static void ResetPlatformState()
    {
        Platform.Completed = new HashSet<string>(StringComparer.Ordinal);
        AchievementsLoaded = false;
    }

    private sealed class PlatformState
    {
        public HashSet<string> Completed { get; set; } = new(StringComparer.Ordinal);

        public bool Loaded { get; set; }
    }

    /// <summary>The internal names of the achievements, in table order.</summary>
    public static class AchiNames
    {
        public const string MyFirstCar = "my_first_car";
        public const string RealPlayer1 = "real_player_1";
        public const string RealPlayer2 = "real_player_2";
        public const string RealPlayer3 = "real_player_3";
        public const string CollectAll1 = "collect_all_1";
        public const string CollectAll2 = "collect_all_2";
        public const string CollectAll3 = "collect_all_3";
        public const string Traveller1 = "traveller_1";
        public const string Traveller2 = "traveller_2";
        public const string MyFavouriteCar = "my_favourite_car";
        public const string GetRich1 = "get_rich_1";
        public const string GetRich2 = "get_rich_2";
        public const string GetRich3 = "get_rich_3";
        public const string GetRich4 = "get_rich_4";
        public const string VaultOwner1 = "vault_owner_1";
        public const string VaultOwner2 = "vault_owner_2";
        public const string VaultOwner3 = "vault_owner_3";
        public const string VaultOwner4 = "vault_owner_4";
        public const string TuningShop1 = "tuning_shop_1";
        public const string TuningShop2 = "tuning_shop_2";
        public const string TuningShop3 = "tuning_shop_3";
        public const string TuningEnthusiast = "tuning_enthusiast";
        public const string WhatsYourName1 = "whats_your_name_1";
        public const string WhatsYourName2 = "whats_your_name_2";
        public const string NewPointOfView1 = "new_point_of_view_1";
        public const string NewPointOfView2 = "new_point_of_view_2";
        public const string NewPointOfView3 = "new_point_of_view_3";
        public const string AboutTheColor1 = "about_the_color_1";
        public const string AboutTheColor2 = "about_the_color_2";
        public const string AboutTheColor3 = "about_the_color_3";
        public const string PimpMyCar1 = "pimp_my_car_1";
        public const string PimpMyCar2 = "pimp_my_car_2";
        public const string PimpMyCar3 = "pimp_my_car_3";
        public const string BeCareful = "be_careful";
        public const string TaMaster1 = "ta_master_1";
        public const string TaMaster2 = "ta_master_2";
        public const string TaMaster3 = "ta_master_3";
        public const string BornToDrive1 = "born_to_drive_1";
        public const string BornToDrive2 = "born_to_drive_2";
        public const string BornToDrive3 = "born_to_drive_3";
        public const string RightPath = "right_path";
        public const string Perfectionist1 = "perfectionist_1";
        public const string Perfectionist2 = "perfectionist_2";
        public const string Perfectionist3 = "perfectionist_3";
        public const string FrVeteran1 = "fr_veteran_1";
        public const string FrVeteran2 = "fr_veteran_2";
        public const string TestDriver1 = "test_driver_1";
        public const string TestDriver2 = "test_driver_2";
        public const string WorldRecord = "world_record";
        public const string King = "king";
    }
}
