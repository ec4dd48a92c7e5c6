/*
 * Sets up a demo scene for the UI toolkit: the build method creates a camera and one canvas root,
 * and helper methods hang a screen, a sliding panel, a fading picture and two windows under it.
 * The root stays inactive until the UI manager has its references, and a driver component then
 * starts the manager's set-up and opens the gallery screen. Button handlers find widgets through
 * the manager by their class, which is why even empty subclasses exist at the end. Pieces are
 * placed by fixed canvas coordinates, so moving or resizing one means checking its neighbours.
 */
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
using Kestova.Content.Layouts;
using Kestova.Content.UiKit;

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

    /// <summary>
    /// Distance from the top of one row to the top of the next. It has to stay at least as large as
    /// the row size's height, or neighbouring rows overlap.
    /// </summary>
    public const float LanguageRowHeight = 62f;

    /// <summary>
    /// At 58 high with a step of 62, rows are 4 units apart. Row 0 is centred on (60 + 420, 400 -
    /// 29) = (480, 371) and row 1 on (480, 309).
    /// </summary>
    public static readonly Vector2 LanguageRowSize = new(840f, 58f);

    /// <summary>
    /// Passes the build method on without running it, so nothing is created until the scene manager
    /// calls it.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The culture code of each language row, top to bottom.</summary>
    public static IReadOnlyList<string> Languages => Codes.GetAvailableCodes();

    /// <summary>
    /// Matches the whole culture code exactly, so a bare "ja" would get the Latin script, as does
    /// any code not listed. A new language in another script needs its own case here.
    /// </summary>
    public static FontScript ScriptOf(string culture) => culture switch
    {
        "ja-JP" => FontScript.Japanese,
        "ko-KR" => FontScript.Korean,
        "zh-HK" => FontScript.Chinese,
        "hi-IN" => FontScript.Hindi,
        _ => FontScript.Latin,
    };

    /// <summary>
    /// The order of the calls matters for layering: the dim layer is made after the screen, panel
    /// and picture but before the windows, and the blackout comes last of all. Where siblings are
    /// drawn in creation order, that dims what lies behind a window and lets the blackout cover
    /// everything.
    /// </summary>
    public static void Build()
    {
        // The language rows refer to sprites by name in their markup, so the names are registered
        // before any label is built.
        Icons.RegisterInlineSprites();
        var camera = new SceneObject("UiCamera");
        var cam = camera.AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Skin.Colors.BackgroundBottom;

        var root = UiFactory.Canvas("UI");
        // Inactive while it is filled, so that components do not wake before their references are
        // set. Activation comes only after the manager is configured and the driver is added.
        root.SetActive(false);
        Kit.Backdrop(root.Transform);

        BuildScreen(root);
        SkinSheet.Build(root);
        BuildSlidingPanel(root);
        BuildFadingPicture(root);
        UiLayouts.FadeLayer<WindowBackgroundWidget>(root, "WindowBackground", Skin.Colors.Dim);
        BuildWindows(root);
        UiLayouts.FadeLayer<ScreenBlackoutWidget>(root, "ScreenBlackout", Skin.Colors.Blackout);

        var settings = root.AddComponent<GallerySettings>();
        root.AddComponent<UisManager>().Configure(cam, root.GetComponent<CanvasScaler>(), settings, root);
        root.AddComponent<GalleryDriver>();
        root.SetActive(true);
        // Keeps the current language if the gallery has a row for it and otherwise falls back to
        // English.
        Localizer.SetLanguage(Languages.Contains(Localizer.CurrentLanguage) ? Localizer.CurrentLanguage : Codes.EN);
    }

    private static void BuildScreen(UiObject root)
    {
        var screenObj = UiFactory.Panel(root.Transform, "GalleryScreen");
        screenObj.AddComponent<GalleryScreen>();
        var t = screenObj.Transform;

        Label title = Kit.Text(t, "Title", Skin.WindowTitle);
        title.Text = "Interface gallery";
        title.RectTransformOf().Stretch(StretchPreset.Top, 80f, new Padding(0, 0, 24, 0));

        // Left column: controls.
        float x = -690;
        // The button spans x -840 to -540 around its centre at -690. This label is centred on -360
        // and 300 wide, so its left-aligned text begins at -510, 30 units to the button's right.
        var clicks = At(Kit.Text(t, "Clicks", Skin.Body, null, HorizontalTextAlignment.Left), new Vector2(300, 40), new Vector2(x + 330, 400));
        clicks.Text = "Clicks: 0";
        var button = Kit.Button(t, "PressMe", Skin.Primary, null, null, new Vector2(300, 80), "Press me");
        button.RectTransformOf().AnchoredPosition = new Vector2(x, 400);
        int count = 0;
        // The listener captures the local counter, which therefore lives on between clicks. It is
        // raised before it is shown, so the first click reads "Clicks: 1".
        button.Button.OnClick.AddListener(() => clicks.Text = $"Clicks: {++count}");

        var group = screenObj.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            // The boxes are centred on x -790, -690 and -590; being 60 wide, they leave gaps of
            // 40.
            RoundedImage box = At(Kit.Panel(t, "Toggle" + i, Skin.ListItem), new Vector2(60, 60), new Vector2(x - 100 + (i * 100), 300));
            box.Radius = Skin.Radius.Small;
            var check = Kit.Icon(box.Transform, "Check", Icon.Check, 40f, Skin.Colors.Accent);
            var toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            // The group is assigned before the state, so the first box is switched on as a member
            // of the group.
            toggle.Group = group;
            toggle.IsOn = i == 0;
        }

        RoundedImage track = At(Kit.Panel(t, "Slider", Skin.Track), new Vector2(280, 24), new Vector2(x - 60, 210));
        var fillObj = new UiObject("Fill", track.Transform);
        fillObj.RectTransform.Stretch(StretchPreset.Full);
        var fill = fillObj.AddComponent<RoundedImage>();
        fill.Radius = Skin.Radius.Pill;
        fill.Color = Skin.Colors.Experience;
        // Neither the fill nor the handle takes pointer hits, so a press on them goes to the
        // track, the object that carries the slider.
        fill.RaycastTarget = false;
        var handleObj = new UiObject("Handle", track.Transform);
        handleObj.RectTransform.SizeDelta = new Vector2(44, 44);
        var handle = handleObj.AddComponent<RoundedImage>();
        handle.Radius = Skin.Radius.Pill;
        handle.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        var value = At(Kit.Text(t, "SliderValue", Skin.Number, null, HorizontalTextAlignment.Left), new Vector2(110, 40), new Vector2(x + 170, 210));
        value.Wrap = false;

        var radial = UiFactory.Image(t, "RadialGauge", Color.White, new Vector2(160, 160), new Vector2(x - 90, 60), Icons.Sprite(Icon.Gold, 160));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        var bar = UiFactory.Image(t, "BarGauge", Skin.Colors.Cash, new Vector2(200, 40), new Vector2(x + 110, 60));
        bar.Type = ImageType.Filled;
        // Attached before the starting value is set, so that assignment can reach the gauges too:
        // 0.6 fills both to 0.6 and writes "60 %". The percent sign stands outside the format
        // braces and does not scale, hence the multiplication by 100.
        slider.OnValueChanged.AddListener(v =>
        {
            radial.FillAmount = v;
            bar.FillAmount = v;
            value.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} %", v * 100);
        });
        slider.Value = 0.6f;

        RoundedImage plate = At(Kit.Panel(t, "Plate", Skin.Plate), new Vector2(320, 80), new Vector2(x, -90));
        var plateText = Kit.Text(plate.Transform, "Text", Skin.ButtonText with { Color = Skin.Colors.TextDark });
        var hint = Kit.Text(plate.Transform, "Placeholder", Skin.Caption with { Color = Skin.Colors.Disabled });
        hint.Text = "TYPE A PLATE";
        // The input field sits on the plate itself, while the typed text and the hint are two
        // separate child labels that it is given.
        var field = plate.SceneObject.AddComponent<InputField>();
        field.TextComponent = plateText;
        field.Placeholder = hint;
        field.CharacterLimit = 8;
        field.UpperCase = true;
        field.Validation = CharacterValidation.Alphanumeric;

        var round = Kit.Button(t, "RoundButton", Skin.Danger, null, null, new Vector2(160, 160), "Round");
        round.RectTransformOf().AnchoredPosition = new Vector2(x, -250);
        // The radius is half the button's 160, so the circle touches the sides and leaves out the
        // square's corners. Change both numbers together.
        round.SceneObject.AddComponent<CircleCollider2D>().Radius = 80;
        round.SceneObject.AddComponent<UisHitbox>();
        int roundClicks = 0;
        round.Button.OnClick.AddListener(() => round.Label!.Text = $"Round {++roundClicks}");

        // Middle: a scroll list of items, and the buttons that play the framework's transitions.
        RectTransform listBox = Kit.Box(t, "ScrollBox", Anchor.Center, new Vector2(360, 520), new Vector2(-280, 120));
        Kit.Panel(listBox, "Frame", Skin.Panel);
        var list = Kit.ScrollList(Kit.Group(listBox, "Inset", Padding.All(Skin.Space.Half)), "ScrollView", (parent, i) =>
        {
            RoundedImage item = Kit.ListItem(parent, "Item", 76f);
            // The remainder wraps the index, so rows beyond the number of icons start again from
            // the first icon.
            Kit.Icon(item.Transform, "Icon", Icons.All[i % Icons.All.Count], 44f).RectTransformOf().Pin(Anchor.Left, new Vector2(44, 44), new Vector2(16, 0));
            Kit.Text(Kit.Group(item.Transform, "Content", new Padding(76, 12, 0, 0)), "Text", Skin.Body, null, HorizontalTextAlignment.Left);
            return item;
        });
        // The canvas is still inactive at this point, so the search must include inactive objects;
        // without that it could find no label and the assignment would fail.
        list.Fill(Enumerable.Range(1, 15).ToList(), (item, n, _) => item.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.Text = $"Item {n}");

        var openWindow = Kit.Button(t, "OpenWindow", Skin.Secondary, null, null, new Vector2(360, 70), "Open window");
        openWindow.RectTransformOf().AnchoredPosition = new Vector2(-280, -200);
        openWindow.Button.OnClick.AddListener(UisManager.Show<GalleryWindow>);
        var slide = Kit.Button(t, "SlidePanel", Skin.Secondary, null, null, new Vector2(360, 70), "Slide panel");
        slide.RectTransformOf().AnchoredPosition = new Vector2(-280, -285);
        // The widget is looked up on each click, not here: the panel has not been built yet and
        // the manager does not exist until later in the build.
        slide.Button.OnClick.AddListener(() => Toggle(UisManager.Get<GallerySlidingPanel>()));
        var fade = Kit.Button(t, "Fade", Skin.Secondary, null, null, new Vector2(360, 70), "Fade picture");
        fade.RectTransformOf().AnchoredPosition = new Vector2(-280, -370);
        fade.Button.OnClick.AddListener(() => Toggle(UisManager.Get<GalleryFadingPicture>()));
        var sheet = Kit.Button(t, "SkinSheet", Skin.Primary, null, Icon.Paint, new Vector2(360, 80), "Skin sheet");
        sheet.RectTransformOf().Pin(Anchor.BottomRight, new Vector2(360, 80), Skin.Space.Safe);
        sheet.Button.OnClick.AddListener(UisManager.Show<SkinSheetScreen>);

        // Right: one row per language, in its own script, with inline sprites.
        for (int i = 0; i < Languages.Count; i++)
        {
            string code = Languages[i];
            var table = Localizer.Tables.For(code);
            // Formats the number by the row's own culture, not the current one; en-US, for
            // example, gives "12,500".
            string sample = string.Format(CultureInfo.GetCultureInfo(code), "{0:N0}", 12500);
            string text = $"<b>{code}</b>  {table["mm_play_title"]} · {table["ta_success"]} · <sprite name=cur1> {sample} <sprite name=cur2> 250 <sprite name=fuel> 10";
            var row = UiFactory.Label(t, "Lang_" + code, text, 30, LanguageRowSize, RowCentre(i));
            row.Font = FontLibrary.Get(ScriptOf(code));
            row.VerticalAlignment = VerticalTextAlignment.Middle;
            row.Wrap = false;
            // With wrapping off, a long translation is kept on its line by shrinking the font,
            // from 30 down to 14 at the smallest.
            row.AutoSize = true;
            row.MinFontSize = 14;
            row.MaxFontSize = 30;
        }
    }

    /// <summary>The centre of a language row in canvas units.</summary>
    public static Vector2 RowCentre(int index)
        => new(LanguagesTopLeft.X + (LanguageRowSize.X / 2f), LanguagesTopLeft.Y - (index * LanguageRowHeight) - (LanguageRowSize.Y / 2f));

    /// <summary>
    /// Centres the anchors and pivot, so the position is the offset of the component's middle from
    /// its parent's middle. Returns the component so that creation and placement fit in one
    /// expression. Note that the inner call takes position before size.
    /// </summary>
    private static T At<T>(T component, Vector2 size, Vector2 position)
        where T : Component
    {
        component.RectTransformOf().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return component;
    }

    /// <summary>
    /// Acts only on a fully hidden or fully visible widget. In any other state the click is ignored
    /// and has to be repeated later.
    /// </summary>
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
        var panel = Kit.Panel(root.Transform, "SlidingPanel", Skin.Panel);
        panel.RectTransform.Stretch(StretchPreset.Bottom, 120f);
        Kit.Text(panel.Transform, "Text", Skin.Body).Text = "A panel that slides in from the bottom and out to the right";
        var widget = panel.SceneObject.AddComponent<GallerySlidingPanel>();
        // The first direction is the way in and the second the way out, as the panel's text tells
        // the user.
        widget.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Right);
    }

    private static void BuildFadingPicture(UiObject root)
    {
        var picture = UiFactory.Image(root.Transform, "FadingPicture", Color.White, new Vector2(220, 220), new Vector2(-280, 120), Icons.Sprite(Icon.Star, 220));
        // The picture shares its centre with the scroll list, so it must let pointer hits through
        // or it would block the rows behind it.
        picture.RaycastTarget = false;
        var widget = picture.SceneObject.AddComponent<GalleryFadingPicture>();
        // Both colours are the same accent with alpha 0.9 and 0, so the 0.6 second blend changes
        // only the opacity.
        widget.ConfigureColor(picture, Skin.Colors.Accent.WithAlpha(0.9f), Skin.Colors.Accent.WithAlpha(0f), duration: 0.6f);
    }

    private static void BuildWindows(UiObject root)
    {
        var first = Window(root, "GalleryWindow", "A window", "It slides in from the top. Open another window over it, then close them one by one with the back key (Escape) or the close buttons.", new Vector2(0, 40));
        var windowA = first.SceneObject.AddComponent<GalleryWindow>();
        windowA.ConfigureMove(WidgetMoveDirection.Top, WidgetMoveDirection.Bottom);
        var another = Kit.Button(first, "OpenAnother", Skin.Primary, null, null, new Vector2(360, 80), "Open another");
        another.RectTransformOf().AnchoredPosition = new Vector2(0, -140);
        another.Button.OnClick.AddListener(UisManager.Show<GallerySecondWindow>);

        // Same size as the first window but shifted right by 120 and down by 60, so the first
        // one's left and top edges stay in sight behind it.
        var second = Window(root, "GallerySecondWindow", "Another window", "This one covers the first; closing it shows the first again.", new Vector2(120, -20));
        second.SceneObject.AddComponent<GallerySecondWindow>();
    }

    /// <summary>
    /// Builds only the frame and its text. The caller adds the window component to the returned
    /// holder, and that component's class is what the manager opens it by.
    /// </summary>
    private static RectTransform Window(UiObject root, string name, string title, string body, Vector2 position)
    {
        RectTransform holder = Kit.Box(root.Transform, name, Anchor.Center, new Vector2(900, 480), position);
        WindowFrame frame = Kit.Window(holder, string.Empty, new Vector2(900, 480));
        frame.Title.Text = title;
        frame.Close!.SceneObject.Name = "Close";
        Label text = Kit.Text(frame.Body, "Body", Skin.Body);
        text.RectTransformOf().Stretch(StretchPreset.Top, 200f);
        text.Text = body;
        return holder;
    }

    /// <summary>
    /// A hard cast: it throws if the component sits on an object whose transform is not a rectangle
    /// transform.
    /// </summary>
    private static RectTransform RectTransformOf(this Component c) => (RectTransform)c.Transform;

    /// <summary>Waits for the UI manager's set-up, then opens the gallery screen.</summary>
    public sealed class GalleryDriver : Behaviour
    {
        protected override void Start() => StartRoutine(Run());

        protected override void Update()
        {
            // Escape is ignored until the manager is ready, since the key can be pressed while
            // set-up is still running.
            if (Input.GetKeyDown(Key.Escape) && UisManager.IsInitialized)
            {
                UisManager.OnBack(BackPressType.HardwareButton);
            }
        }

        private static IEnumerator Run()
        {
            // The build method adds the manager to the same root before the driver, so the search
            // is expected to find it.
            var manager = SceneObject.FindObjectOfType<UisManager>()!;
            // Set-up runs as a routine on the manager, and this one waits on the flag because a
            // screen can be shown only once set-up is done.
            manager.StartRoutine(manager.Initialize());
            yield return new WaitUntil(() => UisManager.IsInitialized);
            UisManager.Show<GalleryScreen>();
        }
    }
}

/// <summary>
/// Adds nothing of its own, so the gallery runs on the inherited settings.
/// </summary>
public sealed class GallerySettings : UisSettings
{
}

public sealed class GalleryScreen : UisScreen
{
    /// <summary>
    /// Left empty on purpose of behaviour: a back press that reaches the screen does nothing, so
    /// the gallery stays open.
    /// </summary>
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

/// <summary>
/// Its base class supplies the move set up in the window builder; the second window derives from
/// the plain window class and gets no directions.
/// </summary>
public sealed class GalleryWindow : UisWindowMove
{
}

public sealed class GallerySecondWindow : UisWindow
{
}
