/*
 * Checks the generated car geometry against the car catalogue by rebuilding meshes in memory and
 * measuring their vertices, with no scene or host. CarsAndDetails feeds each catalogue car at
 * details 0 to 2 into the theories, which build the body and examine its shell, while the facts
 * loop over cars, parked-car families or rims themselves. The measurements share one frame:
 * metres, X across, Y up from the ground and Z forward, with the origin midway between the axles.
 * The shared catalogue is only read, so the tests need no order among themselves.
 */
using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Rendering;
using Kestova.Game.Cars;

namespace Kestova.Content.Tests.Models;

public class CarBodyTests
{
    /// <summary>
    /// Loaded once for the class. If Load gives null, the static initializer throws, so the tests
    /// fail at once with this message as the cause instead of looping over nothing and passing.
    /// </summary>
    private static readonly CfgCars Catalogue = CfgCars.Load() ?? throw new InvalidOperationException("no car catalogue");

    /// <summary>
    /// Yields one row per car and detail, so a car with id 7 gives (7, 0), (7, 1) and (7, 2). Only
    /// the ids travel in the rows, and each theory looks the setup up again.
    /// </summary>
    public static TheoryData<int, int> CarsAndDetails()
    {
        var data = new TheoryData<int, int>();
        foreach (var cs in Catalogue.Setups)
        {
            for (var detail = 0; detail <= 2; detail++)
            {
                data.Add(cs.Id, detail);
            }
        }

        return data;
    }

    [Fact]
    public void Every_cars_thumbnail_and_close_up_show_the_whole_body()
    {
        // Long low cars used to lose their nose under the picture's bottom edge.
        foreach (var cs in Catalogue.Setups)
        {
            // The first aspect is the thumbnail's own. The cast keeps the division from truncating
            // to a whole number, which would frame the car for the wrong shape.
            foreach (var aspect in new[] { CarThumbnails.Width / (float)CarThumbnails.Height, 16f / 9f })
            {
                Assert.True(CarThumbnails.Shows(cs.Model, CarThumbnails.View(cs.Model, aspect), aspect), $"car {cs.Id} at aspect {aspect:0.00} is cut off");
            }
        }
    }

    [Theory]
    [MemberData(nameof(CarsAndDetails))]
    public void Every_body_is_a_closed_outward_facing_shell_inside_its_catalogue_size(int id, int detail)
    {
        var m = Catalogue.GetCarSetup(id)!.Model;
        var body = CarBodyBuilder.Build(m, BodyShape.For(m.BodyStyle), detail);
        var corners = body.Shell.Corners;

        // Closed with one winding: every edge is met once the other way round by its neighbour.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        // Snaps a corner to a half-millimetre grid, so that corners reached by slightly different
        // arithmetic normally share a key: 0.9001 m and 0.9002 m both become 1800. Comparing raw
        // floats would report false gaps.
        static (int, int, int) Q(Vector3 p) => ((int)MathF.Round(p.X * 2000), (int)MathF.Round(p.Y * 2000), (int)MathF.Round(p.Z * 2000));
        for (var i = 0; i < corners.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The modulo closes the triangle, giving the directed edges 0-1, 1-2 and 2-0.
                var (a, b) = (Q(corners[i + k]), Q(corners[i + (k + 1) % 3]));
                // An edge whose ends snap to the same point has no direction, so it is left out of
                // the tally.
                if (a != b)
                {
                    edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
                }
            }
        }

        // Each directed edge must occur as often as its reverse, and a missing reverse counts as
        // 0. A lone triangle would give three edges at 1 against 0, so open would be 3. Two
        // neighbours wound in opposite senses would fail in the same way.
        var open = edges.Count(e => e.Value != edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)));
        Assert.True(open == 0, $"car {id}: {open} of {edges.Count} edges are not matched by a reversed edge");

        // Facing outwards: the enclosed volume is positive.
        var volume = 0f;
        for (var i = 0; i < corners.Count; i += 3)
        {
            // Adds the signed volume of the tetrahedron between the origin and this triangle. The
            // corners (1,0,0), (0,1,0), (0,0,1) give +1/6, and swapping two of them gives -1/6.
            // The sum is the enclosed volume only for a closed shell, hence the edge check first.
            volume += Vector3.Dot(corners[i], Vector3.Cross(corners[i + 1], corners[i + 2])) / 6f;
        }

        // The body must fill 40 to 100 percent of its bounding box. For 4.5 x 1.8 x 1.4 m that is
        // about 4.5 to 11.3 cubic metres, so an inside-out shell fails by its negative sign.
        Assert.InRange(volume, m.Length * m.Width * m.Height * 0.4f, m.Length * m.Width * m.Height);

        // Inside the catalogue's size (within 2 cm), mirrors aside; lamps and trim within the length and height too.
        var front = m.Wheelbase / 2 + m.FrontOverhang;
        AssertInside(corners, m.Width / 2, m.Height, front, front - m.Length, $"car {id} shell");
        foreach (var part in new[] { body.Lights, body.Taillights, body.Glass, body.Interior })
        {
            AssertInside(part.Vertices, m.Width / 2, m.Height, front, front - m.Length, $"car {id} {part.Name}");
        }

        // Smooth normals never point against their own triangles.
        foreach (var mesh in new[] { body.Paint, body.Glass })
        {
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
                // The cross product follows the winding and is not normalised, since only the sign
                // of the dot product matters. A triangle without area gives zero and fails the
                // strict comparison too.
                var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
                Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"car {id} {mesh.Name}: normals against triangle {i / 3} at {mesh.Vertices[a]} {mesh.Vertices[b]} {mesh.Vertices[c]}: {face} vs {mesh.Normals[a]} {mesh.Normals[b]} {mesh.Normals[c]}");
            }
        }
    }

    /// <summary>
    /// Fails on the first point outside the box. The width is tested symmetrically about X = 0,
    /// while front and rear are separate Z limits because the overhangs may differ.
    /// </summary>
    private static void AssertInside(IEnumerable<Vector3> points, float halfWidth, float height, float front, float rear, string what)
    {
        const float slack = 0.02f;
        foreach (var p in points)
        {
            Assert.True(MathF.Abs(p.X) <= halfWidth + slack && p.Y >= -slack && p.Y <= height + slack && p.Z <= front + slack && p.Z >= rear - slack, $"{what}: {p} lies outside");
        }
    }

    [Theory]
    [MemberData(nameof(CarsAndDetails))]
    public void Wings_swell_only_a_little_above_the_bonnet_and_cover_the_front_wheels(int id, int detail)
    {
        var m = Catalogue.GetCarSetup(id)!.Model;
        var corners = CarBodyBuilder.Build(m, BodyShape.For(m.BodyStyle), detail).Shell.Corners;
        // The cross-section over the front axle: its crown (the wings) and the bonnet's middle.
        var axle = m.Wheelbase / 2;
        // Takes corners within 5 cm of the axle. The builder must place a row of corners there,
        // and one within 1 cm of the centre line, or Max throws on an empty sequence.
        var section = corners.Where(c => MathF.Abs(c.Z - axle) < 0.05f).ToList();
        var crown = section.Max(c => c.Y);
        var middle = section.Where(c => MathF.Abs(c.X) < 0.01f).Max(c => c.Y);
        Assert.True(crown - middle < 0.08f, $"car {id}: the wings stand {crown - middle:F2} m above the bonnet");
        // Twice the radius is the top of a tyre standing at Y = 0. A radius of 0.32 m therefore
        // asks for a crown above 0.69 m.
        Assert.True(crown > 2 * m.WheelRadius + 0.05f, $"car {id}: the body's top over the front axle ({crown:F2} m) is not clear of the tyre");
    }

    [Fact]
    public void Bodies_have_glass_and_a_few_thousand_triangles_at_most_fewer_at_lower_qualities()
    {
        foreach (var cs in Catalogue.Setups)
        {
            var m = cs.Model;
            // Counts the triangles of a whole car at one detail, with the default rim's wheel
            // counted four times. It also checks the glass, so that runs at each of the three
            // details.
            int Triangles(int detail)
            {
                var b = CarBodyBuilder.Build(m, BodyShape.For(m.BodyStyle), detail);
                Assert.True(b.Glass.TriangleCount > 0, $"car {cs.Id} has no glass");
                var wheel = WheelBuilder.Build(cs.DefaultRimsId, detail, "Rim");
                return b.Paint.TriangleCount + b.Glass.TriangleCount + b.Trim.TriangleCount + b.Lights.TriangleCount + b.Taillights.TriangleCount
                    + b.Interior.TriangleCount + 4 * wheel.TriangleCount;
            }

            var (low, medium, high) = (Triangles(0), Triangles(1), Triangles(2));
            Assert.True(low < medium && medium < high && high <= 7000, $"car {cs.Id}: {low} / {medium} / {high} triangles");
        }
    }

    [Fact]
    public void Parked_cars_are_light_enough_to_fill_a_car_park()
    {
        // Builds the families once beforehand, so that a failure message lists the counts of them
        // all and not just the offending one.
        var counts = ParkedCars.Families.Select(f => $"{f.Name} {ParkedCars.Build(f, f.Paints[0]).Build().TriangleCount}").ToList();
        foreach (var family in ParkedCars.Families)
        {
            var mesh = ParkedCars.Build(family, family.Paints[0]).Build();
            Assert.True(mesh.TriangleCount is > 300 and < 1800, $"{family.Name}: {mesh.TriangleCount} triangles ({string.Join(", ", counts)})");
        }
    }

    [Fact]
    public void Every_rim_looks_different_and_fills_a_unit_wheel()
    {
        var looks = new HashSet<string>();
        foreach (var rim in Catalogue.CarRims)
        {
            var mesh = WheelBuilder.Build(rim.Id, 2, "Rim");
            var (min, max) = mesh.Bounds;
            Assert.Equal(1f, max.X - min.X, 3);
            Assert.Equal(1f, max.Y - min.Y, 3);
            Assert.Equal(1f, max.Z - min.Z, 3);
            // The shape (how many triangles, how far they reach) and the finish together tell rims apart.
            var reach = mesh.Vertices.Sum(v => v.Y * v.Y + v.Z * v.Z * 0.5f + v.X);
            looks.Add($"{mesh.TriangleCount}/{reach:F2}/{WheelBuilder.Finish(rim.Id)}");
        }

        // The set drops repeated looks, so two rims alike in count, reach and finish leave it
        // smaller than the catalogue.
        Assert.Equal(Catalogue.CarRims.Length, looks.Count);
        // The distinct styles in use must number StyleCount, so a style that no rim uses fails
        // here.
        Assert.Equal(WheelBuilder.StyleCount, Catalogue.CarRims.Select(r => WheelBuilder.Style(r.Id)).Distinct().Count());
    }
}
