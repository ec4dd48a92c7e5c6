using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;

namespace Kestova.Engine.UI;

/// <summary>
/// Scales the canvas from a reference resolution: the scale factor is
/// 2^lerp(log2(screen width / reference width), log2(screen height / reference height), match), never more than
/// screen width / reference width while <see cref="KeepReferenceWidth"/> holds.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>The least canvas (in canvas units) a player's larger interface size may leave: the largest windows must fit.</summary>
    public Vector2 SmallestCanvas { get; set; } = new(1760f, 1010f);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>
    /// On a screen narrower than the reference (16:10, 4:3) the canvas keeps the reference width and grows taller
    /// instead, so rows laid out across the reference width still fit.
    /// </summary>
    public bool KeepReferenceWidth { get; set; } = true;

    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
        {
            return 1f;
        }

        float w = MathF.Log2(screenWidth / ReferenceResolution.X);
        float h = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float fitted = MathF.Pow(2f, w + ((h - w) * match));
        if (KeepReferenceWidth)
        {
            fitted = Math.Min(fitted, screenWidth / ReferenceResolution.X);
        }

        float player = GameRuntime.HasCurrent ? GameRuntime.Current.Display.InterfaceScale : 1f;
        if (player <= 1f)
        {
            return fitted * player;
        }

        // A larger interface never leaves the canvas too small for the largest windows.
        float most = Math.Min(screenWidth / SmallestCanvas.X, screenHeight / SmallestCanvas.Y);
        return Math.Max(fitted, Math.Min(fitted * player, most));
    }
}

/// <summary>
/// Lets pointers hit the graphics of a canvas. Switching it off (or deactivating it) makes the
/// graphics below it invisible to pointers; the nearest hit-tester above a graphic decides.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
}

/// <summary>
/// The root of a UI drawn over the 3D view. Its rectangle covers the screen in canvas units
/// (screen pixels divided by the scale factor); the canvas centre is the origin, y up.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher orders are drawn later (on top) and hit first.</summary>
    public int SortOrder { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler?.ScaleFactorFor(Screen.Width, Screen.Height) ?? 1f;
        }
    }

    /// <summary>The screen in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float k = ScaleFactor;
            return new Vector2(Screen.Width / k, Screen.Height / k);
        }
    }

    /// <summary>The canvas a UI element belongs to (the nearest one above it), or none.</summary>
    public static Canvas? Of(Transform t)
    {
        for (Transform? x = t; x != null; x = x.Parent)
        {
            var c = x.SceneObject.GetComponent<Canvas>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Screen pixels (origin top-left, y down) to canvas units (origin centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float k = ScaleFactor;
        Vector2 size = new(Screen.Width / k, Screen.Height / k);
        return new Vector2((screen.X / k) - (size.X / 2f), (size.Y / 2f) - (screen.Y / k));
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float k = ScaleFactor;
        Vector2 size = new(Screen.Width / k, Screen.Height / k);
        return new Vector2((canvas.X + (size.X / 2f)) * k, ((size.Y / 2f) - canvas.Y) * k);
    }

    /// <summary>Fits the root rectangle to the screen and lays out what changed below it.</summary>
    public void UpdateLayout()
    {
        RectTransform root = RectTransform;
        root.RootSize = Size;
        if (root.Parent is not Kestova.Engine.UI.RectTransform)
        {
            root.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        }

        root.ApplyStaleLayout();
    }

    protected internal override void OnEnable()
    {
        UiSystem.Current.Register(this);
        UpdateLayout();
    }

    protected internal override void OnDisable()
    {
        if (GameRuntime.HasCurrent)
        {
            UiSystem.Current.Unregister(this);
        }
    }
}
