using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Models;

/// <summary>
/// "CarThumbnails/CarThumb_" + id: a picture of the car drawn from its model in a three-quarter view, in the
/// paint, tint and rims the player has chosen (or the car's defaults). Drawn on first use and again when the
/// looks change; where the host cannot draw (headless) the picture stays empty but exists.
/// </summary>
public static class CarThumbnails
{
    public const string Prefix = "CarThumbnails/CarThumb_";
    public const int Width = 384;
    public const int Height = 216;

    private static readonly Dictionary<int, Entry> Cache = [];

    public static void Register() => Res.Register(Prefix, path =>
        int.TryParse(path.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? Get(id) : null);

    /// <summary>The car's thumbnail, drawn now if its looks changed since it was last drawn; null for a car the catalogue lacks.</summary>
    public static Sprite? Get(int id)
    {
        var cars = GameConfig.Instance?.Cars ?? CfgCars.Load();
        if (cars?.GetCarSetup(id) is not { } cs)
        {
            return null;
        }

        var owned = GameConfig.Instance?.Profile?.GetCar(id);
        var looks = owned is null
            ? (cs.DefaultColorId, cs.DefaultWindowsId, cs.DefaultRimsId)
            : (owned.SelectedColorId, owned.SelectedWindowId, owned.SelectedRimId);
        lock (Cache)
        {
            if (!Cache.TryGetValue(id, out var entry))
            {
                var texture = new Texture(Width, Height, "CarThumb_" + id.ToString(CultureInfo.InvariantCulture)) { GenerateMipmaps = false };
                texture.MarkChanged();
                entry = new Entry(texture, new Sprite(texture));
                Cache[id] = entry;
            }

            if (entry.Drawn != looks && Snapshot.IsAvailable && Draw(cars, cs, looks, entry.Texture))
            {
                entry.Drawn = looks;
            }

            return entry.Sprite;
        }
    }

    /// <summary>The view of a thumbnail: from the front left, a little above, the car filling the picture.</summary>
    public static SnapshotView View(CarModelData m, float aspect = Width / (float)Height)
    {
        const float fov = 24f;
        var target = new Vector3(0, m.Height * 0.42f, (m.FrontOverhang - m.RearOverhang) / 2 * 0.3f);
        var halfH = MathF.Tan(fov * MathF.PI / 360f);
        var reach = Math.Max(m.Length * 0.5f / (halfH * aspect), m.Height * 0.9f / halfH) * 1.12f;
        var direction = Vector3.Normalize(new Vector3(-0.62f, 0.32f, 0.72f));

        // Seen from above the near corner, a long low car's nose reaches lower in the picture than its height alone
        // shows: step back until every corner of the body lies inside, a little clear of the edges.
        for (int i = 0; i < 40 && !Shows(m, SnapshotView.LookingAt(target + direction * reach, target, fov), aspect, 0.98f); i++)
        {
            reach *= 1.03f;
        }

        return SnapshotView.LookingAt(target + direction * reach, target, fov) with
        {
            LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, -0.4f)),
            LightColor = new Color(1f, 0.97f, 0.92f),
            Ambient = new Color(0.55f, 0.58f, 0.64f),
        };
    }

    /// <summary>
    /// The corners of the car's outline: the bumpers' rounded corners from the underside up to the bonnet and boot
    /// line (a little over half the height), the wheels' feet, and the roof at full height over the middle of the
    /// wheelbase, a little narrower. A car is not a box: its body box's corners lie well outside any body and would
    /// push the view back until the car is small in its picture.
    /// </summary>
    public static IEnumerable<Vector3> BodyCorners(CarModelData m)
    {
        float front = (m.Wheelbase / 2) + m.FrontOverhang, rear = -(m.Wheelbase / 2) - m.RearOverhang;
        foreach (var x in new[] { -m.Width / 2, m.Width / 2 })
        {
            foreach (var z in new[] { rear, front })
            {
                yield return new Vector3(x * 0.85f, m.GroundClearance, z);
                yield return new Vector3(x * 0.85f, m.Height * 0.55f, z);
            }

            foreach (var z in new[] { -m.Wheelbase / 2, m.Wheelbase / 2 })
            {
                yield return new Vector3(x, 0f, z);
            }

            foreach (var z in new[] { -m.Wheelbase / 4, m.Wheelbase / 4 })
            {
                yield return new Vector3(x * 0.85f, m.Height, z);
            }
        }
    }

    /// <summary>True when every body corner lies in front of the view and inside <paramref name="margin"/> of its picture's half-width and half-height.</summary>
    public static bool Shows(CarModelData m, SnapshotView view, float aspect, float margin = 1f)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        float halfH = MathF.Tan(view.FieldOfView * MathF.PI / 360f) * margin;
        foreach (var corner in BodyCorners(m))
        {
            var v = corner - view.Position;
            float depth = Vector3.Dot(v, forward);
            if (depth <= 0f || MathF.Abs(Vector3.Dot(v, right)) > depth * halfH * aspect || MathF.Abs(Vector3.Dot(v, up)) > depth * halfH)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Draw(CfgCars cars, CfgCarSetup cs, (int Color, int Window, int Rim) looks, Texture target)
    {
        var car = CarModels.BuildShowpiece(cars, cs, looks.Color, looks.Window, looks.Rim, detail: 2);
        try
        {
            return Snapshot.TryRender(car, View(cs.Model), target);
        }
        finally
        {
            car.SetActive(false);
            SceneObject.Destroy(car);
        }
    }

    private sealed class Entry(Texture texture, Sprite sprite)
    {
        public Texture Texture { get; } = texture;

        public Sprite Sprite { get; } = sprite;

        public (int, int, int)? Drawn { get; set; }
    }
}
