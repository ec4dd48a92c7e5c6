/*
 * Checks that a deferred texture runs its paint callback on the first pixel access and not again.
 */
using Kestova.Engine.Rendering;

namespace Kestova.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_deferred_picture_knows_its_size_at_once_and_is_painted_once_when_its_pixels_are_read()
    {
        int painted = 0;
        var texture = Texture.Later(8, 4, "later", t =>
        {
            painted++;
            t.Fill(new Color(1f, 0f, 0f, 1f));
        });

        Assert.Equal((8, 4, 0), (texture.Width, texture.Height, painted));
        Assert.True(texture.Deferred);
        // This read triggers the painting; the size checks above must come first, while the count
        // is still 0.
        Assert.Equal(255, texture.Pixels[0]);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), texture.GetPixel(7, 3));
        Assert.Equal(1, painted);
        Assert.False(texture.Deferred);
    }
}
