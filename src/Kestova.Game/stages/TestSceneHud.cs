/*
 * Shows a run as plain text and stands in for the game screen and both mode toolbars at once.
 * Calls through those interfaces mostly just store values in fields, and LateUpdate rebuilds the
 * whole panel from them and from the current stage manager each frame. Penalties arrive
 * separately, through a static event held from Awake to OnDestroy. The end of a run comes in
 * through OpenFinishWindow, which keeps the summary and its formatted line for the frames that
 * follow.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;

namespace Kestova.Game.Stages;

/// <summary>
/// The developer scene's plain view of a run: the clock, the goal, the trophy step, penalties and, when the run
/// ends, its result, as text in the corner of the screen (and the result in the log).
/// </summary>
public sealed class TestSceneHud : Behaviour, IStageScreens, ITimeAttackToolbar, ITestDriveToolbar
{
    private Label? _label;
    /// <summary>
    /// Last values pushed by the toolbar calls; _time is elapsed time in Time Attack but time left
    /// in Test Drive.
    /// </summary>
    private float _time, _goal;
    private int _icon;
    private int _penalties;
    private string _flash = "";
    private float _flashUntil;
    private bool _controllersHidden;

    /// <summary>
    /// Null until OpenFinishWindow runs; once set, the start hint stays off and the result line is
    /// drawn.
    /// </summary>
    public StageSummary? Finished { get; private set; }

    public int FinishCount { get; private set; }

    /// <summary>
    /// Cleared and refilled each frame, so its buffer is reused.
    /// </summary>
    private readonly StringBuilder _text = new(256);
    private string _finishedText = "";

    /// <summary>What the panel shows.</summary>
    public string Text => _label?.Text ?? _text.ToString();

    public ITimeAttackToolbar TimeAttackToolbar => this;

    public ITestDriveToolbar TestDriveToolbar => this;

    protected override void Awake()
    {
        var canvas = UiFactory.Canvas("TestSceneHud", sortOrder: 10);
        canvas.KeepAlive();
        var back = UiFactory.Image(canvas.Transform, "RunTextBack", new Color(0f, 0f, 0f, 0.55f), new Vector2(940f, 250f));
        back.RaycastTarget = false;
        // Anchors and pivot all sit at (0, 1), the top left corner, so the offsets below run right
        // and, being negative in y, down.
        back.RectTransform.AnchorMin = new Vector2(0f, 1f);
        back.RectTransform.AnchorMax = new Vector2(0f, 1f);
        back.RectTransform.Pivot = new Vector2(0f, 1f);
        back.RectTransform.AnchoredPosition = new Vector2(12f, -12f);
        _label = UiFactory.Label(canvas.Transform, "RunText", "", 30f, new Vector2(900f, 230f));
        _label.RectTransform.AnchorMin = new Vector2(0f, 1f);
        _label.RectTransform.AnchorMax = new Vector2(0f, 1f);
        _label.RectTransform.Pivot = new Vector2(0f, 1f);
        _label.RectTransform.AnchoredPosition = new Vector2(24f, -24f);
        AbstractStageManager.PenaltyAdded += OnPenalty;
    }

    /// <summary>
    /// The event is static and would otherwise keep this object referenced and called after its
    /// destruction.
    /// </summary>
    protected override void OnDestroy() => AbstractStageManager.PenaltyAdded -= OnPenalty;

    private void OnPenalty(int seconds)
    {
        _penalties += seconds;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Cone hit: +{0} s", seconds));
    }

    protected override void LateUpdate()
    {
        // Without a stage manager only the flash, the result and the key hints are written.
        var m = AbstractStageManager.Instance;
        var sb = _text.Clear();
        if (m != null)
        {
            sb.Append("Stage ").Append(m.CurrentStageId).Append("  ");
            // Level 0 means no numbered level, so the mode's name is shown instead.
            if (m.CurrentLevelId == 0) sb.Append(m.CurrentGameMode.ToString());
            else sb.Append("Level ").Append(m.CurrentLevelId);
            sb.Append("  car ").Append(m.CurrentCarId).Append('\n');
            if (m.CurrentGameMode == Core.GameManager.GameModeType.TimeAttack)
            {
                StageSummary.AppendTime(sb.Append("Time "), _time);
                StageSummary.AppendTime(sb.Append("   goal "), _goal);
                // Counts trophy steps lost, so 0 is gold; TrophyId in Describe runs the other way,
                // with 3 as gold.
                sb.Append("   trophy ").Append(_icon switch { 0 => "gold", 1 => "silver", 2 => "bronze", _ => "none" });
                if (_penalties > 0) sb.Append("   penalty +").Append(_penalties).Append(" s");
                sb.Append('\n');
                if (!m.LevelStarted && Finished == null) sb.Append("Accelerate to start (Up or W).\n");
            }
            else if (m.CurrentGameMode == Core.GameManager.GameModeType.TestDrive)
            {
                StageSummary.AppendTime(sb.Append("Time left "), _time).Append('\n');
            }
            var speed = m.Car?.CarComponents.Controller?.ForwardSpeed ?? 0f;
            // Metres per second to km/h without the sign: reversing at -5 shows 18.
            var kmh = MathF.Round(MathF.Abs(speed) * 3.6f);
            StageSummary.AppendFormatted(sb, kmh, "0").Append(" km/h  ");
            // The cast drops the fraction, so an axis at -0.5 still shows D and R needs a full -1.
            sb.Append((int)CrossPlatformInput.InputManager.GetAxis(CrossPlatformInput.InputManager.Axes.Shift) == -1 ? "R" : "D");
            sb.Append('\n');
        }
        if (_flash.Length > 0 && Time.GameTime < _flashUntil) sb.Append(_flash).Append('\n');
        if (Finished != null) sb.Append(_finishedText).Append('\n');
        sb.Append("Arrows/WASD drive, Space brake, R gear, C camera, Esc quit");
        // The label takes the characters: no string is made for a panel that changes every frame.
        _label?.SetText(sb);
    }

    /// <summary>
    /// A crash prints only its distance, because Crashed zeroes time, score and trophy. Parking in
    /// 45 s with limits of 40, 50 and 60 s gives "PARKED: 00:45.00  trophy silver  score 250", then
    /// the distance.
    /// </summary>
    public static string Describe(StageSummary s) => s.Finish switch
    {
        StageSummary.FinishType.Crashed => string.Format(CultureInfo.InvariantCulture, "CRASHED after {0} m", s.Distance),
        _ => string.Format(CultureInfo.InvariantCulture, "{0}: {1}  trophy {2}  score {3}  {4} m{5}",
            s.Finish == StageSummary.FinishType.Parked ? "PARKED" : "TOO SLOW", StageSummary.FormatTime(s.TimeValRaw),
            s.TrophyId switch { 3 => "gold", 2 => "silver", 1 => "bronze", _ => "none" }, s.Score, s.Distance,
            s.PersonalRecord ? "  personal record" : ""),
    };

    public void ShowGarage() => Log.Info("The run is over; there is no garage in the developer scene.");

    public void HideGameControllers() => _controllersHidden = true;

    public bool ControllersHidden => _controllersHidden;

    public void OpenFinishWindow(StageSummary summary)
    {
        Finished = summary;
        FinishCount++;
        // Formatted once here, so LateUpdate only appends the finished string.
        _finishedText = Describe(summary);
        Log.Info(_finishedText);
    }

    public void HideTestDrivePlayWindow()
    {
    }

    public void LogScreen(string name) => Services.AnalyticsManager.LogScreen(name);

    /// <summary>
    /// Serves both toolbar interfaces; the current game mode decides how LateUpdate labels the
    /// value.
    /// </summary>
    public void RefreshTime(float seconds) => _time = seconds;

    public void RefreshGoal(float seconds) => _goal = seconds;

    public void SetIcon(int index) => _icon = index;

    public void AnimateLevelTime(bool red)
    {
        _flash = red ? "A trophy limit passed" : "Beep";
        // Measured in game time: a flash at 10.0 s shows until 10.6 s, and a newer one replaces it
        // and restarts the span.
        _flashUntil = Time.GameTime + 0.6f;
    }

    public void SetWorldRecord(string text)
    {
    }
}
