using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.Rendering;

/// <summary>Draws a mesh with one material per object (the renderer reads it every frame).</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    /// <summary>The material this object draws with. Setting <see cref="SharedMaterial"/> shares one between objects.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>The object's own material: made from the shared one on first use, so changes stay on this object.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                SharedMaterial = SharedMaterial?.Clone() ?? new Material();
                _ownsMaterial = true;
            }

            return SharedMaterial!;
        }

        set
        {
            SharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>A simpler stand-in drawn into the sun's shadow map instead of <see cref="Mesh"/> (its shadow looks the same at a glance).</summary>
    public Mesh? ShadowMesh { get; set; }

    public bool ReceiveShadows { get; set; } = true;

    private bool _ownsMaterial;
}

public enum CameraClear
{
    /// <summary>Clears to the sky colours of <see cref="RenderSettings"/>.</summary>
    Sky,
    SolidColor,
    DepthOnly,
}

/// <summary>A perspective camera at its object's pose, looking along its forward axis.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.6f, 0.8f);

    /// <summary>Cameras draw in rising depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera of the object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var camera in SceneObject.FindObjectsOfType<Camera>())
            {
                if (!camera.IsActiveAndEnabled)
                {
                    continue;
                }

                if (camera.Tag == "MainCamera")
                {
                    return camera;
                }

                first ??= camera;
            }

            return first;
        }
    }

    /// <summary>View matrix (world to camera, looking along +z) in the world's own handedness.</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    /// <summary>A ray from the camera through a screen pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        var ndcX = pixel.X / screenWidth * 2f - 1f;
        var ndcY = 1f - pixel.Y / screenHeight * 2f;
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = screenWidth / (float)screenHeight;
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f));
        return (Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>The screen pixel of a world point (origin top-left), and whether it is in front of the camera.</summary>
    public (Vector2 Pixel, bool InFront) WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = Transform.InverseTransformPoint(world);
        if (local.Z <= 1e-5f)
        {
            return (Vector2.Zero, false);
        }

        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = screenWidth / (float)screenHeight;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return (new Vector2((ndcX + 1f) / 2f * screenWidth, (1f - ndcY) / 2f * screenHeight), true);
    }
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light. The directional one with shadows is the sun.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;
}

/// <summary>Ambient light, fog and sky of the loaded scene.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    public static float FogStart { get; set; } = 60f;

    public static float FogEnd { get; set; } = 300f;

    public static Color SkyTop { get; set; } = new(0.32f, 0.52f, 0.82f);

    public static Color SkyHorizon { get; set; } = new(0.75f, 0.84f, 0.92f);

    /// <summary>The reflection cube for materials that ask for none of their own.</summary>
    public static CubeTexture? Reflection { get; set; }

    /// <summary>Graphics quality 0 (low) to 2 (high): shadows and reflections follow it.</summary>
    public static int Quality { get; set; } = 2;

    /// <summary>Set when the command line fixed <see cref="Quality"/> for the run: a stored setting leaves it as it is.</summary>
    public static bool QualityFixed { get; set; }

    /// <summary>Jagged edges of the 3D picture smoothed by a pass over the finished picture (on by default).</summary>
    public static bool AntiAliasing { get; set; } = true;

    public static void Reset()
    {
        AmbientColor = new(0.45f, 0.47f, 0.52f);
        Fog = false;
        FogColor = new(0.7f, 0.75f, 0.8f);
        FogStart = 60f;
        FogEnd = 300f;
        SkyTop = new(0.32f, 0.52f, 0.82f);
        SkyHorizon = new(0.75f, 0.84f, 0.92f);
        Reflection = null;
    }
}
