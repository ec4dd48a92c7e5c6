/*
 * Fills the static links of the game with spies and changed state during one headless run, ends
 * that run, boots another and checks that none of it is left. A single Spy type stands in for all
 * the replaced interfaces, so a type check is enough to tell whether a link survived. The order
 * carries the test: the links are set while the first host is up, its disposal ends their life,
 * and the assertions run while the second host is up.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.GameProgress;
using Kestova.Game.Localization;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.Stages;

namespace Kestova.Game.Tests.Core;

/// <summary>What one run links up (windows, platforms, audio, language, input) never reaches the next run.</summary>
public class GameLinksTests
{
    [Fact]
    public void A_new_host_starts_with_every_link_at_its_stand_in()
    {
        var raised = 0;
        using (var first = new HeadlessHost().Boot())
        {
            // These are static members, so without a reset at the run boundary the same objects
            // would still be there for the second host.
            GameHooks.BackKey = new Spy();
            GameHooks.LevelUpWindow = new Spy();
            StageHooks.Screens = new Spy();
            StageLink.Current = new Spy();
            CarSetupLinks.GameScreenVisible = () => true;
            CarSetupLinks.ZoomChanged += _ => raised++;
            GameServices.Current = new Spy();
            AudioManager.Output = new Spy();
            RemoteConfigClient.DefaultInstance = new RemoteConfigClient(new RemoteConfigSettings(), Path.GetTempPath());
            GameManager.ReadyToGo = true;
            Localizer.SetLanguage("de-DE");
            InputManager.SetAxis("Made", 2f);
            InputManager.SwitchActiveInputMethod(InputManager.ActiveInputMethod.Hardware);
            AchievementsManager.LoadAchievementsCallback([]);
        }

        var client = RemoteConfigClient.DefaultInstance; // no game runs: a detached set of links
        // Booted after the client above was read, so the later NotSame check shows that booting
        // replaces the detached client and does not take it over.
        using var second = new HeadlessHost().Boot();

        Assert.IsNotType<Spy>(GameHooks.BackKey);
        Assert.IsNotType<Spy>(GameHooks.LevelUpWindow);
        Assert.IsNotType<Spy>(StageHooks.Screens);
        Assert.Null(StageLink.Current);
        Assert.False(CarSetupLinks.GameScreenVisible());
        // Raises the event in the second run: a handler left from the first would lift the count
        // from 0 to 1.
        CarSetupLinks.RaiseZoomChanged(0.5f);
        Assert.Equal(0, raised);
        Assert.Same(SignedOutGameServices.Instance, GameServices.Current);
        Assert.Same(EngineAudioPackage.Instance, AudioManager.Output);
        Assert.NotSame(client, RemoteConfigClient.DefaultInstance);
        Assert.False(GameManager.ReadyToGo);
        Assert.Equal("en-EN", Localizer.CurrentLanguage);
        // Asked with AxisExists because GetAxis creates a missing axis on reading and so could not
        // show that the name is gone.
        Assert.False(InputManager.AxisExists("Made"));
        Assert.False(AchievementsManager.AchievementsLoaded);
    }

    /// <summary>
    /// Its methods do nothing and its toolbars throw, so a test that came to use them would fail at
    /// once and not work with made-up toolbars.
    /// </summary>
    private sealed class Spy : IBackKeyHandler, ILevelUpWindow, IStageScreens, IStageRun, IGameServices, IAudioPackage
    {
        public ITimeAttackToolbar TimeAttackToolbar => throw new NotSupportedException();

        public ITestDriveToolbar TestDriveToolbar => throw new NotSupportedException();

        public CarSetup? CurrentCar => null;

        public bool Authenticated => true;

        public float PlaylistVolume => 1f;

        public void OnHardwareBack()
        {
        }

        public void PrepareAndShow(int previousLevel, int newLevel)
        {
        }

        public void ShowGarage()
        {
        }

        public void HideGameControllers()
        {
        }

        public void OpenFinishWindow(StageSummary summary)
        {
        }

        public void HideTestDrivePlayWindow()
        {
        }

        public void LogScreen(string name)
        {
        }

        public void Park()
        {
        }

        public void PenaltyOnConeHit()
        {
        }

        public void ReportLeaderboards(int score)
        {
        }

        public void ReportAchievementProgress(string achievementId, double progress, Action<bool>? done)
        {
        }

        public void PlaySound(string name)
        {
        }

        public void Mute(bool mute)
        {
        }

        public void SetSoundVolume(float volume)
        {
        }

        public void SetPlaylistVolume(float volume)
        {
        }

        public void StartPlaylist(string name)
        {
        }

        public void StopPlaylist()
        {
        }
    }
}
