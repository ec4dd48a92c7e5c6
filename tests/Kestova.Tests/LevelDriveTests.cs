using System.Globalization;
using Kestova.Content.Scenes;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Scenes;
using Kestova.Game.Stages;
using Xunit.Abstractions;

namespace Kestova.Tests;

/// <summary>
/// Every authored level, driven headless by a scripted driver that follows the level's points and writes only the
/// driving axes: the run must end parked with a trophy, which proves the level can be won.
/// </summary>
[Collection(InProcessGame.Name)]
public class LevelDriveTests(ITestOutputHelper output)
{
    /// <summary>The starter car and a mid-size saloon.</summary>
    private static readonly int[] Cars = [1, 3];

    public static TheoryData<int, int, int> Levels()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Waypoints"), "Stage_*_Level_*.json").Order(StringComparer.Ordinal))
        {
            var parts = Path.GetFileNameWithoutExtension(file).Split('_');
            foreach (var car in Cars) data.Add(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture), car);
        }
        return data;
    }

    /// <summary>Drives one level with a car along its route and returns the finished run (null when it never finished).</summary>
    internal static (StageSummary? Summary, string Log) Drive(int stage, int level, int carId = 1, int maxSeconds = 120)
    {
        var path = DrivePath.Load(Path.Combine(AppContext.BaseDirectory, "Waypoints", $"Stage_{stage}_Level_{level}.json"));
        Assert.NotNull(path);
        var folder = ProgramRun.TempFolder();
        try
        {
            var run = ScriptedLevelRun.Run(stage, level, carId, path, folder, maxSeconds);
            return (run.Summary, run.Log);
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheScriptedDriverParksWithATrophy(int stage, int level, int carId)
    {
        var (summary, log) = Drive(stage, level, carId);
        output.WriteLine(log);
        Assert.True(summary != null, "the run never ended");
        output.WriteLine(TestSceneHud.Describe(summary));
        Assert.Equal(StageSummary.FinishType.Parked, summary.Finish);
        Assert.InRange(summary.TrophyId, (byte)1, (byte)3);
    }
}

/// <summary>Tests that run the game inside the test process: one at a time, as the engine's runtime is global.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}

/// <summary>The developer scene driven with the keyboard, as a person would drive stage 1 level 1.</summary>
[Collection(InProcessGame.Name)]
public class KeyboardDriveTests
{
    [Fact]
    public void StageOneLevelOneIsParkedWithTheKeyboard()
    {
        var folder = ProgramRun.TempFolder();
        DataFolder.Override(folder);
        TestScene.CarId = 1;
        TestScene.StageId = 1;
        TestScene.LevelId = 1;
        TestScene.KeyboardControl = true;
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
            Assert.True(host.RunUntil(() => (scene ??= SceneObject.FindObjectOfType<TestSceneManager>())?.Ready == true, 600));
            var manager = AbstractStageManager.Instance!;
            var hud = scene!.SceneObject.GetComponent<TestSceneHud>()!;
            var car = scene.Car!.Transform;
            var bay = manager.Level!.Finish.Position;

            // Straight ahead into the bay: accelerate, let go, brake when the car is in.
            host.Input.PressKey(Engine.Input.Key.W);
            Assert.True(host.RunUntil(() => manager.LevelStarted, 60));
            Assert.True(host.RunUntil(() => car.Position.Z > bay.Z - 4.5f, 600));
            host.Input.ReleaseKey(Engine.Input.Key.W);
            Assert.True(host.RunUntil(() => car.Position.Z > bay.Z - 0.4f, 600));
            host.Input.PressKey(Engine.Input.Key.Space);
            Assert.True(host.RunUntil(() => hud.Finished != null, 600), $"not parked: car at {car.Position}, bay at {bay}");
            Assert.Equal(StageSummary.FinishType.Parked, hud.Finished!.Finish);
            Assert.True(hud.Finished.TrophyId >= 1);
            Assert.Contains("PARKED", hud.Text, StringComparison.Ordinal);
        }
        finally
        {
            DataFolder.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
