/*
 * Turns the text of a script into an ordered list of steps and stops at the first line it cannot
 * read, so a caller gets either the whole list or a ScriptSyntaxException. Parse numbers the
 * lines, strips comments and hands what is left to ParseLine, which picks a case by the first word
 * and checks the arguments through small helpers. Numbers are read with the invariant culture, so
 * a script means the same under any regional setting. Nothing is kept between calls.
 */
using System.Globalization;

namespace Kestova.Content.Driver;

/// <summary>What a script step does.</summary>
public enum ScriptVerb
{
    Wait,
    WaitFor,
    Click,
    ClickAt,
    Key,
    Back,
    Autopilot,
    Expect,
    Screenshot,
    Quit,

    /// <summary>Opens a screen, window or widget by name (what <c>--screen</c> does).</summary>
    Open,
}

/// <summary>What a <c>wait-for</c> or <c>expect</c> step looks at.</summary>
public enum ScriptSubject
{
    Screen,
    Window,
    Text,

    /// <summary>The element the keyboard and gamepad focus ring is on, by object name or shown text.</summary>
    Focus,
}

/// <summary>One step of a script with the line it was written on.</summary>
public sealed record ScriptStep(int Line, string Source, ScriptVerb Verb)
{
    public ScriptSubject Subject { get; init; }

    /// <summary>The name, text, key, or path the step names.</summary>
    public string Name { get; init; } = "";

    /// <summary>Seconds: the wait, the timeout of a wait-for, how long a key is held (0 = one frame).</summary>
    public double Seconds { get; init; }

    /// <summary>For click-at: reference coordinates (1920 x 1080, origin at the top-left corner).</summary>
    public float X { get; init; }

    public float Y { get; init; }
}

/// <summary>A script line that could not be read: its line number and why.</summary>
public sealed class ScriptSyntaxException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>
/// A text script of steps, one per line; '#' starts a comment. Names may be written in double
/// quotes to keep spaces or a trailing number as part of the name.
/// </summary>
public static class GameScript
{
    /// <summary>How long a wait-for waits when the step gives no timeout.</summary>
    public const double DefaultTimeout = 30;

    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = StripComment(lines[i]).Trim();
            if (line.Length > 0)
            {
                steps.Add(ParseLine(i + 1, line));
            }
        }

        return steps;
    }

    public static IReadOnlyList<ScriptStep> Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>
    /// Expects a trimmed, non-empty line without its comment, as Parse supplies. The verb is
    /// matched without regard to case, while names keep theirs.
    /// </summary>
    private static ScriptStep ParseLine(int number, string line)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        string verb = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // Quit only fills the required constructor argument; each case that returns a step sets
        // its own verb.
        var step = new ScriptStep(number, line, ScriptVerb.Quit);
        switch (verb.ToLowerInvariant())
        {
            case "wait":
                return step with { Verb = ScriptVerb.Wait, Seconds = Seconds(number, rest, "wait needs a number of seconds") };
            case "wait-for":
            {
                var (subject, name) = SubjectAndName(number, verb, rest);
                double timeout = DefaultTimeout;
                // Without quotes, a last word that reads as a number is the timeout: wait-for text
                // Level 5 waits up to 5 seconds for "Level". Written as "Level 5", the name ends
                // in a quote and is kept whole, with the default of 30. In "Level 5" 10 the text
                // no longer ends in a quote, so 10 is split off and the quoted part becomes the
                // name. A lone 5 has no space before it and stays a name.
                if (!IsQuoted(name) && name.LastIndexOf(' ') is int last and > 0
                    && double.TryParse(name[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double t))
                {
                    if (t <= 0)
                    {
                        throw new ScriptSyntaxException(number, "the timeout of wait-for must be more than 0 seconds");
                    }

                    timeout = t;
                    name = name[..last].TrimEnd();
                }

                return step with { Verb = ScriptVerb.WaitFor, Subject = subject, Name = Unquote(name), Seconds = timeout };
            }

            case "expect":
            {
                var (subject, name) = SubjectAndName(number, verb, rest);
                // No timeout is split off here, so expect text Level 5 looks for the whole of
                // "Level 5" even without quotes.
                return step with { Verb = ScriptVerb.Expect, Subject = subject, Name = Unquote(name) };
            }

            case "click":
                return step with { Verb = ScriptVerb.Click, Name = Unquote(Required(number, rest, "click needs the text or name of what to click")) };
            case "click-at":
            {
                // Empty parts are dropped so that extra spaces between the numbers do not change
                // the count. The values are not checked against the reference size.
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2
                    || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                {
                    throw new ScriptSyntaxException(number, "click-at needs two numbers, X and Y in reference coordinates (1920 x 1080)");
                }

                return step with { Verb = ScriptVerb.ClickAt, X = x, Y = y };
            }

            case "key":
            {
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is < 1 or > 2)
                {
                    throw new ScriptSyntaxException(number, "key needs a key name and, to hold it, a number of seconds");
                }

                // Checking the key here reports a misspelling with its line before any step runs.
                // The step stores the name as written, not the Key found.
                if (ScriptKeys.Parse(parts[0]) is null)
                {
                    throw new ScriptSyntaxException(number, $"unknown key '{parts[0]}'");
                }

                double hold = parts.Length == 2 ? Seconds(number, parts[1], "the hold time of key must be a number of seconds") : 0;
                return step with { Verb = ScriptVerb.Key, Name = parts[0], Seconds = hold };
            }

            case "back":
                return NoArguments(step with { Verb = ScriptVerb.Back }, rest);
            case "autopilot":
                return NoArguments(step with { Verb = ScriptVerb.Autopilot }, rest);
            case "quit":
                return NoArguments(step with { Verb = ScriptVerb.Quit }, rest);
            case "screenshot":
                return step with { Verb = ScriptVerb.Screenshot, Name = Unquote(Required(number, rest, "screenshot needs a file path")) };
            case "open":
                return step with { Verb = ScriptVerb.Open, Name = Unquote(Required(number, rest, "open needs the name of a screen, window or widget")) };
            default:
                throw new ScriptSyntaxException(number, $"unknown step '{verb}' (known: wait, wait-for, click, click-at, key, back, autopilot, expect, screenshot, quit)");
        }
    }

    private static ScriptStep NoArguments(ScriptStep step, string rest)
        => rest.Length == 0 ? step : throw new ScriptSyntaxException(step.Line, $"{step.Source.Split(' ')[0]} takes nothing after it, found '{rest}'");

    /// <summary>
    /// Splits "text Main Menu" into the subject Text and the name Main Menu. The name keeps its
    /// quotes, because wait-for needs them to decide whether a trailing number belongs to it;
    /// callers unquote it last.
    /// </summary>
    private static (ScriptSubject Subject, string Name) SubjectAndName(int number, string verb, string rest)
    {
        int space = rest.IndexOf(' ', StringComparison.Ordinal);
        string kind = space < 0 ? rest : rest[..space];
        string name = space < 0 ? "" : rest[(space + 1)..].Trim();
        ScriptSubject subject = kind.ToLowerInvariant() switch
        {
            "screen" => ScriptSubject.Screen,
            "window" => ScriptSubject.Window,
            "text" => ScriptSubject.Text,
            "focus" => ScriptSubject.Focus,
            _ => throw new ScriptSyntaxException(number, $"{verb} needs screen, window, text or focus, then a name; found '{rest}'"),
        };
        return (subject, Required(number, name, $"{verb} {kind} needs a name"));
    }

    private static string Required(int number, string value, string message)
        => value.Length > 0 ? value : throw new ScriptSyntaxException(number, message);

    /// <summary>
    /// Zero is allowed, so wait 0 parses. NaN fails the comparison with 0, but positive infinity
    /// passes it, which is why IsFinite is needed.
    /// </summary>
    private static double Seconds(int number, string value, string message)
        => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s)
            ? s
            : throw new ScriptSyntaxException(number, message);

    /// <summary>
    /// The length test stops a single quote mark from counting as both the opening and the closing
    /// one, which would make the slice in Unquote throw.
    /// </summary>
    private static bool IsQuoted(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"';

    private static string Unquote(string s) => IsQuoted(s) ? s[1..^1] : s;

    /// <summary>The line without its comment; a '#' inside double quotes is text.</summary>
    private static string StripComment(string line)
    {
        // Each quote mark flips the state, so click "Level #2" # go is cut at the second #. An
        // unclosed quote leaves the rest of the line as text, # included.
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                quoted = !quoted;
            }
            else if (line[i] == '#' && !quoted)
            {
                return line[..i];
            }
        }

        return line;
    }
}
