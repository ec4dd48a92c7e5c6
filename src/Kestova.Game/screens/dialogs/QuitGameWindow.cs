using System.Collections;
using Kestova.Engine.Platform;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// "Quit Game — Are you sure?": opened by the main menu's quit button and back action, and by
/// the window's close button. Yes blocks all input, slides the window out, darkens the screen
/// and ends the game (which saves the profile on the way out); no closes the question.
/// </summary>
public sealed class QuitGameWindow : UisWindowMove, IQuitGameWindow
{
    // Layout data.
    internal Button? _yes;
    internal Button? _no;

    /// <summary>Layout: the yes and no buttons.</summary>
    public void Configure(Button yes, Button no) => (_yes, _no) = (yes, no);

    public bool IsShowing => StateVisible;

    public override void OnAwake()
    {
        DialogWidgets.Wire(_yes, () => StartRoutine(QuitGame()));
        DialogWidgets.Wire(_no, () => OnBack(BackPressType.Other));
        base.OnAwake();
        GameHooks.QuitGameWindow = this;
    }

    void IQuitGameWindow.Show() => UisManager.Show(this);

    public IEnumerator QuitGame()
    {
        UisManager.BlockInput = true;
        yield return UisUtils.SmoothMove(this, false);
        yield return DialogRoutines.Blackout();
        Platform.Quit();
    }

    protected override void OnDestroy() => GameHooks.Forget(this);
}

/// <summary>Steps the closing dialogs share.</summary>
internal static class DialogRoutines
{
    /// <summary>Shows the screen blackout directly and waits until it covers the screen.</summary>
    public static IEnumerator Blackout()
    {
        var blackout = UisManager.Get<ScreenBlackoutWidget>();
        UisManager.Show(blackout);
        while (blackout.State != WidgetStateType.Visible)
        {
            yield return null;
        }
    }
}
