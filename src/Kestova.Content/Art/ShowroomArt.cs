using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Art;

/// <summary>The showroom's pictures and measures: its floor tiles, light panels and the reflection cube traced from the room.</summary>
public static class ShowroomArt
{
    private static Texture? _floor;
    private static Texture? _panel;

    /// <summary>A frosted light panel: brightest in the middle, fading towards a darker frame.</summary>
    public static Texture LightPanel => _panel ??= Panel();

    /// <summary>One large tile with thin joints; the floor repeats it.</summary>
    public static Texture FloorTiles => _floor ??= Tiles();

    /// <summary>Half the showroom's width and depth, its height, and where the car's paint looks out from (metres).</summary>
    public const float RoomHalf = 12f;
    public const float RoomHeight = 6f;
    public static readonly Vector3 Eye = new(0f, 0.8f, 0f);

    /// <summary>The light panels on each wall: this far apart, this wide, from this height to that.</summary>
    public const float PanelSpacing = 4.2f;
    public const float PanelWidth = 2.4f;
    public const float PanelBottom = 1.0f;
    public const float PanelTop = 4.4f;

    /// <summary>The ceiling's light strips: this far apart, this wide and this long.</summary>
    public const float StripSpacing = 2.2f;
    public const float StripWidth = 0.25f;
    public const float StripLength = 16f;

    /// <summary>
    /// The room as the car sees it, traced from the car's place through every texel: the walls with their glowing
    /// panels and the accent band, the ceiling with its light strips, the dark floor. Faces in the cube order
    /// +X, -X, +Y, -Y, +Z, -Z with the renderer's texel directions.
    /// </summary>
    public static CubeTexture ReflectionCube()
    {
        const int size = 64;
        var faces = new Texture[6];
        for (int f = 0; f < 6; f++)
        {
            var t = new Texture(size, size, "garage-cube-" + f) { GenerateMipmaps = false };
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float u = ((x + 0.5f) / size * 2f) - 1f, v = ((y + 0.5f) / size * 2f) - 1f;
                    var d = f switch
                    {
                        0 => new Vector3(1f, -v, -u),
                        1 => new Vector3(-1f, -v, u),
                        2 => new Vector3(u, 1f, v),
                        3 => new Vector3(u, -1f, -v),
                        4 => new Vector3(u, -v, 1f),
                        _ => new Vector3(-u, -v, -1f),
                    };
                    t.SetPixel(x, y, Seen(Vector3.Normalize(d)));
                }
            }

            t.MarkChanged();
            faces[f] = t;
        }

        return new CubeTexture(faces, "GarageCube");
    }

    /// <summary>What the car sees of the room along <paramref name="d"/>.</summary>
    private static Color Seen(Vector3 d)
    {
        float tx = Math.Min(Hit(Eye.X, d.X, RoomHalf), Hit(Eye.X, d.X, -RoomHalf));
        float tz = Math.Min(Hit(Eye.Z, d.Z, RoomHalf), Hit(Eye.Z, d.Z, -RoomHalf));
        float ty = Math.Min(Hit(Eye.Y, d.Y, RoomHeight), Hit(Eye.Y, d.Y, 0f));
        float t = Math.Min(tx, Math.Min(ty, tz));
        var p = Eye + (d * t);
        var c = t == ty
            ? (p.Y > 1f ? Ceiling(p) : new Vector3(0.1f, 0.1f, 0.12f))
            : Wall(t == tx ? p.Z : p.X, p.Y);
        return new Color(c.X, c.Y, c.Z);
    }

    /// <summary>How far along a ray the plane at <paramref name="plane"/> lies, or infinitely far when behind or parallel.</summary>
    private static float Hit(float eye, float dir, float plane)
    {
        if (MathF.Abs(dir) < 1e-5f)
        {
            return float.MaxValue;
        }

        float k = (plane - eye) / dir;
        return k > 0f ? k : float.MaxValue;
    }

    private static Vector3 Ceiling(Vector3 p)
    {
        float nearest = MathF.Round(p.X / StripSpacing);
        bool strip = MathF.Abs(nearest) <= 3 && MathF.Abs(p.X - (nearest * StripSpacing)) < StripWidth && MathF.Abs(p.Z) < StripLength / 2f;
        return strip ? new Vector3(1f, 0.98f, 0.94f) : new Vector3(0.08f, 0.08f, 0.1f);
    }

    private static Vector3 Wall(float along, float height)
    {
        float nearest = MathF.Round(along / PanelSpacing);
        if (MathF.Abs(nearest) <= 2 && MathF.Abs(along - (nearest * PanelSpacing)) < PanelWidth / 2f && height > PanelBottom && height < PanelTop)
        {
            return new Vector3(0.58f, 0.62f, 0.7f);
        }

        if (height > 0.44f && height < 0.56f)
        {
            return new Vector3(0.6f, 0.42f, 0.08f);
        }

        return new Vector3(0.18f, 0.19f, 0.22f);
    }

    private static Texture Panel()
    {
        const int w = 64, h = 96;
        var t = new Texture(w, h, "showroom-panel");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = ((x + 0.5f) / w) - 0.5f, v = ((y + 0.5f) / h) - 0.5f;
                bool frame = x < 3 || x >= w - 3 || y < 3 || y >= h - 3;
                float glow = 1f - (0.9f * ((u * u * 2.2f) + (v * v * 1.2f)));
                float k = frame ? 0.18f : Math.Clamp(glow, 0.35f, 1f);
                t.SetPixel(x, y, new Color(k, k, k * 1.03f));
            }
        }

        t.MarkChanged();
        return t;
    }

    private static Texture Tiles()
    {
        const int size = 128;
        var t = new Texture(size, size, "showroom-floor");
        var rng = new Random(7);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool joint = x < 2 || y < 2;
                float n = 0.93f + ((float)rng.NextDouble() * 0.07f);
                var c = joint ? new Color(0.55f, 0.56f, 0.6f) : new Color(n, n, n * 1.01f);
                t.SetPixel(x, y, c);
            }
        }

        t.MarkChanged();
        return t;
    }
}
