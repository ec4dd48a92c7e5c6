using System.Collections;
using Kestova.Engine.Platform;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>
/// Shown at start-up in place of the main menu when a newer build is out. Its window offers
/// to quit and open the store page, or to play on; the back key does nothing until the player
/// chooses to play on (the game manager is not ready before that).
/// </summary>
public sealed class NewVersionScreen : UisScreen
{
    /// <summary>The analytics screen name.</summary>
    public const string ScreenName = "New version";

    public override IEnumerable<UisWidget> EnabledWidgets => DialogWidgets.ByClassName(nameof(NewVersionWindow));

    public override void OnBack(BackPressType btn)
    {
    }

    protected override void DoBeforeShow()
    {
        SetMainBackground(true);
        base.DoBeforeShow();
        AnalyticsManager.LogScreen(ScreenName);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        SetMainBackground(false);
    }

    private static void SetMainBackground(bool active)
    {
        foreach (var background in DialogWidgets.ByClassName("MainBackgroundWidget"))
        {
            background.Holder.SetActive(active);
        }
    }
}

/// <summary>"A new version is ready": OK quits and opens the store page, later plays on to the main menu.</summary>
public sealed class NewVersionWindow : UisWindowMove
{
    /// <summary>The screen that later opens.</summary>
    public const string MainMenu = "MainMenuScreen";

    // Layout data.
    internal Button? _ok;
    internal Button? _later;

    /// <summary>Layout: the OK and later buttons.</summary>
    public void Configure(Button ok, Button later) => (_ok, _later) = (ok, later);

    public override void OnAwake()
    {
        DialogWidgets.Wire(_ok, () => StartRoutine(QuitGame()));
        DialogWidgets.Wire(_later, RunGame);
        base.OnAwake();
    }

    public IEnumerator QuitGame()
    {
        UisManager.BlockInput = true;
        yield return UisUtils.SmoothMove(this, false);
        yield return DialogRoutines.Blackout();
        Platform.Quit();
        GameManager.OpenGameStore(true);
    }

    public void RunGame()
    {
        GameManager.ReadyToGo = true;
        if (DialogWidgets.ByClassNameAny(MainMenu) is UisScreen menu)
        {
            UisManager.Show(menu);
        }
    }
}
