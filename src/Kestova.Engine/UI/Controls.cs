/*
 * Implements pointer-driven UI controls: buttons, toggles, sliders and a scrolling view. For the
 * controls built on Selectable, pointer callbacks record who presses or hovers, and Update
 * compares the resulting state with the last one seen to start and advance a tint fade. Subclasses
 * that override its methods call the base version first, because it finds the graphic to tint and
 * records the press. Toggle and Slider pass each value change through their own Set, which
 * refreshes the visuals before it raises the event. ScrollRect stands apart: dragging, the wheel
 * and inertia go through Move, which clamps the content before raising its event.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints of a control's graphic in each state, and how long a change of tint takes.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.1f);
}

/// <summary>
/// A control that reacts to pointers: it can be made non-interactable and tints its target
/// graphic for the normal, highlighted, pressed and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Holds pointer ids rather than a flag, so with two fingers down the control stays pressed
    /// until both have lifted.
    /// </summary>
    private readonly HashSet<int> _pressedBy = new();
    private bool _hovered;
    private Color _tintFrom = Color.White;
    /// <summary>
    /// Progress of the fade from 0 to 1; at 1 no fade is running and Update leaves the graphic's
    /// tint alone.
    /// </summary>
    private float _tintTime = 1f;
    private SelectionState _lastState = SelectionState.Normal;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the states; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether the control tints its graphic at all.</summary>
    public bool TintTransition { get; set; } = true;

    public bool IsPressed => _pressedBy.Count > 0;

    /// <summary>
    /// The first match wins: a disabled control reports Disabled even while held, and a held one
    /// reports Pressed whether or not the pointer is still over it.
    /// </summary>
    public SelectionState State => !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable, and no group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
        {
            return false;
        }

        // The walk starts at the control's own object, so a group placed on the control itself
        // counts too. A group that is inactive or disabled blocks nothing.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressedBy.Add(eventData.PointerId);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressedBy.Remove(eventData.PointerId);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // Recording the state here keeps the next Update from seeing a change and fading towards a
        // tint that is already applied.
        _lastState = State;
        ApplyTint(instant: true);
    }

    protected internal override void OnDisable()
    {
        // State is derived from these fields, so leftovers would make the control come back
        // pressed or highlighted when it is enabled again.
        _pressedBy.Clear();
        _hovered = false;
        if (TargetGraphic != null && TintTransition)
        {
            TargetGraphic.StateTint = Colors.Normal;
        }
    }

    protected internal override void Update()
    {
        // Polling the state each frame also catches changes that come without a pointer event,
        // such as Interactable being set or a group above being switched off.
        SelectionState state = State;
        if (state != _lastState)
        {
            _lastState = state;
            ApplyTint(instant: false);
        }

        if (_tintTime < 1f && TargetGraphic != null && TintTransition)
        {
            // Adds this frame's share of the fade: with a duration of 0.1 s and frames of 0.016 s
            // the progress grows by 0.16 and reaches 1 on the seventh frame. The test for zero
            // avoids a division by zero if Colors is replaced during a fade.
            _tintTime = Colors.FadeDuration <= 0 ? 1f : Math.Min(1f, _tintTime + (Time.UnscaledDeltaTime / Colors.FadeDuration));
            TargetGraphic.StateTint = Color.Lerp(_tintFrom, TintFor(state), _tintTime);
        }
    }

    private void ApplyTint(bool instant)
    {
        if (TargetGraphic == null || !TintTransition)
        {
            return;
        }

        // Starts from the tint now showing, not from the previous state's colour, so a fade
        // interrupted halfway turns round without a jump.
        _tintFrom = TargetGraphic.StateTint;
        _tintTime = instant || Colors.FadeDuration <= 0 ? 1f : 0f;
        if (_tintTime >= 1f)
        {
            TargetGraphic.StateTint = TintFor(State);
        }
    }

    private Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Colors.Highlighted,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Disabled => Colors.Disabled,
        _ => Colors.Normal,
    };
}

/// <summary>A control that calls its listeners when clicked (pressed and released on it).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one, so a toggle is never listed in two.
            // A toggle that is already on when it joins wins: the others in the new group are
            // turned off.
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Silences only this toggle's event; group members turned off as a result still raise theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        // Without AllowSwitchOff, a click on the toggle that is on does nothing. The rule binds
        // clicks only; code can still set IsOn to false.
        if (_isOn && _group != null && !_group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        // Set returns early when the value is unchanged, so a toggle that starts off needs this
        // call to hide its graphic.
        UpdateGraphic();
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // Stored before the group is told, so listeners of the toggles being turned off already
        // see this one as on. Turning a toggle off does not call the group, which keeps the calls
        // from going round in circles.
        _isOn = value;
        if (value)
        {
            _group?.NotifyOn(this);
        }

        UpdateGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateGraphic()
    {
        if (Graphic != null)
        {
            Graphic.Enabled = _isOn;
        }
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on turns it off (leaving none on).</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy because Set runs listeners, and these may move toggles in or out of
        // the group.
        foreach (Toggle t in _toggles.ToArray())
        {
            if (t != on)
            {
                t.Set(false, notify: true);
            }
        }
    }

    /// <summary>
    /// Ignores AllowSwitchOff, which is checked only on clicks.
    /// </summary>
    public void SetAllTogglesOff()
    {
        foreach (Toggle t in _toggles.ToArray())
        {
            t.Set(false, notify: true);
        }
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the control.</summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        // Fits the current value into the new range at once, which can raise the event. Going from
        // 0..1 to 10..20 with value 0, setting the minimum first gives 1 and then setting the
        // maximum gives 10, so listeners are called twice.
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Also works for a range that runs backwards: with minimum 10 and maximum 0, value 7.5
        // gives -2.5 / -10 = 0.25. An empty range gives 0 instead of dividing by zero.
        get => _max - _min == 0 ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    /// <summary>
    /// Nothing to prepare, since OnDrag works from the pointer's position and not from the distance
    /// moved since the press.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        // Measures against the parent of the handle or fill, because the anchors set in
        // UpdateVisuals are fractions of that parent; this keeps the handle under the pointer.
        RectTransform area = (HandleRect?.Parent as RectTransform) ?? (FillRect?.Parent as RectTransform) ?? (RectTransform)Transform;
        if (!area.ScreenToLocal(eventData.Position, out Vector2 local))
        {
            return;
        }

        UiRect r = area.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // With the area's X at -100 and width 200, a pointer at local X 50 gives 150 / 200 = 0.75,
        // which right-to-left turns into 0.25. Positions outside the area are limited later by
        // NormalizedValue.
        float t = horizontal ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the two ends are put in
        // order first.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because the range may have moved: value 1 sits at
        // the end of 0..1 but in the middle of 0..2.
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect != null)
        {
            // The fill spans the full parent across the slider's axis. Along it, t = 0.25 gives
            // anchors 0 to 0.25, or 0.75 to 1 when reversed.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (reverse)
            {
                SetAxis(ref min, axis, 1f - t);
            }
            else
            {
                SetAxis(ref max, axis, t);
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect != null)
        {
            // Starts from the handle's present anchors so that its layout across the slider's axis
            // is kept; along the axis both anchors meet at one point.
            Vector2 min = HandleRect.AnchorMin, max = HandleRect.AnchorMax;
            float at = reverse ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}

/// <summary>
/// A view onto a larger content rectangle that the player drags (or scrolls with the wheel);
/// the content is kept from leaving the view and drawing is clipped to the view by its <see cref="RectMask"/>.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>0..1 on each axis: 0 = left / bottom end shown, 1 = right / top end shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            // Content 300 wide in a view 100 wide has a range of 200; with its left edge 50 left
            // of the view's, x is 50 / 200 = 0.25. An axis with nothing to scroll reports 0.
            var (content, view) = Bounds();
            Vector2 range = content.Size - view.Size;
            float x = range.X > 0 ? (view.XMin - content.XMin) / range.X : 0f;
            float y = range.Y > 0 ? (view.YMin - content.YMin) / range.Y : 0f;
            return new Vector2(x, y);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var (content, view) = Bounds();
            Vector2 range = Vector2.Max(Vector2.Zero, content.Size - view.Size);
            // Reverses the getter: 0.25 of a range of 200 puts the content's left edge 50 left of
            // the view's. Setting the position raises no event and leaves the velocity as it is.
            Vector2 wantedMin = view.Min - (range * Vector2.Clamp(value, Vector2.Zero, Vector2.One));
            Content.AnchoredPosition += wantedMin - content.Min;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        // Pointer movement is in screen pixels, so it is divided by the canvas scale: 30 pixels
        // down at scale 2 moves the content 15 units down.
        float k = Canvas.Of(Transform)?.ScaleFactor ?? 1f;
        // Screen y runs down, canvas y runs up.
        Vector2 delta = new Vector2(eventData.Delta.X, -eventData.Delta.Y) / k;
        Move(delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            // Averages the new speed with the previous one, so a single uneven frame does not
            // decide how fast the content glides after release.
            _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        float d = eventData.ScrollDelta * ScrollSensitivity;
        // A positive wheel step moves the content down and so shows what lies above. The wheel
        // scrolls sideways only when Vertical is off.
        Move(Vertical ? new Vector2(0, -d) : new Vector2(d, 0));
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        if (!_dragging && Inertia && _velocity != Vector2.Zero)
        {
            float dt = Time.UnscaledDeltaTime;
            // Raising the rate to the frame time makes the slowdown independent of frame rate: at
            // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after one.
            // Speeds under 1 are cut to zero, as the decay alone would trail on.
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 1f)
            {
                _velocity = Vector2.Zero;
            }

            Move(_velocity * dt);
        }

        // Runs without any scrolling too, since the content or view may have changed size; a
        // correction made here raises no event.
        Clamp();
    }

    private void Move(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }

        if (!Horizontal)
        {
            delta.X = 0;
        }

        if (!Vertical)
        {
            delta.Y = 0;
        }

        if (delta == Vector2.Zero)
        {
            return;
        }

        Content.AnchoredPosition += delta;
        // Hitting an edge on one axis stops the glide on both.
        if (Clamp())
        {
            _velocity = Vector2.Zero;
        }

        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Keeps the view covered by the content (or the content at the top left when smaller); true when it moved the content.</summary>
    private bool Clamp()
    {
        if (Content == null)
        {
            return false;
        }

        var (content, view) = Bounds();
        Vector2 offset = Vector2.Zero;
        if (content.Width <= view.Width)
        {
            // The offset is what brings the edges together: a content left edge at 20 with the
            // view's at 0 gives -20.
            offset.X = view.XMin - content.XMin;
        }
        else if (content.XMin > view.XMin)
        {
            offset.X = view.XMin - content.XMin;
        }
        else if (content.XMax < view.XMax)
        {
            offset.X = view.XMax - content.XMax;
        }

        if (content.Height <= view.Height)
        {
            // Canvas y runs up, so YMax is the top edge, and content shorter than the view is held
            // there.
            offset.Y = view.YMax - content.YMax;
        }
        else if (content.YMax < view.YMax)
        {
            offset.Y = view.YMax - content.YMax;
        }
        else if (content.YMin > view.YMin)
        {
            offset.Y = view.YMin - content.YMin;
        }

        if (!Horizontal)
        {
            offset.X = 0;
        }

        if (!Vertical)
        {
            offset.Y = 0;
        }

        // Ignores rounding noise, which would otherwise count as hitting an edge and stop the
        // glide in Move.
        if (MathF.Abs(offset.X) < 1e-4f && MathF.Abs(offset.Y) < 1e-4f)
        {
            return false;
        }

        Content.AnchoredPosition += offset;
        return true;
    }

    /// <summary>The content's and the view's rectangles in the view's local space.</summary>
    private (UiRect Content, UiRect View) Bounds()
    {
        RectTransform view = View;
        UiRect c = Content!.Rect;
        // System.Numerics applies the left matrix first: content to world, then world to view.
        // Callers check Content for null before coming here.
        Matrix4x4 toView = Content.LocalToWorld * view.WorldToLocal;
        Vector2 a = RectTransform.Project(c.Min, toView);
        Vector2 b = RectTransform.Project(c.Max, toView);
        // Sorting the two projected corners keeps minimum below maximum when the content is
        // mirrored by a negative scale.
        return (UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), view.Rect);
    }
}
