/*
 * Drives the game through script files written to a temporary folder and checks the exit code, the
 * error stream and the JSON dump of the interface. The tests tell apart three outcomes: 0 for a
 * script that ran through, 3 for a step that failed and 1 for a script that could not be opened.
 * Walk is shared by the headless and the windowed test, so a change to it affects both.
 */
using System.Text.Json;

namespace Kestova.Tests;

/// <summary>The program driven from outside: a script of steps, a screen opened by name, and the dump of what is shown.</summary>
public class ScriptProgramTests
{
    /// <summary>
    /// The {0} is filled with the screenshot path by string.Format, so any other brace added here
    /// must be doubled. The last step proves that the first click arrived, since the counter must
    /// read 1.
    /// </summary>
    private const string Walk = """
        wait-for screen GalleryScreen 10
        click "Press me"
        click OpenWindow
        wait-for window GalleryWindow 5
        screenshot {0}
        expect text "Clicks: 1"
        """;

    [Fact]
    public void A_headless_script_runs_to_its_end_and_the_dump_shows_where_it_stopped()
    {
        var dir = ProgramRun.TempFolder();
        var script = Path.Combine(dir, "walk.txt");
        File.WriteAllText(script, string.Format(Walk, Path.Combine(dir, "shot.png")));
        var dump = Path.Combine(dir, "ui.json");

        // No --frames and no quit step are given: the end of the script has to end the process, or
        // Run throws after its timeout.
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--ui-gallery", "--data-dir", dir, "--script", script, "--ui-dump", dump]);

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("GalleryWindow", doc.RootElement.GetProperty("windows")[0].GetString());
    }

    /// <summary>
    /// The expected line number counts from 1 and includes comment lines: the failing step of the
    /// first case stands third, after a comment, and is reported as walk.txt:3.
    /// </summary>
    [Theory]
    [InlineData("wait-for screen GalleryScreen 10\n# a comment\nexpect window GalleryWindow", "walk.txt:3:", "no window is open")]
    [InlineData("wait 0.1\nfly away", "walk.txt:2:", "unknown step")]
    public void A_failing_script_exits_with_code_3_and_one_line_naming_the_step(string text, string where, string found)
    {
        var dir = ProgramRun.TempFolder();
        var script = Path.Combine(dir, "walk.txt");
        File.WriteAllText(script, text);

        var (exit, _, errors) = ProgramRun.Run(["--headless", "--ui-gallery", "--data-dir", dir, "--script", script]);

        Assert.Equal(3, exit);
        // Other log lines may surround it, but only one may start with the script's name and line
        // number.
        var line = Assert.Single(errors.Split('\n'), l => l.StartsWith(where, StringComparison.Ordinal));
        Assert.Contains(found, line);
    }

    [Fact]
    public void The_autopilot_step_drives_the_run_to_its_end()
    {
        var dir = ProgramRun.TempFolder();
        var script = Path.Combine(dir, "drive.txt");
        File.WriteAllText(script, "wait 1\nautopilot\nwait-for text PARKED 10\n");

        var (exit, _, errors) = ProgramRun.Run(["--headless", "--test-scene", "--bare", "--car", "1", "--stage", "1", "--level", "5", "--data-dir", dir, "--script", script]);

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.Contains("PARKED", errors);
    }

    [Fact]
    public void A_missing_script_file_is_a_bad_option()
    {
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--script", "/nonexistent/script.txt"]);
        Assert.Equal(1, exit);
        Assert.Contains("/nonexistent/script.txt", errors);
    }

    [Fact]
    public void Screen_opens_a_window_by_name()
    {
        var dir = ProgramRun.TempFolder();
        var dump = Path.Combine(dir, "ui.json");

        var (exit, _, errors) = ProgramRun.Run(["--headless", "--ui-gallery", "--data-dir", dir, "--screen", "GallerySecondWindow", "--frames", "240", "--ui-dump", dump]);

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Looks at the last entry of the list, so windows listed before it do not matter.
        Assert.Equal("GallerySecondWindow", doc.RootElement.GetProperty("windows").EnumerateArray().Last().GetString());
    }

    [DisplayFact]
    public void The_same_script_runs_in_the_window_and_takes_its_screenshot()
    {
        var dir = ProgramRun.TempFolder();
        var script = Path.Combine(dir, "walk.txt");
        var shot = Path.Combine(dir, "shot.png");
        // Walk ends without a line break, so the one before quit is needed; without it, quit would
        // run into the expect step.
        File.WriteAllText(script, string.Format(Walk, shot) + "\nquit\n");
        var dump = Path.Combine(dir, "ui.json");

        var (exit, _, errors) = ProgramRun.Run(["--ui-gallery", "--data-dir", dir, "--script", script, "--ui-dump", dump]);

        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        // The size stands in for a look at the picture, as an evenly coloured PNG packs into very
        // few bytes. FileInfo.Length throws if the file does not exist.
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot is missing or blank");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("GalleryWindow", doc.RootElement.GetProperty("windows")[0].GetString());
    }
}
