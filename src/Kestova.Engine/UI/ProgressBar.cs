using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.UI;

/// <summary>
/// A bar that shows a value from 0 to 1 by the width of its fill rectangle, so that a rounded
/// fill keeps its round ends at every value (a fill never gets narrower than it is high).
/// </summary>
public sealed class ProgressBar : Behaviour
{
    private float _value;

    /// <summary>The rectangle that grows from the left edge of the bar.</summary>
    public RectTransform? Fill { get; private set; }

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Apply();
        }
    }

    public ProgressBar Configure(RectTransform fill)
    {
        Fill = fill;
        Apply();
        return this;
    }

    private void Apply()
    {
        if (Fill == null)
        {
            return;
        }

        Fill.SceneObject.SetActive(_value > 0f);
        Vector2 size = ((RectTransform)Transform).Size;
        float min = size.X > 0 ? Math.Min(1f, size.Y / size.X) : 0f;
        Fill.Set(Vector2.Zero, new Vector2(Math.Max(min, _value), 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
    }
}
