using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Core;

/// <summary>The game's interface settings: the colours of the on-screen controls and of the achievement banner.</summary>
public sealed class InterfaceSettings : UisSettings
{
    private static readonly InterfaceSettings Defaults = new();
    private static InterfaceSettings? _instance;
    private GameRuntime? _runtime;

    public Color GameControllerActive = new(1f, 1f, 1f, 0.9f);
    public Color GameControllerInactive = new(1f, 1f, 1f, 0.5f);
    public Color GameControllerSuggestion = new(1f, 1f, 1f, 1f);

    public Color AchiBack = new(0.34f, 0.29f, 0.14f, 0.95f);
    public Color AchiTitle = new(1f, 0.8f, 0.2f);
    public Color AchiDescription = new(1f, 1f, 1f, 0.85f);
    public Sprite? AchiTrophy;

    /// <summary>The settings object made last, or the first one in the loaded scenes when none was made yet.</summary>
    public static InterfaceSettings? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed || !ReferenceEquals(_instance._runtime, GameRuntime.CurrentOrNull))
            {
                _instance = GameRuntime.HasCurrent ? SceneObject.FindObjectOfType<InterfaceSettings>(includeInactive: true) : null;
            }

            return _instance;
        }
    }

    /// <summary>The loaded settings, or the built-in colours where no interface is loaded (developer scenes, tests).</summary>
    public static InterfaceSettings Current => Instance ?? Defaults;

    protected override void Awake()
    {
        _instance = this;
        _runtime = GameRuntime.CurrentOrNull;
    }
}
