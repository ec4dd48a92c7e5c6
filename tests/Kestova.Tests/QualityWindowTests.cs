/*
 * Runs one stage in a real window at each quality and reads the draw counts from the frame summary
 * that --measure-frames makes the game print.
 */
using System.Text.RegularExpressions;

namespace Kestova.Tests;

/// <summary>Each graphics quality draws a whole stage with the programs it builds, and the lowest leaves out the shadow pass.</summary>
public partial class QualityWindowTests
{
    [DisplayTheory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Every_quality_draws_a_stage_and_only_the_lowest_goes_without_the_sun_s_shadows(int quality, bool shadows)
    {
        var folder = ProgramRun.TempFolder();
        var (exit, output, errors) = ProgramRun.Run(["--test-scene", "--bare", "--car", "3", "--stage", "1", "--level", "20", "--quality", quality.ToString(), "--frames", "70", "--measure-frames", "--data-dir", folder]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
        // The summary is looked for in both streams. Group 1 is the shadow draws and group 2 the
        // main ones: "draws 0 shadow + 45 main" would satisfy quality 0 and fail the other two.
        var draws = Draws().Match(output + errors);
        Assert.True(draws.Success, "no frame summary: " + output);
        Assert.Equal(shadows, int.Parse(draws.Groups[1].Value) > 0);
        Assert.True(int.Parse(draws.Groups[2].Value) > 20, "the stage drew almost nothing: " + draws.Value);
    }

    [GeneratedRegex(@"draws (\d+) shadow \+ (\d+) main")]
    private static partial Regex Draws();
}
