using System.Globalization;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.Text;

/// <summary>The style of a piece of rich text, as the tags around it set it.</summary>
public readonly record struct RichStyle(bool Bold, bool Italic, Color? Color, float? Size, float SizeScale)
{
    public static RichStyle Plain => new(false, false, null, null, 1f);

    /// <summary>The size in the label's units: an absolute size tag wins, a percent scales the label's size.</summary>
    public float ResolveSize(float baseSize) => Size ?? (baseSize * SizeScale);
}

public enum RichItemKind
{
    Text,
    Sprite,
    LineBreak,
}

/// <summary>One item of parsed rich text: a run of text, an inline sprite or a line break.</summary>
public readonly record struct RichItem(RichItemKind Kind, string Value, RichStyle Style)
{
    public override string ToString() => Kind switch
    {
        RichItemKind.Text => $"Text({Value})",
        RichItemKind.Sprite => $"Sprite({Value})",
        _ => "Break",
    };
}

/// <summary>
/// Reads the label markup the game's texts use: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;,
/// &lt;size=N&gt;, &lt;size=N%&gt;, their closing tags, &lt;sprite name=x&gt;, &lt;lt&gt; (a literal '&lt;')
/// and CR LF / LF line breaks. Anything that is not one of these tags stays as literal text. Sizes
/// are held to a sane range, so no text can ask for a picture the size of a house.
/// </summary>
public static class RichText
{
    /// <summary>The largest size a tag may ask for, in the label's units.</summary>
    public const float MaxTagSize = 256f;

    /// <summary>The largest scale a percent size may ask for.</summary>
    public const float MaxTagScale = 4f;

    /// <summary>Text from outside (a server, a player) shown as it is: no tag in it takes effect.</summary>
    public static string Escape(string? text) => string.IsNullOrEmpty(text) ? string.Empty : text.Replace("<", "<lt>", StringComparison.Ordinal);

    public static List<RichItem> Parse(string? text)
    {
        var items = new List<RichItem>();
        if (string.IsNullOrEmpty(text))
        {
            return items;
        }

        int bold = 0, italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<(float? Size, float Scale)>();
        var run = new System.Text.StringBuilder();

        RichStyle Current() => new(
            bold > 0,
            italic > 0,
            colors.Count > 0 ? colors.Peek() : null,
            sizes.Count > 0 ? sizes.Peek().Size : null,
            sizes.Count > 0 ? sizes.Peek().Scale : 1f);

        void Flush()
        {
            if (run.Length > 0)
            {
                items.Add(new RichItem(RichItemKind.Text, run.ToString(), Current()));
                run.Clear();
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                Flush();
                items.Add(new RichItem(RichItemKind.LineBreak, string.Empty, Current()));
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }

            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (tag == "lt")
                    {
                        run.Append('<');
                        i = close + 1;
                        continue;
                    }

                    if (tag.Length > 0 && !char.IsWhiteSpace(tag[0]) && !char.IsWhiteSpace(tag[^1]) && TryApplyTag(tag, ref bold, ref italic, colors, sizes, Flush, out string? sprite))
                    {
                        if (sprite != null)
                        {
                            items.Add(new RichItem(RichItemKind.Sprite, sprite, Current()));
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            run.Append(c);
            i++;
        }

        Flush();
        return items;
    }

    /// <summary>The text without its tags (line breaks as '\n', sprites dropped).</summary>
    public static string StripTags(string? text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var item in Parse(text))
        {
            if (item.Kind == RichItemKind.Text)
            {
                sb.Append(item.Value);
            }
            else if (item.Kind == RichItemKind.LineBreak)
            {
                sb.Append('\n');
            }
        }

        return sb.ToString();
    }

    private static bool TryApplyTag(
        string tag,
        ref int bold,
        ref int italic,
        Stack<Color> colors,
        Stack<(float? Size, float Scale)> sizes,
        Action flush,
        out string? sprite)
    {
        sprite = null;
        string lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "b":
                flush();
                bold++;
                return true;
            case "/b":
                flush();
                bold = Math.Max(0, bold - 1);
                return true;
            case "i":
                flush();
                italic++;
                return true;
            case "/i":
                flush();
                italic = Math.Max(0, italic - 1);
                return true;
            case "/color":
                flush();
                colors.TryPop(out _);
                return true;
            case "/size":
                flush();
                sizes.TryPop(out _);
                return true;
        }

        if (TryValue(tag, "color", out string value))
        {
            if (!Color.TryParseHex(value, out Color color))
            {
                return false;
            }

            flush();
            colors.Push(color);
            return true;
        }

        if (TryValue(tag, "size", out value))
        {
            bool percent = value.EndsWith('%');
            string number = percent ? value[..^1] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n < 0 || float.IsNaN(n))
            {
                return false;
            }

            flush();
            sizes.Push(percent ? (null, Math.Min(n / 100f, MaxTagScale)) : (Math.Min(n, MaxTagSize), 1f));
            return true;
        }

        if (lower.StartsWith("sprite", StringComparison.Ordinal))
        {
            string rest = tag[6..].Trim();
            if (TryValue(rest, "name", out value) && value.Length > 0)
            {
                flush();
                sprite = value;
                return true;
            }

            if (rest.StartsWith('=') && rest.Length > 1)
            {
                flush();
                sprite = Unquote(rest[1..].Trim());
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads "key=value" or "key=\"value\"".</summary>
    private static bool TryValue(string tag, string key, out string value)
    {
        value = string.Empty;
        if (!tag.StartsWith(key, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        string rest = tag[key.Length..].TrimStart();
        if (!rest.StartsWith('='))
        {
            return false;
        }

        value = Unquote(rest[1..].Trim());
        return true;
    }

    private static string Unquote(string s)
        => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;
}
