/*
 * Keeps a camera turned and placed round a target transform. Follow does the work for LateUpdate:
 * it shortens the wanted distance when a ray from the target meets an obstacle, eases pitch and
 * yaw towards the target's angles plus two offsets, then places the camera by its new rotation.
 * View changes, drags and pinches do not move the camera themselves; they alter the offsets or the
 * distance, which Follow picks up on its next call. OnEnable and OnDisable tie those handlers to
 * the input events.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Interface;

namespace Kestova.Game.Cameras;

/// <summary>
/// The driving camera: orbits the car's camera target in one of six views, turns the view round in reverse, pulls in
/// in front of scenery that would hide the car, and follows drags (orbit) and pinches (zoom).
/// </summary>
public sealed class CarCamera : Behaviour
{
    public enum CameraPosition
    {
        FreeLook = 0,
        Rear = 1,
        Front = 2,
        Left = 3,
        Right = 4,
        Top = 5,
    }

    // Design data.
    internal int _camCollisionLayers = -1;

    /// <summary>The layers of the followed car's own body, which a pulled-in camera stays outside of.</summary>
    internal int _ownBodyLayers = 1 << Constants.Layers.PlayerCar;
    internal Transform? _target;
    internal Transform? _camTransform;
    internal float _turnSpeed = 10f;
    internal float _horizontalAngle;
    internal float _verticalAngle = 20f;
    internal float _distance = 5f;
    internal float _collDistOffset = 0.2f;
    internal float _minDistance = 3.5f, _maxDistance = 10f;
    /// <summary>
    /// The drag speeds go by the axis turned about: _speedX scales vertical drag into pitch,
    /// _speedY horizontal drag into yaw.
    /// </summary>
    internal float _speedX = 25f, _speedY = 25f, _speedZ = 0.3f;
    internal float _verticallimitMin = -5f, _verticalLimitMax = 80f;
    internal float _horizontalSpeedLimit = 10f;

    private CameraPosition _curCamPos = CameraPosition.Rear;
    /// <summary>
    /// Distance in use after the collision test, kept apart from _distance so the wanted zoom
    /// returns once nothing blocks the ray.
    /// </summary>
    private float _calcDistance;
    private bool _zooming;
    private float _zoomDelta, _curTouchDistance, _prevTouchDistance;
    private float _startHorizontalAngle, _startVerticalAngle = 20f;
    private bool _subscribed;

    /// <summary>The zoom after a pinch: 0 nearest … 1 farthest.</summary>
    public static event Action<float>? ZoomChanged;

    public CameraPosition CurrentPosition => _curCamPos;
    public float HorizontalAngle => _horizontalAngle;
    public float VerticalAngle => _verticalAngle;
    public float Distance => _distance;
    public float CalculatedDistance => _calcDistance;
    public Transform? Target => _target;

    /// <summary>The layers that block the camera.</summary>
    public int CollisionLayers { get => _camCollisionLayers; set => _camCollisionLayers = value; }

    private Transform Cam => _camTransform ??= Transform;

    protected override void Awake()
    {
        _camTransform ??= Transform;
    }

    protected override void OnEnable()
    {
        // Stops a repeated enable from adding the handlers twice, which would apply each drag
        // twice. The matching removal in OnDisable keeps these events from driving a disabled
        // camera.
        if (_subscribed) return;
        ShifterInput.ShiftChanged += OnShiftChanged;
        CameraControlInput.CameraPositionChanged += SetCameraPosition;
        DragDetector.Drag += OnDrag;
        DragDetector.Pinch += OnPinch;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        ShifterInput.ShiftChanged -= OnShiftChanged;
        CameraControlInput.CameraPositionChanged -= SetCameraPosition;
        DragDetector.Drag -= OnDrag;
        DragDetector.Pinch -= OnPinch;
        _subscribed = false;
    }

    protected override void Start()
    {
        // Overrides the field's initial 5, so a distance set before Start is lost, while angles
        // set before it become the ones ResetCameraPosition restores.
        _distance = 6f;
        _curCamPos = CameraPosition.Rear;
        _startHorizontalAngle = _horizontalAngle;
        _startVerticalAngle = _verticalAngle;
    }

    public void SetTarget(Transform? target) => _target = target;

    /// <summary>Back to the angles the camera started with.</summary>
    public void ResetCameraPosition()
    {
        // Changes the two offsets alone: view and zoom stay, and Follow eases the camera round.
        _horizontalAngle = _startHorizontalAngle;
        _verticalAngle = _startVerticalAngle;
    }

    /// <summary>
    /// The argument is not used; applying the current view again makes SetCameraPosition read the
    /// axis afresh and pick the matching angles.
    /// </summary>
    private void OnShiftChanged(int shift) => SetCameraPosition(_curCamPos);

    /// <summary>Picks a view; the "Shift" axis decides between the drive and the reverse angles.</summary>
    public void SetCameraPosition(CameraPosition view)
    {
        _curCamPos = view;
        // The cast truncates, so 0.9 becomes 0 and counts as reverse, as does a neutral 0.
        var drive = (int)InputManager.GetAxis(InputManager.Axes.Shift) == 1;
        switch (view)
        {
            case CameraPosition.FreeLook:
                // Pitch is left alone here, so the height the player dragged to survives a shift
                // change.
                _horizontalAngle = drive ? 0f : 180f;
                break;
            case CameraPosition.Rear:
                _horizontalAngle = drive ? 0f : 180f;
                _verticalAngle = 20f;
                break;
            case CameraPosition.Front:
                _horizontalAngle = drive ? 180f : 0f;
                _verticalAngle = 20f;
                break;
            case CameraPosition.Left:
                // Reverse mirrors the drive angle as 180 minus it: 70 gives 110, and for the right
                // view 290 gives -110, which is 250.
                _horizontalAngle = drive ? 70f : 110f;
                _verticalAngle = 20f;
                break;
            case CameraPosition.Right:
                _horizontalAngle = drive ? 290f : 250f;
                _verticalAngle = 20f;
                break;
            case CameraPosition.Top:
                _horizontalAngle = drive ? 0f : 180f;
                _verticalAngle = 80f;
                break;
        }
    }

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    internal void Follow(float dt)
    {
        if (dt <= 0f || _target == null) return;
        var cam = Cam;
        var targetPos = _target.Position;
        _calcDistance = _distance;

        var toCamera = cam.Position - targetPos;
        // Normalizing a zero vector would give NaN, so a camera sitting on its target skips the
        // collision test and uses the full distance.
        if (toCamera.LengthSquared() > 1e-8f)
        {
            var direction = Vector3.Normalize(toCamera);
            float reach = _distance + _collDistOffset;
            if (PhysicsSystem.Raycast(targetPos, direction, out var hit, reach, _camCollisionLayers))
            {
                // Stops short of the obstacle by the offset. With _distance 6 and offset 0.2 the
                // ray reaches 6.2, and a hit at 1 gives 0.8; _minDistance does not apply here, as
                // it bounds pinches.
                _calcDistance = hit.Distance - _collDistOffset;

                // The target sits inside the car: scenery close against the body (a wall the car touches, a
                // neighbour in a tight bay) must not pull the camera in through it. Cast back from the camera's
                // side to find where the ray leaves the car, and stay that clearance beyond.
                if (_ownBodyLayers != 0
                    && PhysicsSystem.Raycast(targetPos + (direction * reach), -direction, out var body, reach, _ownBodyLayers))
                {
                    // body.Distance is measured from the far end of the ray, so subtracting it
                    // from reach gives the distance from the target. With reach 6.2 and a body hit
                    // at 3.7, the floor is 2.5 + 0.2 = 2.7, which replaces the 0.8 above.
                    _calcDistance = Math.Max(_calcDistance, reach - body.Distance + _collDistOffset);
                }

                cam.Position = targetPos + Vector3.Transform(new Vector3(0, 0, -_calcDistance), cam.Rotation);
            }
        }

        var current = cam.EulerAngles;
        var targetAngles = _target.EulerAngles;
        // At speed 10 and dt 0.02 the camera covers a fifth of the remaining angle. Roll is fixed
        // at 0 below, so the view does not lean with the car.
        var pitch = LerpAngle(current.X, targetAngles.X + _verticalAngle, _turnSpeed * dt);
        var yaw = LerpAngle(current.Y, targetAngles.Y + _horizontalAngle, _turnSpeed * dt);
        var rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        cam.SetPositionAndRotation(targetPos + Vector3.Transform(new Vector3(0, 0, -_calcDistance), rotation), rotation);
    }

    /// <summary>
    /// Clamping t stops a long frame from overshooting: at speed 10, any dt from 0.1 up lands on
    /// the target angle.
    /// </summary>
    internal static float LerpAngle(float from, float to, float t) => from + MathUtil.DeltaAngle(from, to) * MathUtil.Clamp01(t);

    internal void OnDrag(Vector2 d) => ApplyDrag(d, Time.DeltaTime);

    internal void ApplyDrag(Vector2 d, float dt)
    {
        // Leaves the fixed view, so a later shift change does not reset the dragged pitch.
        _curCamPos = CameraPosition.FreeLook;
        _verticalAngle = Math.Clamp(_verticalAngle - d.Y * _speedX * dt, _verticallimitMin, _verticalLimitMax);
        _horizontalAngle += Math.Clamp(d.X * _speedY * dt, -_horizontalSpeedLimit, _horizontalSpeedLimit);
        // One correction is enough for an angle already within 0 to 360, because a step is limited
        // to 10 by default: 355 + 10 becomes 5.
        if (_horizontalAngle > 360f) _horizontalAngle -= 360f;
        if (_horizontalAngle < 0f) _horizontalAngle += 360f;
        _zooming = false;
    }

    internal void OnPinch(Vector2 first, Vector2 second) => ApplyPinch(first, second, Time.DeltaTime);

    internal void ApplyPinch(Vector2 first, Vector2 second, float dt)
    {
        _curTouchDistance = Vector2.Distance(first, second);
        // The first call of a pinch has no earlier spacing to compare with, so it starts from its
        // own and yields no zoom. ApplyDrag clears the flag to start afresh.
        if (!_zooming) _prevTouchDistance = _curTouchDistance;
        _zoomDelta = (_prevTouchDistance - _curTouchDistance) * dt * _speedZ;
        _distance = Math.Clamp(_distance + _zoomDelta, _minDistance, _maxDistance);
        // Maps the limits to 0 and 1: distance 6 between 3.5 and 10 gives about 0.38. The limits
        // must differ, or this divides by zero.
        var zoom = (_distance - _minDistance) / (_maxDistance - _minDistance);
        ZoomChanged?.Invoke(zoom);
        CarSetupLinks.RaiseZoomChanged(zoom);
        _zooming = true;
        _prevTouchDistance = _curTouchDistance;
    }
}
