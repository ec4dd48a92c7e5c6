using System.Globalization;
using System.Numerics;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Scenes;
using Kestova.Game.Stages;

namespace Kestova.Content.Scenes;

/// <summary>How one scripted run of a level ended: the summary (null when it never finished), cones hit, where the car stopped.</summary>
public sealed record ScriptedRunResult(StageSummary? Summary, int Cones, Vector3 CarAt, bool Crashed, string Log)
{
    public bool Parked => Summary?.Finish is StageSummary.FinishType.Parked or StageSummary.FinishType.TooSlow;
}

/// <summary>
/// Drives a level headless in the developer scene with the scripted waypoint driver, which writes
/// only the driving axes: the game's own physics and rules decide the run. The level tool and the
/// level tests both prove levels winnable with it.
/// </summary>
public static class ScriptedLevelRun
{
    /// <summary>Runs the level with the car along the path, keeping the profile in <paramref name="dataFolder"/> (the caller moves the data folder back).</summary>
    public static ScriptedRunResult Run(int stage, int level, int carId, DrivePath path, string dataFolder, int maxSeconds = 150)
    {
        var lines = new List<string>();
        var previousSink = Log.Sink;
        Log.Sink = (l, line) => { lock (lines) lines.Add($"[{l}] {line}"); };
        var cones = 0;
        void OnPenalty(int _) => cones++;
        DataFolder.Override(dataFolder);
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
            if (scene?.Ready != true || scene.Car is not { } car)
            {
                return new ScriptedRunResult(null, 0, default, false, "the scene did not get ready: " + string.Join(" | ", lines));
            }

            if (car.CarComponents.Controller is { } vehicle)
            {
                vehicle.Impact += (other, speed) => lines.Add(string.Format(CultureInfo.InvariantCulture, "impact with {0} at {1:0.00} m/s, car at {2}",
                    other.SceneObject.Name, speed, car.Transform.Position));
            }

            var driver = new SceneObject("Driver").AddComponent<WaypointDriver>();
            driver.Car = car;
            driver.Path = path;
            var hud = scene.SceneObject.GetComponent<TestSceneHud>()!;
            host.RunUntil(() => hud.Finished != null || car.Crashed, maxSeconds * 60);
            if (hud.Finished == null)
            {
                // Where the car ended up, to see what went wrong.
                var t = car.Transform;
                var place = AbstractStageManager.Instance?.ParkingPlace;
                lines.Add(string.Format(CultureInfo.InvariantCulture, "car at {0} yaw {1:0.0} speed {2:0.00}; markers {3}; crashed {4}",
                    t.Position, t.EulerAngles.Y, car.CarComponents.Controller?.ForwardSpeed ?? 0f,
                    place == null ? "-" : string.Join(",", place.Markers.Select(m => m.Key + "=" + m.Value)), car.Crashed));
            }

            return new ScriptedRunResult(hud.Finished, cones, car.Transform.Position, car.Crashed, string.Join("\n", lines));
        }
        finally
        {
            AbstractStageManager.PenaltyAdded -= OnPenalty;
            Log.Sink = previousSink;
            TestScene.KeyboardControl = true;
        }
    }
}
