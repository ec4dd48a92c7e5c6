using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// The four places of the game, laid out in the stage's own metres (x east, z north):
/// an open car park, a town street corner, an industrial yard and a district of blocks.
/// </summary>
internal static class StageLayouts
{
    public const float BayWidth = 2.7f;
    public const float BayLength = 5.4f;
    public const float ParallelLength = 6.2f;

    public static StageKit Build(int stage)
    {
        var kit = new StageKit();
        switch (stage)
        {
            case 1: CarPark(kit); break;
            case 2: TownStreet(kit); break;
            case 3: IndustrialYard(kit); break;
            case 4: District(kit); break;
            default: throw new ArgumentOutOfRangeException(nameof(stage), stage, "Stages are 1 to 4.");
        }

        return kit;
    }

    private static readonly Color[] WallColours =
    {
        new(0.93f, 0.86f, 0.72f), new(0.78f, 0.52f, 0.42f), new(0.85f, 0.85f, 0.82f), new(0.62f, 0.70f, 0.78f),
        new(0.90f, 0.76f, 0.55f), new(0.70f, 0.62f, 0.55f), new(0.80f, 0.88f, 0.80f), new(0.95f, 0.93f, 0.88f),
    };

    /// <summary>The town street's warm brick and terracotta, with a cream house now and then.</summary>
    private static readonly Color[] BrickColours =
    {
        new(0.72f, 0.38f, 0.28f), new(0.80f, 0.48f, 0.32f), new(0.62f, 0.32f, 0.26f), new(0.93f, 0.84f, 0.68f),
        new(0.76f, 0.42f, 0.34f), new(0.86f, 0.58f, 0.40f),
    };

    /// <summary>
    /// Stage 1: a supermarket car park, 64 x 67 m of asphalt inside a low wall: seven
    /// rows of fourteen bays with 7 m aisles, a column of bays along each side wall,
    /// lamps and trees around, shops beyond the grass.
    /// </summary>
    private static void CarPark(StageKit kit)
    {
        const float west = -32f, east = 32f, south = -35f, north = 32f;
        kit.Ground(StageKit.Surface.Grass, new Vector2(0, 0), new Vector2(160, 150), y: -0.02f);
        kit.Ground(StageKit.Surface.Asphalt, new Vector2(0, (south + north) / 2), new Vector2(east - west, north - south));

        // Rows: (centre z, heading). Bays open towards the aisles.
        var rows = new (float Z, float Yaw)[] { (-31.8f, 180f), (-19.4f, 0f), (-14.0f, 180f), (-1.6f, 0f), (3.8f, 180f), (16.2f, 0f), (21.6f, 180f) };
        foreach (var (z, yaw) in rows)
        {
            kit.BayRow(new Vector3(-17.55f, 0, z), 90f, 14, yaw);
        }

        for (var i = 0; i < 19; i++)
        {
            var z = -24.3f + i * BayWidth;
            kit.Bay(new Vector3(west + 0.5f + BayLength / 2, 0, z), -90f);
            kit.Bay(new Vector3(east - 0.5f - BayLength / 2, 0, z), 90f);
        }

        // Arrows and a centre line show the one-way aisles.
        foreach (var z in new[] { -25.6f, -7.8f, 10f, 27.8f })
        {
            kit.Stripe(new Vector3(-20f, 0, z), new Vector3(20f, 0, z), 0.1f, yellow: true);
        }

        kit.Barrier(new Vector3(west, 0, south), new Vector3(east, 0, south));
        kit.Barrier(new Vector3(east, 0, south), new Vector3(east, 0, north));
        kit.Barrier(new Vector3(east, 0, north), new Vector3(west, 0, north));
        kit.Barrier(new Vector3(west, 0, north), new Vector3(west, 0, south));

        for (var x = -24f; x <= 24f; x += 16f)
        {
            kit.Lamp(new Vector3(x, 0, south - 0.6f), 0f);
            kit.Lamp(new Vector3(x, 0, north + 0.6f), 180f);
        }

        foreach (var z in new[] { -16.7f, 1.1f, 18.9f })
        {
            kit.Lamp(new Vector3(-20.6f, 0, z), 90f);
            kit.Lamp(new Vector3(20.6f, 0, z), -90f);
        }

        var seed = 1;
        for (var x = -60f; x <= 60f; x += 9f)
        {
            kit.Tree(new Vector3(x + (seed % 3) - 1, 0, south - 6f), seed++);
            kit.Tree(new Vector3(x - (seed % 3) + 1, 0, north + 5f), seed++);
        }

        for (var z = -28f; z <= 28f; z += 9f)
        {
            kit.Tree(new Vector3(west - 6f, 0, z), seed++);
            kit.Tree(new Vector3(east + 6f, 0, z), seed++);
        }

        kit.Building(new Vector2(0, 52), new Vector2(70, 22), 3, WallColours[7]);
        kit.Building(new Vector2(-55, 10), new Vector2(18, 40), 4, WallColours[1]);
        kit.Building(new Vector2(56, 5), new Vector2(20, 30), 5, WallColours[3]);
        kit.Building(new Vector2(-30, -55), new Vector2(30, 14), 2, WallColours[0]);
        kit.Building(new Vector2(25, -54), new Vector2(36, 16), 3, WallColours[4]);
    }

    /// <summary>
    /// Stage 2: a town street corner. Two streets cross at the origin, each 17 m from
    /// kerb to kerb with a parking lane of parallel spaces along both kerbs, pavements and
    /// houses behind; road works close the far ends.
    /// </summary>
    private static void TownStreet(StageKit kit)
    {
        const float half = 8.5f, length = 90f, pavement = 4f;
        kit.Ground(StageKit.Surface.Grass, Vector2.Zero, new Vector2(220, 220), y: -0.02f);
        kit.Ground(StageKit.Surface.Asphalt, Vector2.Zero, new Vector2(2 * half, 2 * length));
        kit.Ground(StageKit.Surface.Asphalt, Vector2.Zero, new Vector2(2 * length, 2 * half), y: 0.001f, solid: false);
        kit.Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * length, 1f, 2 * half), 0f, Game.Core.Constants.Layers.Roads);

        // Each of the four arms: centre line, parking lane lines, parallel spaces, kerbs, pavements, houses.
        for (var arm = 0; arm < 4; arm++)
        {
            var yaw = arm * 90f;
            var q = Engine.Core.MathUtil.FromEuler(0, yaw, 0);
            Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, 0, z), q);
            const float from = half + pavement + 1f;

            kit.Stripe(P(0, from), P(0, length - 2f), 0.15f);
            for (var side = -1; side <= 1; side += 2)
            {
                kit.Stripe(P(side * (half - 2.5f), from), P(side * (half - 2.5f), length - 2f), 0.12f);
                for (var z = from + 1f; z + ParallelLength < length - 3f; z += ParallelLength)
                {
                    kit.Stripe(P(side * (half - 2.5f), z), P(side * half, z), 0.12f);
                    // Parked along the traffic: heading with the arm on the right side, against it on the left.
                    kit.Bays.Add((P(side * (half - 1.25f), z + ParallelLength / 2), side > 0 ? yaw : yaw + 180f));
                }

                kit.Kerb(P(side * half, from - pavement), P(side * half, length));
                kit.Ground(StageKit.Surface.Paving, Horizontal(P(side * (half + pavement / 2), (from - pavement + length) / 2)), new Vector2(pavement, length - from + pavement), 0.15f, yaw, tint: new Color(0.85f, 0.85f, 0.85f));

                var block = 0;
                for (var z = from + 2f; z < length - 12f; z += 16f)
                {
                    var depth = 12f + block % 3 * 2f;
                    var c = P(side * (half + pavement + 0.5f + depth / 2), z + 7f);
                    kit.Building(Horizontal(c), new Vector2(depth, 14f), 2 + (block + arm) % 3, BrickColours[(block + arm * 3 + (side > 0 ? 1 : 0)) % BrickColours.Length], yaw);
                    block++;
                }

                for (var z = from + 4f; z < length - 6f; z += 12f)
                {
                    // On the pavement, so standing on its top.
                    kit.Lamp(P(side * (half + 0.6f), z) + new Vector3(0, 0.15f, 0), yaw + (side > 0 ? -90f : 90f));
                }
            }

            kit.Barrier(P(-half, length), P(half, length), 1.0f, 0.5f, new Color(0.95f, 0.55f, 0.2f));
        }

        // The corner plots: a kerb-lined little park on each.
        for (var cx = -1; cx <= 1; cx += 2)
        {
            for (var cz = -1; cz <= 1; cz += 2)
            {
                var corner = new Vector3(cx * (half + 0.0f), 0, cz * (half + 0.0f));
                kit.Kerb(corner, corner + new Vector3(cx * pavement, 0, 0));
                kit.Kerb(corner, corner + new Vector3(0, 0, cz * pavement));
                kit.Ground(StageKit.Surface.Paving, new Vector2(cx * (half + pavement / 2), cz * (half + pavement / 2)), new Vector2(pavement, pavement), 0.15f, tint: new Color(0.85f, 0.85f, 0.85f));
                kit.Tree(new Vector3(cx * (half + pavement - 1.2f), 0.15f, cz * (half + pavement - 1.2f)), 40 + cx * 3 + cz);
            }
        }
    }

    /// <summary>
    /// Stage 3: an industrial yard of 120 x 100 m behind a fence: stacks of containers
    /// make narrow lanes, two warehouses have loading bays along their fronts, and an
    /// open lot near the gate holds rows of bays.
    /// </summary>
    private static void IndustrialYard(StageKit kit)
    {
        const float west = -60f, east = 60f, south = -50f, north = 50f;
        kit.Ground(StageKit.Surface.Grass, Vector2.Zero, new Vector2(200, 180), y: -0.02f);
        kit.Ground(StageKit.Surface.Concrete, Vector2.Zero, new Vector2(east - west, north - south), tint: new Color(0.68f, 0.68f, 0.66f));
        kit.Fence(new Vector3(west, 0, south), new Vector3(east, 0, south));
        kit.Fence(new Vector3(east, 0, south), new Vector3(east, 0, north));
        kit.Fence(new Vector3(east, 0, north), new Vector3(west, 0, north));
        kit.Fence(new Vector3(west, 0, north), new Vector3(west, 0, south));

        var colours = new[] { new Color(0.70f, 0.18f, 0.15f), new Color(0.15f, 0.35f, 0.62f), new Color(0.20f, 0.52f, 0.30f), new Color(0.85f, 0.55f, 0.12f), new Color(0.55f, 0.57f, 0.60f) };
        // Container blocks west of the centre: lanes 6 m wide between them run north-south.
        var n = 0;
        for (var col = 0; col < 4; col++)
        {
            var x = -50f + col * (2.44f * 2 + 6f);
            for (var row = 0; row < 3; row++)
            {
                var z = -20f + row * 15f;
                kit.Container(new Vector3(x, 0, z), 0f, colours[n++ % colours.Length], 1 + (col + row) % 3);
                kit.Container(new Vector3(x + 2.5f, 0, z), 0f, colours[n++ % colours.Length], 1 + (col + row + 1) % 2);
            }
        }

        // Warehouses with loading bays on their south fronts.
        // Warehouses in coloured cladding.
        kit.Building(new Vector2(25, 35), new Vector2(50, 24), 3, new Color(0.22f, 0.42f, 0.72f));
        kit.Building(new Vector2(-35, 38), new Vector2(40, 20), 2, new Color(0.88f, 0.62f, 0.16f));
        for (var i = 0; i < 12; i++)
        {
            kit.Bay(new Vector3(5f + i * 3.4f + 1.7f, 0, 23f - 0.5f - BayLength / 2), 0f, 3.4f);
        }

        for (var i = 0; i < 10; i++)
        {
            kit.Bay(new Vector3(-52f + i * 3.2f + 1.6f, 0, 28f - 0.5f - BayLength / 2), 0f, 3.2f);
        }

        // The open lot by the gate (south-east): two rows facing each other over a lane.
        kit.BayRow(new Vector3(12f + BayWidth / 2, 0, south + 0.5f + BayLength / 2), 90f, 14, 180f);
        kit.BayRow(new Vector3(12f + BayWidth / 2, 0, south + 0.5f + BayLength * 1.5f + 7f), 90f, 14, 0f);
        kit.Stripe(new Vector3(8f, 0, -10f), new Vector3(56f, 0, -10f), 0.15f, yellow: true);
        kit.Stripe(new Vector3(8f, 0, -10f), new Vector3(8f, 0, 20f), 0.15f, yellow: true);

        // An office cabin, oil drums and lamps.
        kit.Building(new Vector2(40, 2), new Vector2(12, 6), 1, new Color(0.85f, 0.82f, 0.6f));
        for (var x = -55f; x <= 55f; x += 22f)
        {
            kit.Lamp(new Vector3(x, 0, south - 0.8f), 0f, 8f);
            kit.Lamp(new Vector3(x, 0, north + 0.8f), 180f, 8f);
        }

        var seed = 100;
        for (var x = -90f; x <= 90f; x += 12f)
        {
            kit.Tree(new Vector3(x, 0, south - 8f), seed++);
            kit.Tree(new Vector3(x, 0, north + 8f), seed++);
        }
    }

    /// <summary>
    /// Stage 4: a district of three by three blocks of 44 m with streets of 16 m between
    /// them; parallel spaces line every street, the middle block is a square with a car
    /// park, and a ring wall of road works closes the district.
    /// </summary>
    private static void District(StageKit kit)
    {
        const float block = 44f, street = 16f, pitch = block + street, extent = 1.5f * pitch + street / 2;
        kit.Ground(StageKit.Surface.Grass, Vector2.Zero, new Vector2(2 * extent + 60, 2 * extent + 60), y: -0.02f);
        kit.Ground(StageKit.Surface.Asphalt, Vector2.Zero, new Vector2(2 * extent, 2 * extent));
        var colour = 0;
        for (var bx = -1; bx <= 1; bx++)
        {
            for (var bz = -1; bz <= 1; bz++)
            {
                var c = new Vector2(bx * pitch, bz * pitch);
                // Kerbs round the block and a pavement on it.
                var h = block / 2;
                var corners = new[] { new Vector3(c.X - h, 0, c.Y - h), new Vector3(c.X + h, 0, c.Y - h), new Vector3(c.X + h, 0, c.Y + h), new Vector3(c.X - h, 0, c.Y + h) };
                for (var i = 0; i < 4; i++)
                {
                    kit.Kerb(corners[i], corners[(i + 1) % 4]);
                }

                kit.Ground(StageKit.Surface.Paving, c, new Vector2(block, block), 0.15f, solid: false, tint: new Color(0.8f, 0.8f, 0.8f));
                kit.Solid("Block", new Vector3(c.X, -0.35f, c.Y), new Vector3(block, 1f, block), 0f, Game.Core.Constants.Layers.Environment);

                if (bx == 0 && bz == 0)
                {
                    // The square: trees round a fountain.
                    kit.Mesh(StageKit.Surface.Concrete).Cylinder(4f, 0.6f, 24, Color.White, MeshBuilder.Place(new Vector3(c.X, 0.45f, c.Y)));
                    // The water stands a little above the rim's top, inside it (level with it, the two flickered).
                    kit.Mesh(StageKit.Surface.Water).Cylinder(3.6f, 0.1f, 24, Color.White, MeshBuilder.Place(new Vector3(c.X, 0.72f, c.Y)));
                    kit.Solid("Fountain", new Vector3(c.X, 0.45f, c.Y), new Vector3(7f, 0.6f, 7f));
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * MathF.Tau / 8;
                        kit.Tree(new Vector3(c.X + MathF.Sin(a) * 14f, 0.15f, c.Y + MathF.Cos(a) * 14f), 200 + k);
                    }
                }
                else
                {
                    // Four buildings per block, one on each quarter.
                    for (var qx = -1; qx <= 1; qx += 2)
                    {
                        for (var qz = -1; qz <= 1; qz += 2)
                        {
                            var storeys = 2 + (colour * 7 % 5);
                            kit.Building(new Vector2(c.X + qx * 10.5f, c.Y + qz * 10.5f), new Vector2(17f, 17f), storeys, WallColours[colour++ % WallColours.Length]);
                        }
                    }
                }
            }
        }

        // Streets: centre lines, parking lanes and parallel spaces on both sides.
        for (var s = -2; s <= 1; s++)
        {
            var mid = (s + 0.5f) * pitch;
            foreach (var alongX in new[] { false, true })
            {
                for (var seg = -1; seg <= 1; seg++)
                {
                    var from = seg * pitch - block / 2 + 1f;
                    var to = seg * pitch + block / 2 - 1f;
                    Vector3 P(float across, float along) => alongX ? new Vector3(along, 0, mid + across) : new Vector3(mid + across, 0, along);
                    kit.Stripe(P(0, from), P(0, to), 0.15f);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        var lane = side * (street / 2 - 2.5f);
                        kit.Stripe(P(lane, from), P(lane, to), 0.12f);
                        for (var z = from + 1f; z + ParallelLength <= to - 1f; z += ParallelLength)
                        {
                            kit.Stripe(P(lane, z), P(side * street / 2, z), 0.12f);
                            var yaw = alongX ? (side > 0 ? 270f : 90f) : (side > 0 ? 0f : 180f);
                            kit.Bays.Add((P(side * (street / 2 - 1.25f), z + ParallelLength / 2), yaw));
                        }
                    }
                }
            }
        }

        var wall = new Color(0.95f, 0.55f, 0.2f);
        kit.Barrier(new Vector3(-extent, 0, -extent), new Vector3(extent, 0, -extent), 1f, 0.5f, wall);
        kit.Barrier(new Vector3(extent, 0, -extent), new Vector3(extent, 0, extent), 1f, 0.5f, wall);
        kit.Barrier(new Vector3(extent, 0, extent), new Vector3(-extent, 0, extent), 1f, 0.5f, wall);
        kit.Barrier(new Vector3(-extent, 0, extent), new Vector3(-extent, 0, -extent), 1f, 0.5f, wall);

        for (var s = -1; s <= 1; s++)
        {
            for (var t = -2; t <= 1; t++)
            {
                kit.Lamp(new Vector3(s * pitch, 0.15f, (t + 0.5f) * pitch - street / 2 - 0.6f), 180f);
                kit.Lamp(new Vector3((t + 0.5f) * pitch - street / 2 - 0.6f, 0.15f, s * pitch + 3f), 90f);
            }
        }
    }

    private static Vector2 Horizontal(Vector3 v) => new(v.X, v.Z);
}
