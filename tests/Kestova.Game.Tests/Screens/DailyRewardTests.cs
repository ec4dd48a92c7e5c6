/*
 * Tests the daily reward window against a clock and a streak set by hand. DaysCount holds the last
 * day claimed, so the claimable day is DaysCount + 1, and the window shows the week of seven cards
 * around it. Tests set the streak, then either call CheckDayByDayReward, which decides whether the
 * window is due, or call Prepare to lay out the cards without that decision. Claims go through
 * Press, which clicks the card's button, or directly through Claim. Build supplies the seven day
 * cards and a separate card for the car.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.UI;
using Kestova.Game.Profile;
using Kestova.Game.Screens.Economy;
using Kestova.Game.Tests.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.Screens;

/// <summary>The daily reward on the game's clock: when the window is due, what each day grants, and the day-30 car won only once.</summary>
public class DailyRewardTests
{
    private const int CarId = 13;

    /// <summary>
    /// Rewards by slot, repeated every week: day n uses index (n - 1) % 7. Day 9 gives index 1,
    /// 2000 cash; day 30 also gives index 1; day 7 gives index 6, 25 gold and 24 hours of fuel.
    /// </summary>
    private static readonly (int Cash, int Gold, int Hours)[] Week = [(1000, 0, 0), (2000, 0, 0), (0, 10, 0), (4000, 0, 0), (0, 0, 3), (6000, 0, 0), (0, 25, 24)];

    /// <summary>
    /// The rows, in order: nine hours that cross midnight and a month's end are due; twelve hours
    /// within one date are not; a clock set back before the last claim shows nothing and keeps the
    /// streak; a skipped date shows the window with the streak at 0.
    /// </summary>
    [Theory]
    [InlineData("2026-01-31 22:00", "2026-02-01 07:00", 3, true, 3)]
    [InlineData("2026-03-14 08:00", "2026-03-14 20:00", 3, false, 3)]
    [InlineData("2026-03-14 08:00", "2026-03-13 20:00", 3, false, 3)]
    [InlineData("2026-03-12 08:00", "2026-03-14 09:00", 5, true, 0)]
    public void The_window_is_due_the_next_calendar_day_and_a_missed_day_restarts_the_streak(string last, string now, int days, bool shown, int daysAfter)
    {
        using var game = new TestGame();
        var (ui, window, _) = Build(game);
        ui.OpenScreen<MainScreen>();
        var state = game.Hub.Profile.DayByDay;
        state.LastClaimedReward = DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        state.DaysCount = days;
        Clock.Set(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));

        DayByDayRewardWindow.CheckDayByDayReward();
        // A fixed number of frames, because in the rows that show nothing there is no state to
        // wait for.
        ui.Frames(60);
        Assert.Equal(shown, window.State == WidgetStateType.Visible);
        Assert.Equal(daysAfter, state.DaysCountReadOnly);
        if (daysAfter == 0)
        {
            // The restart itself stamps the current time, although nothing was claimed. That is
            // why the second check on the same day finds nothing due.
            Assert.Equal(Clock.Now, state.LastClaimedReward);

            // Quitting without claiming and coming back the same day shows nothing.
            UisManager.Hide(window);
            ui.FramesUntil(() => window.State == WidgetStateType.Hidden);
            DayByDayRewardWindow.CheckDayByDayReward();
            ui.Frames(60);
            Assert.Equal(WidgetStateType.Hidden, window.State);
        }
    }

    [Fact]
    public void Only_the_next_day_can_be_claimed_and_it_grants_its_reward_once()
    {
        using var game = new TestGame();
        var (ui, window, car) = Build(game);
        ui.OpenScreen<MainScreen>();
        game.Hub.Profile.DayByDay.DaysCount = 8;
        // One day back makes the window due without breaking the streak.
        game.Hub.Profile.DayByDay.LastClaimedReward = Clock.Now.AddDays(-1);
        DayByDayRewardWindow.CheckDayByDayReward();
        ui.FramesUntil(() => window.State == WidgetStateType.Visible && !UisManager.BlockInput);

        // Days 8 to 14: day 8 claimed, day 9 (slot 2, gold) next.
        Assert.Equal([8, 9, 10, 11, 12, 13, 14], window.Days.Select(d => d.Day));
        Assert.True(window.Days[0].ClaimedMarkShown);
        Assert.True(window.Days[1].Claimable);
        ulong gold = game.Hub.Bind_Currency2, cash = game.Hub.Bind_Currency1;
        // Drops the sounds made while opening, so that only the two refused presses are counted.
        game.Sounds.Clear();
        // Day 10 is too early and day 8 is already claimed; both must play the error sound and pay
        // nothing.
        Press(window.Days[2]);
        Press(window.Days[0]);
        Assert.Equal(2, game.Sounds.Count(s => s == Kestova.Game.Services.AudioManager.Sounds.ButtonClickError));
        Assert.Equal(cash, game.Hub.Bind_Currency1);

        Press(window.Days[1]);
        // The second press comes before the window has closed, and must neither pay another 2000
        // nor move the streak past day 9.
        Press(window.Days[1]);
        Assert.Equal(gold, game.Hub.Bind_Currency2);
        Assert.Equal(cash + 2000, game.Hub.Bind_Currency1);
        Assert.Equal(9, game.Hub.Profile.DayByDay.DaysCountReadOnly);
        ui.FramesUntil(() => window.State == WidgetStateType.Hidden);
        Assert.Null(game.Hub.Profile.GetCar(CarId));
    }

    [Fact]
    public void A_day_of_unlimited_fuel_fills_the_tank_and_lasts_its_hours()
    {
        using var game = new TestGame();
        var (ui, window, _) = Build(game);
        ui.OpenScreen<MainScreen>();
        game.Hub.Bind_Fuel = 2;
        // Day 7 is next, the last card of the first week.
        game.Hub.Profile.DayByDay.DaysCount = 6;
        window.Prepare();
        window.Days[6].Claim();
        Assert.Equal(CfgInventory.MaxFuel, game.Hub.Bind_Fuel);
        Assert.Equal(Clock.Now.AddHours(24), game.Hub.Profile.Variables.UnlimitedFuelUntil);
        // Spends one fuel while the unlimited period runs; the tank must stay full.
        game.Hub.UpdateInventory(0, 0, 0, -1);
        Assert.Equal(CfgInventory.MaxFuel, game.Hub.Bind_Fuel);
    }

    [Fact]
    public void Day_30_grants_the_car_and_no_money_and_a_later_streak_never_grants_it_again()
    {
        using var game = new TestGame();
        var (ui, window, car) = Build(game);
        ui.OpenScreen<MainScreen>();
        var state = game.Hub.Profile.DayByDay;
        // Day 30 is next. It is the second card of the week from 29 to 35, which is why index 1 is
        // checked below.
        state.DaysCount = 29;
        window.Prepare();
        Assert.True(car.SceneObject.ActiveSelf);
        // The car card takes the place of the money card for day 30, so the two are never
        // claimable together here.
        Assert.False(window.Days[1].SceneObject.ActiveSelf);
        Assert.True(car.Claimable);
        ulong cash = game.Hub.Bind_Currency1;

        car.Claim();
        Assert.NotNull(game.Hub.Profile.GetCar(CarId));
        // The 2000 cash of that slot must not be paid along with the car.
        Assert.Equal(cash, game.Hub.Bind_Currency1);
        Assert.True(state.CarUnlocked);

        // The rest of that week the car card stands, claimed, in day 30's place.
        window.Prepare();
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.True(car.ClaimedMarkShown);

        // The week after, and a later streak that reaches day 30 again: money, never the car.
        state.DaysCount = 35;
        window.Prepare();
        Assert.False(state.CarUnlockedThisWeek);
        // CarUnlocked is still set from the first claim, so day 30 now appears as an ordinary card
        // that pays 2000.
        state.DaysCount = 29;
        window.Prepare();
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.True(window.Days[1].Claimable);
        window.Days[1].Claim();
        // Fails on a second copy as well as on a missing car.
        Assert.Single(game.Hub.Profile.Cars, c => c.Id == CarId);
        Assert.Equal(cash + 2000, game.Hub.Bind_Currency1);
    }

    /// <summary>
    /// Clicks through the button's handler, so the refusal of cards that aren't claimable is tested
    /// too. Invoking the event skips pointer input and any input block.
    /// </summary>
    private static void Press(DayByDayButton day) => day.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// As the callback assigns window and car, both are set only once UiTestKit has run it.
    /// </summary>
    private static (UiTestKit Ui, DayByDayRewardWindow Window, DayByDayButton Car) Build(TestGame game)
    {
        DayByDayRewardWindow? window = null;
        DayByDayButton? car = null;
        var ui = new UiTestKit(game, root =>
        {
            var obj = UiFactory.Panel(root.Transform, "Daily");
            window = obj.AddComponent<DayByDayRewardWindow>();
            var row = UiFactory.Panel(obj.Transform, "Row");
            var stack = row.AddComponent<StackLayout>();
            // The order of the cards is the order of the slots, so index i always carries the
            // reward Week[i].
            var days = Week.Select((r, i) => Card(row, "Day" + i).ConfigureReward(r.Cash, r.Gold, r.Hours)).ToArray();
            var space = UiFactory.Panel(row.Transform, "Space");
            // Carries only the car id, with no cash, gold or hours, which is what leaves the
            // balance unchanged on day 30.
            car = Card(row, "Car").ConfigureReward(0, 0, 0, CarId);
            window.Configure(days, car, space, stack, Engine.Rendering.Color.White, Engine.Rendering.Color.White, Engine.Rendering.Color.White);
        });
        return (ui, window!, car!);
    }

    /// <summary>
    /// Builds the least a card needs: an image, a button to press and a panel for the done mark. It
    /// returns the configured card so that the caller can chain ConfigureReward.
    /// </summary>
    private static DayByDayButton Card(UiObject row, string name)
    {
        var obj = new UiObject(name, row.Transform);
        obj.RectTransform.SizeDelta = new Vector2(100, 100);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var done = UiFactory.Panel(obj.Transform, "Done");
        return obj.AddComponent<DayByDayButton>().Configure(button, image, done);
    }
}
