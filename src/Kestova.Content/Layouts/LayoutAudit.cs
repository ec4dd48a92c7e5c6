using System.Text.RegularExpressions;
using Kestova.Engine.Core;
using Kestova.Game.Localization;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The easing of the interface's slides and fades for a UI built without the game's own settings (tools, the layout check, single-screen reviews).</summary>
public sealed class LayoutSettings : UisSettings
{
}

/// <summary>
/// Checks built layouts for the faults that would otherwise show only as an empty or English
/// label on some screen: a UI class with two layouts, a label bound to a property its model does
/// not have, a translation code the English table lacks, and a number format written where the
/// binder never applies it.
/// </summary>
public static partial class LayoutAudit
{
    /// <summary>Classes that have more than one layout.</summary>
    public static IEnumerable<string> Duplicates(IEnumerable<UiLayout> layouts)
        => layouts.GroupBy(l => l.UiClass)
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key.Name} has {g.Count()} layouts: {string.Join(", ", g.Select(l => l.GetType().Name))}");

    /// <summary>The faults of every label binder under <paramref name="root"/>, hidden ones included.</summary>
    public static IEnumerable<string> Bindings(SceneObject root, IReadOnlyDictionary<string, string> english)
    {
        foreach (TextBinder binder in root.GetComponentsInChildren<TextBinder>(includeInactive: true))
        {
            string where = PathOf(binder.SceneObject);
            if (binder._isLocalizable && !english.ContainsKey(binder._code))
            {
                yield return $"{where}: the translation code \"{binder._code}\" is not in the English table";
            }

            // A label's own format (or its text) only places the values: a specifier written there is
            // dropped, so "{0:N0}" shows 12500 ungrouped. The value's own format must carry it.
            string placing = binder._isLocalizable ? english.GetValueOrDefault(binder._code, string.Empty) : binder._format;
            if (binder._bindings.Length > 0 && SpecifiedItem().Match(placing) is { Success: true } item)
            {
                yield return $"{where}: the label's format item \"{item.Value}\" is shown without its specifier; put it on the bound value";
            }

            foreach (BindableEntry entry in binder._bindings)
            {
                if (entry.Model == null)
                {
                    yield return $"{where}: a binding to \"{entry.PropertyName}\" has no model";
                }
                else if (!PropertyGetters.For(entry.Model.GetType()).ContainsKey(entry.PropertyName))
                {
                    yield return $"{where}: {entry.Model.GetType().Name} has no public property \"{entry.PropertyName}\"";
                }
            }
        }
    }

    /// <summary>The object's path from the top of its hierarchy, names joined by '/'.</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    [GeneratedRegex(@"(?<!\{)\{\d+(,-?\d+)?:[^}]+\}")]
    private static partial Regex SpecifiedItem();
}
