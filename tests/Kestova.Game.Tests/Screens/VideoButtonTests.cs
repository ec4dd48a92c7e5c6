/*
 * Follows a video offer from button press to reward, using the house advertisement provider and a
 * real collection window. Provider is set before AdsManager.Initialize, and a few frames let the
 * manager take in the provider's answers before the UI is built. The press starts the video,
 * closing it decides whether the window opens, and collecting there pays the gold.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;
using Kestova.Game.Services;
using Kestova.Game.Tests.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.Screens;

/// <summary>The video offer over the house network: enabled only while a video is ready, and its reward handed over in the collection window.</summary>
public class VideoButtonTests
{
    /// <summary>
    /// Closed after 5 s of a 15 s video, nothing is earned; after 3.2 s of a 3 s video, the reward
    /// is.
    /// </summary>
    [Theory]
    [InlineData(5.0, false)]
    [InlineData(3.2, true)]
    public void A_watched_video_opens_the_collection_window_and_one_closed_early_grants_nothing(double watched, bool earned)
    {
        using var game = new TestGame();
        var thread = new SameThread();
        AdsManager.Provider = new HouseAdsProvider(new HouseAdsSettings { VideoSeconds = earned ? 3 : 15, LoadDelaySeconds = 0 }, thread, seed: 1);
        var manager = game.Hub.SceneObject.AddComponent<AdsManager>();
        AdsManager.Initialize();
        game.Host.RunFrames(3);

        VideoButton? video = null;
        CollectVideoRewardWindow? window = null;
        Button? button = null;
        var ui = new UiTestKit(game, root =>
        {
            window = UiFactory.Panel(root.Transform, "Collect").AddComponent<CollectVideoRewardWindow>();
            var panel = UiFactory.Panel(root.Transform, "Panel");
            button = UiFactory.Button(panel.Transform, "Video", "", new Vector2(300, 100));
            video = panel.AddComponent<VideoButton>().Configure(button, UiFactory.Panel(panel.Transform, "Spinner"), null, null, null, CollectVideoRewardWindow.RewardType.FreeGold);
        });
        ui.OpenScreen<MainScreen>();
        // The panel is not shown through UisManager, so the test calls the show hooks itself, in
        // the order a shown widget would get them.
        video!.DoBeforeShow();
        video.DoAfterShow();
        Assert.True(button!.Interactable);
        ulong gold = game.Hub.Bind_Currency2;

        button.OnClick.Invoke();
        Assert.False(button.Interactable);
        // At 60 frames a second, 3.2 s is 192 frames, just past the 180 of the short video.
        game.Host.RunFrames((int)(watched * 60));
        HouseAdsOverlay.Instance.CloseButton.OnClick.Invoke();
        game.Host.RunFrames(30);

        Assert.Equal(earned, window!.StateVisible);
        // Gold is unchanged in both cases: watching to the end opens the window but pays nothing
        // yet.
        Assert.Equal(gold, game.Hub.Bind_Currency2);
        if (earned)
        {
            Assert.Equal(CollectVideoRewardWindow.RewardType.FreeGold, window.Reward);
            ui.FramesUntil(() => window.State == WidgetStateType.Visible && !UisManager.BlockInput);
            window.Collect();
            Assert.Equal(gold + (ulong)game.Hub.Server.Ads.FreeGoldAmount, game.Hub.Bind_Currency2);
        }

        // The button comes back once the network has a video again.
        ui.FramesUntil(() => button.Interactable, 60 * 90);
        _ = manager;
    }

    private sealed class SameThread : IProviderThread
    {
        /// <summary>
        /// Ignores the delay and waits for a fresh thread to finish, so the provider's answer has
        /// been given by the time Run returns, yet never on the caller's thread.
        /// </summary>
        public void Run(TimeSpan delay, Action action)
        {
            var thread = new Thread(() => action());
            thread.Start();
            thread.Join();
        }
    }
}
