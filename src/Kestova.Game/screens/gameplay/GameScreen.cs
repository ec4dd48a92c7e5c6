/*
 * Runs a drive from loading to teardown. DoBeforeShow covers the display with the loading
 * background, DoShow loads the stage scene and the car where needed and has the stage manager load
 * the mode, and DoAfterShow lifts the cover and opens the start window of that same mode. Hiding
 * covers the display again, cleans the stage up and switches its model off. The stage, car, level
 * and mode come from the profile's variables, so they have to be set before the screen is shown.
 * GameControllersWidget, the driving controls, chooses its steering control anew at each show.
 */
using System.Collections;
using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.Scenes;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Services;
using Kestova.Game.Stages;
using Kestova.Game.UI;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Game.Interface;

/// <summary>
/// The screen every run is played under: showing it loads the picked stage and car, prepares the picked mode and
/// opens that mode's start window; hiding it tears the run down.
/// </summary>
public sealed class GameScreen : UisScreen, IStageScreens
{
    /// <summary>
    /// Root of the loaded stage. Hiding the screen only deactivates it, so the next run on the same
    /// stage can skip the scene load and switch it on again.
    /// </summary>
    private SceneObject? _gameModel;
    private ITimeAttackToolbar? _taToolbar;
    private ITestDriveToolbar? _tdToolbar;

    /// <summary>The stage scene's manager.</summary>
    public AbstractStageManager? StageManager { get; private set; }

    /// <summary>The player's car of the runs.</summary>
    public CarSetup? Car { get; private set; }

    /// <summary>The screen is loading the stage or the car.</summary>
    public bool Loading { get; private set; }

    public override void OnAwake()
    {
        base.OnAwake();
        StageHooks.Screens = this;
    }

    protected override void OnDestroy()
    {
        // Withdraws only its own registration: if another object has taken the hook in the
        // meantime, that one stays in place.
        if (ReferenceEquals(StageHooks.Screens, this)) StageHooks.Screens = StageHooks.Nothing.Instance;
    }

    /// <summary>
    /// Looked up on first use and then kept, as is the test drive toolbar below.
    /// </summary>
    public ITimeAttackToolbar TimeAttackToolbar => _taToolbar ??= UisManager.Get<ToolbarTimeAttackWidget>();

    public ITestDriveToolbar TestDriveToolbar => _tdToolbar ??= UisManager.Get<ToolbarTestDriveWidget>();

    public override void OnBack(BackPressType btn)
    {
        // The mode's windows handle the back key.
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        UisByName.Show(nameof(Kestova.Game.Screens.LoadingBackgroundWidget));
    }

    protected override IEnumerator DoShow()
    {
        Loading = true;
        var hub = GameConfig.Instance;
        var vars = hub.Profile.Variables;
        // An id outside 1 to 4 loads the nearest scene (0 gives stage 1, 9 gives stage 4); the
        // stored LastPickedStage is left as it is.
        var sceneName = Constants.Scenes.GetStageNameById(Math.Clamp((int)vars.LastPickedStage, 1, 4));

        // 1. The stage: loaded unless it is the one already there.
        if (SceneManager.Instance.ActiveSceneName != sceneName || StageManager == null || StageManager.IsDestroyed)
        {
            var load = SceneManager.Instance.LoadSceneAsync(sceneName);
            yield return load.Wait();
            _gameModel = SceneObject.FindWithTag(Constants.Tags.ParkingLevel);
            // Searches under the tagged root, inactive children included, and falls back to the
            // static instance when the root or the manager is not found there.
            StageManager = _gameModel?.GetComponentInChildren<AbstractStageManager>(includeInactive: true) ?? AbstractStageManager.Instance;
            // A new stage has to receive a car through PrepareStage, and that happens only in the
            // loading branch below; clearing the reference forces that branch.
            Car = null;
        }

        // 2. The picked car.
        var carId = (int)vars.PickedCarId;
        if (carId != 0 && StageManager != null)
        {
            // The car of the last run is used again only while it is alive and still the picked
            // one.
            if (Car != null && (Car.IsDestroyed || Car.CarId != carId))
            {
                if (!Car.IsDestroyed) SceneObject.Destroy(Car.SceneObject);
                // Cleared before the release call, so that this property no longer holds on to the
                // old car.
                Car = null;
                Res.ReleaseUnreferenced();
            }
            if (Car == null)
            {
                var request = Res.LoadAsync<SceneObject>("CarPrefabs/Car_" + carId.ToString(CultureInfo.InvariantCulture));
                yield return request.Wait();
                Res.ReleaseUnreferenced();
                // Null both when the prefab is missing and when it carries no CarSetup; the error
                // is logged and step 3 is then skipped.
                Car = request.Asset?.GetComponent<CarSetup>();
                if (Car == null)
                {
                    Log.Error("There is no car " + carId.ToString(CultureInfo.InvariantCulture) + " to drive.");
                }
                else
                {
                    if (GameManager.CarSetup is { } setup) Car.ApplyUpgrades(setup, GameManager.Car);
                    if (Car.CarComponents.Rigidbody is { } rb)
                    {
                        // A freshly loaded car gets its drag values and starts from rest, with no
                        // speed or spin.
                        rb.Drag = 1f;
                        rb.AngularDrag = 1f;
                        rb.Velocity = default;
                        rb.AngularVelocity = default;
                    }
                    // The car is switched off before the stage receives it, so PrepareStage works
                    // on a disabled car.
                    Car.EnableCar(false);
                    StageManager.PrepareStage(Car);
                }
            }
        }

        // 3. The mode.
        if (StageManager != null && Car != null)
        {
            // DoAfterShow switches on the same value to choose the start window, so a new mode
            // needs a case in both places; a value without a case counts as Time Attack in both.
            switch ((GameManager.GameModeType)vars.LastPickedGameMode)
            {
                case GameManager.GameModeType.FreeRide:
                    StageManager.LoadFreeRide(vars.LastPickedStage, 50);
                    break;
                case GameManager.GameModeType.TestDrive:
                    StageManager.LoadTestDrive(vars.LastPickedStage);
                    break;
                default:
                    StageManager.LoadLevel(vars.LastPickedStage, vars.LastPickedLevel);
                    break;
            }
        }

        // 4. On show.
        _gameModel?.SetActive(true);
        // Yields once with the stage already active before Loading drops and the base show begins.
        yield return null;
        Loading = false;
        yield return base.DoShow();
    }

    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        UisByName.HideIfVisible(nameof(Kestova.Game.Screens.LoadingBackgroundWidget));
        switch ((GameManager.GameModeType)GameConfig.Instance.Profile.Variables.LastPickedGameMode)
        {
            case GameManager.GameModeType.FreeRide:
                UisManager.Show<FreeRideStartWindow>();
                break;
            case GameManager.GameModeType.TestDrive:
                UisManager.Show<TestDriveStartWindow>();
                break;
            default:
                UisManager.Show<TimeAttackStartWindow>();
                break;
        }
        AudioManager.StartPlaylist(AudioManager.Playlists.Game);
    }

    protected override void DoBeforeHide()
    {
        base.DoBeforeHide();
        UisByName.Show(nameof(Kestova.Game.Screens.LoadingBackgroundWidget));
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        // Cleanup comes before the model is deactivated, and the loading background goes last, so
        // the teardown happens behind it.
        StageManager?.CleanupStage();
        _gameModel?.SetActive(false);
        AudioManager.StartPlaylist(AudioManager.Playlists.Menu);
        UisByName.HideIfVisible(nameof(Kestova.Game.Screens.LoadingBackgroundWidget));
    }

    public void ShowGarage() => GameplayLinks.ShowGarage();

    public void HideGameControllers() => UisManager.Hide<GameControllersWidget>();

    public void OpenFinishWindow(StageSummary summary)
    {
        var finish = UisManager.Get<TimeAttackFinishWindow>();
        // The window is filled before it is opened, so it appears with this run's summary.
        finish.PrepareFinishWindow(summary);
        UisManager.HideCurrentWindowAndOpenAnother<TimeAttackFinishWindow>();
    }

    public void PrepareFinishWindowAhead(StageSummary summary) => UisManager.Get<TimeAttackFinishWindow>().PrepareAhead(summary);

    public void HideTestDrivePlayWindow() => UisManager.Hide<TestDrivePlayWindow>();

    public void LogScreen(string name) => AnalyticsManager.LogScreen(name);
}

/// <summary>The on-screen driving controls: the wheel or the tilt control by the steering setting, pedals, shifter, camera pad.</summary>
public sealed class GameControllersWidget : UisWidget
{
    // Layout data.
    internal SceneObject? _steeringWheel;
    internal SceneObject? _gyroscope;
    internal SteeringWheelInput? _steeringWheelInput;

    public SteeringWheelInput? SteeringWheelInput => _steeringWheelInput;

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        // Only the value 1 selects tilt; any other value, or a missing configuration, leaves the
        // wheel. The two controls get opposite states, so they are not both active.
        var tilt = GameConfig.Instance != null && GameConfig.Instance.Profile.Settings.Steering.TiltSteering == 1;
        _steeringWheel?.SetActive(!tilt);
        _gyroscope?.SetActive(tilt);
    }
}
