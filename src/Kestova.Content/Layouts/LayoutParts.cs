using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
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
    /// <summary>The interface's colours and sizes at the 1920 x 1080 reference.</summary>
    public static class Look
    {
        public static readonly Color Panel = Hex(0x13203A, 0.88f);
        public static readonly Color PanelRaised = Hex(0x2A3C5C, 0.92f);
        public static readonly Color PanelPressed = Hex(0x3C5582, 0.95f);
        public static readonly Color Accent = Hex(0xFFB020);
        public static readonly Color AccentText = Hex(0x1A1404);
        public static readonly Color Cash = Hex(0x34C759);
        public static readonly Color Gold = Hex(0xFFCC33);
        public static readonly Color Secondary = Hex(0x3A4E72);
        public static readonly Color Text = Color.White;
        public static readonly Color TextSecondary = new(1f, 1f, 1f, 0.7f);
        public static readonly Color TextDark = Hex(0x14202F);
        public static readonly Color Track = new(1f, 1f, 1f, 0.14f);
        public static readonly Color Upgrade = Hex(0x3DA5FF);
        public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.62f);
        public static readonly Color Badge = Hex(0xFF4D4F);

        public const float Radius = 16f;
        public const float Margin = 48f;
        public const float Gap = 24f;
        public const float TitleSize = 56f;
        public const float ButtonTextSize = 38f;
        public const float BodySize = 32f;
        public const float CaptionSize = 26f;
        public const float MenuBarHeight = 150f;

        public static Color Hex(uint rgb, float alpha = 1f)
            => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
    }

    public static readonly TextMaterial Shadowed = new()
    {
        Name = "LayoutShadowed",
        ShadowOffset = new Vector2(0f, 3f),
        ShadowColor = new Color(0f, 0f, 0f, 0.45f),
    };

    private static Texture? _rounded;

    /// <summary>A white rounded square drawn once, sliced so its corners keep their size.</summary>
    public static Sprite Rounded(float radius = Look.Radius)
    {
        const int corner = 32;
        _rounded ??= RoundedTexture(corner);
        return new Sprite(_rounded, "rounded", border: new Padding(corner, corner, corner, corner)) { PixelsPerUnit = corner / Math.Max(1f, radius) };
    }

    /// <summary>An element placed by anchor, size and offset (pivot at the anchor).</summary>
    public static UiObject Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Place(anchor, size, position);
        return obj;
    }

    /// <summary>A rounded glass panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, float radius = Look.Radius)
    {
        var image = UiFactory.Image(parent, name, color ?? Look.Panel, size, sprite: Rounded(radius));
        image.Type = ImageType.Sliced;
        image.RectTransform.Place(anchor, size, position);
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
        label.MinFontSize = Math.Min(size, 18f);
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
        label.Wrap = false;
        return label.SceneObject.AddComponent<TextBinder>().Configure(null, format, -1, bindings);
    }

    public static BindableEntry Bind(BindableModel model, string property, string format = "") => new() { Model = model, PropertyName = property, Format = format };

    /// <summary>A rounded button with a translated caption (and bound values in it when given).</summary>
    public static Button Button(Transform parent, string name, string code, Vector2 anchor, Vector2 size, Vector2 position, Color fill, Color textColor,
        float textSize = Look.ButtonTextSize, params BindableEntry[] bindings)
    {
        var image = Panel(parent, name, anchor, size, position, fill, Math.Min(Look.Radius * 1.5f, size.Y / 2f));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiFactory.Label(image.Transform, "Text", string.Empty, textSize);
        label.RectTransform.Stretch(16f, 4f, 16f, 4f);
        label.Color = textColor;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.AutoSize = true;
        label.MaxFontSize = textSize;
        label.MinFontSize = 16f;
        label.SceneObject.AddComponent<TextBinder>().Configure(code, null, -1, bindings);
        return button;
    }

    /// <summary>
    /// A menu-bar button: a normal look and a pressed look (each a rounded tile with a symbol and a translated
    /// caption); <paramref name="accent"/> marks the bar's main action.
    /// </summary>
    public static BottomMenuButton MenuButton(Transform parent, string name, string code, string symbol, Vector2 size, Vector2 position, bool accent = false)
    {
        var obj = Box(parent, name, new Vector2(0.5f, 0.5f), size, position);
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var off = Tile(obj.Transform, "Off", code, symbol, size, accent ? Look.Accent : Look.PanelRaised, accent ? Look.AccentText : Look.Text);
        var on = Tile(obj.Transform, "On", code, symbol, size * 0.96f, accent ? Look.Hex(0xFFC850) : Look.PanelPressed, accent ? Look.AccentText : Look.Accent);
        var button = obj.AddComponent<BottomMenuButton>();
        button.Configure(on, off);
        on.SetActive(false);
        return button;
    }

    private static SceneObject Tile(Transform parent, string name, string code, string symbol, Vector2 size, Color fill, Color text)
    {
        var tile = Panel(parent, name, new Vector2(0.5f, 0.5f), size, Vector2.Zero, fill, 20f);
        tile.RaycastTarget = false;
        if (symbol.Length == 0)
        {
            var only = Text(tile.Transform, "Text", code, Look.ButtonTextSize, new Vector2(size.X - 20f, size.Y - 12f), Vector2.Zero, text);
            only.Material = TextMaterial.Plain;
            return tile.SceneObject;
        }

        var glyph = UiFactory.Label(tile.Transform, "Symbol", symbol, size.Y * 0.36f, new Vector2(size.X, size.Y * 0.5f), new Vector2(0f, size.Y * 0.16f));
        glyph.Color = text;
        glyph.HorizontalAlignment = HorizontalTextAlignment.Center;
        glyph.VerticalAlignment = VerticalTextAlignment.Middle;
        var caption = Text(tile.Transform, "Text", code, Look.CaptionSize, new Vector2(size.X - 16f, size.Y * 0.34f), new Vector2(0f, -size.Y * 0.27f), text);
        caption.Material = TextMaterial.Plain;
        return tile.SceneObject;
    }

    /// <summary>A statistic row: caption, track, the preview bar and the current bar over it.</summary>
    public static CarStatisticsItem StatBar(Transform parent, string name, string code, float width, Vector2 position, out TextBinder levelText, BindableModel model, string levelProperty)
    {
        var row = Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(width, 64f), position);
        Text(row.Transform, "Caption", code, Look.CaptionSize, new Vector2(width * 0.6f, 30f), new Vector2(-width * 0.2f, 18f), Look.TextSecondary, HorizontalTextAlignment.Left);
        levelText = Bound(row.Transform, "Level", "{0}", Look.CaptionSize, new Vector2(width * 0.4f, 30f), new Vector2(width * 0.3f, 18f), Look.Upgrade, HorizontalTextAlignment.Right, Bind(model, levelProperty));
        var track = Panel(row.Transform, "Track", new Vector2(0.5f, 0.5f), new Vector2(width, 16f), new Vector2(0f, -14f), Look.Track, 8f);
        track.RaycastTarget = false;
        var upgrade = FillBar(track.Transform, "UpgradeBar", Look.Upgrade);
        var bar = FillBar(track.Transform, "Bar", Look.Accent);
        return new CarStatisticsItem { Bar = bar, UpgradeBar = upgrade };
    }

    private static Image FillBar(Transform parent, string name, Color color)
    {
        var image = UiFactory.Image(parent, name, color, Vector2.Zero);
        image.RectTransform.Stretch();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A dark full-window backdrop under a window.</summary>
    public static Image Dim(Transform parent, string name)
    {
        var dim = UiFactory.Image(parent, name, Look.Dim, Vector2.Zero);
        dim.RectTransform.Stretch();
        return dim;
    }

    private static Texture RoundedTexture(int corner)
    {
        int size = (corner * 2) + 4;
        var t = new Texture(size, size, "layout-rounded") { GenerateMipmaps = false };
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside a rounded square whose straight edges sit on the texture's border.
                float px = Math.Abs(x + 0.5f - half) - (half - corner);
                float py = Math.Abs(y + 0.5f - half) - (half - corner);
                float outside = new Vector2(Math.Max(px, 0f), Math.Max(py, 0f)).Length() + Math.Min(Math.Max(px, py), 0f) - corner;
                float a = Math.Clamp(0.5f - outside, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.MarkChanged();
        return t;
    }
}
