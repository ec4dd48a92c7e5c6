using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using SkiaSharp;

namespace Kestova.Engine.Text;

/// <summary>
/// The pictures that labels draw inline for "&lt;sprite name=x&gt;". The game registers them at
/// start-up; a label that names an unknown sprite leaves it out and the log says so once per name.
/// </summary>
public static class InlineSprites
{
    private static readonly Dictionary<string, Texture> Sprites = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> Reported = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<Texture, (int Version, SKImage Image)> Images = new();

    /// <summary>Moves whenever a sprite is added or replaced, so labels that use sprites draw again.</summary>
    public static int Version { get; private set; }

    public static void Register(string name, Texture texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(texture);
        Sprites[name] = texture;
        Reported.Remove(name);
        Version++;
    }

    public static bool Unregister(string name)
    {
        bool removed = Sprites.Remove(name);
        if (removed)
        {
            Version++;
        }

        return removed;
    }

    public static void Clear()
    {
        Sprites.Clear();
        Reported.Clear();
        foreach (var entry in Images.Values)
        {
            entry.Image.Dispose();
        }

        Images.Clear();
        Version++;
    }

    public static bool IsRegistered(string name) => Sprites.ContainsKey(name);

    internal static Texture? Find(string name)
    {
        if (Sprites.TryGetValue(name, out Texture? texture))
        {
            return texture;
        }

        if (Reported.Add(name))
        {
            Log.Warning($"Text: inline sprite \"{name}\" is not registered; labels leave it out.");
        }

        return null;
    }

    internal static SKImage? ImageOf(Texture texture)
    {
        if (texture.Width == 0 || texture.Height == 0)
        {
            return null;
        }

        if (Images.TryGetValue(texture, out var cached) && cached.Version == texture.Version)
        {
            return cached.Image;
        }

        cached.Image?.Dispose();
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKImage image = SKImage.FromPixelCopy(info, texture.Pixels, texture.Width * 4);
        Images[texture] = (texture.Version, image);
        return image;
    }
}
