/*
 * Renders the loaded scenes with raw OpenGL calls through Rlgl, around raylib's own 2D batch.
 * Render walks the scenes into lists, picks the screen or PostPass's picture as target, and lets
 * RenderScene handle each camera: shadow map, clear, GatherDraws to cull and sort, DrawItems to
 * draw opaque meshes, sky, transparent meshes and flares. RenderSnapshot sends one object through
 * the same gather and draw steps into a texture. The lists, frustum planes and shadow fields are
 * shared scratch state, so the order of these steps matters. RestoreState hands OpenGL back in the
 * state raylib's 2D drawing expects.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Raylib_cs;
using static Kestova.Engine.Raylib.Uniforms;
using Camera = Kestova.Engine.Rendering.Camera;
using Color = Kestova.Engine.Rendering.Color;
using Material = Kestova.Engine.Rendering.Material;
using Mesh = Kestova.Engine.Rendering.Mesh;
using Texture = Kestova.Engine.Rendering.Texture;

namespace Kestova.Engine.Raylib;

/// <summary>
/// Draws the loaded scenes: every enabled camera in rising depth order, each over the
/// active mesh renderers its culling mask lets through. Opaque materials first, then
/// transparent ones from the back to the front. The sun casts shadows through a depth
/// map rendered from the light and sampled with a 3 x 3 filter; ambient light, up to
/// four point lights, fog and cube reflections complete the picture.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Meshes here are wound so that the faces to drop count as front faces for OpenGL: DrawItems
    /// culls the front for ordinary models and the back for mirrored ones, and RestoreState returns
    /// to culling the back.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const string BlobShadowTexture = "_ShadowTex";

    private readonly GpuCache _gpu;
    /// <summary>
    /// One compiled program per combination of features met so far. Entries stay until Dispose, so
    /// a combination is compiled once.
    /// </summary>
    private readonly Dictionary<Shaders.LitFeatures, LitProgram> _programs = new();
    private readonly Shader _depth;
    private readonly Shader _sky;
    private readonly int _depthMatrix;
    private readonly int _skyRight;
    private readonly int _skyUp;
    private readonly int _skyForward;
    private readonly int _skyTan;
    private readonly int _skyTop;
    private readonly int _skyHorizon;
    private readonly int _skyGround;
    private readonly int _skySunDir;
    private readonly int _skySunColor;
    private readonly PostPass _post = new();
    /// <summary>
    /// The framebuffer the current picture goes to, 0 meaning the screen. Passes that bind a
    /// framebuffer of their own come back to this one through BindTarget.
    /// </summary>
    private uint _targetFbo;
    private readonly uint _skyVao;
    private readonly uint _skyVbo;
    /// <summary>
    /// This list and the ones after it are reused from frame to frame to avoid allocating. Walk
    /// only appends, so they must be cleared before each walk.
    /// </summary>
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ShadowCaster> _casters = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<LensFlare> _flares = new();
    private readonly Mesh _flareQuad = FlareQuad();
    private readonly Texture _flareGlow = FlareGlow();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly Material _fallbackMaterial = new("Default");
    /// <summary>
    /// Shared scratch: SetLightView stores the light's box here and GatherDraws the camera's
    /// frustum. Caster culling therefore has to finish before GatherDraws runs, as the order in
    /// RenderScene ensures.
    /// </summary>
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector4[] _slicePlanes = new Vector4[6];
    /// <summary>
    /// Position in xyz and range in w; the entry of the same index in _pointColor holds the colour
    /// already multiplied by the intensity.
    /// </summary>
    private readonly Vector4[] _pointPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[Shaders.MaxPointLights];
    private RenderTexture2D _snapshotTarget;
    private uint _shadowFbo;
    private uint _shadowDepth;
    private bool _shadowCompare;
    private int _shadowSize;
    private Matrix4x4 _lightViewProj;
    /// <summary>
    /// Cleared at the start of each frame and set once a map has been drawn, so a map from an
    /// earlier frame is not sampled.
    /// </summary>
    private bool _shadowReady;
    private CubeTexture? _skyCube;
    private (Color Top, Color Horizon) _skyCubeColors;

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        // Builds the plain lit program straight away, so a driver that cannot compile it fails
        // here with an exception and not in the middle of a frame.
        Program(Shaders.LitFeatures.None);
        _depth = LoadShader(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        _sky = LoadShader(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        _depthMatrix = Raylib_cs.Raylib.GetShaderLocation(_depth, "matLightModel");
        _skyRight = Raylib_cs.Raylib.GetShaderLocation(_sky, "camRight");
        _skyUp = Raylib_cs.Raylib.GetShaderLocation(_sky, "camUp");
        _skyForward = Raylib_cs.Raylib.GetShaderLocation(_sky, "camForward");
        _skyTan = Raylib_cs.Raylib.GetShaderLocation(_sky, "tanHalf");
        _skyTop = Raylib_cs.Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib_cs.Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyGround = Raylib_cs.Raylib.GetShaderLocation(_sky, "skyGround");
        _skySunDir = Raylib_cs.Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib_cs.Raylib.GetShaderLocation(_sky, "sunColor");

        // One triangle that covers the whole screen.
        var corners = stackalloc float[] { -1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f };
        // The corners (-1, -1), (3, -1) and (-1, 3) put the long edge on the line x + y = 2, which
        // just touches the screen's corner (1, 1). The square from -1 to 1 is covered without a
        // diagonal seam.
        _skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_skyVao);
        _skyVbo = Rlgl.LoadVertexBuffer(corners, 9 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draw calls of the last frame (all cameras, shadows included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Of <see cref="DrawCalls"/>, those of the shadow pass.</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame (all passes).</summary>
    public long Triangles { get; private set; }

    /// <summary>The frame report, told where gathering, the shadow pass and the main pass end.</summary>
    public Hosting.FrameStatsRecorder? Stats { get; set; }

    /// <summary>
    /// Draws the 3D picture onto the screen. It goes through a picture of its own first (<see cref="PostPass"/>)
    /// when the edges are smoothed, the bright parts glow (the highest quality) or the render scale is below 1
    /// (<see cref="Platform.DisplayOptions.RenderScale"/>); the interface is drawn afterwards at full size.
    /// </summary>
    public void Render(GameRuntime runtime, int width, int height)
    {
        // With no area to draw on, RenderScene only sets the counters to zero and returns, before
        // any aspect ratio is divided by the height.
        if (width <= 0 || height <= 0)
        {
            RenderScene(runtime, width, height);
            return;
        }

        // A picture with nothing 3D in it (the interface's camera alone, behind the loading picture and under the
        // menus) is its clear colour only: it goes straight to the screen, without the offscreen picture and its
        // last steps, which would smooth and scale a flat colour at the cost of a full-screen pass every frame.
        Collect(runtime);
        var (pictureWidth, pictureHeight) = runtime.Display.SceneSize(width, height);
        var plan = PostPlan.For(RenderSettings.Quality, RenderSettings.AntiAliasing && runtime.Display.AntiAliasing, pictureWidth != width || pictureHeight != height);
        // Three things must hold for the offscreen route: the plan wants it, the post programs
        // compiled, and some camera draws more than a clear colour. Target also returns 0 when the
        // framebuffer cannot be made, so that failure falls back to drawing straight onto the
        // screen.
        _targetFbo = plan.Offscreen && _post.Ready && !ClearsOnly() ? _post.Target(pictureWidth, pictureHeight) : 0;
        BindTarget();
        if (_targetFbo == 0)
        {
            RenderScene(runtime, width, height, collected: true);
            return;
        }

        RenderScene(runtime, pictureWidth, pictureHeight, collected: true);
        // Flushes what raylib has batched while the offscreen picture is still bound, so it cannot
        // land on the screen later.
        Rlgl.DrawRenderBatchActive();
        // Finish leaves the screen's framebuffer bound. Setting this to 0 keeps the field in step,
        // so a snapshot taken between frames returns to the screen.
        _targetFbo = 0;
        // Added after RenderScene, which sets the counter to zero at its start.
        DrawCalls += _post.Finish(width, height, plan.Smooth, plan.Bloom);
    }

    private void BindTarget()
    {
        if (_targetFbo != 0)
        {
            Rlgl.EnableFramebuffer(_targetFbo);
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }
    }

    /// <summary>Whether every camera only clears: it draws no layer and no sky, and no lens flare shines (after <see cref="Collect"/>).</summary>
    private bool ClearsOnly()
    {
        // Checked first because one shining flare is enough to need the full route. With no
        // cameras at all the loop below finds nothing and the answer is true, which suits the
        // black clear RenderScene then makes.
        if (_flares.Count > 0)
        {
            return false;
        }

        foreach (var camera in _cameras)
        {
            if (camera.CullingMask != 0 || camera.Clear == CameraClear.Sky)
            {
                return false;
            }
        }

        return true;
    }

    private void RenderScene(GameRuntime runtime, int width, int height, bool collected = false)
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        Triangles = 0;
        if (width <= 0 || height <= 0)
        {
            return;
        }

        // Render passes collected: true because it had to walk the scenes already to decide on the
        // target; walking again would only repeat the work.
        if (!collected)
        {
            Collect(runtime);
        }
        Stats?.Mark(Hosting.FramePhase.Gather);
        // Without a camera the frame is cleared to black, so the last picture does not linger.
        if (_cameras.Count == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            return;
        }

        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        // Flushes raylib's pending 2D geometry before the state changes below, or it would be
        // drawn later under the wrong state.
        Rlgl.DrawRenderBatchActive();

        Light? sun = null;
        var points = 0;
        // The first directional light in scene order becomes the sun and further ones are ignored.
        // Lights of other kinds fill the point slots in the same order until MaxPointLights is
        // reached, and the rest are left out. The range is kept at 0.01 or more.
        foreach (var light in _lights)
        {
            if (light.Kind == LightKind.Directional)
            {
                sun ??= light;
            }
            else if (points < Shaders.MaxPointLights)
            {
                var c = light.Color * light.Intensity;
                _pointPos[points] = new Vector4(light.Transform.Position, Math.Max(0.01f, light.Range));
                _pointColor[points] = new Vector4(c.R, c.G, c.B, 1f);
                points++;
            }
        }

        var quality = Math.Clamp(RenderSettings.Quality, 0, 2);
        // The lowest quality has no reflections. Above it a cube set in RenderSettings wins over
        // the one made from the sky colours.
        var cube = quality > 0 ? RenderSettings.Reflection ?? SkyCube() : null;
        _shadowReady = false;

        foreach (var camera in _cameras)
        {
            var aspect = width / (float)height;
            var t = camera.Transform;
            var position = t.Position;
            var forward = Vector3.Normalize(t.Forward);
            var right = Vector3.Normalize(t.Right);
            var up = Vector3.Normalize(t.Up);
            var view = GlMath.View(position, right, up, forward);
            // Keeps near above zero and far beyond near, which the perspective matrix needs to
            // stay finite: clips of 0 and 0 become 0.01 and 0.02.
            var near = Math.Max(0.01f, camera.NearClip);
            var far = Math.Max(near + 0.01f, camera.FarClip);
            var projection = GlMath.Perspective(camera.FieldOfView, aspect, near, far);
            var viewProjection = view * projection;

            var shadows = sun is { Shadows: true } && ShadowMapSize(quality) > 0 && sun.Intensity > 0f;
            // The map is fitted to one camera's view, so each camera that clears its picture gets
            // a new one. A depth-only camera, drawn over an earlier picture, reuses the map if
            // there is one, which saves a shadow pass.
            if (shadows && (camera.Clear != CameraClear.DepthOnly || !_shadowReady))
            {
                Stats?.Mark(Hosting.FramePhase.Gather);
                RenderShadowMap(camera, sun!, quality, aspect, position, forward, width, height);
                Stats?.Mark(Hosting.FramePhase.Shadow);
            }

            Rlgl.Viewport(0, 0, width, height);
            // OpenGL clears depth only while depth writes are on, so this has to come before the
            // clears below.
            Rlgl.EnableDepthMask();
            SkyPass? sky = null;
            switch (camera.Clear)
            {
                case CameraClear.Sky:
                    Rlgl.ClearScreenBuffers();
                    // Only notes what the sky needs. DrawItems draws it after the opaque meshes,
                    // so the colour cleared here is covered later.
                    sky = new SkyPass(camera, aspect, forward, sun);
                    break;
                case CameraClear.SolidColor:
                    var (r, g, b, _) = camera.BackgroundColor.ToBytes();
                    Rlgl.ClearColor(r, g, b, 255);
                    Rlgl.ClearScreenBuffers();
                    break;
                default:
                    // ClearScreenBuffers clears colour and depth together. With colour writes
                    // masked, only the depth goes and the picture of the cameras before stays
                    // underneath.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
            }

            // A mark names the phase that has just ended. The clear thus counts towards Main, the
            // culling and sorting that follow towards Gather, and the drawing towards Main again.
            Stats?.Mark(Hosting.FramePhase.Main);
            GatherDraws(camera.CullingMask, viewProjection, position);
            Stats?.Mark(Hosting.FramePhase.Gather);
            // Without a sun the default value has a zero direction and no colour; DrawItems
            // replaces the zero direction by straight down.
            var sunLight = sun is null ? default : new SunLight(Vector3.Normalize(sun.Transform.Forward), sun.Color * sun.Intensity);
            var info = new ViewInfo(viewProjection, position, right, up, camera.CullingMask);
            DrawItems(info, sunLight, RenderSettings.AmbientColor, shadows && _shadowReady, points, cube, RenderSettings.Fog, sky);
            Stats?.Mark(Hosting.FramePhase.Main);
        }

        RestoreState(width, height);
    }

    /// <summary>
    /// Draws one object and its active children into a texture: at twice its size, then
    /// averaged down for smooth edges, with straight alpha where the background shows.
    /// </summary>
    public bool RenderSnapshot(SceneObject root, SnapshotView view, Texture target)
    {
        // Twice the target's size gives Downsample a 2 x 2 block for each pixel. The cap of 4096
        // limits the texture for large targets.
        var w = Math.Min(4096, target.Width * 2);
        var h = Math.Min(4096, target.Height * 2);
        // Walk tests only each object's own flag, so the root's ancestors have to be checked here.
        if (!root.ActiveInHierarchy)
        {
            return false;
        }

        // The render target is kept between calls and remade only when the size changes, so a
        // series of equal snapshots allocates it once.
        if (_snapshotTarget.Id == 0 || _snapshotTarget.Texture.Width != w || _snapshotTarget.Texture.Height != h)
        {
            if (_snapshotTarget.Id != 0)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_snapshotTarget);
            }

            _snapshotTarget = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            if (_snapshotTarget.Id == 0)
            {
                return false;
            }
        }

        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        _flares.Clear();
        // Fills the lists with this object's subtree alone. Lights found in it have no effect,
        // since the drawing below takes its sun and ambient light from the view and asks for no
        // point lights.
        Walk(root);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_snapshotTarget.Id);
        Rlgl.Viewport(0, 0, w, h);
        var (r, g, b, a) = view.Background.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();

        var rotation = view.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var near = Math.Max(0.01f, view.NearClip);
        var viewProjection = GlMath.View(view.Position, right, up, forward)
            * GlMath.Perspective(view.FieldOfView, w / (float)h, near, Math.Max(near + 0.01f, view.FarClip));
        // A mask of -1 has all 32 bits set, so objects of every layer are drawn.
        GatherDraws(-1, viewProjection, view.Position);
        var sun = new SunLight(Vector3.Normalize(view.LightDirection), view.LightColor);
        var cube = RenderSettings.Quality > 0 ? RenderSettings.Reflection ?? SkyCube() : null;
        DrawItems(new ViewInfo(viewProjection, view.Position, right, up, -1), sun, view.Ambient, shadows: false, points: 0, cube, fog: false);

        // Reads the picture back into memory that raylib allocated, which is why MemFree and not
        // the garbage collector has to release it below.
        var pixels = (byte*)Rlgl.ReadTexturePixels(_snapshotTarget.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        // Puts back the framebuffer that was in use, which lies offscreen if a snapshot is asked
        // for while a frame is being drawn into PostPass's picture.
        BindTarget();
        RestoreState(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        // Drops the references to the snapshot's objects. The next Render or RenderSnapshot fills
        // the lists anew.
        _renderers.Clear();
        _opaque.Clear();
        _transparent.Clear();
        if (pixels == null)
        {
            return false;
        }

        Downsample(pixels, w, h, target);
        Raylib_cs.Raylib.MemFree(pixels);
        return true;
    }

    /// <summary>Averages 2 x 2 blocks (weighted by alpha, so edges keep their colour) and turns the rows top first.</summary>
    private static void Downsample(byte* source, int w, int h, Texture target)
    {
        var tw = target.Width;
        var th = target.Height;
        var dst = target.Pixels;
        // Target rows run from the top and source rows from the bottom. With th = 4 and h = 8, row
        // 0 averages source rows 6 and 7, and row 3 averages rows 0 and 1. The Math.Min calls keep
        // the block inside the buffer where the size was capped.
        for (var y = 0; y < th; y++)
        {
            // OpenGL rows run from the bottom.
            var sy = Math.Min(h - 2, (th - 1 - y) * 2);
            for (var x = 0; x < tw; x++)
            {
                var sx = Math.Min(w - 2, x * 2);
                float r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var p = source + (((sy + dy) * w) + sx + dx) * 4;
                        var pa = p[3] / 255f;
                        r += p[0] * pa;
                        g += p[1] * pa;
                        b += p[2] * pa;
                        a += pa;
                    }
                }

                var i = ((y * tw) + x) * 4;
                // Dividing by the summed alpha gives the colour of the covered samples alone. One
                // opaque red sample among three clear ones gives r = 255 and a = 1, so the pixel
                // stays full red with an alpha of 1 / 4, stored as 64.
                if (a > 0f)
                {
                    dst[i] = (byte)Math.Clamp(MathF.Round(r / a), 0f, 255f);
                    dst[i + 1] = (byte)Math.Clamp(MathF.Round(g / a), 0f, 255f);
                    dst[i + 2] = (byte)Math.Clamp(MathF.Round(b / a), 0f, 255f);
                }
                else
                {
                    dst[i] = dst[i + 1] = dst[i + 2] = 0;
                }

                dst[i + 3] = (byte)Math.Clamp(MathF.Round(a / 4f * 255f), 0f, 255f);
            }
        }

        target.MarkChanged();
    }

    public void Dispose()
    {
        // Releases what this class loaded itself. The GpuCache was handed in through the
        // constructor and is left to its owner.
        if (_snapshotTarget.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_snapshotTarget);
        }

        ReleaseShadowMap();
        _post.Dispose();
        Rlgl.UnloadVertexArray(_skyVao);
        Rlgl.UnloadVertexBuffer(_skyVbo);
        foreach (var program in _programs.Values)
        {
            Raylib_cs.Raylib.UnloadShader(program.Shader);
        }

        Raylib_cs.Raylib.UnloadShader(_depth);
        Raylib_cs.Raylib.UnloadShader(_sky);
    }

    /// <summary>The lit program for a set of features, built on first use.</summary>
    private LitProgram Program(Shaders.LitFeatures features)
    {
        if (!_programs.TryGetValue(features, out var program))
        {
            var shader = LoadShader(Shaders.LitVertex, Shaders.LitFragment(features), "lit");
            program = new LitProgram(shader, new LitLocations(shader));
            // Uniforms are written to the program in use, so it is enabled first. The slots, 0 for
            // the main texture, 1 for the shadow map and 2 for the cube, must match the
            // ActiveTextureSlot calls in DrawItems and need setting only once per program. The
            // shader is off again on return, so callers have to enable the program they get.
            Rlgl.EnableShader(shader.Id);
            SetInt(program.L.TexMain, 0);
            SetInt(program.L.TexShadow, 1);
            SetInt(program.L.TexCube, 2);
            Rlgl.DisableShader();
            _programs[features] = program;
        }

        return program;
    }

    private static Shader LoadShader(string vertex, string fragment, string name)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib may answer a failed compile with its default shader instead of id 0, so both
        // count as failure. The default shader lacks the uniforms this class writes.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile on this OpenGL driver.");
        }

        return shader;
    }

    private void Collect(GameRuntime runtime)
    {
        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        _flares.Clear();
        foreach (var scene in runtime.SceneManager.LoadedScenes)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Walk(roots[i]);
            }
        }
    }

    private void Walk(SceneObject obj)
    {
        // Returning here cuts off the whole subtree, so children of an inactive object are not
        // visited. Testing ActiveSelf is enough because the recursion has already passed all the
        // parents.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Renderers without a mesh are dropped here, which is what lets the later passes
                // write r.Mesh! without a check.
                case MeshRenderer { IsActiveAndEnabled: true, Mesh: not null } r:
                    _renderers.Add(r);
                    break;
                case Camera { IsActiveAndEnabled: true } c:
                    _cameras.Add(c);
                    break;
                case Light { IsActiveAndEnabled: true } l:
                    _lights.Add(l);
                    break;
                case LensFlare { IsActiveAndEnabled: true, Brightness: > 0f } f:
                    _flares.Add(f);
                    break;
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject);
        }
    }

    /// <summary>
    /// Turns the collected renderers into sorted draw lists for one view. It overwrites _planes and
    /// both lists, so each camera calls it just before DrawItems.
    /// </summary>
    private void GatherDraws(int cullingMask, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        _opaque.Clear();
        _transparent.Clear();
        GlMath.FrustumPlanes(viewProjection, _planes);
        foreach (var r in _renderers)
        {
            // Bit n of the mask stands for layer n: layer 3 tests 1 << 3 = 8. The & 31 keeps the
            // shift within an int's 32 bits.
            if ((cullingMask & (1 << (r.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            var gpu = _gpu.Get(r.Mesh!);
            if (gpu is null)
            {
                continue;
            }

            var model = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.Centre, model);
            var scale = MaxScale(model);
            // The mesh's bounding sphere is moved to world space and its radius scaled by the
            // largest axis. Under uneven scaling the sphere is too big rather than too small, so
            // nothing visible is culled.
            if (!GlMath.SphereVisible(_planes, centre, gpu.Radius * scale))
            {
                continue;
            }

            var material = r.SharedMaterial ?? _fallbackMaterial;
            // The squared distance orders items the same way as the distance and saves a square
            // root. The last argument counts the items gathered so far and serves as the
            // tie-breaker.
            var item = new DrawItem(r, gpu, material, model, Vector3.DistanceSquared(centre, cameraPosition), _opaque.Count + _transparent.Count);
            (material.Transparent || IsBlobShadow(material) ? _transparent : _opaque).Add(item);
        }

        // Opaque ones go from near to far, so that hidden surfaces are rejected before they are
        // shaded; ties keep the scene's order, so the picture is the same every frame (markings
        // lie a little above the road, never in its plane). Transparent ones go from far to
        // near, ties in scene order.
        _opaque.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        _transparent.Sort(static (a, b) => b.Distance != a.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
    }

    private void DrawItems(in ViewInfo view, SunLight sun, Color ambient, bool shadows, int points, CubeTexture? defaultCube, bool fog, SkyPass? sky = null)
    {
        _frameUniforms = new FrameUniforms(view.ViewProjection, view.Position, sun.Direction == Vector3.Zero ? -Vector3.UnitY : sun.Direction, sun.Color, ambient, points, fog, shadows);
        // A new number for each call makes the shared uniforms held by every program out of date.
        // It is 1 in the first pass while a new program's Stamp is 0, so a fresh program gets its
        // uniforms too.
        _drawStamp++;
        // Features that hold for the whole pass. Each item adds its material's own and may lose
        // some below; the result picks the program.
        var frameFeatures = (shadows ? Shaders.LitFeatures.Shadow | (RenderSettings.Quality >= 2 ? Shaders.LitFeatures.WideShadow : 0) | (_shadowCompare ? Shaders.LitFeatures.CompareShadow : 0) : 0)
            | (points > 0 ? Shaders.LitFeatures.Points : 0)
            | (fog ? Shaders.LitFeatures.Fog : 0);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowDepth);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Material? current = null;
        LitProgram? program = null;
        // The highest uint stands for nothing bound yet, so the first item binds its texture
        // whatever its id. These locals mirror OpenGL's state to skip repeated calls, and must be
        // corrected wherever other code changes that state.
        uint boundCube = uint.MaxValue;
        uint boundMain = uint.MaxValue;
        var culling = true;
        var cullMirrored = false;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        for (var pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _opaque : _transparent;
            if (pass == 1)
            {
                // The sky comes before the test for an empty list, so it is drawn even when
                // nothing is transparent.
                if (sky is { } s)
                {
                    // The sky goes behind what is drawn: only the pixels nothing covers run its shader.
                    DrawSky(s.Camera, s.Aspect, view.Right, view.Up, s.Forward, s.Sun);
                    // DrawSky leaves no shader bound and culling switched on, so the tracked state
                    // is brought in line. The cull face is set back as well, ready for items that
                    // are not mirrored.
                    program = null;
                    culling = true;
                    if (cullMirrored)
                    {
                        Rlgl.SetCullFace(CullFront);
                        cullMirrored = false;
                    }
                }

                if (list.Count == 0)
                {
                    break;
                }

                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                // Transparent surfaces are still tested against the depth of the opaque ones but
                // do not write their own, so one pane does not hide another behind it.
                Rlgl.DisableDepthMask();
                // SetBlendMode can flush raylib's batch and unbind the shader, so the first
                // transparent item has to bind its program again.
                program = null;
            }

            foreach (var item in list)
            {
                var m = item.Material;
                var features = frameFeatures | MaterialFeatures(m, defaultCube);
                // Unlit and blob materials drop the shadow and point-light features, so one
                // program serves them whether or not the frame has shadows or lamps. A renderer
                // that receives no shadows drops only the shadow features and keeps its point
                // lights.
                if ((features & (Shaders.LitFeatures.Unlit | Shaders.LitFeatures.Blob)) != 0)
                {
                    features &= ~(Shaders.LitFeatures.Shadow | Shaders.LitFeatures.WideShadow | Shaders.LitFeatures.CompareShadow | Shaders.LitFeatures.Points);
                }
                else if (!item.Renderer.ReceiveShadows)
                {
                    features &= ~(Shaders.LitFeatures.Shadow | Shaders.LitFeatures.WideShadow | Shaders.LitFeatures.CompareShadow);
                }

                var next = Program(features);
                if (!ReferenceEquals(next, program))
                {
                    program = next;
                    Rlgl.EnableShader(program.Shader.Id);
                    // The shared uniforms stay in the program between binds, so a program that
                    // returns later in the same pass skips this.
                    if (program.Stamp != _drawStamp)
                    {
                        SetFrameUniforms(program);
                    }

                    // Uniforms belong to a program, so the newly bound one has to learn the
                    // current winding. Clearing current below makes the material's uniforms be
                    // sent again for the same reason.
                    SetInt(program.L.Mirrored, cullMirrored ? 1 : 0);
                    current = null;
                }

                var l = program.L;
                // Runs of items with the same material skip this whole block and send only their
                // matrices.
                if (!ReferenceEquals(m, current))
                {
                    current = m;
                    SetVec4(l.ColMain, m.MainColor.ToVector4());
                    var scale = m.MainTextureScale;
                    var offset = m.MainTextureOffset;
                    SetVec4(l.TexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
                    SetInt(l.DoubleSided, m.DoubleSided ? 1 : 0);
                    var blob = m.GetTexture(BlobShadowTexture);
                    SetInt(l.Transparent, m.Transparent || blob is not null ? 1 : 0);
                    if ((features & Shaders.LitFeatures.Reflective) != 0)
                    {
                        var reflect = m.HasColor("_ReflectColor") ? m.GetColor("_ReflectColor") : new Color(0.25f, 0.25f, 0.25f, 0.25f);
                        SetVec4(l.ColReflect, reflect.ToVector4());
                        // MaterialFeatures grants Reflective only if the material or the pass has
                        // a cube, so one of the two is present here.
                        var cubeId = _gpu.Get((m.GetCube("_Cube") ?? defaultCube)!);
                        if (cubeId != boundCube)
                        {
                            Rlgl.ActiveTextureSlot(2);
                            Rlgl.EnableTextureCubemap(cubeId);
                            boundCube = cubeId;
                        }
                    }

                    var texture = blob ?? m.MainTexture;
                    // Without a picture raylib's default white texture is bound, so the slot holds
                    // a valid texture.
                    var textureId = texture is null ? Rlgl.GetTextureIdDefault() : _gpu.Get(texture);
                    if (textureId != boundMain)
                    {
                        Rlgl.ActiveTextureSlot(0);
                        Rlgl.EnableTexture(textureId);
                        boundMain = textureId;
                    }

                    var wantCulling = !m.DoubleSided;
                    if (wantCulling != culling)
                    {
                        if (wantCulling)
                        {
                            Rlgl.EnableBackfaceCulling();
                        }
                        else
                        {
                            Rlgl.DisableBackfaceCulling();
                        }

                        culling = wantCulling;
                    }
                }

                // A negative determinant means that the transform mirrors. Both the cull face and
                // the shader's flag are switched, and only when the state differs from the
                // previous item's.
                var mirrored = item.Model.GetDeterminant() < 0f;
                if (mirrored != cullMirrored)
                {
                    // A mirroring transform (a left wheel scaled by -1) turns the winding round.
                    Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
                    SetInt(l.Mirrored, mirrored ? 1 : 0);
                    cullMirrored = mirrored;
                }

                SetMatrix(l.Model, item.Model);
                // The inverse transpose keeps normals at right angles to surfaces under uneven
                // scaling: a scale of 2 along x turns into 0.5 for the normals. A matrix that
                // cannot be inverted, such as one with a zero scale, is used as it is.
                var normal = Matrix4x4.Invert(item.Model, out var inverse) ? Matrix4x4.Transpose(inverse) : item.Model;
                SetMatrix(l.Normal, normal);
                Rlgl.EnableVertexArray(item.Gpu.Vao);
                Rlgl.DrawVertexArrayElements(0, item.Gpu.IndexCount, null);
                DrawCalls++;
                Triangles += item.Gpu.IndexCount / 3;
            }
        }

        if (cullMirrored)
        {
            Rlgl.SetCullFace(CullFront);
        }

        // Flares come last, over the finished picture. culling is passed by reference because
        // DrawFlares may switch it off, and the test below must then switch it on again.
        DrawFlares(view, ref culling);

        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        if (!culling)
        {
            Rlgl.EnableBackfaceCulling();
        }

        // The slots are released from 2 down to 0 so that slot 0 is the active one at the end.
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTextureCubemap();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>The parts of the lit program a material needs: its kind, and reflections where a cube is there to reflect.</summary>
    private static Shaders.LitFeatures MaterialFeatures(Material m, CubeTexture? defaultCube)
    {
        // Tested before the shader kind: a blob texture decides the program whatever shader the
        // material names.
        if (IsBlobShadow(m))
        {
            return Shaders.LitFeatures.Blob;
        }

        // A reflective material with no cube to reflect, or at the lowest quality, falls through
        // to the plain lit program.
        var kind = m.Shader switch
        {
            ShaderKind.Unlit => Shaders.LitFeatures.Unlit,
            ShaderKind.Reflective when RenderSettings.Quality > 0 && (m.GetCube("_Cube") ?? defaultCube) is not null => Shaders.LitFeatures.Reflective,
            _ => Shaders.LitFeatures.None,
        };

        // Most of a car, the walls and the props have no picture: under a software rasteriser a texture read
        // costs about as much as the rest of their shading.
        return m.MainTexture is null ? kind | Shaders.LitFeatures.Untextured : kind;
    }

    /// <summary>The uniforms every program of this pass shares, set on a program the first time the pass binds it.</summary>
    private void SetFrameUniforms(LitProgram program)
    {
        // The program must be bound before this call, since the values go to the program in use.
        // The stamp marks it as up to date for this pass.
        program.Stamp = _drawStamp;
        var l = program.L;
        var f = _frameUniforms;
        SetMatrix(l.ViewProj, f.ViewProjection);
        SetVec3(l.CameraPos, f.CameraPosition);
        SetVec3(l.SunDir, f.SunDirection);
        SetVec3(l.SunColor, new Vector3(f.SunColor.R, f.SunColor.G, f.SunColor.B));
        SetVec3(l.Ambient, new Vector3(f.Ambient.R, f.Ambient.G, f.Ambient.B));
        SetInt(l.PointCount, f.Points);
        if (f.Points > 0)
        {
            fixed (Vector4* p = _pointPos)
            {
                Rlgl.SetUniform(l.PointPos, p, (int)ShaderUniformDataType.Vec4, f.Points);
            }

            fixed (Vector4* p = _pointColor)
            {
                Rlgl.SetUniform(l.PointColor, p, (int)ShaderUniformDataType.Vec4, f.Points);
            }
        }

        var fogColor = RenderSettings.FogColor;
        SetVec3(l.FogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B));
        SetVec2(l.FogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd));
        if (f.Shadows)
        {
            SetMatrix(l.Light, _lightViewProj);
            // The size of one shadow texel in world units: a window 60 wide on a 2048 map gives
            // about 0.029, so the normal offset of 1.5 texels is about 0.044. A tighter window
            // shrinks the offset with it.
            var texelWorld = _shadowWorldSize / _shadowSize;
            SetFloat(l.ShadowTexel, 1f / _shadowSize);
            SetFloat(l.ShadowNormalOffset, texelWorld * 1.5f);
            // Turns 0.05 world units into a share of the light's depth range, so the bias means
            // the same distance whatever the range: with a range of 200 it is 0.00025.
            SetFloat(l.ShadowBias, 0.05f / _shadowDepthRange);
        }
    }

    /// <summary>Glows over light sources: camera-facing quads added onto the picture, hidden behind what stands in front.</summary>
    private void DrawFlares(in ViewInfo view, ref bool culling)
    {
        if (_flares.Count == 0)
        {
            return;
        }

        var gpu = _gpu.Get(_flareQuad);
        if (gpu is null)
        {
            return;
        }

        Rlgl.EnableColorBlend();
        // Changing raylib's blend mode flushes its batch, which unbinds our program: bind it again.
        Rlgl.SetBlendMode(BlendMode.Additive);
        var program = Program(Shaders.LitFeatures.Unlit);
        Rlgl.EnableShader(program.Shader.Id);
        // The unlit program may have been used by a mesh in this pass already; then its shared
        // uniforms are still good.
        if (program.Stamp != _drawStamp)
        {
            SetFrameUniforms(program);
        }

        var l = program.L;
        Rlgl.DisableDepthMask();
        if (culling)
        {
            Rlgl.DisableBackfaceCulling();
            culling = false;
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_gpu.Get(_flareGlow, clamp: true));
        // The program may still hold values from the last unlit material, so everything a material
        // would set and the flares depend on is written again here.
        SetInt(l.Transparent, 1);
        SetInt(l.DoubleSided, 1);
        SetInt(l.Mirrored, 0);
        SetVec4(l.TexST, new Vector4(1f, 1f, 0f, 0f));
        var right = view.Right;
        var up = view.Up;
        var cameraPosition = view.Position;
        foreach (var flare in _flares)
        {
            if ((view.CullingMask & (1 << (flare.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            var size = flare.Size * flare.Brightness;
            // Serves both to pull the quad forward and to turn it to the camera. With size 2 and
            // distance 10 the pull is 1; at distance 1 it is 0.5, so the quad does not pass the
            // halfway point to the camera.
            var toCamera = cameraPosition - flare.Transform.Position;
            var distance = toCamera.Length();
            // A flare at the camera's own position has no direction, and the divisions by distance
            // below would fail.
            if (size <= 0f || distance < 1e-3f)
            {
                continue;
            }

            // Pulled towards the camera so the glow is not cut by the lamp's own surface.
            var centre = flare.Transform.Position + toCamera / distance * Math.Min(size * 0.5f, distance * 0.5f);
            var forward = -toCamera / distance;
            // Vectors are rows here: the first two rows are the camera's right and up stretched to
            // the flare's size, the last is its position. The quad spans -0.5 to 0.5, so size is
            // its full width.
            var model = new Matrix4x4(
                right.X * size, right.Y * size, right.Z * size, 0f,
                up.X * size, up.Y * size, up.Z * size, 0f,
                forward.X, forward.Y, forward.Z, 0f,
                centre.X, centre.Y, centre.Z, 1f);
            var c = flare.Color;
            // Brightness above 1 enlarges the quad but does not raise the alpha further: at
            // brightness 2 the flare is twice as wide and as opaque as at 1.
            SetVec4(l.ColMain, new Vector4(c.R, c.G, c.B, c.A * Math.Clamp(flare.Brightness, 0f, 1f)));
            SetMatrix(l.Model, model);
            SetMatrix(l.Normal, Matrix4x4.Identity);
            Rlgl.EnableVertexArray(gpu.Vao);
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
            DrawCalls++;
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static Mesh FlareQuad()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), Color.White);
        return b.Build("Flare");
    }

    private static Texture FlareGlow()
    {
        const int size = 64;
        var t = new Texture(size, size, "FlareGlow") { GenerateMipmaps = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1, so column 0 of 64 lies at about -0.984
                // and the glow is symmetric.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Falls from 1 in the middle to 0 at the circle that touches the edges, so the
                // quad's corners stay invisible. Halfway out, glow is 0.5 and the alpha is 0.25 *
                // 0.8 = 0.2.
                var glow = Math.Clamp(1f - r, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, glow * glow * (0.6f + 0.4f * glow)));
            }
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Written by DrawItems at the start of a pass and read by SetFrameUniforms whenever a program
    /// is first bound in it.
    /// </summary>
    private FrameUniforms _frameUniforms;
    private int _drawStamp;
    /// <summary>
    /// Width of the light's window in world units, set by SetLightView along with the matrix; both
    /// must describe the same map.
    /// </summary>
    private float _shadowWorldSize = 1f;
    private float _shadowDepthRange = 1f;

    /// <summary>
    /// True when a sphere swept along the light's direction for a given length touches the volume inside the planes:
    /// whether a caster's shadow can fall where the camera looks.
    /// </summary>
    internal static bool ShadowReachesView(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius, Vector3 lightDirection, float reach)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // The planes face inwards, so this is how far inside the plane the sphere's centre
            // gets, at the start or at the end of its sweep. At -10 with radius 1, a light that
            // moves it inwards at 0.5 per unit over a reach of 20 brings it to 0, and it passes. A
            // light moving it away leaves -10, and it is rejected.
            var near = Vector3.Dot(n, centre) + p.W + Math.Max(0f, Vector3.Dot(n, lightDirection) * reach);
            if (near < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The edge of the sun's shadow map at a graphics quality, or 0 where the lowest draws no shadows.</summary>
    internal static int ShadowMapSize(int quality) => quality switch
    {
        <= 0 => 0,
        1 => 1024,
        _ => 2048,
    };

    /// <summary>
    /// Draws the sun's depth map for one camera. It sets up a light box round the near part of the
    /// view, collects the casters whose shadows can fall into that part, tightens the box round
    /// them and then draws them. On success it leaves the picture's framebuffer and viewport bound
    /// again.
    /// </summary>
    private void RenderShadowMap(Camera camera, Light sun, int quality, float aspect, Vector3 position, Vector3 forward, int width, int height)
    {
        var size = ShadowMapSize(quality);
        EnsureShadowMap(size);
        if (_shadowFbo == 0)
        {
            return;
        }

        // The map covers the near part of the view, where shadows are seen.
        var distance = Math.Min(quality >= 2 ? 45f : 30f, camera.FarClip);
        var tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var halfY = distance * tanV;
        var halfX = halfY * aspect;
        // The centre lies halfway along the covered distance, so the farthest corners are distance
        // / 2 ahead and halfX, halfY to the side. For a distance of 30, a 60 degree view and
        // aspect 1 the halves are about 17.3 and the radius is 28.7. The camera itself lies only
        // 15 away, so the sphere holds the whole slice.
        var radius = MathF.Sqrt(distance * distance / 4f + halfX * halfX + halfY * halfY);
        var centre = position + forward * (distance / 2f);

        var dir = Vector3.Normalize(sun.Transform.Forward);
        // A cross product with an almost parallel vector is close to zero and cannot be
        // normalized, so a nearly vertical sun takes the z axis as its hint.
        var hint = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(hint, dir));
        var up = Vector3.Cross(dir, right);

        // Extends the light's box by 80 units towards the sun, so that things outside the view
        // sphere on that side can still throw shadows into it.
        const float behind = 80f;
        var depthRange = 2f * radius + behind;
        // This first call, with the full window, also fills _planes, against which the casters are
        // tested below. It has to come before the loop.
        SetLightView(centre, dir, right, up, radius, radius, depthRange, size);
        _shadowDepthRange = depthRange;

        // The part of the view the map covers: a caster counts only if its shadow can fall into it.
        var t = camera.Transform;
        var slice = GlMath.View(position, Vector3.Normalize(t.Right), Vector3.Normalize(t.Up), forward)
            * GlMath.Perspective(camera.FieldOfView, aspect, Math.Max(0.01f, camera.NearClip), distance);
        GlMath.FrustumPlanes(slice, _slicePlanes);

        // Seen along the light, a shadow never leaves its caster's outline: the map need only cover the casters
        // (a car alone in the garage gets its map to itself, sharp), within the part of the view it serves.
        var sliceX = Vector3.Dot(centre, right);
        var sliceY = Vector3.Dot(centre, up);
        // Starts as an inside-out box that the first caster replaces with its own outline.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        _casters.Clear();
        foreach (var r in _renderers)
        {
            if (!r.CastShadows || (camera.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            var material = r.SharedMaterial ?? _fallbackMaterial;
            // See-through, unlit and blob materials do not write into the map.
            if (material.Transparent || material.Shader == ShaderKind.Unlit || IsBlobShadow(material))
            {
                continue;
            }

            // A renderer may name a separate mesh for its shadow; otherwise the visible one is
            // used.
            var gpu = _gpu.Get(r.ShadowMesh ?? r.Mesh!);
            if (gpu is null)
            {
                continue;
            }

            var model = r.Transform.LocalToWorld;
            var casterCentre = Vector3.Transform(gpu.Centre, model);
            var casterRadius = gpu.Radius * MaxScale(model);
            if (!GlMath.SphereVisible(_planes, casterCentre, casterRadius))
            {
                continue;
            }

            // Small things far away cast shadows nobody would see.
            if (casterRadius < 0.6f && Vector3.DistanceSquared(casterCentre, position) > 22f * 22f)
            {
                continue;
            }

            // Its shadow runs along the light down to the ground, and no further.
            var reach = Math.Min((Math.Max(casterCentre.Y, 0f) + casterRadius) / Math.Max(-dir.Y, 0.2f) + casterRadius, depthRange);
            // Takes the ground to be at height 0. A caster at height 1 with radius 1 under a light
            // with dir.Y = -0.5 reaches 2 / 0.5 + 1 = 5 units. The floor of 0.2 and the cap of
            // depthRange bound the sweep when the sun is low.
            if (!ShadowReachesView(_slicePlanes, casterCentre, casterRadius, dir, reach))
            {
                continue;
            }

            // Measured across the light, where a sphere's shadow keeps the sphere's own outline,
            // so the caster's bounds are also its shadow's.
            var x = Vector3.Dot(casterCentre, right);
            var y = Vector3.Dot(casterCentre, up);
            minX = Math.Min(minX, x - casterRadius);
            maxX = Math.Max(maxX, x + casterRadius);
            minY = Math.Min(minY, y - casterRadius);
            maxY = Math.Max(maxY, y + casterRadius);
            _casters.Add(new ShadowCaster(gpu, model));
        }

        // With no caster the full window stays. The map is still cleared and marked ready below,
        // so it shades nothing.
        if (_casters.Count > 0)
        {
            var (fitX, fitY, half) = FitShadowWindow(sliceX, sliceY, radius, minX, minY, maxX, maxY);
            // Goes back from the light's axes to a world position. The depth along the light is
            // taken from the view's centre, so the casters already accepted still fit the depth
            // range.
            var fitted = right * fitX + up * fitY + dir * Vector3.Dot(centre, dir);
            SetLightView(fitted, dir, right, up, half, radius, depthRange, size);
        }

        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // Both sides of each surface write depth, so open or mirrored meshes cast whole shadows
        // without any tracking of the winding.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_depth.Id);
        foreach (var caster in _casters)
        {
            // The matrices are combined here once per caster, with row vectors: model first, then
            // the light's view and projection.
            SetMatrix(_depthMatrix, caster.Model * _lightViewProj);
            Rlgl.EnableVertexArray(caster.Gpu.Vao);
            Rlgl.DrawVertexArrayElements(0, caster.Gpu.IndexCount, null);
            DrawCalls++;
            ShadowDrawCalls++;
            Triangles += caster.Gpu.IndexCount / 3;
        }

        _casters.Clear();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        BindTarget();
        Rlgl.Viewport(0, 0, width, height);
        _shadowReady = true;
    }

    /// <summary>
    /// The light's view of a square window <paramref name="half"/> wide each way round <paramref name="centre"/>, its
    /// centre snapped to whole texels so shadow edges do not crawl as the camera moves.
    /// </summary>
    private void SetLightView(Vector3 centre, Vector3 dir, Vector3 right, Vector3 up, float half, float radius, float depthRange, int size)
    {
        // Moving the window by whole texels keeps each texel over the same spot in the world. With
        // half = 32 and size = 2048 a texel is 0.03125, so a centre at 10.01 snaps to 10.0.
        var texel = 2f * half / size;
        var cx = MathF.Floor(Vector3.Dot(centre, right) / texel) * texel;
        var cy = MathF.Floor(Vector3.Dot(centre, up) / texel) * texel;
        var cz = Vector3.Dot(centre, dir);
        var snapped = right * cx + up * cy + dir * cz;
        // Starts the box depthRange - radius before the centre, so it ends radius beyond it. In
        // RenderShadowMap that leaves the radius plus 80 units on the sun's side.
        var origin = snapped - dir * (depthRange - radius);
        var view = GlMath.View(origin, right, up, dir);
        _lightViewProj = view * GlMath.Orthographic(2f * half, 2f * half, 0f, depthRange);
        _shadowWorldSize = 2f * half;
        GlMath.FrustumPlanes(_lightViewProj, _planes);
    }

    /// <summary>
    /// The shadow map's window across the light: the casters' outline (min/max) within the view's square
    /// (<paramref name="sliceX"/>, <paramref name="sliceY"/> ± <paramref name="radius"/>), as a square whose size
    /// goes up in steps of a quarter octave, so that a car turning on its stand does not make the edges swim.
    /// </summary>
    internal static (float X, float Y, float Half) FitShadowWindow(float sliceX, float sliceY, float radius, float minX, float minY, float maxX, float maxY)
    {
        // Parts of the casters outside the view's square need no texels, so the outline is cut to
        // it first.
        minX = Math.Max(minX, sliceX - radius);
        maxX = Math.Min(maxX, sliceX + radius);
        minY = Math.Max(minY, sliceY - radius);
        maxY = Math.Min(maxY, sliceY + radius);
        // Nothing is left of the outline inside the square, so the full window is the answer.
        if (maxX <= minX || maxY <= minY)
        {
            return (sliceX, sliceY, radius);
        }

        var need = Math.Max(1f, Math.Max(maxX - minX, maxY - minY) / 2f);
        // Rounds up to the next power of 2^(1/4). With radius 32 and need 10, log2(0.3125) * 4 is
        // about -6.7, which becomes -6 and a half of about 11.3. A need of 11 gives the same step,
        // so small changes in the outline leave the size alone.
        var steps = MathF.Ceiling(MathF.Log2(need / radius) * 4f);
        var half = Math.Min(radius, radius * MathF.Pow(2f, steps / 4f));
        // A window as large as the view's square is centred on the square and not on the casters,
        // so that it covers the square completely.
        if (half >= radius)
        {
            return (sliceX, sliceY, radius);
        }

        return ((minX + maxX) / 2f, (minY + maxY) / 2f, half);
    }

    private readonly record struct ShadowCaster(GpuMesh Gpu, Matrix4x4 Model);

    private void EnsureShadowMap(int size)
    {
        // The map is kept from frame to frame and rebuilt only when the quality asks for another
        // size, or when there is none.
        if (_shadowSize == size && _shadowFbo != 0)
        {
            return;
        }

        ReleaseShadowMap();
        _shadowFbo = Rlgl.LoadFramebuffer();
        // The last argument asks for a texture instead of a renderbuffer, since the lit shader has
        // to sample the depth.
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo))
        {
            Log.Warning("The OpenGL driver cannot render a shadow depth map: shadows are off.");
            ReleaseShadowMap();
            _shadowSize = size;
            return;
        }

        Rlgl.TextureParameters(_shadowDepth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(_shadowDepth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // Under a software rasteriser each read of the map costs as much as a whole texel's shading: the texture
        // unit's own comparison and blend does the four reads of the narrow filter in one.
        _shadowCompare = NativeGl.CompareDepth(_shadowDepth);
        // With linear filtering the texture unit compares four neighbouring texels and blends the
        // results. Without the comparison it would blend raw depths, so the filter is changed only
        // here.
        if (_shadowCompare)
        {
            Rlgl.TextureParameters(_shadowDepth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(_shadowDepth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        _shadowSize = size;
    }

    private void ReleaseShadowMap()
    {
        // Reset along with the map, so that the compare feature is chosen only after a new map has
        // been set up for it. The handles are set to 0 below, which makes a second call harmless.
        _shadowCompare = false;
        if (_shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
        }

        if (_shadowDepth != 0)
        {
            Rlgl.UnloadTexture(_shadowDepth);
            _shadowDepth = 0;
        }
    }

    private void DrawSky(Camera camera, float aspect, Vector3 right, Vector3 up, Vector3 forward, Light? sun)
    {
        // Drawn after the opaque meshes at the far end of the depth range: covered pixels are skipped.
        Rlgl.EnableDepthTest();
        // The sky is tested against depth but writes none, so transparent meshes and flares drawn
        // later are judged by the opaque meshes alone.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(_sky.Id);
        SetVec3(_skyRight, right);
        SetVec3(_skyUp, up);
        SetVec3(_skyForward, forward);
        // The field of view is in degrees and the half angle is needed, hence pi / 360: 60 degrees
        // gives tan 30 = 0.577. Multiplied by the aspect it is the half width of the view at
        // distance 1.
        var tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        SetVec2(_skyTan, new Vector2(tanV * aspect, tanV));
        var top = RenderSettings.SkyTop;
        var horizon = RenderSettings.SkyHorizon;
        SetVec3(_skyTop, new Vector3(top.R, top.G, top.B));
        SetVec3(_skyHorizon, new Vector3(horizon.R, horizon.G, horizon.B));
        // Below the horizon, where no ground is drawn (past the stage's edge or its far clip), the sky fades to the
        // colour distant things take in the fog, so the world's rim melts into it instead of showing a grey band.
        var below = RenderSettings.Fog ? RenderSettings.FogColor : horizon * 0.8f;
        SetVec3(_skyGround, new Vector3(below.R, below.G, below.B));
        // A scene without a directional light still gets a white sun at a fixed place in the sky.
        var sunDir = sun is null ? new Vector3(0.3f, -0.8f, 0.5f) : sun.Transform.Forward;
        SetVec3(_skySunDir, Vector3.Normalize(sunDir));
        var sunColor = sun is null ? Color.White : sun.Color * Math.Clamp(sun.Intensity, 0f, 1.5f);
        SetVec3(_skySunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        Rlgl.EnableVertexArray(_skyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    /// <summary>A small cube of the sky colours, reflected where a material has no cube of its own.</summary>
    private CubeTexture SkyCube()
    {
        var colors = (RenderSettings.SkyTop, RenderSettings.SkyHorizon);
        // The cube depends on these two colours alone, so it is rebuilt only when one of them
        // changes.
        if (_skyCube is not null && _skyCubeColors == colors)
        {
            return _skyCube;
        }

        const int size = 16;
        var faces = new Texture[6];
        var ground = RenderSettings.SkyHorizon * 0.45f;
        for (var f = 0; f < 6; f++)
        {
            var face = new Texture(size, size, "SkyCube") { GenerateMipmaps = false };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var s = (x + 0.5f) / size * 2f - 1f;
                    var t = (y + 0.5f) / size * 2f - 1f;
                    // Direction of this texel (OpenGL cube face layout, which matches this world's axes).
                    var d = f switch
                    {
                        0 => new Vector3(1f, -t, -s),
                        1 => new Vector3(-1f, -t, s),
                        2 => new Vector3(s, 1f, t),
                        3 => new Vector3(s, -1f, -t),
                        4 => new Vector3(s, -t, 1f),
                        _ => new Vector3(-s, -t, -1f),
                    };
                    // The height of the direction, from -1 straight down to 1 straight up. Upwards
                    // the power of 0.55 leaves the horizon colour quickly: at 0.25 the blend is
                    // already 47 per cent sky top. Downwards the ground colour is reached in full
                    // at -0.25.
                    var e = Vector3.Normalize(d).Y;
                    var c = e >= 0f
                        ? Color.Lerp(RenderSettings.SkyHorizon, RenderSettings.SkyTop, MathF.Pow(e, 0.55f))
                        : Color.Lerp(RenderSettings.SkyHorizon, ground, Math.Clamp(-e * 4f, 0f, 1f));
                    face.SetPixel(x, y, c with { A = 1f });
                }
            }

            face.MarkChanged();
            faces[f] = face;
        }

        _skyCube = new CubeTexture(faces, "SkyCube");
        _skyCubeColors = colors;
        return _skyCube;
    }

    private static void RestoreState(int width, int height)
    {
        // Leave OpenGL as raylib's 2D drawing expects it.
        Rlgl.Viewport(0, 0, width, height);
        // DrawItems leaves depth testing on and culls front faces, both of which would spoil the
        // 2D drawing that follows.
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>A material with "_ShadowTex" is a blob shadow: its picture darkens what lies beneath.</summary>
    private static bool IsBlobShadow(Material m) => m.HasTexture(BlobShadowTexture) && m.GetTexture(BlobShadowTexture) is not null;

    /// <summary>
    /// The rows of the matrix are the images of the three axes, so their lengths are the scales.
    /// Comparing squares needs only one root: a scale of (1, 2, 3) gives 3, and a mirroring -1
    /// counts as 1.
    /// </summary>
    private static float MaxScale(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(x, Math.Max(y, z)));
    }

    private readonly record struct ViewInfo(Matrix4x4 ViewProjection, Vector3 Position, Vector3 Right, Vector3 Up, int CullingMask);

    private readonly record struct SunLight(Vector3 Direction, Color Color);

    /// <summary>
    /// Distance is squared and measured to the centre of the bounds. Order is the item's place in
    /// the gathering; List.Sort is not stable, so equal distances need it to keep their sequence.
    /// </summary>
    private readonly record struct DrawItem(MeshRenderer Renderer, GpuMesh Gpu, Material Material, Matrix4x4 Model, float Distance, int Order);

    private readonly record struct FrameUniforms(Matrix4x4 ViewProjection, Vector3 CameraPosition, Vector3 SunDirection, Color SunColor, Color Ambient, int Points, bool Fog, bool Shadows);

    /// <summary>The sky drawn between the opaque and the transparent meshes.</summary>
    private readonly record struct SkyPass(Camera Camera, float Aspect, Vector3 Forward, Light? Sun);

    /// <summary>
    /// A class and not a struct, because DrawItems compares programs by reference and changes Stamp
    /// on the cached instance.
    /// </summary>
    private sealed class LitProgram(Shader shader, LitLocations locations)
    {
        public Shader Shader { get; } = shader;

        public LitLocations L { get; } = locations;

        /// <summary>The pass whose shared uniforms this program holds.</summary>
        public int Stamp { get; set; }
    }

    private sealed class LitLocations
    {
        public LitLocations(Shader s)
        {
            // Locations are looked up once per program. A uniform that a variant does not contain
            // gives -1, and OpenGL ignores writes there, so the drawing code can set a value
            // without asking which features were compiled in.
            int L(string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);
            Model = L("matModel");
            Normal = L("matNormal");
            ViewProj = L("matViewProj");
            TexST = L("texST");
            TexMain = L("texMain");
            TexShadow = L("texShadow");
            TexCube = L("texCube");
            ColMain = L("colMain");
            ColReflect = L("colReflect");
            DoubleSided = L("doubleSided");
            Mirrored = L("mirrored");
            Transparent = L("transparent");
            CameraPos = L("cameraPos");
            SunDir = L("sunDir");
            SunColor = L("sunColor");
            Ambient = L("ambient");
            Light = L("matLight");
            ShadowTexel = L("shadowTexel");
            ShadowNormalOffset = L("shadowNormalOffset");
            ShadowBias = L("shadowBias");
            PointCount = L("pointCount");
            PointPos = L("pointPos");
            PointColor = L("pointColor");
            FogColor = L("fogColor");
            FogRange = L("fogRange");
        }

        public int Model { get; }
        public int Normal { get; }
        public int ViewProj { get; }
        public int TexST { get; }
        public int TexMain { get; }
        public int TexShadow { get; }
        public int TexCube { get; }
        public int ColMain { get; }
        public int ColReflect { get; }
        public int DoubleSided { get; }
        public int Mirrored { get; }
        public int Transparent { get; }
        public int CameraPos { get; }
        public int SunDir { get; }
        public int SunColor { get; }
        public int Ambient { get; }
        public int Light { get; }
        public int ShadowTexel { get; }
        public int ShadowNormalOffset { get; }
        public int ShadowBias { get; }
        public int PointCount { get; }
        public int PointPos { get; }
        public int PointColor { get; }
        public int FogColor { get; }
        public int FogRange { get; }
    }
}
