using Kestova.Game.UI;

namespace Kestova.Game.Tests.Screens.StandIns;

/// <summary>A stand-in for the run's screen, found by its class name as the back button finds it.</summary>
public sealed class GameScreen : UisScreen
{
    public override void OnBack(BackPressType btn)
    {
    }
}
