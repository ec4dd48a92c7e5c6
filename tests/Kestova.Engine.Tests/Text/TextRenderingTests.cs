/*
 * Renders text into real textures and checks the result through the returned layout info and the
 * pixels themselves. Most tests start from a 1 x 1 texture, which the rasterizer resizes to hold
 * the picture, then use Count or InkBounds to look at what was drawn. Tests that need a font for a
 * certain script return early when the machine has none. The log sink, the inline sprite registry
 * and the font lookup are static, so tests that change them restore or clear them in a finally
 * block.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Xunit.Abstractions;

namespace Kestova.Engine.Tests.Text;

public class TextRenderingTests
{
    /// <summary>
    /// Receives skip notes and measurements, which appear in the test's output without affecting
    /// its result.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public TextRenderingTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<FontScript, string> Samples => new()
    {
        { FontScript.Latin, "Parking Zażółć ğüşİ Пример" },
        { FontScript.Japanese, "駐車場に車を止めてください" },
        { FontScript.Korean, "주차 공간에 차를 세우세요" },
        { FontScript.Chinese, "請把車停進停車位" },
        { FontScript.Hindi, "कार को पार्किंग में खड़ा करें" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_script_draws_its_glyphs(FontScript script, string sample)
    {
        // Installed fonts differ between machines, so a missing one ends the test early; it then
        // counts as passed, and only the output line tells that nothing was checked.
        if (!FontLibrary.HasFontFor(script))
        {
            _output.WriteLine($"SKIPPED: no font for {script} is installed on this machine.");
            return;
        }

        var texture = new Texture(1, 1);
        var info = TextRasterizer.Render(
            new TextSettings { Text = sample, Font = FontLibrary.Get(script), FontSize = 32, Width = 2000 },
            texture);

        Assert.Equal(0, info.MissingGlyphs);
        Assert.True(info.GlyphCount >= 5, $"only {info.GlyphCount} glyphs");
        // Glyph counts alone could be right with an empty picture, so the visible pixels are
        // counted too. More than 200 of them also proves that the 1 x 1 texture was enlarged.
        Assert.True(Count(texture, p => p.A > 0.25f) > 200, $"{script}: almost nothing drawn");
        _output.WriteLine($"{script}: {FontLibrary.Get(script).FamilyName}, {info.GlyphCount} glyphs");
    }

    [Fact]
    public void Devanagari_is_shaped_not_drawn_letter_by_letter()
    {
        if (!FontLibrary.HasFontFor(FontScript.Hindi))
        {
            _output.WriteLine("SKIPPED: no Devanagari font installed.");
            return;
        }

        // "क्ष" is three code points that shaping joins into a single conjunct glyph.
        var info = TextRasterizer.Render(
            new TextSettings { Text = "क्ष", Font = FontLibrary.Get(FontScript.Hindi), FontSize = 40 },
            new Texture(1, 1));
        // Drawing each code point separately would give 3 glyphs, so anything below that shows
        // that shaping took place.
        Assert.True(info.GlyphCount < 3, $"{info.GlyphCount} glyphs");
    }

    [Fact]
    public void An_unchanged_label_is_not_drawn_again()
    {
        var label = new TextLabelRenderer();
        var settings = new TextSettings { Text = "12,500", FontSize = 30, Width = 300, Height = 60 };

        Assert.True(label.Update(settings));
        int version = label.Texture.Version;
        // The empty "with" makes a new object with equal values, so the label must compare
        // settings by value and not by reference.
        Assert.False(label.Update(settings with { }));
        // A change of alpha alone must not cause a redraw, so fading a label leaves its texture
        // untouched. The red variant below shows that a change of the colour itself does.
        Assert.False(label.Update(settings with { Color = settings.Color.WithAlpha(0.3f) }));
        Assert.Equal(1, label.RenderCount);
        Assert.Equal(version, label.Texture.Version);

        // Each variant starts from the original settings, so it differs from the one before it in
        // the loop and has to cause a new drawing.
        foreach (var changed in new[]
        {
            settings with { Text = "12,501" },
            settings with { FontSize = 31 },
            settings with { Color = new Color(1, 0, 0) },
            settings with { Width = 200 },
            settings with { Font = FontLibrary.Get(FontScript.Japanese) },
        })
        {
            Assert.True(label.Update(changed));
        }

        // One first drawing plus five changes; the three skipped or repeated updates add nothing
        // beyond the first.
        Assert.Equal(6, label.RenderCount);
        Assert.True(label.Texture.Version > version);
    }

    [Fact]
    public void Narrow_box_wraps_and_auto_size_shrinks_to_fit()
    {
        const string text = "Park the car in the marked place before the time runs out";
        // The same text and size are used twice, so the difference in line count comes from the
        // box width alone.
        var wide = TextRasterizer.Render(new TextSettings { Text = text, FontSize = 30, Width = 5000 }, new Texture(1, 1));
        var narrow = TextRasterizer.Render(new TextSettings { Text = text, FontSize = 30, Width = 300 }, new Texture(1, 1));
        Assert.Equal(1, wide.LineCount);
        Assert.True(narrow.LineCount >= 3, $"{narrow.LineCount} lines");

        // Width and height both limit the text here, so auto-sizing has to pick a size between 8
        // and 40 at which the wrapped lines stay within 300 x 80.
        var shrunk = TextRasterizer.Render(
            new TextSettings { Text = text, FontSize = 30, Width = 300, Height = 80, AutoSize = true, MinFontSize = 8, MaxFontSize = 40 },
            new Texture(1, 1));
        Assert.True(shrunk.Fits);
        // The upper bound of 29 lies below the requested 30, which proves that the text really
        // shrank.
        Assert.InRange(shrunk.FontSize, 8f, 29f);
        // Measuring again at the chosen size, without auto-sizing or a height limit, checks the
        // Fits flag independently. The extra half pixel allows for rounding.
        var (size, _) = TextRasterizer.Measure(new TextSettings { Text = text, FontSize = shrunk.FontSize, Width = 300 });
        Assert.True(size.Y <= 80.5f && size.X <= 300.5f, $"measured {size}");
    }

    /// <summary>
    /// Ordinary spaces let the price break into three lines in a 100 px box. U+00A0 and U+202F
    /// forbid a break, so the same digits must stay together even though the box is too narrow at
    /// size 40.
    /// </summary>
    [Theory]
    [InlineData("1 790 000", 3)]
    [InlineData("1\u00A0790\u00A0000", 1)]
    [InlineData("1\u202F790\u202F000", 1)]
    public void A_number_grouped_with_no_break_spaces_keeps_to_one_line(string price, int lines)
    {
        var info = TextRasterizer.Render(new TextSettings { Text = price, FontSize = 40, Width = 100 }, new Texture(1, 1));
        Assert.Equal(lines, info.LineCount);
    }

    [Fact]
    public void A_word_wider_than_its_box_shrinks_to_fit_it()
    {
        // AutoSize is not set: a single word that can't be wrapped into 200 px is enough to lower
        // the font size. The shorter text below has no such word and keeps its 30.
        var s = new TextSettings { Text = "Ok Supercalifragilisticexpialidocious", FontSize = 30, Width = 200 };
        var info = TextRasterizer.Render(s, new Texture(1, 1));
        Assert.True(info.Fits, $"the text is {TextRasterizer.Measure(s).Size.X} wide");
        Assert.InRange(info.FontSize, 5f, 29f);

        var fitting = TextRasterizer.Render(s with { Text = "Ok fine" }, new Texture(1, 1));
        Assert.Equal(30f, fitting.FontSize);
    }

    [Fact]
    public void A_huge_size_tag_stays_a_sane_picture()
    {
        var texture = new Texture(1, 1);
        TextRasterizer.Render(new TextSettings { Text = "<size=1000000>W</size>", FontSize = 30, Wrap = false }, texture);
        // Four bytes per pixel against a 2 MiB limit allows 524,288 pixels, about 724 x 724. The
        // lower bound rules out an empty texture.
        Assert.InRange(texture.Width * texture.Height * 4, 1, 2 * 1024 * 1024);
    }

    [Fact]
    public void Japanese_wraps_without_spaces()
    {
        if (!FontLibrary.HasFontFor(FontScript.Japanese))
        {
            _output.WriteLine("SKIPPED: no Japanese font installed.");
            return;
        }

        var info = TextRasterizer.Render(
            new TextSettings { Text = "駐車場に車を止めてください。", Font = FontLibrary.Get(FontScript.Japanese), FontSize = 30, Width = 130 },
            new Texture(1, 1));
        // Fourteen characters, each roughly 30 px wide, need about 420 px, so a 130 px box forces
        // at least three lines if breaks are allowed between characters.
        Assert.True(info.LineCount >= 3, $"{info.LineCount} lines");
    }

    [Theory]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom)]
    public void Alignment_places_the_ink_in_the_box(HorizontalTextAlignment h, VerticalTextAlignment v)
    {
        var texture = new Texture(1, 1);
        var info = TextRasterizer.Render(
            new TextSettings { Text = "Go", FontSize = 40, Width = 400, Height = 200, HorizontalAlignment = h, VerticalAlignment = v },
            texture);
        (float x0, float y0, float x1, float y1) = InkBounds(texture);
        // Ink bounds are in texture pixels, and Offset moves them into box coordinates. The middle
        // of the ink is compared with the box edge or centre.
        float cx = info.Offset.X + ((x0 + x1) / 2f);
        float cy = info.Offset.Y + ((y0 + y1) / 2f);
        float expectedX = h switch { HorizontalTextAlignment.Left => 0f, HorizontalTextAlignment.Center => 200f, _ => 400f };
        float expectedY = v switch { VerticalTextAlignment.Top => 0f, VerticalTextAlignment.Middle => 100f, _ => 200f };
        // At the edges the ink's middle lies half a word inside the box, so the 40 px tolerance
        // has to cover that distance as well as any margin.
        Assert.InRange(cx, expectedX - 40, expectedX + 40);
        Assert.InRange(cy, expectedY - 40, expectedY + 40);
    }

    [Theory]
    [InlineData(FontScript.Hindi, "मनम")]
    [InlineData(FontScript.Japanese, "日本")]
    [InlineData(FontScript.Korean, "한국")]
    [InlineData(FontScript.Chinese, "中國")]
    public void Every_script_sits_as_high_in_a_centred_label_as_latin_capitals(FontScript script, string letters)
    {
        if (!FontLibrary.HasFontFor(script))
        {
            _output.WriteLine($"SKIPPED: no font for {script} is installed on this machine.");
            return;
        }

        // Letters that span their script's body (no marks above or below) against Latin capitals, in a button-like box.
        float Middle(Font? font, string text)
        {
            // Returns the vertical middle of the visible ink in box coordinates, so fonts with
            // different line metrics can be compared by what the eye sees.
            var texture = new Texture(1, 1);
            var info = TextRasterizer.Render(
                new TextSettings { Text = text, Font = font, FontSize = 100, Width = 600, Height = 200, HorizontalAlignment = HorizontalTextAlignment.Center, VerticalAlignment = VerticalTextAlignment.Middle },
                texture);
            (_, float y0, _, float y1) = InkBounds(texture);
            return info.Offset.Y + ((y0 + y1) / 2f);
        }

        // A null font selects the default one, whose capitals are the reference for each script.
        float latin = Middle(null, "HEN");
        float other = Middle(FontLibrary.Get(script), letters);
        _output.WriteLine($"{script}: ink middle {other:F1} px, Latin capitals {latin:F1} px");
        // The limit is 2.5 px at a font size of 100, so a script may sit at most 2.5% of the font
        // size higher or lower than the capitals.
        Assert.InRange(other - latin, -2.5f, 2.5f);
    }

    [Fact]
    public void Colour_tags_outline_and_shadow_colour_the_pixels()
    {
        var texture = new Texture(1, 1);
        TextRasterizer.Render(
            new TextSettings
            {
                Text = "<color=#FF0000>RED</color> <color=#0000FF>BLUE</color>",
                FontSize = 40,
                Color = Color.White,
                OutlineWidth = 2,
                OutlineColor = new Color(0, 1, 0),
                ShadowOffset = new Vector2(4, 4),
            },
            texture);
        // The strict limits count only nearly pure, nearly opaque pixels, so blended edges between
        // fill and outline are ignored. Needing more than 50 keeps a few stray pixels from passing
        // the check.
        Assert.True(Count(texture, p => p.R > 0.8f && p.G < 0.2f && p.B < 0.2f && p.A > 0.9f) > 50, "no red fill");
        Assert.True(Count(texture, p => p.B > 0.8f && p.R < 0.2f && p.G < 0.2f && p.A > 0.9f) > 50, "no blue fill");
        Assert.True(Count(texture, p => p.G > 0.8f && p.R < 0.2f && p.B < 0.2f && p.A > 0.9f) > 50, "no green outline");
    }

    [Fact]
    public void Inline_sprites_draw_at_text_height_and_unknown_ones_are_left_out_with_one_warning()
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so the earlier one is kept and put back even
        // when an assertion fails.
        var previous = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) { lines.Add(message); } };
        try
        {
            InlineSprites.Clear();
            var plain = TextRasterizer.Render(new TextSettings { Text = "500", FontSize = 40 }, new Texture(1, 1));
            var missing = new Texture(1, 1);
            var withMissing = TextRasterizer.Render(new TextSettings { Text = "<sprite name=nosuch>500", FontSize = 40 }, missing);
            TextRasterizer.Render(new TextSettings { Text = "<sprite name=nosuch>1", FontSize = 40 }, new Texture(1, 1));
            // An unknown sprite must take no space at all: the measured size equals that of the
            // bare "500".
            Assert.Equal(plain.Size, withMissing.Size);
            // Two different texts used the same unknown name, yet only one warning may appear, so
            // a label redrawn often can't flood the log.
            Assert.Single(lines, l => l.Contains("nosuch", StringComparison.Ordinal));

            InlineSprites.Register("cur1", Solid(8, 8, new Color(1, 0.8f, 0)));
            var texture = new Texture(1, 1);
            var withSprite = TextRasterizer.Render(new TextSettings { Text = "<sprite name=cur1>500", FontSize = 40 }, texture);
            Assert.True(withSprite.Size.X > plain.Size.X + 30, "sprite took no width");
            // Matches the sprite's colour (1, 0.8, 0), which differs from the text in its low
            // blue.
            int spritePixels = Count(texture, p => p.R > 0.9f && p.G > 0.7f && p.G < 0.9f && p.B < 0.1f);
            // The 8 x 8 source has only 64 pixels. Between 900 and 1936 matches mean it was scaled
            // to a square of about 30 to 44 px, near the font size of 40.
            Assert.InRange(spritePixels, 30 * 30, 44 * 44);
        }
        finally
        {
            Log.Sink = previous;
            InlineSprites.Clear();
        }
    }

    [Fact]
    public void Registering_a_sprite_later_redraws_labels_that_use_it()
    {
        InlineSprites.Clear();
        try
        {
            var label = new TextLabelRenderer();
            var settings = new TextSettings { Text = "<sprite name=fuel>3", FontSize = 30 };
            label.Update(settings);
            InlineSprites.Register("fuel", Solid(4, 4, Color.White));
            // The settings are identical to the first call, so the redraw can only come from the
            // registry change. The next call returns false because nothing has changed since.
            Assert.True(label.Update(settings));
            Assert.False(label.Update(settings));
        }
        finally
        {
            InlineSprites.Clear();
        }
    }

    private static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// Reads through GetPixel, so predicates work on colour channels from 0 to 1, not on raw bytes.
    /// </summary>
    private static int Count(Texture t, Func<Color, bool> predicate)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                if (predicate(t.GetPixel(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Returns the inclusive left, top, right and bottom of the pixels that are more than half
    /// opaque, so faint smoothed edges don't widen the box.
    /// </summary>
    private static (float, float, float, float) InkBounds(Texture t)
    {
        // Starting values beyond any real pixel let the first hit set all four sides. Without ink
        // they are returned unchanged, so callers must draw something visible first.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Pixels are four bytes each, row by row, with alpha last. In a texture 10 wide, x
                // = 2 and y = 1 gives (10 + 2) * 4 + 3 = 51.
                if (t.Pixels[(((y * t.Width) + x) * 4) + 3] > 128)
                {
                    x0 = Math.Min(x0, x);
                    y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x);
                    y1 = Math.Max(y1, y);
                }
            }
        }

        return (x0, y0, x1, y1);
    }
}

public class MissingFontTests
{
    [Fact]
    public void A_script_without_a_font_logs_one_line_and_draws_with_a_stand_in()
    {
        var lines = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (level, message) => lines.Add($"{level}: {message}");
        // Makes Korean count as absent even where such a font is installed, so the fallback is
        // tested on every machine. Forget then drops earlier lookups that would hide the change.
        FontLibrary.PretendMissing = s => s == FontScript.Korean;
        FontLibrary.Forget();
        try
        {
            Font korean = FontLibrary.Get(FontScript.Korean);
            // A second request for the same script must reuse the first answer without logging
            // again, which the single-warning check relies on.
            FontLibrary.Get(FontScript.Korean);
            Assert.True(korean.IsSubstitute);
            Assert.False(FontLibrary.HasFontFor(FontScript.Korean));
            Assert.Single(lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("Korean", StringComparison.Ordinal));

            var info = TextRasterizer.Render(new TextSettings { Text = "Go 주차", Font = korean, FontSize = 30 }, new Texture(1, 1));
            // Only two glyphs are required because the substitute may lack Hangul; the Latin "Go"
            // is enough.
            Assert.True(info.GlyphCount >= 2);
        }
        finally
        {
            // The hook is cleared before Forget, so later lookups start afresh and find the real
            // fonts.
            FontLibrary.PretendMissing = null;
            FontLibrary.Forget();
            Log.Sink = previous;
        }
    }
}
