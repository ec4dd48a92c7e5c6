/*
 * Runs the game once from a script that saves two screenshots, then judges the pictures by
 * counting pixels. Colours guards against a blank frame, and Count with Accent or Red looks for an
 * expected colour inside a fixed box. The boxes are pixel positions in a 1280 by 720 window, so a
 * layout change can move their targets out.
 */
using SkiaSharp;

namespace Kestova.Tests;

/// <summary>The real window, drawn by the real renderer, checked in its screenshots.</summary>
public class WindowTests
{
    [DisplayFact]
    public void The_game_opens_on_the_main_menu_and_the_garage_shows_the_first_car_on_its_turntable()
    {
        var folder = ProgramRun.TempFolder();
        var menu = Path.Combine(folder, "menu.png");
        var garage = Path.Combine(folder, "garage.png");
        var script = Path.Combine(folder, "walk.txt");
        File.WriteAllLines(script,
        [
            .. ProgramRun.ClaimFirstDailyReward,
            $"screenshot \"{menu}\"",
            .. ProgramRun.TestDriveToFirstCar,
            "wait 2.5",
            $"screenshot \"{garage}\"",
            "quit",
        ]);
        // The run must end before the screenshots are decoded; checking its exit code first puts
        // the error text in the failure message.
        var (exit, _, errors) = ProgramRun.Run(["--script", script, "--data-dir", folder]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.DoesNotContain("[Error]", errors);

        using (var shot = SKBitmap.Decode(menu))
        {
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            Assert.True(Colours(shot) > 40, "the main menu looks blank");

            // The game's name in the accent colour over the middle, the bar of buttons along the bottom.
            Assert.True(Count(shot, 400, 880, 180, 330, Accent) > 3000, "no title over the menu");
            Assert.True(Count(shot, 940, 1240, 600, 690, Accent) > 10000, "no play button at the bottom right");
        }

        using (var shot = SKBitmap.Decode(garage))
        {
            Assert.True(Colours(shot) > 40, "the garage looks blank");

            // The free first car is red and stands in the middle of the room.
            Assert.True(Count(shot, 400, 880, 200, 520, Red) > 8000, "no red car in the middle of the garage");
        }
    }

    private static int Colours(SKBitmap bitmap)
    {
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 4)
        {
            for (var x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                // Dropping three low bits per channel merges near shades: red 200 and 207 both
                // give 25, 208 gives 26.
                colours.Add((uint)((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3)));
            }
        }

        return colours.Count;
    }

    /// <summary>
    /// x1 and y1 are exclusive, so the title box holds 480 * 150 = 72000 pixels, of which over 3000
    /// must match.
    /// </summary>
    private static int Count(SKBitmap bitmap, int x0, int x1, int y0, int y1, Func<SKColor, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(bitmap.GetPixel(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static bool Accent(SKColor c) => c.Red > 200 && c.Green > 130 && c.Green < 210 && c.Blue < 90;

    /// <summary>
    /// Ratios let shaded paint pass, such as (100, 40, 40), while an Accent pixel cannot: its green
    /// above 130 would need red above 260.
    /// </summary>
    private static bool Red(SKColor c) => c.Red > 90 && c.Red > c.Green * 2 && c.Red > c.Blue * 2;
}
