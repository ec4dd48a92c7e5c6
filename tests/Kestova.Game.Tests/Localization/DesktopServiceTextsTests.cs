/*
 * Holds the desktop service texts of each offered language against the en-US ones: the same keys,
 * no blank text and the same numbered placeholders.
 */
using System.Text.RegularExpressions;
using Kestova.Game.Localization;

namespace Kestova.Game.Tests.Localization;

public class DesktopServiceTextsTests
{
    public static TheoryData<string> Cultures => new(Codes.GetAvailableCodes());

    [Theory]
    [MemberData(nameof(Cultures))]
    public void EveryLanguageHasEveryServiceTextWithTheSamePlaceholders(string culture)
    {
        var english = DesktopServiceTexts.For("en-US");
        var table = DesktopServiceTexts.For(culture);
        Assert.Equal(english.Keys.Order(), table.Keys.Order());
        foreach (var (key, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // Sorted lists are compared, not sets: a translation may move its placeholders, but
            // one that English uses twice must appear twice.
            Assert.Equal(Regex.Matches(english[key], @"\{\d\}").Select(m => m.Value).Order(), Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order());
        }

        // They reach the game through the language's table, without hiding any of its own texts.
        Assert.Equal(table["sbx_buy"], Localizer.Tables.For(culture)["sbx_buy"]);
    }
}
