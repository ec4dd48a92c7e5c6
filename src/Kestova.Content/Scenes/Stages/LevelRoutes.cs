using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// Finds a forward drive from a level's start into its place past the stage's scenery, the parked cars and the cones:
/// a search over short straight and curved steps (radii a small car can follow with room to spare) that keeps the
/// car's outline, widened by a margin, clear of everything solid, and prefers the middle of aisles and lanes. The
/// drive ends with a straight run into a bay, so the car comes in square. A parallel space is entered as drivers do:
/// past it along the lane, then backwards into it with an S-bend, which needs the lane ahead of it free.
/// </summary>
public static class LevelRoutes
{
    /// <summary>Half the planned outline's width (a small car's half width plus a margin).</summary>
    public const float HalfWidth = 1.1f;

    private const float Cell = 0.2f, MaxClearance = 3f, Step = 0.6f, Bin = 0.3f;
    private const int Headings = 72;
    // Turning steps (radius, length): each turns the car by more than one heading bin.
    private static readonly (float Radius, float Length)[] Turns = [(4.6f, 0.6f), (7f, 0.8f)];
    private static readonly float[] DiscOffsets = [-1.15f, 0f, 1.15f];

    // Into a parallel space as a driver parks in one: along the lane past the space (metres along it and out of it) ...
    private static readonly (float Along, float Out)[] ParallelEntry = [(-12f, 4.25f), (-8f, 4.25f), (-2f, 4.25f), (1.5f, 2.9f), (4f, 2.2f), (6.8f, 2.2f)];

    // ... then back into it in an S, the front swinging in last, and a little forwards to stand square in its middle: a car
    // askew in a space this narrow sticks out over its lines. The S aims a little short of the kerb, which long cars
    // would otherwise ride up on.
    private static readonly (float Along, float Out, bool Reverse)[] ParallelFinish =
        [(4.8f, 2.1f, true), (3f, 1.6f, true), (1.5f, 0.95f, true), (0f, 0.5f, true), (-0.8f, 0.35f, true), (0.3f, 0.1f, false)];

    /// <summary>The drive for a level, or null when none was found. Failure tells the nearest parked car in the way.</summary>
    public static DrivePath? Plan(int stage, LevelObject level, out string failure, out Vector2? stuck) =>
        Plan(stage, level, [HalfWidth, HalfWidth - 0.1f], out failure, out stuck);

    /// <summary>The drive for a level keeping the given half widths of outline clear, the first that finds a way.</summary>
    public static DrivePath? Plan(int stage, LevelObject level, float[] halfWidths, out string failure, out Vector2? stuck)
    {
        DrivePath? path = null;
        failure = "";
        stuck = null;
        // The roomier outline first; a tight place may need the narrower one.
        // A parallel space without direction parking may also be entered heading the other way (from its far end).
        var yaws = stage == 2 && !level.Finish.DirectionParking ? new[] { 0f, 180f } : new[] { 0f };
        foreach (var turn in yaws)
        {
            foreach (var half in halfWidths)
            {
                path = Plan(stage, level, level.Finish.Rotation.Y + turn, half, out failure, out stuck);
                if (path != null) return path;
            }
        }
        return path;
    }

    private static DrivePath? Plan(int stage, LevelObject level, float placeYaw, float half, out string failure, out Vector2? stuck)
    {
        var kit = StageScenes.Layout(stage);
        var parallel = stage == 2;
        var map = new ClearanceMap(kit, level, half);
        var start = new Vector2(level.Start.Position.X, level.Start.Position.Z);
        var startYaw = level.Start.Rotation.Y * MathF.PI / 180f;
        var centre = new Vector2(level.Finish.Position.X, level.Finish.Position.Z);
        var yaw = placeYaw * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var side = new Vector2(fwd.Y, -fwd.X);
        // Into a bay: square in from just outside its mouth. Into a parallel space: along the lane beside it and back in
        // (the streets run through the origin, so the lane lies towards the street's centre line).
        var inward = Vector2.Dot(centre, side) > 0 ? -side : side;
        var entryPoints = parallel
            ? ParallelEntry.Select(o => centre + fwd * o.Along + inward * o.Out).ToArray()
            : new[] { centre - fwd * (StageLayouts.BayLength / 2 + 1.2f) };
        // Near the end of a street the long lead-in has no room behind it: the short one follows.
        List<Vector2>? route = null;
        failure = "";
        stuck = null;
        for (var lead = 0; lead < entryPoints.Length && lead < 2 && route == null; lead++)
        {
            entryPoints = entryPoints[lead..];
            route = Search(map, start, startYaw, entryPoints[0], yaw, 0.35f, out failure, out stuck);
        }
        if (route == null) return null;
        var entry = entryPoints[0];

        var points = new List<DrivePoint>();
        var last = start;
        points.Add(new DrivePoint { X = R(start.X), Z = R(start.Y) });
        foreach (var p in route)
        {
            if (Vector2.Distance(p, last) < 1.15f) continue;
            points.Add(new DrivePoint { X = R(p.X), Z = R(p.Y) });
            last = p;
        }
        if (Vector2.Distance(entry, last) < 0.6f) points.RemoveAt(points.Count - 1);
        foreach (var e in entryPoints) points.Add(new DrivePoint { X = R(e.X), Z = R(e.Y) });
        if (parallel)
        {
            foreach (var (along, outward, reverse) in ParallelFinish)
            {
                var p = centre + fwd * along + inward * outward;
                points.Add(new DrivePoint { X = R(p.X), Z = R(p.Y), Reverse = reverse });
            }
        }
        else
        {
            points.Add(new DrivePoint { X = R(centre.X), Z = R(centre.Y) });
        }
        return new DrivePath { Points = points.ToArray() };
    }

    private static float R(float v) => MathF.Round(v, 2);

    private sealed class Node
    {
        public Vector2 P;
        public float Yaw, G;
        public Node? Parent;
    }

    private static List<Vector2>? Search(ClearanceMap map, Vector2 start, float startYaw, Vector2 goal, float goalYaw, float lateralTolerance, out string failure, out Vector2? stuck)
    {
        failure = "";
        stuck = null;
        var goalFwd = new Vector2(MathF.Sin(goalYaw), MathF.Cos(goalYaw));
        var goalRight = new Vector2(goalFwd.Y, -goalFwd.X);
        if (!map.Fits(goal, goalYaw))
        {
            failure = "the entry is blocked";
            stuck = goal;
            return null;
        }

        var open = new PriorityQueue<Node, float>();
        var closed = new HashSet<long>();
        var first = new Node { P = start, Yaw = startYaw };
        open.Enqueue(first, H(start));
        var expanded = 0;
        Node? nearest = null;
        var nearestH = float.MaxValue;
        while (open.TryDequeue(out var n, out _))
        {
            var key = Key(n.P, n.Yaw);
            if (!closed.Add(key)) continue;
            if (++expanded > 1_500_000) break;
            var h = H(n.P);
            if (h < nearestH) { nearestH = h; nearest = n; }
            var d = n.P - goal;
            var dyaw = MathF.Abs(MathUtil.DeltaAngle(n.Yaw * 180f / MathF.PI, goalYaw * 180f / MathF.PI));
            var ahead = Vector2.Dot(d, goalFwd);
            if (MathF.Abs(Vector2.Dot(d, goalRight)) < lateralTolerance && ahead > -2.2f && ahead < 0.5f && dyaw < 9f)
            {
                var list = new List<Vector2>();
                for (var k = n; k != null; k = k.Parent) list.Add(k.P);
                list.Reverse();
                return list;
            }

            foreach (var (p, y, turn, len) in Successors(n.P, n.Yaw))
            {
                if (!map.Fits(p, y)) continue;
                if (closed.Contains(Key(p, y))) continue;
                var c = map.Clearance(p);
                // Steps cost their length, more near obstacles and on tight turns.
                var g = n.G + len * (1f + 0.6f / MathF.Max(0.25f, c - map.Half + 0.25f) + turn);
                open.Enqueue(new Node { P = p, Yaw = y, G = g, Parent = n }, g + 1.3f * H(p));
            }
        }

        stuck = nearest?.P;
        failure = nearest == null ? "no room at the start" : $"stuck near ({nearest.P.X:0.0}, {nearest.P.Y:0.0}) after {expanded} steps";
        return null;

        float H(Vector2 p) => Vector2.Distance(p, goal) + 0.5f * MathF.Abs(Vector2.Dot(p - goal, goalRight));
    }

    private static IEnumerable<(Vector2 P, float Yaw, float Turn, float Length)> Successors(Vector2 p, float yaw)
    {
        yield return (p + Step * new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), yaw, 0f, Step);
        foreach (var (r, length) in Turns)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var dy = side * length / r;
                var mid = yaw + dy / 2;
                var chord = 2f * r * MathF.Sin(length / (2f * r));
                yield return (p + chord * new Vector2(MathF.Sin(mid), MathF.Cos(mid)), yaw + dy, 1.2f / r, length);
            }
        }
    }

    private static long Key(Vector2 p, float yaw)
    {
        var x = (long)MathF.Floor(p.X / Bin) + 100_000;
        var z = (long)MathF.Floor(p.Y / Bin) + 100_000;
        var a = (long)MathF.Floor(((yaw % MathF.Tau + MathF.Tau) % MathF.Tau) / MathF.Tau * Headings) % Headings;
        return (x * 200_000 + z) * Headings + a;
    }

    /// <summary>Distance to the nearest solid thing, on a fine grid over the stage.</summary>
    private sealed class ClearanceMap
    {
        private readonly float _x0, _z0;
        private readonly int _nx, _nz;
        private readonly float[] _d;
        private readonly float _half;

        public ClearanceMap(StageKit kit, LevelObject level, float half)
        {
            _half = half;
            var rects = new List<(Vector2 C, float Yaw, float HalfL, float HalfW)>();
            foreach (var s in kit.Solids)
            {
                if (s.Centre.Y + s.Size.Y / 2 <= 0.05f || s.Name == "Ground") continue;
                rects.Add((new Vector2(s.Centre.X, s.Centre.Z), s.Yaw * MathF.PI / 180f, s.Size.Z / 2, s.Size.X / 2));
            }
            foreach (var c in level.StaticCars)
            {
                var f = ParkedCars.Families.FirstOrDefault(f => f.Name == c.Name);
                rects.Add((new Vector2(c.Position.X, c.Position.Z), c.Rotation.Y * MathF.PI / 180f, (f?.Length ?? 5.2f) / 2 + 0.05f, (f?.Width ?? 1.95f) / 2 + 0.05f));
            }
            foreach (var p in level.LevelDynamics)
            {
                rects.Add((new Vector2(p.Position.X, p.Position.Z), 0f, 0.22f, 0.22f));
            }

            var min = new Vector2(level.Start.Position.X, level.Start.Position.Z);
            var max = min;
            foreach (var v in new[] { new Vector2(level.Finish.Position.X, level.Finish.Position.Z) })
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
            min -= new Vector2(30f);
            max += new Vector2(30f);
            _x0 = min.X;
            _z0 = min.Y;
            _nx = (int)((max.X - min.X) / Cell) + 1;
            _nz = (int)((max.Y - min.Y) / Cell) + 1;
            _d = new float[_nx * _nz];
            Array.Fill(_d, MaxClearance);
            foreach (var (c, yaw, hl, hw) in rects)
            {
                var f = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
                var r = new Vector2(f.Y, -f.X);
                var reach = hl + hw + MaxClearance;
                var ix0 = Math.Max(0, (int)((c.X - reach - _x0) / Cell));
                var ix1 = Math.Min(_nx - 1, (int)((c.X + reach - _x0) / Cell) + 1);
                var iz0 = Math.Max(0, (int)((c.Y - reach - _z0) / Cell));
                var iz1 = Math.Min(_nz - 1, (int)((c.Y + reach - _z0) / Cell) + 1);
                for (var iz = iz0; iz <= iz1; iz++)
                {
                    for (var ix = ix0; ix <= ix1; ix++)
                    {
                        var q = new Vector2(_x0 + ix * Cell, _z0 + iz * Cell) - c;
                        var dx = MathF.Max(0f, MathF.Abs(Vector2.Dot(q, r)) - hw);
                        var dz = MathF.Max(0f, MathF.Abs(Vector2.Dot(q, f)) - hl);
                        var dist = MathF.Sqrt(dx * dx + dz * dz);
                        ref var cell = ref _d[iz * _nx + ix];
                        if (dist < cell) cell = dist;
                    }
                }
            }
        }

        public float Half => _half;

        public float Clearance(Vector2 p)
        {
            var ix = (int)MathF.Round((p.X - _x0) / Cell);
            var iz = (int)MathF.Round((p.Y - _z0) / Cell);
            if (ix < 0 || iz < 0 || ix >= _nx || iz >= _nz) return 0f;
            return _d[iz * _nx + ix];
        }

        /// <summary>Whether the car's outline (three discs along it) stands clear at the pose.</summary>
        public bool Fits(Vector2 p, float yaw)
        {
            var f = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            foreach (var o in DiscOffsets)
            {
                if (Clearance(p + f * o) < _half) return false;
            }
            return true;
        }
    }
}
