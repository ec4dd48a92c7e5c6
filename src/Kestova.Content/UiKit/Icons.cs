using System.Numerics;
using System.Reflection;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using SkiaSharp;
using Svg.Skia;

namespace Kestova.Content.UiKit;

/// <summary>The interface's icons; each is an SVG file of ours on a 48-unit grid.</summary>
public enum Icon
{
    Cash,
    Gold,
    Fuel,
    Experience,
    TrophyNone,
    TrophyBronze,
    TrophySilver,
    TrophyGold,
    Lock,
    Back,
    Close,
    Pause,
    Play,
    Restart,
    Next,
    Home,
    Garage,
    Store,
    Achievements,
    Settings,
    Profile,
    Video,
    Gift,
    Calendar,
    Clock,
    Car,
    Paint,
    Rims,
    WindowTint,
    LicencePlate,
    UpgradeSpeed,
    UpgradeAcceleration,
    UpgradeBrakes,
    UpgradeTurning,
    Sound,
    Music,
    Language,
    Graphics,
    SteeringWheel,
    Tilt,
    Pedals,
    Camera,
    Check,
    Warning,
    Info,
    Plus,
    Star,
}

/// <summary>
/// Rasterises the icons at the pixel size a use needs and keeps each size once. Most icons are
/// white glyphs that images tint; the currency and trophy icons carry their own colours.
/// </summary>
public static class Icons
{
    /// <summary>Sizes are rounded up to a step of this many pixels, so a window resize makes few new pictures.</summary>
    public const int SizeStep = 8;

    public const int MaxPixels = 512;

    private static readonly Dictionary<(Icon, int, string), Sprite> Cache = new();
    private static readonly Dictionary<Icon, string> Sources = new();

    // One reader for every icon file: it remembers the typefaces it looked up in the system's font manager (a slow
    // query each time a fresh reader paints its first shape), so only the first icon pays for it.
    private static readonly SKSvg Reader = new();

    public static IReadOnlyList<Icon> All { get; } = Enum.GetValues<Icon>();

    /// <summary>Icons drawn in their own colours (tint them white).</summary>
    public static bool IsColoured(Icon icon) => icon is Icon.Cash or Icon.Gold or Icon.Fuel or Icon.Experience
        or Icon.TrophyNone or Icon.TrophyBronze or Icon.TrophySilver or Icon.TrophyGold;

    /// <summary>The trophy icon of a trophy number: 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    public static Icon Trophy(int trophy) => trophy switch
    {
        1 => Icon.TrophyBronze,
        2 => Icon.TrophySilver,
        3 => Icon.TrophyGold,
        _ => Icon.TrophyNone,
    };

    /// <summary>The file name of an icon: "TrophyGold" is "trophy-gold.svg".</summary>
    public static string FileName(Icon icon)
    {
        string name = icon.ToString();
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0)
            {
                text.Append('-');
            }

            text.Append(char.ToLowerInvariant(c));
        }

        return text.Append(".svg").ToString();
    }

    /// <summary>The SVG text of an icon.</summary>
    public static string Source(Icon icon)
    {
        lock (Sources)
        {
            if (!Sources.TryGetValue(icon, out string? text))
            {
                string resource = "Kestova.Icons." + FileName(icon);
                using Stream stream = typeof(Icons).Assembly.GetManifestResourceStream(resource)
                    ?? throw new InvalidOperationException($"The icon file {FileName(icon)} is missing.");
                using var reader = new StreamReader(stream);
                text = reader.ReadToEnd();
                Sources[icon] = text;
            }

            return text;
        }
    }

    /// <summary>
    /// The letter a trophy carries when trophies are told apart by shape and letter (the player's
    /// desktop setting), or null to tell them apart by colour alone. Set by the game's start-up.
    /// </summary>
    public static Func<int, string?> TrophyLetter { get; set; } = static _ => null;

    /// <summary>The icon as a square picture of at least <paramref name="pixels"/> pixels.</summary>
    public static Sprite Sprite(Icon icon, float pixels)
    {
        int size = Bucket(pixels);
        int trophy = TrophyNumber(icon);
        string mark = trophy > 0 ? TrophyLetter(trophy) ?? "" : "";
        lock (Cache)
        {
            if (!Cache.TryGetValue((icon, size, mark), out Sprite? sprite))
            {
                sprite = new Sprite(mark.Length > 0 ? RasteriseMarked(icon, size, trophy, mark) : Rasterise(icon, size), FileName(icon));
                Cache[(icon, size, mark)] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>1 bronze, 2 silver, 3 gold; 0 for every other icon.</summary>
    public static int TrophyNumber(Icon icon) => icon switch
    {
        Icon.TrophyBronze => 1,
        Icon.TrophySilver => 2,
        Icon.TrophyGold => 3,
        _ => 0,
    };

    /// <summary>The pixel size a request is served at.</summary>
    public static int Bucket(float pixels)
    {
        float p = float.IsFinite(pixels) ? pixels : SizeStep;
        int size = (int)MathF.Ceiling(Math.Max(p, 1f) / SizeStep) * SizeStep;
        return Math.Clamp(size, SizeStep * 2, MaxPixels);
    }

    /// <summary>Makes the currency icons the pictures of the labels' "&lt;sprite name=cur1|cur2|fuel&gt;".</summary>
    public static void RegisterInlineSprites(int pixels = 96)
    {
        InlineSprites.Register("cur1", Sprite(Icon.Cash, pixels).Texture);
        InlineSprites.Register("cur2", Sprite(Icon.Gold, pixels).Texture);
        InlineSprites.Register("fuel", Sprite(Icon.Fuel, pixels).Texture);
        InlineSprites.Register("exp", Sprite(Icon.Experience, pixels).Texture);
    }

    /// <summary>
    /// A trophy with a badge in its lower right corner that does not rely on colour: a circle for
    /// bronze, a diamond for silver, a star for gold, each dark with the trophy's letter in white.
    /// </summary>
    private static Texture RasteriseMarked(Icon icon, int size, int trophy, string letter)
    {
        Texture plain = Rasterise(icon, size);
        return SkinArt.Draw(size, size, "icon-" + FileName(icon) + "-marked", canvas =>
        {
            using (var image = SKImage.FromPixelCopy(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul), plain.Pixels))
            {
                canvas.DrawImage(image, 0, 0);
            }

            float r = size * 0.27f;
            var centre = new SKPoint(size - r - (size * 0.02f), size - r - (size * 0.02f));
            using var path = trophy switch
            {
                1 => Circle(centre, r),
                2 => Diamond(centre, r * 1.12f),
                _ => Star(centre, r * 1.18f, r * 0.62f),
            };
            using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x14, 0x20, 0x2F) };
            using var edge = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, size * 0.035f) };
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, edge);

            SKTypeface typeface = SKFontManager.Default.MatchCharacter(null, SKFontStyle.Bold, null, char.ConvertToUtf32(letter, 0)) ?? SKTypeface.Default;
            using var font = new SKFont(typeface, r * (trophy == 3 ? 0.85f : 1.05f)) { Embolden = true };
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            font.MeasureText(letter, out SKRect bounds, ink);
            canvas.DrawText(letter, centre.X - bounds.MidX, centre.Y - bounds.MidY, SKTextAlign.Left, font, ink);
        });
    }

    private static SKPath Circle(SKPoint c, float r)
    {
        var path = new SKPath();
        path.AddCircle(c.X, c.Y, r);
        return path;
    }

    private static SKPath Diamond(SKPoint c, float r)
    {
        var path = new SKPath();
        path.MoveTo(c.X, c.Y - r);
        path.LineTo(c.X + r, c.Y);
        path.LineTo(c.X, c.Y + r);
        path.LineTo(c.X - r, c.Y);
        path.Close();
        return path;
    }

    private static SKPath Star(SKPoint c, float outer, float inner)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float angle = (MathF.PI / 5f * i) - (MathF.PI / 2f);
            float radius = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(c.X + (radius * MathF.Cos(angle)), c.Y + (radius * MathF.Sin(angle)));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    private static Texture Rasterise(Icon icon, int size)
    {
        Texture texture = SkinArt.Draw(size, size, "icon-" + FileName(icon), canvas =>
        {
            lock (Reader)
            {
                SKPicture picture = Reader.FromSvg(Source(icon))
                    ?? throw new InvalidOperationException($"The icon file {FileName(icon)} cannot be read.");
                SKRect bounds = picture.CullRect;
                float scale = size / Math.Max(bounds.Width, bounds.Height);
                canvas.Scale(scale);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }
        });
        texture.GenerateMipmaps = false;
        return texture;
    }
}

/// <summary>
/// An image showing an icon, rasterised for the pixels it covers on screen at the current window
/// size, so it stays crisp from small windows to 4K.
/// </summary>
public sealed class IconImage : Image
{
    public IconImage()
    {
        PreserveAspect = true;
        RaycastTarget = false;
    }

    public Icon Icon { get; set; }

    protected override void Populate(UiDrawList list, in UiDrawContext context)
    {
        UiRect r = RectTransform.Rect;
        float side = Math.Min(r.Width, r.Height);
        Vector2 a = context.ToScreen(new Vector2(r.X, r.Y));
        Vector2 b = context.ToScreen(new Vector2(r.X + side, r.Y + side));
        float pixels = Math.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        Sprite = Icons.Sprite(Icon, pixels);
        base.Populate(list, context);
    }
}
