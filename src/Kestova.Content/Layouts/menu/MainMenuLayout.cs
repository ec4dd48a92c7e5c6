/*
 * Builds the main menu's pieces straight under a given root: the background picture, the loading
 * cover, the screen object and the bottom bar. Each public method creates its graphics first and
 * then adds the widget component that drives them, filling in its references and its move or
 * colour settings. Background and Loading share Title for the game's name. LoadingDots runs on its
 * own each frame on the loading label.
 */
using System.Numerics;
using Kestova.Content.Art;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;
using static Kestova.Content.Layouts.LayoutParts;

namespace Kestova.Content.Layouts.Menu;

/// <summary>The main menu: its screen, the picture behind it, the bottom bar, and the picture shown while the game starts.</summary>
public static class MainMenuLayout
{
    /// <summary>The picture behind the main menu: a night sky over a lit parking lot, and the game's name.</summary>
    public static void Background(Transform root)
    {
        var back = UiFactory.Image(root, "MainBackgroundWidget", Color.White, Vector2.Zero, sprite: new Sprite(MenuArt.Backdrop));
        back.RectTransform.Stretch();
        // The picture fills the whole root, so it must not catch clicks.
        back.RaycastTarget = false;
        back.SceneObject.AddComponent<MainBackgroundWidget>();
        Title(back.Transform, new Vector2(0f, 150f));
    }

    /// <summary>Covers everything from the first frame until the first screen opens, then fades.</summary>
    public static void Loading(Transform root)
    {
        var cover = UiFactory.Image(root, "LoadingBackgroundWidget", Look.Hex(0x0F1A2E), Vector2.Zero, sprite: new Sprite(MenuArt.Backdrop));
        // The image is created with zero size and takes its real size from this stretch.
        cover.RectTransform.Stretch();
        Title(cover.Transform, new Vector2(0f, 60f));
        var loading = Text(cover.Transform, "Loading", "loading", Look.BodySize, new Vector2(600f, 60f), new Vector2(0f, -120f), Look.TextSecondary);
        loading.SceneObject.AddComponent<LoadingDots>();
        var widget = cover.SceneObject.AddComponent<LoadingBackgroundWidget>();
        widget.SmoothColorData.Graphic = cover;
        // Both colours are white and differ only in alpha, so the picture fades without changing
        // hue. StartVisible makes the cover begin in the visible state.
        widget.SmoothColorData.VisibleColor = Color.White;
        widget.SmoothColorData.HiddenColor = Color.White.WithAlpha(0f);
        widget.SmoothColorData.StartVisible = true;
    }

    /// <summary>
    /// The screen is a bare panel carrying its component; the bar and the background are made by
    /// their own methods.
    /// </summary>
    public static void Screen(Transform root)
    {
        var screen = UiFactory.Panel(root, "MainMenuScreen");
        screen.AddComponent<MainMenuScreen>();
    }

    /// <summary>The bottom bar: quit, credits, profile, achievements, settings and the big play button.</summary>
    public static void BottomMenu(Transform root)
    {
        var bar = Panel(root, "BottomMainMenuWidget", new Vector2(0.5f, 0f), new Vector2(1824f, Look.MenuBarHeight + 24f), new Vector2(0f, 24f));
        var t = bar.Transform;
        var small = new Vector2(230f, 126f);
        // Quit's position; the next four follow in steps of 250, which is the 230 width plus a gap
        // of 20, so settings lands at -790 + 1000 = 210.
        float x = -790f;
        var quit = MenuButton(t, "Quit", "mm_quit_title", string.Empty, small, new Vector2(x, 0f));
        var credits = MenuButton(t, "Credits", "mm_credits_title", string.Empty, small, new Vector2(x + 250f, 0f));
        var profile = MenuButton(t, "Profile", "mm_profile_title", string.Empty, small, new Vector2(x + 500f, 0f));
        var achievements = MenuButton(t, "Achievements", "mm_achievements_title", string.Empty, small, new Vector2(x + 750f, 0f));
        var settings = MenuButton(t, "Settings", "mm_settings_title", string.Empty, small, new Vector2(x + 1000f, 0f));
        var play = MenuButton(t, "Play", "mm_play_title", string.Empty, new Vector2(420f, 126f), new Vector2(680f, 0f), accent: true);

        // The badge hangs on the achievements button, pushed 8 units out past its top right
        // corner, and moves with it.
        var badge = Panel(achievements.Transform, "NewAchievement", new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(8f, 8f), Look.Badge, 20f);
        // Without this the badge would take clicks meant for the button's corner.
        badge.RaycastTarget = false;
        var mark = UiFactory.Label(badge.Transform, "Mark", "!", 30f);
        mark.HorizontalAlignment = HorizontalTextAlignment.Center;
        mark.VerticalAlignment = VerticalTextAlignment.Middle;

        var widget = bar.SceneObject.AddComponent<BottomMainMenuWidget>();
        // The six buttons have one type, so their order here is the only thing that ties each to
        // its action. The badge goes in as an object so that its mark is hidden with it.
        widget.Configure(quit, credits, profile, achievements, settings, play, badge.SceneObject);
        widget.SmoothMoveData.From = WidgetMoveDirection.Bottom;
        widget.SmoothMoveData.To = WidgetMoveDirection.Bottom;
    }

    private static void Title(Transform parent, Vector2 position)
    {
        var title = UiFactory.Label(parent, "GameTitle", "KESTOVA", 168f, new Vector2(1400f, 220f), position);
        title.HorizontalAlignment = HorizontalTextAlignment.Center;
        title.VerticalAlignment = VerticalTextAlignment.Middle;
        title.Color = Look.Accent;
        title.Material = new TextMaterial
        {
            Name = "MenuTitle",
            OutlineWidth = 3f,
            OutlineColor = new Color(0.05f, 0.03f, 0f, 0.9f),
            ShadowOffset = new Vector2(0f, 8f),
            ShadowColor = new Color(0f, 0f, 0f, 0.5f),
        };
        var line = UiFactory.Image(parent, "TitleLine", Look.Accent.WithAlpha(0.8f), new Vector2(520f, 6f), position + new Vector2(0f, -120f));
        line.RaycastTarget = false;
    }

    /// <summary>Counts the loading text's dots up while the game starts.</summary>
    public sealed class LoadingDots : Behaviour
    {
        private Label? _label;
        /// <summary>
        /// The text without its dots, kept so that the dots can be rebuilt each frame.
        /// </summary>
        private string _base = string.Empty;

        protected override void Update()
        {
            // Looked up on first use and tried again on later frames for as long as no label is
            // found.
            _label ??= GetComponent<Label>();
            if (_label == null)
            {
                return;
            }

            // Removes the dots written in the previous frame, so they do not pile up. Reading the
            // label again also picks up a caption that was changed in the meantime, for instance
            // by a change of language.
            string text = _label.Text.TrimEnd('.');
            // A label that holds nothing but dots keeps the last known base.
            if (text.Length > 0 && text != _base)
            {
                _base = text;
            }

            // The number of dots steps every 0.4 seconds through 1, 2 and 3. At 1.0 seconds, 2.5
            // is cut to 2 and gives three dots; at 1.3 seconds, 3.25 is cut to 3, the remainder is
            // 0 and one dot is left.
            _label.Text = _base + new string('.', 1 + ((int)(Time.TimeAsDouble * 2.5) % 3));
        }
    }
}
