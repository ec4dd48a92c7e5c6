using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics.Vehicle;
using Kestova.Engine.Rendering;
using Kestova.Game.Core;

namespace Kestova.Game.Cars;

/// <summary>Where a stage's tyre marks lie; the stage switches it off when the player turns tyre marks off.</summary>
public sealed class TireMarksHolder : Behaviour
{
}

/// <summary>
/// Tyre marks and smoke: while a grounded wheel slides sideways or brakes (or pulls) at its grip limit, dark strips are laid on
/// the ground under it. The strips are quads of one mesh that never grows past <see cref="MaxSegments"/>: the oldest
/// strip is reused when it is full. The mesh lies in the stage's tyre-marks holder (or in a holder of the car's own
/// when the scene has none), so the marks stay where they were made while the car drives on. A wheel that slides hard
/// also puffs a little smoke that rises, grows and fades.
/// </summary>
public sealed class CarTireMarks : Behaviour
{
    public const int MaxSegments = 600;

    /// <summary>Smoke puffs alive at once at most; the oldest is reused.</summary>
    public const int MaxPuffs = 24;

    /// <summary>How long a puff lives (s).</summary>
    internal const float PuffLife = 1.2f;

    /// <summary>Shortest strip (m): shorter moves wait until the wheel got this far.</summary>
    internal const float SegmentLength = 0.12f;

    // Design data, filled by the car model.
    internal VehiclePhysics? _vehicle;
    internal float _wheelWidth = 0.2f;

    private readonly Vector3?[] _last = new Vector3?[8];
    private Mesh? _mesh;
    private SceneObject? _marks;
    private SceneObject? _ownHolder;
    private int _next;
    private int _count;
    private readonly Puff[] _puffs = new Puff[MaxPuffs];
    private int _nextPuff;
    private float _smokeDue;
    private static Mesh? _puffMesh;

    private struct Puff
    {
        public SceneObject Object;
        public Material Material;
        public float Age;
        public float Strength;
    }

    /// <summary>How many smoke puffs show now.</summary>
    public int PuffCount
    {
        get
        {
            var n = 0;
            foreach (var p in _puffs) if (p.Object != null && p.Object.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>How many strips the mesh holds now.</summary>
    public int SegmentCount => _count;

    public Mesh? Mesh => _mesh;

    public SceneObject? MarksObject => _marks;

    protected override void OnEnable() => Array.Clear(_last);

    protected override void OnDisable()
    {
        Array.Clear(_last);
        foreach (var p in _puffs) p.Object?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        SceneObject.Destroy(_marks);
        SceneObject.Destroy(_ownHolder);
    }

    /// <summary>
    /// How hard a wheel scrubs the ground (0 not at all … 1 fully): it slides sideways, it pulls or brakes at the limit
    /// of its grip, or the brake pedal is nearly floored, while the car moves faster than a walk.
    /// </summary>
    public static float Slide(in WheelState w, float speed, float brake)
    {
        if (!w.Grounded || MathF.Abs(speed) <= 1.5f) return 0f;
        var side = w.SideSlip > 1.2f ? 0.4f + (w.SideSlip - 1.2f) / 3f : 0f;
        var grip = w.GripUsed > 0.9f ? 0.6f + (w.GripUsed - 0.9f) * 4f : 0f;
        var pedal = brake >= 0.8f ? 0.3f + 0.5f * w.GripUsed : 0f;
        return Math.Clamp(MathF.Max(side, MathF.Max(grip, pedal)), 0f, 1f);
    }

    /// <summary>Removes every mark (a new level); the marks' mesh and smoke are made here if they are not yet, so the first skid costs nothing.</summary>
    public void Clear()
    {
        Array.Clear(_last);
        _count = 0; _next = 0;
        if (_mesh == null)
        {
            CreateMesh();
            return;
        }

        Array.Clear(_mesh.Vertices);
        _mesh.MarkChanged();
    }

    protected override void LateUpdate()
    {
        var c = _vehicle?.Controller;
        if (c == null) return;
        var wheels = c.Wheels;
        var speed = c.ForwardSpeed;
        var brake = _vehicle!.BrakeInput;
        AgePuffs(Time.DeltaTime);
        var smoky = -1;
        var smokiest = 0f;
        for (var i = 0; i < wheels.Length && i < _last.Length; i++)
        {
            ref readonly var w = ref wheels[i];
            var strength = Slide(w, speed, brake);
            if (strength > smokiest) { smokiest = strength; smoky = i; }
            if (strength <= 0f)
            {
                _last[i] = null;
                continue;
            }
            var p = w.ContactPoint + w.ContactNormal * 0.015f;
            if (_last[i] is not { } from)
            {
                _last[i] = p;
                continue;
            }
            if (Vector3.DistanceSquared(from, p) < SegmentLength * SegmentLength) continue;
            AddSegment(from, p, w.ContactNormal, strength);
            _last[i] = p;
        }

        // Smoke from the wheel that slides most, only when it really slides.
        _smokeDue -= Time.DeltaTime;
        if (smoky >= 0 && smokiest >= 0.65f && _smokeDue <= 0f)
        {
            _smokeDue = 0.07f;
            EmitPuff(wheels[smoky].ContactPoint, smokiest);
        }
    }

    private void EmitPuff(Vector3 at, float strength)
    {
        ref var p = ref _puffs[_nextPuff];
        _nextPuff = (_nextPuff + 1) % MaxPuffs;
        if (p.Object == null) _ = _mesh ?? CreateMesh();
        p.Age = 0f;
        p.Strength = strength;
        p.Object!.Transform.Position = at + new Vector3(0, 0.2f, 0);
        p.Object.SetActive(true);
        ShowPuff(ref p);
    }

    private void AgePuffs(float dt)
    {
        for (var i = 0; i < _puffs.Length; i++)
        {
            ref var p = ref _puffs[i];
            if (p.Object == null || !p.Object.ActiveSelf) continue;
            p.Age += dt;
            if (p.Age >= PuffLife) { p.Object.SetActive(false); continue; }
            p.Object.Transform.Position += new Vector3(0, 0.5f * dt, 0);
            ShowPuff(ref p);
        }
    }

    private static void ShowPuff(ref Puff p)
    {
        var k = p.Age / PuffLife;
        p.Object.Transform.LocalScale = new Vector3(0.35f + 1.1f * k);
        p.Material.MainColor = new Color(0.85f, 0.85f, 0.85f, 0.45f * p.Strength * (1f - k));
    }

    private void AddSegment(Vector3 from, Vector3 to, Vector3 normal, float strength)
    {
        var mesh = _mesh ?? CreateMesh();
        var t = _marks!.Transform;
        from = t.InverseTransformPoint(from);
        to = t.InverseTransformPoint(to);
        normal = Vector3.Normalize(t.InverseTransformDirection(normal));
        var dir = to - from;
        var side = Vector3.Cross(normal, dir);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * (_wheelWidth / 2);
        var k = _next * 4;
        var v = mesh.Vertices;
        v[k] = from - side; v[k + 1] = to - side; v[k + 2] = to + side; v[k + 3] = from + side;
        var colour = new Color(1f, 1f, 1f, strength);
        for (var j = 0; j < 4; j++) { mesh.Colors[k + j] = colour; mesh.Normals[k + j] = normal; }
        _next = (_next + 1) % MaxSegments;
        _count = Math.Min(_count + 1, MaxSegments);
        mesh.MarkChanged();
    }

    /// <summary>The puffs are made with the marks' mesh, switched off, so smoke later costs nothing to show.</summary>
    private void CreatePuffs()
    {
        for (var i = 0; i < MaxPuffs; i++)
        {
            ref var p = ref _puffs[i];
            p.Object = new SceneObject("Smoke", _marks!.Transform) { Layer = Constants.Layers.CarSkidmarks };
            p.Object.SetActive(false);
            var r = p.Object.AddComponent<MeshRenderer>();
            r.Mesh = _puffMesh ??= MeshBuilder.CreateSphere(0.5f, 8);
            r.CastShadows = false;
            r.ReceiveShadows = false;
            p.Material = new Material("Smoke", ShaderKind.Unlit) { Transparent = true };
            r.SharedMaterial = p.Material;
        }
    }

    private Mesh CreateMesh()
    {
        var holder = SceneObject.FindObjectOfType<TireMarksHolder>(includeInactive: true)?.SceneObject;
        if (holder == null)
        {
            _ownHolder = new SceneObject("TireMarks") { Layer = Constants.Layers.CarSkidmarks };
            holder = _ownHolder;
        }
        _marks = new SceneObject("TireMarks_" + SceneObject.Name, holder.Transform) { Layer = Constants.Layers.CarSkidmarks };
        var mesh = new Mesh("TireMarks")
        {
            Vertices = new Vector3[MaxSegments * 4],
            Normals = new Vector3[MaxSegments * 4],
            Colors = new Color[MaxSegments * 4],
            Uvs = new Vector2[MaxSegments * 4],
            Indices = new int[MaxSegments * 6],
        };
        for (var s = 0; s < MaxSegments; s++)
        {
            var k = s * 4; var i = s * 6;
            mesh.Uvs[k] = new Vector2(0, 0); mesh.Uvs[k + 1] = new Vector2(0, 1); mesh.Uvs[k + 2] = new Vector2(1, 1); mesh.Uvs[k + 3] = new Vector2(1, 0);
            // Face up, whichever way the strip runs (the material is two-sided as well).
            mesh.Indices[i] = k; mesh.Indices[i + 1] = k + 1; mesh.Indices[i + 2] = k + 2;
            mesh.Indices[i + 3] = k; mesh.Indices[i + 4] = k + 2; mesh.Indices[i + 5] = k + 3;
        }
        var r = _marks.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.CastShadows = false;
        r.SharedMaterial = new Material("TireMarks") { MainColor = new Color(0.04f, 0.04f, 0.04f, 0.55f), Transparent = true, DoubleSided = true };
        _mesh = mesh;
        CreatePuffs();
        return mesh;
    }
}
