/*
 * Checks the script driver from two sides: scripts played against a headless interface gallery,
 * and scripts only parsed. For the first, the test framework builds a new class instance per test,
 * so the constructor boots a fresh gallery host and Dispose shuts it down and checks the error
 * count. A played script yields a driver that tells whether it finished or which line failed and
 * why. The parsing tests need no host and look at the steps, the text matching and the key names
 * directly.
 */
using Kestova.Content.Driver;
using Kestova.Content.Scenes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Driver;

/// <summary>Scripts played against the interface gallery, headless, the way a build is checked from outside.</summary>
public sealed class GameScriptTests : IDisposable
{
    private readonly HeadlessHost _host;

    public GameScriptTests()
    {
        // The error count is static and outlives a test, so it is cleared before the boot. Errors
        // logged while booting then count against this test and earlier ones do not.
        Log.ResetErrorCount();
        _host = new HeadlessHost(1280, 720).Boot(UiGallery.Name, UiGallery.Register);
    }

    public void Dispose()
    {
        // The host goes first so that errors logged during its shutdown are counted too. A test
        // whose own assertions pass can still fail here.
        _host.Dispose();
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_walk_through_the_gallery_clicks_by_text_name_and_point_and_reads_back_what_is_shown()
    {
        // The two clicks on the button bring its count to 2, and the final expectation shows that
        // holding Space for a quarter of a second adds no third. The back step closes only the
        // upper window, which is why the first one is waited for again before its Close button is
        // clicked.
        const string script = """
            # the gallery, clicked as a player would
            wait-for screen GalleryScreen 10
            click "Press me"
            expect text "Clicks: 1"
            click Press              # first word of the button's text
            click OpenWindow         # object name
            wait-for window GalleryWindow 5
            click OpenAnother
            wait-for window GallerySecondWindow 5
            back
            wait-for window GalleryWindow 5
            click Close
            wait 1
            key KEY_SPACE 0.25
            expect text "Clicks: 2"
            """;
        // The cap of 3600 frames ends a script that hangs. One that finishes asks the runtime to
        // quit by itself, as checked below.
        GameDriver driver = ScriptDriver.RunHeadless(_host, script, maxFrames: 60 * 60);

        Assert.True(driver.Finished, driver.Failure);
        Assert.Null(UisManager.CurrentWindow);
        Assert.True(_host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The host's window is 1280 x 720, two thirds of the reference size, so the click has to land
    /// at about (200, 93) in window pixels.
    /// </summary>
    [Fact]
    public void Click_at_reference_coordinates_lands_on_the_same_button_at_any_window_size()
    {
        // "Press me" sits at the top-left of the gallery; (300, 140) in 1920 x 1080 is inside it.
        GameDriver driver = ScriptDriver.RunHeadless(_host, """
            wait-for screen GalleryScreen 10
            click-at 300 140
            expect text "Clicks: 1"
            """);
        Assert.True(driver.Finished, driver.Failure);
    }

    [Theory]
    [InlineData("wait-for screen GalleryScreen 10\nexpect screen MenuScreen", 2, "the screen is GalleryScreen")]
    [InlineData("wait-for window GalleryWindow 0.5", 1, "no window is open")]
    [InlineData("wait-for screen GalleryScreen 10\n\n# nothing of that name\nclick Nonexistent", 4, "the buttons shown are 'Press me'")]
    [InlineData("wait-for screen GalleryScreen 10\nexpect text \"Clicks: 5\"", 2, "'Clicks: 0'")]
    [InlineData("wait 1\nautopilot", 2, "no run is going")]
    [InlineData("wait-for screen GalleryScreen 10\nexpect focus \"Press me\"", 2, "nothing has the focus")]
    public void A_failing_step_names_its_line_and_what_was_found(string script, int line, string found)
    {
        GameDriver driver = ScriptDriver.RunHeadless(_host, script, maxFrames: 60 * 60);

        Assert.False(driver.Finished);
        Assert.Equal(line, driver.FailedLine);
        Assert.Contains($"script:{line}:", driver.Failure);
        Assert.Contains(found, driver.Failure);
        // The message has to stay on one line, even where it lists the buttons on show.
        Assert.DoesNotContain("\n", driver.Failure);
        Assert.True(_host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_run_that_ends_before_a_step_finishes_fails_that_step()
    {
        GameDriver driver = ScriptDriver.RunHeadless(_host, "wait 0.1\nwait 100", maxFrames: 30);
        Assert.Equal(2, driver.FailedLine);
        Assert.Contains("ended before", driver.Failure);
    }

    [Fact]
    public void The_dump_lists_the_screen_windows_labels_and_buttons()
    {
        GameDriver driver = ScriptDriver.RunHeadless(_host, "wait-for screen GalleryScreen 10\nclick OpenWindow\nwait-for window GalleryWindow 5");
        Assert.True(driver.Finished, driver.Failure);

        using var doc = System.Text.Json.JsonDocument.Parse(UiDump.ToJson());
        var root = doc.RootElement;
        Assert.Equal("GalleryScreen", root.GetProperty("screen").GetString());
        Assert.Equal(["GalleryWindow"], root.GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        Assert.Contains("WindowBackgroundWidget", root.GetProperty("widgets").EnumerateArray().Select(w => w.GetString()));
        // Nothing in this script clicks the counting button, so its label must still read 0.
        Assert.Contains(root.GetProperty("labels").EnumerateArray(), l => l.GetProperty("path").GetString() == "UI/GalleryScreen/Clicks" && l.GetProperty("text").GetString() == "Clicks: 0");
        // Single also fails if the path is missing or listed twice.
        var press = root.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("path").GetString() == "UI/GalleryScreen/PressMe");
        Assert.Equal("Press me", press.GetProperty("text").GetString());
    }
}

/// <summary>Reading scripts: every step's arguments, and the line of a step that cannot be read.</summary>
public sealed class GameScriptParseTests
{
    [Fact]
    public void Steps_read_their_arguments()
    {
        var steps = GameScript.Parse("""
            wait 2.5
            wait-for text "Level 12" 8   # the quoted name keeps its number
            wait-for window PauseWindow
            click Start Game
            click-at 960 540
            key LEFT 1.5
            key KEY_ESCAPE
            back
            autopilot
            expect screen MenuScreen
            screenshot out/a b.png
            quit
            """);

        Assert.Equal(
            [ScriptVerb.Wait, ScriptVerb.WaitFor, ScriptVerb.WaitFor, ScriptVerb.Click, ScriptVerb.ClickAt, ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Back, ScriptVerb.Autopilot, ScriptVerb.Expect, ScriptVerb.Screenshot, ScriptVerb.Quit],
            steps.Select(s => s.Verb));
        Assert.Equal(2.5, steps[0].Seconds);
        Assert.Equal(("Level 12", 8.0, ScriptSubject.Text), (steps[1].Name, steps[1].Seconds, steps[1].Subject));
        // The third step gives no number, so it takes the default timeout.
        Assert.Equal(GameScript.DefaultTimeout, steps[2].Seconds);
        // Unquoted words are joined into one name, and the screenshot path below keeps its space
        // the same way.
        Assert.Equal("Start Game", steps[3].Name);
        Assert.Equal((960f, 540f), (steps[4].X, steps[4].Y));
        Assert.Equal(("LEFT", 1.5), (steps[5].Name, steps[5].Seconds));
        Assert.Equal("out/a b.png", steps[10].Name);
        Assert.Equal(12, steps[^1].Line);
    }

    [Theory]
    [InlineData("wait 1\njump 3", 2, "unknown step")]
    [InlineData("wait soon", 1, "seconds")]
    [InlineData("\n\nwait-for door Main", 3, "screen, window, text or focus")]
    [InlineData("click-at 10", 1, "two numbers")]
    [InlineData("key WARP", 1, "unknown key")]
    [InlineData("back now", 1, "takes nothing")]
    [InlineData("wait-for screen Menu 0", 1, "more than 0")]
    public void A_line_that_is_not_a_step_is_refused_with_its_number(string script, int line, string message)
    {
        var ex = Assert.Throws<ScriptSyntaxException>(() => GameScript.Parse(script));
        Assert.Equal(line, ex.Line);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The score is 2 for the whole text, 1 when the wanted words are followed by a space or line
    /// break, and 0 when they stop inside a word. So "Level 1" does not pick "Level 10".
    /// </summary>
    [Theory]
    [InlineData("Play", "Play", 2)]
    [InlineData("Play now", "Play", 1)]
    [InlineData("Play\nnow", "Play", 1)]
    [InlineData("Playground", "Play", 0)]
    [InlineData("Level 10", "Level 1", 0)]
    public void Shown_text_matches_exactly_or_by_its_first_words(string shown, string wanted, int score)
        => Assert.Equal(score, UiQuery.Match(shown, wanted));

    /// <summary>
    /// The KEY_ prefix is optional, case does not matter, underscores inside a name are dropped,
    /// and a digit can be given as a word or a figure.
    /// </summary>
    [Theory]
    [InlineData("ESCAPE", Kestova.Engine.Input.Key.Escape)]
    [InlineData("KEY_ESCAPE", Kestova.Engine.Input.Key.Escape)]
    [InlineData("key_page_up", Kestova.Engine.Input.Key.PageUp)]
    [InlineData("ZERO", Kestova.Engine.Input.Key.D0)]
    [InlineData("7", Kestova.Engine.Input.Key.D7)]
    [InlineData("a", Kestova.Engine.Input.Key.A)]
    public void Raylib_key_names_are_understood(string name, Kestova.Engine.Input.Key key)
        => Assert.Equal(key, ScriptKeys.Parse(name));
}
