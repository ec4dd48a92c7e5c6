/*
 * Plays the garage on a headless host and checks the screen state, the profile and the loaded car
 * after the steps a player would take. A test that needs the game boots its own GameBoot, often
 * through GarageWithFirstCar, which leaves car 1 picked and the base page settled. Tap sends a
 * press and a release to a named element, Settle runs frames until transitions and car loading
 * end, and Confirm answers the payment window. Screens, profile and log are reached through
 * statics such as UisManager and GameConfig.Instance, so they belong to the game booted last and
 * each booted game is disposed when its test ends.
 */
using Kestova.Engine.Core;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using GarageState = Kestova.Game.Screens.GarageScreen.GarageState;

namespace Kestova.Content.Tests.Garage;

/// <summary>The garage played headless through its real interface: its pages, the first steps and the purchases.</summary>
public sealed class GarageTests
{
    private static GameBoot GarageWithFirstCar(ulong cash = 0, ulong gold = 0, Action<CfgProfile>? prepare = null) => GameBoot.GarageWithFirstCar(cash, gold, prepare);

    /// <summary>
    /// Looked up on each use, so it follows the game that the running test has booted and holds no
    /// screen from an earlier one.
    /// </summary>
    private static GarageScreen Garage => UisManager.Get<GarageScreen>();

    /// <summary>
    /// The type names come back sorted, so a list compared with them has to be sorted the same way.
    /// </summary>
    private static IEnumerable<string> Shown() => UisManager.OpenedWidgets.Where(w => w.StateVisible).Select(w => w.GetType().Name).Order();

    [Fact]
    public void A_new_player_is_first_offered_the_test_drive_which_borrows_the_offered_car_and_leaves_the_garage()
    {
        using var game = new GameBoot();
        game.ReachMainMenu();
        var variables = GameConfig.Instance.Profile.Variables;
        // Time left on the test drive is the precondition for this path. GarageWithFirstCar sets
        // it to 0, which is why this test boots a plain GameBoot instead.
        Assert.True(variables.TestDriveTimeLeft > 0);
        game.Tap("Play");
        game.WaitFor(() => UisManager.CurrentWindow is FirstTestDriveWindow { State: WidgetStateType.Visible } && !UisManager.BlockInput, "no test drive was offered");
        Assert.Null(Garage.Car);

        ((FirstTestDriveWindow)UisManager.CurrentWindow!).CallTestDrive();
        // The start gets 900 frames instead of the default 600. The variables object read before
        // the tap is still the one checked below, after the garage has been left.
        game.WaitFor(() => UisManager.CurrentScreen is Game.Interface.GameScreen, "the test drive did not start", 900);
        Assert.Equal(0, variables.PickedCarIdBackup);
        Assert.Equal(GameConfig.Instance.StarterPacks[1].CarId, variables.PickedCarId);
        Assert.Equal((int)GameManager.GameModeType.TestDrive, variables.LastPickedGameMode);
        Assert.Equal(GarageState.None, Garage.CurrentState);
    }

    [Fact]
    public void The_offer_on_the_tested_car_shows_that_cars_own_thumbnail()
    {
        using var game = GameBoot.GarageWithFirstCar();
        var offer = UisManager.Get<Game.Screens.Economy.StarterPackWindow>();
        // The window is prepared but not shown, so the checks below read its fields directly
        // instead of searching for shown elements.
        offer.PrepareWindow(Game.Services.CfgStarterPack.StarterPackType.TestedCar);
        int car = GameConfig.Instance.StarterPacks[1].CarId;

        Assert.True(offer._carPicture!.SceneObject.ActiveSelf, "the offer shows the car glyph, not the car");
        Assert.False(offer._carIcon!.ActiveSelf);
        // Compared by reference: the offer has to use the very texture object of the picker's
        // thumbnail, and an equal copy would fail.
        Assert.Same(PickCarButton.Thumbnail(car)!.Texture, offer._carPicture.Sprite!.Texture);
    }

    [Fact]
    public void The_plate_page_turns_the_cars_back_plate_to_a_nearer_camera_and_leaving_it_turns_the_car_on()
    {
        using var game = GameBoot.GarageWithFirstCar();
        var turntable = SceneObject.FindObjectOfType<Scenes.GarageScene.Turntable>()!;
        var camera = SceneObject.FindObjectOfType<Game.Cameras.GarageCamera>()!;
        var centre = turntable.Transform.Position;
        float Away() => System.Numerics.Vector3.Distance(camera.Transform.Position, centre);

        // The angle between the car's back and the camera, seen from above.
        float BackToCamera()
        {
            // The car's back is the turntable's local negative Z axis, turned by its present
            // rotation.
            var back = System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, turntable.Transform.Rotation);
            var toCamera = camera.Transform.Position - centre;
            // Both headings are taken in the XZ plane, so the camera's height plays no part. The
            // raw difference can pass half a turn: headings of 170 and -170 degrees differ by 340,
            // which DeltaAngle wraps to -20, and the result is 20. A camera straight behind the
            // car gives 0.
            float a = MathF.Atan2(back.X, back.Z) - MathF.Atan2(toCamera.X, toCamera.Z);
            return MathF.Abs(MathUtil.DeltaAngle(0f, a * MathUtil.Rad2Deg));
        }

        // The distance on the base page is the yardstick for both the nearer camera of the plate
        // page and the return afterwards.
        float orbiting = Away();
        game.Tap("Customization");
        game.Settle();
        game.Tap("Plates");
        game.Settle();
        // Settle watches input, car loading and widget states but not the turntable or the camera,
        // so their movement gets three seconds of its own.
        game.Host.RunSeconds(3);
        Assert.True(BackToCamera() < 5f, $"the car's back is {BackToCamera():F0} degrees off the camera");
        Assert.True(Away() < orbiting - 1f, $"the camera stays {Away():F1} m away (orbiting at {orbiting:F1} m)");
        float held = turntable.Angle;
        game.Host.RunSeconds(1);
        // The table has to stand still here. The wrapped difference keeps a small drift across the
        // full-turn mark small: from 359.5 to 0.3 counts as 0.8.
        Assert.InRange(MathUtil.DeltaAngle(held, turntable.Angle), -1f, 1f);

        // This goes back through the keyboard instead of calling OnBack. A frame runs between
        // press and release so that the game sees the key down.
        game.Host.Input.PressKey(Kestova.Engine.Input.Key.Escape);
        game.Host.RunFrame();
        game.Host.Input.ReleaseKey(Kestova.Engine.Input.Key.Escape);
        game.Settle();
        Assert.Equal(GarageState.Customization, Garage.CurrentState);
        float left = turntable.Angle;
        game.Host.RunSeconds(3);
        // The sign matters: the table must have turned in the positive direction. Since the
        // difference wraps at half a turn, the check holds for speeds below 60 degrees a second
        // over these three seconds; a faster table could read as negative.
        Assert.True(MathUtil.DeltaAngle(left, turntable.Angle) > 5f, "the turntable stopped for good");
        Assert.InRange(Away(), orbiting - 0.2f, orbiting + 0.2f);
    }

    [Fact]
    public void A_new_player_is_given_the_first_car_and_the_garage_then_shows_it_with_its_base_menu()
    {
        using var game = new GameBoot();
        game.ReachMainMenu();

        // A new player is offered the test drive first (the play journey takes it); this one has used it up.
        GameConfig.Instance.Profile.Variables.TestDriveTimeLeft = 0f;
        game.Tap("Play");
        game.WaitFor(() => UisManager.CurrentWindow is CollectFirstCarWindow { State: WidgetStateType.Visible } && !UisManager.BlockInput, "no first car was offered");
        Assert.Null(Garage.Car);

        // The offer cannot be backed out of before it is taken.
        UisManager.OnBack(BackPressType.HardwareButton);
        // The refused back press gets 30 frames in which a closing window would show itself, so
        // the next check does not pass merely because nothing has run yet.
        game.Host.RunFrames(30);
        Assert.IsType<CollectFirstCarWindow>(UisManager.CurrentWindow);

        game.Tap("Action");
        game.Settle();
        var profile = GameConfig.Instance.Profile;
        Assert.Equal(1, profile.Variables.PickedCarId);
        // Compares the whole list, so a second car or a doubled entry for car 1 fails too.
        Assert.Equal([1], profile.Cars.Select(c => c.Id));
        Assert.Equal(1, Garage.Car?.CarId);
        Assert.Null(UisManager.CurrentWindow);
        Assert.Contains(nameof(BottomGarageMenuWidget), Shown());
        Assert.Contains(nameof(CarStatisticsWidget), Shown());
    }

    [Theory]
    // A picked car the profile does not own is shown, with only the picker and the info button; no exception.
    [InlineData(3, new[] { 1 }, 3, false)]
    // A picked car whose model does not exist: no car, the loading flag cleared, the garage still usable.
    [InlineData(200, new[] { 200 }, 0, true)]
    public void A_profile_with_a_strange_picked_car_gives_a_sound_garage(int picked, int[] owned, int shownCar, bool warned)
    {
        using var game = new GameBoot();
        game.ReachMainMenu();
        var profile = GameConfig.Instance.Profile;
        profile.Variables.TestDriveTimeLeft = 0;
        foreach (var id in owned)
        {
            // Cars go straight into the profile without UnlockCar, which lets a case own an id
            // such as 200 that has no model.
            profile.Cars.Add(new CfgUnlockedCar { Id = id });
        }

        // The cast to byte would wrap an id above 255, so ids in new cases have to stay within
        // that range; 200 fits.
        profile.Variables.PickedCarId = (byte)picked;
        var warnings = new List<string>();
        var sink = Log.Sink;
        // The wrapper has to be in place before the tap, because the garage loads its car on
        // opening. It collects warnings that start with "Garage:" and hands every message on to
        // the earlier sink.
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Warning && message.StartsWith("Garage:", StringComparison.Ordinal))
            {
                warnings.Add(message);
            }

            sink(level, message);
        };
        game.Tap("Play");
        game.WaitFor(() => Garage.State == WidgetStateType.Visible && !UisManager.BlockInput, "the garage did not open");
        game.Settle();
        Log.Sink = sink;

        Assert.False(GameManager.LoadingCar);
        // No car at all reads as 0, which is what the case with id 200 expects.
        Assert.Equal(shownCar, Garage.Car?.CarId ?? 0);
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        var menu = UisManager.Get<BottomGarageMenuWidget>();
        Assert.True(menu.StateVisible);
        // GameBoot sets the error count to zero when it boots, so this covers the whole run: a
        // strange profile may bring a warning but no error.
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Each row holds the taps to make from the base page, the state they must end in and the
    /// widgets shown there. The widget names may stand in any order, since the test sorts them.
    /// </summary>
    public static TheoryData<string[], GarageState, string[]> Pages() => new()
    {
        { ["Cars"], GarageState.CarPicker, [nameof(CarPickerWidget), nameof(CarPurchaseWidget), nameof(CarStatisticsWidget)] },
        { ["Upgrades"], GarageState.Upgrades, [nameof(CarStatisticsWidget), nameof(UpgradesPartsWidget), nameof(UpgradesPurchaseWidget)] },
        { ["Customization"], GarageState.Customization, [nameof(BottomCustomizationMenuWidget)] },
        { ["Customization", "Windows"], GarageState.CustomWindows, [nameof(CustomPurchaseWidget), nameof(CustomWindowsWidget)] },
        { ["Customization", "Paint"], GarageState.CustomColors, [nameof(CustomColorsWidget), nameof(CustomPurchaseWidget)] },
        { ["Customization", "Rims"], GarageState.CustomRims, [nameof(CustomPurchaseWidget), nameof(CustomRimsWidget)] },
        { ["Customization", "Plates"], GarageState.CustomLicense, [nameof(CustomPlatesWidget)] },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_page_shows_its_widgets_and_back_returns_to_the_page_it_came_from(string[] taps, GarageState state, string[] widgets)
    {
        using var game = GarageWithFirstCar();
        var before = GarageState.Base;
        foreach (var name in taps)
        {
            // Ends up holding the state before the last tap. For "Customization" then "Paint" it
            // goes from Base to Customization, so the back press has to land on Customization and
            // not on Base.
            before = Garage.CurrentState;
            game.Tap(name);
            game.Settle();
        }

        Assert.Equal(state, Garage.CurrentState);
        // Widgets whose names start with "Toolbar" are left out, so the rows list the widgets of
        // the page itself. The match is exact: an extra widget fails as surely as a missing one.
        Assert.Equal(widgets.Order(), Shown().Where(n => !n.StartsWith("Toolbar", StringComparison.Ordinal)));

        UisManager.OnBack(BackPressType.HardwareButton);
        game.Settle();
        Assert.Equal(before, Garage.CurrentState);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_interface_dump_lists_the_base_menu_buttons_that_take_clicks_themselves()
    {
        using var game = GarageWithFirstCar();
        using var doc = System.Text.Json.JsonDocument.Parse(Kestova.Content.Driver.UiDump.ToJson());
        var buttons = doc.RootElement.GetProperty("buttons").EnumerateArray()
            .Select(b => (Path: b.GetProperty("path").GetString()!, Text: b.GetProperty("text").GetString()!, Interactable: b.GetProperty("interactable").GetBoolean()))
            .Where(b => b.Path.Contains("/BottomGarageMenuWidget/", StringComparison.Ordinal))
            .ToList();

        // The slice keeps what follows the last slash, so a path ending in
        // "/BottomGarageMenuWidget/Cars" gives "Cars". Order counts here: the dump has to list the
        // buttons in this sequence.
        Assert.Equal(["Menu", "Cars", "CarInfo", "Upgrades", "Customization", "Drive"], buttons.Select(b => b.Path[(b.Path.LastIndexOf('/') + 1)..]));
        Assert.All(buttons, b => Assert.True(b.Interactable && b.Text.Length > 0, $"{b.Path}: '{b.Text}', interactable {b.Interactable}"));
    }

    [Fact]
    public void Dragging_the_open_floor_turns_the_garage_camera()
    {
        using var game = GarageWithFirstCar();
        var camera = SceneObject.FindObjectOfType<Kestova.Game.Cameras.GarageCamera>()!;
        float before = camera.HorizontalAngle;
        var at = new System.Numerics.Vector2(960f, 420f);
        game.Host.Input.PointerDown(0, at);
        game.Host.RunFrame();
        // Moves the pointer 15 to the right in each frame, 300 in all. The steps are spread over
        // frames so that the camera meets a drag and not a single jump.
        for (int i = 1; i <= 20; i++)
        {
            game.Host.Input.PointerMove(0, at + new System.Numerics.Vector2(i * 15f, 0f));
            game.Host.RunFrame();
        }

        game.Host.Input.PointerUp(0);
        game.Host.RunFrame();
        Assert.True(MathF.Abs(camera.HorizontalAngle - before) > 5f, $"the camera stayed at {camera.HorizontalAngle:F1} degrees");
        // The drag must not count as a press on a menu element either, so the base page has to
        // stay.
        Assert.Equal(GarageState.Base, Garage.CurrentState);
    }

    [Fact]
    public void A_back_press_while_a_page_slides_in_is_ignored_and_the_next_one_goes_back()
    {
        using var game = GarageWithFirstCar();
        game.Tap("Upgrades");
        game.Host.RunFrames(3);
        // Proves that the page is still sliding in. Without it, a faster transition would let the
        // back press arrive after the slide and the test would no longer cover the ignored press.
        Assert.NotEqual(WidgetStateType.Visible, UisManager.Get<UpgradesPartsWidget>().State);
        UisManager.OnBack(BackPressType.HardwareButton);
        Assert.Equal(GarageState.Upgrades, Garage.CurrentState);

        game.Settle();
        UisManager.OnBack(BackPressType.HardwareButton);
        // No frame runs between the press and this check, so OnBack has to change the state within
        // the call itself.
        Assert.Equal(GarageState.Base, Garage.CurrentState);
    }

    [Fact]
    public void The_same_car_is_not_loaded_again_and_leaving_the_picker_brings_the_picked_car_back()
    {
        using var game = GarageWithFirstCar();
        var shown = Garage.Car;
        // The load counter backs up the reference check below: together they show that asking for
        // car 1 again neither replaced the car nor loaded a model.
        int loads = Garage.CarModelsLoaded;
        Garage.LoadCar(1);
        game.Settle();
        Assert.Same(shown, Garage.Car);
        Assert.Equal(loads, Garage.CarModelsLoaded);

        game.Tap("Cars");
        game.Settle();
        // Tapping a thumbnail shows car 4 without making it the profile's pick. The cash button
        // checked below is offered because car 4 is not owned, and going back can restore car 1
        // because the pick never changed.
        game.Tap("PickButton_4");
        game.Settle();
        Assert.Equal(4, Garage.Car?.CarId);
        Assert.True(UisManager.Get<CarPurchaseWidget>().Cur1Button!.SceneObject.ActiveSelf);

        UisManager.OnBack(BackPressType.HardwareButton);
        game.Settle();
        Assert.Equal(1, Garage.Car?.CarId);
        Assert.Equal(1, GameConfig.Instance.Profile.Variables.PickedCarId);
    }

    [Theory]
    // Cash: exactly the price buys, one less does not; a double press charges once.
    [InlineData("BuyCash", 0, 0, true, 2)]
    [InlineData("BuyCash", -1, 0, false, 1)]
    // Gold alone.
    [InlineData("BuyGold", 0, 0, true, 2)]
    [InlineData("BuyGold", 0, -1, false, 1)]
    public void Buying_a_car_needs_its_whole_price_and_is_charged_once(string button, int cashOffset, int goldOffset, bool bought, int presses)
    {
        var setup = Kestova.Game.Cars.CfgCars.Load()!.GetCarSetup(4)!;
        bool gold = button == "BuyGold";
        // The start money is the price plus the offset, with the other currency at 0 so that it
        // cannot help. With a price of 500, offset 0 gives 500 and the purchase goes through,
        // while -1 gives 499 and it does not. The sum must not fall below zero, as the unsigned
        // cast would wrap it to a huge amount.
        ulong cash = gold ? 0UL : (ulong)(setup.CostCur1 + cashOffset);
        ulong coins = gold ? (ulong)(setup.CostCur2 + goldOffset) : 0UL;
        using var game = GarageWithFirstCar(cash, coins);
        game.Tap("Cars");
        game.Settle();
        game.Tap("PickButton_4");
        game.Settle();
        // Presses as a quick double click lands them: the second arrives while the first one's answer opens.
        var at = GameBoot.FindShown(button)!.ScreenCenter;
        // The centre was taken once, before the first press. FindShown searches the top window
        // alone when one is open, so looking the button up again after a press could miss it.
        for (int i = 0; i < presses; i++)
        {
            game.Host.Input.PointerDown(0, at);
            game.Host.RunFrame();
            game.Host.Input.PointerUp(0);
            game.Host.RunFrame();
        }

        game.Settle();
        if (bought)
        {
            // One answer has to be enough for both presses; the balance check below would show a
            // second charge.
            game.Confirm();
        }
        else
        {
            // Short of money: the offers window instead, and nothing is paid.
            Assert.IsType<Game.Screens.Economy.ShortOnMoneyWindow>(UisManager.CurrentWindow);
            UisManager.OnBack(BackPressType.CloseButton);
            game.Settle();
        }

        var profile = GameConfig.Instance.Profile;
        Assert.Equal(bought, profile.GetCar(4) != null);
        Assert.Single(profile.Cars, c => c.Id == 1);
        ulong spent = bought ? (ulong)(gold ? setup.CostCur2 : setup.CostCur1) : 0UL;
        // With the exact price the balance ends at 0. One short, nothing is spent and the start
        // amount remains.
        Assert.Equal(gold ? coins - spent : cash - spent, gold ? profile.Inventory.Currency2 : profile.Inventory.Currency1);
        // Buying also picks the car, so the picked id moves from 1 to 4; a refused purchase leaves
        // it at 1.
        Assert.Equal(bought ? 4 : 1, profile.Variables.PickedCarId);
        if (bought)
        {
            // The thumbnail's padlock goes at once and the panel offers select.
            Assert.False(UisManager.Get<CarPickerWidget>().Buttons.Single(b => b.Id == 4).IsLocked);
            Assert.True(UisManager.Get<CarPurchaseWidget>().SelectButton!.SceneObject.ActiveSelf);
            Assert.Equal("cus_unlock_title2", UisManager.Get<CarPurchaseWidget>().TitleCode);
        }
    }

    [Fact]
    public void The_use_gold_offer_reads_like_the_pack_cards_beside_it_with_its_amount_on_their_line_and_a_caption()
    {
        using var game = GarageWithFirstCar(gold: 80);
        var window = UisManager.Get<Game.Screens.Economy.ShortOnMoneyWindow>();
        // The second argument is the gold price, which the card must print as "60". The 80 gold
        // given at the start covers it.
        window.Prepare(120000, 60, () => { });
        UisManager.Show(window);
        game.Settle();

        var labels = Kestova.Content.Driver.UiQuery.Labels().Where(l => l.Path.Contains("/Offers/", StringComparison.Ordinal)).ToList();
        var useGold = labels.Where(l => l.Path.Contains("/UseGold/", StringComparison.Ordinal)).ToList();
        // The pack labels are what remains of the offers once the gold card and the labels under a
        // "Buy" element are taken out.
        var pack = labels.Where(l => !l.Path.Contains("/UseGold/", StringComparison.Ordinal) && !l.Path.Contains("/Buy/", StringComparison.Ordinal)).ToList();
        // Labels inside the button are skipped, and the order counts: the amount first, then its
        // caption.
        Assert.Equal(["60", "Price in gold"], useGold.Where(l => !l.Path.Contains("Button", StringComparison.Ordinal)).Select(l => l.Text));
        float Line(Kestova.Content.Driver.ShownLabel l) => l.Label.RectTransform.GetScreenBounds().Center.Y;
        // Compares vertical centres with a tolerance of 0.5. The gold card calls its amount label
        // "Price" where the pack card calls it "Amount", hence the two different path endings.
        Assert.Equal(Line(pack.First(l => l.Path.EndsWith("/Amount", StringComparison.Ordinal))), Line(useGold.Single(l => l.Path.EndsWith("/Price", StringComparison.Ordinal))), 0.5f);
        Assert.Equal(Line(pack.First(l => l.Path.EndsWith("/Name", StringComparison.Ordinal))), Line(useGold.Single(l => l.Path.EndsWith("/Name", StringComparison.Ordinal))), 0.5f);
    }

    [Fact]
    public void Upgrades_are_bought_level_by_level_until_only_maxed_remains()
    {
        using var game = GarageWithFirstCar(cash: 1_000_000);
        var setup = GameManager.CarSetup!;
        game.Tap("Upgrades");
        game.Settle();
        var purchase = UisManager.Get<UpgradesPurchaseWidget>();
        var stats = UisManager.Get<CarStatisticsWidget>();
        // Entry 0 is the level the car starts at, so the top level is the length less one. A table
        // of four entries gives three purchases, for levels 1 to 3.
        int max = setup.UpgradeSpeed.Length - 1;
        long paid = 0;
        for (int level = 1; level <= max; level++)
        {
            // The preview bar shows the next level over the current one.
            Assert.True(stats.Speed.UpgradeBar!.FillAmount > stats.Speed.Bar!.FillAmount);
            // The price stored at an index is the price of reaching that level. The sum has to
            // stay within the 1,000,000 granted above, or a later purchase could not go through.
            paid += setup.UpgradeSpeed[level].CostCur1;
            game.Tap("BuyCash");
            game.Confirm();
            Assert.Equal(level, GameManager.Car!.SelectedUpgradeSpeed);
        }

        Assert.Equal(1_000_000UL - (ulong)paid, GameConfig.Instance.Profile.Inventory.Currency1);
        Assert.False(purchase.Cur1Button!.SceneObject.ActiveSelf);
        Assert.True(purchase.SelectButton!.SceneObject.ActiveSelf);
        // At the top level there is no next level to preview, so the two bars have to be equal,
        // where the loop saw the preview bar ahead.
        Assert.Equal(stats.Speed.Bar!.FillAmount, stats.Speed.UpgradeBar!.FillAmount);
        Assert.Equal(GarageState.Upgrades, Garage.CurrentState);
        Assert.Equal("<sprite name=upgrade> " + max, stats.Bind_SpeedUpgrade);

        // Select at the top level goes back to the base menu.
        game.Tap("Select");
        game.Settle();
        Assert.Equal(GarageState.Base, Garage.CurrentState);
    }

    [Fact]
    public void A_colour_is_bought_once_for_one_car_and_a_preview_is_undone_on_leaving()
    {
        // Car 4 is owned as well so that the end of the test can show that the colour bought for
        // car 1 did not reach it.
        using var game = GarageWithFirstCar(cash: 100_000, prepare: p => p.Cars.Add(new CfgUnlockedCar { Id = 4 }));
        var car = GameManager.Car!;
        int owned = car.SelectedColorId;
        // Takes the first colour that differs from the one in use, whatever its id, so the test
        // does not depend on the order of the colour table.
        var other = GameConfig.Instance.Cars.CarColors.First(c => c.Id != owned);
        game.Tap("Customization");
        game.Settle();
        game.Tap("Paint");
        game.Settle();

        // A tap on a colour previews it and leaves it unpaid: the buy button shows, and going back
        // has to drop the preview.
        game.Tap("PickButton_" + other.Id);
        game.Settle();
        var panel = UisManager.Get<CustomPurchaseWidget>();
        Assert.True(panel.Cur1Button!.SceneObject.ActiveSelf);
        Assert.Equal("cus_unlock_title", panel.TitleCode);
        UisManager.OnBack(BackPressType.HardwareButton);
        game.Settle();
        Assert.Equal(owned, car.SelectedColorId);
        // The stored id alone would not reveal a preview left on the model, so the body's material
        // is compared with the owned colour too.
        Assert.Equal(GameConfig.Instance.Cars.GetCarColor(owned)!.Color, Garage.Car!.CarParts.Body!.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!.MainColor);

        game.Tap("Paint");
        game.Settle();
        game.Tap("PickButton_" + other.Id);
        game.Settle();
        var at = GameBoot.FindShown("BuyCash")!.ScreenCenter;
        // Two quick presses at a point taken beforehand, followed by a single confirmation. The
        // balance below has to be down by one price.
        for (int i = 0; i < 2; i++)
        {
            game.Host.Input.PointerDown(0, at);
            game.Host.RunFrame();
            game.Host.Input.PointerUp(0);
            game.Host.RunFrame();
        }

        game.Confirm();
        Assert.Equal(100_000UL - (ulong)other.CostCur1, GameConfig.Instance.Profile.Inventory.Currency1);
        Assert.Equal(other.Id, car.SelectedColorId);
        // Requires exactly one entry equal to this id, so a purchase recorded twice would fail.
        Assert.Single(car.UnlockedColors, other.Id);
        Assert.False(UisManager.Get<CustomColorsWidget>().Buttons.Single(b => b.Id == other.Id).IsLocked);
        Assert.True(panel.SelectButton!.SceneObject.ActiveSelf);
        Assert.Equal("cus_unlock_title2", panel.TitleCode);
        Assert.Equal(GarageState.CustomColors, Garage.CurrentState);
        Assert.DoesNotContain(other.Id, GameConfig.Instance.Profile.GetCar(4)!.UnlockedColors);
    }

    /// <summary>
    /// Letters are raised to capitals, characters a plate cannot show are dropped one by one, and
    /// the rest is cut to eight. Markup is not removed as a unit: "&lt;b&gt;AB&lt;/b&gt;" loses its
    /// brackets and slash but keeps the tag letters, giving B, AB and B. In the last case the three
    /// accented letters go, while the w becomes W and the space stays.
    /// </summary>
    [Theory]
    [InlineData("kr 123", "KR 123")]
    [InlineData("<b>AB</b>", "BABB")]
    [InlineData("A\u0000B\nC\tD", "ABCD")]
    [InlineData("ABCDEFGHIJK", "ABCDEFGH")]
    [InlineData("żółw 7", "W 7")]
    public void A_plate_keeps_only_what_a_plate_can_show(string typed, string plate)
        => Assert.Equal(plate, CustomPlatesWidget.Sanitize(typed));

    [Fact]
    public void Each_plate_change_costs_the_plate_price_and_an_empty_plate_restores_the_default_for_free()
    {
        using var game = GarageWithFirstCar(cash: 10_000);
        var price = GameConfig.Instance.Cars.CarPlates.CostCur1;
        var car = GameManager.Car!;
        game.Tap("Customization");
        game.Settle();
        // The number beside each text is the expected running count of plate changes, which has to
        // rise by one with each purchase.
        foreach (var (text, n) in new[] { ("KST 1", 1), ("KST 2", 2) })
        {
            game.Tap("Plates");
            game.Settle();
            var plates = UisManager.Get<CustomPlatesWidget>();
            plates.Field!.Text = text;
            // The field is set from code, so the end of editing has to be reported by hand, with
            // the same text.
            plates.OnEndEdit(text);
            game.Settle();
            game.Tap("BuyCash");
            game.Confirm();
            Assert.Equal(text, car.SelectedLicense);
            Assert.Equal(n, car.ChangedLicenceCount);
            // A confirmed purchase leaves the plate page, which is why each round opens it again
            // from the customization menu.
            Assert.Equal(GarageState.Customization, Garage.CurrentState);
        }

        Assert.Equal(10_000UL - (2UL * (ulong)price), GameConfig.Instance.Profile.Inventory.Currency1);

        game.Tap("Plates");
        game.Settle();
        var page = UisManager.Get<CustomPlatesWidget>();
        page.Field!.Text = string.Empty;
        page.OnEndEdit(string.Empty);
        game.Settle();
        // An empty plate is accepted with "Select" instead of "BuyCash". No payment window
        // follows, so Settle takes the place of Confirm and the balance must still be down by two
        // prices.
        game.Tap("Select");
        game.Settle();
        Assert.Equal(string.Empty, car.SelectedLicense);
        Assert.Equal(10_000UL - (2UL * (ulong)price), GameConfig.Instance.Profile.Inventory.Currency1);
        // The profile keeps the empty text while the plate on the model shows the default, so both
        // are checked.
        Assert.Equal(CarSetup.DefaultPlateText, Garage.Car!.CarParts.PlatesFront!.Text);
    }
}
