namespace Kestova.Game.Localization;

/// <summary>The texts of the dialogs screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class DialogsTexts : TextGroup
{
    public DialogsTexts()
    {
    }
}
