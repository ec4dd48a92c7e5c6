using SkiaSharp;

namespace Kestova.Tests;

/// <summary>The real window, drawn by the real renderer, checked in its screenshot.</summary>
public class WindowTests
{
    [DisplayFact]
    public void Placeholder_scene_draws_sky_ground_box_with_shadow_the_ball_on_the_right_and_the_title_with_a_snapshot_icon()
    {
        var folder = ProgramRun.TempFolder();
        var shot = Path.Combine(folder, "shot.png");
        var (exit, _, errors) = ProgramRun.Run(["--frames", "30", "--screenshot", shot, "--data-dir", folder]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        Assert.True(File.Exists(shot), $"no screenshot: {errors}");
        Assert.DoesNotContain("[Error]", errors);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        int w = bitmap.Width, h = bitmap.Height;

        // Not blank: the picture holds many different colours.
        var colours = new HashSet<uint>();
        for (var y = 0; y < h; y += 4)
        {
            for (var x = 0; x < w; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add((uint)((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3)));
            }
        }

        Assert.True(colours.Count > 40, $"only {colours.Count} colours: the picture looks blank");

        // Sky above, ground below.
        var sky = bitmap.GetPixel(w / 2, 10);
        Assert.True(sky.Blue > sky.Red && sky.Blue > 150, $"sky colour {sky}");
        var ground = bitmap.GetPixel(w / 2, h - 10);
        Assert.True(ground.Green > ground.Red && ground.Green > ground.Blue, $"ground colour {ground}");

        int Count(int x0, int x1, int y0, int y1, Func<SKColor, bool> match)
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

        static bool Orange(SKColor c) => c.Red > c.Green + 60 && c.Red > c.Blue + 80;
        static bool Blue(SKColor c) => c.Blue > c.Red + 60 && c.Blue > c.Green + 40;

        // The box stands in the middle of the picture.
        var box = Count(w * 2 / 5, w * 3 / 5, h / 3, h * 2 / 3, Orange);
        Assert.True(box > 4000, $"only {box} box-coloured pixels in the middle");

        // The ball sits at +x: on the right of a camera looking along +z, never on the left.
        var right = Count(w / 2, w, h / 5, h, Blue);
        var left = Count(0, w / 2, h / 5, h, Blue);
        Assert.True(right > 1500 && left == 0, $"ball pixels: {left} left, {right} right");

        // The sun's shadows darken the ground near the box.
        var groundLuma = ground.Red * 0.3 + ground.Green * 0.59 + ground.Blue * 0.11;
        var shadow = Count(w / 3, w * 3 / 4, h / 3, h * 2 / 3, c =>
            c.Green >= c.Red && c.Green >= c.Blue && c.Red * 0.3 + c.Green * 0.59 + c.Blue * 0.11 < groundLuma * 0.6);
        Assert.True(shadow > 300, $"only {shadow} shadowed ground pixels");

        // The interface is drawn over the 3D picture: a dark title plate at the top left
        // (over the sky) with the game's name in yellow on it.
        var plate = bitmap.GetPixel(w * 4 / 100, h * 8 / 100);
        Assert.True(plate.Blue < 110 && plate.Red < 90, $"title plate colour {plate}");
        var text = Count(0, w / 3, 0, h / 5, c => c.Red > 180 && c.Green > 150 && c.Blue < 130);
        Assert.True(text > 150, $"only {text} title text pixels");

        // The plate's icon is a snapshot of the ball drawn away from the screen.
        var icon = Count(0, w / 10, 0, h / 5, Blue);
        Assert.True(icon > 500, $"only {icon} ball pixels in the plate's icon");
    }
}
