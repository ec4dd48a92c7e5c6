/*
 * Exercises the achievements window, its items and the notification banner on a small interface
 * built in code. Build creates the window and banner under a UiTestKit, and Configure gives the
 * window a factory that makes one item for an achievement id. Items exist only after Initialize or
 * after the window has been opened, so tests do one of these before they read Items. Opening takes
 * several frames, so tests that show the window run frames until it is visible and UisManager no
 * longer blocks input.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.GameProgress;
using Kestova.Game.Screens.Economy;
using Kestova.Game.Tests.UI;
using Kestova.Game.UI;
using static Kestova.Game.GameProgress.AchievementsManager;

namespace Kestova.Game.Tests.Screens;

/// <summary>The achievements list: its finished look, claiming, reordering when one is earned, and the banner's tap.</summary>
public class AchievementsScreenTests
{
    [Theory]
    [InlineData(99.5, false)]
    [InlineData(100, true)]
    public void An_item_takes_the_finished_look_only_at_exactly_100_percent(double progress, bool finished)
    {
        using var game = new TestGame();
        var (ui, window, _) = Build(game);
        window.Initialize();
        AchievementItem item = window.Items[AchiNames.GetRich1];
        // The reward is marked unclaimed in both cases, so the button can depend only on whether
        // the item is finished.
        game.Hub.Profile.Progress.UnclaimedAchievements.Add(AchiNames.GetRich1);

        // Attributes can't hold decimals, hence the cast from double. The value 99.5 would become
        // 100 if rounded, so it shows that progress is compared unrounded.
        item.RefreshAchi((decimal)progress);
        Assert.Equal(finished, item.Completed);
        Assert.Equal(finished, item.RewardButtonShown);
        Assert.Equal((decimal)progress, item.Bind_Progress);
        _ = ui;
    }

    [Fact]
    public void Earning_one_while_the_list_is_open_updates_it_moves_it_first_and_its_reward_is_paid_once()
    {
        using var game = new TestGame();
        var (ui, window, _) = Build(game);
        ui.OpenScreen<MainScreen>();
        window.Initialize();
        UisManager.Show(window);
        ui.FramesUntil(() => window.State == WidgetStateType.Visible && !UisManager.BlockInput);
        AchievementItem item = window.Items[AchiNames.BeCareful];
        Assert.False(item.Completed);

        // No frame runs between this call and the assertions below, so the open list has to update
        // and reorder itself during the call.
        UnlockAchievement(AchiNames.BeCareful, true);
        Assert.True(item.Completed);
        Assert.True(item.RewardButtonShown);
        Assert.Equal(0, item.Transform.GetSiblingIndex());

        ulong gold = game.Hub.Bind_Currency2;
        // Calls the action directly, so the button being hidden after the first claim doesn't stop
        // the second. The balance below must have grown by exactly one reward.
        item.RewardButtonAction();
        item.RewardButtonAction();
        Assert.Equal(gold + (ulong)GetAchiReward(AchiNames.BeCareful), game.Hub.Bind_Currency2);
        Assert.False(item.RewardButtonShown);
        Assert.False(IsAchiRewardUnclaimed(AchiNames.BeCareful));

        // Built again (a new interface), the claimed one shows no button.
        var again = Build(game, "Again").Window;
        // The new items share nothing with the old list but the game, so their claimed state must
        // come from the stored progress.
        again.Initialize();
        Assert.True(again.Items[AchiNames.BeCareful].Completed);
        Assert.False(again.Items[AchiNames.BeCareful].RewardButtonShown);
    }

    [Fact]
    public void The_banner_opens_the_list_only_when_it_is_closed()
    {
        using var game = new TestGame();
        var (ui, window, banner) = Build(game);
        ui.OpenScreen<MainScreen>();
        // The window hasn't been initialized here; opening it through the banner must also fill
        // Items.
        banner.CallShowAchievementsWindow();
        ui.FramesUntil(() => window.State == WidgetStateType.Visible && !UisManager.BlockInput);
        Assert.NotEmpty(window.Items);

        banner.CallShowAchievementsWindow();
        // Gives a wrongly started closing or reopening a few frames to show itself before the
        // state is read.
        ui.Frames(5);
        Assert.Equal(WidgetStateType.Visible, window.State);
        Assert.Same(window, UisManager.CurrentWindow);
        Assert.Empty(UisManager.OpenedWindows);
    }

    /// <summary>
    /// Returns two different setups. Without a suffix, all three results are set; with one, only
    /// Window is, and Ui and Banner are null and must not be used.
    /// </summary>
    private static (UiTestKit Ui, AchievementsWindow Window, AchievementNotificationWidget Banner) Build(TestGame game, string? suffix = null)
    {
        AchievementsWindow? window = null;
        AchievementNotificationWidget? banner = null;
        if (suffix != null)
        {
            // A second list in its own canvas, outside the manager: built only to read back.
            var canvas = UiFactory.Canvas("Extra" + suffix);
            window = UiFactory.Panel(canvas.Transform, "Achievements" + suffix).AddComponent<AchievementsWindow>();
            Configure(window);
            return (null!, window, null!);
        }

        // The callback assigns window and banner, so the return below relies on UiTestKit having
        // run it by the time its constructor ends.
        var ui = new UiTestKit(game, root =>
        {
            window = UiFactory.Panel(root.Transform, "Achievements").AddComponent<AchievementsWindow>();
            Configure(window);
            var bannerObj = UiFactory.Panel(root.Transform, "Banner");
            banner = bannerObj.AddComponent<AchievementNotificationWidget>();
            var binder = UiFactory.Label(bannerObj.Transform, "Title", "").SceneObject.AddComponent<TextBinder>();
            banner.Configure(binder, UiFactory.Button(bannerObj.Transform, "Open", "", new Vector2(100, 100)));
        });
        return (ui, window!, banner!);
    }

    private static void Configure(AchievementsWindow window)
    {
        var grid = UiFactory.Panel(window.Transform, "Grid");
        grid.AddComponent<StackLayout>();
        // The window calls this factory with the parent and the achievement id, and the id also
        // becomes the object's name.
        window.Configure(window.HolderTransOrSelf(), grid.RectTransform, (parent, id) =>
        {
            var obj = new UiObject(id, parent);
            obj.RectTransform.SizeDelta = new Vector2(0, 150);
            var item = obj.AddComponent<AchievementItem>();
            var back = obj.AddComponent<Image>();
            var title = UiFactory.Label(obj.Transform, "Title", "").SceneObject.AddComponent<TextBinder>();
            var description = UiFactory.Label(obj.Transform, "Description", "").SceneObject.AddComponent<TextBinder>();
            var percent = UiFactory.Label(obj.Transform, "Percent", "");
            var claim = UiFactory.Button(obj.Transform, "Claim", "", new Vector2(100, 50));
            // The parts passed as null aren't built, so an item must work without them. The claim
            // button is given twice, as the object to show or hide and as the button to click.
            item.Configure(back, null, null, null, title, description, percent, null, claim.SceneObject, claim);
            return item;
        }, 16, 150);
    }
}

internal static class WindowTestExtensions
{
    /// <summary>
    /// Uses the object's own transform when it has no holder. The cast throws if that transform
    /// isn't a RectTransform.
    /// </summary>
    public static RectTransform HolderTransOrSelf(this UisBaseObject ui) => ui.HolderTrans ?? (RectTransform)ui.Transform;
}
