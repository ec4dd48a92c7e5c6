using System.Text.Json;
using Kestova.Engine.Platform;
using Kestova.Engine.Resources;

namespace Kestova.Game.Profile;

/// <summary>Where the remote economy values come from (assets/config/remote.json).</summary>
public sealed class RemoteConfigSettings
{
    public const string ResourcePath = "config/remote";

    /// <summary>Address answering a GET with a JSON object of key to text value; empty = no server.</summary>
    public string Url = "";

    /// <summary>A fetch that takes longer than this gives up.</summary>
    public double TimeoutSeconds = 5;

    /// <summary>A JSON object of the same form in the data folder; when present it serves instead of the server.</summary>
    public string LocalFileName = "remoteSettings.json";

    /// <summary>The client's copy of the last good answer, in the data folder.</summary>
    public string CacheFileName = "remoteSettingsCache.json";

    /// <summary>The settings of the build; none (no server) when the file is missing.</summary>
    public static RemoteConfigSettings LoadFromAssets() => Resources.Load<RemoteConfigSettings>(ResourcePath) ?? new RemoteConfigSettings();
}

/// <summary>
/// Client of the remote configuration: a key-value source with an
/// asynchronous fetch, an activation step and a cache on disk. Its tasks
/// complete on worker threads.
/// </summary>
public sealed class RemoteConfigClient
{
    private readonly RemoteConfigSettings _settings;
    private readonly string _folder;
    private readonly HttpClient _http;
    private volatile IReadOnlyDictionary<string, string>? _fetched;
    private volatile IReadOnlyDictionary<string, string> _active = new Dictionary<string, string>();

    public RemoteConfigClient(RemoteConfigSettings settings, string dataFolder, HttpMessageHandler? handler = null)
    {
        _settings = settings;
        _folder = dataFolder;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>The game's client: settings from the assets, files in the data folder (one per running game). Tests replace it.</summary>
    public static RemoteConfigClient DefaultInstance
    {
        get
        {
            var links = Core.GameLinks.Current;
            return links.RemoteConfig ??= new RemoteConfigClient(RemoteConfigSettings.LoadFromAssets(), DataFolder.Path);
        }

        set => Core.GameLinks.Current.RemoteConfig = value;
    }

    public string LocalFilePath => Path.Combine(_folder, _settings.LocalFileName);

    public string CacheFilePath => Path.Combine(_folder, _settings.CacheFileName);

    /// <summary>True when there is something to fetch from: a local file or a server address.</summary>
    public Task<bool> CheckDependenciesAsync()
        => Task.Run(() => File.Exists(LocalFilePath) || Uri.TryCreate(_settings.Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    /// <summary>
    /// Fetches the values, using the cache while it is younger than
    /// <paramref name="cacheExpiration"/>. When the server fails, the client
    /// keeps whatever cache it has for activation and the task faults.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() => FetchCore(cacheExpiration));

    /// <summary>Makes the fetched values the ones <see cref="GetValue"/> answers; false when nothing was fetched.</summary>
    public bool ActivateFetched()
    {
        var fetched = _fetched;
        if (fetched is null)
        {
            return false;
        }

        _active = fetched;
        _fetched = null;
        return true;
    }

    /// <summary>The active text of <paramref name="key"/>, or null when it is not set.</summary>
    public string? GetValue(string key) => _active.TryGetValue(key, out var value) ? value : null;

    private async Task FetchCore(TimeSpan cacheExpiration)
    {
        if (File.Exists(LocalFilePath))
        {
            _fetched = ParseValues(await File.ReadAllTextAsync(LocalFilePath).ConfigureAwait(false));
            return;
        }

        var cache = ReadCache();
        var now = Clock.UtcNow;
        if (cache is not null && cache.Url == _settings.Url && cache.FetchedUtc <= now && now - cache.FetchedUtc < cacheExpiration)
        {
            _fetched = cache.Values;
            return;
        }

        try
        {
            if (string.IsNullOrEmpty(_settings.Url))
            {
                throw new InvalidOperationException("No remote configuration address is set.");
            }

            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(_settings.TimeoutSeconds));
            string body;
            try
            {
                using var response = await _http.GetAsync(_settings.Url, timeout.Token).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException e) when (timeout.IsCancellationRequested)
            {
                throw new TimeoutException($"The remote configuration did not answer within {_settings.TimeoutSeconds} s.", e);
            }

            var values = ParseValues(body);
            _fetched = values;
            WriteCache(new CacheFile { Url = _settings.Url, FetchedUtc = now, Values = new Dictionary<string, string>(values) });
        }
        catch
        {
            if (cache is not null)
            {
                _fetched = cache.Values;
            }

            throw;
        }
    }

    /// <summary>A JSON object of key to value; numbers and booleans count as their text.</summary>
    internal static IReadOnlyDictionary<string, string> ParseValues(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("The remote configuration is not a JSON object.");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.String:
                    values[property.Name] = property.Value.GetString()!;
                    break;
                case JsonValueKind.Null:
                case JsonValueKind.Undefined:
                    break;
                default:
                    values[property.Name] = property.Value.GetRawText();
                    break;
            }
        }

        return values;
    }

    private CacheFile? ReadCache()
    {
        try
        {
            return File.Exists(CacheFilePath) ? JsonSerializer.Deserialize<CacheFile>(File.ReadAllText(CacheFilePath), Resources.JsonOptions) : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A damaged cache is no cache.
            return null;
        }
    }

    private void WriteCache(CacheFile cache)
    {
        var temp = CacheFilePath + SafeFile.TempSuffix;
        File.WriteAllText(temp, JsonSerializer.Serialize(cache, Resources.JsonOptions));
        File.Move(temp, CacheFilePath, overwrite: true);
    }

    private sealed class CacheFile
    {
        public string Url = "";
        public DateTime FetchedUtc;
        public Dictionary<string, string> Values = new();
    }
}
