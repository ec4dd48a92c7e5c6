using BenchmarkDotNet.Attributes;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Game.Cars;
using Kestova.Game.CrossPlatformInput;

namespace Kestova.Bench;

/// <summary>
/// The car's own effects: drawing a new plate text onto the plate picture, and one headless frame of a car standing on
/// the ground with its sound, tyre marks and plates switched on (what they cost when nothing changes).
/// </summary>
[MemoryDiagnoser]
public class CarEffectsBench
{
    private HeadlessHost _host = null!;
    private CarSetup _car = null!;
    private CarLicensePlate _plate = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bench-").FullName);
        _host = new HeadlessHost().Boot();
        CarModels.Register();
        var ground = new SceneObject("Ground") { Layer = Kestova.Game.Core.Constants.Layers.Roads };
        ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        ground.AddComponent<Kestova.Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector3(50, 1, 50);
        _car = CarModels.Build(3)!.GetComponent<CarSetup>()!;
        _plate = _car.GetComponentsInChildren<CarLicensePlate>()[1];
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void NewPlateText()
    {
        _car.SetLicensePlates((_n++ & 1) == 0 ? "WA 12345" : "KR 9876");
        _plate.Refresh();
    }

    [Benchmark]
    public void FrameOfAStandingCar() => _host.RunFrame();
}
