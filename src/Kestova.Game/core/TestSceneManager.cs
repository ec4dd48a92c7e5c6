using System.Collections;
using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.Routines;
using Kestova.Engine.Scenes;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Stages;

namespace Kestova.Game.Scenes;

/// <summary>
/// The developer scene: opens a stage with a car on a level (Free Ride for level 0) straight away, drives it with
/// the keyboard or a gamepad and shows the run on screen. Until the game screen exists it does that screen's work:
/// it creates the car, hands it to the stage manager, prepares the run and readies it.
/// </summary>
public sealed class TestSceneManager : Behaviour
{
    // Design data.
    public int CarId = 1;
    public int StageId = 1;
    public int LevelId = 1;

    /// <summary>Adds the keyboard and gamepad control (a scripted driver replaces it).</summary>
    public bool KeyboardControl = true;

    /// <summary>A scripted drive to follow instead of the keyboard (the autopilot).</summary>
    public DrivePath? Autopilot;

    /// <summary>Seeds the bare Free Ride's choices: where the car starts and which cars stand parked.</summary>
    public const int FreeRideSeed = 2;

    /// <summary>The car of the run once it is ready.</summary>
    public CarSetup? Car { get; private set; }

    public bool Ready { get; private set; }

    protected override void Start()
    {
        SceneObject.KeepAlive();
        StartRoutine(Run());
    }

    /// <summary>Play through the game screen and its windows (the interface is loaded) rather than the bare run with a text view.</summary>
    public bool WithWindows;

    /// <summary>With the windows: open the game screen at once (otherwise a screen named on the command line opens first).</summary>
    public bool OpenGameScreen = true;

    private IEnumerator Run()
    {
        if (WithWindows)
        {
            yield return RunThroughWindows();
            yield break;
        }

        var scene = Constants.Scenes.GetStageNameById(StageId);
        var load = SceneManager.Instance.LoadScene(scene);
        yield return load.Wait();
        yield return new WaitUntil(() => AbstractStageManager.Instance != null);
        var manager = AbstractStageManager.Instance!;

        var hub = GameConfig.Instance;
        if (hub != null)
        {
            var vars = hub.Profile.Variables;
            vars.PickedCarId = (byte)CarId;
            vars.LastPickedStage = (byte)StageId;
            vars.LastPickedLevel = (byte)LevelId;
        }
        GameManager.ReadyToGo = true;

        var hud = SceneObject.GetComponent<TestSceneHud>() ?? SceneObject.AddComponent<TestSceneHud>();
        StageHooks.Screens = hud;

        var carObject = Kestova.Engine.Resources.Resources.Load<SceneObject>("CarPrefabs/Car_" + CarId.ToString(CultureInfo.InvariantCulture));
        var car = carObject?.GetComponent<CarSetup>();
        if (car == null)
        {
            Log.Error("There is no car " + CarId.ToString(CultureInfo.InvariantCulture) + " to drive.");
            yield break;
        }

        manager.PrepareStage(car);
        if (hub?.Cars.GetCarSetup(CarId) is { } setup) car.ApplyUpgrades(setup, hub.Profile.GetCar(CarId));
        if (LevelId == 0)
        {
            // Looking at a stage: the same start and the same parked cars every time, so runs can be compared.
            manager.Random = new Random(FreeRideSeed);
            manager.LoadFreeRide(StageId);
        }
        else
        {
            manager.LoadLevel(StageId, LevelId);
        }

        if (!manager.LevelPrepared) yield break;

        // The start and play windows: a fresh run, the car held until the accelerator, the camera behind it.
        manager.LevelSetDirty();
        car.EnableCar(true);
        yield return null;
        manager.ReadyToStart();
        if (Autopilot != null)
        {
            var driver = SceneObject.AddComponent<WaypointDriver>();
            driver.Car = car;
            driver.Path = Autopilot;
        }
        else if (KeyboardControl && SceneObject.GetComponent<DevDriveControl>() == null)
        {
            SceneObject.AddComponent<DevDriveControl>();
        }
        Car = car;
        Ready = true;
        Log.Info(LevelId == 0
            ? string.Format(CultureInfo.InvariantCulture, "Free Ride on stage {0} with car {1}.", StageId, CarId)
            : string.Format(CultureInfo.InvariantCulture, "Stage {0} level {1} with car {2}: gold {3} s, silver {4} s, bronze {5} s.",
                StageId, LevelId, CarId, manager.LevelTimes.Gold, manager.LevelTimes.Silver, manager.LevelTimes.Bronze));
    }

    /// <summary>
    /// The game screen loads the stage and the car and opens the mode's start window; the autopilot then presses start,
    /// taps to start and drives the level's scripted path through the on-screen controls.
    /// </summary>
    private IEnumerator RunThroughWindows()
    {
        var hub = GameConfig.Instance;
        var vars = hub.Profile.Variables;
        vars.PickedCarId = (byte)CarId;
        if (hub.Profile.GetCar(CarId) == null) hub.Profile.Cars.Add(new Profile.CfgUnlockedCar { Id = CarId });
        vars.LastPickedStage = (byte)StageId;
        vars.LastPickedLevel = (byte)Math.Max(1, LevelId);
        vars.LastPickedGameMode = (byte)(LevelId == 0 ? GameManager.GameModeType.FreeRide : GameManager.GameModeType.TimeAttack);
        if (LevelId != 0 && hub.Profile.Inventory.Fuel < hub.Server.Fuel.TimeAttackFuelCost) hub.UpdateInventory(0, 0, 0, hub.Server.Fuel.TimeAttackFuelCost);
        GameManager.ReadyToGo = true;
        yield return new WaitUntil(() => UI.UisManager.IsInitialized);
        UI.UisByName.HideIfVisible(nameof(Screens.LoadingBackgroundWidget));
        if (!OpenGameScreen) yield break;
        UI.UisManager.Show<Interface.GameScreen>();
        var screen = UI.UisManager.Get<Interface.GameScreen>();
        yield return new WaitUntil(() => screen.State == UI.WidgetStateType.Visible);
        Car = screen.Car;
        Ready = Car != null;
        if (Autopilot == null || Car == null || LevelId == 0) yield break;

        var start = UI.UisManager.Get<Interface.TimeAttackStartWindow>();
        var play = UI.UisManager.Get<Interface.TimeAttackPlayWindow>();
        yield return new WaitUntil(() => start.State == UI.WidgetStateType.Visible && !UI.UisManager.BlockInput);
        start._startButton?.OnClick.Invoke();
        yield return new WaitUntil(() => play.State == UI.WidgetStateType.Visible && !UI.UisManager.BlockInput);
        play.TapToStart();
        yield return null;
        var driver = SceneObject.AddComponent<WaypointDriver>();
        driver.Car = Car;
        driver.Path = Autopilot;
    }

    protected override void Update()
    {
        if (!WithWindows && Engine.Input.Input.GetKeyDown(Engine.Input.Key.Escape)) Engine.Platform.Platform.Quit();
    }
}
