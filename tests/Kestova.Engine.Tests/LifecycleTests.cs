/*
 * Checks when the engine calls a Behaviour's hooks and how objects are activated, found and
 * destroyed. Recorder writes each hook call as "id.Hook" into one static list. The tests build
 * objects, clear that list at the point of interest, run frames through Host and compare the
 * entries. Small private behaviours add the special cases: one adds and destroys a component
 * within Update, another throws.
 */
using Kestova.Engine.Core;

namespace Kestova.Engine.Tests;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so all recorders share one timeline and the order across objects can be compared. It
    /// outlives a test and must be cleared before each use.
    /// </summary>
    public static List<string> Events { get; } = new();

    /// <summary>
    /// AddComponent runs Awake and OnEnable on an active object before the caller can set this, so
    /// those two entries carry the default "r".
    /// </summary>
    public string Id { get; set; } = "r";

    /// <summary>
    /// Lets a test run code in the middle of the start pass, such as creating another object there.
    /// </summary>
    public Action<Recorder>? OnStart { get; set; }

    protected override void Awake() => Events.Add($"{Id}.Awake");

    protected internal override void OnEnable() => Events.Add($"{Id}.OnEnable");

    protected internal override void Start()
    {
        Events.Add($"{Id}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Events.Add($"{Id}.FixedUpdate");

    protected internal override void Update() => Events.Add($"{Id}.Update");

    protected internal override void LateUpdate() => Events.Add($"{Id}.LateUpdate");

    protected internal override void OnDisable() => Events.Add($"{Id}.OnDisable");

    protected override void OnDestroy() => Events.Add($"{Id}.OnDestroy");

    protected internal override void OnApplicationQuit() => Events.Add($"{Id}.OnApplicationQuit");
}

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the shared list before each one.
    /// </summary>
    public LifecycleTests() => Recorder.Events.Clear();

    [Fact]
    public void HooksRunInOrderOverAFrameAndAtDestroy()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>().Id = "a";
        // Awake and OnEnable ran inside AddComponent with the default id.
        Recorder.Events.Clear();

        Host.RunFrame();
        // A single host frame holds exactly one fixed step, which is why FixedUpdate can be
        // expected once and before Update.
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Events);

        Recorder.Events.Clear();
        SceneObject.Destroy(obj);
        // Destroy only marks the object: no hook runs until the next frame, which still gives it a
        // full round of updates before OnDisable and OnDestroy.
        Assert.Empty(Recorder.Events);
        Host.RunFrame();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Events);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void EndingTheGameQuitsThenDestroysEveryObjectKeptAliveOrNot()
    {
        new SceneObject("a").AddComponent<Recorder>().Id = "a";
        var kept = new SceneObject("k");
        kept.AddComponent<Recorder>().Id = "k";
        kept.KeepAlive();
        Host.RunFrame();
        Recorder.Events.Clear();

        Host.Dispose();

        // The entries are sorted because the order in which the two objects are told to quit is
        // not part of this check.
        Assert.Equal(["a.OnApplicationQuit", "k.OnApplicationQuit"], Recorder.Events.Where(e => e.EndsWith("Quit", StringComparison.Ordinal)).Order());
        Assert.Contains("a.OnDestroy", Recorder.Events);
        Assert.Contains("k.OnDestroy", Recorder.Events);
        Assert.True(kept.IsDestroyed);
        // Quit must come before destruction, so that a quit hook still finds its object alive.
        Assert.True(Recorder.Events.IndexOf("a.OnApplicationQuit") < Recorder.Events.IndexOf("a.OnDestroy"));
    }

    [Fact]
    public void ParentsEnableAndDisableTheirChildren()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        Recorder.Events.Clear();

        var recorder = child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Events); // an inactive object's component is not awoken yet
        recorder.Id = "c";

        parent.SetActive(true);
        // Switching the parent on runs the delayed Awake and OnEnable at once, with no frame in
        // between, and by now the id is "c".
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Events);
        Assert.True(recorder.IsActiveAndEnabled);

        Recorder.Events.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own switch on while the parent is off; ActiveInHierarchy combines
        // the two.
        Assert.True(child.ActiveSelf);

        Recorder.Events.Clear();
        Host.RunFrames(2);
        Assert.Empty(Recorder.Events); // inactive: no Start, no updates
    }

    [Fact]
    public void StartRunsBeforeTheFirstPhysicsStepEvenWhenAddedDuringAFrame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        spawner.Id = "s";
        // The new object's id is set after AddComponent returns but before its Start, so
        // "late.Start" already carries it.
        spawner.OnStart = _ => new SceneObject("late").AddComponent<Recorder>().Id = "late";
        // Drops the spawner's own Awake and OnEnable; those of the late object arrive during the
        // frame and are filtered out of the comparison.
        Recorder.Events.Clear();

        Host.RunFrame();
        // The late one was created inside a Start: it starts in the same pass, before the step.
        Assert.Equal(new[] { "s.Start", "late.Start", "s.FixedUpdate", "late.FixedUpdate", "s.Update", "late.Update", "s.LateUpdate", "late.LateUpdate" }, Recorder.Events.Where(e => !e.Contains("Awake") && !e.Contains("OnEnable")));
    }

    [Fact]
    public void A_headless_frame_waits_for_the_work_the_game_awaits_on_another_thread()
    {
        // However busy the machine, the answer lands before the next frame, so a run is the same frame for frame.
        var answered = 0;
        // The task sleeps 100 ms, far longer than a headless frame needs, so a frame that did not
        // wait would still read 0.
        Host.Runtime.Await(Task.Run(() =>
        {
            Thread.Sleep(100);
            Volatile.Write(ref answered, 1);
        }));

        Host.RunFrame();
        Assert.Equal(1, Volatile.Read(ref answered));
    }

    private sealed class AddRemoveInUpdate : Behaviour
    {
        public Recorder? Added { get; private set; }

        protected internal override void Update()
        {
            // The null check limits the add and destroy to the first Update; later frames leave
            // the component alone.
            if (Added is null)
            {
                Added = SceneObject.AddComponent<Recorder>();
                Added.Id = "x";
                Added.Enabled = false;
                Added.Enabled = true;
                SceneObject.Destroy(Added);
            }
        }
    }

    [Fact]
    public void AnAddAndARemoveInOneFrameCancel()
    {
        var obj = new SceneObject("o");
        var adder = obj.AddComponent<AddRemoveInUpdate>();
        Host.RunFrame();
        // The frame of the add may log x entries while the component is toggled. They are dropped
        // here, and only the three following frames must stay silent.
        Recorder.Events.Clear();
        Host.RunFrames(3);
        Assert.True(adder.Added!.IsDestroyed);
        Assert.DoesNotContain(Recorder.Events, e => e.StartsWith("x.", StringComparison.Ordinal));
        Assert.Null(obj.GetComponent<Recorder>());
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdatesAndStartsWhenEnabled()
    {
        var r = new SceneObject("o").AddComponent<Recorder>();
        r.Id = "d";
        // Awake and OnEnable have already run, so the later list holds a second OnEnable but no
        // Awake.
        r.Enabled = false;
        Recorder.Events.Clear();
        Host.RunFrame();
        Assert.Empty(Recorder.Events);
        r.Enabled = true;
        Host.RunFrame();
        // Start was postponed while the behaviour was off, not lost: it runs in the first enabled
        // frame, ahead of the fixed step.
        Assert.Equal(new[] { "d.OnEnable", "d.Start", "d.FixedUpdate", "d.Update", "d.LateUpdate" }, Recorder.Events);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        ExpectErrors = true;
        new SceneObject("bad").AddComponent<Thrower>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        r.Id = "g";
        Host.RunFrame();
        // The other object's Update still runs in the same frame, so a throwing hook ends only its
        // own call.
        Assert.Contains("g.Update", Recorder.Events);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void QuitReachesLiveBehaviours()
    {
        new SceneObject("o").AddComponent<Recorder>().Id = "q";
        Host.RunFrame();
        // Ends the loop directly rather than disposing of the host, so the quit hook is checked
        // apart from destruction.
        Host.Loop.End();
        Assert.Contains("q.OnApplicationQuit", Recorder.Events);
    }

    [Fact]
    public void FindsByTagAndComponentsInChildren()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform) { Tag = "Player" };
        var b = new SceneObject("b", a.Transform);
        b.AddComponent<Recorder>();
        b.SetActive(false);

        Assert.Same(a, SceneObject.FindWithTag("Player"));
        // The plain search skips components on inactive objects, and b was switched off above.
        Assert.Empty(root.GetComponentsInChildren<Recorder>());
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
        // The path is relative to the root, with one name per level, and it resolves although b is
        // inactive.
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        a.SetActive(false);
        // Lookup by tag ignores inactive objects, so the same tag now gives null.
        Assert.Null(SceneObject.FindWithTag("Player"));
    }
}
