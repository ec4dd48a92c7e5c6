using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// Cuts a stage's merged surface into pieces by square cells of the ground, each triangle going to the cell its
/// middle lies in, so that the renderer leaves out the pieces the camera (and the sun's shadow map) does not see
/// instead of sending the whole stage's worth of one surface every frame.
/// </summary>
internal static class MeshChunks
{
    /// <summary>Surfaces with fewer triangles stay whole: one draw costs less than the culling would save.</summary>
    public const int MinTriangles = 2000;

    public const float CellSize = 48f;

    public static List<Mesh> Split(Mesh mesh, float cell = CellSize, int minTriangles = MinTriangles)
    {
        var triangles = mesh.Indices.Length / 3;
        if (triangles < minTriangles)
        {
            return [mesh];
        }

        var cells = new Dictionary<(int X, int Z), List<int>>();
        var v = mesh.Vertices;
        for (var t = 0; t < triangles; t++)
        {
            var middle = (v[mesh.Indices[3 * t]] + v[mesh.Indices[3 * t + 1]] + v[mesh.Indices[3 * t + 2]]) / 3f;
            var key = ((int)MathF.Floor(middle.X / cell), (int)MathF.Floor(middle.Z / cell));
            if (!cells.TryGetValue(key, out var list))
            {
                list = [];
                cells[key] = list;
            }

            list.Add(t);
        }

        if (cells.Count == 1)
        {
            return [mesh];
        }

        var pieces = new List<Mesh>(cells.Count);
        var remap = new Dictionary<int, int>();
        foreach (var key in cells.Keys.Order())
        {
            remap.Clear();
            var builder = new MeshBuilder();
            var corners = new int[3];
            foreach (var t in cells[key])
            {
                for (var k = 0; k < 3; k++)
                {
                    var i = mesh.Indices[3 * t + k];
                    if (!remap.TryGetValue(i, out var j))
                    {
                        j = builder.Vertex(v[i], mesh.Normals.Length > i ? mesh.Normals[i] : Vector3.UnitY, mesh.Uvs.Length > i ? mesh.Uvs[i] : Vector2.Zero, mesh.Colors.Length > i ? mesh.Colors[i] : Color.White);
                        remap[i] = j;
                    }

                    corners[k] = j;
                }

                builder.Triangle(corners[0], corners[1], corners[2]);
            }

            pieces.Add(builder.Build(mesh.Name));
        }

        return pieces;
    }
}
