using Kestova.Game.Core;
using Kestova.Game.Localization;

namespace Kestova.Content.UiKit;

/// <summary>Whether trophies carry a shape and a letter besides their colour (the player's desktop setting).</summary>
public static class TrophyMarks
{
    /// <summary>The letter of trophy 1 (bronze) to 3 (gold) in the current language, or null while trophies go by colour.</summary>
    public static string? Letter(int trophy)
        => DesktopSettings.Current.TrophyStyle == TrophyStyleType.ShapeAndLetter ? Localizer.Translate("trophy_letter_" + trophy) : null;
}
