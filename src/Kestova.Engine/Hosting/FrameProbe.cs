using System.Runtime.CompilerServices;

namespace Kestova.Engine.Hosting;

/// <summary>The stretches of a frame a <see cref="FrameProbe"/> can tell apart, in the order a frame runs them.</summary>
public enum ProbePhase
{
    /// <summary>Input, pointer dispatch and the Start of new behaviours.</summary>
    Input,

    /// <summary>The behaviours' FixedUpdate.</summary>
    FixedUpdate,

    /// <summary>Bodies and colliders moved by code carried into the physics world.</summary>
    PhysicsPoses,

    /// <summary>What works on the world right before its step (the car's wheels and engine) and drag.</summary>
    PhysicsListeners,

    /// <summary>The physics library's step: broad phase, contacts, solver, integration.</summary>
    PhysicsSolver,

    /// <summary>Trigger overlaps found and diffed against the step before.</summary>
    PhysicsTriggers,

    /// <summary>Dynamic bodies' poses written back to their objects, and the step's events handed to the behaviours.</summary>
    PhysicsEvents,

    /// <summary>Routines waiting for a physics step, and Starts in between steps.</summary>
    AfterStep,

    /// <summary>The behaviours' Update.</summary>
    Update,

    /// <summary>Routines resumed for the frame.</summary>
    Routines,

    /// <summary>The behaviours' LateUpdate.</summary>
    LateUpdate,

    /// <summary>The interface's layout pass.</summary>
    Layout,

    /// <summary>Labels, destroyed objects, pending adds and removes, a scene load.</summary>
    EndOfFrame,
}

/// <summary>Told each time a frame moves on to another of its phases (benchmarks break a frame down with it).</summary>
public interface IFrameProbe
{
    void Enter(ProbePhase phase);
}

/// <summary>
/// Where a benchmark listens to a frame's phases. Nothing listens in the game: a mark is then one read of a
/// static field.
/// </summary>
public static class FrameProbe
{
    public static IFrameProbe? Listener { get; set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Enter(ProbePhase phase) => Listener?.Enter(phase);
}
