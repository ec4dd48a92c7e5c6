using System.Numerics;
using Kestova.Engine.Rendering;
using Kestova.Game.Cars;

namespace Kestova.Content.Models;

/// <summary>The side view of a body class: where the screens and the roof begin and end (fractions of the length from the front) and how high the lines run (fractions of the height).</summary>
internal sealed record BodyShape(
    float Screen0, float Screen1, float Roof1, float Rear1,
    float Nose, float Bonnet, float Belt, float Deck, float Tail,
    float Tumble = 0.8f, float SideGlassFrom = 0.35f, float SideGlassTo = 0.92f, float Pillar = 0.5f,
    bool OpenTop = false, bool Bed = false)
{
    public static BodyShape For(CarModelData.BodyStyleType style) => style switch
    {
        CarModelData.BodyStyleType.Hatchback => new(0.30f, 0.49f, 0.87f, 0.975f, 0.50f, 0.63f, 0.62f, 0.66f, 0.55f, SideGlassTo: 0.92f, Pillar: 0.62f),
        CarModelData.BodyStyleType.Sedan => new(0.33f, 0.48f, 0.71f, 0.82f, 0.47f, 0.60f, 0.60f, 0.67f, 0.64f, SideGlassTo: 1.2f, Pillar: 0.5f),
        CarModelData.BodyStyleType.Estate => new(0.31f, 0.45f, 0.93f, 0.985f, 0.48f, 0.61f, 0.60f, 0.63f, 0.57f, SideGlassTo: 0.95f, Pillar: 0.42f),
        CarModelData.BodyStyleType.Coupe => new(0.34f, 0.51f, 0.68f, 0.87f, 0.44f, 0.57f, 0.58f, 0.66f, 0.64f, Tumble: 0.76f, SideGlassTo: 1.3f, Pillar: 2f),
        CarModelData.BodyStyleType.Roadster => new(0.40f, 0.47f, 0.47f, 0.66f, 0.47f, 0.62f, 0.68f, 0.70f, 0.68f, OpenTop: true),
        CarModelData.BodyStyleType.Suv => new(0.27f, 0.42f, 0.93f, 0.985f, 0.55f, 0.65f, 0.61f, 0.62f, 0.55f, SideGlassTo: 0.94f, Pillar: 0.45f),
        CarModelData.BodyStyleType.Pickup => new(0.25f, 0.37f, 0.52f, 0.545f, 0.55f, 0.62f, 0.58f, 0.58f, 0.58f, SideGlassTo: 0.97f, Pillar: 2f, Bed: true),
        CarModelData.BodyStyleType.Supercar => new(0.27f, 0.50f, 0.62f, 0.88f, 0.30f, 0.44f, 0.55f, 0.62f, 0.62f, Tumble: 0.7f, SideGlassTo: 1.4f, Pillar: 2f),
        CarModelData.BodyStyleType.Classic => new(0.37f, 0.47f, 0.69f, 0.77f, 0.56f, 0.62f, 0.60f, 0.63f, 0.62f, Tumble: 0.86f, SideGlassTo: 1.25f, Pillar: 0.5f),
        _ => new(0.30f, 0.49f, 0.87f, 0.975f, 0.50f, 0.63f, 0.62f, 0.66f, 0.55f),
    };

    /// <summary>A tall box van with a short bonnet.</summary>
    public static readonly BodyShape Van = new(0.07f, 0.20f, 0.985f, 0.995f, 0.40f, 0.46f, 0.50f, 0.96f, 0.94f, Tumble: 0.93f, SideGlassTo: 0.45f, Pillar: 2f);
}

/// <summary>The parts of a built body, each one mesh; all in the car's space (facing +z, wheels on the ground at y = 0).</summary>
internal sealed record CarBody(Mesh Paint, Mesh Glass, Mesh Trim, Mesh Lights, Mesh Taillights, Mesh Interior, SmoothMesh Shell)
{
    public float BeltHeight { get; init; }

    public float CabinFront { get; init; }

    public float CabinRear { get; init; }

    public float RoofHeight { get; init; }

    /// <summary>The middle of each tail lamp's face.</summary>
    public Vector3[] TailLamps { get; init; } = [];
}

/// <summary>
/// Smooth car bodies from a car's dimensions: a shell lofted through cross-sections along the length
/// (rounded nose and tail, wheel arches, shoulder line, tumblehome, crowned roof), the glasshouse cut
/// out of that shell as glass with pillars left in paint, then lamps, mirrors, bumpers, a grille, door
/// lines and a simple interior. <c>detail</c> 0..2 sets how finely the curves are cut (-1: coarser still, for
/// the many parked cars).
/// </summary>
internal static class CarBodyBuilder
{
    private const int RingHalf = 16;
    private const int Ring = RingHalf * 2 - 2;

    public static CarBody Build(CarModelData m, BodyShape s, int detail)
    {
        var p = new Plan(m, s);
        var stations = Stations(p, detail);
        var paint = new SmoothMesh();
        var glass = new SmoothMesh();
        var trim = new SmoothMesh();
        var shell = new SmoothMesh();

        var rings = new Vector3[stations.Count][];
        for (var j = 0; j < stations.Count; j++)
        {
            rings[j] = p.Section(stations[j], coarse: detail < 0);
        }

        for (var j = 0; j + 1 < stations.Count; j++)
        {
            var zMid = (stations[j] + stations[j + 1]) / 2;
            for (var seg = 0; seg < Ring; seg++)
            {
                var next = (seg + 1) % Ring;
                var a = rings[j][seg];
                var b = rings[j][next];
                var c = rings[j + 1][next];
                var d = rings[j + 1][seg];
                var kind = p.Kind(seg < RingHalf - 1 ? seg : Ring - 1 - seg, zMid);
                var target = kind switch { Surface.Glass => glass, Surface.Trim => trim, _ => paint };
                var colour = kind == Surface.Trim ? TrimColour : Color.White;
                shell.Quad(a, b, c, d, colour);
                if (seg != 0 && seg != Ring - 1)
                {
                    // The flat underside faces the ground and is never seen: only the shell keeps it.
                    target.Quad(a, b, c, d, colour);
                }
            }
        }

        if (s.Bed)
        {
            // Boxes over the rear wheels inside the load bed, standing on its floor.
            var z = p.RearAxle;
            var floor = p.BedFloor(z);
            var wall = p.HalfWidth(z) - 0.07f;
            var x0 = p.WheelWellX - 0.02f;
            var top = m.WheelRadius + p.ArchRadius + 0.04f;
            var length = 2 * p.ArchRadius + 0.06f;
            foreach (var side in new[] { -1f, 1f })
            {
                var centre = new Vector3(side * (x0 + wall) / 2, (floor + top) / 2, z);
                paint.Add(UnitBox, Matrix4x4.CreateScale(wall - x0, top - floor, length) * Matrix4x4.CreateTranslation(centre), Color.White);
            }
        }

        Cap(paint, shell, rings[0], front: false);
        Cap(paint, shell, rings[^1], front: true);
        if (s.OpenTop)
        {
            OpenTopScreen(p, glass, trim);
        }

        var lights = new SmoothMesh();
        var tails = new SmoothMesh();
        var tailLamps = Lamps(p, lights, tails, trim, detail);
        Mirrors(p, paint, trim, detail);
        if (detail >= 0)
        {
            // Parked cars, seen from afar, go without: lines that thin only flicker at a distance.
            DoorLines(p, trim, stations, rings);
        }
        var interior = Interior(p);

        return new CarBody(
            paint.Build("Body"), glass.Build("Windows"), trim.Build("Matte"), lights.Build("FrontLights"), tails.Build("Taillights", 80f), interior.Build("Interior"), shell)
        {
            BeltHeight = p.BeltY,
            CabinFront = p.Z(s.Screen1),
            CabinRear = p.Z(s.Roof1),
            RoofHeight = m.Height,
            TailLamps = tailLamps,
        };
    }

    /// <summary>Black plastic and rubber: bumper skirts, seals, the grille, door gaps.</summary>
    public static readonly Color TrimColour = new(0.09f, 0.09f, 0.1f, 0.25f);

    private static void Cap(SmoothMesh paint, SmoothMesh shell, Vector3[] ring, bool front)
    {
        var centre = Vector3.Zero;
        foreach (var v in ring)
        {
            centre += v;
        }

        centre /= ring.Length;
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            if (front)
            {
                paint.Triangle(centre, a, b, Color.White);
                shell.Triangle(centre, a, b, Color.White);
            }
            else
            {
                paint.Triangle(centre, b, a, Color.White);
                shell.Triangle(centre, b, a, Color.White);
            }
        }
    }

    /// <summary>
    /// Where the cross-sections stand along the length: the lines that must be there (the glass's and the bed's
    /// edges, the arches' ends), then more only where the shape bends between two of them by more than the
    /// detail's tolerance, so the triangles go to the rounded ends, the screens and the arches, not to flat doors.
    /// </summary>
    private static List<float> Stations(Plan p, int detail)
    {
        var list = new List<float> { p.ZRear, p.ZFront };
        var s = p.Shape;
        foreach (var f in new[] { s.Screen0, s.Screen1, s.Roof1, s.Rear1 })
        {
            list.Add(p.Z(f));
        }

        list.AddRange(p.GlassEdges());
        if (s.Bed)
        {
            list.AddRange([p.BedFront, p.BedRear, p.BedFront - 0.02f, p.BedRear + 0.02f]);
        }

        foreach (var axle in new[] { p.FrontAxle, p.RearAxle })
        {
            // The arch's upright edges, and its top.
            foreach (var d in new[] { -p.ArchRadius, -p.ArchRadius + 0.006f, 0f, p.ArchRadius - 0.006f, p.ArchRadius })
            {
                list.Add(axle + d);
            }
        }

        list.Sort();
        var result = new List<float>();
        foreach (var z in list)
        {
            var clamped = Math.Clamp(z, p.ZRear, p.ZFront);
            if (result.Count == 0 || clamped - result[^1] > 0.004f)
            {
                result.Add(clamped);
            }
            else if (clamped >= p.ZFront - 1e-4f)
            {
                result[^1] = clamped;
            }
        }

        var tolerance = detail switch { >= 2 => 0.01f, 1 => 0.02f, 0 => 0.045f, _ => 0.06f };
        var coarse = detail < 0;
        var refined = new List<float> { result[0] };
        for (var i = 0; i + 1 < result.Count; i++)
        {
            Refine(p, result[i], p.Section(result[i], coarse), result[i + 1], p.Section(result[i + 1], coarse), tolerance, coarse, refined);
            refined.Add(result[i + 1]);
        }

        return refined;
    }

    /// <summary>Adds the stations between two (in order) that keep the lofted surface within the tolerance of the true sections.</summary>
    private static void Refine(Plan p, float z0, Vector3[] a, float z1, Vector3[] b, float tolerance, bool coarse, List<float> into)
    {
        const float step = 0.015f;
        if (z1 - z0 < 2.2f * step)
        {
            return;
        }

        var worst = 0f;
        var at = 0f;
        Vector3[]? worstRing = null;
        var n = (int)((z1 - z0) / step);
        for (var k = 1; k < n; k++)
        {
            var z = z0 + (z1 - z0) * k / n;
            var t = (z - z0) / (z1 - z0);
            var ring = p.Section(z, coarse);
            var error = 0f;
            for (var i = 0; i < ring.Length; i++)
            {
                error = Math.Max(error, Vector3.DistanceSquared(ring[i], Vector3.Lerp(a[i], b[i], t) with { Z = z }));
            }

            if (error > worst)
            {
                (worst, at, worstRing) = (error, z, ring);
            }
        }

        if (worstRing == null || worst <= tolerance * tolerance)
        {
            return;
        }

        Refine(p, z0, a, at, worstRing, tolerance, coarse, into);
        into.Add(at);
        Refine(p, at, worstRing, z1, b, tolerance, coarse, into);
    }

    private static void OpenTopScreen(Plan p, SmoothMesh glass, SmoothMesh trim)
    {
        // A raked windscreen in a thin frame standing on the scuttle.
        var z0 = p.Z(p.Shape.Screen0);
        var baseY = p.Top(z0);
        var hw = p.HalfWidth(z0) - 0.08f;
        var height = (p.M.Height - baseY) * 0.95f;
        var back = height * 0.75f;
        var b0 = new Vector3(-hw, baseY, z0);
        var b1 = new Vector3(hw, baseY, z0);
        var t0 = new Vector3(-hw * 0.92f, baseY + height, z0 - back);
        var t1 = new Vector3(hw * 0.92f, baseY + height, z0 - back);
        glass.Quad(b0, t0, t1, b1, Color.White);
        glass.Quad(b1, t1, t0, b0, Color.White);
        var frame = new Vector3(0.035f, 0, 0);
        Bar(trim, b0 - frame, t0 - frame, 0.035f);
        Bar(trim, b1 + frame, t1 + frame, 0.035f);
        Bar(trim, t0, t1, 0.035f);
    }

    /// <summary>A thin square bar from one point to another.</summary>
    private static void Bar(SmoothMesh mesh, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        var length = d.Length();
        var axis = d / length;
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, axis)) * thickness / 2;
        var up = Vector3.Normalize(Vector3.Cross(axis, side)) * thickness / 2;
        var frame = new Matrix4x4(side.X * 2, side.Y * 2, side.Z * 2, 0, up.X * 2, up.Y * 2, up.Z * 2, 0, d.X, d.Y, d.Z, 0, (from.X + to.X) / 2, (from.Y + to.Y) / 2, (from.Z + to.Z) / 2, 1);
        mesh.Add(UnitBox, frame, TrimColour);
    }

    private static readonly Mesh UnitBox = MeshBuilder.CreateBox(Vector3.One);

    private static Vector3[] Lamps(Plan p, SmoothMesh lights, SmoothMesh tails, SmoothMesh trim, int detail)
    {
        var centres = new List<Vector3>();
        var seg = detail >= 1 ? 16 : 8;
        var m = p.M;
        var zf = p.ZFront;
        var zr = p.ZRear;

        // Head lamps: lenses on the nose's face, kept inside its rounded corners and under its top edge.
        var noseTop = p.Top(zf);
        var headY = Math.Max(Math.Min(p.BottomY(zf) + 0.16f, noseTop - 0.055f), noseTop - 0.09f);
        var lampW = Math.Clamp(m.Width * 0.13f, 0.15f, 0.25f);
        var lampH = Math.Min(0.095f, (noseTop - p.BottomY(zf)) * 0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (p.HalfWidth(zf) - lampW * 0.5f - 0.075f);
            Lens(lights, new Vector3(x, headY, zf + 0.004f), lampW * 0.5f, lampH * 0.5f, seg, facingFront: true, side);
        }

        // The grille between the lamps (where the nose is tall enough for it over the intake) and a dark lower intake.
        var gw = p.HalfWidth(zf) * 0.42f;
        var iy0 = p.BottomY(zf) + 0.04f;
        var iw = p.HalfWidth(zf) * 0.6f;
        var gy0 = Math.Max(headY - 0.06f, iy0 + 0.11f);
        var gy1 = headY + 0.035f;
        if (gy1 - gy0 > 0.03f)
        {
            trim.Quad(new Vector3(-gw, gy1, zf + 0.004f), new Vector3(-gw, gy0, zf + 0.004f), new Vector3(gw, gy0, zf + 0.004f), new Vector3(gw, gy1, zf + 0.004f), TrimColour);
        }

        trim.Quad(new Vector3(-iw, iy0 + 0.08f, zf + 0.004f), new Vector3(-iw, iy0, zf + 0.004f), new Vector3(iw, iy0, zf + 0.004f), new Vector3(iw, iy0 + 0.08f, zf + 0.004f), TrimColour);

        // Tail lamps on the tail's face: u runs from the inner end (the reversing part) to the outer end.
        var tailTop = p.Top(zr);
        var tailY = Math.Max(Math.Min(p.BottomY(zr) + 0.2f, tailTop - 0.055f), tailTop - 0.1f);
        var tailW = Math.Clamp(m.Width * 0.12f, 0.14f, 0.24f);
        var tailH = Math.Min(0.09f, (tailTop - p.BottomY(zr)) * 0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * (p.HalfWidth(zr) - tailW * 0.5f - 0.06f), tailY, zr - 0.004f);
            Lens(tails, at, tailW * 0.5f, tailH * 0.5f, seg, facingFront: false, side);
            centres.Add(at - new Vector3(0, 0, 0.03f));
        }

        return [.. centres];
    }

    /// <summary>
    /// A flat lamp lens, a rounded rectangle of the given half sizes facing along z, with its u running from the
    /// car's middle outwards and v upwards (the tail lamps' picture of states is laid out that way).
    /// </summary>
    private static void Lens(SmoothMesh mesh, Vector3 centre, float halfWidth, float halfHeight, int segments, bool facingFront, float side)
    {
        Vector3 Rim(int k, out Vector2 uv)
        {
            var a = k * MathF.Tau / segments;
            var (c, s) = (MathF.Cos(a), MathF.Sin(a));
            // A squircle: flatter sides than an ellipse.
            var x = MathF.Sign(c) * MathF.Sqrt(MathF.Abs(c));
            var y = MathF.Sign(s) * MathF.Sqrt(MathF.Abs(s));
            uv = new Vector2(Math.Clamp(0.5f + x * side * 0.49f, 0.02f, 0.98f), Math.Clamp(0.5f + y * 0.45f, 0.05f, 0.95f));
            return centre + new Vector3(x * halfWidth, y * halfHeight, 0);
        }

        var mid = new Vector2(0.5f, 0.5f);
        for (var k = 0; k < segments; k++)
        {
            var a = Rim(k, out var ua);
            var b = Rim(k + 1, out var ub);
            if (facingFront)
            {
                mesh.Triangle(centre, a, b, Color.White, mid, ua, ub);
            }
            else
            {
                mesh.Triangle(centre, b, a, Color.White, mid, ub, ua);
            }
        }
    }

    private static readonly Dictionary<int, Mesh> Spheres = [];

    private static Mesh Sphere(int segments)
    {
        lock (Spheres)
        {
            if (!Spheres.TryGetValue(segments, out var mesh))
            {
                Spheres[segments] = mesh = MeshBuilder.CreateSphere(1f, segments);
            }

            return new Mesh(mesh.Name) { Vertices = mesh.Vertices, Normals = mesh.Normals, Uvs = mesh.Uvs, Colors = mesh.Colors, Indices = mesh.Indices };
        }
    }

    private static void Mirrors(Plan p, SmoothMesh paint, SmoothMesh trim, int detail)
    {
        if (p.Shape.OpenTop && detail == 0)
        {
            return;
        }

        var s = p.Shape;
        var z = p.Z(s.Screen0 + (s.Screen1 - s.Screen0) * 0.45f);
        var y = p.BeltY + 0.1f;
        var hw = p.HalfWidth(z);
        foreach (var side in new[] { -1f, 1f })
        {
            var housing = new Vector3(side * (hw + 0.07f), y, z - 0.02f);
            paint.Add(Sphere(detail >= 1 ? 10 : 6), Matrix4x4.CreateScale(0.075f, 0.055f, 0.045f) * Matrix4x4.CreateTranslation(housing), Color.White);
            Bar(trim, new Vector3(side * (hw - 0.02f), y - 0.03f, z), housing - new Vector3(side * 0.05f, 0.01f, 0), 0.025f);
        }
    }

    private static void DoorLines(Plan p, SmoothMesh trim, List<float> stations, Vector3[][] rings)
    {
        foreach (var z in p.DoorLines())
        {
            // On the lofted surface itself (between its two stations), so the line neither sinks nor floats.
            var j = Math.Clamp(stations.FindLastIndex(s => s <= z), 0, stations.Count - 2);
            var t = Math.Clamp((z - stations[j]) / (stations[j + 1] - stations[j]), 0f, 1f);
            var ring = new Vector3[rings[j].Length];
            for (var i = 0; i < ring.Length; i++)
            {
                ring[i] = Vector3.Lerp(rings[j][i], rings[j + 1][i], t) with { Z = z };
            }

            for (var seg = 5; seg < 9; seg++)
            {
                foreach (var side in new[] { 1f, -1f })
                {
                    var a = ring[seg] with { X = ring[seg].X * side };
                    var b = ring[seg + 1] with { X = ring[seg + 1].X * side };
                    var out1 = new Vector3(side * 0.006f, 0, 0);
                    var h = new Vector3(0, 0, 0.004f);
                    if (side > 0)
                    {
                        trim.Quad(a + out1 - h, b + out1 - h, b + out1 + h, a + out1 + h, TrimColour);
                    }
                    else
                    {
                        trim.Quad(a + out1 - h, a + out1 + h, b + out1 + h, b + out1 - h, TrimColour);
                    }
                }
            }
        }
    }

    private static SmoothMesh Interior(Plan p)
    {
        var mesh = new SmoothMesh();
        var s = p.Shape;
        var front = p.Z(s.Screen1) - 0.05f;
        var rear = p.Z(s.OpenTop ? s.Rear1 - 0.05f : Math.Min(s.Roof1, s.Rear1)) + 0.1f;
        var hw = p.HalfWidth((front + rear) / 2) - 0.12f;
        var floor = p.M.GroundClearance + 0.12f;
        var belt = p.BeltY;
        var dark = new Color(0.16f, 0.15f, 0.15f);
        // Dashboard across the front, seats and their backs.
        mesh.Add(UnitBox, Matrix4x4.CreateScale(hw * 2, 0.14f, 0.35f) * Matrix4x4.CreateTranslation(0, belt - 0.05f, front - 0.12f), dark);
        // The seats stay inside the cabin, however short it is.
        var seatZ = Math.Max(front - 0.75f, rear + 0.33f);
        var rows = rear < seatZ - 0.9f ? 2 : 1;
        for (var row = 0; row < rows; row++)
        {
            var z = seatZ - row * 0.85f;
            foreach (var x in rows == 2 && row == 1 ? new[] { 0f } : new[] { -hw * 0.5f, hw * 0.5f })
            {
                var width = rows == 2 && row == 1 ? hw * 1.7f : hw * 0.8f;
                mesh.Add(UnitBox, Matrix4x4.CreateScale(width, 0.12f, 0.5f) * Matrix4x4.CreateTranslation(x, floor + 0.25f, z), dark);
                mesh.Add(UnitBox, Matrix4x4.CreateScale(width, 0.55f, 0.1f) * Matrix4x4.CreateTranslation(x, floor + 0.55f, z - 0.28f), dark);
            }
        }

        return mesh;
    }

    private enum Surface
    {
        Paint,
        Glass,
        Trim,
    }

    /// <summary>Lengths and heights of one body, and its cross-section at any point along it.</summary>
    private sealed class Plan
    {
        public Plan(CarModelData m, BodyShape s)
        {
            M = m;
            Shape = s;
            ZFront = m.Wheelbase / 2 + m.FrontOverhang;
            ZRear = ZFront - m.Length;
            FrontAxle = m.Wheelbase / 2;
            RearAxle = -m.Wheelbase / 2;
            ArchRadius = m.WheelRadius + 0.045f;
            BeltY = Y(s.Belt);
            BedFront = Z(s.Rear1) - 0.04f;
            BedRear = ZRear + 0.07f;
            (_nose, _bonnet, _deck, _tail) = (Y(s.Nose), Y(s.Bonnet), Y(s.Deck), Y(s.Tail));

            // Where the wheels stand taller than the bonnet or the deck (low cars), those lines rise until they lie at
            // most a shallow valley below the wings' crowns, so the wings swell a little out of the panels instead
            // of standing up from them as humps.
            var roof = m.Height - Crown;
            float Short(float axle) => CrownNeed(axle) - Valley - Top(axle);
            _bonnet = Lift(_bonnet, roof - 0.2f, v => _bonnet = v, () => Short(FrontAxle));
            _nose = Lift(_nose, _bonnet, v => _nose = v, () => Short(FrontAxle));
            if (!s.Bed)
            {
                _deck = Lift(_deck, roof - 0.15f, v => _deck = v, () => Short(RearAxle));
                _tail = Math.Max(_tail, Math.Min(_deck, _tail + (_deck - Y(s.Deck))));
            }
        }

        /// <summary>How deep the bonnet may lie between the wings.</summary>
        private const float Valley = 0.05f;

        private float _nose;
        private float _bonnet;
        private float _deck;
        private float _tail;

        /// <summary>The least height in [from, most] that makes <paramref name="shortfall"/> no more than zero, found by halving.</summary>
        private static float Lift(float from, float most, Action<float> set, Func<float> shortfall)
        {
            set(from);
            if (shortfall() <= 0f || most <= from)
            {
                return from;
            }

            set(most);
            if (shortfall() > 0f)
            {
                return most;
            }

            var (lo, hi) = (from, most);
            for (var i = 0; i < 24; i++)
            {
                var mid = (lo + hi) / 2;
                set(mid);
                if (shortfall() > 0f)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            return hi;
        }

        public CarModelData M { get; }

        public BodyShape Shape { get; }

        public float ZFront { get; }

        public float ZRear { get; }

        public float FrontAxle { get; }

        public float RearAxle { get; }

        public float ArchRadius { get; }

        public float BeltY { get; }

        public float BedFront { get; }

        public float BedRear { get; }

        /// <summary>The z of a fraction of the length from the front.</summary>
        public float Z(float fromFront) => ZFront - M.Length * fromFront;

        private float Y(float fraction) => M.Height * fraction;

        private float F(float z) => (ZFront - z) / M.Length;

        /// <summary>How far round the end is (0 at the very end, 1 once the full section is reached).</summary>
        private float EndRound(float z)
        {
            var d = Math.Min(ZFront - z, z - ZRear);
            var length = 0.3f;
            if (d >= length)
            {
                return 1f;
            }

            var t = 1f - Math.Max(0f, d) / length;
            return MathF.Sqrt(Math.Max(0f, 1f - t * t));
        }

        public float HalfWidth(float z) => M.Width / 2 * (0.86f + 0.14f * EndRound(z));

        public float BottomY(float z) => M.GroundClearance + (1f - EndRound(z)) * 0.1f;

        /// <summary>The height of the top line (bonnet, screen, roof, deck) along the side view.</summary>
        public float Top(float z)
        {
            var s = Shape;
            var f = F(z);
            var roof = M.Height - Crown;
            if (s.OpenTop)
            {
                roof = BeltY + 0.02f;
            }

            float Ease(float t) => 1f - (1f - t) * (1f - t);
            if (f <= s.Screen0)
            {
                var t = f / s.Screen0;
                return _nose + (_bonnet - _nose) * Ease(t);
            }

            if (f <= s.Screen1)
            {
                var t = (f - s.Screen0) / Math.Max(1e-3f, s.Screen1 - s.Screen0);
                return _bonnet + (roof - _bonnet) * MathF.Sin(t * MathF.PI / 2);
            }

            if (f <= s.Roof1)
            {
                return roof;
            }

            if (f <= s.Rear1)
            {
                var t = (f - s.Roof1) / Math.Max(1e-3f, s.Rear1 - s.Roof1);
                return roof + (_deck - roof) * (1f - MathF.Cos(t * MathF.PI / 2));
            }

            var tt = (f - s.Rear1) / Math.Max(1e-3f, 1f - s.Rear1);
            return _deck + (_tail - _deck) * tt * tt;
        }

        private float Crown => Shape.OpenTop ? 0.015f : 0.03f;

        /// <summary>How much of the glasshouse's narrowing applies: 1 under the roof, 0 on the bonnet and deck.</summary>
        private float Cabin(float z)
        {
            var s = Shape;
            var f = F(z);
            if (s.OpenTop || f <= s.Screen0 || f >= s.Rear1)
            {
                return 0f;
            }

            if (f < s.Screen1)
            {
                return (f - s.Screen0) / (s.Screen1 - s.Screen0);
            }

            return f <= s.Roof1 ? 1f : 1f - (f - s.Roof1) / Math.Max(1e-3f, s.Rear1 - s.Roof1);
        }

        /// <summary>
        /// The least height of the shoulder over each wheel: a flare standing a little clear of the arch, drawn out
        /// along the length (half an ellipse) so that it swells out of the belt line gently instead of rising as a fin.
        /// </summary>
        private float ShoulderNeed(float z)
        {
            var y = 0f;
            var reach = ArchRadius + 0.07f;
            var along = reach * 1.6f;
            foreach (var axle in new[] { FrontAxle, RearAxle })
            {
                var t = (z - axle) / along;
                if (MathF.Abs(t) < 1f)
                {
                    y = Math.Max(y, M.WheelRadius + reach * MathF.Sqrt(1f - t * t));
                }
            }

            return y;
        }

        /// <summary>The load bed's floor: flat, well below the rails (the rear wheels get wheel houses of their own).</summary>
        public float BedFloor(float z) => Math.Max(BottomY(z) + 0.06f, BeltY + (F(z) - 0.5f) * 0.04f - 0.42f);

        /// <summary>The inner edge of the underbody beside the wheels.</summary>
        public float WheelWellX => M.Track / 2 - M.WheelWidth / 2 - 0.04f;

        /// <summary>The least height of the wings' crowns: above the shoulder by its rounding.</summary>
        private float CrownNeed(float z) => ShoulderNeed(z) + 0.045f;

        /// <summary>A maximum with its corner rounded over a width of <paramref name="k"/>, so lines that meet do not crease.</summary>
        private static float SmoothMax(float a, float b, float k)
        {
            var h = Math.Max(k - MathF.Abs(a - b), 0f) / k;
            return Math.Max(a, b) + h * h * k / 4f;
        }

        private float ArchY(float z)
        {
            var y = 0f;
            foreach (var axle in new[] { FrontAxle, RearAxle })
            {
                var dz = z - axle;
                if (MathF.Abs(dz) < ArchRadius)
                {
                    y = Math.Max(y, M.WheelRadius + MathF.Sqrt(ArchRadius * ArchRadius - dz * dz));
                }
            }

            return y;
        }

        /// <summary>The closed cross-section at z, going from the bottom centre up the right (+x) side, over the roof and down the left.</summary>
        public Vector3[] Section(float z, bool coarse = false)
        {
            var hw = HalfWidth(z);
            var yb = BottomY(z);
            var top = Top(z);
            var cabin = Cabin(z);
            var arch = ArchY(z);
            // Low bodies swell over the wheels: the shoulders flare round the arches, the wings' crowns stand
            // above them, and the bonnet between the wings lies no deeper than the valley below the crowns.
            var shoulder = ShoulderNeed(z);
            var crownNeed = shoulder > 0f ? CrownNeed(z) : 0f;
            var middle = shoulder > 0f ? SmoothMax(top, crownNeed - Valley, 0.04f) : top;
            top = Math.Max(middle, crownNeed);
            var beltLine = Math.Min(BeltY + (F(z) - 0.5f) * 0.04f, top - 0.012f);
            var belt = shoulder > 0f ? Math.Min(SmoothMax(beltLine, shoulder, 0.06f), top - 0.012f) : beltLine;
            var panel = arch > 0f ? belt - arch : 1f;
            var r = Math.Min(Math.Min(0.09f, (belt - yb) * 0.25f), panel * 0.35f);
            var r2 = Math.Min(Math.Min(0.05f, (belt - yb) * 0.15f), panel * 0.25f);
            var ybs = Math.Max(yb, Math.Min(arch, belt - r2 - r - Math.Min(0.03f, panel * 0.3f)));
            var xIn = Math.Min(WheelWellX, hw - r - 0.02f);
            var hwGlass = hw - 0.045f;
            var hwTop = hwGlass + (hw * Shape.Tumble - hwGlass) * cabin;
            var rr = 0.03f + 0.05f * cabin;
            var crown = Crown * (0.5f + 0.5f * cabin);
            var glassTop = Math.Max(belt + 0.012f, top - rr);

            var right = new Vector2[RingHalf];
            right[0] = new(0, yb);
            right[1] = new(xIn, yb);
            right[2] = new(xIn, ybs);
            right[3] = new(hw - r, ybs);
            right[4] = new(hw - r * 0.29f, ybs + r * 0.29f);
            right[5] = new(hw, ybs + r);
            right[7] = new(hw, belt - r2);
            right[6] = new(hw + 0.012f, (right[5].Y + right[7].Y) / 2);
            right[8] = new(hw - r2 * 0.29f, belt - r2 * 0.29f);
            right[9] = new(hw - r2, belt);
            right[10] = new(hwGlass, belt + 0.012f);
            right[11] = new(hwTop, glassTop);
            right[12] = new(hwTop - rr * 0.29f, glassTop + rr * 0.71f);
            right[13] = new(hwTop - rr, glassTop + rr);
            right[14] = new(hwTop * 0.5f, glassTop + rr + crown * 0.75f);
            right[15] = new(0, glassTop + rr + crown);
            if (top > middle + 0.01f)
            {
                // Between raised wings the bonnet stays low.
                right[14] = new(hwTop * 0.6f, middle + (top - middle) * 0.35f + crown * 0.75f);
                right[15] = new(0, middle + crown);
            }

            if (Shape.Bed && z < BedFront && z > BedRear)
            {
                // The load bed: walls at the sides, its floor well below the rails.
                var floor = BedFloor(z);
                var wall = hw - 0.07f;
                right[11] = new(hwGlass, belt + 0.03f);
                right[12] = new(wall + 0.02f, belt + 0.04f);
                right[13] = new(wall, belt + 0.03f);
                right[14] = new(wall, floor);
                right[15] = new(0, floor);
            }

            if (coarse)
            {
                // Corners cut in one step instead of two: the in-between points fall onto their neighbours.
                right[4] = right[3];
                right[6] = right[5];
                right[8] = right[9];
                right[12] = right[11];
                if (!(Shape.Bed && z < BedFront && z > BedRear))
                {
                    right[14] = right[13];
                }
            }

            for (var i = 3; i < RingHalf; i++)
            {
                if (i != 14 && i != 15)
                {
                    right[i].Y = Math.Max(right[i].Y, right[i - 1].Y);
                }
            }

            var ring = new Vector3[Ring];
            for (var i = 0; i < RingHalf; i++)
            {
                ring[i] = new Vector3(right[i].X, right[i].Y, z);
            }

            for (var i = 1; i < RingHalf - 1; i++)
            {
                ring[Ring - i] = new Vector3(-right[i].X, right[i].Y, z);
            }

            return ring;
        }

        /// <summary>Where side windows begin and end and where the pillar between them stands.</summary>
        public IEnumerable<float> GlassEdges()
        {
            var (from, to) = SideGlass();
            yield return from;
            yield return to;
            if (PillarAt() is { } pillar)
            {
                yield return pillar - 0.045f;
                yield return pillar + 0.045f;
            }

            yield return Z(Shape.Screen0) - 0.05f;
            yield return Z(Shape.Rear1) + 0.05f;
        }

        /// <summary>The side windows' span: from a share of the screen's rake; to a share of the roof (below 1) or 1 plus a share of the rear screen.</summary>
        private (float From, float To) SideGlass()
        {
            var s = Shape;
            var from = Z(s.Screen0 + (s.Screen1 - s.Screen0) * s.SideGlassFrom);
            var to = s.SideGlassTo <= 1f
                ? Z(s.Screen1 + (s.Roof1 - s.Screen1) * s.SideGlassTo)
                : Z(s.Roof1 + (s.Rear1 - s.Roof1) * Math.Min(1f, s.SideGlassTo - 1f));
            return (from, to);
        }

        private float? PillarAt()
        {
            var s = Shape;
            return s.Pillar >= 1f ? null : Z(s.Screen1 + (s.Roof1 - s.Screen1) * s.Pillar);
        }

        public IEnumerable<float> DoorLines()
        {
            var s = Shape;
            var (from, to) = SideGlass();
            yield return from + 0.04f;
            if (PillarAt() is { } pillar)
            {
                yield return pillar;
                if (to > RearAxle + ArchRadius + 0.05f)
                {
                    yield return Math.Max(to, RearAxle + ArchRadius + 0.06f);
                }
            }
            else
            {
                yield return Math.Max(to - 0.02f, RearAxle + ArchRadius + 0.08f);
            }

            if (s.Bed)
            {
                yield return BedFront + 0.02f;
            }
        }

        public Surface Kind(int seg, float z)
        {
            var s = Shape;
            var f = F(z);
            var d = Math.Min(ZFront - z, z - ZRear);
            if (seg <= 4 && d < 0.5f)
            {
                // The bumpers' skirts.
                return seg >= 2 ? Surface.Trim : Surface.Paint;
            }

            if (seg is 0 or 1 or 2)
            {
                return Surface.Trim;
            }

            if (s.OpenTop || (s.Bed && z < BedFront))
            {
                return Surface.Paint;
            }

            if (seg == 10)
            {
                var (from, to) = SideGlass();
                var inside = z < from && z > to;
                var pillar = PillarAt() is { } p && MathF.Abs(z - p) < 0.045f;
                return inside && !pillar ? Surface.Glass : Surface.Paint;
            }

            if (seg >= 12)
            {
                var screen = f > s.Screen0 + 0.004f && f < s.Screen1 - 0.004f;
                var rear = f > s.Roof1 + 0.004f && f < s.Rear1 - 0.004f && s.Rear1 - s.Roof1 > 0.04f;
                return screen || rear ? Surface.Glass : Surface.Paint;
            }

            return Surface.Paint;
        }
    }
}
