/*
 * Static factories that create UI objects under a given parent and return the component the caller
 * goes on to use. Box and Panel place a bare object and a rounded image; Button, MenuButton and
 * StatBar are composed from these together with labels and the private Tile and FillBar. Labels
 * start empty and get their words from a TextBinder, through either a translation code or a format
 * over bound values. Later siblings draw over earlier ones, so the order of calls decides what
 * lies on top. The only shared state is the Look values and the Shadowed material.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Content.UiKit;
using Kestova.Engine.UI;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>
/// The pieces the menu and garage layouts are made of: glass panels with rounded corners, translated labels,
/// buttons in the interface's styles, menu-bar buttons with a pressed and a normal look, and statistic bars.
/// Every colour and size comes from <see cref="Look"/>.
/// </summary>
public static class LayoutParts
{
    /// <summary>The skin's colours and sizes under the names these layouts use.</summary>
    public static class Look
    {
        public static readonly Color Panel = Skin.Colors.Panel;
        public static readonly Color PanelRaised = Skin.Colors.PanelRaised;
        /// <summary>
        /// The two pressed colours are computed from their normal ones, so a change to the skin's
        /// raised panel or accent colour carries over to the pressed looks by itself.
        /// </summary>
        public static readonly Color PanelPressed = Skin.Lighter(Skin.Colors.PanelRaised, 0.18f);
        public static readonly Color Accent = Skin.Colors.Accent;
        public static readonly Color AccentPressed = Skin.Lighter(Skin.Colors.Accent, 0.25f);
        public static readonly Color AccentText = Skin.Colors.AccentText;
        public static readonly Color Cash = Skin.Colors.Cash;
        public static readonly Color Gold = Skin.Colors.Gold;
        public static readonly Color Secondary = Skin.Colors.Secondary;
        public static readonly Color Text = Skin.Colors.Text;
        public static readonly Color TextSecondary = Skin.Colors.TextSecondary;
        public static readonly Color TextDark = Skin.Colors.TextDark;
        public static readonly Color Track = Skin.Track.Fill;
        public static readonly Color Upgrade = Skin.Colors.Experience;
        public static readonly Color Dim = Skin.Colors.Dim;
        public static readonly Color Badge = Skin.Colors.Error;
        public static readonly Color Plate = Skin.Colors.Hex(0xF2F2E6);
        public static readonly Color PlateBand = Skin.Colors.Hex(0x1E4FB8);
        public static readonly Color Disabled = Skin.Colors.Disabled;

        /// <summary>
        /// The sizes are constants rather than readonly fields because Radius and ButtonTextSize
        /// serve as default parameter values below, which C# accepts only as compile-time
        /// constants.
        /// </summary>
        public const float Radius = Skin.Radius.Panel;
        public const float Margin = Skin.Space.SafeMargin;
        public const float Gap = Skin.Space.Unit;
        public const float TitleSize = Skin.Sizes.Title;
        public const float ButtonTextSize = Skin.Sizes.Button;
        public const float BodySize = Skin.Sizes.Body;
        public const float CaptionSize = Skin.Sizes.Caption;
        public const float MenuBarHeight = 150f;
    }

    /// <summary>
    /// One instance shared by the labels that Text and Bound make: changing a property here at run
    /// time would alter them together. To give a single label another look, assign its Material, as
    /// Tile does.
    /// </summary>
    public static readonly TextMaterial Shadowed = new()
    {
        Name = "LayoutShadowed",
        ShadowOffset = new Vector2(0f, 3f),
        ShadowColor = new Color(0f, 0f, 0f, 0.45f),
    };

    /// <summary>An element placed by anchor, size and offset (pivot at the anchor).</summary>
    public static UiObject Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Place(anchor, size, position);
        return obj;
    }

    /// <summary>A rounded glass panel.</summary>
    public static RoundedImage Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, float radius = Look.Radius)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Place(anchor, size, position);
        var image = obj.AddComponent<RoundedImage>();
        // The default is null instead of Look.Panel because a static readonly colour cannot be a
        // default parameter value.
        image.Color = color ?? Look.Panel;
        image.Radius = radius;
        return image;
    }

    /// <summary>A label that shows the translation of <paramref name="code"/> (and bound values when given).</summary>
    public static Label Text(Transform parent, string name, string code, float size, Vector2 boxSize, Vector2 position, Color? color = null,
        HorizontalTextAlignment align = HorizontalTextAlignment.Center, params BindableEntry[] bindings)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, boxSize, position);
        label.Color = color ?? Look.Text;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.Material = Shadowed;
        label.AutoSize = true;
        label.MaxFontSize = size;
        // The text may shrink to fit its box but not grow past the requested size. Math.Min keeps
        // the lower limit from exceeding the upper one: size 40 gives a range of 18 to 40, while
        // size 14 gives 14 to 14.
        label.MinFontSize = Math.Min(size, 18f);
        // A non-empty code wins, and the format stays null so that the translation places the
        // values. With an empty code and bindings, a format is made that joins the values with
        // spaces: two bindings give "{0} {1}". With neither, both arguments are null.
        label.SceneObject.AddComponent<TextBinder>().Configure(code.Length > 0 ? code : null, bindings.Length > 0 && code.Length == 0 ? string.Join(" ", Enumerable.Range(0, bindings.Length).Select(i => "{" + i + "}")) : null, -1, bindings);
        return label;
    }

    /// <summary>A label filled from bound values through a format (no translation).</summary>
    public static TextBinder Bound(Transform parent, string name, string format, float size, Vector2 boxSize, Vector2 position, Color? color = null,
        HorizontalTextAlignment align = HorizontalTextAlignment.Center, params BindableEntry[] bindings)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, boxSize, position);
        label.Color = color ?? Look.Text;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.Material = Shadowed;
        // Unlike Text, this label keeps a fixed font size and a single line, so the box must be
        // wide enough for the longest value expected.
        label.Wrap = false;
        return label.SceneObject.AddComponent<TextBinder>().Configure(null, format, -1, bindings);
    }

    /// <summary>
    /// A number format belongs here, on the value, and not in the label's format or translation:
    /// LayoutAudit reports a specifier written there because the binder drops it. Use "{0}" on the
    /// label with "N0" on the entry.
    /// </summary>
    public static BindableEntry Bind(BindableModel model, string property, string format = "") => new() { Model = model, PropertyName = property, Format = format };

    /// <summary>A rounded button with a translated caption (and bound values in it when given).</summary>
    public static Button Button(Transform parent, string name, string code, Vector2 anchor, Vector2 size, Vector2 position, Color fill, Color textColor,
        float textSize = Look.ButtonTextSize, params BindableEntry[] bindings)
    {
        var image = Panel(parent, name, anchor, size, position, fill, Skin.Radius.Pill);
        var button = image.SceneObject.AddComponent<Button>();
        // The button's target graphic is the panel on its own object, not the caption that is
        // added as a child.
        button.TargetGraphic = image;
        var label = UiFactory.Label(image.Transform, "Text", string.Empty, textSize);
        label.RectTransform.Stretch(16f, 4f, 16f, 4f);
        label.Color = textColor;
        label.Bold = true;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.AutoSize = true;
        label.MaxFontSize = textSize;
        // The lower limit is fixed here, without the Math.Min that Text uses, so textSize is
        // expected to be 16 or more.
        label.MinFontSize = 16f;
        // The code is passed on unchecked, with no fallback format for an empty one as in Text, so
        // callers must give a real translation code, even when the caption also shows bound
        // values.
        label.SceneObject.AddComponent<TextBinder>().Configure(code, null, -1, bindings);
        return button;
    }

    /// <summary>
    /// A menu-bar button: a normal look and a pressed look (each a rounded tile with a symbol and a translated
    /// caption); <paramref name="accent"/> marks the bar's main action.
    /// </summary>
    public static BottomMenuButton MenuButton(Transform parent, string name, string code, Icon? icon, Vector2 size, Vector2 position, bool accent = false)
    {
        var obj = Box(parent, name, new Vector2(0.5f, 0.5f), size, position);
        // A transparent image over the full button size serves as the hit area. The tiles' panels
        // and icons have RaycastTarget off, so the area stays the same whichever look is showing.
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var off = Tile(obj.Transform, "Off", code, icon, size, accent ? Look.Accent : Look.PanelRaised, accent ? Look.AccentText : Look.Text);
        // The pressed tile is 4% smaller about the same centre, so a 200 by 100 button shows a 192
        // by 96 tile when pressed.
        var on = Tile(obj.Transform, "On", code, icon, size * 0.96f, accent ? Look.AccentPressed : Look.PanelPressed, accent ? Look.AccentText : Look.Accent);
        var button = obj.AddComponent<BottomMenuButton>();
        // The pressed tile goes first and the normal one second. Both are plain SceneObjects, so
        // the compiler would not notice a swap.
        button.Configure(on, off);
        // Both tiles are created active; hiding this one makes the button start in its normal
        // look.
        on.SetActive(false);
        return button;
    }

    private static SceneObject Tile(Transform parent, string name, string code, Icon? icon, Vector2 size, Color fill, Color text)
    {
        var tile = Panel(parent, name, new Vector2(0.5f, 0.5f), size, Vector2.Zero, fill, 20f);
        tile.RaycastTarget = false;
        // Without an icon, the caption takes the whole tile less a small margin and uses the
        // larger button text size.
        if (icon is not { } i)
        {
            var only = Text(tile.Transform, "Text", code, Look.ButtonTextSize, new Vector2(size.X - 20f, size.Y - 12f), Vector2.Zero, text);
            // Text has just assigned the shadowed material; this replaces it for this label only
            // and leaves the shared instance untouched.
            only.Material = TextMaterial.Plain;
            return tile.SceneObject;
        }

        // Icon and caption are sized by the tile's height so that they do not overlap. At height
        // 150 the icon is 60 high and centred at +24, spanning -6 to 54; the caption is 51 high
        // and centred at -42, spanning -67.5 to -16.5. Change these factors together.
        var glyph = Kit.Icon(tile.Transform, "Icon", i, size.Y * 0.4f, text);
        glyph.RectTransform.AnchoredPosition = new Vector2(0f, size.Y * 0.16f);
        glyph.RaycastTarget = false;
        var caption = Text(tile.Transform, "Text", code, Look.CaptionSize, new Vector2(size.X - 16f, size.Y * 0.34f), new Vector2(0f, -size.Y * 0.28f), text);
        caption.Material = TextMaterial.Plain;
        return tile.SceneObject;
    }

    /// <summary>A statistic row: caption, track, the preview bar and the current bar over it.</summary>
    public static CarStatisticsItem StatBar(Transform parent, string name, string code, float width, Vector2 position, out TextBinder levelText, BindableModel model, string levelProperty)
    {
        var row = Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(width, 64f), position);
        // Caption and level share the row's width 60 to 40. For width 400 the caption spans -200
        // to 40 and the level 40 to 200, so they meet without overlapping; the centre offsets must
        // change along with the shares.
        Text(row.Transform, "Caption", code, Look.CaptionSize, new Vector2(width * 0.6f, 30f), new Vector2(-width * 0.2f, 18f), Look.TextSecondary, HorizontalTextAlignment.Left);
        levelText = Bound(row.Transform, "Level", "{0}", Look.CaptionSize, new Vector2(width * 0.4f, 30f), new Vector2(width * 0.3f, 18f), Look.Upgrade, HorizontalTextAlignment.Right, Bind(model, levelProperty));
        var track = Panel(row.Transform, "Track", new Vector2(0.5f, 0.5f), new Vector2(width, 16f), new Vector2(0f, -14f), Look.Track, 8f);
        track.RaycastTarget = false;
        // The preview bar must be created before the current bar. Both fill the same track, so the
        // later one covers the preview up to the current value and leaves only the gain visible.
        var upgrade = FillBar(track.Transform, "UpgradeBar", Look.Upgrade);
        var bar = FillBar(track.Transform, "Bar", Look.Accent);
        return new CarStatisticsItem { Bar = bar, UpgradeBar = upgrade };
    }

    private static Image FillBar(Transform parent, string name, Color color)
    {
        var image = UiFactory.Image(parent, name, color, Vector2.Zero);
        // The zero size given at creation does not matter, since stretching makes the bar cover
        // its track; the visible length comes from FillAmount alone.
        image.RectTransform.Stretch();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // The bar is empty until the owner of the CarStatisticsItem sets an amount.
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A dark full-window backdrop under a window.</summary>
    public static Image Dim(Transform parent, string name)
    {
        // It covers its parent only, so the parent must span the area to be darkened. Create it
        // before the window's own content, or it will draw over that content.
        var dim = UiFactory.Image(parent, name, Look.Dim, Vector2.Zero);
        dim.RectTransform.Stretch();
        return dim;
    }
}
