using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Stages;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>
/// The on-screen steering wheel: turned with a finger around its centre, it writes "Horizontal" as its rotation over
/// full lock and springs back to the centre when let go.
/// </summary>
public sealed class SteeringWheelInput : DriveControl, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public static readonly Vector2 StandardImageSize = new(340f, 340f);
    public static readonly Vector2 StandardSize = new(520f, 520f);
    public static readonly Vector2 StandardPositionL = new(190f, 190f);
    public static readonly Vector2 StandardPositionR = new(-190f, 190f);

    // Design data.
    internal float _gravity = 360f;
    internal float _maxRotation = 135f;
    internal Image? _image;
    internal RectTransform? _rectTans;
    internal RectTransform? _imageRectTans;
    internal CircleCollider2D? _circleCollider;

    private VirtualAxis? _axis;
    private Vector2 _steeringWheelCenter;
    private bool _hasFocus;
    private float _rotation;
    private float _lastAngle;
    private float _currentAngle;
    private float _value;

    /// <summary>The touching finger's screen position (pixels, y up), zero when none.</summary>
    public Vector2 CursorPosition { get; private set; }

    public override string AxisName => InputManager.Axes.Horizontal;

    public override float Value => _value;

    public float Rotation => _rotation;

    public float MaxRotation => _maxRotation;

    public bool HasFocus => _hasFocus;

    public Vector2 WheelCenter => _steeringWheelCenter;

    protected override void Awake()
    {
        _rectTans ??= Transform as RectTransform;
        AbstractStageManager.ResetController += OnReset;
        Paint(_image, Colors.GameControllerInactive);
    }

    protected override void OnDestroy() => AbstractStageManager.ResetController -= OnReset;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Horizontal);
        ControlLayout.SteeringSettingsChanged += Layout;
        Layout();
    }

    protected override void OnDisable()
    {
        ControlLayout.SteeringSettingsChanged -= Layout;
        _axis?.Unregister();
        base.OnDisable();
    }

    /// <summary>Size, side and height from the steering settings; then the touch circle and the wheel centre.</summary>
    public void Layout()
    {
        var steering = ControlLayout.Steering;
        if (steering == null || _rectTans == null) return;
        var s = steering.ControllersScale;
        var invert = steering.InvertControls != 0;
        ControlLayout.Anchor(_rectTans, invert);
        var imageSize = StandardImageSize * s;
        var shrink = StandardImageSize - imageSize;
        if (_imageRectTans != null) _imageRectTans.SizeDelta = imageSize;
        _rectTans.SizeDelta = StandardSize - shrink;
        var standard = invert ? StandardPositionR : StandardPositionL;
        var pivot = _rectTans.Pivot;
        _rectTans.AnchoredPosition = standard - new Vector2(shrink.X * pivot.X * (invert ? -1f : 1f), shrink.Y * pivot.Y)
            + ControlLayout.VerticalShift(_rectTans, steering.ControllersPosition);
        if (_circleCollider != null) _circleCollider.Radius = _rectTans.SizeDelta.X / 2f;
        RefreshCenter();
    }

    private void RefreshCenter()
    {
        if (_rectTans == null) return;
        _rectTans.ApplyLayout();
        _steeringWheelCenter = Up(_rectTans.ScreenCenter);
    }

    /// <summary>The angle of a screen point (pixels, y up) around the wheel centre, −180 … 180 degrees.</summary>
    public float AngleOf(Vector2 p) => MathF.Atan2(p.Y - _steeringWheelCenter.Y, p.X - _steeringWheelCenter.X) * (180f / MathF.PI);

    public void OnPointerDown(PointerEventData eventData) => PointerPress(Up(eventData.Position));

    public void OnDrag(PointerEventData eventData) => PointerDrag(Up(eventData.Position));

    public void OnPointerUp(PointerEventData eventData) => PointerLift();

    /// <summary>A finger or the mouse presses the wheel at <paramref name="p"/> (pixels, y up) and takes it.</summary>
    public void PointerPress(Vector2 p)
    {
        PointerTake();
        RefreshCenter();
        Press(p);
    }

    /// <summary>The pointer moves; it only turns the wheel while no other device took it since the press.</summary>
    public void PointerDrag(Vector2 p)
    {
        if (PointerHolds) DragTo(p);
    }

    public void PointerLift()
    {
        if (PointerRelease()) Release();
    }

    /// <summary>A finger lands on the wheel at <paramref name="p"/> (pixels, y up).</summary>
    public void Press(Vector2 p)
    {
        CursorPosition = p;
        _hasFocus = true;
        Paint(_image, Colors.GameControllerActive);
        _lastAngle = _currentAngle = AngleOf(p);
    }

    /// <summary>The finger moves to <paramref name="p"/>: the wheel turns by the shorter way between the two angles.</summary>
    public void DragTo(Vector2 p)
    {
        _lastAngle = _currentAngle;
        CursorPosition = p;
        _currentAngle = AngleOf(p);
        _rotation += MathUtil.DeltaAngle(_currentAngle, _lastAngle);
        _rotation = Math.Clamp(_rotation, -_maxRotation, _maxRotation);
        Write(_rotation / _maxRotation);
    }

    /// <summary>The finger lifts: the wheel keeps its turn and springs back over the next frames.</summary>
    public void Release()
    {
        CursorPosition = Vector2.Zero;
        _hasFocus = false;
        Paint(_image, Colors.GameControllerInactive);
        _lastAngle = _currentAngle = 0f;
    }

    protected override void OnDeviceTake()
    {
        // The device takes over from a finger: the finger's turn stops counting.
        _hasFocus = true;
        CursorPosition = Vector2.Zero;
        Paint(_image, Colors.GameControllerActive);
    }

    protected override void OnDeviceValue(float value)
    {
        _rotation = Math.Clamp(value, -1f, 1f) * _maxRotation;
        Write(value);
    }

    protected override void OnDeviceRelease() => Release();

    protected override void Update()
    {
        if (_hasFocus || _rotation == 0f) return;
        var step = _gravity * Time.DeltaTime;
        _rotation = MathF.Abs(_rotation) <= step ? 0f : _rotation - (MathF.Sign(_rotation) * step);
        Write(_rotation / _maxRotation);
    }

    private void Write(float value)
    {
        _value = value;
        if (_imageRectTans != null) _imageRectTans.LocalRotation = MathUtil.FromEuler(0f, 0f, -_rotation);
        _axis?.Update(value);
    }

    private void OnReset(string axis, float value)
    {
        if (axis != InputManager.Axes.Horizontal) return;
        _rotation = 0f;
        Holder = DriveDevice.None;
        Release();
        Write(0f);
    }
}
