/*
 * Starts the program on its interface gallery, lets it run 90 frames and reads back the screenshot
 * it saved. The test then turns each language's row from canvas units into a pixel rectangle and
 * counts the near-white pixels inside. Rows that fail are gathered in one list, so a single run
 * reports them together.
 */
using Kestova.Content.Scenes;
using Kestova.Engine.Text;
using SkiaSharp;

namespace Kestova.Tests;

/// <summary>The interface gallery in a real window: every language's row shows drawn text.</summary>
public class GalleryWindowTests
{
    [DisplayFact]
    public void Gallery_draws_a_label_in_every_language()
    {
        var folder = ProgramRun.TempFolder();
        var shot = Path.Combine(folder, "gallery.png");
        var (exit, _, errors) = ProgramRun.Run(["--ui-gallery", "--frames", "90", "--screenshot", shot, "--data-dir", folder]);
        Assert.True(exit == 0, $"exit code {exit}: {errors}");
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);

        // Canvas units (1920 x 1080, origin at the centre, y up) to screen pixels.
        float scale = bitmap.Height / 1080f;
        // Half the canvas width follows the picture's shape: at 1280 x 720 the scale is 0.667 and
        // this gives 960.
        float halfWidth = bitmap.Width / scale / 2f;
        var missing = new List<string>();
        for (int i = 0; i < UiGallery.Languages.Count; i++)
        {
            string code = UiGallery.Languages[i];
            // A language whose script has no font here is skipped, so the result doesn't depend on
            // which fonts are present.
            if (!FontLibrary.HasFontFor(UiGallery.ScriptOf(code)))
            {
                continue;
            }

            var centre = UiGallery.RowCentre(i);
            int x0 = (int)((centre.X - (UiGallery.LanguageRowSize.X / 2f) + halfWidth) * scale);
            int x1 = (int)((centre.X + (UiGallery.LanguageRowSize.X / 2f) + halfWidth) * scale);
            // Canvas y points up and pixel y down, hence 540 minus y: a row centred at 0 and 60
            // high spans canvas 510 to 570 from the top.
            int y0 = (int)((540f - centre.Y - (UiGallery.LanguageRowSize.Y / 2f)) * scale);
            int y1 = (int)((540f - centre.Y + (UiGallery.LanguageRowSize.Y / 2f)) * scale);
            int text = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(bitmap.Height, y1); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(bitmap.Width, x1); x++)
                {
                    var c = bitmap.GetPixel(x, y);
                    if (c.Red > 200 && c.Green > 200 && c.Blue > 200)
                    {
                        text++;
                    }
                }
            }

            // Glyphs, not a blank box: some of the row is text, most of it is the dark backdrop.
            int area = (x1 - x0) * (y1 - y0);
            if (text < 150 || text > area / 3)
            {
                missing.Add($"{code} ({text} text pixels of {area})");
            }
        }

        Assert.True(missing.Count == 0, "rows without text: " + string.Join(", ", missing));
    }
}
