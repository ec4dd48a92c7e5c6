/*
 * Routes the clicks of a six-button bar to windows and screens, and controls when those buttons
 * react. Configure supplies the controls and has to run before OnAwake, because OnAwake attaches
 * handlers to whatever buttons are set at that moment. On each show, DoBeforeShow refreshes the
 * buttons and the badge, DoAfterShow enables input, and DoBeforeHide takes it away again.
 */
using Kestova.Engine.Core;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The main menu's bottom bar: quit, credits, profile, achievements, settings and play, with a badge for unclaimed achievements.</summary>
public sealed class BottomMainMenuWidget : UisWidgetMove
{
    // Design data.
    internal BottomMenuButton? _quit, _credits, _profile, _achievements, _settings, _play;
    internal SceneObject? _newAchi;

    /// <summary>
    /// OfType drops null entries, so the loops below skip buttons that were not configured.
    /// </summary>
    private IEnumerable<BottomMenuButton> Buttons => new[] { _quit, _credits, _profile, _achievements, _settings, _play }.OfType<BottomMenuButton>();

    public BottomMenuButton? PlayButton => _play;

    public SceneObject? NewAchievementBadge => _newAchi;

    public void Configure(BottomMenuButton quit, BottomMenuButton credits, BottomMenuButton profile, BottomMenuButton achievements, BottomMenuButton settings, BottomMenuButton play, SceneObject newAchi)
    {
        (_quit, _credits, _profile, _achievements, _settings, _play, _newAchi) = (quit, credits, profile, achievements, settings, play, newAchi);
    }

    public override void OnAwake()
    {
        base.OnAwake();
        Wire(_quit, () => UisByName.Show("QuitGameWindow"));
        Wire(_credits, () => UisByName.Show("CreditsWindow"));
        Wire(_profile, () => UisByName.Show("ProfileWindow"));
        Wire(_achievements, () =>
        {
            // The window is shown only if its Initialize call returns true; otherwise the click
            // opens nothing.
            if (UisByName.Call("AchievementsWindow", "Initialize"))
            {
                UisByName.Show("AchievementsWindow");
            }
        });
        Wire(_settings, () => UisByName.Show("SettingsWindow"));
        Wire(_play, UisManager.Show<GarageScreen>);
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        foreach (var b in Buttons)
        {
            b.Refresh(false);
        }

        // The badge is decided once per show, from the count at this moment.
        _newAchi?.SetActive(GameConfig.Instance.Profile.Progress.UnclaimedAchievements.Count > 0);
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        SetInteractable(true);
        GarageLinks.StarterPackPrepareAndShow(CfgStarterPack.StarterPackType.Basic);
    }

    protected override void DoBeforeHide()
    {
        base.DoBeforeHide();
        SetInteractable(false);
        GarageLinks.StarterPackHideIfVisible();
    }

    private void SetInteractable(bool on)
    {
        foreach (var b in Buttons)
        {
            b.IsInteractable = on;
        }
    }

    /// <summary>
    /// Adds a listener without removing an earlier one, so wiring the same button twice would run
    /// its action twice per click. A null button is skipped.
    /// </summary>
    private static void Wire(BottomMenuButton? button, Action action)
    {
        button?.OnClick.AddListener(() =>
        {
            AudioManager.PlayButtonClick();
            action();
        });
    }
}
