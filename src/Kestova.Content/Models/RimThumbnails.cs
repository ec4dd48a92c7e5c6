/*
 * Draws rim pictures on demand and keeps them as sprites by resource path. A request goes through
 * Get, which returns a kept sprite or reads the rim id from the path and has RimPicture render the
 * wheel's mesh in a temporary scene object. Failures give null and are not kept, so a later
 * request tries again.
 */
using System.Globalization;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Res = Kestova.Engine.Resources.Resources;

namespace Kestova.Content.Models;

/// <summary>
/// Pictures of the rims for the garage's rims strip, drawn from the wheel models: "CarRims/Thumbnails/RimThumb_" +
/// rim id is the wheel seen from the side. Each is drawn once, when first asked for, where the host can draw;
/// without one there is no picture.
/// </summary>
public static class RimThumbnails
{
    public const string RimPrefix = "CarRims/Thumbnails/RimThumb_";

    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    public static void Register()
    {
        Res.Register(RimPrefix, path => Get(path, RimPrefix, RimPicture));
    }

    private static Sprite? Get(string path, string prefix, Func<int, Texture?> draw)
    {
        lock (Made)
        {
            if (Made.TryGetValue(path, out var known))
            {
                return known;
            }
        }

        // NumberStyles.None accepts digits only: a path ending in "RimThumb_7" gives 7, while a
        // sign, a space or no digits at all gives null.
        if (!Snapshot.IsAvailable || !int.TryParse(path.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return null;
        }

        // Drawing happens outside the lock, so two threads asking for the same new path may both
        // draw it, and the later sprite replaces the earlier one in the cache.
        var texture = draw(id);
        if (texture == null)
        {
            return null;
        }

        var sprite = new Sprite(texture, path);
        lock (Made)
        {
            Made[path] = sprite;
        }

        return sprite;
    }

    private static Texture? RimPicture(int id)
    {
        var (meshPath, texturePath) = Game.Cars.CarSetup.RimPaths(id);
        if (Res.Load<Mesh>(meshPath) is not { } mesh)
        {
            return null;
        }

        var wheel = new SceneObject("RimThumbnail");
        try
        {
            wheel.Transform.Position = new Vector3(0f, -520f, 0f);
            var r = wheel.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material("RimThumbnail") { MainColor = Color.White, MainTexture = Res.Load<Texture>(texturePath) };
            var centre = wheel.Transform.Position + new Vector3(0.5f, 0f, 0f);
            // The camera looks mostly along the x axis, from slightly above and to one side, at a
            // point 0.5 off the wheel's origin.
            var view = SnapshotView.LookingAt(centre + new Vector3(3.2f, 0.4f, 0.9f), centre, 22f) with
            {
                LightDirection = Vector3.Normalize(new Vector3(-0.7f, -0.5f, -0.3f)),
                Ambient = new Color(0.6f, 0.6f, 0.65f),
            };
            var picture = new Texture(160, 160, "RimThumb_" + id.ToString(CultureInfo.InvariantCulture)) { GenerateMipmaps = false };
            return Snapshot.TryRender(wheel, view, picture) ? picture : null;
        }
        finally
        {
            // The temporary wheel is removed whether the render succeeds, fails or throws, so none
            // stays in the scene.
            SceneObject.Destroy(wheel);
        }
    }
}
