using System.Collections.Concurrent;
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
    public void OnBindablePropertyChanged(string propertyName, object? propertyValue) => Raise(propertyName, propertyValue, readWhenAsked: false);

    /// <summary>
    /// Tells the listeners that <paramref name="propertyName"/> changed; its value is read from the property only when a
    /// listener asks for it (a value that changes every frame costs nothing where nobody reads it).
    /// </summary>
    public void OnBindablePropertyChanged(string propertyName) => Raise(propertyName, null, readWhenAsked: true);

    private void Raise(string propertyName, object? propertyValue, bool readWhenAsked)
    {
        var handlers = BindablePropertyChanged;
        if (handlers is null)
        {
            return;
        }

        // One set of arguments per model, filled for each change (a fresh one when a listener announces a change
        // of its own meanwhile): a value that changes every frame makes no garbage.
        var args = _dispatching ? new BindablePropertyChangedArgs(propertyName, propertyValue) : (_args ??= new BindablePropertyChangedArgs(propertyName, propertyValue));
        args.Set(propertyName, propertyValue, readWhenAsked ? this : null);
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
        _value = propertyValue;
    }

    /// <summary>The property's name (the arguments are the model's own, valid during the notification).</summary>
    public string PropertyName { get; private set; }

    public object? PropertyValue => _model is null ? _value : _model.GetPropertyValue(PropertyName);

    /// <summary>Whether the value is read from the model when asked for (rather than carried).</summary>
    internal bool ReadWhenAsked => _model is not null;

    private object? _value;
    private BindableModel? _model;

    internal void Set(string propertyName, object? propertyValue, BindableModel? readFrom)
    {
        PropertyName = propertyName;
        _value = propertyValue;
        _model = readFrom;
    }
}

/// <summary>A model that can write a bound property's text straight into characters (a value that changes every frame).</summary>
public interface IWritesBoundText
{
    /// <summary>Writes the property's text; false when it writes none for that property (the value is then formatted as usual).</summary>
    bool TryWriteText(string propertyName, Span<char> text, out int written);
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

    private static readonly MethodInfo Bind = typeof(PropertyGetters).GetMethod(nameof(BindGetter), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Func<object, object?> Compile(PropertyInfo property)
        => (Func<object, object?>)Bind.MakeGenericMethod(property.DeclaringType!, property.PropertyType).Invoke(null, [property.GetMethod!])!;

    /// <summary>
    /// A delegate bound straight to the property's getter (an override is called where one exists): no code is
    /// generated and compiled for it, as a compiled expression would be, so building the tables costs little.
    /// </summary>
    private static Func<object, object?> BindGetter<TModel, TValue>(MethodInfo getter)
    {
        var read = getter.CreateDelegate<Func<TModel, TValue>>();
        return model => read((TModel)model);
    }
}
