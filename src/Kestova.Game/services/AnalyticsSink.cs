using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestova.Engine.Core;
using Kestova.Engine.Resources;

namespace Kestova.Game.Services;

/// <summary>The analytics service as the facade sees it: screen views and events with one named integer.</summary>
public interface IAnalyticsSink : IDisposable
{
    void SetScreen(string screenName, string screenClass, DateTime utc);

    void LogEvent(string name, string parameter, long value, DateTime utc);

    /// <summary>Waits up to <paramref name="timeout"/> until everything reported so far is written; true when it was.</summary>
    bool Flush(TimeSpan timeout);
}

/// <summary>How the analytics file is kept and whether reports also go to a collector (assets/config/analytics.json).</summary>
public sealed class AnalyticsSettings
{
    public const string ResourcePath = "config/analytics";

    /// <summary>An http(s) address that takes the lines as they are written; empty keeps everything on this machine.</summary>
    public string CollectorUrl = "";

    /// <summary>The file is rotated before it grows past this size.</summary>
    public long MaxFileBytes = 1 << 20;

    /// <summary>Rotated files kept beside the current one ("analytics.1.jsonl", …).</summary>
    public int KeptFiles = 3;

    public static AnalyticsSettings Load() => Resources.Load<AnalyticsSettings>(ResourcePath) ?? new AnalyticsSettings();
}

/// <summary>
/// Writes screen views and events as JSON lines into "analytics.jsonl" in the data folder, on a
/// thread of its own so the game never waits for the disk. The file is rotated when it would pass
/// its size cap; a file that is not JSON lines is moved aside at start. With a collector address,
/// every batch written is also posted there; a collector that fails is given up for the run.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    private const int QueueLimit = 10_000;

    private readonly BlockingCollection<string> _queue = new(QueueLimit);
    private readonly Thread _thread;
    private readonly string _path;
    private readonly string _folder;
    private readonly AnalyticsSettings _settings;
    private Uri? _collector;
    private readonly object _gate = new();
    private long _queued;
    private long _written;
    private HttpClient? _http;

    public JsonLinesAnalyticsSink(string folder, AnalyticsSettings settings)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        _settings = settings;
        if (!string.IsNullOrWhiteSpace(settings.CollectorUrl))
        {
            if (Uri.TryCreate(settings.CollectorUrl, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            {
                _collector = uri;
            }
            else
            {
                Log.Warning($"Analytics: the collector address '{settings.CollectorUrl}' is not an http(s) address; reports stay on this machine.");
            }
        }

        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics" };
        _thread.Start();
    }

    /// <summary>The current file and the rotated ones, newest first.</summary>
    public IEnumerable<string> Files
    {
        get
        {
            yield return _path;
            for (var i = 1; i <= _settings.KeptFiles; i++)
            {
                yield return RotatedPath(i);
            }
        }
    }

    public void SetScreen(string screenName, string screenClass, DateTime utc)
        => Enqueue(Line(utc, "screen", w =>
        {
            w.WriteString("name", screenName);
            w.WriteString("class", screenClass);
        }));

    public void LogEvent(string name, string parameter, long value, DateTime utc)
        => Enqueue(Line(utc, "event", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber(parameter, value);
        }));

    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _queued);
        lock (_gate)
        {
            var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            while (Interlocked.Read(ref _written) < target && _thread.IsAlive)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
        }

        return true;
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        _http?.Dispose();
        _queue.Dispose();
    }

    private static string Line(DateTime utc, string type, Action<Utf8JsonWriter> body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("t", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("type", type);
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Enqueue(string line)
    {
        // A full queue (the disk stalls) drops the report rather than the frame.
        if (!_queue.IsAddingCompleted && _queue.TryAdd(line))
        {
            Interlocked.Increment(ref _queued);
        }
    }

    private string RotatedPath(int index) => Path.Combine(_folder, $"analytics.{index}.jsonl");

    private void Run()
    {
        try
        {
            CheckExistingFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics: the file could not be checked: " + e.Message);
        }

        var batch = new List<string>();
        try
        {
            foreach (var first in _queue.GetConsumingEnumerable())
            {
                batch.Clear();
                batch.Add(first);
                while (batch.Count < 256 && _queue.TryTake(out var more))
                {
                    batch.Add(more);
                }

                WriteBatch(batch);
                lock (_gate)
                {
                    Interlocked.Add(ref _written, batch.Count);
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (ObjectDisposedException)
        {
            // The sink was disposed while the thread waited; nothing left to write.
        }
    }

    private void CheckExistingFile()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        foreach (var line in File.ReadLines(_path))
        {
            if (!IsJsonObject(line))
            {
                ServiceFiles.MoveAside(_path, "analytics");
                return;
            }
        }
    }

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void WriteBatch(List<string> batch)
    {
        var text = string.Join('\n', batch) + "\n";
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            var length = File.Exists(_path) ? new FileInfo(_path).Length : 0;
            if (length > 0 && length + bytes.Length > _settings.MaxFileBytes)
            {
                Rotate();
            }

            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Dev("Analytics: a batch could not be written: " + e.Message);
        }

        Post(bytes);
    }

    private void Rotate()
    {
        var kept = Math.Max(0, _settings.KeptFiles);
        if (kept == 0)
        {
            File.Delete(_path);
            return;
        }

        File.Delete(RotatedPath(kept));
        for (var i = kept - 1; i >= 1; i--)
        {
            if (File.Exists(RotatedPath(i)))
            {
                File.Move(RotatedPath(i), RotatedPath(i + 1));
            }
        }

        File.Move(_path, RotatedPath(1));
    }

    private void Post(byte[] lines)
    {
        if (_collector is null)
        {
            return;
        }

        try
        {
            _http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var content = new ByteArrayContent(lines);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-ndjson");
            using var request = new HttpRequestMessage(HttpMethod.Post, _collector) { Content = content };
            using var response = _http.Send(request);
            response.EnsureSuccessStatusCode();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException)
        {
            Log.Warning($"Analytics: the collector at {_collector} failed ({e.Message}); reports stay on this machine for this run.");
            _collector = null;
        }
    }
}
