/*
 * Exercises language switching and what follows from it: the loaded table, the LanguageChanged
 * event, the current font atlas and the fonts of labels that carry a FontChanger. Localizer keeps
 * its language in static state, while xUnit builds this class anew for each test, so each one
 * boots its own HeadlessHost and disposes it afterwards. Tests about labels or the state hub also
 * create a TestGame and add a Localizer component to its root. The last tests cover Codes, which
 * maps short codes to cultures and language names.
 */
using Kestova.Engine.Hosting;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Localization;
using Kestova.Game.Tests.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.Localization;

public class LocalizerTests : IDisposable
{
    private readonly HeadlessHost _host = new HeadlessHost().Boot();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void First_language_loads_its_table_and_raises_the_event_and_the_same_code_does_nothing()
    {
        int events = 0;
        Localizer.LanguageChanged += () => events++;
        // With no table loaded, Translate hands back the code itself, so this line has to run
        // before the first SetLanguage.
        Assert.Equal("mm_play_title", Localizer.Translate("mm_play_title")); // nothing loaded yet
        Localizer.SetLanguage("en-US");
        Assert.Equal(1, events);
        Assert.Equal(English.GetTranslations()["yes"], Localizer.Translate("yes"));
        Assert.Equal(Localizer.FontAtlas.Latin, Localizer.CurrentFontAtlas);
        Localizer.SetLanguage("en-US");
        Assert.Equal(1, events);
        // An unknown code comes back unchanged even when arguments are passed along.
        Assert.Equal("no_such_code", Localizer.Translate("no_such_code", 5));
        Assert.Throws<NotImplementedException>(() => Localizer.TranslateArray("yes"));
    }

    [Fact]
    public void Unknown_culture_falls_back_to_english_and_latin()
    {
        // Codes knows pt-PT as the culture of the short code PT, but it is not among the offered
        // languages, which makes it a real case for the fallback.
        Localizer.SetLanguage("pt-PT");
        Assert.Equal(English.GetTranslations()["yes"], Localizer.Translate("yes"));
        Assert.Equal(Localizer.FontAtlas.Latin, Localizer.CurrentFontAtlas);
    }

    [Fact]
    public void Fonts_change_only_across_script_groups_on_every_marked_label_hidden_ones_too()
    {
        using var game = new TestGame();
        Label? shown = null, hidden = null, outlined = null, unmarked = null;
        _ = new UiTestKit(game, root =>
        {
            shown = Marked(root, "Shown");
            hidden = Marked(root, "Hidden");
            // The label is switched off before any language is set, so the font it has later shows
            // that inactive objects are reached too.
            hidden.SceneObject.SetActive(false);
            outlined = Marked(root, "Outlined", outline: true);
            unmarked = UiFactory.Label(root.Transform, "Plain", "x");
        });
        game.Root().AddComponent<Localizer>();
        Localizer.SetLanguage("de-DE");
        // German and French share the Latin atlas, so neither switch assigns a font and the label
        // keeps its initial null.
        Assert.Null(shown!.Font);

        Localizer.SetLanguage("fr-FR");
        Assert.Null(shown.Font);
        Assert.Equal(Localizer.FontAtlas.Latin, Localizer.CurrentFontAtlas);

        Localizer.SetLanguage("ja-JP");
        Assert.Equal(Localizer.FontAtlas.Japanese, Localizer.CurrentFontAtlas);
        Font japanese = FontLibrary.Get(FontScript.Japanese);
        Assert.Same(japanese, shown.Font);
        Assert.Same(japanese, hidden!.Font);
        Assert.Same(japanese, outlined!.Font);
        // The new font must not cost a label its outline, nor give one to a label whose
        // FontChanger did not ask for it.
        Assert.True(outlined.Material.OutlineWidth > 0);
        Assert.Equal(0f, shown.Material.OutlineWidth);
        Assert.Null(unmarked!.Font);

        Localizer.SetLanguage("en-US");
        // Coming back from another script assigns the Latin font explicitly; the label does not
        // return to null.
        Assert.Same(FontLibrary.Get(FontScript.Latin), shown.Font);
        Assert.Equal(Localizer.FontAtlas.Latin, Localizer.CurrentFontAtlas);
    }

    [Fact]
    public void The_state_hub_switches_the_localizer()
    {
        using var game = new TestGame();
        game.Root().AddComponent<Localizer>();
        game.Hub.SetLanguage("ko-KR");
        Assert.Equal("ko-KR", Localizer.CurrentLanguage);
        Assert.Equal(Localizer.FontAtlas.Korean, Localizer.CurrentFontAtlas);
    }

    [Fact]
    public void A_language_chosen_before_the_localizer_exists_reaches_it_and_labels_made_later_get_its_font()
    {
        using var game = new TestGame();
        game.Hub.SetLanguage("ja-JP"); // the profile's language, set while there is no localizer yet
        Label? early = null;
        var ui = new UiTestKit(game, root => early = Marked(root, "Early"));

        // Adding the component is enough to take over the language the hub already holds and to
        // set the font on labels that exist by then.
        game.Root().AddComponent<Localizer>();
        Assert.Equal("ja-JP", Localizer.CurrentLanguage);
        Font japanese = FontLibrary.Get(FontScript.Japanese);
        Assert.Same(japanese, early!.Font);

        var late = Marked(ui.Root, "Late", outline: true);
        // The late label gets its font without another language change; one frame runs before that
        // is checked.
        game.Host.RunFrame();
        Assert.Same(japanese, late.Font);
        Assert.True(late.Material.OutlineWidth > 0);
    }

    [Theory]
    [InlineData("EN", "en-US", "english")]
    [InlineData("BR", "pt-BR", "portuguese BR")]
    [InlineData("CHT", "zh-HK", "chinese TR")]
    [InlineData("PT", "pt-PT", "portuguese")]
    [InlineData("IN", "hi-IN", "hindi")]
    public void Short_codes_map_to_cultures_and_names(string shortCode, string culture, string name)
    {
        Assert.Equal(culture, Codes.GetCode(shortCode));
        Assert.Equal(name, Codes.GetLanguageName(shortCode));
    }

    [Fact]
    public void Culture_codes_are_not_short_codes_and_thirteen_are_offered()
    {
        // Only short codes are accepted as input, so passing a culture code throws instead of
        // returning it unchanged.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Codes.GetCode("en-US"));
        Assert.Equal("language", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => Codes.GetLanguageName("xx"));
        // The comparison covers the order as well as the content, so adding or moving a language
        // means changing this list.
        Assert.Equal(["en-US", "pl-PL", "fr-FR", "ru-RU", "de-DE", "tr-TR", "es-ES", "it-IT", "pt-BR", "ko-KR", "ja-JP", "zh-HK", "hi-IN"], Codes.GetAvailableCodes());
    }

    /// <summary>
    /// Builds a label with a FontChanger, the component that makes it take part in font switching;
    /// a plain label keeps a null font.
    /// </summary>
    private static Label Marked(UiObject root, string name, bool outline = false)
    {
        var label = UiFactory.Label(root.Transform, name, "x");
        var changer = label.SceneObject.AddComponent<FontChanger>();
        changer.Outline = outline;
        return label;
    }
}
