using System.Numerics;

namespace Kestova.Engine.Physics.Vehicle;

/// <summary>
/// A ray-cast car on one dynamic body. Each step, before the solver: gravity, four spring-damper wheels, then the tyres
/// as velocity constraints solved by sequential impulses (lateral slip driven to zero, drive as a fixed impulse, brakes
/// and rolling resistance as capped constraints, everything inside a friction circle of grip × load). Below the grip
/// limit nothing slips, so slow manoeuvres follow the steering geometry and a braked car stands still.
/// Steering follows Ackermann: for the bicycle angle δ the inner wheel gets atan(L / (R − T/2)) and the outer
/// atan(L / (R + T/2)) with R = L / tan δ. Positive steer turns right, positive throttle drives forwards.
/// </summary>
public sealed class VehicleController : IPhysicsStepListener, IDisposable
{
    private readonly WheelSetup[] _setup;
    private readonly float[] _cornerMass;
    private readonly float[] _springK, _springC, _restLength;
    private readonly WheelState[] _state;
    private readonly Vector3[] _top;
    private readonly float _wheelBase, _track;
    private double _lastImpact = double.NegativeInfinity;
    private float _steerAngle;
    private bool _enabled = true, _wheelsEnabled = true;

    /// <summary>The brake input that holds the car (what a switched-off car stands with).</summary>
    public const float HoldBrake = 100f;

    public VehicleController(PhysicsBody body, IReadOnlyList<WheelSetup> wheels, VehicleSettings? settings = null)
    {
        if (wheels.Count == 0) throw new ArgumentException("A vehicle needs wheels.", nameof(wheels));
        Body = body;
        Settings = settings ?? new VehicleSettings();
        _setup = wheels.ToArray();
        var n = _setup.Length;
        _cornerMass = new float[n]; _springK = new float[n]; _springC = new float[n]; _restLength = new float[n];
        _state = new WheelState[n];
        _top = new Vector3[n];

        var front = _setup.Where(w => w.IsFront).ToArray();
        var rear = _setup.Where(w => !w.IsFront).ToArray();
        var zf = front.Length > 0 ? front.Average(w => w.Position.Z) : _setup.Max(w => w.Position.Z);
        var zr = rear.Length > 0 ? rear.Average(w => w.Position.Z) : _setup.Min(w => w.Position.Z);
        _wheelBase = MathF.Max(zf - zr, 0.1f);
        var trackSource = front.Length >= 2 ? front : _setup;
        _track = trackSource.Max(w => w.Position.X) - trackSource.Min(w => w.Position.X);

        body.UseGravity = false;
        body.NeverSleep = true;
        body.Friction = 0.3f;
        Retune();
        body.World.AddStepListener(this);
        body.World.Contact += OnContact;
    }

    public PhysicsBody Body { get; }
    public VehicleSettings Settings { get; }
    public IReadOnlyList<WheelSetup> WheelSetups => _setup;
    public ReadOnlySpan<WheelState> Wheels => _state;
    public float WheelBase => _wheelBase;
    public float Track => _track;

    // ---- inputs, written every step ---------------------------------------------------------------------------

    /// <summary>−1 full left … +1 full right.</summary>
    public float Steer { get; set; }
    /// <summary>Signed: positive drives forwards, negative backwards.</summary>
    public float Throttle { get; set; }
    /// <summary>0 … 1 from the pedal; larger values (100 holds the car) saturate at the grip-limited brake force.</summary>
    public float Brake { get; set; }
    /// <summary>0 … 1: locks the rear wheels.</summary>
    public float Handbrake { get; set; }

    // ---- the limits written by the car's upgrades ---------------------------------------------------------------

    /// <summary>Top speed forwards (m/s).</summary>
    public float MaxForwardSpeed { get; set; } = 15f;
    /// <summary>Top speed backwards (m/s).</summary>
    public float MaxReverseSpeed { get; set; } = 5f;
    /// <summary>Drive force at full throttle (N).</summary>
    public float MaxDriveForce { get; set; } = 6000f;
    /// <summary>The most drive force the driven tyres are given (N): the drive never exceeds it.</summary>
    public float DriveForceAtGripLimit { get; set; } = 6000f;
    /// <summary>Brake force at full pedal (N).</summary>
    public float MaxBrakeForce { get; set; } = 9000f;
    /// <summary>The most brake force the tyres are given (N): holding the car with brake 100 uses this.</summary>
    public float BrakeForceAtGripLimit { get; set; } = 9000f;
    /// <summary>Bicycle steering angle at full lock (degrees).</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    public VehicleDrive Drive { get; set; } = VehicleDrive.Rear;

    /// <summary>
    /// Switched off, the controller no longer drives or steers and its inputs are ignored, but while its wheels are on
    /// they still carry the car on their springs and hold it with full brakes, like a parked car. With the wheels off
    /// as well the body is left to plain rigid-body physics (with gravity).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; UpdateGravity(); }
    }

    /// <summary>With the wheels off the body rests on its own colliders.</summary>
    public bool WheelsEnabled
    {
        get => _wheelsEnabled;
        set { _wheelsEnabled = value; UpdateGravity(); }
    }

    /// <summary>The controller steps the body (and applies its gravity) while it drives or its wheels carry the car.</summary>
    private bool Stepping => _enabled || _wheelsEnabled;

    private void UpdateGravity() => Body.UseGravity = !Stepping;

    /// <summary>Refuses impacts with some colliders (cones). Null accepts all.</summary>
    public Func<PhysicsCollider, bool>? ImpactFilter { get; set; }

    /// <summary>Refuses ground colliders for the wheel rays. By default the wheels roll on static and kinematic bodies only.</summary>
    public Func<PhysicsCollider, bool>? GroundFilter { get; set; }

    public event Action<VehicleImpact>? Impact;

    /// <summary>Speed along the body's forward axis (m/s), negative when rolling backwards.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Forward);

    /// <summary>The bicycle steering angle in use (degrees, after the steering rate).</summary>
    public float SteerAngle => _steerAngle * 180f / MathF.PI;

    /// <summary>The force the brakes apply at the current brake input (N).</summary>
    public float BrakeForceInForce => Brake > 0 ? MathF.Min(Brake * MaxBrakeForce, BrakeForceAtGripLimit) : 0f;

    /// <summary>The drive force at the current throttle, before the speed limit (N).</summary>
    public float DriveForceInForce => MathF.Min(MathF.Abs(Throttle) * MaxDriveForce, DriveForceAtGripLimit);

    /// <summary>Recompute springs after changing the mass, centre of mass or suspension settings.</summary>
    public void Retune()
    {
        var com = Body.CenterOfMass;
        var front = _setup.Where(w => w.IsFront).ToArray();
        var rear = _setup.Where(w => !w.IsFront).ToArray();
        var zf = front.Length > 0 ? front.Average(w => w.Position.Z) : 0;
        var zr = rear.Length > 0 ? rear.Average(w => w.Position.Z) : 0;
        var frontShare = front.Length == 0 ? 0 : rear.Length == 0 ? 1 : Math.Clamp((com.Z - zr) / (zf - zr), 0.1f, 0.9f);
        var omega = 2 * MathF.PI * Settings.SpringFrequency;
        var g = Body.World.Gravity.Length();
        if (g < 1e-3f) g = 9.81f;
        for (var i = 0; i < _setup.Length; i++)
        {
            var w = _setup[i];
            var share = w.IsFront ? frontShare / front.Length : (1 - frontShare) / rear.Length;
            _cornerMass[i] = Body.Mass * share;
            _springK[i] = _cornerMass[i] * omega * omega;
            _springC[i] = 2 * Settings.DampingRatio * _cornerMass[i] * omega;
            var staticCompression = g / (omega * omega);
            _restLength[i] = Settings.Droop + staticCompression;
            _top[i] = w.Position + Vector3.UnitY * Settings.Droop;
        }
    }

    /// <summary>Where wheel <paramref name="i"/>'s centre is now, in the body's frame (for drawing).</summary>
    public Vector3 WheelCentreLocal(int i)
    {
        var length = _state[i].Grounded ? _state[i].SpringLength : _restLength[i];
        return _top[i] - Vector3.UnitY * MathF.Min(length, _restLength[i]);
    }

    /// <summary>Zero the steering and inputs (after a reset of the car).</summary>
    public void ResetState()
    {
        _steerAngle = 0; Steer = 0; Throttle = 0; Brake = 0; Handbrake = 0;
        for (var i = 0; i < _state.Length; i++) _state[i] = default;
    }

    void IPhysicsStepListener.BeforeStep(PhysicsWorld world, float dt)
    {
        if (!Stepping || !Body.IsInWorld || !Body.IsDynamic)
        {
            for (var i = 0; i < _state.Length; i++) _state[i].Grounded = false;
            return;
        }
        var rot = Body.Rotation;
        var rm = Matrix4x4.CreateFromQuaternion(rot);
        var rmT = Matrix4x4.Transpose(rm);
        var invIL = Body.InverseInertiaLocal;
        var invM = 1f / Body.Mass;
        var com = Body.WorldCenterOfMass;
        var pivot = Body.Position;
        var up = Vector3.TransformNormal(Vector3.UnitY, rm);
        var fwd = Vector3.TransformNormal(Vector3.UnitZ, rm);
        var v = Body.Velocity;
        var w = Body.AngularVelocity;

        Vector3 InvI(Vector3 x) => Vector3.TransformNormal(Vector3.TransformNormal(Vector3.TransformNormal(x, rmT), invIL), rm);

        // Gravity first, so the tyres hold against it in the same step.
        v += world.Gravity * dt;

        // Switched off: no drive, full brakes, and the front wheels stay where they point.
        var throttle = _enabled ? Throttle : 0f;
        var brake = _enabled ? Brake : HoldBrake;
        var handbrake = _enabled ? Handbrake : 0f;

        // Steering with a rate limit, then Ackermann angles.
        var maxSteer = MaxSteerAngle * MathF.PI / 180f;
        var target = _enabled ? Math.Clamp(Steer, -1f, 1f) * maxSteer : _steerAngle;
        var stepMax = Settings.SteerRate * dt;
        _steerAngle += Math.Clamp(target - _steerAngle, -stepMax, stepMax);
        AckermannAngles(_steerAngle, out var leftAngle, out var rightAngle);

        var forwardSpeed = Vector3.Dot(v, fwd);
        var grip = Settings.TyreGrip;
        var n = _setup.Length;
        Span<Vector3> r = stackalloc Vector3[n];
        Span<Vector3> fDir = stackalloc Vector3[n];
        Span<Vector3> sDir = stackalloc Vector3[n];
        Span<float> kF = stackalloc float[n];
        Span<float> kS = stackalloc float[n];
        Span<float> load = stackalloc float[n];
        Span<float> lamF = stackalloc float[n];
        Span<float> lamS = stackalloc float[n];
        Span<float> lamDrive = stackalloc float[n];
        Span<float> capBrake = stackalloc float[n];
        Span<Vector3> springImpulse = stackalloc Vector3[n];
        var totalLoad = 0f;
        var drivenCount = 0;
        var frontLoad = 0f; var rearLoad = 0f; var frontCount = 0; var rearCount = 0;

        // The wheels' rays all start and end close together: the ground they could reach is found once.
        var groundFilter = GroundFilter ?? _groundFilterDefault;
        if (WheelsEnabled)
        {
            var low = new Vector3(float.MaxValue);
            var high = new Vector3(float.MinValue);
            for (var i = 0; i < n; i++)
            {
                var top = pivot + Vector3.TransformNormal(_top[i], rm);
                var bottom = top - (up * (_restLength[i] + _setup[i].Radius));
                low = Vector3.Min(low, Vector3.Min(top, bottom));
                high = Vector3.Max(high, Vector3.Max(top, bottom));
            }

            var margin = new Vector3(0.01f);
            world.BeginRays(low - margin, high + margin, Settings.GroundMask, Body, groundFilter);
        }

        // Springs.
        for (var i = 0; i < n; i++)
        {
            ref var st = ref _state[i];
            var ws = _setup[i];
            st.SteerAngle = ws.IsFront ? (ws.IsLeft ? leftAngle : rightAngle) : 0f;
            st.Grounded = false;
            st.Load = 0;
            load[i] = 0;
            springImpulse[i] = Vector3.Zero;
            if (!WheelsEnabled) continue;
            var top = pivot + Vector3.TransformNormal(_top[i], rm);
            var reach = _restLength[i] + ws.Radius;
            if (!world.RayCastInBatch(top, -up, reach, out var hit))
            {
                st.SpringLength = _restLength[i];
                continue;
            }
            var springLength = MathF.Max(hit.Distance - ws.Radius, 0f);
            var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            var compression = _restLength[i] - springLength;
            var ri = hit.Point - com;
            var vp = v + Vector3.Cross(w, ri) - hit.Body.GetPointVelocity(hit.Point);
            var closing = -Vector3.Dot(vp, up);
            var force = MathF.Max(_springK[i] * compression + _springC[i] * closing, 0f);
            springImpulse[i] = normal * (force * dt);

            st.Grounded = true;
            st.SpringLength = springLength;
            st.Load = force;
            st.ContactPoint = hit.Point;
            st.ContactNormal = normal;
            st.Ground = hit.Collider;
            load[i] = force;
            totalLoad += force;
            if (IsDriven(ws)) drivenCount++;
            if (ws.IsFront) { frontLoad += force; frontCount++; } else { rearLoad += force; rearCount++; }

            // Tyre frame on the ground plane.
            var heading = Vector3.TransformNormal(new Vector3(MathF.Sin(st.SteerAngle), 0, MathF.Cos(st.SteerAngle)), rm);
            var f = heading - normal * Vector3.Dot(heading, normal);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : fwd;
            var s = Vector3.Normalize(Vector3.Cross(normal, f));
            r[i] = ri; fDir[i] = f; sDir[i] = s;
            var rf = Vector3.Cross(ri, f);
            var rs = Vector3.Cross(ri, s);
            kF[i] = 1f / (invM + Vector3.Dot(rf, InvI(rf)));
            kS[i] = 1f / (invM + Vector3.Dot(rs, InvI(rs)));
        }

        if (WheelsEnabled) world.EndRays();

        // All springs from the same velocities, so neither side goes first.
        for (var i = 0; i < n; i++)
        {
            if (!_state[i].Grounded) continue;
            v += springImpulse[i] * invM;
            w += InvI(Vector3.Cross(r[i], springImpulse[i]));
        }

        // Drive and brake forces for this step.
        var driveTotal = 0f;
        if (MathF.Abs(throttle) > 1e-6f)
        {
            var dir = MathF.Sign(throttle);
            var limit = dir > 0 ? MaxForwardSpeed : MaxReverseSpeed;
            var band = MathF.Max(Settings.SpeedLimitBand, 1e-3f);
            var taper = Math.Clamp((limit - forwardSpeed * dir) / band, 0f, 1f);
            driveTotal = dir * MathF.Min(MathF.Abs(throttle) * MaxDriveForce, DriveForceAtGripLimit) * taper;
        }
        var brakeTotal = brake > 0 ? MathF.Min(brake * MaxBrakeForce, BrakeForceAtGripLimit) : 0f;
        var pedal = MathF.Abs(throttle) > 1e-6f || brake > 0 || handbrake > 0;

        for (var i = 0; i < n; i++)
        {
            lamF[i] = 0; lamS[i] = 0; lamDrive[i] = 0; capBrake[i] = 0;
            if (!_state[i].Grounded) continue;
            var ws = _setup[i];
            var gripCap = grip * load[i] * dt;
            // Brakes share by axle load, equally between the wheels of an axle; the drive splits equally
            // between the driven wheels (an open differential), so a straight car stays straight.
            var axleShare = ws.IsFront ? frontLoad / MathF.Max(frontCount, 1) : rearLoad / MathF.Max(rearCount, 1);
            if (totalLoad > 0) capBrake[i] = brakeTotal * (axleShare / totalLoad) * dt;
            if (!pedal) capBrake[i] += Settings.RollingResistance * load[i] * dt;
            if (handbrake > 0 && !ws.IsFront) capBrake[i] = MathF.Max(capBrake[i], Math.Clamp(handbrake, 0, 1) * gripCap);
            if (drivenCount > 0 && IsDriven(ws))
            {
                var d = driveTotal / drivenCount * dt;
                lamDrive[i] = Math.Clamp(d, -gripCap, gripCap);
                var jd = fDir[i] * lamDrive[i];
                v += jd * invM;
                w += InvI(Vector3.Cross(r[i], jd));
            }
        }

        // Tyre constraints.
        var passes = Math.Max(Settings.SolverPasses, 1);
        for (var pass = 0; pass < passes; pass++)
        {
            for (var k = 0; k < n; k++)
            {
                // Alternate the order so neither side of the car is favoured.
                var i = (pass & 1) == 0 ? k : n - 1 - k;
                if (!_state[i].Grounded) continue;
                var ws = _setup[i];
                var gripCap = grip * load[i] * dt;
                var ri = r[i];

                // Longitudinal: brakes and rolling resistance.
                if (capBrake[i] > 0)
                {
                    var cap = MathF.Min(capBrake[i], MathF.Max(gripCap - MathF.Abs(lamDrive[i]), 0f) + MathF.Abs(lamDrive[i]));
                    var vf = Vector3.Dot(v + Vector3.Cross(w, ri), fDir[i]);
                    var old = lamF[i];
                    lamF[i] = Math.Clamp(old - vf * kF[i], -cap, cap);
                    var jf = fDir[i] * (lamF[i] - old);
                    v += jf * invM;
                    w += InvI(Vector3.Cross(ri, jf));
                }

                // Lateral, inside the friction circle.
                var longi = lamF[i] + lamDrive[i];
                var latGrip = handbrake > 0 && !ws.IsFront ? gripCap * (1 - 0.6f * Math.Clamp(handbrake, 0, 1)) : gripCap;
                var capS = MathF.Sqrt(MathF.Max(latGrip * latGrip - longi * longi, 0f));
                var vs = Vector3.Dot(v + Vector3.Cross(w, ri), sDir[i]);
                var oldS = lamS[i];
                lamS[i] = Math.Clamp(oldS - vs * kS[i], -capS, capS);
                var js = sDir[i] * (lamS[i] - oldS);
                v += js * invM;
                w += InvI(Vector3.Cross(ri, js));
            }
        }

        Body.Velocity = v;
        Body.AngularVelocity = w;

        for (var i = 0; i < n; i++)
        {
            ref var st = ref _state[i];
            st.SideSlip = 0; st.GripUsed = 0;
            if (!st.Grounded) continue;
            var vc = v + Vector3.Cross(w, r[i]);
            var vf = Vector3.Dot(vc, fDir[i]);
            st.SideSlip = MathF.Abs(Vector3.Dot(vc, sDir[i]));
            var cap = grip * load[i] * dt;
            var used = lamF[i] + lamDrive[i];
            st.GripUsed = cap > 1e-9f ? Math.Clamp(MathF.Sqrt(used * used + lamS[i] * lamS[i]) / cap, 0f, 1f) : 0f;
            st.Spin += vf / _setup[i].Radius * dt;
            if (st.Spin > MathF.Tau || st.Spin < -MathF.Tau) st.Spin %= MathF.Tau;
        }
    }

    private readonly Func<PhysicsCollider, bool> _groundFilterDefault = static c => !c.Body.IsDynamic;

    private bool IsDriven(WheelSetup w) => Drive switch
    {
        VehicleDrive.Front => w.IsFront,
        VehicleDrive.Rear => !w.IsFront,
        _ => true,
    };

    /// <summary>Left and right front wheel angles for a bicycle angle δ (positive to the right).</summary>
    public void AckermannAngles(float delta, out float left, out float right)
    {
        if (MathF.Abs(delta) < 1e-5f) { left = right = delta; return; }
        var radius = _wheelBase / MathF.Tan(MathF.Abs(delta));
        var inner = MathF.Atan(_wheelBase / MathF.Max(radius - _track / 2, 1e-3f));
        var outer = MathF.Atan(_wheelBase / (radius + _track / 2));
        if (delta > 0) { right = inner; left = outer; }   // turning right: the right wheel is inside
        else { left = -inner; right = -outer; }
    }

    private void OnContact(ContactEvent e)
    {
        if (e.Kind != ContactKind.CollisionEnter || !_enabled) return;
        PhysicsCollider own, other;
        if (ReferenceEquals(e.A.Body, Body)) { own = e.A; other = e.B; }
        else if (ReferenceEquals(e.B.Body, Body)) { own = e.B; other = e.A; }
        else return;
        if (e.NormalSpeed < Settings.ImpactSpeed) return;
        if (ImpactFilter != null && !ImpactFilter(other)) return;
        var now = Body.World.SimulationTime;
        if (now - _lastImpact < Settings.ImpactInterval) return;
        _lastImpact = now;
        Impact?.Invoke(new VehicleImpact(own, other, e.NormalSpeed, e.Point, now));
    }

    public void Dispose()
    {
        Body.World.RemoveStepListener(this);
        Body.World.Contact -= OnContact;
    }
}
