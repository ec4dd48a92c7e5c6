using System.Collections.Concurrent;
using System.Text.Json;
using Kestova.Engine.Core;

namespace Kestova.Engine.Resources;

/// <summary>
/// Content by path, such as "Levels/Stage_1/Level_3" or "CarPrefabs/Car_4": a factory
/// registered for the path (or for a prefix ending in '/' or '_'), else a JSON file
/// assets/PATH.json. A missing path gives null, never an exception.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Func<string, object?>> Factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(string, Type), object> Cache = new();
    private static readonly ConcurrentDictionary<(string, Type), Lazy<object?>> Loading = new();
    private static string? _assetsRoot;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder holding the assets; by default assets/ beside the program.</summary>
    public static string AssetsRoot
    {
        get => _assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => _assetsRoot = value;
    }

    /// <summary>Registers a factory for an exact path, or for every path under a prefix ending in '/' or '_'.</summary>
    public static void Register(string pathOrPrefix, Func<string, object?> factory) => Factories[pathOrPrefix] = factory;

    /// <summary>Loads a resource; JSON data is read once and cached until released.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var factory = FindFactory(path);
        if (factory is not null)
        {
            try
            {
                return factory(path) as T;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"loading resource '{path}'");
                return null;
            }
        }

        var key = (path, typeof(T));
        if (Cache.TryGetValue(key, out var cached))
        {
            return (T)cached;
        }

        // A load of the same data already under way on another thread (the start reads ahead) is waited for, not repeated.
        var loading = Loading.GetOrAdd(key, _ => new Lazy<object?>(() => LoadJson<T>(path)));
        try
        {
            return loading.Value is T loaded ? (T)Cache.GetOrAdd(key, loaded) : null;
        }
        finally
        {
            Loading.TryRemove(new KeyValuePair<(string, Type), Lazy<object?>>(key, loading));
        }
    }

    /// <summary>Loads a resource over a frame; a routine waits for the returned request.</summary>
    public static ResourceRequest<T> LoadAsync<T>(string path)
        where T : class
        => new(path, GameRuntime.HasCurrent ? GameRuntime.Current.Clock.FrameCount : 0);

    /// <summary>True when a factory or a file serves the path.</summary>
    public static bool Exists(string path) => FindFactory(path) is not null || File.Exists(FilePath(path));

    /// <summary>Forgets cached data that nothing needs to keep (the next load reads it again).</summary>
    public static void ReleaseUnreferenced() => Cache.Clear();

    /// <summary>The raw text of a data file, or null.</summary>
    public static string? LoadText(string path)
    {
        var file = FilePath(path);
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (IOException ex)
        {
            Log.Warning($"Cannot read '{file}': {ex.Message}");
            return null;
        }
    }

    internal static Func<string, object?>? FindFactory(string path)
    {
        if (Factories.TryGetValue(path, out var exact))
        {
            return exact;
        }

        Func<string, object?>? best = null;
        var bestLength = -1;
        foreach (var (prefix, factory) in Factories)
        {
            if ((prefix.EndsWith('/') || prefix.EndsWith('_')) && path.StartsWith(prefix, StringComparison.Ordinal) && prefix.Length > bestLength)
            {
                best = factory;
                bestLength = prefix.Length;
            }
        }

        return best;
    }

    private static string FilePath(string path) => Path.Combine(AssetsRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    private static T? LoadJson<T>(string path)
        where T : class
    {
        var text = LoadText(path);
        if (text is null)
        {
            return null;
        }

        if (typeof(T) == typeof(string))
        {
            return text as T;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            Log.Error($"Resource '{path}' is not valid data for {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }
}

/// <summary>
/// An asynchronous resource load: done from the frame after it was asked for,
/// so runs stay the same frame for frame.
/// </summary>
public sealed class ResourceRequest<T>
    where T : class
{
    private readonly int _askedOnFrame;
    private T? _result;
    private bool _done;

    internal ResourceRequest(string path, int askedOnFrame)
    {
        Path = path;
        _askedOnFrame = askedOnFrame;
    }

    public string Path { get; }

    public bool IsDone
    {
        get
        {
            if (!_done && (!GameRuntime.HasCurrent || GameRuntime.Current.Clock.FrameCount > _askedOnFrame))
            {
                _result = Resources.Load<T>(Path);
                _done = true;
            }

            return _done;
        }
    }

    public T? Asset => IsDone ? _result : null;

    /// <summary>A wait for routines.</summary>
    public Routines.WaitUntil Wait() => new(() => IsDone);
}
