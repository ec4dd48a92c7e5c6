/*
 * Paints small surface pictures pixel by pixel in code. A property asks Get for its picture by
 * name, and Get runs the maker on the first read and hands back the same Texture object
 * afterwards, so a change made to it shows wherever it is used. Each maker draws from a Random
 * with a fixed seed in row order, so adding, dropping or reordering a draw changes the grain.
 */
using Kestova.Engine.Rendering;

namespace Kestova.Content.Art;

/// <summary>
/// Surface pictures made from noise and simple patterns: asphalt, concrete, grass,
/// building fronts. Each is made once and shared.
/// </summary>
internal static class ProceduralTextures
{
    private static readonly Dictionary<string, Texture> Cache = new();

    public static Texture Asphalt => Get("asphalt", () => Noise(256, new Color(0.33f, 0.33f, 0.34f), new Color(0.22f, 0.22f, 0.23f), 7, speckles: 0.08f));

    public static Texture Concrete => Get("concrete", () => Noise(128, new Color(0.74f, 0.73f, 0.70f), new Color(0.62f, 0.61f, 0.58f), 11, speckles: 0.02f));

    public static Texture Grass => Get("grass", () => Noise(256, new Color(0.36f, 0.55f, 0.24f), new Color(0.24f, 0.42f, 0.16f), 3, speckles: 0.05f));

    public static Texture Paving => Get("paving", Paving_);

    /// <summary>A storey of a building front, 4 m wide and 3 m high: wall with one window.</summary>
    public static Texture Facade => Get("facade", Facade_);

    private static Texture Get(string name, Func<Texture> make)
    {
        // The lock is held while painting too, so two threads cannot make the same picture twice;
        // a read of another name waits meanwhile. If the maker throws, nothing is stored and the
        // next read tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var t))
            {
                t = make();
                t.Name = name;
                Cache[name] = t;
            }

            return t;
        }
    }

    private static Texture Noise(int size, Color light, Color dark, int seed, float speckles)
    {
        var t = new Texture(size, size);
        var rng = new Random(seed);
        // Three octaves of tiling value noise.
        var octaves = new[] { (Cells: 8, Weight: 0.5f), (Cells: 32, Weight: 0.3f), (Cells: 128, Weight: 0.2f) };
        // ToArray fixes the random values here; a lazy sequence would draw new ones on each pass.
        var grids = octaves.Select(o => Enumerable.Range(0, o.Cells * o.Cells).Select(_ => (float)rng.NextDouble()).ToArray()).ToArray();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var v = 0f;
                for (var o = 0; o < octaves.Length; o++)
                {
                    // The weights add up to 1, so v stays between 0 and 1.
                    v += octaves[o].Weight * Sample(grids[o], octaves[o].Cells, x / (float)size, y / (float)size);
                }

                if (rng.NextDouble() < speckles)
                {
                    // Half the speckles darken and half brighten, capped at 1: 0.8 becomes 0.48 or
                    // 1.
                    v = rng.NextDouble() < 0.5 ? v * 0.6f : Math.Min(1f, v * 1.4f);
                }

                t.SetPixel(x, y, Color.Lerp(dark, light, v));
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Blends the four grid values around a point, with u and v from 0 to below 1. Neighbours wrap
    /// so that the picture repeats without a seam: with 8 cells, u = 250/256 gives x = 7.81, which
    /// blends column 7 into column 0.
    /// </summary>
    private static float Sample(float[] grid, int cells, float u, float v)
    {
        var x = u * cells;
        var y = v * cells;
        var x0 = (int)x % cells;
        var y0 = (int)y % cells;
        var x1 = (x0 + 1) % cells;
        var y1 = (y0 + 1) % cells;
        var fx = Smooth(x - (int)x);
        var fy = Smooth(y - (int)y);
        var a = grid[y0 * cells + x0] + (grid[y0 * cells + x1] - grid[y0 * cells + x0]) * fx;
        var b = grid[y1 * cells + x0] + (grid[y1 * cells + x1] - grid[y1 * cells + x0]) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>
    /// Flat at both 0 and 1, which hides creases along the cell borders; 0.25 gives about 0.16.
    /// </summary>
    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static Texture Paving_()
    {
        const int size = 128;
        var t = new Texture(size, size);
        var rng = new Random(5);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Joints take the first two pixels of each 32, giving four slabs a side.
                var joint = x % 32 < 2 || y % 32 < 2;
                var shade = 0.72f + (float)rng.NextDouble() * 0.06f;
                t.SetPixel(x, y, joint ? new Color(0.5f, 0.5f, 0.5f) : new Color(shade, shade * 0.98f, shade * 0.95f));
            }
        }

        t.MarkChanged();
        return t;
    }

    private static Texture Facade_()
    {
        const int w = 128;
        const int h = 96;
        var t = new Texture(w, h);
        var rng = new Random(9);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Window from 0.8 m to 3.2 m across and 0.9 m to 2.4 m up a 4 m x 3 m storey (rows run from the top).
                var wx = x / (float)w * 4f;
                // Flips rows into height: row 0 is about 2.97 m, the last row 0 m.
                var wy = (h - 1 - y) / (float)h * 3f;
                var inWindow = wx > 0.8f && wx < 3.2f && wy > 0.9f && wy < 2.4f;
                var frame = inWindow && (MathF.Abs(wx - 2f) < 0.04f || wx < 0.86f || wx > 3.14f || wy < 0.96f || wy > 2.34f);
                var sill = !inWindow && wx > 0.7f && wx < 3.3f && wy > 0.8f && wy < 0.9f;
                Color c;
                if (frame || sill)
                {
                    c = new Color(0.92f, 0.92f, 0.9f);
                }
                else if (inWindow)
                {
                    // The glass lightens upwards, from about 0.46 at 0.9 m to 0.63 at 2.4 m.
                    var sky = 0.35f + 0.35f * wy / 3f;
                    c = new Color(sky * 0.55f, sky * 0.7f, sky * 0.85f);
                }
                else
                {
                    var n = 0.93f + (float)rng.NextDouble() * 0.07f;
                    c = new Color(n, n, n);
                }

                t.SetPixel(x, y, c);
            }
        }

        t.MarkChanged();
        return t;
    }
}
