using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using SkiaSharp;

namespace Kestova.Content.UiKit;

/// <summary>
/// The skin's pictures, drawn with SkiaSharp once and cached: white rounded shapes that images tint
/// and stretch in nine slices (panels, pills, tracks), their soft shadows and the lighter top edge
/// of buttons.
/// </summary>
public static class SkinArt
{
    /// <summary>Corner radius of the rounded-shape textures, in texture pixels.</summary>
    private const int CornerPixels = 48;

    /// <summary>Texture pixels per canvas unit of the shadow pictures.</summary>
    private const float ShadowPixelsPerUnit = 2f;

    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);

    /// <summary>A white rounded rectangle of <paramref name="radius"/> canvas units, for a sliced image of height <paramref name="height"/> (pills use half of it).</summary>
    public static Sprite Rounded(float radius, float height)
    {
        float r = RadiusFor(radius, height);
        Texture texture = Get("rounded", () => RoundedTexture(edgeOnly: false));
        int b = CornerPixels + 2;
        return new Sprite(texture, "rounded", border: new Padding(b, b, b, b)) { PixelsPerUnit = CornerPixels / r };
    }

    /// <summary>The thin lighter band along the top of a rounded shape (the depth edge of buttons).</summary>
    public static Sprite TopEdge(float radius, float height)
    {
        float r = RadiusFor(radius, height);
        Texture texture = Get("edge", () => RoundedTexture(edgeOnly: true));
        int b = CornerPixels + 2;
        return new Sprite(texture, "edge", border: new Padding(b, b, b, b)) { PixelsPerUnit = CornerPixels / r };
    }

    /// <summary>The soft shadow of a rounded shape; the image is <see cref="ShadowSpread"/> larger on every side than the shape.</summary>
    public static Sprite Shadow(float radius, float height)
    {
        float r = MathF.Round(RadiusFor(radius, height));
        Texture texture = Get("shadow" + r, () => ShadowTexture(r));
        int b = (int)MathF.Ceiling((ShadowSpread + r + 2) * ShadowPixelsPerUnit);
        return new Sprite(texture, "shadow", border: new Padding(b, b, b, b)) { PixelsPerUnit = ShadowPixelsPerUnit };
    }

    /// <summary>How far a shadow reaches beyond its shape, in canvas units.</summary>
    public static float ShadowSpread => Skin.Shadows.Blur * 1.5f;

    /// <summary>A ring of <paramref name="width"/> canvas units around a rounded shape (the focus ring).</summary>
    public static Sprite Ring(float radius, float height)
    {
        float r = RadiusFor(radius, height);
        Texture texture = Get("ring", RingTexture);
        int b = CornerPixels + 2;
        return new Sprite(texture, "ring", border: new Padding(b, b, b, b)) { PixelsPerUnit = CornerPixels / r };
    }

    /// <summary>An outline of <paramref name="width"/> canvas units along the inside edge of a rounded shape, the same width at any radius.</summary>
    public static Sprite Outline(float radius, float height, float width)
    {
        float r = RadiusFor(radius, height);
        int stroke = Math.Clamp((int)MathF.Round(width * CornerPixels / r), 1, CornerPixels);
        Texture texture = Get("outline" + stroke, () => OutlineTexture(stroke));
        int b = CornerPixels + 2;
        return new Sprite(texture, "outline", border: new Padding(b, b, b, b)) { PixelsPerUnit = CornerPixels / r };
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (backgrounds); stretch it over the area.</summary>
    public static Sprite Gradient(Color top, Color bottom)
    {
        string key = $"gradient{top}{bottom}";
        Texture texture = Get(key, () =>
        {
            const int h = 256;
            var t = new Texture(4, h, "skin-gradient") { Wrap = TextureWrap.Clamp, GenerateMipmaps = false };
            for (int y = 0; y < h; y++)
            {
                Color c = Color.Lerp(top, bottom, y / (float)(h - 1));
                for (int x = 0; x < 4; x++)
                {
                    int i = ((y * 4) + x) * 4;
                    t.Pixels[i] = (byte)(c.R * 255f);
                    t.Pixels[i + 1] = (byte)(c.G * 255f);
                    t.Pixels[i + 2] = (byte)(c.B * 255f);
                    t.Pixels[i + 3] = (byte)(c.A * 255f);
                }
            }

            t.MarkChanged();
            return t;
        });
        return new Sprite(texture, "gradient") { VerticalGradient = (top, bottom) };
    }

    /// <summary>
    /// A white row of <paramref name="count"/> rounded cells for a gauge <paramref name="width"/> by
    /// <paramref name="height"/> units; shown filled horizontally, a fill of k / count reveals k whole cells.
    /// </summary>
    public static Sprite Segments(int count, float width, float height)
    {
        int h = 48;
        int w = Math.Max(count, (int)MathF.Round(h * width / Math.Max(1f, height)));
        Texture texture = Get($"segments{count}x{w}", () => Draw(w, h, "skin-segments", canvas =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            float cell = w / (float)count;
            float gap = Math.Min(cell * 0.18f, 10f);
            for (int i = 0; i < count; i++)
            {
                var rect = new SKRect((i * cell) + (gap / 2f), 2f, ((i + 1) * cell) - (gap / 2f), h - 2f);
                canvas.DrawRoundRect(rect, Math.Min(rect.Height, rect.Width) / 2.5f, Math.Min(rect.Height, rect.Width) / 2.5f, paint);
            }
        }));
        return new Sprite(texture, "segments");
    }

    /// <summary>A white pill drawn at the proportions of a bar <paramref name="width"/> by <paramref name="height"/> units (bars shown filled, not sliced).</summary>
    public static Sprite Pill(float width, float height)
    {
        int h = 48;
        int w = Math.Max(h, (int)MathF.Round(h * width / Math.Max(1f, height)));
        Texture texture = Get($"pill{w}", () => Draw(w, h, "skin-pill", canvas =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawRoundRect(new SKRect(0, 0, w, h), h / 2f, h / 2f, paint);
        }));
        return new Sprite(texture, "pill");
    }

    private static float RadiusFor(float radius, float height) => Math.Max(1f, float.IsInfinity(radius) ? height / 2f : Math.Min(radius, height / 2f));

    private static Texture Get(string key, Func<Texture> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out Texture? t))
            {
                t = make();
                Cache[key] = t;
            }

            return t;
        }
    }

    private static Texture RoundedTexture(bool edgeOnly)
    {
        int size = (CornerPixels * 2) + 8;
        return Draw(size, size, edgeOnly ? "skin-edge" : "skin-rounded", canvas =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            var rect = new SKRoundRect(new SKRect(0, 0, size, size), CornerPixels);
            if (!edgeOnly)
            {
                canvas.DrawRoundRect(rect, paint);
                return;
            }

            // A band about 2 units deep following the top outline.
            using var shape = new SKPath();
            shape.AddRoundRect(rect);
            using var below = new SKPath();
            below.AddRoundRect(new SKRoundRect(new SKRect(0, 3, size, size + 3), CornerPixels));
            using SKPath band = shape.Op(below, SKPathOp.Difference);
            canvas.DrawPath(band, paint);
        });
    }

    private static Texture RingTexture()
    {
        int size = (CornerPixels * 2) + 8;
        return Draw(size, size, "skin-ring", canvas =>
        {
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 5f };
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(2.5f, 2.5f, size - 2.5f, size - 2.5f), CornerPixels - 2.5f), paint);
        });
    }

    private static Texture OutlineTexture(int stroke)
    {
        int size = (CornerPixels * 2) + 8;
        return Draw(size, size, "skin-outline", canvas =>
        {
            float half = stroke / 2f;
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = stroke };
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(half, half, size - half, size - half), CornerPixels - half), paint);
        });
    }

    private static Texture ShadowTexture(float radius)
    {
        float k = ShadowPixelsPerUnit;
        float spread = ShadowSpread * k;
        float r = radius * k;
        int size = (int)MathF.Ceiling((spread * 2) + (r * 2) + 8);
        return Draw(size, size, "skin-shadow", canvas =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = SKColors.White,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Skin.Shadows.Blur * k / 2f),
            };
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(spread, spread, size - spread, size - spread), r), paint);
        });
    }

    /// <summary>Draws a picture with SkiaSharp into a texture (straight alpha, as the renderer wants it).</summary>
    /// <summary>A picture drawn by <paramref name="draw"/>, painted when its pixels are first needed.</summary>
    internal static Texture Draw(int width, int height, string name, Action<SKCanvas> draw)
    {
        var texture = Texture.Later(width, height, name, t => Paint(t, draw));
        texture.Wrap = TextureWrap.Clamp;
        return texture;
    }

    private static void Paint(Texture texture, Action<SKCanvas> draw)
    {
        int width = texture.Width, height = texture.Height;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }

        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        byte[] dst = texture.Pixels;
        for (int i = 0; i < dst.Length; i += 4)
        {
            byte a = src[i + 3];
            if (a == 0)
            {
                continue;
            }

            dst[i] = (byte)Math.Min(255, src[i] * 255 / a);
            dst[i + 1] = (byte)Math.Min(255, src[i + 1] * 255 / a);
            dst[i + 2] = (byte)Math.Min(255, src[i + 2] * 255 / a);
            dst[i + 3] = a;
        }

        texture.MarkChanged();
    }
}
