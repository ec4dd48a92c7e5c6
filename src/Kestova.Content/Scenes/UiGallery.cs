using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Rendering;
using Kestova.Engine.Routines;
using Kestova.Engine.Scenes;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Localization;
using Kestova.Game.UI;

namespace Kestova.Content.Scenes;

/// <summary>
/// A scene that shows every element of the UI toolkit and the framework at work: buttons,
/// toggles, a slider, a scroll view, a licence-plate field, filled gauges, a round button with
/// a hit box, a sliding panel, a fading picture, two stacked windows, and one label per
/// language with a sample text and its inline sprites.
/// </summary>
public static class UiGallery
{
    public const string Name = "UiGallery";

    /// <summary>Where the language rows start and how far apart they are (canvas units, y up, origin at the centre).</summary>
    public static readonly Vector2 LanguagesTopLeft = new(60f, 400f);

    public const float LanguageRowHeight = 62f;

    public static readonly Vector2 LanguageRowSize = new(840f, 58f);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The culture code of each language row, top to bottom.</summary>
    public static IReadOnlyList<string> Languages => Codes.GetAvailableCodes();

    public static FontScript ScriptOf(string culture) => culture switch
    {
        "ja-JP" => FontScript.Japanese,
        "ko-KR" => FontScript.Korean,
        "zh-HK" => FontScript.Chinese,
        "hi-IN" => FontScript.Hindi,
        _ => FontScript.Latin,
    };

    public static void Build()
    {
        RegisterSprites();
        var camera = new SceneObject("UiCamera");
        var cam = camera.AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.08f, 0.1f, 0.15f);

        var root = UiFactory.Canvas("UI");
        root.SetActive(false);
        var back = UiFactory.Image(root.Transform, "Backdrop", new Color(0.1f, 0.13f, 0.2f), Vector2.Zero);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;

        BuildScreen(root);
        BuildSlidingPanel(root);
        BuildFadingPicture(root);
        BuildLayer<WindowBackgroundWidget>(root, "WindowBackground", new Color(0f, 0f, 0f, 0.6f));
        BuildWindows(root);
        BuildLayer<ScreenBlackoutWidget>(root, "ScreenBlackout", new Color(0f, 0f, 0f, 1f));

        var settings = root.AddComponent<GallerySettings>();
        var manager = root.AddComponent<UisManager>();
        manager._settings = settings;
        manager._uiRoot = root;
        manager._cam2D = cam;
        root.AddComponent<GalleryDriver>();
        root.SetActive(true);
    }

    private static void BuildScreen(UiObject root)
    {
        var screenObj = UiFactory.Panel(root.Transform, "GalleryScreen");
        screenObj.AddComponent<GalleryScreen>();
        var t = screenObj.Transform;

        var title = UiFactory.Label(t, "Title", "<b>Kestova</b> interface gallery", 44, new Vector2(1800, 70), new Vector2(0, 490));
        title.HorizontalAlignment = HorizontalTextAlignment.Center;
        title.Material = new TextMaterial { OutlineWidth = 2f, OutlineColor = new Color(0, 0, 0, 0.8f), ShadowOffset = new Vector2(0, 3) };

        // Left column: controls.
        float x = -690;
        var clicks = UiFactory.Label(t, "Clicks", "Clicks: 0", 28, new Vector2(300, 40), new Vector2(x + 330, 400));
        clicks.VerticalAlignment = VerticalTextAlignment.Middle;
        var button = UiFactory.Button(t, "PressMe", "Press me", new Vector2(300, 80), new Vector2(x, 400));
        int count = 0;
        button.OnClick.AddListener(() => clicks.Text = $"Clicks: {++count}");

        var group = screenObj.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var box = UiFactory.Image(t, "Toggle" + i, new Color(0.85f, 0.88f, 0.95f), new Vector2(60, 60), new Vector2(x - 100 + (i * 100), 300));
            var check = UiFactory.Image(box.Transform, "Check", new Color(0.1f, 0.6f, 0.25f), new Vector2(36, 36));
            check.RaycastTarget = false;
            var toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.Group = group;
            toggle.IsOn = i == 0;
        }

        var sliderBack = UiFactory.Image(t, "Slider", new Color(0.3f, 0.33f, 0.4f), new Vector2(360, 24), new Vector2(x - 20, 210));
        var fill = UiFactory.Image(sliderBack.Transform, "Fill", new Color(0.2f, 0.7f, 0.95f), Vector2.Zero);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var handle = UiFactory.Image(sliderBack.Transform, "Handle", Color.White, new Vector2(30, 50));
        handle.RaycastTarget = false;
        var slider = sliderBack.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        var value = UiFactory.Label(t, "SliderValue", "60 %", 28, new Vector2(130, 40), new Vector2(x + 260, 210));
        value.Wrap = false;
        value.VerticalAlignment = VerticalTextAlignment.Middle;

        var radial = UiFactory.Image(t, "RadialGauge", new Color(0.95f, 0.75f, 0.2f), new Vector2(160, 160), new Vector2(x - 90, 60));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        var bar = UiFactory.Image(t, "BarGauge", new Color(0.35f, 0.85f, 0.4f), new Vector2(200, 40), new Vector2(x + 110, 60));
        bar.Type = ImageType.Filled;
        slider.OnValueChanged.AddListener(v =>
        {
            radial.FillAmount = v;
            bar.FillAmount = v;
            value.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} %", v * 100);
        });
        slider.Value = 0.6f;

        var plate = UiFactory.Image(t, "Plate", new Color(0.95f, 0.95f, 0.9f), new Vector2(320, 80), new Vector2(x, -90));
        var plateText = UiFactory.Label(plate.Transform, "Text", string.Empty, 44);
        plateText.Color = new Color(0.1f, 0.1f, 0.15f);
        plateText.HorizontalAlignment = HorizontalTextAlignment.Center;
        plateText.VerticalAlignment = VerticalTextAlignment.Middle;
        var hint = UiFactory.Label(plate.Transform, "Placeholder", "TYPE A PLATE", 30);
        hint.Color = new Color(0.4f, 0.4f, 0.45f);
        hint.HorizontalAlignment = HorizontalTextAlignment.Center;
        hint.VerticalAlignment = VerticalTextAlignment.Middle;
        var field = plate.SceneObject.AddComponent<InputField>();
        field.TextComponent = plateText;
        field.Placeholder = hint;
        field.CharacterLimit = 8;
        field.UpperCase = true;
        field.Validation = CharacterValidation.Alphanumeric;

        var round = UiFactory.Button(t, "RoundButton", "Round", new Vector2(160, 160), new Vector2(x, -250), new Color(0.85f, 0.3f, 0.35f));
        round.SceneObject.GetComponent<Image>()!.Sprite = new Sprite(Disc(128, Color.White), "disc");
        round.SceneObject.AddComponent<CircleCollider2D>().Radius = 80;
        round.SceneObject.AddComponent<UisHitbox>();
        int roundClicks = 0;
        var roundLabel = round.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        round.OnClick.AddListener(() => roundLabel.Text = $"Round {++roundClicks}");

        // Middle: a scroll view, and the buttons that play the framework's transitions.
        var view = UiFactory.Image(t, "ScrollView", new Color(0.16f, 0.2f, 0.3f), new Vector2(360, 520), new Vector2(-280, 120));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = new UiObject("Content", view.Transform);
        content.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 15 * 90));
        scroll.Content = content.RectTransform;
        for (int i = 0; i < 15; i++)
        {
            var item = UiFactory.Button(content.Transform, "Item" + i, $"Item {i + 1}", new Vector2(320, 76), default, new Color(0.25f, 0.35f + (0.03f * i), 0.6f));
            item.RectTransformOf().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8 - (i * 90)), new Vector2(320, 76));
        }

        var openWindow = UiFactory.Button(t, "OpenWindow", "Open window", new Vector2(360, 70), new Vector2(-280, -200));
        openWindow.OnClick.AddListener(UisManager.Show<GalleryWindow>);
        var slide = UiFactory.Button(t, "SlidePanel", "Slide panel", new Vector2(360, 70), new Vector2(-280, -285));
        slide.OnClick.AddListener(() => Toggle(UisManager.Get<GallerySlidingPanel>()));
        var fade = UiFactory.Button(t, "Fade", "Fade picture", new Vector2(360, 70), new Vector2(-280, -370));
        fade.OnClick.AddListener(() => Toggle(UisManager.Get<GalleryFadingPicture>()));

        // Right: one row per language, in its own script, with inline sprites.
        for (int i = 0; i < Languages.Count; i++)
        {
            string code = Languages[i];
            var table = Localizer.Tables.For(code);
            string sample = string.Format(CultureInfo.GetCultureInfo(code), "{0:N0}", 12500);
            string text = $"<b>{code}</b>  {table["mm_play_title"]} · {table["ta_success"]} · <sprite name=cur1> {sample} <sprite name=cur2> 250 <sprite name=fuel> 10";
            var row = UiFactory.Label(t, "Lang_" + code, text, 30, LanguageRowSize, RowCentre(i));
            row.Font = FontLibrary.Get(ScriptOf(code));
            row.VerticalAlignment = VerticalTextAlignment.Middle;
            row.Wrap = false;
            row.AutoSize = true;
            row.MinFontSize = 14;
            row.MaxFontSize = 30;
        }
    }

    /// <summary>The centre of a language row in canvas units.</summary>
    public static Vector2 RowCentre(int index)
        => new(LanguagesTopLeft.X + (LanguageRowSize.X / 2f), LanguagesTopLeft.Y - (index * LanguageRowHeight) - (LanguageRowSize.Y / 2f));

    private static void Toggle(UisWidget widget)
    {
        if (widget.State == WidgetStateType.Hidden)
        {
            UisManager.Show(widget);
        }
        else if (widget.State == WidgetStateType.Visible)
        {
            UisManager.Hide(widget);
        }
    }

    private static void BuildSlidingPanel(UiObject root)
    {
        var panel = UiFactory.Image(root.Transform, "SlidingPanel", new Color(0.2f, 0.26f, 0.4f, 0.95f), new Vector2(1920, 120));
        panel.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 120));
        var label = UiFactory.Label(panel.Transform, "Text", "A panel that slides in from the bottom and out to the right", 34);
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        var widget = panel.SceneObject.AddComponent<GallerySlidingPanel>();
        widget._smoothMoveData.From = WidgetMoveDirection.Bottom;
        widget._smoothMoveData.To = WidgetMoveDirection.Right;
    }

    private static void BuildFadingPicture(UiObject root)
    {
        var picture = UiFactory.Image(root.Transform, "FadingPicture", Color.White, new Vector2(220, 220), new Vector2(-280, 120), new Sprite(Disc(128, Color.White), "disc"));
        picture.RaycastTarget = false;
        var widget = picture.SceneObject.AddComponent<GalleryFadingPicture>();
        widget._smoothColorData.Graphic = picture;
        widget._smoothColorData.VisibleColor = new Color(1f, 0.55f, 0.1f, 0.9f);
        widget._smoothColorData.HiddenColor = new Color(1f, 0.55f, 0.1f, 0f);
        widget._smoothColorData.SmoothColorDuration = 0.6f;
    }

    private static void BuildWindows(UiObject root)
    {
        var first = Window(root, "GalleryWindow", "A window", "It slides in from the top. Open another window over it, then close them one by one with the back key (Escape) or the close buttons.", new Vector2(0, 40));
        var windowA = first.SceneObject.AddComponent<GalleryWindow>();
        windowA._smoothMoveData.From = WidgetMoveDirection.Top;
        windowA._smoothMoveData.To = WidgetMoveDirection.Bottom;
        var another = UiFactory.Button(first.Transform, "OpenAnother", "Open another", new Vector2(320, 70), new Vector2(0, -120));
        another.OnClick.AddListener(UisManager.Show<GallerySecondWindow>);

        var second = Window(root, "GallerySecondWindow", "Another window", "This one covers the first; closing it shows the first again.", new Vector2(120, -20));
        second.SceneObject.AddComponent<GallerySecondWindow>();
    }

    private static Image Window(UiObject root, string name, string title, string body, Vector2 position)
    {
        var frame = UiFactory.Image(root.Transform, name, new Color(0.93f, 0.94f, 0.97f), new Vector2(760, 420), position);
        var head = UiFactory.Image(frame.Transform, "TitleBar", new Color(0.16f, 0.36f, 0.75f), Vector2.Zero);
        head.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 80));
        var titleLabel = UiFactory.Label(head.Transform, "Title", title, 40);
        titleLabel.HorizontalAlignment = HorizontalTextAlignment.Center;
        titleLabel.VerticalAlignment = VerticalTextAlignment.Middle;
        titleLabel.Material = new TextMaterial { OutlineWidth = 1.5f, OutlineColor = new Color(0.05f, 0.1f, 0.2f), ShadowOffset = new Vector2(0, 3) };
        var text = UiFactory.Label(frame.Transform, "Body", body, 30, new Vector2(680, 180), new Vector2(0, 40));
        text.Color = new Color(0.12f, 0.14f, 0.2f);
        text.HorizontalAlignment = HorizontalTextAlignment.Center;
        var close = UiFactory.Button<UisCloseButton>(frame.Transform, "Close", "X", new Vector2(64, 64), default, new Color(0.8f, 0.25f, 0.25f));
        close.RectTransformOf().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(64, 64));
        return frame;
    }

    private static void BuildLayer<T>(UiObject root, string name, Color visible)
        where T : UisWidgetColor, new()
    {
        var image = UiFactory.Image(root.Transform, name, visible.WithAlpha(0f), Vector2.Zero);
        image.RectTransform.Stretch();
        var layer = image.SceneObject.AddComponent<T>();
        layer._smoothColorData.Graphic = image;
        layer._smoothColorData.VisibleColor = visible;
        layer._smoothColorData.HiddenColor = visible.WithAlpha(0f);
    }

    private static void RegisterSprites()
    {
        InlineSprites.Register("cur1", Banknote());
        InlineSprites.Register("cur2", Disc(64, new Color(1f, 0.8f, 0.15f)));
        InlineSprites.Register("fuel", Disc(64, new Color(0.9f, 0.25f, 0.2f)));
        InlineSprites.Register("upgrade", Disc(64, new Color(0.3f, 0.8f, 0.35f)));
    }

    private static Texture Disc(int size, Color color)
    {
        var t = new Texture(size, size, "disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                float a = Math.Clamp(r - d, 0f, 1f);
                float shade = 0.8f + (0.2f * (1f - (y / (float)size)));
                t.SetPixel(x, y, new Color(color.R * shade, color.G * shade, color.B * shade, color.A * a));
            }
        }

        t.MarkChanged();
        return t;
    }

    private static Texture Banknote()
    {
        var t = new Texture(96, 64, "cur1");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 96; x++)
            {
                bool edge = x < 4 || x > 91 || y < 10 || y > 53;
                bool outside = y < 8 || y > 55;
                bool mark = Vector2.Distance(new Vector2(x, y), new Vector2(48, 32)) < 12;
                var c = outside ? Color.Clear : edge ? new Color(0.15f, 0.5f, 0.2f) : mark ? new Color(0.7f, 0.95f, 0.7f) : new Color(0.3f, 0.75f, 0.35f);
                t.SetPixel(x, y, c);
            }
        }

        t.MarkChanged();
        return t;
    }

    private static RectTransform RectTransformOf(this Component c) => (RectTransform)c.Transform;

    /// <summary>Waits for the UI manager's set-up, then opens the gallery screen.</summary>
    public sealed class GalleryDriver : Behaviour
    {
        protected override void Start() => StartRoutine(Run());

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape) && UisManager.IsInitialized)
            {
                UisManager.OnBack(BackPressType.HardwareButton);
            }
        }

        private static IEnumerator Run()
        {
            var manager = SceneObject.FindObjectOfType<UisManager>()!;
            manager.StartRoutine(manager.Initialize());
            yield return new WaitUntil(() => UisManager.IsInitialized);
            UisManager.Show<GalleryScreen>();
        }
    }
}

public sealed class GallerySettings : UisSettings
{
}

public sealed class GalleryScreen : UisScreen
{
    public override void OnBack(BackPressType btn)
    {
    }
}

public sealed class GallerySlidingPanel : UisWidgetMove
{
}

public sealed class GalleryFadingPicture : UisWidgetColor
{
}

public sealed class GalleryWindow : UisWindowMove
{
}

public sealed class GallerySecondWindow : UisWindow
{
}
