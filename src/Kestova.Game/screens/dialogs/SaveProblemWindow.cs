using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// Tells the player, once, that the progress cannot be written to the disk just now; the game
/// goes on with it in memory and keeps trying. OK closes it.
/// </summary>
public sealed class SaveProblemWindow : UisWindowMove, ISaveProblemNotice
{
    // Layout data.
    internal Button? _ok;

    /// <summary>Layout: the OK button.</summary>
    public void Configure(Button ok) => _ok = ok;

    public override void OnAwake()
    {
        DialogWidgets.Wire(_ok, () => OnBack(BackPressType.Other));
        base.OnAwake();
        GameHooks.SaveProblem = this;
    }

    public void ShowSaveProblem()
    {
        if (StateHidden && UisManager.Exists)
        {
            UisManager.Show(this);
        }
    }

    protected override void OnDestroy() => GameHooks.Forget(this);
}
