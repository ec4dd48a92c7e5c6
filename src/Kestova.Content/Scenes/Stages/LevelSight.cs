using System.Globalization;
using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Game.Stages;

namespace Kestova.Content.Scenes.Stages;

/// <summary>
/// What a level's cameras see: the start camera must show the car waiting at the start, and the finish camera the car
/// standing in the place, inside the picture and not hidden behind buildings, containers, tree crowns or parked cars.
/// A car is seen when its roof, its middle and the four corners of its body have a clear line to the camera
/// (only a thin lamp post may stand in the way).
/// </summary>
public static class LevelSight
{
    /// <summary>The driving camera's vertical field of view (degrees) and the narrowest picture it is drawn into.</summary>
    public const float FieldOfView = 55f, NarrowestAspect = 4f / 3f;

    // A mid-size car, whose roof, middle and corners must be seen.
    private const float HalfLength = 2.25f, HalfWidth = 0.9f, BeltHeight = 0.95f, RoofHeight = 1.4f;

    /// <summary>Why a camera of the level does not show the car, or null when both do.</summary>
    public static string? Problem(int stage, LevelObject level)
    {
        var blockers = Blockers.Of(stage, level);
        if (Unseen(blockers, level.StartCamera, level.Start) is { } start) return "the start camera " + start;
        return FinishProblem(stage, level, blockers);
    }

    /// <summary>Why the finish camera does not show the parked car, or null when it does.</summary>
    public static string? FinishProblem(int stage, LevelObject level) => FinishProblem(stage, level, Blockers.Of(stage, level));

    private static string? FinishProblem(int stage, LevelObject level, Blockers blockers) =>
        Unseen(blockers, level.FinishCamera, level.Finish) is { } finish ? "the finish camera " + finish : null;

    /// <summary>
    /// A finish camera that shows the parked car: behind and above the place's mouth and to one side, the first of a
    /// ring of stands around the place (nearest the usual one first) that sees it.
    /// </summary>
    public static LevelBasicObject FinishCamera(int stage, LevelObject level)
    {
        var blockers = Blockers.Of(stage, level);
        var place = level.Finish;
        LevelBasicObject? first = null;
        foreach (var (turn, distance, height) in Stands())
        {
            var yaw = place.Rotation.Y + 180f + turn;
            var at = place.Position + Forward(yaw) * distance + new Vector3(0, height, 0);
            var camera = Looking(Round(at), place.Position + new Vector3(0, 0.8f, 0));
            first ??= camera;
            if (Unseen(blockers, camera, place) == null) return camera;
        }
        return first!;
    }

    private static IEnumerable<(float Turn, float Distance, float Height)> Stands()
    {
        foreach (var height in new[] { 6f, 8f, 10.5f })
        {
            foreach (var distance in new[] { 9.5f, 7.5f })
            {
                foreach (var turn in new[] { 18f, -18f, 40f, -40f, 65f, -65f, 0f, 90f, -90f, 120f, -120f, 150f, -150f, 180f })
                    yield return (turn, distance, height);
            }
        }
    }

    /// <summary>A camera at <paramref name="at"/> turned to look at <paramref name="target"/>.</summary>
    private static LevelBasicObject Looking(Vector3 at, Vector3 target)
    {
        var d = target - at;
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var pitch = MathF.Atan2(-d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
        return new LevelBasicObject { Position = at, Rotation = new Vector3(MathF.Round(pitch, 1), MathF.Round(Normalise(yaw), 1), 0) };
    }

    /// <summary>Why the camera does not show a car standing at the pose, or null when it does.</summary>
    private static string? Unseen(Blockers blockers, LevelBasicObject camera, LevelBasicObject car)
    {
        var q = MathUtil.FromEuler(car.Rotation);
        var points = new[]
        {
            new Vector3(0, RoofHeight, 0),
            new Vector3(-HalfWidth, BeltHeight, HalfLength), new Vector3(HalfWidth, BeltHeight, HalfLength),
            new Vector3(-HalfWidth, BeltHeight, -HalfLength), new Vector3(HalfWidth, BeltHeight, -HalfLength),
            new Vector3(0, BeltHeight, 0),
        }.Select(p => car.Position + Vector3.Transform(p, q)).ToArray();

        var look = Quaternion.Inverse(MathUtil.FromEuler(camera.Rotation));
        var tanY = MathF.Tan(FieldOfView / 2 * MathUtil.Deg2Rad) * 0.92f;
        var tanX = tanY * NarrowestAspect;
        foreach (var p in points)
        {
            var local = Vector3.Transform(p - camera.Position, look);
            if (local.Z < 1f || MathF.Abs(local.X) > tanX * local.Z || MathF.Abs(local.Y) > tanY * local.Z)
                return string.Format(CultureInfo.InvariantCulture, "at {0} leaves the car at {1} out of the picture", camera.Position, car.Position);
        }

        foreach (var p in points)
        {
            if (blockers.Hides(camera.Position, p) is { } blocker)
                return string.Format(CultureInfo.InvariantCulture, "at {0} sees the car at {1} behind {2}", camera.Position, car.Position, blocker);
        }
        return null;
    }

    private static Vector3 Forward(float yaw) => Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, yaw, 0));

    private static float Normalise(float yaw)
    {
        yaw %= 360f;
        return yaw < 0 ? yaw + 360f : yaw;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>Everything of a level that hides what is behind it: solid boxes (not wire fences or the flat ground), crowns, parked cars.</summary>
    private sealed class Blockers
    {
        private readonly List<(string Name, Vector3 Centre, Vector3 Half, Quaternion Inverse)> _boxes = new();
        private readonly List<(Vector3 Centre, float Radius, float Squash)> _crowns = new();

        public static Blockers Of(int stage, LevelObject level)
        {
            var kit = StageScenes.Layout(stage);
            var b = new Blockers();
            foreach (var s in kit.Solids)
            {
                if (s.Name is "Ground" or "Kerb" or "Fence" or "Lamp") continue;
                b._boxes.Add((s.Name, s.Centre, s.Size / 2, Quaternion.Inverse(MathUtil.FromEuler(0, s.Yaw, 0))));
            }
            foreach (var c in level.StaticCars)
            {
                var f = ParkedCars.Families.FirstOrDefault(f => f.Name == c.Name);
                if (f == null) continue;
                var half = new Vector3(f.Width, f.Height - 0.15f, f.Length) / 2;
                b._boxes.Add(("a parked car", c.Position + new Vector3(0, 0.15f + half.Y, 0), half, Quaternion.Inverse(MathUtil.FromEuler(c.Rotation))));
            }
            b._crowns.AddRange(kit.Crowns);
            return b;
        }

        /// <summary>What stands on the line between the two points, or null when it is clear.</summary>
        public string? Hides(Vector3 from, Vector3 to)
        {
            foreach (var c in _crowns)
            {
                // An ellipsoid squashed in height: scale the height so that it is a sphere.
                var s = new Vector3(1, 1 / c.Squash, 1);
                if (SegmentHitsSphere(from * s, to * s, c.Centre * s, c.Radius)) return string.Format(CultureInfo.InvariantCulture, "a tree crown at {0}", c.Centre);
            }
            foreach (var (name, centre, half, inverse) in _boxes)
            {
                if (SegmentHitsBox(Vector3.Transform(from - centre, inverse), Vector3.Transform(to - centre, inverse), half))
                    return string.Format(CultureInfo.InvariantCulture, "{0} at {1}", name, centre);
            }
            return null;
        }

        private static bool SegmentHitsSphere(Vector3 a, Vector3 b, Vector3 centre, float radius)
        {
            var d = b - a;
            var t = Math.Clamp(Vector3.Dot(centre - a, d) / d.LengthSquared(), 0f, 1f);
            return Vector3.DistanceSquared(a + d * t, centre) < radius * radius;
        }

        private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
        {
            var d = b - a;
            float t0 = 0f, t1 = 1f;
            for (var i = 0; i < 3; i++)
            {
                var o = a[i];
                var v = d[i];
                var h = half[i];
                if (MathF.Abs(v) < 1e-6f)
                {
                    if (MathF.Abs(o) > h) return false;
                    continue;
                }
                var n = (-h - o) / v;
                var f = (h - o) / v;
                if (n > f) (n, f) = (f, n);
                t0 = MathF.Max(t0, n);
                t1 = MathF.Min(t1, f);
                if (t0 > t1) return false;
            }
            return true;
        }
    }
}
