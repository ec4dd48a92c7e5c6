using System.Numerics;

namespace Kestova.Engine.Raylib;

/// <summary>
/// Matrices between the game's left-handed world (x right, y up, z forward, row vectors)
/// and OpenGL's clip space. The camera projection maps camera-space +z (forward) to
/// the far side of the depth range directly, so nothing is mirrored on screen: +x stays
/// on the right. Because no mirror is applied, the game's clockwise front faces reach
/// the screen clockwise, which OpenGL calls back faces; the renderer therefore culls
/// OpenGL's "front" faces.
/// </summary>
internal static class GlMath
{
    /// <summary>
    /// Perspective projection for a camera looking along its +z (row-vector form):
    /// depth z = near maps to -1 and z = far to +1, w = z.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>Orthographic projection of a box centred on the x-y origin, depth from near to far along +z.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
        => new(
            2f / width, 0f, 0f, 0f,
            0f, 2f / height, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>World-to-local matrix of a frame with the given origin and orthonormal axes.</summary>
    public static Matrix4x4 View(Vector3 origin, Vector3 right, Vector3 up, Vector3 forward)
        => new(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            -Vector3.Dot(origin, right), -Vector3.Dot(origin, up), -Vector3.Dot(origin, forward), 1f);

    /// <summary>
    /// A System.Numerics matrix (row vectors) in the layout raylib uploads, so that GLSL
    /// sees the same transform as <c>matrix * column</c>.
    /// </summary>
    public static Matrix4x4 ToGl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Maps a world point through a view-projection to normalised device coordinates.</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>The six planes (inward normals, in row form: dot(n, p) + d >= 0 inside) of a view-projection.</summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        // Clip-space test -w <= x, y, z <= w written against the columns of the row-vector matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var n = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (n > 0f)
            {
                planes[i] /= n;
            }
        }
    }

    /// <summary>True when a sphere is at least partly inside the planes.</summary>
    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
        {
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }
}
