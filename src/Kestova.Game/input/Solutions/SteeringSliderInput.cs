/*
 * Feeds the Horizontal axis from a slider that a finger or another device can hold. Slider events
 * and device values both end in UpdateValue, the one place that stores, shows and writes the
 * value. Focus decides whether Update may pull the value back to 0, so whatever takes the slider
 * has to give the focus back for it to centre.
 */
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>A steering slider (−1 … +1) that writes "Horizontal" and slides back to the centre when let go.</summary>
public sealed class SteeringSliderInput : DriveControl, IPointerDownHandler, IPointerUpHandler
{
    // Design data.
    internal float _centerGravity = 3f;
    internal Slider? _slider;
    internal Graphic? _back;
    internal Graphic? _knob;
    internal Label? _txt;

    private VirtualAxis? _axis;
    private bool _hasFocus;
    private float _value;

    public override string AxisName => InputManager.Axes.Horizontal;

    public override float Value => _value;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Horizontal);
        // Paired with the removal in OnDisable, so enabling again does not leave two listeners.
        _slider?.OnValueChanged.AddListener(OnSliderValue);
    }

    protected override void OnDisable()
    {
        _slider?.OnValueChanged.RemoveListener(OnSliderValue);
        _axis?.Unregister();
        base.OnDisable();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        PointerTake();
        Focus(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (PointerRelease()) Focus(false);
    }

    private void Focus(bool on)
    {
        _hasFocus = on;
        var color = on ? Colors.GameControllerActive : Colors.GameControllerInactive;
        Paint(_back, color);
        Paint(_knob, color);
    }

    private void OnSliderValue(float value)
    {
        // While another device holds the control, slider events are dropped so they cannot
        // overwrite its value.
        if (Holder is DriveDevice.Pointer or DriveDevice.None) UpdateValue(value);
    }

    /// <summary>The slider moved: store, show and write the value.</summary>
    public void UpdateValue(float value)
    {
        _value = value;
        if (_txt != null) _txt.Text = value.ToString("0.000", Game.Core.GameConfig.CurrentCulture);
        _axis?.Update(value);
    }

    protected override void OnDeviceTake() => Focus(true);

    protected override void OnDeviceValue(float value)
    {
        // Moves the knob without raising OnValueChanged, which would come back through
        // OnSliderValue; the value is written once, by the next line.
        _slider?.SetValueWithoutNotify(value);
        UpdateValue(value);
    }

    protected override void OnDeviceRelease() => Focus(false);

    protected override void Update()
    {
        // A held slider keeps its value even when no new events arrive.
        if (_hasFocus || _value == 0f) return;
        var step = _centerGravity * Time.DeltaTime;
        // With a step of 0.06, −0.5 goes to −0.44; a value within one step becomes exactly 0,
        // which ends the return.
        var v = MathF.Abs(_value) <= step ? 0f : _value - (MathF.Sign(_value) * step);
        _slider?.SetValueWithoutNotify(v);
        UpdateValue(v);
    }
}
