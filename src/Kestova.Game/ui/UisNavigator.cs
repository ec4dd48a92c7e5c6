using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;

namespace Kestova.Game.UI;

/// <summary>
/// Lets the keyboard and a gamepad work the menus: the arrows, the D-pad or the left stick move a focus ring
/// between the buttons on screen (those of the top window when one is open), Enter, Space or the gamepad's south
/// button presses the focused one, and the east button goes back as Escape does. The mouse keeps working as
/// before; the ring shows only once the keyboard or gamepad has been used.
/// </summary>
public sealed class UisNavigator : Behaviour
{
    private const float StickThreshold = 0.6f;
    private const float RepeatDelay = 0.35f;
    private const float RepeatEvery = 0.12f;

    private SceneObject? _focused;
    private UiObject? _ring;
    private bool _ringWanted;
    private Vector2 _heldDirection;
    private double _nextRepeat;
    private bool _typedLastFrame;
    private InputField? _activateNext;

    /// <summary>How the ring looks; without one it is four plain edges.</summary>
    public IFocusRingLook? Look { get; set; }

    /// <summary>The element the ring is on, or null.</summary>
    public SceneObject? Focused => _focused;

    /// <summary>Every element a press can reach now, in the order they were built.</summary>
    public IReadOnlyList<SceneObject> Candidates() => Reachable().ToList();

    /// <summary>Moves the focus to the nearest element in <paramref name="direction"/> (x right, y up).</summary>
    public void Move(Vector2 direction)
    {
        var all = Reachable().ToList();
        if (all.Count == 0)
        {
            _focused = null;
            return;
        }

        if (_focused == null || !all.Contains(_focused))
        {
            _focused = Preferred(all);
            BringIntoView(_focused);
            return;
        }

        var from = Centre(_focused);
        var fromStrip = StripOf(_focused);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in all)
        {
            // An item scrolled out of its strip's view is reached along the strip, never from outside it.
            if (candidate == _focused || (StripOf(candidate) is { } strip && strip != fromStrip && ScrolledOut(candidate, strip)))
            {
                continue;
            }

            var d = Centre(candidate) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (across * 2.5f);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best != null)
        {
            _focused = best;
            BringIntoView(best);
        }
    }

    /// <summary>Moves the focus <paramref name="by"/> elements on in reading order: rows from the top, each from the left.</summary>
    public void Step(int by)
    {
        var all = Reachable().ToList();
        if (all.Count == 0)
        {
            _focused = null;
            return;
        }

        // Rows are told apart by a band of height, so a row of elements of different sizes reads as one.
        const float rowBand = 24f;
        var ordered = all
            .Select(o => (Object: o, Centre: o.Transform is RectTransform r ? r.GetScreenBounds().Center : Vector2.Zero))
            .OrderBy(e => MathF.Round(e.Centre.Y / (rowBand * Math.Max(UisManager.CanvasScaleFactor, 0.01f))))
            .ThenBy(e => e.Centre.X)
            .Select(e => e.Object)
            .ToList();
        int at = _focused == null ? -1 : ordered.IndexOf(_focused);
        int next = at < 0 ? (by >= 0 ? 0 : ordered.Count - 1) : (((at + by) % ordered.Count) + ordered.Count) % ordered.Count;
        _focused = ordered[next];
        BringIntoView(_focused);
    }

    /// <summary>Puts the focus on <paramref name="target"/> when a press can reach it (a window's main action as it opens).</summary>
    public void Focus(SceneObject target)
    {
        if (Reachable().Contains(target))
        {
            _focused = target;
            BringIntoView(target);
        }
    }

    /// <summary>Presses the focused element as a click of the left mouse button would.</summary>
    public void Press()
    {
        if (_focused == null || !Reachable().Contains(_focused))
        {
            Move(Vector2.Zero);
            return;
        }

        if (_focused.GetComponent<InputField>() is { } field)
        {
            // Typing starts on the next frame, so the Enter that asked for it does not end it at once.
            _activateNext = field;
            return;
        }

        foreach (var handler in _focused.GetComponents<IPointerClickHandler>())
        {
            handler.OnPointerClick(new PointerEventData(0));
        }
    }

    protected override void Update()
    {
        if (_activateNext is { } pending)
        {
            _activateNext = null;
            if (pending.SceneObject.ActiveInHierarchy)
            {
                pending.ActivateInput();
                _typedLastFrame = true;
                UpdateRing();
                return;
            }
        }

        if (!UisManager.Exists || !UisManager.IsInitialized || UisManager.BlockInput)
        {
            UpdateRing();
            return;
        }

        if (Reachable().Any(o => o.GetComponent<InputField>() is { IsFocused: true }) || _typedLastFrame)
        {
            // Typing into a field: the keys are the field's until it ends editing (the Enter that ends it included).
            _typedLastFrame = Reachable().Any(o => o.GetComponent<InputField>() is { IsFocused: true });
            UpdateRing();
            return;
        }

        var direction = ReadDirection();
        if (direction != Vector2.Zero)
        {
            double now = Time.UnscaledTime;
            if (direction != _heldDirection || now >= _nextRepeat)
            {
                _nextRepeat = now + (direction != _heldDirection ? RepeatDelay : RepeatEvery);
                _ringWanted = true;
                Move(direction);
            }
        }

        _heldDirection = direction;

        // Tab walks the elements in reading order (Shift+Tab backwards), round from the last to the first.
        if (Input.GetKeyDown(Key.Tab))
        {
            _ringWanted = true;
            Step(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        }

        // The keys and buttons are the player's bindings; the back binding is the game manager's.
        if (PlayerInput.Pressed(InputActionType.MenuConfirm))
        {
            _ringWanted = true;
            Press();
        }

        if (Input.Pointers.Count > 0)
        {
            _ringWanted = false;
        }

        UpdateRing();
    }

    private static Vector2 ReadDirection()
    {
        if (PlayerInput.Held(InputActionType.MenuLeft) || Input.GetAxis(GamepadAxis.LeftX) < -StickThreshold)
        {
            return -Vector2.UnitX;
        }

        if (PlayerInput.Held(InputActionType.MenuRight) || Input.GetAxis(GamepadAxis.LeftX) > StickThreshold)
        {
            return Vector2.UnitX;
        }

        if (PlayerInput.Held(InputActionType.MenuUp) || Input.GetAxis(GamepadAxis.LeftY) < -StickThreshold)
        {
            return Vector2.UnitY;
        }

        if (PlayerInput.Held(InputActionType.MenuDown) || Input.GetAxis(GamepadAxis.LeftY) > StickThreshold)
        {
            return -Vector2.UnitY;
        }

        return Vector2.Zero;
    }

    /// <summary>The buttons of the top window, or of the screen and its widgets when no window is open.</summary>
    private static IEnumerable<SceneObject> Reachable()
    {
        IEnumerable<UisBaseObject> layers = UisManager.CurrentWindow is { } window
            ? [window]
            : UisManager.OpenedWidgets.Cast<UisBaseObject>().Prepend(UisManager.CurrentScreen).OfType<UisBaseObject>();
        foreach (var layer in layers)
        {
            if (layer.State is not (WidgetStateType.Visible or WidgetStateType.Opening) || !layer.Holder.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var handler in layer.Holder.GetComponentsInChildren<Component>())
            {
                if (handler is IPointerClickHandler && Pressable(handler))
                {
                    yield return handler.SceneObject;
                }
            }
        }
    }

    private static bool Pressable(Component c) => c switch
    {
        Selectable s => s.IsInteractable() && s.SceneObject.ActiveInHierarchy,
        Behaviour b => b.IsActiveAndEnabled && (c is not IInteractableButton i || i.CanBePressed),
        _ => false,
    };

    /// <summary>
    /// Where the ring starts: on a picker strip's chosen item, else low on the screen and to the right, where the menus
    /// keep their main action; never on an item scrolled out of its strip's view, where the ring could not be seen.
    /// </summary>
    private static SceneObject Preferred(List<SceneObject> all)
    {
        // A picker strip's chosen item comes first: the ring starts on the car, paint or part the player has now.
        if (all.FirstOrDefault(o => o.GetComponent<Kestova.Game.Screens.AbstractScrollPickerButton>() is { } item
            && o.GetComponentInParent<Kestova.Game.Screens.AbstractScrollPickerWidget>() is { } picker && picker.SelectedId == item.Id) is { } chosen)
        {
            return chosen;
        }

        var shown = all.Where(o => StripOf(o) is not { } strip || !ScrolledOut(o, strip)).ToList();
        return (shown.Count > 0 ? shown : all).OrderBy(o => o.Transform is RectTransform r ? r.GetScreenBounds().Center.X + (2f * r.GetScreenBounds().Center.Y) : 0f).Last();
    }

    /// <summary>The scrolling strip <paramref name="o"/> sits in, or null.</summary>
    private static ScrollRect? StripOf(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is { Content: not null, Viewport: not null } strip)
            {
                return strip;
            }
        }

        return null;
    }

    /// <summary>True when the middle of <paramref name="o"/> lies outside the view of its strip.</summary>
    private static bool ScrolledOut(SceneObject o, ScrollRect strip)
        => o.Transform is RectTransform rect && !strip.Viewport!.GetScreenBounds().Contains(rect.GetScreenBounds().Center);

    private static Vector2 Centre(SceneObject o)
    {
        if (o.Transform is not RectTransform r)
        {
            return Vector2.Zero;
        }

        var c = r.GetScreenBounds().Center;
        return new Vector2(c.X, -c.Y);
    }

    /// <summary>An element inside a scrolling strip scrolls the strip so the element shows whole.</summary>
    private static void BringIntoView(SceneObject o)
    {
        float scale = UisManager.CanvasScaleFactor;
        if (StripOf(o) is not { Content: { } content, Viewport: { } viewport } strip || o.Transform is not RectTransform rect || scale <= 0f)
        {
            return;
        }

        var view = viewport.GetScreenBounds();
        var item = rect.GetScreenBounds();
        float right = strip.Horizontal ? Shift(item.XMin, item.XMax, view.XMin, view.XMax) : 0f;
        // Screen pixels grow downwards, canvas units upwards.
        float down = strip.Vertical ? Shift(item.YMin, item.YMax, view.YMin, view.YMax) : 0f;
        if (right != 0f || down != 0f)
        {
            content.AnchoredPosition += new Vector2(right / scale, -down / scale);
        }
    }

    /// <summary>How far an item spanning min..max moves to lie inside from..to (its near edge first when it is larger).</summary>
    private static float Shift(float min, float max, float from, float to)
        => min < from ? from - min : max > to ? to - max : 0f;

    private void UpdateRing()
    {
        bool show = _ringWanted && _focused is { ActiveInHierarchy: true, IsDestroyed: false } && _focused.Transform is RectTransform;
        if (!show)
        {
            _ring?.SetActive(false);
            return;
        }

        if (_ring == null || _ring.IsDestroyed)
        {
            _ring = new UiObject("FocusRing", Transform);
            if (Look != null)
            {
                Look.Build(_ring);
            }
            else
            {
                var colour = new Color(1f, 1f, 1f, 0.95f);
                foreach (var (anchorMin, anchorMax) in new[] { (new Vector2(0f, 0f), new Vector2(1f, 0f)), (new Vector2(0f, 1f), new Vector2(1f, 1f)), (new Vector2(0f, 0f), new Vector2(0f, 1f)), (new Vector2(1f, 0f), new Vector2(1f, 1f)) })
                {
                    var edge = UiFactory.Image(_ring.Transform, "Edge", colour, Vector2.Zero);
                    edge.RaycastTarget = false;
                    edge.RectTransform.Set(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, new Vector2(6f, 6f));
                }
            }
        }

        var canvas = Canvas.Of(_ring.RectTransform);
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)_focused!.Transform).GetCanvasCorners(canvas, corners);
        var min = Vector2.Min(corners[0], corners[2]);
        var max = Vector2.Max(corners[0], corners[2]);
        float gap = Look?.Fit(_ring, _focused) ?? 6f;
        _ring.RectTransform.Place(new Vector2(0.5f), max - min + new Vector2(2f * gap, 2f * gap), (min + max) / 2f);
        _ring.SetActive(true);
    }
}

/// <summary>The picture of the focus ring, fitted to each element it goes round.</summary>
public interface IFocusRingLook
{
    /// <summary>Builds the ring's picture inside <paramref name="ring"/>, which is then sized around the focused element.</summary>
    void Build(UiObject ring);

    /// <summary>Shapes the ring for <paramref name="target"/> (its corners, say) and returns how far it stands off the element's edges, in canvas units.</summary>
    float Fit(UiObject ring, SceneObject target);
}

/// <summary>A pointer-driven button that tells whether a press would be taken now.</summary>
public interface IInteractableButton
{
    bool CanBePressed { get; }
}
