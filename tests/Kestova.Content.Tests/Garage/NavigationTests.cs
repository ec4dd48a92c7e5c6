using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Garage;

/// <summary>The menus worked with the keyboard and a gamepad alone.</summary>
public sealed class NavigationTests
{
    [Fact]
    public void The_keyboard_walks_from_the_main_menu_into_the_garage_and_back()
    {
        using var game = new GameBoot();
        game.ReachMainMenu();
        var navigator = SceneObject.FindObjectOfType<UisNavigator>()!;

        // A new player is offered a test drive first; this walk goes straight to the first car.
        Kestova.Game.Core.GameConfig.Instance.Profile.Variables.TestDriveTimeLeft = 0f;

        Press(game, Key.Right);
        Assert.Equal("Play", navigator.Focused?.Name);
        Press(game, Key.Enter);
        game.WaitFor(() => UisManager.CurrentWindow is CollectFirstCarWindow { State: WidgetStateType.Visible } && !UisManager.BlockInput, "the first car was not offered");

        Press(game, Key.Enter);
        Assert.Equal("Action", navigator.Focused?.Name);
        Press(game, Key.Enter);
        game.Settle();
        Assert.Equal(1, Kestova.Game.Core.GameConfig.Instance.Profile.Variables.PickedCarId);

        // From the drive button (bottom right) four steps left reach the car picker.
        Press(game, Key.Down);
        for (int i = 0; i < 4; i++)
        {
            Press(game, Key.Left);
        }

        Assert.Equal("Cars", navigator.Focused?.Name);
        Press(game, Key.Space);
        game.Settle();
        Assert.Equal(GarageScreen.GarageState.CarPicker, UisManager.Get<GarageScreen>().CurrentState);

        // The gamepad's east button goes back as Escape does.
        game.Host.Input.PressButton(GamepadButton.East);
        game.Host.RunFrame();
        game.Host.Input.ReleaseButton(GamepadButton.East);
        game.Settle();
        Assert.Equal(GarageScreen.GarageState.Base, UisManager.Get<GarageScreen>().CurrentState);
    }

    [Fact]
    public void A_plate_is_typed_from_the_keyboard_and_enter_offers_its_price()
    {
        using var game = GameBoot.GarageWithFirstCar();
        game.Tap("Customization");
        game.Settle();
        game.Tap("Plates");
        game.Settle();
        var navigator = SceneObject.FindObjectOfType<UisNavigator>()!;
        var field = UisManager.Get<CustomPlatesWidget>().Field!;

        // The plate field sits lowest on the page: the first arrow press puts the ring on it.
        Press(game, Key.Down);
        Assert.Same(field.SceneObject, navigator.Focused);

        Press(game, Key.Enter);
        Assert.True(field.IsFocused);
        game.Host.Input.Type("ab<1>2");
        game.Host.RunFrame();
        Press(game, Key.Enter);
        game.Settle();

        Assert.False(field.IsFocused);
        Assert.Equal("AB12", field.Text);
        Assert.True(UisManager.Get<CustomPurchaseWidget>().StateVisible);
        Assert.True(UisManager.Get<CustomPurchaseWidget>().Cur1Button!.SceneObject.ActiveSelf);

        // Escape while typing ends the typing and stays on the page; the next one leaves it.
        Press(game, Key.Enter);
        Assert.True(field.IsFocused);
        Press(game, Key.Escape);
        game.Settle();
        Assert.False(field.IsFocused);
        Assert.Equal(GarageScreen.GarageState.CustomLicense, UisManager.Get<GarageScreen>().CurrentState);
        Press(game, Key.Escape);
        game.Settle();
        Assert.Equal(GarageScreen.GarageState.Customization, UisManager.Get<GarageScreen>().CurrentState);
    }

    [Fact]
    public void In_the_car_picker_the_ring_is_always_on_a_car_the_strip_shows()
    {
        using var game = GameBoot.GarageWithFirstCar();
        game.Tap("Cars");
        game.Settle();
        var navigator = SceneObject.FindObjectOfType<UisNavigator>()!;
        var picker = UisManager.Get<CarPickerWidget>();
        var view = picker.Holder.GetComponentInChildren<Kestova.Engine.UI.ScrollRect>()!.Viewport!;
        int last = picker.Buttons.Last().Id;

        // The first press puts the ring on the car the player has picked; walking right scrolls the strip to the end.
        Press(game, Key.Right);
        Assert.Equal(Kestova.Game.Core.GameConfig.Instance.Profile.Variables.PickedCarId, navigator.Focused?.GetComponent<PickCarButton>()?.Id);
        for (int press = 0; press < 20 && (navigator.Focused?.GetComponent<PickCarButton>()?.Id ?? 0) != last; press++)
        {
            Press(game, Key.Right);
            var car = navigator.Focused?.GetComponent<PickCarButton>();
            Assert.NotNull(car);
            var shown = view.GetScreenBounds();
            var item = ((Kestova.Engine.UI.RectTransform)car.Transform).GetScreenBounds();
            Assert.True(item.XMin >= shown.XMin - 1f && item.XMax <= shown.XMax + 1f, $"car {car.Id} at {item} lies outside the strip's view {shown}");
            Assert.True(SceneObject.Find("FocusRing") is { ActiveInHierarchy: true }, "no focus ring is drawn");
        }

        Assert.Equal(last, navigator.Focused?.GetComponent<PickCarButton>()?.Id);
    }

    [Fact]
    public void Tab_walks_the_menu_in_reading_order_and_shift_tab_walks_back_round_the_end()
    {
        using var game = new GameBoot();
        game.ReachMainMenu();
        var navigator = SceneObject.FindObjectOfType<UisNavigator>()!;

        // The toolbars along the top come first, then the bar along the bottom from the left.
        var names = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            Press(game, Key.Tab);
            names.Add(navigator.Focused?.Name);
        }

        Assert.Equal(["FuelGauge", "Balances", "Quit"], names);

        game.Host.Input.PressKey(Key.LeftShift);
        names.Clear();
        for (int i = 0; i < 3; i++)
        {
            Press(game, Key.Tab);
            names.Add(navigator.Focused?.Name);
        }

        game.Host.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal(["Balances", "FuelGauge", "Play"], names);
    }

    private static void Press(GameBoot game, Key key)
    {
        game.Host.Input.PressKey(key);
        game.Host.RunFrame();
        game.Host.Input.ReleaseKey(key);
        game.Host.RunFrame();
    }
}
