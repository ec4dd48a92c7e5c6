using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Content.UiKit;

/// <summary>
/// The focus ring in the skin's look: an accent outline a little outside the focused element,
/// rounded to follow its corners (a pill round a pill button, a rounded box round a panel); white round the items of a
/// picker strip, whose chosen item already has an accent frame.
/// </summary>
public sealed class SkinFocusRing : IFocusRingLook
{
    /// <summary>How far the ring stands off the element's edges.</summary>
    public const float Gap = 6f;

    /// <summary>The ring's stroke.</summary>
    public const float Width = 4f;

    public void Build(UiObject ring)
    {
        var outline = ring.AddComponent<RoundedImage>();
        outline.Shape = RoundedShape.Ring;
        outline.RingWidth = Width;
        outline.Color = Skin.Colors.Accent;
        outline.RaycastTarget = false;
    }

    public float Fit(UiObject ring, SceneObject target)
    {
        if (ring.GetComponent<RoundedImage>() is { } outline)
        {
            outline.Radius = RadiusOf(target) is float r && !float.IsInfinity(r) ? r + Gap : Skin.Radius.Pill;

            // A picker strip frames its chosen item in the accent: there the ring is white, so it still shows on that item.
            outline.Color = target.GetComponent<Kestova.Game.Screens.AbstractScrollPickerButton>() != null ? Skin.Colors.FocusRing : Skin.Colors.Accent;
        }

        return Gap;
    }

    /// <summary>The corner radius of the element's own rounded fill, or of the panel radius when it has none.</summary>
    private static float RadiusOf(SceneObject target)
        => target.GetComponent<RoundedImage>() is { Shape: RoundedShape.Fill } fill ? fill.Radius : Skin.Radius.Panel;
}
