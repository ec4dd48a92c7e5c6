using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Art;

/// <summary>
/// The upgrade chevron that texts carry inline, on a blue disc, drawn from distance functions so its edges stay smooth at any size.
/// </summary>
public static class InlineArt
{
    private const int Size = 64;

    public static Texture Upgrade() => Draw("upgrade", p =>
    {
        float disc = Vector2.Distance(p, Vector2.Zero) - 28f;
        float chevron = Math.Abs(p.Y - 6f + (Math.Abs(p.X) * 0.9f)) - 5f;
        bool arrow = chevron < 0 && Math.Abs(p.X) < 17f;
        return (arrow ? Color.White : new Color(0.24f, 0.65f, 1f), disc);
    });

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = new Vector2(Math.Abs(p.X), Math.Abs(p.Y)) - half + new Vector2(r, r);
        return new Vector2(Math.Max(q.X, 0f), Math.Max(q.Y, 0f)).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Fills a square picture: <paramref name="shape"/> gives the colour and the signed distance (negative inside) at a point, y up.</summary>
    private static Texture Draw(string name, Func<Vector2, (Color Colour, float Distance)> shape)
    {
        var t = new Texture(Size, Size, name);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f - (Size / 2f), (Size / 2f) - (y + 0.5f));
                var (c, d) = shape(p);
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                t.SetPixel(x, y, c.WithAlpha(c.A * a));
            }
        }

        t.MarkChanged();
        return t;
    }
}
