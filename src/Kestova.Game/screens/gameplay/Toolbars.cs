/*
 * Drives the toolbars shown during a run: a colour flash for labels, the Time Attack clock with
 * goal, icon and penalty pop-up, and the Test Drive countdown. Stage code pushes values in through
 * the toolbar interfaces, and the widgets announce property changes so bound labels redraw. Both
 * clocks keep the time as a number and make a string only on request, while labels can take the
 * characters straight from TryWriteText. Penalties arrive through a static event, and one routine
 * slides the pop-up in and counts it down.
 */
using System.Collections;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Routines;
using Kestova.Engine.UI;
using Kestova.Game.Stages;
using Kestova.Game.UI;

namespace Kestova.Game.Interface;

/// <summary>Flashes a label red or yellow and back, in place of an animation with two triggers.</summary>
public sealed class TimeFlash : Behaviour
{
    // Layout data.
    internal Graphic? _target;
    internal Color _red = new(1f, 0.3f, 0.31f);
    internal Color _yellow = new(1f, 0.8f, 0.2f);
    internal float _duration = 0.6f;

    /// <summary>
    /// The colour found in Awake; flashes start from it, and both their end and OnDisable restore
    /// it.
    /// </summary>
    private Color _normal = Color.White;
    private Routine? _routine;

    /// <summary>The last trigger set: "red" or "yellow".</summary>
    public string LastTrigger { get; private set; } = "";

    protected override void Awake()
    {
        _target ??= GetComponent<Graphic>();
        if (_target != null) _normal = _target.Color;
    }

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        // The trigger is recorded above even when there is nothing to flash.
        if (_target == null || !SceneObject.ActiveInHierarchy) return;
        // Two routines would both write the colour, so the older one is stopped first.
        StopRoutine(_routine);
        _routine = StartRoutine(Flash(trigger == "red" ? _red : _yellow));
    }

    protected override void OnDisable()
    {
        // Disabling in mid-flash would otherwise leave the label tinted.
        if (_target != null) _target.Color = _normal;
    }

    private IEnumerator Flash(Color color)
    {
        var t = 0f;
        while (t < _duration)
        {
            t += Time.DeltaTime;
            // The absolute sine gives two pulses per flash. With a duration of 0.6 the colour
            // peaks at 0.15 and 0.45 seconds and is back to normal at 0.3 and 0.6.
            var k = MathF.Abs(MathF.Sin(t / _duration * MathF.PI * 2f));
            _target!.Color = Color.Lerp(_normal, color, k);
            yield return null;
        }
        // The last step usually overshoots the duration, so the exact normal colour is set here.
        _target!.Color = _normal;
    }
}

/// <summary>The Time Attack toolbar: the driving clock, the goal of the trophy step still reachable, its icon and the penalty pop-up.</summary>
public sealed class ToolbarTimeAttackWidget : UisWidgetMove, ITimeAttackToolbar, IWritesBoundText
{
    // Layout data.
    internal TimeFlash? _levelTimeAnim;
    internal Image? _trophyImage;
    internal Sprite?[] _trophyIcons = new Sprite?[4];
    internal int _penaltyVisibilityPeriod = 1;
    internal SceneObject? _penaltyObj;
    internal RectTransform? _penalty;
    internal Vector2 _penaltyPosTop = new(0f, 40f);
    internal Vector2 _penaltyPosBottom = new(0f, -60f);

    private float _penaltyVisibilityTime;
    // The clock as a time, with its text made only when something reads it (the clock's label takes characters).
    private float _levelSeconds;
    /// <summary>
    /// Null means the text is out of date and _levelSeconds holds the time; a non-null text is what
    /// the label shows.
    /// </summary>
    private string? _levelTime = RunTexts.Clock(0f);
    private string _goalTime = RunTexts.Goal(0);
    private string _worldRecordTime = RunTexts.EmptyTime;
    private int _penaltyTime;
    private Routine? _penaltyRoutine;
    private int _icon;

    [BindableProperty]
    public string LevelTime
    {
        get => _levelTime ??= RunTexts.Clock(_levelSeconds);
        set
        {
            // Compares through the getter, which makes the text first if it is missing.
            if (LevelTime == value) return;
            _levelTime = value;
            OnBindablePropertyChanged(nameof(LevelTime), value);
        }
    }

    /// <summary>Writes the clock's text into characters, for its label.</summary>
    public bool TryWriteText(string propertyName, Span<char> text, out int written)
    {
        written = 0;
        // False tells the caller that no characters were written, either for another property or
        // for a buffer too short for a clock.
        if (propertyName != nameof(LevelTime) || text.Length < RunTexts.ClockLength) return false;
        // An existing text wins over the seconds, because the setter can store one that doesn't
        // match _levelSeconds.
        if (_levelTime is { } shown)
        {
            if (!shown.AsSpan().TryCopyTo(text)) return false;
            written = shown.Length;
            return true;
        }

        written = RunTexts.WriteClock(_levelSeconds, text);
        return true;
    }

    [BindableProperty]
    public string GoalTime
    {
        get => _goalTime;
        set
        {
            if (_goalTime == value) return;
            _goalTime = value;
            OnBindablePropertyChanged(nameof(GoalTime), value);
        }
    }

    [BindableProperty]
    public string WorldRecordTime
    {
        get => _worldRecordTime;
        set
        {
            _worldRecordTime = value;
            OnBindablePropertyChanged(nameof(WorldRecordTime), value);
        }
    }

    /// <summary>The penalty seconds the pop-up shows.</summary>
    [BindableProperty]
    public int PenaltyTime
    {
        get => _penaltyTime;
        set
        {
            _penaltyTime = value;
            OnBindablePropertyChanged(nameof(PenaltyTime), value);
        }
    }

    /// <summary>How long the pop-up stays after it slid in (seconds, counted down in half seconds).</summary>
    public float PenaltyVisibilityTime => _penaltyVisibilityTime;

    public int Icon => _icon;

    public bool PenaltyShown => _penaltyObj != null && _penaltyObj.ActiveSelf;

    /// <summary>The clock moves on: listeners hear of it when its text changes, and no string is made for it.</summary>
    public void RefreshTime(float seconds)
    {
        Span<char> now = stackalloc char[RunTexts.ClockLength];
        Span<char> next = stackalloc char[RunTexts.ClockLength];
        // The result is ignored on purpose: if the shown text doesn't fit, the length stays 0, the
        // comparison fails and the new time replaces it.
        TryWriteText(nameof(LevelTime), now, out var shown);
        var written = RunTexts.WriteClock(seconds, next);
        // Compares what would be printed, not the floats, so calls within one displayed step cost
        // no redraw.
        if (next[..written].SequenceEqual(now[..shown])) return;
        _levelSeconds = seconds;
        // The text is dropped before the announcement, so a listener that reads the clock at once
        // gets the new time.
        _levelTime = null;
        OnBindablePropertyChanged(nameof(LevelTime));
    }

    /// <summary>
    /// The cast drops the fraction: 42.9 seconds becomes 42.
    /// </summary>
    public void RefreshGoal(float seconds) => GoalTime = RunTexts.Goal((ushort)seconds);

    public void SetIcon(int index)
    {
        // Out-of-range indexes are pulled in: -1 becomes 0 and 7 becomes 3. A shorter icon array
        // gives no picture.
        _icon = Math.Clamp(index, 0, 3);
        if (_trophyImage != null) _trophyImage.Sprite = _trophyIcons.Length > _icon ? _trophyIcons[_icon] : null;
    }

    public void AnimateLevelTime(bool red) => _levelTimeAnim?.SetTrigger(red ? "red" : "yellow");

    public void SetWorldRecord(string text) => WorldRecordTime = text;

    /// <summary>
    /// The event is static, so the handler must be removed in OnDisable; otherwise a disabled
    /// widget would still be called and kept in memory.
    /// </summary>
    protected override void OnEnable() => AbstractStageManager.PenaltyAdded += OnPenaltyAdded;

    protected override void OnDisable() => AbstractStageManager.PenaltyAdded -= OnPenaltyAdded;

    protected override void DoBeforeShow()
    {
        base.DoBeforeShow();
        _penaltyObj?.SetActive(false);
    }

    protected override void DoBeforeHide()
    {
        base.DoBeforeHide();
        // Stopping the routine skips its own clean-up, so position, visibility, time and sum are
        // reset here. The zero sum makes the next hit count as a first one.
        StopRoutine(_penaltyRoutine);
        _penaltyRoutine = null;
        if (_penalty != null) _penalty.AnchoredPosition = _penaltyPosTop;
        _penaltyObj?.SetActive(false);
        _penaltyVisibilityTime = 0f;
        PenaltyTime = 0;
    }

    /// <summary>A cone was hit: the pop-up shows the summed penalty and stays a period longer per hit (two for the first).</summary>
    internal void OnPenaltyAdded(int seconds)
    {
        var previous = PenaltyTime;
        PenaltyTime = previous + seconds;
        // A sum of zero means no pop-up is running. With a period of 1, hits of 5 and 5 seconds
        // show 5, then 10, and the time to stay goes from 2 to 3.
        if (previous == 0)
        {
            _penaltyVisibilityTime = 2 * _penaltyVisibilityPeriod;
            StopRoutine(_penaltyRoutine);
            _penaltyRoutine = StartRoutine(PenaltyRoutine());
        }
        else
        {
            _penaltyVisibilityTime += _penaltyVisibilityPeriod;
        }
    }

    private IEnumerator PenaltyRoutine()
    {
        if (_penalty != null) _penalty.AnchoredPosition = _penaltyPosTop;
        _penaltyObj?.SetActive(true);
        // Without a curve in the settings the slide is linear.
        var curve = UisManager.Exists ? UisManager.Settings?.EasingCurve : null;
        var t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            // The slide takes one second; the exact end position is set after the loop.
            if (t > 1f) break;
            var k = curve?.Evaluate(t) ?? t;
            if (_penalty != null) _penalty.AnchoredPosition = Vector2.Lerp(_penaltyPosTop, _penaltyPosBottom, k);
            yield return null;
        }
        if (_penalty != null) _penalty.AnchoredPosition = _penaltyPosBottom;
        // Read again after each half second, so hits during the slide or the wait lengthen the
        // stay. A value of 2 gives four waits.
        while (_penaltyVisibilityTime > 0f)
        {
            yield return new WaitForSeconds(0.5f);
            _penaltyVisibilityTime -= 0.5f;
        }
        _penaltyObj?.SetActive(false);
        // Must return to zero, or the next hit would only add time and start no routine.
        PenaltyTime = 0;
        _penaltyRoutine = null;
    }
}

/// <summary>The Test Drive toolbar: the time left of the drive.</summary>
public sealed class ToolbarTestDriveWidget : UisWidgetMove, ITestDriveToolbar, IWritesBoundText
{
    // Layout data.
    internal TimeFlash? _levelTimeAnim;

    // The time left, with its text made only when something reads it (the label takes characters).
    private float _secondsLeft;
    /// <summary>
    /// Works like the Time Attack clock: null means the text must be made from _secondsLeft.
    /// </summary>
    private string? _timeLeft = RunTexts.Clock(0f);

    [BindableProperty]
    public string Bind_TimeLeft
    {
        get => _timeLeft ??= RunTexts.Clock(_secondsLeft);
        set
        {
            if (Bind_TimeLeft == value) return;
            _timeLeft = value;
            OnBindablePropertyChanged(nameof(Bind_TimeLeft), value);
        }
    }

    /// <summary>Writes the time left into characters, for its label.</summary>
    public bool TryWriteText(string propertyName, Span<char> text, out int written)
    {
        written = 0;
        if (propertyName != nameof(Bind_TimeLeft) || text.Length < RunTexts.ClockLength) return false;
        // A text set through the property is written as it stands; if it is too long for the
        // buffer, the call fails with a length of 0.
        if (_timeLeft is { } shown)
        {
            if (!shown.AsSpan().TryCopyTo(text)) return false;
            written = shown.Length;
            return true;
        }

        written = RunTexts.WriteClock(_secondsLeft, text);
        return true;
    }

    public void RefreshTime(float secondsLeft)
    {
        Span<char> now = stackalloc char[RunTexts.ClockLength];
        Span<char> next = stackalloc char[RunTexts.ClockLength];
        TryWriteText(nameof(Bind_TimeLeft), now, out var shown);
        var written = RunTexts.WriteClock(secondsLeft, next);
        // An unchanged display returns before _secondsLeft is stored, so that field keeps the time
        // that was last announced.
        if (next[..written].SequenceEqual(now[..shown])) return;
        _secondsLeft = secondsLeft;
        _timeLeft = null;
        OnBindablePropertyChanged(nameof(Bind_TimeLeft));
    }

    /// <summary>
    /// Red marks the call with last set to true; other calls flash yellow. Without a flash
    /// component nothing happens.
    /// </summary>
    public void AnimateLevelTime(bool last) => _levelTimeAnim?.SetTrigger(last ? "red" : "yellow");
}
