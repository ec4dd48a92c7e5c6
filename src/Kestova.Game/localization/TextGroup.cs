using System.Reflection;

namespace Kestova.Game.Localization;

/// <summary>
/// The texts of one group of screens (garage, economy, dialogs, …) in all thirteen languages,
/// kept in one file per group under localization/Texts and merged into every language's table.
/// A group is found by itself: derive from this class, give it a public parameterless
/// constructor and call <see cref="Add"/> once per key.
/// </summary>
public abstract class TextGroup
{
    private readonly Dictionary<string, string[]> _texts = new(StringComparer.Ordinal);

    /// <summary>The groups' cultures, in the order of <see cref="Add"/>'s parameters.</summary>
    public static readonly string[] Cultures =
        [Codes.EN, Codes.PL, Codes.FR, Codes.RU, Codes.DE, Codes.TR, Codes.ES, Codes.IT, Codes.BR, Codes.KO, Codes.JA, Codes.CHT, Codes.IN];

    /// <summary>The key and its texts, one per language.</summary>
    public IReadOnlyDictionary<string, string[]> Texts => _texts;

    /// <summary>The text of <paramref name="key"/> in <paramref name="culture"/>; English for a culture without a table.</summary>
    public string Text(string key, string culture)
    {
        int i = Array.IndexOf(Cultures, culture);
        return _texts[key][i < 0 ? 0 : i];
    }

    /// <summary>Adds one key with its text in every language (named arguments keep them apart).</summary>
    protected void Add(
        string key,
        string en,
        string pl,
        string fr,
        string ru,
        string de,
        string tr,
        string es,
        string it,
        string br,
        string ko,
        string ja,
        string cht,
        string hi)
    {
        if (!_texts.TryAdd(key, [en, pl, fr, ru, de, tr, es, it, br, ko, ja, cht, hi]))
        {
            throw new InvalidOperationException($"Text key \"{key}\" is added twice in {GetType().Name}.");
        }
    }
}

/// <summary>Every text group of the game, found once by looking through the game's classes.</summary>
public static class TextGroups
{
    private static readonly Lazy<IReadOnlyList<TextGroup>> Found = new(Discover);

    public static IReadOnlyList<TextGroup> All => Found.Value;

    /// <summary>Adds every group's texts of <paramref name="culture"/> to a language table; a key the table or another group already holds is a fault.</summary>
    public static Dictionary<string, string> MergeInto(Dictionary<string, string> table, string culture)
    {
        foreach (TextGroup group in All)
        {
            foreach (string key in group.Texts.Keys)
            {
                if (!table.TryAdd(key, group.Text(key, culture)))
                {
                    throw new InvalidOperationException($"Text key \"{key}\" of {group.GetType().Name} is already in the {culture} table.");
                }
            }
        }

        return table;
    }

    private static IReadOnlyList<TextGroup> Discover()
        => typeof(TextGroup).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(TextGroup)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (TextGroup)Activator.CreateInstance(t)!)
            .ToList();
}
