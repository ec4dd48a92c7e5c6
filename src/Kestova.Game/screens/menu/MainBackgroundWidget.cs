using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The picture behind the main menu; the menu switches its holder on and off directly.</summary>
public sealed class MainBackgroundWidget : UisWidget
{
    public override bool CacheByManager => false;
}
