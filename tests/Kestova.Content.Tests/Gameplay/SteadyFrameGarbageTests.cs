/*
 * Counts the bytes that the calling thread allocates while a headless, autopiloted run is stepped
 * frame by frame, and demands exactly zero in two phases of that run. The constructor sets the
 * static TestScene switches first and then boots the host, whose setup callback registers the
 * scenes and loads the profile. The test waits for each phase with RunUntil, lets some frames pass
 * and measures with AllocatedOver. Dispose stops the host before it points the data folder back at
 * the shared one.
 */
using Kestova.Content.Scenes;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using Kestova.Game.Stages;
using Kestova.Game.UI;

namespace Kestova.Content.Tests.Gameplay;

/// <summary>
/// An autopiloted Time Attack run through the game screen and its windows, headless: once it drives with the clock
/// running, and once it stands parked under the finish window, its frames make no garbage (a collection in the middle of a run is a hitch).
/// </summary>
public sealed class SteadyFrameGarbageTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _folder = Directory.CreateTempSubdirectory("kestova-steady-").FullName;

    public SteadyFrameGarbageTests()
    {
        DataFolder.Override(_folder);
        TestScene.CarId = 1;
        TestScene.StageId = 1;
        TestScene.LevelId = 20;
        TestScene.Autopilot = true;
        TestScene.WithWindows = true;
        TestScene.OpenGameScreen = true;
        _host = new HeadlessHost(1280, 720);
        _host.Boot(TestScene.Name, () =>
        {
            GameScenes.Register();
            TestScene.Register();
            StageScenes.Register();
            Sound.GameSounds.Register();
            GameObjects.Create();
            GameConfig.LoadProfile();
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        TestScene.WithWindows = false;
        TestScene.Autopilot = false;
        DataFolder.Override(TestDataFolder.Path);
    }

    private long AllocatedOver(int frames)
    {
        // The counter belongs to the current thread, so work that a frame hands to another thread
        // is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Driving_with_the_clock_running_and_standing_parked_make_no_garbage()
    {
        Assert.True(_host.RunUntil(() => SceneObject.FindObjectOfType<WaypointDriver>() != null, 60 * 30), "the run never started");
        // These frames run unmeasured, so first-use allocations fall outside the count.
        _host.RunFrames(120);
        var manager = AbstractStageManager.Instance!;
        Assert.True(manager.LevelStarted, "the clock is not running");
        var clockFrom = manager.CurrentLevelTime;

        long driving = AllocatedOver(600);
        // The clock must gain more than 9 over the 600 frames; a stalled run could otherwise pass
        // with zero bytes.
        Assert.True(manager.CurrentLevelTime > clockFrom + 9f, "the clock did not run");
        Assert.Equal(0, driving);

        Assert.True(_host.RunUntil(() => manager.Car is { Parked: true }, 60 * 30), "the car did not park");
        // The window must be fully shown and input free again, so its opening transition stays out
        // of the measurement.
        Assert.True(_host.RunUntil(() => UisManager.CurrentWindow is TimeAttackFinishWindow { State: WidgetStateType.Visible } && !UisManager.BlockInput, 60 * 30), "the finish window did not open");
        _host.RunFrames(60);
        Assert.Equal(0, AllocatedOver(300));
    }
}
