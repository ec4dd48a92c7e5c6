namespace Kestova.Game.Localization;

/// <summary>The texts of the gameplay screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class GameplayTexts : TextGroup
{
    public GameplayTexts()
    {
    }
}
