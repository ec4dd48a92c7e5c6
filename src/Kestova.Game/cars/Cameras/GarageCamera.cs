/*
 * Orbits a target at a set height, easing towards its angles plus two offsets that drags and a
 * constant turn change. Follow, called from LateUpdate, also blends the player's distance with an
 * optional close-up distance before it places the camera. Pinches write only the player's
 * distance, so leaving a close-up returns to it. Angle easing is shared with CarCamera through
 * LerpAngle, but no collision test is made here.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Game.Interface;

namespace Kestova.Game.Cameras;

/// <summary>The garage camera: circles the car slowly and obeys drags and pinches (turned the other way by its negative speeds).</summary>
public sealed class GarageCamera : Behaviour
{
    // Design data.
    internal Transform? _target;
    internal float _horizontalAngle = 135f;
    internal float _verticalAngle = 10f;
    internal float _minDistance = 3.5f, _maxDistance = 5f;
    /// <summary>
    /// Sets the pace of both the turning and the close-up blend.
    /// </summary>
    internal float _rotationDamping = 2f;
    internal float _cameraHeight = 1f;
    internal float _speedX = -25f, _speedY = -15f, _speedZ = -10f;
    internal float _verticallimitMin = -5f, _verticalLimitMax = 30f;
    internal float _horizontalSpeedLimit = 12f;
    /// <summary>
    /// Zero until set, so the orbit does not turn by itself by default.
    /// </summary>
    internal float _constantHorizontalRotation;

    private float _distance;
    private bool _zooming;
    private float _zoomDelta, _curTouchDistance, _prevTouchDistance;
    private Transform? _t;
    private bool _subscribed;

    public float HorizontalAngle => _horizontalAngle;
    public float VerticalAngle => _verticalAngle;
    public float Distance => _distance;

    public Transform? Target { get => _target; set => _target = value; }

    /// <summary>
    /// A distance the camera comes in to for a close look at part of the car (the licence plate), easing there and back;
    /// null orbits at the distance the player chose. The player's zoom is kept for afterwards.
    /// </summary>
    public float? CloseUpDistance { get; set; }

    /// <summary>
    /// Last close-up distance asked for, kept after CloseUpDistance goes back to null so that
    /// easing out starts from it.
    /// </summary>
    private float _closeUp;
    private float _closeUpBlend;

    /// <summary>Degrees added to the view yaw every frame.</summary>
    public float ConstantHorizontalRotation { get => _constantHorizontalRotation; set => _constantHorizontalRotation = value; }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        DragDetector.Drag += OnDrag;
        DragDetector.Pinch += OnPinch;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        DragDetector.Drag -= OnDrag;
        DragDetector.Pinch -= OnPinch;
        _subscribed = false;
    }

    protected override void Start()
    {
        _t = Transform;
        // Opens at the farthest zoom; the field is zero before this.
        _distance = _maxDistance;
    }

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    internal void Follow(float dt)
    {
        _t ??= Transform;
        // Runs ahead of the target check, so the angle keeps advancing while there is no target.
        _horizontalAngle += _constantHorizontalRotation;
        if (_target == null) return;
        var current = _t.EulerAngles;
        var targetAngles = _target.EulerAngles;
        var pitch = CarCamera.LerpAngle(current.X, targetAngles.X + _verticalAngle, _rotationDamping * dt);
        var yaw = CarCamera.LerpAngle(current.Y, targetAngles.Y + _horizontalAngle, _rotationDamping * dt);
        var rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        if (CloseUpDistance is float near)
        {
            _closeUp = near;
        }

        // Moves linearly towards 1 in a close-up and back to 0 without one; at damping 2 the full
        // way takes half a second.
        _closeUpBlend = Math.Clamp(_closeUpBlend + ((CloseUpDistance is null ? -1f : 1f) * _rotationDamping * dt), 0f, 1f);
        // Smoothstep: slow at both ends, so a blend of 0.25 gives about 0.16 and 0.5 gives 0.5.
        float ease = _closeUpBlend * _closeUpBlend * (3f - (2f * _closeUpBlend));
        // At ease 0 the _closeUp term drops out, so its initial zero has no effect. From 5 to a
        // close-up of 2, ease 0.5 gives 3.5.
        float distance = _distance + ((_closeUp - _distance) * ease);
        // The height is added after the rotation, so it stays vertical whatever the pitch, and the
        // camera orbits a point that far above the target.
        _t.SetPositionAndRotation(_target.LocalPosition + Vector3.Transform(new Vector3(0, 0, -distance), rotation) + new Vector3(0, _cameraHeight, 0), rotation);
    }

    private void OnDrag(Vector2 d) => ApplyDrag(d, Time.DeltaTime);

    internal void ApplyDrag(Vector2 d, float dt)
    {
        _verticalAngle = Math.Clamp(_verticalAngle - d.Y * _speedX * dt, _verticallimitMin, _verticalLimitMax);
        // With speed -15, a drag of 10 at dt 0.02 turns the offset by -3 degrees, well inside the
        // limit of 12.
        _horizontalAngle += Math.Clamp(d.X * _speedY * dt, -_horizontalSpeedLimit, _horizontalSpeedLimit);
        if (_horizontalAngle > 360f) _horizontalAngle -= 360f;
        if (_horizontalAngle < 0f) _horizontalAngle += 360f;
        _zooming = false;
    }

    private void OnPinch(Vector2 first, Vector2 second) => ApplyPinch(first, second, Time.DeltaTime);

    internal void ApplyPinch(Vector2 first, Vector2 second, float dt)
    {
        _curTouchDistance = Vector2.Distance(first, second);
        if (!_zooming) _prevTouchDistance = _curTouchDistance;
        // The negative speed makes spreading fingers move the camera away: 10 further apart at dt
        // 0.02 adds 2, which the clamp then cuts at _maxDistance.
        _zoomDelta = (_prevTouchDistance - _curTouchDistance) * dt * _speedZ;
        _distance = Math.Clamp(_distance + _zoomDelta, _minDistance, _maxDistance);
        _zooming = true;
        _prevTouchDistance = _curTouchDistance;
    }
}
