using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Art;

/// <summary>The showroom's pictures: its polished floor tiles and the reflection cube painted from the room.</summary>
public static class ShowroomArt
{
    private static Texture? _floor;
    private static Texture? _panel;

    /// <summary>A frosted light panel: brightest in the middle, fading towards a darker frame.</summary>
    public static Texture LightPanel => _panel ??= Panel();

    /// <summary>One large tile with thin joints; the floor repeats it.</summary>
    public static Texture FloorTiles => _floor ??= Tiles();

    /// <summary>
    /// The room as the car sees it: the four walls dark with bright upright light panels, the ceiling with light
    /// strips, the floor dark. Faces in the order +X, -X, +Y, -Y, +Z, -Z.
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
                    float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                    t.SetPixel(x, y, Face(f, u, v));
                }
            }

            t.MarkChanged();
            faces[f] = t;
        }

        return new CubeTexture(faces, "GarageCube");
    }

    private static Color Face(int face, float u, float v)
    {
        var wall = new Vector3(0.16f, 0.17f, 0.2f);
        var light = new Vector3(0.95f, 0.94f, 0.9f);
        Vector3 c;
        switch (face)
        {
            case 2:
                // Ceiling: dark with parallel light strips.
                c = new Vector3(0.08f, 0.08f, 0.1f);
                if (MathF.Abs((u * 7f) - MathF.Round(u * 7f)) < 0.08f && v > 0.1f && v < 0.9f)
                {
                    c = light;
                }

                break;
            case 3:
                c = new Vector3(0.1f, 0.1f, 0.12f);
                break;
            default:
                // Walls: the floor's darkness low down, panels of light in the middle band.
                c = wall * (0.7f + (0.3f * (1f - v)));
                float band = MathF.Abs((u * 4f) - MathF.Round(u * 4f));
                if (v > 0.25f && v < 0.6f && band > 0.15f && band < 0.45f)
                {
                    c = light * 0.85f;
                }

                if (v > 0.8f)
                {
                    c = new Vector3(0.12f, 0.12f, 0.14f);
                }

                break;
        }

        return new Color(c.X, c.Y, c.Z);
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
