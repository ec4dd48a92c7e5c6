namespace Kestova.Game.Localization;

/// <summary>The texts of the menu screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class MenuTexts : TextGroup
{
    public MenuTexts()
    {
    }
}
