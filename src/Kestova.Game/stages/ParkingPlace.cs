using System.Collections;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Engine.Routines;
using Kestova.Game.Cars;

namespace Kestova.Game.Stages;

/// <summary>A yes/no state carried by an event.</summary>
public sealed class EventArgsBool(bool state) : EventArgs
{
    public bool State { get; } = state;
}

/// <summary>
/// The level's target place. The car is parked when its six marker colliders are all inside the trigger and, checked
/// every 0.1 s, it stands still (and, for direction parking, faces the place's way).
/// </summary>
public sealed class ParkingPlace : Behaviour
{
    /// <summary>The painted outline of a place, across and along, to the outer edges of its lines (m).</summary>
    public const float PaintedWidth = 2.9f, PaintedLength = 6.0f;

    /// <summary>How far the trigger reaches past the painted lines on every side (m).</summary>
    public const float TriggerReach = 0.12f;

    public const float TriggerWidth = PaintedWidth + 2 * TriggerReach, TriggerLength = PaintedLength + 2 * TriggerReach;

    public const float StoppedSpeed = 0.02f;
    public const float DirectionDot = 0.7f;
    public static readonly string[] MarkerNames = ["pWFL", "pWFR", "pWRL", "pWRR", "pF", "pR"];

    // Design data.
    internal SceneObject[] _poles = [];
    internal Material? _groundMaterial;

    private readonly Dictionary<string, bool> _markers = [];
    private CarSetup? _car;
    private Transform? _t;
    private bool _directionParking, _parked, _parkingInProgress;
    private WaitForSeconds? _checkForStopWait;
    private Routine? _check;

    /// <summary>True when all markers are in and a stop check begins; false whenever any collider leaves.</summary>
    public static event EventHandler<EventArgsBool>? ParkingInProgress;

    public bool Parked => _parked;
    public bool InProgress => _parkingInProgress;
    public bool DirectionParking => _directionParking;
    public IReadOnlyDictionary<string, bool> Markers => _markers;

    /// <summary>Whether a point lies over the trigger of a place set at <paramref name="place"/> (seen from above).</summary>
    public static bool Contains(LevelBasicObject place, Vector3 point)
    {
        var local = Vector3.Transform(point - place.Position, Quaternion.Inverse(MathUtil.FromEuler(place.Rotation)));
        return MathF.Abs(local.X) <= TriggerWidth / 2 && MathF.Abs(local.Z) <= TriggerLength / 2;
    }

    protected override void Awake()
    {
        _t = Transform;
        _checkForStopWait = new WaitForSeconds(0.1f);
        ClearMarkers();
    }

    private void ClearMarkers()
    {
        _markers.Clear();
        foreach (var name in MarkerNames) _markers[name] = false;
    }

    public void ResetParkingPlace(LevelParkingPlaceObject finish, CarSetup? car)
    {
        StopCheck();
        _car = car;
        _directionParking = finish.DirectionParking;
        _parked = false;
        _parkingInProgress = false;
        finish.ApplyTo(_t ?? Transform);
        foreach (var key in _markers.Keys.ToArray()) _markers[key] = false;
        foreach (var pole in _poles) pole.SetActive(finish.ShowPoles);
        if (_groundMaterial != null) _groundMaterial.MainTextureOffset = _directionParking ? new Vector2(0.5f, 0f) : Vector2.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        _markers[other.Name] = true;
        foreach (var inside in _markers.Values) if (!inside) return;
        if (_parkingInProgress) return;
        ParkingInProgress?.Invoke(this, new EventArgsBool(true));
        _check = StartRoutine(CheckForStop());
    }

    protected override void OnTriggerExit(Collider other)
    {
        _markers[other.Name] = false;
        StopCheck();
        ParkingInProgress?.Invoke(this, new EventArgsBool(false));
        _parkingInProgress = false;
    }

    private void StopCheck()
    {
        if (_check != null) StopRoutine(_check);
        _check = null;
    }

    private IEnumerator CheckForStop()
    {
        _parkingInProgress = true;
        while (true)
        {
            yield return _checkForStopWait;
            var speed = _car?.CarComponents.Controller?.ForwardSpeed ?? 0f;
            var stopped = speed >= -StoppedSpeed && speed <= StoppedSpeed;
            var parked = stopped;
            if (_directionParking)
            {
                var carForward = (_car?.CarComponents.CarTrans ?? _car?.Transform)?.Forward ?? Vector3.Zero;
                var placeForward = (_t ?? Transform).Forward;
                parked = stopped && Vector3.Dot(Vector3.Normalize(carForward), Vector3.Normalize(placeForward)) > DirectionDot;
            }
            _parked = parked;
            // A run that cannot park now (crashed, or not started yet) keeps the check going: after a paid continue
            // the car may park where it stands.
            if (parked && StageLink.Current is { ParkingOpen: true } run)
            {
                run.Park();
                _check = null;
                yield break;
            }
        }
    }
}

/// <summary>The marker cylinder over the place: hidden while anything stands in it.</summary>
public sealed class ParkingPlaceCylinder : Behaviour
{
    internal SceneObject? _go;

    protected override void OnTriggerEnter(Collider other) => _go?.SetActive(false);

    protected override void OnTriggerStay(Collider other) => _go?.SetActive(false);

    protected override void OnTriggerExit(Collider other) => _go?.SetActive(true);
}

/// <summary>A cone: the first hit by the player's car costs a penalty; later hits cost nothing.</summary>
public sealed class ObstacleCone : Behaviour
{
    private bool _broken;

    public bool Broken => _broken;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag != Core.Constants.Tags.Player || _broken) return;
        _broken = true;
        StageLink.Current?.PenaltyOnConeHit();
    }
}
