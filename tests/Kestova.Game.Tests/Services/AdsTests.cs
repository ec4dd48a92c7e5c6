/*
 * Tests AdsManager against the house advertisement provider: loading, retrying, showing, rewards,
 * banners and the pacing of full-screen advertisements. Ads.Start installs the provider, adds and
 * initializes the manager, and runs a few frames so that queued answers are handled. JoinedThread
 * gives those answers from other threads but waits for them, which keeps the timing repeatable.
 * Most tests then call the manager, press the overlay's close button and count frames at 60 a
 * second. Provider and BannerPlacementVisible are static, so they are set before the manager
 * starts.
 */
using Kestova.Engine.Core;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.Stages;
using static Kestova.Game.Services.AdsManager;

namespace Kestova.Game.Tests.Services;

public class AdsTests
{
    [Fact]
    public void TheNetworksAnswersComeFromAnotherThreadAndAreHandledOnTheMainThread()
    {
        using var game = new TestGame();
        var ads = Ads.Start(game, new HouseAdsSettings());
        Assert.True(ads.Manager.Initialized);
        Assert.True(ads.Manager.IsVideoAvailable(VideoZoneType.Currency));
        Assert.True(ads.Manager.IsFullscreenAvailable());
        // Without this check the next one would pass on an empty list, even if the provider had
        // never answered.
        Assert.NotEmpty(ads.Thread.Threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, ads.Thread.Threads);

        var handledOn = new List<int>();
        ads.Manager.ShowVideo(() => handledOn.Add(Environment.CurrentManagedThreadId), _ => handledOn.Add(Environment.CurrentManagedThreadId), VideoZoneType.Refuel);
        ads.Overlay.CloseButton.OnClick.Invoke();
        game.Host.RunFrames(10);
        // Two entries are expected, one from the close callback and one from the reward callback,
        // both on the test's own thread.
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], handledOn);
    }

    /// <summary>The rewarded promotion: the reward only for watching to the end; the close callback always comes first.</summary>
    [Theory]
    [InlineData(5.0, false)]
    [InlineData(14.5, false)]
    [InlineData(15.2, true)]
    public void AVideoEarnsItsRewardOnlyWhenWatchedToTheEnd(double watchedSeconds, bool earned)
    {
        using var game = new TestGame();
        var ads = Ads.Start(game, new HouseAdsSettings { VideoSeconds = 15 });
        var calls = new List<string>();
        ads.Manager.ShowVideo(() => calls.Add("closed"), r => calls.Add("reward " + r), VideoZoneType.Currency);
        Assert.True(ads.Overlay.VideoVisible);
        // Showing a video uses it up, so the zone has none to offer until another load succeeds.
        Assert.False(ads.Manager.IsVideoAvailable(VideoZoneType.Currency));

        // The 15 s video lasts 900 frames. The rows run 300, 870 and 912 frames, so the last two
        // fall just short of the end and just past it.
        game.Host.RunFrames((int)(watchedSeconds * 60));
        ads.Overlay.CloseButton.OnClick.Invoke();
        game.Host.RunFrames(10);
        Assert.Equal(["closed", "reward " + earned], calls);
        Assert.False(ads.Overlay.VideoVisible);

        // A closed video is loaded again at the next retry.
        game.Host.RunFrames((int)(RetrySeconds * 60) + 5);
        Assert.True(ads.Manager.IsVideoAvailable(VideoZoneType.Currency));
    }

    [Fact]
    public void AFullScreenAdvertisementHoldsTheGamesInputUntilItCloses()
    {
        using var game = new TestGame();
        var ui = new Kestova.Game.Tests.UI.UiTestKit(game);
        // The input block belongs to UisManager, so its start-up routine has to finish before an
        // advertisement can be seen to hold it.
        ui.Manager.StartRoutine(ui.Manager.Initialize());
        ui.FramesUntil(() => Kestova.Game.UI.UisManager.IsInitialized);
        var ads = Ads.Start(game, new HouseAdsSettings { VideoSeconds = 1 });
        ads.Manager.ShowVideo(null, null, VideoZoneType.Currency);
        Assert.True(Kestova.Game.UI.UisManager.BlockInput);
        game.Host.RunFrames(70);
        ads.Overlay.CloseButton.OnClick.Invoke();
        // No frame runs between the close and this check, so input must be released within the
        // click itself.
        Assert.False(Kestova.Game.UI.UisManager.BlockInput);
    }

    [Fact]
    public void WithNothingLoadedTheCallbacksComeAtOnceAndNothingShows()
    {
        using var game = new TestGame();
        // A fill rate of 0 makes every load fail, so there is nothing to show although the manager
        // has started.
        var ads = Ads.Start(game, new HouseAdsSettings { FillRate = 0 });
        var calls = new List<string>();
        ads.Manager.ShowVideo(() => calls.Add("closed"), r => calls.Add("reward " + r), VideoZoneType.Currency);
        ads.Manager.ShowFullscreen(shown => calls.Add("fullscreen " + shown));
        // No frame is run after the calls, so the answers must come before they return. The closed
        // callback still precedes the reward, as it does for a video that was shown.
        Assert.Equal(["closed", "reward False", "fullscreen False"], calls);
        Assert.False(ads.Overlay.VideoVisible || ads.Overlay.FullscreenVisible);
    }

    [Fact]
    public void FailedLoadsAreTriedAgainEveryFifteenSeconds()
    {
        using var game = new TestGame();
        // The settings object is kept because the provider goes on reading it: raising FillRate
        // below changes later loads without a restart.
        var settings = new HouseAdsSettings { FillRate = 0 };
        var ads = Ads.Start(game, settings);
        Assert.False(ads.Manager.IsVideoAvailable(VideoZoneType.Currency));
        Assert.False(ads.Manager.IsFullscreenAvailable());

        settings.FillRate = 1;
        // With a 15 s interval this is 870 frames, still short of the 900 needed. The 40 frames
        // further down pass that point, so the two checks bracket the retry.
        game.Host.RunFrames((int)(RetrySeconds * 60) - 30);
        Assert.False(ads.Manager.IsVideoAvailable(VideoZoneType.Currency));
        Assert.False(ads.Manager.IsFullscreenAvailable());
        game.Host.RunFrames(40);
        Assert.True(ads.Manager.IsVideoAvailable(VideoZoneType.Currency));
        Assert.True(ads.Manager.IsFullscreenAvailable());
    }

    [Fact]
    public void AFullscreenCardClosesOnlyAfterItsWaitAndThenAnswersTrue()
    {
        using var game = new TestGame();
        var ads = Ads.Start(game, new HouseAdsSettings { CloseAfterSeconds = 3 });
        var answers = new List<bool>();
        ads.Manager.ShowFullscreen(answers.Add);
        // One second into a three second wait the close press must do nothing: the card stays up
        // and no answer is given.
        game.Host.RunFrames(60);
        ads.Overlay.CloseButton.OnClick.Invoke();
        game.Host.RunFrames(5);
        Assert.True(ads.Overlay.FullscreenVisible);
        Assert.Empty(answers);

        // With the earlier 60 and 5 frames this makes 185, just past the 180 the card must wait.
        game.Host.RunFrames(2 * 60);
        ads.Overlay.CloseButton.OnClick.Invoke();
        game.Host.RunFrames(5);
        Assert.False(ads.Overlay.FullscreenVisible);
        Assert.Equal([true], answers);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ABannerThatLoadsWhereNoBannerBelongsIsHiddenAtOnce(bool placementVisible, bool shown)
    {
        using var game = new TestGame();
        // The manager asks this delegate whether the current place may carry a banner. It is set
        // before Start so that it is in force when the banner loads.
        BannerPlacementVisible = () => placementVisible;
        var ads = Ads.Start(game, new HouseAdsSettings());
        Assert.False(ads.Manager.IsBannerLoaded);

        ads.Manager.ShowBanner();
        game.Host.RunFrames(2);
        // The banner counts as loaded in both rows; the placement decides only whether it can be
        // seen.
        Assert.True(ads.Manager.IsBannerLoaded);
        Assert.Equal(shown, ads.Overlay.BannerVisible);

        ads.Manager.HideBanner();
        game.Host.RunFrames(1);
        Assert.False(ads.Overlay.BannerVisible);
    }

    [Fact]
    public void ANetworkThatNeverStartsMakesNoAdvertisement()
    {
        using var game = new TestGame();
        var ads = Ads.Start(game, new HouseAdsSettings { NeverInitialize = true });
        // Thirty seconds of frames span more than one retry interval, so a retry must not bring
        // the network to life either.
        game.Host.RunFrames(30 * 60);
        Assert.False(ads.Manager.Initialized);
        Assert.False(ads.Manager.IsVideoAvailable(VideoZoneType.Currency));
        var answers = new List<bool>();
        ads.Manager.ShowFullscreen(answers.Add);
        // Asking for a banner has no callback to check; the call simply has to pass without
        // throwing.
        ads.Manager.ShowBanner();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void AnUnreadableSettingsFileIsMovedAsideAndTheDefaultsHold()
    {
        using var game = new TestGame();
        // This is well-formed JSON, so the value 7 is what gets it refused. The whole file is then
        // set aside and FillRate falls back to 1.
        File.WriteAllText(Path.Combine(game.Folder, HouseAdsSettings.FileName), "{ \"FillRate\": 7 }");
        var settings = HouseAdsSettings.Load();
        Assert.Equal(1, settings.FillRate);
        Assert.Single(Directory.GetFiles(game.Folder, HouseAdsSettings.FileName + ".corrupt-*"));
        Assert.Single(game.Lines, l => l.Line.Contains("house advertisement settings file could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// With at least 3 launches and one advertisement every 5 parked runs: none in the first two
    /// launches however often the player parks; on the third, with 20 parked runs behind, one after
    /// each parked run until the due point passes the count, then one every 5; never after a crash.
    /// </summary>
    [Fact]
    public void TimeAttackFullscreenAdvertisementsFollowTheLaunchAndParkingPace()
    {
        using var game = new TestGame();
        var ads = game.Hub.Server.Ads;
        ads.FullscreenMinRun = 3;
        ads.FullscreenFrequency = 5;
        var profile = game.Profile;
        profile.Progress.Other.Run = 1;
        game.Hub.UpdateProfile();
        // Updating the profile on the first launch sets the first due point one full interval
        // ahead, at 5 parked runs.
        Assert.Equal(5, profile.Variables.NextFullscreenAd);

        var early = new List<bool>();
        for (int launch = 1; launch <= 2; launch++)
        {
            profile.Progress.Other.Run = launch;
            for (int i = 0; i < 10; i++)
            {
                profile.Progress.TimeAttack.Parked++;
                early.Add(TakeTimeAttackFullscreen(StageSummary.FinishType.Parked));
            }
        }

        Assert.DoesNotContain(true, early);
        // Refused requests must leave the due point alone. It still stands at 5 although 20 runs
        // have been parked, and that gap causes the catch-up below.
        Assert.Equal(5, profile.Variables.NextFullscreenAd);

        profile.Progress.Other.Run = 3;
        // Both the launch count and the due point are now met, so the finish type alone must
        // refuse these two.
        Assert.False(TakeTimeAttackFullscreen(StageSummary.FinishType.Crashed));
        Assert.False(TakeTimeAttackFullscreen(StageSummary.FinishType.TooSlow));
        var shown = new List<bool>();
        // Each advertisement moves the due point on by 5, and a count equal to it is enough. Runs
        // 21 to 24 move it from 5 to 25, run 25 shows and sets 30, runs 26 to 29 show nothing,
        // then 30 and 35 show and leave it at 40.
        for (int parked = 21; parked <= 35; parked++)
        {
            profile.Progress.TimeAttack.Parked = parked;
            shown.Add(TakeTimeAttackFullscreen(StageSummary.FinishType.Parked));
        }

        bool[] expected = [true, true, true, true, true, false, false, false, false, true, false, false, false, false, true];
        Assert.Equal(expected, shown);
        Assert.Equal(40, profile.Variables.NextFullscreenAd);
    }

    [Fact]
    public void EveryStepSaysItsNameInTheLog()
    {
        using var game = new TestGame();
        // The flag is static and would leak into other tests, so the finally block switches it off
        // even when an assertion fails.
        Log.DevelopmentBuild = true;
        try
        {
            var ads = Ads.Start(game, new HouseAdsSettings());
            ads.Manager.ShowVideo(null, null, VideoZoneType.Currency);
            ads.Overlay.CloseButton.OnClick.Invoke();
            game.Host.RunFrames(5);
            // The video has just been closed and no retry has come round, so this call takes the
            // "not available" path that the last step looks for.
            ads.Manager.ShowVideo(null, null, VideoZoneType.Currency);
            // The texts are searched for as written, so they must keep the exact spelling used in
            // the log. Their presence is checked, not their order.
            string[] steps =
            [
                "InitializeManger", "InitBanner", "InitFullscreen", "InitVideo", "GetBaseAdRequestBuilder", "GeVideoRequest", "LoadVideo",
                "Video_OnAdLoaded", "GetFullscreenRequest", "LoadFullscreen", "Fullscreen_OnAdLoaded", "ShowVideo - Loaded & Showing",
                "Video_EarnedReward FALSE", "Video_OnAdClosed", "ShowVideo - not available",
            ];
            Assert.All(steps, step => Assert.True(game.Logged("AdsManager: " + step), step));
        }
        finally
        {
            Log.DevelopmentBuild = false;
        }
    }

    /// <summary>The advertisement manager on the game's holder over the house network, answering on a joined thread.</summary>
    private sealed class Ads
    {
        public AdsManager Manager { get; private init; } = null!;

        public HouseAdsOverlay Overlay { get; private init; } = null!;

        public JoinedThread Thread { get; private init; } = null!;

        /// <summary>
        /// The provider must be in place before Initialize, which uses it. The frames afterwards
        /// let the manager work through the queued answers, so callers can test availability at
        /// once. The fixed seed makes the provider's choices repeatable.
        /// </summary>
        public static Ads Start(TestGame game, HouseAdsSettings settings)
        {
            var thread = new JoinedThread();
            Provider = new HouseAdsProvider(settings, thread, seed: 1);
            var manager = game.Hub.SceneObject.AddComponent<AdsManager>();
            AdsManager.Initialize();
            game.Host.RunFrames(3);
            return new Ads { Manager = manager, Overlay = HouseAdsOverlay.Instance, Thread = thread };
        }
    }

    /// <summary>Runs each answer on a thread of its own and waits for it, so the answer is queued when the call returns.</summary>
    private sealed class JoinedThread : IProviderThread
    {
        /// <summary>
        /// Ids of the threads that gave answers, which lets a test prove none came from its own
        /// thread.
        /// </summary>
        public List<int> Threads { get; } = new();

        /// <summary>
        /// The delay is not honoured, so a load finishes within the call whatever the settings say.
        /// The caller is blocked until the action ends; an action that waited for the main thread
        /// would therefore hang.
        /// </summary>
        public void Run(TimeSpan delay, Action action)
        {
            var thread = new Thread(() =>
            {
                lock (Threads)
                {
                    Threads.Add(Environment.CurrentManagedThreadId);
                }

                action();
            });
            thread.Start();
            thread.Join();
        }
    }
}
