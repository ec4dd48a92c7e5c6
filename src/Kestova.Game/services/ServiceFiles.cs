using System.Globalization;
using System.Text.Json;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Game.Profile;

namespace Kestova.Game.Services;

/// <summary>
/// The small JSON files the desktop services keep in the data folder (advertising settings,
/// the store's journal, the local game services). A file that cannot be read is moved aside
/// with one log line and the service starts afresh; nothing here ever throws at the game.
/// </summary>
public static class ServiceFiles
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A file in the data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(DataFolder.Path, fileName);

    /// <summary>
    /// Reads a JSON file: null when it does not exist; when it exists but cannot be read as
    /// <typeparamref name="T"/> (or <paramref name="valid"/> refuses it), it is moved aside and null returned.
    /// </summary>
    public static T? Read<T>(string path, string what, Func<T, bool>? valid = null)
        where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Json);
            if (value is not null && (valid is null || valid(value)))
            {
                return value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _ = e;
        }

        MoveAside(path, what);
        return null;
    }

    /// <summary>Writes a JSON file so that an interrupted write leaves the previous contents.</summary>
    public static void Write<T>(string path, T value) => SafeFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(value, Json));

    /// <summary>Keeps an unreadable file as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" and says so once.</summary>
    public static void MoveAside(string path, string what)
    {
        var aside = path + ".corrupt-" + Clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"The {what} file could not be read; it was kept as {Path.GetFileName(aside)} and a new one started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The {what} file could not be read nor moved aside ({e.Message}); a new one is started.");
            try
            {
                File.Delete(path);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                _ = inner;
            }
        }
    }
}
