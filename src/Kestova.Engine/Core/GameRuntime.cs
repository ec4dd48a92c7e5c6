using Kestova.Engine.Hosting;
using Kestova.Engine.Routines;
using Kestova.Engine.Scenes;

namespace Kestova.Engine.Core;

/// <summary>
/// Everything one running game holds: its scenes, the live behaviours, routines,
/// the clock and the engine systems. One runtime is current at a time; hosts create it.
/// </summary>
public sealed class GameRuntime
{
    private static GameRuntime? _current;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<Task> _awaitedWork = new();

    public GameRuntime()
    {
        SceneManager = new SceneManager(this);
        LinkRegistry.ClearDetached();
    }

    /// <summary>The running game. Creating a host makes its runtime current.</summary>
    public static GameRuntime Current => _current ?? throw new InvalidOperationException("No game runtime is running; create a host first.");

    public static bool HasCurrent => _current is not null;

    /// <summary>The running game, or null when none runs.</summary>
    public static GameRuntime? CurrentOrNull => _current;

    /// <summary>The links between parts of this game (see <see cref="LinkRegistry"/>); a new runtime starts with none.</summary>
    public LinkRegistry Links { get; } = new();

    public FrameClock Clock { get; } = new();

    public SceneManager SceneManager { get; }

    public RoutineRunner Routines { get; } = new();

    /// <summary>This frame's input snapshot.</summary>
    public Input.InputState Input { get; } = new();

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Platform.ScreenInfo Screen { get; } = new();

    /// <summary>What the game wants of the window (mode, size, sync, picture); the window host applies it.</summary>
    public Platform.DisplayOptions Display { get; } = new();

    /// <summary>The live behaviours, with a lane each for those that have a FixedUpdate, an Update or a LateUpdate.</summary>
    internal UpdateList<Behaviour> Behaviours { get; } = new(Behaviour.UpdateLanes, Behaviour.UpdateLanesOf);

    /// <summary>The engine systems (UI, physics, text, audio) in the order they were added.</summary>
    public IReadOnlyList<IFrameSystem> Systems => _systems;

    /// <summary>The host draws frames (false headless: work that only feeds the picture can be left out).</summary>
    public bool DrawsPictures { get; set; } = true;

    /// <summary>
    /// Whether a frame first lets the work the game awaits finish (see <see cref="Await"/>). The headless host sets it:
    /// its frames do not follow real time, so a worker thread's answer must land on the same frame however busy the
    /// machine is.
    /// </summary>
    public bool FramesWaitForWork { get; set; }

    /// <summary>The longest a frame waits for awaited work before it goes on without it.</summary>
    public static readonly TimeSpan AwaitedWorkLimit = TimeSpan.FromSeconds(60);

    /// <summary>Set when the game asked to quit; hosts end their loop.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Work on another thread that the game waits for over frames (the remote exchange); main thread only.</summary>
    public void Await(Task work)
    {
        if (FramesWaitForWork && !work.IsCompleted)
        {
            _awaitedWork.Add(work);
        }
    }

    public void MakeCurrent() => _current = this;

    /// <summary>Forgets the current runtime (tests between runs).</summary>
    public static void ClearCurrent() => _current = null;

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var s in _systems)
        {
            if (s is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create)
        where T : class, IFrameSystem
    {
        var existing = GetSystem<T>();
        if (existing is not null)
        {
            return existing;
        }

        var created = create();
        AddSystem(created);
        return created;
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    internal void QueueStart(Behaviour behaviour) => _startQueue.Add(behaviour);

    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);

    internal void QueueDestroy(Component component) => _destroyComponents.Add(component);

    /// <summary>
    /// One frame, in this order: input (UI pointer dispatch) -> Start of new behaviours ->
    /// fixed steps (FixedUpdate, physics step, contact events, routines waiting for a step) ->
    /// Update -> routines -> LateUpdate -> UI layout -> end of frame (labels, destroyed
    /// objects, pending adds and removes, a requested scene load).
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        if (_awaitedWork.Count > 0)
        {
            FinishAwaitedWork();
        }

        FrameProbe.Enter(ProbePhase.Input);
        var steps = Clock.BeginFrame(realSeconds);
        Input.BeginFrame();

        CallSystems(SystemHook.Input, 0f);

        RunStarts();

        for (var i = 0; i < steps; i++)
        {
            Clock.EnterFixedStep();
            FrameProbe.Enter(ProbePhase.FixedUpdate);
            Behaviours.ForEach(Behaviour.FixedUpdateLane, static b =>
            {
                if (b.IsLive && b.Started)
                {
                    Guard.Run(b, "FixedUpdate", static x => x.FixedUpdate());
                }
            });
            CallSystems(SystemHook.FixedStep, Clock.FixedDeltaTime);
            CallSystems(SystemHook.AfterFixedStep, 0f);

            FrameProbe.Enter(ProbePhase.AfterStep);
            Routines.ResumeAfterFixedStep();
            Clock.LeaveFixedStep();
            RunStarts();
        }

        FrameProbe.Enter(ProbePhase.Update);
        Behaviours.ForEach(Behaviour.UpdateLane, static b =>
        {
            if (b.IsLive && b.Started)
            {
                Guard.Run(b, "Update", static x => x.Update());
            }
        });

        FrameProbe.Enter(ProbePhase.Routines);
        Routines.ResumeFrame(Clock);

        FrameProbe.Enter(ProbePhase.LateUpdate);
        Behaviours.ForEach(Behaviour.LateUpdateLane, static b =>
        {
            if (b.IsLive && b.Started)
            {
                Guard.Run(b, "LateUpdate", static x => x.LateUpdate());
            }
        });

        FrameProbe.Enter(ProbePhase.Layout);
        CallSystems(SystemHook.Layout, 0f);

        FrameProbe.Enter(ProbePhase.EndOfFrame);
        EndOfFrame();
    }

    private void FinishAwaitedWork()
    {
        foreach (Task work in _awaitedWork)
        {
            try
            {
                work.Wait(AwaitedWorkLimit);
            }
            catch (AggregateException)
            {
                // The work reports its own failure; the frame only waited for it to end.
            }
        }

        _awaitedWork.Clear();
    }

    /// <summary>Tells every live behaviour that the game is closing.</summary>
    public void NotifyQuit()
    {
        Behaviours.ForEach(static b => Guard.Run(b, "OnApplicationQuit", static x => x.OnApplicationQuit()));
        CallSystems(SystemHook.Quit, 0f);
    }

    /// <summary>
    /// The game has ended: every object of every loaded scene goes now (their OnDestroy runs), so
    /// nothing of this game stays reachable as the current instance of anything.
    /// </summary>
    public void DestroyEverything()
    {
        foreach (var scene in SceneManager.LoadedScenes.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                root.DestroyNow();
            }
        }
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    private void CallSystems(SystemHook hook, float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (hook)
                {
                    case SystemHook.Input: system.OnInput(); break;
                    case SystemHook.FixedStep: system.OnFixedStep(dt); break;
                    case SystemHook.AfterFixedStep: system.OnAfterFixedStep(); break;
                    case SystemHook.Layout: system.OnLayout(); break;
                    case SystemHook.EndOfFrame: system.OnEndOfFrame(); break;
                    case SystemHook.Quit: system.OnQuit(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{hook} of {system.GetType().Name}");
            }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Start may create new behaviours; they join the queue and start in this pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || b.IsDestroyed)
            {
                b.StartQueued = false;
                continue;
            }

            if (!b.IsLive)
            {
                // Disabled before its first frame: it starts when enabled again.
                b.StartQueued = false;
                continue;
            }

            b.Started = true;
            b.StartQueued = false;
            Guard.Run(b, "Start", static x => x.Start());
        }

        _startQueue.Clear();
    }

    private void EndOfFrame()
    {
        CallSystems(SystemHook.EndOfFrame, 0f);

        DestroyQueued();
        Behaviours.ApplyPending();
        Routines.ApplyPending();
        SceneManager.ApplyPendingLoad();
        DestroyQueued();
    }

    private void DestroyQueued()
    {
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            var components = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in components)
            {
                c.DestroyNow();
            }

            var objects = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objects)
            {
                o.DestroyNow();
            }
        }
    }
}

internal enum SystemHook
{
    Input,
    FixedStep,
    AfterFixedStep,
    Layout,
    EndOfFrame,
    Quit,
}

/// <summary>
/// An engine system that takes part in every frame: UI pointer dispatch, physics,
/// text rebuilding. All hooks are optional.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After the input snapshot is read, before any behaviour runs.</summary>
    void OnInput()
    {
    }

    /// <summary>One physics step, after every FixedUpdate.</summary>
    void OnFixedStep(float dt)
    {
    }

    /// <summary>After the physics step: deliver the queued trigger and collision events.</summary>
    void OnAfterFixedStep()
    {
    }

    /// <summary>After LateUpdate: lay out the UI.</summary>
    void OnLayout()
    {
    }

    /// <summary>At the end of the frame: rebuild labels and the like.</summary>
    void OnEndOfFrame()
    {
    }

    void OnQuit()
    {
    }
}
