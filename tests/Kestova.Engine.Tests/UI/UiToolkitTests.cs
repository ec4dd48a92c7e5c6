/*
 * Checks the UI toolkit through a running host: canvas scaling, layout, labels, pointer input,
 * controls and the vertices and commands of the draw list. A test typically builds a scene with
 * UiFactory, runs a frame so that layout settles, queues input or changes a property, runs another
 * frame and then asserts. Input is queued on Host.Input and takes effect in the next
 * Host.RunFrame, so the order of those calls matters. Drawing tests fill a UiDrawList through
 * UiSystem.Current and read it back. Expected positions assume a 1920 x 1080 screen unless a test
 * sets another; there one canvas unit is one pixel and the centre is (960, 540).
 */
using Kestova.Engine.Text;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;

namespace Kestova.Engine.Tests.UI;

public class UiToolkitTests : EngineTest
{
    /// <summary>
    /// Collects the names of callbacks in the order they fire. xUnit creates a new instance of the
    /// class for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// With match 1 the height decides the scale: 2960 x 1440 gives 1440 / 1080 = 1.333, so the
    /// canvas is 2960 / 1.333 = 2220 wide and stays 1080 high. With match 0 the width decides: 3840
    /// / 1920 = 2, which leaves 1080 / 2 = 540 units of height.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(2960, 1440, 1f, 2220f, 1080f)]
    [InlineData(1280, 720, 1f, 1920f, 1080f)]
    [InlineData(3840, 1080, 0f, 1920f, 540f)]
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float match, float canvasW, float canvasH)
    {
        // The screen size is set before the canvas is created because the canvas size is read
        // straight away, with no frame run in between.
        Host.Runtime.Screen.Width = w;
        Host.Runtime.Screen.Height = h;
        var canvas = UiFactory.Canvas(match: match).GetComponent<Canvas>()!;
        Assert.Equal(canvasW, canvas.Size.X, 2);
        Assert.Equal(canvasH, canvas.Size.Y, 2);
        // The scale factor is pixels per canvas unit, so 1280 pixels over 1920 units must give
        // 0.667.
        Assert.Equal(w / canvasW, canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// Both sizes scale by a fraction, 720 / 1080 = 0.667 and 768 / 1080 = 0.711, so a label placed
    /// by plain multiplication would land between pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    public void Text_pictures_land_on_whole_pixels_at_their_own_size(int w, int h)
    {
        Host.Runtime.Screen.Width = w;
        Host.Runtime.Screen.Height = h;
        var canvas = UiFactory.Canvas();
        // The offset is fractional on purpose of the check: at 1280 x 720, 13.3 units become about
        // 8.87 pixels and 7.7 become about 5.13, so the corners are whole only if the drawing code
        // snaps them.
        var label = UiFactory.Label(canvas.Transform, "Clock", "01:23.45", 41f, new Vector2(301, 77), new Vector2(13.3f, 7.7f));
        Host.RunFrame();

        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        // The label's own texture identifies its command, and Single also fails if the picture
        // were drawn twice.
        var command = Assert.Single(list.Commands, c => c.Texture == label.Texture);
        var corners = list.Vertices.Skip(command.FirstVertex).Take(command.VertexCount).Select(v => v.Position).ToList();
        Assert.All(corners, p => Assert.Equal((MathF.Round(p.X), MathF.Round(p.Y)), (p.X, p.Y)));
        // The quad spans exactly as many screen pixels as the texture has, in both directions, so
        // one texel covers one pixel and the glyphs are not resampled.
        Assert.Equal(label.Texture.Width, corners.Max(p => p.X) - corners.Min(p => p.X));
        Assert.Equal(label.Texture.Height, corners.Max(p => p.Y) - corners.Min(p => p.Y));
    }

    [Fact]
    public void A_label_set_from_characters_reads_as_that_text_and_is_laid_out_again_only_when_it_changes()
    {
        var canvas = UiFactory.Canvas();
        var label = UiFactory.Label(canvas.Transform, "Clock", "", 41f, new Vector2(301, 77));
        var built = new System.Text.StringBuilder("01:23.45");
        label.SetText(built);
        Host.RunFrame();
        Assert.Equal("01:23.45", label.Text);
        // Taken after the first frame with text, this count is the baseline for both later
        // comparisons.
        int renders = label.RenderCount;

        // The same characters arrive as a span, a string and a StringBuilder. Each route has to
        // compare contents, not references, or the render count would rise in the next frame.
        label.SetText("01:23.45".AsSpan());
        label.Text = "01:23.45";
        label.SetText(built);
        Host.RunFrame();
        Assert.Equal(renders, label.RenderCount);

        // One character shorter than before, so a comparison that looked only at a common prefix
        // length or kept old trailing characters would show up in the text read back below.
        label.SetText("01:23.5".AsSpan());
        Host.RunFrame();
        Assert.Equal("01:23.5", label.Text);
        Assert.True(label.RenderCount > renders);
    }

    [Fact]
    public void Rect_transforms_follow_anchors_and_the_screen_size()
    {
        var canvas = UiFactory.Canvas();
        var panel = new UiObject("Bottom", canvas.Transform);
        // Both anchors and the pivot sit at the middle of the bottom edge. Local positions count
        // from the canvas centre with Y upwards, so the bottom of a 1080 high canvas is at -540.
        panel.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1920, 300));
        Assert.Equal(new Vector2(0, -540), new Vector2(panel.Transform.LocalPosition.X, panel.Transform.LocalPosition.Y));

        var full = UiFactory.Panel(canvas.Transform, "Full");
        var corner = new UiObject("Corner", full.Transform);
        corner.RectTransform.Place(new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -10));
        UiRect bounds = corner.RectTransform.GetScreenBounds();
        // Screen bounds count from the top left with Y downwards. The right edge is 10 in from
        // 1920, so the left is 1920 - 10 - 100 = 1810, and the top is 10 below the screen's top.
        Assert.Equal(new UiRect(1810, 10, 100, 50), Round(bounds));

        // A wider window: the canvas grows, the corner follows it.
        Host.Runtime.Screen.Width = 2960;
        Host.Runtime.Screen.Height = 1440;
        // The new screen size reaches the existing canvas and its children through this frame's
        // layout.
        Host.RunFrame();
        Assert.Equal(2220f, full.RectTransform.Size.X, 2);
        bounds = corner.RectTransform.GetScreenBounds();
        // The scale is now 1440 / 1080 = 4/3, so both the 10 unit margin and the 100 unit width
        // grow by it: 2960 - 13.3 - 133.3 = 2813.3.
        Assert.Equal(2960 - (10 * 4 / 3f) - (100 * 4 / 3f), bounds.X, 1);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case there would
    /// run the test with nothing changed, and it would still pass.
    /// </summary>
    public static TheoryData<string> LayoutChanges => new() { "parent resized", "parent pivot", "screen resized", "position written", "moved to another parent", "switched on after a change" };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void The_frame_layout_ends_where_laying_out_everything_would(string change)
    {
        // The frame lays out only what changed; a full layout afterwards must move nothing, switched off or not.
        var canvas = UiFactory.Canvas();
        // The box is the parent to be resized, the shelf stretches over it and the corner hangs on
        // the shelf, so a change to the box has to travel down two levels.
        var box = new UiObject("Box", canvas.Transform);
        box.RectTransform.Place(new Vector2(0.5f), new Vector2(600, 400));
        var shelf = UiFactory.Panel(box.Transform, "Shelf");
        var corner = new UiObject("Corner", shelf.Transform);
        corner.RectTransform.Place(new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -10));
        var other = new UiObject("Other", canvas.Transform);
        other.RectTransform.Place(new Vector2(0, 0), new Vector2(300, 200));
        // The shelf is off from before the first frame, so its subtree must be laid out although
        // it is inactive. Only the last case switches it on again.
        shelf.SetActive(false);
        Host.RunFrame();

        switch (change)
        {
            case "parent resized": box.RectTransform.SizeDelta = new Vector2(800, 500); break;
            case "parent pivot": box.RectTransform.Pivot = new Vector2(0f, 1f); break;
            // The canvas widens from 1920 to 2220 units, which moves the lower left anchor of the
            // other box from -960 to -1110 while the centred box stays where it is.
            case "screen resized": Host.Runtime.Screen.Width = 2960; Host.Runtime.Screen.Height = 1440; break;
            // Writes over a position that layout owns, without touching any anchor or size. The
            // next frame has to notice this and put the layout's position back.
            case "position written": corner.Transform.LocalPosition = new Vector3(5, 5, 0); break;
            // The shelf stretches, so it takes the size of its new parent, 300 x 200 instead of
            // 600 x 400, and the corner has to follow.
            case "moved to another parent": shelf.Transform.SetParent(other.Transform); break;
            // The extra frame handles the resize while the shelf is still off, so switching it on
            // must not reveal a placement left from the old box size.
            case "switched on after a change": box.RectTransform.SizeDelta = new Vector2(800, 500); Host.RunFrame(); shelf.SetActive(true); break;
        }

        Host.RunFrame();
        // Copies the positions into an array before the full layout runs; a lazy query would read
        // them afterwards and compare the result with itself.
        var placed = new[] { box, shelf, corner, other }.Select(o => o.Transform.LocalPosition).ToArray();
        canvas.RectTransform.ApplyLayoutRecursive();
        Assert.Equal(placed, new[] { box, shelf, corner, other }.Select(o => o.Transform.LocalPosition).ToArray());
        // Comparing two layouts is not enough for the written position, since both could leave it
        // alone. This makes sure (5, 5, 0) was replaced.
        Assert.NotEqual(new Vector3(5, 5, 0), corner.Transform.LocalPosition);
    }

    [Fact]
    public void Pointer_goes_to_the_topmost_element_and_nothing_while_hit_testing_is_off()
    {
        var canvas = UiFactory.Canvas();
        var below = UiFactory.Button(canvas.Transform, "Below", "", new Vector2(400, 200));
        // Created after the other button under the same parent, so it lies on top where the two
        // overlap.
        var above = UiFactory.Button(canvas.Transform, "Above", "", new Vector2(200, 100));
        below.OnClick.AddListener(() => _events.Add("below"));
        above.OnClick.AddListener(() => _events.Add("above"));
        Host.RunFrame();

        Tap(new Vector2(960, 540));
        // The upper button reaches 100 pixels from the centre and the lower one 200, so 150 to the
        // right hits only the lower one.
        Tap(new Vector2(960 + 150, 540));
        Assert.Equal(["above", "below"], _events);

        // Without the canvas's raycaster neither button can be found: the tap adds no event, and a
        // direct raycast at the same point returns null.
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Tap(new Vector2(960, 540));
        Assert.Equal(2, _events.Count);
        Assert.Null(UiSystem.Current.Raycast(new Vector2(960, 540)));
    }

    /// <summary>
    /// The first point is the press, the following ones are moves, and the release happens at the
    /// last. The button covers 860 to 1060 by 490 to 590, so (975, 545) is inside and (1300, 540)
    /// outside. Leaving and coming back still counts as a click; what matters is where the press
    /// and the release fall.
    /// </summary>
    public static TheoryData<string, Vector2[], bool> Gestures => new()
    {
        { "tap", [new(960, 540)], true },
        { "small move stays a click", [new(960, 540), new(975, 545)], true },
        { "drag out", [new(960, 540), new(1300, 540)], false },
        { "drag out and back in", [new(960, 540), new(1300, 540), new(965, 540)], true },
        { "press outside, release inside", [new(100, 100), new(960, 540)], false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_press_and_release_on_the_button(string gesture, Vector2[] path, bool clicked)
    {
        var canvas = UiFactory.Canvas();
        var button = UiFactory.Button(canvas.Transform, "Button", "Go", new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.RunFrame();

        Host.Input.PointerDown(1, path[0]);
        Host.RunFrame();
        // Every point gets a frame of its own, so the button sees the pointer leave and return
        // instead of only its final position.
        foreach (var p in path.Skip(1))
        {
            Host.Input.PointerMove(1, p);
            Host.RunFrame();
        }

        Host.Input.PointerUp(1);
        Host.RunFrame();
        Assert.True(clicked == (clicks == 1), gesture);
    }

    [Fact]
    public void Several_pointers_press_several_controls_at_once()
    {
        var canvas = UiFactory.Canvas();
        var left = UiFactory.Button(canvas.Transform, "Left", "", new Vector2(200, 200), new Vector2(-500, 0));
        var right = UiFactory.Button(canvas.Transform, "Right", "", new Vector2(200, 200), new Vector2(500, 0));
        Host.RunFrame();

        // Both presses are queued for the same frame under different pointer ids, so the press
        // state has to be kept per pointer.
        Host.Input.PointerDown(1, left.RectTransformOf().ScreenCenter);
        Host.Input.PointerDown(2, right.RectTransformOf().ScreenCenter);
        Host.RunFrame();
        Assert.True(left.IsPressed && right.IsPressed);

        Host.Input.PointerUp(1);
        Host.RunFrame();
        // Lifting pointer 1 must release only the control that pointer pressed.
        Assert.False(left.IsPressed);
        Assert.True(right.IsPressed);
        Host.Input.PointerUp(2);
        Host.RunFrame();
    }

    [Fact]
    public void Enter_leave_down_up_and_drag_reach_the_element_in_order()
    {
        var canvas = UiFactory.Canvas();
        var image = UiFactory.Image(canvas.Transform, "Pad", Color.White, new Vector2(400, 400));
        var recorder = image.SceneObject.AddComponent<Recorder>();
        // The recorder writes into the test's list from here on; it is set before the first frame
        // so that no event goes to the recorder's own list.
        recorder.Events = _events;
        Host.RunFrame();

        Host.Input.PointerDown(1, new Vector2(960, 540));
        Host.RunFrame();
        // The pad spans 760 to 1160. This 40 pixel move stays inside but is long enough to start a
        // drag, so begin and the first drag arrive in one frame.
        Host.Input.PointerMove(1, new Vector2(1000, 540));
        Host.RunFrame();
        // Past the pad's right edge, so exit comes first, yet the drag still goes to the pad
        // because it began there.
        Host.Input.PointerMove(1, new Vector2(1400, 540));
        Host.RunFrame();
        Host.Input.PointerUp(1);
        Host.RunFrame();

        Assert.Equal(["enter", "down", "begin", "drag", "exit", "drag", "up", "end"], _events);
    }

    [Fact]
    public void A_circle_filter_refuses_the_corners_of_the_rectangle()
    {
        var canvas = UiFactory.Canvas();
        var round = UiFactory.Button(canvas.Transform, "Round", "", new Vector2(200, 200));
        // The radius is half the button's side, so the circle touches the edges and leaves the
        // corners out.
        round.SceneObject.AddComponent<CircleCollider2D>().Radius = 100;
        round.SceneObject.AddComponent<ShapeFilter>();
        int clicks = 0;
        round.OnClick.AddListener(() => clicks++);
        Host.RunFrame();

        // Inside the 200 x 200 square but about 127 from its centre, so only the filter can refuse
        // it. The second tap, 60 by 60 away, is about 85 from the centre and within the radius of
        // 100.
        Tap(new Vector2(960 + 90, 540 - 90));
        Assert.Equal(0, clicks);
        Tap(new Vector2(960 + 60, 540 - 60));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Non_interactable_button_and_inactive_objects_do_not_click()
    {
        var canvas = UiFactory.Canvas();
        var button = UiFactory.Button(canvas.Transform, "B", "", new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Three taps hit the same spot: first not interactable, then inactive, then neither. Only
        // the last may count, which also shows that the two earlier states leave nothing behind.
        button.Interactable = false;
        Host.RunFrame();
        Tap(new Vector2(960, 540));
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Tap(new Vector2(960, 540));
        Assert.Equal(0, clicks);
        button.SceneObject.SetActive(true);
        Tap(new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var canvas = UiFactory.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            // Centres at -200, 0 and 200 keep the 100 wide toggles apart, so each tap reaches
            // exactly one.
            var image = UiFactory.Image(canvas.Transform, "T" + i, Color.White, new Vector2(100, 100), new Vector2((i - 1) * 200, 0));
            var toggle = image.SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            toggles.Add(toggle);
        }

        toggles[0].IsOn = true;
        Host.RunFrame();
        Tap(toggles[2].RectTransformOf().ScreenCenter);
        // Turning the third on by a tap must turn off the first, which was switched on from code.
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Tapping the toggle that is already on would switch it off, but the group refuses as long
        // as AllowSwitchOff is false.
        Tap(toggles[2].RectTransformOf().ScreenCenter);
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        Tap(toggles[2].RectTransformOf().ScreenCenter);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_places_fill_and_handle()
    {
        var canvas = UiFactory.Canvas();
        var back = UiFactory.Image(canvas.Transform, "Slider", Color.Gray, new Vector2(1000, 40));
        var fill = UiFactory.Image(back.Transform, "Fill", Color.Green, Vector2.Zero);
        var slider = back.SceneObject.AddComponent<Slider>();
        // The slider shows its value by moving this rectangle's AnchorMax, which is why the fill
        // can start with a size of zero.
        slider.FillRect = fill.RectTransformOf();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Host.RunFrame();

        // The bar starts at 960 - 500 = 460, so this press lies 310 / 1000 along it. That is 3.1
        // on the scale up to 10, rounded to 3, and the fill follows the rounded value at 0.3
        // rather than 0.31.
        Host.Input.PointerDown(1, new Vector2(960 - 500 + 310, 540));
        Host.RunFrame();
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.3f, fill.RectTransformOf().AnchorMax.X, 3);
        // The bar ends at 1460 and the pointer goes to 1560. The slider keeps following outside
        // its rectangle, and the value stops at the maximum.
        Host.Input.PointerMove(1, new Vector2(960 + 600, 540));
        Host.RunFrame();
        Host.Input.PointerUp(1);
        Host.RunFrame();
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.RectTransformOf().AnchorMax.X);
        Assert.Equal(10f, values[^1]);
    }

    [Fact]
    public void Scroll_view_drags_its_content_within_bounds_and_clips_it()
    {
        var canvas = UiFactory.Canvas();
        var view = UiFactory.Image(canvas.Transform, "View", Color.Gray, new Vector2(400, 400));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // With inertia off the content rests where the pointer leaves it, so the exact offsets
        // below do not depend on further frames.
        scroll.Inertia = false;
        var content = new UiObject("Content", view.Transform);
        // Pinned to the view's top edge and stretched across its width. Content of 1200 in a view
        // of 400 leaves a scroll range from 0 to 800, growing as the content moves up.
        content.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        scroll.Content = content.RectTransform;
        var items = new List<Button>();
        for (int i = 0; i < 6; i++)
        {
            var b = UiFactory.Button(content.Transform, "Item" + i, "", new Vector2(380, 180));
            b.RectTransformOf().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -i * 200), new Vector2(380, 180));
            items.Add(b);
        }

        Host.RunFrame();
        // Item 3 lies below the view: hidden from pointers and clipped when drawn.
        Vector2 item3 = items[3].RectTransformOf().ScreenCenter;
        // Item 3 starts 600 below the content's top while the view shows only the first 400. Its
        // centre is still on the screen, at y = 1030, so it is the mask that hides it and not the
        // screen edge.
        Assert.NotEqual(items[3].SceneObject, UiSystem.Current.Raycast(item3));
        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        // The scale is 1, so the clip rectangle in pixels has the view's height of 400; the half
        // pixel is for rounding.
        Assert.Contains(list.Commands, c => c.Clip is UiRect r && MathF.Abs(r.Height - 400) < 0.5f);

        // Drag up by 500 px: the content follows, then stops at its end.
        Drag(new Vector2(960, 640), new Vector2(960, 140));
        // The pointer lands on an item button in all three drags, so the movement has to pass from
        // the button up to the scroll view.
        Assert.Equal(500f, content.RectTransform.AnchoredPosition.Y, 1);
        Drag(new Vector2(960, 700), new Vector2(960, 0));
        // From 500 another 700 would lead to 1200, but the range ends at 800. A normalized Y of 0
        // stands for the bottom end.
        Assert.Equal(800f, content.RectTransform.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        Drag(new Vector2(960, 400), new Vector2(960, 1000));
        // Dragging down by 600 goes back from 800 to 200. The 400 pixels cut off before are not
        // remembered, otherwise the content would still be at its end.
        Assert.Equal(200f, content.RectTransform.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Input_field_takes_typed_text_within_its_limit_and_filter()
    {
        var canvas = UiFactory.Canvas();
        var box = UiFactory.Image(canvas.Transform, "Plate", Color.White, new Vector2(400, 80));
        var text = UiFactory.Label(box.Transform, "Text", "", 40);
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = 6;
        field.UpperCase = true;
        field.Validation = CharacterValidation.Alphanumeric;
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        Host.RunFrame();

        // Typed before the field has focus, these letters must be dropped and not held back;
        // otherwise the later text would begin with ABAB.
        Host.Input.Type("ab");
        Host.RunFrame();
        Assert.Equal(string.Empty, field.Text); // not focused yet
        Tap(new Vector2(960, 540));
        Assert.True(field.IsFocused);
        Host.Input.Type("ab-c 12345");
        Host.RunFrame();
        // The hyphen and the space are filtered out before the limit applies: ABC12345 remains,
        // and its first six characters are kept.
        Assert.Equal("ABC123", field.Text);
        Assert.Equal("ABC123", text.Text);
        // A backspace character deletes the last character instead of being refused by the
        // alphanumeric filter.
        Host.Input.Type("\b");
        Host.RunFrame();
        Assert.Equal("ABC12", field.Text);
        // A press outside the field takes its focus away, and that raises OnEndEdit with the final
        // text.
        Tap(new Vector2(100, 100));
        Assert.False(field.IsFocused);
        Assert.Equal("ABC12", ended);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.625f)]
    public void Filled_images_cover_their_share_of_the_rectangle(FillMethod method, float amount)
    {
        var canvas = UiFactory.Canvas();
        // A radial fill sweeps an angle; on a square every eighth of a turn covers an eighth of the area.
        var size = method == FillMethod.Radial360 ? new Vector2(200, 200) : new Vector2(300, 200);
        var image = UiFactory.Image(canvas.Transform, "Gauge", Color.White, size);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        Host.RunFrame();
        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        float area = 0;
        // The image is the only thing drawn, so all the triangles belong to it. Each adds half the
        // absolute cross product of two sides, which makes the winding irrelevant, and overlapping
        // triangles would push the sum too high.
        for (int i = 0; i + 2 < list.Vertices.Count; i += 3)
        {
            Vector2 a = list.Vertices[i].Position, b = list.Vertices[i + 1].Position, c = list.Vertices[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        // For example, 0.625 of the 200 x 200 square is five eighths of a turn and must cover
        // 25,000; 0.3 of the 300 x 200 one must cover 18,000.
        Assert.Equal(amount * size.X * size.Y, area, 0);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        var canvas = UiFactory.Canvas();
        var sprite = new Sprite(new Texture(40, 40), "frame", border: new Padding(10, 10, 10, 10));
        var image = UiFactory.Image(canvas.Transform, "Frame", Color.White, new Vector2(400, 100), sprite: sprite);
        image.Type = ImageType.Sliced;
        Host.RunFrame();
        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        // Nine pieces, each a quad of two triangles with six vertices of its own.
        Assert.Equal(9 * 6, list.Vertices.Count);
        // The top-left corner piece: 10 x 10 units from the top-left corner, the texture's first 10 pixels.
        UiVertex corner = list.Vertices[0];
        Assert.Equal(new Vector2(960 - 200, 540 - 50), corner.Position);
        Assert.Equal(new Vector2(760 + 10, 490), list.Vertices[1].Position);
        // The border is 10 of the texture's 40 pixels, so the corner piece ends at U = 0.25, with
        // V = 0 at the top.
        Assert.Equal(new Vector2(0.25f, 0f), list.Vertices[1].Uv);
    }

    [Theory]
    // picture: "plain" a frame whose middle is one colour, "spotted" one odd texel in the middle, "half" a see-through middle
    [InlineData("plain", 40, 1000f, true)]
    [InlineData("spotted", 40, 1000f, false)]
    [InlineData("half", 40, 1000f, true)]
    [InlineData("plain", 40, 200f, false)] // too small to be worth a draw of its own
    [InlineData("plain", 1000, 600f, false)] // the middle squeezed below a pixel per texel: filtered from a smaller copy
    public void A_large_sliced_middle_of_one_colour_is_drawn_as_plain_colour(string picture, int textureWidth, float width, bool plain)
    {
        var texture = new Texture(textureWidth, 40, "frame");
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < textureWidth; x++)
            {
                // The clear rim of 4 pixels lies within the 10 pixel border, so the middle piece
                // holds one colour although the whole picture does not.
                bool edge = x < 4 || y < 4 || x >= textureWidth - 4 || y >= 36;
                texture.SetPixel(x, y, edge ? Color.Clear : picture == "half" ? new Color(1f, 1f, 1f, 128 / 255f) : Color.White);
            }
        }

        if (picture == "spotted")
        {
            // This texel lies in the middle piece, which runs from 10 to 30 both ways; one
            // differing texel is enough to rule out plain colour.
            texture.SetPixel(20, 19, Color.Gray);
        }

        texture.MarkChanged();
        var sprite = new Sprite(texture, "frame", border: new Padding(10, 10, 10, 10));
        // Three different channel values, so a tint that is dropped or applied to the wrong
        // channel changes the result.
        var tint = new Color(1f, 0.5f, 0.25f);
        var image = UiFactory.Image(UiFactory.Canvas().Transform, "Frame", tint, new Vector2(width, 400), sprite: sprite);
        image.Type = ImageType.Sliced;
        Host.RunFrame();

        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        Assert.Equal(9 * 6, list.Vertices.Count);
        // The middle is the fifth of the nine pieces; the eight around it keep the picture.
        var middle = Assert.Single(list.Commands, c => c.FirstVertex <= 24 && c.FirstVertex + c.VertexCount > 24);
        Assert.Equal(plain, middle.Texture is null);
        Assert.Equal(plain ? 8 * 6 : 9 * 6, list.Commands.Where(c => c.Texture == texture).Sum(c => c.VertexCount));
        // A plain piece has no texture to sample, so its vertices must carry tint times texel. A
        // textured piece carries only the tint, as the texel is multiplied in when drawing.
        Color expected = plain ? tint * texture.GetPixel(20, 20) : tint;
        Assert.Equal(expected, list.Vertices[24].Color);
    }

    [Fact]
    public void A_shadow_leaves_out_its_plain_middle_where_the_opaque_panel_above_hides_it()
    {
        // Builds a sprite with one colour throughout and a clear rim 2 pixels wide, so only its
        // middle piece can be relied on to be uniform.
        static Sprite Frame(int size, int border, Color middle)
        {
            var texture = new Texture(size, size, "frame");
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    bool edge = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                    texture.SetPixel(x, y, edge ? Color.Clear : middle);
                }
            }

            texture.MarkChanged();
            return new Sprite(texture, "frame", border: new Padding(border, border, border, border));
        }

        var shadowColour = new Color(0f, 0f, 0f, 0.3f);
        var panel = UiFactory.Image(UiFactory.Canvas().Transform, "Panel", Color.White, new Vector2(1000, 600), sprite: Frame(40, 10, Color.White));
        panel.Type = ImageType.Sliced;
        // The shadow reaches 20 beyond the panel on each side, 1040 x 640, and its own borders of
        // 20 leave a 1000 x 600 middle. The offset of -8 moves it 8 pixels down the screen.
        panel.Shadow = new ImageShadow(Frame(60, 20, new Color(1f, 1f, 1f, 128 / 255f)), 20f, new Vector2(0, -8), shadowColour);
        Host.RunFrame();

        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        // The shadow's plain pieces: what shows of its 1000 x 600 middle around the panel's 980 x 580 middle.
        var pieces = list.Commands.Where(c => c.Texture is null)
            .SelectMany(c => Enumerable.Range(0, c.VertexCount / 6).Select(k => list.Vertices.GetRange(c.FirstVertex + (k * 6), 6)))
            .Where(q => q[0].Color == shadowColour * new Color(1f, 1f, 1f, 128 / 255f))
            .Select(q => UiRect.FromMinMax(Vector2.Min(q[0].Position, q[2].Position), Vector2.Max(q[0].Position, q[2].Position)))
            .ToList();
        // The panel's middle is opaque white and 10 smaller on each side than the panel, so it
        // hides 490 by 290 pixels around the centre.
        UiRect hidden = UiRect.FromMinMax(new Vector2(960 - 490, 540 - 290), new Vector2(960 + 490, 540 + 290));
        // The offset makes the visible strips uneven: 1000 x 2 above, 1000 x 18 below and 10 x 580
        // on either side, together 31,600.
        Assert.Equal((1000f * 600f) - (980f * 580f), pieces.Sum(p => p.Width * p.Height), 1);
        Assert.All(pieces, p => Assert.True(p.Intersect(hidden).Width * p.Intersect(hidden).Height < 1f, $"{p} lies under the panel"));
    }

    [Fact]
    public void A_gradient_picture_is_drawn_as_a_quad_shaded_from_its_top_colour_to_its_bottom_colour()
    {
        Color top = new(0.1f, 0.2f, 0.4f), bottom = new(0.5f, 0.6f, 0.8f, 0.5f);
        // The texture's pixels are never filled in, since the quad takes its colours from
        // VerticalGradient alone.
        var sprite = new Sprite(new Texture(4, 256, "gradient"), "gradient") { VerticalGradient = (top, bottom) };
        UiFactory.Image(UiFactory.Canvas().Transform, "Back", Color.White, new Vector2(400, 300), sprite: sprite);
        Host.RunFrame();

        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        var command = Assert.Single(list.Commands);
        Assert.Null(command.Texture);
        var corners = list.Vertices.Skip(command.FirstVertex).Take(command.VertexCount).ToList();
        float upper = corners.Min(v => v.Position.Y);
        // Screen Y grows downwards, so the smallest Y is the upper edge. The white tint leaves the
        // colours as they are, which allows an exact comparison.
        Assert.All(corners, v => Assert.Equal(v.Position.Y == upper ? top : bottom, v.Color));
    }

    [Fact]
    public void A_label_draws_its_text_once_until_it_changes()
    {
        UiSystem.Current.DrawText = true; // as in the window
        var canvas = UiFactory.Canvas();
        var label = UiFactory.Label(canvas.Transform, "Cash", "12,500", 40, new Vector2(400, 80));
        Host.RunFrames(5);
        Assert.Equal(1, label.RenderCount);
        Assert.True(label.Texture.Width > 10);
        label.Text = "12,600";
        // The text and the colour change before the same frame, and one more render covers both.
        // The new alpha is checked on the vertices below, where the colour is applied to the
        // picture.
        label.Color = label.Color.WithAlpha(0.5f);
        Host.RunFrames(3);
        Assert.Equal(2, label.RenderCount);

        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        var command = Assert.Single(list.Commands);
        Assert.Same(label.Texture, command.Texture);
        Assert.Equal(0.5f, list.Vertices[0].Color.A, 3);
    }

    [Fact]
    public void Without_a_window_text_is_laid_out_exactly_but_drawn_only_when_a_picture_is_asked_for()
    {
        Assert.False(UiSystem.Current.DrawText);
        var canvas = UiFactory.Canvas();
        var label = UiFactory.Label(canvas.Transform, "Goal", "Park in the marked place", 40, new Vector2(300, 120));
        Host.RunFrames(3);
        // The version read here, after layout but before any drawing, shows below whether building
        // the draw list is what fills the picture.
        int version = label.Texture.Version;
        TextRenderInfo laidOut = label.RenderInfo;

        var list = new UiDrawList();
        UiSystem.Current.BuildDrawList(list);
        Assert.True(label.Texture.Version > version, "the picture is drawn when the draw list needs it");
        // Drawing must keep the line breaks and size found by layout, so that results without a
        // window match those on screen.
        Assert.Equal(laidOut, label.RenderInfo);
        Assert.True(laidOut.LineCount >= 2 && laidOut.Fits && laidOut.GlyphCount > 15, laidOut.ToString());
        Assert.Single(list.Commands, c => c.Texture == label.Texture);
    }

    [Fact]
    public void Stack_and_grid_layouts_place_children_and_fit_their_content()
    {
        var canvas = UiFactory.Canvas();
        var column = new UiObject("Column", canvas.Transform);
        column.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(400, 10));
        var stack = column.AddComponent<StackLayout>();
        stack.Spacing = 10;
        stack.Padding = Padding.All(20);
        // The height of 10 given above is only a start; FitContent replaces it with what the rows
        // need.
        stack.FitContent = true;
        var rows = new List<UiObject>();
        for (int i = 0; i < 3; i++)
        {
            var row = new UiObject("Row" + i, column.Transform);
            row.RectTransform.SizeDelta = new Vector2(50, 100);
            rows.Add(row);
        }

        rows[1].SetActive(false);
        var grid = new UiObject("Grid", canvas.Transform);
        grid.RectTransform.Place(new Vector2(0f, 1f), new Vector2(330, 10));
        var cells = grid.AddComponent<GridLayout>();
        cells.CellSize = new Vector2(100, 50);
        cells.Spacing = new Vector2(10, 5);
        cells.FitContent = true;
        var items = new List<UiObject>();
        for (int i = 0; i < 7; i++)
        {
            items.Add(new UiObject("Cell" + i, grid.Transform));
        }

        Host.RunFrame();
        // The switched-off row takes neither height nor spacing, so two rows and one gap remain
        // between the paddings: 250.
        Assert.Equal(20 + 100 + 10 + 100 + 20, column.RectTransform.Size.Y, 2);
        UiRect first = rows[0].RectTransform.GetScreenBounds(), third = rows[2].RectTransform.GetScreenBounds();
        // The row's own width of 50 gives way to the column's 400 less the padding on both sides,
        // 360.
        Assert.Equal(new UiRect(960 - 200 + 20, 20, 360, 100), first);
        Assert.Equal(20 + 100 + 10, third.Y, 2);

        // 330 wide: three cells a row, three rows.
        Assert.Equal(new UiRect(220, 55, 100, 50), items[5].RectTransform.GetScreenBounds());
        // Three cells and two gaps take 320 of the 330, and a fourth would need 430. Cell 5 is
        // therefore third in the second row, at (2 x 110, 55), and seven cells make three rows,
        // 160 high.
        Assert.Equal((3 * 50) + (2 * 5), grid.RectTransform.Size.Y, 2);
    }

    /// <summary>
    /// The press and the release each get a frame, so controls see the pointer go down before it
    /// goes up. Pointer 1 must not already be held.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Host.Input.PointerDown(1, at);
        Host.RunFrame();
        Host.Input.PointerUp(1);
        Host.RunFrame();
    }

    /// <summary>
    /// Moves in ten equal steps with a frame after each, so the drag is recognised on the way and
    /// the last step lands exactly on the target before the release.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        Host.Input.PointerDown(1, from);
        Host.RunFrame();
        for (int i = 1; i <= 10; i++)
        {
            Host.Input.PointerMove(1, Vector2.Lerp(from, to, i / 10f));
            Host.RunFrame();
        }

        Host.Input.PointerUp(1);
        Host.RunFrame();
    }

    /// <summary>
    /// Rounds to whole pixels so that a rectangle can be compared exactly despite small errors from
    /// scaling.
    /// </summary>
    private static UiRect Round(UiRect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    /// <summary>
    /// Notes each pointer callback by a short name; because all of them write to one list, the
    /// order between different kinds of event can be checked.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; set; } = new();

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e) => Events.Add("drag");

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Narrows an element's hit area from its rectangle to the shape of the Collider2D on the same
    /// object. That collider has to be present, since the lookup result is used without a null
    /// check.
    /// </summary>
    private sealed class ShapeFilter : Component, IHitFilter
    {
        /// <summary>
        /// The collider works in world space, so the screen point is converted first. If the
        /// conversion fails, the point counts as a miss and the collider is not asked.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPosition, Camera? eventCamera)
            => ((RectTransform)Transform).ScreenToWorld(screenPosition, out Vector3 world)
               && GetComponent<Collider2D>()!.OverlapPoint(new Vector2(world.X, world.Y));
    }
}

internal static class UiTestExtensions
{
    /// <summary>
    /// The cast throws for a component whose object has an ordinary Transform, so this is only for
    /// components on UI objects.
    /// </summary>
    public static RectTransform RectTransformOf(this Component c) => (RectTransform)c.Transform;
}
