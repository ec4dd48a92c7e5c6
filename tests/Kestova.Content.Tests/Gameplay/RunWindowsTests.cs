/*
 * Plays runs through the real game windows: start card, play, pause and finish. The constructor
 * boots the developer scene on stage 1, level 1 with a fresh profile folder and waits for the
 * start window, so every test begins there. Tests act through gamepad presses, keys or direct
 * button clicks, wait with Visible, and let Drive finish a run on a recorded path. Dispose undoes
 * the static settings that would leak into other tests.
 */
using Kestova.Content.Scenes;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Input;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Interface;
using Kestova.Game.Screens.Economy;
using Kestova.Game.Services;
using Kestova.Game.Stages;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Gameplay;

/// <summary>Runs played through the game screen and its windows in the developer scene, headless.</summary>
public sealed class RunWindowsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestova-run-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one boots its own host. The data folder
    /// and the static TestScene settings are set before Boot, so that the scene and the profile are
    /// built from them.
    /// </summary>
    public RunWindowsTests()
    {
        DataFolder.Override(_folder);
        TestScene.CarId = 1;
        TestScene.StageId = 1;
        TestScene.LevelId = 1;
        TestScene.Autopilot = false;
        TestScene.WithWindows = true;
        TestScene.OpenGameScreen = true;
        _host = new HeadlessHost(1280, 720);
        // The callback registers scenes and sounds first, then creates the game objects, and loads
        // the profile last.
        _host.Boot(TestScene.Name, () =>
        {
            StageScenes.Register();
            TestScene.Register();
            Sound.GameSounds.Register();
            GameObjects.Create();
            GameConfig.LoadProfile();
        });
        Assert.True(_host.RunUntil(() => Visible<TimeAttackStartWindow>(), 60 * 20), "the start window did not open");
    }

    /// <summary>
    /// Gameplay links, TestScene.WithWindows and the data folder are static and outlive this
    /// instance. The links matter after the test that installs its own ads.
    /// </summary>
    public void Dispose()
    {
        GameplayLinks.Reset();
        _host.Dispose();
        TestScene.WithWindows = false;
        DataFolder.Override(TestDataFolder.Path);
    }

    /// <summary>
    /// A window can be visible and still lie beneath another, so it must also be the current one,
    /// with input unblocked. A click or press made after this holds is one the player could make.
    /// </summary>
    private static bool Visible<T>()
        where T : UisWindow => UisManager.Get<T>().State == WidgetStateType.Visible && ReferenceEquals(UisManager.CurrentWindow, UisManager.Get<T>()) && !UisManager.BlockInput;

    private static GameConfig Hub => GameConfig.Instance;

    /// <summary>
    /// The button is down for one frame and up for the next, so repeated presses register
    /// separately.
    /// </summary>
    private void Press(GamepadButton button)
    {
        _host.Input.PressButton(button);
        _host.RunFrame();
        _host.Input.ReleaseButton(button);
        _host.RunFrame();
    }

    /// <summary>
    /// Needs a run that has already been started. The recorded path is chosen by the level last
    /// picked in the profile, so it also fits after moving on to another level. The pilot is
    /// removed afterwards so that it does not steer the next run.
    /// </summary>
    private void Drive()
    {
        var path = DrivePath.Load(TestScene.FindDrive(1, Hub.Profile.Variables.LastPickedLevel)!)!;
        var driver = new SceneObject("Pilot").AddComponent<WaypointDriver>();
        driver.Car = UisManager.Get<GameScreen>().Car;
        driver.Path = path;
        Assert.True(_host.RunUntil(() => Visible<TimeAttackFinishWindow>(), 60 * 60), "the run did not finish");
        SceneObject.Destroy(driver.SceneObject);
    }

    [Fact]
    public void A_gamepad_alone_starts_drives_and_goes_on_to_the_next_level()
    {
        _host.Input.ConnectGamepad();
        Press(GamepadButton.South);
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        // The first press left the start card; this second one, in the play window, starts the
        // run.
        Press(GamepadButton.South);
        Assert.True(UisManager.Get<TimeAttackPlayWindow>().GameStarted);
        Assert.Equal(DriveDevice.Gamepad, LastInputDevice.Current);
        Drive();
        Assert.Equal("ta_success", UisManager.Get<TimeAttackFinishWindow>().TitleCode);
        Press(GamepadButton.South);
        Assert.True(_host.RunUntil(() => Visible<TimeAttackStartWindow>(), 120));
        // The profile and the loaded stage hold the level separately, so both must have moved on.
        Assert.Equal(2, Hub.Profile.Variables.LastPickedLevel);
        Assert.Equal(2, AbstractStageManager.Instance!.CurrentLevelId);
    }

    /// <summary>The parts of <paramref name="a"/> and <paramref name="b"/> that cover each other, in square pixels.</summary>
    private static float Overlap(SceneObject a, SceneObject b)
    {
        // Both objects must be UI elements, or the cast throws. Rectangles that merely share an
        // edge have a common width or height of zero and count as clear.
        var shared = ((Engine.UI.RectTransform)a.Transform).GetScreenBounds().Intersect(((Engine.UI.RectTransform)b.Transform).GetScreenBounds());
        return shared.Width * shared.Height;
    }

    /// <summary>Every shown key hint of the window against every other button of it: none may lie over another's face.</summary>
    private static void HintsClearOfOtherButtons(UisWindow window)
    {
        // Hidden hints are left out. The check that some remain keeps the loop from passing with
        // nothing to compare.
        var hints = window.SceneObject.GetComponentsInChildren<KeyHint>().Where(h => h._box!.ActiveInHierarchy).ToList();
        Assert.NotEmpty(hints);
        foreach (var hint in hints)
        {
            // A hint belongs on its own button, so that button is excluded from the comparison.
            foreach (var button in window.SceneObject.GetComponentsInChildren<Engine.UI.Button>().Where(b => b.SceneObject != hint.SceneObject))
            {
                Assert.True(Overlap(hint._box!, button.SceneObject) == 0, $"the key hint of {hint.SceneObject.Name} lies over {button.SceneObject.Name}");
            }
        }
    }

    /// <summary>
    /// One run visits the pause window and then the finish window, so both layouts are measured as
    /// the player meets them. Connecting the gamepad first matters, since the hints must be
    /// showing.
    /// </summary>
    [Fact]
    public void Key_hints_and_the_advertising_strip_leave_the_buttons_of_the_run_windows_clear()
    {
        _host.Input.ConnectGamepad();
        Press(GamepadButton.South);
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        Press(GamepadButton.South);
        Press(GamepadButton.Start);
        Assert.True(_host.RunUntil(() => Visible<PauseWindow>(), 120));
        HintsClearOfOtherButtons(UisManager.Get<PauseWindow>());

        Press(GamepadButton.South);
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        Drive();
        var finish = UisManager.Get<TimeAttackFinishWindow>();
        HintsClearOfOtherButtons(finish);
        HouseAdsOverlay.Instance.ShowBanner(HouseAdsOverlay.Promotions[0], () => { });
        // Gives the strip time to be laid out before its bounds are read.
        _host.RunFrames(2);
        var banner = HouseAdsOverlay.Instance.BannerButton.SceneObject;
        foreach (var button in new[] { finish._garageButton!, finish._restartButton!, finish._nextButton! })
        {
            Assert.True(Overlap(banner, button.SceneObject) == 0, $"{button.SceneObject.Name} lies under the advertising strip");
        }

        // The balances along the top count the rewards up while the window shows: its frame covers neither them nor the strip.
        var frame = finish.SceneObject.Transform.Find("Frame")!.SceneObject;
        foreach (var other in new[] { UisManager.Get<ToolbarWidget>().SceneObject, UisManager.Get<ToolbarCurrencyWidget>().SceneObject, banner })
        {
            Assert.True(Overlap(frame, other) == 0, $"the finish window lies over {other.Name}");
        }

        var rewards = frame.Transform.Find("Rewards")!.SceneObject;

        // The doubled mark shown after the video leaves the totals it stands beside readable.
        foreach (var total in new[] { "Cash3", "Exp3" })
        {
            Assert.True(Overlap(finish._doubleCashAnim!, rewards.Transform.Find(total)!.SceneObject) == 0, $"the doubled mark lies over {total}");
        }
        // Besides the buttons, which HintsClearOfOtherButtons covers, the hints must also leave
        // the rewards panel clear.
        foreach (var hint in finish.SceneObject.GetComponentsInChildren<KeyHint>().Where(h => h._box!.ActiveInHierarchy))
        {
            Assert.True(Overlap(hint._box!, rewards) == 0, $"the key hint of {hint.SceneObject.Name} lies over the rewards");
        }
    }

    [Fact]
    public void Start_charges_fuel_once_and_nothing_without_enough_fuel()
    {
        var start = UisManager.Get<TimeAttackStartWindow>();
        var fuel = Hub.Profile.Inventory.Fuel;

        // A double click: the second tap finds no listener.
        start._startButton!.OnClick.Invoke();
        start._startButton.OnClick.Invoke();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        // Two clicks were made, yet the tank may be down by just one unit.
        Assert.Equal(fuel - 1, Hub.Profile.Inventory.Fuel);
        Assert.Equal(1, start.Starts);

        // Back to the card through the pause window, with an empty tank: nothing is charged and the run does not start.
        UisManager.OnBack(BackPressType.HardwareButton);
        Assert.True(_host.RunUntil(() => Visible<PauseWindow>(), 120));
        UisManager.Get<PauseWindow>()._restart!.OnClick.Invoke();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackStartWindow>(), 120));
        // Takes away exactly what is left, so the tank is at 0 whatever the new profile started
        // with.
        Hub.UpdateInventory(0, 0, 0, -Hub.Profile.Inventory.Fuel);
        start._startButton.OnClick.Invoke();
        // Frames are run so that a start made by mistake would have time to show; checking at once
        // could miss it.
        _host.RunFrames(60);
        Assert.Equal(0, Hub.Profile.Inventory.Fuel);
        Assert.True(Visible<TimeAttackStartWindow>());
    }

    /// <summary>
    /// Compares the level clock before, during and after a pause.
    /// </summary>
    [Fact]
    public void A_paused_run_keeps_its_clock()
    {
        UisManager.Get<TimeAttackStartWindow>()._startButton!.OnClick.Invoke();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        UisManager.Get<TimeAttackPlayWindow>().TapToStart();
        _host.Input.PressKey(Key.Up);
        var stage = AbstractStageManager.Instance!;
        // The clock must be seen running first, or an unchanged time during the pause would prove
        // nothing.
        Assert.True(_host.RunUntil(() => stage.CurrentLevelTime > 0.5f, 300));
        _host.Input.ReleaseKey(Key.Up);

        _host.Input.TapKey(Key.Escape);
        Assert.True(_host.RunUntil(() => Visible<PauseWindow>(), 120));
        // Read once the pause window is fully up, since the clock may still move while it opens.
        // The comparison after 120 frames is exact, so even one counted frame fails.
        var paused = stage.CurrentLevelTime;
        _host.RunFrames(120);
        Assert.Equal(paused, stage.CurrentLevelTime);

        _host.Input.TapKey(Key.Escape);
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        _host.RunFrames(30);
        Assert.True(stage.CurrentLevelTime > paused);
    }

    [Fact]
    public void Pay_and_go_after_a_crash_needs_the_gold_and_continues_the_run()
    {
        UisManager.Get<TimeAttackStartWindow>()._startButton!.OnClick.Invoke();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        UisManager.Get<TimeAttackPlayWindow>().TapToStart();
        _host.RunFrames(5);
        // Reports the impact directly, so the test needs no real collision and does not depend on
        // how the car drives.
        AbstractStageManager.Instance!.OnCarImpact();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackFinishWindow>(), 300));
        var finish = UisManager.Get<TimeAttackFinishWindow>();
        Assert.Equal("ta_crash", finish.TitleCode);
        Assert.False(finish._nextButton!.SceneObject.ActiveSelf);

        var cost = Hub.Server.Game.TimeAttackPayNGoCur2Cost;
        // Empties the gold. The balance is unsigned while the change is signed, hence the cast
        // before negating.
        Hub.UpdateInventory(0, 0, -(int)Hub.Profile.Inventory.Currency2, 0);
        finish._payAndGoButton!.OnClick.Invoke();
        _host.RunFrames(30);
        Assert.True(Visible<TimeAttackFinishWindow>());
        Assert.Equal(0UL, Hub.Profile.Inventory.Currency2);

        // Gives exactly the price to an empty balance, so the zero checked after paying shows that
        // the full cost was taken and nothing else.
        Hub.UpdateInventory(0, 0, cost, 0);
        finish._payAndGoButton.OnClick.Invoke();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        Assert.Equal(0UL, Hub.Profile.Inventory.Currency2);
        // Continuing must clear the crash and bring the controls back, otherwise the run could not
        // be driven on.
        Assert.False(UisManager.Get<GameScreen>().Car!.Crashed);
        Assert.True(UisManager.Get<GameControllersWidget>().StateVisible);
    }

    /// <summary>
    /// Ads that answer at once: a video is always ready, and its callbacks run inside the call, so
    /// a test can read the result without stepping frames.
    /// </summary>
    private sealed class VideoAds : IGameplayAds
    {
        public int Banners;

        public bool RewardedVideoReady => true;

        public void ShowBanner() => Banners++;

        public void HideBanner()
        {
        }

        public void ShowFullscreen(Action closed) => closed();

        /// <summary>
        /// Reports the closing before the reward, so the window must still accept a reward that
        /// arrives after the video has closed.
        /// </summary>
        public void ShowRewardedVideo(string zone, Action rewarded, Action closed)
        {
            closed();
            rewarded();
        }
    }

    /// <summary>
    /// With 100 cash before the run and a total of 40, the balance must be 140 at the finish, still
    /// 140 after collecting again, and 180 after the video.
    /// </summary>
    [Fact]
    public void The_finish_window_pays_once_and_the_video_pays_the_cash_again()
    {
        // Installed before the run starts, so the finish window finds a video ready. Dispose
        // resets it.
        GameplayLinks.Ads = new VideoAds();
        UisManager.Get<TimeAttackStartWindow>()._startButton!.OnClick.Invoke();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        UisManager.Get<TimeAttackPlayWindow>().TapToStart();
        // Taken before the drive, so the difference at the finish is the run's reward alone.
        var cash = Hub.Profile.Inventory.Currency1;
        Drive();
        var finish = UisManager.Get<TimeAttackFinishWindow>();
        var total = finish.Rewards.TotalCash;
        Assert.True(total > 0);
        Assert.Equal(cash + (ulong)total, Hub.Profile.Inventory.Currency1);

        // Shown again (the window comes back after another one), it pays nothing more.
        finish.CollectRewards();
        Assert.Equal(cash + (ulong)total, Hub.Profile.Inventory.Currency1);

        Assert.True(finish._premiumVideo!.ActiveSelf);
        finish._videoButton!.OnClick.Invoke();
        Assert.Equal(cash + (2 * (ulong)total), Hub.Profile.Inventory.Currency1);
        Assert.Equal(2 * total, finish.Bind_TotalCur1Reward);
        Assert.True(finish.Doubled);
        Assert.True(finish._nextButton!.Interactable);
    }

    /// <summary>
    /// As in the window, where labels draw pictures: the finish window's labels are drawn in the frames between the
    /// run's end and the window's opening, so the frame it opens in draws none of them, and it shows the run's result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_finish_window_draws_its_labels_before_it_opens(bool crash)
    {
        // RenderCount is what this test measures, so label drawing is switched on before the run
        // begins.
        Engine.UI.UiSystem.Current.DrawText = true;
        UisManager.Get<TimeAttackStartWindow>()._startButton!.OnClick.Invoke();
        Assert.True(_host.RunUntil(() => Visible<TimeAttackPlayWindow>(), 120));
        UisManager.Get<TimeAttackPlayWindow>().TapToStart();
        var finish = UisManager.Get<TimeAttackFinishWindow>();
        // Stays null in the crash case, where nobody drives and the impact is reported by hand.
        SceneObject? pilot = null;
        if (crash)
        {
            _host.RunFrames(5);
            AbstractStageManager.Instance!.OnCarImpact();
        }
        else
        {
            pilot = new SceneObject("Pilot");
            var driver = pilot.AddComponent<WaypointDriver>();
            driver.Car = UisManager.Get<GameScreen>().Car;
            driver.Path = DrivePath.Load(TestScene.FindDrive(1, 1)!)!;
        }

        // The window is still closed here, so its inactive labels must be asked for explicitly.
        var labels = finish.GetComponentsInChildren<Engine.UI.Label>(includeInactive: true);
        int[] drawn = [];
        // The counts are taken before each frame, so when the loop ends they are those from just
        // before the frame that opened the window. If it opens in frame 200, they date from the
        // end of frame 199.
        for (var frame = 0; frame < 60 * 60 && !finish.Holder.ActiveInHierarchy; frame++)
        {
            drawn = labels.Select(l => l.RenderCount).ToArray();
            _host.RunFrame();
        }

        Assert.True(finish.Holder.ActiveInHierarchy, "the finish window did not open");
        Assert.All(drawn, count => Assert.True(count > 0, "a label was not drawn ahead"));
        // Equal counts mean that the opening frame drew no label again; the check above showed
        // that each had been drawn before.
        Assert.Equal(drawn, labels.Select(l => l.RenderCount).ToArray());
        if (pilot != null) SceneObject.Destroy(pilot);

        // The holder becomes active before the window counts as visible, so the texts are read
        // after this second wait.
        Assert.True(_host.RunUntil(() => Visible<TimeAttackFinishWindow>(), 300));
        var summary = finish.Summary!;
        var time = labels.Single(l => l.SceneObject.Name == "PlayersTime").Text;
        // A crashed run has no valid time and shows the empty text, while a finished one shows the
        // summary's raw time formatted by RunTexts.
        Assert.Equal(crash ? RunTexts.EmptyTime : RunTexts.Run(summary.TimeValRaw), time);
        Assert.Contains(finish.Rewards.TotalCash.ToString("N0", GameConfig.CurrentCulture), labels.Single(l => l.SceneObject.Name == "Cash3").Text, StringComparison.Ordinal);
        Assert.Equal(crash ? "ta_crash" : "ta_success", finish.TitleCode);
    }
}
