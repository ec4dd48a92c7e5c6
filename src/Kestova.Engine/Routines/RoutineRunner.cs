/*
 * Runs iterators a stretch at a time: Start takes a new one to its first wait at once, and later
 * passes resume those whose wait is over. Advance turns what the iterator yields into a wait
 * stored on the Routine; ResumeFrame tests it through IsReady, while ResumeAfterFixedStep takes
 * the physics waits. Ended routines are only marked, and Compact removes them and merges newly
 * started ones between passes.
 */
using System.Collections;
using Kestova.Engine.Core;

namespace Kestova.Engine.Routines;

/// <summary>Holds and resumes the routines of one runtime.</summary>
public sealed class RoutineRunner
{
    // Times within this tolerance of a due time count as reached, so "wait 1 s"
    // at 60 frames a second resumes on frame 60 however the steps were summed.
    private const double TimeTolerance = 1e-6;

    private readonly List<Routine> _active = new();
    /// <summary>
    /// Holds routines started while _active is being walked, so the walk neither reaches them nor
    /// sees the list grow; Compact appends them in order.
    /// </summary>
    private readonly List<Routine> _pending = new();
    private bool _resuming;

    /// <summary>Routines waiting or running, including those started this frame.</summary>
    public int Count => _active.Count + _pending.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        Advance(routine, GameRuntime.Current.Clock);
        // A body that ends, throws or is stopped before its first wait is handed back already done
        // and enters neither list.
        if (!routine.IsDone)
        {
            routine.Listed = true;
            if (_resuming)
            {
                _pending.Add(routine);
            }
            else
            {
                _active.Add(routine);
            }
        }

        return routine;
    }

    /// <summary>
    /// Only marks the routines and removes nothing, so a routine may call this in the middle of a
    /// pass. Stop also ends the routine each one awaits, even one with another owner.
    /// </summary>
    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _active)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }

        foreach (var r in _pending)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>
    /// Does not compact, so routines started here stay in _pending until a later Compact, and a
    /// further physics step before that does not resume them.
    /// </summary>
    internal void ResumeAfterFixedStep()
    {
        var clock = GameRuntime.Current.Clock;
        _resuming = true;
        try
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var r = _active[i];
                if (!r.IsDone && r.Wait == WaitKind.FixedStep)
                {
                    Advance(r, clock);
                }
            }
        }
        finally
        {
            _resuming = false;
        }
    }

    internal void ResumeFrame(FrameClock clock)
    {
        _resuming = true;
        try
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var r = _active[i];
                if (!r.IsDone && IsReady(r, clock))
                {
                    Advance(r, clock);
                }
            }
        }
        finally
        {
            _resuming = false;
        }

        Compact();
    }

    internal void ApplyPending() => Compact();

    private void Compact()
    {
        // A call from inside a running routine does nothing, because removing entries would shift
        // the indexes the pass is using. ResumeFrame therefore resets the flag before it compacts.
        if (_resuming)
        {
            return;
        }

        _active.RemoveAll(static r =>
        {
            if (r.IsDone)
            {
                r.Listed = false;
                return true;
            }

            return false;
        });
        if (_pending.Count > 0)
        {
            foreach (var r in _pending)
            {
                if (!r.IsDone)
                {
                    _active.Add(r);
                }
                else
                {
                    r.Listed = false;
                }
            }

            _pending.Clear();
        }
    }

    private static bool IsReady(Routine r, FrameClock clock)
    {
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return clock.FrameCount >= r.ResumeFrame;
            case WaitKind.Seconds:
                return clock.Time + TimeTolerance >= r.DueTime;
            case WaitKind.RealSeconds:
                return clock.UnscaledTime + TimeTolerance >= r.DueTime;
            case WaitKind.Until:
                return clock.FrameCount >= r.ResumeFrame && Check(r, expected: true);
            case WaitKind.While:
                return clock.FrameCount >= r.ResumeFrame && Check(r, expected: false);
            case WaitKind.Routine:
                // A stopped routine counts as done too, so its waiter goes on. When the awaited
                // routine ends during a frame pass, a waiter listed after it resumes in that same
                // pass, and one listed before it a frame later.
                return r.Awaited is null || r.Awaited.IsDone;
            default:
                // FixedStep lands here, which leaves it to ResumeAfterFixedStep.
                return false;
        }
    }

    private static bool Check(Routine r, bool expected)
    {
        try
        {
            return r.Condition!() == expected;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"wait condition of a routine on {r.Owner}");
            // A throwing condition ends this routine as stopped, and the pass goes on with the
            // rest.
            r.Stop();
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait.</summary>
    private void Advance(Routine r, FrameClock clock)
    {
        while (true)
        {
            bool more;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine on {r.Owner}");
                // An exception ends the routine without setting WasStopped, so a routine waiting
                // for it resumes as after a normal end.
                r.Finish();
                return;
            }

            if (r.IsDone)
            {
                // Stopped from inside its own body.
                return;
            }

            if (!more)
            {
                r.Finish();
                return;
            }

            // Clears the previous wait so that a later Stop reaches just the routine awaited now.
            r.Awaited = null;
            r.Condition = null;
            switch (r.Body.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    // Asked on frame 10, this gives 11, so a pass still to come on frame 10 leaves
                    // the routine waiting.
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds s:
                    r.Wait = WaitKind.Seconds;
                    r.DueTime = clock.Time + s.Seconds;
                    return;
                case WaitForSecondsRealtime s:
                    r.Wait = WaitKind.RealSeconds;
                    r.DueTime = clock.UnscaledTime + s.Seconds;
                    return;
                case WaitUntil u:
                    r.Wait = WaitKind.Until;
                    r.Condition = u.Condition;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitWhile w:
                    r.Wait = WaitKind.While;
                    r.Condition = w.Condition;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForFixedStep:
                    r.Wait = WaitKind.FixedStep;
                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        // There is nothing to wait for, so the body runs on within the same frame.
                        continue;
                    }

                    r.Wait = WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator becomes a routine of its own and runs to its first wait
                    // right here, before the parent's wait is set.
                    var child = Start(r.Owner, nested);
                    if (child.IsDone)
                    {
                        continue;
                    }

                    r.Wait = WaitKind.Routine;
                    r.Awaited = child;
                    return;
                default:
                    // Any other value waits one frame.
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }
}
