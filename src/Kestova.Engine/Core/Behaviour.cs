using System.Collections;
using Kestova.Engine.Routines;

namespace Kestova.Engine.Core;

/// <summary>
/// A component with a lifecycle. Hooks, in order: Awake when created on an active
/// object, OnEnable, Start before its first physics step or frame, FixedUpdate every
/// physics step, Update every frame, LateUpdate after all updates, OnDisable, OnDestroy,
/// and OnApplicationQuit when the game closes.
/// </summary>
public abstract class Behaviour : Component
{
    internal const int FixedUpdateLane = 0;
    internal const int UpdateLane = 1;
    internal const int LateUpdateLane = 2;
    internal const int UpdateLanes = 3;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> LanesByType = new();
    private bool _enabled = true;

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool IsLive { get; private set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Awoken && !IsDestroyed)
            {
                RefreshEnabledState();
            }
        }
    }

    /// <summary>
    /// The update walks a behaviour takes part in: those of the hooks its class overrides. Most components
    /// (colliders, renderers) have none, and the frame does not call their empty hooks.
    /// </summary>
    internal static int UpdateLanesOf(Behaviour behaviour) => LanesByType.GetOrAdd(behaviour.GetType(), static type =>
        (Overrides(type, nameof(FixedUpdate)) ? 1 << FixedUpdateLane : 0)
        | (Overrides(type, nameof(Update)) ? 1 << UpdateLane : 0)
        | (Overrides(type, nameof(LateUpdate)) ? 1 << LateUpdateLane : 0));

    private static bool Overrides(Type type, string hook)
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            if (t.GetMethod(hook, declared, Type.EmptyTypes) is { IsVirtual: true } method && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Starts a routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Error($"Cannot start a routine on {this}: its object is inactive.");
            return Routine.Finished(this);
        }

        return GameRuntime.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => GameRuntime.Current.Routines.StopAll(this);

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>A collider entered one of this object's triggers, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>Every physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>This object's body began touching another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    internal override void RefreshEnabledState(bool forceOff = false)
    {
        var runtime = GameRuntime.Current;
        if (forceOff || !SceneObject.ActiveInHierarchy)
        {
            // Routines stop when the object goes inactive or the behaviour is destroyed,
            // whether or not the behaviour itself was enabled.
            runtime.Routines.StopAll(this);
        }

        var shouldLive = !forceOff && _enabled && !IsDestroyed && Awoken && SceneObject.ActiveInHierarchy;
        if (shouldLive == IsLive)
        {
            return;
        }

        IsLive = shouldLive;
        if (shouldLive)
        {
            runtime.Behaviours.Add(this);
            Guard.Run(this, "OnEnable", static b => b.OnEnable());
            if (!Started && !StartQueued)
            {
                StartQueued = true;
                runtime.QueueStart(this);
            }
        }
        else
        {
            runtime.Behaviours.Remove(this);
            Guard.Run(this, "OnDisable", static b => b.OnDisable());
        }
    }
}
