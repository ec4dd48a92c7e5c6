using System.Numerics;
using Kestova.Content.Models;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Platform;
using Kestova.Engine.Scenes;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests.Driving;

public class StageRunTests
{
    [Fact]
    public void A_written_level_runs_in_its_stage_until_the_car_stands_in_the_place()
    {
        var folder = Directory.CreateTempSubdirectory("kestova-stage-").FullName;
        DataFolder.Override(folder);
        InputManager.ResetForTests();
        using var host = new HeadlessHost().Boot();
        try
        {
            Sound.GameSounds.Register();
            StageScenes.Register();
            var game = new SceneObject("Game");
            game.KeepAlive();
            var hub = game.AddComponent<GameConfig>();
            hub.InitNewProfile();
            hub.AfterDeserialization();
            SceneManager.Instance.LoadScene(Constants.Scenes.Stage_1);
            host.RunFrames(3);
            var manager = SceneObject.FindObjectOfType<AbstractStageManager>()!;
            var car = CarModels.Build(3)!.GetComponent<CarSetup>()!;
            manager.PrepareStage(car);
            manager.LoadLevel(1, 1);
            car.EnableCar(true);
            host.RunFrames(30);

            var level = LevelObject.Load(1, 1)!;
            Assert.True(Vector3.Distance(car.Transform.Position, level.Start.Position) < 0.3f, $"car at {car.Transform.Position}, start {level.Start.Position}");
            Assert.False(car.Parked);

            // First press of the accelerator starts the run; the car drives off.
            InputManager.SetAxis("Accelerate", 1f);
            host.RunFrames(60);
            InputManager.SetAxis("Accelerate", 0f);
            Assert.True(Vector3.Distance(car.Transform.Position, level.Start.Position) > 0.5f);

            // Put the car in the place and hold it there.
            car.ResetCarPosition(level.Finish.Position, level.Finish.Rotation);
            InputManager.SetAxis("Brake", 1f);
            host.RunFrames(90);
            Assert.True(car.Parked);
            Assert.False(car.Crashed);
        }
        finally
        {
            InputManager.ResetForTests();
            DataFolder.Override(null);
        }
    }
}
