using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Engine.Resources;
using Kestova.Game.Core;
using Kestova.Game.Stages;
using Place = Kestova.Game.Stages.ParkingPlace;

namespace Kestova.Content.Models;

/// <summary>
/// The parking place "LevelProps/ParkingPlace" (trigger over the painted rectangle, ground marking with both
/// variants, corner poles), its marker cylinder "LevelProps/ParkingPlaceCylinder" and the cone "LevelProps/Cone".
/// Every load builds a new object.
/// </summary>
public static class ParkingProps
{
    public const float PlaceWidth = Place.PaintedWidth, PlaceLength = Place.PaintedLength, PlaceHeight = 2.4f;

    public static void Register()
    {
        PhysicsLayers.Apply(CollisionMatrix.Default);
        Resources.Register("LevelProps/ParkingPlace", _ => ParkingPlace());
        Resources.Register("LevelProps/ParkingPlaceCylinder", _ => Cylinder());
        Resources.Register("LevelProps/Cone", _ => Cone());
    }

    public static SceneObject ParkingPlace()
    {
        var root = new SceneObject("ParkingPlace") { Layer = Constants.Layers.ParkingArea };
        root.SetActive(false);
        // The trigger reaches a little past the painted lines: a car counts as parked when its body's outline (which
        // the markers span) lies inside the lines, give or take a hand's breadth.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(Place.TriggerWidth, PlaceHeight, Place.TriggerLength);
        trigger.Center = new Vector3(0, PlaceHeight / 2, 0);
        trigger.IsTrigger = true;

        var ground = new SceneObject("Marking", root.Transform) { Layer = Constants.Layers.ParkingArea };
        ground.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.CreatePlane(new Vector2(PlaceWidth, PlaceLength));
        var material = new Material("ParkingMarking", ShaderKind.Unlit) { Transparent = true, MainTexture = MarkingTexture(), MainTextureScale = new Vector2(0.5f, 1f) };
        renderer.SharedMaterial = material;

        // A soft glow round the place that breathes gently, so the target reads at a glance.
        var glow = new SceneObject("Glow", root.Transform) { Layer = Constants.Layers.ParkingArea };
        glow.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = MeshBuilder.CreatePlane(new Vector2(PlaceWidth + GlowMargin * 2, PlaceLength + GlowMargin * 2));
        glowRenderer.SharedMaterial = new Material("ParkingGlow", ShaderKind.Unlit) { Transparent = true, MainTexture = GlowTexture(), MainColor = new Color(0.55f, 1f, 0.6f, 0.8f) };
        glowRenderer.CastShadows = false;
        glowRenderer.ReceiveShadows = false;
        glow.AddComponent<TargetGlow>();

        var poles = new List<SceneObject>();
        var poleMesh = new MeshBuilder()
            .Cylinder(0.05f, 1.2f, 10, new Color(1f, 0.85f, 0.1f), MeshBuilder.Place(new Vector3(0, 0.6f, 0)))
            .Sphere(0.08f, 8, new Color(1f, 0.3f, 0.1f), MeshBuilder.Place(new Vector3(0, 1.25f, 0)))
            .Build("ParkingPole");
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var pole = new SceneObject("Pole", root.Transform) { Layer = Constants.Layers.ParkingPole };
            pole.Transform.LocalPosition = new Vector3(x * (PlaceWidth / 2 + 0.15f), 0, z * (PlaceLength / 2 + 0.15f));
            var pr = pole.AddComponent<MeshRenderer>();
            pr.Mesh = poleMesh;
            pr.SharedMaterial = new Material("ParkingPole");
            ContactShadow.AddUnder(pole, new Vector2(0.45f, 0.45f), round: true);
            poles.Add(pole);
        }
        var place = root.AddComponent<ParkingPlace>();
        place._poles = poles.ToArray();
        place._groundMaterial = material;
        root.SetActive(true);
        return root;
    }

    public static SceneObject Cylinder()
    {
        var root = new SceneObject("ParkingPlaceCylinder") { Layer = Constants.Layers.ParkingArea };
        root.SetActive(false);
        // The trigger covers the place (the cylinder stands at its centre, turned with it), so the cylinder hides
        // whenever a marker of the car is in the place, however small the car.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(PlaceWidth, PlaceHeight, PlaceLength);
        trigger.Center = new Vector3(0, PlaceHeight / 2, 0);
        trigger.IsTrigger = true;
        var visual = new SceneObject("Cylinder", root.Transform) { Layer = Constants.Layers.ParkingArea };
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Cylinder(1.2f, 3f, 32, Color.White, MeshBuilder.Place(new Vector3(0, 1.5f, 0)), caps: false).Build("ParkingCylinder");
        r.SharedMaterial = new Material("ParkingCylinder", ShaderKind.Unlit) { Transparent = true, DoubleSided = true, MainColor = new Color(0.3f, 1f, 0.4f, 0.35f) };
        r.CastShadows = false;
        root.AddComponent<ParkingPlaceCylinder>()._go = visual;
        root.SetActive(true);
        return root;
    }

    public static SceneObject Cone()
    {
        var root = new SceneObject("Cone") { Tag = Constants.Tags.LevelPropCone, Layer = Constants.Layers.LevelProps };
        root.SetActive(false);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.CenterOfMass = new Vector3(0, 0.18f, 0);
        rb.ContinuousCollision = true;
        rb.AngularDrag = 0.3f;
        var collider = root.AddComponent<ConvexHullCollider>();
        var pts = new List<Vector3>();
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            pts.Add(new Vector3(MathF.Sin(a) * 0.19f, 0f, MathF.Cos(a) * 0.19f));
            pts.Add(new Vector3(MathF.Sin(a) * 0.035f, 0.7f, MathF.Cos(a) * 0.035f));
        }
        collider.Points = pts;
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder()
            .Box(new Vector3(0.4f, 0.03f, 0.4f), new Color(0.95f, 0.4f, 0.05f), MeshBuilder.Place(new Vector3(0, 0.015f, 0)))
            .Cylinder(0.17f, 0.67f, 16, new Color(0.95f, 0.4f, 0.05f), MeshBuilder.Place(new Vector3(0, 0.365f, 0)), topRadius: 0.035f)
            .Cylinder(0.125f, 0.1f, 16, Color.White, MeshBuilder.Place(new Vector3(0, 0.4f, 0)), caps: false, topRadius: 0.1f)
            .Build("Cone");
        r.SharedMaterial = new Material("Cone");
        ContactShadow.AddUnder(root, new Vector2(0.85f, 0.85f), round: true, followsProp: true);
        root.AddComponent<ObstacleCone>();
        root.SetActive(true);
        return root;
    }

    private const float GlowMargin = 0.6f;

    private static Texture? _glow;

    /// <summary>Light hugging the place's outline inside and out, with a faint fill, fading to nothing at the edges.</summary>
    private static Texture GlowTexture()
    {
        if (_glow != null) return _glow;
        const int w = 64, h = 128;
        var tex = new Texture(w, h, "ParkingGlow");
        var (sx, sz) = (PlaceWidth + GlowMargin * 2, PlaceLength + GlowMargin * 2);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Metres from the outline (negative inside).
            var px = MathF.Abs((x + 0.5f) / w - 0.5f) * sx - PlaceWidth / 2;
            var pz = MathF.Abs((y + 0.5f) / h - 0.5f) * sz - PlaceLength / 2;
            var outside = MathF.Sqrt(MathF.Max(px, 0f) * MathF.Max(px, 0f) + MathF.Max(pz, 0f) * MathF.Max(pz, 0f));
            var d = outside > 0f ? outside : -MathF.Min(-px, -pz);
            var ring = MathF.Exp(-d * d / 0.06f);
            var fill = d < 0f ? 0.12f : 0f;
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(ring * 0.85f + fill, 0f, 1f)));
        }

        tex.MarkChanged();
        return _glow = tex;
    }

    /// <summary>Both markings side by side: the plain outline on the left half, the outline with an arrow on the right.</summary>
    private static Texture MarkingTexture()
    {
        const int w = 128, h = 128;
        var tex = new Texture(w, h, "ParkingMarking");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var lx = x % 64;
            var edge = lx < 4 || lx >= 60 || y < 3 || y >= h - 3;
            // The mesh's v runs up the picture and the place's forward end has v = 1, the top row: the arrowhead
            // is drawn at the top so that it points the way the car must face.
            var ay = h - 1 - y;
            var arrow = x >= 64 && (MathF.Abs(lx - 32) < 4 && ay > 30 && ay < 90 || ay >= 90 && ay < 110 && MathF.Abs(lx - 32) < (110 - ay) * 0.8f);
            var i = (y * w + x) * 4;
            var on = edge || arrow;
            tex.Pixels[i] = 255; tex.Pixels[i + 1] = 255; tex.Pixels[i + 2] = on ? (byte)255 : (byte)90; tex.Pixels[i + 3] = on ? (byte)235 : (byte)40;
        }
        tex.MarkChanged();
        return tex;
    }
}

/// <summary>Lets the target's glow breathe: its brightness rises and falls slowly on the game clock.</summary>
public sealed class TargetGlow : Behaviour
{
    private MeshRenderer? _renderer;
    private float _baseAlpha;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _baseAlpha = _renderer?.SharedMaterial?.MainColor.A ?? 1f;
    }

    protected override void Update()
    {
        if (_renderer?.SharedMaterial is not { } m)
        {
            return;
        }

        var breath = 0.7f + 0.3f * MathF.Sin((float)Time.UnscaledTime * 2.4f);
        m.MainColor = m.MainColor with { A = _baseAlpha * breath };
    }
}
