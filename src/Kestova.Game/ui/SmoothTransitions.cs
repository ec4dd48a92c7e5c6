using System.Collections;
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;

namespace Kestova.Game.UI;

/// <summary>Where a sliding object is when shown, where it enters from and where it leaves to.</summary>
[Serializable]
public sealed class SmoothMoveData
{
    /// <summary>Default gap between an off-screen object and the screen edge, in canvas units.</summary>
    public static Vector2 Offset = new(80f, 80f);

    public WidgetMoveDirection From;

    public WidgetMoveDirection To;

    public Vector2 Visible { get; private set; }

    public Vector2 HiddenFrom { get; private set; }

    public Vector2 HiddenTo { get; private set; }

    public void CalculatePositions(RectTransform rect) => CalculatePositions(rect, Offset);

    /// <summary>Works the positions out for the object and puts it where it starts, hidden.</summary>
    public void PlaceHidden(RectTransform? rect)
    {
        if (rect is not null)
        {
            CalculatePositions(rect);
            rect.AnchoredPosition = HiddenFrom;
        }
    }

    /// <summary>
    /// Works the hidden positions out again for the current screen (after a window resize), keeping the
    /// shown position; a hidden object moves to its new entrance, a shown one stays, a moving one goes on.
    /// </summary>
    public void Refit(RectTransform rect, WidgetStateType state)
    {
        Vector2 current = rect.AnchoredPosition;
        rect.AnchoredPosition = Visible;
        CalculatePositions(rect);
        rect.AnchoredPosition = state switch
        {
            WidgetStateType.Hidden => HiddenFrom,
            WidgetStateType.Visible => Visible,
            _ => current,
        };
    }

    public void CalculatePositions(RectTransform rect, Vector2 offset)
    {
        Visible = rect.AnchoredPosition;
        HiddenFrom = Calculate(rect, From, offset);
        HiddenTo = Calculate(rect, To, offset);
    }

    private static Vector2 Calculate(RectTransform rect, WidgetMoveDirection direction, Vector2 offset)
    {
        if (direction is < WidgetMoveDirection.Top or > WidgetMoveDirection.Left)
        {
            return rect.AnchoredPosition;
        }

        Vector2 s = UisManager.ScaledScreenSize;
        Vector2 p = rect.AnchoredPosition;
        Vector2 l = new(rect.LocalPosition.X, rect.LocalPosition.Y);
        Vector2 size = new(
            (s.X * (rect.AnchorMax.X - rect.AnchorMin.X)) + rect.SizeDelta.X,
            (s.Y * (rect.AnchorMax.Y - rect.AnchorMin.Y)) + rect.SizeDelta.Y);
        Vector2 pivot = size * rect.Pivot;
        switch (direction)
        {
            case WidgetMoveDirection.Top:
                return new Vector2(p.X, p.Y + (((0.5f * s.Y) + offset.Y + pivot.Y) - l.Y));
            case WidgetMoveDirection.Bottom:
                return new Vector2(p.X, p.Y + (((-0.5f * s.Y) - size.Y - offset.Y + pivot.Y) - l.Y));
            case WidgetMoveDirection.Right:
                return new Vector2(p.X + (((0.5f * s.X) + offset.X + pivot.X) - l.X), p.Y);
            default:
                return new Vector2(p.X + (((-0.5f * s.X) - size.X - offset.X + pivot.X) - l.X), p.Y);
        }
    }
}

/// <summary>The visible and hidden colour of one graphic and how long a fade takes.</summary>
[Serializable]
public sealed class SmoothColorData
{
    public bool StartVisible;

    public Color VisibleColor = new(0f, 0f, 0f, 1f);

    public Color HiddenColor = new(0f, 0f, 0f, 0f);

    /// <summary>The graphic to colour: an image of the UI toolkit (or a kind derived from it).</summary>
    public Component? Graphic;

    public float SmoothColorDuration = 0.25f;

    /// <summary>The graphic's colour; opaque black (and no change on write) for anything that is not an image.</summary>
    public Color GraphicsColor
    {
        get => Graphic is Image image ? image.Color : new Color(0f, 0f, 0f, 1f);
        set
        {
            if (Graphic is Image image)
            {
                image.Color = value;
            }
        }
    }
}

/// <summary>The slide and fade routines every UI object's default show and hide play.</summary>
public static class UisUtils
{
    private const float Tolerance = 1e-5f;

    public static IEnumerator SmoothMove(ISmoothMoveUis w, bool show)
    {
        RectTransform? trans = w.SmoothMoveTrans;
        if (trans == null)
        {
            yield break;
        }

        SmoothMoveData data = w.SmoothMoveData;
        Vector2 start = trans.AnchoredPosition;
        Vector2 end = show ? data.Visible : data.HiddenTo;
        float duration = w.SmoothMoveDuration;
        if (duration == 0f || Vector2.DistanceSquared(start, end) < Tolerance * Tolerance)
        {
            trans.AnchoredPosition = show ? data.Visible : data.HiddenFrom;
            yield break;
        }

        AnimationCurve? curve = UisManager.Settings?.EasingCurve;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / duration;
            float k = Math.Clamp(curve?.Evaluate(t) ?? t, 0f, 1f);
            trans.AnchoredPosition = Vector2.Lerp(start, end, k);
            yield return null;
            if (t > 1f)
            {
                if (!show)
                {
                    trans.AnchoredPosition = data.HiddenFrom;
                }

                yield break;
            }
        }
    }

    public static IEnumerator SmoothColor(ISmoothColorUis w, bool show)
    {
        SmoothColorData data = w.SmoothColorData;
        Color start = data.GraphicsColor;
        Color end = show ? data.VisibleColor : data.HiddenColor;
        if (data.SmoothColorDuration == 0f || start.ApproximatelyEquals(end))
        {
            data.GraphicsColor = end;
            yield break;
        }

        AnimationCurve? curve = UisManager.Settings?.EasingCurve;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / data.SmoothColorDuration;
            data.GraphicsColor = Color.Lerp(start, end, Math.Clamp(curve?.Evaluate(t) ?? t, 0f, 1f));
            yield return null;
            if (t > 1f)
            {
                yield break;
            }
        }
    }

    internal static bool ApproximatelyEquals(this Color a, Color b)
        => MathF.Abs(a.R - b.R) < Tolerance && MathF.Abs(a.G - b.G) < Tolerance && MathF.Abs(a.B - b.B) < Tolerance && MathF.Abs(a.A - b.A) < Tolerance;
}
