/*
 * Takes a screenshot of each stage in a real window and judges it by colour statistics instead of
 * comparing it with a stored picture. Measure reduces the bitmap to a Palette, and the test holds
 * that against limits common to all stages and then against one rule per stage.
 */
using SkiaSharp;

namespace Kestova.Tests;

/// <summary>Each stage as the window draws it: a full picture under a sky, in the stage's own colours.</summary>
public class StageLookWindowTests
{
    /// <summary>Shares of the picture in the colours that tell the stages apart.</summary>
    private sealed record Palette(double Grey, double Warm, double Saturated, double Green, double Sky, int Colours);

    /// <summary>
    /// Looks at every third pixel both ways, about a ninth of the picture. The classes overlap, so
    /// one pixel can count in several and the shares need not add up to 1.
    /// </summary>
    private static Palette Measure(SKBitmap b)
    {
        int n = 0, grey = 0, warm = 0, saturated = 0, green = 0, sky = 0;
        var colours = new HashSet<int>();
        for (var y = 0; y < b.Height; y += 3)
        {
            for (var x = 0; x < b.Width; x += 3)
            {
                var c = b.GetPixel(x, y);
                n++;
                // Keeps the top five bits of each channel, so near shades count as one colour:
                // (255, 128, 7) becomes 31, 16, 0 and the key 32256.
                colours.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3));
                // SkiaSharp gives the hue in degrees and the other two from 0 to 100, so the
                // limits below are percentages.
                c.ToHsv(out var hue, out var s, out var v);
                grey += Math.Abs(c.Red - c.Green) < 14 && Math.Abs(c.Green - c.Blue) < 16 && c.Red is > 60 and < 215 ? 1 : 0;
                warm += hue is > 5 and < 35 && s > 30 && v > 30 ? 1 : 0;
                saturated += s > 55 && v > 35 ? 1 : 0;
                green += c.Green > c.Red + 20 && c.Green > c.Blue + 15 ? 1 : 0;
                // Only the upper half counts, so blue objects lower down do not pass for sky.
                sky += c.Blue > c.Red + 25 && c.Blue > 170 && y < b.Height / 2 ? 1 : 0;
            }
        }

        // The cast is needed: dividing two ints would round nearly every share down to 0.
        return new Palette(grey / (double)n, warm / (double)n, saturated / (double)n, green / (double)n, sky / (double)n, colours.Count);
    }

    [DisplayTheory]
    [InlineData(1, 20)]
    [InlineData(2, 5)]
    [InlineData(3, 20)]
    [InlineData(4, 0)]
    public void Every_stage_is_drawn_under_a_sky_in_its_own_colours(int stage, int level)
    {
        var folder = ProgramRun.TempFolder();
        var shot = Path.Combine(folder, $"stage{stage}.png");
        var (exit, _, errors) = ProgramRun.Run(["--test-scene", "--bare", "--car", "3", "--stage", stage.ToString(), "--level", level.ToString(), "--frames", "20", "--screenshot", shot, "--data-dir", folder]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
        using var bitmap = SKBitmap.Decode(shot);
        var p = Measure(bitmap);
        Assert.True(p.Colours > 300, $"stage {stage}: only {p.Colours} colours ({p})");
        Assert.True(p.Sky > 0.01, $"stage {stage}: no sky ({p})");
        // The supermarket is light concrete and asphalt, the street warm brick and trees, the yard saturated containers.
        var own = stage switch
        {
            1 => p.Grey > 0.3,
            2 => p.Warm > 0.015 && p.Green > 0.01,
            3 => p.Saturated > 0.08,
            _ => p.Grey > 0.2,
        };
        Assert.True(own, $"stage {stage} is not in its colours: {p}");
    }
}
