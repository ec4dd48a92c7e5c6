/*
 * Taps the two social buttons in the settings window and checks that the matching game services
 * overlay opens.
 */
using Kestova.Content.Tests.Garage;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Dialogs;

public class SettingsSocialTests
{
    [Theory]
    [InlineData("AchievementsButton", false)]
    [InlineData("LeaderboardsButton", true)]
    public void The_social_tab_opens_the_game_services_own_screens(string button, bool board)
    {
        using var game = new GameBoot();
        game.ReachMainMenu();
        game.Tap("Settings");
        game.Settle();
        Assert.IsType<Game.Screens.SettingsWindow>(UisManager.CurrentWindow);

        game.Tap(button);
        game.Host.RunFrames(3);
        var overlay = GameServicesOverlay.Instance;
        Assert.True(board ? overlay.LeaderboardVisible : overlay.AchievementsVisible, $"{button} opened nothing");
        // The overlay is reached through a static instance, so it is closed here rather than left
        // open for a later test.
        overlay.Close();
    }
}
