using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Tests.Driving;

/// <summary>What a textured mesh shows at a point of its surface: the texture coordinate found on the triangle under the point, through the material's scale and offset, read as the renderer reads it.</summary>
internal static class SeenPicture
{
    public static Color? At(MeshRenderer renderer, Vector3 world)
    {
        var mesh = renderer.Mesh!;
        var material = renderer.SharedMaterial!;
        var p = renderer.Transform.InverseTransformPoint(world);
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if (!Barycentric(p, mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c], out var w)) continue;
            var uv = mesh.Uvs[a] * w.X + mesh.Uvs[b] * w.Y + mesh.Uvs[c] * w.Z;
            return material.MainTexture!.SampleUv(uv * material.MainTextureScale + material.MainTextureOffset);
        }
        return null;
    }

    /// <summary>Weights of the point projected onto the triangle's plane, when it falls inside the triangle and near its plane.</summary>
    private static bool Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 w)
    {
        w = default;
        var n = Vector3.Cross(b - a, c - a);
        var area = n.Length();
        if (area < 1e-9f) return false;
        n /= area;
        if (MathF.Abs(Vector3.Dot(p - a, n)) > 0.01f) return false;
        var wa = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / area;
        var wb = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / area;
        var wc = 1f - wa - wb;
        if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) return false;
        w = new Vector3(wa, wb, wc);
        return true;
    }

    /// <summary>The surface as a viewer sees it, looking along <paramref name="look"/> with world up as up: rows from the top, columns from the viewer's left.</summary>
    public static bool[,] Ink(MeshRenderer renderer, Vector3 centre, Vector3 look, float width, float height, int columns, int rows, Func<Color, bool> isInk)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        var up = Vector3.UnitY;
        var ink = new bool[rows, columns];
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            var at = centre + right * ((c + 0.5f) / columns - 0.5f) * width + up * (0.5f - (r + 0.5f) / rows) * height;
            ink[r, c] = At(renderer, at) is { } color && isInk(color);
        }
        return ink;
    }
}
