/*
 * Measures single frames of a driving car in two settings: a hand-built yard of simple colliders,
 * and a real stage loaded through its manager. Each Setup sets the input axes once and runs 120
 * frames, so the car is already moving when measuring starts. Every FixedStep call continues from
 * the state the last one left, so the car's place and its contacts change from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Physics;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;

namespace Kestova.Bench;

/// <summary>
/// One headless frame (one fixed step) of a stage with the player's car driving circles, 40 parked cars,
/// 30 cones and a parking place; almost all of its cost is the physics step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost().Boot();
        CarModels.Register();
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0, the level the other
        // objects are placed on.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Constants.Layers.Roads);
        for (var i = 0; i < 40; i++)
        {
            // Four rows of ten, two on each side of the yard at z = -30, -37, 30 and 37. For i =
            // 23, row 2 and column 3 give x = -9, z = 30.
            var row = i / 10; var col = i % 10;
            Box("Parked", new Vector3(-27 + col * 6, 0.75f, row < 2 ? -30 - row * 7 : 30 + (row - 2) * 7), new Vector3(1.8f, 1.5f, 4.4f), Constants.Layers.StaticCar);
        }
        for (var i = 0; i < 30; i++)
        {
            // Spreads the cones 12 degrees apart on a circle of radius 9 round the origin; the car
            // starts inside it.
            var a = i / 30f * MathF.Tau;
            var cone = new SceneObject("Cone") { Tag = Constants.Tags.LevelPropCone, Layer = Constants.Layers.LevelProps };
            cone.Transform.Position = new Vector3(MathF.Sin(a) * 9, 0, MathF.Cos(a) * 9);
            var rb = cone.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            rb.CenterOfMass = new Vector3(0, 0.2f, 0);
            var c = cone.AddComponent<CylinderCollider>();
            c.Radius = 0.17f; c.Height = 0.7f; c.Center = new Vector3(0, 0.35f, 0);
            cone.AddComponent<ObstacleCone>();
        }
        var place = new SceneObject("ParkingPlace") { Layer = Constants.Layers.ParkingArea };
        place.Transform.Position = new Vector3(0, 0, 20);
        var trigger = place.AddComponent<BoxCollider>();
        // A trigger reports overlaps without pushing, so the car can drive through the place.
        trigger.Size = new Vector3(3, 2.2f, 6); trigger.Center = new Vector3(0, 1.1f, 0); trigger.IsTrigger = true;
        place.AddComponent<ParkingPlace>();

        var car = CarModels.Build(CfgCars.Load()!.GetCarSetup(3)!);
        car.GetComponent<CarSetup>()!.ResetCarPosition(new Vector3(0, 0, -4), Vector3.Zero);
        InputManager.SetAxis("Shift", 1);
        InputManager.SetAxis("Accelerate", 0.4f);
        InputManager.SetAxis("Horizontal", 0.6f);
        _host.RunFrames(120);
    }

    private static void Box(string name, Vector3 centre, Vector3 size, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FixedStep() => _host.RunFrame();
}

/// <summary>One headless frame of stage 1 with level 25 built by its stage manager (scenery, parked cars, cones), the car driving.</summary>
[MemoryDiagnoser]
public class StageLevelStepBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bench-").FullName);
        _host = new HeadlessHost().Boot();
        Kestova.Content.Sound.GameSounds.Register();
        Kestova.Content.Scenes.Stages.StageScenes.Register();
        var game = new SceneObject("Game");
        // Marked before LoadScene, because the GameConfig on this object is needed after the scene
        // has changed.
        game.KeepAlive();
        var hub = game.AddComponent<GameConfig>();
        hub.InitNewProfile();
        hub.AfterDeserialization();
        Kestova.Engine.Scenes.SceneManager.Instance.LoadScene(Constants.Scenes.Stage_1);
        // The stage manager comes with the scene, so a few frames run before it is looked up.
        _host.RunFrames(3);
        var manager = SceneObject.FindObjectOfType<AbstractStageManager>()!;
        var car = CarModels.Build(3)!.GetComponent<CarSetup>()!;
        // The manager gets the car before the level is loaded, and the car is enabled only once
        // the level stands.
        manager.PrepareStage(car);
        manager.LoadLevel(1, 25);
        car.EnableCar(true);
        InputManager.SetAxis("Shift", 1);
        InputManager.SetAxis("Accelerate", 0.3f);
        InputManager.SetAxis("Horizontal", 0.5f);
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FixedStep() => _host.RunFrame();
}
