/*
 * Turns taps and device requests into a gear, +1 or −1, and writes it to the Shift axis, where
 * VehicleInputAdapter multiplies the accelerator by it. A press only lights the control; the gear
 * flips when the press ends, and a device asking for the other gear runs the same press and
 * release at once. The gear lives in _shift, which has to be set before ShowGear turns the stick
 * and writes the axis.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Stages;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>The drive/reverse shifter: every tap flips the gear and writes "Shift" (+1 drive, −1 reverse).</summary>
public sealed partial class ShifterInput : DriveControl, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Vector2 StandardStickPosition = new(6f, 42f);
    public static readonly Vector2 StandardStickSize = new(50f, 75f);
    public static readonly Vector2 StandardPositionR = new(-45f, 70f);
    public static readonly Vector2 StandardPositionL = new(45f, 70f);
    public static readonly Vector2 StandardSize = new(100f, 88f);
    /// <summary>
    /// Added to the standard position of the same side before scaling: the right side gives (−85,
    /// 410) at scale 1.
    /// </summary>
    public static readonly Vector2 OffsetR = new(-40f, 340f);
    public static readonly Vector2 OffsetL = new(40f, 340f);

    // Design data.
    internal Graphic? _image;
    internal Graphic? _imageStick;
    internal RectTransform? _rectTans;
    internal RectTransform? _rectTansStick;

    private VirtualAxis? _axis;
    private bool _hasFocus;
    private int _shift = 1;

    public override string AxisName => InputManager.Axes.Shift;

    public override float Value => _shift;

    public int Shift => _shift;

    protected override void Awake()
    {
        _rectTans ??= Transform as RectTransform;
        _shift = 1;
        Paint(_image, Colors.GameControllerInactive);
        Paint(_imageStick, Colors.GameControllerInactive);
        // Held from Awake to OnDestroy, so a reset also reaches the shifter while it is disabled.
        AbstractStageManager.ResetController += OnReset;
    }

    protected override void OnDestroy() => AbstractStageManager.ResetController -= OnReset;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Shift);
        // The gear outlives a disable, so the axis gets it again here, after the registration
        // because ShowGear writes through _axis.
        ShowGear(_shift);
        ControlLayout.SteeringSettingsChanged += Layout;
        Layout();
    }

    protected override void OnDisable()
    {
        ControlLayout.SteeringSettingsChanged -= Layout;
        _axis?.Unregister();
        base.OnDisable();
    }

    public void Layout()
    {
        var steering = ControlLayout.Steering;
        if (steering == null || _rectTans == null) return;
        var s = steering.ControllersScale;
        var invert = steering.InvertControls != 0;
        // The steering wheel passes invert as it is, so the two controls take opposite sides.
        ControlLayout.Anchor(_rectTans, !invert);
        var size = StandardSize * s;
        var shrink = StandardSize - size;
        _rectTans.SizeDelta = size;
        var pivot = _rectTans.Pivot;
        var standard = invert ? OffsetL + StandardPositionL : OffsetR + StandardPositionR;
        // At scale 0.5, not inverted, with pivot (0.5, 0.5): (−85, 410) halves to (−42.5, 205) and
        // the shrink of (50, 44) adds (−25, 22), giving (−67.5, 227) before the vertical shift.
        _rectTans.AnchoredPosition = (standard * s)
            + new Vector2(-shrink.X * pivot.X * (invert ? -1f : 1f), shrink.Y * pivot.Y)
            + ControlLayout.VerticalShift(_rectTans, steering.ControllersPosition);
        if (_rectTansStick != null)
        {
            _rectTansStick.SizeDelta = StandardStickSize * s;
            // The cast drops the fraction: scale 0.9 gives −4.8, cut to −4, so y becomes 38 while
            // x stays 6.
            _rectTansStick.AnchoredPosition = StandardStickPosition + new Vector2(0f, (int)((s - 1f) * 48f));
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        PointerTake();
        Press();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (PointerRelease()) Release();
    }

    private void Press()
    {
        _hasFocus = true;
        Paint(_image, Colors.GameControllerActive);
        Paint(_imageStick, Colors.GameControllerActive);
    }

    /// <summary>The tap ends: the gear flips.</summary>
    private void Release()
    {
        _hasFocus = false;
        Paint(_image, Colors.GameControllerInactive);
        Paint(_imageStick, Colors.GameControllerInactive);
        _shift = -_shift;
        ShowGear(_shift);
        RaiseShiftChanged(_shift);
    }

    /// <summary>A device asks for a gear (+1 or −1); a different one is a tap on the shifter.</summary>
    protected override void OnDeviceValue(float value)
    {
        var wanted = value < 0f ? -1 : 1;
        // Asking again for the current gear must not flip it; a value of 0 counts as drive.
        if (wanted == _shift) return;
        Press();
        Release();
    }

    /// <summary>
    /// The gear stays where the device left it; nothing springs back.
    /// </summary>
    protected override void OnDeviceRelease()
    {
    }

    private void ShowGear(int gear)
    {
        var a = gear > 0 ? 0f : 180f;
        if (_rectTansStick != null) _rectTansStick.LocalRotation = MathUtil.FromEuler(0f, a, a);
        _axis?.Update(_shift);
    }

    private void OnReset(string axis, float value)
    {
        if (axis != InputManager.Axes.Shift) return;
        _hasFocus = false;
        Holder = DriveDevice.None;
        Paint(_image, Colors.GameControllerInactive);
        Paint(_imageStick, Colors.GameControllerInactive);
        // Release only negates the gear, so taps alternate between drive and reverse only if the
        // reset value is +1 or −1. RaiseShiftChanged is not called here.
        _shift = (int)value;
        ShowGear(_shift);
    }

    public bool HasFocus => _hasFocus;
}
