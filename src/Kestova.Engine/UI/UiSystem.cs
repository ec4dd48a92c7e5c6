using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;

namespace Kestova.Engine.UI;

/// <summary>
/// The UI's part of every frame: at the start it routes pointers to the topmost element hit
/// (against the layout of the previous frame, which is what the player saw); after LateUpdate it
/// tells listeners that the layout is due (labels bound to values reformat then) and lays out
/// every canvas; at the end of the frame changed labels draw their text. <see cref="BuildDrawList"/>
/// gives the renderer the triangles to draw.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    /// <summary>Pixels a pressed pointer moves before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Label> _labelScratch = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<(int Depth, LayoutGroup Group)> _groupScratch = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly HashSet<Label> _labels = new();
    private readonly Queue<Label> _ahead = new();
    private readonly HashSet<Label> _aheadQueued = new();
    private readonly List<SceneObject> _oldChain = new();
    private readonly List<SceneObject> _newChain = new();
    private Vector2 _lastMouse = new(float.NaN);
    private (int W, int H) _lastScreen;

    public static UiSystem Current => GameRuntime.Current.GetOrAddSystem(() => new UiSystem());

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every enabled label, in no particular order.</summary>
    public IReadOnlyCollection<Label> Labels => _labels;

    /// <summary>Raised after LateUpdate, before the layout: the place for per-frame text rebuilds.</summary>
    public event Action? LayoutStarting;

    /// <summary>The input field that takes typed characters, if any.</summary>
    public InputField? FocusedInput { get; internal set; }

    /// <summary>Whether labels draw their text at the end of the frame (on unless a test turns it off).</summary>
    public bool RenderLabels { get; set; } = true;

    /// <summary>
    /// Whether changed labels draw their pictures at the end of the frame, or only lay their text out
    /// (sizes, fits and glyph counts stay exact). Off in a game that draws nothing; a label that is
    /// drawn later draws its picture then.
    /// </summary>
    public bool DrawText { get; set; } = GameRuntime.CurrentOrNull?.DrawsPictures ?? true;

    /// <summary>How many labels waiting to be drawn ahead are drawn at the end of one frame.</summary>
    public const int AheadPerFrame = 3;

    /// <summary>Labels waiting to be drawn ahead.</summary>
    public int AheadCount => _ahead.Count;

    /// <summary>
    /// Draws a label that is not shown yet ahead of time, a few a frame at the end of the frames that follow, so the
    /// frame that shows it finds its picture made (it draws again then only if its text or box changed meanwhile).
    /// Its text must be the one it will show. Where no text is drawn, nothing is queued.
    /// </summary>
    public void DrawAhead(Label label)
    {
        if (RenderLabels && DrawText && _aheadQueued.Add(label))
        {
            _ahead.Enqueue(label);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Label label) => _labels.Add(label);

    internal void Register(LayoutGroup group) => _groups.Add(group);

    internal void Unregister(LayoutGroup group) => _groups.Remove(group);

    internal void Unregister(Label label) => _labels.Remove(label);

    void IFrameSystem.OnInput() => ProcessPointers();

    void IFrameSystem.OnLayout()
    {
        LayoutStarting?.Invoke();
        foreach (Canvas canvas in SortedCanvases())
        {
            canvas.UpdateLayout();
            if (ArrangeGroups(canvas.Transform))
            {
                canvas.UpdateLayout();
            }
        }
    }

    void IFrameSystem.OnEndOfFrame()
    {
        if (!RenderLabels)
        {
            return;
        }

        var screen = (Screen.Width, Screen.Height);
        bool resized = screen != _lastScreen;
        _lastScreen = screen;
        if (!DrawText)
        {
            // Nothing is drawn: a label lays its text out when its layout is asked for.
            if (resized)
            {
                foreach (Label label in _labels)
                {
                    label.SetDirty();
                }
            }

            return;
        }

        _labelScratch.Clear();
        _labelScratch.AddRange(_labels);
        foreach (Label label in _labelScratch)
        {
            if (resized)
            {
                label.SetDirty();
            }

            label.Rebuild();
        }

        DrawSomeAhead();
    }

    private void DrawSomeAhead()
    {
        for (int drawn = 0; drawn < AheadPerFrame && _ahead.TryDequeue(out Label? label);)
        {
            _aheadQueued.Remove(label);

            // One shown meanwhile was drawn with the others; one gone is not drawn at all.
            if (label.IsDestroyed || _labels.Contains(label))
            {
                continue;
            }

            label.Rebuild();
            Rendering.UploadAhead.Request(label.Texture);
            drawn++;
        }
    }

    /// <summary>
    /// Runs the live layout groups below a canvas, inner ones first (a group sizes itself from its children's sizes,
    /// so it comes after every group below it); true if there were any. The groups are kept as they switch on and off,
    /// so the frame does not walk the whole interface to find them.
    /// </summary>
    private bool ArrangeGroups(Transform root)
    {
        if (_groups.Count == 0)
        {
            return false;
        }

        _groupScratch.Clear();
        foreach (LayoutGroup group in _groups)
        {
            int depth = 0;
            Transform? t = group.Transform;
            while (t != null && t != root)
            {
                t = t.Parent;
                depth++;
            }

            if (t != null && group.IsActiveAndEnabled)
            {
                _groupScratch.Add((depth, group));
            }
        }

        // Deepest first; groups as deep keep the order they were switched on in.
        for (int i = 1; i < _groupScratch.Count; i++)
        {
            var g = _groupScratch[i];
            int j = i - 1;
            while (j >= 0 && _groupScratch[j].Depth < g.Depth)
            {
                _groupScratch[j + 1] = _groupScratch[j];
                j--;
            }

            _groupScratch[j + 1] = g;
        }

        foreach (var (_, group) in _groupScratch)
        {
            group.Arrange();
        }

        bool any = _groupScratch.Count > 0;
        _groupScratch.Clear();
        return any;
    }

    /// <summary>The topmost UI object that a pointer at this screen point would hit, or none.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        SceneObject? hit = null;
        foreach (Canvas canvas in SortedCanvases())
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            SceneObject? h = RaycastBranch(canvas.Transform, screen, hittable: false);
            if (h != null)
            {
                hit = h;
            }
        }

        return hit;
    }

    /// <summary>Fills <paramref name="list"/> with the triangles of every active canvas, bottom first.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        foreach (Canvas canvas in SortedCanvases())
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            DrawBranch(list, canvas, canvas.Transform, null, 1f);
        }
    }

    private List<Canvas> SortedCanvases()
    {
        // Stable: canvases of one order keep the order they were enabled in.
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        for (int i = 1; i < _sorted.Count; i++)
        {
            Canvas c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

        return _sorted;
    }

    private void DrawBranch(UiDrawList list, Canvas canvas, Transform t, UiRect? clip, float alpha)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        if (t is RectTransform rect)
        {
            var context = new UiDrawContext(canvas, rect.LocalToCanvas(canvas), clip, alpha);
            foreach (Component c in obj.Components)
            {
                if (c is Graphic { IsActiveAndEnabled: true } g)
                {
                    g.Populate(list, context);
                }
            }

            if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                UiRect bounds = rect.GetScreenBounds();
                clip = clip is UiRect outer ? outer.Intersect(bounds) : bounds;
            }
        }

        foreach (Transform child in t.Children)
        {
            DrawBranch(list, canvas, child, clip, alpha);
        }
    }

    private static SceneObject? RaycastBranch(Transform t, Vector2 screen, bool hittable)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf)
        {
            return null;
        }

        if (obj.GetComponent<GraphicRaycaster>() is { } raycaster)
        {
            hittable = raycaster.IsActiveAndEnabled;
        }

        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        SceneObject? hit = null;
        if (hittable && t is RectTransform)
        {
            foreach (Component c in obj.Components)
            {
                if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.ContainsScreenPoint(screen) && PassesFilters(obj, screen))
                {
                    hit = obj;
                    break;
                }
            }
        }

        if (t is RectTransform maskRect && obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !maskRect.ContainsScreenPoint(screen))
        {
            return hit;
        }

        foreach (Transform child in t.Children)
        {
            SceneObject? h = RaycastBranch(child, screen, hittable);
            if (h != null)
            {
                hit = h;
            }
        }

        return hit;
    }

    private static bool PassesFilters(SceneObject obj, Vector2 screen)
    {
        foreach (Component c in obj.Components)
        {
            if (c is IHitFilter filter && (c is not Behaviour b || b.IsActiveAndEnabled) && !filter.IsRaycastLocationValid(screen, null))
            {
                return false;
            }
        }

        return true;
    }

    // ---- pointer routing ----

    private void ProcessPointers()
    {
        var input = GameRuntime.Current.Input;
        bool mousePressed = false;
        foreach (var p in input.Pointers)
        {
            if (!_pointers.TryGetValue(p.Id, out PointerEventData? data))
            {
                data = new PointerEventData(p.Id);
                _pointers[p.Id] = data;
            }

            data.Reset();
            data.Position = p.Position;
            data.Delta = p.Delta;
            SceneObject? hit = Raycast(p.Position);
            data.CurrentHit = hit;
            if (p.Id == 0)
            {
                mousePressed = p.Phase != Input.PointerPhase.Ended;
                _lastMouse = p.Position;
            }

            switch (p.Phase)
            {
                case Input.PointerPhase.Began:
                    UpdateHover(data, hit);
                    Press(data, hit);
                    break;
                case Input.PointerPhase.Moved:
                    UpdateHover(data, hit);
                    Drag(data);
                    break;
                case Input.PointerPhase.Stationary:
                    UpdateHover(data, hit);
                    break;
                case Input.PointerPhase.Ended:
                    Release(data, hit);
                    if (p.Id != 0)
                    {
                        UpdateHover(data, null);
                        _pointers.Remove(p.Id);
                    }

                    break;
            }
        }

        // The mouse hovers without a button held.
        if (!mousePressed && input.MousePosition != _lastMouse)
        {
            _lastMouse = input.MousePosition;
            if (!_pointers.TryGetValue(0, out PointerEventData? mouse))
            {
                mouse = new PointerEventData(0);
                _pointers[0] = mouse;
            }

            mouse.Position = input.MousePosition;
            mouse.Delta = Vector2.Zero;
            mouse.CurrentHit = Raycast(input.MousePosition);
            UpdateHover(mouse, mouse.CurrentHit);
        }

        if (input.MouseWheel != 0)
        {
            var wheel = new PointerEventData(0) { Position = input.MousePosition, ScrollDelta = input.MouseWheel };
            wheel.CurrentHit = Raycast(input.MousePosition);
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(wheel.CurrentHit), h => h.OnScroll(wheel));
        }
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;

        SceneObject? down = FindHandler<IPointerDownHandler>(hit);
        SceneObject? click = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = down ?? click;
        data.PointerDrag = FindHandler<IDragHandler>(hit);

        if (FocusedInput != null && (data.PointerPress == null || data.PointerPress != FocusedInput.SceneObject))
        {
            FocusedInput.DeactivateInput();
        }

        Execute<IPointerDownHandler>(down, h => h.OnPointerDown(data));
    }

    private static void Drag(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag == null)
        {
            return;
        }

        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                // The drag takes the pointer over from the pressed control: it is released without a click.
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }

        if (data.Dragging)
        {
            Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
        }
    }

    private static void Release(PointerEventData data, SceneObject? hit)
    {
        SceneObject? pressed = data.PointerPress;
        Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        SceneObject? click = FindHandler<IPointerClickHandler>(hit);
        if (pressed != null && pressed == click && data.EligibleForClick)
        {
            Execute<IPointerClickHandler>(click, h => h.OnPointerClick(data));
        }

        if (data.Dragging)
        {
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.EligibleForClick = false;
    }

    private void UpdateHover(PointerEventData data, SceneObject? hit)
    {
        if (data.PointerEnter == hit)
        {
            return;
        }

        Chain(data.PointerEnter, _oldChain);
        Chain(hit, _newChain);
        foreach (SceneObject o in _oldChain)
        {
            if (!_newChain.Contains(o))
            {
                Execute<IPointerExitHandler>(o, h => h.OnPointerExit(data));
            }
        }

        data.PointerEnter = hit;
        foreach (SceneObject o in _newChain)
        {
            if (!_oldChain.Contains(o))
            {
                Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(data));
            }
        }
    }

    private static void Chain(SceneObject? obj, List<SceneObject> into)
    {
        into.Clear();
        for (Transform? t = obj?.Transform; t != null; t = t.Parent)
        {
            into.Add(t.SceneObject);
        }
    }

    /// <summary>The hit object or its nearest ancestor with a live handler of this kind.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? obj)
        where T : class
    {
        for (Transform? t = obj?.Transform; t != null; t = t.Parent)
        {
            foreach (Component c in t.SceneObject.Components)
            {
                if (c is T && IsLive(c))
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Execute<T>(SceneObject? obj, Action<T> call)
        where T : class
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        foreach (Component c in obj.Components.ToArray())
        {
            if (c is T handler && IsLive(c))
            {
                try
                {
                    call(handler);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{typeof(T).Name} of {c}");
                }
            }
        }
    }
}
