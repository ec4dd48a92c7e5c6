using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Models;

/// <summary>
/// Triangles gathered one by one, then turned into a mesh whose normals are smooth across
/// gentle bends and hard across sharp ones (creases sharper than the given angle keep a
/// normal per side). Vertices that end up alike are shared.
/// </summary>
internal sealed class SmoothMesh
{
    private readonly List<Vector3> _p = [];
    private readonly List<Color> _c = [];
    private readonly List<Vector2> _uv = [];

    public int TriangleCount => _p.Count / 3;

    /// <summary>A triangle facing the way cross(b - a, c - a) points; slivers with no area are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f)
        {
            return;
        }

        _p.Add(a);
        _p.Add(b);
        _p.Add(c);
        _c.Add(color);
        _c.Add(color);
        _c.Add(color);
        _uv.Add(uvA);
        _uv.Add(uvB);
        _uv.Add(uvC);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Another mesh's triangles, placed by the matrix and tinted.</summary>
    public void Add(Mesh mesh, Matrix4x4 place, Color tint)
    {
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var (ia, ib, ic) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            Color Col(int k) => (mesh.Colors.Length > k ? mesh.Colors[k] : Color.White) * tint;
            Vector2 Uv(int k) => mesh.Uvs.Length > k ? mesh.Uvs[k] : Vector2.Zero;
            var before = _p.Count;
            Triangle(Vector3.Transform(mesh.Vertices[ia], place), Vector3.Transform(mesh.Vertices[ib], place), Vector3.Transform(mesh.Vertices[ic], place), Col(ia), Uv(ia), Uv(ib), Uv(ic));
            if (_p.Count > before)
            {
                _c[before + 1] = Col(ib);
                _c[before + 2] = Col(ic);
            }

            if (place.GetDeterminant() < 0 && _p.Count > before)
            {
                // A mirroring placement turns the winding round: turn it back.
                (_p[before + 1], _p[before + 2]) = (_p[before + 2], _p[before + 1]);
                (_c[before + 1], _c[before + 2]) = (_c[before + 2], _c[before + 1]);
                (_uv[before + 1], _uv[before + 2]) = (_uv[before + 2], _uv[before + 1]);
            }
        }
    }

    /// <summary>Every triangle's corners (for checks of shape and closure).</summary>
    public IReadOnlyList<Vector3> Corners => _p;

    public Mesh Build(string name, float creaseDegrees = 50f)
    {
        var count = _p.Count / 3;
        var faceNormals = new Vector3[count];
        var faceAreas = new float[count];
        for (var f = 0; f < count; f++)
        {
            var n = Vector3.Cross(_p[f * 3 + 1] - _p[f * 3], _p[f * 3 + 2] - _p[f * 3]);
            faceAreas[f] = n.Length();
            faceNormals[f] = faceAreas[f] > 0 ? n / faceAreas[f] : Vector3.UnitY;
        }

        // Corners at one place, found through a grid of quantised positions.
        var byPlace = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < _p.Count; i++)
        {
            var key = Key(_p[i]);
            if (!byPlace.TryGetValue(key, out var list))
            {
                byPlace[key] = list = [];
            }

            list.Add(i);
        }

        var cosCrease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new int[_p.Count];
        var weld = new Dictionary<(int, int, int, int, int, int, uint, int, int), int>();
        for (var i = 0; i < _p.Count; i++)
        {
            var own = faceNormals[i / 3];
            var sum = Vector3.Zero;
            foreach (var j in byPlace[Key(_p[i])])
            {
                var other = faceNormals[j / 3];
                if (Vector3.Dot(own, other) >= cosCrease)
                {
                    sum += other * faceAreas[j / 3];
                }
            }

            var normal = sum.LengthSquared() > 0 ? Vector3.Normalize(sum) : own;
            var (r, g, b, a) = _c[i].ToBytes();
            var (kx, ky, kz) = Key(_p[i]);
            var wkey = (kx, ky, kz, (int)MathF.Round(normal.X * 100), (int)MathF.Round(normal.Y * 100), (int)MathF.Round(normal.Z * 100),
                (uint)(r << 24 | g << 16 | b << 8 | a), (int)MathF.Round(_uv[i].X * 1000), (int)MathF.Round(_uv[i].Y * 1000));
            if (!weld.TryGetValue(wkey, out var index))
            {
                index = vertices.Count;
                vertices.Add(_p[i]);
                normals.Add(normal);
                uvs.Add(_uv[i]);
                colors.Add(_c[i]);
                weld[wkey] = index;
            }

            indices[i] = index;
        }

        // Triangles whose corners were welded together draw nothing.
        var kept = new List<int>(indices.Length);
        for (var i = 0; i < indices.Length; i += 3)
        {
            if (indices[i] != indices[i + 1] && indices[i + 1] != indices[i + 2] && indices[i] != indices[i + 2])
            {
                kept.Add(indices[i]);
                kept.Add(indices[i + 1]);
                kept.Add(indices[i + 2]);
            }
        }

        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Colors = [.. colors],
            Indices = [.. kept],
        };
        mesh.MarkChanged();
        return mesh;
    }

    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 2000), (int)MathF.Round(p.Y * 2000), (int)MathF.Round(p.Z * 2000));
}
