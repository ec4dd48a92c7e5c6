/*
 * Plays levels through scripts that click, press keys and wait for named windows, then judges each
 * run by its exit code, its error output and the saved profile. The first test plays level 1 in
 * three ways, either from the main menu or straight in the test scene, and stops once level 2 is
 * running. The second builds a longer script from one device's step texts and goes through levels
 * 1 to 5. Both decrypt the profile after the program has ended and read some of its numbers
 * through Guarded. The script texts depend on window, button and level names, so renaming one of
 * those in the game breaks them.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kestova.Game.Profile;

namespace Kestova.Tests;

/// <summary>A player's way through a run, played by a script against the program: pick, start, park, collect, go on.</summary>
public class PlayJourneyTests
{
    // A new player's first steps: the daily reward, the offered test drive (ended from the pause window), the first car.
    private const string FirstStepsWithTheMouse = """
        wait-for screen MainMenuScreen 60
        wait 1
        wait-for window DayByDayRewardWindow 10
        click Day1
        wait 1.5
        click Play
        wait-for window FirstTestDriveWindow 60
        wait 1
        # a new player is first offered a test drive; it ends from the pause window
        click Start
        wait-for window TestDriveStartWindow 60
        click StartButton
        wait-for window TestDrivePlayWindow 10
        wait 1
        back
        wait-for window PauseWindow 10
        click GarageButton
        wait-for window CollectFirstCarWindow 60
        wait 1
        click Collect
        wait 3
        click Drive
        wait-for screen StagePickerScreen 30
        """;

    /// <summary>
    /// A raw string has no line break after its last line, so the "\n" keeps the last first step
    /// and "click Level1" from merging into one command. The script ends inside level 2, whose
    /// start spends the second unit of fuel checked later.
    /// </summary>
    private const string WithTheMouse = FirstStepsWithTheMouse + "\n" + """
        click Level1
        wait-for window TimeAttackStartWindow 60
        click StartButton
        wait-for window TimeAttackPlayWindow 10
        click TapToStart
        autopilot
        wait-for window TimeAttackFinishWindow 30
        expect text "Success!"
        click NextButton
        wait-for window TimeAttackStartWindow 30
        expect text "Level 2"
        click StartButton
        wait-for window TimeAttackPlayWindow 10
        """;

    /// <summary>
    /// There are no menu steps, because this script runs with --test-scene and the first thing it
    /// waits for is the level's start card. The second Enter does what the click on TapToStart does
    /// in the mouse script.
    /// </summary>
    private const string WithTheKeyboard = """
        wait-for window TimeAttackStartWindow 30
        key Enter
        wait-for window TimeAttackPlayWindow 10
        key Enter
        autopilot
        wait-for window TimeAttackFinishWindow 30
        expect text "Success!"
        key Enter
        wait-for window TimeAttackStartWindow 30
        expect text "Level 2"
        key Enter
        wait-for window TimeAttackPlayWindow 10
        """;

    // The menus with the mouse, the run windows with the keys (the menu navigator and the windows' keys together).
    private const string KeysInTheRunWindows = """
        wait-for screen MainMenuScreen 60
        wait 1
        wait-for window DayByDayRewardWindow 10
        click Day1
        wait 1.5
        click Play
        wait-for window FirstTestDriveWindow 60
        wait 1
        click Start
        wait-for window TestDriveStartWindow 60
        wait 1
        key ENTER
        wait-for window TestDrivePlayWindow 60
        wait 1
        key ESC
        wait-for window PauseWindow 10
        click GarageButton
        wait-for window CollectFirstCarWindow 60
        wait 1
        click Collect
        wait 3
        click Drive
        wait-for screen StagePickerScreen 30
        click Level1
        wait-for window TimeAttackStartWindow 60
        wait 1
        key ENTER
        wait-for window TimeAttackPlayWindow 10
        wait 0.5
        key ENTER
        autopilot
        wait-for window TimeAttackFinishWindow 30
        wait 1
        key ENTER
        wait-for window TimeAttackStartWindow 30
        expect text "Level 2"
        wait 1
        key ENTER
        wait-for window TimeAttackPlayWindow 10
        """;

    /// <summary>
    /// The three names select the script and the arguments below; any name other than "mouse" and
    /// "keyboard" gets the mixed script.
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    [InlineData("keys in the game")]
    public void A_parked_first_level_pays_its_rewards_and_the_next_level_starts(string way)
    {
        // True for the mixed way as well, since its menus are clicked with the mouse: it marks the
        // runs that begin at the main menu. Only "keyboard" goes to the test scene.
        var mouse = way != "keyboard";
        var dir = ProgramRun.TempFolder();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "journey.txt");
        File.WriteAllText(script, way switch { "mouse" => WithTheMouse, "keyboard" => WithTheKeyboard, _ => KeysInTheRunWindows });
        var dump = Path.Combine(dir, "ui.json");
        string[] args = mouse
            ? ["--headless", "--data-dir", data, "--script", script, "--ui-dump", dump]
            : ["--headless", "--test-scene", "--data-dir", data, "--script", script, "--ui-dump", dump];

        var (exit, _, errors) = ProgramRun.Run(args);

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
        using (var doc = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            // The dump's first window must be the play window, which shows that level 2 was really
            // under way when the script ended.
            Assert.Equal("TimeAttackPlayWindow", doc.RootElement.GetProperty("windows")[0].GetString());
        }

        var profile = Decipher(Path.Combine(data, "profile.dat"));
        // Exactly one record may carry level id 1, so a result saved twice fails here. A record
        // for the level 2 just started doesn't disturb the check.
        var record = Assert.Single(profile.Element("ls")!.Elements(), l => (string?)l.Attribute("lid") == "1");
        Assert.Equal(("1", "3"), ((string?)record.Attribute("sid"), (string?)record.Attribute("tid")));
        // The car on the record must be the one the profile names in "pcsn". Comparing the two
        // keeps the test free of a fixed car id.
        Assert.Equal((string?)profile.Element("var")!.Element("pcsn"), (string?)record.Attribute("cid"));
        Assert.True(int.Parse((string)record.Attribute("timev")!, CultureInfo.InvariantCulture) > 0);

        // Two starts took two units of fuel; gold on a new level plus the first record pay at least 4000 in cash.
        var inventory = profile.Element("inv")!;
        // A new player's tank holds ten units, and the starts of level 1 and level 2 take one
        // each: 10 - 2 = 8.
        Assert.Equal("8", (string?)inventory.Attribute("f"));
        Assert.True(Guarded((string)inventory.Attribute("c1")!) >= 4000, (string)inventory.Attribute("c1")!);
        // A level-up may leave the experience count at zero, so either a level above 1 or some
        // experience proves that the reward arrived.
        Assert.True(Guarded((string)inventory.Attribute("lvl")!) > 1 || Guarded((string)inventory.Attribute("xp")!) > 0);
    }

    // The same first steps with the arrows and Enter alone: the focus ring is checked before each press.
    private const string FirstStepsWithTheKeyboard = """
        wait-for screen MainMenuScreen 60
        wait 1
        wait-for window DayByDayRewardWindow 10
        wait 1
        expect focus Day1
        key ENTER
        wait 1.5
        key RIGHT
        expect focus Play
        key ENTER
        wait-for window FirstTestDriveWindow 60
        wait 1
        key DOWN
        expect focus Start
        key ENTER
        wait-for window TestDriveStartWindow 60
        wait 1
        key ENTER
        wait-for window TestDrivePlayWindow 60
        wait 1
        key ESCAPE
        wait-for window PauseWindow 10
        wait 0.5
        key DOWN
        key DOWN
        key DOWN
        expect focus GarageButton
        key ENTER
        wait-for window CollectFirstCarWindow 60
        wait 1
        key DOWN
        expect focus Collect
        key ENTER
        wait 3
        key DOWN
        expect focus Drive
        key ENTER
        wait-for screen StagePickerScreen 30
        wait 1
        key DOWN
        expect focus "Free Ride"
        key LEFT
        key LEFT
        key LEFT
        expect focus Level1
        key ENTER
        """;

    /// <summary>One device's way through a level: the card, the run, the result; a level-up to collect; the next level.</summary>
    private sealed record LevelSteps(string FirstSteps, string Level, string LevelUp, string Next);

    /// <summary>
    /// The keys must match the names in the theory's inline data, or the lookup throws. Level goes
    /// through string.Format, which puts the level number in place of {0}; a literal brace added
    /// there would have to be doubled. LevelUp ends by waiting for the finish window again, because
    /// Next acts on that window.
    /// </summary>
    private static readonly Dictionary<string, LevelSteps> Devices = new()
    {
        ["mouse"] = new(
            FirstStepsWithTheMouse + "\nclick Level1",
            """
            wait-for window TimeAttackStartWindow 60
            expect text "Level {0}"
            click StartButton
            wait-for window TimeAttackPlayWindow 10
            click TapToStart
            autopilot
            wait-for window TimeAttackFinishWindow 30
            expect text "Success!"
            """,
            """
            wait-for window PlayerLevelUpWindow 10
            click Collect
            wait-for window TimeAttackFinishWindow 10
            """,
            "click NextButton"),
        ["keyboard"] = new(
            FirstStepsWithTheKeyboard,
            """
            wait-for window TimeAttackStartWindow 60
            expect text "Level {0}"
            wait 1
            key ENTER
            wait-for window TimeAttackPlayWindow 10
            wait 0.5
            key ENTER
            autopilot
            wait-for window TimeAttackFinishWindow 30
            expect text "Success!"
            wait 1
            """,
            """
            wait-for window PlayerLevelUpWindow 10
            wait 0.5
            expect focus Collect
            key ENTER
            wait-for window TimeAttackFinishWindow 10
            wait 0.5
            """,
            "key ENTER"),
    };

    /// <summary>
    /// A new player's first five levels of stage 1 with one device alone, from the main menu. Levels 3 and 5 bring
    /// a level-up, collected before going on (its full tank is why the ten units of the first tank never run short).
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public void A_new_player_plays_stage_one_from_level_one_to_five(string device)
    {
        var steps = Devices[device];
        var script = new System.Text.StringBuilder(steps.FirstSteps).Append('\n');
        for (int level = 1; level <= 5; level++)
        {
            // For level 3 this gives expect text "Level 3", so each round also proves that the
            // previous Next opened the right card.
            script.AppendLine(string.Format(CultureInfo.InvariantCulture, steps.Level, level));
            // The level-up window has to be collected before Next. A change to the experience
            // rewards that moves a level-up to another level makes the script wait for a window
            // that doesn't come, and these numbers must then follow.
            if (level is 3 or 5)
            {
                script.AppendLine(steps.LevelUp);
            }

            script.AppendLine(steps.Next);
        }

        // The Next of level 5 has already opened this card. The script stops here without starting
        // level 6, so five runs are played in all.
        script.AppendLine("wait-for window TimeAttackStartWindow 30").AppendLine("expect text \"Level 6\"");
        var dir = ProgramRun.TempFolder();
        var data = Path.Combine(dir, "data");
        var file = Path.Combine(dir, "journey.txt");
        File.WriteAllText(file, script.ToString());

        var (exit, _, errors) = ProgramRun.Run(["--headless", "--data-dir", data, "--script", file]);

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
        var profile = Decipher(Path.Combine(data, "profile.dat"));
        // Each level parked once, with a trophy and a time; the card of level 6 waits (its record has no run yet).
        var records = profile.Element("ls")!.Elements().Where(l => (string?)l.Attribute("sid") == "1" && (string?)l.Attribute("tpl") is not (null or "0")).ToList();
        // The list must match exactly, so a missing level and a second record for the same level
        // both fail. The ids are sorted as text, which suits single digits; from level 10 on, "10"
        // would come before "2".
        Assert.Equal(["1", "2", "3", "4", "5"], records.Select(l => (string)l.Attribute("lid")!).Order());
        Assert.All(records, l =>
        {
            Assert.NotEqual("0", (string?)l.Attribute("tid"));
            Assert.Equal("1", (string?)l.Attribute("tpl"));
            Assert.True(int.Parse((string)l.Attribute("timev")!, CultureInfo.InvariantCulture) > 0);
        });
        // The stored value has moved on to 6 although that level was never started; opening its
        // card is as far as the script goes.
        Assert.Equal("6", (string?)profile.Element("var")!.Element("lpl"));
        // Two level-ups from level 1 bring the player to at least 3.
        Assert.True(Guarded((string)profile.Element("inv")!.Attribute("lvl")!) >= 3);
    }

    /// <summary>A guarded number: the decimal digits between two random characters on each side.</summary>
    private static long Guarded(string text)
    {
        // Four characters or fewer leave no room for two guards on each side and a digit, so such
        // text is parsed whole. From "ab4000yz" the slice keeps "4000". When the slice isn't all
        // digits, the whole text is parsed instead, and text that is no number throws and fails
        // the test.
        var digits = text.Length > 4 ? text[2..^2] : text;
        return Regex.IsMatch(digits, "^[0-9]+$") ? long.Parse(digits, CultureInfo.InvariantCulture) : long.Parse(text, CultureInfo.InvariantCulture);
    }

    private static XElement Decipher(string path)
    {
        // The key and the initialisation vector come from the same settings file that is deployed
        // beside the tests, so the test needs no copy of them in code.
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "static.json")));
        var bytes = File.ReadAllBytes(path);
        var xml = Encryption.Decrypt(bytes, keys.RootElement.GetProperty("SecretKey").GetString()!, keys.RootElement.GetProperty("SecretIv").GetString()!);
        // The decrypted text starts with a three-byte UTF-8 mark, which is cut off because the XML
        // parser accepts nothing but markup or white space before the root.
        return XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml, 3, xml.Length - 3)).Root!;
    }
}
