/*
 * Turns text settings into a picture in a texture, or only into the measurements of one. Each
 * entry point first goes through Layout, which parses the text, settles the font size and builds a
 * TextLayout in pixels. Place then finds the ink bounds, picks a texture size and, when it has a
 * target, has Draw paint through Skia into the texture's own pixel array. Layout works in pixels
 * (label units times PixelsPerUnit), and results are divided back into label units on return. The
 * class keeps no state between calls; what carries over is the caller's texture, whose size may be
 * reused.
 */
using System.Numerics;
using Kestova.Engine.Rendering;
using SkiaSharp;

namespace Kestova.Engine.Text;

/// <summary>What a label looked like after it was drawn.</summary>
public readonly record struct TextRenderInfo(
    Vector2 Offset,
    Vector2 Size,
    float FontSize,
    int LineCount,
    int GlyphCount,
    int MissingGlyphs,
    bool Fits);

/// <summary>Draws laid-out text into a <see cref="Texture"/> with SkiaSharp.</summary>
public static class TextRasterizer
{
    /// <summary>
    /// Upper limit for either side of the picture, in pixels. The origin stays at the top-left of
    /// the ink, so anything past this limit is cut off at the right or bottom.
    /// </summary>
    private const int MaxTextureSide = 4096;

    /// <summary>
    /// Draws the label into <paramref name="target"/> (resized to fit the ink) and reports where
    /// the picture sits: <see cref="TextRenderInfo.Offset"/> is the top-left of the picture relative
    /// to the top-left of the label's box and <see cref="TextRenderInfo.Size"/> its size, both in label units.
    /// </summary>
    public static TextRenderInfo Render(TextSettings s, Texture target) => Place(s, target);

    /// <summary>
    /// Lays the label out exactly as <see cref="Render"/> would and reports the same, without drawing
    /// any pixels (a game with no window needs the sizes and fits, not the picture).
    /// </summary>
    public static TextRenderInfo Arrange(TextSettings s) => Place(s, null);

    /// <summary>
    /// Shared by Render and Arrange; a null target skips every pixel step but still computes the
    /// bounds and the fit.
    /// </summary>
    private static TextRenderInfo Place(TextSettings s, Texture? target)
    {
        TextLayout layout = Layout(s, out float fontSize);
        float ppu = s.PixelsPerUnit;
        float boxW = s.Width * ppu;
        float boxH = s.Height * ppu;

        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var line in layout.Lines)
        {
            minX = Math.Min(minX, line.X);
            maxX = Math.Max(maxX, line.X + line.Width);
        }

        float minY = layout.Lines.Count > 0 ? layout.Lines[0].Baseline - layout.Lines[0].Ascent : 0f;
        float maxY = minY + layout.ContentHeight;
        if (layout.Lines.Count > 0)
        {
            // The last line's descent may reach below the content height, so the lower of the two
            // edges is used to keep its ink inside the picture.
            var last = layout.Lines[^1];
            maxY = Math.Max(maxY, last.Baseline + last.Descent);
        }

        // The larger shadow axis is used on all four sides, which covers any shadow direction.
        float shadow = Math.Max(Math.Abs(s.ShadowOffset.X), Math.Abs(s.ShadowOffset.Y)) * ppu;
        // Room for ink outside the line boxes: outline, shadow, a quarter of the largest size for
        // overhanging glyphs, and 2 spare pixels. At one pixel per unit, outline 2, shadow (3, -4)
        // and size 40 give 2 + 4 + 10 + 2 = 18.
        float pad = MathF.Ceiling((s.OutlineWidth * ppu) + shadow + (layout.MaxSize * 0.25f) + 2f);
        // Rounding the near edge down and the far edge up keeps the origin on whole pixels without
        // losing ink. With pad 18, minX 10.3 and maxX 110.6 give origin -8 and a needed width of
        // 129 + 8 = 137.
        int originX = (int)MathF.Floor(minX - pad);
        int originY = (int)MathF.Floor(minY - pad);
        int needW = Math.Clamp((int)MathF.Ceiling(maxX + pad) - originX, 1, MaxTextureSide);
        int needH = Math.Clamp((int)MathF.Ceiling(maxY + pad) - originY, 1, MaxTextureSide);

        // Sizes go up in steps and a picture that still holds the text is kept, so a label whose
        // text keeps changing (a clock, a counter) draws into the same pixels every time.
        int width = Math.Min(RoundUp(needW, 16), MaxTextureSide);
        int height = Math.Min(RoundUp(needH, 8), MaxTextureSide);
        Texture? current = target;
        // The old size is kept only if both sides hold the ink and neither exceeds twice the
        // stepped size. For a needed width of 137 (stepped to 144), a 256-wide texture stays but a
        // 304-wide one is replaced.
        if (current != null && current.Width >= needW && current.Height >= needH && current.Width <= width * 2 && current.Height <= height * 2)
        {
            width = current.Width;
            height = current.Height;
        }

        if (target != null)
        {
            if (target.Width != width || target.Height != height)
            {
                target.Resize(width, height);
            }

            if (layout.GlyphCount > 0 || HasSprites(layout))
            {
                Draw(layout, s, target, originX, originY);
            }
            else
            {
                // Without this, a texture kept from an earlier call would still show the old text.
                Array.Clear(target.Pixels);
            }

            target.MarkChanged();
        }

        // The offset is usually negative, because the padding pushes the picture's corner outside
        // the text.
        return new TextRenderInfo(
            new Vector2(originX / ppu, originY / ppu),
            new Vector2(width / ppu, height / ppu),
            fontSize,
            layout.Lines.Count,
            layout.GlyphCount,
            layout.MissingGlyphs,
            layout.Fits(boxW, boxH));
    }

    /// <summary>
    /// Next multiple of step for positive values: 137 with step 16 becomes 144, and 144 stays 144.
    /// </summary>
    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;

    /// <summary>The size the text takes, in label units, and the font size used (after auto-size).</summary>
    public static (Vector2 Size, float FontSize) Measure(TextSettings s)
    {
        TextLayout layout = Layout(s, out float fontSize);
        return (new Vector2(layout.ContentWidth, layout.ContentHeight) / s.PixelsPerUnit, fontSize);
    }

    /// <summary>Shapes the text without drawing it: how many glyphs it has and how many of them no installed font could draw.</summary>
    public static (int Glyphs, int Missing) CountGlyphs(TextSettings s)
    {
        // Turning auto-size off avoids the size search, which a count does not need.
        TextLayout layout = Layout(s with { AutoSize = false }, out _);
        return (layout.GlyphCount, layout.MissingGlyphs);
    }

    /// <summary>
    /// Parses once, then builds with different scales of s.FontSize until one suits; fontSize
    /// returns the size that the returned layout was built with.
    /// </summary>
    private static TextLayout Layout(TextSettings s, out float fontSize)
    {
        List<RichItem> items = s.RichText
            ? RichText.Parse(s.Text)
            : PlainItems(s.Text);
        float ppu = s.PixelsPerUnit;
        float boxW = s.Width * ppu;
        float boxH = s.Height * ppu;
        fontSize = s.FontSize;
        // A font size of zero or less must take this branch, since the search below divides by it.
        if (!s.AutoSize || s.FontSize <= 0)
        {
            TextLayout plain = TextLayout.Build(items, s, 1f, boxW, boxH);
            if (s.Wrap && boxW > 0 && plain.WidestWord > boxW + 0.5f)
            {
                // A word wider than the box cannot wrap: the text shrinks until it fits, rather
                // than running into its neighbours.
                float scale = boxW / plain.WidestWord * 0.995f;
                // A 250-pixel word in a 200-pixel box gives 0.8 * 0.995 = 0.796, so size 36
                // becomes about 28.7. The factor leaves a sliver of room so that rounding does not
                // push the word over again.
                fontSize = s.FontSize * scale;
                return TextLayout.Build(items, s, scale, boxW, boxH);
            }

            return plain;
        }

        // Largest size between the limits at which the text fits its box.
        float lo = Math.Min(s.MinFontSize, s.MaxFontSize), hi = Math.Max(s.MinFontSize, s.MaxFontSize);
        TextLayout best = TextLayout.Build(items, s, hi / s.FontSize, boxW, boxH);
        if (best.Fits(boxW, boxH))
        {
            fontSize = hi;
            return best;
        }

        // If even the smallest size overflows, it is returned anyway and the caller sees Fits as
        // false.
        TextLayout smallest = TextLayout.Build(items, s, lo / s.FontSize, boxW, boxH);
        if (!smallest.Fits(boxW, boxH))
        {
            fontSize = lo;
            return smallest;
        }

        best = smallest;
        fontSize = lo;
        // Bisection: lo always fits, hi never does, and best and fontSize always belong to lo. A
        // range of 12 to 72 narrows below 0.25 after eight halvings; the cap of ten bounds the
        // layout builds for wider ranges.
        for (int i = 0; i < 10 && hi - lo > 0.25f; i++)
        {
            float mid = (lo + hi) / 2f;
            TextLayout candidate = TextLayout.Build(items, s, mid / s.FontSize, boxW, boxH);
            if (candidate.Fits(boxW, boxH))
            {
                best = candidate;
                fontSize = mid;
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return best;
    }

    private static List<RichItem> PlainItems(string? text)
    {
        var items = new List<RichItem>();
        if (string.IsNullOrEmpty(text))
        {
            return items;
        }

        // The pair must be replaced first, or "\r\n" would turn into two line breaks.
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Breaks go between lines, so "a\n\nb" gives text, break, break, text, and blank lines
            // survive without a text item.
            if (i > 0)
            {
                items.Add(new RichItem(RichItemKind.LineBreak, string.Empty, RichStyle.Plain));
            }

            if (lines[i].Length > 0)
            {
                items.Add(new RichItem(RichItemKind.Text, lines[i], RichStyle.Plain));
            }
        }

        return items;
    }

    /// <summary>
    /// Text made only of sprites can have no glyphs yet still needs drawing, so Place asks this as
    /// well.
    /// </summary>
    private static bool HasSprites(TextLayout layout)
    {
        foreach (var line in layout.Lines)
        {
            foreach (var p in line.Pieces)
            {
                if (p.Sprite != null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static unsafe void Draw(TextLayout layout, TextSettings s, Texture target, int originX, int originY)
    {
        // Skia draws straight into the texture's pixels (premultiplied), which are then made straight.
        var info = new SKImageInfo(target.Width, target.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Pinning stops the garbage collector from moving the array while Skia holds its address;
        // the surface is disposed before the pin ends.
        fixed (byte* pixels = target.Pixels)
        {
            using (var surface = SKSurface.Create(info, (IntPtr)pixels, target.Width * 4))
            {
                DrawInto(surface.Canvas, layout, s, originX, originY);
                surface.Canvas.Flush();
            }
        }

        Unpremultiply(target.Pixels);
    }

    /// <summary>
    /// Divides colour by alpha, with a / 2 added to round to nearest: colour 64 at alpha 128
    /// becomes 128. Alpha 0 is skipped because it would divide by zero, and 255 because it changes
    /// nothing.
    /// </summary>
    private static void Unpremultiply(byte[] p)
    {
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a is > 0 and < 255)
            {
                p[i] = (byte)Math.Min(255, ((p[i] * 255) + (a / 2)) / a);
                p[i + 1] = (byte)Math.Min(255, ((p[i + 1] * 255) + (a / 2)) / a);
                p[i + 2] = (byte)Math.Min(255, ((p[i + 2] * 255) + (a / 2)) / a);
            }
        }
    }

    private static void DrawInto(SKCanvas canvas, TextLayout layout, TextSettings s, int originX, int originY)
    {
        // The surface wraps existing pixels, so a reused texture must be wiped before painting.
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-originX, -originY);

        float ppu = s.PixelsPerUnit;
        // The label's own alpha is applied when the picture is drawn, so fades never draw the text again.
        Color baseColor = s.Color.WithAlpha(1f);
        Color outlineColor = s.OutlineColor;
        float outline = s.OutlineWidth * ppu;
        Vector2 shadow = s.ShadowOffset * ppu;

        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // A stroke is centred on the glyph edge, so twice the width leaves the full outline
        // outside; the fill drawn later covers the inner half.
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = outline * 2f,
            StrokeJoin = SKStrokeJoin.Round,
        };
        using var spritePaint = new SKPaint { IsAntialias = true };

        if (shadow != Vector2.Zero && s.ShadowColor.A > 0)
        {
            fill.Color = ToSk(s.ShadowColor);
            stroke.Color = ToSk(s.ShadowColor);
            // The null base colour keeps tagged text in the shadow colour, and the null sprite
            // paint means sprites cast no shadow.
            DrawGlyphs(canvas, layout, shadow.X, shadow.Y, outline > 0 ? stroke : null, fill, null, null);
        }

        if (outline > 0 && outlineColor.A > 0)
        {
            stroke.Color = ToSk(outlineColor);
            // Outlining the whole text before filling any of it keeps one glyph's outline from
            // covering its neighbour's fill.
            DrawGlyphs(canvas, layout, 0, 0, stroke, null, null, null);
        }

        DrawGlyphs(canvas, layout, 0, 0, null, fill, baseColor, spritePaint);
    }

    private static void DrawGlyphs(
        SKCanvas canvas,
        TextLayout layout,
        float dx,
        float dy,
        SKPaint? stroke,
        SKPaint? fill,
        Color? baseColor,
        SKPaint? spritePaint)
    {
        foreach (var line in layout.Lines)
        {
            foreach (var piece in line.Pieces)
            {
                float x = line.X + piece.X + dx;
                float y = line.Baseline + dy;
                if (piece.Sprite != null)
                {
                    if (spritePaint == null)
                    {
                        continue;
                    }

                    SKImage? image = InlineSprites.ImageOf(piece.Sprite);
                    if (image != null)
                    {
                        // The sprite sits mostly above the baseline: at size 40 it runs from 32
                        // pixels above to 8 below.
                        var rect = SKRect.Create(x, y - (piece.Size * 0.8f), piece.Width, piece.Size);
                        canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), spritePaint);
                    }

                    continue;
                }

                if (piece.IsSpace || piece.Glyphs.Length == 0 || piece.Face == null)
                {
                    continue;
                }

                SKFont font = piece.Face.FontAt(piece.Size);
                using var builder = new SKTextBlobBuilder();
                // The run's buffers belong to the builder and must be filled before Build is
                // called.
                var run = builder.AllocatePositionedRun(font, piece.Glyphs.Length);
                piece.Glyphs.AsSpan().CopyTo(run.Glyphs);
                piece.Positions.AsSpan().CopyTo(run.Positions);
                using SKTextBlob? blob = builder.Build();
                if (blob == null)
                {
                    continue;
                }

                if (stroke != null)
                {
                    canvas.DrawText(blob, x, y, stroke);
                }

                if (fill != null)
                {
                    // Only the final pass supplies a base colour; there a piece's own colour wins,
                    // and the shared paint is set again for each piece so no colour leaks into the
                    // next.
                    if (baseColor is Color c)
                    {
                        fill.Color = ToSk(piece.Color ?? c);
                    }

                    canvas.DrawText(blob, x, y, fill);
                }
            }
        }
    }

    private static SKColor ToSk(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }
}
