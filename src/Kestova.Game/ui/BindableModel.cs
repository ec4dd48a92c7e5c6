using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Kestova.Engine.Core;

namespace Kestova.Game.UI;

/// <summary>
/// A scene component whose values labels can show (the state hub, the managers and every
/// screen, window and widget). It announces every change of a
/// bindable property by the property's name; labels read the current value by
/// name through <see cref="GetPropertyValue"/>.
/// </summary>
public abstract class BindableModel : Behaviour
{
    /// <summary>Raised after a bindable property has been stored, with this model as sender.</summary>
    public event Action<BindableModel, BindablePropertyChangedArgs>? BindablePropertyChanged;

    /// <summary>Tells the listeners that <paramref name="propertyName"/> now holds <paramref name="propertyValue"/>.</summary>
    public void OnBindablePropertyChanged(string propertyName, object? propertyValue)
    {
        var handlers = BindablePropertyChanged;
        if (handlers is null)
        {
            return;
        }

        // One set of arguments per model, filled for each change (a fresh one when a listener announces a change
        // of its own meanwhile): a value that changes every frame makes no garbage.
        var args = _dispatching ? new BindablePropertyChangedArgs(propertyName, propertyValue) : (_args ??= new BindablePropertyChangedArgs(propertyName, propertyValue));
        args.Set(propertyName, propertyValue);
        var outer = _dispatching;
        _dispatching = true;
        try
        {
            handlers(this, args);
        }
        finally
        {
            _dispatching = outer;
        }
    }

    private BindablePropertyChangedArgs? _args;
    private bool _dispatching;

    /// <summary>The current value of the public instance property called <paramref name="propertyName"/>, or null when there is none.</summary>
    public virtual object? GetPropertyValue(string propertyName)
    {
        if (!PropertyGetters.For(GetType()).TryGetValue(propertyName, out var getter))
        {
            return null;
        }

        try
        {
            return getter(this);
        }
        catch (Exception e)
        {
            Log.Dev($"Reading bindable property {GetType().Name}.{propertyName} failed: {e.Message}");
            return null;
        }
    }
}

/// <summary>What changed: the property's name and its new value.</summary>
public sealed class BindablePropertyChangedArgs : EventArgs
{
    public BindablePropertyChangedArgs(string propertyName, object? propertyValue)
    {
        PropertyName = propertyName;
        PropertyValue = propertyValue;
    }

    /// <summary>The property's name (the arguments are the model's own, valid during the notification).</summary>
    public string PropertyName { get; private set; }

    public object? PropertyValue { get; private set; }

    internal void Set(string propertyName, object? propertyValue)
    {
        PropertyName = propertyName;
        PropertyValue = propertyValue;
    }
}

/// <summary>Marks a property that layouts may bind a label to. Binding itself goes by name only.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class BindablePropertyAttribute : Attribute
{
}

/// <summary>One table of compiled getters per model class, built the first time the class is asked.</summary>
internal static class PropertyGetters
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, Func<object, object?>>> Tables = new();

    private static readonly ConcurrentDictionary<Type, HashSet<string>> Names = new();

    public static IReadOnlyDictionary<string, Func<object, object?>> For(Type type) => Tables.GetOrAdd(type, Build);

    /// <summary>Whether the class has a readable public property of that name (a check that compiles no getter).</summary>
    public static bool Has(Type type, string name) => Names.GetOrAdd(type, static t =>
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            {
                names.Add(property.Name);
            }
        }

        return names;
    }).Contains(name);

    private static IReadOnlyDictionary<string, Func<object, object?>> Build(Type type)
    {
        var table = new Dictionary<string, Func<object, object?>>(StringComparer.Ordinal);
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var property in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // The most derived declaration wins when a property is hidden with "new".
                if (table.ContainsKey(property.Name) || property.GetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
                {
                    continue;
                }

                table[property.Name] = Compile(property);
            }
        }

        return table;
    }

    private static Func<object, object?> Compile(PropertyInfo property)
    {
        var model = Expression.Parameter(typeof(object), "model");
        var read = Expression.Property(Expression.Convert(model, property.DeclaringType!), property);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), model).Compile();
    }
}
