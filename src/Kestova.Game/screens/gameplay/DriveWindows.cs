/*
 * Runs the start card, drive and pause windows of Free Ride and Test Drive. A start card loads its
 * stage before it shows; its start button then sets EnableCarAction on the play window and swaps
 * to it. The play window reads that value in DoAfterShow to either start the car afresh or unpause
 * it, so the value has to be set before the swap. Back or the pause key leads to PauseWindow,
 * which asks the stage for its current mode to choose where resume, restart and garage go.
 */
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.UI;
using GP = Kestova.Game.GameProgress;

namespace Kestova.Game.Interface;

/// <summary>Free Ride's card: free driving on the stage among parked cars, at no fuel cost.</summary>
public sealed class FreeRideStartWindow : UisWindowMove
{
    // Layout data.
    internal Button? _startButton;
    internal Button? _garageButton;

    /// <summary>
    /// Tells the two ways of hiding this card apart: the garage button sets it before Hide,
    /// StartDrive leaves it false, and DoAfterHide reads it.
    /// </summary>
    private bool _backToGarage;

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    /// <summary>
    /// Empty, so a back press does nothing here; the card is left through its two buttons.
    /// </summary>
    public override void OnBack(BackPressType btn)
    {
    }

    protected override void OnEnable()
    {
        RunWindows.Wire(_startButton, StartDrive);
        // OnEnable can run again on the same button, so old listeners go first; otherwise one tap
        // would run the handler several times.
        _garageButton?.OnClick.RemoveAllListeners();
        _garageButton?.OnClick.AddListener(() =>
        {
            AudioManager.PlayButtonClick();
            _backToGarage = true;
            UisManager.Hide(this);
        });
    }

    protected override void DoBeforeShow()
    {
        GameplayLinks.Ads.ShowBanner();
        // Runs on every show, so a restart from PauseWindow, which reopens this card, also reloads
        // the last picked stage.
        RunWindows.Stage?.LoadFreeRide(GameConfig.Instance.Profile.Variables.LastPickedStage, 50);
        base.DoBeforeShow();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        DesktopKeys.FocusMain(_startButton);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        GameplayLinks.Ads.HideBanner();
        if (!_backToGarage) return;
        // Cleared before leaving, or the next hide, caused by starting a drive, would go to the
        // garage as well.
        _backToGarage = false;
        PauseWindow.GarageAfterAdvert();
    }

    protected override void Update()
    {
        // Confirm is false while a menu navigator exists, because the navigator presses the button
        // focused in DoAfterShow; one key press therefore starts the drive once.
        if (RunWindows.TakesKeys(this) && DesktopKeys.Confirm) RunWindows.Press(_startButton);
    }

    private void StartDrive()
    {
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryFreeRide, "Drive", "Start", 1);
        if (GameManager.Car is { } car) car.FreeRideGames++;
        GP.Progress.ReportProgress(new GP.FreeRide(GameConfig.Instance.Profile.Variables.PickedCarId));
        RunWindows.Stage?.LevelSetDirty();
        // Set before the swap because the play window may still hold UnpauseAfterPause from an
        // earlier pause, which would skip the fresh start.
        UisManager.Get<FreeRidePlayWindow>().EnableCarAction = EnableCarActionType.EnableAfterStart;
        UisManager.HideCurrentWindowAndOpenAnother<FreeRidePlayWindow>();
    }
}

/// <summary>The driving state of Free Ride and Test Drive: controls on, the back key pauses.</summary>
public abstract class DrivePlayWindow : UisWindow
{
    /// <summary>
    /// Keeps its value between shows, so the opener sets it each time: start cards use
    /// EnableAfterStart, PauseWindow uses UnpauseAfterPause.
    /// </summary>
    public EnableCarActionType EnableCarAction { get; set; }

    public override bool EnableWidgetsFirst => false;

    public override bool EnableWindowBack => false;

    public override void OnBack(BackPressType btn)
    {
        // A press while the window is still moving in or out is dropped, so a second press cannot
        // pause again during the swap.
        if (State != WidgetStateType.Visible) return;
        RunWindows.Car?.PauseCar(true);
        UisManager.HideCurrentWindowAndOpenAnother<PauseWindow>();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        var car = RunWindows.Car;
        if (car != null)
        {
            // A fresh start clears the crash flag, enables the car and readies the stage. Any
            // other value only unpauses, leaving those as they were so the run carries on.
            if (EnableCarAction == EnableCarActionType.EnableAfterStart)
            {
                car.Crashed = false;
                car.PauseCar(false);
                car.EnableCar(true);
                RunWindows.Stage?.ReadyToStart();
            }
            else
            {
                car.PauseCar(false, false);
            }
        }
    }

    protected override void Update()
    {
        // Pause is false when its key is bound to back too; the back handling then pauses by
        // itself, and one press does not act twice.
        if (RunWindows.TakesKeys(this) && DesktopKeys.Pause) UisManager.OnBack(BackPressType.HardwareButton);
    }
}

public sealed class FreeRidePlayWindow : DrivePlayWindow
{
    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarGoBackWidget").Prepend(UisManager.Get<GameControllersWidget>());
}

/// <summary>Test Drive's card: a drive in a car the player does not own, for the time left.</summary>
public sealed class TestDriveStartWindow : UisWindowMove
{
    // Layout data.
    internal Button? _startButton;

    public override IEnumerable<UisWidget> EnabledWidgets => [UisManager.Get<ToolbarTestDriveWidget>()];

    public override void OnBack(BackPressType btn)
    {
    }

    protected override void OnEnable() => RunWindows.Wire(_startButton, StartDrive);

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        DesktopKeys.FocusMain(_startButton);
    }

    protected override void DoBeforeShow()
    {
        RunWindows.Stage?.LoadTestDrive(GameConfig.Instance.Profile.Variables.LastPickedStage);
        RunWindows.Stage?.CarCamera?.ResetCameraPosition();
        base.DoBeforeShow();
    }

    protected override void Update()
    {
        if (RunWindows.TakesKeys(this) && DesktopKeys.Confirm) RunWindows.Press(_startButton);
    }

    private void StartDrive()
    {
        AnalyticsManager.LogEvent(AnalyticsManager.CategoryTestDrive, "Drive", "Start", 1);
        RunWindows.Stage?.LevelSetDirty();
        UisManager.Get<TestDrivePlayWindow>().EnableCarAction = EnableCarActionType.EnableAfterStart;
        UisManager.HideCurrentWindowAndOpenAnother<TestDrivePlayWindow>();
    }
}

public sealed class TestDrivePlayWindow : DrivePlayWindow
{
    public override IEnumerable<UisWidget> EnabledWidgets =>
        UisByName.Widgets("ToolbarGoBackWidget").Prepend(UisManager.Get<GameControllersWidget>()).Append(UisManager.Get<ToolbarTestDriveWidget>());
}

/// <summary>The pause of every mode: resume, restart, settings, garage.</summary>
public sealed class PauseWindow : UisWindowMove
{
    // Layout data.
    internal Button? _resume;
    internal Button? _restart;
    internal Button? _settings;
    internal Button? _garage;

    /// <summary>
    /// Set only when leaving Free Ride, so that DoAfterHide runs the advertisement then and not
    /// after a resume or restart, which hide this window too.
    /// </summary>
    private bool _backToGarage;

    public override IEnumerable<UisWidget> EnabledWidgets => UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget");

    /// <summary>Leaving Free Ride: the loading cover, a full-screen advertisement, then the garage.</summary>
    internal static void GarageAfterAdvert()
    {
        UisByName.Show(nameof(Kestova.Game.Screens.LoadingBackgroundWidget));
        AudioManager.Mute(true);
        // The unmute and the garage both wait for this callback; until it runs, the game stays
        // silent behind the loading cover.
        GameplayLinks.Ads.ShowFullscreen(() =>
        {
            AudioManager.Mute(false);
            GameplayLinks.ShowGarage();
        });
    }

    public override void OnBack(BackPressType btn)
    {
        if (State == WidgetStateType.Visible) Resume();
    }

    protected override void DoBeforeShow()
    {
        _resume?.OnClick.RemoveAllListeners();
        _resume?.OnClick.AddListener(Resume);
        RunWindows.Wire(_restart, Restart);
        RunWindows.Wire(_settings, GameplayLinks.ShowSettings);
        RunWindows.Wire(_garage, Garage);
        GameplayLinks.Ads.ShowBanner();
        base.DoBeforeShow();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        DesktopKeys.FocusMain(_resume);
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        GameplayLinks.Ads.HideBanner();
        // Unwired once hidden; DoBeforeShow wires the buttons again on the next show.
        foreach (var b in new[] { _resume, _restart, _settings, _garage }) b?.OnClick.RemoveAllListeners();
        if (!_backToGarage) return;
        _backToGarage = false;
        GarageAfterAdvert();
    }

    protected override void Update()
    {
        if (!RunWindows.TakesKeys(this)) return;
        // At most one action runs per frame, and confirm wins over restart when both go down
        // together.
        if (DesktopKeys.Confirm) Resume();
        else if (DesktopKeys.Restart) RunWindows.Press(_restart);
        else if (DesktopKeys.Pause) Resume();
    }

    /// <summary>
    /// Without a stage this falls back to TimeAttack, the mode the default branches below serve.
    /// </summary>
    private static GameManager.GameModeType Mode => RunWindows.Stage?.CurrentGameMode ?? GameManager.GameModeType.TimeAttack;

    private void Resume()
    {
        switch (Mode)
        {
            case GameManager.GameModeType.FreeRide:
                UisManager.Get<FreeRidePlayWindow>().EnableCarAction = EnableCarActionType.UnpauseAfterPause;
                UisManager.HideCurrentWindowAndOpenAnother<FreeRidePlayWindow>();
                break;
            case GameManager.GameModeType.TestDrive:
                UisManager.Get<TestDrivePlayWindow>().EnableCarAction = EnableCarActionType.UnpauseAfterPause;
                UisManager.HideCurrentWindowAndOpenAnother<TestDrivePlayWindow>();
                break;
            default:
                UisManager.Get<TimeAttackPlayWindow>().EnableCarAction = EnableCarActionType.UnpauseAfterPause;
                UisManager.HideCurrentWindowAndOpenAnother<TimeAttackPlayWindow>();
                break;
        }
    }

    private void Restart()
    {
        // The car is reset first, then the mode's start card opens instead of the drive, so the
        // player has to press start again.
        RunWindows.Car?.ResetCar();
        switch (Mode)
        {
            case GameManager.GameModeType.FreeRide:
                UisManager.HideCurrentWindowAndOpenAnother<FreeRideStartWindow>();
                break;
            case GameManager.GameModeType.TestDrive:
                UisManager.HideCurrentWindowAndOpenAnother<TestDriveStartWindow>();
                break;
            default:
                UisManager.HideCurrentWindowAndOpenAnother<TimeAttackStartWindow>();
                break;
        }
    }

    private void Garage()
    {
        if (Mode == GameManager.GameModeType.FreeRide)
        {
            // Only hides here; DoAfterHide sees the flag and opens the garage after the
            // advertisement. The other modes go there directly.
            _backToGarage = true;
            UisManager.Hide(this);
            return;
        }
        _backToGarage = false;
        if (Mode == GameManager.GameModeType.TestDrive)
        {
            var vars = GameConfig.Instance.Profile.Variables;
            // Puts back the car picked before the test drive: with backup 3 and test car 7,
            // PickedCarId becomes 3 again. It is saved with the time left at zero before the
            // garage opens; without this the borrowed car would stay picked.
            vars.PickedCarId = vars.PickedCarIdBackup;
            vars.TestDriveTimeLeft = 0f;
            GameConfig.SaveProfile();
        }
        GameplayLinks.ShowGarage();
    }
}
