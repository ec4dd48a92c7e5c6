/*
 * Checks that a TextBinder turns bound model properties or a translation code into its label's
 * text. Each test builds a label through MakeLabel, changes a model or the language, runs a frame
 * and reads the text, because the rebuild happens during a frame and not at the moment of change.
 * Counter supplies a value that announces itself, and Broken one that cannot be turned into text.
 * Tests that provoke a logged error set ExpectErrors, since disposing TestGame fails on errors
 * otherwise.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Localization;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.UI;

public class TextBinderTests
{
    [Theory]
    [InlineData("en-US", "12,500")]
    [InlineData("fr-FR", "12\u202F500")]
    public void Grouped_cash_follows_the_formatting_culture(string culture, string expected)
    {
        using var game = new TestGame();
        game.Hub.SetLanguage(culture);
        game.Hub.Bind_Currency1 = 12500;
        // Two formats apply in turn: the entry's "{0:N0}" makes the grouped number, then the
        // binder's "{0}" places that piece in the whole text.
        var label = MakeLabel(game, binder => binder.Configure(bindings: new BindableEntry { Model = game.Hub, PropertyName = "Bind_Currency1", Format = "{0:N0}" }).With(format: "{0}"));
        game.Host.RunFrame();
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void The_run_clock_reaches_its_label_as_characters_and_is_announced_when_its_text_changes()
    {
        using var game = new TestGame();
        var toolbar = game.Root().AddComponent<Kestova.Game.Interface.ToolbarTimeAttackWidget>();
        var label = MakeLabel(game, b => b.Configure(format: "{0}", bindings: new BindableEntry { Model = toolbar, PropertyName = nameof(toolbar.LevelTime) }));
        var heard = new List<string>();
        toolbar.BindablePropertyChanged += (_, e) => heard.Add($"{e.PropertyName}={e.PropertyValue}");

        toolbar.RefreshTime(83.456f);
        // Hundredths are cut off, not rounded: 83.458 would round to 01:23.46 but shows 01:23.45
        // like the call before. The text is unchanged, so only one announcement is heard.
        toolbar.RefreshTime(83.458f);
        game.Host.RunFrame();
        Assert.Equal("01:23.45", label.Text);
        Assert.Equal("01:23.45", toolbar.LevelTime);
        Assert.Equal(["LevelTime=01:23.45"], heard);

        // The text can also be set directly, for a placeholder with no time behind it.
        toolbar.LevelTime = "- - : - - . - -";
        game.Host.RunFrame();
        Assert.Equal("- - : - - . - -", label.Text);
    }

    [Fact]
    public void Many_notifications_in_a_frame_rebuild_once_with_the_live_value()
    {
        using var game = new TestGame();
        var model = game.Root().AddComponent<Counter>();
        var label = MakeLabel(game, b => b.Configure(format: "x{0}", bindings: new BindableEntry { Model = model, PropertyName = "Bind_Count" }));
        game.Host.RunFrame();
        // Building the label has already caused rebuilds, so the test compares against this count
        // instead of a fixed number.
        int before = label.SceneObject.GetComponent<TextBinder>()!.RebuildCount();
        for (int i = 1; i <= 5; i++)
        {
            // Each assignment announces a change, but the five only mark the label for one
            // rebuild, which reads the value then current: 5.
            model.Count = i;
        }

        game.Host.RunFrame();
        Assert.Equal("x5", label.Text);
        Assert.Equal(before + 1, label.SceneObject.GetComponent<TextBinder>()!.RebuildCount());
        game.Host.RunFrame();
        // A frame without a new announcement must not rebuild.
        Assert.Equal(before + 1, label.SceneObject.GetComponent<TextBinder>()!.RebuildCount());
    }

    [Fact]
    public void Two_values_with_text_between_and_a_missing_property_left_empty()
    {
        // The missing Bind_Nothing is logged as an error, which would otherwise fail the test on
        // dispose.
        using var game = new TestGame { ExpectErrors = true };
        var a = game.Root().AddComponent<Counter>();
        var b = game.Root().AddComponent<Counter>();
        a.Count = 3;
        b.Count = 7;
        var label = MakeLabel(game, x => x.Configure(
            format: "{0} of {1}{2}",
            bindings:
            [
                new BindableEntry { Model = a, PropertyName = "Bind_Count" },
                new BindableEntry { Model = b, PropertyName = "Bind_Count", Format = "{0:00}" },
                new BindableEntry { Model = b, PropertyName = "Bind_Nothing" },
            ]));
        game.Host.RunFrame();
        // The entry format "{0:00}" pads 7 to 07, and the missing property fills {2} with nothing
        // instead of spoiling the whole text.
        Assert.Equal("3 of 07", label.Text);
        Assert.True(game.Logged("\"Bind_Nothing\""));

        // The same name on either model rebuilds, and each entry reads its own model.
        b.Count = 8;
        game.Host.RunFrame();
        Assert.Equal("3 of 08", label.Text);
    }

    [Fact]
    public void A_format_that_fails_keeps_the_old_text_and_tries_again()
    {
        using var game = new TestGame();
        var model = game.Root().AddComponent<Counter>();
        // The format asks for two values but only one is bound, so formatting fails. The label
        // keeps its text and no error is logged, hence no ExpectErrors here.
        var label = MakeLabel(game, x => x.Configure(format: "{0} {1}", bindings: new BindableEntry { Model = model, PropertyName = "Bind_Count" }));
        label.Text = "before";
        game.Host.RunFrames(2);
        Assert.Equal("before", label.Text);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_value_that_fails_to_show_is_logged_once_and_other_labels_go_on()
    {
        using var game = new TestGame { ExpectErrors = true };
        var broken = game.Root().AddComponent<Broken>();
        var counter = game.Root().AddComponent<Counter>();
        var bad = MakeLabel(game, x => x.Configure(format: "{0}", bindings: new BindableEntry { Model = broken, PropertyName = "Bind_Value" }));
        var good = MakeLabel(game, x => x.Configure(format: "n{0}", bindings: new BindableEntry { Model = counter, PropertyName = "Bind_Count" }));
        bad.Text = "before";
        counter.Count = 4;
        // Three frames give the failing label the chance to log again; the count of 1 below shows
        // that it does not.
        game.Host.RunFrames(3);
        Assert.Equal("before", bad.Text);
        Assert.Equal("n4", good.Text);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void A_binding_to_a_property_the_model_lacks_is_reported_when_the_label_is_built()
    {
        using var game = new TestGame { ExpectErrors = true };
        var counter = game.Root().AddComponent<Counter>();
        MakeLabel(game, x => x.Configure(bindings: new BindableEntry { Model = counter, PropertyName = "Bind_Cuont" }));

        // No frame has run yet, so the error comes from setting up the label and not from a
        // rebuild.
        Assert.Equal(1, Log.ErrorCount);
        Assert.True(game.Logged("Counter has no public property \"Bind_Cuont\""));
        MakeLabel(game, x => x.Configure(bindings: new BindableEntry { Model = counter, PropertyName = nameof(Counter.Bind_Count) }));
        // The count stays at 1, so a correct name adds no report.
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Translated_labels_follow_the_language_and_missing_codes_show_themselves()
    {
        using var game = new TestGame();
        // Replaces the translation tables with one entry per language. "ta_crash" is in neither,
        // which the last step relies on.
        Localizer.Tables.Override = code => code == "de-DE"
            ? new() { ["ta_success"] = "Geparkt!" }
            : new() { ["ta_success"] = "Parked!" };
        Localizer.SetLanguage("en-US");
        var label = MakeLabel(game, x => x.Configure(code: "ta_success"));
        game.Host.RunFrame();
        Assert.Equal("Parked!", label.Text);

        Localizer.SetLanguage("de-DE");
        game.Host.RunFrame();
        Assert.Equal("Geparkt!", label.Text);

        // Changing the code is enough to cause a rebuild; with no translation found, the code
        // itself becomes the text.
        label.SceneObject.GetComponent<TextBinder>()!.SetTranslationCode("ta_crash");
        game.Host.RunFrame();
        Assert.Equal("ta_crash", label.Text);
    }

    [Fact]
    public void A_hidden_label_rebuilds_when_shown_again()
    {
        using var game = new TestGame();
        // Each table translates "t" to its own language code, so the label's text tells in which
        // language it was last built.
        Localizer.Tables.Override = code => new() { ["t"] = code };
        Localizer.SetLanguage("en-US");
        var label = MakeLabel(game, x => x.Configure(code: "t"));
        game.Host.RunFrame();
        label.SceneObject.SetActive(false);
        Localizer.SetLanguage("pl-PL");
        game.Host.RunFrame();
        // While inactive the label misses the language change and keeps its old text; activating
        // it must catch up without another announcement.
        Assert.Equal("en-US", label.Text);
        label.SceneObject.SetActive(true);
        game.Host.RunFrame();
        Assert.Equal("pl-PL", label.Text);
    }

    /// <summary>
    /// Builds a label on its own canvas and lets the caller configure the binder. The object stays
    /// inactive until that is done, so the binder first becomes active with its bindings and format
    /// complete.
    /// </summary>
    private static Label MakeLabel(TestGame game, Action<TextBinder> setup)
    {
        var canvas = UiFactory.Canvas();
        var obj = new UiObject("Label", canvas.Transform);
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        var binder = obj.AddComponent<TextBinder>();
        setup(binder);
        obj.SetActive(true);
        _ = game;
        return label;
    }

    /// <summary>A model whose value cannot be shown: its text throws.</summary>
    public sealed class Broken : BindableModel
    {
        [BindableProperty]
        public Unshowable Bind_Value { get; } = new();

        public sealed class Unshowable
        {
            public override string ToString() => throw new InvalidOperationException("no text");
        }
    }

    public sealed class Counter : BindableModel
    {
        private int _count;

        public int Count
        {
            get => _count;
            set
            {
                _count = value;
                // Announces under the name of the bound property, not "Count", because binders
                // listen for the name in their entry. It does so even when the value is unchanged.
                OnBindablePropertyChanged("Bind_Count", value);
            }
        }

        [BindableProperty]
        public int Bind_Count => _count;
    }
}

internal static class TextBinderTestExtensions
{
    /// <summary>
    /// Makes a new object on each call, so two models added through it sit on separate objects.
    /// </summary>
    public static SceneObject Root(this TestGame game) => new("Models");

    /// <summary>
    /// Sets the format after Configure and leaves the bindings as they are.
    /// </summary>
    public static TextBinder With(this TextBinder binder, string format)
    {
        binder._format = format;
        return binder;
    }

    public static int RebuildCount(this TextBinder binder) => binder.Rebuilds;
}
