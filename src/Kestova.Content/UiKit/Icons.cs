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

    private static readonly Dictionary<(Icon, int), Sprite> Cache = new();
    private static readonly Dictionary<Icon, string> Sources = new();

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

    /// <summary>The icon as a square picture of at least <paramref name="pixels"/> pixels.</summary>
    public static Sprite Sprite(Icon icon, float pixels)
    {
        int size = Bucket(pixels);
        lock (Cache)
        {
            if (!Cache.TryGetValue((icon, size), out Sprite? sprite))
            {
                sprite = new Sprite(Rasterise(icon, size), FileName(icon));
                Cache[(icon, size)] = sprite;
            }

            return sprite;
        }
    }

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

    private static Texture Rasterise(Icon icon, int size)
    {
        using var svg = new SKSvg();
        SKPicture picture = svg.FromSvg(Source(icon))
            ?? throw new InvalidOperationException($"The icon file {FileName(icon)} cannot be read.");
        SKRect bounds = picture.CullRect;
        float scale = size / Math.Max(bounds.Width, bounds.Height);
        Texture texture = SkinArt.Draw(size, size, "icon-" + FileName(icon), canvas =>
        {
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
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
