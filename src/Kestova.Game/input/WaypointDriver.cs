using System.Numerics;
using System.Text.Json;
using Kestova.Engine.Core;
using Kestova.Game.Cars;
using Kestova.Game.CrossPlatformInput.Solutions;

namespace Kestova.Game.CrossPlatformInput;

/// <summary>One point of a scripted drive: where the car's centre should pass, and whether it gets there reversing.</summary>
public sealed class DrivePoint
{
    public float X;
    public float Z;
    public bool Reverse;
}

/// <summary>A scripted drive: points in stage metres, the last one where the car stops.</summary>
public sealed class DrivePath
{
    public DrivePoint[] Points = [];

    /// <summary>Top speed forwards and backwards (m/s).</summary>
    public float Speed = 3f;
    public float ReverseSpeed = 1.6f;

    public static DrivePath? Load(string file) =>
        File.Exists(file) ? JsonSerializer.Deserialize<DrivePath>(File.ReadAllText(file), Kestova.Engine.Resources.Resources.JsonOptions) : null;
}

/// <summary>
/// A scripted driver that follows a list of points by pure pursuit and writes only the four driving axes, as a player
/// would: it presses the accelerator, brakes, steers and flips the gear (stopping first), and at the last point it
/// stops and holds the brake. The game's own physics and rules decide the run.
/// </summary>
public sealed class WaypointDriver : Behaviour
{
    public const float Lookahead = 2.2f, NearLookahead = 1.0f;

    private DrivePath _path = new();
    private int _segment;       // the point being driven to
    private int _shift = 1;
    private bool _changingGear;
    private int _squareUps, _stoppedSteps;

    // Squaring up: after a second stopped at the end and not parked, back out a metre and come in again, at most three times.
    private const int MaxSquareUps = 3, SquareUpWaitSteps = 60;
    private const float SquareUpDistance = 1f;

    public CarSetup? Car { get; set; }

    public bool Finished { get; private set; }

    public DrivePath Path
    {
        get => _path;
        set { _path = value; _segment = 0; _squareUps = 0; _stoppedSteps = 0; Finished = false; }
    }

    protected override void OnEnable() => DriveControls.Drive(InputManager.Axes.Shift, DriveDevice.Script, _shift);

    protected override void FixedUpdate()
    {
        var car = Car;
        var points = _path.Points;
        if (car == null || points.Length == 0) return;
        var t = car.CarComponents.CarTrans ?? car.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var fwd3 = t.Forward;
        var forward = Vector2.Normalize(new Vector2(fwd3.X, fwd3.Z));
        var speed = car.CarComponents.Controller?.ForwardSpeed ?? 0f;
        var vehicle = car.CarComponents.Controller;
        var wheelbase = vehicle?.WheelSetups is { Count: 4 } w ? MathF.Abs(w[0].Position.Z - w[2].Position.Z) : 2.6f;
        var maxSteer = (vehicle?.MaxSteerAngle ?? 35f) * MathF.PI / 180f;

        // Pass points: a point counts as reached once the car is level with it along the way to the next.
        while (_segment < points.Length - 1)
        {
            var p = P(points[_segment]);
            var dir = _segment + 1 < points.Length ? P(points[_segment + 1]) - p : p - pos;
            if (dir.LengthSquared() < 1e-6f || Vector2.Dot(pos - p, dir) < 0 && Vector2.Distance(pos, p) > 0.4f) break;
            if (points[_segment + 1].Reverse != points[_segment].Reverse) break;
            _segment++;
        }

        var target = points[_segment];
        var wantShift = target.Reverse ? -1 : 1;
        if (wantShift != _shift || _changingGear)
        {
            // Stop, flip the gear, go on.
            _changingGear = true;
            Write(0f, 0f, 1f);
            if (MathF.Abs(speed) < 0.05f)
            {
                _shift = wantShift;
                DriveControls.DriveShift(DriveDevice.Script, _shift);
                _changingGear = false;
            }
            return;
        }

        var last = _segment == points.Length - 1;
        var goal = P(target);
        var prev = _segment > 0 ? P(points[_segment - 1]) : pos;
        var along = goal - prev;
        var remaining = Vector2.Distance(pos, goal);
        if (along.LengthSquared() > 1e-6f) remaining = MathF.Max(0f, Vector2.Dot(goal - pos, Vector2.Normalize(along)));
        var reachedGearChange = !last && points[_segment + 1].Reverse != target.Reverse && remaining < 0.15f;
        if (last && remaining < 0.05f || Finished)
        {
            Finished = true;
            Write(0f, 0f, 1f);
            SquareUpIfNotParked(car, points);
            return;
        }
        if (reachedGearChange)
        {
            _segment++;
            Write(0f, 0f, 1f);
            return;
        }

        // Pure pursuit on the look-ahead point of the polyline; close to a stop it looks nearer, so the car closes
        // on the line (squaring up in a place) instead of cutting across it.
        var endDistance = DistanceToStop(pos, points);
        var aim = LookaheadPoint(pos, points, Math.Clamp(0.6f + 0.8f * endDistance, NearLookahead, Lookahead));
        var heading = target.Reverse ? -forward : forward;
        var to = aim - pos;
        var steer = 0f;
        if (to.LengthSquared() > 1e-4f)
        {
            var angle = MathF.Atan2(Cross(heading, to), Vector2.Dot(heading, to));
            var ld = to.Length();
            var delta = MathF.Atan(2f * wheelbase * MathF.Sin(angle) / ld);
            // Left-handed: a positive cross (to the left seen from above) needs a negative steer.
            steer = Math.Clamp(-delta / maxSteer, -1f, 1f);
            if (target.Reverse) steer = -steer;
        }

        var vmax = target.Reverse ? _path.ReverseSpeed : _path.Speed;
        var wanted = MathF.Min(vmax, 0.35f + 0.9f * endDistance);
        wanted = MathF.Min(wanted, MathF.Max(0.8f, vmax * (1f - 0.6f * MathF.Abs(steer))));
        var err = wanted - MathF.Abs(speed);
        var wrongWay = speed * wantShift < -0.05f;
        var throttle = wrongWay ? 0f : Math.Clamp(0.25f + err * 0.8f, 0f, 1f);
        var brake = wrongWay ? 1f : err < -0.25f ? Math.Clamp(-err * 0.6f, 0f, 1f) : 0f;
        if (brake > 0f) throttle = 0f;
        Write(steer, throttle, brake);
    }

    /// <summary>
    /// Stopped at the end but not parked (the car stands askew or off the middle of the place): as a driver squares up,
    /// back out along the last stretch and come in again, a few times at most.
    /// </summary>
    private void SquareUpIfNotParked(CarSetup car, DrivePoint[] points)
    {
        if (car.Parked || _squareUps >= MaxSquareUps || points.Length < 2) return;
        if (++_stoppedSteps < SquareUpWaitSteps) return;
        var end = points[^1];
        var axis = P(end) - P(points[^2]);
        if (axis.LengthSquared() < 1e-6f) return;
        axis = Vector2.Normalize(axis) * SquareUpDistance;
        var back = P(end) - axis;
        _path = new DrivePath
        {
            Speed = _path.Speed,
            ReverseSpeed = _path.ReverseSpeed,
            Points = [.. points, new DrivePoint { X = back.X, Z = back.Y, Reverse = !end.Reverse }, new DrivePoint { X = end.X, Z = end.Z, Reverse = end.Reverse }],
        };
        _segment = points.Length;
        _squareUps++;
        _stoppedSteps = 0;
        Finished = false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 P(DrivePoint p) => new(p.X, p.Z);

    /// <summary>The distance left to the next stop: a gear change or the last point.</summary>
    private float DistanceToStop(Vector2 pos, DrivePoint[] points)
    {
        var d = Vector2.Distance(pos, P(points[_segment]));
        for (var i = _segment; i < points.Length - 1; i++)
        {
            if (points[i + 1].Reverse != points[i].Reverse) break;
            d += Vector2.Distance(P(points[i]), P(points[i + 1]));
        }
        return d;
    }

    /// <summary>The point a look-ahead distance on along the path from the car, not past the next stop.</summary>
    private Vector2 LookaheadPoint(Vector2 pos, DrivePoint[] points, float lookahead)
    {
        var left = lookahead;
        var from = pos;
        for (var i = _segment; i < points.Length; i++)
        {
            var to = P(points[i]);
            var len = Vector2.Distance(from, to);
            if (len >= left) return from + (to - from) * (left / len);
            left -= len;
            from = to;
            var stop = i == points.Length - 1 || points[i + 1].Reverse != points[i].Reverse;
            if (stop)
            {
                // Past the stop, aim along the last leg so the car comes in straight.
                var prev = i > 0 ? P(points[i - 1]) : pos;
                var dir = to - prev;
                return dir.LengthSquared() > 1e-6f ? to + Vector2.Normalize(dir) * left : to;
            }
        }
        return from;
    }

    private static void Write(float steer, float throttle, float brake)
    {
        // Through the drawn controls when they are shown, so the wheel and pedals show what the car gets.
        DriveControls.Drive(InputManager.Axes.Horizontal, DriveDevice.Script, steer);
        DriveControls.Drive(InputManager.Axes.Accelerate, DriveDevice.Script, throttle);
        DriveControls.Drive(InputManager.Axes.Brake, DriveDevice.Script, brake);
    }
}
