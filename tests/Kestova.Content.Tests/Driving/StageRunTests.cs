/*
 * Runs stages headless with a real car, driven by setting InputManager axes and stepping frames.
 * StageOne boots stage 1 for the first two classes, while LevelParkingTests repeats that setup for
 * a stage given by number. Each test points DataFolder at a fresh temporary folder before the host
 * boots and changes it again in a finally block, because the override outlives the test. After the
 * setup the order is LoadLevel, then EnableCar, then frames.
 */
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
    /// <summary>Stage 1 loaded with a new game's hub and car 3 adopted by its stage manager.</summary>
    internal static (AbstractStageManager Manager, CarSetup Car) StageOne(HeadlessHost host)
    {
        Sound.GameSounds.Register();
        StageScenes.Register();
        var game = new SceneObject("Game");
        // The game object is kept alive so that its GameConfig survives the LoadScene call below.
        game.KeepAlive();
        var hub = game.AddComponent<GameConfig>();
        hub.InitNewProfile();
        hub.AfterDeserialization();
        SceneManager.Instance.LoadScene(Constants.Scenes.Stage_1);
        // The manager is searched for by type, so the stage scene must be up first; these frames
        // give it time to load.
        host.RunFrames(3);
        var manager = SceneObject.FindObjectOfType<AbstractStageManager>()!;
        var car = CarModels.Build(3)!.GetComponent<CarSetup>()!;
        manager.PrepareStage(car);
        return (manager, car);
    }

    [Fact]
    public void A_written_level_runs_in_its_stage_until_the_car_stands_in_the_place()
    {
        var folder = Directory.CreateTempSubdirectory("kestova-stage-").FullName;
        DataFolder.Override(folder);
        using var host = new HeadlessHost().Boot();
        try
        {
            var (manager, car) = StageRunTests.StageOne(host);
            manager.LoadLevel(1, 1);
            car.EnableCar(true);
            host.RunFrames(30);

            var level = LevelObject.Load(1, 1)!;
            Assert.True(Vector3.Distance(car.Transform.Position, level.Start.Position) < 0.3f, $"car at {car.Transform.Position}, start {level.Start.Position}");
            // Makes the later check meaningful: Parked has to change from false to true by
            // standing in the place.
            Assert.False(car.Parked);

            // First press of the accelerator starts the run; the car drives off.
            InputManager.SetAxis("Accelerate", 1f);
            host.RunFrames(60);
            InputManager.SetAxis("Accelerate", 0f);
            Assert.True(Vector3.Distance(car.Transform.Position, level.Start.Position) > 0.5f);

            // Put the car in the place and hold it there.
            car.ResetCarPosition(level.Finish.Position, level.Finish.Rotation);
            // The brake is held so that the car stands still while the stage decides whether it is
            // parked.
            InputManager.SetAxis("Brake", 1f);
            host.RunFrames(90);
            Assert.True(car.Parked);
            Assert.False(car.Crashed);
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
        }
    }
}

public class StageTyreMarkTests
{
    [Fact]
    public void A_new_level_starts_without_the_last_runs_tyre_marks()
    {
        var folder = Directory.CreateTempSubdirectory("kestova-stage-").FullName;
        DataFolder.Override(folder);
        using var host = new HeadlessHost().Boot();
        try
        {
            var (manager, car) = StageRunTests.StageOne(host);
            manager.LoadLevel(1, 1);
            car.EnableCar(true);
            host.RunFrames(10);
            var marks = (CarTireMarks)car.CarComponents.TireEffects!;
            // Switched on by hand, so the test does not depend on the state the marks were left in
            // by the setup.
            marks.Enabled = true;

            // A hard stop from speed marks the tarmac.
            InputManager.SetAxis("Accelerate", 1f);
            host.RunFrames(45);
            InputManager.SetAxis("Accelerate", 0f);
            InputManager.SetAxis("Brake", 1f);
            host.RunFrames(40);
            // Guards the last check: had no marks been laid, a count of zero after the reload
            // would prove nothing.
            Assert.True(marks.SegmentCount > 0, "no marks after a hard stop");

            manager.LevelSetDirty();
            manager.LoadLevel(1, 2);
            // Read without running a frame, so the marks must be cleared within LevelSetDirty or
            // LoadLevel themselves.
            Assert.Equal(0, marks.SegmentCount);
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
        }
    }
}

public class LevelParkingTests
{
    /// <summary>
    /// Stage numbers count from 1, hence the stage - 1 when the level count is looked up.
    /// </summary>
    public static TheoryData<int> Stages => new() { 1, 2, 3 };

    /// <summary>
    /// Every generated level's place can be parked in: on the bay stages the car drives straight in from the lane in front
    /// of the bay (between the entrance cones, past the neighbours) and stops; on the street stage it is put in the
    /// parallel space. It must park without a penalty or a crash.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_place_can_be_parked_in(int stage)
    {
        var folder = Directory.CreateTempSubdirectory("kestova-levels-").FullName;
        DataFolder.Override(folder);
        using var host = new HeadlessHost().Boot();
        var penalties = 0;
        // A named function, so the finally block can remove the same handler. The event is static
        // and would otherwise keep calling into a finished test.
        void OnPenalty(int seconds) => penalties++;
        AbstractStageManager.PenaltyAdded += OnPenalty;
        try
        {
            Sound.GameSounds.Register();
            StageScenes.Register();
            var game = new SceneObject("Game");
            game.KeepAlive();
            var hub = game.AddComponent<GameConfig>();
            hub.InitNewProfile();
            hub.AfterDeserialization();
            SceneManager.Instance.LoadScene(Constants.Scenes.GetStageNameById(stage));
            host.RunFrames(3);
            var manager = SceneObject.FindObjectOfType<AbstractStageManager>()!;
            var car = CarModels.Build(3)!.GetComponent<CarSetup>()!;
            manager.PrepareStage(car);
            // Failures are gathered over the levels and asserted once at the end, so one run
            // reports them together.
            var failures = new List<string>();
            // Levels 1 to 5 are written by hand and have scripted drives of their own.
            for (var n = 6; n <= Constants.Game.LevelCount[stage - 1]; n++)
            {
                // One car and one counter serve all levels of the stage, so both are cleared
                // before the next level loads.
                penalties = 0;
                car.Crashed = false;
                manager.LoadLevel(stage, n);
                car.EnableCar(true);
                host.RunFrames(2);
                var level = LevelObject.Load(stage, n)!;
                var yaw = level.Finish.Rotation.Y;
                // The direction the parked car faces: a yaw of 0 gives +Z, a yaw of 90 gives +X.
                var fwd = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, yaw, 0));
                var target = level.Finish.Position;
                if (stage == 2)
                {
                    car.ResetCarPosition(target, level.Finish.Rotation);
                    manager.OnAccelerated(); // the run starts as if the player had driven in
                }
                else
                {
                    car.ResetCarPosition(target - fwd * 5.0f, level.Finish.Rotation);
                    InputManager.SetAxis("Shift", 1);
                    // The dot product is the signed distance to the place along its facing: -5 at
                    // the start, and the loop ends at -0.1. The limit of 900 frames stops a car
                    // that is stuck, which then shows up as a failure below.
                    for (var i = 0; i < 900 && Vector3.Dot(car.Transform.Position - target, fwd) < -0.1f; i++)
                    {
                        var speed = car.CarComponents.Controller!.ForwardSpeed;
                        // Throttle falls as the speed nears 1.5: at 1.0 or less it is full, at
                        // 1.25 it is 0.5, and from 1.5 up it is 0. This keeps the car slow enough
                        // to stop in the place.
                        InputManager.SetAxis("Accelerate", Math.Clamp((1.5f - speed) * 2f, 0f, 1f));
                        InputManager.SetAxis("Brake", 0);
                        host.RunFrame();
                    }
                }
                InputManager.SetAxis("Accelerate", 0);
                InputManager.SetAxis("Brake", 1);
                host.RunFrames(60);
                InputManager.SetAxis("Brake", 0);
                if (!car.Parked || car.Crashed || penalties > 0)
                    failures.Add($"level {n}: parked {car.Parked}, crashed {car.Crashed}, penalties {penalties}, car at {car.Transform.Position}, place {target}");
                host.RunFrames(240); // let the finish run its course before the next level
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            AbstractStageManager.PenaltyAdded -= OnPenalty;
            DataFolder.Override(null);
        }
    }
}
