/*
 * Generates a LevelObject for a stage and level number and tests car positions with flat rectangle
 * geometry. Generate picks a target bay and a start pose, fills other bays with parked cars, adds
 * cones, works out times and cameras, and then lets LevelSight replace a blocked finish view. The
 * steps build on each other: parked cars depend on the chosen start and target, and the times
 * depend on the number of cones. One seeded random generator serves all of them, so adding,
 * removing or moving a draw changes everything chosen after it. Overlap is the test behind both
 * Generate and StartIsClear.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Game.Cars;
using Kestova.Game.Stages;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// Writes the Time Attack levels of stages 1 to 3 from the stage layouts: a target bay, a start in a lane some way off
/// (further with every level), parked cars in the neighbouring and other bays (more with every level), cones at the
/// entrance of later levels, direction parking on every fourth level, and first trophy times per car from the distance
/// (the level tool replaces them with times from a driven run). Every start is checked to stand clear of scenery and parked cars.
/// </summary>
public static class LevelAuthoring
{
    /// <summary>
    /// Footprint of the player's car in the clearance tests. Parked cars are tested slightly
    /// smaller, at 5.0 by 1.9.
    /// </summary>
    private const float CarLength = 5.4f, CarWidth = 2.0f;

    public static LevelObject Generate(int stage, int level)
    {
        var kit = StageScenes.Layout(stage);
        // Stage 2 has parallel bays, entered from the side; the others are entered from the end
        // behind the bay's heading. This flag switches the bay size, approach, cones and time
        // below.
        var parallel = stage == 2;
        var bayWidth = parallel ? 2.5f : StageLayouts.BayWidth;
        var bayLength = parallel ? StageLayouts.ParallelLength : StageLayouts.BayLength;
        // The seed depends on stage and level alone, so a repeated run with the same layout makes
        // the same choices. Stage 1, level 2 gives 1000 + 15838 = 16838.
        var rng = new Random(stage * 1000 + level * 7919);
        // The index is kept with each bay so that the target can be told apart from the rest
        // later.
        var bays = kit.Bays.Select((b, i) => (Index: i, b.Position, b.Yaw)).ToList();
        // Only solids whose top rises above 0.05 count as obstacles, so flat pieces on the ground
        // do not block a car.
        var blockers = kit.Solids.Where(s => s.Centre.Y + s.Size.Y / 2 > 0.05f && s.Name != "Ground").ToList();

        // Tests a rectangle against the scenery and then the given cars, stopping at the first
        // overlap. For solids, Size.Z is the length along the heading and Size.X the width.
        bool Clear(Vector3 at, float yaw, float length, float width, IEnumerable<(Vector3 P, float Yaw)> cars)
        {
            foreach (var s in blockers)
                if (Overlap(at, yaw, length, width, s.Centre, s.Yaw, s.Size.Z, s.Size.X)) return false;
            foreach (var c in cars)
                if (Overlap(at, yaw, length, width, c.P, c.Yaw, CarLength - 0.4f, CarWidth - 0.1f)) return false;
            return true;
        }

        // Where a car waits in the lane in front of a bay, heading along the lane.
        (Vector3 P, float Yaw)? Approach((int Index, Vector3 Position, float Yaw) b)
        {
            var fwd = Forward(b.Yaw);
            var right = Forward(b.Yaw + 90f);
            // Parallel bays are approached from 3.4 to either side, on the bay's own heading. The
            // others use a point 3.3 beyond the entrance, with the car across the bay's axis.
            var candidates = parallel
                ? new[] { (b.Position + right * 3.4f, b.Yaw), (b.Position - right * 3.4f, b.Yaw) }
                : new[] { (b.Position - fwd * (bayLength / 2 + 3.3f), b.Yaw + 90f), (b.Position - fwd * (bayLength / 2 + 3.3f), b.Yaw - 90f) };
            foreach (var (p, yaw) in candidates)
            {
                // The car list is empty because no cars have been parked yet. The bay test looks
                // only at the car's centre, which must not lie in a bay.
                if (Clear(p, yaw, CarLength, CarWidth, []) && !bays.Any(o => InsideBay(p, o.Position, o.Yaw, bayWidth, bayLength))) return (p, Normalise(yaw));
            }
            return null;
        }

        var usable = bays.Where(b => Approach(b) != null).ToList();
        (int Index, Vector3 Position, float Yaw) target = default;
        (Vector3 P, float Yaw) start = default;
        // The allowed distance from start to target grows and widens with the level: 9.4 to 18.2
        // at level 1, 22 to 38 at level 10.
        var wantMin = 8f + level * 1.4f;
        var wantMax = 16f + level * 2.2f;
        for (var attempt = 0; attempt < 400; attempt++)
        {
            target = usable[rng.Next(usable.Count)];
            // The start is the approach of a different bay. Approach has a value here because
            // usable was filtered on exactly that.
            var options = usable
                .Where(b => b.Index != target.Index)
                .Select(b => (Bay: b, A: Approach(b)!.Value))
                .Where(o => Vector3.Distance(o.A.P, target.Position) is var d && d >= wantMin && d <= wantMax)
                .ToList();
            // This target has no start within the range, so another one is drawn.
            if (options.Count == 0) continue;
            var pick = options[rng.Next(options.Count)].A;
            // Face roughly towards the target.
            var toTarget = target.Position - pick.P;
            // A negative dot product means the target lies behind the car. Turning by 180 degrees
            // covers the same rectangle, so the clearance found earlier still holds.
            if (Vector3.Dot(Forward(pick.Yaw), toTarget) < 0) pick.Yaw = Normalise(pick.Yaw + 180f);
            start = pick;
            break;
        }

        // Parked cars: neighbours first, then others; never in the target bay or near the start.
        var cars = new List<(Vector3 P, float Yaw)>();
        // Reaches 1 from level 17 on (0.35 + 17 * 0.04 = 1.03, capped). Other bays fill more
        // slowly, with a chance of 0.27 at level 10.
        var neighbourChance = Math.Min(1f, 0.35f + level * 0.04f);
        var otherChance = 0.15f + level * 0.012f;
        var families = new[] { "Hatch", "Sedan", "Estate", "Suv", "Van", "Pickup" };
        var staticCars = new List<LevelCarObject>();
        foreach (var b in bays)
        {
            if (b.Index == target.Index) continue;
            // A neighbour is close to the target and also points the same way within one degree,
            // so a nearby bay facing the other way gets the lower chance.
            var neighbour = Vector3.Distance(b.Position, target.Position) < Math.Max(bayWidth, bayLength) * 1.3f && MathF.Abs(MathUtil.DeltaAngle(b.Yaw, target.Yaw)) < 1f;
            var chance = neighbour ? neighbourChance : otherChance;
            // NextDouble stays below 1, so a chance of 1 never skips a bay here.
            if (rng.NextDouble() > chance) continue;
            // One car in four stands reversed in its bay; parallel bays keep their heading and use
            // no random draw.
            var yaw = parallel ? b.Yaw : (rng.Next(4) == 0 ? b.Yaw + 180f : b.Yaw);
            // The start rectangle is enlarged to 6.9 by 3.0, which keeps parked cars from standing
            // right up against the player's car.
            if (!Clear(start.P, start.Yaw, CarLength + 1.5f, CarWidth + 1f, [(b.Position, yaw)])) continue;
            cars.Add((b.Position, yaw));
            // Parallel bays draw from the first four families only, so the order of that array
            // matters: Van and Pickup must stay last.
            staticCars.Add(new LevelCarObject { Name = families[rng.Next(parallel ? 4 : families.Length)], Position = b.Position, Rotation = new Vector3(0, Normalise(yaw), 0) });
        }

        // Cones at the entrance from level 6, two more from level 14.
        var dynamics = new List<LevelPropObject>();
        var tf = Forward(target.Yaw);
        var tr = Forward(target.Yaw + 90f);
        if (level >= 6)
        {
            // The entrance is the right-hand side of a parallel bay and the rear end of the
            // others. The cones then stand on both sides of its middle, along the axis in across.
            var entrance = parallel ? target.Position + tr * (bayWidth / 2 + 0.55f) : target.Position - tf * (bayLength / 2 + 0.45f);
            var across = parallel ? tf : tr;
            var half = parallel ? bayLength / 2 + 0.5f : bayWidth / 2 + 0.35f;
            dynamics.Add(Cone(entrance + across * half));
            dynamics.Add(Cone(entrance - across * half));
            if (level >= 14)
            {
                // The second pair stands 1.3 further out and 0.4 wider on each side, so the cones
                // narrow towards the bay.
                var out2 = parallel ? tr * 1.3f : -tf * 1.3f;
                dynamics.Add(Cone(entrance + across * (half + 0.4f) + out2));
                dynamics.Add(Cone(entrance - across * (half + 0.4f) + out2));
            }
        }

        var direction = level % 4 == 0;
        var distance = Vector3.Distance(start.P, target.Position);
        // At distance 26 on a direction level with two cones in a stage without parallel bays: 10
        // + 9 + 4 + 1.6 = 24.6.
        var baseTime = distance / 2.6f + 9f + (direction ? 4f : 0f) + dynamics.Count * 0.8f + (parallel ? 6f : 0f);
        var catalogue = CfgCars.Load();
        // Without a catalogue the list of times is empty. Longer cars get more time: with a base
        // of 24.6 and a length of 5 the factor is 1.08, so gold is 27, silver 43 and bronze 63.
        // Silver and bronze start from the rounded gold.
        var times = (catalogue?.Setups ?? []).Select(cs =>
        {
            var k = 1f + (cs.Model.Length - 4f) * 0.08f;
            var gold = (ushort)MathF.Ceiling(baseTime * k);
            return new LevelTime { CarId = (byte)cs.Id, Gold = gold, Silver = (ushort)MathF.Ceiling(gold * 1.45f + 3), Bronze = (ushort)MathF.Ceiling(gold * 2.1f + 6) };
        }).ToArray();

        var sf = Forward(start.Yaw);
        var record = new LevelObject
        {
            Stage = stage,
            Level = level,
            Start = new LevelBasicObject { Position = Round(start.P), Rotation = new Vector3(0, start.Yaw, 0) },
            StartCamera = new LevelBasicObject { Position = Round(start.P - sf * 9f + new Vector3(0, 4.5f, 0)), Rotation = new Vector3(18f, start.Yaw, 0) },
            FinishCamera = new LevelBasicObject { Position = Round(target.Position - tf * 9f + tr * 3f + new Vector3(0, 6f, 0)), Rotation = new Vector3(28f, Normalise(target.Yaw - 18f), 0) },
            Finish = new LevelParkingPlaceObject
            {
                Position = Round(target.Position),
                Rotation = new Vector3(0, Normalise(target.Yaw), 0),
                ShowPoles = level <= 5 || level % 5 == 0,
                DirectionParking = direction,
            },
            StaticCars = staticCars.ToArray(),
            LevelProps = [],
            LevelDynamics = dynamics.ToArray(),
            Times = times,
        };
        // Where trees or buildings stand in the way of the usual finish view, another stand round the place shows the car.
        if (LevelSight.FinishProblem(stage, record) != null) record.FinishCamera = LevelSight.FinishCamera(stage, record);
        return record;
    }

    /// <summary>Whether a car at the pose stands clear of the stage's scenery and the level's parked cars.</summary>
    public static bool StartIsClear(int stage, LevelObject level)
    {
        // Uses the same obstacle filter and the same reduced size for parked cars as Generate, so
        // the two must change together. Cones and props are not tested.
        var kit = StageScenes.Layout(stage);
        var yaw = level.Start.Rotation.Y;
        foreach (var s in kit.Solids.Where(s => s.Centre.Y + s.Size.Y / 2 > 0.05f && s.Name != "Ground"))
            if (Overlap(level.Start.Position, yaw, CarLength, CarWidth, s.Centre, s.Yaw, s.Size.Z, s.Size.X)) return false;
        foreach (var c in level.StaticCars)
            if (Overlap(level.Start.Position, yaw, CarLength, CarWidth, c.Position, c.Rotation.Y, CarLength - 0.4f, CarWidth - 0.1f)) return false;
        return true;
    }

    private static LevelPropObject Cone(Vector3 at) => new() { Name = "Cone", Position = Round(at), Rotation = Vector3.Zero };

    /// <summary>
    /// Yaw is in degrees, and 0 points along +z. Adding 90 gives the direction to the right.
    /// </summary>
    private static Vector3 Forward(float yaw) => Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, yaw, 0));

    /// <summary>
    /// The remainder keeps the sign of its input, so negatives are lifted by a full turn: -90
    /// becomes 270, and 450 becomes 90.
    /// </summary>
    private static float Normalise(float yaw)
    {
        yaw %= 360f;
        return yaw < 0 ? yaw + 360f : yaw;
    }

    /// <summary>
    /// Keeps three decimals, so stored positions stay short.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static bool InsideBay(Vector3 p, Vector3 centre, float yaw, float width, float length)
    {
        // Turning the offset back by the bay's yaw lines it up with the bay's axes, leaving two
        // plain range checks. Height is ignored, and a point on the edge counts as outside.
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(MathUtil.FromEuler(0, yaw, 0)));
        return MathF.Abs(local.X) < width / 2 && MathF.Abs(local.Z) < length / 2;
    }

    /// <summary>Separating-axis test of two rectangles on the ground (length along their heading).</summary>
    internal static bool Overlap(Vector3 a, float yawA, float lengthA, float widthA, Vector3 b, float yawB, float lengthB, float widthB)
    {
        // Two axes per rectangle are enough, because opposite sides are parallel.
        Span<Vector2> axes = stackalloc Vector2[4];
        var fa = Flat(Forward(yawA)); var ra = new Vector2(fa.Y, -fa.X);
        var fb = Flat(Forward(yawB)); var rb = new Vector2(fb.Y, -fb.X);
        axes[0] = fa; axes[1] = ra; axes[2] = fb; axes[3] = rb;
        var d = Flat(b - a);
        foreach (var axis in axes)
        {
            // Half the extent of the rectangle when projected on the axis; projB is the same for
            // the other one.
            var projA = lengthA / 2 * MathF.Abs(Vector2.Dot(fa, axis)) + widthA / 2 * MathF.Abs(Vector2.Dot(ra, axis));
            var projB = lengthB / 2 * MathF.Abs(Vector2.Dot(fb, axis)) + widthB / 2 * MathF.Abs(Vector2.Dot(rb, axis));
            // A gap on a single axis proves the rectangles apart. With both at yaw 0 and centres
            // 2.0 apart in x, half widths of 1.0 and 0.95 reach only 1.95, so they are clear.
            // Touching edges count as overlap.
            if (MathF.Abs(Vector2.Dot(d, axis)) > projA + projB) return false;
        }
        return true;
    }

    /// <summary>
    /// Drops the height, so the world's z becomes Y in the flat vectors.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
