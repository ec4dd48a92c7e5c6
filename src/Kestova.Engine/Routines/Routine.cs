using System.Collections;
using Kestova.Engine.Core;

namespace Kestova.Engine.Routines;

/// <summary>A running routine: an iterator resumed by the engine until it ends or is stopped.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal IEnumerator Body { get; }

    internal WaitKind Wait { get; set; }

    internal double DueTime { get; set; }

    internal int ResumeFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    internal bool Listed { get; set; }

    /// <summary>A routine that is already over (started on an inactive object).</summary>
    internal static Routine Finished(Behaviour owner) => new(owner, Array.Empty<object>().GetEnumerator()) { IsDone = true };

    /// <summary>Ends the routine where it waits; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        WasStopped = true;
        Awaited?.Stop();
    }

    internal void Finish() => IsDone = true;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    Until,
    While,
    Routine,
    FixedStep,
}

/// <summary>Resumes after the given seconds of game time; the due time is fixed when the wait begins.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes after the given seconds of unscaled time (goes on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes on the first frame the condition holds (checked from the next frame on).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Resumes on the first frame the condition no longer holds (checked from the next frame on).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();

    private WaitForFixedStep()
    {
    }
}
