/*
 * Runs the game in a headless host until the wanted scene stands, then flattens it into a
 * CapturedScene. Stage and Garage each boot a host with Setup in the boot callback, step it frame
 * by frame and hand it to Copy, which gathers components with Walk and picks one camera and one
 * sun. Copy has to finish before the host is disposed at the end of the calling method. Poses and
 * colours are taken as values, while the draws keep references to the engine's meshes, whose
 * vertex arrays are read later at upload.
 */
using System.Numerics;
using Kestova.Content.Scenes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Rendering;
using Kestova.Game.Core;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.BareFrames;

/// <summary>One mesh as the game would draw it: its CPU data, where it stands and how it looks.</summary>
internal sealed record CapturedDraw(Mesh Mesh, Mesh ShadowMesh, Matrix4x4 World, Vector4 Colour, bool Transparent, bool CastsShadow, int Layer);

/// <summary>What the main camera sees: its pose and lens, the sun and every mesh of the loaded scenes.</summary>
internal sealed record CapturedScene(
    Vector3 Position,
    Vector3 Right,
    Vector3 Up,
    Vector3 Forward,
    float FieldOfView,
    float Near,
    float Far,
    int CullingMask,
    Vector3 SunDirection,
    Vector4 Sky,
    List<CapturedDraw> Draws);

/// <summary>
/// Builds a scene of the game through its own content code, headless, lets it settle, and copies out what a
/// renderer would draw, so the bare program draws the very same meshes from the very same place.
/// </summary>
internal static class SceneCapture
{
    public static CapturedScene? Stage(int car, int stage, int level, int width, int height)
    {
        // These are static settings of the test scene, so they have to be in place before Boot
        // starts it.
        TestScene.CarId = car;
        TestScene.StageId = stage;
        TestScene.LevelId = level;
        TestScene.WithWindows = false;
        using var host = new HeadlessHost(width, height).Boot(TestScene.Name, () =>
        {
            Setup();
            GameConfig.LoadProfile();
        });
        host.RunFrames(240);
        return Copy(host);
    }

    /// <summary>The garage with the first car on its turntable, reached as a new player reaches it.</summary>
    public static CapturedScene? Garage(int width, int height)
    {
        using var host = new HeadlessHost(width, height).Boot(GameScenes.Intro, Setup);
        // Waits for the menu to accept input as well as to show; 2000 bounds the wait.
        host.RunUntil(() => UisManager.Exists && UisManager.CurrentScreen is MainMenuScreen && !UisManager.BlockInput, 2000);
        // The daily reward window may have opened over the menu, so it is hidden before the garage
        // is shown.
        if (UisManager.CurrentWindow is Kestova.Game.Screens.Economy.DayByDayRewardWindow daily)
        {
            UisManager.Hide(daily);
        }

        var hub = GameConfig.Instance;
        hub.Profile.Variables.TestDriveTimeLeft = 0;
        // The car is unlocked and picked before the garage screen is shown, so that the screen has
        // a car to load.
        hub.UnlockCar(1);
        hub.Profile.Variables.PickedCarId = 1;
        UisManager.Show<GarageScreen>();
        // Loading spans several frames: the car must exist and the loading flag must be down
        // before the scene is left to settle.
        host.RunUntil(() => UisManager.Get<GarageScreen>().Car != null && !GameManager.LoadingCar, 2000);
        host.RunFrames(240);
        return Copy(host);
    }

    /// <summary>
    /// Scenes and sounds are registered first and the game's objects created last.
    /// </summary>
    private static void Setup()
    {
        GameScenes.Register();
        TestScene.Register();
        Content.Scenes.Stages.StageScenes.Register();
        Content.Sound.GameSounds.Register();
        GameObjects.Create();
    }

    private static CapturedScene? Copy(HeadlessHost host)
    {
        var renderers = new List<MeshRenderer>();
        var cameras = new List<Camera>();
        var lights = new List<Light>();
        foreach (var scene in host.Runtime.SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                Walk(root, renderers, cameras, lights);
            }
        }

        // A camera that draws no layer is left out. The tag outranks depth: a MainCamera at depth
        // 5 beats an untagged one at depth 0, and among equals the lowest depth wins. With no
        // camera left the result is null.
        var camera = cameras.Where(c => c.CullingMask != 0).OrderBy(c => c.Tag == "MainCamera" ? 0 : 1).ThenBy(c => c.Depth).FirstOrDefault();
        if (camera == null)
        {
            return null;
        }

        var sun = lights.FirstOrDefault(l => l.Kind == LightKind.Directional);
        var draws = new List<CapturedDraw>();
        foreach (var r in renderers)
        {
            var m = r.SharedMaterial;
            var blob = m != null && m.HasTexture("_ShadowTex") && m.GetTexture("_ShadowTex") != null;
            // A material with a texture in _ShadowTex counts as transparent even if not marked so,
            // which also stops it from casting.
            var transparent = m != null && (m.Transparent || blob);
            // A renderer without a material passes the shader test, so it is drawn white and
            // opaque and may cast.
            var casts = r.CastShadows && !transparent && m?.Shader != ShaderKind.Unlit;
            // Mesh cannot be null here because Walk only collects renderers with vertices. The &
            // 31 keeps the layer within the 32 bits of the culling mask.
            draws.Add(new CapturedDraw(r.Mesh!, r.ShadowMesh ?? r.Mesh!, r.Transform.LocalToWorld, (m?.MainColor ?? Color.White).ToVector4(), transparent, casts, r.SceneObject.Layer & 31));
        }

        var t = camera.Transform;
        var top = RenderSettings.SkyHorizon;
        // The axes are normalised because the view matrix needs unit vectors. Near is kept at 0.01
        // or more, since 0 would put every depth at 1 in the projection. Without a directional
        // light a fixed slanting sun of length 0.99 stands in.
        return new CapturedScene(
            t.Position,
            Vector3.Normalize(t.Right),
            Vector3.Normalize(t.Up),
            Vector3.Normalize(t.Forward),
            camera.FieldOfView,
            Math.Max(0.01f, camera.NearClip),
            camera.FarClip,
            camera.CullingMask,
            sun == null ? new Vector3(0.3f, -0.8f, 0.5f) : Vector3.Normalize(sun.Transform.Forward),
            new Vector4(top.R, top.G, top.B, 1f),
            draws);
    }

    private static void Walk(SceneObject obj, List<MeshRenderer> renderers, List<Camera> cameras, List<Light> lights)
    {
        // Returning here skips the whole subtree, so children of an inactive object are not
        // collected. A disabled component only leaves out itself.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case MeshRenderer { IsActiveAndEnabled: true, Mesh: { Vertices.Length: > 0 } } r:
                    renderers.Add(r);
                    break;
                case Camera { IsActiveAndEnabled: true } cam:
                    cameras.Add(cam);
                    break;
                case Light { IsActiveAndEnabled: true } l:
                    lights.Add(l);
                    break;
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            Walk(child.SceneObject, renderers, cameras, lights);
        }
    }
}
