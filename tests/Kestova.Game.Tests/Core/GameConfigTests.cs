using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;

namespace Kestova.Game.Tests.Core;

public class GameConfigTests
{
    /// <summary>
    /// Writes each notification as one line into a single list, so a test can check the order
    /// across different events and not just their values.
    /// </summary>
    private sealed class Recorder : IDisposable
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Kept so that Dispose detaches from the same hub the constructor attached to.
        /// </summary>
        private readonly GameConfig _hub;

        public Recorder(GameConfig hub)
        {
            _hub = hub;
            GameConfig.Currency1Changed += OnCurrency1;
            GameConfig.Currency2Changed += OnCurrency2;
            GameConfig.FuelChanged += OnFuel;
            GameConfig.PlayerLevelChanged += OnLevel;
            GameConfig.ExperienceChanged += OnXp;
            hub.BindablePropertyChanged += OnBindable;
        }

        /// <summary>
        /// Five of the events are static and would go on calling this recorder, and keep it in
        /// memory, after its test had ended.
        /// </summary>
        public void Dispose()
        {
            GameConfig.Currency1Changed -= OnCurrency1;
            GameConfig.Currency2Changed -= OnCurrency2;
            GameConfig.FuelChanged -= OnFuel;
            GameConfig.PlayerLevelChanged -= OnLevel;
            GameConfig.ExperienceChanged -= OnXp;
            _hub.BindablePropertyChanged -= OnBindable;
        }

        private void OnCurrency1(ulong v) => Events.Add($"cash {v}");
        private void OnCurrency2(ulong v) => Events.Add($"gold {v}");
        private void OnFuel(int v) => Events.Add($"fuel {v}");
        private void OnLevel(int from, int to) => Events.Add($"level {from}->{to}");
        /// <summary>
        /// The invariant format keeps the decimal point whatever language the game or machine uses.
        /// </summary>
        private void OnXp(float share) => Events.Add(FormattableString.Invariant($"xp {share:0.000}"));
        private void OnBindable(Kestova.Game.UI.BindableModel sender, Kestova.Game.UI.BindablePropertyChangedArgs e) => Events.Add($"{e.PropertyName}={e.PropertyValue}");
    }

    /// <summary>
    /// Stands in for the level-up window and keeps each pair of levels, so tests can see both how
    /// often it opened and with what.
    /// </summary>
    private sealed class LevelUpWindow : ILevelUpWindow
    {
        public readonly List<(int, int)> Shown = new();

        public void PrepareAndShow(int previousLevel, int newLevel) => Shown.Add((previousLevel, newLevel));
    }

    [Fact]
    public void ANewGameHasAFullTankLevelOneAndNoMoney()
    {
        using var game = new TestGame();
        var inventory = game.Profile.Inventory;

        Assert.Equal((10, 1, 0, 0UL, 0UL), (inventory.Fuel, inventory.Level, inventory.Experience, inventory.Currency1, inventory.Currency2));
        Assert.Equal((10, 1), (inventory.FuelReadOnly, inventory.LevelReadOnly));
        Assert.Equal(120f, game.Profile.Variables.TestDriveTimeLeft);
        // The value offered to the interface must be right from the start, before any change is
        // announced.
        Assert.Equal(10, game.Hub.GetPropertyValue("Bind_Fuel"));
    }

    [Fact]
    public void ExperienceExactlyAtTheLimitDoesNotLevelUpAndOneMorePointDoes()
    {
        using var game = new TestGame();
        var window = new LevelUpWindow();
        GameHooks.LevelUpWindow = window;
        // Attached after the game is made, so start-up notifications are not recorded, and
        // disposed before it, because using declarations end in reverse order.
        using var events = new Recorder(game.Hub);

        // The arguments are changes to experience, cash, gold and fuel. Level 1 needs 853 points,
        // but a level is left only by going past its limit, so the bar shows 1.000 here.
        game.Hub.UpdateInventory(853, 0, 0, 0);
        Assert.Equal((1, 853), (game.Profile.Inventory.Level, game.Profile.Inventory.Experience));
        Assert.Equal(["xp 1.000"], events.Events);

        // 854 is past the limit: 853 are used up and 1 is left, which is 1/965 or 0.001 of level
        // 2. The bound value changes first, then the level event, then the experience share.
        game.Hub.UpdateInventory(1, 0, 0, 0);
        Assert.Equal((2, 1), (game.Profile.Inventory.Level, game.Profile.Inventory.Experience));
        Assert.Equal(["xp 1.000", "Bind_PlayerLevel=2", "level 1->2", "xp 0.001"], events.Events);
        Assert.Equal([(1, 2)], window.Shown);
    }

    [Fact]
    public void OneLargeGrantRaisesEveryLevelItCoversButAnnouncesOnce()
    {
        using var game = new TestGame();
        var window = new LevelUpWindow();
        GameHooks.LevelUpWindow = window;
        using var events = new Recorder(game.Hub);

        // 853 (level 1) + 965 (level 2) + 1142 (level 3) + 10 left over.
        game.Hub.UpdateInventory(853 + 965 + 1142 + 10, 0, 0, 0);

        // The grant of 2970 shrinks to 2117, 1152 and then 10 as the three levels are paid for.
        // Level 4 needs 1390, so the 10 left give a share of 0.007.
        Assert.Equal((4, 10), (game.Profile.Inventory.Level, game.Profile.Inventory.Experience));
        // The window gets the first and last level in one call, with no stop at 2 or 3.
        Assert.Equal([(1, 4)], window.Shown);
        Assert.Equal(["Bind_PlayerLevel=4", "level 1->4", FormattableString.Invariant($"xp {10f / 1390:0.000}")], events.Events);
        Assert.Equal(4, game.Hub.GetPropertyValue("Bind_PlayerLevel"));
    }

    [Fact]
    public void CashAndGoldChangesNotifyAndPlayTheirSounds()
    {
        using var game = new TestGame();
        using var events = new Recorder(game.Hub);

        game.Hub.UpdateInventory(0, 1500, 20, 0);
        // Negative amounts are spending: 1500 - 500 leaves 1000 and 20 - 20 leaves 0.
        game.Hub.UpdateInventory(0, -500, -20, 0);

        Assert.Equal(["Bind_Currency1=1500", "cash 1500", "Bind_Currency2=20", "gold 20", "Bind_Currency1=1000", "cash 1000", "Bind_Currency2=0", "gold 0"], events.Events);
        // Spending plays the same sound as earning, once for each currency that changed.
        Assert.Equal([AudioManager.Sounds.Currency1, AudioManager.Sounds.Currency2, AudioManager.Sounds.Currency1, AudioManager.Sounds.Currency2], game.Sounds);
        Assert.Equal(1000UL, game.Hub.GetPropertyValue("Bind_Currency1"));
        Assert.Equal(1000UL, game.Profile.Inventory.Currency1);
    }

    [Fact]
    public void NothingToChangeRaisesNothing()
    {
        using var game = new TestGame();
        using var events = new Recorder(game.Hub);

        // A zero means no change to that item, so not even an experience event is raised.
        game.Hub.UpdateInventory(0, 0, 0, 0);

        Assert.Empty(events.Events);
        Assert.Empty(game.Sounds);
    }

    /// <summary>
    /// The tank holds 0 to 10: 8 + 5 stops at 10 and 2 - 3 stops at 0. The case 10 + 1 leaves the
    /// fuel as it was and still raises both events, because the request was not zero.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 10)]
    [InlineData(2, -3, 0)]
    [InlineData(10, 1, 10)]
    [InlineData(0, 10, 10)]
    [InlineData(3, -1, 2)]
    public void FuelIsClampedToTheTank(int start, int change, int expected)
    {
        using var game = new TestGame();
        // Set directly on the inventory, which bypasses the hub and leaves the recorder with the
        // events of the change under test.
        game.Profile.Inventory.Fuel = start;
        using var events = new Recorder(game.Hub);

        game.Hub.UpdateInventory(0, 0, 0, change);

        Assert.Equal(expected, game.Profile.Inventory.Fuel);
        Assert.Equal([$"Bind_Fuel={expected}", $"fuel {expected}"], events.Events);
    }

    [Fact]
    public void SpendingFuelStartsTheRefillTimerOnlyWhenNoneRuns()
    {
        using var game = new TestGame();
        var variables = game.Profile.Variables;
        var start = Clock.Now;

        game.Hub.UpdateInventory(0, 0, 0, -1);
        // Spending from a full tank sets the refill for 600 seconds later. The exact comparison
        // relies on the clock standing still between the calls.
        Assert.Equal(start.AddSeconds(600), variables.AutoRefuelCooldown);

        Clock.Advance(TimeSpan.FromSeconds(100));
        game.Hub.UpdateInventory(0, 0, 0, -1);
        // The second spend comes 100 seconds later and must not move the refill, or frequent play
        // would keep putting it off.
        Assert.Equal(start.AddSeconds(600), variables.AutoRefuelCooldown);
        Assert.Equal(8, game.Profile.Inventory.Fuel);
    }

    [Fact]
    public void SpendingFuelWhileUnlimitedChangesNothing()
    {
        using var game = new TestGame();
        game.Profile.Variables.UnlimitedFuelUntil = Clock.Now.AddMinutes(5);
        using var events = new Recorder(game.Hub);

        game.Hub.UpdateInventory(0, 0, 0, -1);

        Assert.Equal(10, game.Profile.Inventory.Fuel);
        // MinValue means no refill timer was started.
        Assert.Equal(DateTime.MinValue, game.Profile.Variables.AutoRefuelCooldown);
        Assert.Empty(events.Events);

        // Six minutes go past the five-minute limit, so the same spend now costs fuel.
        Clock.Advance(TimeSpan.FromMinutes(6));
        game.Hub.UpdateInventory(0, 0, 0, -1);
        Assert.Equal(9, game.Profile.Inventory.Fuel);
    }

    [Fact]
    public void LevelRecordsAreMadeOnceAndFoundAfterwards()
    {
        using var game = new TestGame();

        // The arguments are stage, level and car, in another order than the tuple checked below.
        // All three belong to the key: the same level with another car gets its own record.
        var first = game.Hub.GetLevel(2, 5, 3);
        var again = game.Hub.GetLevel(2, 5, 3);
        var otherCar = game.Hub.GetLevel(2, 5, 4);

        Assert.Same(first, again);
        Assert.NotSame(first, otherCar);
        Assert.Equal(2, game.Profile.Levels.Count);
        Assert.Equal((3, 2, 5), (first.CarId, first.StageId, first.LevelId));
    }

    [Fact]
    public void SpecialOffersFollowWhatThePlayerOwnsAndHasDeclined()
    {
        using var game = new TestGame();
        game.Hub.StarterPacks = [new CfgStarterPack { Type = CfgStarterPack.StarterPackType.Basic }, new CfgStarterPack { Type = CfgStarterPack.StarterPackType.TestedCar, CarId = 6 }];
        var actions = game.Profile.Progress.Actions;

        // The basic offer is held back until the player owns a car, while the tested car is on
        // offer straight away.
        Assert.False(GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.Basic));
        Assert.True(GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.TestedCar));
        // A type with no rule of its own counts as valid.
        Assert.True(GameConfig.IsSpecialOfferValid((CfgStarterPack.StarterPackType)7));

        game.Profile.Cars.Add(new CfgUnlockedCar(1, 0, 0, 0));
        Assert.True(GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.Basic));
        actions.HideSpecialOfferBasic = true;
        Assert.False(GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.Basic));

        game.Profile.Cars.Add(new CfgUnlockedCar(6, 0, 0, 0));
        // The check also writes to the profile: finding car 6 among the owned cars sets the hide
        // flag. The offer therefore stays hidden after the car is removed again below.
        Assert.False(GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.TestedCar));
        Assert.True(actions.HideSpecialOfferTestedCar);
        // Index 1 is car 6, since car 1 was added before it.
        game.Profile.Cars.RemoveAt(1);
        Assert.False(GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.TestedCar));
    }

    /// <summary>
    /// The region is ignored for most languages, so fr-CA gives fr-FR. Chinese depends on the
    /// script: zh alone and the traditional forms give zh-HK, the simplified ones fall back to
    /// en-US. Hindi also starts in en-US, although the game has it, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("pl-PL", "pl-PL")]
    [InlineData("fr-CA", "fr-FR")]
    [InlineData("de-AT", "de-DE")]
    [InlineData("it-IT", "it-IT")]
    [InlineData("ja-JP", "ja-JP")]
    [InlineData("ko-KR", "ko-KR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("tr-TR", "tr-TR")]
    [InlineData("ru-RU", "ru-RU")]
    [InlineData("es-MX", "es-ES")]
    [InlineData("zh", "zh-HK")]
    [InlineData("zh-Hant", "zh-HK")]
    [InlineData("zh-TW", "zh-HK")]
    [InlineData("zh-HK", "zh-HK")]
    [InlineData("zh-Hans", "en-US")]
    [InlineData("zh-CN", "en-US")]
    [InlineData("hi-IN", "en-US")]
    [InlineData("nl-NL", "en-US")]
    public void ANewGameTakesTheDeviceLanguageWhenTheGameHasIt(string system, string expected)
    {
        // No profile is made yet, because the device language is read when LoadProfile creates one
        // and must be overridden before that.
        using var game = new TestGame(newProfile: false);
        Platform.OverrideLanguage(system);

        GameConfig.LoadProfile();

        Assert.Equal(expected, game.Profile.Settings.Language.Language);
        Assert.Equal(expected, GameConfig.CurrentCulture.Name);
    }

    /// <summary>
    /// A language asked for must match a culture name the game has, apart from letter case. Asking
    /// for pt-PT is not widened to pt-BR; it is passed over and the device language decides, here
    /// de-DE.
    /// </summary>
    [Theory]
    [InlineData("en-US", "hi-IN", "hi-IN")]
    [InlineData("de-DE", "pt-BR", "pt-BR")]
    [InlineData("ja-JP", "ZH-hk", "zh-HK")]
    [InlineData("de-DE", "pt-PT", "de-DE")]
    [InlineData("en-US", "nl-NL", "en-US")]
    public void ANewGameStartsInTheLanguageAskedForWhenTheGameHasIt(string system, string asked, string expected)
    {
        using var game = new TestGame(newProfile: false);
        Platform.OverrideLanguage(system);
        GameConfig.StartLanguage = asked;
        // StartLanguage is static, so it is cleared even if loading throws, or later profiles
        // would start in this language.
        try
        {
            GameConfig.LoadProfile();
        }
        finally
        {
            GameConfig.StartLanguage = null;
        }

        Assert.Equal(expected, game.Profile.Settings.Language.Language);
        Assert.Equal(expected, GameConfig.CurrentCulture.Name);
    }

    [Fact]
    public void SetLanguageSwitchesFormattingTheLocalizerAndTheProfile()
    {
        using var game = new TestGame();
        var switched = new List<string>();
        GameHooks.Localizer = new LanguageSpy(switched);

        game.Hub.SetLanguage("de-DE");
        // German groups thousands with a point and marks decimals with a comma, which shows that
        // the culture changed too.
        Assert.Equal("1.234,5", 1234.5.ToString("#,0.0", GameConfig.CurrentCulture));
        // With false as the second argument the switch still reaches the localizer and the
        // profile.
        game.Hub.SetLanguage("ja-JP", false);

        Assert.Equal(["de-DE", "ja-JP"], switched);
        Assert.Equal("ja-JP", game.Profile.Settings.Language.Language);
    }

    private sealed class LanguageSpy(List<string> into) : ILanguageSwitcher
    {
        public void SetLanguage(string code) => into.Add(code);
    }

    [Fact]
    public void TheFullscreenAdPointIsSeededOnce()
    {
        using var game = new TestGame();
        game.Profile.Progress.TimeAttack.Parked = 12;

        game.Hub.UpdateProfile();
        // The first update places the ad point 5 beyond the cars parked so far: 12 + 5 = 17.
        Assert.Equal(17, game.Profile.Variables.NextFullscreenAd);

        game.Profile.Progress.TimeAttack.Parked = 30;
        game.Hub.UpdateProfile();
        // Once set, the point is not moved by an update; seeding again would have given 35.
        Assert.Equal(17, game.Profile.Variables.NextFullscreenAd);
    }

    [Fact]
    public void DeveloperActionsResetTheProfileAndDeleteTheCachedSettings()
    {
        using var game = new TestGame();
        var quit = new QuitSpy();
        GameHooks.QuitGameWindow = quit;
        // Gives the profile a higher level and some money, so that the reset has something to
        // undo.
        game.Hub.UpdateInventory(5000, 100, 100, 0);
        File.WriteAllText(GameConfig.CachedSettingsFilePath, "x");

        game.Hub.DevResetProfile();
        game.Hub.DevClearCachedServerData();
        // The second call finds the file already gone and must cope with that. Over all three
        // calls the quit window is shown just once.
        game.Hub.DevClearCachedServerData();

        Assert.Equal((1, 0UL), (game.Profile.Inventory.Level, game.Profile.Inventory.Currency1));
        Assert.Equal(1, quit.Shown);
        Assert.False(File.Exists(GameConfig.CachedSettingsFilePath));
    }

    private sealed class QuitSpy : IQuitGameWindow
    {
        public int Shown;

        public void Show() => Shown++;
    }

    [Theory]
    [InlineData(GameConfig.StoreType.Google, 11)]
    [InlineData(GameConfig.StoreType.Amazon, 22)]
    [InlineData(GameConfig.StoreType.Apple, 33)]
    public void TheBundleCodeIsTheOneOfTheBuildsStore(GameConfig.StoreType store, int expected)
    {
        // The nested braces set members of existing objects, so CfgStatic must create its three
        // store entries itself.
        var config = new CfgStatic { Store = store, Google = { BundleCode = 11 }, Amazon = { BundleCode = 22 }, Apple = { BundleCode = 33 } };
        Assert.Equal(expected, config.GameBundleCode);
        // An unknown store throws when the code is read, instead of giving another store's number.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CfgStatic { Store = (GameConfig.StoreType)4 }.GameBundleCode);
    }

    [Fact]
    public void TheShippedBuildConstantsHaveAUsableKeyPair()
    {
        var config = CfgStatic.LoadFromAssets();
        Assert.Equal(GameConfig.StoreType.Google, config.Store);
        // A round trip through encryption shows that the shipped key and IV are accepted by the
        // cipher and fit each other's use.
        Assert.Equal([1, 2], Encryption.Decrypt(Encryption.Encrypt([1, 2], config.SecretKey, config.SecretIv), config.SecretKey, config.SecretIv));
        Assert.True(config.GameBundleCode > 0);
    }

    [Fact]
    public void StageScenesAreNamedByNumber()
    {
        // Stage numbers start at 1, so 0 is refused just as 5 is, rather than giving the name of a
        // scene that cannot be loaded.
        Assert.Equal("Stage_3", Constants.Scenes.GetStageNameById(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Constants.Scenes.GetStageNameById(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => Constants.Scenes.GetStageNameById(0));
    }
}
