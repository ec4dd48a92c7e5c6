/*
 * Checks the UI framework's rules for widgets, screens, windows, back presses, input blocking and
 * scaling against a running test game. Each test creates a TestGame, builds a UiTestKit on it,
 * acts through the static UisManager and then advances frames until a state is reached. The order
 * matters: the manager's static calls need the kit built first, and screen size or expected errors
 * are set before that. Since showing and hiding take several frames, most checks wait for both the
 * object's state and the release of BlockInput.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.UI;

public class UisFrameworkTests
{
    [Fact]
    public void Objects_start_hidden_and_show_and_hide_in_two_frames_each_with_hooks_in_order()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        var toolbar = UisManager.Get<ToolbarWidget>();
        Assert.Equal(WidgetStateType.Hidden, toolbar.State);
        Assert.True(toolbar.StateHidden);
        Assert.False(toolbar.StateVisible);
        Assert.False(toolbar.Holder.ActiveSelf);

        // With start at frame 10, the log should read beforeShow at 10 with the holder off, doShow
        // at 11 and afterShow at 12. Hiding begins in frame 12, so beforeHide and doHide share
        // that number, and afterHide comes at 14 with the holder off again. The state is still
        // Opening or Closing inside the after hooks and changes only once they return.
        int start = Time.FrameCount;
        UisManager.Show(toolbar);
        Assert.Equal(WidgetStateType.Opening, toolbar.State);
        int frames = ui.FramesUntil(() => toolbar.State == WidgetStateType.Visible);
        Assert.Equal(2, frames);

        UisManager.Hide(toolbar);
        Assert.Equal(WidgetStateType.Closing, toolbar.State);
        Assert.Equal(2, ui.FramesUntil(() => toolbar.State == WidgetStateType.Hidden));
        Assert.Equal(
            [
                $"beforeShow@{start}:Opening:off", $"doShow@{start + 1}:Opening:on", $"afterShow@{start + 2}:Opening:on",
                $"beforeHide@{start + 2}:Closing:on", $"doHide@{start + 2}:Closing:on", $"afterHide@{start + 4}:Closing:off",
            ],
            toolbar.Log);
    }

    [Fact]
    public void Screen_change_keeps_shared_widgets_open_and_swaps_the_others()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        var main = UisManager.Get<MainScreen>();
        var other = UisManager.Get<OtherScreen>();
        var toolbar = UisManager.Get<ToolbarWidget>();
        var menu = UisManager.Get<MenuWidget>();
        var panel = UisManager.Get<PanelWidget>();
        main.Widgets.AddRange([toolbar, menu]);
        other.Widgets.AddRange([toolbar, panel]);

        UisManager.Show<MainScreen>();
        // Input is blocked within the call to Show, before a frame has run, so the wait below
        // can't end too early.
        Assert.True(UisManager.BlockInput);
        ui.FramesUntil(() => !UisManager.BlockInput);
        Assert.Equal([toolbar, menu], UisManager.OpenedWidgets);

        ui.OpenScreen<OtherScreen>();
        Assert.Equal(WidgetStateType.Hidden, main.State);
        Assert.Equal(WidgetStateType.Visible, other.State);
        Assert.Equal(WidgetStateType.Hidden, menu.State);
        Assert.Equal(WidgetStateType.Visible, panel.State);
        // One show over both screens proves that the shared toolbar stayed open; hiding and
        // reopening it would have made this 2.
        Assert.Equal(1, toolbar.Shows);
        Assert.Equal([toolbar, panel], UisManager.OpenedWidgets);
        // The blackout and the window background are run by the transitions and must not appear
        // among the opened widgets.
        Assert.DoesNotContain(UisManager.OpenedWidgets, w => w is ScreenBlackoutWidget or WindowBackgroundWidget);
        Assert.Equal(WidgetStateType.Hidden, UisManager.Get<ScreenBlackoutWidget>().State);
    }

    [Fact]
    public void Stacked_windows_close_top_first_and_give_the_focus_back_at_the_end()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        ui.OpenScreen<MainScreen>();
        var main = UisManager.Get<MainScreen>();
        var first = UisManager.Get<FirstWindow>();
        var second = UisManager.Get<SecondWindow>();
        var background = UisManager.Get<WindowBackgroundWidget>();

        UisManager.Show<FirstWindow>();
        ui.FramesUntil(() => first.State == WidgetStateType.Visible && !UisManager.BlockInput);
        Assert.Equal(["focus:False"], main.Log);
        ui.FramesUntil(() => background.State == WidgetStateType.Visible);

        UisManager.Show<SecondWindow>();
        ui.FramesUntil(() => second.State == WidgetStateType.Visible && !UisManager.BlockInput);
        Assert.Equal(WidgetStateType.Hidden, first.State);
        // OpenedWindows holds the windows waiting beneath the current one, not the current one
        // itself: the first window is hidden but stacked.
        Assert.Equal([first], UisManager.OpenedWindows);

        UisManager.OnBack(BackPressType.HardwareButton);
        ui.FramesUntil(() => !UisManager.BlockInput && first.State == WidgetStateType.Visible);
        Assert.Equal(WidgetStateType.Hidden, second.State);
        Assert.Same(first, UisManager.CurrentWindow);
        // Going back from the second window to the first must not return the focus to the screen;
        // "focus:True" comes only when the last window has closed.
        Assert.Equal(["focus:False", "focus:False"], main.Log);

        UisManager.OnBack(BackPressType.CloseButton);
        ui.FramesUntil(() => !UisManager.BlockInput && first.State == WidgetStateType.Hidden);
        Assert.Null(UisManager.CurrentWindow);
        Assert.Equal(["focus:False", "focus:False", "focus:True"], main.Log);
        ui.FramesUntil(() => background.State == WidgetStateType.Hidden);

        // With no window left, the back press goes to the current screen's OnBack.
        UisManager.OnBack(BackPressType.HardwareButton);
        Assert.Equal("back:HardwareButton", main.Log[^1]);
    }

    [Fact]
    public void Back_is_ignored_while_a_window_opens_and_closes_it_once_visible()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        ui.OpenScreen<MainScreen>();
        var first = UisManager.Get<FirstWindow>();
        UisManager.Show<FirstWindow>();
        ui.FramesUntil(() => first.State == WidgetStateType.Opening);
        UisManager.BlockInput = false; // even unblocked, an opening window ignores the back action
        UisManager.OnBack(BackPressType.HardwareButton);
        ui.FramesUntil(() => first.State == WidgetStateType.Visible && !UisManager.BlockInput);
        Assert.Same(first, UisManager.CurrentWindow);

        // The same press that had no effect during opening now closes the window, so the window's
        // state alone made the difference.
        UisManager.OnBack(BackPressType.HardwareButton);
        ui.FramesUntil(() => first.State == WidgetStateType.Hidden && !UisManager.BlockInput);
        Assert.Null(UisManager.CurrentWindow);
    }

    [Fact]
    public void A_new_screen_closes_only_the_current_window_and_clears_the_stack()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        ui.OpenScreen<MainScreen>();
        var first = UisManager.Get<FirstWindow>();
        var second = UisManager.Get<SecondWindow>();
        UisManager.Show<FirstWindow>();
        ui.FramesUntil(() => !UisManager.BlockInput);
        UisManager.Show<SecondWindow>();
        ui.FramesUntil(() => !UisManager.BlockInput && second.State == WidgetStateType.Visible);

        // Closing the top window by a back press would reopen the one beneath it. The condition
        // runs before every frame and counts those in which the first window is opening, so even a
        // brief reappearance during the screen change shows up.
        int firstShows = 0;
        UisManager.Show<OtherScreen>();
        ui.FramesUntil(() =>
        {
            firstShows += first.State == WidgetStateType.Opening ? 1 : 0;
            return !UisManager.BlockInput && UisManager.Get<OtherScreen>().State == WidgetStateType.Visible;
        });
        Assert.Equal(0, firstShows);
        Assert.Null(UisManager.CurrentWindow);
        Assert.Empty(UisManager.OpenedWindows);
        Assert.Equal(WidgetStateType.Hidden, second.State);
        Assert.Equal(WidgetStateType.Hidden, UisManager.Get<MainScreen>().State);
    }

    /// <summary>
    /// Covers both settings of EnableWidgetsFirst: the window's widget starts to open either before
    /// the window is visible or not until then. In both cases the screen's own widget is swapped
    /// out, and it comes back when the window closes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_brings_its_widgets_and_closing_it_restores_the_screens(bool widgetsFirst)
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        var toolbar = UisManager.Get<ToolbarWidget>();
        var menu = UisManager.Get<MenuWidget>();
        UisManager.Get<MainScreen>().Widgets.Add(toolbar);
        var window = UisManager.Get<FirstWindow>();
        window.Widgets.Add(menu);
        window.WidgetsFirst = widgetsFirst;
        ui.OpenScreen<MainScreen>();

        UisManager.Show(window);
        // The value -1 means not seen yet. The frame counter rises with each poll, starting at 1
        // before the first frame, and each variable keeps the first poll at which its event was
        // noticed.
        int windowVisibleAt = -1, menuOpeningAt = -1, frame = 0;
        ui.FramesUntil(() =>
        {
            frame++;
            if (window.State == WidgetStateType.Visible && windowVisibleAt < 0)
            {
                windowVisibleAt = frame;
            }

            if (menu.State != WidgetStateType.Hidden && menuOpeningAt < 0)
            {
                menuOpeningAt = frame;
            }

            return !UisManager.BlockInput && menu.State == WidgetStateType.Visible && toolbar.State == WidgetStateType.Hidden;
        });
        // The second case allows equality, because the window may become visible and its widget
        // start opening between the same two polls.
        Assert.True(widgetsFirst ? menuOpeningAt < windowVisibleAt : menuOpeningAt >= windowVisibleAt, $"menu {menuOpeningAt}, window {windowVisibleAt}");
        Assert.Equal([menu], UisManager.OpenedWidgets);

        UisManager.OnBack(BackPressType.Other);
        ui.FramesUntil(() => !UisManager.BlockInput && window.State == WidgetStateType.Hidden && toolbar.State == WidgetStateType.Visible && menu.State == WidgetStateType.Hidden);
        Assert.Equal([toolbar], UisManager.OpenedWidgets);
    }

    /// <summary>
    /// A window can stand in a screen's widget list, but it is opened as the current window and is
    /// not counted among the opened widgets. Both ways of closing it are tried: changing the screen
    /// and pressing back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_that_a_screen_lists_opens_with_it_and_stays_closed_once_closed(bool byScreenChange)
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        var window = UisManager.Get<FirstWindow>();
        UisManager.Get<MainScreen>().Widgets.Add(window);
        ui.OpenScreen<MainScreen>();
        Assert.Same(window, UisManager.CurrentWindow);
        Assert.Empty(UisManager.OpenedWidgets);

        if (byScreenChange)
        {
            ui.OpenScreen<OtherScreen>();
        }
        else
        {
            UisManager.OnBack(BackPressType.HardwareButton);
        }

        ui.FramesUntil(() => !UisManager.BlockInput && window.State == WidgetStateType.Hidden);
        // After a back press the main screen stays open and still lists the window, so these extra
        // frames give a wrong reopening time to show itself.
        ui.Frames(30);
        Assert.Equal(WidgetStateType.Hidden, window.State);
        Assert.Null(UisManager.CurrentWindow);
        Assert.Empty(UisManager.OpenedWindows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_opened_as_another_finishes_showing_keeps_the_input_blocked_until_it_is_on_top(bool widgetsFirst)
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        ui.OpenScreen<MainScreen>();
        var first = UisManager.Get<FirstWindow>();
        var second = UisManager.Get<SecondWindow>();
        first.WidgetsFirst = widgetsFirst;
        first.AfterShow = () =>
        {
            // Cleared before the second window is shown, because the first one shows again when
            // the second closes; the callback would otherwise open the second window once more.
            first.AfterShow = null;
            UisManager.Show<SecondWindow>();
        };

        // Every frame until the second window is up, a press must find nothing: the first window is on its way out.
        UisManager.Show<FirstWindow>();
        ui.FramesUntil(() =>
        {
            // Checked on every poll, not just at the end: input may be free only when the second
            // window is current and fully visible. A single free frame between the two transitions
            // fails the test, and the message names the frame and window.
            Assert.True(UisManager.BlockInput || (UisManager.CurrentWindow == second && second.State == WidgetStateType.Visible), $"input free on frame {Time.FrameCount} with {UisManager.CurrentWindow?.GetType().Name} {UisManager.CurrentWindow?.State}");
            return !UisManager.BlockInput;
        });
        Assert.Equal([first], UisManager.OpenedWindows);

        UisManager.OnBack(BackPressType.CloseButton);
        ui.FramesUntil(() => !UisManager.BlockInput);
        Assert.Same(first, UisManager.CurrentWindow);
        Assert.Equal(WidgetStateType.Visible, first.State);
        Assert.Equal(WidgetStateType.Hidden, second.State);
    }

    [Fact]
    public void Replacing_the_current_window_does_not_stack_it()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        ui.OpenScreen<MainScreen>();
        UisManager.Show<FirstWindow>();
        ui.FramesUntil(() => !UisManager.BlockInput);
        // Unlike a plain Show over an open window, this leaves the first window off the stack, so
        // a later back press has nothing to return to. The screen's log keeps its single
        // "focus:False", as the focus is not handed back between the two windows.
        UisManager.HideCurrentWindowAndOpenAnother<SecondWindow>();
        ui.FramesUntil(() => !UisManager.BlockInput && UisManager.Get<SecondWindow>().State == WidgetStateType.Visible);
        Assert.Empty(UisManager.OpenedWindows);
        Assert.Equal(WidgetStateType.Hidden, UisManager.Get<FirstWindow>().State);
        Assert.Equal(["focus:False"], UisManager.Get<MainScreen>().Log);
    }

    [Fact]
    public void Failures_are_reported_as_the_game_expects()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        var hide = Assert.Throws<InvalidOperationException>(() => UisManager.Hide<MainScreen>());
        // The text is compared letter for letter. It says that a scene can't be hidden because one
        // must always be open.
        Assert.Equal("Nie można ukryć sceny! Zawsze musi być otwarta jedna scena.", hide.Message);
        // Assert.Throws accepts the exact type only, so a derived ArgumentNullException would fail
        // here.
        Assert.Throws<ArgumentException>(() => UisManager.Show(null));
        // The kit never adds a SlidingPanel, so the lookup has no entry for that class.
        Assert.Throws<KeyNotFoundException>(() => UisManager.Get<SlidingPanel>());

        // No screen has been shown in this test, so the back press has no receiver and only leaves
        // a log line.
        UisManager.OnBack(BackPressType.HardwareButton);
        Assert.True(game.Logged("Wciśnięto BACK, ale brak aktywnych okien i scen"));
    }

    [Fact]
    public void Two_objects_of_one_class_fail_the_registration()
    {
        using var game = new TestGame();
        // Set before the kit is built, because the duplicate is reported during construction: the
        // error count is read without a frame having run.
        game.ExpectErrors = true;
        _ = new UiTestKit(game, root => UiFactory.Panel(root.Transform, "Again").AddComponent<ToolbarWidget>());
        Assert.True(Log.ErrorCount > 0);
    }

    [Fact]
    public void Initialize_takes_half_a_second_and_one_frame_per_object()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game, root =>
        {
            Type t = typeof(int);
            // Each pass wraps the previous type once more, giving Numbered<int>,
            // Numbered<Numbered<int>> and so on: 38 classes, since two objects of one class would
            // fail the registration. The types exist only at run time, hence the instance from
            // Activator instead of a generic call.
            for (int i = 0; i < 38; i++)
            {
                t = typeof(Numbered<>).MakeGenericType(t);
                UiFactory.Panel(root.Transform, "N" + i).AddComponent((Component)Activator.CreateInstance(t)!);
            }
        }, standard: false);

        var runner = ui.Root.AddComponent<Runner>();
        runner.StartRoutine(ui.Manager.Initialize());
        int frames = ui.FramesUntil(() => UisManager.IsInitialized);
        // Half a second is 30 frames at 60 per second. The 40 objects are the 38 numbered widgets
        // plus the two fading layers, which the kit adds even without the standard set.
        Assert.Equal(30 + 40, frames);
    }

    /// <summary>
    /// The expected factor is the smaller of width / 1920 and height / 1080, and the scaled size is
    /// the screen divided by it. For 2960 x 1440 the ratios are 1.5417 and 1.3333, so the factor is
    /// 1.3333 and the size 2220 x 1080. The scaled size is thus never below the reference in either
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920f, 1080f, 1f)]
    [InlineData(2960, 1440, 2220f, 1080f, 1.3333f)]
    [InlineData(1680, 1050, 1920f, 1200f, 0.875f)]   // 16:10: the whole reference width, taller
    [InlineData(1440, 1080, 1920f, 1440f, 0.75f)]    // 4:3
    public void Scaled_screen_size_and_scale_factor(int w, int h, float sw, float sh, float factor)
    {
        using var game = new TestGame();
        // The size is set before the kit exists, so the manager and canvas start up with it.
        game.Host.Runtime.Screen.Width = w;
        game.Host.Runtime.Screen.Height = h;
        _ = new UiTestKit(game);
        Assert.Equal(new Vector2(sw, sh), UisManager.ScaledScreenSize);
        Assert.Equal(factor, UisManager.CanvasScaleFactor, 3);
    }

    [Fact]
    public void Blocked_input_delivers_no_pointer_events()
    {
        using var game = new TestGame();
        UiTestKit? kit = null;
        int clicks = 0;
        kit = new UiTestKit(game, root =>
        {
            var button = UiFactory.Button(root.Transform, "Tap", "", new Vector2(300, 300));
            button.OnClick.AddListener(() => clicks++);
        });
        game.Host.RunFrame();
        UisManager.BlockInput = true;
        // The button is 300 units square in the middle of the screen, so this point lies well
        // inside it. The second tap hits the same spot with input released, which proves that the
        // first was lost to the block and not to a bad position.
        kit.Tap(new Vector2(960, 540));
        Assert.Equal(0, clicks);
        UisManager.BlockInput = false;
        kit.Tap(new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_round_button_with_a_hitbox_ignores_a_tap_in_its_corner()
    {
        using var game = new TestGame();
        int clicks = 0;
        var kit = new UiTestKit(game, root =>
        {
            var button = UiFactory.Button(root.Transform, "Round", "", new Vector2(200, 200));
            button.SceneObject.AddComponent<CircleCollider2D>().Radius = 100;
            button.SceneObject.AddComponent<UisHitbox>();
            button.OnClick.AddListener(() => clicks++);
        });
        game.Host.RunFrame();
        // The offset of 92 each way is inside the 200-unit square but about 130 from the centre,
        // beyond the collider's radius of 100. The next tap, 50 each way, is about 71 from the
        // centre and counts.
        kit.Tap(new Vector2(960 + 92, 540 + 92));
        Assert.Equal(0, clicks);
        kit.Tap(new Vector2(960 + 50, 540 + 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Close_button_during_a_transition_sounds_but_closes_nothing()
    {
        using var game = new TestGame();
        game.Host.Audio.Played.Clear();
        UisCloseButton? close = null;
        var ui = new UiTestKit(game, root => close = UiFactory.Button<UisCloseButton>(root.Transform, "Close", "", new Vector2(100, 100)));
        // A clip of a single sample is enough, as the test only looks for the sound's name among
        // those played.
        Engine.Audio.AudioSystem.RegisterSound(AudioManager.Sounds.ButtonClick, new Engine.Audio.AudioClip(AudioManager.Sounds.ButtonClick, new short[1]));
        ui.OpenScreen<MainScreen>();
        UisManager.Show<FirstWindow>();
        ui.Frames(1);
        Assert.True(UisManager.BlockInput);
        // The handler is called directly, because blocked input would keep a simulated tap from
        // reaching the button. The click must still sound, but the window that is opening has to
        // stay current.
        close!.OnPointerClick(new PointerEventData(1));
        ui.FramesUntil(() => !UisManager.BlockInput);
        Assert.Same(UisManager.Get<FirstWindow>(), UisManager.CurrentWindow);
        Assert.Contains(AudioManager.Sounds.ButtonClick, game.Sounds);

        close.OnPointerClick(new PointerEventData(1));
        // This wait is the assertion: it throws if the window has not closed within the frame
        // limit.
        ui.FramesUntil(() => !UisManager.BlockInput && UisManager.CurrentWindow == null);
    }

    /// <summary>
    /// An empty component that gives a test something to run the manager's Initialize routine on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }
}
