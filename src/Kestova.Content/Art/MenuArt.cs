using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Art;

/// <summary>
/// The main menu's backdrop, painted once: a deep blue evening sky with a warm glow on the horizon over an
/// empty parking lot whose white bay lines run towards the viewer, lit by two pools of lamp light.
/// </summary>
public static class MenuArt
{
    private const int Width = 960;
    private const int Height = 540;

    private static Texture? _backdrop;

    /// <summary>The menu's backdrop, painted when it is first drawn.</summary>
    public static Texture Backdrop => _backdrop ??= MakeBackdrop();

    private static Task<byte[]>? _painting;

    /// <summary>
    /// Starts painting the backdrop on a worker thread, so that the first frame, which shows it behind the loading
    /// picture, finds it painted. Painting is the same either way; without this it is done when first drawn.
    /// </summary>
    public static void PaintAhead() => _painting ??= Task.Run(() => Paint(new Texture(Width, Height, "menu-backdrop")).Pixels);

    private static byte[]? PaintedAhead()
    {
        try
        {
            return _painting is { } painting && painting.Wait(TimeSpan.FromSeconds(5)) ? painting.Result : null;
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    private static Texture MakeBackdrop()
    {
        var texture = Texture.Later(Width, Height, "menu-backdrop", t =>
        {
            if (PaintedAhead() is { } pixels && pixels.Length == t.Pixels.Length)
            {
                pixels.CopyTo(t.Pixels, 0);
                t.MarkChanged();
            }
            else
            {
                Paint(t);
            }
        });
        texture.GenerateMipmaps = false;
        return texture;
    }

    private static Texture Paint(Texture t)
    {
        var skyTop = new Vector3(0.05f, 0.08f, 0.16f);
        var skyLow = new Vector3(0.16f, 0.22f, 0.36f);
        var glow = new Vector3(0.95f, 0.55f, 0.25f);
        var asphaltFar = new Vector3(0.13f, 0.15f, 0.19f);
        var asphaltNear = new Vector3(0.06f, 0.07f, 0.09f);
        var lampColour = new Vector3(1f, 0.78f, 0.45f);
        float horizon = Height * 0.56f;
        var rng = new Random(16);
        var stars = new HashSet<int>();
        for (int i = 0; i < 160; i++)
        {
            stars.Add(rng.Next(Width) + (rng.Next((int)(horizon * 0.8f)) * Width));
        }

        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector3 c;
                float fx = (x - (Width / 2f)) / (Width / 2f);
                if (y < horizon)
                {
                    float k = y / horizon;
                    c = Vector3.Lerp(skyTop, skyLow, k * k);
                    float g = MathF.Exp(-MathF.Pow((horizon - y) / 60f, 2f)) * (1f - (0.5f * fx * fx));
                    c = Vector3.Lerp(c, glow, g * 0.55f);
                    if (stars.Contains(x + (y * Width)))
                    {
                        c = Vector3.Lerp(c, Vector3.One, 0.6f * (1f - k));
                    }
                }
                else
                {
                    // Ground: depth grows towards the bottom; bay lines converge at the vanishing point.
                    float d = (y - horizon) / (Height - horizon);
                    c = Vector3.Lerp(asphaltFar, asphaltNear, MathF.Sqrt(d));
                    float z = 1f / Math.Max(d, 0.02f);
                    float worldX = fx * z * 2.2f;
                    float bay = worldX - MathF.Round(worldX / 3f) * 3f;
                    float lineWidth = 0.06f * z * 0.25f + 0.02f;
                    if (MathF.Abs(bay) < lineWidth && z < 14f)
                    {
                        c = Vector3.Lerp(c, new Vector3(0.85f, 0.86f, 0.82f), 0.55f * Math.Clamp((14f - z) / 10f, 0f, 1f));
                    }

                    // Lamp pools left and right.
                    foreach (float lx in new[] { -0.55f, 0.55f })
                    {
                        float dx = (fx - lx) * 1.6f;
                        float dy = (d - 0.55f) * 2.4f;
                        float pool = MathF.Exp(-((dx * dx) + (dy * dy)) * 3f);
                        c += lampColour * pool * 0.22f;
                    }
                }

                // A soft vignette keeps the edges quiet behind the menus.
                float vx = (x / (float)Width) - 0.5f, vy = (y / (float)Height) - 0.5f;
                float vignette = 1f - (0.55f * ((vx * vx) + (vy * vy)));
                c *= vignette;
                t.SetPixel(x, y, new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f)));
            }
        }

        t.MarkChanged();
        return t;
    }
}
