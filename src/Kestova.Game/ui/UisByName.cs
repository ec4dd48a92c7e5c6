using System.Reflection;
using Kestova.Engine.Core;

namespace Kestova.Game.UI;

/// <summary>
/// Reaches screens, windows and widgets of other groups by their class name, so a screen can open a neighbour
/// that is built elsewhere. A name that no registered object carries is logged once and skipped.
/// </summary>
public static class UisByName
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The registered UI object whose class is called <paramref name="className"/>, or null (logged once).</summary>
    public static UisBaseObject? Find(string className)
    {
        UisBaseObject? found = null;
        try
        {
            found = UisManager.Registered.FirstOrDefault(w => w.GetType().Name == className);
        }
        catch (InvalidOperationException)
        {
            // No UI manager is loaded.
        }

        if (found == null && Reported.Add(className))
        {
            Log.Warning($"UI: {className} is not part of this build's interface; it is not shown.");
        }

        return found;
    }

    /// <summary>Whether an object of that class is registered (nothing is logged).</summary>
    public static bool Exists(string className)
    {
        try
        {
            return UisManager.Registered.Any(w => w.GetType().Name == className);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public static void Show(string className)
    {
        if (Find(className) is { } w)
        {
            UisManager.Show(w);
        }
    }

    /// <summary>Hides the object when it is showing or shown.</summary>
    public static void HideIfVisible(string className)
    {
        if (Find(className) is { StateVisible: true } w)
        {
            UisManager.Hide(w);
        }
    }

    /// <summary>The registered widgets among these class names, in order; missing ones are left out.</summary>
    public static IEnumerable<UisWidget> Widgets(params string[] classNames)
    {
        foreach (var name in classNames)
        {
            if (Find(name) is UisWidget w)
            {
                yield return w;
            }
        }
    }

    /// <summary>Calls a public method of the object (instance or static) by name; false when the object or method is missing.</summary>
    public static bool Call(string className, string method, params object?[] args)
    {
        if (Find(className) is not { } w)
        {
            return false;
        }

        var m = w.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .FirstOrDefault(x => x.Name == method && x.GetParameters().Length == args.Length);
        if (m == null)
        {
            if (Reported.Add(className + "." + method))
            {
                Log.Warning($"UI: {className} has no {method} with {args.Length} argument(s); the call is skipped.");
            }

            return false;
        }

        var parameters = m.GetParameters();
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var arg = args[i];
            var target = Nullable.GetUnderlyingType(type) ?? type;
            converted[i] = arg == null || target.IsInstanceOfType(arg) ? arg
                : target.IsEnum ? Enum.ToObject(target, Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture))
                : target.IsPrimitive && arg is IConvertible ? Convert.ChangeType(arg, target, System.Globalization.CultureInfo.InvariantCulture)
                : arg;
        }

        m.Invoke(m.IsStatic ? null : w, converted);
        return true;
    }

    /// <summary>Forgets which names were reported (a new game).</summary>
    public static void Reset() => Reported.Clear();
}
