using System.Globalization;

namespace Kestova.Game.Profile;

/// <summary>
/// Guarded values: a number kept as text with two random characters on each
/// side, so that a memory scanner does not find the plain digits.
/// </summary>
public static class Extensions
{
    private const int FirstChar = 33;
    private const int LastChar = 99;

    public static string PrePostfix(this int value) => Wrap(value.ToString(CultureInfo.InvariantCulture));

    public static string PrePostfix(this ulong value) => Wrap(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The number in a guarded text; an empty text is 0.</summary>
    public static int RemovePrePostFix(this string text)
        => string.IsNullOrEmpty(text) ? 0 : int.Parse(Digits(text), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>The unsigned number in a guarded text; an empty text is 0.</summary>
    public static ulong RemovePrePostFixUlong(this string text)
        => string.IsNullOrEmpty(text) ? 0UL : ulong.Parse(Digits(text), NumberStyles.None, CultureInfo.InvariantCulture);

    private static ReadOnlySpan<char> Digits(string text) => text.AsSpan(2, text.Length - 4);

    private static string Wrap(string digits)
    {
        return string.Create(digits.Length + 4, digits, static (span, d) =>
        {
            // Two passes, each adding one character in front and one at the end.
            span[1] = RandomChar();
            span[^2] = RandomChar();
            span[0] = RandomChar();
            span[^1] = RandomChar();
            d.AsSpan().CopyTo(span[2..]);
        });
    }

    private static char RandomChar() => (char)Random.Shared.Next(FirstChar, LastChar + 1);
}
