/*
 * Checks which closing picture steps PostPlan.For chooses for a quality level, the smoothing
 * switch and a scaled picture.
 */
using Kestova.Engine.Raylib;

namespace Kestova.Tests;

public class PostPlanTests
{
    /// <summary>
    /// Smoothing needs quality 1 and glow quality 2; either one, or scaling, calls for the
    /// offscreen picture. Out-of-range levels act like the nearest valid one: -1 as 0, 7 as 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false, false, false)]
    [InlineData(0, true, true, true, false, false)]
    [InlineData(1, false, false, false, false, false)]
    [InlineData(1, true, false, true, true, false)]
    [InlineData(2, false, false, true, false, true)]
    [InlineData(2, true, false, true, true, true)]
    [InlineData(-1, true, false, false, false, false)]
    [InlineData(7, true, false, true, true, true)]
    public void The_quality_and_the_smoothing_switch_pick_the_pictures_last_steps(int quality, bool antiAliasing, bool scaled, bool offscreen, bool smooth, bool glow)
    {
        var plan = PostPlan.For(quality, antiAliasing, scaled);
        Assert.Equal((offscreen, smooth, glow), (plan.Offscreen, plan.Smooth, plan.Bloom > 0f));
    }
}
