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
/// Tyre marks: while a grounded wheel slides sideways or brakes (or pulls) at its grip limit, dark strips are laid on
/// the ground under it. The strips are quads of one mesh that never grows past <see cref="MaxSegments"/>: the oldest
/// strip is reused when it is full. The mesh lies in the stage's tyre-marks holder (or in a holder of the car's own
/// when the scene has none), so the marks stay where they were made while the car drives on.
/// </summary>
public sealed class CarTireMarks : Behaviour
{
    public const int MaxSegments = 600;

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

    /// <summary>How many strips the mesh holds now.</summary>
    public int SegmentCount => _count;

    public Mesh? Mesh => _mesh;

    public SceneObject? MarksObject => _marks;

    protected override void OnEnable() => Array.Clear(_last);

    protected override void OnDisable() => Array.Clear(_last);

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

    /// <summary>Removes every mark (a new level).</summary>
    public void Clear()
    {
        Array.Clear(_last);
        _count = 0; _next = 0;
        if (_mesh == null) return;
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
        for (var i = 0; i < wheels.Length && i < _last.Length; i++)
        {
            ref readonly var w = ref wheels[i];
            var strength = Slide(w, speed, brake);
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
        return mesh;
    }
}
