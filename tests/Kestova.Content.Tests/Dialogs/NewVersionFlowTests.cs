/*
 * Boots the whole game with a remote setting that names a higher build than its own, and checks
 * that the start halts at the new-version screen until the player taps the later button.
 */
using Kestova.Content.Tests.Garage;
using Kestova.Engine.Input;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Dialogs;

public class NewVersionFlowTests
{
    [Fact]
    public void A_newer_build_shows_the_new_version_screen_where_the_back_key_and_fuel_wait_until_the_player_plays_on()
    {
        using var game = new GameBoot(folder => File.WriteAllText(Path.Combine(folder, "remoteSettings.json"), """{ "v_freeId": "99999" }"""));
        game.WaitFor(() => UisManager.Exists && UisManager.CurrentScreen is NewVersionScreen && UisManager.CurrentWindow is NewVersionWindow && !UisManager.BlockInput, "the new-version screen did not open", 900);

        var profile = GameConfig.Instance.Profile;
        profile.Inventory.Fuel = 3;
        // With the cooldown an hour past and only 3 fuel, a refuel is already due. The unchanged 3
        // after 60 frames therefore shows that the timer was held back, not that it had nothing to
        // add.
        profile.Variables.AutoRefuelCooldown = Clock.Now.AddHours(-1);
        game.Host.Input.TapKey(Key.Escape);
        game.Host.RunFrames(60);

        Assert.IsType<NewVersionScreen>(UisManager.CurrentScreen);
        Assert.IsType<NewVersionWindow>(UisManager.CurrentWindow);
        Assert.Equal(3, profile.Inventory.Fuel);
        Assert.False(GameManager.ReadyToGo);

        game.Tap("LaterButton");
        game.WaitFor(() => UisManager.CurrentScreen is MainMenuScreen && !UisManager.BlockInput, "later did not lead to the main menu");
        Assert.True(GameManager.ReadyToGo);
        game.Host.RunFrames(5);
        Assert.True(profile.Inventory.Fuel > 3, "the fuel timer runs once the game is ready");
    }
}
