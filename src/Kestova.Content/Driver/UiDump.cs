using System.Text.Json;
using Kestova.Engine.Core;

namespace Kestova.Content.Driver;

/// <summary>
/// A JSON picture of what is on screen: the current screen, the open windows in stack order
/// (the current one last), the shown widgets, the element the focus ring is on, every drawn label with its object path and text,
/// and every button with its path, text and whether it can be pressed.
/// </summary>
public static class UiDump
{
    public static string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Time.FrameCount);
            w.WriteString("screen", UiQuery.CurrentScreen);
            w.WriteStartArray("windows");
            foreach (string window in UiQuery.Windows())
            {
                w.WriteStringValue(window);
            }

            w.WriteEndArray();
            w.WriteStartArray("widgets");
            foreach (string widget in UiQuery.Widgets())
            {
                w.WriteStringValue(widget);
            }

            w.WriteEndArray();
            if (UiQuery.Focused is { } focused)
            {
                w.WriteString("focus", UiQuery.PathOf(focused));
            }
            else
            {
                w.WriteNull("focus");
            }

            w.WriteStartArray("labels");
            foreach (ShownLabel label in UiQuery.Labels())
            {
                w.WriteStartObject();
                w.WriteString("path", label.Path);
                w.WriteString("text", label.Text);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("buttons");
            foreach (ShownButton button in UiQuery.Buttons())
            {
                w.WriteStartObject();
                w.WriteString("path", button.Path);
                w.WriteString("text", button.Text);
                w.WriteBoolean("interactable", button.Interactable);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the dump; a failure to write is logged, never thrown.</summary>
    public static bool Write(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllText(full, ToJson());
            Log.Info($"Interface dump written: {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not write the interface dump {path}: {ex.Message}");
            return false;
        }
    }
}
