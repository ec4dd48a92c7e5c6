using Kestova.Game.UI;

namespace Kestova.Game.Screens;

/// <summary>The toolbars' input block, set by windows that must be answered before the toolbars may be used.</summary>
public static class ToolbarLinks
{
    public static void BlockToolbars(bool block)
    {
        foreach (var name in new[] { "ToolbarWidget", "ToolbarCurrencyWidget" })
        {
            if (UisByName.Exists(name))
            {
                UisByName.Call(name, "BlockToolbarInput", block);
            }
        }
    }
}
