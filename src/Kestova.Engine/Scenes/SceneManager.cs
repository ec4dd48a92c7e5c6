using Kestova.Engine.Core;

namespace Kestova.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a registered builder that creates its objects;
/// loading one replaces the loaded scene, except objects kept alive across loads.
/// Loads take effect at the end of the frame that asks for them.
/// </summary>
public sealed class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private readonly GameRuntime _runtime;
    private SceneLoadOperation? _pending;
    private Scene? _building;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        KeepAliveScene = new Scene("KeepAlive");
        ActiveScene = new Scene("Untitled");
    }

    /// <summary>The running game's scene manager.</summary>
    public static SceneManager Instance => GameRuntime.Current.SceneManager;

    /// <summary>The scene that was loaded last.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept alive across loads.</summary>
    public Scene KeepAliveScene { get; }

    public string ActiveSceneName => ActiveScene.Name;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return KeepAliveScene;
        }
    }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Registers the builder of a scene (the content project does this at start-up).</summary>
    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame, replacing the loaded one.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return SceneLoadOperation.Failed(name);
        }

        var operation = new SceneLoadOperation(name, framesBeforeSwap: 0);
        _pending = operation;
        return operation;
    }

    /// <summary>
    /// Loads the scene over a few frames; the operation is done (and the scene in place)
    /// on the frame after it was built. Wait for it in a routine.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return SceneLoadOperation.Failed(name);
        }

        var operation = new SceneLoadOperation(name, framesBeforeSwap: 1);
        _pending = operation;
        return operation;
    }

    /// <summary>Builds a scene right now (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        var operation = new SceneLoadOperation(name, framesBeforeSwap: 0);
        Swap(operation);
    }

    internal void ApplyPendingLoad()
    {
        var operation = _pending;
        if (operation is null)
        {
            return;
        }

        if (operation.FramesBeforeSwap > 0)
        {
            operation.FramesBeforeSwap--;
            operation.Progress = 0.5f;
            return;
        }

        _pending = null;
        Swap(operation);
    }

    private void Swap(SceneLoadOperation operation)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
        {
            root.DestroyNow();
        }

        old.IsLoaded = false;
        var scene = new Scene(operation.SceneName);
        ActiveScene = scene;
        _building = scene;
        try
        {
            if (Builders.TryGetValue(operation.SceneName, out var builder))
            {
                builder();
            }
            else
            {
                Log.Error($"Scene '{operation.SceneName}' is not registered.");
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"building scene '{operation.SceneName}'");
        }
        finally
        {
            _building = null;
        }

        operation.Complete();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Raised after a scene was built.</summary>
    public event Action<Scene>? SceneLoaded;
}

/// <summary>A scene load in progress; a routine can wait for it.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, int framesBeforeSwap)
    {
        SceneName = name;
        FramesBeforeSwap = framesBeforeSwap;
    }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    public float Progress { get; internal set; }

    internal int FramesBeforeSwap { get; set; }

    /// <summary>A wait for routines: resumes once the scene is in place.</summary>
    public Routines.WaitUntil Wait() => new(() => IsDone);

    internal static SceneLoadOperation Failed(string name) => new(name, 0) { IsDone = true };

    internal void Complete()
    {
        IsDone = true;
        Succeeded = true;
        Progress = 1f;
    }
}
