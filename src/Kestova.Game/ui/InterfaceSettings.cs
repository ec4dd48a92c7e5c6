using Kestova.Engine.Core;
using Kestova.Engine.Rendering;

namespace Kestova.Game.UI;

/// <summary>The interface's shared colours for the driving controls: being touched, idle, and suggested.</summary>
public sealed class InterfaceSettings : Behaviour
{
    private static readonly InterfaceSettings Defaults = new();
    private static InterfaceSettings? _current;

    // Design data.
    public Color GameControllerActive = new(1f, 0.69f, 0.13f, 0.95f);
    public Color GameControllerInactive = new(1f, 1f, 1f, 0.72f);
    public Color GameControllerSuggestion = new(0.2f, 0.78f, 0.35f, 0.95f);

    /// <summary>The loaded settings, or the built-in colours when no interface is loaded.</summary>
    public static InterfaceSettings Current
    {
        get
        {
            if (_current == null || _current.IsDestroyed) _current = SceneObject.FindObjectOfType<InterfaceSettings>(includeInactive: true);
            return _current ?? Defaults;
        }
    }
}
