/*
 * Steers with two on/off buttons by moving a value between −1 and +1 a little each frame and
 * writing it to the Horizontal axis. Pointer handlers and devices only set the two pressed flags
 * and the button colours; Update alone turns the flags into movement, so a press shows in the axis
 * from the next Update on.
 */
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>Two steering buttons: holding one turns "Horizontal" toward its side, both freeze it, none centre it.</summary>
public sealed class SteeringButtonsInput : DriveControl
{
    // Design data.
    internal float _gravity = 2f;
    /// <summary>
    /// Units per second: at 3 a full turn centres in a third of a second, while _gravity at 2 takes
    /// half a second from centre to full.
    /// </summary>
    internal float _centerGravity = 3f;
    internal Graphic? _imageLeft;
    internal Graphic? _imageRight;
    internal Label? _txt;

    private VirtualAxis? _axis;
    private bool _leftPressed;
    private bool _rightPressed;
    private float _value;

    public override string AxisName => InputManager.Axes.Horizontal;

    public override float Value => _value;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Horizontal);
    }

    protected override void OnDisable()
    {
        _axis?.Unregister();
        base.OnDisable();
    }

    public void PressLeft() => SetLeft(true);

    public void PressRight() => SetRight(true);

    public void ReleaseLeft() => SetLeft(false);

    public void ReleaseRight() => SetRight(false);

    private void SetLeft(bool on)
    {
        _leftPressed = on;
        Paint(_imageLeft, on ? Colors.GameControllerActive : Colors.GameControllerInactive);
    }

    private void SetRight(bool on)
    {
        _rightPressed = on;
        Paint(_imageRight, on ? Colors.GameControllerActive : Colors.GameControllerInactive);
    }

    /// <summary>A device holds the left (value below 0), the right (above 0) or neither button.</summary>
    protected override void OnDeviceValue(float value)
    {
        // Only the sign counts: 0.1 holds the right button just as 1 does, and 0 lets both go.
        SetLeft(value < 0f);
        SetRight(value > 0f);
    }

    protected override void OnDeviceRelease()
    {
        SetLeft(false);
        SetRight(false);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_leftPressed && _rightPressed)
        {
            // Both held: the value stays where it was.
        }
        else if (_leftPressed)
        {
            // Starts from the current value, so changing sides does not jump: 0.5 with a frame of
            // 0.1 s goes to 0.3.
            _value = MathF.Max(-1f, _value - (_gravity * dt));
        }
        else if (_rightPressed)
        {
            _value = MathF.Min(1f, _value + (_gravity * dt));
        }
        else
        {
            // The frame that reached 0 has already written it, so a resting control leaves the
            // label and the axis alone.
            if (_value == 0f) return;
            var step = _centerGravity * dt;
            // Snaps to 0 within one step; otherwise 0.04 with a step of 0.05 would overshoot to
            // −0.01 and swing around the centre.
            _value = MathF.Abs(_value) <= step ? 0f : _value - (MathF.Sign(_value) * step);
        }
        if (_txt != null) _txt.Text = _value.ToString("0.000", Game.Core.GameConfig.CurrentCulture);
        _axis?.Update(_value);
    }
}
