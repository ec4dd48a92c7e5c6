namespace Kestova.Game.Localization;

/// <summary>The texts of the economy screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class EconomyTexts : TextGroup
{
    public EconomyTexts()
    {
    }
}
