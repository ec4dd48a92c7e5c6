using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>Who made the game and with what: the version is bound, the rest is layout text.</summary>
public sealed class CreditsWindow : UisWindowMove
{
    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.Toolbars();

    public string Bind_GameVersion => GameConfig.Instance.Static.GameVersion;
}
