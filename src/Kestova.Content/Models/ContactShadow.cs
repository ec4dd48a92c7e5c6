using Kestova.Engine.Rendering;

namespace Kestova.Content.Models;

/// <summary>
/// The soft dark patch under cars and props where the ground meets them: black, its alpha falling off smoothly
/// from a rounded rectangle in the middle to nothing at the edges.
/// </summary>
public static class ContactShadow
{
    private static Texture? _texture;

    public static Texture Texture => _texture ??= Make();

    private static Texture Make()
    {
        const int w = 64;
        const int h = 128;
        var t = new Texture(w, h, "ContactShadow");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Distance outside a rounded inner rectangle, in parts of the half size.
                var dx = Math.Max(0f, MathF.Abs((x + 0.5f) / w * 2f - 1f) - 0.45f) / 0.55f;
                var dy = Math.Max(0f, MathF.Abs((y + 0.5f) / h * 2f - 1f) - 0.6f) / 0.4f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a * a * (3f - 2f * a)));
            }
        }

        t.MarkChanged();
        return t;
    }
}
