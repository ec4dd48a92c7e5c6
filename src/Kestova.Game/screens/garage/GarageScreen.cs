/*
 * Runs the garage as a set of pages: _state names the current page, EnabledWidgets turns it into
 * the widgets that belong on screen, and OnBack into the step back. Showing the screen resets the
 * page, makes sure the garage scene and its manager are there, and then either opens a new
 * player's window or loads the picked car. LoadCarRoutine swaps the car model over several frames;
 * while it waits, GameManager.LoadingCar keeps the spinner turning and the back key ignored. Other
 * windows and widgets also move the page through CurrentState or SetGarageState, which only store
 * the value, so whoever calls them must show and hide the widgets.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Scenes;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Scenes;
using Kestova.Game.Services;
using Kestova.Game.UI;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Game.Screens;

/// <summary>
/// The garage: loads the showroom scene, shows the picked car on its turntable and walks the garage's pages (base
/// menu, car picker, upgrades and the four customisation pages); each page decides its widgets and its back step.
/// A new player is first offered a test drive, then given a first car.
/// </summary>
public sealed class GarageScreen : UisScreen
{
    public enum GarageState
    {
        /// <summary>
        /// No page: EnabledWidgets then yields only the toolbars and OnBack does nothing.
        /// FirstTestDriveWindow sets it before it opens the game screen, and DoBeforeShow puts Base
        /// back on the next show.
        /// </summary>
        None = 0,
        Base = 1,
        Customization = 2,
        CustomWindows = 3,
        CustomColors = 4,
        CustomRims = 5,
        CustomLicense = 6,
        Upgrades = 7,
        CarPicker = 8,
    }

    /// <summary>The car's resource path: this prefix and the car id.</summary>
    public const string CarPrefabPrefix = "CarPrefabs/Car_";

    /// <summary>Degrees per second the loading spinner turns.</summary>
    public const float SpinnerSpeed = -50f;

    // Design data.
    internal string _reflectionCubemapResource = "Reflections/Garage";
    internal SceneObject? _loadCarIndicator;
    internal RectTransform? _loadCarIndicatorIcon;

    /// <summary>
    /// The tagged object of the garage scene. It is switched off on hide and reused on the next
    /// show, but another scene load can destroy it, so DoShow and DoAfterHide test IsDestroyed as
    /// well as null.
    /// </summary>
    private SceneObject? _gameModel;
    private GarageSceneManager? _garageManager;
    private GarageState _state = GarageState.Base;
    /// <summary>
    /// Limits the tested-car offer to one display in this screen's lifetime; it is not saved and
    /// nothing here resets it.
    /// </summary>
    private bool _spTestedCarAlreadyDisplayed;
    private CarSetup? _car;
    /// <summary>
    /// Number of the newest model load. Each load keeps its own number and compares it after
    /// waiting, so only the newest one may place its car.
    /// </summary>
    private int _loadsStarted;

    /// <summary>The car now shown in the garage, or null (also once the garage scene has gone with it).</summary>
    public CarSetup? Car
    {
        // A reference to a destroyed car reads as null here, so code should go through this
        // property and not _car; otherwise it could touch a car that went away with its scene.
        get => _car is { IsDestroyed: false } ? _car : null;
        set => _car = value;
    }

    /// <summary>The page the garage is on; other pages move it as they open and close.</summary>
    public GarageState CurrentState
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>How many car loads actually loaded a model (a repeated request for the shown car does not).</summary>
    public int CarModelsLoaded { get; private set; }

    public GarageSceneManager? GarageManager => _garageManager;

    public bool SpecialOfferShown => _spTestedCarAlreadyDisplayed;

    /// <summary>
    /// An iterator, so _state is read when the result is enumerated, not when the property is read.
    /// A new page needs a case here and one in OnBack.
    /// </summary>
    public override IEnumerable<UisWidget> EnabledWidgets
    {
        get
        {
            foreach (var w in UisByName.Widgets("ToolbarWidget", "ToolbarCurrencyWidget"))
            {
                yield return w;
            }

            var goBack = UisByName.Widgets("ToolbarGoBackWidget");
            switch (_state)
            {
                // Without a picked car the guard fails and no other case matches, so the base page
                // shows only the toolbars until a first car is chosen.
                case GarageState.Base when GameConfig.Instance.Profile.Variables.PickedCarId != 0:
                    yield return UisManager.Get<BottomGarageMenuWidget>();
                    yield return UisManager.Get<CarStatisticsWidget>();
                    break;
                case GarageState.Customization:
                    yield return UisManager.Get<BottomCustomizationMenuWidget>();
                    break;
                case GarageState.CustomWindows:
                    yield return UisManager.Get<CustomWindowsWidget>();
                    yield return UisManager.Get<CustomPurchaseWidget>();
                    foreach (var w in goBack) yield return w;
                    break;
                case GarageState.CustomColors:
                    yield return UisManager.Get<CustomColorsWidget>();
                    yield return UisManager.Get<CustomPurchaseWidget>();
                    foreach (var w in goBack) yield return w;
                    break;
                case GarageState.CustomRims:
                    yield return UisManager.Get<CustomRimsWidget>();
                    yield return UisManager.Get<CustomPurchaseWidget>();
                    foreach (var w in goBack) yield return w;
                    break;
                case GarageState.CustomLicense:
                    yield return UisManager.Get<CustomPlatesWidget>();
                    yield return UisManager.Get<CustomPurchaseWidget>();
                    foreach (var w in goBack) yield return w;
                    break;
                case GarageState.Upgrades:
                    yield return UisManager.Get<UpgradesPartsWidget>();
                    yield return UisManager.Get<UpgradesPurchaseWidget>();
                    yield return UisManager.Get<CarStatisticsWidget>();
                    foreach (var w in goBack) yield return w;
                    break;
                case GarageState.CarPicker:
                    yield return UisManager.Get<CarPurchaseWidget>();
                    yield return UisManager.Get<CarPickerWidget>();
                    yield return UisManager.Get<CarStatisticsWidget>();
                    foreach (var w in goBack) yield return w;
                    break;
            }
        }
    }

    public void Configure(string reflectionCubemapResource, SceneObject loadCarIndicator, RectTransform loadCarIndicatorIcon)
    {
        _reflectionCubemapResource = reflectionCubemapResource;
        _loadCarIndicator = loadCarIndicator;
        _loadCarIndicatorIcon = loadCarIndicatorIcon;
    }

    /// <summary>
    /// Stores the page only; no widget is shown or hidden by it.
    /// </summary>
    public void SetGarageState(GarageState state) => _state = state;

    /// <summary>Shows car <paramref name="carId"/> in the garage (0 only removes the shown car); runs over frames.</summary>
    public void LoadCar(int carId) => StartRoutine(LoadCarRoutine(carId));

    /// <summary>
    /// Opens the offer only when it was not shown before, is still valid, and the player's progress
    /// meets both conditions below.
    /// </summary>
    public void ShowTestedCarSpecialOffer()
    {
        if (_spTestedCarAlreadyDisplayed || !GameConfig.IsSpecialOfferValid(CfgStarterPack.StarterPackType.TestedCar))
        {
            return;
        }

        var progress = GameConfig.Instance.Profile.Progress;
        // Tests only the lowest bit of Run: 5 (binary 101) passes, 4 (binary 100) does not. At
        // least one time attack must have been played too.
        if ((progress.Other.Run & 1) == 0 || progress.TimeAttack.Played <= 0)
        {
            return;
        }

        // Set before the window is asked for, so the offer is not tried again even if that window
        // is missing or does not open.
        _spTestedCarAlreadyDisplayed = true;
        GarageLinks.ShowStarterPackWindow(CfgStarterPack.StarterPackType.TestedCar);
    }

    public override void OnAwake()
    {
        base.OnAwake();
        _loadCarIndicator?.SetActive(false);
    }

    public override void OnBack(BackPressType btn)
    {
        // Leaving a page while a model loads would act on a car that is not there yet, so the
        // press is dropped.
        if (GameManager.LoadingCar)
        {
            return;
        }

        // Each page below is left only when its main widget is fully Visible. A press during
        // another widget state is ignored, which keeps a quick second press from running the step
        // twice.
        switch (_state)
        {
            case GarageState.Base:
                UisManager.Show<MainMenuScreen>();
                break;
            case GarageState.Customization:
                if (!IsVisible<BottomCustomizationMenuWidget>()) return;
                _state = GarageState.Base;
                UisManager.Hide<BottomCustomizationMenuWidget>();
                UisManager.Show<BottomGarageMenuWidget>();
                // The statistics are not among the customisation page's widgets, so they have to
                // be shown again for the base page.
                UisManager.Show<CarStatisticsWidget>();
                break;
            case GarageState.CustomWindows:
                if (!LeavePartPage<CustomWindowsWidget>()) return;
                // Reached only when the page was really left; an ignored press must not touch the
                // car's look. The colour and rim pages follow the same order.
                Car?.ResetWindowsColor();
                break;
            case GarageState.CustomColors:
                if (!LeavePartPage<CustomColorsWidget>()) return;
                Car?.ResetBodyColor();
                break;
            case GarageState.CustomRims:
                if (!LeavePartPage<CustomRimsWidget>()) return;
                Car?.ResetRim();
                break;
            case GarageState.CustomLicense:
                // While the plate is being typed, the back key only ends the typing.
                if (!IsVisible<CustomPlatesWidget>() || UisManager.Get<CustomPlatesWidget>().Field is { IsFocused: true }) return;
                LeavePlatesPage();
                // Puts the plate stored on the player's car record back on the model, so text that
                // was typed but not bought does not stay. A missing record passes null.
                Car?.SetLicensePlates(GameManager.Car?.SelectedLicense);
                break;
            case GarageState.Upgrades:
                if (!IsVisible<UpgradesPartsWidget>()) return;
                _state = GarageState.Base;
                UisManager.Hide<UpgradesPartsWidget>();
                UisManager.Hide<UpgradesPurchaseWidget>();
                HideGoBack();
                UisManager.Show<BottomGarageMenuWidget>();
                // The statistics belong to both the upgrades and the base page, so they stay up
                // and are only refreshed with the shown car's values.
                UisManager.Get<CarStatisticsWidget>().RefreshStats(Car);
                break;
            case GarageState.CarPicker:
                if (!IsVisible<CarPickerWidget>()) return;
                _state = GarageState.Base;
                UisManager.Get<CarPickerWidget>().CleanUp();
                UisManager.Hide<CarPickerWidget>();
                UisManager.Hide<CarPurchaseWidget>();
                HideGoBack();
                UisManager.Show<BottomGarageMenuWidget>();
                // With no picked car the base page has no statistics, so the panel the picker
                // showed must go.
                if (GameConfig.Instance.Profile.Variables.PickedCarId == 0 && UisManager.Get<CarStatisticsWidget>().StateVisible)
                {
                    UisManager.Hide<CarStatisticsWidget>();
                }

                break;
        }
    }

    /// <summary>The plate page closes into the customisation menu (after a back press or a bought plate).</summary>
    internal void LeavePlatesPage()
    {
        // The state moves first, so anything that reads EnabledWidgets during the hide and show
        // calls below already gets the customisation page's list.
        _state = GarageState.Customization;
        UisManager.Hide<CustomPlatesWidget>();
        if (UisManager.Get<CustomPurchaseWidget>().StateVisible)
        {
            UisManager.Hide<CustomPurchaseWidget>();
        }

        HideGoBack();
        UisManager.Show<BottomCustomizationMenuWidget>();
    }

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        // Each show starts at the base page, whatever page or None was left behind by the last
        // visit.
        _state = GarageState.Base;
        // A car kept from an earlier visit gets the garage reflections again; a car loaded later
        // gets them in LoadCarRoutine.
        Car?.SetReflectionCube(_reflectionCubemapResource);
        AnalyticsManager.LogScreen("Garage");
    }

    protected override IEnumerator DoShow()
    {
        // The scene is prepared again if another scene is active or the kept object is missing or
        // destroyed. With the garage already active, only the lookup is repeated and no scene is
        // loaded.
        if (SceneManager.Instance.ActiveSceneName != Constants.Scenes.Garage || _gameModel == null || _gameModel.IsDestroyed)
        {
            if (SceneManager.Instance.ActiveSceneName != Constants.Scenes.Garage)
            {
                var load = SceneManager.Instance.LoadSceneAsync(Constants.Scenes.Garage);
                yield return load.Wait();
            }

            _gameModel = SceneObject.FindWithTag(Constants.Tags.Garage);
            _garageManager = _gameModel?.GetComponent<GarageSceneManager>();
            // Only logged: the screen still opens, and LoadCarRoutine later finds no car holder
            // and shows no car.
            if (_garageManager == null)
            {
                Log.Error("The garage scene has no object tagged \"Garage\" with its scene manager.");
            }
        }

        // Undoes the SetActive(false) of DoAfterHide when the same scene object is used again.
        _gameModel?.SetActive(true);
        yield return null;
    }

    /// <summary>
    /// Takes one of three ways: the test drive offer, the first-car window, or the normal garage.
    /// The first two return early, so a player without a car gets no model load, special offer or
    /// daily reward check.
    /// </summary>
    protected override void DoAfterShow()
    {
        base.DoAfterShow();
        var profile = GameConfig.Instance.Profile;
        // The test drive runs on the game screen: a build without it goes straight to the first car.
        if (profile.Variables.TestDriveTimeLeft > 0 && UisByName.Exists("GameScreen"))
        {
            UisManager.Show<FirstTestDriveWindow>();
            return;
        }

        if (profile.Variables.PickedCarId == 0 || profile.Cars.Count == 0)
        {
            UisManager.Show<CollectFirstCarWindow>();
            return;
        }

        LoadCar(profile.Variables.PickedCarId);
        ShowTestedCarSpecialOffer();
        GarageLinks.CheckDayByDayReward();
    }

    protected override void DoAfterHide()
    {
        base.DoAfterHide();
        // The model is switched off, not destroyed, so a return to the garage can reuse it while
        // its scene lives.
        if (_gameModel is { IsDestroyed: false })
        {
            _gameModel.SetActive(false);
        }

        _loadCarIndicator?.SetActive(false);
    }

    /// <summary>
    /// Works in three steps: remove a different shown car, load the wanted model if none is shown,
    /// refresh the statistics. If car 3 is shown, a request for 3 only refreshes, a request for 5
    /// swaps the model, and 0 just removes it.
    /// </summary>
    private IEnumerator LoadCarRoutine(int carId)
    {
        if (Car != null && Car.CarId != carId)
        {
            // Destroys the car's own root object where one is set, and the object holding the
            // CarSetup otherwise.
            SceneObject.Destroy(Car.CarComponents.Car ?? Car.SceneObject);
            // Must be cleared before the check below, which loads a model only when no car is
            // shown. Dropping the reference also comes before the release of unused resources.
            Car = null;
            Res.ReleaseUnreferenced();
        }

        if (Car == null && carId > 0)
        {
            GameManager.LoadingCar = true;
            // Takes this load's number. If car 3 takes number 1 and car 5 then takes 2 while 3
            // still loads, the first finds 1 != 2 after its wait and gives up.
            var load = ++_loadsStarted;
            StartRoutine(AnimateLoadingIndicator());
            // The invariant culture keeps the path the same under every system language; car 5
            // gives "CarPrefabs/Car_5".
            var request = Res.LoadAsync<SceneObject>(CarPrefabPrefix + carId.ToString(CultureInfo.InvariantCulture));
            yield return request.Wait();
            var instance = request.Asset;
            Res.ReleaseUnreferenced();
            var setup = instance?.GetComponent<CarSetup>();
            if (load != _loadsStarted)
            {
                // A later request took over while this model loaded.
                if (instance != null) SceneObject.Destroy(instance);
                // LoadingCar stays true on this exit because the newer load is still running and
                // clears it itself.
                yield break;
            }

            // Both the model and a place to put it are needed. On failure the instance is
            // destroyed and LoadingCar cleared; if it stayed true, the spinner would keep turning
            // and OnBack would ignore every press.
            if (setup == null || _garageManager?.CarHolder == null)
            {
                Log.Warning(setup == null
                    ? $"Garage: car {carId} has no model that loads; no car is shown."
                    : "Garage: the garage scene has no car holder; no car is shown.");
                if (instance != null) SceneObject.Destroy(instance);
                GameManager.LoadingCar = false;
            }
            else
            {
                Car = setup;
                setup.EnableCar(false);
                var carTransform = setup.CarComponents.CarTrans ?? setup.Transform;
                // Parented without keeping the world pose, then set to zero position and no
                // rotation, so the car stands exactly at the holder and follows its movement.
                carTransform.SetParent(_garageManager.CarHolder, keepWorldPose: false);
                carTransform.LocalPosition = Vector3.Zero;
                carTransform.LocalRotation = Quaternion.Identity;
                if (setup.CarComponents.Rigidbody is { } body)
                {
                    // Kinematic, so gravity and collisions do not move the car away from the
                    // holder.
                    body.IsKinematic = true;
                }

                setup.SetReflectionCube(_reflectionCubemapResource);
                CarModelsLoaded++;
                GameManager.LoadingCar = false;
            }
        }

        // Runs for every request that was not overtaken, also when the car was already shown,
        // removed or failed to load; Car may be null here.
        UisManager.Get<CarStatisticsWidget>().RefreshStats(Car);
    }

    /// <summary>
    /// Runs beside the load and ends by itself on the first frame after LoadingCar turns false, so
    /// LoadingCar must be set before this routine starts.
    /// </summary>
    private IEnumerator AnimateLoadingIndicator()
    {
        _loadCarIndicator?.SetActive(true);
        while (GameManager.LoadingCar)
        {
            if (_loadCarIndicatorIcon != null)
            {
                // Scaled by frame time, so the speed does not depend on the frame rate: a frame of
                // 0.02 s turns the icon by 0.02 * -50 = -1 degree, converted to radians for the
                // quaternion.
                _loadCarIndicatorIcon.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.DeltaTime * SpinnerSpeed * MathUtil.Deg2Rad);
            }

            yield return null;
        }

        _loadCarIndicator?.SetActive(false);
    }

    /// <summary>
    /// True for the Visible state alone; any other state counts as not visible.
    /// </summary>
    private static bool IsVisible<T>()
        where T : UisBaseObject => UisManager.Get<T>().State == WidgetStateType.Visible;

    /// <summary>
    /// Shared way back from the windows, colours and rims pages to the customisation menu. Returns
    /// false and changes nothing when the page is not fully visible, and the caller must then stop
    /// too.
    /// </summary>
    private bool LeavePartPage<T>()
        where T : UisWidget
    {
        if (!IsVisible<T>())
        {
            return false;
        }

        _state = GarageState.Customization;
        UisManager.Hide<T>();
        UisManager.Hide<CustomPurchaseWidget>();
        HideGoBack();
        UisManager.Show<BottomCustomizationMenuWidget>();
        return true;
    }

    /// <summary>
    /// The widget is found by class name, and only hidden where it is showing.
    /// </summary>
    private static void HideGoBack()
    {
        foreach (var w in UisByName.Widgets("ToolbarGoBackWidget"))
        {
            if (w.StateVisible) UisManager.Hide(w);
        }
    }
}
