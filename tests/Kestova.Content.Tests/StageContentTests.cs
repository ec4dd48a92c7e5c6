/*
 * Checks that stage content loads through the same resource paths and scene names the game uses,
 * and arrives with the right layers, tags and components. Each test that loads something first
 * boots its own headless host with the stage scenes registered and keeps it until the method ends.
 * The prefab tests then load objects by path, while the stage test loads a scene, runs a frame and
 * inspects the manager found through its static Instance.
 */
using Kestova.Content.Models;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Game.Cameras;
using Kestova.Game.Core;
using Kestova.Game.Stages;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Tests;

public class StageContentTests
{
    [Fact]
    public void EveryParkedCarVariantInTheTableIsASolidCarOnItsLayer()
    {
        using var host = new HeadlessHost().Boot(null, StageScenes.Register);
        var table = StaticCarsVariations.Load();
        Assert.NotNull(table);
        Assert.True(table.StaticCars.Length >= 6);
        // Compares names and paint counts pair by pair, so the table must also list the families
        // in the same order as the code.
        Assert.Equal(ParkedCars.Families.Select(f => (f.Name, f.Paints.Length)), table.StaticCars.Select(s => (s.Name, s.Variations)));
        foreach (var family in table.StaticCars)
        {
            Assert.True(family.Variations >= 3, family.Name);
            // Variants are numbered from 1 up to and including the family's count.
            for (var v = 1; v <= family.Variations; v++)
            {
                var car = Res.Load<SceneObject>(family.VariantPath(v));
                Assert.NotNull(car);
                Assert.Equal(Constants.Layers.StaticCar, car.Layer);
                var box = car.GetComponent<BoxCollider>()!;
                Assert.InRange(box.Size.Z, 3.5f, 5.5f);
                Assert.InRange(box.Size.X, 1.6f, 2.1f);
                var (min, max) = car.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
                Assert.InRange(min.Y, -0.01f, 0.01f);     // wheels stand on the origin
                // The mesh may be up to 10 cm shorter or 20 cm longer than its collider: a 4.5 m
                // box allows 4.4 to 4.7 m.
                Assert.InRange(max.Z - min.Z, box.Size.Z - 0.1f, box.Size.Z + 0.2f);
            }
        }
        // Variants of one family differ in paint only: same shape, different colours.
        var a = ParkedCars.Build(ParkedCars.Families[0], ParkedCars.Families[0].Paints[0]).Build();
        var b = ParkedCars.Build(ParkedCars.Families[0], ParkedCars.Families[0].Paints[1]).Build();
        Assert.Equal(a.Bounds, b.Bounds);
        // Only the first vertex is compared, so it must belong to a surface that takes the paint
        // colour.
        Assert.NotEqual(a.Colors![0], b.Colors![0]);
    }

    [Fact]
    public void LevelPropsAreSolidOnThePropLayer()
    {
        using var host = new HeadlessHost().Boot(null, StageScenes.Register);
        foreach (var name in LevelPropModels.Names)
        {
            var prop = Res.Load<SceneObject>("LevelProps/" + name);
            Assert.NotNull(prop);
            Assert.Equal(Constants.Layers.LevelProps, prop.Layer);
            Assert.NotNull(prop.GetComponent<BoxCollider>());
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EachStageCarriesItsManagerCameraAndFreeRideMap(int stage)
    {
        using var host = new HeadlessHost().Boot(null, StageScenes.Register);
        host.Runtime.SceneManager.LoadSceneNow(Constants.Scenes.GetStageNameById(stage));
        // One frame runs after the load, before the manager and its references are read.
        host.RunFrame();
        var manager = AbstractStageManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal($"Stage{stage}Manager", manager.GetType().Name);
        Assert.Equal(Constants.Tags.ParkingLevel, manager._stageParent!.Tag);
        Assert.NotNull(manager._carCamera);
        // The manager must hold the very camera that carries the main camera tag, not a second
        // one.
        Assert.Same(manager._carCamera, SceneObject.FindWithTag(Constants.Tags.MainCamera)!.GetComponent<CarCamera>());
        Assert.NotNull(manager._tireMarksManager);
        var map = FreeRideObject.Load(stage);
        Assert.NotNull(map);
        Assert.True(map.StaticCars.Length >= 30);
    }
}
