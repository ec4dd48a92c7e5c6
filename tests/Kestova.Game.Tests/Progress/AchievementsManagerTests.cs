/*
 * Tests how an achievement moves from being earned to being recorded, announced, reported to the
 * platform and claimed. Most tests create a ProgressGame, signed in or not, call the static
 * AchievementsManager directly or through Progress.ReportProgress, and then compare the game's
 * lists with the reports its platform received. Since the manager, GameHooks and
 * GameServices.Current are static, replacements such as BannerNames and ThrowingPlatform are
 * installed after the game is created and before anything is earned.
 */
using Kestova.Game.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Services;
using static Kestova.Game.GameProgress.AchievementsManager;

namespace Kestova.Game.Tests.Progress;

public class AchievementsManagerTests
{
    [Fact]
    public void Earning_while_signed_out_records_and_announces_but_reports_nothing()
    {
        using var game = new ProgressGame();
        UnlockAchievement(AchiNames.BeCareful, qualified: true);
        // A repeated unlock must add no second entry, and the unqualified King below must add none
        // at all.
        UnlockAchievement(AchiNames.BeCareful, qualified: true);
        UnlockAchievement(AchiNames.King, qualified: false);

        Assert.Equal([AchiNames.BeCareful], game.Earned);
        Assert.Equal([AchiNames.BeCareful], game.Prog.UnlockedAchievements);
        Assert.Equal([AchiNames.BeCareful], game.Prog.UnclaimedAchievements);
        Assert.Empty(game.Platform.AchievementReports);
    }

    [Fact]
    public void Earned_achievements_reach_the_game_managers_banner_in_order()
    {
        using var game = new ProgressGame();
        var banner = new BannerNames();
        // The hook has to be set before the first achievement is earned, so that both names go to
        // this banner.
        GameHooks.AchievementNotification = () => banner;
        game.OwnCars(1);
        game.Prog.Customization.Plates = 1;

        GameProgress.Progress.ReportProgress(new UnlockCar(0, 0, 1));
        CheckAchievement(AchiType.CustomPlates);
        // Names reach the banner while frames run; 30 leave room for two banners, each of which
        // waits for one yield.
        game.Game.Host.RunFrames(30);

        Assert.Equal([AchiNames.MyFirstCar, AchiNames.WhatsYourName1], banner.Names);
    }

    [Fact]
    public void Earning_while_signed_in_reports_full_progress_under_the_platform_id()
    {
        using var game = new ProgressGame(signedIn: true);
        UnlockAchievement(AchiNames.TaMaster1, qualified: true);
        Assert.Equal([("ach_ta_master_1", 100.0)], game.Platform.AchievementReports);
    }

    [Fact]
    public void A_failing_platform_does_not_stop_the_achievement()
    {
        using var game = new ProgressGame();
        // ThrowingPlatform claims to be signed in, so the report is attempted and throws. The test
        // has no catch, so an exception escaping from either call fails it.
        GameServices.Current = new ThrowingPlatform();
        UnlockAchievement(AchiNames.RightPath, qualified: true);
        GameProgress.Progress.ReportProgress(new LevelScore());

        Assert.Equal([AchiNames.RightPath], game.Earned);
    }

    [Fact]
    public void The_sign_in_list_pushes_achievements_earned_while_signed_out()
    {
        using var game = new ProgressGame();
        UnlockAchievement(AchiNames.MyFirstCar, qualified: true);
        UnlockAchievement(AchiNames.BeCareful, qualified: true);
        Assert.False(AchievementsLoaded);

        // Signing in only now means that neither unlock was reported when it happened.
        game.Platform.Authenticated = true;
        // The four entries are one already completed, one earned but not completed, one not earned
        // and one with an unknown id. Only the second may be pushed.
        LoadAchievementsCallback(
        [
            new PlatformAchievement("ach_my_first_car", Completed: true),
            new PlatformAchievement("ach_be_careful", Completed: false),
            new PlatformAchievement("ach_king", Completed: false),
            new PlatformAchievement("someone_elses", Completed: false),
        ]);

        Assert.True(AchievementsLoaded);
        Assert.Equal([("ach_be_careful", 100.0)], game.Platform.AchievementReports);
        // The pushed achievement counts as completed along with the one the platform already
        // listed.
        Assert.Equal(["ach_be_careful", "ach_my_first_car"], PlatformCompleted.Order());
    }

    [Fact]
    public void A_push_the_platform_refuses_is_not_counted_as_completed()
    {
        using var game = new ProgressGame(signedIn: true);
        game.Platform.AcceptReports = false;
        // Added to the list directly, because UnlockAchievement would itself report while signed
        // in and the single-report check would fail.
        game.Prog.UnlockedAchievements.Add(AchiNames.TestDriver1);

        LoadAchievementsCallback([new PlatformAchievement("ach_test_driver_1", Completed: false)]);

        Assert.Single(game.Platform.AchievementReports);
        Assert.Empty(PlatformCompleted);
    }

    [Theory]
    [InlineData("king", "ach_king")]
    [InlineData("pimp_my_car_3", "ach_pimp_my_car_3")]
    [InlineData("no_such_thing", "")]
    [InlineData("", "")]
    public void Names_map_to_platform_ids_and_back(string name, string id)
    {
        Assert.Equal(id, GetGooglePlayAchievementId(name));
        // A name without an id has nothing to map back.
        if (id != "")
        {
            Assert.Equal(name, GetGameAchievementId(id));
        }
    }

    [Theory]
    [InlineData("ach_unknown")]
    [InlineData("king")]
    [InlineData("ach_")]
    public void An_id_without_a_counterpart_maps_to_nothing(string id) => Assert.Equal("", GetGameAchievementId(id));

    [Fact]
    public void Progress_is_clamped_and_an_earned_achievement_shows_full_whatever_its_counters()
    {
        using var game = new ProgressGame();
        game.Prog.Other.Distance = 8045;
        Assert.Equal(50m, GetAchiProgress(AchiNames.Traveller1));
        // 20000 of 16090 metres would be about 124 percent, so the result is capped at 100; the
        // negative distance below is raised to 0.
        game.Prog.Other.Distance = 20000;
        Assert.Equal(100m, GetAchiProgress(AchiNames.Traveller1));   // before any check has run
        game.Prog.Other.Distance = -500;                                // an altered file
        Assert.Equal(0m, GetAchiProgress(AchiNames.Traveller1));

        UnlockAchievement(AchiNames.GetRich4, qualified: true);
        // The money counter was not touched, so the 100 comes from the unlocked list alone.
        Assert.Equal(100m, GetAchiProgress(AchiNames.GetRich4));
        Assert.Equal(0m, GetAchiProgress("no_such_thing"));
        Assert.Equal(0, GetAchiReward("no_such_thing"));
    }

    [Fact]
    public void Collecting_a_reward_leaves_the_achievement_earned()
    {
        using var game = new ProgressGame();
        UnlockAchievement(AchiNames.FrVeteran1, qualified: true);
        CollectReward(AchiNames.FrVeteran1);

        // Claiming clears only the unclaimed mark; the unlocked entry stays and keeps progress at
        // 100.
        Assert.False(IsAchiRewardUnclaimed(AchiNames.FrVeteran1));
        Assert.Contains(AchiNames.FrVeteran1, game.Prog.UnlockedAchievements);
        Assert.Equal(100m, GetAchiProgress(AchiNames.FrVeteran1));
    }

    [Fact]
    public void The_developer_test_announces_four_achievements_without_recording_them()
    {
        using var game = new ProgressGame();
        DevTestNotifications();
        Assert.Equal([AchiNames.AboutTheColor3, AchiNames.TaMaster3, AchiNames.WorldRecord, AchiNames.CollectAll3], game.Earned);
        Assert.Empty(game.Prog.UnlockedAchievements);
    }

    [Fact]
    public void Levelling_up_past_level_five_in_one_grant_does_not_earn_real_player_1()
    {
        using var game = new ProgressGame();
        // RealPlayer1 wants exactly level 5, so a check that first sees level 6 finds the
        // condition passed.
        game.Profile.Inventory.Level = 6;
        GameProgress.Progress.ReportProgress(new LevelUp(0, 20));
        Assert.DoesNotContain(AchiNames.RealPlayer1, game.Earned);
    }

    [Fact]
    public void The_twenty_fifth_parked_run_earns_ta_master_1_once()
    {
        using var game = new ProgressGame();
        for (var run = 1; run <= 26; run++)
        {
            GameProgress.Progress.ReportProgress(new TimeAttack(100, 0, TimeAttack.DriveActionTypeEnum.Parked, 1, 1, 1, 1));
            // Each report adds one parked run. Runs 1 to 24 earn nothing, run 25 earns it, and run
            // 26 must not announce it again.
            Assert.Equal(run >= 25 ? 1 : 0, game.EarnedCount(AchiNames.TaMaster1));
        }
    }

    [Fact]
    public void Checks_of_no_type_do_nothing()
    {
        using var game = new ProgressGame();
        // With one car owned, an UnlockCar check would earn MyFirstCar, so an empty result shows
        // that none ran. The value 99 stands for a type outside the enum.
        game.OwnCars(1);
        CheckAchievement(AchiType.None);
        CheckAchievement(AchiType.WorldRecord);
        CheckAchievement((AchiType)99);
        Assert.Empty(game.Earned);
        Assert.Empty(game.Checks);
    }

    /// <summary>
    /// Records the names it is given and shows nothing; show and hide end at once, and the wait
    /// yields a single time.
    /// </summary>
    private sealed class BannerNames : IAchievementNotification
    {
        public List<string> Names { get; } = new();

        public bool IsHidden => true;

        public void SetAchievement(string achiId) => Names.Add(achiId);

        public System.Collections.IEnumerator ShowRoutine()
        {
            yield break;
        }

        public System.Collections.IEnumerator WaitRoutine()
        {
            yield return null;
        }

        public System.Collections.IEnumerator HideRoutine()
        {
            yield break;
        }
    }

    private sealed class ThrowingPlatform : IGameServices
    {
        /// <summary>
        /// Must be true, or the manager would skip the report and the exception would not be
        /// raised.
        /// </summary>
        public bool Authenticated => true;

        public void ReportLeaderboards(int score) => throw new InvalidOperationException("offline");

        public void ReportAchievementProgress(string achievementId, double progress, Action<bool>? done)
            => throw new InvalidOperationException("offline");
    }
}
