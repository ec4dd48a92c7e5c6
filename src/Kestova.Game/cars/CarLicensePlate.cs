using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Engine.UI;

namespace Kestova.Game.Cars;

/// <summary>
/// Shows a plate label on the car itself: the label's rich text is drawn, centred and shrunk to fit, onto a white
/// plate picture with a dark rim, which is the main texture of the plate's quad. The picture is drawn again only when
/// the label's text, colour or size changes.
/// </summary>
public sealed class CarLicensePlate : Behaviour
{
    /// <summary>Picture pixels per label unit.</summary>
    internal const float PixelsPerUnit = 0.5f;

    // Design data, filled by the car model.
    internal Label? _label;
    internal MeshRenderer? _quad;

    private readonly Texture _text = new(1, 1, "plate_text") { GenerateMipmaps = false };
    private TextSettings? _drawn;
    private Vector2 _drawnSize;

    /// <summary>The plate picture (null until first drawn).</summary>
    public Texture? Texture { get; private set; }

    /// <summary>How many text pixels the picture shows (ink that is not the plate's own).</summary>
    public int InkPixels { get; private set; }

    public int RedrawCount { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Draws the plate picture now if the label changed since it was last drawn.</summary>
    public void Refresh()
    {
        if (_label == null || _quad == null) return;
        var size = _label.RectTransform.Size;
        if (_drawn != null && Texture != null && ReferenceEquals(_drawn.Text, _label.Text) && _drawn.Color == _label.Color
            && _drawn.FontSize == _label.FontSize && _drawn.Font == _label.Font && _drawn.RichText == _label.RichText
            && _drawnSize == size)
            return;
        _drawnSize = size;
        var settings = new TextSettings
        {
            Text = _label.Text,
            Font = _label.Font,
            FontSize = _label.FontSize,
            MaxFontSize = _label.FontSize,
            MinFontSize = 12f,
            AutoSize = true,
            Color = _label.Color,
            RichText = _label.RichText,
            Wrap = false,
            HorizontalAlignment = HorizontalTextAlignment.Center,
            VerticalAlignment = VerticalTextAlignment.Middle,
            // Keep a margin inside the rim.
            Width = MathF.Max(size.X * 0.9f, 1f),
            Height = MathF.Max(size.Y * 0.9f, 1f),
            PixelsPerUnit = PixelsPerUnit,
        };
        if (_drawn != null && _drawn == settings && Texture != null) return;
        _drawn = settings;
        Draw(settings, size);
    }

    private void Draw(TextSettings settings, Vector2 size)
    {
        var w = Math.Max((int)MathF.Round(size.X * PixelsPerUnit), 8);
        var h = Math.Max((int)MathF.Round(size.Y * PixelsPerUnit), 4);
        var plate = Texture ??= new Texture(w, h, "plate") { Wrap = TextureWrap.Clamp };
        if (plate.Width != w || plate.Height != h) plate.Resize(w, h);
        var px = plate.Pixels;
        var rim = Math.Max(2, h / 18);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var edge = x < rim || y < rim || x >= w - rim || y >= h - rim;
            var i = (y * w + x) * 4;
            var (r, g, b) = edge ? (30, 30, 34) : (238, 238, 230);
            px[i] = (byte)r; px[i + 1] = (byte)g; px[i + 2] = (byte)b; px[i + 3] = 255;
        }

        var ink = 0;
        if (settings.Text.Length > 0)
        {
            var info = TextRasterizer.Render(settings, _text);
            // The text box sits inside the plate with the margin left on each side.
            var ox = (int)MathF.Round((size.X * 0.05f + info.Offset.X) * PixelsPerUnit);
            var oy = (int)MathF.Round((size.Y * 0.05f + info.Offset.Y) * PixelsPerUnit);
            var src = _text.Pixels;
            for (var y = 0; y < _text.Height; y++)
            {
                var ty = oy + y;
                if (ty < rim || ty >= h - rim) continue;
                for (var x = 0; x < _text.Width; x++)
                {
                    var tx = ox + x;
                    if (tx < rim || tx >= w - rim) continue;
                    var s = (y * _text.Width + x) * 4;
                    var a = src[s + 3];
                    if (a == 0) continue;
                    var d = (ty * w + tx) * 4;
                    for (var c = 0; c < 3; c++) px[d + c] = (byte)((src[s + c] * a + px[d + c] * (255 - a)) / 255);
                    if (a > 128) ink++;
                }
            }
        }

        InkPixels = ink;
        plate.MarkChanged();
        RedrawCount++;
        var material = _quad!.SharedMaterial;
        if (material != null && !ReferenceEquals(material.MainTexture, plate)) material.MainTexture = plate;
    }
}
