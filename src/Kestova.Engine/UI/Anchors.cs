using System.Numerics;

namespace Kestova.Engine.UI;

/// <summary>The nine points of a parent's rectangle that an element can be pinned to.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>The ways an element can stretch over its parent: the whole of it, or a band along one edge or across the middle.</summary>
public enum StretchPreset
{
    /// <summary>The whole parent.</summary>
    Full,

    /// <summary>A band of fixed height along the top edge.</summary>
    Top,

    /// <summary>A band of fixed height along the bottom edge.</summary>
    Bottom,

    /// <summary>A band of fixed width along the left edge.</summary>
    Left,

    /// <summary>A band of fixed width along the right edge.</summary>
    Right,

    /// <summary>A band of fixed height across the middle.</summary>
    Horizontal,

    /// <summary>A band of fixed width down the middle.</summary>
    Vertical,
}

/// <summary>Anchor and stretch presets for rectangles, with margins measured inwards from the parent's edges.</summary>
public static class RectPresets
{
    /// <summary>The fraction of the parent's rectangle that an anchor names (0,0 bottom-left, 1,1 top-right).</summary>
    public static Vector2 Point(this Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0f, 1f),
        Anchor.Top => new(0.5f, 1f),
        Anchor.TopRight => new(1f, 1f),
        Anchor.Left => new(0f, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1f, 0.5f),
        Anchor.BottomLeft => new(0f, 0f),
        Anchor.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>
    /// Pins a rectangle of a fixed size to one point of its parent, its pivot on that point.
    /// <paramref name="inset"/> moves it inwards from the edges it touches (x from the left or
    /// right edge, y from the top or bottom edge; a centred axis moves right or up).
    /// </summary>
    public static RectTransform Pin(this RectTransform rect, Anchor anchor, Vector2 size, Vector2 inset = default)
    {
        Vector2 p = anchor.Point();
        float dx = p.X switch { 0f => inset.X, 1f => -inset.X, _ => inset.X };
        float dy = p.Y switch { 0f => inset.Y, 1f => -inset.Y, _ => inset.Y };
        rect.Set(p, p, p, new Vector2(dx, dy), size);
        return rect;
    }

    /// <summary>
    /// Stretches a rectangle over its parent. For a band, <paramref name="thickness"/> is its height
    /// (top, bottom, horizontal) or width (left, right, vertical); <paramref name="margin"/> keeps it
    /// away from the parent's edges.
    /// </summary>
    public static RectTransform Stretch(this RectTransform rect, StretchPreset preset, float thickness = 0f, Padding margin = default)
    {
        Padding m = margin;
        switch (preset)
        {
            case StretchPreset.Full:
                rect.Stretch(m.Left, m.Bottom, m.Right, m.Top);
                break;
            case StretchPreset.Top:
                rect.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new((m.Left - m.Right) / 2f, -m.Top), new(-(m.Left + m.Right), thickness));
                break;
            case StretchPreset.Bottom:
                rect.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new((m.Left - m.Right) / 2f, m.Bottom), new(-(m.Left + m.Right), thickness));
                break;
            case StretchPreset.Left:
                rect.Set(new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(m.Left, (m.Bottom - m.Top) / 2f), new(thickness, -(m.Top + m.Bottom)));
                break;
            case StretchPreset.Right:
                rect.Set(new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(-m.Right, (m.Bottom - m.Top) / 2f), new(thickness, -(m.Top + m.Bottom)));
                break;
            case StretchPreset.Horizontal:
                rect.Set(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new((m.Left - m.Right) / 2f, (m.Bottom - m.Top) / 2f), new(-(m.Left + m.Right), thickness));
                break;
            default:
                rect.Set(new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 0.5f), new((m.Left - m.Right) / 2f, (m.Bottom - m.Top) / 2f), new(thickness, -(m.Top + m.Bottom)));
                break;
        }

        return rect;
    }
}
