using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Game.Core;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Models;

/// <summary>
/// The parked cars that fill levels and free-ride maps: six families of simple car shapes, each in several paints,
/// served as "StaticCars/" + family + "_v" + n. Each one is a solid box on the "StaticCar" layer.
/// </summary>
public static class ParkedCars
{
    /// <summary>A family's shape in metres: body, cabin (from/to along the length, measured from the front), wheels.</summary>
    public sealed record Family(string Name, float Length, float Width, float Height, float BeltLine, float CabinFront, float CabinBack,
        float Wheelbase, float FrontAxle, float WheelRadius, Color[] Paints);

    public static readonly Family[] Families =
    [
        new("Hatch", 3.9f, 1.72f, 1.45f, 0.85f, 1.35f, 3.75f, 2.5f, 0.75f, 0.30f,
            [new(0.80f, 0.10f, 0.10f), new(0.92f, 0.92f, 0.90f), new(0.15f, 0.35f, 0.70f), new(0.95f, 0.75f, 0.10f)]),
        new("Sedan", 4.6f, 1.80f, 1.45f, 0.85f, 1.45f, 3.55f, 2.75f, 0.9f, 0.31f,
            [new(0.12f, 0.12f, 0.14f), new(0.60f, 0.62f, 0.65f), new(0.20f, 0.30f, 0.55f), new(0.45f, 0.08f, 0.12f)]),
        new("Estate", 4.7f, 1.80f, 1.50f, 0.88f, 1.45f, 4.55f, 2.8f, 0.9f, 0.31f,
            [new(0.25f, 0.42f, 0.28f), new(0.85f, 0.85f, 0.82f), new(0.35f, 0.25f, 0.18f)]),
        new("Van", 5.0f, 1.95f, 2.10f, 1.00f, 0.75f, 4.95f, 3.1f, 0.8f, 0.33f,
            [new(0.95f, 0.95f, 0.95f), new(0.85f, 0.35f, 0.10f), new(0.30f, 0.45f, 0.65f)]),
        new("Suv", 4.6f, 1.90f, 1.75f, 1.05f, 1.25f, 4.40f, 2.75f, 0.85f, 0.37f,
            [new(0.18f, 0.20f, 0.22f), new(0.70f, 0.70f, 0.68f), new(0.55f, 0.12f, 0.10f), new(0.22f, 0.32f, 0.25f)]),
        new("Pickup", 5.2f, 1.90f, 1.80f, 1.05f, 1.35f, 3.00f, 3.2f, 0.95f, 0.38f,
            [new(0.20f, 0.28f, 0.50f), new(0.80f, 0.78f, 0.72f), new(0.65f, 0.15f, 0.12f)]),
    ];

    private static readonly Dictionary<string, Mesh> Meshes = new();
    private static Material? _material;

    /// <summary>Every variant's resource name ("Hatch_v1" …).</summary>
    public static IEnumerable<string> VariantNames()
    {
        foreach (var f in Families)
        {
            for (var v = 1; v <= f.Paints.Length; v++) yield return f.Name + "_v" + v.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static void Register()
    {
        foreach (var f in Families)
        {
            for (var v = 1; v <= f.Paints.Length; v++)
            {
                var family = f;
                var variant = v;
                Res.Register("StaticCars/" + f.Name + "_v" + v.ToString(CultureInfo.InvariantCulture), _ => Create(family, variant));
            }
        }
    }

    /// <summary>A new parked car of the family in its n-th paint, standing on the ground at its origin.</summary>
    public static SceneObject Create(Family f, int variant)
    {
        var name = f.Name + "_v" + variant.ToString(CultureInfo.InvariantCulture);
        var root = new SceneObject(name) { Layer = Constants.Layers.StaticCar };
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshOf(f, variant, name);
        renderer.SharedMaterial = _material ??= new Material("ParkedCar");
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(f.Width, f.Height - 0.15f, f.Length);
        box.Center = new Vector3(0, 0.15f + (f.Height - 0.15f) / 2, 0);
        return root;
    }

    private static Mesh MeshOf(Family f, int variant, string name)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(name, out var mesh))
            {
                mesh = Build(f, f.Paints[Math.Clamp(variant - 1, 0, f.Paints.Length - 1)]).Build("StaticCar_" + name);
                Meshes[name] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>Body, cabin with glass, bumpers, lights and wheels; the car faces +z.</summary>
    internal static MeshBuilder Build(Family f, Color paint)
    {
        var b = new MeshBuilder();
        var glass = new Color(0.12f, 0.16f, 0.2f);
        var dark = new Color(0.08f, 0.08f, 0.08f);
        var clearance = 0.18f;
        var front = f.Length / 2;
        float Z(float fromFront) => front - fromFront;

        // Lower body up to the belt line.
        var bodyH = f.BeltLine - clearance;
        b.Box(new Vector3(f.Width, bodyH, f.Length), paint, MeshBuilder.Place(new Vector3(0, clearance + bodyH / 2, 0)));

        // Cabin: glass house a little narrower than the body, roof panel in paint.
        var cabinLen = f.CabinBack - f.CabinFront;
        var cabinH = f.Height - f.BeltLine - 0.06f;
        var cabinZ = (Z(f.CabinFront) + Z(f.CabinBack)) / 2;
        b.Box(new Vector3(f.Width - 0.14f, cabinH, cabinLen), glass, MeshBuilder.Place(new Vector3(0, f.BeltLine + cabinH / 2, cabinZ)));
        b.Box(new Vector3(f.Width - 0.18f, 0.06f, cabinLen - 0.3f), paint, MeshBuilder.Place(new Vector3(0, f.Height - 0.03f, cabinZ - 0.05f)));

        // Pickup bed walls behind the cab.
        if (f.Name == "Pickup")
        {
            var bedLen = f.Length - f.CabinBack - 0.1f;
            var bedZ = Z(f.CabinBack + 0.05f + bedLen / 2);
            foreach (var side in new[] { -1f, 1f })
                b.Box(new Vector3(0.08f, 0.35f, bedLen), paint, MeshBuilder.Place(new Vector3(side * (f.Width / 2 - 0.04f), f.BeltLine + 0.17f, bedZ)));
        }

        // Bumpers, head and tail lights.
        b.Box(new Vector3(f.Width + 0.02f, 0.18f, 0.12f), dark, MeshBuilder.Place(new Vector3(0, clearance + 0.15f, front - 0.04f)));
        b.Box(new Vector3(f.Width + 0.02f, 0.18f, 0.12f), dark, MeshBuilder.Place(new Vector3(0, clearance + 0.15f, -front + 0.04f)));
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(0.32f, 0.12f, 0.04f), new Color(0.95f, 0.95f, 0.85f), MeshBuilder.Place(new Vector3(side * (f.Width / 2 - 0.25f), f.BeltLine - 0.12f, front + 0.01f)));
            b.Box(new Vector3(0.30f, 0.12f, 0.04f), new Color(0.75f, 0.05f, 0.05f), MeshBuilder.Place(new Vector3(side * (f.Width / 2 - 0.22f), f.BeltLine - 0.12f, -front - 0.01f)));
        }

        // Wheels with a lighter hub.
        var frontAxle = Z(f.FrontAxle);
        var rearAxle = frontAxle - f.Wheelbase;
        foreach (var z in new[] { frontAxle, rearAxle })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var c = new Vector3(side * (f.Width / 2 - 0.1f), f.WheelRadius, z);
                b.Cylinder(f.WheelRadius, 0.22f, 14, dark, MeshBuilder.Place(c, new Vector3(0, 0, 90)));
                b.Cylinder(f.WheelRadius * 0.55f, 0.23f, 10, new Color(0.7f, 0.7f, 0.72f), MeshBuilder.Place(c, new Vector3(0, 0, 90)));
            }
        }

        return b;
    }
}
