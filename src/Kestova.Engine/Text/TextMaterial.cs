using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.Text;

/// <summary>
/// A look for label text beyond its colour: an outline and a drop shadow. Labels share these,
/// so the outlined and window-title looks of each font set are one object each.
/// </summary>
public sealed record TextMaterial
{
    public string Name { get; init; } = "Plain";

    /// <summary>Outline width in label units; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    public Color OutlineColor { get; init; } = Color.Black;

    /// <summary>Shadow offset in label units, y down; zero for none.</summary>
    public Vector2 ShadowOffset { get; init; }

    public Color ShadowColor { get; init; } = new(0f, 0f, 0f, 0.5f);

    public static TextMaterial Plain { get; } = new();
}
