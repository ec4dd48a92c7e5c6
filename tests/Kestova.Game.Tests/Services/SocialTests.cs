/*
 * Runs SocialManager over LocalGameServices, a platform that keeps its state in a file in the
 * game's data folder. Start puts a new platform into the static SocialManager.Platform and adds
 * the manager to the hub's scene object. The tests then ask for a sign-in and run host frames
 * until it finishes, because it does not complete inside the call. Results are read from the
 * manager, the profile's signed-in flag, the platform's lists and the overlay.
 */
using Kestova.Engine.Core;
using Kestova.Game.GameProgress;
using Kestova.Game.Services;

namespace Kestova.Game.Tests.Services;

public class SocialTests
{
    [Fact]
    public void SigningInTwiceQuicklyStartsOneAttemptAndWarnsOnce()
    {
        using var game = new TestGame();
        var social = Start(game);
        var finished = 0;
        SocialManager.AuthenticationFinished += (_, _) => finished++;
        social.SignIn();
        social.SignIn();
        Assert.True(social.Authenticating);
        // The attempt is still open after both calls and needs frames to finish, so Authenticating
        // must be checked before this line and Authenticated after it.
        game.Host.RunFrames(2);

        Assert.True(social.Authenticated);
        Assert.False(social.Authenticating);
        Assert.Equal(1, finished);
        Assert.Single(game.Lines, l => l.Line == "Ignoring repeated call to Authenticate().");
        Assert.True(game.Profile.Settings.Social.SignedIn);

        // A call made when already signed in is ignored with the same line as one made during an
        // attempt, which takes the total from one to two.
        social.SignIn();
        Assert.Equal(2, game.Lines.Count(l => l.Line == "Ignoring repeated call to Authenticate()."));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheAchievementsScreenWhileSignedOutSignsInFirstAndOpensOnlyOnSuccess(bool failSignIn, bool opens)
    {
        using var game = new TestGame();
        if (failSignIn)
        {
            // Has to be on disk before Start, which creates the platform that reads this file.
            File.WriteAllText(Path.Combine(game.Folder, LocalGameServices.FileName), "{ \"FailSignIn\": true }");
        }

        var social = Start(game);
        social.ShowAchievementsUi();
        game.Host.RunFrames(3);
        Assert.Equal(opens, GameServicesOverlay.Instance.AchievementsVisible);
        Assert.Equal(!failSignIn, social.Authenticated);
        Assert.Equal(!failSignIn, game.Profile.Settings.Social.SignedIn);

        // The handler went with its one sign-in: a later sign-in opens nothing.
        GameServicesOverlay.Instance.Close();
        social.SignOut();
        social.SignIn();
        game.Host.RunFrames(3);
        Assert.False(GameServicesOverlay.Instance.AchievementsVisible);
    }

    [Fact]
    public void AfterSignInTheAchievementsEarnedMeanwhileAndTheScoreReachThePlatform()
    {
        using var game = new TestGame();
        var social = Start(game);
        var platform = (LocalGameServices)SocialManager.Platform;
        // Written straight into the profile while signed out, so the platform can only learn of it
        // through the sign-in that follows.
        game.Profile.Progress.UnlockedAchievements.Add(AchievementsManager.AchiNames.MyFirstCar);
        social.ReportLeaderboards(500);
        // A score reported while signed out is dropped, not queued: the list checked further down
        // holds 1200 and 900 but no 500.
        Assert.Empty(platform.Scores);

        social.SignIn();
        game.Host.RunFrames(3);
        var id = AchievementsManager.GetGooglePlayAchievementId(AchievementsManager.AchiNames.MyFirstCar);
        Assert.Equal(100, platform.Progress[id]);
        Assert.True(AchievementsManager.AchievementsLoaded);
        Assert.Contains(id, AchievementsManager.PlatformCompleted);

        social.ReportLeaderboards(1200);
        social.ReportLeaderboards(900);
        // Scores stay in the order they were reported, and a lower one after a higher one is still
        // sent.
        Assert.Equal([1200, 900], platform.Scores.Select(s => s.Score));

        // Kept in the data folder: a new start of the platform reads them back.
        var again = new LocalGameServices();
        Assert.Equal(100, again.Progress[id]);
        Assert.Equal(1200, again.Scores[0].Score);

        social.ShowLeaderboardsUi();
        Assert.True(GameServicesOverlay.Instance.LeaderboardVisible);
        Assert.Contains(GameServicesOverlay.Instance.RowTexts, t => t.Contains("1,200", StringComparison.Ordinal));
    }

    [Fact]
    public void SigningOutClearsTheProfileFlagStopsReportsAndSaysSo()
    {
        using var game = new TestGame();
        var social = Start(game);
        social.SignIn();
        game.Host.RunFrames(2);
        // Subscribed only after the sign-in has finished, so the count of one belongs to the
        // sign-out alone.
        var finished = 0;
        SocialManager.AuthenticationFinished += (_, _) => finished++;
        social.SignOut();
        Assert.Equal(1, finished);
        Assert.False(social.Authenticated);
        Assert.False(game.Profile.Settings.Social.SignedIn);
        Assert.False(GameServices.Current.Authenticated);
        social.ReportLeaderboards(77);
        Assert.Empty(((LocalGameServices)SocialManager.Platform).Scores);
    }

    [Fact]
    public void AnUnreadableGameServicesFileIsMovedAsideAndANewOneStarted()
    {
        using var game = new TestGame();
        // An array that is cut off cannot be parsed, so loading fails and the sign-in has to work
        // from a fresh state.
        File.WriteAllText(Path.Combine(game.Folder, LocalGameServices.FileName), "[1, 2");
        var social = Start(game);
        social.SignIn();
        game.Host.RunFrames(2);
        Assert.True(social.Authenticated);
        Assert.Single(Directory.GetFiles(game.Folder, LocalGameServices.FileName + ".corrupt-*"));
        Assert.Single(game.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("game services file could not be read", StringComparison.Ordinal));
    }

    private static SocialManager Start(TestGame game)
    {
        // The platform is static, so each test replaces the one left by the test before. This must
        // come after the TestGame exists, as the platform's file lives in that game's folder, and
        // before the manager is added.
        SocialManager.Platform = new LocalGameServices();
        return game.Hub.SceneObject.AddComponent<SocialManager>();
    }
}
