using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Resources;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests.Driving;

public class LevelPropTests
{
    [Fact]
    public void Props_load_by_path_and_cones_stand_on_the_ground_until_hit()
    {
        using var s = new DrivingScene(carAt: new Vector3(0, 0, -10));
        ParkingProps.Register();
        ParkedCars.Register();
        var cone = Resources.Load<SceneObject>("LevelProps/Cone")!;
        cone.Transform.Position = new Vector3(0, 0, 4);
        var parked = Resources.Load<SceneObject>("StaticCars/Sedan_v2")!;
        parked.Transform.Position = new Vector3(5, 0, 4);
        var place = Resources.Load<SceneObject>("LevelProps/ParkingPlace")!.GetComponent<ParkingPlace>()!;
        var cylinder = Resources.Load<SceneObject>("LevelProps/ParkingPlaceCylinder")!;
        Assert.NotNull(cylinder.GetComponent<ParkingPlaceCylinder>());
        Assert.Null(Resources.Load<SceneObject>("StaticCars/Sedan_v9"));
        place.ResetParkingPlace(new LevelParkingPlaceObject { Position = new Vector3(-6, 0, 4), ShowPoles = false, DirectionParking = true }, s.Car);
        s.Host.RunFrames(120);
        Assert.InRange(cone.Transform.Position.Y, -0.03f, 0.03f);
        Assert.True(Vector3.Dot(cone.Transform.Up, Vector3.UnitY) > 0.99f, "the cone stands upright");
        Assert.InRange(parked.Transform.Position.Y, -0.001f, 0.001f);
        Assert.Equal(new Vector3(-6, 0, 4), place.Transform.Position);
        Assert.All(place._poles, p => Assert.False(p.ActiveSelf));

        s.Drive(3f, 60 * 7);
        Assert.Equal(1, s.Penalties);
        Assert.Empty(s.Impacts);
    }

    [Fact]
    public void Variant_paths_fall_back_to_the_first_variant_for_small_families()
    {
        Assert.Equal("StaticCars/Van_v1", new StaticCarsVar { Name = "Van", Variations = 0 }.VariantPath(3));
        Assert.Equal("StaticCars/Van_v1", new StaticCarsVar { Name = "Van", Variations = 1 }.VariantPath(2));
        Assert.Equal("StaticCars/Van_v2", new StaticCarsVar { Name = "Van", Variations = 2 }.VariantPath(2));
    }
}
