using System.Globalization;
using System.Numerics;
using Kestova.Content.Scenes;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using Kestova.Game.Stages;
using Kestova.Game.UI;

namespace Kestova.Content.Driver;

/// <summary>
/// Plays a script against the running game, one step after another, at the end of each frame:
/// presses and clicks go through the same input path as a player's (the next frame reads them),
/// waits count the game clock. A step that fails or times out stops the script and asks the game
/// to quit; <see cref="Failure"/> then names the step's line and what was found instead. It runs
/// in the window and headless alike; the host gives it a way to take screenshots where it can.
/// </summary>
public sealed class GameDriver : IFrameSystem
{
    /// <summary>The exit code of a program whose script failed.</summary>
    public const int FailureExitCode = 3;

    /// <summary>How long a click waits for its target to appear and take input (a transition may still run).</summary>
    public const double ClickGrace = 5;

    /// <summary>How long an autopiloted run may take before the step fails.</summary>
    public const double AutopilotTimeout = 300;

    /// <summary>The pointer a script presses with (a touch, so the mouse stays the player's).</summary>
    public const int PointerId = 19;

    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly SimulatedInput _input = new();
    private GameRuntime? _runtime;
    private int _index;
    private int _phase;
    private double _started;
    private Key _key;
    private SceneObject? _pilot;
    private CarSetup? _car;
    private bool _stepStarted;

    public GameDriver(IReadOnlyList<ScriptStep> steps, string scriptName = "script")
    {
        _steps = steps;
        ScriptName = scriptName;
    }

    /// <summary>The file name failures are reported with.</summary>
    public string ScriptName { get; }

    /// <summary>Takes a picture of the next drawn frame; null where the host draws nothing.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Quit the game when the last step is done (headless: nothing else would end the run).</summary>
    public bool QuitWhenDone { get; set; }

    /// <summary>Where to write the interface dump when the game quits; null for none.</summary>
    public string? DumpPath { get; set; }

    /// <summary>Every step ran.</summary>
    public bool Finished => Failure is null && _index >= _steps.Count;

    /// <summary>One line: the script, the step's line number, the step and what was found instead; null while nothing failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>The line of the failed step.</summary>
    public int FailedLine { get; private set; }

    /// <summary>The step running now, or null when done.</summary>
    public ScriptStep? CurrentStep => _index < _steps.Count ? _steps[_index] : null;

    /// <summary>Plays on this runtime from its next frame on.</summary>
    public void Attach(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Input.Scripted = _input;
        runtime.AddSystem(this);
    }

    /// <summary>
    /// The run ended (frames ran out, the window closed) while a step was still going: that step
    /// fails. Nothing happens when the script had finished or failed already.
    /// </summary>
    public void EndOfRun()
    {
        if (Failure is null && CurrentStep is { } step)
        {
            Fail(step, "the game ended before this step was done");
        }
    }

    void IFrameSystem.OnEndOfFrame()
    {
        // Several instant steps may run in one frame; a step that needs frames returns.
        for (int guard = 0; guard < 1000 && Failure is null && _index < _steps.Count; guard++)
        {
            ScriptStep step = _steps[_index];
            if (!_stepStarted)
            {
                _stepStarted = true;
                _phase = 0;
                _started = Now;
            }

            bool done;
            try
            {
                done = Tick(step);
            }
            catch (StepFailed failed)
            {
                Fail(step, failed.Message);
                return;
            }

            if (!done)
            {
                return;
            }

            _index++;
            _stepStarted = false;
        }

        if (Finished && QuitWhenDone)
        {
            Runtime.RequestQuit();
        }
    }

    void IFrameSystem.OnQuit()
    {
        if (DumpPath is not null)
        {
            UiDump.Write(DumpPath);
        }
    }

    private static double Now => Time.UnscaledTime;

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    private double Elapsed => Now - _started;

    private void Fail(ScriptStep step, string message)
    {
        FailedLine = step.Line;
        Failure = OneLine(step.Line > 0 ? $"{ScriptName}:{step.Line}: {step.Source}: {message}" : $"{step.Source}: {message}");
        _input.ReleaseAllKeys();
        _input.PointerUp(PointerId);
        Runtime.RequestQuit();
    }

    private bool Tick(ScriptStep step)
    {
        switch (step.Verb)
        {
            case ScriptVerb.Wait:
                return Elapsed >= step.Seconds - 1e-9;
            case ScriptVerb.WaitFor:
                if (Holds(step.Subject, step.Name, out string found))
                {
                    return true;
                }

                if (Elapsed >= step.Seconds)
                {
                    throw new StepFailed($"not there after {Seconds(step.Seconds)}; {found}");
                }

                return false;
            case ScriptVerb.Expect:
                return Holds(step.Subject, step.Name, out string instead) ? true : throw new StepFailed(instead);
            case ScriptVerb.Click:
                return Click(() => ClickTarget.Find(step.Name));
            case ScriptVerb.ClickAt:
                Vector2 point = UiQuery.ReferenceToScreen(step.X, step.Y);
                return Click(() => new ClickTarget(point, UisManager.Exists && UisManager.BlockInput ? "the interface takes no input now (a transition runs)" : null));
            case ScriptVerb.Key:
                return PressKey(ScriptKeys.Parse(step.Name)!.Value, step.Seconds);
            case ScriptVerb.Back:
                return PressKey(Key.Escape, 0);
            case ScriptVerb.Autopilot:
                return Autopilot();
            case ScriptVerb.Screenshot:
                if (Screenshot is { } take)
                {
                    take(step.Name);
                }
                else
                {
                    Log.Info($"No window: the screenshot {step.Name} is not taken.");
                }

                return true;
            case ScriptVerb.Quit:
                Runtime.RequestQuit();
                return true;
            case ScriptVerb.Open:
                return Open(step.Name);
            default:
                throw new StepFailed($"cannot run {step.Verb}");
        }
    }

    /// <summary>Press on the target's centre this frame, release it the next, done the frame after.</summary>
    private bool Click(Func<ClickTarget> find)
    {
        switch (_phase)
        {
            case 0:
                ClickTarget target = find();
                if (target.Problem is not null)
                {
                    if (Elapsed >= ClickGrace)
                    {
                        throw new StepFailed(target.Problem);
                    }

                    return false;
                }

                _input.PointerDown(PointerId, target.Point);
                _phase = 1;
                return false;
            case 1:
                _input.PointerUp(PointerId);
                _phase = 2;
                return false;
            default:
                return true;
        }
    }

    private bool PressKey(Key key, double seconds)
    {
        switch (_phase)
        {
            case 0:
                _key = key;
                _input.PressKey(key);
                _phase = 1;
                return false;
            case 1:
                if (Elapsed < seconds - 1e-9)
                {
                    return false;
                }

                _input.ReleaseKey(_key);
                _phase = 2;
                return false;
            default:
                return true;
        }
    }

    private bool Holds(ScriptSubject subject, string name, out string found)
    {
        switch (subject)
        {
            case ScriptSubject.Screen:
            {
                UisScreen? screen = UisManager.Exists ? UisManager.CurrentScreen : null;
                found = screen == null ? "no screen is open" : $"the screen is {Describe(screen)}";
                return screen != null && Named(screen, name) && screen.State == WidgetStateType.Visible;
            }

            case ScriptSubject.Window:
            {
                UisWindow? window = UisManager.Exists ? UisManager.CurrentWindow : null;
                found = window == null ? "no window is open" : $"the window on top is {Describe(window)}";
                return window != null && Named(window, name) && window.State == WidgetStateType.Visible;
            }

            case ScriptSubject.Focus:
            {
                SceneObject? focused = UiQuery.Focused;
                found = focused == null ? "nothing has the focus" : $"the focus is on {UiQuery.PathOf(focused)} '{UiQuery.TextUnder(focused)}'";
                return focused != null && (focused.Name == name || UiQuery.Match(UiQuery.TextUnder(focused), name) > 0);
            }

            default:
            {
                var labels = UiQuery.Labels();
                if (labels.Any(l => l.Text.Contains(name, StringComparison.Ordinal)))
                {
                    found = "";
                    return true;
                }

                found = labels.Count == 0 ? "no text is shown" : "the texts shown are " + Quote(labels.Select(l => l.Text));
                return false;
            }
        }
    }

    private bool Open(string name)
    {
        if (_phase == 0)
        {
            UisBaseObject? target = UiQuery.FindUiObject(name);
            bool ready = target != null && UisManager.IsInitialized && !UisManager.BlockInput;
            if (!ready)
            {
                if (Elapsed >= GameScript.DefaultTimeout)
                {
                    throw new StepFailed(!UisManager.Exists
                        ? "no interface is loaded"
                        : target == null
                            ? "no screen, window or widget of that name; there are " + string.Join(", ", UisManager.Registered.Select(UiQuery.NameOf))
                            : "the interface did not get ready");
                }

                return false;
            }

            // Let the game's own start-up show its first screen, and the windows that screen opens once
            // it is up (the daily reward), before this one goes over whatever is then on top.
            bool screenUp = UisManager.CurrentScreen is { State: WidgetStateType.Visible };
            if (!screenUp && !ReferenceEquals(UisManager.CurrentScreen, target) && Elapsed < GameScript.DefaultTimeout / 2)
            {
                return false;
            }

            UisManager.Show(target);
            _phase = 1;
            return false;
        }

        UisBaseObject shown = UiQuery.FindUiObject(name)!;
        if (shown.State == WidgetStateType.Visible && !UisManager.BlockInput)
        {
            return true;
        }

        return Elapsed < GameScript.DefaultTimeout ? false : throw new StepFailed($"{Describe(shown)} did not finish showing");
    }

    private bool Autopilot()
    {
        AbstractStageManager? stage = SceneObject.FindObjectOfType<AbstractStageManager>();
        if (_phase == 0)
        {
            if (stage?.CurrentCar is not { } car || stage.Level == null)
            {
                if (Elapsed < ClickGrace)
                {
                    return false;
                }

                throw new StepFailed(stage?.CurrentCar == null
                    ? "no run is going: there is no stage with a car"
                    : $"stage {stage.CurrentStageId} runs {stage.CurrentGameMode}, which has no level route to drive");
            }

            DrivePath? path = TestScene.FindDrive(stage.CurrentStageId, stage.CurrentLevelId) is { } file ? DrivePath.Load(file) : null;
            if (path == null)
            {
                path = LevelRoutes.Plan(stage.CurrentStageId, stage.Level, out string why, out _)
                    ?? throw new StepFailed($"no route for stage {stage.CurrentStageId} level {stage.CurrentLevelId}: {why}");
            }

            // A player taps the play window first: that brings out the wheel and pedals the route drives through.
            if (SceneObject.FindObjectOfType<TimeAttackPlayWindow>() is { State: WidgetStateType.Visible } play)
            {
                play.TapToStart();
            }

            foreach (DevDriveControl keys in SceneObject.FindObjectsOfType<DevDriveControl>())
            {
                keys.Enabled = false;
            }

            _car = car;
            _pilot = new SceneObject("ScriptAutopilot");
            var driver = _pilot.AddComponent<WaypointDriver>();
            driver.Car = car;
            driver.Path = path;
            _phase = 1;
            return false;
        }

        if (_car == null || _car.IsDestroyed || _car.Parked || _car.Crashed)
        {
            SceneObject.Destroy(_pilot);
            _pilot = null;
            return true;
        }

        if (Elapsed >= AutopilotTimeout)
        {
            var p = _car.Transform.Position;
            throw new StepFailed(string.Format(CultureInfo.InvariantCulture, "the run did not end in {0}; the car stands at ({1:0.0}, {2:0.0})", Seconds(AutopilotTimeout), p.X, p.Z));
        }

        return false;
    }

    private static bool Named(UisBaseObject w, string name)
        => string.Equals(w.GetType().Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(w.SceneObject.Name, name, StringComparison.Ordinal);

    private static string Describe(UisBaseObject w) => $"{w.GetType().Name} ({w.State})";

    private static string Seconds(double s) => string.Format(CultureInfo.InvariantCulture, "{0:0.##} s", s);

    internal static string Quote(IEnumerable<string> texts)
    {
        var list = texts.Take(12).Select(t => "'" + (t.Length > 40 ? t[..40] + "…" : t) + "'").ToList();
        return list.Count == 0 ? "none" : string.Join(", ", list);
    }

    private static string OneLine(string s) => s.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    private sealed class StepFailed(string message) : Exception(message);
}

/// <summary>Where a click lands, or why it cannot.</summary>
internal readonly record struct ClickTarget(Vector2 Point, string? Problem)
{
    /// <summary>
    /// The topmost drawn element that can take the click whose object name equals the text, or
    /// whose shown text equals it or begins with it followed by a space or a line break; an exact
    /// match wins over a beginning.
    /// </summary>
    public static ClickTarget Find(string wanted)
    {
        var candidates = new List<(SceneObject Obj, int Score, int Order)>();
        foreach (var (obj, order) in UiQuery.DrawOrder())
        {
            if (obj.Transform is not RectTransform rect || !UiQuery.OnScreen(rect))
            {
                continue;
            }

            int score = string.Equals(obj.Name, wanted, StringComparison.Ordinal) ? 2 : 0;
            if (UiQuery.ControlOf(obj) != null)
            {
                score = Math.Max(score, TextScore(UiQuery.TextUnder(obj), wanted));
                foreach (Label label in obj.GetComponentsInChildren<Label>())
                {
                    if (label.IsActiveAndEnabled && UiQuery.Drawn(label))
                    {
                        score = Math.Max(score, TextScore(UiQuery.ShownText(label.Text, label.RichText), wanted));
                    }
                }
            }
            else if (obj.GetComponent<Label>() is { IsActiveAndEnabled: true } label && UiQuery.Drawn(label) && UiQuery.ControlAbove(obj) == null)
            {
                score = Math.Max(score, TextScore(UiQuery.ShownText(label.Text, label.RichText), wanted));
            }

            if (score > 0)
            {
                candidates.Add((obj, score, order));
            }
        }

        if (candidates.Count == 0)
        {
            var buttons = UiQuery.Buttons();
            return new ClickTarget(default, $"nothing named or showing '{wanted}'; the buttons shown are "
                + GameDriver.Quote(buttons.Select(b => b.Text.Length > 0 ? b.Text : b.Control.SceneObject.Name)));
        }

        string? problem = null;
        foreach (var (obj, _, _) in candidates.OrderByDescending(c => c.Score).ThenByDescending(c => c.Order))
        {
            Vector2 centre = ((RectTransform)obj.Transform).ScreenCenter;
            if (UiQuery.ControlAbove(obj) is { } control && !UiQuery.IsInteractable(control))
            {
                problem ??= $"'{UiQuery.PathOf(obj)}' is shown but not interactable";
                continue;
            }

            SceneObject? hit = UiSystem.Current.Raycast(centre);
            if (hit == null)
            {
                problem ??= $"'{UiQuery.PathOf(obj)}' takes no input now (input is blocked or nothing there takes a pointer)";
                continue;
            }

            if (!Under(hit, obj) && !Under(obj, hit))
            {
                problem ??= $"'{UiQuery.PathOf(obj)}' is covered by '{UiQuery.PathOf(hit)}'";
                continue;
            }

            return new ClickTarget(centre, null);
        }

        return new ClickTarget(default, problem);
    }

    private static int TextScore(string shown, string wanted) => shown.Length == 0 ? 0 : UiQuery.Match(shown, wanted);

    /// <summary>The object is the ancestor or the object itself.</summary>
    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
