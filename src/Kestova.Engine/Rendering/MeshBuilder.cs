using System.Numerics;

namespace Kestova.Engine.Rendering;

/// <summary>
/// Builds procedural meshes from simple parts (quads, boxes, cylinders, spheres),
/// each placed by a matrix and coloured per vertex. A triangle (a, b, c) faces the
/// side its normal cross(b - a, c - a) points to; every part is built that way.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>Adds one vertex; returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A flat quad a-b-c-d going round so that cross(b - a, c - a) is its face normal. The
    /// picture's top-left corner sits at a, its left edge runs from a to b (v = 0 to uvScale.Y)
    /// and its top edge from a to d (u = 0 to uvScale.X).
    /// </summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvScale = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = uvScale == default ? Vector2.One : uvScale;
        var i0 = Vertex(a, n, new Vector2(0, 0), color);
        var i1 = Vertex(b, n, new Vector2(0, s.Y), color);
        var i2 = Vertex(c, n, new Vector2(s.X, s.Y), color);
        var i3 = Vertex(d, n, new Vector2(s.X, 0), color);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
        return this;
    }

    /// <summary>A horizontal rectangle facing up, centred on the origin of the matrix.</summary>
    public MeshBuilder Plane(Vector2 size, Color color, Matrix4x4? place = null, Vector2 uvScale = default)
    {
        var m = place ?? Matrix4x4.Identity;
        var hx = size.X / 2;
        var hz = size.Y / 2;
        var a = Vector3.Transform(new Vector3(-hx, 0, -hz), m);
        var b = Vector3.Transform(new Vector3(-hx, 0, hz), m);
        var c = Vector3.Transform(new Vector3(hx, 0, hz), m);
        var d = Vector3.Transform(new Vector3(hx, 0, -hz), m);
        return Quad(a, b, c, d, color, uvScale);
    }

    /// <summary>A box of the given full size centred on the origin of the matrix.</summary>
    public MeshBuilder Box(Vector3 size, Color color, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);

        // Each face listed so that cross(b - a, c - a) points out of the box.
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color, new Vector2(size.X, size.Z));      // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color, new Vector2(size.X, size.Z));  // bottom
        // Side faces start at a top corner and go down first, so their pictures stand upright.
        Quad(P(-1, 1, 1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), color, new Vector2(size.X, size.Y));      // front (+z)
        Quad(P(1, 1, -1), P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), color, new Vector2(size.X, size.Y));  // back (-z)
        Quad(P(1, 1, 1), P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), color, new Vector2(size.Z, size.Y));      // right (+x)
        Quad(P(-1, 1, -1), P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), color, new Vector2(size.Z, size.Y));  // left (-x)
        return this;
    }

    /// <summary>A cylinder along the local y axis (height centred on the origin), with caps.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments, Color color, Matrix4x4? place = null, bool caps = true, float topRadius = -1f)
    {
        var m = place ?? Matrix4x4.Identity;
        var rTop = topRadius < 0 ? radius : topRadius;
        var h = height / 2;
        segments = Math.Max(3, segments);
        var normalMatrix = NormalMatrix(m);
        var slope = (radius - rTop) / height;
        var ring = new int[segments + 1, 2];
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(dir + new Vector3(0, slope, 0)), normalMatrix));
            ring[i, 0] = Vertex(Vector3.Transform(dir * radius + new Vector3(0, -h, 0), m), n, new Vector2(i / (float)segments, 0), color);
            ring[i, 1] = Vertex(Vector3.Transform(dir * rTop + new Vector3(0, h, 0), m), n, new Vector2(i / (float)segments, 1), color);
        }

        for (var i = 0; i < segments; i++)
        {
            // Going round from +z towards +x: (bottom i, top i+1, top i) faces outwards.
            Triangle(ring[i, 0], ring[i + 1, 1], ring[i, 1]);
            Triangle(ring[i, 0], ring[i + 1, 0], ring[i + 1, 1]);
        }

        if (caps)
        {
            Disc(rTop, h, segments, color, m, up: true);
            if (radius > 0)
            {
                Disc(radius, -h, segments, color, m, up: false);
            }
        }

        return this;
    }

    /// <summary>A sphere (or an ellipsoid, through the matrix) centred on the origin.</summary>
    public MeshBuilder Sphere(float radius, int segments, Color color, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        var normalMatrix = NormalMatrix(m);
        segments = Math.Max(4, segments);
        var rings = segments / 2;
        var first = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = r / (float)rings * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var theta = s / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                Vertex(Vector3.Transform(dir * radius, m), Vector3.Normalize(Vector3.TransformNormal(dir, normalMatrix)), new Vector2(s / (float)segments, r / (float)rings), color);
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * stride + s;
                var b = a + stride;
                // From the top ring down, going round towards +x: (a, b, b+1) faces out.
                Triangle(a, b, b + 1);
                Triangle(a, b + 1, a + 1);
            }
        }

        return this;
    }

    /// <summary>Copies another mesh's triangles placed by the matrix, tinted by the colour.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 place, Color? tint = null)
    {
        var normalMatrix = NormalMatrix(place);
        var offset = _vertices.Count;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var c = mesh.Colors.Length > i ? mesh.Colors[i] : Color.White;
            Vertex(
                Vector3.Transform(mesh.Vertices[i], place),
                mesh.Normals.Length > i ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY,
                mesh.Uvs.Length > i ? mesh.Uvs[i] : Vector2.Zero,
                tint is { } t ? c * t : c);
        }

        foreach (var index in mesh.Indices)
        {
            _indices.Add(index + offset);
        }

        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        if (_vertices.Count > ushort.MaxValue)
        {
            throw new InvalidOperationException($"Mesh '{name}' has {_vertices.Count} vertices; split it into meshes of at most 65 535.");
        }

        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    public static Mesh CreateBox(Vector3 size, Color? color = null) => new MeshBuilder().Box(size, color ?? Color.White).Build("Box");

    public static Mesh CreatePlane(Vector2 size, Color? color = null, Vector2 uvScale = default) => new MeshBuilder().Plane(size, color ?? Color.White, null, uvScale).Build("Plane");

    public static Mesh CreateCylinder(float radius, float height, int segments = 24, Color? color = null) => new MeshBuilder().Cylinder(radius, height, segments, color ?? Color.White).Build("Cylinder");

    public static Mesh CreateSphere(float radius, int segments = 24, Color? color = null) => new MeshBuilder().Sphere(radius, segments, color ?? Color.White).Build("Sphere");

    /// <summary>Translation, rotation (Euler degrees) and scale in one placing matrix.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
        => Matrix4x4.CreateScale(scale ?? Vector3.One)
           * Matrix4x4.CreateFromQuaternion(Core.MathUtil.FromEuler(eulerDegrees ?? Vector3.Zero))
           * Matrix4x4.CreateTranslation(position);

    private void Disc(float radius, float y, int segments, Color color, Matrix4x4 m, bool up)
    {
        var normalMatrix = NormalMatrix(m);
        var n = Vector3.Normalize(Vector3.TransformNormal(up ? Vector3.UnitY : -Vector3.UnitY, normalMatrix));
        var centre = Vertex(Vector3.Transform(new Vector3(0, y, 0), m), n, new Vector2(0.5f, 0.5f), color);
        var first = _vertices.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            Vertex(Vector3.Transform(dir * radius + new Vector3(0, y, 0), m), n, new Vector2(0.5f + dir.X / 2, 0.5f + dir.Z / 2), color);
        }

        for (var i = 0; i < segments; i++)
        {
            if (up)
            {
                // Seen from above, going from +z towards +x is clockwise: (centre, i, i+1) faces up.
                Triangle(centre, first + i, first + i + 1);
            }
            else
            {
                Triangle(centre, first + i + 1, first + i);
            }
        }
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
        => Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
}
