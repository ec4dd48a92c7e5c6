using Kestova.Engine.Audio;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Physics.Vehicle;

namespace Kestova.Game.Cars;

/// <summary>
/// The car's sound: an engine loop whose pitch and volume follow the speed and the accelerator, a tyre squeal while
/// the tyres slide or brake at their grip, and a thud when the body hits something. The loops sit on the car's
/// sound holder, so switching the holder off silences them; switching this component off silences them too.
/// </summary>
public sealed class VehicleSound : Behaviour
{
    // Design data, filled by the car model.
    internal VehiclePhysics? _vehicle;
    internal AudioSource? _engine;
    internal AudioSource? _skid;
    internal AudioClip? _impactClip;

    internal const float IdlePitch = 0.8f;
    internal const float TopPitch = 2.4f;

    private float _rev;
    private float _squeal;
    private VehiclePhysics? _subscribed;

    public AudioSource? Engine => _engine;
    public AudioSource? Skid => _skid;

    protected override void OnEnable()
    {
        if (_vehicle != null && _subscribed == null)
        {
            _vehicle.Impact += OnImpact;
            _subscribed = _vehicle;
        }
        _rev = 0; _squeal = 0;
        if (_engine != null) _engine.Paused = false;
        if (_skid != null) _skid.Paused = false;
        Apply(0f);
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) { _subscribed.Impact -= OnImpact; _subscribed = null; }
        if (_engine != null) _engine.Paused = true;
        if (_skid != null) _skid.Paused = true;
    }

    protected override void Update() => Apply(Time.DeltaTime);

    private void Apply(float dt)
    {
        var v = _vehicle;
        if (v == null) return;
        var speedShare = v.MaxForwardSpeed > 0 ? Math.Clamp(MathF.Abs(v.ForwardSpeed) / v.MaxForwardSpeed, 0f, 1f) : 0f;
        var throttle = Math.Clamp(MathF.Abs(v.Throttle), 0f, 1f);
        // The revs rise with speed and, less, with the pedal; they follow quickly up and a little slower down.
        var target = Math.Clamp(speedShare * 0.8f + throttle * 0.35f, 0f, 1f);
        var k = dt <= 0 ? 1f : 1f - MathF.Exp(-dt * (target > _rev ? 8f : 4f));
        _rev += (target - _rev) * k;
        if (_engine != null)
        {
            _engine.Pitch = IdlePitch + (TopPitch - IdlePitch) * _rev;
            _engine.Volume = 0.35f + 0.35f * throttle + 0.25f * _rev;
        }

        var slide = 0f;
        if (v.Controller is { } c)
        {
            foreach (var w in c.Wheels) slide = MathF.Max(slide, CarTireMarks.Slide(w, c.ForwardSpeed, v.BrakeInput));
        }
        var ks = dt <= 0 ? 1f : 1f - MathF.Exp(-dt * 12f);
        _squeal += (slide - _squeal) * ks;
        if (_skid != null)
        {
            _skid.Volume = _squeal < 0.02f ? 0f : 0.2f + 0.6f * _squeal;
            _skid.Pitch = 0.9f + 0.2f * _squeal;
        }
    }

    /// <summary>The squeal's strength now (0 silent … 1 full).</summary>
    public float Squeal => _squeal;

    private void OnImpact(Collider other, float speed)
    {
        if (_impactClip == null || !IsActiveAndEnabled) return;
        AudioSystem.Current?.PlayClip(_impactClip, Math.Clamp(0.3f + speed / 8f, 0.3f, 1f));
    }
}
