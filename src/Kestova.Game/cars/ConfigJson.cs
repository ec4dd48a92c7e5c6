using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestova.Engine.Core;

namespace Kestova.Game.Cars;

/// <summary>
/// Reads the game's JSON data files (catalogue, starter packs) from the assets folder
/// beside the program. Records use public fields, enums are written by name, colours
/// as "#RRGGBB" or "#RRGGBBAA" and byte arrays as arrays of numbers.
/// </summary>
internal static class ConfigJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>Folder that holds the data files; tests may point it elsewhere.</summary>
    public static string AssetsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Loads assets/<paramref name="resourcePath"/>.json. A missing file gives null; an
    /// unreadable one logs an error and gives null.
    /// </summary>
    public static T? Load<T>(string resourcePath) where T : class
    {
        var file = Path.Combine(AssetsFolder, resourcePath + ".json");
        if (!File.Exists(file))
        {
            Log.Warning($"Data file not found: {file}");
            return null;
        }

        try
        {
            return Parse<T>(File.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"Data file {file} could not be read: {e.Message}");
            return null;
        }
    }

    public static T? Parse<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, Options);
}

/// <summary>An RGBA colour (components 0 to 1) stored as "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class HexColorConverter : JsonConverter<Vector4>
{
    public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString() ?? throw new JsonException("A colour must be a text such as \"#RRGGBBAA\".");
        if (!TryParse(text, out var colour))
        {
            throw new JsonException($"\"{text}\" is not a colour of the form \"#RRGGBB\" or \"#RRGGBBAA\".");
        }

        return colour;
    }

    public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        => writer.WriteStringValue(Format(value));

    public static bool TryParse(string text, out Vector4 colour)
    {
        colour = default;
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        colour = new Vector4((value >> 24) & 0xFF, (value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF) / 255f;
        return true;
    }

    public static string Format(Vector4 colour)
    {
        static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return $"#{Byte(colour.X):X2}{Byte(colour.Y):X2}{Byte(colour.Z):X2}{Byte(colour.W):X2}";
    }
}

/// <summary>A byte array stored as an array of numbers rather than as Base64 text.</summary>
internal sealed class ByteArrayAsNumbersConverter : JsonConverter<byte[]>
{
    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("Expected an array of numbers from 0 to 255.");
        }

        var values = new List<byte>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            values.Add(reader.GetByte());
        }

        return [.. values];
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var b in value)
        {
            writer.WriteNumberValue(b);
        }

        writer.WriteEndArray();
    }
}
