using Kestova.Engine.Core;

namespace Kestova.Game.Core;

/// <summary>
/// Marks an object that exists once across scenes: the first one is kept alive over scene loads; a copy brought by
/// loading its scene again destroys its object at once.
/// </summary>
public sealed class KeepSingleInstance : Component
{
    /// <summary>True on a copy: its object is being destroyed, and whoever builds it should stop.</summary>
    public bool IsCopy { get; private set; }

    protected override void Awake()
    {
        var all = SceneObject.FindObjectsOfType<KeepSingleInstance>(includeInactive: true);
        if (all.Count(k => !k.IsCopy && !k.SceneObject.IsDestroyed) < 2)
        {
            SceneObject.KeepAlive();
            return;
        }

        IsCopy = true;
        SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject);
    }
}
