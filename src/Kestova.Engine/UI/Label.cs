using System.Numerics;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;

namespace Kestova.Engine.UI;

/// <summary>
/// A rich-text label. Its text is drawn into a cached texture at the end of the frame, and only
/// when something that shows changed (text, font, size, colour, box, style or the screen scale).
/// </summary>
public class Label : Graphic
{
    private readonly TextLabelRenderer _renderer = new();
    // The text is a string, or (set from characters) the first _charCount of _chars with the string made only
    // when something reads it or lays it out.
    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _charCount;
    private Font? _font;
    private float _fontSize = 36f;
    private HorizontalTextAlignment _hAlign = HorizontalTextAlignment.Left;
    private VerticalTextAlignment _vAlign = VerticalTextAlignment.Top;
    private bool _wrap = true;
    private bool _autoSize;
    private float _minFontSize = 12f;
    private float _maxFontSize = 72f;
    private bool _richText = true;
    private bool _bold;
    private float _lineSpacing = 1f;
    private TextMaterial _material = TextMaterial.Plain;
    private bool _dirty = true;
    private Vector2 _lastSize;
    private Color _lastColor;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= string.Empty;
            if (_text is null ? !value.AsSpan().SequenceEqual(_chars.AsSpan(0, _charCount)) : _text != value)
            {
                _text = value;
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// Sets the text from characters without a string of its own: a text that changes every frame (a clock, a
    /// speed) makes no garbage where nothing is drawn, and a string only when the text is read or laid out.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (TextSpan.SequenceEqual(text))
        {
            return;
        }

        CharsFor(text.Length);
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        _dirty = true;
    }

    /// <summary>The same from a text being built.</summary>
    public void SetText(System.Text.StringBuilder text)
    {
        if (text.Equals(TextSpan))
        {
            return;
        }

        CharsFor(text.Length);
        text.CopyTo(0, _chars, text.Length);
        _charCount = text.Length;
        _text = null;
        _dirty = true;
    }

    private ReadOnlySpan<char> TextSpan => _text is null ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    private void CharsFor(int length)
    {
        if (_chars.Length < length)
        {
            _chars = new char[Math.Max(length, _chars.Length * 2)];
        }
    }

    /// <summary>The font; none means the Latin font.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public HorizontalTextAlignment HorizontalAlignment
    {
        get => _hAlign;
        set => Set(ref _hAlign, value);
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => _vAlign;
        set => Set(ref _vAlign, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public bool AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, value);
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => Set(ref _maxFontSize, value);
    }

    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Draws the whole text in the bold weight (titles and numbers); needs rich text.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>The shared look (outline, shadow).</summary>
    public TextMaterial Material
    {
        get => _material;
        set => Set(ref _material, value ?? TextMaterial.Plain);
    }

    /// <summary>The drawn text picture (valid after the label was drawn once).</summary>
    public Texture Texture => _renderer.Texture;

    /// <summary>How the text lays out in its box (laid out now if it changed since).</summary>
    public TextRenderInfo RenderInfo
    {
        get
        {
            EnsureLaidOut();
            return _renderer.Info;
        }
    }

    /// <summary>How often the text was laid out or drawn (a pending change is laid out first).</summary>
    public int RenderCount
    {
        get
        {
            EnsureLaidOut();
            return _renderer.RenderCount;
        }
    }

    /// <summary>The size the text takes at the label's width, in canvas units.</summary>
    public Vector2 PreferredSize => TextRasterizer.Measure(CurrentSettings() with { Height = 0 }).Size;

    public void SetDirty() => _dirty = true;

    /// <summary>Where nothing is drawn, text is laid out only when something asks how it lies.</summary>
    private void EnsureLaidOut()
    {
        if (Core.GameRuntime.HasCurrent)
        {
            Rebuild(draw: false);
        }
    }

    /// <summary>
    /// Lays the text out now if anything changed since, and draws its picture unless
    /// <paramref name="draw"/> is off (a game without a window lays text out only).
    /// </summary>
    public void Rebuild(bool draw = true)
    {
        Vector2 size = RectTransform.Size;
        if (size != _lastSize || Color.WithAlpha(1f) != _lastColor)
        {
            _dirty = true;
        }

        if (!_dirty && (!draw || _renderer.Drawn))
        {
            return;
        }

        _dirty = false;
        _lastSize = size;
        _lastColor = Color.WithAlpha(1f);
        _renderer.Update(CurrentSettings(), draw);
    }

    protected internal override void OnEnable()
    {
        _dirty = true;
        UiSystem.Current.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Core.GameRuntime.HasCurrent)
        {
            UiSystem.Current.Unregister(this);
        }
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        if (TextSpan.Length == 0)
        {
            return;
        }

        if (_dirty || !_renderer.Drawn)
        {
            Rebuild();
        }

        TextRenderInfo info = _renderer.Info;
        float alpha = Color.A * StateTint.A * context.Alpha;
        if (alpha <= 0f || info.Size.X <= 0)
        {
            return;
        }

        UiRect r = RectTransform.Rect;
        float x = r.XMin + info.Offset.X;
        float top = r.YMax - info.Offset.Y;
        var quad = new UiRect(x, top - info.Size.Y, info.Size.X, info.Size.Y);
        context.AddPixelPicture(list, _renderer.Texture, quad, new Color(StateTint.R, StateTint.G, StateTint.B, alpha));
    }

    private TextSettings CurrentSettings()
    {
        Canvas? canvas = Canvas.Of(Transform);
        float ppu = (canvas?.ScaleFactor ?? 1f) * MathF.Abs(Transform.LossyScale.X);
        Vector2 size = RectTransform.Size;
        return new TextSettings
        {
            Text = _bold && _richText ? "<b>" + Text + "</b>" : Text,
            Font = _font,
            FontSize = _fontSize,
            Color = Color,
            HorizontalAlignment = _hAlign,
            VerticalAlignment = _vAlign,
            Width = Math.Max(0f, size.X),
            Height = Math.Max(0f, size.Y),
            Wrap = _wrap,
            RichText = _richText,
            AutoSize = _autoSize,
            MinFontSize = _minFontSize,
            MaxFontSize = _maxFontSize,
            LineSpacing = _lineSpacing,
            OutlineWidth = _material.OutlineWidth,
            OutlineColor = _material.OutlineColor,
            ShadowOffset = _material.ShadowOffset,
            ShadowColor = _material.ShadowColor,
            PixelsPerUnit = ppu > 0 ? ppu : 1f,
        };
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
