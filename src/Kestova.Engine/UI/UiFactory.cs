/*
 * Builds ready-made UI objects and returns either the object or its main component, so callers can
 * go on configuring it. Each helper creates a UiObject, sets its rectangle where needed and then
 * adds components. The button helpers build on the image and label helpers, so a button is an
 * image object with an optional label child.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;

namespace Kestova.Engine.UI;

/// <summary>Shorthands for building UI in code (layouts, tools and tests).</summary>
public static class UiFactory
{
    /// <summary>A canvas with a scaler (1920 × 1080 reference, matching the height) and a pointer hit-tester.</summary>
    public static UiObject Canvas(string name = "Canvas", int sortOrder = 0, float match = 1f)
    {
        var obj = new UiObject(name);
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        // Raycast starts each canvas as not hittable, so without this component nothing below it
        // would receive pointers.
        obj.AddComponent<GraphicRaycaster>();
        return obj;
    }

    /// <summary>An empty element filling its parent.</summary>
    public static UiObject Panel(Transform parent, string name)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.Stretch();
        return obj;
    }

    /// <summary>
    /// Anchors and pivot keep their centre defaults, so size is the exact size and position is the
    /// offset from the parent's centre.
    /// </summary>
    public static Image Image(Transform parent, string name, Color color, Vector2 size, Vector2 position = default, Sprite? sprite = null)
    {
        var obj = new UiObject(name, parent);
        obj.RectTransform.SizeDelta = size;
        obj.RectTransform.AnchoredPosition = position;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Without a size the label fills its parent and position is ignored.
    /// </summary>
    public static Label Label(Transform parent, string name, string text, float fontSize = 36f, Vector2? size = null, Vector2 position = default)
    {
        var obj = new UiObject(name, parent);
        if (size is Vector2 s)
        {
            obj.RectTransform.SizeDelta = s;
            obj.RectTransform.AnchoredPosition = position;
        }
        else
        {
            obj.RectTransform.Stretch();
        }

        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A button: an image with a centred label child named "Text".</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 size, Vector2 position = default, Color? color = null)
        => Button<Button>(parent, name, text, size, position, color);

    public static T Button<T>(Transform parent, string name, string text, Vector2 size, Vector2 position = default, Color? color = null)
        where T : Button, new()
    {
        var image = Image(parent, name, color ?? new Color(0.2f, 0.45f, 0.85f), size, position);
        var button = image.SceneObject.AddComponent<T>();
        // Empty text creates no label child; null text throws here.
        if (text.Length > 0)
        {
            // The font is half the button's height, capped at 40: a height of 60 gives 30, a
            // height of 100 gives 40. With no size passed, the label covers the whole button, so
            // the alignments below centre the text in it.
            var label = Label(image.Transform, "Text", text, Math.Min(40f, size.Y * 0.5f));
            label.HorizontalAlignment = HorizontalTextAlignment.Center;
            label.VerticalAlignment = VerticalTextAlignment.Middle;
        }

        return button;
    }
}
