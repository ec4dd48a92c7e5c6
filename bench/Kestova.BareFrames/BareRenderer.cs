/*
 * Turns a captured scene into two fixed draw lists and replays them every frame. The constructor
 * does the scene-dependent work: it builds the shaders and the camera and light matrices, culls by
 * bounding sphere, sorts, and sends meshes to the GPU through Upload. Draw then fills the shadow
 * map from _shadow and draws _main with that map bound, without culling again. An open raylib
 * window is needed from construction to Dispose. Matrices use System.Numerics' row-vector order
 * here and are transposed wherever they go to raylib.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Kestova.BareFrames;

/// <summary>
/// The yardstick: the captured meshes drawn with plain raylib calls, a simple lit shader (ambient plus the sun,
/// one shadow-map sample) and one 2048 x 2048 shadow map, no sky, no reflections, no post pass.
/// </summary>
internal sealed unsafe class BareRenderer : IDisposable
{
    public const int ShadowSize = 2048;

    /// <summary>
    /// raylib finds the vertex inputs and mvp, matModel, matNormal and colDiffuse by these exact
    /// names and fills them in DrawMesh; the constructor sets lightVp, sunDir and shadowMap itself.
    /// </summary>
    private const string LitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVp;
        out vec3 normal;
        out vec4 colour;
        out vec4 lightPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            normal = mat3(matNormal) * vertexNormal;
            colour = vertexColor;
            lightPos = lightVp * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Clip depth runs from -1 to 1, so it is moved to the map's 0 to 1 before comparing. The 0.002
    /// keeps a surface from shadowing itself; over a light depth of 195 m it is about 0.39 m.
    /// Shadowed surfaces keep 0.45 of their colour, those facing the sun get 1.25.
    /// </summary>
    private const string LitFs = """
        #version 330
        in vec3 normal;
        in vec4 colour;
        in vec4 lightPos;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        void main()
        {
            vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            float lit = texture(shadowMap, p.xy).r + 0.002 < p.z ? 0.0 : 1.0;
            float ndl = max(dot(normalize(normal), -sunDir), 0.0);
            vec4 c = colDiffuse * colour;
            finalColor = vec4(c.rgb * (0.45 + 0.8 * ndl * lit), c.a);
        }
        """;

    private const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The shadow framebuffer has only a depth attachment, so this colour goes nowhere; the depth
    /// is the result.
    /// </summary>
    private const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Keyed by reference, so a mesh shared by many draws is uploaded once. This dictionary owns
    /// the GPU buffers; the two lists below hold struct copies that refer to the same buffers.
    /// </summary>
    private readonly Dictionary<Engine.Rendering.Mesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<(RlMesh Mesh, Matrix4x4 World, Vector4 Colour, int Triangles)> _main = new();
    private readonly List<(RlMesh Mesh, Matrix4x4 World, int Triangles)> _shadow = new();
    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Material _litMaterial;
    private readonly Material _depthMaterial;
    private readonly uint _shadowFbo;
    private readonly uint _shadowTexture;
    /// <summary>
    /// Index in _main of the first transparent draw; it equals _main.Count when there is none, and
    /// Draw then never switches to blending.
    /// </summary>
    private readonly int _transparentFrom;
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private readonly Matrix4x4 _lightView;
    private readonly Matrix4x4 _lightProjection;
    private readonly Color _sky;

    public BareRenderer(CapturedScene scene, int width, int height)
    {
        _sky = new Color((byte)(scene.Sky.X * 255), (byte)(scene.Sky.Y * 255), (byte)(scene.Sky.Z * 255), (byte)255);
        _lit = Raylib.LoadShaderFromMemory(LitVs, LitFs);
        _depth = Raylib.LoadShaderFromMemory(DepthVs, DepthFs);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        var sunLoc = Raylib.GetShaderLocation(_lit, "sunDir");
        var sun = scene.SunDirection;
        Raylib.SetShaderValue(_lit, sunLoc, sun, ShaderUniformDataType.Vec3);
        // Texture unit 1 is where Draw binds the shadow map; unit 0 belongs to the material's
        // albedo texture.
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowMap"), 1, ShaderUniformDataType.Int);

        _shadowFbo = Rlgl.LoadFramebuffer();
        // The false asks for a texture instead of a renderbuffer, because the lit shader has to
        // sample it.
        _shadowTexture = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);

        // The camera as the game places it (the game's world is left-handed: x right, y up, z forward).
        _view = View(scene.Position, scene.Right, scene.Up, scene.Forward);
        _projection = Perspective(scene.FieldOfView, width / (float)height, scene.Near, scene.Far);
        var planes = Planes(_view * _projection);

        // The light's box over the near 45 m of the view, as a plain shadow-mapping program would fit it.
        const float distance = 45f;
        var tan = MathF.Tan(scene.FieldOfView * MathF.PI / 360f);
        // Distance from the middle of the 45 m slice to one of its far corners, so a sphere of
        // this radius holds the whole slice. At 60 degrees and 1280 x 720 it is sqrt(506 + 2133 +
        // 675), about 57.6 m, and one shadow texel covers about 5.6 cm.
        var radius = MathF.Sqrt(distance * distance / 4f + MathF.Pow(distance * tan * width / height, 2) + MathF.Pow(distance * tan, 2));
        var centre = scene.Position + scene.Forward * (distance / 2f);
        // A cross product of nearly parallel vectors is too short to normalise well, so a steep
        // sun is crossed with Z instead of Y.
        var right = Vector3.Normalize(Vector3.Cross(MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, sun));
        var up = Vector3.Cross(sun, right);
        // The eye stands radius + 80 m up the light, so the sphere fills depths 80 to 2 * radius +
        // 80. The first 80 m catch casters between the sun and the view.
        _lightView = View(centre - sun * (radius + 80f), right, up, sun);
        _lightProjection = Orthographic(2f * radius, 2f * radius, 0f, 2f * radius + 80f);
        var lightPlanes = Planes(_lightView * _lightProjection);
        var lightVp = Matrix4x4.Transpose(_lightView * _lightProjection);
        Raylib.SetShaderValueMatrix(_lit, Raylib.GetShaderLocation(_lit, "lightVp"), lightVp);

        var opaque = new List<(CapturedDraw Draw, float Distance)>();
        var transparent = new List<(CapturedDraw Draw, float Distance)>();
        foreach (var d in scene.Draws)
        {
            // One bit per layer: layer 3 tests the value 8. A masked-out draw is dropped before
            // the shadow test, so it casts nothing either.
            if ((scene.CullingMask & (1 << d.Layer)) == 0)
            {
                continue;
            }

            var (centreW, radiusW) = Sphere(d.Mesh, d.World);
            if (Visible(planes, centreW, radiusW))
            {
                (d.Transparent ? transparent : opaque).Add((d, Vector3.DistanceSquared(centreW, scene.Position)));
            }

            var (sc, sr) = Sphere(d.ShadowMesh, d.World);
            // Tested apart from the camera's planes, since a mesh outside the view can still throw
            // its shadow into it.
            if (d.CastsShadow && Visible(lightPlanes, sc, sr))
            {
                _shadow.Add((Upload(d.ShadowMesh), d.World, d.ShadowMesh.TriangleCount));
            }
        }

        // Opaque meshes near to far, the rest far to near after them.
        foreach (var (d, _) in opaque.OrderBy(o => o.Distance))
        {
            _main.Add((Upload(d.Mesh), d.World, d.Colour, d.Mesh.TriangleCount));
        }

        // Must be read between the two loops. Near to far lets the depth test reject hidden opaque
        // pixels; transparent draws write no depth and blend over what is there, so they need the
        // opposite order.
        _transparentFrom = _main.Count;
        foreach (var (d, _) in transparent.OrderByDescending(o => o.Distance))
        {
            _main.Add((Upload(d.Mesh), d.World, d.Colour, d.Mesh.TriangleCount));
        }
    }

    public int ShadowDraws => _shadow.Count;

    public int MainDraws => _main.Count;

    /// <summary>
    /// A mesh drawn in both passes counts twice.
    /// </summary>
    public long Triangles => _shadow.Sum(s => (long)s.Triangles) + _main.Sum(m => (long)m.Triangles);

    /// <summary>
    /// Call it between BeginDrawing and EndDrawing. The size sets only the viewport; the aspect
    /// ratio was fixed by the constructor.
    /// </summary>
    public void Draw(int width, int height)
    {
        // Shadow pass.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        // Depth is cleared only while depth writes are on, which is one reason the mask is
        // switched back on at the end of Draw.
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        // With culling off, single-sided meshes cast a shadow whichever way they face the sun.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_lightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_lightView));
        foreach (var (mesh, world, _) in _shadow)
        {
            Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Transpose(world));
        }

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);

        // Main pass.
        Rlgl.ClearColor(_sky.R, _sky.G, _sky.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableBackfaceCulling();
        // 0 culls front faces and 1 back faces: the sides to be seen come out clockwise on screen,
        // which OpenGL counts as back by default.
        Rlgl.SetCullFace(0);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowTexture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableColorBlend();
        for (var i = 0; i < _main.Count; i++)
        {
            // The depth test stays on, so opaque meshes still hide transparent ones behind them.
            if (i == _transparentFrom)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }

            var (mesh, world, colour, _) = _main[i];
            var material = _litMaterial;
            // Material is a struct but Maps is a pointer, so this writes into _litMaterial's own
            // maps; DrawMesh reads the colour at once, before the next draw overwrites it.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(colour.X * 255), (byte)(colour.Y * 255), (byte)(colour.Z * 255), (byte)(colour.W * 255));
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        }

        // Puts back the state that raylib's own drawing and the next frame's shadow pass start
        // from.
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Goes through the dictionary and not the draw lists, so a mesh drawn many times is unloaded
    /// once. Call it before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            Raylib.UnloadMesh(m);
        }

        Rlgl.UnloadFramebuffer(_shadowFbo);
        Rlgl.UnloadTexture(_shadowTexture);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }

    private RlMesh Upload(Engine.Rendering.Mesh source)
    {
        if (_meshes.TryGetValue(source, out var done))
        {
            return done;
        }

        var n = source.Vertices.Length;
        // Without indices the vertices are taken in threes and a remainder is dropped: 8 vertices
        // give 6 indices, 2 triangles.
        var indices = source.Indices.Length > 0 ? source.Indices : Enumerable.Range(0, n - n % 3).ToArray();
        var mesh = new RlMesh(n, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        for (var i = 0; i < n; i++)
        {
            v[i] = source.Vertices[i];
            // Normals and colours count only when there is one per vertex; otherwise the normal
            // points up and the colour is white, which leaves the draw's colour unchanged.
            nn[i] = source.Normals.Length == n ? source.Normals[i] : Vector3.UnitY;
            var (r, g, b, a) = source.Colors.Length == n ? source.Colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            c[i] = new Color(r, g, b, a);
        }

        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }

        // UploadMesh writes the buffer ids into this struct, so it has to run before the copy is
        // cached.
        Raylib.UploadMesh(ref mesh, false);
        _meshes[source] = mesh;
        return mesh;
    }

    /// <summary>
    /// Takes half the diagonal of the local bounding box times the largest axis scale, so uneven
    /// scaling cannot make it too small. A unit cube scaled by (2, 1, 1) gets 0.866 * 2 = 1.73.
    /// </summary>
    private static (Vector3 Centre, float Radius) Sphere(Engine.Rendering.Mesh mesh, Matrix4x4 world)
    {
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var p in mesh.Vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return (Vector3.Transform((min + max) / 2f, world), (max - min).Length() / 2f * scale);
    }

    /// <summary>
    /// With row vectors, each clip coordinate is the point's dot product with a column of the
    /// matrix, so -w &lt;= x &lt;= w becomes c4 + c1 &gt;= 0 and c4 - c1 &gt;= 0, and likewise for
    /// y and z. Inside is positive; the planes are not normalised.
    /// </summary>
    private static Vector4[] Planes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
    }

    /// <summary>
    /// Dividing by the normal's length gives a true distance. At -3 a sphere of radius 2 is culled
    /// and one of radius 4 is kept; one near a corner may pass though it is outside.
    /// </summary>
    private static bool Visible(Vector4[] planes, Vector3 c, float r)
    {
        foreach (var p in planes)
        {
            if ((p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W) / new Vector3(p.X, p.Y, p.Z).Length() < -r)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The axes must be unit length and at right angles; a point 10 m ahead of o gets z = 10.
    /// </summary>
    private static Matrix4x4 View(Vector3 o, Vector3 r, Vector3 u, Vector3 f) => new(
        r.X, u.X, f.X, 0f,
        r.Y, u.Y, f.Y, 0f,
        r.Z, u.Z, f.Z, 0f,
        -Vector3.Dot(o, r), -Vector3.Dot(o, u), -Vector3.Dot(o, f), 1f);

    /// <summary>
    /// Takes the vertical angle in degrees. w becomes the view depth, and z / w runs from -1 at
    /// near to 1 at far, as Planes expects.
    /// </summary>
    private static Matrix4x4 Perspective(float fov, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fov * MathF.PI / 360f);
        return new(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (far + near) / (far - near), 1, 0, 0, -2f * far * near / (far - near), 0);
    }

    private static Matrix4x4 Orthographic(float w, float h, float near, float far)
        => new(2f / w, 0, 0, 0, 0, 2f / h, 0, 0, 0, 0, 2f / (far - near), 0, 0, 0, -(far + near) / (far - near), 1);
}
