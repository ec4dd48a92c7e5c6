using BenchmarkDotNet.Attributes;
using Kestova.Content.Scenes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Bench;

/// <summary>
/// 600 steady headless frames, reported per frame in time and bytes allocated: an autopiloted Time
/// Attack run while it drives with the clock running (stage 1, level 20, whose drive takes 24 s),
/// the same car standing parked after the finish, and the interface gallery as a busy menu; "interface" is the
/// same drive played through the game screen and its windows (the clock, the trophy bar, the controls).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(1)]
[IterationCount(5)]
public class SteadyFrameBench
{
    private const int Frames = 600;
    private HeadlessHost _host = null!;

    [Params("driving", "parked", "menu", "interface")]
    public string Scene { get; set; } = "driving";

    [IterationSetup]
    public void Setup()
    {
        Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bench-").FullName);
        _host = new HeadlessHost(1280, 720);
        if (Scene == "menu")
        {
            _host.Boot(UiGallery.Name, UiGallery.Register);
            _host.RunUntil(() => UisManager.IsInitialized && !UisManager.BlockInput, 600);
            _host.RunFrames(60);
            return;
        }

        TestScene.CarId = 1;
        TestScene.StageId = 1;
        TestScene.LevelId = 20;
        TestScene.Autopilot = true;
        TestScene.WithWindows = Scene == "interface";
        TestScene.OpenGameScreen = true;
        _host.Boot(TestScene.Name, () =>
        {
            GameScenes.Register();
            TestScene.Register();
            Kestova.Content.Scenes.Stages.StageScenes.Register();
            Kestova.Content.Sound.GameSounds.Register();
            GameObjects.Create();
            GameConfig.LoadProfile();
        });

        if (Scene == "interface")
        {
            // Through the start window and the tap to start, then from the second second of the drive on.
            var driving = false;
            _host.RunUntil(() => driving = SceneObject.FindObjectOfType<WaypointDriver>() != null, 60 * 30);
            if (!driving) throw new InvalidOperationException("the run through the game screen never started");
            _host.RunFrames(60);
            return;
        }

        // Driving: from the second second on; parked: once the finish has settled.
        _host.RunFrames(Scene == "driving" ? 120 : (26 * 60) + 120);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        TestScene.WithWindows = false;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => _host.RunFrames(Frames);
}
