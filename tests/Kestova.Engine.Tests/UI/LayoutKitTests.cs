/*
 * Builds small UI trees under a fresh canvas, runs a host frame so layout is applied, and compares
 * the resulting screen rectangles with hand-calculated ones. The expected values are written as
 * sums that show how edges, sizes and margins combine. Further tests cover item reuse in template
 * lists and the width of a progress bar's fill.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;

namespace Kestova.Engine.Tests.UI;

/// <summary>Anchor and stretch presets, aligned stacks, template lists and bars, on a 1920 × 1080 canvas (screen y down).</summary>
public class LayoutKitTests : EngineTest
{
    /// <summary>
    /// An inset pushes inwards from each edge the anchor touches: BottomRight gives x = 1920 - 48 -
    /// 200 = 1672. On a centred axis it is a plain offset, to the right in x and upwards in y, so
    /// Center gives y = 540 - 50 - 48 = 442.
    /// </summary>
    [Theory]
    [InlineData(Anchor.TopLeft, 48f, 48f)]
    [InlineData(Anchor.Top, 960f - 100f + 48f, 48f)]
    [InlineData(Anchor.TopRight, 1920f - 48f - 200f, 48f)]
    [InlineData(Anchor.Center, 960f - 100f + 48f, 540f - 50f - 48f)]
    [InlineData(Anchor.BottomLeft, 48f, 1080f - 48f - 100f)]
    [InlineData(Anchor.BottomRight, 1920f - 48f - 200f, 1080f - 48f - 100f)]
    public void Pinned_rectangles_keep_their_inset_from_the_edges_they_touch(Anchor anchor, float x, float y)
    {
        var canvas = UiFactory.Canvas();
        var box = new UiObject("Box", canvas.Transform);
        box.RectTransform.Pin(anchor, new Vector2(200, 100), new Vector2(48, 48));
        Host.RunFrame();
        Assert.Equal(new UiRect(x, y, 200, 100), box.RectTransform.GetScreenBounds());
    }

    /// <summary>
    /// The margins are given as left 10, right 30, top 20, bottom 40. A centred band is centred
    /// between its margins, not on the canvas: Horizontal has its middle at (20 + 1040) / 2 = 530,
    /// so its top is at 490.
    /// </summary>
    [Theory]
    [InlineData(StretchPreset.Full, 10f, 20f, 1920f - 10f - 30f, 1080f - 20f - 40f)]
    [InlineData(StretchPreset.Top, 10f, 20f, 1920f - 10f - 30f, 80f)]
    [InlineData(StretchPreset.Bottom, 10f, 1080f - 40f - 80f, 1920f - 10f - 30f, 80f)]
    [InlineData(StretchPreset.Left, 10f, 20f, 80f, 1080f - 20f - 40f)]
    [InlineData(StretchPreset.Right, 1920f - 30f - 80f, 20f, 80f, 1080f - 20f - 40f)]
    [InlineData(StretchPreset.Horizontal, 10f, 540f - 40f - 10f, 1920f - 10f - 30f, 80f)]
    [InlineData(StretchPreset.Vertical, 960f - 40f - 10f, 20f, 80f, 1080f - 20f - 40f)]
    public void Stretched_rectangles_fill_their_band_inside_the_margin(StretchPreset preset, float x, float y, float w, float h)
    {
        var canvas = UiFactory.Canvas();
        var band = new UiObject("Band", canvas.Transform);
        band.RectTransform.Stretch(preset, 80f, new Padding(10, 30, 20, 40));
        Host.RunFrame();
        UiRect r = band.RectTransform.GetScreenBounds();
        // UiRect equality is exact, so tiny float errors are rounded away first.
        Assert.Equal(new UiRect(x, y, w, h), new UiRect(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));

        // The band follows a wider window.
        Host.Runtime.Screen.Width = 2520;
        Host.RunFrame();
        // Only a lower bound is checked, because bands pinned to one side or centred keep their
        // fixed 80 px width while the others grow.
        Assert.True(band.RectTransform.Size.X >= w - 0.01f);
    }

    /// <summary>
    /// The run is centred or pushed to the end as a whole. In the column it is 50 + 10 + 50 = 110
    /// high, so Center starts at (600 - 110) / 2 = 245 and End at 600 - 10 - 110 = 480. In the row
    /// it is 210 wide, giving 195 and 380.
    /// </summary>
    [Theory]
    [InlineData(LayoutAxis.Vertical, LayoutAlign.Center, LayoutAlign.Center, 100f, 245f)]
    [InlineData(LayoutAxis.Vertical, LayoutAlign.End, LayoutAlign.End, 190f, 480f)]
    [InlineData(LayoutAxis.Vertical, LayoutAlign.Start, LayoutAlign.Start, 10f, 10f)]
    [InlineData(LayoutAxis.Horizontal, LayoutAlign.Center, LayoutAlign.Center, 195f, 125f)]
    [InlineData(LayoutAxis.Horizontal, LayoutAlign.End, LayoutAlign.End, 380f, 240f)]
    [InlineData(LayoutAxis.Horizontal, LayoutAlign.Start, LayoutAlign.Start, 10f, 10f)]
    public void Stacks_place_their_run_of_children_at_the_start_middle_or_end(LayoutAxis axis, LayoutAlign align, LayoutAlign cross, float x, float y)
    {
        // A column 300 x 600 or a row 600 x 300 at the top-left; two 100 x 50 children 10 apart; padding 10.
        var canvas = UiFactory.Canvas();
        var group = new UiObject("Group", canvas.Transform);
        group.RectTransform.Pin(Anchor.TopLeft, axis == LayoutAxis.Vertical ? new Vector2(300, 600) : new Vector2(600, 300));
        var stack = group.AddComponent<StackLayout>();
        stack.Axis = axis;
        stack.Spacing = 10;
        stack.Padding = Padding.All(10);
        // Keeps the children at their own 100 x 50, which the expected rectangle and the
        // cross-axis positions depend on.
        stack.StretchChildren = false;
        stack.Align = align;
        stack.CrossAlign = cross;
        var first = new UiObject("First", group.Transform);
        first.RectTransform.SizeDelta = new Vector2(100, 50);
        new UiObject("Second", group.Transform).RectTransform.SizeDelta = new Vector2(100, 50);
        Host.RunFrame();

        Assert.Equal(new UiRect(x, y, 100, 50), first.RectTransform.GetScreenBounds());
    }

    [Fact]
    public void A_template_list_builds_items_once_and_reuses_them_when_refilled()
    {
        var canvas = UiFactory.Canvas();
        var holder = new UiObject("List", canvas.Transform);
        holder.RectTransform.Stretch(StretchPreset.Full);
        holder.AddComponent<StackLayout>();
        int built = 0;
        // The callback runs only when the list needs a new item, so the counter tells building
        // apart from reuse.
        var list = holder.AddComponent<ItemList<Image>>().Configure((parent, i) =>
        {
            built++;
            var item = new UiObject("Item", parent);
            item.RectTransform.SizeDelta = new Vector2(0, 40);
            return item.AddComponent<Image>();
        });

        list.Fill(["a", "b", "c"], (item, value, i) => item.SceneObject.Tag = value);
        Assert.Equal(3, built);
        // The list renames its items by index; the factory called all of them "Item".
        Assert.Equal(["Item_0", "Item_1", "Item_2"], list.Items.Select(i => i.SceneObject.Name));

        list.Fill(["x"], (item, value, i) => item.SceneObject.Tag = value);
        Assert.Equal(3, built);
        Assert.Single(list.Items);
        Assert.Equal("x", list.Items[0].SceneObject.Tag);
        // Surplus items are switched off and stay in the hierarchy, ready for reuse, while Items
        // shows only those in use.
        Assert.False(holder.Transform.Children[2].SceneObject.ActiveSelf);

        list.SetCount(4);
        // Three items already exist, so growing to four builds just one more.
        Assert.Equal(4, built);
        Assert.Equal(4, list.Count);
    }

    /// <summary>
    /// The bar is 400 x 20. A value of 0.5 gives 200, and 0.01 would give 4 but is raised to the
    /// height of 20. A value of 2 is limited to the full 400, while 0 and NaN hide the fill.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 200f)]
    [InlineData(0.01f, true, 20f)]
    [InlineData(2f, true, 400f)]
    [InlineData(float.NaN, false, 0f)]
    public void A_bar_fill_grows_from_the_left_and_never_gets_narrower_than_it_is_high(float value, bool shown, float width)
    {
        var canvas = UiFactory.Canvas();
        var bar = new UiObject("Bar", canvas.Transform);
        bar.RectTransform.Pin(Anchor.TopLeft, new Vector2(400, 20));
        var fill = new UiObject("Fill", bar.Transform);
        var progress = bar.AddComponent<ProgressBar>().Configure(fill.RectTransform);
        progress.Value = value;
        Host.RunFrame();
        Assert.Equal(shown, fill.ActiveSelf);
        // A hidden fill has no meaningful width, so the size is checked only when it is shown.
        if (shown)
        {
            Assert.Equal(width, fill.RectTransform.Size.X, 2);
        }
    }
}
