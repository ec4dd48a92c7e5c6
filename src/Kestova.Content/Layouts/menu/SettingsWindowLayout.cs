/*
 * Builds the settings window's object tree and hands its controls to SettingsWindow. Build makes
 * the frame, the tabs and six sections, then one Build method per section fills in the rows,
 * mostly through the shared helpers Row, Options, Slider and BoundLabel. Controls reach the window
 * in two ways: as settings objects returned by a section's method, or written into the
 * SettingsDesktop and Layout objects that Build passes along. The call to ui.Configure comes last,
 * when these objects are filled. Settings are not stored here: listeners only forward choices to
 * the window or to SettingsDesktop.
 */
using System.Numerics;
using Kestova.Content.Models;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Localization;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>
/// The settings window: six section tabs over the sections' rows. Each row is a label on the
/// left and its control on the right: option pills, a slider with its value in the label, or
/// for the bindings a scrolling list of actions with their keys and gamepad buttons.
/// </summary>
internal sealed class SettingsWindowLayout : UiLayout<SettingsWindow>
{
    /// <summary>
    /// The default height in Row. BuildGameplay also reserves twice this height for its two upper
    /// rows and starts the bindings below them, so a third row there needs both sums changed.
    /// </summary>
    public const float RowHeight = 70f;

    /// <summary>The graphics section's rows are a little lower, so that all nine fit in the window.</summary>
    public const float GraphicsRowHeight = 62f;

    /// <summary>
    /// The width also feeds ControlWidth and the tab width in Build, so pills and tabs follow a
    /// change to it. The height is not used in any sum here: nine graphics rows of 62 with eight
    /// gaps of 6 take 606 units, and a lower window must still hold them under the tabs.
    /// </summary>
    private static readonly Vector2 WindowSize = new(1720f, 880f);

    /// <summary>How far the window sits below the screen's centre: clear of the toolbars at the top and of the 48-unit margin at the bottom.</summary>
    public const float ToolbarRoom = 50f;

    /// <summary>Where a row's control starts, and how wide it is.</summary>
    private const float LabelWidth = 600f;

    /// <summary>
    /// What is left of the window's width for a control: 1720 less a double space on both sides,
    /// the 600 label column and the unit of padding that Row puts on the control's right. Options
    /// and Wide divide this width among their pills, so it must keep matching the padding in Row.
    /// </summary>
    private static float ControlWidth => WindowSize.X - (2f * Skin.Space.Double) - LabelWidth - Skin.Space.Unit;

    /// <summary>The language toggles in the order of the grid, with their short codes.</summary>
    private static readonly (string Short, string Culture)[] Languages =
    [
        ("EN", Codes.EN), ("DE", Codes.DE), ("FR", Codes.FR), ("PL", Codes.PL), ("IT", Codes.IT), ("ES", Codes.ES), ("BR", Codes.BR),
        ("JA", Codes.JA), ("KO", Codes.KO), ("RU", Codes.RU), ("TR", Codes.TR), ("CHT", Codes.CHT), ("IN", Codes.IN),
    ];

    public override UiGroup Group => UiGroup.Menu;

    /// <summary>
    /// Creates everything in one pass. The sections' methods need their section object to exist,
    /// and ui.Configure needs the finished configuration, so new controls must be built before that
    /// last call.
    /// </summary>
    protected override void Build(UiObject holder, SettingsWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "mm_settings_title", WindowSize);

        // Below the toolbars the window opens with.
        frame.Frame.RectTransform.AnchoredPosition = new Vector2(0f, -ToolbarRoom);
        // The strip is 16 units taller than a tab. The same sum, plus one unit of space, is the
        // top padding of the sections below, so the two must change together.
        RectTransform tabsArea = Kit.Group(frame.Body, "TabsArea");
        tabsArea.Stretch(StretchPreset.Top, Skin.Heights.Tab + 16f);
        IReadOnlyList<SkinTab> tabs = Kit.Tabs(tabsArea, "Sections", "set_social_title", "set_language_title", "set_graphics_title", "set_sound_title", "set_gameplay_title", "set_steering_title");
        // Shares the strip equally: the body's width less 16 and the 8-unit gaps between tabs,
        // divided by their number, less one unit to spare. With six tabs the gaps take 5 × 8 = 40,
        // so the sum starts from 1720 - 16 - 40 = 1664, less the two double spaces.
        float tabWidth = ((WindowSize.X - (2f * Skin.Space.Double) - 16f - (8f * (tabs.Count - 1))) / tabs.Count) - 1f;
        foreach (SkinTab tab in tabs)
        {
            tab.RectTransform().SizeDelta = new Vector2(tabWidth, Skin.Heights.Tab);
        }

        // The six sections share this one area and lie on top of each other, so only one should be
        // visible at a time; the tabs' listeners ask the window for that through ShowSection.
        RectTransform sections = Kit.Group(frame.Body, "Sections", new Padding(0f, 0f, Skin.Heights.Tab + 16f + Skin.Space.Unit, 0f));

        SceneObject social = Section(sections, "Social");
        SceneObject language = Section(sections, "Language");
        SceneObject graphics = Section(sections, "Graphics");
        SceneObject sound = Section(sections, "Sound");
        SceneObject gameplay = Section(sections, "Gameplay");
        SceneObject steering = Section(sections, "Steering");
        for (int i = 0; i < tabs.Count; i++)
        {
            // The tab's index is cast straight to the window's enum, so the order of the title
            // codes above must match the order of the SettingsState values. The local also gives
            // each listener its own value: a captured i would have reached tabs.Count by the time
            // a tab is pressed.
            var section = (SettingsWindow.SettingsState)i;
            tabs[i].Toggle.OnValueChanged.AddListener(on =>
            {
                // The event also reports a tab going off. Without this test, leaving a section
                // would ask to show it again while another one is being opened.
                if (on)
                {
                    ui.ShowSection(section);
                }
            });
        }

        // One shared object for the desktop-only controls. It goes into the configuration while
        // still empty; BuildGraphics and BuildGameplay fill it afterwards, which works because
        // both hold the same instance.
        var desktop = new SettingsDesktop();
        var configuration = new SettingsWindow.Layout
        {
            Social = social,
            Language = language,
            Graphics = graphics,
            Sound = sound,
            Gameplay = gameplay,
            Steering = steering,
            SocialSettings = BuildSocial(social, ui),
            LanguageSettings = BuildLanguages(language, ui),
            DesktopSettings = desktop,
        };
        // Returns nothing: the first four graphics rows go into the configuration and the other
        // five into desktop, so both must exist before this call.
        BuildGraphics(graphics, ui, configuration, desktop);
        configuration.AudioSettings = BuildSound(sound, ui);
        BuildGameplay(gameplay, ui, desktop);
        configuration.SteeringSettings = BuildSteering(steering, ui);
        configuration.ParkedCarMaterials = [ParkedCars.Material];
        configuration.ParkedCarQualityLooks = ParkedCarLooks();
        // Must stay last. Before this point the audio, steering and parked car entries, and the
        // contents of desktop, are not all set.
        ui.Configure(configuration);
    }

    /// <summary>The parked cars' look per quality: plain paint, a faint reflection, a clear one.</summary>
    private static Material[] ParkedCarLooks()
    {
        // The array is ordered low, medium, high, like the pills of the ParkedCars row, where pill
        // 0 is low and pill 2 is high. The two reflective looks differ only in the brightness of
        // their reflection colour, about 0.4 against 0.75.
        var low = new Material("ParkedCarLow", ShaderKind.Lit);
        var medium = new Material("ParkedCarMedium", ShaderKind.Reflective);
        medium.SetColor("_ReflectColor", new Color(0.4f, 0.41f, 0.43f));
        var high = new Material("ParkedCarHigh", ShaderKind.Reflective);
        high.SetColor("_ReflectColor", new Color(0.75f, 0.77f, 0.8f));
        return [low, medium, high];
    }

    /// <summary>
    /// An empty group under the shared sections area. The SceneObject is returned rather than the
    /// transform because the configuration takes it in that form; the section's Build method then
    /// puts its content under it.
    /// </summary>
    private static SceneObject Section(RectTransform parent, string name)
    {
        RectTransform section = Kit.Group(parent, name);
        return section.SceneObject;
    }

    /// <summary>
    /// The column that stacks a section's rows with gaps of 6. Gameplay passes another name because
    /// its column covers only the top of the section.
    /// </summary>
    private static StackLayout Rows(SceneObject section, string name = "Rows")
    {
        StackLayout rows = Kit.Column(section.Transform, name, 6f);
        // Needed because Row gives its objects a width of 0 and leaves it to the column to widen
        // them.
        rows.StretchChildren = true;
        return rows;
    }

    /// <summary>A row: the label (a translation code, or bound values) on the left, the control's area on the right.</summary>
    private static RectTransform Row(StackLayout rows, string name, string? code, Label? bound = null, float height = RowHeight)
    {
        // The row has two children side by side, the label area and the control area. Only the
        // control area is returned, and BoundLabel finds its way back to the row through that
        // area's parent.
        var row = new UiObject(name, rows.Transform);
        row.RectTransform.SizeDelta = new Vector2(0f, height);
        RectTransform labelArea = Kit.Group(row.Transform, "LabelArea", new Padding(Skin.Space.Unit, 0f, 0f, 0f));
        // The label gets 560 units while the control starts at 600, so a long label still ends
        // short of the control.
        labelArea.Stretch(StretchPreset.Left, 560f, new Padding(Skin.Space.Unit, 0f, 0f, 0f));
        // A null code leaves the label area empty: slider rows add their own text with BoundLabel,
        // and the row of game service buttons has no label.
        if (code != null)
        {
            Kit.Text(labelArea, "Label", Skin.Body, code, HorizontalTextAlignment.Left);
        }

        RectTransform control = Kit.Group(row.Transform, "Control", new Padding(LabelWidth, Skin.Space.Unit, 4f, 4f));
        return control;
    }

    /// <summary>Option pills (one per translation code) in a row's control area; toggle i picks value i.</summary>
    private static Toggle[] Options(RectTransform control, string name, Action<int> choose, params string[] codes)
    {
        // A code starting with '=' is a literal, not a translation code. It goes to the kit as an
        // empty string, and the loop below writes the text after the sign: "=75%" becomes "75%".
        IReadOnlyList<SkinTab> tabs = Kit.Tabs(control, name, codes.Select(c => c.StartsWith('=') ? "" : c).ToArray());
        for (int i = 0; i < codes.Length; i++)
        {
            // Named after their row ("FrameCap0"), so a pill never shares its name with the section tabs above.
            tabs[i].SceneObject.Name = (control.Parent?.SceneObject.Name ?? name) + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (codes[i].StartsWith('=') && tabs[i].Label is { } plain)
            {
                // A figure, the same in every language.
                plain.Text = codes[i][1..];
            }
        }

        // Equal shares of the control area after 16 units and the 8-unit gaps, but never wider
        // than 260. The five frame cap pills need four gaps, so they get at most (1120 - 16 - 32)
        // / 5 = 214 units and stay under the limit, while a pair of short options usually meets
        // it.
        float width = Math.Min(260f, (ControlWidth - 16f - (8f * (codes.Length - 1))) / codes.Length);
        foreach (SkinTab tab in tabs)
        {
            tab.RectTransform().SizeDelta = new Vector2(width, Skin.Heights.Tab);
        }

        var toggles = tabs.Select(t => t.Toggle).ToArray();
        for (int i = 0; i < toggles.Length; i++)
        {
            // A copy per pass, since the listeners run long after the loop. Capturing i itself
            // would make every pill report toggles.Length, one past the last option.
            int value = i;
            toggles[i].OnValueChanged.AddListener(on =>
            {
                // Picking another pill also raises the event on the one that goes off; only the
                // one going on may report its value, or the old choice could overwrite the new.
                if (on)
                {
                    choose(value);
                }
            });
        }

        return toggles;
    }

    /// <summary>Two options named in words ("Shapes and letters", "Pantalla completa") share the whole control, so neither shrinks its text.</summary>
    private static Toggle[] Wide(Toggle[] toggles)
    {
        // The same division as in Options but without the 260 limit. It replaces the widths set
        // there, so it has to run on the toggles Options returns; the same array is passed back so
        // that the calls can be nested.
        float width = (ControlWidth - 16f - (8f * (toggles.Length - 1))) / toggles.Length;
        foreach (Toggle toggle in toggles)
        {
            toggle.RectTransform().SizeDelta = new Vector2(width, Skin.Heights.Tab);
        }

        return toggles;
    }

    /// <summary>A slider in the skin's look: a pill track, an accent fill and a round handle.</summary>
    private static Slider Slider(RectTransform control, string name, float min, float max)
    {
        // The whole row's control area takes the pointer; the track drawn in it is thin.
        var obj = new UiObject(name, control);
        obj.RectTransform.Stretch(StretchPreset.Full, margin: new Padding(Skin.Space.Unit, Skin.Space.Unit, 0f, 0f));
        var hit = obj.AddComponent<Image>();
        // Fully transparent, but still the raycast target. The visible parts below turn theirs
        // off, so a press anywhere in the control area lands on the slider itself and not on a
        // thin track or the handle.
        hit.Color = new Color(0f, 0f, 0f, 0f);
        var track = new UiObject("Track", obj.Transform);
        // The margins of 26 above and below make the track thin. In a 70-unit row the control area
        // is 70 - 8 = 62 high, which leaves 62 - 52 = 10 units for the track.
        track.RectTransform.Stretch(StretchPreset.Full, margin: new Padding(0f, 0f, 26f, 26f));
        var trackImage = track.AddComponent<RoundedImage>().Apply(Skin.Track);
        trackImage.RaycastTarget = false;
        var fillArea = new UiObject("FillArea", track.Transform);
        fillArea.RectTransform.Stretch(StretchPreset.Full);
        var fill = new UiObject("Fill", fillArea.Transform);
        fill.RectTransform.Stretch(StretchPreset.Full);
        var fillImage = fill.AddComponent<RoundedImage>();
        fillImage.Radius = Skin.Radius.Pill;
        fillImage.Color = Skin.Colors.Accent;
        fillImage.RaycastTarget = false;
        var handleArea = new UiObject("HandleArea", obj.Transform);
        handleArea.RectTransform.Stretch(StretchPreset.Full);
        var handle = new UiObject("Handle", handleArea.Transform);
        handle.RectTransform.SizeDelta = new Vector2(48f, 48f);
        var knob = handle.AddComponent<RoundedImage>();
        knob.Radius = Skin.Radius.Pill;
        knob.Color = Skin.Colors.Text;
        knob.CastsShadow = true;
        knob.RaycastTarget = false;
        var slider = obj.AddComponent<Slider>();
        slider.TargetGraphic = hit;
        slider.TintTransition = false;
        // The slider drives these two rectangles from its value, so the fill and the handle must
        // exist before they are assigned. Each has an area object of its own as parent, to be
        // placed within.
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Values move in whole steps, which suits the ranges used here, such as 0 to 100 or 90 to
        // 150.
        slider.WholeNumbers = true;
        return slider;
    }

    private static SettingsSocial BuildSocial(SceneObject section, SettingsWindow ui)
    {
        StackLayout rows = Rows(section);
        RectTransform control = Row(rows, "SignIn", "set_social_title", height: Skin.Heights.Button + 16f);
        SkinButton signIn = Kit.Button(control, "SignInButton", Skin.Primary, "gpgs_sign_in", Icon.Profile, new Vector2(520f, Skin.Heights.Button));
        signIn.Button.OnClick.AddListener(ui.SignIn);
        signIn.RectTransform().Pin(Anchor.Left, new Vector2(520f, Skin.Heights.Button));
        SkinButton signOut = Kit.Button(control, "SignOutButton", Skin.Secondary, "gpgs_sign_out", null, new Vector2(360f, Skin.Heights.Button));
        signOut.RectTransform().Pin(Anchor.Left, new Vector2(360f, Skin.Heights.Button));
        // Sign-in button, sign-out button and signed-in mark occupy the same left end of one
        // control area. Only the sign-in button starts visible; the three objects are returned so
        // that the window can switch between them.
        signOut.SceneObject.SetActive(false);
        RectTransform signedInArea = Kit.Group(control, "SignedInArea");
        IconImage check = Kit.Icon(signedInArea, "Check", Icon.Check, Skin.Heights.Icon, Skin.Colors.Cash);
        check.RectTransform.Pin(Anchor.Left, new Vector2(Skin.Heights.Icon, Skin.Heights.Icon));
        Kit.Text(Kit.Group(signedInArea, "TextArea", new Padding(Skin.Heights.Icon + Skin.Space.Half, 0f, 0f, 0f)), "Text", Skin.Body, "set_social_signed_in", HorizontalTextAlignment.Left);
        signedInArea.SceneObject.SetActive(false);

        // The game services' own screens, under the sign-in (each signs the player in first when needed).
        RectTransform screens = Row(rows, "Screens", null, height: Skin.Heights.Button + 16f);
        StackLayout buttons = Kit.Row(screens, "Buttons", Skin.Space.Unit);
        // The buttons keep the 460-unit width they are given instead of being stretched by the
        // row.
        buttons.StretchChildren = false;
        buttons.RectTransform().Stretch(StretchPreset.Full);
        SkinButton achievements = Kit.Button(buttons.Transform, "AchievementsButton", Skin.Secondary, "gpgs_achievements", Icon.Achievements, new Vector2(460f, Skin.Heights.Button));
        achievements.Button.OnClick.AddListener(ui.ShowAchievements);
        SkinButton leaderboards = Kit.Button(buttons.Transform, "LeaderboardsButton", Skin.Secondary, "gpgs_leaderboards", Icon.Star, new Vector2(460f, Skin.Heights.Button));
        leaderboards.Button.OnClick.AddListener(ui.ShowLeaderboards);
        return new SettingsSocial { SignInButton = signIn.SceneObject, SignOutButton = signOut.SceneObject, SignedIn = signedInArea.SceneObject };
    }

    private static SettingsLanguages BuildLanguages(SceneObject section, SettingsWindow ui)
    {
        GridLayout grid = Kit.Grid(section.Transform, "Languages", new Vector2(380f, Skin.Heights.Button), Skin.Space.Unit, 4);
        // One group for all language toggles, so that choosing one releases the one chosen before.
        var group = grid.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new Dictionary<string, Toggle>();
        foreach (var (shortCode, culture) in Languages)
        {
            var cell = new UiObject(culture, grid.Transform);
            RoundedImage back = cell.AddComponent<RoundedImage>().Apply(Skin.ListItem);
            back.Radius = Skin.Radius.Pill;
            var on = new UiObject("On", cell.Transform);
            on.RectTransform.Stretch(StretchPreset.Full);
            var pill = on.AddComponent<RoundedImage>();
            pill.Radius = Skin.Radius.Pill;
            pill.Color = Skin.Colors.Accent;
            pill.RaycastTarget = false;
            // The name is not a translated text: it must stay readable to someone who cannot read
            // the current interface language.
            NativeName(cell.Transform, culture);
            var toggle = cell.AddComponent<Toggle>();
            toggle.Graphic = pill;
            toggle.Group = group;
            // The window is given the short code, such as "CHT", while the dictionary below is
            // keyed by the culture constant from Codes. Mixing up the two would break either the
            // choice or the lookups at the end.
            string code = shortCode;
            toggle.OnValueChanged.AddListener(isOn =>
            {
                if (isOn)
                {
                    ui.SetLanguage(code);
                }
            });
            toggles[culture] = toggle;
        }

        // Each lookup throws if its culture is missing from Languages, so an entry removed there
        // must be removed here too. A new language needs an entry in both places and a name in
        // NativeName.
        return new SettingsLanguages
        {
            English = toggles[Codes.EN],
            German = toggles[Codes.DE],
            French = toggles[Codes.FR],
            Polish = toggles[Codes.PL],
            Italian = toggles[Codes.IT],
            Spanish = toggles[Codes.ES],
            PortugueseBr = toggles[Codes.BR],
            Japanese = toggles[Codes.JA],
            Korean = toggles[Codes.KO],
            Russian = toggles[Codes.RU],
            Turkish = toggles[Codes.TR],
            ChineseTr = toggles[Codes.CHT],
            Hindi = toggles[Codes.IN],
        };
    }

    /// <summary>A language's own name in its own script's font, whatever the interface language.</summary>
    private static void NativeName(Transform parent, string culture)
    {
        var obj = new UiObject("Name", parent);
        obj.RectTransform.Stretch(StretchPreset.Full, margin: new Padding(16f, 16f, 4f, 4f));
        var label = obj.AddComponent<Label>();
        label.FontSize = Skin.Sizes.Body;
        label.MaxFontSize = Skin.Sizes.Body;
        label.MinFontSize = Skin.Sizes.Small;
        // Long names such as "Português (Brasil)" shrink from the body size towards the small
        // size, because wrapping is off and the cell's width is fixed.
        label.AutoSize = true;
        label.Bold = true;
        label.Color = Skin.Colors.Text;
        label.Material = TextMaterial.Plain;
        label.RaycastTarget = false;
        label.Wrap = false;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        // The font follows the language named, not the interface language; otherwise Japanese,
        // Korean or Hindi letters could be missing from the font in use.
        label.Font = FontLibrary.Get(Scenes.UiGallery.ScriptOf(culture));
        // Each language goes by its own name in every language.
        label.Text = culture switch
        {
            Codes.EN => "English",
            Codes.DE => "Deutsch",
            Codes.FR => "Français",
            Codes.PL => "Polski",
            Codes.IT => "Italiano",
            Codes.ES => "Español",
            Codes.BR => "Português (Brasil)",
            Codes.JA => "日本語",
            Codes.KO => "한국어",
            Codes.RU => "Русский",
            Codes.TR => "Türkçe",
            Codes.CHT => "繁體中文",
            _ => "हिन्दी",
        };
    }

    private static void BuildGraphics(SceneObject section, SettingsWindow ui, SettingsWindow.Layout configuration, SettingsDesktop desktop)
    {
        StackLayout rows = Rows(section);
        configuration.StaticCarsQuality = Options(Row(rows, "ParkedCars", "set_gfx_static_quality", height: GraphicsRowHeight), "Options", ui.SetStaticCarsQuality, "set_opt_low", "set_opt_med", "set_opt_high");
        configuration.PlayersCarsQuality = Options(Row(rows, "PlayersCar", "set_gfx_player_quality", height: GraphicsRowHeight), "Options", ui.SetPlayersCarsQuality, "set_opt_low", "set_opt_med", "set_opt_high");
        configuration.TireMarks = Options(Row(rows, "TireMarks", "set_gfx_tire_marks", height: GraphicsRowHeight), "Options", ui.SetTireMarksEnabled, "set_opt_off", "set_opt_on");
        // The pill's index picks the entry in SettingsWindow.Resolutions, so that array must hold
        // at least three values in the order of the captions: 75%, 85%, 100%.
        configuration.Resolution = Options(Row(rows, "Resolution", "set_gfx_resolution", height: GraphicsRowHeight), "Options", i => ui.SetResolution(SettingsWindow.Resolutions[i]), "=75%", "=85%", "=100%");
        // From here on the callbacks are empty. These toggles are handed over through desktop, and
        // this class applies nothing itself when one of them changes.
        desktop.WindowMode = Wide(Options(Row(rows, "WindowMode", "set_window_mode", height: GraphicsRowHeight), "Options", _ => { }, "set_window_windowed", "set_window_borderless"));
        desktop.VSync = Options(Row(rows, "VSync", "set_vsync", height: GraphicsRowHeight), "Options", _ => { }, "set_opt_off", "set_opt_on");
        desktop.FrameCap = Options(Row(rows, "FrameCap", "set_frame_cap", height: GraphicsRowHeight), "Options", _ => { }, "=30", "=60", "=120", "=144", "set_frame_cap_none");
        desktop.Quality = Options(Row(rows, "Quality", "set_gfx_quality", height: GraphicsRowHeight), "Options", _ => { }, "set_opt_low", "set_opt_med", "set_opt_high");
        desktop.AntiAliasing = Options(Row(rows, "AntiAliasing", "set_antialiasing", height: GraphicsRowHeight), "Options", _ => { }, "set_opt_off", "set_opt_on");
    }

    private static SettingsAudio BuildSound(SceneObject section, SettingsWindow ui)
    {
        StackLayout rows = Rows(section);
        RectTransform soundRow = Row(rows, "Sound", null);
        // The row has no fixed label because its text includes the current value: the label is
        // bound to a property of the window and stands where the plain label would.
        BoundLabel(soundRow, "set_audio_sound", Kit.Bind(ui, nameof(SettingsWindow.Bind_AudioSound)));
        Slider sound = Slider(soundRow, "SoundSlider", 0f, 100f);
        RectTransform musicRow = Row(rows, "Music", null);
        BoundLabel(musicRow, "set_audio_music", Kit.Bind(ui, nameof(SettingsWindow.Bind_AudioMusic)));
        Slider music = Slider(musicRow, "MusicSlider", 0f, 100f);
        return new SettingsAudio { AudioSoundSlider = sound, AudioMusicSlider = music };
    }

    private static void BuildGameplay(SceneObject section, SettingsWindow ui, SettingsDesktop desktop)
    {
        StackLayout rows = Rows(section, "Top");
        // Room for two rows of 70 with the column's gap of 6 between them, 146 units, as long as
        // half a space is at least 6. The rest of the section belongs to the bindings.
        rows.RectTransform().Stretch(StretchPreset.Top, (RowHeight * 2f) + Skin.Space.Half);
        RectTransform scaleRow = Row(rows, "InterfaceScale", null);
        BoundLabel(scaleRow, "set_ui_scale", Kit.Bind(ui, nameof(SettingsWindow.Bind_InterfaceScale)));
        Slider scale = Slider(scaleRow, "InterfaceScaleSlider", 90f, 150f);
        scale.OnValueChanged.AddListener(ui.InterfaceScaleSliderOnValueChanged);
        desktop.InterfaceScaleSlider = scale;
        desktop.TrophyStyle = Wide(Options(Row(rows, "TrophyStyle", "set_trophy_style"), "Options", _ => { }, "set_trophy_colour", "set_trophy_shapes"));

        // The bindings: a header, the list and the reset button with the notice beside it.
        float top = (RowHeight * 2f) + Skin.Space.Unit;
        RectTransform header = Kit.Group(section.Transform, "BindingsHeader", new Padding(0f, 0f, top, 0f));
        header.Stretch(StretchPreset.Top, 48f, new Padding(0f, 0f, top, 0f));
        // The column edges 0.34 and 0.78 are repeated in BindingRowView, where the keyboard part
        // is split once more at 0.56. Move them in both places, or the headings no longer stand
        // over their buttons.
        HeaderText(header, "Action", "set_keys_action_header", 0f, 0.34f, HorizontalTextAlignment.Left);
        HeaderText(header, "Keyboard", "set_keys_keyboard", 0.34f, 0.78f, HorizontalTextAlignment.Center);
        HeaderText(header, "Gamepad", "set_keys_gamepad", 0.78f, 1f, HorizontalTextAlignment.Center);

        // The list starts 56 below the header's top, which is the header's 48 plus a gap of 8, and
        // ends a unit of space above the footer's small buttons.
        RectTransform listArea = Kit.Group(section.Transform, "BindingsArea", new Padding(0f, 0f, top + 56f, Skin.Heights.SmallButton + Skin.Space.Unit));
        var actions = InputBindings<Engine.Input.Key>.Actions;
        // The callback builds the row for an index and also registers it in desktop.Rows, so
        // creating rows has a side effect beyond the view. The index goes straight into actions,
        // so the count set below must not exceed that list.
        ItemList<RoundedImage> list = Kit.ScrollList(listArea, "Bindings", (content, index) => BindingRowView(content, index, actions[index], desktop), Skin.Space.Half);
        list.SetCount(actions.Count);

        RectTransform footer = Kit.Group(section.Transform, "Footer");
        footer.Stretch(StretchPreset.Bottom, Skin.Heights.SmallButton);
        SkinButton reset = Kit.Button(footer, "ResetBindings", Skin.Secondary, "set_keys_reset", Icon.Restart, new Vector2(440f, Skin.Heights.SmallButton));
        reset.RectTransform().Pin(Anchor.Left, new Vector2(440f, Skin.Heights.SmallButton));
        reset.Button.OnClick.AddListener(desktop.ResetBindings);
        // Starts at 480, which is 40 units past the right edge of the 440-wide reset button, so
        // the notice cannot run under it.
        RectTransform noticeArea = Kit.Group(footer, "NoticeArea", new Padding(480f, 0f, 0f, 0f));
        desktop.Notice = Kit.Text(noticeArea, "Notice", Skin.Caption, null, HorizontalTextAlignment.Left);
    }

    /// <summary>A column's heading: the action's in line with the names below it, the keys' centred over their buttons.</summary>
    private static void HeaderText(RectTransform header, string name, string code, float from, float to, HorizontalTextAlignment align)
    {
        var obj = new UiObject(name, header);
        // The two anchors are fractions of the header's width with no offsets, so the heading
        // fills its column at any window width.
        obj.RectTransform.Set(new Vector2(from, 0f), new Vector2(to, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Left-aligned headings get the same one-unit inset as the action names in the rows;
        // centred ones use the full column, as an inset on one side would push them off centre.
        Transform holder = align == HorizontalTextAlignment.Left ? Kit.Group(obj.Transform, "Pad", new Padding(Skin.Space.Unit, 0f, 0f, 0f)) : obj.Transform;
        Kit.Text(holder, "Text", Skin.Caption, code, align);
    }

    /// <summary>One action: its name, its two keys and its gamepad button, each a button that waits for the new one.</summary>
    private static RoundedImage BindingRowView(Transform content, int index, InputActionType action, SettingsDesktop desktop)
    {
        RoundedImage item = Kit.ListItem(content, "Action" + index, 76f);
        var nameArea = new UiObject("NameArea", item.Transform);
        nameArea.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0.34f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Kit.Text(Kit.Group(nameArea.Transform, "Pad", new Padding(Skin.Space.Unit, 8f, 0f, 0f)), "Name", Skin.Body, BindingRow.TextCode(action), HorizontalTextAlignment.Left);

        // Keyboard and gamepad get a BindingRow each, so one action adds two entries to
        // desktop.Rows. The keyboard arrays have InputBindings.Slots places, and slots 0 and 1 are
        // filled below, so Slots must be at least 2; a third slot would need its own button and
        // column share.
        var keys = new BindingRow { Action = action, Buttons = new Button?[InputBindings<Engine.Input.Key>.Slots], Texts = new Label?[InputBindings<Engine.Input.Key>.Slots] };
        var pad = new BindingRow { Action = action, Gamepad = true, Buttons = new Button?[1], Texts = new Label?[1] };
        BindingButton(item.Transform, keys, 0, 0.34f, 0.56f);
        BindingButton(item.Transform, keys, 1, 0.56f, 0.78f);
        BindingButton(item.Transform, pad, 0, 0.78f, 1f);
        desktop.Rows.Add(keys);
        desktop.Rows.Add(pad);
        return item;
    }

    private static void BindingButton(Transform row, BindingRow binding, int slot, float from, float to)
    {
        // Yields names such as "SlotKey0", "SlotKey1" and "SlotPad0", which differ within one row.
        var area = new UiObject("Slot" + (binding.Gamepad ? "Pad" : "Key") + slot, row);
        area.RectTransform.Set(new Vector2(from, 0f), new Vector2(to, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        SkinButton button = Kit.Button(area.Transform, "Button", Skin.Secondary, null, null, new Vector2(300f, 60f));
        Label text = Kit.Text(button.Transform, "Key", Skin.SmallButtonText, null);
        text.Wrap = false;
        // The button and its empty label are stored under the slot's number, so whoever holds the
        // BindingRow can react to the button and write the key's name. The arrays must already be
        // long enough.
        binding.Buttons[slot] = button.Button;
        binding.Texts[slot] = text;
    }

    private static SettingsSteering BuildSteering(SceneObject section, SettingsWindow ui)
    {
        // Two sliders with bound labels, then two off/on rows. The toggles call the window
        // directly, with 0 for off and 1 for on, while the sliders are only returned for the
        // window to use.
        StackLayout rows = Rows(section);
        RectTransform scaleRow = Row(rows, "ControllerScale", null);
        BoundLabel(scaleRow, "set_steer_cscale", Kit.Bind(ui, nameof(SettingsWindow.Bind_ControllerScale)));
        Slider scale = Slider(scaleRow, "ControllerScaleSlider", 50f, 150f);
        RectTransform positionRow = Row(rows, "ControllerPosition", null);
        BoundLabel(positionRow, "set_steer_cposition", Kit.Bind(ui, nameof(SettingsWindow.Bind_ControllerPosition)));
        Slider position = Slider(positionRow, "ControllerPositionSlider", 0f, 100f);
        Toggle[] tilt = Options(Row(rows, "Tilt", "set_steer_tilt"), "Options", ui.SetTiltSteeringEnabled, "set_opt_off", "set_opt_on");
        Toggle[] invert = Options(Row(rows, "Invert", "set_invert_controllers"), "Options", ui.SetInvertControlsEnabled, "set_opt_off", "set_opt_on");
        return new SettingsSteering { ControllerScaleSlider = scale, ControllerPositionSlider = position, TiltSteering = tilt, InvertControls = invert };
    }

    /// <summary>The bound label of a slider row, placed in the row's label area (to the left of the control).</summary>
    private static void BoundLabel(RectTransform control, string code, BindableEntry binding)
    {
        // Expects the area returned by Row, whose parent is the row itself. Given any other
        // transform, the label would be laid out against the wrong parent.
        var row = control.Parent!;
        RectTransform labelArea = Kit.Group(row, "BoundLabel");
        // The same 560 width and left inset as the label area in Row, so that bound and plain
        // labels line up down the column.
        labelArea.Stretch(StretchPreset.Left, 560f, new Padding(Skin.Space.Unit, 0f, 0f, 0f));
        Label label = Kit.Bound(labelArea, "Label", Skin.Body, code, null, binding);
        label.HorizontalAlignment = HorizontalTextAlignment.Left;
    }
}
