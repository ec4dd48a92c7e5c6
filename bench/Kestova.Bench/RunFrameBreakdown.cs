/*
 * Times an autopiloted run frame by frame and splits each frame's time among the engine's probe
 * phases. Run boots a fresh host for each round, hangs a Probe on the static FrameProbe.Listener,
 * and after each frame copies the probe's ticks into lists that span all rounds. World figures are
 * read before the host is disposed, and the summary is printed once the last round is over. Boot
 * does the untimed part: it plays through the game screen until the car is driving.
 */
using System.Diagnostics;
using System.Globalization;
using Kestova.Content.Scenes;
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Engine.Physics;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Core;

namespace Kestova.Bench;

/// <summary>
/// What one headless frame of an autopiloted Time Attack run with its interface costs, phase by phase: the run of
/// <see cref="SteadyFrameBench"/>'s "interface" scene (stage 1, level 20, through the game screen and its windows),
/// timed frame by frame from the second second of the drive for 20 s of it, in several fresh runs. Prints the median
/// frame of each run and, over all runs, each phase's median and mean, with the physics library's own share of the
/// solver phase.
///   dotnet run -c Release --project bench/Kestova.Bench -- --breakdown [ROUNDS [STAGE LEVEL [CAR]]]
/// </summary>
public static class RunFrameBreakdown
{
    /// <summary>
    /// Twenty seconds at 60 frames a second, 1200 frames a round.
    /// </summary>
    private const int Frames = 20 * 60;

    public static void Run(string[] args)
    {
        // Missing arguments fall back one by one: "3 2 7" means 3 rounds of stage 2, level 7, with
        // car 1. At least one round is needed, since the summary takes the minimum and averages of
        // lists that would otherwise be empty.
        int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        var rounds = Arg(0, 5);
        var (stage, level, car) = (Arg(1, 1), Arg(2, 20), Arg(3, 1));
        var phases = Enum.GetValues<ProbePhase>();
        var totals = new List<double>();
        var byPhase = phases.Select(_ => new List<double>()).ToArray();
        var medians = new List<double>();
        // Sums over all frames of narrow phase, broad phase and solve, in that order; the factor
        // 1000 below brings them to the microseconds used in the printout.
        var library = new double[3];
        Kestova.Engine.Platform.DataFolder.Override(Directory.CreateTempSubdirectory("kestova-bench-").FullName);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {stage} level {level} car {car}, with the run's interface, {Frames} frames a round"));
        for (var r = 0; r < rounds; r++)
        {
            var host = Boot(stage, level, car);
            var world = PhysicsSystem.Instance.World;
            var probe = new Probe(phases.Length);
            var frameTimes = new double[Frames];
            long settled = 0;
            // Attached only after Boot, so the start-up frames leave no ticks in the probe.
            FrameProbe.Listener = probe;
            for (var i = 0; i < Frames; i++)
            {
                // Clearing the probe stays outside the timed span, and the same end stamp closes
                // both the frame and its last phase.
                probe.BeginFrame();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var end = Stopwatch.GetTimestamp();
                probe.EndFrame(end);
                frameTimes[i] = Us(end - start);
                totals.Add(frameTimes[i]);
                // Copied now because the next BeginFrame clears Ticks. Ticks is indexed by the
                // enum's value and byPhase by position, so ProbePhase has to run from 0 without
                // gaps.
                for (var p = 0; p < phases.Length; p++) byPhase[p].Add(Us(probe.Ticks[p]));
                var timings = world.Library.DebugTimings;
                library[0] += timings[(int)Jitter2.World.Timings.NarrowPhase] * 1000;
                library[1] += timings[(int)Jitter2.World.Timings.BroadPhase] * 1000;
                library[2] += timings[(int)Jitter2.World.Timings.Solve] * 1000;
                // Adds up bodies over frames; dividing by Frames later gives the average number
                // settled in a frame.
                foreach (var b in world.Bodies) if (b.IsSettled) settled++;
            }
            FrameProbe.Listener = null;
            var bodies = world.Bodies.Count;
            var awake = world.Bodies.Count(b => b.IsAwake);
            var pairs = world.Library.DynamicTree.HashSetInfo;
            var triggers = world.TriggerCount;
            host.Dispose();
            // Sorting in place is fine here, as totals already has its copies. The median, p10 and
            // p90 are then elements 600, 120 and 1080 of 1200.
            Array.Sort(frameTimes);
            medians.Add(frameTimes[Frames / 2]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {r + 1}: median {frameTimes[Frames / 2]:F1} µs/frame, p10 {frameTimes[Frames / 10]:F1}, p90 {frameTimes[Frames * 9 / 10]:F1}; " +
                $"{bodies} bodies ({awake} awake at the end, {settled / (double)Frames:F1} sleeping quite still a frame), {triggers} triggers, pair table {pairs.Count}/{pairs.TotalSize}"));
        }

        var n = rounds * Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"best round median {medians.Min():F1} µs/frame; all frames: median {Median(totals):F1}, mean {totals.Average():F1}"));
        Console.WriteLine($"{"phase",-18} {"median µs",10} {"mean µs",10}");
        for (var p = 0; p < phases.Length; p++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phases[p],-18} {Median(byPhase[p]),10:F1} {byPhase[p].Average(),10:F1}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"of the solver phase, the library's own: narrow phase {library[0] / n:F1}, broad phase {library[1] / n:F1}, solve {library[2] / n:F1} µs (means)"));
    }

    /// <summary>The run through the game screen, from the second second of the drive on.</summary>
    private static HeadlessHost Boot(int stage, int level, int car)
    {
        // The TestScene settings are static and outlive a host, so they are set in full before
        // each boot.
        var host = new HeadlessHost(1280, 720);
        TestScene.CarId = car;
        TestScene.StageId = stage;
        TestScene.LevelId = level;
        TestScene.Autopilot = true;
        TestScene.WithWindows = true;
        TestScene.OpenGameScreen = true;
        host.Boot(TestScene.Name, () =>
        {
            GameScenes.Register();
            TestScene.Register();
            Kestova.Content.Scenes.Stages.StageScenes.Register();
            Kestova.Content.Sound.GameSounds.Register();
            GameObjects.Create();
            GameConfig.LoadProfile();
        });
        var driving = false;
        // The predicate keeps its answer in driving, which tells a started drive from a wait that
        // used up its 1800 frames.
        host.RunUntil(() => driving = SceneObject.FindObjectOfType<WaypointDriver>() != null, 60 * 30);
        if (!driving) throw new InvalidOperationException("the run through the game screen never started");
        host.RunFrames(60);
        return host;
    }

    /// <summary>
    /// Multiplying by a double first avoids integer overflow and keeps fractions: at 10,000,000
    /// ticks a second, 25 ticks are 2.5 µs.
    /// </summary>
    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With an even count it takes the upper of
    /// the two middle values: 1, 2, 3, 4 gives 3. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Charges time to one phase at a time: entering a phase closes the one before, and a phase
    /// entered again adds to its sum. With A entered at 100, B at 130, A at 150 and the end at 170,
    /// A gets 50 and B 20. Time before the first Enter belongs to no phase, so the phases can add
    /// up to less than the frame.
    /// </summary>
    private sealed class Probe(int count) : IFrameProbe
    {
        public readonly long[] Ticks = new long[count];
        /// <summary>
        /// The open phase, or -1 when none is; _mark means something only while a phase is open.
        /// </summary>
        private int _phase = -1;
        private long _mark;

        public void BeginFrame()
        {
            Array.Clear(Ticks);
            _phase = -1;
        }

        public void Enter(ProbePhase phase)
        {
            var now = Stopwatch.GetTimestamp();
            if (_phase >= 0) Ticks[_phase] += now - _mark;
            _phase = (int)phase;
            _mark = now;
        }

        public void EndFrame(long now)
        {
            if (_phase >= 0) Ticks[_phase] += now - _mark;
            _phase = -1;
        }
    }
}
