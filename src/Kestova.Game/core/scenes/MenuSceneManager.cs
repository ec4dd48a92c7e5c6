using System.Collections;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Routines;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Screens;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Scenes;

/// <summary>
/// The start-up of the game, carried by the menu scene's persistent object: the profile is loaded and the launch
/// counted, the remote economy is awaited, the interface is set up, the menu music starts and the first screen opens.
/// It runs once and then removes itself.
/// </summary>
public sealed class MenuSceneManager : AbstractSceneManager
{
    /// <summary>Which step the start-up has reached (1 to 10, 11 when done); for tests and the start-up log.</summary>
    public int Step { get; private set; }

    /// <summary>The start-up asked for its first screen (its class name); the program logs how long the start took.</summary>
    public static event Action<string>? FirstScreenOpened;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        // 1. The screen stays awake; this object lives for the whole game.
        Step = 1;
        Platform.KeepScreenOn = true;
        SceneObject.KeepAlive();

        // 2. The profile, the launch count and the remote availability check.
        Step = 2;
        var hub = GameConfig.Instance;
        GameConfig.LoadProfile();
        hub.Profile.Progress.Other.Run += 1;
        hub.Server.ServerDataStatus = CfgServer.ServerDataStatusType.Pending;
        GameConfig.CheckRemoteConfigStatus();
        StartupMarks.Mark("profile read");

        // 3. Wait for the availability check (its own time-out ends it).
        Step = 3;
        yield return new WaitUntil(() => hub.Server.ServerDataStatus == CfgServer.ServerDataStatusType.Checked);

        // 4. Fetch the economy, sign in when the player asked for it, set the interface up.
        Step = 4;
        StartupMarks.Mark("remote checked");
        GameConfig.LoadRemoteSettings();
        if (hub.Profile.Settings.Social.SignedIn)
        {
            ServiceLinks.SignIn();
        }

        var ui = SceneObject.FindObjectOfType<UisManager>(includeInactive: true);
        if (ui != null)
        {
            ui.StartRoutine(ui.Initialize());

            // The daily reward's car picture, if that window is about to open, is drawn now, behind the loading
            // picture: the interface's first half second is a wait on the clock, which a longer frame shortens.
            if (UisByName.Exists("DayByDayRewardWindow"))
            {
                UisByName.Call("DayByDayRewardWindow", "PrepareArt");
                StartupMarks.Mark("daily car drawn");
            }

            // 5. Wait until the interface is set up.
            Step = 5;
            yield return new WaitUntil(() => UisManager.IsInitialized);

            // 6. The stored render resolution and the achievements list.
            Step = 6;
            StartupMarks.Mark("interface set up");
            if (UisByName.Exists("SettingsWindow"))
            {
                UisByName.Call("SettingsWindow", "SetResolution", hub.Profile.Settings.Graphics.Resolution);
            }

            if (UisByName.Exists("AchievementsWindow"))
            {
                UisByName.Call("AchievementsWindow", "Initialize");
            }
        }
        else
        {
            Log.Error("The menu scene has no interface; the game cannot show its menus.");
        }

        // 7. Wait for the remote economy (its own time-out ends the wait).
        StartupMarks.Mark("menus prepared");
        Step = 7;
        yield return new WaitUntil(() => hub.Server.ServerDataStatus == CfgServer.ServerDataStatusType.Loaded);

        // 8. Profile seeds, advertising, volumes, the menu music; the loading picture goes.
        Step = 8;
        StartupMarks.Mark("remote loaded");
        hub.UpdateProfile();
        ServiceLinks.InitializeAds();
        AudioManager.SetAudioVolume(hub.Profile.Settings.Sound.Sound);
        AudioManager.SetMusicVolume(hub.Profile.Settings.Sound.Music);
        AudioManager.StartPlaylist(AudioManager.Playlists.Menu);

        // 9. A newer build is out: say so; otherwise the game is ready and the main menu opens.
        StartupMarks.Mark("music started");
        Step = 9;
        if (ui != null)
        {
            if (UisByName.Exists(nameof(LoadingBackgroundWidget)))
            {
                UisByName.HideIfVisible(nameof(LoadingBackgroundWidget));
            }

            if (hub.IsNewVersionAvailable())
            {
                Log.Info("A newer version of the game is out.");
                UisByName.Show("NewVersionScreen");
                FirstScreenOpened?.Invoke("NewVersionScreen");
            }
            else
            {
                GameManager.ReadyToGo = true;
                UisByName.Show("MainMenuScreen");
                FirstScreenOpened?.Invoke("MainMenuScreen");
            }
        }

        // 10. The start-up is done; the object stays.
        Step = 10;
        SceneObject.Destroy(this);
        Step = 11;
    }
}

/// <summary>The outside services the start-up calls; an error in either is logged and the game goes on.</summary>
internal static class ServiceLinks
{
    internal static void SignIn() => Guarded(() => SocialManager.Instance?.SignIn(), "game-services sign-in");

    internal static void InitializeAds() => Guarded(AdsManager.Initialize, "advertising set-up");

    private static void Guarded(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Warning($"Start-up: the {what} failed: {e.GetBaseException().Message}");
        }
    }
}
