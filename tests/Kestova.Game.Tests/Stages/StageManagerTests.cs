/*
 * Drives the stage manager through whole runs on a made-up stage 7: building levels and free ride,
 * refusing broken level files, penalties, parking, crashing and continuing. A fixture sets up the
 * game, manager, camera and car, and RecordingScreens catches what the manager sends to the
 * screens. The usual path is a Load call, OnAccelerated to start the clock, an event such as Park
 * or OnCarImpact, then host frames so that timed follow-ups happen. Log.DevelopmentBuild and the
 * manager's events are static, so tests put back the switch and take off their handlers.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestova.Engine.Audio;
using Kestova.Engine.Core;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.Services;
using Kestova.Game.Stages;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Game.Tests.Stages;

/// <summary>A stage with its manager and a bare car, a made-up level on stage 7 and its free-ride map.</summary>
internal sealed class StageFixture : IDisposable
{
    /// <summary>
    /// The expected tuples, the root name Stage_7 and the logged text for scene 7 repeat this
    /// number as literals, so they must change with it.
    /// </summary>
    public const int Stage = 7;

    /// <summary>
    /// Runs once, before the first fixture is built or Level is first called, so these
    /// registrations are shared by the tests. The factories create a new record or object on each
    /// call and hold no fixture state.
    /// </summary>
    static StageFixture()
    {
        Res.Register(LevelObject.ResourcePath(Stage, 1), _ => Level(1));
        Res.Register(LevelObject.ResourcePath(Stage, 2), _ => Level(2));
        // Eleven spawn points stand 4 units apart along X, from 0 to 40, so a car's X tells which
        // point it stands on: X 12 is index 3. The free-ride tests rely on both the count and the
        // spacing.
        Res.Register(FreeRideObject.ResourcePath(Stage), _ => new FreeRideObject
        {
            Stage = Stage,
            StaticCars = Enumerable.Range(0, 11).Select(i => new FreeRideBasicObject { Position = new Vector3(i * 4f, 0, 0) }).ToArray(),
        });
        foreach (var family in StaticCarsVariations.Load()!.StaticCars)
        {
            // Variant numbers start at 1, so a family with 3 variations gets _v1, _v2 and _v3.
            for (var v = 1; v <= family.Variations; v++)
            {
                // The name is declared inside the loop so that each factory captures its own.
                // Capturing v instead would leave them all with the value it has after the loop
                // ends.
                var name = family.Name + "_v" + v.ToString(CultureInfo.InvariantCulture);
                Res.Register("StaticCars/" + name, _ => new SceneObject(name));
            }
        }
        Res.Register("LevelProps/TestBlock", _ => new SceneObject("TestBlock"));
    }

    /// <summary>
    /// The good level that the broken rows start from, so it has to pass the manager's checks in
    /// full: the start lies at Z -10, well away from the parking place at Z 10. Level 1 alone has
    /// times, for car 5; other numbers get an empty list and so lead to the fallback limits.
    /// </summary>
    internal static LevelObject Level(int level) => new()
    {
        Stage = Stage,
        Level = level,
        Start = new LevelBasicObject { Position = new Vector3(0, 0, -10), Rotation = new Vector3(0, 0, 0) },
        StartCamera = new LevelBasicObject { Position = new Vector3(0, 10, -20), Rotation = new Vector3(30, 0, 0) },
        FinishCamera = new LevelBasicObject { Position = new Vector3(5, 8, 5), Rotation = new Vector3(45, 180, 0) },
        Finish = new LevelParkingPlaceObject { Position = new Vector3(0, 0, 10) },
        StaticCars = Enumerable.Range(0, 8).Select(i => new LevelCarObject { Name = "Hatch", Position = new Vector3(i * 3f, 0, 10) }).ToArray(),
        LevelProps = [new LevelPropObject { Name = "TestBlock", Position = new Vector3(3, 0, 3) }],
        Times = level == 1 ? [new LevelTime { CarId = 5, Gold = 10, Silver = 20, Bronze = 30 }] : [],
    };

    public StageFixture()
    {
        Game = new TestGame();
        foreach (var s in new[] { AudioManager.Sounds.TaBeep1, AudioManager.Sounds.TaBeep2, AudioManager.Sounds.ParkSuccess })
            AudioSystem.RegisterSound(s, new AudioClip(s, new short[1]));
        // StageHooks is static, so the newest fixture's screens replace those of the one before.
        StageHooks.Screens = Screens;
        // A straight line held at 1: an input of 1.2 still gives 1, so a camera flight ends
        // exactly on its target and the position can be compared without a tolerance.
        StageHooks.Easing = () => t => MathF.Min(t, 1f);
        Root = new SceneObject("Stage_7") { Tag = Constants.Tags.ParkingLevel };
        var holder = new SceneObject("StageManager", Root.Transform);
        // The holder stays inactive until _stageParent and _carCamera are set, so the manager
        // finds both in place when it is activated.
        holder.SetActive(false);
        Manager = holder.AddComponent<Stage1Manager>();
        Manager._stageParent = Root;
        var camera = new SceneObject("CarCamera");
        Manager._carCamera = camera.AddComponent<Cameras.CarCamera>();
        holder.SetActive(true);
        // A fixed seed makes the choice of variants and spawn points repeat from run to run.
        Manager.Random = new Random(1234);
        var carObj = new SceneObject("Car") { Tag = Constants.Tags.Player };
        Car = carObj.AddComponent<CarSetup>();
        // Matches the single time entry of level 1; with another id that level would show the
        // fallback limits too.
        Car._carId = 5;
        // The manager gets its car before any level is loaded, and one frame runs so that tests
        // begin with a stage that has already been updated.
        Manager.PrepareStage(Car);
        Game.Host.RunFrame();
    }

    public TestGame Game { get; }
    public SceneObject Root { get; }
    public AbstractStageManager Manager { get; }
    public CarSetup Car { get; }
    public RecordingScreens Screens { get; } = new();

    /// <summary>
    /// Needs a loaded level, because Spawns is used without a null check. The result is a new list
    /// in child order, so it stays as a snapshot when the spawns are rebuilt later.
    /// </summary>
    public List<string> ParkedCarNames() =>
        Manager.Spawns!.Find(AbstractStageManager.StaticCarsName)!.Children.Select(c => c.SceneObject.Name).ToList();

    /// <summary>
    /// Counts from the start of the fixture; loading another level does not reset it.
    /// </summary>
    public int Played(string sound) => Game.Sounds.Count(s => s == sound);

    public void Dispose()
    {
        Game.Dispose();
    }
}

/// <summary>
/// Stands in for the screens and for both toolbars at once by returning itself, so a test finds
/// everything the manager reported in one object. Calls are counted, not just flagged, so that a
/// window opened twice shows up as 2.
/// </summary>
internal sealed class RecordingScreens : IStageScreens, ITimeAttackToolbar, ITestDriveToolbar
{
    public int GarageShown, FinishOpened, TestDriveHidden, ControllersHidden;
    public float Time, Goal, TestDriveTime;
    /// <summary>
    /// Starts at -1 so that SetIcon(0), the gold icon, can be told from no call at all.
    /// </summary>
    public int Icon = -1;
    public string? Record;
    public StageSummary? Summary;
    public ITimeAttackToolbar TimeAttackToolbar => this;
    public ITestDriveToolbar TestDriveToolbar => this;
    public void ShowGarage() => GarageShown++;
    public void HideGameControllers() => ControllersHidden++;
    public void OpenFinishWindow(StageSummary summary) { FinishOpened++; Summary = summary; }
    public void HideTestDrivePlayWindow() => TestDriveHidden++;
    public void LogScreen(string name) { }
    /// <summary>
    /// One method serves both toolbars, so Time and TestDriveTime hold the same number after a
    /// call, whichever mode made it.
    /// </summary>
    public void RefreshTime(float seconds) { Time = seconds; TestDriveTime = seconds; }
    public void RefreshGoal(float seconds) => Goal = seconds;
    public void SetIcon(int index) => Icon = index;
    public void AnimateLevelTime(bool red) { }
    public void SetWorldRecord(string text) => Record = text;
}

public class StageManagerTests
{
    [Fact]
    public void ALevelIsBuiltFromItsRecord()
    {
        using var f = new StageFixture();
        var resets = new List<(string, float)>();
        void OnReset(string axis, float value) => resets.Add((axis, value));
        // The event is static: a handler left on it would go on receiving resets from later tests,
        // hence the removal in finally.
        AbstractStageManager.ResetController += OnReset;
        try
        {
            f.Manager.LoadLevel(StageFixture.Stage, 1);
        }
        finally
        {
            AbstractStageManager.ResetController -= OnReset;
        }

        // The order counts as well as the values: steering and pedals go to 0 first, then the gear
        // to 1.
        Assert.Equal([("Horizontal", 0f), ("Accelerate", 0f), ("Brake", 0f), ("Shift", 1f)], resets);
        Assert.True(f.Manager.LevelPrepared);
        Assert.Equal((7, 1, 5), (f.Manager.CurrentStageId, f.Manager.CurrentLevelId, f.Manager.CurrentCarId));
        Assert.Equal(new Vector3(0, 0, -10), f.Car.Transform.Position);
        var spawns = f.Root.Transform.Find("Spawns")!;
        Assert.Equal(["StaticCars", "LevelProps", "Dynamic"], spawns.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(8, f.ParkedCarNames().Count);
        // The level file names only the family Hatch; the manager draws the variant, so the test
        // accepts any of the four.
        Assert.All(f.ParkedCarNames(), n => Assert.Matches("^Hatch_v[1-4]$", n));
        Assert.Equal(new Vector3(3, 0, 3), spawns.Find("LevelProps/TestBlock")!.LocalPosition);
        Assert.Equal((10, 20, 30), (f.Manager.LevelTimes.Gold, f.Manager.LevelTimes.Silver, f.Manager.LevelTimes.Bronze));
        // Before the run starts the toolbar already shows the gold step: icon 0, goal 10 and time
        // 0.
        Assert.Equal((0, 10f, 0f, Constants.Game.EmptyTime), (f.Screens.Icon, f.Screens.Goal, f.Screens.Time, f.Screens.Record));
        Assert.Equal(new Vector3(0, 10, -20), f.Manager.CarCamera!.Transform.Position);
        Assert.False(f.Manager.CarCamera.Enabled);
        Assert.Equal(f.Manager.Summary!.PrevTimeValMs, f.Manager.ProfileLevel!.TimeValMs);
        // Loading alone is enough for the profile to hold an entry for this stage, level and car.
        // A refused level must leave none.
        Assert.Contains(f.Game.Profile.Levels, l => l is { StageId: 7, LevelId: 1, CarId: 5 });
    }

    [Fact]
    public void ALevelWithoutTimesForTheCarUsesTheFallback()
    {
        using var f = new StageFixture();
        // Level 2 has an empty list of times, not a null one, and the fallback must still carry
        // car id 5.
        f.Manager.LoadLevel(StageFixture.Stage, 2);
        Assert.Equal((5, 200, 400, 600), (f.Manager.LevelTimes.CarId, f.Manager.LevelTimes.Gold, f.Manager.LevelTimes.Silver, f.Manager.LevelTimes.Bronze));
    }

    /// <summary>
    /// A level that was loaded but not driven is kept as it stands, with the same spawns, summary
    /// and car variants. LevelSetDirty marks it as used, and the next load then replaces all three.
    /// </summary>
    [Fact]
    public void ReopeningKeepsTheBuiltLevelUntilARunStarted()
    {
        using var f = new StageFixture();
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        var summary = f.Manager.Summary;
        var cars = f.ParkedCarNames();
        var spawns = f.Manager.Spawns;
        // The switch is on only around the call whose log line is checked below, and finally turns
        // it off again even if the load throws.
        Log.DevelopmentBuild = true;
        try
        {
            f.Manager.LoadLevel(StageFixture.Stage, 1);
        }
        finally
        {
            Log.DevelopmentBuild = false;
        }
        Assert.Same(spawns, f.Manager.Spawns);
        Assert.Same(summary, f.Manager.Summary);
        Assert.Equal(cars, f.ParkedCarNames());
        Assert.True(f.Game.Logged("Level already prepared"));

        // A started run makes the next opening rebuild everything with new variants and a new summary.
        var rebuilt = false;
        // Variants are drawn at random, so eight cars can by chance come out as before. Up to five
        // rebuilds are tried, and the level is marked dirty again each time because the load
        // before it left it prepared.
        for (var attempt = 0; attempt < 5 && !rebuilt; attempt++)
        {
            f.Manager.LevelSetDirty();
            f.Manager.LoadLevel(StageFixture.Stage, 1);
            rebuilt = !f.ParkedCarNames().SequenceEqual(cars);
        }
        Assert.True(rebuilt);
        Assert.NotSame(spawns, f.Manager.Spawns);
        Assert.NotSame(summary, f.Manager.Summary);
        // A frame runs before the count so that the replaced Spawns objects have left the root;
        // only the newest may remain.
        f.Game.Host.RunFrame();
        Assert.Single(f.Root.Transform.Children, c => c.SceneObject.Name == "Spawns");
    }

    /// <summary>
    /// The same stage and level are asked for again after the cleanup. Comparing ids alone would
    /// take the level for already built and leave the stage empty, so CleanupStage must also clear
    /// LevelPrepared.
    /// </summary>
    [Fact]
    public void ALevelDroppedByCleanupIsBuiltAgain()
    {
        using var f = new StageFixture();
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        f.Manager.CleanupStage();
        f.Game.Host.RunFrame();
        Assert.Null(f.Root.Transform.Find("Spawns"));
        Assert.False(f.Manager.LevelPrepared);

        f.Manager.LoadLevel(StageFixture.Stage, 1);
        Assert.True(f.Manager.LevelPrepared);
        Assert.NotNull(f.Manager.Summary);
        Assert.Equal(8, f.ParkedCarNames().Count);
    }

    /// <summary>
    /// Free ride reports level 0 and puts its own cars on the stage, so level 1 has to be built in
    /// full afterwards even though it was the last level loaded. The car's position and the Hatch
    /// names show that nothing of the free ride is left.
    /// </summary>
    [Fact]
    public void FreeRideAfterALevelIsLevelZeroAndTheLevelIsBuiltAgainAfterIt()
    {
        using var f = new StageFixture();
        f.Manager.LoadFreeRide(StageFixture.Stage);
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        f.Manager.LoadFreeRide(StageFixture.Stage);
        Assert.Equal((7, 0), (f.Manager.CurrentStageId, f.Manager.CurrentLevelId));

        f.Manager.LoadLevel(StageFixture.Stage, 1);
        Assert.Equal(1, f.Manager.CurrentLevelId);
        Assert.Equal(new Vector3(0, 0, -10), f.Car.Transform.Position);
        Assert.Equal(8, f.ParkedCarNames().Count);
        Assert.All(f.ParkedCarNames(), n => Assert.StartsWith("Hatch_v", n, StringComparison.Ordinal));
    }

    /// <summary>
    /// Level 9 of stage 7 and the free ride of stage 8 have no registered resource. Both loads must
    /// end in the garage, once each, so the count goes from 1 to 2.
    /// </summary>
    [Fact]
    public void AMissingLevelGoesBackToTheGarageWithNothingPrepared()
    {
        using var f = new StageFixture();
        Log.DevelopmentBuild = true;
        try
        {
            f.Manager.LoadLevel(StageFixture.Stage, 9);
            Assert.False(f.Manager.LevelPrepared);
            Assert.Equal(1, f.Screens.GarageShown);
            f.Manager.LoadFreeRide(8);
        }
        finally
        {
            Log.DevelopmentBuild = false;
        }
        Assert.False(f.Manager.LevelPrepared);
        Assert.Equal(2, f.Screens.GarageShown);
        Assert.True(f.Game.Logged("Nie znaleziono levelu 9 w scenie 7"));
        Assert.True(f.Game.Logged("Nie znaleziono Free Ride w scenie 8"));
    }

    /// <summary>Broken level files, each made from a good level by one change (stage 7, level 20 + the row).</summary>
    public static TheoryData<int, string, string> BrokenLevels() => new()
    {
        { 0, "{}", "it describes stage 0 level 0" },
        { 1, Broken(1, n => n["Start"]!["Position"] = new JsonArray(0, 0, 10)), "starts inside the parking place" },
        { 2, Broken(2, n => n["Start"]!["Position"]![0] = JsonNode.Parse("1e39")), "is not a place on the stage" },
        { 3, Broken(3, n => n["Finish"]!["Rotation"]![1] = JsonNode.Parse("-1e39")), "is not a turn in degrees" },
        { 4, Broken(4, n => n["Start"] = null), "has no start" },
        { 5, Broken(5, n => n["Finish"] = null), "has no parking place" },
        { 6, Broken(6, n => n["StartCamera"] = null), "has no start camera" },
        { 7, Broken(7, n => n["FinishCamera"] = null), "has no finish camera" },
        { 8, Broken(8, n => n["StaticCars"]![2] = null), "parked car 3 is empty" },
        { 9, Broken(9, n => n["StaticCars"]![0]!["Name"] = null), "parked car 1 is empty or has no name" },
        { 10, Broken(10, n => n["LevelDynamics"] = null), "list of parked cars or props is missing" },
        { 11, Broken(11, n => n["LevelProps"]![0]!["Position"]![2] = 5000), "prop 1: the position" },
    };

    /// <summary>
    /// Takes the good level as a JSON tree, applies one change and returns the text. Editing JSON
    /// allows faults that a record could not hold, such as 1e39, which lies beyond the largest
    /// float of about 3.4e38. The level number must agree with the path it is registered under, or
    /// the file would be refused for describing another level, as row 0 is, and hide the fault
    /// being tested.
    /// </summary>
    private static string Broken(int row, Action<JsonNode> change)
    {
        var node = JsonSerializer.SerializeToNode(StageFixture.Level(20 + row), Res.JsonOptions)!;
        node["Level"] = 20 + row;
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// A refused file must leave no trace: nothing prepared, no finish window, no profile entry,
    /// and a manager that can still load the next level.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelFileIsRefusedWithItsReasonAndNothingIsRecorded(int row, string json, string reason)
    {
        using var f = new StageFixture();
        f.Game.ExpectErrors = true;
        var level = 20 + row;
        // Registrations outlast the fixture, so each row has its own level number, 20 to 31, and
        // cannot replace another row or the good levels 1 and 2.
        Res.Register(LevelObject.ResourcePath(StageFixture.Stage, level), _ => JsonSerializer.Deserialize<LevelObject>(json, Res.JsonOptions));
        f.Manager.LoadLevel(StageFixture.Stage, level);
        Assert.False(f.Manager.LevelPrepared);
        Assert.Equal(1, f.Screens.GarageShown);
        // The captured log lines form the failure message, so a changed wording can be seen at
        // once.
        Assert.True(f.Game.Logged(reason), string.Join("\n", f.Game.Lines.Select(l => l.Line)));
        // Gives anything spread over frames time to run, so a finish window that opens late would
        // be caught as well.
        f.Game.Host.RunFrames(120);
        Assert.Equal(0, f.Screens.FinishOpened);
        Assert.DoesNotContain(f.Game.Profile.Levels, l => l.StageId == StageFixture.Stage && l.LevelId == level);

        // The good level next to it still loads.
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        Assert.True(f.Manager.LevelPrepared);
    }

    [Fact]
    public void FreeRideFillsSpawnPointsAtTheDensityAndNeverTheStart()
    {
        using var f = new StageFixture();
        const int draws = 2000;
        var filled = 0;
        for (var i = 0; i < draws; i++)
        {
            f.Manager.LoadFreeRide(StageFixture.Stage, 50);
            var cars = f.Manager.Spawns!.Find(AbstractStageManager.StaticCarsName)!.Children;
            var start = f.Car.Transform.Position;
            // Exact comparison works here because the car and the parked cars take their positions
            // from the same spawn points.
            Assert.DoesNotContain(cars, c => c.Position == start);
            Assert.DoesNotContain(cars, c => c.SceneObject.Name.StartsWith("Van", StringComparison.Ordinal));   // not a free-ride family
            filled += cars.Count;
            // Replaced spawns leave the stage when a frame runs; one frame in 50 loads keeps them
            // from piling up without slowing the test much.
            if (i % 50 == 0) f.Game.Host.RunFrame();
        }
        // 10 points of 11 are drawn for, each filled with probability 51 / 100.
        Assert.InRange(filled / (double)draws, 5.1 - 0.15, 5.1 + 0.15);
        Assert.Equal((7, 0), (f.Manager.CurrentStageId, f.Manager.CurrentLevelId));
    }

    /// <summary>
    /// Pins the exact order in which random numbers are used. Adding, dropping or moving a draw in
    /// the manager shifts all later ones and fails this test, even if the density stays right.
    /// </summary>
    [Fact]
    public void FreeRideDrawsForEverySpawnPointIncludingTheStart()
    {
        using var f = new StageFixture();
        // The index drawn below points into this flat list, so its order matters: families as
        // loaded, free-ride ones only, and within a family the variants from 1 upwards.
        var variants = StaticCarsVariations.Load()!.StaticCars.Where(c => c.FreeRide)
            .SelectMany(c => Enumerable.Range(1, c.Variations).Select(v => c.Name + "_v" + v.ToString(CultureInfo.InvariantCulture))).ToList();
        foreach (var seed in new[] { 1, 7, 99 })
        {
            // The same draws replayed: the start index, then per point a number 0..99 and, for a filled one, a variant.
            var replay = new Random(seed);
            var start = replay.Next(11);
            var expected = new List<(float, string)>();
            for (var i = 0; i < 11; i++)
            {
                // The number is drawn before the start is skipped, so the start point uses up one
                // draw but no variant. With density 30, a 30 still fills the point and a 31 leaves
                // it empty.
                var r = replay.Next(100);
                if (i == start || r > 30) continue;
                expected.Add((i * 4f, variants[replay.Next(variants.Count)]));
            }

            // Set right before the load, so that no other draw comes between the seed and the
            // start index.
            f.Manager.Random = new Random(seed);
            f.Manager.LoadFreeRide(StageFixture.Stage, 30);
            var placed = f.Manager.Spawns!.Find(AbstractStageManager.StaticCarsName)!.Children
                .Select(c => (c.LocalPosition.X, c.SceneObject.Name)).ToList();
            Assert.Equal(expected, placed);
            Assert.Equal(new Vector3(start * 4f, 0, 0), f.Car.Transform.Position);
            f.Game.Host.RunFrame();
        }
    }

    /// <summary>
    /// With 2.4 s left, the whole seconds 2 and 1 still lie ahead, which matches the two TaBeep1;
    /// TaBeep2 is heard once by the time the drive has run out.
    /// </summary>
    [Fact]
    public void TestDriveEnteredWithTwoPointFourSecondsBeepsTwiceThenEnds()
    {
        using var f = new StageFixture();
        var vars = f.Game.Profile.Variables;
        vars.TestDriveTimeLeft = 2.4f;
        vars.PickedCarId = 5;
        vars.PickedCarIdBackup = 1;
        f.Manager.LoadTestDrive(StageFixture.Stage);
        Assert.Equal(GameManager.GameModeType.TestDrive, f.Manager.CurrentGameMode);
        f.Manager.OnAccelerated();
        f.Game.Host.RunSeconds(2.5);
        Assert.Equal(2, f.Played(AudioManager.Sounds.TaBeep1));
        Assert.Equal(1, f.Played(AudioManager.Sounds.TaBeep2));
        // When the time is up the borrowed car 5 is given back: PickedCarId returns to the backup
        // value, 1.
        Assert.Equal((0f, (byte)1), (vars.TestDriveTimeLeft, vars.PickedCarId));
        Assert.False(f.Manager.LevelStarted);
        // The play window closes and the garage opens some time after the end, so both are checked
        // only after a further 1.6 s.
        f.Game.Host.RunSeconds(1.6);
        Assert.Equal((1, 1), (f.Screens.TestDriveHidden, f.Screens.GarageShown));
    }

    [Fact]
    public void ThreeConesCostFifteenSeconds()
    {
        using var f = new StageFixture();
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        var penalties = new List<int>();
        void OnPenalty(int s) => penalties.Add(s);
        AbstractStageManager.PenaltyAdded += OnPenalty;
        try
        {
            for (var i = 0; i < 3; i++) f.Manager.PenaltyOnConeHit();
        }
        finally
        {
            AbstractStageManager.PenaltyAdded -= OnPenalty;
        }
        Assert.Equal([5, 5, 5], penalties);
        // Exactly 3 * 5 s: OnAccelerated was not called, so the clock holds nothing but the
        // penalties.
        Assert.Equal(15f, f.Manager.CurrentLevelTime);
        Assert.Equal(3, f.Game.Profile.Progress.Other.ConesHit);
    }

    [Fact]
    public void ParkingClosesTheRunFliesTheCameraAndOpensTheFinishWindow()
    {
        using var f = new StageFixture();
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        f.Manager.OnAccelerated();
        // Five seconds is below the gold limit of 10, which gives trophy 3.
        f.Game.Host.RunSeconds(5);
        f.Car.Transform.Position += new Vector3(0, 0, 12);
        // The manager needs a frame to see that the car has moved; parking straight away would
        // miss the 12 units.
        f.Game.Host.RunFrame();
        f.Manager.Park();
        f.Manager.Park();      // a second call while parked does nothing
        var level = f.Manager.ProfileLevel!;
        Assert.Equal(StageSummary.FinishType.Parked, f.Manager.Summary!.Finish);
        Assert.Equal(3, f.Manager.Summary.TrophyId);
        Assert.Equal(12, f.Manager.Summary.Distance);
        Assert.Equal((1, 3, f.Manager.Summary.TimeValMs), (level.TimesSucceed, level.TrophyId, level.TimeValMs));
        Assert.Equal(1, f.Played(AudioManager.Sounds.ParkSuccess));
        var time = f.Manager.CurrentLevelTime;
        f.Game.Host.RunSeconds(1.1);
        Assert.Equal(time, f.Manager.CurrentLevelTime);   // the clock stopped
        Assert.Equal(new Vector3(5, 8, 5), f.Manager.CarCamera!.Transform.Position);
        // The finish window comes after the camera flight: the camera has arrived by 1.1 s, and
        // the window opens between then and 2.1 s.
        Assert.Equal(0, f.Screens.FinishOpened);
        f.Game.Host.RunSeconds(1.0);
        Assert.Equal(1, f.Screens.FinishOpened);
        Assert.Equal(1, f.Screens.ControllersHidden);
    }

    /// <summary>
    /// Park counts only in a run that was started with OnAccelerated and has not crashed. The test
    /// tries it before the start, after a crash, and on both sides of the accelerator after a paid
    /// continue.
    /// </summary>
    [Fact]
    public void ACrashedRunOrOneNotStartedNeverParks()
    {
        using var f = new StageFixture();
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        f.Manager.Park();   // still held on the brake at the start
        Assert.False(f.Car.Parked);

        f.Manager.OnAccelerated();
        f.Manager.OnCarImpact();
        f.Game.Host.RunSeconds(0.5);
        f.Manager.Park();   // the crashed car braked to a stop inside the place
        // Long enough for a finish window from a parking to open as well; the count of 1 below
        // shows that only the crash opened one.
        f.Game.Host.RunSeconds(3);
        var level = f.Manager.ProfileLevel!;
        Assert.False(f.Car.Parked);
        Assert.Equal(StageSummary.FinishType.Crashed, f.Manager.Summary!.Finish);
        Assert.Equal((1, 0, 0), (level.TimesCrashed, level.TimesSucceed, level.TrophyId));
        Assert.Equal((1, 0), (f.Screens.FinishOpened, f.Played(AudioManager.Sounds.ParkSuccess)));

        // A paid continue parks again once the player drives on.
        f.Car.Crashed = false;
        f.Car.PauseCar(false);
        // Puts the run back into its waiting state, so Park is refused again until the player
        // accelerates, just as at the start of a level.
        f.Manager.ResetControllersAfterPayNGo();
        f.Manager.Park();
        Assert.False(f.Car.Parked);
        f.Manager.OnAccelerated();
        f.Manager.Park();
        Assert.True(f.Car.Parked);
        // The record was fetched before the continue and still sees the new success, so the
        // manager must go on writing to the same object.
        Assert.Equal(1, level.TimesSucceed);
    }

    [Fact]
    public void ACrashKeepsTheDistanceAndPayAndGoContinuesTheClock()
    {
        using var f = new StageFixture();
        f.Manager.LoadLevel(StageFixture.Stage, 1);
        f.Manager.OnAccelerated();
        f.Game.Host.RunSeconds(3);
        f.Car.Transform.Position += new Vector3(0, 0, 7);
        f.Game.Host.RunFrame();
        f.Manager.OnCarImpact();
        f.Manager.OnCarImpact();   // already crashed: one routine only
        var summary = f.Manager.Summary!;
        // A crash keeps the distance of 7 but leaves score and time at 0.
        Assert.Equal((StageSummary.FinishType.Crashed, 7, 0, 0), (summary.Finish, summary.Distance, summary.Score, summary.TimeValMs));
        Assert.Equal(1, f.Manager.ProfileLevel!.TimesCrashed);
        // After a crash the window opens within about a second, sooner than after parking, and the
        // car is paused by then.
        f.Game.Host.RunSeconds(1.05);
        Assert.Equal(1, f.Screens.FinishOpened);
        Assert.True(f.Car.Paused);
        var crashedAt = f.Manager.CurrentLevelTime;

        // Pay and go: the car resumes, the clock waits for the accelerator and goes on from where it stopped.
        var resets = new List<(string, float)>();
        void OnReset(string axis, float value) => resets.Add((axis, value));
        AbstractStageManager.ResetController += OnReset;
        try
        {
            f.Manager.ResetControllersAfterPayNGo();
        }
        finally
        {
            AbstractStageManager.ResetController -= OnReset;
        }
        Assert.Equal([("Horizontal", 0f), ("Accelerate", 0f), ("Brake", 0f)], resets);   // the gear stays
        f.Car.Crashed = false;
        f.Car.PauseCar(false);
        // The car is free to move again, yet a full second must not advance the clock, because the
        // accelerator has not been pressed.
        f.Game.Host.RunSeconds(1);
        Assert.Equal(crashedAt, f.Manager.CurrentLevelTime);
        f.Manager.OnAccelerated();
        f.Game.Host.RunSeconds(1);
        // The margin of 0.05 s leaves room for the clock advancing in whole frames.
        Assert.InRange(f.Manager.CurrentLevelTime, crashedAt + 0.95f, crashedAt + 1.05f);
        f.Manager.Park();
        // A continued run goes on in the same summary: Crashed is overwritten with Parked, while
        // the profile counts both the crash and the success.
        Assert.Same(summary, f.Manager.Summary);
        Assert.Equal(StageSummary.FinishType.Parked, summary.Finish);
        Assert.Equal((1, 1), (f.Manager.ProfileLevel.TimesCrashed, f.Manager.ProfileLevel.TimesSucceed));
    }

    [Fact]
    public void CrashesOutsideTimeAttackChangeNothing()
    {
        using var f = new StageFixture();
        f.Manager.LoadFreeRide(StageFixture.Stage);
        f.Manager.OnCarImpact();
        // Outlasts the 1.05 s within which a crash in a level opens the finish window, so a late
        // one would be seen.
        f.Game.Host.RunSeconds(1.5);
        Assert.False(f.Car.Crashed);
        Assert.Equal(0, f.Screens.FinishOpened);
    }
}
