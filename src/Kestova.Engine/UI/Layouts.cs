using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.UI;

/// <summary>Space kept free inside a layout's rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its object one after another, from the top (vertical) or from
/// the left (horizontal); runs in the UI layout step of every frame, children before parents.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    /// <summary>Makes the group's own rectangle as long as its content (for scroll view contents).</summary>
    public bool FitContent { get; set; }

    protected RectTransform Rect => (RectTransform)Transform;

    /// <summary>The active child rectangles, in order (walked every frame, so without garbage).</summary>
    protected ActiveRects Items() => new(Transform.Children);

    /// <summary>The active child rectangles of a transform, for a <c>foreach</c>.</summary>
    protected readonly struct ActiveRects(ReadOnlyItems<Transform> children)
    {
        public Enumerator GetEnumerator() => new(children.GetEnumerator());

        public struct Enumerator(List<Transform>.Enumerator inner)
        {
            private List<Transform>.Enumerator _inner = inner;

            public RectTransform Current { get; private set; } = null!;

            public bool MoveNext()
            {
                while (_inner.MoveNext())
                {
                    if (_inner.Current is RectTransform rect && rect.SceneObject.ActiveSelf)
                    {
                        Current = rect;
                        return true;
                    }
                }

                return false;
            }
        }
    }

    public abstract void Arrange();

    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    protected internal override void OnDisable()
    {
        if (GameRuntime.HasCurrent)
        {
            UiSystem.Current.Unregister(this);
        }
    }
}

public enum LayoutAxis
{
    Vertical,
    Horizontal,
}

/// <summary>Where children sit inside a group that is larger than they need.</summary>
public enum LayoutAlign
{
    Start,
    Center,
    End,
}

/// <summary>A column or a row of children with a gap between them.</summary>
public sealed class StackLayout : LayoutGroup
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;

    public float Spacing { get; set; }

    /// <summary>Children fill the group across the axis (full width for a column, full height for a row).</summary>
    public bool StretchChildren { get; set; } = true;

    /// <summary>Where the run of children sits along the axis (top, middle or bottom of a column; left, centre or right of a row).</summary>
    public LayoutAlign Align { get; set; } = LayoutAlign.Start;

    /// <summary>Where children that do not stretch sit across the axis.</summary>
    public LayoutAlign CrossAlign { get; set; } = LayoutAlign.Start;

    public override void Arrange()
    {
        Padding p = Padding;
        bool vertical = Axis == LayoutAxis.Vertical;
        float content = 0f;
        int count = 0;
        foreach (RectTransform item in Items())
        {
            content += vertical ? item.SizeDelta.Y : item.SizeDelta.X;
            count++;
        }

        content += Math.Max(0, count - 1) * Spacing;
        float start = vertical ? p.Top : p.Left;
        if (!FitContent && Align != LayoutAlign.Start)
        {
            Vector2 size = Rect.Size;
            float free = (vertical ? size.Y - p.Top - p.Bottom : size.X - p.Left - p.Right) - content;
            start += Align == LayoutAlign.Center ? free / 2f : free;
        }

        float cross = CrossAlign switch { LayoutAlign.Start => 0f, LayoutAlign.Center => 0.5f, _ => 1f };
        float at = start;
        bool first = true;
        foreach (RectTransform item in Items())
        {
            if (!first)
            {
                at += Spacing;
            }

            first = false;
            if (vertical)
            {
                float h = item.SizeDelta.Y;
                if (StretchChildren)
                {
                    item.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((p.Left - p.Right) / 2f, -at), new Vector2(-(p.Left + p.Right), h));
                }
                else
                {
                    float x = cross switch { 0f => p.Left, 0.5f => (p.Left - p.Right) / 2f, _ => -p.Right };
                    item.Set(new Vector2(cross, 1), new Vector2(cross, 1), new Vector2(cross, 1), new Vector2(x, -at), item.SizeDelta);
                }

                at += h;
            }
            else
            {
                float w = item.SizeDelta.X;
                if (StretchChildren)
                {
                    item.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(at, (p.Bottom - p.Top) / 2f), new Vector2(w, -(p.Top + p.Bottom)));
                }
                else
                {
                    float y = cross switch { 0f => -p.Top, 0.5f => (p.Bottom - p.Top) / 2f, _ => p.Bottom };
                    float ay = 1f - cross;
                    item.Set(new Vector2(0, ay), new Vector2(0, ay), new Vector2(0, ay), new Vector2(at, y), item.SizeDelta);
                }

                at += w;
            }
        }

        if (FitContent)
        {
            float length = at + (vertical ? p.Bottom : p.Right);
            Vector2 size = Rect.Size;
            Rect.SetSize(vertical ? new Vector2(size.X, length) : new Vector2(length, size.Y));
        }
    }
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public override void Arrange()
    {
        Padding p = Padding;
        int columns = Columns;
        if (columns <= 0)
        {
            float free = Rect.Size.X - p.Left - p.Right + Spacing.X;
            columns = Math.Max(1, (int)MathF.Floor(free / (CellSize.X + Spacing.X)));
        }

        int i = 0;
        foreach (RectTransform item in Items())
        {
            int row = i / columns, col = i % columns;
            item.Set(
                new Vector2(0, 1),
                new Vector2(0, 1),
                new Vector2(0, 1),
                new Vector2(p.Left + (col * (CellSize.X + Spacing.X)), -(p.Top + (row * (CellSize.Y + Spacing.Y)))),
                CellSize);
            i++;
        }

        if (FitContent)
        {
            int rows = (i + columns - 1) / columns;
            float height = p.Top + p.Bottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
            Rect.SetSize(new Vector2(Rect.Size.X, height));
        }
    }
}
