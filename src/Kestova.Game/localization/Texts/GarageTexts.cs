namespace Kestova.Game.Localization;

/// <summary>The texts of the garage screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class GarageTexts : TextGroup
{
    public GarageTexts()
    {
    }
}
