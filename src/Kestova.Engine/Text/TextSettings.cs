using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.Text;

public enum HorizontalTextAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Everything that decides how a label looks. Two equal settings draw the same picture, which is
/// what the label cache compares. Sizes are in the label's own units (canvas units for the UI);
/// <see cref="PixelsPerUnit"/> says how many pixels one unit covers on screen.
/// </summary>
public sealed record TextSettings
{
    public string Text { get; init; } = string.Empty;

    /// <summary>The font; none means the Latin font.</summary>
    public Font? Font { get; init; }

    public float FontSize { get; init; } = 36f;

    /// <summary>Colour of text that no colour tag covers.</summary>
    public Color Color { get; init; } = Color.White;

    public HorizontalTextAlignment HorizontalAlignment { get; init; } = HorizontalTextAlignment.Left;

    public VerticalTextAlignment VerticalAlignment { get; init; } = VerticalTextAlignment.Top;

    /// <summary>The label's box; a width of 0 means unbounded (no wrapping), a height of 0 means any height.</summary>
    public float Width { get; init; }

    public float Height { get; init; }

    public bool Wrap { get; init; } = true;

    /// <summary>Read the tags; when false the text is drawn as it stands (line breaks still break).</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Shrink (down to <see cref="MinFontSize"/>) or grow (up to <see cref="MaxFontSize"/>) until the text fits the box.</summary>
    public bool AutoSize { get; init; }

    public float MinFontSize { get; init; } = 12f;

    public float MaxFontSize { get; init; } = 72f;

    /// <summary>Multiplies the natural line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Width of the outline around every glyph in label units; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    public Color OutlineColor { get; init; } = Color.Black;

    /// <summary>Offset of the drop shadow in label units (y down); zero for none.</summary>
    public Vector2 ShadowOffset { get; init; }

    public Color ShadowColor { get; init; } = new(0f, 0f, 0f, 0.5f);

    public float PixelsPerUnit { get; init; } = 1f;
}
