/*
 * Builds the fixed props that levels load by resource name. Register ties each listed name to
 * Create, which asks Shape for the parts and the collider size, then puts together a new object
 * with a renderer, a solid box and a contact shadow. A prop's mesh is built on first use and
 * shared, like the one material, by later copies, so a change to either shows on all of them.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Game.Core;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Models;

/// <summary>
/// Fixed obstacles that levels place by name under "LevelProps/": a striped barrier board, a bollard, a concrete
/// block, a planter and a car-park pillar. Each is solid on the "LevelProps" layer and stands on its origin.
/// </summary>
public static class LevelPropModels
{
    /// <summary>
    /// Each name here needs a case in Shape, or loading that prop throws.
    /// </summary>
    public static readonly string[] Names = ["Barrier", "Bollard", "ConcreteBlock", "Planter", "Pillar"];

    private static readonly Dictionary<string, Mesh> Meshes = new();
    private static Material? _material;

    public static void Register()
    {
        foreach (var name in Names)
        {
            var n = name;
            Res.Register("LevelProps/" + n, _ => Create(n));
        }
    }

    public static SceneObject Create(string name)
    {
        // Shape runs even when the mesh is cached, because the collider size comes from it; an
        // unknown name throws here, before any object exists.
        var (builder, size) = Shape(name);
        var obj = new SceneObject(name) { Layer = Constants.Layers.LevelProps };
        Mesh mesh;
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(name, out mesh!))
            {
                mesh = builder.Build("Prop_" + name);
                Meshes[name] = mesh;
            }
        }
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = _material ??= new Material("LevelProp");
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        // Shape builds upwards from y = 0, so the box is raised by half its height: the 3 m
        // pillar's centre lies at 1.5.
        box.Center = new Vector3(0, size.Y / 2, 0);
        // By default the shade reaches 0.3 m past the solid box on each side, so the 0.6 m pillar
        // gets a 1.2 m square.
        var (foot, round) = name switch
        {
            // The barrier's feet reach 0.3 m either side of its board.
            "Barrier" => (new Vector2(2.4f, 1.1f), false),
            "Bollard" => (new Vector2(0.75f, 0.75f), true),
            _ => (new Vector2(size.X + 0.6f, size.Z + 0.6f), false),
        };
        ContactShadow.AddUnder(obj, foot, round);
        return obj;
    }

    /// <summary>The mesh and the solid box (full size) of a prop.</summary>
    internal static (MeshBuilder Mesh, Vector3 Size) Shape(string name)
    {
        var b = new MeshBuilder();
        var red = new Color(0.85f, 0.12f, 0.1f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        var concrete = new Color(0.68f, 0.67f, 0.64f);
        switch (name)
        {
            case "Barrier":
                // Two feet and a board of red and white stripes, 2 m wide.
                foreach (var x in new[] { -0.85f, 0.85f })
                {
                    b.Box(new Vector3(0.1f, 1.0f, 0.1f), white, MeshBuilder.Place(new Vector3(x, 0.5f, 0)));
                    b.Box(new Vector3(0.2f, 0.06f, 0.6f), new Color(0.2f, 0.2f, 0.2f), MeshBuilder.Place(new Vector3(x, 0.03f, 0)));
                }
                // Centres run from -0.8 to 0.8 in steps of one stripe's width, so the five stripes
                // meet without gaps from -1 to 1 and both ends are red.
                for (var i = 0; i < 5; i++)
                    b.Box(new Vector3(0.4f, 0.25f, 0.05f), i % 2 == 0 ? red : white, MeshBuilder.Place(new Vector3(-0.8f + i * 0.4f, 0.8f, 0)));
                return (b, new Vector3(2f, 1f, 0.3f));
            case "Bollard":
                b.Cylinder(0.12f, 0.9f, 12, new Color(0.95f, 0.7f, 0.1f), MeshBuilder.Place(new Vector3(0, 0.45f, 0)));
                // The band is 5 mm wider in radius than the post, so it shows outside the post's
                // surface; its diameter sets the 0.25 m box.
                b.Cylinder(0.125f, 0.1f, 12, new Color(0.1f, 0.1f, 0.1f), MeshBuilder.Place(new Vector3(0, 0.75f, 0)));
                return (b, new Vector3(0.25f, 0.9f, 0.25f));
            case "ConcreteBlock":
                b.Box(new Vector3(1.8f, 0.8f, 0.6f), concrete, MeshBuilder.Place(new Vector3(0, 0.4f, 0)));
                return (b, new Vector3(1.8f, 0.8f, 0.6f));
            case "Planter":
                b.Box(new Vector3(1.2f, 0.6f, 1.2f), concrete, MeshBuilder.Place(new Vector3(0, 0.3f, 0)));
                b.Sphere(0.55f, 10, new Color(0.25f, 0.5f, 0.2f), MeshBuilder.Place(new Vector3(0, 0.85f, 0)));
                // Only the tub is solid: the box ends at 0.6 m, below the sphere's centre.
                return (b, new Vector3(1.2f, 0.6f, 1.2f));
            case "Pillar":
                b.Box(new Vector3(0.6f, 3f, 0.6f), concrete, MeshBuilder.Place(new Vector3(0, 1.5f, 0)));
                // Three touching bands, yellow, black, yellow, cover heights 0.025 to 0.475 and
                // stand 1 cm proud of the pillar.
                for (var i = 0; i < 3; i++)
                    b.Box(new Vector3(0.62f, 0.15f, 0.62f), i % 2 == 0 ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.1f, 0.1f, 0.1f), MeshBuilder.Place(new Vector3(0, 0.1f + i * 0.15f, 0)));
                return (b, new Vector3(0.6f, 3f, 0.6f));
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "No such prop.");
        }
    }
}
