using Kestova.Engine.Rendering;

namespace Kestova.Engine.Text;

/// <summary>
/// One label's drawn picture. <see cref="Update"/> draws the text again only when its settings
/// (text, font, size, colour, box, style, scale) or the inline sprites changed; otherwise the same
/// texture, with the same version, stays in use.
/// </summary>
public sealed class TextLabelRenderer
{
    private TextSettings? _last;
    private int _spritesVersion = -1;

    /// <summary>Drawn at its own size, so it needs no smaller copies; clamped at its edges.</summary>
    public Texture Texture { get; } = new(1, 1, "label")
    {
        GenerateMipmaps = false,
        Filter = TextureFilter.Bilinear,
        Wrap = TextureWrap.Clamp,
    };

    public TextRenderInfo Info { get; private set; }

    /// <summary>How many times the label was drawn.</summary>
    public int RenderCount { get; private set; }

    public TextSettings? Settings => _last;

    /// <summary>Draws the label if anything that shows changed; returns true when it drew.</summary>
    public bool Update(TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Alpha is applied when the picture is drawn on screen, so it does not count as a change.
        TextSettings key = settings with { Color = settings.Color.WithAlpha(1f) };
        bool usesSprites = key.RichText && key.Text.Contains("<sprite", StringComparison.OrdinalIgnoreCase);
        if (_last != null && _last == key && (!usesSprites || _spritesVersion == InlineSprites.Version))
        {
            return false;
        }

        _last = key;
        _spritesVersion = InlineSprites.Version;
        Info = TextRasterizer.Render(key, Texture);
        RenderCount++;
        return true;
    }

    /// <summary>Forgets the drawn picture so the next update draws again (after a font change, for example).</summary>
    public void Invalidate() => _last = null;
}
