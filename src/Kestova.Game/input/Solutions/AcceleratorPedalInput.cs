/*
 * Turns holding the pedal into a throttle value that grows with time, and writes it to the shared
 * "Accelerate" axis. A pointer press takes the control and starts from zero, Update then raises
 * the power each frame, and letting go returns it to zero. A keyboard or gamepad goes through the
 * OnDevice methods instead and supplies the value directly. Both routes end in Write, which keeps
 * the picture, the text and the axis in step with _power.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Stages;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>A simple accelerator: while held, the throttle on "Accelerate" rises at a steady rate to full.</summary>
public sealed class AcceleratorPedalInput : DriveControl, IPointerDownHandler, IPointerUpHandler
{
    // Design data.
    internal float _scaleFactor = 0.08f;
    /// <summary>
    /// Throttle gained per second: at 2, a held pedal reaches full after half a second.
    /// </summary>
    internal float _gravityFactor = 2f;
    internal float _rotationFactor = -3f;
    internal Graphic? _image;
    internal Label? _txt;

    private VirtualAxis? _axis;
    private RectTransform? _rectTans;
    private bool _hasFocus;
    private float _power;

    public override string AxisName => InputManager.Axes.Accelerate;

    public override float Value => _power;

    protected override void Awake()
    {
        _rectTans = Transform as RectTransform;
        // Subscribed for the object's whole life rather than while enabled, so a disabled pedal
        // still hears resets; OnDestroy must detach it because the event is static.
        AbstractStageManager.ResetController += OnReset;
    }

    protected override void OnDestroy() => AbstractStageManager.ResetController -= OnReset;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Accelerate);
    }

    protected override void OnDisable()
    {
        _axis?.Unregister();
        base.OnDisable();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        PointerTake();
        Press();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // The throttle drops only when PointerRelease returns true.
        if (PointerRelease()) Release();
    }

    private void Press()
    {
        _hasFocus = true;
        Paint(_image, Colors.GameControllerActive);
        // Zeroes the power without writing it; the axis gets its next value from Update or
        // OnDeviceValue.
        _power = 0f;
    }

    private void Release()
    {
        _hasFocus = false;
        Paint(_image, Colors.GameControllerInactive);
        _power = 0f;
        Write();
    }

    protected override void OnDeviceTake() => Press();

    protected override void OnDeviceValue(float value)
    {
        _power = value;
        Write();
    }

    protected override void OnDeviceRelease() => Release();

    protected override void Update()
    {
        // The ramp runs only for a pointer, as it would otherwise overwrite the value a device has
        // set.
        if (!_hasFocus || _power >= 1f || Holder != DriveDevice.Pointer) return;
        _power = Math.Clamp(_power + (_gravityFactor * Time.DeltaTime), 0f, 1f);
        Write();
    }

    private void Write()
    {
        if (_rectTans != null)
        {
            // At power 0.5 the default factors give a rotation of -1.5 and a height scale of 0.96.
            _rectTans.LocalRotation = MathUtil.FromEuler(0f, 0f, _rotationFactor * _power);
            _rectTans.LocalScale = new Vector3(_rectTans.LocalScale.X, 1f - (_scaleFactor * _power), _rectTans.LocalScale.Z);
        }
        if (_txt != null) _txt.Text = _power.ToString("0.000", Game.Core.GameConfig.CurrentCulture);
        _axis?.Update(_power);
    }

    private void OnReset(string axis, float value)
    {
        // Resets of other axes are ignored. The value passed in is not used: the pedal goes to
        // zero and loses its holder.
        if (axis != InputManager.Axes.Accelerate) return;
        Holder = DriveDevice.None;
        Release();
    }
}
