/*
 * Implements a single-line text entry driven by the per-frame Update, plus 2D point-in-shape tests
 * that do not depend on it. While the field is focused, typed characters go through Append or
 * Backspace, and both end in SetText, which changes the text, refreshes the label and placeholder
 * and raises OnValueChanged. Focus is held in both IsFocused and UiSystem.Current.FocusedInput,
 * and ActivateInput and DeactivateInput keep the two in step. The colliders share OverlapPoint,
 * which brings a world point into local space and leaves the shape test to ContainsLocal.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.UI;

public enum CharacterValidation
{
    None,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
    /// <summary>
    /// ASCII digits, plus a minus sign as the first character. Append checks this per character, so
    /// a lone "-" or a number too large for an int can be the text.
    /// </summary>
    Integer,
}

/// <summary>
/// A single-line text entry: a click focuses it, typed characters go in (through the validation,
/// the filter and the length limit), Backspace removes the last one, Enter or a click elsewhere ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;
    private Image? _caret;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public CharacterValidation Validation { get; set; } = CharacterValidation.None;

    /// <summary>Letters become capitals as they are typed.</summary>
    public bool UpperCase { get; set; }

    /// <summary>Decides each typed character: return it (or another) to accept, '\0' to refuse. Gets the text so far.</summary>
    public Func<string, char, char>? CharacterFilter { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>
    /// Text set from code skips validation, capitals and the filter; only the length limit applies.
    /// Null becomes empty.
    /// </summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            ActivateInput();
        }
    }

    public void ActivateInput()
    {
        var ui = UiSystem.Current;
        if (ui.FocusedInput != null && ui.FocusedInput != this)
        {
            // Ends the other field's edit first, so its OnEndEdit handlers run before this field
            // takes the focus.
            ui.FocusedInput.DeactivateInput();
        }

        ui.FocusedInput = this;
        IsFocused = true;
    }

    public void DeactivateInput()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before OnEndEdit is raised, so a handler that calls DeactivateInput again
        // returns early and the event is not repeated.
        IsFocused = false;
        if (GameRuntime.HasCurrent && UiSystem.Current.FocusedInput == this)
        {
            UiSystem.Current.FocusedInput = null;
        }

        OnEndEdit.Invoke(_text);
    }

    /// <summary>Applies one typed character as the keyboard would.</summary>
    public bool Append(char c)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        if (UpperCase)
        {
            c = char.ToUpperInvariant(c);
        }

        if (Validation == CharacterValidation.Alphanumeric && !char.IsLetterOrDigit(c))
        {
            return false;
        }

        // With empty text '-' is accepted, so "-5" can be typed; after "5" it is refused.
        if (Validation == CharacterValidation.Integer && !(char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0)))
        {
            return false;
        }

        // Runs after capitals and validation, so it sees the converted character, and what it
        // returns is not validated again.
        if (CharacterFilter != null)
        {
            c = CharacterFilter(_text, c);
            if (c == '\0')
            {
                return false;
            }
        }

        // Checked here as well as in SetText, which would cut the extra character off silently and
        // let this method return true.
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return false;
        }

        SetText(_text + c, notify: true);
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Wrap = false;
        }

        var caretObject = new UiObject("Caret", Transform);
        caretObject.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(3f, 40f), pivot: new Vector2(0f, 0.5f));
        _caret = caretObject.AddComponent<Image>();
        _caret.RaycastTarget = false;
        _caret.Color = TextComponent?.Color ?? Color.White;
        caretObject.SetActive(false);
        UpdateView();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInput();
        _caret?.SceneObject.SetActive(false);
    }

    protected internal override void Update()
    {
        base.Update();
        if (IsFocused)
        {
            foreach (char c in Input.Input.TypedCharacters)
            {
                if (c == '\b')
                {
                    Backspace();
                }
                else if (c is '\r' or '\n')
                {
                    DeactivateInput();
                    // Characters typed after Enter in the same frame are dropped.
                    break;
                }
                else
                {
                    Append(c);
                }
            }

            if (IsFocused && Input.Input.GetKeyDown(Key.Backspace))
            {
                Backspace();
            }

            // Focus is tested again because the loop may already have ended the edit. Escape keeps
            // the text and raises OnEndEdit, just as Enter does.
            if (IsFocused && (Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.Escape)))
            {
                DeactivateInput();
            }
        }

        UpdateCaret();
    }

    private void Backspace()
    {
        if (_text.Length > 0)
        {
            SetText(_text[..^1], notify: true);
        }
    }

    private void SetText(string value, bool notify)
    {
        // Cutting comes before the comparison: with a limit of 3 and text "abc", setting "abcde"
        // changes nothing and raises no event.
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        UpdateView();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void UpdateView()
    {
        if (TextComponent != null)
        {
            TextComponent.Text = _text;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    private void UpdateCaret()
    {
        if (_caret == null)
        {
            return;
        }

        // Blinks in half-second steps: at 0.25 s the product truncates to 0 and the caret shows,
        // at 0.75 s it gives 1 and hides. Unscaled time keeps it independent of the game's time
        // scale.
        bool show = IsFocused && ((int)(Time.UnscaledTime * 2) % 2 == 0);
        if (_caret.SceneObject.ActiveSelf != show)
        {
            _caret.SceneObject.SetActive(show);
        }

        if (show && TextComponent != null)
        {
            RectTransform label = TextComponent.RectTransform;
            float width = _text.Length == 0 ? 0f : TextComponent.PreferredSize.X;
            float startX = label.LocalPosition.X + label.Rect.XMin;
            // The caret goes at the end of the text. With startX -100, a label 200 wide and text
            // 80 wide, x is -20 for left, 40 for centre and 100 for right alignment.
            float x = TextComponent.HorizontalAlignment switch
            {
                Kestova.Engine.Text.HorizontalTextAlignment.Center => startX + ((label.Rect.Width + width) / 2f),
                Kestova.Engine.Text.HorizontalTextAlignment.Right => startX + label.Rect.Width,
                _ => startX + width,
            };
            _caret.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(x + 2f, label.LocalPosition.Y), new Vector2(3f, TextComponent.FontSize * 1.1f));
        }
    }
}

/// <summary>A 2D shape in an object's local coordinates (UI units for UI objects).</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        // The point is taken at world z = 0; Offset is then subtracted in local units, so it turns
        // and scales with the object.
        Vector3 local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 point);
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 50f;

    protected override bool ContainsLocal(Vector2 point) => point.LengthSquared() <= Radius * Radius;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>
    /// Size is the full extent and edges count as inside: 100 by 100 covers -50 to 50 on both axes.
    /// </summary>
    protected override bool ContainsLocal(Vector2 point) => MathF.Abs(point.X) <= Size.X / 2f && MathF.Abs(point.Y) <= Size.Y / 2f;
}

public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = [];

    protected override bool ContainsLocal(Vector2 point)
    {
        // Even-odd rule.
        bool inside = false;
        Vector2[] p = Points;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            // Toggles for each edge crossed to the right of the point. The first test skips
            // horizontal edges, so the division never meets a zero height, and counts a shared
            // corner consistently. For the square (0,0) to (10,10) and point (5,5), only the edge
            // at x = 10 toggles, giving inside. An empty array gives false.
            if ((p[i].Y > point.Y) != (p[j].Y > point.Y)
                && point.X < ((p[j].X - p[i].X) * (point.Y - p[i].Y) / (p[j].Y - p[i].Y)) + p[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
