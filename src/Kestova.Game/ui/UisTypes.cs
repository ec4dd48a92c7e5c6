using System.Collections;
using Kestova.Engine.Core;
using Kestova.Engine.UI;

namespace Kestova.Game.UI;

public enum WidgetStateType
{
    Hidden = 0,
    Closing = 1,
    Opening = 2,
    Visible = 3,
}

public enum WidgetMoveDirection
{
    None = 0,
    Top = 1,
    Right = 2,
    Bottom = 3,
    Left = 4,
}

/// <summary>What caused a back action.</summary>
public enum BackPressType
{
    CloseButton = 0,
    HardwareButton = 1,
    Other = 2,
}

/// <summary>A screen or window that names the widgets to open with it.</summary>
public interface IRequiresWidgets
{
    IEnumerable<UisWidget> EnabledWidgets { get; }
}

/// <summary>A UI object that slides in from and out through screen edges.</summary>
public interface ISmoothMoveUis
{
    SmoothMoveData SmoothMoveData { get; }

    RectTransform? SmoothMoveTrans { get; }

    float SmoothMoveDuration { get; }

    void SmoothMoveInitialize();
}

/// <summary>A UI object that fades the colour of one graphic.</summary>
public interface ISmoothColorUis
{
    SmoothColorData SmoothColorData { get; }
}

/// <summary>Shared UI settings: the easing curve of every slide and fade.</summary>
public abstract class UisSettings : Behaviour
{
    public AnimationCurve EasingCurve = AnimationCurve.EaseOut();
}

/// <summary>General list operations of the UI framework.</summary>
public static class Extensions
{
    /// <summary>The items of <paramref name="list"/>, in order and with repeats, that <paramref name="other"/> contains.</summary>
    public static List<T> DoContain<T>(this IEnumerable<T> list, IEnumerable<T> other)
    {
        var set = other as ICollection<T> ?? other.ToList();
        return list.Where(set.Contains).ToList();
    }

    /// <summary>The items of <paramref name="list"/>, in order and with repeats, that <paramref name="other"/> does not contain.</summary>
    public static List<T> DoNotContain<T>(this IEnumerable<T> list, IEnumerable<T> other)
    {
        var set = other as ICollection<T> ?? other.ToList();
        return list.Where(x => !set.Contains(x)).ToList();
    }
}

/// <summary>Routine helpers of the UI framework.</summary>
internal static class UisRoutines
{
    /// <summary>
    /// Runs a routine and every routine it yields as one, so a nested step costs no extra frame;
    /// stops at the first wait after <paramref name="alive"/> turns false. With <paramref name="onError"/>,
    /// a step that throws is handed to it and its own routine is dropped; the routine that yielded it goes on.
    /// </summary>
    public static IEnumerator Inline(IEnumerator body, Func<bool>? alive = null, Action<Exception>? onError = null)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            if (alive != null && !alive())
            {
                yield break;
            }

            IEnumerator top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (onError != null)
            {
                onError(ex);
                moved = false;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            yield return top.Current;
        }
    }
}
