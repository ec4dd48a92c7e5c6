using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Scenes;
using Kestova.Game.Cameras;
using Kestova.Game.Core;
using Kestova.Game.Stages;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// Builds the four stage scenes: the stage root (tagged "ParkingLevel") with its
/// scenery and colliders, the sun, the driving camera, the tyre-marks holder and
/// the stage manager; also the parked cars, level props and free-ride maps.
/// </summary>
public static class StageScenes
{
    private static readonly Dictionary<int, StageKit> Layouts = new();

    public static void Register()
    {
        for (var stage = 1; stage <= 4; stage++)
        {
            var id = stage;
            SceneManager.Register(Constants.Scenes.GetStageNameById(id), () => Build(id));
            Res.Register(FreeRideObject.ResourcePath(id), _ => FreeRideMap(id));
        }

        Models.ParkedCars.Register();
        Models.LevelPropModels.Register();
        Models.ParkingProps.Register();
        Models.CarModels.Register();
        StageReflections.Register();
    }

    /// <summary>The layers that stop the driving camera.</summary>
    public const int CameraBlockers = (1 << Constants.Layers.Environment) | (1 << Constants.Layers.Nature) | (1 << Constants.Layers.StaticCar);

    /// <summary>A stage's free-ride map: every bay of the layout is a spawn point, parked facing into the bay.</summary>
    public static FreeRideObject FreeRideMap(int stage) => new()
    {
        Stage = stage,
        StaticCars = Bays(stage).Select(b => new FreeRideBasicObject { Position = b.Position, Rotation = new Vector3(0, b.Yaw, 0) }).ToArray(),
    };

    /// <summary>The laid-out stage (cached: layouts are the same every time).</summary>
    internal static StageKit Layout(int stage)
    {
        lock (Layouts)
        {
            if (!Layouts.TryGetValue(stage, out var kit))
            {
                kit = StageLayouts.Build(stage);
                Layouts[stage] = kit;
            }

            return kit;
        }
    }

    /// <summary>Where cars may stand on a stage: bay centres and headings in stage metres.</summary>
    public static IReadOnlyList<(Vector3 Position, float Yaw)> Bays(int stage) => Layout(stage).Bays;

    /// <summary>Builds the stage into the scene being loaded and returns its root.</summary>
    public static SceneObject Build(int stage)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(0.50f, 0.53f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.FogStart = 90f;
        RenderSettings.FogEnd = 320f;
        // Distant streets fade into the sky's own horizon colour, not into grey.
        RenderSettings.FogColor = RenderSettings.SkyHorizon * 0.97f;

        var root = new SceneObject(Constants.Scenes.GetStageNameById(stage)) { Tag = Constants.Tags.ParkingLevel };
        StageLayouts.Build(stage).Build(root);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f + stage * 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;

        var camera = new SceneObject("CarCamera") { Tag = Constants.Tags.MainCamera, Layer = Constants.Layers.Camera };
        camera.Transform.Position = new Vector3(0, 12, -30);
        camera.Transform.LookAt(Vector3.Zero);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 400f;
        var carCamera = camera.AddComponent<CarCamera>();
        carCamera.CollisionLayers = CameraBlockers;
        camera.AddComponent<Game.Interface.DesktopCameraGestures>();

        var tireMarks = new SceneObject("TireMarks", root.Transform) { Layer = Constants.Layers.CarSkidmarks };
        tireMarks.AddComponent<Game.Cars.TireMarksHolder>();

        // The manager is built inactive so its references are set before it wakes.
        var holder = new SceneObject("StageManager", root.Transform);
        holder.SetActive(false);
        AbstractStageManager manager = stage switch
        {
            1 => holder.AddComponent<Stage1Manager>(),
            2 => holder.AddComponent<Stage2Manager>(),
            3 => holder.AddComponent<Stage3Manager>(),
            _ => holder.AddComponent<Stage4Manager>(),
        };
        manager._stageParent = root;
        manager._carCamera = carCamera;
        manager._tireMarksManager = tireMarks;
        manager._reflectionCubemapResource = StageReflections.Prefix + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var capture = root.AddComponent<StageReflections.Capture>();
        capture.Stage = stage;
        capture.StageRoot = root;
        var bays = Bays(stage);
        var middle = bays.Count == 0 ? Vector3.Zero : bays.Aggregate(Vector3.Zero, (sum, b) => sum + b.Position) / bays.Count;
        capture.Eye = middle with { Y = 3f };
        holder.SetActive(true);
        return root;
    }
}
