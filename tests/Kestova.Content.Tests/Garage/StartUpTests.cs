/*
 * Boots the whole game and checks what the start-up leaves behind: the profile, the launch count,
 * the server settings and the first screen. A test runs frames until the start-up has ended, then
 * reads the result through statics such as GameConfig.Instance, GameManager and UisManager.
 * Because that state is reached through statics, the relaunch test closes its first game before it
 * boots the second. Server answers are staged by a settings file in the game's folder or by a
 * message handler that never replies.
 */
using System.Net;
using Kestova.Content.Scenes;
using Kestova.Engine.Core;
using Kestova.Engine.Scenes;
using Kestova.Game.Core;
using Kestova.Game.Localization;
using Kestova.Game.Profile;
using Kestova.Game.Scenes;
using Kestova.Game.Screens;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Garage;

/// <summary>The start of the game from its first scene to the first screen.</summary>
public sealed class StartUpTests
{
    [Fact]
    public void A_first_launch_makes_a_profile_counts_launch_one_and_opens_the_main_menu_in_the_profile_language()
    {
        using var game = new GameBoot();
        game.ReachMainMenu();

        var hub = GameConfig.Instance;
        Assert.Equal(1, hub.Profile.Progress.Other.Run);
        Assert.True(GameManager.ReadyToGo);
        Assert.Equal(CfgServer.ServerDataStatusType.Loaded, hub.Server.ServerDataStatus);
        Assert.Equal(AudioManager.Playlists.Menu, AudioManager.CurrentPlaylistName);
        Assert.Equal(WidgetStateType.Hidden, UisManager.Get<LoadingBackgroundWidget>().State);
        Assert.NotNull(Localizer.Instance);
        Assert.Equal("Play", SceneObject.Find("Play")!.GetComponentsInChildren<Engine.UI.Label>().Single(l => l.SceneObject.Name == "Text").Text);

        // The start-up removed itself; its object lives on.
        Assert.Null(SceneObject.FindObjectOfType<MenuSceneManager>(includeInactive: true));
        Assert.NotNull(SceneObject.Find(GameScenes.MenuRootName));
        // An error that is logged but not thrown would slip past the assertions above, so the log
        // is checked as well.
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_next_launch_reads_the_saved_profile_once_and_counts_launch_two()
    {
        // Both boots share this folder, so the second finds what the first saved. Its name is
        // unique, so a profile from an earlier test run cannot raise the count.
        var folder = Directory.CreateTempSubdirectory("kestova-relaunch-").FullName;
        // The block form disposes the first game before the second boots; a using declaration
        // would keep both alive to the end of the method.
        using (var first = new GameBoot(folder: folder))
        {
            first.ReachMainMenu();
            first.Quit();
        }

        using var second = new GameBoot(folder: folder);
        second.ReachMainMenu();
        // One would mean the saved profile was not found, three that the launch was counted twice.
        Assert.Equal(2, GameConfig.Instance.Profile.Progress.Other.Run);
    }

    [Fact]
    public void A_newer_build_on_the_server_keeps_the_game_from_becoming_ready()
    {
        // The 77 is a marker: when it comes back as FuelRefreshSeconds below, the file was read,
        // so the game is not unready merely because the settings were missed.
        using var game = new GameBoot(folder => File.WriteAllText(Path.Combine(folder, "remoteSettings.json"), """{ "v_freeId": "99999", "f_frs": "77" }"""));
        game.WaitFor(() => SceneObject.FindObjectOfType<MenuSceneManager>(includeInactive: true) == null && UisManager.Exists && UisManager.IsInitialized, "the start-up did not end", 900);
        // The checks that follow are mostly negative and would pass too early, so a late menu gets
        // sixty more frames to appear.
        game.Host.RunFrames(60);

        Assert.False(GameManager.ReadyToGo);
        Assert.IsNotType<MainMenuScreen>(UisManager.CurrentScreen);
        Assert.Equal(77, GameConfig.Instance.Server.Fuel.FuelRefreshSeconds);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_its_time_out_and_the_menu_opens_on_the_defaults()
    {
        var settings = new RemoteConfigSettings { Url = "http://config.invalid/remote.json", TimeoutSeconds = 0.3 };
        var folder = Directory.CreateTempSubdirectory("kestova-remote-").FullName;
        var remote = new RemoteConfigClient(settings, folder, new NeverAnswers());
        // Expected values come from a fresh CfgServer rather than a literal, so changing a default
        // does not break the test.
        var defaults = new CfgServer();
        using var game = new GameBoot(remote: remote);

        // The wait is on the server's clock, not the game's: run frames until the menu opens or well past the time-out.
        var started = DateTime.UtcNow;
        // The twenty-second limit turns a hang into a failed assertion below.
        while (!(UisManager.Exists && UisManager.CurrentScreen is MainMenuScreen) && DateTime.UtcNow - started < TimeSpan.FromSeconds(20))
        {
            game.Host.RunFrame();
        }

        Assert.IsType<MainMenuScreen>(UisManager.CurrentScreen);
        Assert.Equal(defaults.Fuel.FuelRefreshSeconds, GameConfig.Instance.Server.Fuel.FuelRefreshSeconds);
        Assert.True(GameManager.ReadyToGo);
    }

    [Fact]
    public void Loading_the_menu_scene_again_keeps_one_set_of_persistent_objects()
    {
        using var game = new GameBoot();
        game.ReachMainMenu();
        // Kept to tell a survivor from a replacement: a count of one would also hold if the old
        // manager had been destroyed and a new one made.
        var manager = SceneObject.FindObjectOfType<UisManager>(includeInactive: true);

        SceneManager.Instance.LoadScene(Constants.Scenes.Menu);
        game.Host.RunFrames(30);

        Assert.Single(SceneObject.FindObjectsOfType<UisManager>(includeInactive: true));
        Assert.Same(manager, SceneObject.FindObjectOfType<UisManager>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<Localizer>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<KeepSingleInstance>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<MenuSceneManager>(includeInactive: true));
        Assert.Equal(1, GameConfig.Instance.Profile.Progress.Other.Run);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// The delay ends only by cancellation, which throws, so the response after it is never
    /// returned and the client's own time-out has to end the request.
    /// </summary>
    private sealed class NeverAnswers : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
    }
}
