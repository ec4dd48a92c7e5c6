/*
 * Checks the command line of the built game from outside: clean exits, refused options, an
 * unusable data folder and the per-frame report. Each test starts a separate process through
 * ProgramRun.Run and judges it by exit code, captured text and the files it wrote. The allocation
 * test joins two sources, taking frame numbers from the log to pick the rows of the CSV report it
 * sums.
 */
namespace Kestova.Tests;

public class ProgramTests
{
    [Fact]
    public void Headless_run_of_600_frames_quits_cleanly()
    {
        var data = ProgramRun.TempFolder();
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "600", "--data-dir", data]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_in_one_line()
    {
        // The variables are removed from the child's environment only, so this refusal is tested
        // even on a machine that has a display.
        var (exit, output, errors) = ProgramRun.Run(["--frames", "1"], start =>
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, exit);
        // Both streams are joined because the message may come on either; together they must hold
        // exactly one non-empty line.
        var lines = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void The_frame_report_has_a_line_per_frame_with_every_phase()
    {
        var data = ProgramRun.TempFolder();
        var csv = Path.Combine(data, "frames.csv");
        var (exit, _, errors) = ProgramRun.Run(["--headless", "--frames", "120", "--data-dir", data, "--frame-stats", csv]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");

        var lines = File.ReadAllLines(csv);
        Assert.Equal(Engine.Hosting.FrameStatsRecorder.Header, lines[0]);
        // One header and 120 frames make 121 lines. Frames are numbered from 0, so the last row is
        // frame 119.
        Assert.Equal(121, lines.Length);
        var last = lines[^1].Split(',');
        Assert.Equal(11, last.Length);
        Assert.Equal("119", last[0]);
        Assert.True(double.Parse(last[1], System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public void An_autopiloted_run_with_its_interface_makes_no_garbage_while_it_drives_or_stands_under_the_finish_window()
    {
        // A process of its own, so nothing another test left behind counts; the report gives the bytes of each frame.
        var data = ProgramRun.TempFolder();
        var csv = Path.Combine(data, "frames.csv");
        var (exit, output, errors) = ProgramRun.Run(["--headless", "--test-scene", "--stage", "1", "--level", "20", "--autopilot", "--frames", "2300", "--data-dir", data, "--frame-stats", csv]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        var log = output + errors;
        int play = FrameOf(log, "TimeAttackPlayWindow"), finish = FrameOf(log, "TimeAttackFinishWindow");
        // With the header skipped, the array index equals the frame number, so a frame number from
        // the log can index it directly. The byte count is the last column.
        var bytes = File.ReadLines(csv).Skip(1).Select(l => long.Parse(l.Split(',')[^1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        // Sixteen seconds of driving from the second second on, with the clock running (before the first trophy limit
        // passes: a step of the trophy and its beeps are events, not steady frames); from four seconds after the
        // finish window opened (its figures have counted up) to the end.
        var driving = bytes[(play + 120)..(play + 1080)];
        // The range runs to the last of the 2300 frames, so its length depends on when the car
        // finished: more than 300 rows remain only if the finish window opened before frame 1760
        // (2300 - 240 - 300).
        var parked = bytes[(finish + 240)..];
        Assert.True(driving.Length > 600 && parked.Length > 300, $"play at {play}, finish at {finish}");
        Assert.Equal(0, driving.Sum());
        Assert.Equal(0, parked.Sum());

        static int FrameOf(string log, string window)
        {
            // Match returns the first hit, so this is the frame at which the window first shows up
            // in the log.
            var m = System.Text.RegularExpressions.Regex.Match(log, @"Frame (\d+): GameScreen / " + window);
            Assert.True(m.Success, $"no line for {window}");
            return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--frames", "many")]
    public void Bad_options_are_refused(string option, string value)
    {
        // Headless is on in each case, so a missing display cannot be the cause of the non-zero
        // exit.
        var (exit, _, _) = ProgramRun.Run(["--headless", option, value]);
        Assert.NotEqual(0, exit);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a folder under a file")]
    public void A_data_folder_that_cannot_be_used_stops_the_start_with_one_clear_line(string what)
    {
        var file = Path.Combine(ProgramRun.TempFolder(), "taken");
        File.WriteAllText(file, "not a folder");
        // The second case names a folder below a regular file, which the file system cannot
        // create; the first names the file itself.
        var data = what == "a file" ? file : Path.Combine(file, "kestova");

        var (exit, output, errors) = ProgramRun.Run(["--headless", "--frames", "5", "--data-dir", data]);

        Assert.NotEqual(0, exit);
        var line = Assert.Single((output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(data, line);
        Assert.Contains("--data-dir", line);
        // The refused start must leave the user's file as it was.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
