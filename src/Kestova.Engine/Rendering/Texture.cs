namespace Kestova.Engine.Rendering;

/// <summary>
/// A picture held on the CPU: RGBA, 8 bits per channel, straight alpha, rows from the top.
/// The window host uploads it lazily and uploads it again whenever <see cref="Version"/> moved,
/// so code that rewrites the pixels calls <see cref="MarkChanged"/> once it is done.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Name = name ?? string.Empty;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Width × height × 4 bytes: R, G, B, A.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Counts changes of size or pixels; starts at 1 for a new picture.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Clamp at the edges (true) or repeat (false) when sampled outside 0..1.</summary>
    public bool Clamp { get; set; } = true;

    /// <summary>Smooth sampling (true) or nearest pixel (false).</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Changes the size (the pixels become transparent) and counts a change.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
        }
        else
        {
            Array.Clear(Pixels);
        }

        Version++;
    }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    /// <summary>A picture of one colour.</summary>
    public static Texture Solid(int width, int height, Color color, string? name = null)
    {
        var texture = new Texture(width, height, name);
        byte r = color.R8, g = color.G8, b = color.B8, a = color.A8;
        for (int i = 0; i < texture.Pixels.Length; i += 4)
        {
            texture.Pixels[i] = r;
            texture.Pixels[i + 1] = g;
            texture.Pixels[i + 2] = b;
            texture.Pixels[i + 3] = a;
        }

        return texture;
    }

    /// <summary>The number of pixels whose alpha is above <paramref name="threshold"/> (0..255).</summary>
    public int CountOpaquePixels(int threshold = 0)
    {
        int count = 0;
        for (int i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] > threshold)
            {
                count++;
            }
        }

        return count;
    }
}
