using System.Globalization;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.Localization;

namespace Kestova.Game.UI;

/// <summary>One bound value of a label: the model, the property's exact name and the value's own format.</summary>
[Serializable]
public sealed class BindableEntry
{
    public BindableModel? Model;

    public string PropertyName = string.Empty;

    /// <summary>The value carried by the last change notification for this entry.</summary>
    public object? PropertyValue;

    /// <summary>Composite format for this value ({0} with an optional specifier); empty means "{0}".</summary>
    public string Format = string.Empty;

    public object? GetValue() => Model?.GetPropertyValue(PropertyName);

    /// <summary>The live value formatted with <see cref="Format"/> under the game's formatting culture.</summary>
    public override string ToString()
    {
        object? value = GetValue();

        // A text shown as it is needs no formatting, and no copy (the run's clock changes every frame).
        return string.IsNullOrEmpty(Format) && value is string text
            ? text
            : string.Format(GameConfig.CurrentCulture, string.IsNullOrEmpty(Format) ? "{0}" : Format, value);
    }
}

/// <summary>A component that sets a label's text when it is enabled and can set it ahead, while it is still off.</summary>
public interface IWritesTextAhead
{
    /// <summary>
    /// Writes into the label, now, the text it will show when it is enabled, from the values as they are (a window
    /// made ready before it opens draws its labels ahead). Enabling it later sets the text again as usual.
    /// </summary>
    void WriteTextAhead();
}

/// <summary>
/// Fills a label from bound values and/or a translation code, and rebuilds it once after the
/// frame's updates whenever a bound property is announced or the language changes.
/// </summary>
public sealed class TextBinder : Behaviour, IWritesTextAhead
{
    // Layout data.
    internal bool _isLocalizable;
    internal string _code = string.Empty;
    internal bool _isBindable;
    internal string _format = string.Empty;
    internal BindableEntry[] _bindings = [];
    internal int _quantityBindingIndex = -1;
    internal Label? _textControl;

    private readonly List<BindableModel> _subscribed = new();
    private object[] _args = [];
    private bool _refresh;
    private string _localizerCachedValue = string.Empty;
    private bool _layoutHooked;
    private bool _bindingsChecked;

    /// <summary>How many times the label's text was rebuilt.</summary>
    internal int Rebuilds { get; private set; }

    /// <summary>The label written.</summary>
    public Label? TextControl => _textControl;

    /// <summary>Sets the binder up from code (layouts and tests) before it is enabled.</summary>
    public TextBinder Configure(string? code = null, string? format = null, int quantityBindingIndex = -1, params BindableEntry[] bindings)
    {
        _isLocalizable = !string.IsNullOrEmpty(code);
        _code = code ?? string.Empty;
        _bindings = bindings;
        _isBindable = bindings.Length > 0;
        _format = format ?? string.Empty;
        _quantityBindingIndex = quantityBindingIndex;
        CheckBindings();
        return this;
    }

    /// <summary>
    /// Reports, once, every binding to a property its model does not have (a misspelt name would
    /// otherwise show as an empty value for ever).
    /// </summary>
    private void CheckBindings()
    {
        _bindingsChecked = true;
        foreach (BindableEntry entry in _bindings)
        {
            if (entry.Model != null && !PropertyGetters.Has(entry.Model.GetType(), entry.PropertyName))
            {
                Log.Error($"Label {SceneObject.Name}: {entry.Model.GetType().Name} has no public property \"{entry.PropertyName}\" to bind to.");
            }
        }
    }

    /// <summary>Switches the label to another translation code.</summary>
    public void SetTranslationCode(string code)
    {
        _code = code;
        OnLanguageChanged();
    }

    protected override void OnEnable()
    {
        if (!_isBindable && !_isLocalizable)
        {
            return;
        }

        _textControl ??= GetComponent<Label>();
        if (!_bindingsChecked)
        {
            CheckBindings();
        }

        if (_isBindable)
        {
            foreach (BindableModel model in DistinctModels())
            {
                model.BindablePropertyChanged += OnPropertyChanged;
                _subscribed.Add(model);
            }
        }

        if (_isLocalizable)
        {
            OnLanguageChanged();
        }

        Localizer.LanguageChanged += OnLanguageChanged;
        UiSystem.Current.LayoutStarting += Rebuild;
        _layoutHooked = true;
        _refresh = true;
    }

    protected override void OnDisable()
    {
        foreach (BindableModel model in _subscribed)
        {
            model.BindablePropertyChanged -= OnPropertyChanged;
        }

        _subscribed.Clear();
        if (_isBindable || _isLocalizable)
        {
            Localizer.LanguageChanged -= OnLanguageChanged;
        }

        if (_layoutHooked && GameRuntime.HasCurrent)
        {
            UiSystem.Current.LayoutStarting -= Rebuild;
        }

        _layoutHooked = false;
    }

    public void WriteTextAhead()
    {
        if (!_isBindable && !_isLocalizable)
        {
            return;
        }

        _textControl ??= GetComponent<Label>();
        OnLanguageChanged();
        Rebuild();
    }

    private IEnumerable<BindableModel> DistinctModels()
    {
        var seen = new List<BindableModel>();
        foreach (BindableEntry entry in _bindings)
        {
            if (entry.Model != null && !seen.Any(m => ReferenceEquals(m, entry.Model)))
            {
                seen.Add(entry.Model);
            }
        }

        return seen;
    }

    private void OnLanguageChanged()
    {
        if (_isLocalizable && _quantityBindingIndex == -1)
        {
            _localizerCachedValue = Localizer.Translate(_code);
        }

        _refresh = true;
    }

    private void OnPropertyChanged(BindableModel sender, BindablePropertyChangedArgs args)
    {
        foreach (BindableEntry entry in _bindings)
        {
            if (entry.PropertyName == args.PropertyName)
            {
                // A value read when asked is not read here: the rebuild reads the live value.
                entry.PropertyValue = args.ReadWhenAsked ? null : args.PropertyValue;
                _refresh = true;
                return;
            }
        }
    }

    /// <summary>
    /// Rebuilds the label if anything asked for it this frame (after all updates). A bound
    /// value that fails to read is logged once and the label keeps its text, so one broken
    /// label never stops the layout of every other.
    /// </summary>
    internal void Rebuild()
    {
        if (!_refresh)
        {
            return;
        }

        try
        {
            RebuildText();
        }
        catch (Exception e) when (e is not FormatException)
        {
            _refresh = false;
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Exception(e, $"TextBinder on {SceneObject.Name}");
            }
        }
    }

    private bool _failureLogged;

    private void RebuildText()
    {
        string format;
        if (_isBindable && _isLocalizable)
        {
            format = _quantityBindingIndex < 0
                ? _localizerCachedValue
                : Localizer.Translate(_code, _quantityBindingIndex < _bindings.Length ? _bindings[_quantityBindingIndex].GetValue() : null);
        }
        else if (_isBindable)
        {
            format = _format;
        }
        else if (_isLocalizable)
        {
            format = _localizerCachedValue;
        }
        else
        {
            _refresh = false;
            return;
        }

        // A lone value its model writes as characters goes into the label without a string.
        if (_bindings.Length == 1 && format == "{0}" && string.IsNullOrEmpty(_bindings[0].Format) && _bindings[0].Model is IWritesBoundText writer && _textControl != null)
        {
            Span<char> chars = stackalloc char[64];
            if (writer.TryWriteText(_bindings[0].PropertyName, chars, out int written))
            {
                _textControl.SetText(chars[..written]);
                Rebuilds++;
                _refresh = false;
                return;
            }
        }

        try
        {
            // Each entry formats itself; the label's own format places the results (a lone text placed as it
            // is goes straight to the label).
            if (_args.Length != _bindings.Length)
            {
                _args = new object[_bindings.Length];
            }

            for (var i = 0; i < _bindings.Length; i++)
            {
                _args[i] = _bindings[i].ToString();
            }

            string text = _args.Length == 1 && format == "{0}" ? (string)_args[0] : string.Format(GameConfig.CurrentCulture, format, _args);
            if (_textControl != null)
            {
                _textControl.Text = text;
            }

            Rebuilds++;
            _refresh = false;
        }
        catch (FormatException e)
        {
            // The label keeps its text; the rebuild is tried again next frame.
            Log.Dev($"TextBinder on {SceneObject.Name}: {e.Message}");
        }
    }
}
