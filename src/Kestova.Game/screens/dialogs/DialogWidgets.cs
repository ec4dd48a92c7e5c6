using Kestova.Engine.UI;
using Kestova.Game.Services;
using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>What the small windows share: the toolbars they open with, and wiring their buttons.</summary>
internal static class DialogWidgets
{
    /// <summary>The toolbar and the currency toolbar, where this build's interface has them.</summary>
    public static IEnumerable<UisWidget> Toolbars() => ByClassName("ToolbarWidget", "ToolbarCurrencyWidget");

    public static IEnumerable<UisWidget> ByClassName(params string[] names)
    {
        if (!UisManager.Exists)
        {
            yield break;
        }

        foreach (var name in names)
        {
            foreach (var registered in UisManager.Registered)
            {
                if (registered is UisWidget widget && registered.GetType().Name == name)
                {
                    yield return widget;
                }
            }
        }
    }

    /// <summary>The registered screen, window or widget of that class, or null.</summary>
    public static UisBaseObject? ByClassNameAny(string name) =>
        UisManager.Exists ? UisManager.Registered.FirstOrDefault(r => r.GetType().Name == name) : null;

    /// <summary>Attaches a handler to a layout button, with or without the click sound.</summary>
    public static void Wire(Button? button, Action handler, bool clickSound = true)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.AddListener(() =>
        {
            if (clickSound)
            {
                AudioManager.PlayButtonClick();
            }

            handler();
        });
    }
}
