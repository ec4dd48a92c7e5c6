/*
 * Keeps the scene tree's activity, component lifetime and lookups consistent. Effective activity
 * is computed by walking up the parents, so a change to a flag is reported by comparing the
 * activity before and after it, and Activate or Deactivate then carries the result down the tree.
 * Destruction has two stages: Destroy marks and queues on the current runtime, and DestroyNow
 * tears the tree down when the runtime drains that queue at the end of the frame. A scene lists
 * only root objects, and descendants are reached through transforms. Creating, destroying and
 * searching by scene need a current GameRuntime, whose getter throws when there is none.
 */
using Kestova.Engine.Scenes;

namespace Kestova.Engine.Core;

/// <summary>
/// An object of a scene: a name, tag and layer, an active flag, a transform,
/// children (through the transform) and components.
/// </summary>
public class SceneObject
{
    /// <summary>
    /// Kept in the order of adding, which decides which component a lookup returns when several
    /// match.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the scene being built or, outside a build, the active scene.</summary>
    public SceneObject(string name = "Object")
        : this(name, null)
    {
    }

    /// <summary>Creates an object under a parent (local pose at the origin).</summary>
    public SceneObject(string name, Transform? parent)
    {
        Name = name;
        // This virtual call runs before the constructor body of a derived class, so an override of
        // CreateTransform cannot rely on fields set there.
        Transform = CreateTransform();
        var runtime = GameRuntime.Current;
        // Only a root is entered in a scene's root list; for a child this constructor leaves Scene
        // to the SetParent call.
        if (parent is null)
        {
            Scene = runtime.SceneManager.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, keepWorldPose: false);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null once destroyed.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>
    /// The object's own switch, which can be true while an inactive parent keeps the object
    /// inactive.
    /// </summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Recurses up to the root: one switched-off or destroyed ancestor makes the result false. With
    /// a root on, its child off and a grandchild on, the grandchild reads false although its
    /// ActiveSelf is true.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>
    /// Stays false after Destroy and turns true only in DestroyNow, so a queued object still counts
    /// as active and can still be found for the rest of the frame.
    /// </summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Set by Destroy so that a second call in the same frame does not queue the object again.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// A live view, not a copy: adding or removing a component during a foreach over it makes the
    /// enumerator throw.
    /// </summary>
    public ReadOnlyItems<Component> Components => new(_components);

    /// <summary>The transform of a new object; UI objects use a rect transform.</summary>
    protected virtual Transform CreateTransform() => new(this);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // Must be read before the flag changes, since afterwards the old state can no longer be
        // computed. Under an inactive parent, both readings are false and no hooks run.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveChanged(wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component that was created with a constructor of its own.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in order of adding. T may be an interface, and the activity of the
    /// object is not checked.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null when the method
        // returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                list.Add(match);
            }
        }

        return list;
    }

    /// <summary>The first component of the type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole subtree, as nothing below it can be
        // active either.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object itself, so its own component wins over an ancestor's; inactive
        // objects are searched too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Keeps the object (a root) alive when another scene is loaded.</summary>
    public void KeepAlive()
    {
        // Climbs to the root first because only roots are listed by a scene; calling this on a
        // child therefore keeps its whole tree.
        var root = Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SceneObject.MoveToScene(GameRuntime.Current.SceneManager.KeepAliveScene);
    }

    public override string ToString() => Name;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        GameRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyQueued)
        {
            return;
        }

        component.DestroyQueued = true;
        GameRuntime.Current.QueueDestroy(component);
    }

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in GameRuntime.Current.SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindTagged(root, tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>All active objects with the tag in the loaded scenes.</summary>
    public static List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in GameRuntime.Current.SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                CollectTagged(root, tag, list);
            }
        }

        return list;
    }

    /// <summary>An active object by name in the loaded scenes (roots first, then depth first).</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in GameRuntime.Current.SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy)
                {
                    continue;
                }

                if (root.Name == name)
                {
                    return root;
                }

                var deep = root.Transform.FindDeep(name);
                if (deep is not null && deep.SceneObject.ActiveInHierarchy)
                {
                    return deep.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>All components of the type in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in GameRuntime.Current.SceneManager.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                root.CollectInChildren(list, includeInactive);
            }
        }

        return list;
    }

    /// <summary>
    /// Gathers every match in the loaded scenes before taking the first, so each call costs a full
    /// walk and a list.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    internal void MoveToScene(Scene? scene)
    {
        // Also skips the children, which relies on a subtree sharing the scene of its top object.
        if (Scene == scene)
        {
            return;
        }

        if (Transform.Parent is null)
        {
            // The old scene must drop the root before Scene is overwritten, or the reference
            // needed to reach its list is gone.
            Scene?.RemoveRoot(this);
            Scene = scene;
            scene?.AddRoot(this);
        }
        else
        {
            Scene = scene;
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.MoveToScene(scene);
        }
    }

    /// <summary>Raises enable or disable hooks below this object after its effective activity may have changed.</summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        // Compares with the activity the caller read before its change, so hooks run only on a
        // real transition.
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }

        if (isActive)
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Has to come before IsDestroyed is set, because ActiveInHierarchy is false from then on
        // and the disable step would be skipped.
        if (ActiveInHierarchy)
        {
            Deactivate();
        }

        // Copied because each child detaches itself from this transform as it goes. This object
        // still counts as active here, so an active child runs Deactivate again in its own
        // DestroyNow; components must accept a repeated forced switch-off.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.DestroyNow();
        }

        foreach (var component in _components.ToArray())
        {
            component.DestroyNow();
        }

        _components.Clear();
        IsDestroyed = true;
        if (Transform.Parent is not null)
        {
            Transform.Parent.DetachChild(Transform);
        }
        else
        {
            // Needs Scene, which is why it is cleared only after this.
            Scene?.RemoveRoot(this);
        }

        Scene = null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        // The component is bound and listed before its awake step, so code run there can reach
        // this object and find the component on it. On an inactive object that step waits for
        // Activate.
        component.Bind(this);
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            component.AwakeOnce();
            component.RefreshEnabledState();
        }
    }

    private void Activate()
    {
        // Parent components first, then children, as a scene is built. The hooks may add or remove components and
        // children, so each walk goes over a copy, in a pooled array: switching objects on and off makes no garbage.
        var components = CopyComponents(out var count);
        try
        {
            // All components awake before any is enabled, so an enable hook can count on its
            // siblings having awoken. The check on each entry is needed because an earlier hook
            // may have destroyed a later one.
            for (var i = 0; i < count; i++)
            {
                if (!components[i].IsDestroyed)
                {
                    components[i].AwakeOnce();
                }
            }

            for (var i = 0; i < count; i++)
            {
                if (!components[i].IsDestroyed)
                {
                    components[i].RefreshEnabledState();
                }
            }
        }
        finally
        {
            // Clearing keeps the shared pool from holding on to components that are later
            // destroyed.
            System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        // Taken after the component hooks, so children they added are included.
        var children = CopyChildren(out count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                // The child's own flag is enough here, as this object is already known to be
                // active; a child switched off keeps its whole subtree inactive.
                if (children[i].SceneObject._activeSelf)
                {
                    children[i].SceneObject.Activate();
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    private void Deactivate()
    {
        // The reverse of Activate: children go off before the components of their parent.
        var children = CopyChildren(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (children[i].SceneObject._activeSelf)
                {
                    children[i].SceneObject.Deactivate();
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }

        var components = CopyComponents(out count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                // DestroyNow gets here while ActiveInHierarchy is still true, so the switch-off is
                // forced and not left to that value.
                components[i].RefreshEnabledState(forceOff: true);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
    }

    private Component[] CopyComponents(out int count)
    {
        count = _components.Count;
        // Rent may give a longer array than asked for, such as 16 slots for 3 components, so
        // callers must stop at count and hand the array back to the pool.
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(copy);
        return copy;
    }

    private Transform[] CopyChildren(out int count)
    {
        count = Transform.ChildCount;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = Transform.GetChild(i);
        }

        return copy;
    }

    /// <summary>
    /// Appends to the caller's list, parents before children, which lets FindObjectsOfType gather
    /// many roots into one list.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                list.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    private static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        // Skipping an inactive object skips everything below it, even a child with the tag whose
        // own flag is on.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Tag == tag)
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindTagged(child.SceneObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            list.Add(obj);
        }

        // Goes on below a match, so tagged objects nested in one another are all collected, the
        // outer one first.
        foreach (var child in obj.Transform.Children)
        {
            CollectTagged(child.SceneObject, tag, list);
        }
    }
}
