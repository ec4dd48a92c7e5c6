/*
 * Checks that UisManager ends in a consistent state when transitions overlap, the window changes
 * size or a hook throws. The tests add panels or a faulty window while UiTestKit builds the
 * interface, drive them through UisManager.Show and Hide, and wait on State and BlockInput.
 * Several then run more frames than the transition needs, so that a leftover routine from the
 * interrupted one would still show its effect before the assertions.
 */
using System.Collections;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.UI;

/// <summary>Transitions that cross each other, and hooks that throw.</summary>
public class UiRobustnessTests
{
    [Fact]
    public void Closing_a_window_while_the_screens_toolbar_still_slides_out_brings_it_back()
    {
        using var game = new TestGame();
        SlidingPanel? toolbar = null;
        var ui = new UiTestKit(game, root => toolbar = BottomPanel(root));
        toolbar!.SmoothMoveInitialize();
        var window = UisManager.Get<FirstWindow>();
        // Makes the toolbar one of the screen's widgets, so that it opens with the screen and
        // returns when a window above it closes.
        UisManager.Get<MainScreen>().Widgets.Add(toolbar);
        ui.OpenScreen<MainScreen>();
        ui.FramesUntil(() => toolbar.State == WidgetStateType.Visible);

        // Pause, resume as soon as the pause window takes input, pause and resume again.
        for (int i = 0; i < 2; i++)
        {
            UisManager.Show(window);
            ui.FramesUntil(() => window.State == WidgetStateType.Visible && !UisManager.BlockInput);
            // The premise of the test: the window is ready while the toolbar is still on its way
            // out. If the toolbar had finished, nothing would overlap.
            Assert.Equal(WidgetStateType.Closing, toolbar.State);
            UisManager.Hide(window);
            ui.FramesUntil(() => window.State == WidgetStateType.Hidden && !UisManager.BlockInput);
        }

        ui.FramesUntil(() => toolbar.State == WidgetStateType.Visible);
        // Gives an abandoned slide-out time to finish; it must no longer hide the holder or move
        // the toolbar.
        ui.Frames(60);
        Assert.Equal(WidgetStateType.Visible, toolbar.State);
        Assert.True(toolbar.Holder.ActiveSelf);
        Assert.Equal(toolbar.SmoothMoveData.Visible, toolbar.HolderTrans!.AnchoredPosition);
        Assert.Contains(toolbar, UisManager.OpenedWidgets);
    }

    [Fact]
    public void Showing_a_widget_that_is_sliding_out_turns_it_back_to_its_place()
    {
        using var game = new TestGame();
        SlidingPanel? panel = null;
        var ui = new UiTestKit(game, root => panel = BottomPanel(root));
        panel!.SmoothMoveInitialize();
        UisManager.Show(panel);
        ui.FramesUntil(() => panel.State == WidgetStateType.Visible);

        UisManager.Hide(panel);
        ui.Frames(6);
        float halfway = panel.HolderTrans!.AnchoredPosition.X;
        // Confirms that the slide was caught midway: left of its place at 0, but not yet at the
        // exit, 960 + 960 + 80 = 2000 units to the left.
        Assert.InRange(halfway, panel.SmoothMoveData.HiddenTo.X + 1, -1);
        UisManager.Show(panel);
        ui.FramesUntil(() => panel.State == WidgetStateType.Visible);
        ui.Frames(60);

        Assert.Equal(WidgetStateType.Visible, panel.State);
        Assert.True(panel.Holder.ActiveSelf);
        Assert.Equal(panel.SmoothMoveData.Visible, panel.HolderTrans.AnchoredPosition);
    }

    [Fact]
    public void Slide_positions_follow_a_window_resize()
    {
        using var game = new TestGame();
        SlidingPanel? panel = null;
        var ui = new UiTestKit(game, root =>
        {
            var obj = new UiObject("Side", root.Transform);
            obj.RectTransform.SizeDelta = new Vector2(200, 100);
            panel = obj.AddComponent<SlidingPanel>();
            // The same edge for both directions, so the entrance and exit positions change
            // together on a resize.
            panel.ConfigureMove(WidgetMoveDirection.Right, WidgetMoveDirection.Right);
        });
        ui.Manager.StartRoutine(ui.Manager.Initialize());
        ui.FramesUntil(() => UisManager.IsInitialized);
        // Half the canvas, the gap of 80 and half the panel's 200: 960 + 80 + 100 = 1140.
        Assert.Equal((1920f / 2) + 80 + 100, panel!.SmoothMoveData.HiddenFrom.X);

        // From 16:9 to a 2:1 window: the canvas is 2160 units wide now.
        game.Host.Runtime.Screen.Width = 2160;
        ui.Frames(2);
        Assert.Equal((2160f / 2) + 80 + 100, panel.SmoothMoveData.HiddenFrom.X);
        // A hidden panel must move out with the edge, here to 1080 + 180 = 1260; left at 1140 it
        // would be nearer than the new hidden place.
        Assert.Equal(panel.SmoothMoveData.HiddenFrom, panel.HolderTrans!.AnchoredPosition);

        UisManager.Show(panel);
        ui.FramesUntil(() => panel.State == WidgetStateType.Visible);
        game.Host.Runtime.Screen.Width = 2560;
        ui.Frames(2);
        // A shown panel stays where it is, and only its stored exit moves, to 1280 + 180 = 1460.
        Assert.Equal(Vector2.Zero, panel.HolderTrans.AnchoredPosition);
        Assert.Equal((2560f / 2) + 80 + 100, panel.SmoothMoveData.HiddenTo.X);
    }

    [Theory]
    [InlineData(Fault.BeforeShow)]
    [InlineData(Fault.ShowRoutine)]
    [InlineData(Fault.AfterShow)]
    [InlineData(Fault.WidgetList)]
    public void A_hook_that_throws_is_logged_with_its_object_and_input_comes_back(Fault fault)
    {
        using var game = new TestGame { ExpectErrors = true };
        FaultyWindow? window = null;
        var ui = new UiTestKit(game, root => window = ui0(root));
        ui.OpenScreen<MainScreen>();
        // Set only after the screen is open, so setup runs with the default None and the errors
        // counted below come from this window.
        window!.Fault = fault;
        int errors = Log.ErrorCount;

        UisManager.Show(window);
        ui.FramesUntil(() => !UisManager.BlockInput);
        ui.Frames(30);

        Assert.False(UisManager.BlockInput);
        Assert.True(Log.ErrorCount > errors);
        // A failing hook is logged with the type and the object's path. A failing property getter
        // is recognised by its own name instead.
        Assert.True(game.Logged(fault == Fault.WidgetList ? "FaultyWindow.get_EnabledWidgets" : "FaultyWindow (UI/Faulty)"), string.Join(" | ", game.Lines.Select(l => l.Line)));
        // Switches the fault off, so the following show tests only whether the manager can still
        // open a window after the failure.
        window.Fault = Fault.None;
        UisManager.Show<FirstWindow>();
        ui.FramesUntil(() => UisManager.Get<FirstWindow>().State == WidgetStateType.Visible && !UisManager.BlockInput);

        static FaultyWindow ui0(UiObject root)
        {
            var obj = UiFactory.Panel(root.Transform, "Faulty");
            return obj.AddComponent<FaultyWindow>();
        }
    }

    public enum Fault
    {
        None,
        BeforeShow,
        ShowRoutine,
        AfterShow,
        WidgetList,
    }

    /// <summary>
    /// Adds a 1920 x 200 toolbar with anchors and pivot at the bottom centre. It enters from below
    /// and leaves to the left, so its position tells the two moves apart.
    /// </summary>
    private static SlidingPanel BottomPanel(UiObject root)
    {
        var obj = new UiObject("Toolbar", root.Transform);
        obj.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1920, 200));
        var panel = obj.AddComponent<SlidingPanel>();
        panel.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Left);
        return panel;
    }

    /// <summary>
    /// A window that throws at the one point chosen by Fault and otherwise shows normally with no
    /// widgets.
    /// </summary>
    public sealed class FaultyWindow : UisWindow
    {
        public Fault Fault { get; set; }

        /// <summary>
        /// Throws as soon as the property is read, before the caller gets anything to enumerate.
        /// </summary>
        public override IEnumerable<UisWidget> EnabledWidgets => Fault == Fault.WidgetList ? throw new InvalidOperationException("no list") : [];

        protected override void DoBeforeShow()
        {
            if (Fault == Fault.BeforeShow)
            {
                throw new InvalidOperationException("before show");
            }
        }

        protected override IEnumerator DoShow()
        {
            // Waits once before throwing, so the error arises while the routine is being resumed
            // and not on its first step.
            yield return null;
            if (Fault == Fault.ShowRoutine)
            {
                throw new InvalidOperationException("show routine");
            }
        }

        protected override void DoAfterShow()
        {
            if (Fault == Fault.AfterShow)
            {
                throw new InvalidOperationException("after show");
            }
        }
    }
}
