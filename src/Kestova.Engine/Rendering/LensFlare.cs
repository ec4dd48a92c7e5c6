using Kestova.Engine.Core;

namespace Kestova.Engine.Rendering;

/// <summary>A glow drawn over a light source (brake lights, street lamps). Brightness 0 hides it.</summary>
public sealed class LensFlare : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.15f, 0.1f);

    public float Brightness { get; set; } = 1f;

    /// <summary>Size of the glow in metres at brightness 1.</summary>
    public float Size { get; set; } = 0.35f;
}
