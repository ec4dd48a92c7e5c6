/*
 * Drives the level-up and video reward windows through a simulated game, a frame at a time. Build
 * hangs both windows and a toolbar under one UI root. Each theory opens the main screen, notes the
 * balances, brings up a window, presses back without effect, then collects and compares. Showing
 * and hiding take several frames, so the tests wait on widget state before acting again.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Screens.Economy;
using Kestova.Game.Tests.UI;
using Kestova.Game.UI;
using ToolbarWidget = Kestova.Game.Screens.Economy.ToolbarWidget;

namespace Kestova.Game.Tests.Screens;

/// <summary>The reward windows: what each grants, that they cannot be backed out of before collecting, and the toolbars they block.</summary>
public class RewardWindowTests
{
    /// <summary>
    /// The starting fuel differs (4, 10, 3) but the expected end is MaxFuel in each row, so the
    /// refill neither adds to a full tank nor depends on what was left.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 10)]
    [InlineData(2, 3)]
    public void Level_up_gives_gold_per_level_gained_and_fills_the_tank(int levels, int fuel)
    {
        using var game = new TestGame();
        var (ui, _, level, toolbar) = Build(game);
        ui.OpenScreen<MainScreen>();
        game.Hub.Bind_Fuel = fuel;
        ulong gold = game.Hub.Bind_Currency2;
        int per = game.Hub.Server.Game.LevelUpRewardCur2;

        // The experience formula is a non-public static method, so it is reached by name through
        // reflection. Renaming it makes GetMethod return null and the Invoke below throw.
        var xpFor = typeof(CfgInventory).GetMethod("XpToLevelUp", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        int need = 0, lvl = game.Hub.Profile.Inventory.Level;
        for (int i = 0; i < levels; i++)
        {
            // Sums the cost of consecutive levels: for two levels from level L this is the cost of
            // L plus the cost of L + 1.
            need += (int)xpFor.Invoke(null, [lvl + i])!;
        }

        game.Hub.UpdateInventory(need + 1, 0, 0, 0);
        // Waiting for input to be released as well means the back press below is refused by the
        // window, not by a transition still running.
        ui.FramesUntil(() => level.State == WidgetStateType.Visible && !UisManager.BlockInput);
        Assert.Equal(levels, level.LevelsGained);
        Assert.True(toolbar.BlockInput);

        UisManager.OnBack(BackPressType.HardwareButton);
        ui.Frames(30);
        Assert.Equal(WidgetStateType.Visible, level.State);

        level.Collect();
        ui.FramesUntil(() => level.State == WidgetStateType.Hidden);
        Assert.Equal(gold + (ulong)(per * levels), game.Hub.Bind_Currency2);
        Assert.Equal(CfgInventory.MaxFuel, game.Hub.Bind_Fuel);
        Assert.False(toolbar.BlockInput);
    }

    [Theory]
    [InlineData(CollectVideoRewardWindow.RewardType.FreeGold, 0, 5, 8, 8)]
    [InlineData(CollectVideoRewardWindow.RewardType.FreeCash, 1000, 0, 8, 8)]
    [InlineData(CollectVideoRewardWindow.RewardType.GoldAndRefuel, 0, 3, 8, 10)]
    public void A_video_reward_is_granted_only_when_collected(CollectVideoRewardWindow.RewardType type, int cash, int gold, int fuel, int fuelAfter)
    {
        using var game = new TestGame();
        var (ui, video, _, toolbar) = Build(game);
        var ads = game.Hub.Server.Ads;
        // The theory rows rest on these amounts. For GoldAndRefuel, 3 gold is added and 8 + 5 fuel
        // stops at 10, not 13.
        ads.FreeCashAmount = 1000;
        ads.FreeGoldAmount = 5;
        ads.TimeAttackGoldAmount = 3;
        ads.TimeAttackFuelAmount = 5;
        ui.OpenScreen<MainScreen>();
        game.Hub.Bind_Fuel = fuel;
        ulong cash0 = game.Hub.Bind_Currency1, gold0 = game.Hub.Bind_Currency2;

        video.ResetWindow(type);
        UisManager.Show(video);
        ui.FramesUntil(() => video.State == WidgetStateType.Visible && !UisManager.BlockInput);
        UisManager.OnBack(BackPressType.CloseButton);
        ui.Frames(30);
        Assert.Equal(WidgetStateType.Visible, video.State);
        Assert.Equal(cash0, game.Hub.Bind_Currency1);
        Assert.True(toolbar.BlockInput);

        video.Collect();
        // The second call must grant nothing: FreeCash has to end at cash0 + 1000, not cash0 +
        // 2000.
        video.Collect();
        ui.FramesUntil(() => video.State == WidgetStateType.Hidden);
        Assert.Equal(cash0 + (ulong)cash, game.Hub.Bind_Currency1);
        Assert.Equal(gold0 + (ulong)gold, game.Hub.Bind_Currency2);
        Assert.Equal(fuelAfter, game.Hub.Bind_Fuel);
        Assert.False(toolbar.BlockInput);
    }

    /// <summary>
    /// The locals are filled inside the UiTestKit callback, so the non-null returns rely on the
    /// constructor having run it before it returns.
    /// </summary>
    private static (UiTestKit Ui, CollectVideoRewardWindow Video, PlayerLevelUpWindow Level, ToolbarWidget Toolbar) Build(TestGame game)
    {
        CollectVideoRewardWindow? video = null;
        PlayerLevelUpWindow? level = null;
        ToolbarWidget? toolbar = null;
        var ui = new UiTestKit(game, root =>
        {
            video = UiFactory.Panel(root.Transform, "Video").AddComponent<CollectVideoRewardWindow>();
            level = UiFactory.Panel(root.Transform, "LevelUp").AddComponent<PlayerLevelUpWindow>();
            toolbar = UiFactory.Panel(root.Transform, "Toolbar").AddComponent<ToolbarWidget>();
        });
        return (ui, video!, level!, toolbar!);
    }
}
