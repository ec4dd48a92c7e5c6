namespace Kestova.Engine.Core;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    internal bool Awoken { get; private set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    /// <summary>Called once, when the object is first active with this component on it.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called once when the component or its object is destroyed (only if it was awoken).</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'.");
        }

        _sceneObject = owner;
    }

    internal void AwakeOnce()
    {
        if (Awoken || IsDestroyed)
        {
            return;
        }

        Awoken = true;
        Guard.Run(this, "Awake", static c => c.Awake());
    }

    /// <summary>Brings the enabled hooks in line with the object's activity.</summary>
    internal virtual void RefreshEnabledState(bool forceOff = false)
    {
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        RefreshEnabledState(forceOff: true);
        if (Awoken)
        {
            Guard.Run(this, "OnDestroy", static c => c.OnDestroy());
        }

        IsDestroyed = true;
        OnDetached();
        _sceneObject?.RemoveComponent(this);
    }

    /// <summary>Engine systems release what they hold for the component here.</summary>
    internal virtual void OnDetached()
    {
    }
}
