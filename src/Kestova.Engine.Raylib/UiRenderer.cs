using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Raylib_cs;

namespace Kestova.Engine.Raylib;

/// <summary>
/// Draws the interface's triangles over the 3D picture, in list order, with
/// straight-alpha blending, no depth test, no culling and each command's clip
/// rectangle as a scissor.
/// Filling pixels is what a frame pays for under a software renderer, so each run of
/// triangles takes the cheapest way to the same pixels: plain colour (no texture) runs go
/// through a program that reads no texture, and runs that are opaque everywhere (every
/// corner at full alpha, and a picture with no see-through texel) are drawn without
/// blending. When one opaque quad covers the whole screen, nothing below it is drawn: not
/// the commands before it, nor the 3D picture (<see cref="CoversScreen"/>).
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const string ColourFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Screen pixels a run must fill before a change of program or blending (a draw of its own) pays for itself.</summary>
    private const float WorthAChange = UiDrawContext.WorthADraw;

    private readonly GpuCache _gpu;
    private readonly UiDrawList _list = new();
    private readonly List<Source> _sources = new();
    private readonly UiAtlas _pictures = new(2048, 640, mipmaps: false);
    private readonly UiAtlas _art = new(1024, 320, mipmaps: true);
    private readonly Rendering.Texture _white = WhiteTexture();
    private Shader _colour;
    private Shader _picture;
    private bool _loaded;
    private int _firstCommand;
    private int _firstVertex;

    public UiRenderer(GpuCache gpu) => _gpu = gpu;

    /// <summary>Triangles drawn last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Whether this frame's interface hides the whole screen under an opaque picture (set by <see cref="Prepare"/>).</summary>
    public bool CoversScreen { get; private set; }

    /// <summary>Builds this frame's triangles and finds where the visible ones begin.</summary>
    public void Prepare(GameRuntime runtime, int width, int height)
    {
        _list.Clear();
        _firstCommand = 0;
        _firstVertex = 0;
        CoversScreen = false;
        runtime.GetSystem<UiSystem>()?.BuildDrawList(_list);
        FindCover(width, height);
    }

    public void Render()
    {
        Triangles = 0;
        if (_list.Commands.Count == 0)
        {
            return;
        }

        Load();
        Rlgl.DrawRenderBatchActive();
        PlaceAll();
        var white = _sources[^1];
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        UiRect? scissor = null;
        Shader? program = null;
        var blending = true;
        var vertices = _list.Vertices;
        var commands = _list.Commands;
        for (var index = _firstCommand; index < commands.Count; index++)
        {
            var command = commands[index];
            if (command.Clip != scissor)
            {
                if (scissor is not null)
                {
                    Raylib_cs.Raylib.EndScissorMode();
                }

                scissor = command.Clip;
                if (scissor is { } c)
                {
                    var x = (int)MathF.Floor(c.X);
                    var y = (int)MathF.Floor(c.Y);
                    var w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x);
                    var h = Math.Max(0, (int)MathF.Ceiling(c.YMax) - y);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
                }
            }

            var start = index == _firstCommand ? Math.Max(command.FirstVertex, _firstVertex) : command.FirstVertex;
            var end = command.FirstVertex + command.VertexCount;
            var plain = command.Texture is null;
            var source = _sources[index];
            var texture = source.Id;
            var opaque = source.Opaque;

            opaque = opaque && AllOpaque(vertices, start, end);
            // A change of program or blending draws what was batched so far, which costs about as much as filling
            // a tenth of the screen: small runs stay with the state at hand (a plain run under the picture program
            // reads the white texture, an opaque one blends), large ones take the cheapest.
            var large = program is null || Area(vertices, start, end) >= WorthAChange;
            var wanted = plain && (large || program is { } held && held.Id == _colour.Id) ? _colour : _picture;
            if (program is not { } current || current.Id != wanted.Id)
            {
                // Changing the program draws what was batched under the old one; blending may change with it for free.
                Raylib_cs.Raylib.BeginShaderMode(wanted);
                program = wanted;
                large = true;
            }

            if (opaque == blending && (large || !opaque))
            {
                Rlgl.DrawRenderBatchActive();
                if (opaque)
                {
                    Rlgl.DisableColorBlend();
                }
                else
                {
                    Rlgl.EnableColorBlend();
                }

                blending = !opaque;
            }

            // Triangles go out as quads whose last corner repeats the third: rlgl starts a
            // draw with its default texture whenever the primitive kind changes, so staying
            // on its default kind (quads) is what keeps the texture bound.
            // A plain run under the picture program reads the white texels of the pictures' page.
            var place = source.Place;
            if (plain && wanted.Id == _picture.Id && white.Id != source.Id)
            {
                texture = white.Id;
                place = white.Place with { X = 0f, Y = 0f };
                place.Z += white.Place.X / 2f;
                place.W += white.Place.Y / 2f;
            }

            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i + 2 < end; i += 3)
            {
                Emit(vertices[i], place);
                Emit(vertices[i + 1], place);
                Emit(vertices[i + 2], place);
                Emit(vertices[i + 2], place);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Triangles += (end - start) / 3;
        }

        if (scissor is not null)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        if (program is not null)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }

        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _pictures.Dispose();
        _art.Dispose();
        if (_loaded)
        {
            UnloadOwn(_colour);
            UnloadOwn(_picture);
            _loaded = false;
        }
    }

    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        // A program that fails to build leaves raylib's own, which draws the same pixels at a higher cost.
        _colour = Raylib_cs.Raylib.LoadShaderFromMemory(null, ColourFragment);
        _picture = Raylib_cs.Raylib.LoadShaderFromMemory(null, PictureFragment);
    }

    private static void UnloadOwn(Shader shader)
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib_cs.Raylib.UnloadShader(shader);
        }
    }

    /// <summary>Screen pixels of the triangles.</summary>
    private static float Area(List<UiVertex> vertices, int start, int end)
    {
        var area = 0f;
        for (var i = start; i + 2 < end; i += 3)
        {
            Vector2 a = vertices[i].Position, b = vertices[i + 1].Position, c = vertices[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return area;
    }

    private static bool AllOpaque(List<UiVertex> vertices, int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            if (vertices[i].Color.A < 1f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Finds the last quad that hides the whole screen: unclipped (or clipped to no less than the screen), upright,
    /// over every pixel, opaque in colour and picture. Everything drawn before it would be painted over.
    /// </summary>
    private void FindCover(int width, int height)
    {
        var vertices = _list.Vertices;
        var commands = _list.Commands;
        for (var index = commands.Count - 1; index >= 0; index--)
        {
            var command = commands[index];
            if (command.Clip is { } clip && (clip.X > 0 || clip.Y > 0 || clip.XMax < width || clip.YMax < height))
            {
                continue;
            }

            var end = command.FirstVertex + command.VertexCount;
            // Quads go into the list as six corners: a, b, c and a, c, d.
            for (var i = end - 6; i >= command.FirstVertex; i -= 6)
            {
                if (!HidesScreen(vertices, i, width, height))
                {
                    continue;
                }

                if (command.Texture is { } picture && !_gpu.IsOpaque(picture))
                {
                    break;
                }

                _firstCommand = index;
                _firstVertex = i;
                CoversScreen = true;
                return;
            }
        }
    }

    private static bool HidesScreen(List<UiVertex> v, int i, int width, int height)
    {
        UiVertex a = v[i], b = v[i + 1], c = v[i + 2], d = v[i + 5];
        if (v[i + 3].Position != a.Position || v[i + 4].Position != c.Position)
        {
            return false;
        }

        if (a.Color.A < 1f || b.Color.A < 1f || c.Color.A < 1f || d.Color.A < 1f)
        {
            return false;
        }

        // Upright: the top edge level, the sides plumb.
        if (a.Position.Y != b.Position.Y || c.Position.Y != d.Position.Y || a.Position.X != d.Position.X || b.Position.X != c.Position.X)
        {
            return false;
        }

        var min = Vector2.Min(a.Position, c.Position);
        var max = Vector2.Max(a.Position, c.Position);
        return min.X <= 0 && min.Y <= 0 && max.X >= width && max.Y >= height;
    }

    private static void Emit(UiVertex v, Vector4 place)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(place.Z + (v.Uv.X * place.X), place.W + (v.Uv.Y * place.Y));
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static Rendering.Texture WhiteTexture()
    {
        var texture = new Rendering.Texture(4, 4, "ui-white") { GenerateMipmaps = false, Wrap = Rendering.TextureWrap.Clamp };
        Array.Fill(texture.Pixels, (byte)255);
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Where each command's picture is read from this frame, the white texels last: small pictures go on the
    /// shared pages (sent before anything is drawn, so that no draw waits for a page to change), others keep
    /// their own textures. A page that starts again while places are handed out has moved the earlier ones, so
    /// the places are handed out once more; a frame whose pictures outgrow a page draws them from their own.
    /// </summary>
    private void PlaceAll()
    {
        for (var round = 0; round < 3; round++)
        {
            var starts = _pictures.Starts + _art.Starts;
            _sources.Clear();
            for (var index = 0; index < _list.Commands.Count; index++)
            {
                _sources.Add(index < _firstCommand ? default : SourceOf(_list.Commands[index], shared: round < 2));
            }

            _sources.Add(_pictures.Place(_white, out var place, out _) ? new Source(_pictures.Id, place, true) : Plain);
            if (_pictures.Starts + _art.Starts == starts)
            {
                break;
            }
        }

        _pictures.Finish();
        _art.Finish();
    }

    private static Source Plain => new(Rlgl.GetTextureIdDefault(), new Vector4(1f, 1f, 0f, 0f), true);

    private Source SourceOf(UiDrawCommand command, bool shared)
    {
        if (command.Texture is not { } picture)
        {
            return Plain;
        }

        var page = !shared ? null : _pictures.Takes(picture) ? _pictures : _art.Takes(picture) ? _art : null;
        if (page is not null && ScreenScale(command, picture) >= page.SmallestScale(picture) && page.Place(picture, out var place, out var opaque))
        {
            return new Source(page.Id, place, opaque);
        }

        return new Source(_gpu.Get(picture, clamp: true), new Vector4(1f, 1f, 0f, 0f), _gpu.IsOpaque(picture));
    }

    /// <summary>The smallest screen pixels per texel along any edge of the run's triangles.</summary>
    private float ScreenScale(UiDrawCommand command, Rendering.Texture picture)
    {
        var scale = float.MaxValue;
        var vertices = _list.Vertices;
        var end = command.FirstVertex + command.VertexCount;
        for (var i = command.FirstVertex; i + 2 < end; i += 3)
        {
            scale = MathF.Min(scale, EdgeScale(vertices[i], vertices[i + 1], picture));
            scale = MathF.Min(scale, EdgeScale(vertices[i], vertices[i + 2], picture));
            scale = MathF.Min(scale, EdgeScale(vertices[i + 1], vertices[i + 2], picture));
        }

        return scale;
    }

    private static float EdgeScale(UiVertex a, UiVertex b, Rendering.Texture picture)
    {
        var texels = (b.Uv - a.Uv) * new Vector2(picture.Width, picture.Height);
        var length = texels.Length();
        return length < 1e-3f ? float.MaxValue : Vector2.Distance(a.Position, b.Position) / length;
    }

    /// <summary>Where a run's texels come from: a texture, the scale and offset of its coordinates there, and whether all are opaque.</summary>
    private readonly record struct Source(uint Id, Vector4 Place, bool Opaque);
}
