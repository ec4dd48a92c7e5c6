/*
 * Draws the three trophy icons with a letter function installed and checks that their dark badges
 * still differ once colour is ignored. The test swaps the shared Icons.TrophyLetter, turns each
 * sprite's texture into a mask of dark pixels through BadgeMask and compares the masks pair by
 * pair. The finally block puts the former function back, so tests that run later do not inherit
 * the letters.
 */
using Kestova.Content.UiKit;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Tests.UiKit;

public class TrophyMarkTests
{
    [Fact]
    public void WithShapesAndLettersTheThreeTrophiesDifferInShapeNotOnlyInColour()
    {
        const int size = 96;
        var previous = Icons.TrophyLetter;
        try
        {
            Icons.TrophyLetter = _ => null;
            var plain = Icons.Sprite(Icon.TrophyGold, size).Texture;
            // The index is trophy - 1, so only 1, 2 and 3 are valid arguments: 1 gives "B", 3
            // gives "G".
            Icons.TrophyLetter = trophy => "BSG"[trophy - 1].ToString();
            Icon[] trophies = [Icon.TrophyBronze, Icon.TrophySilver, Icon.TrophyGold];
            var badges = trophies.Select(t => BadgeMask(Icons.Sprite(t, size).Texture)).ToArray();

            // A new letter function must lead to a new texture, even for an icon and size already
            // drawn.
            Assert.NotSame(plain, Icons.Sprite(Icon.TrophyGold, size).Texture);
            Assert.All(badges, b => Assert.True(b.Count(x => x) > size * size / 40, "the badge is drawn"));

            // Seen without colour, each pair of badges still covers clearly different pixels.
            for (var i = 0; i < 3; i++)
            {
                for (var j = i + 1; j < 3; j++)
                {
                    var both = badges[i].Zip(badges[j]).Count(p => p.First && p.Second);
                    var either = badges[i].Zip(badges[j]).Count(p => p.First || p.Second);
                    // Overlap is measured against the union: with 1000 pixels in either badge,
                    // fewer than 850 may be shared.
                    Assert.True(both < either * 0.85, $"{trophies[i]} and {trophies[j]} have the same badge shape");
                }
            }
        }
        finally
        {
            Icons.TrophyLetter = previous;
        }
    }

    /// <summary>The dark badge's pixels in the lower right quarter (the trophy art itself is light or coloured).</summary>
    private static bool[] BadgeMask(Texture t)
    {
        var mask = new bool[t.Width * t.Height];
        for (var y = t.Height / 2; y < t.Height; y++)
        {
            for (var x = t.Width / 2; x < t.Width; x++)
            {
                var i = ((y * t.Width) + x) * 4;
                var p = t.Pixels;
                mask[(y * t.Width) + x] = p[i + 3] > 200 && p[i] < 60 && p[i + 1] < 60 && p[i + 2] < 70;
            }
        }

        return mask;
    }
}
