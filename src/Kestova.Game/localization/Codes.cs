/*
 * Turns the short keys of the language buttons, such as "CHT", into culture codes and lower-case
 * names; both lookups read one table through Find. Localizer.SetLanguage and TextGroup.Cultures
 * match on the culture codes, so a changed code has to be changed in Localizer's switches as well.
 */
namespace Kestova.Game.Localization;

/// <summary>The short language codes of the language buttons, their culture codes and names.</summary>
public static class Codes
{
    public const string EN = "en-US";
    public const string PL = "pl-PL";
    public const string FR = "fr-FR";
    public const string RU = "ru-RU";
    public const string DE = "de-DE";
    public const string TR = "tr-TR";
    public const string ES = "es-ES";
    public const string IT = "it-IT";
    /// <summary>
    /// The lookups know this code, but Tables.For has no case for it and TextGroup.Cultures no
    /// column, so its texts come out in English.
    /// </summary>
    public const string PT = "pt-PT";
    public const string BR = "pt-BR";
    public const string KO = "ko-KR";
    public const string JA = "ja-JP";
    public const string CHT = "zh-HK";
    public const string IN = "hi-IN";

    /// <summary>
    /// Keys are compared ordinally, so case counts: "EN" is found, while "en" and "en-US" are not.
    /// </summary>
    private static readonly Dictionary<string, (string Code, string Name)> Table = new(StringComparer.Ordinal)
    {
        ["EN"] = (EN, "english"),
        ["PL"] = (PL, "polish"),
        ["FR"] = (FR, "french"),
        ["RU"] = (RU, "russian"),
        ["DE"] = (DE, "german"),
        ["TR"] = (TR, "turkish"),
        ["ES"] = (ES, "spanish"),
        ["IT"] = (IT, "italian"),
        ["PT"] = (PT, "portuguese"),
        ["BR"] = (BR, "portuguese BR"),
        ["KO"] = (KO, "korean"),
        ["JA"] = (JA, "japanese"),
        ["CHT"] = (CHT, "chinese TR"),
        ["IN"] = (IN, "hindi"),
    };

    public static string GetCode(string language) => Find(language).Code;

    public static string GetLanguageName(string language) => Find(language).Name;

    /// <summary>The offered languages, in the order of the language buttons.</summary>
    public static List<string> GetAvailableCodes() => [EN, PL, FR, RU, DE, TR, ES, IT, BR, KO, JA, CHT, IN];

    /// <summary>
    /// The null test comes first because TryGetValue throws on a null key; this way null and
    /// unknown codes fail with the same ArgumentOutOfRangeException.
    /// </summary>
    private static (string Code, string Name) Find(string language)
        => language != null && Table.TryGetValue(language, out var entry)
            ? entry
            : throw new ArgumentOutOfRangeException(nameof(language), language, "Unknown short language code.");
}

/// <summary>The shapes a translation table value may take.</summary>
public interface ITranslation
{
}

public sealed class Translation : ITranslation
{
    public string Text = string.Empty;
}

public sealed class TranslationArray : ITranslation
{
    public List<string> Array = new();
}

public enum Quantity
{
    zero = 0,
    one = 1,
    two = 2,
    few = 3,
    many = 4,
    other = 5,
}

public sealed class TranslationQuantity : ITranslation
{
    public Dictionary<Quantity, string> Array = new();
}
