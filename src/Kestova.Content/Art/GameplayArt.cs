/*
 * Draws the driving controls, trophies, stage cards, panels and currency icons in code, each on
 * first request. A public member passes a key and a drawing function to Get, which returns the
 * cached sprite or makes it through Draw and Texture. Texture lets Skia paint a bitmap and
 * converts its pixels to the alpha form the renderer takes. The drawing functions work in fixed
 * pixel coordinates, so a picture's size and its function have to be changed together.
 */
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using SkiaSharp;

namespace Kestova.Content.Art;

/// <summary>
/// The pictures of the run screens, drawn once with SkiaSharp and cached: the driving controls (wheel, pedals,
/// shifter, camera pad), trophies, the trophy-step icons of the clock, the lock, the stage cards and rounded panels.
/// The controls are drawn white so the interface colours tint them.
/// </summary>
public static class GameplayArt
{
    /// <summary>
    /// Holds each finished sprite under its key and is also the lock object. Nothing is removed, so
    /// callers asking for the same key share one sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static Sprite Wheel => Get("wheel", () => Draw(340, 340, DrawWheel));

    /// <summary>
    /// The size appears twice, once for the bitmap and once for the pedal's proportions, and the
    /// two must agree.
    /// </summary>
    public static Sprite Accelerator => Get("accelerator", () => Draw(129, 300, c => DrawPedal(c, 129, 300, ribs: 7)));

    public static Sprite Brake => Get("brake", () => Draw(175, 150, c => DrawPedal(c, 175, 150, ribs: 4)));

    public static Sprite ShifterGate => Get("gate", () => Draw(100, 88, DrawGate));

    public static Sprite ShifterLever => Get("lever", () => Draw(50, 75, DrawLever));

    public static Sprite CameraPad => Get("campad", () => Draw(82, 131, DrawCameraPad));

    public static Sprite CameraArrows => Get("camarrows", () => Draw(164, 262, DrawArrows));

    public static Sprite TiltKnob => Get("tilt", () => Draw(120, 120, DrawTiltKnob));

    public static Sprite Lock => Get("lock", () => Draw(96, 96, DrawLock));

    /// <summary>
    /// Radius 62 around the centre of a 128 pixel square leaves 2 pixels free for the smoothed
    /// edge.
    /// </summary>
    public static Sprite Circle => Get("circle", () => Draw(128, 128, c => c.DrawCircle(64, 64, 62, Fill(SKColors.White))));

    /// <summary>A trophy cup: 0 an empty outline, 1 bronze, 2 silver, 3 gold.</summary>
    public static Sprite Trophy(int id) => Get("trophy" + id, () => Draw(128, 128, c => DrawTrophy(c, id)));

    /// <summary>The clock's trophy-step icon: 0 gold still reachable, 1 silver, 2 bronze, 3 none.</summary>
    public static Sprite StepIcon(int step) => Trophy(step switch { 0 => 3, 1 => 2, 2 => 1, _ => 0 });

    /// <summary>A rounded rectangle to stretch in nine slices (white; the image tints it).</summary>
    public static Sprite Rounded(float radius)
    {
        // Whole radii from 4 to 64 keep the cache to 61 panels at most: 12.9 shares the sprite of
        // 12, and 200 that of 64.
        var r = Math.Clamp((int)radius, 4, 64);
        return Get("rounded" + r, () =>
        {
            // Leaves a middle to stretch between the corners: radius 12 gives 28 pixels with
            // borders of 13, so 2 remain. The border is one more than the radius, which keeps the
            // whole curve out of the stretched part.
            var size = (r * 2) + 4;
            var texture = Texture(size, size, "rounded", c => c.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, size, size), r), Fill(SKColors.White)));
            return new Sprite(texture, "rounded", border: new Padding(r + 1, r + 1, r + 1, r + 1));
        });
    }

    /// <summary>The picture of a stage's card: the car park, the street, the yard and the district.</summary>
    public static Sprite Stage(int stage) => Get("stage" + stage, () => Draw(520, 280, c => DrawStage(c, stage)));

    /// <summary>
    /// The icons go through the same cache and only their texture is handed out. They are painted
    /// in their own colours, unlike the white controls.
    /// </summary>
    public static Texture CashIcon => Get("icon-cash", () => Draw(64, 64, DrawCash)).Texture;

    public static Texture GoldIcon => Get("icon-gold", () => Draw(64, 64, c => DrawCoin(c, new SKColor(0xFF, 0xCC, 0x33)))).Texture;

    public static Texture FuelIcon => Get("icon-fuel", () => Draw(64, 64, DrawFuel)).Texture;

    public static Texture ExperienceIcon => Get("icon-xp", () => Draw(64, 64, DrawStar)).Texture;

    /// <summary>
    /// The key alone decides what comes back, so it must name each parameter that changes the
    /// picture, as "trophy" + id does. The lock is held while the picture is drawn, so two threads
    /// asking at once get one drawing. If make throws, nothing is stored and the next call tries
    /// again.
    /// </summary>
    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s))
            {
                s = make();
                Cache[key] = s;
            }
            return s;
        }
    }

    /// <summary>
    /// Makes a new native paint on each call, which the caller owns and should dispose.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width beyond each end of a line, which counts when a stroke runs
    /// near the picture's edge.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    private static void DrawWheel(SKCanvas c)
    {
        var white = SKColors.White;
        // A stroke lies half on each side of its radius, so this rim covers 131 to 165 of the 170
        // pixels available.
        using var rim = Stroke(white, 34);
        c.DrawCircle(170, 170, 148, rim);
        using var inner = Stroke(white.WithAlpha(120), 4);
        c.DrawCircle(170, 170, 124, inner);
        using var spoke = Stroke(white.WithAlpha(220), 26);
        c.DrawLine(170, 170, 30, 200, spoke);
        c.DrawLine(170, 170, 310, 200, spoke);
        c.DrawLine(170, 170, 170, 310, spoke);
        // Drawn after the spokes to cover the point where they meet.
        using var hub = Fill(white);
        c.DrawCircle(170, 170, 46, hub);
        // Translucent black over opaque white gives an opaque grey, here about 165 of 255, so the
        // marks stay darker than the rest under any tint.
        using var mark = Fill(new SKColor(0, 0, 0, 90));
        c.DrawRoundRect(new SKRoundRect(new SKRect(160, 8, 180, 44), 6), mark);
        using var logo = Fill(new SKColor(0, 0, 0, 70));
        c.DrawCircle(170, 170, 18, logo);
    }

    private static void DrawPedal(SKCanvas c, int w, int h, int ribs)
    {
        using var body = Fill(SKColors.White);
        c.DrawRoundRect(new SKRoundRect(new SKRect(4, 4, w - 4, h - 4), Math.Min(w, h) * 0.16f), body);
        using var rib = Fill(new SKColor(0, 0, 0, 60));
        // The ribs share what is left after a margin of 14% at top and bottom. For the brake, 150
        // high with 4 ribs, top is 21 and step is 27; the first rib starts at 27.75 and is 12.15
        // high.
        var top = h * 0.14f;
        var step = (h - (top * 2)) / ribs;
        for (var i = 0; i < ribs; i++)
        {
            var y = top + (i * step) + (step * 0.25f);
            c.DrawRoundRect(new SKRoundRect(new SKRect(w * 0.18f, y, w * 0.82f, y + (step * 0.45f)), step * 0.2f), rib);
        }
    }

    private static void DrawGate(SKCanvas c)
    {
        using var body = Fill(SKColors.White.WithAlpha(200));
        c.DrawRoundRect(new SKRoundRect(new SKRect(2, 2, 98, 86), 18), body);
        using var slot = Fill(new SKColor(0, 0, 0, 110));
        c.DrawRoundRect(new SKRoundRect(new SKRect(44, 12, 56, 76), 6), slot);
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150) };
        using var font = new SKFont(SKTypeface.Default, 22) { Embolden = true };
        // The y value is the text's baseline, not its top, so the letters stand above 34 and 74.
        c.DrawText("D", 16, 34, SKTextAlign.Left, font, text);
        c.DrawText("R", 16, 74, SKTextAlign.Left, font, text);
    }

    private static void DrawLever(SKCanvas c)
    {
        using var stick = Fill(SKColors.White);
        c.DrawRoundRect(new SKRoundRect(new SKRect(19, 22, 31, 73), 6), stick);
        // The knob reaches down to y = 42 and hides the upper end of the stick, which starts at
        // 22.
        c.DrawCircle(25, 22, 20, stick);
        using var shine = Fill(new SKColor(0, 0, 0, 50));
        c.DrawCircle(25, 22, 9, shine);
    }

    private static void DrawCameraPad(SKCanvas c)
    {
        using var body = Fill(SKColors.White.WithAlpha(210));
        c.DrawRoundRect(new SKRoundRect(new SKRect(3, 3, 79, 128), 30), body);
        using var lens = Fill(new SKColor(0, 0, 0, 120));
        c.DrawRoundRect(new SKRoundRect(new SKRect(20, 50, 62, 80), 6), lens);
        c.DrawCircle(41, 65, 14, Fill(new SKColor(0, 0, 0, 170)));
        c.DrawRect(new SKRect(26, 44, 40, 50), lens);
    }

    /// <summary>
    /// The canvas is twice the camera pad's 82 by 131. The four triangles point outwards and mirror
    /// each other about its centre (82, 131), so moving one means moving its opposite too.
    /// </summary>
    private static void DrawArrows(SKCanvas c)
    {
        using var p = Fill(SKColors.White.WithAlpha(230));
        void Tri(float x1, float y1, float x2, float y2, float x3, float y3)
        {
            using var path = new SKPath();
            path.MoveTo(x1, y1);
            path.LineTo(x2, y2);
            path.LineTo(x3, y3);
            path.Close();
            c.DrawPath(path, p);
        }
        Tri(82, 6, 64, 34, 100, 34);
        Tri(82, 256, 64, 228, 100, 228);
        Tri(6, 131, 34, 113, 34, 149);
        Tri(158, 131, 130, 113, 130, 149);
    }

    private static void DrawTiltKnob(SKCanvas c)
    {
        using var ring = Stroke(SKColors.White, 10);
        c.DrawCircle(60, 60, 50, ring);
        using var dot = Fill(SKColors.White);
        c.DrawCircle(60, 60, 24, dot);
    }

    private static void DrawLock(SKCanvas c)
    {
        using var shackle = Stroke(SKColors.White, 10);
        // Skia measures angles in degrees clockwise from the right, so 180 with a sweep of 180 is
        // the upper half of the oval. It ends at y = 34, where the two straight legs begin.
        c.DrawArc(new SKRect(28, 12, 68, 56), 180, 180, false, shackle);
        c.DrawLine(28, 34, 28, 46, shackle);
        c.DrawLine(68, 34, 68, 46, shackle);
        // Painted after the shackle, so the body, from y = 42 down, covers the ends of its legs.
        using var body = Fill(SKColors.White);
        c.DrawRoundRect(new SKRoundRect(new SKRect(16, 42, 80, 88), 10), body);
        using var hole = Fill(new SKColor(0, 0, 0, 120));
        c.DrawCircle(48, 62, 7, hole);
        c.DrawRect(new SKRect(45, 62, 51, 76), hole);
    }

    /// <summary>
    /// Any id outside 1 to 3 gets the grey of the empty trophy, though only id 0 is drawn as an
    /// outline.
    /// </summary>
    private static SKColor TrophyColor(int id) => id switch
    {
        1 => new SKColor(0xC2, 0x7C, 0x4A),
        2 => new SKColor(0xC9, 0xD1, 0xDB),
        3 => new SKColor(0xF5, 0xC5, 0x42),
        _ => new SKColor(0x5A, 0x64, 0x75),
    };

    private static void DrawTrophy(SKCanvas c, int id)
    {
        var color = TrophyColor(id);
        using var cup = new SKPath();
        cup.MoveTo(30, 18);
        cup.LineTo(98, 18);
        // The two curves mirror each other about x = 64, so their control points have to be moved
        // in pairs.
        cup.CubicTo(98, 62, 84, 80, 64, 82);
        cup.CubicTo(44, 80, 30, 62, 30, 18);
        cup.Close();
        // The empty trophy is only a thin outline with a stem and a base line, so it returns
        // before the filled parts, the handles and the shine.
        if (id == 0)
        {
            using var outline = Stroke(color, 6);
            c.DrawPath(cup, outline);
            c.DrawLine(64, 84, 64, 100, outline);
            c.DrawLine(42, 110, 86, 110, outline);
            return;
        }
        using var paint = Fill(color);
        c.DrawPath(cup, paint);
        using var handles = Stroke(color, 8);
        // Starting at 90 the arc runs from the bottom over the left side to the top; the other
        // handle starts at 270 and runs over the right side.
        c.DrawArc(new SKRect(12, 26, 40, 58), 90, 180, false, handles);
        c.DrawArc(new SKRect(88, 26, 116, 58), 270, 180, false, handles);
        c.DrawRect(new SKRect(58, 80, 70, 100), paint);
        c.DrawRoundRect(new SKRoundRect(new SKRect(38, 100, 90, 114), 4), paint);
        using var shine = Fill(SKColors.White.WithAlpha(110));
        c.DrawRoundRect(new SKRoundRect(new SKRect(40, 24, 50, 56), 5), shine);
    }

    /// <summary>
    /// Paints from back to front: sky, sun, buildings, ground, bay lines, car. Later shapes cover
    /// earlier ones, so the order of the steps is part of the picture.
    /// </summary>
    private static void DrawStage(SKCanvas c, int stage)
    {
        (SKColor Sky, SKColor Ground, SKColor Accent, SKColor Build) p = stage switch
        {
            1 => (new SKColor(0x8E, 0xC9, 0xF0), new SKColor(0xB8, 0xB6, 0xB0), new SKColor(0xE2, 0x3B, 0x3B), new SKColor(0xF1, 0xEE, 0xE6)),
            2 => (new SKColor(0x9F, 0xD2, 0xF2), new SKColor(0x5A, 0x5C, 0x60), new SKColor(0x4E, 0x9A, 0x45), new SKColor(0xB0, 0x5A, 0x3C)),
            3 => (new SKColor(0xA8, 0xC8, 0xE0), new SKColor(0x6B, 0x6A, 0x66), new SKColor(0x2F, 0x7F, 0xD0), new SKColor(0xE8, 0x8A, 0x1C)),
            _ => (new SKColor(0xB4, 0xD8, 0xF0), new SKColor(0x70, 0x72, 0x76), new SKColor(0x9B, 0x59, 0xB6), new SKColor(0xD8, 0xC8, 0xA8)),
        };
        using var sky = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 170), [p.Sky, p.Sky.WithAlpha(255)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, 520, 280), sky);
        using var sun = Fill(new SKColor(0xFF, 0xF2, 0xB0, 200));
        c.DrawCircle(440, 52, 28, sun);
        // The seed depends on the stage alone, so a card shows the same skyline each time it is
        // drawn.
        var rnd = new Random(stage * 7919);
        using var build = Fill(p.Build);
        using var shade = Fill(new SKColor(0, 0, 0, 40));
        // Each building takes a slot 50 to 119 wide and leaves 6 pixels of it as a gap; the last
        // may run past 520 and is cut off by the canvas. Width is drawn from rnd before height,
        // and swapping the two calls or adding another changes the skylines.
        for (var x = 0; x < 520;)
        {
            var w = 50 + rnd.Next(70);
            // Heights run from 50 to 89 on stage 1 and from 50 to 139 on the others, so the
            // tallest roof is at y = 31.
            var h = 50 + rnd.Next(stage == 1 ? 40 : 90);
            c.DrawRect(new SKRect(x, 170 - h, x + w - 6, 170), build);
            c.DrawRect(new SKRect(x + w - 16, 170 - h, x + w - 6, 170), shade);
            x += w;
        }
        // Starts 2 pixels above the buildings' feet at 170, so no strip of sky shows between them.
        using var ground = Fill(p.Ground);
        c.DrawRect(new SKRect(0, 168, 520, 280), ground);
        using var line = Stroke(SKColors.White.WithAlpha(220), 5);
        // Seven lines start at x = 40, 110 and so on up to 460, each leaning 24 pixels left
        // towards the viewer.
        for (var i = 0; i < 7; i++)
        {
            var x = 40 + (i * 70);
            c.DrawLine(x, 200, x - 24, 270, line);
        }
        // Body and cabin overlap in one opaque colour and read as a single shape; the glass and
        // tyres have to follow to stay visible.
        using var car = Fill(p.Accent);
        c.DrawRoundRect(new SKRoundRect(new SKRect(200, 206, 300, 246), 12), car);
        c.DrawRoundRect(new SKRoundRect(new SKRect(220, 190, 282, 214), 10), car);
        using var glass = Fill(new SKColor(0x20, 0x30, 0x48, 200));
        c.DrawRoundRect(new SKRoundRect(new SKRect(228, 194, 276, 210), 6), glass);
        using var tyre = Fill(new SKColor(0x1A, 0x1A, 0x1E));
        c.DrawCircle(222, 246, 11, tyre);
        c.DrawCircle(278, 246, 11, tyre);
    }

    private static void DrawCash(SKCanvas c)
    {
        using var note = Fill(new SKColor(0x34, 0xC7, 0x59));
        c.DrawRoundRect(new SKRoundRect(new SKRect(4, 14, 60, 50), 6), note);
        using var mark = Fill(new SKColor(0xFF, 0xFF, 0xFF, 170));
        c.DrawCircle(32, 32, 10, mark);
    }

    private static void DrawCoin(SKCanvas c, SKColor color)
    {
        using var coin = Fill(color);
        c.DrawCircle(32, 32, 28, coin);
        using var ring = Stroke(SKColors.White.WithAlpha(150), 4);
        c.DrawCircle(32, 32, 19, ring);
    }

    private static void DrawFuel(SKCanvas c)
    {
        using var can = Fill(new SKColor(0xFF, 0x6B, 0x3D));
        c.DrawRoundRect(new SKRoundRect(new SKRect(12, 14, 52, 60), 6), can);
        c.DrawRoundRect(new SKRoundRect(new SKRect(30, 4, 46, 16), 3), can);
        using var x = Stroke(SKColors.White.WithAlpha(200), 5);
        c.DrawLine(22, 26, 42, 48, x);
        c.DrawLine(42, 26, 22, 48, x);
    }

    /// <summary>
    /// Ten points, 36 degrees apart, alternate between radius 29 and 12 to make five tips.
    /// Subtracting a quarter turn puts the first tip on top: i = 0 gives (32, 4), and i = 1 the
    /// inner corner near (39, 23).
    /// </summary>
    private static void DrawStar(SKCanvas c)
    {
        using var star = Fill(new SKColor(0x3D, 0xA5, 0xFF));
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 29f : 12f;
            var a = (MathF.PI / 5f * i) - (MathF.PI / 2f);
            var x = 32 + (r * MathF.Cos(a));
            var y = 33 + (r * MathF.Sin(a));
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
        c.DrawPath(path, star);
    }

    private static Sprite Draw(int width, int height, Action<SKCanvas> draw) => new(Texture(width, height, "gameplay", draw));

    /// <summary>Draws into a texture with straight alpha, as the renderer wants it.</summary>
    private static Texture Texture(int width, int height, string name, Action<SKCanvas> draw)
    {
        // Skia blends here in premultiplied alpha, which the loop below undoes. The bitmap has to
        // live until its pixels are copied, while the canvas is closed before they are read.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        // Clamping keeps smoothing at one edge from picking up colour from the opposite edge.
        var texture = new Texture(width, height, name) { Wrap = TextureWrap.Clamp };
        var src = bitmap.GetPixelSpan();
        var dst = texture.Pixels;
        // Walks both buffers four bytes at a time, so they must have the same size, channel order
        // and tightly packed rows.
        for (var i = 0; i < dst.Length; i += 4)
        {
            var a = src[i + 3];
            // Clear pixels carry no colour, and skipping them also avoids a division by zero.
            if (a == 0) continue;
            // Divides the alpha back out: a stored 60 at alpha 120 becomes 60 * 255 / 120 = 127,
            // rounded down. The cap keeps a value a little above its alpha from wrapping round in
            // the cast to byte.
            dst[i] = (byte)Math.Min(255, src[i] * 255 / a);
            dst[i + 1] = (byte)Math.Min(255, src[i + 1] * 255 / a);
            dst[i + 2] = (byte)Math.Min(255, src[i + 2] * 255 / a);
            dst[i + 3] = a;
        }
        // Comes after the loop, so the change is announced only once the pixels are complete.
        texture.MarkChanged();
        return texture;
    }
}
