/*
 * Defines the main menu as layouts, one per widget, each naming its group and building its
 * graphics under the holder it is given. Build receives the widget ready made, so a layout only
 * creates children and passes them on through Configure, ConfigureMove or ConfigureColor. The
 * background and the loading cover both draw the game's name through MenuTitle, which shares one
 * text material between them. LoadingDots sits on the loading label and rewrites it each frame.
 */
using System.Numerics;
using Kestova.Content.Art;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts;

/// <summary>The main menu's screen: the toolbars and the bottom bar come with it.</summary>
internal sealed class MainMenuScreenLayout : UiLayout<MainMenuScreen>
{
    public override UiGroup Group => UiGroup.Menu;

    /// <summary>
    /// Nothing is added to the holder, because the screen has no graphics of its own.
    /// </summary>
    protected override void Build(UiObject holder, MainMenuScreen ui)
    {
    }
}

/// <summary>The picture behind the main menu: an evening sky over an empty parking lot, and the game's name.</summary>
internal sealed class MainBackgroundWidgetLayout : UiLayout<MainBackgroundWidget>
{
    public override UiGroup Group => UiGroup.Menu;

    /// <summary>Behind every other widget.</summary>
    public override int Order => -100;

    protected override void Build(UiObject holder, MainBackgroundWidget ui)
    {
        var back = UiFactory.Image(holder.Transform, "Picture", Color.White, Vector2.Zero, sprite: new Sprite(MenuArt.Backdrop));
        // The picture is created with zero size; stretching it over the holder is what gives it
        // its extent.
        back.RectTransform.Stretch();
        // As the picture spans the holder, it would otherwise catch clicks that miss the buttons.
        back.RaycastTarget = false;
        MenuTitle.Build(back.Transform, new Vector2(0f, 150f));
    }
}

/// <summary>Covers everything from the first frame until the first screen opens, then fades.</summary>
internal sealed class LoadingBackgroundWidgetLayout : UiLayout<LoadingBackgroundWidget>
{
    public override UiGroup Group => UiGroup.Menu;

    /// <summary>
    /// The cover has to hide the widgets of other layouts, which ordering inside their own layer
    /// would not ensure.
    /// </summary>
    public override UiLayer Layer => UiLayer.Overlay;

    protected override void Build(UiObject holder, LoadingBackgroundWidget ui)
    {
        var cover = UiFactory.Image(holder.Transform, "Picture", Color.White, Vector2.Zero, sprite: new Sprite(MenuArt.Backdrop));
        cover.RectTransform.Stretch();
        MenuTitle.Build(cover.Transform, new Vector2(0f, 60f));
        var loading = Text(cover.Transform, "Loading", "loading", Look.BodySize, new Vector2(600f, 60f), new Vector2(0f, -120f), Look.TextSecondary);
        loading.SceneObject.AddComponent<LoadingDots>();
        // Only the alpha differs between the two colours, so the cover fades out without a shift
        // in hue, and it starts out visible so that the menu does not flash up first.
        ui.ConfigureColor(cover, Color.White, Color.White.WithAlpha(0f), startVisible: true);
    }

    /// <summary>Counts the loading text's dots up while the game starts.</summary>
    public sealed class LoadingDots : Behaviour
    {
        private Label? _label;
        /// <summary>
        /// The last caption seen without its dots; Update adds a fresh run of dots to it.
        /// </summary>
        private string _base = string.Empty;

        protected override void Update()
        {
            // A failed lookup leaves the field null, so the search is repeated on the next frame.
            _label ??= GetComponent<Label>();
            if (_label == null)
            {
                return;
            }

            // The label holds the dots from the frame before, so they are cut off first; otherwise
            // the text would grow each frame. A caption replaced from elsewhere is taken up here
            // as well.
            string text = _label.Text.TrimEnd('.');
            // If only dots are left, the earlier base is kept and the caption is not lost.
            if (text.Length > 0)
            {
                _base = text;
            }

            // Gives one to three dots, changing every 0.4 seconds: at 0.5 seconds, 1.25 is cut to
            // 1 and shows two dots. Unscaled time keeps them moving even while game time is slowed
            // or stopped.
            _label.Text = _base + new string('.', 1 + ((int)(Time.UnscaledTime * 2.5) % 3));
        }
    }
}

/// <summary>The main menu's bottom bar: quit, credits, profile, achievements, settings and the big play button.</summary>
internal sealed class BottomMainMenuWidgetLayout : UiLayout<BottomMainMenuWidget>
{
    public override UiGroup Group => UiGroup.Menu;

    protected override void Build(UiObject holder, BottomMainMenuWidget ui)
    {
        var bar = GarageBars.Bar(holder.Transform, "Bar");
        var t = bar.Transform;
        var small = new Vector2(230f, 126f);
        // The five small buttons from the bar's left end, play alone at its right end.
        float x = GarageBars.Row([small.X, 420f])[0];
        // Only quit takes its place from Row; the other small buttons step on by 250, their width
        // of 230 plus 20 between them. A wider small button needs a wider step.
        var quit = MenuButton(t, "Quit", "mm_quit_title", Icon.Close, small, new Vector2(x, 0f));
        var credits = MenuButton(t, "Credits", "mm_credits_title", Icon.Info, small, new Vector2(x + 250f, 0f));
        var profile = MenuButton(t, "Profile", "mm_profile_title", Icon.Profile, small, new Vector2(x + 500f, 0f));
        var achievements = MenuButton(t, "Achievements", "mm_achievements_title", Icon.Achievements, small, new Vector2(x + 750f, 0f));
        var settings = MenuButton(t, "Settings", "mm_settings_title", Icon.Settings, small, new Vector2(x + 1000f, 0f));
        // Row gets the same two widths as for x, so both answers belong to one arrangement; index
        // 1 is the place of the 420-wide entry.
        var play = MenuButton(t, "Play", "mm_play_title", Icon.Play, new Vector2(420f, 126f), new Vector2(GarageBars.Row([small.X, 420f])[1], 0f), accent: true);

        var badge = Panel(achievements.Transform, "NewAchievement", new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(8f, 8f), Look.Badge, 20f);
        // Lets a click on the badge through to the achievements button beneath it.
        badge.RaycastTarget = false;
        var mark = UiFactory.Label(badge.Transform, "Mark", "!", 30f);
        mark.HorizontalAlignment = HorizontalTextAlignment.Center;
        mark.VerticalAlignment = VerticalTextAlignment.Middle;

        // The buttons share one type, so a wrong order would compile and give them each other's
        // actions. The badge's whole object is passed, which takes the exclamation mark along when
        // it is hidden.
        ui.Configure(quit, credits, profile, achievements, settings, play, badge.SceneObject);
        ui.ConfigureMove(WidgetMoveDirection.Bottom, WidgetMoveDirection.Bottom);
    }
}

/// <summary>The game's name in large letters, underlined in the accent colour.</summary>
internal static class MenuTitle
{
    /// <summary>
    /// One material for both titles: changing it while the game runs would alter the background's
    /// name and the loading cover's alike.
    /// </summary>
    private static readonly TextMaterial Look_ = new()
    {
        Name = "MenuTitle",
        OutlineWidth = 3f,
        OutlineColor = new Color(0.05f, 0.03f, 0f, 0.9f),
        ShadowOffset = new Vector2(0f, 8f),
        ShadowColor = new Color(0f, 0f, 0f, 0.5f),
    };

    /// <summary>
    /// The position is the name's centre, and the underline follows 120 below it: the background
    /// passes 150, which puts the line at 30.
    /// </summary>
    public static void Build(Transform parent, Vector2 position)
    {
        var title = UiFactory.Label(parent, "GameTitle", "KESTOVA", 168f, new Vector2(1400f, 220f), position);
        title.HorizontalAlignment = HorizontalTextAlignment.Center;
        title.VerticalAlignment = VerticalTextAlignment.Middle;
        title.Color = Look.Accent;
        title.Material = Look_;
        var line = UiFactory.Image(parent, "TitleLine", Look.Accent.WithAlpha(0.8f), new Vector2(520f, 6f), position + new Vector2(0f, -120f));
        line.RaycastTarget = false;
    }
}
