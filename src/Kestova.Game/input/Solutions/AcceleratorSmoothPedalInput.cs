/*
 * Turns the distance a finger slides above its press point into throttle and writes it to the
 * shared "Accelerate" axis. Press stores the start point, DragTo measures from it and Release
 * returns to zero, while the OnDevice methods let a keyboard or gamepad set the value directly.
 * Layout must have run before a drag, since it works out the pixel height that DragTo divides by;
 * it runs on enable and whenever the steering settings change. The hint object is hidden when the
 * car's input adapter reports acceleration and shown again by a reset.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Stages;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>
/// The accelerator pedal worked by sliding the finger up from where it pressed: 40 % of the pedal's height gives
/// full throttle. It writes "Accelerate" and shows a hint until the car first accelerates.
/// </summary>
public sealed class AcceleratorSmoothPedalInput : DriveControl, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public static readonly Vector2 StandardImageSize = new(129f, 300f);
    public static readonly Vector2 StandardSize = new(150f, 340f);
    public static readonly Vector2 StandardPositionL = new(75f, 0f);
    public static readonly Vector2 StandardPositionR = new(-75f, 0f);

    // Design data.
    internal float _dragFactor;
    internal float _scaleFactor = 0.08f;
    internal float _rotationFactor = -3f;
    internal Graphic? _image;
    internal RectTransform? _rectTans;
    internal RectTransform? _imageRectTans;
    internal SceneObject? _suggestion;

    private VirtualAxis? _axis;
    private float _height;
    private bool _hasFocus;
    private float _power;
    /// <summary>
    /// The zero point of the current slide, in pixels with y growing upwards, the same space DragTo
    /// receives.
    /// </summary>
    private Vector2 _pressPosition;
    private VehicleInputAdapter? _adapter;

    public override string AxisName => InputManager.Axes.Accelerate;

    public override float Value => _power;

    /// <summary>The pedal's height in screen pixels.</summary>
    public float Height
    {
        get => _height;
        internal set => _height = value;
    }

    /// <summary>
    /// A design value of exactly 0 counts as not set and gives 0.4.
    /// </summary>
    private float DragFactor => _dragFactor == 0f ? 0.4f : _dragFactor;

    protected override void Awake()
    {
        _rectTans ??= Transform as RectTransform;
        AbstractStageManager.ResetController += OnReset;
    }

    protected override void OnDestroy() => AbstractStageManager.ResetController -= OnReset;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Accelerate);
        ControlLayout.SteeringSettingsChanged += Layout;
        // The adapter is kept in a field so that OnDisable detaches from the very object
        // subscribed to here, even if the stage has another car by then. With no car at this
        // moment, nothing is subscribed until the next enable.
        _adapter = AbstractStageManager.Instance?.Car?.CarComponents.Input;
        if (_adapter != null) _adapter.Accelerated += OnAccelerated;
        Layout();
    }

    protected override void OnDisable()
    {
        ControlLayout.SteeringSettingsChanged -= Layout;
        if (_adapter != null) _adapter.Accelerated -= OnAccelerated;
        _adapter = null;
        _axis?.Unregister();
        base.OnDisable();
    }

    public void Layout()
    {
        var steering = ControlLayout.Steering;
        // Without settings or a rectangle the layout is left alone, and so is the last computed
        // height.
        if (steering == null || _rectTans == null) return;
        var s = steering.ControllersScale;
        var invert = steering.InvertControls != 0;
        ControlLayout.Anchor(_rectTans, !invert);
        var imageSize = StandardImageSize * s;
        // The size lost by scaling the image is also taken off the pedal, so the margin around the
        // image stays constant. At scale 0.8 the image is 103.2 by 240, the loss is 25.8 by 60 and
        // the pedal becomes 124.2 by 280.
        var shrink = StandardImageSize - imageSize;
        if (_imageRectTans != null)
        {
            _imageRectTans.AnchoredPosition = new Vector2(invert ? 10f : -10f, 20f);
            _imageRectTans.SizeDelta = imageSize;
        }
        _rectTans.SizeDelta = StandardSize - shrink;
        var pivot = _rectTans.Pivot;
        // The horizontal shift makes up for the lost width so the outer edge stays put. With a
        // pivot of 0.5 and scale 0.8, the left-hand position goes from 75 to 62.1, half the new
        // width of 124.2.
        _rectTans.AnchoredPosition = (invert ? StandardPositionL : StandardPositionR)
            + new Vector2(shrink.X * pivot.X * (invert ? -1f : 1f), shrink.Y * pivot.Y)
            + ControlLayout.VerticalShift(_rectTans, steering.ControllersPosition);
        // Must follow the new SizeDelta, because the height is derived from it and then converted
        // to pixels to match pointer positions.
        _height = _rectTans.SizeDelta.Y * ControlLayout.ScaleFactor(_rectTans);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        PointerTake();
        Press(Up(eventData.Position));
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Movement is ignored unless the pointer holds the control, so a drag cannot override a
        // device.
        if (PointerHolds) DragTo(Up(eventData.Position));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (PointerRelease()) Release();
    }

    /// <summary>The finger presses at <paramref name="p"/> (pixels, y up): no throttle yet.</summary>
    public void Press(Vector2 p)
    {
        // Measuring from here means the throttle starts at zero wherever on the pedal the finger
        // lands.
        _pressPosition = p;
        _hasFocus = true;
        Paint(_image, Colors.GameControllerActive);
        _power = 0f;
        Write(0f);
    }

    /// <summary>The finger slides to <paramref name="p"/>: throttle by how far above the press point it is.</summary>
    public void DragTo(Vector2 p)
    {
        var full = _height * DragFactor;
        // With a height of 340 and factor 0.4, full travel is 136 pixels: 68 up gives 0.5, 136 or
        // more gives 1, and anything below the press point gives 0. A height not yet computed
        // gives 0 instead of a division by zero.
        _power = full <= 0f ? 0f : Math.Clamp(p.Y - _pressPosition.Y, 0f, full) / full;
        Write(_power);
    }

    public void Release()
    {
        _hasFocus = false;
        Paint(_image, Colors.GameControllerInactive);
        _power = 0f;
        Write(0f);
    }

    protected override void OnDeviceTake()
    {
        // Unlike Press, this leaves the power as it is until OnDeviceValue brings a new one.
        _hasFocus = true;
        Paint(_image, Colors.GameControllerActive);
    }

    protected override void OnDeviceValue(float value)
    {
        _power = value;
        Write(value);
    }

    protected override void OnDeviceRelease() => Release();

    private void Write(float value)
    {
        if (_rectTans != null)
        {
            // At full throttle the default factors give a rotation of -3 and a height scale of
            // 0.92.
            _rectTans.LocalRotation = MathUtil.FromEuler(0f, 0f, _rotationFactor * value);
            var scale = _rectTans.LocalScale;
            _rectTans.LocalScale = new Vector3(scale.X, 1f - (_scaleFactor * value), scale.Z);
        }
        _axis?.Update(value);
    }

    private void OnReset(string axis, float value)
    {
        if (axis != InputManager.Axes.Accelerate) return;
        // Only a reset of this axis brings the hint back; the value passed in is ignored and the
        // throttle goes to zero.
        _suggestion?.SetActive(true);
        Holder = DriveDevice.None;
        Release();
    }

    private void OnAccelerated() => _suggestion?.SetActive(false);

    public bool HasFocus => _hasFocus;
}
