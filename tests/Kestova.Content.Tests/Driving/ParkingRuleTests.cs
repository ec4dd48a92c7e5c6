using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Game.Cars;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests.Driving;

public class ParkingRuleTests
{
    private const float Allowance = 0.15f;

    /// <summary>
    /// Every car of the catalogue, put in the place at every angle up to square across and every offset: wherever all six
    /// markers count as in (a marker counts when its ball touches the trigger), the body's outline lies inside the
    /// painted lines, at most 15 cm over them.
    /// </summary>
    [Fact]
    public void A_car_counted_in_the_place_lies_inside_its_painted_lines()
    {
        using var s = new DrivingScene(carId: 1);
        var trigger = ParkingProps.ParkingPlace().GetComponent<BoxCollider>()!;
        var half = new Vector2(trigger.Size.X, trigger.Size.Z) / 2;
        var painted = new Vector2(ParkingPlace.PaintedWidth, ParkingPlace.PaintedLength) / 2 + new Vector2(Allowance);
        var faults = new List<string>();
        foreach (var cs in CfgCars.Load()!.Setups)
        {
            var car = CarModels.Build(cs);
            var markers = ParkingPlace.MarkerNames.Select(n => car.Transform.Find(n)!).ToArray();
            var radius = markers[0].SceneObject.GetComponent<SphereCollider>()!.Radius;
            var (min, max) = Outline(car);
            Vector2[] corners = [new(min.X, min.Z), new(max.X, min.Z), new(min.X, max.Z), new(max.X, max.Z)];
            var worst = 0f;
            var worstAt = "";
            for (var yaw = -90f; yaw <= 90f; yaw += 1.5f)
            {
                var (sin, cos) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
                Vector2 Turn(Vector2 p) => new(p.X * cos + p.Y * sin, -p.X * sin + p.Y * cos);
                for (var x = -1.6f; x <= 1.6f; x += 0.04f)
                {
                    for (var z = -1.2f; z <= 1.2f; z += 0.04f)
                    {
                        var at = new Vector2(x, z);
                        var allIn = markers.All(m =>
                        {
                            var p = Turn(new Vector2(m.LocalPosition.X, m.LocalPosition.Z)) + at;
                            return MathF.Abs(p.X) <= half.X + radius && MathF.Abs(p.Y) <= half.Y + radius;
                        });
                        if (!allIn) continue;
                        foreach (var c in corners)
                        {
                            var p = Turn(c) + at;
                            var over = MathF.Max(MathF.Abs(p.X) - painted.X, MathF.Abs(p.Y) - painted.Y) + Allowance;
                            if (over > worst) (worst, worstAt) = (over, $"{yaw:0.0} degrees at ({x:0.00}, {z:0.00})");
                        }
                    }
                }
            }
            if (worst > Allowance) faults.Add($"car {cs.Id}: {worst:0.00} m over the lines, turned {worstAt}");
            SceneObject.Destroy(car);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The rule above reads the markers as the physics does: a corner marker just inside the trigger is in, one whose ball lies 5 cm past it is out.</summary>
    [Theory]
    [InlineData(0.03f, true)]
    [InlineData(-0.07f, false)]
    public void The_markers_enter_the_trigger_as_the_rule_reads_them(float insideTheSide, bool allIn)
    {
        using var s = new DrivingScene(carId: 7);
        var placeObject = ParkingProps.ParkingPlace();
        var place = placeObject.GetComponent<ParkingPlace>()!;
        place.ResetParkingPlace(new LevelParkingPlaceObject { Position = new Vector3(0, 0, 20) }, s.Car);
        var corner = s.Car.Transform.Find("pWFL")!.LocalPosition;
        var halfWidth = placeObject.GetComponent<BoxCollider>()!.Size.X / 2;
        // The front-left corner marker stands that far inside the trigger's left side (outside when negative).
        s.Car.ResetCarPosition(new Vector3(-halfWidth + insideTheSide - corner.X, 0, 20), Vector3.Zero);
        s.Host.RunFrames(3);
        Assert.Equal(allIn, ParkingPlace.MarkerNames.All(n => place.Markers[n]));
    }

    /// <summary>
    /// The body's outline in the car's own frame: its length from the shell, bumpers and lamps, its width from the body's
    /// sides (the collision box), the mirrors left out: they stand above the lines and may reach past them.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Outline(SceneObject car)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var name in new[] { "Body", "Matte", "FrontLights", "Taillights" })
        {
            var part = car.Transform.Find(name)!;
            foreach (var v in part.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Vertices)
            {
                min = Vector3.Min(min, v + part.LocalPosition);
                max = Vector3.Max(max, v + part.LocalPosition);
            }
        }
        var sides = car.Transform.Find("Collider")!.SceneObject.GetComponent<BoxCollider>()!;
        (min.X, max.X) = (sides.Center.X - sides.Size.X / 2, sides.Center.X + sides.Size.X / 2);
        return (min, max);
    }
}
