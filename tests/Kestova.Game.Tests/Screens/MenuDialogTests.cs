/*
 * Checks the menu's dialogs (quitting, rating, new version, profile) and the settings window
 * against a running TestGame. Tests with windows build them in the callback of a UiTestKit, drive
 * them by direct calls, control values or key taps, and step frames until the window or screen has
 * changed and input is free again. Results are then read from the profile, the display, the
 * materials or the saved file. Much of the state is static, such as UisManager,
 * GameManager.ReadyToGo, the link opener and the settings events, so tests set what they depend on
 * and detach their own handlers.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Kestova.Game.Screens;
using Kestova.Game.Tests.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.Screens;

/// <summary>The main menu's start screen stand-in: the new-version window plays on to it.</summary>
public sealed class MainMenuScreen : RecordingScreen
{
}

public class MenuDialogTests
{
    [Fact]
    public void TheWindowsCloseButtonAsksFirstAndYesQuitsAndSaves()
    {
        using var game = new TestGame();
        // The button is assigned inside the callback, which has run by the time the kit's
        // constructor returns; until then the field is null.
        Button yes = null!;
        var kit = new UiTestKit(game, root =>
        {
            var obj = UiFactory.Panel(root.Transform, "Quit");
            var window = obj.AddComponent<QuitGameWindow>();
            window._yes = yes = UiFactory.Button(obj.Transform, "Yes", "", new System.Numerics.Vector2(100, 50));
        });
        var display = GameRuntime.Current.Display;
        kit.OpenScreen<MainScreen>();

        // Before the game is ready nothing is asked.
        GameManager.ReadyToGo = false;
        // True means that the close may go ahead. False, as below, means that the game has put the
        // question to the player instead and keeps running.
        Assert.True(display.CloseEndsTheGame());

        GameManager.ReadyToGo = true;
        Assert.False(display.CloseEndsTheGame());
        var quit = UisManager.Get<QuitGameWindow>();
        kit.FramesUntil(() => quit.State == WidgetStateType.Visible);
        Assert.True(display.CloseEndsTheGame(), "a second close while asking ends the game");

        // The amount changes after the question has opened, so finding 321 in the file proves that
        // the profile was saved after this point.
        game.Hub.UpdateInventory(0, 321, 0, 0);
        yes.OnClick.Invoke();
        // Input is blocked as soon as yes is pressed, before the quit request arrives some frames
        // later.
        Assert.True(UisManager.BlockInput);
        kit.FramesUntil(() => game.Host.Runtime.QuitRequested);
        // QuitRequested is no more than a request; the test itself reports the quit to the runtime
        // before it looks at the file.
        game.Host.Runtime.NotifyQuit();

        // The profile is loaded from disk with the keys the game holds, so the check covers what
        // was written and not the object in memory.
        var keys = game.Hub.Static;
        Assert.Equal(321UL, Serializer.Load<CfgProfile>(game.ProfilePath, Serializer.EncryptionType.Byte, keys.SecretKey, keys.SecretIv).Inventory.Currency1);
    }

    /// <summary>Launch count, parkings, rated, whether the run parked, and whether the prompt is due.</summary>
    [Theory]
    [InlineData(1, 15, false, true, true)]
    [InlineData(1, 14, false, true, false)]
    [InlineData(1, 15, true, true, false)]
    [InlineData(1, 15, false, false, false)]
    [InlineData(0, 40, false, true, false)]
    public void TheRatingPromptComesAfterEnoughLaunchesAndParkings(int launches, int parked, bool rated, bool runParked, bool due)
    {
        // Due needs no running game, as it decides from the profile and the flag alone. The rows
        // pin the limits: 15 parkings are enough and 14 are not, and with 0 launches even 40
        // parkings do not help.
        var profile = new CfgProfile();
        profile.Progress.Other.Run = launches;
        profile.Progress.TimeAttack.Parked = parked;
        profile.Progress.Rate.Rated = rated;

        Assert.Equal(due, RatePrompt.Due(profile, runParked));
    }

    /// <summary>
    /// The wait is one launch more than the number of earlier postponements, capped at five: 2
    /// gives 3, 4 gives 5, and 7 also gives 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    [InlineData(7, 5)]
    public void LaterWaitsOneToFiveLaunchesGrowingWithEachPostponement(int laterBefore, int launchesToWait)
    {
        using var game = new TestGame();
        var kit = new UiTestKit(game, root =>
        {
            UiFactory.Panel(root.Transform, "Rate").AddComponent<RateWindow>();
            UiFactory.Panel(root.Transform, "Like").AddComponent<LikeGameWindow>();
        });
        var progress = game.Profile.Progress;
        progress.Other.Run = 10;
        progress.TimeAttack.Parked = 40;
        progress.Rate.Later = laterBefore;

        UisManager.Get<RateWindow>().RateLater();
        // Rate.Run holds the launch number at which to ask again, not a distance: 10 launches so
        // far plus a wait of 3 gives 13.
        Assert.Equal(10 + launchesToWait, progress.Rate.Run);

        UisManager.Get<LikeGameWindow>().DontLike();
        // Disliking sets both marks anew from the current counts, 10 + 3 launches and 40 + 15
        // parkings. It does not add to the mark that RateLater left, which may be as high as 15.
        Assert.Equal((13, 55), (progress.Rate.Run, progress.Rate.Parked));
        kit.Frames(2);
    }

    [Fact]
    public void LikingTheGameLeadsToTheRateWindowAndRatingOpensTheStorePage()
    {
        using var game = new TestGame();
        var opened = new List<Uri>();
        // The opener is a static hook, so replacing it records the address and keeps a real
        // browser from opening.
        Engine.Platform.Platform.LinkOpener = uri =>
        {
            opened.Add(uri);
            return true;
        };
        try
        {
            var kit = new UiTestKit(game, root =>
            {
                UiFactory.Panel(root.Transform, "Rate").AddComponent<RateWindow>();
                UiFactory.Panel(root.Transform, "Like").AddComponent<LikeGameWindow>();
            });
            kit.OpenScreen<MainScreen>();
            UisManager.Show<FirstWindow>();
            // Checking the window alone is not enough: while BlockInput is set a transition is
            // still running, and the next step has to wait for its end.
            kit.FramesUntil(() => UisManager.CurrentWindow is FirstWindow && !UisManager.BlockInput);

            RatePrompt.Open(game.Profile);
            kit.FramesUntil(() => UisManager.CurrentWindow is LikeGameWindow && !UisManager.BlockInput);
            UisManager.Get<LikeGameWindow>().RateGame();
            kit.FramesUntil(() => UisManager.CurrentWindow is RateWindow && !UisManager.BlockInput);
            Assert.True(game.Profile.Progress.Rate.Liked);

            UisManager.Get<RateWindow>().RateGame();
            // The save may still be running when RateGame returns, so it must be waited for before
            // the file is looked up.
            GameConfig.WaitForSaves();
            Assert.True(game.Profile.Progress.Rate.Rated);
            Assert.True(File.Exists(game.ProfilePath));
            // Rating counts as done with or without a configured store page; one link is expected
            // if a page is set, and none otherwise.
            Assert.Equal(string.IsNullOrEmpty(game.Hub.Static.StorePage) ? 0 : 1, opened.Count);
            kit.FramesUntil(() => !UisManager.BlockInput);
        }
        finally
        {
            // The hook outlives this test, so it is left with an opener that opens nothing, even
            // after a failed check.
            Engine.Platform.Platform.LinkOpener = _ => false;
        }
    }

    [Fact]
    public void TheNewVersionScreenIgnoresTheBackKeyUntilThePlayerPlaysOn()
    {
        using var game = new TestGame();
        var kit = new UiTestKit(game, root =>
        {
            UiFactory.Panel(root.Transform, "NewVersion").AddComponent<NewVersionScreen>();
            UiFactory.Panel(root.Transform, "NewVersionWindow").AddComponent<NewVersionWindow>();
            UiFactory.Panel(root.Transform, "MainMenu").AddComponent<MainMenuScreen>();
        });
        // Starting from false makes the later check meaningful: RunGame itself has to set the
        // flag.
        GameManager.ReadyToGo = false;
        kit.OpenScreen<NewVersionScreen>();
        kit.FramesUntil(() => UisManager.CurrentWindow is NewVersionWindow && !UisManager.BlockInput);

        // The key goes through the host's input, so the whole path from the keyboard to the back
        // handling is tested. The 30 frames give an unwanted closing time to show.
        game.Host.Input.TapKey(Key.Escape);
        kit.Frames(30);
        Assert.IsType<NewVersionWindow>(UisManager.CurrentWindow);
        Assert.IsType<NewVersionScreen>(UisManager.CurrentScreen);

        UisManager.Get<NewVersionWindow>().RunGame();
        Assert.True(GameManager.ReadyToGo);
        kit.FramesUntil(() => UisManager.CurrentScreen is MainMenuScreen && !UisManager.BlockInput);
    }

    [Fact]
    public void TheProfileWindowCountsEveryActiveCarAndRecomputesOnlyTheProgressOnReopening()
    {
        using var game = new TestGame();
        var kit = new UiTestKit(game, root => UiFactory.Panel(root.Transform, "Profile").AddComponent<ProfileWindow>());
        var window = UisManager.Get<ProfileWindow>();
        // ToArray fixes the set of active cars now; a lazy query would drop the first car once it
        // is switched off below.
        var active = game.Hub.Cars.Setups.Where(c => c.IsActive).ToArray();

        window.CaltulateVariables();

        // An active car counts for 75 levels, 25 of them in the second stage. Its speed upgrades
        // are one fewer than its entries, so four entries add three to the total.
        Assert.Equal(active.Length * 75, window.Bind_LevelsTotal);
        Assert.Equal(active.Length * 25, window.Bind_Stage2Total);
        Assert.Equal(active.Sum(c => c.UpgradeSpeed.Length - 1), window.Bind_Upgr_SpeedTotal);
        Assert.Equal((0, 0), (window.Bind_LevelsCompleted, window.Bind_Stage1Gold));

        // A catalogue change after the first opening does not move the totals.
        var total = window.Bind_CarsTotal;
        active[0].IsActive = false;
        try
        {
            window.CaltulateVariables();
            Assert.Equal(total, window.Bind_CarsTotal);
        }
        finally
        {
            // The car is switched on again even if the check fails, so that the catalogue is left
            // as it was found.
            active[0].IsActive = true;
        }

        kit.Frames(1);
    }
}

/// <summary>
/// Covers the settings window from its controls to the stored values, and from there to the parts
/// of the game that follow them. Build makes the window, and Open waits until it can be used.
/// </summary>
public class SettingsWindowTests
{
    /// <summary>
    /// Carries the controls that the tests touch; the remaining ones exist because the window's
    /// settings groups are given them in Build.
    /// </summary>
    private sealed record Built(UiTestKit Kit, SettingsWindow Window, Slider Music, Slider Scale, Toggle[] Resolution, Toggle Japanese);

    private static Built Build(TestGame game)
    {
        SettingsWindow window = null!;
        Slider music = null!, sound = null!, scale = null!, position = null!;
        Toggle[] resolution = [];
        Toggle japanese = null!, english = null!;
        var kit = new UiTestKit(game, root =>
        {
            var obj = UiFactory.Panel(root.Transform, "Settings");
            window = obj.AddComponent<SettingsWindow>();
            Slider NewSlider(string name)
            {
                var s = UiFactory.Image(obj.Transform, name, Color.White, new System.Numerics.Vector2(300, 30)).SceneObject.AddComponent<Slider>();
                // These sliders work in percent: the scale slider stands at 100 at first, and 80
                // is stored as 0.8.
                s.MaxValue = 100;
                return s;
            }

            Toggle NewToggle(string name) => UiFactory.Image(obj.Transform, name, Color.White, new System.Numerics.Vector2(40, 40)).SceneObject.AddComponent<Toggle>();
            music = NewSlider("Music");
            sound = NewSlider("Sound");
            scale = NewSlider("Scale");
            position = NewSlider("Position");
            resolution = [NewToggle("R0"), NewToggle("R1"), NewToggle("R2")];
            japanese = NewToggle("Japanese");
            english = NewToggle("English");
            window._audioSettings = new SettingsAudio { AudioMusicSlider = music, AudioSoundSlider = sound };
            window._steeringSettings = new SettingsSteering { ControllerScaleSlider = scale, ControllerPositionSlider = position };
            window._resolution = resolution;
            window._languageSettings = new SettingsLanguages { Japanese = japanese, English = english };
            // The named texture lets a test see that the parked cars keep their own paint when
            // another quality level is applied.
            window._staticCarsMat1 = new Material("ParkedCar") { MainTexture = new Texture(2, 2, "paint") };
            window._staticCarsRefMats =
            [
                new Material("Low", ShaderKind.Lit),
                new Material("Medium", ShaderKind.Reflective),
                new Material("High", ShaderKind.Reflective),
            ];
            // The High material alone gets a reflection colour, so a change from level 2 to level
            // 0 shows whether the old colour is removed as well.
            window._staticCarsRefMats[2].SetColor("_ReflectColor", new Color(0.4f, 0.4f, 0.4f));
        });
        return new Built(kit, window, music, scale, resolution, japanese);
    }

    private static void Open(Built b)
    {
        UisManager.Show(b.Window);
        b.Kit.FramesUntil(() => b.Window.State == WidgetStateType.Visible && !UisManager.BlockInput);
    }

    [Fact]
    public void OpeningPutsTheControlsOnTheStoredValuesWithoutChangingAnything()
    {
        using var game = new TestGame();
        var b = Build(game);
        var changes = 0;
        // The handler is attached before the window opens, so a control that reported its initial
        // placement as a change would be counted.
        b.Window.BindablePropertyChanged += (_, _) => changes++;

        Open(b);

        Assert.Equal(10f, b.Music.Value);
        Assert.Equal(10, b.Window.Bind_AudioMusic);
        Assert.Equal(100f, b.Scale.Value);
        Assert.True(b.Resolution[2].IsOn);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void EachSettingChangesWhatItShouldAtOnce()
    {
        using var game = new TestGame();
        var b = Build(game);
        var steering = 0;
        var quality = 0;
        var marks = 0;
        // The handlers are kept in variables because removing one from an event needs the same
        // delegate. The events are static, and a handler left behind would go on counting in later
        // tests.
        Action onSteering = () => steering++;
        Action onQuality = () => quality++;
        Action onMarks = () => marks++;
        SettingsWindow.SteeringSettingsChanged += onSteering;
        CarSetupLinks.PlayersCarQualityChanged += onQuality;
        CarSetupLinks.TireMarksEnabledChanged += onMarks;
        try
        {
            Open(b);
            var settings = game.Profile.Settings;

            b.Scale.Value = 80;
            // Moving the slider once must store the value and raise the event exactly once,
            // without a frame in between.
            Assert.Equal((0.8f, 1), (settings.Steering.ControllersScale, steering));

            b.Music.Value = 0;
            Assert.Equal(0f, settings.Sound.Music);
            Assert.Equal(0f, Engine.Audio.AudioSystem.Current!.PlaylistVolume);

            b.Window.SetPlayersCarsQuality(0);
            b.Window.SetTireMarksEnabled(0);
            Assert.Equal((0, 0, 1, 1), (settings.Graphics.PlayersCarQuality, settings.Graphics.TireMarksEnabled, quality, marks));

            // The parked cars take the chosen level's look and keep their own texture.
            var parked = b.Window._staticCarsMat1!;
            b.Window.SetStaticCarsQuality(2);
            Assert.Equal((ShaderKind.Reflective, "paint", 0.4f), (parked.Shader, parked.MainTexture!.Name, parked.GetColor("_ReflectColor").R));
            b.Window.SetStaticCarsQuality(0);
            Assert.Equal((ShaderKind.Lit, false), (parked.Shader, parked.HasColor("_ReflectColor")));

            // The short code is turned into a full culture name before it is stored.
            b.Window.SetLanguage("JA");
            Assert.Equal("ja-JP", settings.Language.Language);
        }
        finally
        {
            SettingsWindow.SteeringSettingsChanged -= onSteering;
            CarSetupLinks.PlayersCarQualityChanged -= onQuality;
            CarSetupLinks.TireMarksEnabledChanged -= onMarks;
        }
    }

    [Fact]
    public void TheResolutionFactorShrinksTheSceneAndNotTheInterface()
    {
        using var game = new TestGame();
        var b = Build(game);
        var display = GameRuntime.Current.Display;
        // Taken before any change, so that the later checks compare with the starting scale and
        // not with a fixed number.
        var interfaceScale = UisManager.CanvasScaleFactor;

        b.Window.SetResolution(0.85f);

        // The factor applies to both sides: 2000 * 0.85 = 1700 and 1200 * 0.85 = 1020.
        Assert.Equal((1700, 1020), display.SceneSize(2000, 1200));
        Assert.Equal(interfaceScale, UisManager.CanvasScaleFactor);
        Open(b);
        // The factor was set while the window was closed, so opening has to find the matching
        // toggle from the stored value.
        Assert.Equal([false, true, false], b.Resolution.Select(t => t.IsOn));

        // The interface size is the desktop setting's, and it alone moves the canvas; a larger
        // interface stops where the largest windows would no longer fit.
        var desktop = DesktopSettings.Load();
        desktop.SetInterfaceScale(90);
        Assert.Equal(interfaceScale * 0.9f, UisManager.CanvasScaleFactor, 3);
        desktop.SetInterfaceScale(150);
        // At 150 percent the scale must still grow, but it may stop short of 1.5 times. The limit
        // depends on the screen, so a range is checked.
        Assert.InRange(UisManager.CanvasScaleFactor, interfaceScale * 1.01f, interfaceScale * 1.5f);
        Assert.True(Engine.Platform.Screen.Width / UisManager.CanvasScaleFactor >= 1759f, "the settings window still fits");
    }

    [Fact]
    public void RebindingInTheWindowTakesTheNextKeyAndExplainsASwap()
    {
        using var game = new TestGame();
        var b = Build(game);
        var notice = UiFactory.Label(b.Kit.Root.Transform, "Notice", "");
        var texts = new Label?[] { UiFactory.Label(b.Kit.Root.Transform, "Main", ""), UiFactory.Label(b.Kit.Root.Transform, "Spare", "") };
        var row = new BindingRow { Action = InputActionType.Accelerate, Buttons = [null, null], Texts = texts };
        // The row and the notice are registered before the window opens, because opening fills in
        // the row's key names.
        b.Window._desktopSettings.Rows.Add(row);
        b.Window._desktopSettings.Notice = notice;
        DesktopSettings.Load();
        Open(b);
        Assert.Equal(["↑", "W"], texts.Select(t => t!.Text));

        // Slot 0 is the main key. From here the window waits, and the next key pressed is taken as
        // the new binding.
        b.Window._desktopSettings.StartRebind(row, 0);
        game.Host.Input.TapKey(Key.S);
        b.Kit.Frames(2);

        Assert.Equal([Key.S, Key.W], DesktopSettings.Current.Keys.Of(InputActionType.Accelerate));
        // S belonged to the brake, so the two actions trade keys: accelerating takes S, and the Up
        // key it gave up moves into the place where the brake had S.
        Assert.Equal([Key.Down, Key.Up], DesktopSettings.Current.Keys.Of(InputActionType.Brake));
        Assert.Equal("S", texts[0]!.Text);
        Assert.NotEqual("", notice.Text);
        // Waiting must be cleared, or the next key press would be taken as another binding.
        Assert.Null(b.Window._desktopSettings.Waiting);
    }
}
