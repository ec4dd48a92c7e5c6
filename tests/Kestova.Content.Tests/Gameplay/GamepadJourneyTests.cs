/*
 * Plays the opening of the game as one long journey: daily reward, test drive, first car, stage
 * picker, then levels 1 to 5 of stage 1. Menus are worked with gamepad presses, while a
 * WaypointDriver follows a recorded path for the driving itself. Each step relies on the focus and
 * profile left by the one before, so a changed menu layout breaks the presses that follow it.
 */
using Kestova.Content.Scenes;
using Kestova.Content.Tests.Garage;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using Kestova.Game.Screens;
using Kestova.Game.Screens.Economy;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Gameplay;

/// <summary>A new player with a gamepad and nothing else, from the main menu through the first five levels of stage 1.</summary>
public sealed class GamepadJourneyTests
{
    [Fact]
    public void A_gamepad_alone_plays_stage_one_from_level_one_to_five()
    {
        using var game = new GameBoot();
        var input = game.Host.Input;
        input.ConnectGamepad();
        // Looks the navigator up anew at each call, and gives null when nothing has the focus.
        var navigator = () => SceneObject.FindObjectOfType<UisNavigator>()!.Focused?.Name;

        // One frame with the button down and one with it up, so that a second press of the same
        // button counts as a new one.
        void Press(GamepadButton button)
        {
            input.PressButton(button);
            game.Host.RunFrame();
            input.ReleaseButton(button);
            game.Host.RunFrame();
        }

        // Waits until the window is current, fully visible and input is no longer blocked; a press
        // sent earlier could be lost.
        void Top<T>(int frames = 1200)
            where T : UisWindow
            => game.WaitFor(() => UisManager.Exists && UisManager.CurrentWindow is T { State: WidgetStateType.Visible } && !UisManager.BlockInput, $"{typeof(T).Name} did not come up", frames);

        // The daily reward comes first, its due day under the A button.
        Top<DayByDayRewardWindow>();
        Press(GamepadButton.South);
        game.Settle();
        Assert.Equal(1, GameConfig.Instance.Profile.DayByDay.DaysCountReadOnly);

        Press(GamepadButton.DpadRight);
        Assert.Equal("Play", navigator());
        Press(GamepadButton.South);

        // The offered test drive, ended with B and the pause window's garage button.
        Top<FirstTestDriveWindow>();
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.South);
        Top<TestDriveStartWindow>();
        Press(GamepadButton.South);
        Top<TestDrivePlayWindow>();
        Press(GamepadButton.East);
        Top<PauseWindow>();
        for (int i = 0; i < 3; i++)
        {
            Press(GamepadButton.DpadDown);
        }

        Assert.Equal("GarageButton", navigator());
        Press(GamepadButton.South);

        Top<CollectFirstCarWindow>();
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.South);
        game.Settle();
        Press(GamepadButton.DpadDown);
        Assert.Equal("Drive", navigator());
        Press(GamepadButton.South);
        // The picker is a screen, not a UisWindow, so Top cannot wait for it.
        game.WaitFor(() => UisManager.CurrentScreen is StagePickerScreen { State: WidgetStateType.Visible } && !UisManager.BlockInput, "the stage picker did not open");
        game.Settle();

        Press(GamepadButton.DpadDown);
        for (int i = 0; i < 3; i++)
        {
            Press(GamepadButton.DpadLeft);
        }

        Assert.Equal("Level1", navigator());
        Press(GamepadButton.South);

        var vars = GameConfig.Instance.Profile.Variables;
        int levelUps = 0;
        for (int level = 1; level <= 5; level++)
        {
            Top<TimeAttackStartWindow>();
            // The South press on the finish window at the end of the previous round must have
            // moved this on by one.
            Assert.Equal(level, vars.LastPickedLevel);
            Press(GamepadButton.South);
            Top<TimeAttackPlayWindow>();
            Press(GamepadButton.South);
            Assert.True(UisManager.Get<TimeAttackPlayWindow>().GameStarted);

            var driver = new SceneObject("Pilot").AddComponent<WaypointDriver>();
            driver.Car = UisManager.Get<GameScreen>().Car;
            driver.Path = DrivePath.Load(TestScene.FindDrive(1, level)!)!;
            // The "or" belongs to the type pattern, so the state and input conditions apply to
            // both windows.
            game.WaitFor(() => UisManager.CurrentWindow is TimeAttackFinishWindow or PlayerLevelUpWindow && UisManager.CurrentWindow.State == WidgetStateType.Visible && !UisManager.BlockInput, $"level {level} did not finish", 60 * 90);
            SceneObject.Destroy(driver.SceneObject);
            // A level-up window may come before the finish window and has to be dismissed first.
            if (UisManager.CurrentWindow is PlayerLevelUpWindow)
            {
                levelUps++;
                Press(GamepadButton.South);
                Top<TimeAttackFinishWindow>();
            }

            Assert.Equal("ta_success", UisManager.Get<TimeAttackFinishWindow>().TitleCode);
            Press(GamepadButton.South);
        }

        Top<TimeAttackStartWindow>();
        Assert.Equal(6, vars.LastPickedLevel);
        Assert.True(levelUps > 0);
        // TimesSucceed must be exactly 1, so a run counted twice fails too. Sorting makes the
        // check independent of the order in the profile.
        var parked = GameConfig.Instance.Profile.Levels.Where(l => l.StageId == 1 && l.TimesSucceed == 1 && l.TrophyId > 0).Select(l => (int)l.LevelId).Order();
        Assert.Equal([1, 2, 3, 4, 5], parked);
    }
}
