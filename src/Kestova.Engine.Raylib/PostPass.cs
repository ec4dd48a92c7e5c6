using System.Numerics;
using Raylib_cs;
using static Kestova.Engine.Raylib.Uniforms;

namespace Kestova.Engine.Raylib;

/// <summary>
/// The finished 3D picture's last steps: it is drawn into a picture of its own, copied onto the screen
/// with a soft glow round its brightest parts (lights, the sun's highlight on paint) at the highest
/// quality, and its jagged edges are smoothed by a second triangle over the copy that writes edge
/// pixels only. Under a software rasteriser the cost of a full-screen pass is in its texture reads
/// (a plain copy costs a few milliseconds, writing a flat colour nearly nothing), and a branch does
/// not skip work but a discard does for whole blocks: so the copy reads once, the smoothing throws
/// away non-edge pixels after two gathers, and the glow is gathered at a quarter of the size. No
/// blending, no depth test and no trip through raylib's batch.
/// </summary>
internal sealed unsafe class PostPass : IDisposable
{
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

    private readonly Program _copy;
    private readonly Program _copyGlow;
    private readonly Program _edge;
    private readonly Program _edgeGlow;
    private readonly Shader _glow;
    private readonly int _glowStep;
    private readonly uint _vao;
    private readonly uint _vbo;
    private RenderTexture2D _picture;
    private GlowTarget _glowTarget;

    public PostPass()
    {
        _copy = Program.Load(Shaders.PostCopyFragment, glow: false, gather: false);
        _copyGlow = Program.Load(Shaders.PostCopyFragment, glow: true, gather: false);
        _edge = Program.Load(Shaders.PostEdgeFragment, glow: false, gather: true);
        _edgeGlow = Program.Load(Shaders.PostEdgeFragment, glow: true, gather: true);
        _glow = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.PostVertex, Shaders.PostGlowFragment);
        _glowStep = Raylib_cs.Raylib.GetShaderLocation(_glow, "stepUv");

        // One triangle that covers the whole target.
        var corners = stackalloc float[] { -1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(corners, 9 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Whether the driver compiled the pass's programs (without them the picture goes straight to the screen).</summary>
    public bool Ready => _copy.Loaded && _copyGlow.Loaded && _edge.Loaded && _edgeGlow.Loaded && IsLoaded(_glow);

    /// <summary>The framebuffer to draw the 3D picture into, made or resized to the picture's size (0 when it cannot be made).</summary>
    public uint Target(int width, int height)
    {
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_picture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_picture);
            }

            _picture = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            if (_picture.Id != 0)
            {
                Filter(_picture.Texture.Id);
            }
        }

        return _picture.Id;
    }

    /// <summary>
    /// Draws the picture over the screen's framebuffer (bound on return), smoothed and with the glow
    /// when asked; a plain copy otherwise. Returns the draw calls made.
    /// </summary>
    public int Finish(int screenWidth, int screenHeight, bool smooth, float bloom)
    {
        var width = _picture.Texture.Width;
        var height = _picture.Texture.Height;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var draws = 0;
        var glow = bloom > 0f && Ready && Glow(width, height);
        if (glow)
        {
            Draw(_glowTarget, _glow, _picture.Texture.Id, _glowStep, new Vector2(1f / width, 1f / height));
            draws++;
        }

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(glow ? _glowTarget.Texture : _picture.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_picture.Texture.Id);
        var texel = new Vector2(1f / width, 1f / height);
        (glow ? _copyGlow : _copy).Use(texel, bloom);
        DrawTriangle();
        draws++;
        if (smooth)
        {
            // Over the copy: only pixels on edges are written again.
            (glow ? _edgeGlow : _edge).Use(texel, bloom);
            DrawTriangle();
            draws++;
        }

        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        return draws;
    }

    public void Dispose()
    {
        if (_picture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_picture);
        }

        _glowTarget.Unload();
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        _copy.Unload();
        _copyGlow.Unload();
        _edge.Unload();
        _edgeGlow.Unload();
        Raylib_cs.Raylib.UnloadShader(_glow);
    }

    private static bool IsLoaded(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    private static void Filter(uint texture)
    {
        Rlgl.TextureParameters(texture, TextureMinFilter, Linear);
        Rlgl.TextureParameters(texture, TextureMagFilter, Linear);
        Rlgl.TextureParameters(texture, TextureWrapS, ClampToEdge);
        Rlgl.TextureParameters(texture, TextureWrapT, ClampToEdge);
    }

    /// <summary>The quarter-size target of the glow, made or resized for the picture.</summary>
    private bool Glow(int width, int height)
    {
        var w = Math.Max(1, width / 4);
        var h = Math.Max(1, height / 4);
        if (_glowTarget.Width != w || _glowTarget.Height != h || _glowTarget.Fbo == 0)
        {
            _glowTarget.Unload();
            _glowTarget = GlowTarget.Make(w, h);
        }

        return _glowTarget.Fbo != 0;
    }

    private void Draw(GlowTarget target, Shader shader, uint source, int stepLocation, Vector2 step)
    {
        Rlgl.EnableFramebuffer(target.Fbo);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.EnableShader(shader.Id);
        SetVec2(stepLocation, step);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(source);
        DrawTriangle();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawTriangle()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>One of the screen pass's programs, with its uniforms.</summary>
    private readonly struct Program
    {
        private readonly Shader _shader;
        private readonly int _texel;
        private readonly int _bloom;

        private Program(Shader shader)
        {
            _shader = shader;
            _texel = Raylib_cs.Raylib.GetShaderLocation(shader, "texel");
            _bloom = Raylib_cs.Raylib.GetShaderLocation(shader, "bloomAmount");
            if (Loaded)
            {
                Rlgl.EnableShader(shader.Id);
                SetInt(Raylib_cs.Raylib.GetShaderLocation(shader, "glow"), 1);
                Rlgl.DisableShader();
            }
        }

        public bool Loaded => IsLoaded(_shader);

        /// <summary>Compiles a fragment source with its switches; gathers are tried first and left out where the driver lacks them.</summary>
        public static Program Load(string fragment, bool glow, bool gather)
        {
            var defines = glow ? "#define GLOW\n" : string.Empty;
            if (gather)
            {
                var withGather = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.PostVertex, "#version 400\n#define GATHER\n" + defines + fragment);
                if (IsLoaded(withGather))
                {
                    return new Program(withGather);
                }
            }

            return new Program(Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.PostVertex, "#version 330\n" + defines + fragment));
        }

        public void Use(Vector2 texel, float bloom)
        {
            Rlgl.EnableShader(_shader.Id);
            SetVec2(_texel, texel);
            SetFloat(_bloom, bloom);
        }

        public void Unload() => Raylib_cs.Raylib.UnloadShader(_shader);
    }

    /// <summary>A colour-only framebuffer (the glow needs no depth).</summary>
    private struct GlowTarget
    {
        public uint Fbo;
        public uint Texture;
        public int Width;
        public int Height;

        public static GlowTarget Make(int width, int height)
        {
            var fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0)
            {
                return default;
            }

            var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Filter(texture);
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo))
            {
                Rlgl.UnloadFramebuffer(fbo);
                Rlgl.UnloadTexture(texture);
                return default;
            }

            Rlgl.DisableFramebuffer();
            return new GlowTarget { Fbo = fbo, Texture = texture, Width = width, Height = height };
        }

        public void Unload()
        {
            if (Fbo != 0)
            {
                Rlgl.UnloadFramebuffer(Fbo);
                Rlgl.UnloadTexture(Texture);
            }

            this = default;
        }
    }
}
