using System.Numerics;

namespace Kestova.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA image on the CPU (8 bits a channel, rows from the top, straight alpha).
/// The renderer uploads it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    private byte[] _pixels = [];
    private Action<Texture>? _paint;

    /// <summary>The RGBA bytes, rows from the top; a deferred picture is painted the first time they are read.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_paint is { } paint)
            {
                _paint = null;
                paint(this);
            }

            return _pixels;
        }

        private set => _pixels = value;
    }

    /// <summary>Whether the picture is still waiting to be painted (nothing has read its pixels yet).</summary>
    public bool Deferred => _paint != null;

    /// <summary>
    /// A picture painted only when something first reads its pixels: a game that draws nothing
    /// (headless) never pays for art it does not show, while its size is known at once.
    /// </summary>
    public static Texture Later(int width, int height, string name, Action<Texture> paint)
    {
        var texture = new Texture(width, height, name);
        texture._paint = paint;
        return texture;
    }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    public bool GenerateMipmaps { get; set; } = true;

    public int Version { get; private set; }

    /// <summary>Call after writing the pixels.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Replaces the image with one of another size.</summary>
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>
    /// The pixel a mesh's texture coordinate shows, as the renderer samples it (nearest pixel, wrapping): u runs
    /// across the picture from its left column, v runs up it, so v = 0 is the bottom row and v = 1 the top row.
    /// </summary>
    public Color SampleUv(Vector2 uv)
    {
        var u = uv.X - MathF.Floor(uv.X);
        var v = uv.Y - MathF.Floor(uv.Y);
        var x = Math.Clamp((int)(u * Width), 0, Width - 1);
        var y = Math.Clamp((int)((1f - v) * Height), 0, Height - 1);
        return GetPixel(x, y);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }

        Version++;
    }

    public static Texture Solid(Color c, string name = "Solid")
    {
        var t = new Texture(1, 1, name);
        t.Fill(c);
        return t;
    }
}

/// <summary>Six square faces for reflections, in the order +x, -x, +y, -y, +z, -z.</summary>
public sealed class CubeTexture
{
    public CubeTexture(Texture[] faces, string name = "Cube")
    {
        if (faces.Length != 6)
        {
            throw new ArgumentException("A cube texture has six faces.", nameof(faces));
        }

        Faces = faces;
        Name = name;
    }

    public string Name { get; }

    public Texture[] Faces { get; }
}
