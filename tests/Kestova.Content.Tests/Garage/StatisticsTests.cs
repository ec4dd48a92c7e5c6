/*
 * Checks what the garage tells the player about a car: the bars of the statistics panel, the
 * figures in the statistics window and the starter pack offer on entry. The tests start from
 * GameBoot.GarageWithFirstCar. Where the garage must open on a changed profile, the prepare
 * callback edits it first; the bar test instead changes the running game and calls RefreshStats
 * itself. Many expected values are read from the car setup and the level constants, so rebalancing
 * those does not break the tests.
 */
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Garage;

/// <summary>The statistics panel and window of the garage, and the tested-car offer on entering it.</summary>
public sealed class StatisticsTests
{
    /// <summary>
    /// The third row keeps level 2 on a car that is not owned and still expects no text and the
    /// figures at index 0, so ownership outweighs the level.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "")]
    [InlineData(true, 2, "<sprite name=upgrade> 2")]
    [InlineData(false, 2, "")]
    public void The_bars_show_the_bought_level_and_a_car_not_owned_shows_its_stock_figures(bool owned, int level, string text)
    {
        using var game = GameBoot.GarageWithFirstCar();
        GameManager.Car!.SelectedUpgradeSpeed = level;
        var setup = GameManager.CarSetup!;
        var garage = UisManager.Get<GarageScreen>();
        if (!owned)
        {
            // Emptying the profile's list makes the car not owned, while the garage still has it
            // on show to pass to RefreshStats.
            GameConfig.Instance.Profile.Cars.Clear();
        }

        var stats = UisManager.Get<CarStatisticsWidget>();
        stats.RefreshStats(garage.Car);

        int shown = owned ? level : 0;
        Assert.Equal(text, stats.Bind_SpeedUpgrade);
        Assert.Equal(string.Empty, stats.Bind_BrakesUpgrade);
        // Figures are out of 100 and the bar fills from 0 to 1, so a figure of 65 would give 0.65.
        Assert.Equal(setup.StatsSpeed[shown] * 0.01f, stats.Speed.Bar!.FillAmount, 4);
        Assert.Equal(stats.Speed.Bar.FillAmount, stats.Speed.UpgradeBar!.FillAmount);
        Assert.Equal(setup.StatsTurning[0] * 0.01f, stats.Turning.Bar!.FillAmount, 4);

        // No car at all empties the bars.
        stats.RefreshStats(null);
        Assert.Equal(0f, stats.Speed.Bar.FillAmount);
    }

    [Fact]
    public void The_statistics_window_counts_the_cars_parts_levels_and_miles_and_lists_the_stages_in_order()
    {
        using var game = GameBoot.GarageWithFirstCar(prepare: p =>
        {
            var car = p.GetCar(1)!;
            // 4827 metres at 1609 to the mile, which the window must show as 3.
            car.Distance = 1609 * 3;
            car.UnlockedColors.Add(3);
            car.ChangedLicenceCount = 2;
            car.SelectedUpgradeBrakes = 1;
        });
        game.Tap("CarInfo");
        game.WaitFor(() => UisManager.CurrentWindow is CarStatsWindow { State: WidgetStateType.Visible }, "the statistics window did not open");
        var window = (CarStatsWindow)UisManager.CurrentWindow!;
        var car = GameManager.Car!;

        Assert.Equal(car.UnlockedColors.Count, window.Bind_CustomColors);
        Assert.Equal(2, window.Bind_CustomPlates);
        Assert.Equal(1, window.Bind_Upgr_Brakes);
        // Entry 0 of the table is the stock level and not an upgrade, so a table of four entries
        // would give a total of three.
        Assert.Equal(GameManager.CarSetup!.UpgradeBrakes.Length - 1, window.Bind_Upgr_BrakesTotal);
        Assert.Equal(3f, window.Bind_Mileage);
        // Comparing the stages in order catches two swapped totals, which the sum below would
        // miss.
        Assert.Equal(Constants.Game.LevelCount, new[] { window.Bind_Stage1Total, window.Bind_Stage2Total, window.Bind_Stage3Total });
        Assert.Equal(Constants.Game.LevelCount.Sum(), window.Bind_LevelsTotal);

        UisManager.OnBack(BackPressType.CloseButton);
        game.Settle();
        Assert.Null(UisManager.CurrentWindow);
    }

    [Theory]
    // Odd launch and a Time Attack run behind: offered, once per screen object.
    [InlineData(1, 1, true)]
    [InlineData(3, 4, true)]
    // Even launches, or no run yet: not offered.
    [InlineData(2, 1, false)]
    [InlineData(1, 0, false)]
    public void The_tested_car_offer_comes_on_odd_launches_after_a_run_and_only_once(int launch, int played, bool offered)
    {
        using var game = GameBoot.GarageWithFirstCar(prepare: p =>
        {
            // Set before the garage opens, because the offer is decided on entering it.
            p.Progress.Other.Run = launch;
            p.Progress.TimeAttack.Played = played;
        });
        var garage = UisManager.Get<GarageScreen>();
        game.Settle();
        Assert.Equal(offered, garage.SpecialOfferShown);
        Assert.Equal(offered, UisManager.CurrentWindow is Game.Screens.Economy.StarterPackWindow);
        if (offered)
        {
            // The offer has to be closed here, or the last check could find this same window still
            // open.
            UisManager.OnBack(BackPressType.CloseButton);
            game.Settle();
        }

        // Entering the garage again does not offer it again (the flag is never cleared).
        game.Tap("Menu");
        game.WaitFor(() => UisManager.CurrentScreen is MainMenuScreen { State: WidgetStateType.Visible } && !UisManager.BlockInput, "no main menu");
        // Both values now meet the conditions in every row, so only the flag can hold the offer
        // back.
        GameConfig.Instance.Profile.Progress.Other.Run = 1;
        GameConfig.Instance.Profile.Progress.TimeAttack.Played = 1;
        game.Tap("Play");
        game.WaitFor(() => garage.State == WidgetStateType.Visible && !UisManager.BlockInput, "no garage");
        game.Settle();
        Assert.True(garage.SpecialOfferShown);
        // The result is reversed: launch 2 was refused at first and gets the offer now, while
        // launch 1 with a run has already had it and gets none.
        Assert.Equal(!offered, UisManager.CurrentWindow is Game.Screens.Economy.StarterPackWindow);
    }
}
