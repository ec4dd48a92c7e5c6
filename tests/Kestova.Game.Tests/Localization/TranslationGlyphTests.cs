/*
 * Counts the glyphs of each text with the font of its language's script and gathers the keys that
 * cannot be fully drawn, so that one failure names them all.
 */
using Kestova.Engine.Text;
using Kestova.Game.Localization;
using Xunit.Abstractions;

namespace Kestova.Game.Tests.Localization;

/// <summary>Every text of every language can be drawn with that language's font set.</summary>
public class TranslationGlyphTests
{
    private readonly ITestOutputHelper _output;

    public TranslationGlyphTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<string> Languages => new(Codes.GetAvailableCodes());

    [Theory]
    [MemberData(nameof(Languages))]
    public void All_texts_have_glyphs_in_the_languages_font(string code)
    {
        // Cultures without a case of their own use the Latin font, Russian included, so that font
        // has to cover Cyrillic as well.
        FontScript script = code switch
        {
            "ja-JP" => FontScript.Japanese,
            "ko-KR" => FontScript.Korean,
            "zh-HK" => FontScript.Chinese,
            "hi-IN" => FontScript.Hindi,
            _ => FontScript.Latin,
        };
        // Fonts depend on the machine. Without one for the script the case ends early and counts
        // as passed, with only this note in the output.
        if (!FontLibrary.HasFontFor(script))
        {
            _output.WriteLine($"SKIPPED: no {script} font installed.");
            return;
        }

        Font font = FontLibrary.Get(script);
        var missing = new List<string>();
        foreach (var (key, text) in Localizer.Tables.For(code))
        {
            var (glyphs, lacking) = TextRasterizer.CountGlyphs(new TextSettings { Text = text, Font = font, FontSize = 32 });
            // A text that yields no glyphs at all has none lacking either, so it is caught
            // separately unless it is only white space.
            if (lacking > 0 || (glyphs == 0 && text.Trim().Length > 0))
            {
                missing.Add($"{key} ({lacking} of {glyphs})");
            }
        }

        Assert.True(missing.Count == 0, $"{code}: texts with glyphs no font draws: {string.Join(", ", missing)}");
    }
}
