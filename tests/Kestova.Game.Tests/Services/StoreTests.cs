/*
 * Takes StoreManager through start-up, purchase, receipt checking, granting and recovery after a
 * kill, with SandboxStore as the shop. Store.Start puts the sandbox into the static Framework and
 * adds the manager, and the host's frames then carry the store's answers to it. A purchase goes
 * from ActionBuy to a sheet, then to a receipt, a grant in the profile and a confirmation that
 * clears the pending entry. The kill tests add a second layer: Kill copies the data folder in the
 * middle of a session and puts that copy back afterwards, so the next TestGame starts from what a
 * crash would have left.
 */
using Kestova.Engine.Core;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using static Kestova.Game.Services.StoreManager;

namespace Kestova.Game.Tests.Services;

public class StoreTests
{
    /// <summary>
    /// Read by name through GetPropertyValue, so renaming one of these properties on the manager
    /// breaks the test at run time and not when compiling.
    /// </summary>
    private static readonly string[] CostProperties =
    [
        "Bind_Cur1_Iap1_Cost", "Bind_Cur1_Iap2_Cost", "Bind_Cur1_Iap3_Cost", "Bind_Cur1_Iap4_Cost", "Bind_Cur1_Iap5_Cost", "Bind_Cur1_Iap6_Cost",
        "Bind_Cur2_Iap1_Cost", "Bind_Cur2_Iap2_Cost", "Bind_Cur2_Iap3_Cost", "Bind_Cur2_Iap4_Cost", "Bind_Cur2_Iap5_Cost", "Bind_Cur2_Iap6_Cost",
        "Bind_Sp_Basic_Cost", "Bind_Sp_TestedCar_Cost",
    ];

    [Fact]
    public void PricesReadNoPriceUntilTheStoreAnswersThenTheStoresPrices()
    {
        using var game = new TestGame();
        // Without frames the store has not answered yet, which is the only way to see the
        // placeholder prices.
        var store = Store.Start(game, new SandboxStoreSettings { SigningSeed = Store.Seed }, runFrames: false);
        Assert.All(CostProperties, p => Assert.Equal("---,--", store.Manager.GetPropertyValue(p)));
        Assert.Null(GetIapPriceValue("currency2_iap3"));

        var raised = 0;
        OnSuccessfullyInitialized += (_, _) => raised++;
        game.Host.RunFrames(2);
        Assert.Equal(1, raised);
        Assert.True(IsInitialized());
        Assert.All(CostProperties, p => Assert.StartsWith("$", (string)store.Manager.GetPropertyValue(p)!, StringComparison.Ordinal));
        Assert.Equal("$2.99", store.Manager.Bind_Cur2_Iap3_Cost);
        Assert.Equal(2.99m, GetIapPriceValue("currency2_iap3"));
        // An unknown product gives null even when the store is ready, the same result as a known
        // product before it is ready.
        Assert.Null(GetIapPriceValue("no_such_product"));
    }

    [Theory]
    [InlineData("de-DE", "en-US", "2,99 €")]
    [InlineData("en-US", "de-DE", "$2.99")]
    [InlineData("pl-PL", "ja-JP", "12,99 zł")]
    public void TheStorePricesInTheSystemsCurrencyWhateverTheGamesLanguage(string system, string game, string price)
    {
        using var test = new TestGame();
        // The system language and the game language are set to different values before the store
        // starts, so a price taken from the wrong one shows up. With a German system and an
        // English game the price must read 2,99 €, not $2.99.
        Kestova.Engine.Platform.Platform.OverrideLanguage(system);
        test.Hub.SetLanguage(game);

        var store = Store.Start(test, new SandboxStoreSettings { SigningSeed = Store.Seed });

        Assert.Equal(price, store.Manager.Bind_Cur2_Iap3_Cost);
    }

    [Fact]
    public void BuyingTheThirdGoldPackAddsItsGoldOnceSavesAndReports()
    {
        using var game = new TestGame();
        var events = new RecordingSink();
        // The sink is static, so the finally block clears it even when an assertion fails;
        // otherwise later tests would report into this list.
        AnalyticsManager.Sink = events;
        try
        {
            var store = Store.Start(game, new SandboxStoreSettings { SigningSeed = Store.Seed });
            store.Manager.ActionBuy(IapCodes.currency2_iap3);
            // No SheetAnswer is set, so the purchase stays open until the test calls Answer, and
            // the state in between can be checked.
            Assert.True(store.Manager.ProcessingPurchase);
            Assert.Single(store.Sheet.Asked);
            store.Sheet.Answer(true);
            game.Host.RunFrames(2);

            Assert.Equal(1250UL, game.Profile.Inventory.Currency2);
            // Bought gold is also totalled apart from the balance, so a grant has to update both
            // numbers.
            Assert.Equal(1250, game.Profile.Progress.Currency.Currency2Buy);
            Assert.False(store.Manager.ProcessingPurchase);
            Assert.Contains(("IAP_currency2_iap3", "Bought"), events.Events);
            // Zero pending means the purchase was confirmed to the store. One left pending would
            // be delivered again at the next start.
            Assert.Equal(0, store.Sandbox.PendingCount);

            // The grant is on disk at once, not only at the next save.
            var saved = ProfileFiles.Load(game.ProfilePath, game.Hub.Static);
            Assert.Equal(1250UL, saved.Profile!.Inventory.Currency2);
        }
        finally
        {
            AnalyticsManager.Sink = null;
        }
    }

    [Fact]
    public void ASecondTapWhileAPurchaseRunsStartsNothingAndGivesTheErrorClick()
    {
        using var game = new TestGame();
        // A static flag, switched back in the finally block so that a failed assertion does not
        // leave it on for other tests.
        Log.DevelopmentBuild = true;
        try
        {
            // Two buy calls in one frame: the second (another product) is refused, never queued behind the first.
            var store = Store.Start(game, new SandboxStoreSettings { SigningSeed = Store.Seed });
            store.Manager.ActionBuy(IapCodes.currency1_iap1);
            store.Manager.ActionBuy(IapCodes.currency2_iap1);
            Assert.Single(store.Sheet.Asked);
            Assert.Contains(AudioManager.Sounds.ButtonClickError, game.Sounds);
            Assert.True(game.Logged("BuyProductID FAIL. Previous purchase still in progress."));
            Assert.True(store.Manager.ProcessingPurchase);

            store.Sheet.Answer(true);
            game.Host.RunFrames(2);
            // Only the first product arrives: 40000 cash from currency1_iap1 and no gold from the
            // refused currency2_iap1.
            Assert.Equal((40000UL, 0UL), (game.Profile.Inventory.Currency1, game.Profile.Inventory.Currency2));
            Assert.False(store.Manager.ProcessingPurchase);

            // Once the first has ended, the refused one can be bought.
            store.Manager.ActionBuy(IapCodes.currency2_iap1);
            store.Sheet.Answer(true);
            game.Host.RunFrames(2);
            Assert.Equal(500UL, game.Profile.Inventory.Currency2);
        }
        finally
        {
            Log.DevelopmentBuild = false;
        }
    }

    [Theory]
    [InlineData("cancel", "UserCancelled")]
    [InlineData("decline", "PaymentDeclined")]
    public void ACancelledOrDeclinedPurchaseGrantsNothingAndUnblocks(string answer, string reason)
    {
        using var game = new TestGame();
        Log.DevelopmentBuild = true;
        try
        {
            // With SheetAnswer set the sandbox settles the purchase by itself, so the test never
            // calls Answer here.
            var store = Store.Start(game, new SandboxStoreSettings { SigningSeed = Store.Seed, SheetAnswer = answer });
            store.Manager.ActionBuy(IapCodes.currency2_iap1);
            game.Host.RunFrames(2);
            Assert.Equal(0UL, game.Profile.Inventory.Currency2);
            Assert.False(store.Manager.ProcessingPurchase);
            // The line names the product by its id in the store, which differs from the IapCodes
            // name passed to ActionBuy.
            Assert.True(game.Logged($"OnPurchaseFailed: FAIL. Product: 'kstv16.cur2.iap1', PurchaseFailureReason: {reason}"));
        }
        finally
        {
            Log.DevelopmentBuild = false;
        }
    }

    [Fact]
    public void AStoreThatNeverGetsReadyKeepsNoPricesAndRefusesToBuy()
    {
        using var game = new TestGame();
        Log.DevelopmentBuild = true;
        try
        {
            var store = Store.Start(game, new SandboxStoreSettings { SigningSeed = Store.Seed, FailInitialize = true });
            Assert.False(IsInitialized());
            Assert.Equal(NoPrice, store.Manager.Bind_Sp_Basic_Cost);
            store.Manager.ActionBuy(IapCodes.currency2_iap1);
            // The refusal comes before the store is asked, so the player never sees a sheet for a
            // purchase that cannot run.
            Assert.Empty(store.Sheet.Asked);
            Assert.True(game.Logged("BuyProductID FAIL. Not initialized."));
            Assert.True(game.Logged("IAP OnInitializeFailed InitializationFailureReason:PurchasingUnavailable"));
        }
        finally
        {
            Log.DevelopmentBuild = false;
        }
    }

    /// <summary>Receipts the game must refuse: each grants nothing, unblocks and says why in one line.</summary>
    [Theory]
    [InlineData("forged", "signature does not hold")]
    [InlineData("altered", "signature does not hold")]
    [InlineData("truncated", "Invalid receipt")]
    [InlineData("unknown-product", "Unrecognized product")]
    [InlineData("refunded", "is not paid")]
    [InlineData("replay", "was granted before")]
    public void ABadReceiptGrantsNothing(string fault, string line)
    {
        using var game = new TestGame();
        var settings = new SandboxStoreSettings { SigningSeed = Store.Seed, SheetAnswer = "confirm" };
        var store = Store.Start(game, settings);
        // A replay needs a receipt that has already been granted, so one clean purchase of the
        // same product goes first.
        if (fault == "replay")
        {
            store.Manager.ActionBuy(IapCodes.currency2_iap2);
            game.Host.RunFrames(2);
        }

        // Taken after that first purchase, so in the replay case it already holds one legitimate
        // grant and the check below means "no second one".
        var before = game.Profile.Inventory.Currency2;
        // The sandbox holds this same settings object, so a change made after Start still affects
        // the next purchase.
        settings.ReceiptFault = fault;
        var warnings = game.Lines.Count(l => l.Level == LogLevel.Warning);
        store.Manager.ActionBuy(IapCodes.currency2_iap2);
        game.Host.RunFrames(2);

        Assert.Equal(before, game.Profile.Inventory.Currency2);
        Assert.False(store.Manager.ProcessingPurchase);
        // Exactly one new warning is allowed, so a refusal logged twice fails too. The message
        // lists the whole log because a bare count would not show which line was extra.
        Assert.True(warnings + 1 == game.Lines.Count(l => l.Level == LogLevel.Warning), string.Join(" | ", game.Lines.Select(l => l.Line)));
        Assert.True(game.Logged(line), "missing line: " + line);
        // A refused receipt is cleared as well; if it stayed pending, it would come back and be
        // refused again at each start.
        Assert.Equal(0, store.Sandbox.PendingCount);
    }

    /// <summary>The purchase sheet takes the pointer while the game's interface is blocked for the purchase.</summary>
    [Theory]
    [InlineData(1155f, 1250UL)]
    [InlineData(765f, 0UL)]
    public void ThePurchaseSheetIsAnsweredWithThePointerWhileTheInterfaceIsBlocked(float x, ulong gold)
    {
        using var game = new TestGame();
        var ui = new Kestova.Game.Tests.UI.UiTestKit(game);
        ui.Manager.StartRoutine(ui.Manager.Initialize());
        ui.FramesUntil(() => Kestova.Game.UI.UisManager.IsInitialized);
        // Passing null in place of a sheet factory makes the sandbox use the on-screen
        // PurchaseSheetOverlay, which is why this test does not go through Store.Start.
        Framework = new SandboxStore(null, new SandboxStoreSettings { SigningSeed = Store.Seed });
        var manager = game.Hub.SceneObject.AddComponent<StoreManager>();
        game.Host.RunFrames(2);
        manager.ActionBuy(IapCodes.currency2_iap3);
        game.Host.RunFrames(2);
        Assert.True(Kestova.Game.UI.UisManager.BlockInput);
        Assert.True(PurchaseSheetOverlay.Instance.IsOpen);

        // Both cases tap at the same height and differ only in x: 1155 accepts and brings 1250
        // gold, 765 turns the purchase down and brings none.
        ui.Tap(new System.Numerics.Vector2(x, 730f));
        game.Host.RunFrames(2);
        Assert.False(PurchaseSheetOverlay.Instance.IsOpen);
        Assert.False(Kestova.Game.UI.UisManager.BlockInput);
        Assert.Equal(gold, game.Profile.Inventory.Currency2);
    }

    [Fact]
    public void TheTestedCarOfferGivesItsCarAndCashAndHidesTheOffer()
    {
        using var game = new TestGame();
        var store = Store.Start(game, new SandboxStoreSettings { SigningSeed = Store.Seed, SheetAnswer = "confirm" });
        store.Manager.ActionBuy(IapCodes.sp_testedcar);
        game.Host.RunFrames(2);

        // The packs are found by position: index 1 is the tested car offer, and index 0 is the
        // basic one used in Expected.
        var pack = game.Hub.StarterPacks[1];
        Assert.NotNull(game.Profile.GetCar(pack.CarId));
        Assert.Equal((ulong)pack.Currency1, game.Profile.Inventory.Currency1);
        Assert.True(game.Profile.Progress.Actions.HideSpecialOfferTestedCar);
        Assert.False(GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.TestedCar));
    }

    [Fact]
    public void APurchasePaidButNotDeliveredBeforeTheGameClosedIsGrantedAtTheNextStart()
    {
        // Made by the test and passed to both games, because the second session must find the
        // files of the first.
        var folder = Directory.CreateTempSubdirectory("kestova-store-").FullName;
        try
        {
            Kill kill;
            using (var first = new TestGame(folder: folder))
            {
                var store = Store.Start(first, new SandboxStoreSettings { SigningSeed = Store.Seed, SheetAnswer = "confirm" });
                // The next session needs a profile to load. Waiting for the save to end also keeps
                // its write out of the count that Kill starts just below.
                GameConfig.SaveProfile();
                GameConfig.WaitForSaves();

                // The game goes down right after the store wrote the paid purchase down.
                kill = Kill.AtWrite(folder, 2);
                // Write 1 records the payment. The copy is taken at write 2 before that one lands,
                // so the disk shows a paid purchase and no grant.
                store.Manager.ActionBuy(IapCodes.currency2_iap3);
                first.Host.RunFrames(2);
            }

            // Must follow the end of the using block, so that whatever the first session wrote
            // while running on or closing is replaced by the copy.
            kill.Apply(folder);

            using var next = new TestGame(newProfile: false, folder: folder);
            GameConfig.LoadProfile();
            // Proves the grant really was lost with the kill, so the 1250 gold seen after Start
            // can only come from the recovery.
            Assert.Equal(0UL, next.Profile.Inventory.Currency2);
            var again = Store.Start(next, new SandboxStoreSettings { SigningSeed = Store.Seed });
            Assert.Equal(1250UL, next.Profile.Inventory.Currency2);
            Assert.Equal(0, again.Sandbox.PendingCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The game killed at a random write of a purchase (and again, at random, while it finishes
    /// the purchase at the following starts): in the end a paid product is granted exactly once.
    /// </summary>
    [Fact]
    public void KilledAtRandomPointsOfAPurchaseEveryProductIsGrantedExactlyOnce()
    {
        // The fixed seed gives the same packs and kill points in every test run, so a failing run
        // number can be reproduced.
        var random = new Random(2026);
        IapCodes[] packs = [IapCodes.currency1_iap2, IapCodes.currency2_iap3, IapCodes.currency2_iap6, IapCodes.sp_basic];
        for (int run = 0; run < 200; run++)
        {
            var folder = Directory.CreateTempSubdirectory("kestova-kill-").FullName;
            try
            {
                var code = packs[random.Next(packs.Length)];
                int cash, gold;
                Kill kill;
                using (var first = new TestGame(folder: folder))
                {
                    var store = Store.Start(first, new SandboxStoreSettings { SigningSeed = Store.Seed, SheetAnswer = "confirm" });
                    GameConfig.SaveProfile();
                    GameConfig.WaitForSaves();

                    // The first write of a purchase is the store recording the payment: killed before it, nothing was paid.
                    var killAt = random.Next(1, 8);
                    (cash, gold) = killAt > 1 ? Expected(first.Hub, code) : (0, 0);
                    kill = Kill.AtWrite(folder, killAt);
                    store.Manager.ActionBuy(code);
                    first.Host.RunFrames(2);
                }

                kill.Apply(folder);

                // Two more starts that may be killed while they finish the purchase.
                for (int start = 0; start < 2; start++)
                {
                    using (var next = new TestGame(newProfile: false, folder: folder))
                    {
                        GameConfig.LoadProfile();
                        // Set after the profile is loaded and before the store starts, so the
                        // count of 1 to 5 covers the writes that finish the purchase.
                        kill = Kill.AtWrite(folder, random.Next(1, 6));
                        Store.Start(next, new SandboxStoreSettings { SigningSeed = Store.Seed });
                    }

                    kill.Apply(folder);
                }

                using var last = new TestGame(newProfile: false, folder: folder);
                GameConfig.LoadProfile();
                // No kill is armed for this start, so whatever the earlier ones left half done has
                // to be settled by now.
                var final = Store.Start(last, new SandboxStoreSettings { SigningSeed = Store.Seed });
                var inventory = last.Profile.Inventory;
                Assert.True((ulong)cash == inventory.Currency1 && (ulong)gold == inventory.Currency2, $"run {run}, {code}: cash {inventory.Currency1} of {cash}, gold {inventory.Currency2} of {gold} " + string.Join(" | ", last.Lines.Select(l => l.Line)));
                Assert.Equal(0, final.Sandbox.PendingCount);
                // The journal must agree with the balance. A paid currency2_iap3 gives 0 + 1250
                // and so exactly one granted entry, while a kill before the payment gives 0 + 0
                // and none.
                Assert.Equal(cash + gold > 0 ? 1 : 0, StoreJournal.Load().Entries.Count(e => e.State == StoreJournal.EntryState.Granted));
            }
            finally
            {
                // A run that fails before Apply would leave the hook installed, and it would go on
                // copying folders during later tests.
                SafeFile.AtStep = null;
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void AnUnreadableJournalIsMovedAsideAndANewOneStarted()
    {
        using var game = new TestGame();
        // Written once the game's folder exists but before the store starts, so the journal is
        // already broken when it is first read.
        File.WriteAllText(Path.Combine(game.Folder, StoreJournal.FileName), "{ not json");
        var store = Store.Start(game, new SandboxStoreSettings { SigningSeed = Store.Seed, SheetAnswer = "confirm" });
        store.Manager.ActionBuy(IapCodes.currency2_iap1);
        game.Host.RunFrames(2);

        Assert.Equal(500UL, game.Profile.Inventory.Currency2);
        Assert.Single(Directory.GetFiles(game.Folder, StoreJournal.FileName + ".corrupt-*"));
        Assert.Single(game.Lines, l => l.Line.Contains("store journal file could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Amounts come from the game's own configuration, so a change of pack sizes does not break the
    /// kill test. Only the products in its packs array are covered; one added there needs a case
    /// here, or this throws.
    /// </summary>
    private static (int Cash, int Gold) Expected(GameConfig hub, IapCodes code)
    {
        var iaps = hub.Server.Iaps;
        return code switch
        {
            IapCodes.currency1_iap2 => (iaps.Iap12, 0),
            IapCodes.currency2_iap3 => (0, iaps.Iap23),
            IapCodes.currency2_iap6 => (0, iaps.Iap26),
            IapCodes.sp_basic => (hub.StarterPacks[0].Currency1, hub.StarterPacks[0].Currency2),
            _ => throw new ArgumentOutOfRangeException(nameof(code)),
        };
    }

    /// <summary>The store manager on the game's holder over a sandbox store with a sheet the test answers.</summary>
    private sealed class Store
    {
        /// <summary>
        /// Shared by all sessions, so a receipt signed before a kill still passes the signature
        /// check at the next start.
        /// </summary>
        public const string Seed = "kestova sandbox store 2026 test signing seed";

        public StoreManager Manager { get; private init; } = null!;

        public SandboxStore Sandbox { get; private init; } = null!;

        public Sheet Sheet { get; private init; } = null!;

        /// <summary>
        /// Framework must be assigned before the component is added, so that the manager works with
        /// this sandbox and not with one left by another test. The two frames let the store answer;
        /// pass runFrames as false to look at the state before that.
        /// </summary>
        public static Store Start(TestGame game, SandboxStoreSettings settings, bool runFrames = true)
        {
            var sheet = new Sheet();
            var sandbox = new SandboxStore(() => sheet, settings);
            Framework = sandbox;
            var manager = game.Hub.SceneObject.AddComponent<StoreManager>();
            if (runFrames)
            {
                game.Host.RunFrames(2);
            }

            return new Store { Manager = manager, Sandbox = sandbox, Sheet = sheet };
        }
    }

    /// <summary>
    /// Notes the question and keeps the callback without calling it, which leaves the purchase open
    /// for as long as a test wants. Only the latest callback is held, and Answer throws if nothing
    /// has been asked yet.
    /// </summary>
    private sealed class Sheet : IPurchaseSheet
    {
        private Action<bool>? _answer;

        public List<string> Asked { get; } = new();

        public void Ask(StoreProduct product, string title, Action<bool> answer)
        {
            Asked.Add(product.Id);
            _answer = answer;
        }

        public void Answer(bool ok) => _answer!(ok);
    }

    /// <summary>
    /// Keeps the data folder as it is on disk at the n-th file write of a session (before that write
    /// lands): what a kill at that moment leaves. After the session, <see cref="Apply"/> puts it back.
    /// </summary>
    private sealed class Kill
    {
        /// <summary>
        /// Kept outside the data folder, because Copy empties its target and would otherwise mix
        /// the snapshot with the files it came from.
        /// </summary>
        private readonly string _snapshot = Directory.CreateTempSubdirectory("kestova-kill-snap-").FullName;
        private bool _taken;

        private Kill(string folder, int n)
        {
            var writes = 0;
            SafeFile.AtStep = step =>
            {
                // Only the step where the temporary file is written counts as a write, so one save
                // is counted once whatever other steps it reports. The increment stands last in
                // the condition and is skipped for other steps and after the copy is taken. With n
                // = 2 the first save raises writes to 1, and the second reaches 2 and triggers the
                // copy.
                if (step == SafeFile.StepTempWritten && !_taken && ++writes == n)
                {
                    _taken = true;
                    Copy(folder, _snapshot);
                }
            };
        }

        public static Kill AtWrite(string folder, int n) => new(folder, n);

        /// <summary>After the session ended: the folder as the kill left it (unchanged when the session never reached that write).</summary>
        public void Apply(string folder)
        {
            // Removed before any files are moved, so the next session starts without a hook until
            // a new Kill is made.
            SafeFile.AtStep = null;
            if (_taken)
            {
                Copy(_snapshot, folder);
            }

            Directory.Delete(_snapshot, recursive: true);
        }

        /// <summary>
        /// The target is emptied first, so files created after the kill disappear and do not
        /// survive next to the restored ones. Only files directly in the folder are handled, not
        /// subfolders.
        /// </summary>
        private static void Copy(string from, string to)
        {
            foreach (var file in Directory.GetFiles(to))
            {
                File.Delete(file);
            }

            foreach (var file in Directory.GetFiles(from))
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
        }
    }

    private sealed class RecordingSink : IAnalyticsSink
    {
        public List<(string Name, string Parameter)> Events { get; } = new();

        public void SetScreen(string screenName, string screenClass, DateTime utc)
        {
        }

        /// <summary>
        /// Keeps the name and parameter and drops the value and time, so tests can compare events
        /// without knowing the clock.
        /// </summary>
        public void LogEvent(string name, string parameter, long value, DateTime utc) => Events.Add((name, parameter));

        public bool Flush(TimeSpan timeout) => true;

        public void Dispose()
        {
        }
    }
}
