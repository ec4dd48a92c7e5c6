/*
 * Runs the program's car gallery, saves a screenshot and judges the picture by its pixels. Shot
 * starts one run and returns the decoded image, which the caller must dispose. The tests compare
 * shares and counts rather than exact images: enough paint and dark areas, fewer hard edges with
 * smoothing than without, and enough colours in each thumbnail.
 */
using SkiaSharp;

namespace Kestova.Tests;

/// <summary>The car models and their thumbnails as the window draws them, and the edge-smoothing pass.</summary>
public class CarLookWindowTests
{
    private static SKBitmap Shot(string name, params string[] args)
    {
        var folder = ProgramRun.TempFolder();
        var shot = Path.Combine(folder, name + ".png");
        var (exit, _, errors) = ProgramRun.Run([.. args, "--frames", "12", "--screenshot", shot, "--data-dir", folder]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);
        return SKBitmap.Decode(shot);
    }

    /// <summary>Neighbouring pixels whose brightness jumps by more than a third: the stairs of unsmoothed edges.</summary>
    private static int HardSteps(SKBitmap b)
    {
        // The weights add up to 1, so black gives 0 and white gives 1.
        static float Luma(SKColor c) => (c.Red * 0.3f + c.Green * 0.59f + c.Blue * 0.11f) / 255f;
        var n = 0;
        // Each pixel is compared with its right and lower neighbours and counted once, even if
        // both differ. The loops stop one short so that those neighbours exist. Greys of 100 and
        // 200 differ by 0.39 and count; 100 and 180 differ by 0.31 and don't.
        for (var y = 0; y < b.Height - 1; y++)
        {
            for (var x = 0; x < b.Width - 1; x++)
            {
                var l = Luma(b.GetPixel(x, y));
                if (MathF.Abs(l - Luma(b.GetPixel(x + 1, y))) > 0.33f || MathF.Abs(l - Luma(b.GetPixel(x, y + 1))) > 0.33f)
                {
                    n++;
                }
            }
        }

        return n;
    }

    [DisplayFact]
    public void A_car_close_up_shows_its_paint_dark_glass_and_tyres_and_smoothing_softens_its_edges()
    {
        // Car 12 is yellow by default.
        using var smooth = Shot("smooth", "--car-gallery", "--car", "12");
        using var rough = Shot("rough", "--car-gallery", "--car", "12", "--no-anti-aliasing");
        int Count(SKBitmap b, Func<SKColor, bool> match)
        {
            var n = 0;
            for (var y = 0; y < b.Height; y += 2)
            {
                for (var x = 0; x < b.Width; x += 2)
                {
                    n += match(b.GetPixel(x, y)) ? 1 : 0;
                }
            }

            return n;
        }

        // Count samples every second pixel in both directions, so the shares are taken of a
        // quarter of the image.
        var pixels = smooth.Width * smooth.Height / 4;
        var paint = Count(smooth, c => c.Red > 170 && c.Green > 130 && c.Blue < 90);
        var dark = Count(smooth, c => c.Red < 45 && c.Green < 50 && c.Blue < 70);
        Assert.True(paint > pixels / 8, $"only {paint} of {pixels} pixels in the yellow paint");
        Assert.True(dark > pixels / 50, $"only {dark} of {pixels} dark pixels (glass, tyres)");
        var (hardSmooth, hardRough) = (HardSteps(smooth), HardSteps(rough));
        // Smoothing has to remove more than a fifth of the hard steps: with 1000 in the rough
        // picture, the smooth one must stay below 800.
        Assert.True(hardSmooth < hardRough * 0.8, $"hard steps: {hardSmooth} smoothed against {hardRough} without the pass");
    }

    [DisplayFact]
    public void Every_car_has_a_thumbnail_drawn_from_its_model()
    {
        using var shot = Shot("lineup", "--car-gallery");
        // The thumbnails sit in a row along the bottom over dark backs: each shows some paint, not just its back.
        var count = 13;
        // The layout is given for a 1920 x 1080 picture and scaled to the shot. At that size a
        // cell is about 141.5 wide and 79 high, so the row starts at y = 981, and the second
        // thumbnail at x = 181.
        var cell = (1840f / count) * shot.Width / 1920f;
        var top = shot.Height - (int)(20f * shot.Height / 1080f) - (int)(cell * 216f / 384f);
        for (var i = 0; i < count; i++)
        {
            var x0 = (int)((40f * shot.Width / 1920f) + i * cell);
            var colours = new HashSet<uint>();
            for (var y = top + 4; y < shot.Height - 25; y += 2)
            {
                for (var x = x0 + 4; x < x0 + (int)cell - 8; x += 2)
                {
                    var c = shot.GetPixel(x, y);
                    // Keeping four bits per channel merges nearly equal shades, so slight noise or
                    // a soft gradient on a plain back does not pass for a painted car.
                    colours.Add((uint)((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4)));
                }
            }

            Assert.True(colours.Count > 12, $"thumbnail {i + 1} holds only {colours.Count} colours");
        }
    }
}
