using Kestova.Content.Scenes;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Scenes;
using Kestova.Game.Stages;

namespace Kestova.LevelAuthor;

/// <summary>One headless run of a level by the scripted driver: how it ended, the cones hit and where the car stopped.</summary>
internal sealed record DriveResult(StageSummary? Summary, int Cones, System.Numerics.Vector3 CarAt, bool Crashed, string Log)
{
    public bool Parked => Summary?.Finish is StageSummary.FinishType.Parked or StageSummary.FinishType.TooSlow;
}

internal static class LevelDrive
{
    /// <summary>Runs the level from the assets under <see cref="Engine.Resources.Resources.AssetsRoot"/> with the given drive and car.</summary>
    public static DriveResult Run(int stage, int level, DrivePath path, int carId, int maxSeconds = 150)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestova-levelauthor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var lines = new List<string>();
        var previousSink = Log.Sink;
        Log.Sink = (l, line) => { lock (lines) lines.Add($"[{l}] {line}"); };
        var cones = 0;
        void OnPenalty(int _) => cones++;
        DataFolder.Override(folder);
        TestScene.CarId = carId;
        TestScene.StageId = stage;
        TestScene.LevelId = level;
        TestScene.KeyboardControl = false;
        Engine.Resources.Resources.ReleaseUnreferenced();
        AbstractStageManager.PenaltyAdded += OnPenalty;
        try
        {
            using var host = new HeadlessHost();
            host.Boot(TestScene.Name, () =>
            {
                StageScenes.Register();
                TestScene.Register();
                GameObjects.Create();
                GameConfig.LoadProfile();
            });
            TestSceneManager? scene = null;
            host.RunUntil(() => (scene ??= SceneObject.FindObjectOfType<TestSceneManager>())?.Ready == true, 600);
            if (scene?.Ready != true) return new DriveResult(null, 0, default, false, "the scene did not get ready: " + string.Join(" | ", lines));
            var driver = new SceneObject("Driver").AddComponent<WaypointDriver>();
            driver.Car = scene.Car;
            driver.Path = path;
            var hud = scene.SceneObject.GetComponent<TestSceneHud>()!;
            host.RunUntil(() => hud.Finished != null || scene.Car!.Crashed, maxSeconds * 60);
            var at = scene.Car!.Transform.Position;
            return new DriveResult(hud.Finished, cones, at, scene.Car.Crashed, string.Join("\n", lines));
        }
        finally
        {
            AbstractStageManager.PenaltyAdded -= OnPenalty;
            Log.Sink = previousSink;
            DataFolder.Override(null);
            StageHooks.Reset();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
