/*
 * Checks the per-frame work of GameManager (fuel refill, countdown texts, back key, achievement
 * banner) and its static lookups of the picked car and the store page. Each test builds a
 * TestGame, edits the profile, runs frames on its host and reads the result from the profile, the
 * manager or a spy. Game time moves with the frames, while Clock is moved by hand, so a countdown
 * test has to advance both. The refill and the back key also wait for GameManager.ReadyToGo, which
 * ReadyGame sets.
 */
using System.Collections;
using Kestova.Engine.Input;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;

namespace Kestova.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Sets the flag after building the game, because a newly booted host starts with it false. The
    /// caller owns the result and must dispose it.
    /// </summary>
    private static TestGame ReadyGame()
    {
        var game = new TestGame();
        GameManager.ReadyToGo = true;
        return game;
    }

    [Fact]
    public void TimeAwayIsCreditedUnitByUnitFromThePreviousDueTime()
    {
        using var game = ReadyGame();
        game.Profile.Inventory.Fuel = 7;
        // At ten minutes a unit, the units fell due 25, 15 and 5 minutes ago: 7 + 3 = 10. The next
        // due time is counted on from the old one, not from now, which gives now + 5 minutes.
        game.Profile.Variables.AutoRefuelCooldown = Clock.Now.AddMinutes(-25);

        game.Host.RunFrame();

        Assert.Equal(10, game.Profile.Inventory.Fuel);
        Assert.Equal(Clock.Now.AddMinutes(5), game.Profile.Variables.AutoRefuelCooldown);
    }

    [Fact]
    public void ARefillNeverOverfillsAndAFullTankStopsTheTimer()
    {
        using var game = ReadyGame();
        game.Profile.Inventory.Fuel = 9;
        // Thirteen units are overdue (121 minutes back to 1 minute back), but the tank has room
        // for one.
        game.Profile.Variables.AutoRefuelCooldown = Clock.Now.AddHours(-2).AddMinutes(-1);

        game.Host.RunFrame();
        Assert.Equal(10, game.Profile.Inventory.Fuel);
        Assert.True(game.Profile.Variables.AutoRefuelCooldown > Clock.Now);

        // The first frame still leaves a due time in the future; it takes a second frame, which
        // starts with a full tank, to pull it back to now and clear the text.
        game.Host.RunFrame();
        Assert.Equal(Clock.Now, game.Profile.Variables.AutoRefuelCooldown);
        Assert.Equal("", game.Manager.Bind_MinutesSecondsLeft);
    }

    [Fact]
    public void ARefillTimerFromTheFarPastDoesNotHangTheFrame()
    {
        using var game = ReadyGame();
        game.Profile.Inventory.Fuel = 2;
        game.Profile.Variables.AutoRefuelCooldown = DateTime.MinValue.AddSeconds(30);
        // With an interval of zero, adding one interval at a time would never bring the due time
        // up to now, so the refill must end by another way than reaching it.
        game.Hub.Server.Fuel.FuelRefreshSeconds = 0;

        game.Host.RunFrame();

        Assert.Equal(10, game.Profile.Inventory.Fuel);
        Assert.InRange(game.Profile.Variables.AutoRefuelCooldown, Clock.Now, Clock.Now.AddSeconds(1));
    }

    [Fact]
    public void TheFuelCountdownShowsMinutesAndTwoDigitSecondsOncePerSecond()
    {
        using var game = ReadyGame();
        game.Profile.Inventory.Fuel = 9;
        // Fractions of a second are cut off: 65.9 shows as 1:05, 65.4 half a second later still
        // does, and 64.9 turns it to 1:04. The event follows the whole seconds, hence one tick for
        // the first two readings.
        game.Profile.Variables.AutoRefuelCooldown = Clock.Now.AddSeconds(65.9);
        var ticks = new List<(int, int)>();
        void OnTick(int m, int s) => ticks.Add((m, s));
        GameManager.AutoRefuelChanged += OnTick;
        try
        {
            game.Host.RunFrame();
            Assert.Equal(" 1:05", game.Manager.Bind_MinutesSecondsLeft);
            // The text must also be reachable by its property name as a string, so renaming the
            // property breaks this lookup without a compile error.
            Assert.Equal(" 1:05", game.Manager.GetPropertyValue("Bind_MinutesSecondsLeft"));

            Clock.Advance(TimeSpan.FromSeconds(0.5));
            game.Host.RunFrames(30);
            Assert.Equal([(1, 5)], ticks);

            Clock.Advance(TimeSpan.FromSeconds(0.5));
            game.Host.RunFrames(31);
            Assert.Equal([(1, 5), (1, 4)], ticks);
            Assert.Equal(" 1:04", game.Manager.Bind_MinutesSecondsLeft);
        }
        finally
        {
            // The event is static, so the handler is taken off even when an assertion above
            // throws.
            GameManager.AutoRefuelChanged -= OnTick;
        }
    }

    [Fact]
    public void UnlimitedFuelCountsDownInHoursAndItsEndIsAnnouncedOnce()
    {
        using var game = ReadyGame();
        // Runs before the handler is attached, so anything raised by the first frame is not
        // counted.
        game.Host.RunFrame();
        var announcements = 0;
        void OnChanged(object? sender, EventArgs e)
        {
            Assert.Same(GameManager.Instance, sender);
            announcements++;
        }

        GameManager.UnlimitedFuelChanged += OnChanged;
        try
        {
            // 3725 seconds are 1 × 3600 + 2 × 60 + 5, shown as 1:02:05; minutes and seconds are
            // padded to two digits, hours are not.
            game.Profile.Variables.UnlimitedFuelUntil = Clock.Now.AddSeconds(3725);
            game.Host.RunFrames(61);
            Assert.Equal("1:02:05", game.Manager.Bind_HoursMinutesSecondsLeft);
            Assert.Equal(0, announcements);

            // Goes five seconds past the end, with 61 frames for each second, so an announcement
            // repeated after the end would raise the count above 1.
            for (var second = 0; second < 3730; second++)
            {
                Clock.Advance(TimeSpan.FromSeconds(1));
                game.Host.RunFrames(61);
            }

            Assert.Equal(1, announcements);
        }
        finally
        {
            GameManager.UnlimitedFuelChanged -= OnChanged;
        }
    }

    [Fact]
    public void BeforeTheGameIsReadyTheBackKeyAndTheRefillWait()
    {
        using var game = new TestGame();
        var back = new BackSpy();
        GameHooks.BackKey = back;
        game.Profile.Inventory.Fuel = 3;
        // Units fall due from 60 to 10 minutes ago; a seventh would be due exactly now and does
        // not count yet.
        game.Profile.Variables.AutoRefuelCooldown = Clock.Now.AddHours(-1);

        game.Host.Input.TapKey(Key.Escape);
        game.Host.RunFrames(2);
        Assert.Equal((0, 3), (back.Presses, game.Profile.Inventory.Fuel));

        GameManager.ReadyToGo = true;
        // Held down over three frames yet counted once. The total of 1 also shows that the tap
        // made before the game was ready was dropped, not kept for later.
        game.Host.Input.PressKey(Key.Escape);
        game.Host.RunFrames(3);
        // Six units were due in the hour: 3 + 6.
        Assert.Equal((1, 9), (back.Presses, game.Profile.Inventory.Fuel));
    }

    private sealed class BackSpy : IBackKeyHandler
    {
        public int Presses;

        public void OnHardwareBack() => Presses++;
    }

    [Fact]
    public void AchievementsEarnedTogetherAreShownInTurnAndTheBannerHidesAfterTheLast()
    {
        using var game = ReadyGame();
        var widget = new BannerSpy();
        // The hook is a function that returns the banner, not the banner itself.
        GameHooks.AchievementNotification = () => widget;
        game.Host.RunFrame();

        game.Manager.OnAchievementEarned("first_car");
        game.Manager.OnAchievementEarned("ta_master_3");
        game.Manager.OnAchievementEarned("world_record");
        // The banner's routines yield 5 + 3 × 10 + 5 = 40 times in this round, so 200 frames leave
        // ample room.
        Assert.True(game.Host.RunUntil(() => widget.Steps.Count > 0 && widget.Steps[^1] == "hidden", 200));

        Assert.Equal(
            ["set first_car", "show", "wait first_car", "set ta_master_3", "wait ta_master_3", "set world_record", "wait world_record", "hide", "hidden"],
            widget.Steps);
        Assert.Equal(3, game.Sounds.Count(s => s == AudioManager.Sounds.Achievement));

        // A later achievement starts a new round with the banner shown again.
        game.Manager.OnAchievementEarned("collect_all_3");
        // Nine steps come from the first round and five from this one, which makes 14; the new
        // ones start at index 9.
        Assert.True(game.Host.RunUntil(() => widget.Steps.Count == 14, 200));
        Assert.Equal(["set collect_all_3", "show", "wait collect_all_3", "hide", "hidden"], widget.Steps[9..]);
    }

    /// <summary>
    /// Logs the order in which the manager runs the banner's routines. An iterator body starts when
    /// it is first advanced, not when it is called, so a step appears in the log once its routine
    /// is really being run. "hidden" follows the last yield and so proves that the hide routine was
    /// run to its end.
    /// </summary>
    private sealed class BannerSpy : IAchievementNotification
    {
        private string _current = "";

        public List<string> Steps { get; } = new();

        public bool IsHidden { get; private set; } = true;

        public void SetAchievement(string achiId)
        {
            _current = achiId;
            Steps.Add("set " + achiId);
        }

        public IEnumerator ShowRoutine()
        {
            Steps.Add("show");
            IsHidden = false;
            for (var i = 0; i < 5; i++)
            {
                yield return null;
            }
        }

        public IEnumerator WaitRoutine()
        {
            Steps.Add("wait " + _current);
            for (var i = 0; i < 10; i++)
            {
                yield return null;
            }
        }

        public IEnumerator HideRoutine()
        {
            Steps.Add("hide");
            for (var i = 0; i < 5; i++)
            {
                yield return null;
            }

            IsHidden = true;
            Steps.Add("hidden");
        }
    }

    [Fact]
    public void ThePickedCarIsCachedUntilThePickChanges()
    {
        using var game = new TestGame();
        var owned = game.Hub.Cars.Setups[0];
        game.Hub.UnlockCar(owned.Id);
        // The pick is stored as a byte, so this cast keeps the id intact up to 255.
        game.Profile.Variables.PickedCarId = (byte)owned.Id;

        Assert.Same(game.Profile.Cars[0], GameManager.Car);
        Assert.Same(owned, GameManager.CarSetup);
        Assert.Equal(owned.DefaultColorId, GameManager.Car!.SelectedColorId);
        Assert.Equal([owned.DefaultRimsId], GameManager.Car.UnlockedRims);

        // A Test Drive of a car the player does not own.
        var other = game.Hub.Cars.Setups[1];
        // Changing the pick must renew both cached values. Car is then null while CarSetup is not,
        // so code that uses the two has to allow for that pair.
        game.Profile.Variables.PickedCarId = (byte)other.Id;
        Assert.Null(GameManager.Car);
        Assert.Same(other, GameManager.CarSetup);
    }

    [Theory]
    [InlineData(GameConfig.StoreType.Google, true)]
    [InlineData(GameConfig.StoreType.Apple, false)]
    [InlineData(GameConfig.StoreType.Amazon, false)]
    public void OnlyTheGoogleBuildOpensAStorePage(GameConfig.StoreType store, bool opens)
    {
        using var game = new TestGame();
        var opened = new List<Uri>();
        var previous = Platform.LinkOpener;
        // Records the address in place of opening it, and returns true to report success to the
        // caller.
        Platform.LinkOpener = uri =>
        {
            opened.Add(uri);
            return true;
        };
        try
        {
            game.Hub.Static.Store = store;
            GameManager.OpenGameStore(true);
        }
        finally
        {
            game.Hub.Static.Store = GameConfig.StoreType.Google;
            Platform.LinkOpener = previous;
        }

        Assert.Equal(opens ? 1 : 0, opened.Count);
        if (opens)
        {
            Assert.EndsWith("id=" + game.Hub.Static.ApplicationId, opened[0].AbsoluteUri);
        }
    }
}
