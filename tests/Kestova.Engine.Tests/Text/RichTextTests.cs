/*
 * Pins down how markup text becomes a flat list of text, sprite and line-break items, each with
 * its own resolved style. The table-driven test turns every parsed item into a short string
 * through Describe and compares whole sequences, so order, splitting and style are checked
 * together. The other tests cover size resolution, escaping and tag stripping.
 */
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;

namespace Kestova.Engine.Tests.Text;

public class RichTextTests
{
    // Each case: markup, then the items it must give, written as Kind:value[:b][:i][:#color][:size].
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain", ["T:plain"] },
        { "<b>bold</b> rest", ["T:bold:b", "T: rest"] },
        { "<i>a</i><B>b</B>", ["T:a:i", "T:b:b"] },
        { "<b><i>both</i></b>", ["T:both:b:i"] },
        { "<color=#FF7700>or</color>x", ["T:or:#FF7700FF", "T:x"] },
        { "<color=#F6D75DFF>y</color>", ["T:y:#F6D75DFF"] },
        { "<color=#dd0000><color=#00FF00>g</color>r</color>", ["T:g:#00FF00FF", "T:r:#DD0000FF"] },
        { "<size=24>big</size>", ["T:big:s24"] },
        { "<size=115%>pct</size>", ["T:pct:p1.15"] },
        { "a<sprite name=cur1>b", ["T:a", "S:cur1", "T:b"] },
        { "<sprite name=\"fuel\">", ["S:fuel"] },
        { "<b><sprite name=cur2></b>", ["S:cur2:b"] },
        { "one\r\ntwo\nthree", ["T:one", "B", "T:two", "B", "T:three"] },
        { "\n\n", ["B", "B"] },
        { "a < b > c", ["T:a < b > c"] },
        { "<unknown>x", ["T:<unknown>x"] },
        { "<color=red>x", ["T:<color=red>x"] },
        { "5 <3", ["T:5 <3"] },
        { "</b>stray", ["T:stray"] },
        { "<size=99999>huge</size>", ["T:huge:s256"] },
        { "<size=100000%>wide</size>", ["T:wide:p4"] },
        { "<size=NaN>n</size>", ["T:<size=NaN>n"] },
        { "<lt>b>not bold", ["T:<b>not bold"] },
        { "", [] },
    };

    /// <summary>
    /// Out-of-range sizes are clamped (99999 gives 256, 100000% gives a scale of 4), while an
    /// unreadable tag such as size=NaN stays as literal text. A closing tag with nothing to close
    /// is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_markup(string markup, string[] expected)
    {
        var actual = RichText.Parse(markup).Select(Describe).ToArray();
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Percent_size_scales_the_label_size_and_absolute_size_wins()
    {
        var items = RichText.Parse("<size=50%>a</size><size=24>b</size>");
        // 50% of the label's 36 is 18, while the absolute 24 ignores the label size.
        Assert.Equal(18f, items[0].Style.ResolveSize(36f), 3);
        Assert.Equal(24f, items[1].Style.ResolveSize(36f), 3);
    }

    [Theory]
    [InlineData("<size=9999><b>Ha</b></size>")]
    [InlineData("a <lt>b> c <sprite name=cur1>")]
    [InlineData("5 <3 and <color=#FF0000>x")]
    public void Escaped_text_shows_exactly_as_written(string outside)
    {
        // The inputs hold real tags and the escape sequence itself, so escaping must also protect
        // a literal "<lt>" from turning into "<".
        var items = RichText.Parse(RichText.Escape(outside));
        var item = Assert.Single(items);
        Assert.Equal((RichItemKind.Text, outside), (item.Kind, item.Value));
        Assert.Equal(RichStyle.Plain, item.Style);
    }

    /// <summary>
    /// The sprite leaves no placeholder behind, and "\r\n" comes back as a single "\n".
    /// </summary>
    [Fact]
    public void Strip_tags_keeps_text_and_breaks()
        => Assert.Equal("Cash: 5\nok", RichText.StripTags("<b>Cash:</b> <sprite name=cur1>5\r\n<color=#FFFFFF>ok</color>"));

    private static string Describe(RichItem item)
    {
        string s = item.Kind switch
        {
            RichItemKind.Text => "T:" + item.Value,
            RichItemKind.Sprite => "S:" + item.Value,
            _ => "B",
        };
        // Breaks return before the style is read, so a style carried by a break never shows in the
        // expected strings.
        if (item.Kind == RichItemKind.LineBreak)
        {
            return s;
        }

        RichStyle st = item.Style;
        if (st.Bold)
        {
            s += ":b";
        }

        if (st.Italic)
        {
            s += ":i";
        }

        if (st.Color is Color c)
        {
            // Alpha is always written, which is why #FF7700 in markup is expected as #FF7700FF.
            s += ":" + c.ToHex(withAlpha: true);
        }

        // An absolute size hides any scale, matching the precedence in ResolveSize; a scale of 1
        // is the default and is left out.
        if (st.Size is float size)
        {
            // Invariant formatting keeps 1.15 from becoming "1,15" on machines with another
            // culture.
            s += ":s" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (st.SizeScale != 1f)
        {
            s += ":p" + st.SizeScale.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return s;
    }
}
