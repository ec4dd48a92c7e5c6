using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>
/// Tilt steering: the sideways tilt of the device, smoothed and strengthened, writes "Horizontal"; a small indicator
/// shows it. A desktop has no tilt sensor, so the keyboard's left and right and a gamepad's stick tilt the same
/// reading (<see cref="StandIn"/>) as the sensor would.
/// </summary>
public sealed class GyroscopeInput : DriveControl
{
    /// <summary>The tilt the keyboard stands in for: enough for full lock with the default strength.</summary>
    public const float KeyTilt = 0.25f;

    // Design data.
    internal float _smoothTime = 5f;
    internal float _strength = 4f;
    internal RectTransform? _knob;

    private VirtualAxis? _axis;
    private float _value;
    private Vector2 _pos;
    private float _standIn;

    public override string AxisName => InputManager.Axes.Horizontal;

    public override float Value => _value;

    /// <summary>The sideways tilt (in g) that devices without a sensor set; the sensor's reading wins when it has one.</summary>
    public float StandIn => _standIn;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Horizontal);
        if (_knob != null) _pos = _knob.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        _axis?.Unregister();
        base.OnDisable();
    }

    protected override void OnDeviceValue(float value) => _standIn = Math.Clamp(value, -1f, 1f) * KeyTilt;

    protected override void OnDeviceRelease() => _standIn = 0f;

    protected override void Update()
    {
        var sensor = Engine.Input.Input.Acceleration.X;
        var tilt = sensor != 0f ? sensor : _standIn;
        _value = Math.Clamp(MathUtil.Lerp(_value, tilt * _strength, Time.DeltaTime * _smoothTime), -1f, 1f);
        if (_knob != null)
        {
            _pos.X = (int)(_value * 100f);
            _knob.AnchoredPosition = _pos;
        }
        _axis?.Update(_value);
    }
}
