using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.Rendering;

/// <summary>Where a snapshot looks from and how it is lit.</summary>
public sealed record SnapshotView
{
    public Vector3 Position { get; init; } = new(0f, 1.5f, -6f);

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; init; } = 30f;

    public float NearClip { get; init; } = 0.05f;

    public float FarClip { get; init; } = 200f;

    /// <summary>What shows where nothing is drawn; transparent by default so the picture can sit on any background.</summary>
    public Color Background { get; init; } = Color.Clear;

    /// <summary>The way the key light travels.</summary>
    public Vector3 LightDirection { get; init; } = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    public Color LightColor { get; init; } = Color.White;

    public Color Ambient { get; init; } = new(0.5f, 0.52f, 0.56f);

    /// <summary>A view from <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static SnapshotView LookingAt(Vector3 position, Vector3 target, float fieldOfView = 30f)
        => new() { Position = position, Rotation = MathUtil.LookRotation(target - position, Vector3.UnitY), FieldOfView = fieldOfView };
}

/// <summary>
/// Draws one object and its active children into a texture, away from the screen (car
/// and rim thumbnails). Only a host that draws can: the window host adds a
/// <see cref="ISnapshotRenderer"/>; headless there is none and nothing is drawn.
/// </summary>
public static class Snapshot
{
    /// <summary>True when the running host can draw snapshots.</summary>
    public static bool IsAvailable => GameRuntime.HasCurrent && GameRuntime.Current.GetSystem<ISnapshotRenderer>() is not null;

    /// <summary>
    /// Draws <paramref name="root"/> as seen from <paramref name="view"/> into <paramref name="target"/>
    /// (at its size, straight alpha); false when the host cannot draw, leaving the texture as it was.
    /// </summary>
    public static bool TryRender(SceneObject root, SnapshotView view, Texture target)
        => GameRuntime.HasCurrent && GameRuntime.Current.GetSystem<ISnapshotRenderer>() is { } renderer && renderer.Render(root, view, target);
}

/// <summary>A host's way of drawing snapshots.</summary>
public interface ISnapshotRenderer : IFrameSystem
{
    bool Render(SceneObject root, SnapshotView view, Texture target);
}
