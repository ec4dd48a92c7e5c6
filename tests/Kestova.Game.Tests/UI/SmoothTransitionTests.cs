/*
 * Checks how slides and fades compute and reach their end values. The slide tests build a
 * SlidingPanel inside UiTestKit, set its directions, call SmoothMoveInitialize to work out the
 * visible and hidden positions, and then run UisUtils.SmoothMove as a routine on a Watcher.
 * Initialization has to follow the directions and precede the move, since the move reads those
 * positions. The remaining tests cover colour fades, the easing curve and two list filters.
 */
using System.Collections;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.UI;

public class SmoothTransitionTests
{
    [Fact]
    public void Bottom_panel_slides_from_its_height_plus_the_gap_below_the_screen()
    {
        using var game = new TestGame();
        // Filled in by the callback while UiTestKit is being constructed, which is why it can be
        // used with "!" straight afterwards.
        SlidingPanel? panel = null;
        var ui = new UiTestKit(game, root =>
        {
            var obj = new UiObject("Bottom", root.Transform);
            obj.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1920, 300));
            panel = obj.AddComponent<SlidingPanel>();
            panel._smoothMoveData.From = WidgetMoveDirection.Bottom;
            panel._smoothMoveData.To = WidgetMoveDirection.Left;
        });

        panel!.SmoothMoveInitialize();
        Assert.Equal(Vector2.Zero, panel.SmoothMoveData.Visible);
        // The panel rests on the bottom edge with its pivot at its own bottom, so hiding it takes
        // its height plus the gap: 300 + 80 = 380 down.
        Assert.Equal(new Vector2(0, -380), panel.SmoothMoveData.HiddenFrom);
        // Leaving left takes half the canvas, half the panel and the gap: 960 + 960 + 80 = 2000.
        Assert.Equal(new Vector2(-1920 - 80, 0), panel.SmoothMoveData.HiddenTo);
        Assert.Equal(new Vector2(0, -380), panel.HolderTrans!.AnchoredPosition);
    }

    /// <summary>
    /// A centred box must travel half the canvas, the gap of 80 and half its own size: 540 + 80 +
    /// 50 = 670 up, or 960 + 80 + 100 = 1140 right. The other axis stays at 0.
    /// </summary>
    [Theory]
    [InlineData(WidgetMoveDirection.Top, 0f, 1080f / 2 + 80 + 50 - 0)]
    [InlineData(WidgetMoveDirection.Right, 1920f / 2 + 80 + 100, 0f)]
    public void Other_edges_place_the_object_just_outside(WidgetMoveDirection from, float x, float y)
    {
        using var game = new TestGame();
        SlidingPanel? panel = null;
        _ = new UiTestKit(game, root =>
        {
            var obj = new UiObject("Box", root.Transform);
            obj.RectTransform.SizeDelta = new Vector2(200, 100); // centred, pivot in the middle
            panel = obj.AddComponent<SlidingPanel>();
            panel._smoothMoveData.From = from;
        });

        panel!.SmoothMoveInitialize();
        Assert.Equal(new Vector2(x, y), panel.SmoothMoveData.HiddenFrom);
    }

    [Fact]
    public void A_move_of_0_4_s_at_0_03_s_frames_sets_the_position_fourteen_times()
    {
        using var game = new TestGame();
        SlidingPanel? panel = null;
        var ui = new UiTestKit(game, root =>
        {
            var obj = new UiObject("Bottom", root.Transform);
            obj.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1920, 300));
            panel = obj.AddComponent<SlidingPanel>();
            panel._smoothMoveData.From = WidgetMoveDirection.Bottom;
        });
        ui.Settings.EasingCurve = AnimationCurve.Linear();
        panel!.SmoothMoveInitialize();
        game.Host.Runtime.Clock.FixedDeltaTime = 0.03f;
        // The move takes its first step inside StartRoutine, before another frame runs, so one
        // frame passes at the new step length beforehand.
        game.Host.RunFrame();

        var positions = new List<float>();
        var watcher = ui.Root.AddComponent<Watcher>();
        watcher.Read = () => positions.Add(panel.HolderTrans!.AnchoredPosition.Y);
        var routine = watcher.StartRoutine(UisUtils.SmoothMove(panel, true));
        int frames = ui.FramesUntil(() => routine.IsDone);
        // 0.4 / 0.03 is 13.3, so thirteen steps fall short (0.39 s) and the fourteenth reaches the
        // end.
        Assert.Equal(14, frames);
        // LateUpdate first reads after two steps: 0.06 / 0.4 = 0.15 of the way on the linear
        // curve, which gives -380 * 0.85 = -323.
        Assert.Equal(-380f * (1 - 0.15f), positions[0], 2); // the first step is set when the move starts, the second on the next frame
        Assert.Equal(0f, panel.HolderTrans!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Snaps_when_there_is_nowhere_to_go_and_a_hidden_object_parks_at_its_entrance()
    {
        using var game = new TestGame();
        SlidingPanel? panel = null;
        var ui = new UiTestKit(game, root =>
        {
            var obj = new UiObject("Box", root.Transform);
            panel = obj.AddComponent<SlidingPanel>();
            panel._smoothMoveData.From = WidgetMoveDirection.None;
            panel._smoothMoveData.To = WidgetMoveDirection.Top;
        });
        panel!.SmoothMoveInitialize();
        var runner = ui.Root.AddComponent<Watcher>();
        // Direction None gives no offset, so the entrance is the visible place itself and showing
        // finishes without waiting for a frame.
        Assert.Equal(panel.SmoothMoveData.Visible, panel.SmoothMoveData.HiddenFrom);
        Assert.True(runner.StartRoutine(UisUtils.SmoothMove(panel, true)).IsDone);

        // Already at the exit position, so hiding has no distance to cover: it ends at once and
        // still moves the object back to its entrance.
        panel.HolderTrans!.AnchoredPosition = panel.SmoothMoveData.HiddenTo;
        Assert.True(runner.StartRoutine(UisUtils.SmoothMove(panel, false)).IsDone);
        Assert.Equal(panel.SmoothMoveData.HiddenFrom, panel.HolderTrans.AnchoredPosition);

        // This time the object starts from its entrance and really slides to the top, yet it must
        // end at the entrance again, ready for the next show.
        var leave = runner.StartRoutine(UisUtils.SmoothMove(panel, false));
        ui.FramesUntil(() => leave.IsDone);
        Assert.Equal(panel.SmoothMoveData.HiddenFrom, panel.HolderTrans.AnchoredPosition);
    }

    [Fact]
    public void A_curve_that_ends_short_leaves_a_shown_object_short()
    {
        using var game = new TestGame();
        SlidingPanel? panel = null;
        var ui = new UiTestKit(game, root =>
        {
            panel = new UiObject("Box", root.Transform).AddComponent<SlidingPanel>();
            panel._smoothMoveData.From = WidgetMoveDirection.Left;
        });
        // The curve stops at 0.9, so a tenth of the way is left over. The left entrance is at
        // least 960 + 80 = 1040 units out, which leaves the object 104 or more short; a final snap
        // to the visible place would break the assertion.
        ui.Settings.EasingCurve = new AnimationCurve(new Keyframe(0, 0, 0.9f, 0.9f), new Keyframe(1, 0.9f, 0.9f, 0.9f));
        panel!.SmoothMoveInitialize();
        var runner = ui.Root.AddComponent<Watcher>();
        var move = runner.StartRoutine(UisUtils.SmoothMove(panel, true));
        ui.FramesUntil(() => move.IsDone);
        Assert.True(panel.HolderTrans!.AnchoredPosition.X < -10);
    }

    [Fact]
    public void Fades_colour_an_image_and_leave_other_graphics_alone()
    {
        using var game = new TestGame();
        var ui = new UiTestKit(game);
        var blackout = UisManager.Get<ScreenBlackoutWidget>();
        var image = (Image)blackout.SmoothColorData.Graphic!;
        Assert.Equal(0f, image.Color.A); // starts with its hidden colour
        UisManager.Show(blackout);
        ui.FramesUntil(() => blackout.State == WidgetStateType.Visible);
        Assert.Equal(0.8f, image.Color.A, 3);

        var label = UiFactory.Label(ui.Root.Transform, "L", "x");
        var data = new SmoothColorData { Graphic = label, VisibleColor = Color.White };
        // A Label is not an Image, so the getter gives opaque black instead of the label's white,
        // and the setter below changes nothing.
        Assert.Equal(new Color(0, 0, 0, 1), data.GraphicsColor);
        data.GraphicsColor = new Color(1, 0, 0, 1);
        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void The_game_curve_eases_out_and_ends_at_one()
    {
        var curve = AnimationCurve.EaseOut();
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.True(curve.Evaluate(0.25f) > 0.25f);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        // Past its last key the curve holds the end value, so a step that overshoots the duration
        // does not overshoot the target.
        Assert.Equal(1f, curve.Evaluate(1.05f));
    }

    [Fact]
    public void List_helpers_keep_order_and_repeats()
    {
        int[] list = [3, 1, 3, 2];
        // The result follows the source list, not the filter: [2, 3] still yields 3, 3, 2, with
        // the repeated 3 kept.
        Assert.Equal([3, 3, 2], list.DoContain([2, 3]));
        Assert.Equal([1], list.DoNotContain([2, 3]));
    }

    private sealed class Watcher : Behaviour
    {
        public Action? Read { get; set; }

        /// <summary>
        /// Samples in LateUpdate, so a reading shows where that frame's move step left the panel.
        /// </summary>
        protected override void LateUpdate() => Read?.Invoke();
    }
}
