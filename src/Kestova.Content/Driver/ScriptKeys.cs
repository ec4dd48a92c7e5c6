/*
 * Turns a key name into a Key by trying the aliases, then a single digit, then the enum's own
 * names, and gives null when none fits.
 */
using Kestova.Engine.Input;

namespace Kestova.Content.Driver;

/// <summary>Key names as scripts write them: raylib's names (KEY_ESCAPE, ESCAPE, PAGE_UP, ZERO) or the game's own (Escape, D0).</summary>
public static class ScriptKeys
{
    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ZERO"] = Key.D0, ["ONE"] = Key.D1, ["TWO"] = Key.D2, ["THREE"] = Key.D3, ["FOUR"] = Key.D4,
        ["FIVE"] = Key.D5, ["SIX"] = Key.D6, ["SEVEN"] = Key.D7, ["EIGHT"] = Key.D8, ["NINE"] = Key.D9,
        ["EQUAL"] = Key.Equals, ["ESC"] = Key.Escape, ["RETURN"] = Key.Enter,
    };

    public static Key? Parse(string name)
    {
        string n = name.StartsWith("KEY_", StringComparison.OrdinalIgnoreCase) ? name[4..] : name;
        if (Aliases.TryGetValue(n, out Key alias))
        {
            return alias;
        }

        n = n.Replace("_", "", StringComparison.Ordinal);
        if (n.Length == 1 && char.IsAsciiDigit(n[0]))
        {
            // Relies on D0 to D9 having consecutive values: "7" gives D0 + 7.
            return Key.D0 + (n[0] - '0');
        }

        // Enum.TryParse also accepts numeric text, so the int check is what rejects a name like
        // "27".
        return Enum.TryParse(n, ignoreCase: true, out Key key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(n, out _) ? key : null;
    }
}
