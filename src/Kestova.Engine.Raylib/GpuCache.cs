/*
 * Turns engine meshes, pictures and cube maps into OpenGL objects and hands them out for drawing.
 * Each Get looks up the cached copy, uploads it when it is missing or its recorded state differs
 * from the source, and stamps it with the current frame number. BeginFrame advances that number
 * and now and then runs Sweep, which frees copies whose stamp is too old. Uploads share the
 * scratch arrays, so they must run one at a time, and everything that touches the card needs the
 * OpenGL context to be current.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Raylib_cs;
using Mesh = Kestova.Engine.Rendering.Mesh;
using Texture = Kestova.Engine.Rendering.Texture;
using TextureFilter = Kestova.Engine.Rendering.TextureFilter;
using TextureWrap = Kestova.Engine.Rendering.TextureWrap;

namespace Kestova.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's CPU meshes and textures. Each is uploaded the first
/// time it is drawn and again when its version moves; copies not drawn for a while
/// are released (the CPU data stays with the engine and comes back on demand).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames a GPU copy may go undrawn before it is released.</summary>
    private const int UnusedFrames = 1200;

    /// <summary>
    /// Keys compare by identity, so two meshes with equal contents get separate copies. An entry
    /// also keeps its engine object reachable until it is swept or the cache is disposed.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CubeTexture, GpuCube> _cubes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes whose upload was rejected. Get asks this only when the mesh has no entry, which keeps
    /// a swept one from being uploaded and logged again.
    /// </summary>
    private readonly HashSet<Mesh> _refused = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private Vertex[] _vertexScratch = new Vertex[1024];
    private ushort[] _indexScratch = new ushort[3072];
    private byte[] _cubeScratch = Array.Empty<byte>();
    private int _frame;

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        // This number is the clock for every LastUsed stamp, so call it once per frame. With a
        // sweep each 300 frames and a limit of 1200, a copy goes between 1201 and 1500 frames
        // after its last use.
        _frame++;
        if (_frame % 300 == 0)
        {
            Sweep();
        }
    }

    /// <summary>The drawable copy of a mesh, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            if (mesh.Vertices.Length == 0 || _refused.Contains(mesh))
            {
                return null;
            }

            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
            Upload(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            // Any difference in version triggers this, not just a higher number. The same GpuMesh
            // object is refilled, so its buffers can be reused.
            Upload(mesh, gpu);
        }

        gpu.LastUsed = _frame;
        // A rejected mesh, or one without a whole triangle, keeps its entry with a zero index
        // count. It therefore gives null here without a new upload until its version moves.
        return gpu.IndexCount > 0 ? gpu : null;
    }

    /// <summary>The GL texture of a picture, with its wrap mode (or clamped for the interface).</summary>
    /// <summary>
    /// Sends the picture now if the card does not hold its present pixels yet (painting it first if it waits to be
    /// painted); true when there was work. Pictures the game asked to have sent ahead go through here.
    /// </summary>
    public bool Prefetch(Texture texture)
    {
        // These are the same conditions that make Get upload, so the two lists must stay in step;
        // otherwise the answer would no longer tell whether work was done.
        if (_textures.TryGetValue(texture, out var gpu) && gpu.Version == texture.Version && gpu.Width == texture.Width
            && gpu.Height == texture.Height && gpu.Filter == texture.Filter && gpu.Mipmaps == texture.GenerateMipmaps)
        {
            // Counts as a use, so a picture asked for ahead of time is not swept before it is
            // first drawn.
            gpu.LastUsed = _frame;
            return false;
        }

        Get(texture);
        return true;
    }

    public uint Get(Texture texture, bool clamp = false)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            _textures[texture] = gpu;
            Upload(texture, gpu);
        }
        else if (gpu.Version != texture.Version || gpu.Width != texture.Width || gpu.Height != texture.Height
                 || gpu.Filter != texture.Filter || gpu.Mipmaps != texture.GenerateMipmaps)
        {
            Upload(texture, gpu);
        }

        var wrap = clamp ? TextureWrap.Clamp : texture.Wrap;
        // Wrapping is a property of the GL texture, not of one draw, so callers that differ in
        // clamp switch it back and forth on the shared copy. Remembering the last value skips
        // needless calls; null, set for a new texture, always differs and forces the first
        // setting.
        if (gpu.Wrap != wrap)
        {
            var value = wrap == TextureWrap.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
            Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_S, value);
            Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_T, value);
            gpu.Wrap = wrap;
        }

        gpu.LastUsed = _frame;
        return gpu.Id;
    }

    /// <summary>Whether the picture, as the card holds it now, has no see-through texel (false until it is sent).</summary>
    public bool IsOpaque(Texture texture)
        => _textures.TryGetValue(texture, out var gpu) && gpu.Opaque && gpu.Version == texture.Version && gpu.Width == texture.Width && gpu.Height == texture.Height;

    /// <summary>The GL cube map of six faces, or 0 when the faces are not six equal squares.</summary>
    public uint Get(CubeTexture cube)
    {
        var version = 0;
        foreach (var face in cube.Faces)
        {
            // Folds the face versions into one number that depends on their order: versions 1 then
            // 2 give 33, while 2 then 1 give 63. Overflow simply wraps, as only equality matters.
            version = unchecked(version * 31 + face.Version);
        }

        if (!_cubes.TryGetValue(cube, out var gpu))
        {
            // Starts one off the wanted version, so the comparison below is sure to see a
            // difference and do the first upload.
            gpu = new GpuCube { Version = version + 1 };
            _cubes[cube] = gpu;
        }

        if (gpu.Version != version)
        {
            if (gpu.Id != 0)
            {
                Rlgl.UnloadTexture(gpu.Id);
                gpu.Id = 0;
            }

            gpu.Id = UploadCube(cube);
            // Recorded even when the upload gave 0, so an unusable cube is not checked and logged
            // again until a face version changes.
            gpu.Version = version;
        }

        gpu.LastUsed = _frame;
        return gpu.Id;
    }

    /// <summary>
    /// Frees the GL objects, so it must run while the context still exists. Emptying the
    /// dictionaries afterwards means a second call finds nothing to free twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            Release(m);
        }

        foreach (var t in _textures.Values)
        {
            Rlgl.UnloadTexture(t.Id);
        }

        foreach (var c in _cubes.Values)
        {
            if (c.Id != 0)
            {
                Rlgl.UnloadTexture(c.Id);
            }
        }

        _meshes.Clear();
        _textures.Clear();
        _cubes.Clear();
    }

    /// <summary>
    /// Packs the mesh into the scratch arrays, checks it, then either refills the existing buffers
    /// or builds new ones. Nothing on the card changes until the checks have passed.
    /// </summary>
    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        // Set before the checks so that a rejected mesh counts as up to date and is not tried
        // again on each draw.
        gpu.Version = mesh.Version;
        var count = mesh.Vertices.Length;
        if (count > MeshLimit)
        {
            Log.Error($"Mesh '{mesh.Name}' has {count} vertices; a mesh draws at most {MeshLimit}. It is not drawn.");
            _refused.Add(mesh);
            gpu.IndexCount = 0;
            return;
        }

        EnsureScratch(count, 0);

        // An optional stream is used only when it has exactly one entry per vertex; otherwise each
        // vertex gets the default: white, UV zero or a normal pointing up.
        var hasNormals = mesh.Normals.Length == count;
        var hasUvs = mesh.Uvs.Length == count;
        var hasColors = mesh.Colors.Length == count;
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < count; i++)
        {
            var p = mesh.Vertices[i];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            uint rgba = 0xFFFFFFFF;
            if (hasColors)
            {
                var (r, g, b, a) = mesh.Colors[i].ToBytes();
                // Red goes in the lowest byte, so on a little-endian machine the bytes lie in
                // memory as r, g, b, a, the order attribute 3 reads. Opaque red becomes
                // 0xFF0000FF.
                rgba = (uint)(r | (g << 8) | (b << 16) | (a << 24));
            }

            _vertexScratch[i] = new Vertex
            {
                Position = p,
                Uv = hasUvs ? mesh.Uvs[i] : Vector2.Zero,
                Normal = hasNormals ? mesh.Normals[i] : Vector3.UnitY,
                Color = rgba,
            };
        }

        // Only whole triangles are kept: 10 indices become 9. Without indices the vertices are
        // taken in order, three to a triangle, so 7 vertices give 6 indices.
        var indexCount = mesh.Indices.Length > 0 ? mesh.Indices.Length - mesh.Indices.Length % 3 : count - count % 3;
        EnsureScratch(0, indexCount);

        for (var i = 0; i < indexCount; i++)
        {
            var index = mesh.Indices.Length > 0 ? mesh.Indices[i] : i;
            // The unsigned cast catches negative indices in the same test, as -1 turns into
            // 4294967295.
            if ((uint)index >= (uint)count)
            {
                Log.Error($"Mesh '{mesh.Name}' has an index {index} past its {count} vertices. It is not drawn.");
                _refused.Add(mesh);
                gpu.IndexCount = 0;
                return;
            }

            _indexScratch[i] = (ushort)index;
        }

        // The sphere goes round the bounding box: its radius is half the diagonal, so a box of 2
        // by 4 by 4 gives 3. It holds every vertex but need not be the tightest sphere.
        gpu.Centre = (min + max) / 2f;
        gpu.Radius = (max - min).Length() / 2f;
        var stride = sizeof(Vertex);
        // Both counts must fit the room allocated earlier. A smaller mesh leaves old data at the
        // end of the buffers, which is not drawn because IndexCount shrinks with it.
        if (gpu.Vao != 0 && count <= gpu.VertexCapacity && indexCount <= gpu.IndexCapacity)
        {
            // A mesh that changes (tyre marks, labels in 3D) refills its buffers in place.
            Rlgl.EnableVertexArray(gpu.Vao);
            fixed (Vertex* v = _vertexScratch)
            {
                Rlgl.UpdateVertexBuffer(gpu.Vbo, v, count * stride, 0);
            }

            fixed (ushort* ix = _indexScratch)
            {
                Rlgl.UpdateVertexBufferElements(gpu.Ebo, ix, indexCount * sizeof(ushort), 0);
            }

            Rlgl.DisableVertexArray();
            gpu.IndexCount = indexCount;
            return;
        }

        // A mesh seen changing gets room to grow and buffers meant for updates.
        var dynamic = gpu.Vao != 0;
        // Release zeroes Vao, so whether the mesh had buffers before must be read first.
        Release(gpu);
        // Half as much again is reserved, so 1000 vertices get room for 1500, while 50000 stop at
        // the 65535 limit.
        var vertexCapacity = dynamic ? Math.Min(MeshLimit, count + count / 2) : count;
        var indexCapacity = dynamic ? indexCount + indexCount / 2 : indexCount;
        // The loads below read the full capacity from scratch, so the arrays must be that long
        // even though only the first part holds this mesh.
        EnsureScratch(vertexCapacity, indexCapacity);
        gpu.Vao = Rlgl.LoadVertexArray();
        // The vertex array must stay bound until the index buffer is loaded: it records the
        // attribute layout and the index buffer binding. Each attribute also takes the vertex
        // buffer bound at that moment, so that buffer comes first.
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (Vertex* v = _vertexScratch)
        {
            gpu.Vbo = Rlgl.LoadVertexBuffer(v, vertexCapacity * stride, dynamic);
        }

        // Offsets follow the Vertex struct: position at 0, UV at 12, normal at 20, colour at 32,
        // 36 bytes in all. Colour bytes are normalised, so 255 reaches the shader as 1.
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* ix = _indexScratch)
        {
            gpu.Ebo = Rlgl.LoadVertexBufferElement(ix, indexCapacity * sizeof(ushort), dynamic);
        }

        Rlgl.DisableVertexArray();
        gpu.IndexCount = indexCount;
        gpu.VertexCapacity = vertexCapacity;
        gpu.IndexCapacity = indexCapacity;
    }

    private void EnsureScratch(int vertices, int indices)
    {
        if (_vertexScratch.Length < vertices)
        {
            // Resize copies the old contents, which matters because Upload grows the arrays after
            // it has filled them.
            Array.Resize(ref _vertexScratch, vertices);
        }

        if (_indexScratch.Length < indices)
        {
            Array.Resize(ref _indexScratch, indices);
        }
    }

    /// <summary>
    /// Indices are sent as 16-bit values, so with at most 65535 vertices the highest index is 65534
    /// and the cast to ushort loses nothing.
    /// </summary>
    private const int MeshLimit = ushort.MaxValue;

    /// <summary>
    /// Also leaves the object in its empty state, so it can be filled again or released twice
    /// without harm.
    /// </summary>
    private static void Release(GpuMesh gpu)
    {
        if (gpu.Vao != 0)
        {
            Rlgl.UnloadVertexArray(gpu.Vao);
            Rlgl.UnloadVertexBuffer(gpu.Vbo);
            Rlgl.UnloadVertexBuffer(gpu.Ebo);
        }

        gpu.Vao = gpu.Vbo = gpu.Ebo = 0;
        gpu.IndexCount = 0;
        gpu.VertexCapacity = 0;
        gpu.IndexCapacity = 0;
    }

    private static void Upload(Texture texture, GpuTexture gpu)
    {
        // Point filtering never reads smaller levels, so none are built for it.
        var mipmaps = texture.GenerateMipmaps && texture.Filter != TextureFilter.Point;
        fixed (byte* pixels = texture.Pixels)
        {
            if (gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height && gpu.Mipmaps == mipmaps)
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            else
            {
                if (gpu.Id != 0)
                {
                    Rlgl.UnloadTexture(gpu.Id);
                }

                gpu.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu.Wrap = null;
            }
        }

        if (mipmaps)
        {
            int levels;
            // The steps above write only the full-size level, so the smaller ones are rebuilt
            // after every change of pixels.
            Rlgl.GenTextureMipmaps(gpu.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
        }

        // Mipmap filters are chosen only when the levels exist, since a texture without them would
        // be incomplete in OpenGL. Magnifying never uses smaller levels, so it has just two
        // choices.
        var min = texture.Filter switch
        {
            TextureFilter.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            TextureFilter.Bilinear => mipmaps ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR,
            _ => mipmaps ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR,
        };
        var mag = texture.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, mag);
        gpu.Width = texture.Width;
        gpu.Height = texture.Height;
        gpu.Version = texture.Version;
        gpu.Opaque = AllOpaque(texture.Pixels);
        gpu.Filter = texture.Filter;
        gpu.Mipmaps = texture.GenerateMipmaps;
    }

    /// <summary>Whether every texel's alpha is full; most pictures stop at their first corner.</summary>
    internal static bool AllOpaque(byte[] pixels)
    {
        // Tests four bytes at a time. Alpha is the fourth byte of a texel, which is the top byte
        // of the number on little-endian machines: bytes 10 20 30 FF read as 0xFF302010. An empty
        // array counts as opaque.
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        foreach (var texel in texels)
        {
            if ((texel & alpha) != alpha)
            {
                return false;
            }
        }

        return true;
    }

    private uint UploadCube(CubeTexture cube)
    {
        var size = cube.Faces[0].Width;
        foreach (var face in cube.Faces)
        {
            if (face.Width != size || face.Height != size)
            {
                Log.Warning($"Cube texture '{cube.Name}' needs six square faces of one size; it is not used.");
                return 0;
            }
        }

        var faceBytes = size * size * 4;
        if (_cubeScratch.Length < faceBytes * 6)
        {
            _cubeScratch = new byte[faceBytes * 6];
        }

        for (var i = 0; i < 6; i++)
        {
            // Faces are packed end to end in list order, which the loader takes as +X, -X, +Y, -Y,
            // +Z, -Z. At size 256 each takes 262144 bytes, so face 2 starts at 524288.
            Buffer.BlockCopy(cube.Faces[i].Pixels, 0, _cubeScratch, i * faceBytes, faceBytes);
        }

        uint id;
        fixed (byte* data = _cubeScratch)
        {
            id = Rlgl.LoadTextureCubemap(data, size, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        Rlgl.CubemapParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.CubemapParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.CubemapParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.CubemapParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return id;
    }

    private void Sweep()
    {
        _evict.Clear();
        foreach (var (mesh, gpu) in _meshes)
        {
            if (_frame - gpu.LastUsed > UnusedFrames)
            {
                Release(gpu);
                _evict.Add(mesh);
            }
        }

        foreach (var (texture, gpu) in _textures)
        {
            if (_frame - gpu.LastUsed > UnusedFrames)
            {
                Rlgl.UnloadTexture(gpu.Id);
                _evict.Add(texture);
            }
        }

        foreach (var (cube, gpu) in _cubes)
        {
            if (_frame - gpu.LastUsed > UnusedFrames)
            {
                if (gpu.Id != 0)
                {
                    Rlgl.UnloadTexture(gpu.Id);
                }

                _evict.Add(cube);
            }
        }

        // Entries are removed only after the loops, so no dictionary changes while it is being
        // walked. Their GL objects are already freed, so leaving one in would hand out a dead id.
        foreach (var key in _evict)
        {
            switch (key)
            {
                case Mesh m: _meshes.Remove(m); break;
                case Texture t: _textures.Remove(t); break;
                case CubeTexture c: _cubes.Remove(c); break;
            }
        }

        _evict.Clear();
    }

    /// <summary>
    /// The field order and tight packing are what the attribute offsets in Upload rely on; change
    /// both together.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color;
    }
}

internal sealed class GpuMesh
{
    /// <summary>
    /// Zero means the mesh has no buffers on the card; Upload and Release both go by this.
    /// </summary>
    public uint Vao;
    public uint Vbo;
    public uint Ebo;
    public int IndexCount;
    /// <summary>
    /// Room in the buffers, counted in vertices rather than bytes; it can exceed what the mesh now
    /// uses.
    /// </summary>
    public int VertexCapacity;
    public int IndexCapacity;
    public int Version;
    public int LastUsed;

    /// <summary>Bounding sphere in the mesh's own space.</summary>
    public System.Numerics.Vector3 Centre;
    public float Radius;
}

internal sealed class GpuTexture
{
    public uint Id;
    public int Width;
    public int Height;
    public int Version;
    public int LastUsed;
    public bool Opaque;
    public TextureFilter Filter;
    public bool Mipmaps;
    public TextureWrap? Wrap;
}

internal sealed class GpuCube
{
    public uint Id;
    public int Version;
    public int LastUsed;
}
