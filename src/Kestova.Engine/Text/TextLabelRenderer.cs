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
    private bool _drawn;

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

    /// <summary>The texture holds the picture of the current settings (false after a layout-only update).</summary>
    public bool Drawn => _drawn && _last != null;

    /// <summary>
    /// Lays the label out again if anything that shows changed, and draws it when <paramref name="draw"/>
    /// is set (a layout-only update gives the same <see cref="Info"/> without pixels, and a later
    /// update that draws fills them in); returns true when it did anything.
    /// </summary>
    public bool Update(TextSettings settings, bool draw = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        bool same = _last != null && _last.Color.A == 1f && SameButAlpha(_last, settings);
        bool usesSprites = settings.RichText && settings.Text.Contains("<sprite", StringComparison.OrdinalIgnoreCase);
        if (same && (!usesSprites || _spritesVersion == InlineSprites.Version) && (_drawn || !draw))
        {
            return false;
        }

        // Alpha is applied when the picture is drawn on screen, so it does not count as a change.
        TextSettings key = same ? _last! : settings with { Color = settings.Color.WithAlpha(1f) };
        _last = key;
        _spritesVersion = InlineSprites.Version;
        Info = draw ? TextRasterizer.Render(key, Texture) : TextRasterizer.Arrange(key);
        _drawn = draw;
        RenderCount++;
        return true;
    }

    /// <summary>Forgets the drawn picture so the next update draws again (after a font change, for example).</summary>
    public void Invalidate() => _last = null;

    private static bool SameButAlpha(TextSettings last, TextSettings now)
        => last == (now.Color.A == 1f ? now : now with { Color = now.Color.WithAlpha(1f) });
}
