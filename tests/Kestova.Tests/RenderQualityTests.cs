using Kestova.Engine.Raylib;

namespace Kestova.Tests;

public class RenderQualityTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1024)]
    [InlineData(2, 2048)]
    [InlineData(5, 2048)]
    public void The_shadow_map_grows_with_the_quality_and_the_lowest_draws_none(int quality, int size)
        => Assert.Equal(size, SceneRenderer.ShadowMapSize(quality));
}
