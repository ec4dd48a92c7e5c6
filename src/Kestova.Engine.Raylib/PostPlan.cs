namespace Kestova.Engine.Raylib;

/// <summary>
/// What the picture's last steps do at a graphics quality: the lowest draws straight onto the screen
/// (unless the render scale asks for a smaller picture), the middle one smooths edges when the player
/// wants it, the highest also lets lights and the sun's highlight glow.
/// </summary>
internal readonly record struct PostPlan(bool Offscreen, bool Smooth, float Bloom)
{
    /// <summary>How strongly the glow is laid over the picture at the highest quality.</summary>
    public const float BloomAmount = 0.35f;

    public static PostPlan For(int quality, bool antiAliasing, bool scaled)
    {
        quality = Math.Clamp(quality, 0, 2);
        var smooth = antiAliasing && quality > 0;
        var bloom = quality >= 2 ? BloomAmount : 0f;
        return new PostPlan(smooth || bloom > 0f || scaled, smooth, bloom);
    }
}
