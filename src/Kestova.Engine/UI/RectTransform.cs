using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public UiRect Intersect(UiRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent's rectangle by
/// anchors (fractions of the parent), a pivot (fraction of its own size), an anchored position
/// (the pivot's offset from the anchor point) and a size delta (size beyond the anchors' span).
/// Canvas units, y up; the local position follows these values.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _rootSize;

    // What the next layout pass must redo. A rectangle's local position follows from its own values and its parent's
    // size and pivot; its own setters place it at once, so only a change above it (or a position written past the
    // layout) leaves it out of place. Every flagged rectangle's ancestors carry _branchStale, so the pass walks only
    // down to what changed and ends with the same positions as laying out every rectangle.
    private bool _selfStale;
    private bool _childrenStale;
    private bool _branchStale;
    private bool _placing;

    internal RectTransform(SceneObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            bool resized = value != _anchorMin;
            _anchorMin = value;
            ApplyLayout();
            if (resized)
            {
                MarkChildrenStale();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            bool resized = value != _anchorMax;
            _anchorMax = value;
            ApplyLayout();
            if (resized)
            {
                MarkChildrenStale();
            }
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            bool moved = value != _pivot;
            _pivot = value;
            ApplyLayout();
            if (moved)
            {
                MarkChildrenStale();
            }
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; ApplyLayout(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            bool resized = value != _sizeDelta;
            _sizeDelta = value;
            ApplyLayout();
            if (resized)
            {
                MarkChildrenStale();
            }
        }
    }

    /// <summary>The parent's rectangle size (the canvas size for a canvas root, zero without a rectangle parent).</summary>
    public Vector2 ParentSize => Parent is RectTransform parent ? parent.Size : RootSize;

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => (ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta;

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            Vector2 size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Set by the canvas on its own rectangle: the canvas size in canvas units.</summary>
    internal Vector2 RootSize
    {
        get => _rootSize;
        set
        {
            if (value != _rootSize)
            {
                _rootSize = value;
                MarkSelfStale();
                MarkChildrenStale();
            }
        }
    }

    /// <summary>Places all four values in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        bool reshaped = anchorMin != _anchorMin || anchorMax != _anchorMax || pivot != _pivot || sizeDelta != _sizeDelta;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        ApplyLayout();
        if (reshaped)
        {
            MarkChildrenStale();
        }
    }

    /// <summary>Fills the parent, with optional margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
        => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>A fixed size at one anchor point of the parent (pivot at the same fraction unless given).</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivot = null)
        => Set(anchor, anchor, pivot ?? anchor, anchoredPosition, size);

    /// <summary>Makes the rectangle this wide or high whatever its anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize * (_anchorMax - _anchorMin));

    /// <summary>The point of the parent's rectangle (relative to the parent's pivot) that the anchored position starts from.</summary>
    public Vector2 AnchorReference
    {
        get
        {
            Vector2 parentSize = ParentSize;
            Vector2 parentPivot = Parent is RectTransform p ? p.Pivot : new Vector2(0.5f);
            Vector2 parentMin = -parentPivot * parentSize;
            Vector2 anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return parentMin + (parentSize * anchor);
        }
    }

    /// <summary>Writes the local position from the layout values.</summary>
    public void ApplyLayout()
    {
        _selfStale = false;
        Vector2 local = AnchorReference + _anchoredPosition;
        Vector3 current = LocalPosition;
        if (current.X != local.X || current.Y != local.Y)
        {
            _placing = true;
            LocalPosition = new Vector3(local, current.Z);
            _placing = false;
        }
    }

    /// <summary>Lays out this rectangle and every rectangle below it.</summary>
    public void ApplyLayoutRecursive()
    {
        ApplyLayout();
        _childrenStale = false;
        _branchStale = false;
        foreach (Transform child in Children)
        {
            if (child is RectTransform rect)
            {
                rect.ApplyLayoutRecursive();
            }
        }
    }

    /// <summary>The frame's layout pass: lays out what changed since the last pass, here and below.</summary>
    internal void ApplyStaleLayout()
    {
        if (_selfStale)
        {
            ApplyLayout();
        }

        if (_childrenStale)
        {
            _childrenStale = false;
            _branchStale = false;
            foreach (Transform child in Children)
            {
                if (child is RectTransform rect)
                {
                    rect.ApplyLayoutRecursive();
                }
            }

            return;
        }

        if (!_branchStale)
        {
            return;
        }

        _branchStale = false;
        foreach (Transform child in Children)
        {
            if (child is RectTransform { IsStale: true } rect)
            {
                rect.ApplyStaleLayout();
            }
        }
    }

    private bool IsStale => _selfStale || _childrenStale || _branchStale;

    private protected override void OnLocalPositionWritten()
    {
        if (!_placing)
        {
            MarkSelfStale();
        }
    }

    private protected override void OnParentChanged()
    {
        MarkSelfStale();
        MarkChildrenStale();
    }

    private void MarkSelfStale()
    {
        if (!_selfStale)
        {
            _selfStale = true;
            MarkAncestors();
        }
    }

    private void MarkChildrenStale()
    {
        if (!_childrenStale)
        {
            _childrenStale = true;
            MarkAncestors();
        }
    }

    private void MarkAncestors()
    {
        for (var p = Parent as RectTransform; p is { _branchStale: false }; p = p.Parent as RectTransform)
        {
            p._branchStale = true;
        }
    }

    /// <summary>The matrix from this rectangle's local space to its canvas's space.</summary>
    public Matrix4x4 LocalToCanvas(Canvas? canvas)
    {
        Matrix4x4 m = LocalToWorld;
        return canvas == null ? m : m * canvas.Transform.WorldToLocal;
    }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Canvas? canvas, Span<Vector2> corners)
    {
        UiRect r = Rect;
        Matrix4x4 m = LocalToCanvas(canvas);
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The rectangle's bounds in screen pixels (origin top-left, y down).</summary>
    public UiRect GetScreenBounds()
    {
        Canvas? canvas = Canvas.Of(this);
        Span<Vector2> c = stackalloc Vector2[4];
        GetCanvasCorners(canvas, c);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 p in c)
        {
            Vector2 s = canvas?.CanvasToScreen(p) ?? p;
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }

        return UiRect.FromMinMax(min, max);
    }

    /// <summary>The centre of the rectangle in screen pixels (where a test would tap it).</summary>
    public Vector2 ScreenCenter => GetScreenBounds().Center;

    /// <summary>Converts a screen pixel to this rectangle's local coordinates; false when it cannot.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        Canvas? canvas = Canvas.Of(this);
        Vector2 canvasPoint = canvas?.ScreenToCanvas(screen) ?? screen;
        if (!Matrix4x4.Invert(LocalToCanvas(canvas), out Matrix4x4 inverse))
        {
            return false;
        }

        local = Project(canvasPoint, inverse);
        return true;
    }

    /// <summary>Converts a screen pixel to a point in world space on this rectangle's plane.</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector3 world)
    {
        world = default;
        if (!ScreenToLocal(screen, out Vector2 local))
        {
            return false;
        }

        world = TransformPoint(new Vector3(local, 0f));
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out Vector2 local) && Rect.Contains(local);

    internal static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        Vector3 v = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(v.X, v.Y);
    }
}

/// <summary>A scene object of the UI: its transform is a <see cref="RectTransform"/>.</summary>
public class UiObject : SceneObject
{
    public UiObject(string name = "UI")
        : base(name)
    {
        RectTransform.ApplyLayout();
    }

    public UiObject(string name, Transform? parent)
        : base(name, parent)
    {
        RectTransform.ApplyLayout();
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override Transform CreateTransform() => new RectTransform(this);
}
