/*
 * Checks when routines resume, and what ends them, by running the engine frame by frame through
 * the Host. A test attaches an empty behaviour to a scene object, starts iterator methods on it
 * and advances a known number of frames. The iterators write to captured lists, counters or flags,
 * which are then compared with exact values. A routine runs to its first wait inside StartRoutine,
 * so the counts include that run.
 */
using System.Collections;
using Kestova.Engine.Core;
using Kestova.Engine.Routines;

namespace Kestova.Engine.Tests;

public class RoutineTests : EngineTest
{
    private sealed class Host_ : Behaviour
    {
    }

    /// <summary>
    /// Notes the frame at the start and after each wait, so n waits give n + 1 entries.
    /// </summary>
    private static IEnumerator Record(List<int> frames, IEnumerable<object?> waits)
    {
        frames.Add(Time.FrameCount);
        foreach (var wait in waits)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// Starting on frame 1 at 60 Hz, a wait resumes 60 frames per second later: two halves give 31
    /// and 61. Even a wait of zero seconds costs one frame.
    /// </summary>
    public static TheoryData<string, object?[], int[]> Waits => new()
    {
        { "one frame each", new object?[] { null, null }, new[] { 1, 2, 3 } },
        { "one second at 60 Hz", new object?[] { new WaitForSeconds(1f) }, new[] { 1, 61 } },
        { "half a second twice", new object?[] { new WaitForSeconds(0.5f), new WaitForSeconds(0.5f) }, new[] { 1, 31, 61 } },
        { "zero seconds", new object?[] { new WaitForSeconds(0f) }, new[] { 1, 2 } },
        { "physics step", new object?[] { WaitForFixedStep.Instance }, new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeOnTheExpectedFrame(string name, object?[] waits, int[] expectedFrames)
    {
        Assert.NotNull(name);
        var owner = new SceneObject("o").AddComponent<Host_>();
        var frames = new List<int>();
        Host.RunFrame(); // frame 1 running: start routines from frame 1 on
        owner.StartRoutine(Record(frames, waits));
        // Must outlast the longest row, which ends on frame 61.
        Host.RunFrames(90);
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void ConditionsAndNestedRoutines()
    {
        var owner = new SceneObject("o").AddComponent<Host_>();
        var flag = false;
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitUntil(() => flag);
            log.Add($"inner end {Time.FrameCount}");
        }

        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add($"outer end {Time.FrameCount}");
            yield return new WaitWhile(() => flag);
            log.Add($"outer after while {Time.FrameCount}");
        }

        var routine = owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer start", "inner start" }, log); // runs to its first wait at once
        Host.RunFrames(4);
        // Frames 1 to 4 have run, so the inner routine sees the flag on frame 5, and the outer one
        // goes on in that same frame. It then waits through frame 6 and resumes on 7, after the
        // flag is cleared.
        flag = true;
        Host.RunFrames(2);
        flag = false;
        Host.RunFrames(2);
        Assert.Equal(new[] { "outer start", "inner start", "inner end 5", "outer end 5", "outer after while 7" }, log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesButDisablingTheBehaviourDoesNot()
    {
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Host_>();
        var ticks = 0;

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = owner.StartRoutine(Tick());
        owner.Enabled = false;
        Host.RunFrames(3);
        // One tick at the start and three from the frames, although the behaviour is disabled.
        Assert.Equal(4, ticks);

        obj.SetActive(false);
        Host.RunFrames(3);
        Assert.Equal(4, ticks);
        Assert.True(routine.WasStopped);

        // Deactivation ended the routine for good, so activating the object again does not resume
        // it.
        obj.SetActive(true);
        Host.RunFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void StopEndsOneRoutineAndStopAllEndsTheRest()
    {
        var owner = new SceneObject("o").AddComponent<Host_>();
        var counts = new int[3];

        IEnumerator Count(int i)
        {
            while (true)
            {
                counts[i]++;
                yield return null;
            }
        }

        var first = owner.StartRoutine(Count(0));
        owner.StartRoutine(Count(1));
        owner.StartRoutine(Count(2));
        owner.StopRoutine(first);
        Host.RunFrames(2);
        owner.StopAllRoutines();
        Host.RunFrames(2);
        // The first routine ran only at its start; the others ran then and on two frames before
        // StopAllRoutines.
        Assert.Equal(new[] { 1, 3, 3 }, counts);
        Assert.Equal(0, Host.Runtime.Routines.Count);
    }

    [Fact]
    public void ScaledTimeHoldsTimedWaitsAndRealTimeWaitsGoOn()
    {
        var owner = new SceneObject("o").AddComponent<Host_>();
        var scaled = false;
        var real = false;

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.1f);
            scaled = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            real = true;
        }

        Time.TimeScale = 0f;
        owner.StartRoutine(Scaled());
        owner.StartRoutine(Real());
        // Ten frames at 60 Hz make about 0.17 s, longer than both waits, so only the zero time
        // scale can hold the scaled one back.
        Host.RunFrames(10);
        Assert.False(scaled);
        Assert.True(real);
        // The held wait is paused, not dropped: it finishes once time runs again.
        Time.TimeScale = 1f;
        Host.RunFrames(10);
        Assert.True(scaled);
    }
}
