/*
 * Draws each icon at a small and a large size and judges the pixels by coverage and colour, then
 * compares the icon list with the SVG files in the source tree. The file check reads the
 * repository, which FindRepo locates from the test's output folder, so it cannot run from a copied
 * build alone.
 */
using Kestova.Content.UiKit;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Tests.UiKit;

/// <summary>The skin's pictures: every icon file exists, reads and draws in the right colours at any size.</summary>
public sealed class SkinTests
{
    public static TheoryData<Icon> AllIcons => new(Icons.All);

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_draws_at_small_and_large_sizes_in_its_own_colours_or_in_white(Icon icon)
    {
        foreach (int pixels in new[] { 24, 160 })
        {
            Texture t = Icons.Sprite(icon, pixels).Texture;
            Assert.Equal(pixels, t.Width);
            int covered = 0, coloured = 0;
            // Pixels are stored as four bytes each: red, green, blue and alpha.
            for (int i = 0; i < t.Pixels.Length; i += 4)
            {
                // Leaves out the empty background and the soft edges, so that only nearly solid
                // pixels are counted.
                if (t.Pixels[i + 3] < 200)
                {
                    continue;
                }

                covered++;
                int r = t.Pixels[i], g = t.Pixels[i + 1], b = t.Pixels[i + 2];
                // The gap between the strongest and weakest channel measures colour: (200, 150,
                // 140) gives 60 and counts, while any grey gives 0.
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 40)
                {
                    coloured++;
                }
            }

            // A glyph covers a fair part of its square; glyphs are grey-scale so images can tint them.
            Assert.InRange(covered, t.Width * t.Height / 12, t.Width * t.Height);
            // The empty and silver trophies are marked as coloured but are exempt from the
            // majority rule, so only their coverage is checked.
            if (Icons.IsColoured(icon) && icon != Icon.TrophyNone && icon != Icon.TrophySilver)
            {
                Assert.True(coloured > covered / 2, $"{icon} should keep its colours");
            }
            else if (!Icons.IsColoured(icon))
            {
                Assert.Equal(0, coloured);
            }
        }
    }

    [Fact]
    public void Every_icon_file_has_a_name_and_sizes_come_in_steps()
    {
        string folder = Path.Combine(FindRepo(), "src", "Kestova.Content", "UiKit", "Icons");
        var files = Directory.GetFiles(folder, "*.svg").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Both sides are sorted alike, so a file without an icon fails just as an icon without a
        // file does.
        Assert.Equal(Icons.All.Select(Icons.FileName).Order(StringComparer.Ordinal), files);

        // The samples round up in steps of 8 and stay within 16 and 512: 41 becomes 48, 48 stays
        // and 48.5 becomes 56.
        Assert.Equal([16, 16, 48, 48, 56, 512], new[] { 0f, 12f, 41f, 48f, 48.5f, 4000f }.Select(Icons.Bucket));
        // Sizes 41 and 47 share the step 48, so they must return the same sprite object instead of
        // drawing it twice.
        Assert.Same(Icons.Sprite(Icon.Star, 41), Icons.Sprite(Icon.Star, 47));
    }

    /// <summary>
    /// Climbs from the output folder until a parent holds the solution file, and throws if the root
    /// is passed without finding it.
    /// </summary>
    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestova.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Kestova.sln not found above the test folder.");
    }
}
