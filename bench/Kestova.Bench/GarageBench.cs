using BenchmarkDotNet.Attributes;
using Kestova.Content.Scenes;
using Kestova.Engine.Hosting;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Profile;
using Kestova.Game.Screens;
using Kestova.Game.UI;

namespace Kestova.Bench;

/// <summary>
/// The way in: a fresh game from its first scene until the main menu is asked for (headless, so the figure is the
/// work of the start-up, not a window's), and a car put into the garage, from the request until it stands on the
/// turntable with its statistics shown.
/// </summary>
[MemoryDiagnoser]
public class GarageBench
{
    private HeadlessHost? _garage;
    private int _next = 2;

    [Benchmark]
    [InvocationCount(1)]
    public void StartToMainMenu()
    {
        using var host = Boot();
        if (!host.RunUntil(() => UisManager.Exists && UisManager.CurrentScreen is MainMenuScreen, 2000))
        {
            throw new InvalidOperationException("The main menu did not open.");
        }
    }

    [GlobalSetup(Target = nameof(CarIntoGarage))]
    public void GarageSetup()
    {
        _garage = Boot();
        _garage.RunUntil(() => UisManager.Exists && UisManager.CurrentScreen is MainMenuScreen && !UisManager.BlockInput, 2000);
        var hub = GameConfig.Instance;
        hub.Profile.Variables.TestDriveTimeLeft = 0;
        hub.UnlockCar(1);
        hub.Profile.Variables.PickedCarId = 1;
        UisManager.Show<GarageScreen>();
        _garage.RunUntil(() => UisManager.Get<GarageScreen>().Car != null && !GameManager.LoadingCar, 2000);
    }

    [GlobalCleanup(Target = nameof(CarIntoGarage))]
    public void GarageCleanup() => _garage?.Dispose();

    /// <summary>One car replaces another: the old one goes, the new model is built, dressed and placed.</summary>
    [Benchmark]
    public void CarIntoGarage()
    {
        var garage = UisManager.Get<GarageScreen>();
        _next = _next == 2 ? 3 : 2;
        garage.LoadCar(_next);
        while (garage.Car?.CarId != _next || GameManager.LoadingCar)
        {
            _garage!.RunFrame();
        }
    }

    private static HeadlessHost Boot()
    {
        Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bench-").FullName);
        return new HeadlessHost(1920, 1080).Boot(GameScenes.Intro, () =>
        {
            GameScenes.Register();
            Content.Scenes.Stages.StageScenes.Register();
            Content.Sound.GameSounds.Register();
            GameObjects.Create();
        });
    }
}
