using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Models;

/// <summary>
/// Wheels one unit wide and one unit across, axle along x, the rim's face towards +x: a tyre with
/// rounded sidewalls and a grooved tread, a rim of its own style (spokes, a dish, a lattice or
/// turbine blades) over a brake disc, in one mesh. Vertex alpha tells the paint shader how much
/// the surface reflects (rubber nothing, metal much).
/// </summary>
internal static class WheelBuilder
{
    /// <summary>The rim styles, one per rim id in turn.</summary>
    public const int StyleCount = 7;

    private static readonly Color Rubber = new(0.07f, 0.07f, 0.075f, 0f);
    private static readonly Color Groove = new(0.035f, 0.035f, 0.04f, 0f);
    private static readonly Color DiscMetal = new(0.5f, 0.5f, 0.52f, 0.25f);
    private static readonly Color Dark = new(0.05f, 0.05f, 0.055f, 0f);

    private static readonly Color[] Finishes =
    [
        new(0.78f, 0.79f, 0.82f, 0.85f),  // silver
        new(0.22f, 0.23f, 0.25f, 0.6f),   // graphite
        new(0.85f, 0.85f, 0.87f, 1f),     // chrome
        new(0.75f, 0.6f, 0.3f, 0.8f),     // gold
        new(0.08f, 0.08f, 0.09f, 0.5f),   // gloss black
        new(0.92f, 0.92f, 0.92f, 0.5f),   // white
        new(0.5f, 0.36f, 0.24f, 0.7f),    // bronze
    ];

    /// <summary>The finish of a rim id (its colour and how much it shines).</summary>
    public static Color Finish(int id) => Finishes[(Math.Max(0, id - 1) / StyleCount + Math.Max(0, id - 1) * 3) % Finishes.Length];

    public static int Style(int id) => Math.Max(0, id - 1) % StyleCount;

    public static Mesh Build(int id, int detail, string name)
    {
        // The round outline gets the segments; what hides behind the spokes gets half as many.
        var seg = detail switch { >= 2 => 20, 1 => 16, _ => 12 };
        var inner = Math.Max(8, seg / 2);
        var mesh = new SmoothMesh();
        Tyre(mesh, seg, detail);
        var metal = Finish(id);

        // Barrel inside the tyre, the disc and a dark back plate so nothing shows through.
        Revolve(mesh, [new(-0.46f, 0.355f), new(0.44f, 0.355f)], seg, [Dark with { A = 0.1f }]);
        Revolve(mesh, [new(0.14f, 0.0f), new(0.14f, 0.3f), new(0.06f, 0.3f)], inner, [DiscMetal, DiscMetal]);
        Revolve(mesh, [new(-0.3f, 0f), new(-0.3f, 0.355f)], inner, [Dark]);

        // The lip that holds the tyre, in the rim's finish.
        Revolve(mesh, detail >= 2 ? [new(0.44f, 0.3f), new(0.47f, 0.33f), new(0.47f, 0.37f), new(0.43f, 0.385f)] : [new(0.44f, 0.3f), new(0.47f, 0.35f), new(0.43f, 0.385f)], seg, [metal, metal, metal]);

        var face = 0.43f;
        switch (Style(id))
        {
            case 0:
                Spokes(mesh, 5, 0.075f, 0.035f, face, metal, 0f, 0f);
                break;
            case 1:
                Spokes(mesh, 10, 0.03f, 0.03f, face, metal, 0f, 0f);
                break;
            case 2:
                Spokes(mesh, 6, 0.032f, 0.035f, face, metal, 7f, 0f);
                Spokes(mesh, 6, 0.032f, 0.035f, face, metal, -7f, 0f);
                break;
            case 3:
                // A pressed dish with round vents.
                Revolve(mesh, [new(face + 0.02f, 0f), new(face + 0.02f, 0.3f)], seg, [metal]);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.Tau / 8;
                    var at = new Vector3(face + 0.022f, MathF.Cos(a) * 0.21f, MathF.Sin(a) * 0.21f);
                    Disc(mesh, at, 0.035f, detail >= 1 ? 10 : 6, Dark);
                }

                break;
            case 4:
                Spokes(mesh, 12, 0.022f, 0.025f, face, metal, 16f, 0f);
                Spokes(mesh, 12, 0.022f, 0.025f, face - 0.01f, metal, -16f, 0f);
                break;
            case 5:
                Spokes(mesh, 12, 0.05f, 0.02f, face, metal, 0f, 35f);
                break;
            default:
                Spokes(mesh, 7, 0.06f, 0.04f, face, metal, 0f, 0f, taper: true);
                break;
        }

        // Hub and its nuts.
        Revolve(mesh, [new(face - 0.02f, 0.085f), new(face + 0.04f, 0.085f), new(face + 0.04f, 0.04f)], inner, [metal, metal]);
        Disc(mesh, new Vector3(face + 0.045f, 0, 0), 0.04f, 8, Dark with { A = 0.4f });
        if (detail >= 2)
        {
            for (var i = 0; i < 5; i++)
            {
                var a = i * MathF.Tau / 5 + 0.3f;
                Disc(mesh, new Vector3(face + 0.044f, MathF.Cos(a) * 0.062f, MathF.Sin(a) * 0.062f), 0.013f, 6, metal);
            }
        }

        return mesh.Build(name, 40f);
    }

    private static void Tyre(SmoothMesh mesh, int seg, int detail)
    {
        // From the outer bead up the sidewall, over the tread and down the inner side (which faces the car, so it is
        // cut coarsely). The finest tyres have a dark groove round the tread.
        var profile = detail >= 1
            ? new List<Vector2> { new(0.47f, 0.355f), new(0.5f, 0.41f), new(0.49f, 0.465f), new(0.43f, 0.498f) }
            : [new(0.47f, 0.355f), new(0.5f, 0.43f), new(0.43f, 0.498f)];
        var colours = new List<Color> { Rubber, Rubber, Rubber };
        if (detail >= 2)
        {
            profile.AddRange([new(0.07f, 0.5f), new(-0.07f, 0.5f)]);
            colours.AddRange([Rubber, Groove]);
        }

        profile.AddRange([new(-0.43f, 0.498f), new(-0.5f, 0.43f), new(-0.47f, 0.355f)]);
        colours.AddRange([Rubber, Rubber, Rubber]);
        Revolve(mesh, profile, seg, colours);
    }

    /// <summary>A flat disc facing +x.</summary>
    private static void Disc(SmoothMesh mesh, Vector3 centre, float radius, int segments, Color colour)
    {
        for (var k = 0; k < segments; k++)
        {
            var a0 = k * MathF.Tau / segments;
            var a1 = (k + 1) * MathF.Tau / segments;
            mesh.Triangle(centre, centre + new Vector3(0, MathF.Cos(a0), MathF.Sin(a0)) * radius, centre + new Vector3(0, MathF.Cos(a1), MathF.Sin(a1)) * radius, colour);
        }
    }

    /// <summary>
    /// Turns a profile of (x, radius) points round the axle. Each step's outside is on the side
    /// (dr, -dx) points to, so profiles go outwards-facing by the order of their points.
    /// </summary>
    private static void Revolve(SmoothMesh mesh, IReadOnlyList<Vector2> profile, int segments, IReadOnlyList<Color> colours)
    {
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            var (p0, p1) = (profile[i], profile[i + 1]);
            var colour = colours[Math.Min(i, colours.Count - 1)];
            var n2 = new Vector2(p1.Y - p0.Y, -(p1.X - p0.X));
            for (var k = 0; k < segments; k++)
            {
                var a0 = k * MathF.Tau / segments;
                var a1 = (k + 1) * MathF.Tau / segments;
                Vector3 P(Vector2 p, float a) => new(p.X, p.Y * MathF.Cos(a), p.Y * MathF.Sin(a));
                var am = (a0 + a1) / 2;
                var hint = new Vector3(n2.X, n2.Y * MathF.Cos(am), n2.Y * MathF.Sin(am));
                var (v00, v01, v11, v10) = (P(p0, a0), P(p0, a1), P(p1, a1), P(p1, a0));
                var cross = Vector3.Cross(v10 - v00, v11 - v00) + Vector3.Cross(v11 - v00, v01 - v00);
                if (Vector3.Dot(cross, hint) >= 0)
                {
                    mesh.Quad(v00, v10, v11, v01, colour);
                }
                else
                {
                    mesh.Quad(v00, v01, v11, v10, colour);
                }
            }
        }
    }

    /// <summary>Spokes from the hub to the lip in the plane of the rim's face, optionally leaning sideways or turned like blades.</summary>
    private static void Spokes(SmoothMesh mesh, int count, float width, float depth, float face, Color colour, float leanDegrees, float twistDegrees, bool taper = false)
    {
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            const float inner = 0.07f;
            const float outer = 0.33f;
            var length = outer - inner;
            var lean = leanDegrees * MathF.PI / 180f;
            var twist = twistDegrees * MathF.PI / 180f;
            void Piece(float w, float from, float to)
            {
                var l = to - from;
                // In the wheel's plane: x out of the face, y along the spoke, z across it.
                var local = Matrix4x4.CreateScale(depth, l, w)
                    * Matrix4x4.CreateRotationY(twist)
                    * Matrix4x4.CreateTranslation(0, from + l / 2, 0)
                    * Matrix4x4.CreateRotationX(lean)
                    * Matrix4x4.CreateRotationX(a)
                    * Matrix4x4.CreateTranslation(face, 0, 0);
                // A bar open at the back and the ends, which the hub, the lip and the disc hide.
                Vector3 C(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), local);
                mesh.Quad(C(0.5f, -0.5f, -0.5f), C(0.5f, 0.5f, -0.5f), C(0.5f, 0.5f, 0.5f), C(0.5f, -0.5f, 0.5f), colour);
                mesh.Quad(C(-0.5f, -0.5f, 0.5f), C(0.5f, -0.5f, 0.5f), C(0.5f, 0.5f, 0.5f), C(-0.5f, 0.5f, 0.5f), colour);
                mesh.Quad(C(-0.5f, -0.5f, -0.5f), C(-0.5f, 0.5f, -0.5f), C(0.5f, 0.5f, -0.5f), C(0.5f, -0.5f, -0.5f), colour);
            }

            if (taper)
            {
                Piece(width * 1.6f, inner, inner + length * 0.45f);
                Piece(width, inner + length * 0.4f, outer);
            }
            else
            {
                Piece(width, inner, outer);
            }
        }
    }
}
