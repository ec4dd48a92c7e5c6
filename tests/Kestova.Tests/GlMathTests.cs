/*
 * Pins down the conventions of the camera maths: which way the axes point on screen, the depth
 * range, the winding of front faces and what the frustum keeps. The tests push known points
 * through a view and projection matrix and check signs or limits, so a flipped axis or swapped
 * matrix order shows up here.
 */
using System.Numerics;
using Kestova.Engine.Raylib;

namespace Kestova.Tests;

public class GlMathTests
{
    /// <summary>
    /// View comes before projection because System.Numerics multiplies row vectors from the left.
    /// </summary>
    private static Matrix4x4 LookingAlongZ() =>
        GlMath.View(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ) * GlMath.Perspective(60f, 16f / 9f, 0.5f, 100f);

    [Theory]
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, 1)]
    [InlineData(0f, -2f, 10f, 0, -1)]
    public void A_camera_looking_along_z_sees_x_on_the_right_and_y_up(float x, float y, float z, int side, int height)
    {
        var ndc = GlMath.ToNdc(new Vector3(x, y, z), LookingAlongZ());
        // Rounding to four places turns float residue into zero, so an axis expected to be centred
        // gives sign 0.
        Assert.Equal(side, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(height, Math.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void Depth_runs_from_the_near_plane_to_the_far_plane()
    {
        var vp = LookingAlongZ();
        Assert.Equal(-1f, GlMath.ToNdc(new Vector3(0, 0, 0.5f), vp).Z, 4);
        Assert.Equal(1f, GlMath.ToNdc(new Vector3(0, 0, 100f), vp).Z, 4);
        Assert.True(GlMath.ToNdc(new Vector3(0, 0, 10f), vp).Z < GlMath.ToNdc(new Vector3(0, 0, 20f), vp).Z);
    }

    [Fact]
    public void A_front_face_reaches_the_screen_clockwise_which_is_why_the_renderer_culls_gl_front_faces()
    {
        // A ground triangle seen from above, wound clockwise from its front (up) side.
        var view = GlMath.View(new Vector3(0, 10, 0), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY);
        var vp = view * GlMath.Perspective(60f, 1f, 0.5f, 100f);
        var a = GlMath.ToNdc(new Vector3(0, 0, 0), vp);
        var b = GlMath.ToNdc(new Vector3(0, 0, 1), vp);
        var c = GlMath.ToNdc(new Vector3(1, 0, 0), vp);
        // With b above a and c to its right, the first product is zero and the second positive, so
        // the area is negative.
        var signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        Assert.True(signedArea < 0f, "clockwise on screen (y up) has a negative signed area");
    }

    [Fact]
    public void Frustum_keeps_what_is_in_front_and_drops_what_is_behind_or_beside()
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        GlMath.FrustumPlanes(LookingAlongZ(), planes);
        Assert.True(GlMath.SphereVisible(planes, new Vector3(0, 0, 10), 1f));
        Assert.False(GlMath.SphereVisible(planes, new Vector3(0, 0, -10), 1f));
        Assert.False(GlMath.SphereVisible(planes, new Vector3(50, 0, 10), 1f));
        // The centre lies beyond the far plane at 100, but radius 1 reaches back to 99.5, so the
        // sphere still counts as visible.
        Assert.True(GlMath.SphereVisible(planes, new Vector3(0, 0, 100.5f), 1f));
    }
}
