using System.Numerics;
using System.Text;
using Kestova.Engine.Core;
using Kestova.Engine.Platform;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Content.Driver;

/// <summary>A label as the player sees it: its object path and its text without markup.</summary>
public sealed record ShownLabel(string Path, string Text, Label Label);

/// <summary>A button (any pressable control: a selectable, or a pointer-driven button) as the player sees it.</summary>
public sealed record ShownButton(string Path, string Text, bool Interactable, Component Control);

/// <summary>
/// What is on screen, read the way a player reads it: the current screen and windows, the labels
/// and buttons that are drawn (active, not faded out, on the screen), in drawing order.
/// </summary>
public static class UiQuery
{
    public static string? CurrentScreen => UisManager.Exists ? NameOf(UisManager.CurrentScreen) : null;

    public static string? CurrentWindow => UisManager.Exists ? NameOf(UisManager.CurrentWindow) : null;

    /// <summary>Open windows, the most covered first and the current one last.</summary>
    public static IReadOnlyList<string> Windows()
    {
        if (!UisManager.Exists)
        {
            return [];
        }

        var list = UisManager.OpenedWindows.Reverse().Select(w => NameOf(w)!).ToList();
        if (UisManager.CurrentWindow is { } current)
        {
            list.Add(NameOf(current)!);
        }

        return list;
    }

    /// <summary>The element the keyboard and gamepad focus ring is on, or null.</summary>
    public static SceneObject? Focused
        => SceneObject.FindObjectOfType<UisNavigator>()?.Focused is { ActiveInHierarchy: true, IsDestroyed: false } focused ? focused : null;

    /// <summary>Widgets (not windows) that are showing or shown.</summary>
    public static IReadOnlyList<string> Widgets()
        => !UisManager.Exists
            ? []
            : UisManager.Registered.Where(w => w is UisWidget and not UisWindow && w.StateVisible).Select(w => NameOf(w)!).ToList();

    /// <summary>The class name a script uses for a screen, window or widget.</summary>
    public static string? NameOf(UisBaseObject? w) => w?.GetType().Name;

    /// <summary>A registered screen, window or widget by class name or object name.</summary>
    public static UisBaseObject? FindUiObject(string name)
    {
        if (!UisManager.Exists)
        {
            return null;
        }

        return UisManager.Registered.FirstOrDefault(w => string.Equals(w.GetType().Name, name, StringComparison.OrdinalIgnoreCase))
            ?? UisManager.Registered.FirstOrDefault(w => string.Equals(w.SceneObject.Name, name, StringComparison.Ordinal));
    }

    public static IReadOnlyList<ShownLabel> Labels()
    {
        var list = new List<ShownLabel>();
        foreach (var (obj, _) in DrawOrder())
        {
            if (obj.GetComponent<Label>() is { IsActiveAndEnabled: true } label && Drawn(label))
            {
                string text = ShownText(label.Text, label.RichText);
                if (text.Length > 0)
                {
                    list.Add(new ShownLabel(PathOf(obj), text, label));
                }
            }
        }

        return list;
    }

    public static IReadOnlyList<ShownButton> Buttons()
    {
        var list = new List<ShownButton>();
        foreach (var (obj, _) in DrawOrder())
        {
            if (ControlOf(obj) is { } control && obj.Transform is RectTransform rect && OnScreen(rect))
            {
                list.Add(new ShownButton(PathOf(obj), TextUnder(obj), IsInteractable(control), control));
            }
        }

        return list;
    }

    /// <summary>
    /// What takes a click on this object: its enabled selectable, or else an enabled behaviour that handles
    /// clicks itself (the garage's menu buttons, the level picker's tiles); null for none.
    /// </summary>
    public static Component? ControlOf(SceneObject obj)
    {
        if (obj.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable)
        {
            return selectable;
        }

        foreach (var handler in obj.GetComponents<IPointerClickHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                return behaviour;
            }
        }

        return null;
    }

    /// <summary>The control that takes a click on this object: its own, or the nearest one above it.</summary>
    public static Component? ControlAbove(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (ControlOf(t.SceneObject) is { } control)
            {
                return control;
            }
        }

        return null;
    }

    /// <summary>Whether a press on the control would be taken now.</summary>
    public static bool IsInteractable(Component control) => control switch
    {
        Selectable s => s.IsInteractable(),
        IInteractableButton b => b.CanBePressed,
        _ => true,
    };

    /// <summary>The object's names from the root down, joined by '/'.</summary>
    public static string PathOf(SceneObject obj)
    {
        var parts = new List<string>();
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>A label's text as shown: tags and sprites removed, surrounding blanks trimmed.</summary>
    public static string ShownText(string text, bool rich = true) => (rich ? RichText.StripTags(text) : text).Trim();

    /// <summary>The texts of the drawn labels under an object, joined by line breaks.</summary>
    public static string TextUnder(SceneObject obj)
    {
        var sb = new StringBuilder();
        foreach (Label label in obj.GetComponentsInChildren<Label>())
        {
            if (label.IsActiveAndEnabled && Drawn(label))
            {
                string text = ShownText(label.Text, label.RichText);
                if (text.Length > 0)
                {
                    sb.Append(sb.Length > 0 ? "\n" : "").Append(text);
                }
            }
        }

        return sb.ToString();
    }

    /// <summary>How well a shown text matches what a script names: 2 exactly, 1 as its first words, 0 not.</summary>
    public static int Match(string shown, string wanted)
    {
        if (string.Equals(shown, wanted, StringComparison.Ordinal))
        {
            return 2;
        }

        return shown.Length > wanted.Length && shown.StartsWith(wanted, StringComparison.Ordinal) && shown[wanted.Length] is ' ' or '\n' ? 1 : 0;
    }

    /// <summary>Every active object under the enabled canvases, in the order they are drawn (bottom first), with its depth index.</summary>
    public static IEnumerable<(SceneObject Obj, int Order)> DrawOrder()
    {
        int order = 0;
        var canvases = UiSystem.Current.Canvases
            .Where(c => c.IsActiveAndEnabled && (c.Transform.Parent == null || Canvas.Of(c.Transform.Parent) == null))
            .Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
        var stack = new Stack<Transform>();
        foreach (Canvas canvas in canvases)
        {
            stack.Push(canvas.Transform);
            while (stack.Count > 0)
            {
                Transform t = stack.Pop();
                if (!t.SceneObject.ActiveSelf)
                {
                    continue;
                }

                yield return (t.SceneObject, order++);
                for (int i = t.Children.Count - 1; i >= 0; i--)
                {
                    stack.Push(t.Children[i]);
                }
            }
        }
    }

    /// <summary>The object is drawn with some opacity and at least partly on the screen.</summary>
    public static bool Drawn(Graphic g)
    {
        float alpha = g.DrawColor.A;
        for (Transform? t = g.Transform; t != null && alpha > 0.01f; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha > 0.01f && OnScreen(g.RectTransform);
    }

    /// <summary>Some of the rectangle lies on the screen and inside every mask above it.</summary>
    public static bool OnScreen(RectTransform rect)
    {
        UiRect b = rect.GetScreenBounds();
        if (!(b.XMax > 0 && b.YMax > 0 && b.XMin < Screen.Width && b.YMin < Screen.Height && b.Width > 0 && b.Height > 0))
        {
            return false;
        }

        for (Transform? t = rect.Parent; t != null; t = t.Parent)
        {
            if (t is RectTransform maskRect && t.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                UiRect m = maskRect.GetScreenBounds();
                if (b.XMax <= m.XMin || b.XMin >= m.XMax || b.YMax <= m.YMin || b.YMin >= m.YMax)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Reference coordinates (1920 x 1080, origin top-left, y down) to screen pixels, scaled about the centre as the canvas is.</summary>
    public static Vector2 ReferenceToScreen(float x, float y)
    {
        float s = Screen.Height / 1080f;
        return new Vector2((Screen.Width / 2f) + ((x - 960f) * s), (Screen.Height / 2f) + ((y - 540f) * s));
    }
}
