using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Models;

/// <summary>
/// The parked cars that fill levels and free-ride maps: six families of car shapes from the body builder, each in
/// several paints, served as "StaticCars/" + family + "_v" + n. Each one is a solid box on the "StaticCar" layer.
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

    /// <summary>The one material of every parked car: paint and glass mirror the stage's reflection cube.</summary>
    public static Material Material => _material ??= NewMaterial();

    private static Material NewMaterial()
    {
        var m = new Material("ParkedCar", ShaderKind.Reflective);
        m.SetColor("_ReflectColor", new Color(0.75f, 0.77f, 0.8f));
        return m;
    }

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
        CarSetupLinks.ParkedCarReflectionMaterials = static () => [Material];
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
        renderer.ShadowMesh = ShadowOf(f);
        renderer.SharedMaterial = Material;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(f.Width, f.Height - 0.15f, f.Length);
        box.Center = new Vector3(0, 0.15f + (f.Height - 0.15f) / 2, 0);
        return root;
    }

    private static readonly Dictionary<string, Mesh> Shadows = new();

    /// <summary>Two boxes, body and cabin, standing in for the car in the sun's shadow map.</summary>
    private static Mesh ShadowOf(Family f)
    {
        lock (Shadows)
        {
            if (!Shadows.TryGetValue(f.Name, out var mesh))
            {
                var clearance = 0.2f;
                var cabinLength = f.CabinBack - f.CabinFront;
                mesh = new MeshBuilder()
                    .Box(new Vector3(f.Width * 0.96f, f.BeltLine - clearance, f.Length * 0.96f), Color.White, MeshBuilder.Place(new Vector3(0, (f.BeltLine + clearance) / 2, 0)))
                    .Box(new Vector3(f.Width * 0.8f, f.Height - f.BeltLine, cabinLength), Color.White, MeshBuilder.Place(new Vector3(0, (f.Height + f.BeltLine) / 2, f.Length / 2 - (f.CabinFront + f.CabinBack) / 2)))
                    .Build("StaticCarShadow_" + f.Name);
                Shadows[f.Name] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>The parked cars' quality setting: at its highest they are cut a little finer.</summary>
    private static int Detail => (GameConfig.Instance?.Profile?.Settings?.Graphics?.StaticCarsQuality ?? 1) >= 2 ? 0 : -1;

    private static int _builtAheadAt = int.MinValue;

    /// <summary>
    /// Builds every variant's mesh at the present quality on a worker thread (once per quality), so that a level load
    /// or a restart that draws a variant not placed before only places it, and builds no mesh in its frame.
    /// </summary>
    public static void BuildAhead()
    {
        var detail = Detail;
        lock (Meshes)
        {
            if (_builtAheadAt == detail)
            {
                return;
            }

            _builtAheadAt = detail;
        }

        _ = Task.Run(() =>
        {
            try
            {
                foreach (var f in Families)
                {
                    for (var v = 1; v <= f.Paints.Length; v++)
                    {
                        _ = MeshOf(f, v, f.Name + "_v" + v.ToString(CultureInfo.InvariantCulture));
                        _ = ShadowOf(f);
                    }
                }
            }
            catch (Exception ex)
            {
                // A mesh not built here is built when it is first placed, as it would have been.
                Log.Info($"Parked cars: a mesh was left to its first use ({ex.GetBaseException().Message}).");
            }
        });
    }

    private static Mesh MeshOf(Family f, int variant, string name)
    {
        lock (Meshes)
        {
            var detail = Detail;
            var key = name + "@" + detail.ToString(CultureInfo.InvariantCulture);
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                mesh = Build(f, f.Paints[Math.Clamp(variant - 1, 0, f.Paints.Length - 1)], detail).Build("StaticCar_" + name);
                Meshes[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>
    /// The family's car from the same body builder as the drivable cars, as one mesh coloured per vertex: paint,
    /// dark glass, black trim, lamps and plain wheels. Vertex alpha says how much each part mirrors the stage.
    /// The car faces +z.
    /// </summary>
    internal static MeshBuilder Build(Family f, Color paint, int detail = -1)
    {
        var shape = f.Name switch
        {
            "Hatch" => BodyShape.For(CarModelData.BodyStyleType.Hatchback),
            "Sedan" => BodyShape.For(CarModelData.BodyStyleType.Sedan),
            "Estate" => BodyShape.For(CarModelData.BodyStyleType.Estate),
            "Suv" => BodyShape.For(CarModelData.BodyStyleType.Suv),
            "Pickup" => BodyShape.For(CarModelData.BodyStyleType.Pickup),
            _ => BodyShape.Van,
        };
        var model = new CarModelData
        {
            Length = f.Length, Width = f.Width, Height = f.Height, Wheelbase = f.Wheelbase,
            FrontOverhang = f.FrontAxle, Track = f.Width - 0.3f, WheelRadius = f.WheelRadius, WheelWidth = 0.2f, GroundClearance = 0.16f,
        };
        var body = CarBodyBuilder.Build(model, shape, detail);
        var b = new MeshBuilder();
        // The body was built with its front axle at +wheelbase/2; the family's origin is the middle of its length.
        var shift = Matrix4x4.CreateTranslation(0, 0, f.Length / 2 - f.FrontAxle - f.Wheelbase / 2);
        b.Add(body.Paint, shift, paint with { A = 0.7f });
        b.Add(body.Glass, shift, new Color(0.1f, 0.13f, 0.17f, 1f));
        b.Add(body.Trim, shift, new Color(1f, 1f, 1f, 0.6f));
        b.Add(body.Lights, shift, new Color(0.95f, 0.95f, 0.88f, 0.5f));
        b.Add(body.Taillights, shift, new Color(0.7f, 0.06f, 0.05f, 0.5f));
        var front = f.Length / 2 - f.FrontAxle;
        foreach (var z in new[] { front, front - f.Wheelbase })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var c = new Vector3(side * model.Track / 2, f.WheelRadius, z);
                var turn = new Vector3(0, 0, 90);
                b.Cylinder(f.WheelRadius, model.WheelWidth, 12, new Color(0.07f, 0.07f, 0.075f, 0f), MeshBuilder.Place(c, turn));
                b.Cylinder(f.WheelRadius * 0.62f, model.WheelWidth + 0.01f, 8, new Color(0.62f, 0.63f, 0.66f, 0.8f), MeshBuilder.Place(c, turn));
            }
        }

        return b;
    }
}
