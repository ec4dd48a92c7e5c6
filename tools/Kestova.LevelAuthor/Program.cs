using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kestova.Content.Scenes;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Resources;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;
using Kestova.LevelAuthor;

// Writes the Time Attack level records of stages 1 to 3 into assets/Levels/Stage_N/Level_M.json and, for each, a
// scripted drive into tests/Kestova.Tests/Waypoints/Stage_N_Level_M.json. Every level is driven headless with car 1
// and with the mid-size car 3; a level that cannot be driven into (no way past the parked cars, a crash or a cone on
// the way) is changed — a street start moved off the pavement, the start turned round, then the parked car in the way
// taken out — and driven again. The trophy times come from car 1's clean run (see TrophyTimes).
//
// Usage: dotnet run --project tools/Kestova.LevelAuthor -- <repository root> [--only S:L | --only S:] [--check CAR]
//   --check CAR  drives the written levels with their drives and that car and reports, writing nothing.
//   --fit CAR    drives the written levels with that car; where it does not park, plans a roomier drive and keeps it
//                when car 1, the mid-size car and that car all park with it (new times from car 1's run).
//   --cameras    moves the finish camera of every written level whose camera does not show the parked car, driving nothing.
var root = Path.GetFullPath(args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : Directory.GetCurrentDirectory());
string? only = null;
int? checkCar = null;
int? fitCar = null;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--only") only = args[i + 1];
    if (args[i] == "--check") checkCar = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--fit") fitCar = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

Resources.AssetsRoot = Path.Combine(root, "assets");
if (args.Contains("--cameras")) return PlaceFinishCameras(root);
var options = new JsonSerializerOptions(Resources.JsonOptions) { WriteIndented = true };
var waypoints = Path.Combine(root, "tests", "Kestova.Tests", "Waypoints");
var factors = TrophyTimes.CarFactors(root);
var written = 0;
var failed = new List<string>();
const int HandAuthoredLevels = 5, MidSizeCar = 3;
for (var stage = 1; stage <= 3; stage++)
{
    var folder = Path.Combine(root, "assets", "Levels", "Stage_" + stage);
    Directory.CreateDirectory(folder);
    for (var level = 1; level <= Constants.Game.LevelCount[stage - 1]; level++)
    {
        // The first five levels of each stage are written by hand (each with a scripted drive that wins it).
        if (level <= HandAuthoredLevels) continue;
        if (only != null && only != $"{stage}:{level}" && only != $"{stage}:") continue;
        var levelFile = Path.Combine(folder, $"Level_{level}.json");
        var routeFile = Path.Combine(waypoints, $"Stage_{stage}_Level_{level}.json");
        if (checkCar is { } car)
        {
            var path = DrivePath.Load(routeFile);
            var run = path == null ? null : LevelDrive.Run(stage, level, path, car);
            Console.WriteLine($"Stage {stage} level {level} car {car}: {Describe(run)}");
            if (run?.Parked != true) failed.Add($"{stage}:{level}");
            continue;
        }

        if (fitCar is { } big)
        {
            var path = DrivePath.Load(routeFile);
            var record0 = JsonSerializer.Deserialize<LevelObject>(File.ReadAllText(levelFile), Resources.JsonOptions)!;
            if (path == null || LevelDrive.Run(stage, level, path, big).Parked) continue;
            var roomy = LevelRoutes.Plan(stage, record0, [LevelRoutes.HalfWidth + 0.2f, LevelRoutes.HalfWidth + 0.1f], out var why, out _);
            var ownRun = roomy == null ? null : LevelDrive.Run(stage, level, roomy, 1);
            var wins = ownRun is { Parked: true, Cones: 0 } && LevelDrive.Run(stage, level, roomy!, MidSizeCar).Parked && LevelDrive.Run(stage, level, roomy!, big).Parked;
            if (!wins)
            {
                Console.WriteLine($"Stage {stage} level {level}: car {big} still does not park ({(roomy == null ? why : Describe(ownRun))}); the drive stays.");
                failed.Add($"{stage}:{level}");
                continue;
            }
            record0.Times = TrophyTimes.From(ownRun!.Summary!.TimeValRaw, factors);
            File.WriteAllText(levelFile, JsonSerializer.Serialize(record0, options) + "\n");
            File.WriteAllText(routeFile, RouteJson(roomy!));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Stage {0} level {1}: a roomier drive parks car {2}; car 1 in {3:0.00} s", stage, level, big, ownRun.Summary.TimeValRaw));
            written++;
            continue;
        }

        var record = LevelAuthoring.Generate(stage, level);
        if (!LevelAuthoring.StartIsClear(stage, record))
        {
            Console.Error.WriteLine($"Stage {stage} level {level}: the start is not clear.");
            return 1;
        }

        var changes = new List<string>();
        if (stage == 2 && MoveStartOffPavement(record)) changes.Add("start moved off the pavement into the lane");
        ScriptedRunResult? result = null;
        DrivePath? route = null;
        var turned = false;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            route = LevelRoutes.Plan(stage, record, out var failure, out var stuck);
            if (route == null && !turned)
            {
                // Facing the other way may open a way (a turn it cannot make where it stands).
                turned = true;
                TurnStart(record);
                route = LevelRoutes.Plan(stage, record, out _, out _);
                if (route != null) changes.Add($"start turned round ({failure})");
                else TurnStart(record);
            }

            if (route == null)
            {
                if (!RemoveCarNear(record, stuck ?? Flat(record.Finish.Position), changes, $"no way through: {failure}"))
                {
                    changes.Add(failure);
                    break;
                }
                continue;
            }

            File.WriteAllText(levelFile, JsonSerializer.Serialize(record, options) + "\n");
            File.WriteAllText(routeFile, RouteJson(route));
            result = LevelDrive.Run(stage, level, route, 1);
            var check = result;
            if (result.Parked && result.Cones == 0)
            {
                // The same drive must also win with a mid-size car.
                check = LevelDrive.Run(stage, level, route, MidSizeCar);
                if (check.Parked) break;
            }

            var why = (check.Crashed ? "crash" : check.Cones > 0 ? $"{check.Cones} cones hit" : "did not park") + (check == result ? "" : $" with car {MidSizeCar}");
            if (!RemoveCarNear(record, Flat(check.CarAt), changes, why, maxDistance: 6f)) break;
            result = null;
        }

        if (result?.Parked != true || route == null)
        {
            // No drive is kept for a level that was not won, so nothing claims it can be.
            File.Delete(routeFile);
            failed.Add($"{stage}:{level}");
            Console.WriteLine($"Stage {stage} level {level}: NOT WON ({string.Join("; ", changes)}) {Describe(result)}");
            if (result != null) Console.WriteLine(result.Log);
            continue;
        }

        var clean = result.Summary!.TimeValRaw - 5f * result.Cones;
        record.Times = TrophyTimes.From(clean, factors);
        File.WriteAllText(levelFile, JsonSerializer.Serialize(record, options) + "\n");
        written++;
        var own = record.Times.First(t => t.CarId == 1);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Stage {0} level {1}: parked in {2:0.00} s, {3} cones; car 1 {4}/{5}/{6}{7}",
            stage, level, result.Summary.TimeValRaw, result.Cones, own.Gold, own.Silver, own.Bronze, changes.Count == 0 ? "" : "; changed: " + string.Join("; ", changes)));
    }
}

if (checkCar == null) Console.WriteLine($"{written} levels written.");
if (failed.Count > 0)
{
    Console.WriteLine("Not won: " + string.Join(", ", failed));
    return 2;
}
return 0;

static string Describe(ScriptedRunResult? r) => r == null ? "no run" : string.Format(CultureInfo.InvariantCulture,
    "{0} {1:0.00} s trophy {2}, {3} cones, crashed {4}, car at ({5:0.0}, {6:0.0})",
    r.Summary?.Finish.ToString() ?? "unfinished", r.Summary?.TimeValRaw ?? 0f, r.Summary?.TrophyId ?? 0, r.Cones, r.Crashed, r.CarAt.X, r.CarAt.Z);

static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

// Every written level whose finish camera does not show the parked car gets one that does.
static int PlaceFinishCameras(string root)
{
    var options = new JsonSerializerOptions(Resources.JsonOptions) { WriteIndented = true };
    var unseen = 0;
    for (var stage = 1; stage <= 3; stage++)
    {
        for (var level = 1; level <= Constants.Game.LevelCount[stage - 1]; level++)
        {
            var file = Path.Combine(root, "assets", "Levels", "Stage_" + stage, $"Level_{level}.json");
            var record = JsonSerializer.Deserialize<LevelObject>(File.ReadAllText(file), Resources.JsonOptions)!;
            if (LevelSight.FinishProblem(stage, record) is not { } problem) continue;
            var before = record.FinishCamera.Position;
            record.FinishCamera = LevelSight.FinishCamera(stage, record);
            var after = LevelSight.FinishProblem(stage, record);
            if (after != null) unseen++;
            File.WriteAllText(file, JsonSerializer.Serialize(record, options) + "\n");
            Console.WriteLine($"Stage {stage} level {level}: {problem}; finish camera {before} -> {record.FinishCamera.Position}{(after == null ? "" : "; still: " + after)}");
        }
    }
    return unseen == 0 ? 0 : 2;
}

// A street start behind the kerb (on the pavement) moves across to the same place on the road side of the parking lane.
static bool MoveStartOffPavement(LevelObject record)
{
    const float kerb = 8.5f, lane = 7.25f - 3.4f;
    var p = record.Start.Position;
    var alongZ = MathF.Abs(p.X) < MathF.Abs(p.Z);
    var across = alongZ ? p.X : p.Z;
    if (MathF.Abs(across) <= kerb) return false;
    var moved = MathF.CopySign(lane, across);
    record.Start.Position = alongZ ? new Vector3(moved, p.Y, p.Z) : new Vector3(p.X, p.Y, moved);
    PlaceStartCamera(record);
    return true;
}

// Faces the start the other way; the start camera follows it.
static void TurnStart(LevelObject record)
{
    record.Start.Rotation = new Vector3(0, (record.Start.Rotation.Y + 180f) % 360f, 0);
    PlaceStartCamera(record);
}

// The start camera stands behind and above the car, looking along it.
static void PlaceStartCamera(LevelObject record)
{
    var yaw = record.Start.Rotation.Y;
    var r = yaw * MathF.PI / 180f;
    var back = new Vector3(-MathF.Sin(r), 0, -MathF.Cos(r));
    var at = record.Start.Position + back * 9f + new Vector3(0, 4.5f, 0);
    record.StartCamera.Position = new Vector3(MathF.Round(at.X, 3), MathF.Round(at.Y, 3), MathF.Round(at.Z, 3));
    record.StartCamera.Rotation = new Vector3(18f, yaw, 0);
}

// Takes out the parked car nearest the point (within reach), noting it among the level's changes.
static bool RemoveCarNear(LevelObject record, Vector2 at, List<string> changes, string why, float maxDistance = 12f)
{
    if (record.StaticCars.Length == 0) return false;
    var nearest = record.StaticCars.MinBy(c => Vector2.Distance(Flat(c.Position), at))!;
    if (Vector2.Distance(Flat(nearest.Position), at) > maxDistance) return false;
    record.StaticCars = record.StaticCars.Where(c => c != nearest).ToArray();
    changes.Add(string.Format(CultureInfo.InvariantCulture, "parked car at ({0:0.0}, {1:0.0}) taken out ({2})", nearest.Position.X, nearest.Position.Z, why));
    return true;
}

static string RouteJson(DrivePath route)
{
    var sb = new StringBuilder();
    sb.Append(CultureInfo.InvariantCulture, $"{{\"Speed\": {route.Speed:0.0}, \"ReverseSpeed\": {route.ReverseSpeed:0.0}, \"Points\": [");
    for (var i = 0; i < route.Points.Length; i++)
    {
        var p = route.Points[i];
        if (i > 0) sb.Append(", ");
        sb.Append(CultureInfo.InvariantCulture, $"{{\"X\": {p.X}, \"Z\": {p.Z}, \"Reverse\": {(p.Reverse ? "true" : "false")}}}");
    }
    sb.Append("]}\n");
    return sb.ToString();
}
