/*
 * Ties the background holder to the life of the screen: DoBeforeShow switches it on before the
 * base class runs, and DoAfterHide switches it off after the base class is done, so the picture
 * covers the whole time between.
 */
using Kestova.Game.Scenes;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The main menu: the toolbars, the bottom menu and the background picture; a back press asks to quit.</summary>
public sealed class MainMenuScreen : UisScreen
{
    /// <summary>
    /// The bottom menu comes last, after the toolbars looked up by name.
    /// </summary>
    public override IEnumerable<UisWidget> EnabledWidgets
        => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget").Append(UisManager.Get<BottomMainMenuWidget>());

    public override void OnBack(BackPressType btn) => UisByName.Show("QuitGameWindow");

    protected override void DoBeforeShow()
    {
        UisManager.Get<MainBackgroundWidget>().Holder.SetActive(true);
        base.DoBeforeShow();
        AnalyticsManager.LogScreen("Main menu");
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        GarageLinks.CheckDayByDayReward();
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        UisManager.Get<MainBackgroundWidget>().Holder.SetActive(false);
    }
}
