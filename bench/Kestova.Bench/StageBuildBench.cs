using BenchmarkDotNet.Attributes;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;

namespace Kestova.Bench;

/// <summary>
/// Preparing a run on a loaded stage: a Time Attack level rebuilt with new parked-car variants, and a Free Ride
/// filling the car park's spawn points at the usual density, each with the frame that swaps the old spawns out.
/// </summary>
[MemoryDiagnoser]
public class StageBuildBench
{
    private HeadlessHost _host = null!;
    private AbstractStageManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bench-").FullName);
        _host = new HeadlessHost().Boot();
        Kestova.Content.Scenes.Stages.StageScenes.Register();
        var game = new SceneObject("Game");
        game.KeepAlive();
        var hub = game.AddComponent<GameConfig>();
        hub.InitNewProfile();
        hub.AfterDeserialization();
        Kestova.Engine.Scenes.SceneManager.Instance.LoadScene(Constants.Scenes.Stage_1);
        _host.RunFrames(3);
        _manager = SceneObject.FindObjectOfType<AbstractStageManager>()!;
        _manager.PrepareStage(CarModels.Build(1)!.GetComponent<CarSetup>()!);
        _manager.LoadLevel(1, 5);
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RebuildLevel()
    {
        _manager.LevelSetDirty();
        _manager.LoadLevel(1, 5);
        _host.RunFrame();
    }

    [Benchmark]
    public void FillFreeRide()
    {
        _manager.LoadFreeRide(1, 50);
        _host.RunFrame();
    }
}
