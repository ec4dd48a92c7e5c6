using System.Numerics;
using System.Runtime.InteropServices;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Models;

/// <summary>
/// The soft dark patch under cars and props where the ground meets them: black, its alpha falling off smoothly
/// from a rounded rectangle (or, for round feet, a disc) in the middle to nothing at the edges.
/// </summary>
public static class ContactShadow
{
    private static Texture? _texture;
    private static Texture? _round;
    private static Material? _material;
    private static Material? _roundMaterial;

    public static Texture Texture => _texture ??= Make(round: false);

    /// <summary>The round patch, for posts, cones and other round feet.</summary>
    public static Texture Round => _round ??= Make(round: true);

    /// <summary>
    /// A patch of shade lying on the ground under a prop standing at its origin, <paramref name="size"/> across
    /// (x by z, a little larger than the prop's foot). Where the prop can be knocked over, the patch stays flat on
    /// the ground under it.
    /// </summary>
    public static SceneObject AddUnder(SceneObject prop, Vector2 size, bool round, bool followsProp = false)
    {
        var shade = new SceneObject("ContactShade", prop.Transform) { Layer = prop.Layer };
        shade.Transform.LocalPosition = new Vector3(0, 0.018f, 0);
        var renderer = shade.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.CreatePlane(size);
        renderer.SharedMaterial = round ? _roundMaterial ??= NewMaterial(Round) : _material ??= NewMaterial(Texture);
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        if (followsProp)
        {
            shade.AddComponent<GroundShade>();
        }

        return shade;
    }

    private static Material NewMaterial(Texture texture)
    {
        var m = new Material("ContactShade_" + texture.Name) { MainColor = new Color(1f, 1f, 1f, 0.7f) };
        m.SetTexture("_ShadowTex", texture);
        return m;
    }

    private static Texture Make(bool round)
    {
        var w = round ? 64 : 64;
        var h = round ? 64 : 128;
        var t = new Texture(w, h, round ? "ContactShadowRound" : "ContactShadow");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float d;
                var u = MathF.Abs((x + 0.5f) / w * 2f - 1f);
                var v = MathF.Abs((y + 0.5f) / h * 2f - 1f);
                if (round)
                {
                    // Outside a disc of a third of the radius, in parts of the rest.
                    d = Math.Max(0f, MathF.Sqrt(u * u + v * v) - 0.35f) / 0.65f;
                }
                else
                {
                    // Distance outside a rounded inner rectangle, in parts of the half size.
                    var dx = Math.Max(0f, u - 0.45f) / 0.55f;
                    var dy = Math.Max(0f, v - 0.6f) / 0.4f;
                    d = MathF.Sqrt(dx * dx + dy * dy);
                }

                var a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a * a * (3f - 2f * a)));
            }
        }

        t.MarkChanged();
        return t;
    }
}

/// <summary>Keeps a prop's contact shade flat on the ground under it, however the prop is knocked about.</summary>
public sealed class GroundShade : Behaviour
{
    private float _groundY;
    private Transform? _prop;

    protected override void Start()
    {
        _prop = Transform.Parent;
        _groundY = Transform.Position.Y;
    }

    protected override void LateUpdate()
    {
        if (_prop is null)
        {
            return;
        }

        // A prop at rest (most of them, most of the time) under a shade nothing else moved: the shade stays as it is.
        var propPose = _prop.LocalToWorld;
        var propTurn = _prop.Rotation;
        if (_placed && SameBits(propPose, _placedUnder) && SameBits(propTurn, _placedUnderTurn)
            && SameBits(Transform.LocalPosition, _placedAt) && SameBits(Transform.LocalRotation, _placedTurn))
        {
            return;
        }

        var p = _prop.Position;
        Transform.Position = new Vector3(p.X, _groundY, p.Z);
        Transform.Rotation = Quaternion.Identity;
        _placed = true;
        _placedUnder = propPose;
        _placedUnderTurn = propTurn;
        _placedAt = Transform.LocalPosition;
        _placedTurn = Transform.LocalRotation;
    }

    private bool _placed;
    private Matrix4x4 _placedUnder;
    private Quaternion _placedUnderTurn;
    private Vector3 _placedAt;
    private Quaternion _placedTurn;

    private static bool SameBits<T>(T a, T b)
        where T : unmanaged => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
