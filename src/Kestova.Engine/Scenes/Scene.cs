/*
 * Keeps a scene's name, its loaded flag and the ordered list of its root objects.
 */
using Kestova.Engine.Core;

namespace Kestova.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// This is the live list, so copy it before a loop that may add or remove roots, as
    /// SceneManager.Swap does.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>
    /// Gives -1 when the object is not a root of this scene.
    /// </summary>
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);
}
