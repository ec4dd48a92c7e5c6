using Kestova.Engine.Core;
using SkiaSharp;

namespace Kestova.Engine.Text;

/// <summary>The five writing systems the game draws with their own font set.</summary>
public enum FontScript
{
    Latin = 0,
    Japanese = 1,
    Korean = 2,
    Chinese = 3,
    Hindi = 4,
}

/// <summary>
/// A font family found on this machine for one script, with its bold and italic faces and a
/// per-character fallback to other system fonts for characters the family lacks.
/// </summary>
public sealed class Font
{
    private readonly Dictionary<(bool Bold, bool Italic), Face> _faces = new();
    private readonly Dictionary<(int Codepoint, bool Bold, bool Italic), Face?> _fallbacks = new();
    private readonly string _language;

    internal Font(string name, FontScript script, SKTypeface regular, string language, bool isSubstitute)
    {
        Name = name;
        Script = script;
        FamilyName = regular.FamilyName;
        IsSubstitute = isSubstitute;
        _language = language;
        _faces[(false, false)] = new Face(regular, false, false);
    }

    /// <summary>The name the game knows the font by, such as "Fonts/Latin".</summary>
    public string Name { get; }

    public FontScript Script { get; }

    /// <summary>The system family drawn, such as "Noto Sans CJK JP".</summary>
    public string FamilyName { get; }

    /// <summary>True when no font covers the script and another one stands in.</summary>
    public bool IsSubstitute { get; }

    public override string ToString() => $"{Name} ({FamilyName})";

    internal Face GetFace(bool bold, bool italic)
    {
        if (_faces.TryGetValue((bold, italic), out Face? face))
        {
            return face;
        }

        var regular = _faces[(false, false)].Typeface;
        var style = new SKFontStyle(
            bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
            SKFontStyleWidth.Normal,
            italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
        SKTypeface? styled = SKFontManager.Default.MatchFamily(regular.FamilyName, style);
        if (styled == null || !styled.FamilyName.StartsWith(regular.FamilyName, StringComparison.OrdinalIgnoreCase))
        {
            styled = regular;
        }

        bool fakeBold = bold && styled.FontWeight < 600;
        bool fakeItalic = italic && styled.FontSlant == SKFontStyleSlant.Upright;
        face = new Face(styled, fakeBold, fakeItalic);
        _faces[(bold, italic)] = face;
        return face;
    }

    /// <summary>The face that draws <paramref name="codepoint"/>: this family first, then any system font.</summary>
    internal Face? FaceFor(int codepoint, bool bold, bool italic)
    {
        Face face = GetFace(bold, italic);
        if (codepoint < 0x20 || face.Typeface.ContainsGlyph(codepoint) || IsJoiner(codepoint))
        {
            return face;
        }

        if (_fallbacks.TryGetValue((codepoint, bold, italic), out Face? fallback))
        {
            return fallback;
        }

        fallback = null;
        if (Script != FontScript.Latin && FontLibrary.Get(FontScript.Latin) is { } latin && latin != this)
        {
            Face latinFace = latin.GetFace(bold, italic);
            if (latinFace.Typeface.ContainsGlyph(codepoint))
            {
                fallback = latinFace;
            }
        }

        if (fallback == null)
        {
            SKTypeface? other = SKFontManager.Default.MatchCharacter(
                null,
                bold ? SKFontStyle.Bold : SKFontStyle.Normal,
                [_language],
                codepoint);
            if (other != null && other.ContainsGlyph(codepoint))
            {
                fallback = FontLibrary.SharedFace(other, bold, italic);
            }
        }

        _fallbacks[(codepoint, bold, italic)] = fallback;
        return fallback;
    }

    // Zero-width joiners and variation selectors stay with the run they are in.
    private static bool IsJoiner(int cp) => cp is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F);

    /// <summary>A shaped run: its glyphs and their positions (shared, never changed), its advance and the font's extent.</summary>
    internal sealed record Shaped(ushort[] Glyphs, SKPoint[] Positions, float Width, float Ascent, float Descent, int Missing);

    internal sealed class Face
    {
        private readonly Dictionary<float, SKFont> _sizes = new();
        private readonly Dictionary<(float Size, string Text), Shaped> _shaped = new();
        private SkiaSharp.HarfBuzz.SKShaper? _shaper;

        public Face(SKTypeface typeface, bool fakeBold, bool fakeItalic)
        {
            Typeface = typeface;
            FakeBold = fakeBold;
            FakeItalic = fakeItalic;
        }

        public SKTypeface Typeface { get; }

        public bool FakeBold { get; }

        public bool FakeItalic { get; }

        public SkiaSharp.HarfBuzz.SKShaper Shaper => _shaper ??= new SkiaSharp.HarfBuzz.SKShaper(Typeface);

        /// <summary>
        /// How far, as a fraction of the size, this face's runs lower their baseline in a line so that the body of its
        /// letters sits in the line box where the Latin font's capitals sit. A font's ascent and descent say where its
        /// line box lies, not where its letters do: Devanagari keeps a deep descent for its marks below the line (its
        /// words would ride high in a button), a CJK face a tall ascent (its characters would sit a little low).
        /// </summary>
        public float BodyShift
        {
            get
            {
                if (_bodyShift is float known)
                {
                    return known;
                }

                float shift = 0f;
                if (Placement(Typeface) is var (box, body) && FontLibrary.Default.GetFace(false, false) is { } latin && Placement(latin.Typeface) is var (latinBox, latinBody))
                {
                    // Where the Latin capitals' middle lies below the middle of its line box, this face's body lies too.
                    shift = Math.Clamp(body + (latinBox - latinBody) - box, -0.25f, 0.25f);
                }

                _bodyShift = shift;
                return shift;
            }
        }

        private float? _bodyShift;

        // Letters whose ink spans the body of their script: from the baseline to the headline, the top of a kana or a
        // syllable block, or the capital height.
        private static readonly int[] BodySamples = [0x092E, 0x3042, 0xAC00, 0x56FD, 'H'];

        /// <summary>The middle of the line box and of the script's body above the baseline, as fractions of the size.</summary>
        private static (float Box, float Body)? Placement(SKTypeface typeface)
        {
            foreach (int sample in BodySamples)
            {
                if (!typeface.ContainsGlyph(sample))
                {
                    continue;
                }

                using var font = new SKFont(typeface, 100f);
                SKFontMetrics m = font.Metrics;
                ushort[] glyphs = font.GetGlyphs(char.ConvertFromUtf32(sample));
                var bounds = new SKRect[glyphs.Length];
                font.GetGlyphWidths(glyphs, null, bounds);
                if (glyphs.Length == 0 || bounds[0].IsEmpty)
                {
                    continue;
                }

                return ((-m.Ascent - m.Descent) / 200f, -(bounds[0].Top + bounds[0].Bottom) / 200f);
            }

            return null;
        }

        /// <summary>
        /// The face at a size, made once and kept (callers must not dispose it); a label that keeps
        /// changing reuses the same font objects. The kept sizes are forgotten when there get to be many.
        /// </summary>
        public SKFont FontAt(float size)
        {
            lock (_sizes)
            {
                if (_sizes.TryGetValue(size, out SKFont? font))
                {
                    return font;
                }

                if (_sizes.Count >= 48)
                {
                    // Fonts in use elsewhere stay valid: only the table lets go of them.
                    _sizes.Clear();
                }

                font = CreateFont(size);
                _sizes[size] = font;
                return font;
            }
        }

        /// <summary>
        /// A run of text shaped at a size, kept: the words of a label that stay the same while others
        /// change (a clock beside its caption) are shaped once. Forgotten when there get to be many.
        /// </summary>
        public Shaped Shape(string text, float size)
        {
            lock (_shaped)
            {
                if (_shaped.TryGetValue((size, text), out Shaped? known))
                {
                    return known;
                }
            }

            SKFont sk = FontAt(size);
            var result = Shaper.Shape(text, 0, 0, sk);
            var glyphs = new ushort[result.Codepoints.Length];
            int missing = 0;
            for (int i = 0; i < glyphs.Length; i++)
            {
                glyphs[i] = (ushort)result.Codepoints[i];
                if (glyphs[i] == 0)
                {
                    missing++;
                }
            }

            SKFontMetrics m = sk.Metrics;
            var shaped = new Shaped(glyphs, result.Points, result.Width, -m.Ascent, m.Descent, missing);
            lock (_shaped)
            {
                if (_shaped.Count >= 4096)
                {
                    _shaped.Clear();
                }

                _shaped[(size, text)] = shaped;
            }

            return shaped;
        }

        public SKFont CreateFont(float size)
        {
            var font = new SKFont(Typeface, size)
            {
                Embolden = FakeBold,
                SkewX = FakeItalic ? -0.22f : 0f,
                Subpixel = true,
                Edging = SKFontEdging.Antialias,
            };
            return font;
        }
    }
}

/// <summary>
/// Finds, once, a system font for each of the game's five scripts through the system font
/// manager (fontconfig on Linux). A script without a font logs one line and draws with the
/// Latin font (or whatever the system offers) instead.
/// </summary>
public static class FontLibrary
{
    private static readonly Dictionary<FontScript, Font> Fonts = new();
    private static readonly Dictionary<(SKTypeface, bool, bool), Font.Face> SharedFaces = new();
    private static readonly object Gate = new();

    private static readonly (FontScript Script, string Language, int Sample, string[] Families)[] Scripts =
    [
        (FontScript.Latin, "en", 'A', ["Noto Sans", "DejaVu Sans", "Liberation Sans", "Arial"]),
        (FontScript.Japanese, "ja", 'あ', ["Noto Sans CJK JP", "Noto Sans JP", "IPAGothic", "Droid Sans Japanese"]),
        (FontScript.Korean, "ko", '한', ["Noto Sans CJK KR", "Noto Sans KR", "NanumGothic", "UnDotum"]),
        (FontScript.Chinese, "zh-HK", '繁', ["Noto Sans CJK HK", "Noto Sans CJK TC", "Noto Sans HK", "Noto Sans TC", "AR PL UMing HK", "WenQuanYi Zen Hei"]),
        (FontScript.Hindi, "hi", 'ह', ["Noto Sans Devanagari", "Lohit Devanagari", "Mukta", "FreeSans"]),
    ];

    /// <summary>Tests: scripts to treat as if no font covered them.</summary>
    internal static Func<FontScript, bool>? PretendMissing { get; set; }

    /// <summary>Tests: forgets the fonts found so far, so the next look-up searches again.</summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            Fonts.Clear();
        }
    }

    /// <summary>The name a script's font goes by for the game's layouts ("Fonts/Latin", …).</summary>
    public static string NameOf(FontScript script) => "Fonts/" + script;

    /// <summary>The font of a script, found on first use.</summary>
    public static Font Get(FontScript script)
    {
        lock (Gate)
        {
            if (Fonts.TryGetValue(script, out Font? font))
            {
                return font;
            }

            font = Discover(script);
            Fonts[script] = font;
            return font;
        }
    }

    public static Font Default => Get(FontScript.Latin);

    /// <summary>Finds the fonts of all five scripts now (and logs the missing ones once).</summary>
    public static void DiscoverAll()
    {
        foreach (FontScript script in Enum.GetValues<FontScript>())
        {
            Get(script);
        }
    }

    /// <summary>Looks a font up by its name ("Fonts/Japanese" or just "Japanese"); unknown names give none.</summary>
    public static Font? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        string key = name.StartsWith("Fonts/", StringComparison.OrdinalIgnoreCase) ? name[6..] : name;
        return Enum.TryParse(key, ignoreCase: true, out FontScript script) && Enum.IsDefined(script) ? Get(script) : null;
    }

    /// <summary>True when a real font for the script is installed (not a stand-in).</summary>
    public static bool HasFontFor(FontScript script) => !Get(script).IsSubstitute;

    internal static Font.Face SharedFace(SKTypeface typeface, bool bold, bool italic)
    {
        lock (Gate)
        {
            if (!SharedFaces.TryGetValue((typeface, bold, italic), out Font.Face? face))
            {
                face = new Font.Face(typeface, bold && typeface.FontWeight < 600, italic && typeface.FontSlant == SKFontStyleSlant.Upright);
                SharedFaces[(typeface, bold, italic)] = face;
            }

            return face;
        }
    }

    private static Font Discover(FontScript script)
    {
        var entry = Scripts[(int)script];
        var manager = SKFontManager.Default;
        SKTypeface? found = null;
        bool pretendMissing = PretendMissing?.Invoke(script) == true;
        foreach (string family in pretendMissing ? [] : entry.Families)
        {
            SKTypeface? candidate = manager.MatchFamily(family, SKFontStyle.Normal);
            if (candidate != null && candidate.ContainsGlyph(entry.Sample))
            {
                found = candidate;
                break;
            }
        }

        if (!pretendMissing)
        {
            found ??= Covering(manager.MatchCharacter(null, SKFontStyle.Normal, [entry.Language], entry.Sample), entry.Sample);
        }
        if (found != null)
        {
            return new Font(NameOf(script), script, found, entry.Language, isSubstitute: false);
        }

        SKTypeface substitute = script != FontScript.Latin
            ? Get(FontScript.Latin).GetFace(false, false).Typeface
            : manager.MatchFamily(null, SKFontStyle.Normal) ?? SKTypeface.Default;
        Log.Warning($"Text: no installed font covers the {script} script; its labels are drawn with {substitute.FamilyName} and its letters may be missing.");
        return new Font(NameOf(script), script, substitute, entry.Language, isSubstitute: true);
    }

    private static SKTypeface? Covering(SKTypeface? typeface, int sample)
        => typeface != null && typeface.ContainsGlyph(sample) ? typeface : null;
}
