using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// "Reflections/Stage_N": the cube that car paint and glass mirror on stage N. It starts as the stage's sky over
/// its ground and skyline colours, and once the stage stands, where the host can draw, it is drawn from the
/// stage itself: six views from above the middle of the car park, the sky filled in behind them.
/// </summary>
public static class StageReflections
{
    public const string Prefix = "Reflections/Stage_";
    private const int Size = 96;
    private static readonly Dictionary<int, CubeTexture> Cubes = [];

    public static void Register() => Res.Register(Prefix, path =>
        int.TryParse(path.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var stage) && stage is >= 1 and <= 4 ? Cube(stage) : null);

    /// <summary>Ground and skyline colours each stage's reflections start from.</summary>
    private static (Color Ground, Color Skyline) Palette(int stage) => stage switch
    {
        1 => (new Color(0.45f, 0.46f, 0.47f), new Color(0.78f, 0.72f, 0.6f)),
        2 => (new Color(0.4f, 0.4f, 0.41f), new Color(0.66f, 0.4f, 0.3f)),
        3 => (new Color(0.5f, 0.48f, 0.44f), new Color(0.35f, 0.5f, 0.65f)),
        _ => (new Color(0.42f, 0.42f, 0.43f), new Color(0.7f, 0.62f, 0.55f)),
    };

    public static CubeTexture Cube(int stage)
    {
        lock (Cubes)
        {
            if (!Cubes.TryGetValue(stage, out var cube))
            {
                var faces = new Texture[6];
                for (var f = 0; f < 6; f++)
                {
                    faces[f] = new Texture(Size, Size, "Reflection") { GenerateMipmaps = false };
                }

                cube = new CubeTexture(faces, Prefix + stage.ToString(CultureInfo.InvariantCulture));
                Paint(cube, stage, null);
                Cubes[stage] = cube;
            }

            return cube;
        }
    }

    /// <summary>The look of each cube face: forward, up and right of its camera.</summary>
    private static (Vector3 Forward, Vector3 Up, Vector3 Right) Face(int f) => f switch
    {
        0 => (Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
        1 => (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        2 => (Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX),
        3 => (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        4 => (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        _ => (-Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX),
    };

    private static Color Sky(Vector3 d, int stage)
    {
        var (ground, skyline) = Palette(stage);
        var e = Vector3.Normalize(d).Y;
        if (e >= 0.08f)
        {
            return Color.Lerp(RenderSettings.SkyHorizon, RenderSettings.SkyTop, MathF.Pow((e - 0.08f) / 0.92f, 0.55f));
        }

        if (e >= 0f)
        {
            // A band of buildings and trees along the horizon, broken up by direction.
            var a = MathF.Atan2(d.X, d.Z);
            var height = 0.03f + 0.05f * (0.5f + 0.5f * MathF.Sin(a * 7f) * MathF.Sin(a * 3f + 1f));
            return e < height ? skyline : RenderSettings.SkyHorizon;
        }

        return Color.Lerp(ground * 1.1f, ground, Math.Clamp(-e * 3f, 0f, 1f));
    }

    /// <summary>Fills each face; where <paramref name="drawn"/> holds a drawn view, the sky shows only behind it.</summary>
    private static void Paint(CubeTexture cube, int stage, Texture[]? drawn)
    {
        for (var f = 0; f < 6; f++)
        {
            var (forward, up, right) = Face(f);
            var face = cube.Faces[f];
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    var s = (x + 0.5f) / Size * 2f - 1f;
                    var t = (y + 0.5f) / Size * 2f - 1f;
                    var sky = Sky(forward + right * s - up * t, stage);
                    if (drawn?[f] is { } view)
                    {
                        var c = view.GetPixel(x, y);
                        sky = Color.Lerp(sky, c with { A = 1f }, c.A);
                    }

                    face.SetPixel(x, y, sky with { A = 1f });
                }
            }

            face.MarkChanged();
        }
    }

    /// <summary>Draws the stage into its cube once it stands (window host only); the stage's default reflection becomes that cube.</summary>
    public sealed class Capture : Behaviour
    {
        public int Stage { get; set; }

        public SceneObject? StageRoot { get; set; }

        public Vector3 Eye { get; set; } = new(0, 3f, 0);

        protected override void Start()
        {
            var cube = Cube(Stage);
            RenderSettings.Reflection = cube;
            if (StageRoot is null || !Snapshot.IsAvailable)
            {
                return;
            }

            var sun = SceneObject.FindObjectOfType<Light>();
            var views = new Texture[6];
            for (var f = 0; f < 6; f++)
            {
                var (forward, up, right) = Face(f);
                var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
                var view = new SnapshotView
                {
                    Position = Eye,
                    Rotation = Quaternion.CreateFromRotationMatrix(basis),
                    FieldOfView = 90f,
                    NearClip = 0.3f,
                    FarClip = 300f,
                    LightDirection = sun?.Transform.Forward ?? new Vector3(0.3f, -0.8f, 0.5f),
                    LightColor = sun is null ? Color.White : sun.Color * sun.Intensity,
                    Ambient = RenderSettings.AmbientColor,
                };
                views[f] = new Texture(Size, Size, "ReflectionView") { GenerateMipmaps = false };
                if (!Snapshot.TryRender(StageRoot, view, views[f]))
                {
                    return;
                }
            }

            Paint(cube, Stage, views);
        }
    }
}
