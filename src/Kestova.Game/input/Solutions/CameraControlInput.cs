using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Cameras;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>
/// The camera pad: a swipe picks a fixed view of the driving camera (left, right, down for the rear, up for the
/// front), a quick tap the view from the top.
/// </summary>
public sealed partial class CameraControlInput : DriveControl, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerExitHandler
{
    public static readonly Vector2 StandardSize = new(82f, 131f);

    /// <summary>A tap shorter than this picks the view from the top.</summary>
    public const float TapSeconds = 0.25f;

    // Design data.
    internal Graphic? _image;
    internal SceneObject? _arrows;
    internal RectTransform? _rectTans;

    private int _minDragDistanceSqr = 1600;
    private bool _isActive;
    private float _clickTime;
    private Vector2 _dragDelta;
    private Vector2 _pressPosition;

    public override string? AxisName => null;

    public override float Value => 0f;

    public int MinDragDistanceSqr => _minDragDistanceSqr;

    public bool IsActive => _isActive;

    protected override void Awake() => _rectTans ??= Transform as RectTransform;

    protected override void OnEnable()
    {
        base.OnEnable();
        _arrows?.SetActive(false);
        ControlLayout.SteeringSettingsChanged += Layout;
        Layout();
    }

    protected override void OnDisable()
    {
        ControlLayout.SteeringSettingsChanged -= Layout;
        _isActive = false;
        base.OnDisable();
    }

    public void Layout()
    {
        var steering = ControlLayout.Steering;
        if (steering == null || _rectTans == null) return;
        var size = StandardSize * steering.ControllersScale;
        _rectTans.SizeDelta = size;
        var half = (int)(size.X / 2f);
        _minDragDistanceSqr = half * half;
    }

    public void OnPointerDown(PointerEventData eventData) => Press(Up(eventData.Position));

    public void OnDrag(PointerEventData eventData) => DragTo(Up(eventData.Position));

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.IsPressed) Leave(Up(eventData.Position));
    }

    /// <summary>A finger lands on the pad at <paramref name="p"/> (pixels, y up).</summary>
    public void Press(Vector2 p)
    {
        if (_isActive) return;
        _isActive = true;
        _pressPosition = p;
        _clickTime = Time.GameTime;
        _arrows?.SetActive(true);
        Paint(_image, Colors.GameControllerActive);
    }

    /// <summary>The finger moved: once it is far enough from the press point, the swipe picks a view.</summary>
    public void DragTo(Vector2 p)
    {
        if (!_isActive) return;
        _dragDelta = _pressPosition - p;
        CarCamera.CameraPosition? view = null;
        if (_dragDelta.X * _dragDelta.X > _minDragDistanceSqr) view = _dragDelta.X > 0 ? CarCamera.CameraPosition.Left : CarCamera.CameraPosition.Right;
        else if (_dragDelta.Y * _dragDelta.Y > _minDragDistanceSqr) view = _dragDelta.Y > 0 ? CarCamera.CameraPosition.Rear : CarCamera.CameraPosition.Front;
        if (view is { } v) Choose(v);
    }

    /// <summary>The finger lifts: a quick tap picks the view from the top.</summary>
    public void Release()
    {
        if (!_isActive) return;
        if (Time.GameTime - _clickTime < TapSeconds) RaiseCameraPositionChanged(CarCamera.CameraPosition.Top);
        Stop();
    }

    /// <summary>The finger slides off the pad: its direction picks a view, however short the swipe.</summary>
    public void Leave(Vector2 p)
    {
        if (!_isActive) return;
        _dragDelta = _pressPosition - p;
        var view = MathF.Abs(_dragDelta.X) > MathF.Abs(_dragDelta.Y)
            ? (_dragDelta.X > 0 ? CarCamera.CameraPosition.Left : CarCamera.CameraPosition.Right)
            : (_dragDelta.Y > 0 ? CarCamera.CameraPosition.Rear : CarCamera.CameraPosition.Front);
        Choose(view);
    }

    private void Choose(CarCamera.CameraPosition view)
    {
        RaiseCameraPositionChanged(view);
        Stop();
    }

    private void Stop()
    {
        _isActive = false;
        _arrows?.SetActive(false);
        Paint(_image, Colors.GameControllerInactive);
    }

    /// <summary>A key or gamepad button picks a view directly (the value is the view's number).</summary>
    protected override void OnDeviceValue(float value)
    {
        RaiseCameraPositionChanged((CarCamera.CameraPosition)(int)value);
        Holder = DriveDevice.None;
    }

    protected override void OnDeviceRelease()
    {
    }
}
