using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Localization;

namespace Kestova.Game.Services;

/// <summary>
/// Pieces the platform services draw their own screens with (the store's purchase sheet, the
/// house advertisements, the game-services screens): each lives on a canvas of its own above the
/// game's interface, so that blocking the game's input never blocks them.
/// </summary>
public static class ServiceUi
{
    /// <summary>Sort order of service canvases: above every screen and window of the game.</summary>
    public const int SortOrder = 900;

    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.78f);
    public static readonly Color Panel = new(0.11f, 0.13f, 0.19f, 0.98f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.08f);
    public static readonly Color Accent = new(1f, 0.62f, 0.12f);
    public static readonly Color Positive = new(0.22f, 0.72f, 0.36f);
    public static readonly Color Neutral = new(0.3f, 0.33f, 0.41f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);
    public static readonly Color TextDim = new(0.7f, 0.74f, 0.82f);

    private static Sprite? _rounded;

    /// <summary>A white rounded rectangle, nine-sliced, tinted by the image colour.</summary>
    public static Sprite Rounded => _rounded ??= MakeRounded(64, 22);

    /// <summary>A kept-alive canvas above the game's interface, inactive until shown.</summary>
    public static UiObject Canvas(string name, int order = SortOrder)
    {
        var canvas = UiFactory.Canvas(name, order);
        canvas.KeepAlive();
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>A full-screen dim layer that also catches every press meant for what lies below.</summary>
    public static Image Dim(Transform parent, Color? color = null)
    {
        var dim = UiFactory.Image(parent, "Dim", color ?? Backdrop, Vector2.Zero);
        dim.RectTransform.Stretch();
        return dim;
    }

    public static Image Box(Transform parent, string name, Color color, Vector2 size, Vector2 position = default)
    {
        var box = UiFactory.Image(parent, name, color, size, position, Rounded);
        box.Type = ImageType.Sliced;
        return box;
    }

    public static Label Text(Transform parent, string name, string text, float size, Vector2 box, Vector2 position, Color? color = null, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, bold ? "<b>" + text + "</b>" : text, size, box, position);
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.Color = color ?? TextColor;
        if (size >= 36)
        {
            label.Material = new TextMaterial { ShadowOffset = new Vector2(0, 2), ShadowColor = new Color(0, 0, 0, 0.45f) };
        }
        return label;
    }

    public static Button Button(Transform parent, string name, string code, Color color, Vector2 size, Vector2 position)
    {
        var image = Box(parent, name, color, size, position);
        var button = image.SceneObject.AddComponent<Button>();
        var label = Text(image.Transform, "Text", Localizer.Translate(code), Math.Min(38f, size.Y * 0.42f), size - new Vector2(24, 8), Vector2.Zero, bold: true);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>Sets a service button's text from a translation code (at each showing: the language may have changed).</summary>
    public static void SetButtonText(Button button, string code)
    {
        if (button.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } label)
        {
            label.Text = "<b>" + Localizer.Translate(code) + "</b>";
        }
    }

    private static Sprite MakeRounded(int size, int radius)
    {
        var texture = new Texture(size, size, "service_rounded") { GenerateMipmaps = false, Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the inner rectangle the corners round off.
                float dx = Math.Max(Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0f);
                float dy = Math.Max(Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }

        texture.MarkChanged();
        return new Sprite(texture, "service_rounded", border: Padding.All(radius));
    }
}
