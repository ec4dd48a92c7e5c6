/*
 * Prepares a stage, runs it frame by frame and closes the run. PrepareStage takes the car first;
 * then LoadLevel, LoadFreeRide or LoadTestDrive sets the mode, rebuilds the holders for spawned
 * objects and places the car and the map. ReadyToStart gives the camera back to the car, and the
 * first accelerator press sets _levelStarted, which lets Update move the clock or the countdown.
 * Park and OnCarImpact start routines that stop the car, fill the StageSummary, update and save
 * the profile and open the finish window. The stage managers at the end add the logging of their
 * own screen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Routines;
using Kestova.Game.Cameras;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Profile;
using Kestova.Game.Services;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Game.Stages;

/// <summary>
/// The owner of whatever is played on a stage: adopts the player's car, builds a Time Attack level, a Free Ride or a
/// Test Drive map from the level data, resets the on-screen controls, starts the run on the first accelerator press,
/// runs the Time Attack clock and the Test Drive countdown, and closes a run when the car parks or crashes.
/// </summary>
public abstract class AbstractStageManager : Behaviour, IStageRun
{
    public const string SpawnsName = "Spawns", StaticCarsName = "StaticCars", LevelPropsName = "LevelProps", DynamicName = "Dynamic";

    // Design data, set by the stage scene.
    internal SceneObject? _stageParent;
    internal CarCamera? _carCamera;
    internal SceneObject? _tireMarksManager;
    internal string _reflectionCubemapResource = "";

    private GameManager.GameModeType _gameMode = GameManager.GameModeType.TimeAttack;
    /// <summary>
    /// _levelPrepared says the spawned map matches the current ids and lets LoadLevel return early;
    /// failed loads, LevelSetDirty and CleanupStage clear it. _levelStarted is the gate of Update
    /// and ParkingOpen: the accelerator press opens it, and a new preparation, a continue after a
    /// crash or the end of a Test Drive closes it.
    /// </summary>
    private bool _levelPrepared, _levelStarted;
    private int _currentStageId, _currentLevelId;
    private LevelObject? _level;
    private FreeRideObject? _levelFr;
    /// <summary>
    /// Fallback times apply until LoadLevel reads the level's own for the current car, so a summary
    /// can be built at any moment.
    /// </summary>
    private LevelTime _times = LevelTime.Fallback(0);
    /// <summary>
    /// Number of variants by car family, read at the first Time Attack level and then kept;
    /// CleanupStage leaves it alone because it does not depend on the level.
    /// </summary>
    private Dictionary<string, int>? _carsVariations;
    private List<string>? _freeRideCars;
    private CarSetup? _car;
    private Transform? _carCameraTrans;
    private CfgUnlockedLevel? _profileLevel;
    private StageSummary? _summary;
    private Transform? _spawns, _spawnsCars, _spawnsProps, _spawnsDynamic;
    private ParkingPlace? _parkingPlace;
    private ITimeAttackToolbar? _taWidget;
    private ITestDriveToolbar? _tdWidget;
    private readonly TimeAttackClock _clock = new();
    /// <summary>
    /// Progress of the countdown beeps: LoadTestDrive sets it from the seconds left and
    /// TestDriveCountdown.Beep moves it on by reference.
    /// </summary>
    private byte _tdBeepTime = 3;
    /// <summary>
    /// The input the start handler is attached to, remembered apart from _car so that unsubscribing
    /// reaches the same object even after another car was adopted.
    /// </summary>
    private VehicleInputAdapter? _acceleratedSource;
    private Engine.Physics.Vehicle.VehiclePhysics? _impactSource;
    private bool _tyreMarksSubscribed;

    /// <summary>The manager of the loaded stage.</summary>
    public static AbstractStageManager? Instance { get; private set; }

    /// <summary>Raised with the penalty in whole seconds when a cone is hit.</summary>
    public static event Action<int>? PenaltyAdded;

    /// <summary>Tells the controls to jump back to a neutral value: axis name, value.</summary>
    public static event Action<string, float>? ResetController;

    /// <summary>Random numbers for parked-car variants and free-ride fills (tests seed it).</summary>
    internal Random Random { get; set; } = new();

    public int CurrentStageId => _currentStageId;
    public int CurrentLevelId => _currentLevelId;
    public int CurrentCarId => _car?.CarId ?? 0;
    public GameManager.GameModeType CurrentGameMode => _gameMode;
    public float CurrentLevelTime => _clock.LevelTime;
    public float CurrentGoalTime => _clock.GoalTime;
    public byte CurrentTrophyStep => _clock.CurrentTrophy;
    public LevelTime LevelTimes => _times;
    public CfgUnlockedLevel? ProfileLevel => _profileLevel;
    public CarSetup? Car => _car;
    public CarSetup? CurrentCar => _car;
    public StageSummary? Summary => _summary;
    public bool LevelPrepared => _levelPrepared;
    public bool LevelStarted => _levelStarted;
    public LevelObject? Level => _level;
    public FreeRideObject? FreeRide => _levelFr;
    public ParkingPlace? ParkingPlace => _parkingPlace;
    public CarCamera? CarCamera => _carCamera;
    public Transform? Spawns => _spawns;

    /// <summary>True while the camera flies to the finish view.</summary>
    public bool CameraFlying { get; private set; }

    /// <summary>
    /// Registers this manager in two places, Instance and StageLink.Current; OnDestroy has to clear
    /// both.
    /// </summary>
    protected override void Awake()
    {
        _carCameraTrans = _carCamera?.Transform;
        Instance = this;
        StageLink.Current = this;
    }

    protected override void OnEnable()
    {
        if (_tyreMarksSubscribed) return;
        CarSetupLinks.TireMarksEnabledChanged += ApplyTireMarks;
        _tyreMarksSubscribed = true;
        // The event reports only later changes, so the setting is also applied once here;
        // otherwise a change made while the manager was disabled would be missed.
        ApplyTireMarks();
    }

    protected override void OnDisable()
    {
        if (!_tyreMarksSubscribed) return;
        CarSetupLinks.TireMarksEnabledChanged -= ApplyTireMarks;
        _tyreMarksSubscribed = false;
    }

    protected override void OnDestroy()
    {
        UnsubscribeAccelerated();
        if (_impactSource != null) _impactSource.Impact -= OnImpact;
        // Each reference is cleared only while it still points here, so a manager that registered
        // later keeps its place when this one is destroyed after it.
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(StageLink.Current, this)) StageLink.Current = null;
    }

    private void ApplyTireMarks()
    {
        // Without a loaded config the marks are off; with one, only the setting value 1 turns them
        // on.
        var on = GameConfig.Instance != null && GameConfig.Instance.Profile.Settings.Graphics.TireMarksEnabled == 1;
        _tireMarksManager?.SetActive(on);
    }

    private static IStageScreens Screens => StageHooks.Screens;

    private ITimeAttackToolbar TaWidget => _taWidget ??= Screens.TimeAttackToolbar;

    private ITestDriveToolbar TdWidget => _tdWidget ??= Screens.TestDriveToolbar;

    private static void Dev(string line) => Log.Dev(line);

    /// <summary>Adopts the player's car: under the stage root, with the stage's reflections, followed by the camera.</summary>
    public void PrepareStage(CarSetup car)
    {
        _car = car;
        if (_stageParent != null) car.Transform.SetParent(_stageParent.Transform, keepWorldPose: false);
        car.SetReflectionCube(_reflectionCubemapResource);
        _carCamera?.SetTarget(car.CarParts.CameraTarget ?? car.Transform);
        // The previous vehicle is released before the field is overwritten, so adopting the same
        // car twice still leaves one handler and one hit does not start two crash routines.
        if (_impactSource != null) _impactSource.Impact -= OnImpact;
        _impactSource = car.CarComponents.Controller;
        if (_impactSource != null) _impactSource.Impact += OnImpact;
    }

    private void OnImpact(Collider other, float speed) => OnCarImpact();

    /// <summary>The vehicle reported a hard hit of the car.</summary>
    internal void OnCarImpact()
    {
        // ImpactRoutine sets Crashed, and from then on further hits of the same crash stop here.
        if (_car == null || _car.Crashed) return;
        StartRoutine(ImpactRoutine());
    }

    /// <summary>Raises the four resets: steering, pedals to 0 and the gear to drive.</summary>
    internal static void ResetControls()
    {
        RaiseReset(InputManager.Axes.Horizontal, 0f);
        RaiseReset(InputManager.Axes.Accelerate, 0f);
        RaiseReset(InputManager.Axes.Brake, 0f);
        RaiseReset(InputManager.Axes.Shift, 1f);
    }

    private static void RaiseReset(string axis, float value) => ResetController?.Invoke(axis, value);

    private void BuildSpawnHolders()
    {
        // When the manager holds no reference, a holder already present under the stage root is
        // found by name and removed, so two sets of spawned objects never stand side by side.
        var old = _spawns ?? _stageParent?.Transform.Find(SpawnsName);
        if (old != null) DestroyNow(old.SceneObject);
        var parent = _stageParent?.Transform;
        _spawns = Holder(SpawnsName, parent);
        _spawnsCars = Holder(StaticCarsName, _spawns);
        _spawnsProps = Holder(LevelPropsName, _spawns);
        _spawnsDynamic = Holder(DynamicName, _spawns);
        // Each rebuilt map waits for a fresh accelerator press, since OnAccelerated detaches
        // itself after the first one.
        SubscribeAccelerated();

        // A new map starts with clean tarmac.
        _car?.GetComponentInChildren<CarTireMarks>(includeInactive: true)?.Clear();
    }

    private static void DestroyNow(SceneObject obj)
    {
        // The old holder leaves the hierarchy at once so the new one is the only "Spawns"; it is destroyed at frame end.
        obj.SetActive(false);
        obj.Transform.SetParent(null, keepWorldPose: false);
        SceneObject.Destroy(obj);
    }

    /// <summary>
    /// The neutral local pose matters: with every holder at zero, unrotated and unscaled, the local
    /// positions from the level data are positions in the space of the stage root.
    /// </summary>
    private static Transform Holder(string name, Transform? parent)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj.Transform;
    }

    /// <summary>
    /// Detaching first keeps the handler attached at most once, however often a map is built.
    /// Without a car the source stays null and no press can start the run.
    /// </summary>
    private void SubscribeAccelerated()
    {
        UnsubscribeAccelerated();
        _acceleratedSource = _car?.CarComponents.Input;
        if (_acceleratedSource != null) _acceleratedSource.Accelerated += OnAccelerated;
    }

    private void UnsubscribeAccelerated()
    {
        if (_acceleratedSource != null) _acceleratedSource.Accelerated -= OnAccelerated;
        _acceleratedSource = null;
    }

    /// <summary>The first accelerator press: the run starts.</summary>
    internal void OnAccelerated()
    {
        // One press is enough: later ones must not set the drag and the start flag again.
        // ResetControllersAfterPayNGo or a rebuilt map attaches the handler anew.
        UnsubscribeAccelerated();
        var rb = _car?.CarComponents.Rigidbody;
        if (rb != null)
        {
            rb.Drag = 0f;
            rb.AngularDrag = 0f;
        }
        _levelStarted = true;
    }

    /// <summary>
    /// Makes the next LoadLevel pass its early return, so the spawned objects are built again and
    /// the accelerator handler is attached again. The level data itself is kept and is not read
    /// again for the same ids.
    /// </summary>
    public void LevelSetDirty() => _levelPrepared = false;

    /// <summary>Prepares a Time Attack run; a level already built for this visit is kept as it is.</summary>
    public void LoadLevel(int stageId, int levelId)
    {
        _gameMode = GameManager.GameModeType.TimeAttack;
        // Everything down to ResetControls comes before the early return, so a level that is kept
        // also gets its clock, lights and controls reset. The flares stay blocked until
        // ReadyToStart.
        _levelStarted = false;
        _clock.Reset();
        if (_car != null)
        {
            _car.BlockFlares = true;
            _car.SetTaillights(false, false);
        }
        ResetControls();

        // The flag and both ids must match. With stage 2 level 5 prepared, a call for (2, 5)
        // returns here and a call for (2, 6) builds. A Free Ride leaves level id 0, so a call for
        // level 5 after it builds as well.
        if (_levelPrepared && stageId == _currentStageId && levelId == _currentLevelId)
        {
            Dev("Level already prepared");
            return;
        }

        BuildSpawnHolders();
        // The level data is read only for other ids or after CleanupStage dropped it. After
        // LevelSetDirty the same level is spawned again from the data in memory.
        if (stageId != _currentStageId || levelId != _currentLevelId || _level == null)
        {
            var level = LevelObject.Load(stageId, levelId);
            if (level == null)
            {
                Dev(string.Format(CultureInfo.InvariantCulture, "Nie znaleziono levelu {0} w scenie {1}", levelId, stageId));
                _levelPrepared = false;
                Screens.ShowGarage();
                return;
            }
            if (level.Problem(stageId, levelId) is { } problem)
            {
                // A broken level file is refused as a whole: no run starts, so nothing of it can be recorded.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Stage {0} level {1} cannot be played: {2}.", stageId, levelId, problem));
                _levelPrepared = false;
                Screens.ShowGarage();
                return;
            }
            // The data and its ids are taken over together and only after both checks, so a
            // refused level never leaves its ids beside another level's data.
            _level = level;
            _currentStageId = stageId;
            _currentLevelId = levelId;
        }

        var lvl = _level;
        _car?.ResetCarPosition(lvl.Start.Position, lvl.Start.Rotation);

        var placeObj = Res.Load<SceneObject>("LevelProps/ParkingPlace");
        if (placeObj != null)
        {
            placeObj.Transform.SetParent(_spawns, keepWorldPose: false);
            // The component may sit on the model's root or on a child, even an inactive one; the
            // root is tried first.
            _parkingPlace = placeObj.GetComponent<ParkingPlace>() ?? placeObj.GetComponentInChildren<ParkingPlace>(includeInactive: true);
            _parkingPlace?.ResetParkingPlace(lvl.Finish, _car);
        }
        else
        {
            _parkingPlace = null;
            Log.Warning("The parking place model is missing.");
        }
        // Update and ParkingOpen both refuse a parked car, so a flag left from a finished run
        // would keep the clock still and the new run could not be closed.
        if (_car != null) _car.Parked = false;

        var cylinder = Res.Load<SceneObject>("LevelProps/ParkingPlaceCylinder");
        if (cylinder != null)
        {
            cylinder.Transform.SetParent(_spawnsDynamic, keepWorldPose: false);
            cylinder.Transform.LocalPosition = lvl.Finish.Position;
            cylinder.Transform.LocalEulerAngles = lvl.Finish.Rotation;
        }

        // The following camera is switched off before the start view is set, so that view holds
        // until ReadyToStart switches it on again.
        if (_carCamera != null) _carCamera.Enabled = false;
        if (_carCameraTrans != null)
        {
            _carCameraTrans.Rotation = MathUtil.FromEuler(lvl.StartCamera.Rotation);
            _carCameraTrans.Position = lvl.StartCamera.Position;
        }

        if (_carsVariations == null)
        {
            _carsVariations = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var family in StaticCarsVariations.Load()?.StaticCars ?? [])
                _carsVariations[family.Name] = family.Variations;
        }

        foreach (var parked in lvl.StaticCars)
        {
            // A family missing from the table leaves count at 0 and gets variant 1, as does a
            // family with a single variant, without drawing a random number. The upper bound of
            // Next is exclusive, hence count + 1: with 3 variants it gives 1, 2 or 3, so the path
            // ends in "_v1", "_v2" or "_v3".
            _carsVariations.TryGetValue(parked.Name, out var count);
            var n = count < 2 ? 1 : Random.Next(1, count + 1);
            Place("StaticCars/" + parked.Name + "_v" + n.ToString(CultureInfo.InvariantCulture), _spawnsCars, parked);
        }

        foreach (var prop in lvl.LevelProps) Place("LevelProps/" + prop.Name, _spawnsProps, prop);
        foreach (var prop in lvl.LevelDynamics) Place("LevelProps/" + prop.Name, _spawnsDynamic, prop);

        // The times depend on the car as well as the level. Gold is the first goal, and it goes
        // both to the toolbar and to the clock so that the two agree from the start.
        _times = lvl.GetTimes((byte)CurrentCarId);
        var toolbar = TaWidget;
        toolbar.SetIcon(0);
        toolbar.SetWorldRecord(Constants.Game.EmptyTime);
        toolbar.RefreshGoal(_times.Gold);
        toolbar.RefreshTime(0);
        _clock.GoalTime = _times.Gold;

        Res.ReleaseUnreferenced();

        // The profile keeps these ids as bytes, so they have to stay within 0 to 255. When nothing
        // is stored for this car and level, a new entry is used, so the summary and the closing
        // routines always have one to work with.
        _profileLevel = GameConfig.Instance?.GetLevel((byte)_currentStageId, (byte)_currentLevelId, (byte)CurrentCarId)
            ?? new CfgUnlockedLevel((byte)CurrentCarId, (byte)_currentStageId, (byte)_currentLevelId);
        _summary = new StageSummary(_times, _profileLevel, CurrentCarId, _currentStageId, _currentLevelId);
        _levelPrepared = true;
    }

    private static SceneObject? Place(string path, Transform? parent, LevelBasicObject pose)
    {
        // A missing model costs only that object: it is logged and the rest of the level is still
        // built.
        var obj = Res.Load<SceneObject>(path);
        if (obj == null)
        {
            Log.Warning("Missing model " + path);
            return null;
        }
        obj.Transform.SetParent(parent, keepWorldPose: false);
        pose.ApplyTo(obj.Transform);
        return obj;
    }

    /// <summary>Prepares a Free Ride: the car at a random spawn point, parked cars on the others at the given density.</summary>
    public void LoadFreeRide(int stageId, int densityMaxPercentage = 50)
    {
        _levelStarted = false;
        _gameMode = GameManager.GameModeType.FreeRide;
        ResetControls();
        BuildSpawnHolders();

        // There is no early return as in LoadLevel: every call rebuilds the holders and draws new
        // cars, and only the map data is reused while the stage id stays the same.
        if (stageId != _currentStageId || _levelFr == null)
        {
            var map = FreeRideObject.Load(stageId);
            if (map == null)
            {
                Dev(string.Format(CultureInfo.InvariantCulture, "Nie znaleziono Free Ride w scenie {0}", stageId));
                _levelPrepared = false;
                Screens.ShowGarage();
                return;
            }
            _levelFr = map;
        }
        // A free-ride map is level 0 even when it was kept from an earlier preparation after a Time Attack level.
        _currentStageId = stageId;
        _currentLevelId = 0;

        var points = _levelFr.StaticCars;
        // A map without points still counts as prepared; the car keeps its pose and no parked cars
        // are placed.
        if (points.Length == 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The free-ride map of stage {0} has no spawn points.", stageId));
            _levelPrepared = true;
            return;
        }

        var start = Random.Next(points.Length);
        _car?.ResetCarPosition(points[start].Position, points[start].Rotation);

        // One entry per variant, not per family, so a family with more variants turns up more
        // often: with one family of 3 variants and another of 1, the first is drawn 3 times out of
        // 4.
        if (_freeRideCars == null)
        {
            _freeRideCars = [];
            foreach (var family in StaticCarsVariations.Load()?.StaticCars ?? [])
            {
                if (!family.FreeRide) continue;
                for (var v = 1; v <= family.Variations; v++) _freeRideCars.Add(family.Name + "_v" + v.ToString(CultureInfo.InvariantCulture));
            }
        }

        for (var i = 0; i < points.Length; i++)
        {
            // The roll is 0 to 99 and a point stays empty when it exceeds the density; at 50,
            // rolls of 51 to 99 leave it empty. It is a chance for each point and not a limit on
            // the total. The roll is drawn for the car's own point too, so with a seeded Random a
            // change in the order of draws changes the whole map.
            var r = Random.Next(100);
            if (i == start || r > densityMaxPercentage || _freeRideCars.Count == 0) continue;
            var name = _freeRideCars[Random.Next(_freeRideCars.Count)];
            var obj = Res.Load<SceneObject>("StaticCars/" + name);
            if (obj == null) continue;
            obj.Transform.SetParent(_spawnsCars, keepWorldPose: false);
            obj.Transform.LocalPosition = points[i].Position;
            obj.Transform.LocalEulerAngles = points[i].Rotation;
        }

        Res.ReleaseUnreferenced();
        _levelPrepared = true;
    }

    /// <summary>Prepares a Test Drive: a sparse Free Ride with the stored seconds left on the clock.</summary>
    public void LoadTestDrive(int stageId)
    {
        LoadFreeRide(stageId, 10);
        // Has to follow LoadFreeRide, which sets the mode to FreeRide; in that mode Update would
        // not run the countdown.
        _gameMode = GameManager.GameModeType.TestDrive;
        var left = GameConfig.Instance?.Profile.Variables.TestDriveTimeLeft ?? 0f;
        _tdBeepTime = TestDriveCountdown.FirstBeep(left);
        TdWidget.RefreshTime(left);
    }

    /// <summary>The player's first tap in the play window: camera back behind the car, lights as they are.</summary>
    public void ReadyToStart()
    {
        if (_carCamera != null)
        {
            // The camera is put in place before it is enabled, so it takes over from behind the
            // car and not from the start view.
            _carCamera.ResetCameraPosition();
            _carCamera.Enabled = true;
        }
        if (_car == null) return;
        _car.BlockFlares = false;
        _car.CarComponents.Input?.RefreshBrakes();
    }

    /// <summary>Continue after a crash: the pedals and steering reset, the gear stays, the clock waits for the accelerator.</summary>
    public void ResetControllersAfterPayNGo()
    {
        RaiseReset(InputManager.Axes.Horizontal, 0f);
        RaiseReset(InputManager.Axes.Accelerate, 0f);
        RaiseReset(InputManager.Axes.Brake, 0f);
        // The press that started the run detached the handler, so it is attached again; without it
        // _levelStarted would stay false and the clock would not move on. The clock is not reset,
        // so the time driven so far still counts.
        SubscribeAccelerated();
        _levelStarted = false;
    }

    /// <summary>Drops the run and everything spawned for it.</summary>
    public void CleanupStage()
    {
        // Nothing spawned is left, so the next preparation builds the map again.
        _levelPrepared = false;
        _summary = null;
        _level = null;
        _levelFr = null;
        Res.ReleaseUnreferenced();
        var spawns = _spawns ?? _stageParent?.Transform.Find(SpawnsName);
        if (spawns != null) DestroyNow(spawns.SceneObject);
        // DestroyNow has already taken the old holder out of the stage root, so the search by name
        // in BuildSpawnHolders will not find it again once these are null.
        _spawns = _spawnsCars = _spawnsProps = _spawnsDynamic = null;
        _parkingPlace = null;
    }

    protected override void Update()
    {
        // Time passes only in a started run whose car is neither paused, parked nor crashed. Free
        // Ride has no case below, since it has no clock.
        if (!_levelStarted || _car == null || _car.Paused || _car.Parked || _car.Crashed) return;
        switch (_gameMode)
        {
            case GameManager.GameModeType.TimeAttack:
                _clock.Tick(Time.DeltaTime, _times, TaWidget, AudioManager.PlaySound);
                break;
            case GameManager.GameModeType.TestDrive:
                TestDriveTick(Time.DeltaTime);
                break;
        }
    }

    private void TestDriveTick(float dt)
    {
        var hub = GameConfig.Instance;
        if (hub == null) return;
        var vars = hub.Profile.Variables;
        // The remaining seconds live in the profile itself, so a saved profile carries them over
        // to the next LoadTestDrive.
        vars.TestDriveTimeLeft -= dt;
        TdWidget.RefreshTime(vars.TestDriveTimeLeft);
        if (TestDriveCountdown.Beep(vars.TestDriveTimeLeft, ref _tdBeepTime))
        {
            AudioManager.PlaySound(AudioManager.Sounds.TaBeep1);
            TdWidget.AnimateLevelTime(false);
        }
        if (vars.TestDriveTimeLeft > 0f) return;
        AudioManager.PlaySound(AudioManager.Sounds.TaBeep2);
        TdWidget.AnimateLevelTime(true);
        // Closing the gate keeps the next frame from ending the drive a second time. The last step
        // usually goes below zero, for example 0.010 - 0.016 = -0.006, so the display and the
        // stored value are both set to 0. The car picked before the drive and the zero must be in
        // place before SaveProfile, or the saved profile would still hold the test car.
        _levelStarted = false;
        TdWidget.RefreshTime(0f);
        vars.PickedCarId = vars.PickedCarIdBackup;
        vars.TestDriveTimeLeft = 0f;
        GameConfig.SaveProfile();
        StartRoutine(TestDriveEnd());
    }

    private static IEnumerator TestDriveEnd()
    {
        // The end is staged: the play window goes after half a second and the garage opens a
        // second later.
        yield return new WaitForSeconds(0.5f);
        Screens.HideTestDrivePlayWindow();
        yield return new WaitForSeconds(1f);
        Screens.ShowGarage();
    }

    /// <summary>A cone was hit: five seconds on the clock.</summary>
    public void PenaltyOnConeHit()
    {
        if (GameConfig.Instance != null) GameProgress.Progress.ReportProgress(new GameProgress.ConeHit());
        // The penalty goes into the same time that ParkRoutine hands to the summary, so it counts
        // in the result and not just on the display: 27.4 becomes 32.4.
        _clock.LevelTime += 5;
        PenaltyAdded?.Invoke(5);
    }

    /// <summary>A started run whose car has neither parked nor crashed; a crash braked to a stop in the place is no park.</summary>
    public bool ParkingOpen => _levelStarted && _car is { Parked: false, Crashed: false };

    /// <summary>The car stands in the place: close the run (a crashed run, or one not started, never parks).</summary>
    public void Park()
    {
        // ParkRoutine sets Parked, so a repeated call ends here and the run is counted once.
        if (!ParkingOpen) return;
        StartRoutine(ParkRoutine());
    }

    private IEnumerator ParkRoutine()
    {
        // Kept in a local because the routine spans many frames and must finish with the car that
        // parked, even if _car changes meanwhile.
        var car = _car!;
        Screens.HideGameControllers();
        car.Parked = true;
        var input = car.CarComponents.Input;
        if (input != null)
        {
            input.SetBrakeUntilAccelerate(true);
            input.Enabled = false;
        }
        HoldCar(car);

        var summary = _summary ??= new StageSummary(_times, _profileLevel ?? new CfgUnlockedLevel(), CurrentCarId, _currentStageId, _currentLevelId);
        // The summary has to receive the time and distance first; the counters, the record and the
        // sound below depend on what it makes of them.
        summary.Parked(_clock.LevelTime, car.DistanceDriven);
        if (_profileLevel != null)
        {
            if (summary.Finish == StageSummary.FinishType.Parked) _profileLevel.TimesSucceed++;
            else _profileLevel.TimesTooSlow++;
            // A stored time of 0 means no result yet, so the first finished run is written even
            // when it was too slow; later ones need a personal record. Time, trophy and score are
            // replaced together so that they describe the same run.
            if (_profileLevel.TimeValMs == 0 || summary.PersonalRecord)
            {
                _profileLevel.TimeValMs = summary.TimeValMs;
                _profileLevel.TrophyId = summary.TrophyId;
                _profileLevel.Score = summary.Score;
            }
        }
        // Saved before the camera flight and the waits, so the result is not lost if the game is
        // closed during them.
        SaveProfile();
        if (summary.Finish == StageSummary.FinishType.Parked) AudioManager.PlaySound(AudioManager.Sounds.ParkSuccess);
        Screens.PrepareFinishWindowAhead(summary);

        if (_carCamera != null) _carCamera.Enabled = false;
        if (_level != null) yield return FlyCamera(_level.FinishCamera);
        yield return new WaitForSeconds(1f);
        car.EnableCar(false);
        Screens.OpenFinishWindow(summary);
    }

    /// <summary>The car's input is off: hold it with the brakes so it stays where it stopped.</summary>
    private static void HoldCar(CarSetup car)
    {
        var vehicle = car.CarComponents.Controller;
        if (vehicle == null) return;
        // Every control is set, so no steering or throttle from the last moment of driving stays
        // in effect once the input is disabled.
        vehicle.Steer = 0f;
        vehicle.Throttle = 0f;
        vehicle.Brake = 100f;
        vehicle.Handbrake = 0f;
    }

    private static void SaveProfile()
    {
        if (GameConfig.Instance != null) GameConfig.SaveProfile();
    }

    /// <summary>Flies the camera to a pose on the interface's easing curve; ends in the first frame past t = 1.</summary>
    private IEnumerator FlyCamera(LevelBasicObject to)
    {
        var cam = _carCameraTrans;
        if (cam == null) yield break;
        CameraFlying = true;
        var ease = StageHooks.Easing();
        var startPos = cam.Position;
        var startRot = cam.Rotation;
        var endPos = to.Position;
        var endRot = MathUtil.FromEuler(to.Rotation);
        var t = 0f;
        while (t <= 1f)
        {
            // t adds up plain seconds, so the flight takes about one second at any frame rate. The
            // last pass runs with t slightly above 1, and neither Lerp limits its factor, so the
            // end pose depends on the curve giving 1 there.
            t += Time.DeltaTime;
            var k = ease(t);
            cam.Position = Vector3.Lerp(startPos, endPos, k);
            cam.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, endRot, k));
            yield return null;
        }
        CameraFlying = false;
    }

    private IEnumerator ImpactRoutine()
    {
        // Hits count only in Time Attack; in Free Ride and Test Drive the routine ends here and
        // the car drives on.
        if (_gameMode != GameManager.GameModeType.TimeAttack || _car == null) yield break;
        var car = _car;
        // Set before anything else: it stops the clock in Update and closes ParkingOpen, so the
        // car braking to a stop in the place is not counted as parked.
        car.Crashed = true;
        var summary = _summary ??= new StageSummary(_times, _profileLevel ?? new CfgUnlockedLevel(), CurrentCarId, _currentStageId, _currentLevelId);
        summary.Crashed(car.DistanceDriven);
        // A crash adds to its own counter only; the stored time, trophy and score stay as they
        // are.
        if (_profileLevel != null) _profileLevel.TimesCrashed++;
        SaveProfile();
        var input = car.CarComponents.Input;
        if (input != null)
        {
            input.SetBrakeUntilAccelerate(true);
            input.Enabled = false;
        }
        HoldCar(car);
        Screens.PrepareFinishWindowAhead(summary);
        yield return new WaitForSeconds(1f);
        // The car is paused here and not disabled as after parking, and only after a second, so
        // the crash stays in view before the finish window opens.
        car.PauseCar(true, false);
        Screens.OpenFinishWindow(summary);
    }
}

/// <summary>The car park's manager.</summary>
public sealed class Stage1Manager : AbstractStageManager
{
    /// <summary>
    /// The base class does its setup in Awake and OnEnable and has no Start of its own, so this
    /// override has no stage setup to repeat.
    /// </summary>
    protected override void Start() => StageHooks.Screens.LogScreen(Constants.Scenes.Stage_1);
}

/// <summary>The town street's manager.</summary>
public sealed class Stage2Manager : AbstractStageManager
{
    protected override void Start() => StageHooks.Screens.LogScreen(Constants.Scenes.Stage_2);
}

/// <summary>The industrial yard's manager.</summary>
public sealed class Stage3Manager : AbstractStageManager
{
    protected override void Start() => StageHooks.Screens.LogScreen(Constants.Scenes.Stage_3);
}

/// <summary>The district's manager.</summary>
public sealed class Stage4Manager : AbstractStageManager
{
    protected override void Start() => StageHooks.Screens.LogScreen(Constants.Scenes.Stage_4);
}
