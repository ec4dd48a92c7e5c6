using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.UI;

/// <summary>A picture for the UI: a texture, or a part of one (texture coordinates 0..1, top-left origin).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null, UiRect? uvRect = null, Padding border = default)
    {
        Texture = texture;
        Name = name ?? texture.Name;
        UvRect = uvRect ?? new UiRect(0, 0, 1, 1);
        Border = border;
    }

    /// <summary>Edges (in texture pixels) kept unstretched when the image is drawn sliced.</summary>
    public Padding Border { get; }

    /// <summary>Texture pixels per canvas unit for sliced edges.</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    public Texture Texture { get; }

    public string Name { get; }

    /// <summary>The part of the texture shown: X, Y = top-left corner, fractions of the texture.</summary>
    public UiRect UvRect { get; }

    public Vector2 PixelSize => new(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);

    /// <summary>
    /// Set when the picture is a plain vertical gradient from <c>Top</c> (its first row) to <c>Bottom</c> (its last):
    /// images then draw it as a quad shaded between the two, which looks the same and reads no texture.
    /// </summary>
    public (Color Top, Color Bottom)? VerticalGradient { get; init; }

    private int _middleVersion = -1;
    private Color? _middle;

    /// <summary>
    /// The one colour of the sliced middle, when every texel it shows (and every texel filtering reaches around it)
    /// holds the same colour: the middle is then drawn as a plain quad of that colour, the same to the eye and far
    /// cheaper to fill than a stretched texture. Null when the texels differ.
    /// </summary>
    internal Color? FlatMiddle()
    {
        if (_middleVersion == Texture.Version && !Texture.Deferred)
        {
            return _middle;
        }

        byte[] pixels = Texture.Pixels;
        _middleVersion = Texture.Version;
        _middle = null;
        int w = Texture.Width, h = Texture.Height;
        // Bilinear filtering at u reads the texels on either side of u * size - 0.5.
        int x0 = Math.Max(0, (int)MathF.Floor(((UvRect.XMin * w) + Border.Left) - 0.5f));
        int x1 = Math.Min(w - 1, (int)MathF.Floor(((UvRect.XMax * w) - Border.Right) - 0.5f) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(((UvRect.YMin * h) + Border.Top) - 0.5f));
        int y1 = Math.Min(h - 1, (int)MathF.Floor(((UvRect.YMax * h) - Border.Bottom) - 0.5f) + 1);
        if (x1 < x0 || y1 < y0)
        {
            return null;
        }

        int first = ((y0 * w) + x0) * 4;
        uint colour = BitConverter.ToUInt32(pixels, first);
        for (int y = y0; y <= y1; y++)
        {
            ReadOnlySpan<uint> row = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(((y * w) + x0) * 4, (x1 - x0 + 1) * 4));
            foreach (uint texel in row)
            {
                if (texel != colour)
                {
                    return null;
                }
            }
        }

        _middle = Color.FromBytes(pixels[first], pixels[first + 1], pixels[first + 2], pixels[first + 3]);
        return _middle;
    }

    public override string ToString() => Name;
}

/// <summary>A UI element that draws something and can be hit by pointers.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by buttons and other controls for their pressed and highlighted states; multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour drawn: the graphic's colour with its state tint.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>Adds the graphic's triangles.</summary>
    protected internal abstract void Populate(UiDrawList list, in UiDrawContext context);

    /// <summary>Whether a screen point lies on the graphic (its rectangle by default).</summary>
    public virtual bool ContainsScreenPoint(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);
}

/// <summary>Clips the drawing of everything below it to its rectangle, and pointer hits with it.</summary>
public sealed class RectMask : Behaviour
{
}

/// <summary>Fades or blocks a whole branch of the UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the branch can be hit by pointers.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether controls in the branch react.</summary>
    public bool Interactable { get; set; } = true;
}

public enum ImageType
{
    Simple,
    Filled,
    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public enum FillOrigin
{
    LeftOrBottom = 0,
    RightOrTop = 1,
    Top = 2,
    Left = 3,
}

/// <summary>The soft shadow of an image: a sliced picture, how far it reaches beyond the image, its offset (y up) and colour.</summary>
public sealed record ImageShadow(Sprite Sprite, float Spread, Vector2 Offset, Color Color);

/// <summary>A sprite (or a plain colour) stretched over the rectangle, whole or filled in part.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.LeftOrBottom;

    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part, 0..1 (used when <see cref="Type"/> is <see cref="ImageType.Filled"/>).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A soft shadow drawn under the image: a sliced picture over the rectangle grown by its spread and moved by its offset.</summary>
    public ImageShadow? Shadow { get; set; }

    protected internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        UiRect r = RectTransform.Rect;
        Texture? texture = Sprite?.Texture;
        UiRect uv = Sprite?.UvRect ?? new UiRect(0, 0, 1, 1);
        Color color = DrawColor;
        color = color.WithAlpha(color.A * context.Alpha);
        if (color.A <= 0f || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        if (Shadow is { } shadow)
        {
            UiRect s = new(r.X - shadow.Spread + shadow.Offset.X, r.Y - shadow.Spread + shadow.Offset.Y, r.Width + (2 * shadow.Spread), r.Height + (2 * shadow.Spread));
            Color sc = shadow.Color.WithAlpha(shadow.Color.A * context.Alpha * DrawColor.A);
            AddSliced(list, context, shadow.Sprite, s, shadow.Sprite.UvRect, sc, OpaqueMiddle(r, color));
        }

        if (PreserveAspect && Sprite != null && Sprite.PixelSize.X > 0 && Sprite.PixelSize.Y > 0)
        {
            float aspect = Sprite.PixelSize.X / Sprite.PixelSize.Y;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new UiRect(r.X + ((r.Width - w) / 2f), r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new UiRect(r.X, r.Y + ((r.Height - h) / 2f), r.Width, h);
            }
        }

        if (Type == ImageType.Sliced && Sprite != null && Sprite.Border != default)
        {
            AddSliced(list, context, Sprite, r, uv, color);
            return;
        }

        if (Type != ImageType.Filled || FillAmount >= 1f)
        {
            if (Sprite?.VerticalGradient is { } gradient)
            {
                Color top = color * Color.Lerp(gradient.Top, gradient.Bottom, uv.YMin);
                Color bottom = color * Color.Lerp(gradient.Top, gradient.Bottom, uv.YMax);
                context.AddRect(list, null, r, uv.Min, uv.Max, top, bottom);
                return;
            }

            context.AddRect(list, texture, r, uv.Min, uv.Max, color);
            return;
        }

        if (FillAmount <= 0f)
        {
            return;
        }

        if (FillMethod == FillMethod.Horizontal || FillMethod == FillMethod.Vertical)
        {
            bool horizontal = FillMethod == FillMethod.Horizontal;
            bool fromEnd = FillOrigin == FillOrigin.RightOrTop;
            float f = FillAmount;
            UiRect part = r;
            Vector2 uvMin = uv.Min, uvMax = uv.Max;
            if (horizontal)
            {
                float w = r.Width * f;
                float du = uv.Width * f;
                part = fromEnd ? new UiRect(r.XMax - w, r.Y, w, r.Height) : new UiRect(r.X, r.Y, w, r.Height);
                if (fromEnd)
                {
                    uvMin.X = uv.XMax - du;
                }
                else
                {
                    uvMax.X = uv.X + du;
                }
            }
            else
            {
                float h = r.Height * f;
                float dv = uv.Height * f;
                part = fromEnd ? new UiRect(r.X, r.YMax - h, r.Width, h) : new UiRect(r.X, r.Y, r.Width, h);
                // Texture rows run top-down while the rectangle's y runs up.
                if (fromEnd)
                {
                    uvMax.Y = uv.Y + dv;
                }
                else
                {
                    uvMin.Y = uv.YMax - dv;
                }
            }

            context.AddRect(list, texture, part, uvMin, uvMax, color);
            return;
        }

        AddRadial(list, context, texture, r, uv, color);
    }

    /// <summary>
    /// The part of this image that will be drawn opaque over its shadow (the middle of a sliced picture whose middle
    /// texels are all opaque, at full alpha), or null.
    /// </summary>
    private UiRect? OpaqueMiddle(UiRect r, Color color)
    {
        if (color.A < 1f || Type != ImageType.Sliced || PreserveAspect || Sprite is not { } sprite || sprite.Border == default
            || sprite.FlatMiddle() is not { A: >= 1f })
        {
            return null;
        }

        var (left, right, top, bottom) = SlicedBorders(sprite, r);
        return r.Width - left - right > 0 && r.Height - top - bottom > 0 ? new UiRect(r.X + left, r.Y + bottom, r.Width - left - right, r.Height - top - bottom) : null;
    }

    /// <summary>The sliced borders' widths on a rectangle (borders wider than it shrink together).</summary>
    private static (float Left, float Right, float Top, float Bottom) SlicedBorders(Sprite sprite, UiRect r)
    {
        Padding b = sprite.Border;
        float k = 1f / sprite.PixelsPerUnit;
        float left = b.Left * k, right = b.Right * k, top = b.Top * k, bottom = b.Bottom * k;
        float sx = left + right > r.Width ? r.Width / (left + right) : 1f;
        float sy = top + bottom > r.Height ? r.Height / (top + bottom) : 1f;
        return (left * sx, right * sx, top * sy, bottom * sy);
    }

    /// <summary>
    /// The nine parts of a sliced picture; a plain-colour middle leaves out what lies under <paramref name="hidden"/>
    /// (an opaque picture drawn over it next).
    /// </summary>
    private static void AddSliced(UiDrawList list, in UiDrawContext context, Sprite sprite, UiRect r, UiRect uv, Color color, UiRect? hidden = null)
    {
        Padding b = sprite.Border;
        var (left, right, top, bottom) = SlicedBorders(sprite, r);

        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMax, r.YMax - top, r.YMin + bottom, r.YMin];
        Span<float> us = [uv.XMin, uv.XMin + (b.Left / tw), uv.XMax - (b.Right / tw), uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + (b.Top / th), uv.YMax - (b.Bottom / th), uv.YMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row] <= ys[row + 1])
                {
                    continue;
                }

                var part = new UiRect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
                if (row == 1 && col == 1 && FlatWhenStretched(context, sprite, part, us[2] - us[1], vs[2] - vs[1]) is { } flat)
                {
                    AddOutside(list, context, part, hidden, color * flat);
                    continue;
                }

                context.AddRect(list, sprite.Texture, part, new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
        }
    }

    /// <summary>A plain rectangle less the part of it inside <paramref name="hidden"/>: up to four bands round it.</summary>
    private static void AddOutside(UiDrawList list, in UiDrawContext context, UiRect part, UiRect? hidden, Color color)
    {
        if (hidden is not { } h || h.XMin >= part.XMax || h.XMax <= part.XMin || h.YMin >= part.YMax || h.YMax <= part.YMin)
        {
            context.AddRect(list, null, part, Vector2.Zero, Vector2.One, color);
            return;
        }

        float x0 = MathF.Max(part.XMin, h.XMin), x1 = MathF.Min(part.XMax, h.XMax);
        float y0 = MathF.Max(part.YMin, h.YMin), y1 = MathF.Min(part.YMax, h.YMax);
        Span<UiRect> bands =
        [
            new UiRect(part.X, y1, part.Width, part.YMax - y1), // above
            new UiRect(part.X, part.Y, part.Width, y0 - part.Y), // below
            new UiRect(part.X, y0, x0 - part.X, y1 - y0), // left
            new UiRect(x1, y0, part.XMax - x1, y1 - y0), // right
        ];
        foreach (UiRect band in bands)
        {
            if (band.Width > 0 && band.Height > 0)
            {
                context.AddRect(list, null, band, Vector2.Zero, Vector2.One, color);
            }
        }
    }

    /// <summary>
    /// The middle's one colour when it is large enough to be worth a draw of its own and stretched (at least a
    /// screen pixel per texel, so no smaller copy of the picture with its edges blended in is sampled), else null.
    /// </summary>
    private static Color? FlatWhenStretched(in UiDrawContext context, Sprite sprite, UiRect part, float du, float dv)
    {
        Vector2 size = context.ScreenSize(part);
        if (size.X * size.Y < UiDrawContext.WorthADraw || size.X < du * sprite.Texture.Width || size.Y < dv * sprite.Texture.Height)
        {
            return null;
        }

        return sprite.FlatMiddle();
    }

    private void AddRadial(UiDrawList list, in UiDrawContext context, Texture? texture, UiRect r, UiRect uv, Color color)
    {
        Vector2 c = r.Center;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        float start = FillOrigin switch
        {
            FillOrigin.LeftOrBottom => -90f,
            FillOrigin.RightOrTop => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * FillAmount * (FillClockwise ? -1f : 1f);
        float end = start + sweep;

        // Angles of the fan: the two ends and every rectangle corner between them.
        Span<float> angles = stackalloc float[16];
        int n = 0;
        angles[n++] = start;
        float cornerA = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = [cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA];
        for (int turn = -2; turn <= 1; turn++)
        {
            foreach (float k in corners)
            {
                float a = k + (turn * 360f);
                if (FillClockwise ? (a < start && a > end) : (a > start && a < end))
                {
                    angles[n++] = a;
                }
            }
        }

        angles[n++] = end;
        Span<float> used = angles[..n];
        if (FillClockwise)
        {
            used.Sort((x, y) => y.CompareTo(x));
        }
        else
        {
            used.Sort();
        }

        Span<UiVertex> tri = stackalloc UiVertex[3];
        UiVertex centre = Vertex(context, c, r, uv, color);
        for (int i = 0; i + 1 < used.Length; i++)
        {
            tri[0] = centre;
            tri[1] = Vertex(context, Edge(c, hw, hh, used[i]), r, uv, color);
            tri[2] = Vertex(context, Edge(c, hw, hh, used[i + 1]), r, uv, color);
            list.AddTriangles(texture, context.Clip, tri);
        }
    }

    private static Vector2 Edge(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return c + new Vector2(dx * t, dy * t);
    }

    private static UiVertex Vertex(in UiDrawContext context, Vector2 local, UiRect r, UiRect uv, Color color)
    {
        float u = uv.X + (uv.Width * (local.X - r.X) / r.Width);
        float v = uv.Y + (uv.Height * (1f - ((local.Y - r.Y) / r.Height)));
        return new UiVertex(context.ToScreen(local), new Vector2(u, v), color);
    }
}
