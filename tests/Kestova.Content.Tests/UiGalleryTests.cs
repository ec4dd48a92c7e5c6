/*
 * Drives the interface gallery through simulated pointer, keyboard and text input and reads the
 * resulting widget states. The constructor boots a host and waits until the gallery accepts input,
 * each test then acts through Tap or PressEscape, and Dispose closes the host and checks the log.
 * Input takes effect only when frames run, and animated changes need RunUntil before their end
 * state can be asserted. Taps must wait until UisManager.BlockInput is false.
 */
using System.Numerics;
using Kestova.Content.Scenes;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Input;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.UI;
using Xunit.Abstractions;

namespace Kestova.Content.Tests;

/// <summary>The interface gallery, booted headless and clicked through like a player would.</summary>
public sealed class UiGalleryTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts from a freshly booted
    /// gallery.
    /// </summary>
    public UiGalleryTests(ITestOutputHelper output)
    {
        _output = output;
        Log.ResetErrorCount();
        _host = new HeadlessHost(1280, 720).Boot(UiGallery.Name, UiGallery.Register);
        // IsInitialized is tested first, so the screen is not asked for before the manager is
        // ready. Waiting for BlockInput to clear keeps the first tap from falling into the opening
        // transition.
        Assert.True(_host.RunUntil(() => UisManager.IsInitialized && UisManager.Get<GalleryScreen>().State == WidgetStateType.Visible && !UisManager.BlockInput, 300));
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        // The host goes first, so errors logged while it shuts down are counted as well.
        _host.Dispose();
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Every_language_row_draws_its_text_without_missing_glyphs()
    {
        foreach (string code in UiGallery.Languages)
        {
            var label = SceneObject.Find("Lang_" + code)!.GetComponent<Label>()!;
            var script = UiGallery.ScriptOf(code);
            // Fonts depend on the machine. A script without one is noted in the output and passed
            // over, so a green run does not prove that each language was drawn.
            if (!FontLibrary.HasFontFor(script))
            {
                _output.WriteLine($"SKIPPED {code}: no {script} font installed.");
                continue;
            }

            Assert.True(label.RenderCount > 0, code);
            Assert.True(label.RenderInfo.GlyphCount > 10, $"{code}: {label.RenderInfo.GlyphCount} glyphs");
            Assert.Equal(0, label.RenderInfo.MissingGlyphs);
            Assert.True(label.RenderInfo.Fits, $"{code} does not fit its row");
        }
    }

    [Fact]
    public void Windows_stack_and_close_with_the_back_key()
    {
        var first = UisManager.Get<GalleryWindow>();
        var second = UisManager.Get<GallerySecondWindow>();
        Tap("OpenWindow");
        Assert.True(_host.RunUntil(() => first.State == WidgetStateType.Visible && !UisManager.BlockInput, 120));
        Assert.Equal(WidgetStateType.Visible, UisManager.Get<WindowBackgroundWidget>().State);

        Tap("OpenAnother");
        Assert.True(_host.RunUntil(() => second.State == WidgetStateType.Visible && !UisManager.BlockInput, 120));
        // Opening the second window hides the first instead of closing it for good, and that is
        // why the back key below can bring it back.
        Assert.Equal(WidgetStateType.Hidden, first.State);

        PressEscape();
        Assert.True(_host.RunUntil(() => first.State == WidgetStateType.Visible && !UisManager.BlockInput, 120));
        Tap("Close");
        // The background is awaited together with the window, since the two need not finish hiding
        // in the same frame.
        Assert.True(_host.RunUntil(() => first.State == WidgetStateType.Hidden && UisManager.Get<WindowBackgroundWidget>().State == WidgetStateType.Hidden, 120));
        Assert.Null(UisManager.CurrentWindow);
    }

    [Fact]
    public void Panel_slides_in_and_picture_fades_in_on_their_buttons()
    {
        var panel = UisManager.Get<GallerySlidingPanel>();
        var picture = UisManager.Get<GalleryFadingPicture>();
        Tap("SlidePanel");
        Tap("Fade");
        Assert.True(_host.RunUntil(() => panel.State == WidgetStateType.Visible && picture.State == WidgetStateType.Visible, 120));
        // The position is compared exactly, so the movement must end on its target and not merely
        // near it.
        Assert.Equal(panel.SmoothMoveData.Visible, panel.HolderTrans!.AnchoredPosition);
        Assert.Equal(0.9f, picture.SmoothColorData.GraphicsColor.A, 3);

        // The same button works as a toggle, and the second tap sends the panel back to its hidden
        // place.
        Tap("SlidePanel");
        Assert.True(_host.RunUntil(() => panel.State == WidgetStateType.Hidden, 120));
        Assert.Equal(panel.SmoothMoveData.HiddenFrom, panel.HolderTrans.AnchoredPosition);
    }

    [Fact]
    public void Controls_answer_taps_and_typing()
    {
        Tap("PressMe");
        Assert.Equal("Clicks: 1", SceneObject.Find("Clicks")!.GetComponent<Label>()!.Text);

        // The tap gives the field focus, so that the typed text reaches it. Small letters become
        // capitals, and the space and the dash are dropped: "wx 12-ab" ends as "WX12AB".
        Tap("Plate");
        _host.Input.Type("wx 12-ab");
        _host.RunFrame();
        Assert.Equal("WX12AB", SceneObject.Find("Plate")!.GetComponent<InputField>()!.Text);

        var slider = SceneObject.Find("Slider")!;
        var bounds = ((RectTransform)slider.Transform).GetScreenBounds();
        // Presses a quarter of the way along the track: with XMin 400 and a width of 200 that is x
        // = 450. The slider must answer with 0.25, and the gauge must follow it.
        _host.Input.PointerDown(1, new Vector2(bounds.XMin + (bounds.Width * 0.25f), bounds.Center.Y));
        _host.RunFrame();
        _host.Input.PointerUp(1);
        _host.RunFrame();
        Assert.Equal(0.25f, slider.GetComponent<Slider>()!.Value, 2);
        Assert.Equal(0.25f, SceneObject.Find("RadialGauge")!.GetComponent<Image>()!.FillAmount, 2);
    }

    [Fact]
    public void The_skin_sheet_opens_from_the_gallery_shows_every_style_and_icon_and_goes_back()
    {
        Tap("SkinSheet");
        var sheet = UisManager.Get<SkinSheetScreen>();
        Assert.True(_host.RunUntil(() => sheet.State == WidgetStateType.Visible && !UisManager.BlockInput, 180));
        _host.RunFrames(2);

        foreach (var style in Skin.ButtonStyles)
        {
            // The sheet names its objects by rule, the style name plus "Button" and "Icon" plus
            // the icon name, so renaming them there breaks these lookups.
            var button = SceneObject.Find(style.Name + "Button")!.GetComponent<SkinButton>()!;
            Assert.Equal(style.Interactable, button.Button.Interactable);
            Assert.Equal(style.Text, button.Label!.Color);
        }

        foreach (Icon icon in Icons.All)
        {
            var image = SceneObject.Find("Icon" + icon)!.GetComponentInChildren<IconImage>()!;
            Assert.Equal(icon, image.Icon);
        }

        // Translated texts, not their codes.
        Assert.Equal("Reward", SceneObject.Find("WindowSample")!.GetComponentsInChildren<Label>().First(l => l.SceneObject.Name == "Title").Text);
        Tap("SheetBack");
        Assert.True(_host.RunUntil(() => UisManager.Get<GalleryScreen>().State == WidgetStateType.Visible && !UisManager.BlockInput, 180));
    }

    /// <summary>
    /// Presses and releases at the centre of the named object, with a frame after each so that the
    /// interface sees two separate events. The pointer id must match in both calls. A missing
    /// object raises a clear test failure instead of a null reference.
    /// </summary>
    private void Tap(string name)
    {
        var target = SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object {name}");
        _host.Input.PointerDown(1, ((RectTransform)target.Transform).ScreenCenter);
        _host.RunFrame();
        _host.Input.PointerUp(1);
        _host.RunFrame();
    }

    /// <summary>
    /// Runs a frame while the key is down, so the press is noticed, and another after release, so
    /// that the key does not stay held for later steps.
    /// </summary>
    private void PressEscape()
    {
        _host.Input.PressKey(Key.Escape);
        _host.RunFrame();
        _host.Input.ReleaseKey(Key.Escape);
        _host.RunFrame();
    }
}
