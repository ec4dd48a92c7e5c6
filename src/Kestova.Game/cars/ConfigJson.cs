using System.Text.Json;
using System.Text.Json.Serialization;
using Kestova.Engine.Rendering;
using Kestova.Engine.Resources;

namespace Kestova.Game.Cars;

/// <summary>
/// JSON helpers of the game's data files (catalogue, starter packs), which load through
/// the engine's resources: records use public fields, enums are written by name,
/// colours as "#RRGGBB" or "#RRGGBBAA" and byte arrays as arrays of numbers.
/// </summary>
internal static class ConfigJson
{
    /// <summary>Reads data text with the same options as the resource loader.</summary>
    public static T? Parse<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, Resources.JsonOptions);
}

/// <summary>A colour stored as "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (text is null || !Color.TryParseHex(text, out var colour))
        {
            throw new JsonException($"A colour must be a text of the form \"#RRGGBB\" or \"#RRGGBBAA\", not {text ?? reader.TokenType.ToString()}.");
        }

        return colour;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.ToHex(withAlpha: true));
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
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var value))
            {
                throw new JsonException("Expected an array of numbers from 0 to 255.");
            }

            values.Add(value);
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
