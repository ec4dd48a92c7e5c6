/*
 * Checks the props of a level: loading by path, resting on the ground, their contact shade, the
 * painted direction arrow and the marker cylinder. The scene tests share one order: create a
 * DrivingScene, register the props, load them by path, place them, then step frames through s.Host
 * before reading what the simulation moves. The arrow test reads the marking's texture through
 * SeenPicture, and the variant path test needs no scene.
 */
using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Resources;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests.Driving;

public class LevelPropTests
{
    /// <summary>
    /// First nothing moves for 120 frames, then the car drives along x = 0 from z = -10 to the cone
    /// at z = 4. The sedan and the parking place stand 5 and 6 m to the side, so the cone is the
    /// one prop in its way.
    /// </summary>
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
        // An unregistered variant must give null, not an exception or another sedan.
        Assert.Null(Resources.Load<SceneObject>("StaticCars/Sedan_v9"));
        place.ResetParkingPlace(new LevelParkingPlaceObject { Position = new Vector3(-6, 0, 4), ShowPoles = false, DirectionParking = true }, s.Car);
        s.Host.RunFrames(120);
        Assert.InRange(cone.Transform.Position.Y, -0.03f, 0.03f);
        // A dot product above 0.99 allows a lean of about 8 degrees.
        Assert.True(Vector3.Dot(cone.Transform.Up, Vector3.UnitY) > 0.99f, "the cone stands upright");
        Assert.InRange(parked.Transform.Position.Y, -0.001f, 0.001f);
        Assert.Equal(new Vector3(-6, 0, 4), place.Transform.Position);
        Assert.All(place._poles, p => Assert.False(p.ActiveSelf));

        s.Drive(3f, 60 * 7);
        // Pushing the cone over many frames must cost one penalty in total, and it must not be
        // reported as an impact.
        Assert.Equal(1, s.Penalties);
        Assert.Empty(s.Impacts);
    }

    [Fact]
    public void Props_have_contact_shade_on_the_ground_and_a_knocked_cone_keeps_its_shade_flat_under_it()
    {
        using var s = new DrivingScene(carAt: new Vector3(0, 0, -10));
        ParkingProps.Register();
        LevelPropModels.Register();
        // Throws with the prop's name, so a failure inside the loop tells which prop lacks its
        // shade.
        static Transform Shade(SceneObject prop) => prop.Transform.Find("ContactShade") ?? throw new InvalidOperationException(prop.Name + " has no contact shade");
        foreach (var name in LevelPropModels.Names)
        {
            var prop = Resources.Load<SceneObject>("LevelProps/" + name)!;
            prop.Transform.Position = new Vector3(-8, 0, 0);
            var shade = Shade(prop);
            // Above zero so the shade does not share the ground's plane, and below 3 cm so it does
            // not visibly float.
            Assert.InRange(shade.Position.Y, 0.005f, 0.03f);
            Assert.True(Vector3.Dot(shade.Up, Vector3.UnitY) > 0.999f, $"{name}'s shade lies flat");
            Assert.NotNull(shade.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_ShadowTex"));
        }

        var cone = Resources.Load<SceneObject>("LevelProps/Cone")!;
        cone.Transform.Position = new Vector3(0, 0, 4);
        s.Host.RunFrames(30);
        s.Drive(3f, 60 * 6);
        // Whether it rolled or slid, then laid on its side by hand: the shade stays on the ground, under the cone.
        cone.Transform.Rotation = MathUtil.FromEuler(90f, 30f, 0f);
        // The shade is a child of the cone, so turning the cone by hand tilts it too. One frame
        // lets it be laid flat again before it is measured.
        s.Host.RunFrames(1);
        var coneShade = Shade(cone);
        Assert.True(Vector3.Distance(cone.Transform.Position, new Vector3(0, 0, 4)) > 0.3f, "the car knocked the cone away");
        Assert.InRange(coneShade.Position.Y, 0.005f, 0.03f);
        Assert.True(Vector3.Dot(coneShade.Up, Vector3.UnitY) > 0.999f, "the knocked cone's shade lies flat");
        Assert.InRange(Vector2.Distance(new Vector2(coneShade.Position.X, coneShade.Position.Z), new Vector2(cone.Transform.Position.X, cone.Transform.Position.Z)), 0f, 0.01f);
    }

    /// <summary>
    /// A variant number is kept when the family has that many, otherwise the path ends in _v1: 2 of
    /// 2 gives _v2, while 2 of 1 and 3 of 0 give _v1.
    /// </summary>
    [Fact]
    public void Variant_paths_fall_back_to_the_first_variant_for_small_families()
    {
        Assert.Equal("StaticCars/Van_v1", new StaticCarsVar { Name = "Van", Variations = 0 }.VariantPath(3));
        Assert.Equal("StaticCars/Van_v1", new StaticCarsVar { Name = "Van", Variations = 1 }.VariantPath(2));
        Assert.Equal("StaticCars/Van_v2", new StaticCarsVar { Name = "Van", Variations = 2 }.VariantPath(2));
    }

    [Fact]
    public void The_direction_marking_points_the_way_the_car_must_face_and_the_plain_one_has_no_arrow()
    {
        using var s = new DrivingScene(carAt: new Vector3(0, 0, -10));
        ParkingProps.Register();
        var place = Resources.Load<SceneObject>("LevelProps/ParkingPlace")!.GetComponent<ParkingPlace>()!;
        var marking = place.Transform.Find("Marking")!.SceneObject.GetComponent<MeshRenderer>()!;
        var centre = new Vector3(4, 0, 2);

        // Ink across the place, row by row along the way the car must face.
        List<(float Along, int Width)> Rows()
        {
            var rows = new List<(float, int)>();
            for (var along = -2.6f; along <= 2.6f; along += 0.05f)
            {
                var width = 0;
                for (var across = -1.2f; across <= 1.2f; across += 0.02f)
                {
                    // Sampled 1.5 cm up because SeenPicture.At rejects points more than 1 cm off
                    // the triangle's plane. Should the marking's height change by more than that,
                    // the samples read null and the place looks blank.
                    var at = centre + place.Transform.Forward * along + place.Transform.Right * across + new Vector3(0, 0.015f, 0);
                    // A null colour, from a point off the mesh, fails the pattern and counts as no
                    // ink.
                    if (SeenPicture.At(marking, at) is { A: > 0.5f }) width++;
                }
                if (width > 0) rows.Add((along, width));
            }
            return rows;
        }

        // The place is turned by 90 degrees so that an arrow tied to the world's axes would fail.
        // Resetting the same place twice also shows that the marking is switched each time.
        place.ResetParkingPlace(new LevelParkingPlaceObject { Position = centre, Rotation = new Vector3(0, 90, 0), DirectionParking = false }, s.Car);
        Assert.Empty(Rows());

        place.ResetParkingPlace(new LevelParkingPlaceObject { Position = centre, Rotation = new Vector3(0, 90, 0), DirectionParking = true }, s.Car);
        var arrow = Rows();
        // The commonest row width is taken as the shaft. With widths 6, 6, 6, 20, 14, 8 the shaft
        // is 6, the head is 20 and 14, and the 8 falls within the tolerance of 2 and counts as
        // body.
        var shaft = arrow.GroupBy(r => r.Width).MaxBy(g => g.Count())!.Key;
        var head = arrow.Where(r => r.Width > shaft + 2).ToList();
        var body = arrow.Where(r => Math.Abs(r.Width - shaft) <= 2).ToList();
        Assert.NotEmpty(head);
        Assert.True(head.Average(r => r.Along) > body.Average(r => r.Along), "the arrowhead lies ahead of the shaft");
        // The head narrows towards its tip, ahead.
        Assert.True(head.MaxBy(r => r.Along).Width < head.MinBy(r => r.Along).Width);
    }

    [Fact]
    public void The_marker_cylinder_hides_while_the_smallest_car_stands_in_the_place()
    {
        using var s = new DrivingScene(carId: 1, carAt: new Vector3(0, 0, -12));
        ParkingProps.Register();
        var cylinder = Resources.Load<SceneObject>("LevelProps/ParkingPlaceCylinder")!;
        cylinder.Transform.Position = new Vector3(3, 0, 5);
        cylinder.Transform.EulerAngles = new Vector3(0, 90, 0);
        var shown = cylinder.GetComponent<ParkingPlaceCylinder>()!._go!;
        s.Host.RunFrames(5);
        Assert.True(shown.ActiveSelf);

        // Same position and yaw as the cylinder, so the car stands squarely in it. Moving it 17 m
        // away afterwards proves that hiding is not final.
        s.Car.ResetCarPosition(new Vector3(3, 0, 5), new Vector3(0, 90, 0));
        s.Host.RunFrames(30);
        Assert.False(shown.ActiveSelf, "the cylinder shows through the parked car");

        s.Car.ResetCarPosition(new Vector3(3, 0, -12), Vector3.Zero);
        s.Host.RunFrames(5);
        Assert.True(shown.ActiveSelf);
    }
}
