using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Art;

/// <summary>
/// The small pictures that texts carry inline: a green banknote for cash, a gold coin, a red fuel can and the
/// blue upgrade chevron. Each is drawn from distance functions, so its edges are smooth at any size it is shown.
/// </summary>
public static class InlineArt
{
    private const int Size = 64;

    public static Texture Cash() => Draw("cur1", p =>
    {
        float note = RoundedBox(p, new Vector2(30f, 19f), 4f);
        float mark = Vector2.Distance(p, Vector2.Zero) - 9f;
        var paper = new Color(0.2f, 0.68f, 0.32f);
        var edge = new Color(0.1f, 0.42f, 0.2f);
        return note > -3f ? (edge, note) : mark < 0 ? (new Color(0.75f, 0.95f, 0.78f), note) : (paper, note);
    });

    public static Texture Gold() => Draw("cur2", p =>
    {
        float coin = Vector2.Distance(p, Vector2.Zero) - 28f;
        float inner = Vector2.Distance(p, Vector2.Zero) - 20f;
        float shade = 0.85f + (0.15f * (-p.Y / 28f));
        var rim = new Color(0.86f * shade, 0.62f * shade, 0.1f * shade);
        var face = new Color(1f * shade, 0.82f * shade, 0.2f * shade);
        return (inner < 0 ? face : rim, coin);
    });

    public static Texture Fuel() => Draw("fuel", p =>
    {
        float can = RoundedBox(p - new Vector2(-2f, -4f), new Vector2(20f, 24f), 5f);
        float spout = RoundedBox(p - new Vector2(17f, 22f), new Vector2(6f, 7f), 2f);
        float hole = RoundedBox(p - new Vector2(-2f, 4f), new Vector2(9f, 6f), 2f);
        float shape = Math.Min(can, spout);
        return (hole < 0 ? new Color(0.55f, 0.1f, 0.08f) : new Color(0.92f, 0.26f, 0.18f), shape);
    });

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
