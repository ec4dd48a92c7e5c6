using System.Numerics;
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

public class ShadowCasterCullingTests
{
    // A camera at the origin looking along +z over the first 40 m; the sun shines along +x, going down.
    private static Vector4[] View()
    {
        var planes = new Vector4[6];
        GlMath.FrustumPlanes(GlMath.View(new Vector3(0, 2, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ) * GlMath.Perspective(60f, 16f / 9f, 0.1f, 40f), planes);
        return planes;
    }

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    [Theory]
    [InlineData(0f, 10f, true)] // in view
    [InlineData(-14f, 10f, true)] // off to the left, up the sun's way: its shadow falls into the view
    [InlineData(-80f, 10f, false)] // too far up the sun's way for a 5 m object's shadow to reach
    [InlineData(30f, 10f, false)] // off to the right: its shadow falls further right
    [InlineData(0f, -10f, false)] // behind the camera
    public void A_caster_counts_where_its_shadow_can_fall_into_the_view(float x, float z, bool counts)
    {
        var centre = new Vector3(x, 5f, z);
        var reach = (centre.Y + 1f) / -Sun.Y + 1f;
        Assert.Equal(counts, SceneRenderer.ShadowReachesView(View(), centre, 1f, Sun, reach));
    }

    // The view's square is 40 m each way round the origin (as seen along the light).
    [Theory]
    [InlineData(-2.5f, -1.5f, 2.5f, 1.5f, 0f, 0f, 2.5f, 2.83f)] // one car: a window just round it, a quarter octave up
    [InlineData(30f, 30f, 34f, 34f, 32f, 32f, 2f, 2.38f)] // a small group off centre: centred on it
    [InlineData(-60f, -60f, 60f, 60f, 0f, 0f, 40f, 40f)] // casters all over: the whole view
    [InlineData(-60f, -1f, 60f, 1f, 0f, 0f, 40f, 40f)] // a long wall across the view: as wide as the view
    [InlineData(50f, 50f, 60f, 60f, 0f, 0f, 40f, 40f)] // nothing within the view: the view, untouched
    public void The_shadow_map_closes_in_on_the_casters_within_the_view(float minX, float minY, float maxX, float maxY, float x, float y, float atLeast, float atMost)
    {
        var (cx, cy, half) = SceneRenderer.FitShadowWindow(0f, 0f, 40f, minX, minY, maxX, maxY);
        Assert.InRange(half, atLeast, atMost);
        Assert.Equal(x, cx, 2);
        Assert.Equal(y, cy, 2);
        Assert.True(cx - half <= Math.Max(minX, -40f) + 0.01f && cx + half >= Math.Min(maxX, 40f) - 0.01f, "the window covers the casters across");
        Assert.True(cy - half <= Math.Max(minY, -40f) + 0.01f && cy + half >= Math.Min(maxY, 40f) - 0.01f, "the window covers the casters up and down");
    }
}
