using System.Diagnostics;
using System.Globalization;
using Kestova.BareFrames;
using Raylib_cs;

// The bare raylib yardstick for the game's frame time: builds the same scene through the game's content code
// (headless), then draws its meshes with plain raylib calls and prints the frame times the way the game's
// --measure-frames does, so bench/frames/report.sh can set the two side by side.
//   Kestova.BareFrames [--stage S --level L --car C | --garage | --empty] [--frames N] [--window-size WxH] [--screenshot PATH] [--list]
var stage = 1;
var level = 20;
var car = 3;
var frames = 360;
var (width, height) = (1280, 720);
var mode = "stage";
string? screenshot = null;
var list = false;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--stage": stage = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--car": car = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--garage": mode = "garage"; break;
        case "--screenshot": screenshot = Path.GetFullPath(Next()); break;
        case "--empty": mode = "empty"; break;
        case "--list": list = true; break;
        case "--window-size":
            var parts = Next().Split('x');
            (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 1;
    }
}

Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bare-").FullName);
var scene = mode switch
{
    "stage" => SceneCapture.Stage(car, stage, level, width, height),
    "garage" => SceneCapture.Garage(width, height),
    _ => null,
};
if (mode != "empty" && scene == null)
{
    Console.Error.WriteLine("The scene has no camera to draw from.");
    return 2;
}

if (list && scene != null)
{
    // What the scene is made of: meshes by name, how many draw and their triangles.
    foreach (var g in scene.Draws.GroupBy(d => d.Mesh.Name).OrderByDescending(g => g.Sum(d => d.Mesh.TriangleCount)))
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{g.Count(),4} x {g.Key,-32} {g.Sum(d => d.Mesh.TriangleCount),8} triangles"));
    }

    return 0;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Kestova bare frames");
Raylib.SetTargetFPS(0);
var renderer = scene == null ? null : new BareRenderer(scene, width, height);
var times = new List<double>();
const int warmUp = 60;
for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    if (renderer == null)
    {
        Raylib.ClearBackground(Color.DarkBlue);
    }
    else
    {
        renderer.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    if (screenshot != null && f == frames - 1)
    {
        Raylib.TakeScreenshot(screenshot);
    }

    Raylib.EndDrawing();
    if (f >= warmUp)
    {
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}

times.Sort();
double At(double share) => times.Count == 0 ? 0 : times[Math.Clamp((int)Math.Ceiling(share * times.Count) - 1, 0, times.Count - 1)];
Console.WriteLine(string.Format(
    CultureInfo.InvariantCulture,
    "{0} frames: median {1:F1} ms, p95 {2:F1} ms, {3:F0} fps; draws {4} shadow + {5} main, {6} triangles",
    times.Count,
    At(0.5),
    At(0.95),
    1000.0 / Math.Max(0.001, At(0.5)),
    renderer?.ShadowDraws ?? 0,
    renderer?.MainDraws ?? 0,
    renderer?.Triangles ?? 0));
renderer?.Dispose();
Raylib.CloseWindow();
return 0;
