using System.Numerics;
using Kestova.Content.Art;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Game.Core;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// Lays out a stage from simple pieces (ground, roads, bays, kerbs, buildings, lamps,
/// trees, containers, fences), batching the drawing by surface and giving every
/// solid piece a static collider on the right layer.
/// </summary>
internal sealed class StageKit
{
    private readonly Dictionary<Surface, List<MeshBuilder>> _meshes = new();
    private readonly List<(string Name, Vector3 Centre, Vector3 Size, float Yaw, int Layer)> _solids = new();

    /// <summary>The solid boxes laid so far: name, centre, full size, yaw in degrees, layer.</summary>
    public IReadOnlyList<(string Name, Vector3 Centre, Vector3 Size, float Yaw, int Layer)> Solids => _solids;

    /// <summary>Tree crowns, which hide what is behind them but stop nothing: centre, radius, height over radius.</summary>
    public List<(Vector3 Centre, float Radius, float Squash)> Crowns { get; } = new();

    /// <summary>Where a car can stand, for free-ride spawn points and level authoring: centre and heading.</summary>
    public List<(Vector3 Position, float Yaw)> Bays { get; } = new();

    public enum Surface
    {
        Asphalt,
        Paint,
        YellowPaint,
        Concrete,
        Paving,
        Grass,
        Facade,
        Roof,
        Metal,
        Glow,
        Foliage,
        Bark,
        Water,

        /// <summary>Window sills, cornices and parapets: stone that casts no shadow of its own.</summary>
        Trim,

        /// <summary>Soft darkening of the ground along the foot of walls, containers and kerbs.</summary>
        ContactStrip,

        /// <summary>Soft round darkening of the ground under trees.</summary>
        ContactBlob,
    }

    /// <summary>A strip of contact shade on the ground from the foot of a wall (p0 to p1) out along <paramref name="outwards"/>.</summary>
    public void ContactShade(Vector3 p0, Vector3 p1, Vector3 outwards, float width, float y = 0.02f)
    {
        var lift = new Vector3(0, y, 0);
        var o = Vector3.Normalize(outwards with { Y = 0 }) * width;
        GroundQuad(Mesh(Surface.ContactStrip), p0 + lift, p1 + lift, p1 + o + lift, p0 + o + lift);
    }

    /// <summary>A ground quad a-b-c-d with v = 0 along a-b and v = 1 along d-c, turned to face up.</summary>
    private static void GroundQuad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d)
    {
        var length = Vector3.Distance(a, bb);
        var i0 = b.Vertex(a, Vector3.UnitY, new Vector2(0, 0), Color.White);
        var i1 = b.Vertex(bb, Vector3.UnitY, new Vector2(length, 0), Color.White);
        var i2 = b.Vertex(c, Vector3.UnitY, new Vector2(length, 1), Color.White);
        var i3 = b.Vertex(d, Vector3.UnitY, new Vector2(0, 1), Color.White);
        if (Vector3.Cross(d - a, c - a).Y >= 0)
        {
            b.Triangle(i0, i3, i2);
            b.Triangle(i0, i2, i1);
        }
        else
        {
            b.Triangle(i0, i1, i2);
            b.Triangle(i0, i2, i3);
        }
    }

    /// <summary>A round patch of contact shade of the given radius round the foot of a post, trunk or lamp.</summary>
    private void FootShade(Vector3 foot, float radius)
    {
        // The picture spans the quad once (0 to 1 both ways), facing up.
        var b = Mesh(Surface.ContactBlob);
        var c = foot + new Vector3(0, 0.025f, 0);
        var i0 = b.Vertex(c + new Vector3(-radius, 0, -radius), Vector3.UnitY, new Vector2(0, 0), Color.White);
        var i1 = b.Vertex(c + new Vector3(radius, 0, -radius), Vector3.UnitY, new Vector2(1, 0), Color.White);
        var i2 = b.Vertex(c + new Vector3(radius, 0, radius), Vector3.UnitY, new Vector2(1, 1), Color.White);
        var i3 = b.Vertex(c + new Vector3(-radius, 0, radius), Vector3.UnitY, new Vector2(0, 1), Color.White);
        b.Triangle(i0, i3, i2);
        b.Triangle(i0, i2, i1);
    }

    /// <summary>Contact shade all round the foot of a box standing on the ground.</summary>
    private void ShadeAround(Vector3 centre, Vector2 size, float yaw, float width, float y = 0.02f)
    {
        var q = MathUtil.FromEuler(0, yaw, 0);
        Vector3 P(float x, float z) => centre with { Y = 0 } + Vector3.Transform(new Vector3(x, 0, z), q);
        var (hx, hz) = (size.X / 2, size.Y / 2);
        var corners = new[] { P(-hx, -hz), P(hx, -hz), P(hx, hz), P(-hx, hz) };
        for (var i = 0; i < 4; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % 4]);
            ContactShade(a, b, Vector3.Cross(Vector3.UnitY, b - a), width, y);
        }
    }

    /// <summary>The builder of a surface's mesh; a new piece starts before one grows past what 16-bit indices reach.</summary>
    public MeshBuilder Mesh(Surface surface)
    {
        if (!_meshes.TryGetValue(surface, out var pieces))
        {
            pieces = [];
            _meshes[surface] = pieces;
        }

        if (pieces.Count == 0 || pieces[^1].VertexCount > 60000)
        {
            pieces.Add(new MeshBuilder());
        }

        return pieces[^1];
    }

    /// <summary>A solid box that the car collides with (and the camera avoids).</summary>
    public void Solid(string name, Vector3 centre, Vector3 size, float yaw = 0f, int layer = Constants.Layers.Environment)
        => _solids.Add((name, centre, size, yaw, layer));

    /// <summary>A flat ground rectangle at height y (a thin solid below it carries the cars).</summary>
    public void Ground(Surface surface, Vector2 centreXz, Vector2 size, float y = 0f, float yaw = 0f, bool solid = true, Color? tint = null)
    {
        Mesh(surface).Plane(size, tint ?? Color.White, MeshBuilder.Place(new Vector3(centreXz.X, y, centreXz.Y), new Vector3(0, yaw, 0)), size);
        if (solid)
        {
            Solid("Ground", new Vector3(centreXz.X, y - 0.5f, centreXz.Y), new Vector3(size.X, 1f, size.Y), yaw, Constants.Layers.Roads);
        }
    }

    /// <summary>A painted stripe lying on the ground.</summary>
    public void Stripe(Vector3 from, Vector3 to, float width = 0.12f, bool yellow = false)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var centre = (from + to) / 2 + new Vector3(0, 0.012f, 0);
        Mesh(yellow ? Surface.YellowPaint : Surface.Paint).Plane(new Vector2(width, length), Color.White, MeshBuilder.Place(centre, new Vector3(0, yaw, 0)));
    }

    /// <summary>
    /// A painted parking bay: lines on both long sides and across the back, open towards
    /// the heading's front (a car drives in along its heading). Registers it as a bay.
    /// </summary>
    public void Bay(Vector3 centre, float yaw, float width = 2.7f, float length = 5.4f, bool closedFront = false)
    {
        var q = MathUtil.FromEuler(0, yaw, 0);
        Vector3 P(float x, float z) => centre + Vector3.Transform(new Vector3(x, 0, z), q);
        var hw = width / 2;
        var hl = length / 2;
        Stripe(P(-hw, -hl), P(-hw, hl));
        Stripe(P(hw, -hl), P(hw, hl));
        Stripe(P(-hw, hl), P(hw, hl));
        if (closedFront)
        {
            Stripe(P(-hw, -hl), P(hw, -hl));
        }

        Bays.Add((centre, yaw));
    }

    /// <summary>A row of bays side by side along the row's direction.</summary>
    public void BayRow(Vector3 first, float rowYaw, int count, float bayYaw, float width = 2.7f, float length = 5.4f)
    {
        // The row runs along its own heading: 90 runs east.
        var along = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, rowYaw, 0));
        for (var i = 0; i < count; i++)
        {
            Bay(first + along * (i * width), bayYaw, width, length);
        }
    }

    /// <summary>A kerb stone line 0.15 m high (the wheels roll against it; the body clears it).</summary>
    public void Kerb(Vector3 from, Vector3 to, float width = 0.3f, float height = 0.15f)
    {
        var d = to - from;
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var centre = (from + to) / 2 + new Vector3(0, height / 2, 0);
        var size = new Vector3(width, height, d.Length());
        Mesh(Surface.Concrete).Box(size, Color.White, MeshBuilder.Place(centre, new Vector3(0, yaw, 0)));
        ShadeAround(centre, new Vector2(width, d.Length()), yaw, 0.26f);
        Solid("Kerb", centre, size, yaw, Constants.Layers.Roads);
    }

    /// <summary>A low concrete or painted barrier wall.</summary>
    public void Barrier(Vector3 from, Vector3 to, float height = 0.8f, float thickness = 0.4f, Color? color = null)
    {
        var d = to - from;
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var centre = (from + to) / 2 + new Vector3(0, height / 2, 0);
        var size = new Vector3(thickness, height, d.Length());
        Mesh(Surface.Concrete).Box(size, color ?? Color.White, MeshBuilder.Place(centre, new Vector3(0, yaw, 0)));
        ShadeAround(centre, new Vector2(thickness, d.Length()), yaw, 0.45f);
        Solid("Barrier", centre, size, yaw);
    }

    /// <summary>
    /// A building: walls with windows (storeys of 3 m) whose sills and heads stand out of the wall, a plinth, a
    /// cornice round the top, a flat roof behind a parapet and, on larger blocks, a plant room on the roof.
    /// </summary>
    public void Building(Vector2 centreXz, Vector2 size, int storeys, Color wall, float yaw = 0f)
    {
        var height = storeys * 3f;
        var q = MathUtil.FromEuler(0, yaw, 0);
        var c = new Vector3(centreXz.X, 0, centreXz.Y);
        Vector3 P(float x, float z) => c + Vector3.Transform(new Vector3(x, 0, z), q);
        var hx = size.X / 2;
        var hz = size.Y / 2;
        var corners = new[] { P(-hx, -hz), P(hx, -hz), P(hx, hz), P(-hx, hz) };
        var facade = Mesh(Surface.Facade);
        var trim = Mesh(Surface.Trim);
        var stone = new Color(0.9f, 0.89f, 0.86f);
        for (var i = 0; i < 4; i++)
        {
            var (p0, p1) = (corners[i], corners[(i + 1) % 4]);
            Wall(facade, p0, p1, 0f, height, wall);
            var along = p1 - p0;
            var width = along.Length();
            var dir = along / width;
            var outwards = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
            var wallYaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
            var bays = MathF.Max(1f, MathF.Round(width / 4f));
            var tile = width / bays;
            for (var storey = 0; storey < storeys; storey++)
            {
                for (var bay = 0; bay < bays; bay++)
                {
                    // The picture's window spans 0.2 to 0.8 of a bay and 0.9 m to 2.4 m up its storey.
                    var at = p0 + dir * ((bay + 0.5f) * tile);
                    var sill = at + new Vector3(0, storey * 3f + 0.86f, 0) + outwards * 0.07f;
                    trim.Box(new Vector3(0.14f, 0.08f, tile * 0.66f), stone, MeshBuilder.Place(sill, new Vector3(0, wallYaw, 0)));
                }
            }

            // Plinth and cornice run the whole wall, a little proud of it and past the corners.
            var mid = (p0 + p1) / 2;
            trim.Box(new Vector3(0.16f, 0.6f, width + 0.16f), wall * 0.72f, MeshBuilder.Place(mid + new Vector3(0, 0.3f, 0) + outwards * 0.04f, new Vector3(0, wallYaw, 0)));
            trim.Box(new Vector3(0.3f, 0.35f, width + 0.3f), stone, MeshBuilder.Place(mid + new Vector3(0, height - 0.1f, 0) + outwards * 0.1f, new Vector3(0, wallYaw, 0)));
            // The parapet above the roof.
            trim.Box(new Vector3(0.25f, 0.55f, width), stone * 0.95f, MeshBuilder.Place(mid + new Vector3(0, height + 0.5f, 0) - outwards * 0.05f, new Vector3(0, wallYaw, 0)));
        }

        Mesh(Surface.Roof).Box(new Vector3(size.X, 0.4f, size.Y), Color.White, MeshBuilder.Place(c + new Vector3(0, height + 0.2f, 0), new Vector3(0, yaw, 0)));
        if (size.X * size.Y > 250f)
        {
            var unit = new Vector3(Math.Min(6f, size.X * 0.3f), 1.6f, Math.Min(4f, size.Y * 0.3f));
            Mesh(Surface.Metal).Box(unit, new Color(0.62f, 0.64f, 0.66f), MeshBuilder.Place(P(size.X * 0.15f, -size.Y * 0.1f) + new Vector3(0, height + 0.4f + unit.Y / 2, 0), new Vector3(0, yaw, 0)));
        }

        // Above a pavement's height, since houses often stand on one.
        ShadeAround(c, size + new Vector2(0.32f, 0.32f), yaw, 0.9f, 0.17f);
        Solid("Building", c + new Vector3(0, height / 2, 0), new Vector3(size.X, height, size.Y), yaw);
    }

    /// <summary>A street lamp: a post with an arm and a glowing head facing along the yaw.</summary>
    public void Lamp(Vector3 foot, float yaw = 0f, float height = 6f)
    {
        var metal = Mesh(Surface.Metal);
        metal.Cylinder(0.09f, height, 8, new Color(0.35f, 0.37f, 0.4f), MeshBuilder.Place(foot + new Vector3(0, height / 2, 0)));
        var q = MathUtil.FromEuler(0, yaw, 0);
        var arm = foot + new Vector3(0, height - 0.1f, 0) + Vector3.Transform(new Vector3(0, 0, 0.6f), q);
        metal.Box(new Vector3(0.1f, 0.1f, 1.2f), new Color(0.35f, 0.37f, 0.4f), MeshBuilder.Place(arm, new Vector3(0, yaw, 0)));
        var head = foot + new Vector3(0, height - 0.2f, 0) + Vector3.Transform(new Vector3(0, 0, 1.1f), q);
        Mesh(Surface.Glow).Box(new Vector3(0.35f, 0.12f, 0.6f), new Color(1f, 0.95f, 0.8f), MeshBuilder.Place(head, new Vector3(0, yaw, 0)));
        FootShade(foot, 0.4f);
        Solid("Lamp", foot + new Vector3(0, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f));
    }

    /// <summary>A tree: trunk and two overlapping crowns, sized by the seed.</summary>
    public void Tree(Vector3 foot, int seed)
    {
        var rng = new Random(seed);
        var h = 2.2f + (float)rng.NextDouble() * 1.5f;
        var r = 1.6f + (float)rng.NextDouble() * 1.0f;
        var green = new Color(0.22f + (float)rng.NextDouble() * 0.1f, 0.42f + (float)rng.NextDouble() * 0.15f, 0.16f);
        Mesh(Surface.Bark).Cylinder(0.18f, h + 0.6f, 8, new Color(0.38f, 0.27f, 0.18f), MeshBuilder.Place(foot + new Vector3(0, (h + 0.6f) / 2, 0)));
        var foliage = Mesh(Surface.Foliage);
        foliage.Sphere(r, 10, green, MeshBuilder.Place(foot + new Vector3(0, h + r * 0.7f, 0), null, new Vector3(1f, 0.85f, 1f)));
        foliage.Sphere(r * 0.7f, 8, green * 1.1f, MeshBuilder.Place(foot + new Vector3(r * 0.4f, h + r * 1.3f, r * 0.2f)));
        Crowns.Add((foot + new Vector3(0, h + r * 0.7f, 0), r, 0.85f));
        Crowns.Add((foot + new Vector3(r * 0.4f, h + r * 1.3f, r * 0.2f), r * 0.7f, 1f));
        FootShade(foot, r * 1.1f);
        Solid("Tree", foot + new Vector3(0, 1f, 0), new Vector3(0.4f, 2f, 0.4f), 0f, Constants.Layers.Nature);
    }

    /// <summary>A shipping container (12.2 x 2.44 x 2.6 m) with ribbed sides, optionally stacked.</summary>
    public void Container(Vector3 foot, float yaw, Color color, int stack = 1)
    {
        var size = new Vector3(2.44f, 2.6f, 12.2f);
        var metal = Mesh(Surface.Metal);
        for (var level = 0; level < stack; level++)
        {
            var shade = level % 2 == 0 ? color : color * 0.85f;
            var centre = foot + new Vector3(0, size.Y / 2 + level * size.Y, 0);
            metal.Box(size, shade.WithAlpha(1f), MeshBuilder.Place(centre, new Vector3(0, yaw, 0)));
            var q = MathUtil.FromEuler(0, yaw, 0);
            for (var rib = -5; rib <= 5; rib++)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    var p = centre + Vector3.Transform(new Vector3(side * (size.X / 2 + 0.02f), 0, rib * 1.1f), q);
                    metal.Box(new Vector3(0.05f, size.Y - 0.2f, 0.12f), (shade * 0.8f).WithAlpha(1f), MeshBuilder.Place(p, new Vector3(0, yaw, 0)));
                }
            }
        }

        ShadeAround(foot, new Vector2(size.X + 0.04f, size.Z), yaw, 0.7f);
        Solid("Container", foot + new Vector3(0, size.Y * stack / 2, 0), new Vector3(size.X, size.Y * stack, size.Z), yaw);
    }

    /// <summary>A wire fence with posts every 2.5 m.</summary>
    public void Fence(Vector3 from, Vector3 to, float height = 2f)
    {
        var d = to - from;
        var length = d.Length();
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var metal = Mesh(Surface.Metal);
        var grey = new Color(0.55f, 0.57f, 0.58f);
        var posts = Math.Max(1, (int)MathF.Ceiling(length / 2.5f));
        for (var i = 0; i <= posts; i++)
        {
            var p = from + d * (i / (float)posts);
            metal.Cylinder(0.04f, height, 6, grey, MeshBuilder.Place(p + new Vector3(0, height / 2, 0)));
            FootShade(p, 0.22f);
        }

        for (var k = 1; k <= 3; k++)
        {
            var y = height * k / 3.2f;
            metal.Box(new Vector3(0.03f, 0.03f, length), grey, MeshBuilder.Place((from + to) / 2 + new Vector3(0, y, 0), new Vector3(0, yaw, 0)));
        }

        Solid("Fence", (from + to) / 2 + new Vector3(0, height / 2, 0), new Vector3(0.1f, height, length), yaw);
    }

    /// <summary>Creates the stage's drawing and collision objects under the root.</summary>
    public void Build(SceneObject root)
    {
        foreach (var (surface, pieces) in _meshes)
        foreach (var builder in pieces)
        {
            if (builder.VertexCount == 0)
            {
                continue;
            }

            // Large surfaces go in pieces the renderer can index with 16 bits, and in cells of the ground it can cull.
            foreach (var mesh in MeshChunks.Split(builder.Build($"{root.Name}_{surface}")))
            {
                var obj = new SceneObject(surface.ToString(), root.Transform) { Layer = LayerOf(surface) };
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.SharedMaterial = StageMaterials.Get(surface);
                renderer.CastShadows = surface is not (Surface.Asphalt or Surface.Paint or Surface.YellowPaint or Surface.Grass or Surface.Paving or Surface.Water or Surface.Trim or Surface.ContactStrip or Surface.ContactBlob);
            }
        }

        var solids = new SceneObject("Colliders", root.Transform);
        foreach (var (name, centre, size, yaw, layer) in _solids)
        {
            var obj = new SceneObject(name, solids.Transform) { Layer = layer };
            obj.Transform.LocalPosition = centre;
            obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            obj.AddComponent<BoxCollider>().Size = size;
        }
    }

    private static int LayerOf(Surface surface) => surface switch
    {
        Surface.Asphalt or Surface.Paint or Surface.YellowPaint or Surface.Paving => Constants.Layers.Roads,
        Surface.Grass or Surface.Foliage or Surface.Bark or Surface.Water => Constants.Layers.Nature,
        _ => Constants.Layers.Environment,
    };

    private static void Wall(MeshBuilder b, Vector3 p0, Vector3 p1, float bottom, float top, Color color)
    {
        // (bottom p0, top p0, top p1, bottom p1) faces up x (p1 - p0): outwards when walked round clockwise from above.
        var width = Vector3.Distance(p0, p1);
        var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p1 - p0));
        var storeys = (top - bottom) / 3f;
        var bays = MathF.Max(1f, MathF.Round(width / 4f));
        var i0 = b.Vertex(p0 + new Vector3(0, bottom, 0), n, new Vector2(0, storeys), color);
        var i1 = b.Vertex(p0 + new Vector3(0, top, 0), n, new Vector2(0, 0), color);
        var i2 = b.Vertex(p1 + new Vector3(0, top, 0), n, new Vector2(bays, 0), color);
        var i3 = b.Vertex(p1 + new Vector3(0, bottom, 0), n, new Vector2(bays, storeys), color);
        b.Triangle(i0, i1, i2);
        b.Triangle(i0, i2, i3);
    }
}

/// <summary>The shared materials of stage surfaces.</summary>
internal static class StageMaterials
{
    private static readonly Dictionary<StageKit.Surface, Material> Cache = new();

    public static Material Get(StageKit.Surface surface)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(surface, out var m))
            {
                m = Make(surface);
                Cache[surface] = m;
            }

            return m;
        }
    }

    /// <summary>Black with an alpha that fades out from the foot of a wall (strip: across v) or from the middle (round).</summary>
    private static Texture ContactTexture(bool round)
    {
        const int size = 32;
        var t = new Texture(round ? size : 4, size, round ? "ContactBlob" : "ContactStrip");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                float a;
                if (round)
                {
                    var dx = (x + 0.5f) / size * 2f - 1f;
                    var dy = (y + 0.5f) / size * 2f - 1f;
                    a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    a *= a;
                }
                else
                {
                    // Rows run from the top and the mesh's v from the bottom: the wall's foot (v = 0) is the last row.
                    var fromWall = 1f - (y + 0.5f) / size;
                    a = (1f - fromWall) * (1f - fromWall);
                }

                t.SetPixel(x, y, new Color(0f, 0f, 0f, a));
            }
        }

        t.MarkChanged();
        return t;
    }

    private static Material Make(StageKit.Surface surface)
    {
        var m = new Material(surface.ToString());
        switch (surface)
        {
            case StageKit.Surface.Asphalt:
                m.MainTexture = ProceduralTextures.Asphalt;
                m.MainTextureScale = new Vector2(0.125f, 0.125f);
                break;
            case StageKit.Surface.ContactStrip:
                m.Transparent = true;
                m.SetTexture("_ShadowTex", ContactTexture(round: false));
                m.MainColor = new Color(1f, 1f, 1f, 0.6f);
                break;
            case StageKit.Surface.ContactBlob:
                m.Transparent = true;
                m.SetTexture("_ShadowTex", ContactTexture(round: true));
                m.MainColor = new Color(1f, 1f, 1f, 0.55f);
                break;
            case StageKit.Surface.Trim:
                m.MainColor = new Color(0.95f, 0.94f, 0.9f);
                break;
            case StageKit.Surface.Concrete:
                m.MainTexture = ProceduralTextures.Concrete;
                m.MainTextureScale = new Vector2(0.5f, 0.5f);
                break;
            case StageKit.Surface.Paving:
                m.MainTexture = ProceduralTextures.Paving;
                m.MainTextureScale = new Vector2(0.5f, 0.5f);
                break;
            case StageKit.Surface.Grass:
                m.MainTexture = ProceduralTextures.Grass;
                m.MainTextureScale = new Vector2(0.1f, 0.1f);
                break;
            case StageKit.Surface.Facade:
                m.MainTexture = ProceduralTextures.Facade;
                break;
            case StageKit.Surface.Paint:
                m.MainColor = new Color(0.93f, 0.93f, 0.9f);
                break;
            case StageKit.Surface.YellowPaint:
                m.MainColor = new Color(0.95f, 0.78f, 0.15f);
                break;
            case StageKit.Surface.Roof:
                m.MainColor = new Color(0.32f, 0.32f, 0.34f);
                break;
            case StageKit.Surface.Glow:
                m.Shader = ShaderKind.Unlit;
                break;
            case StageKit.Surface.Water:
                m.MainColor = new Color(0.2f, 0.35f, 0.5f);
                break;
        }

        return m;
    }
}
