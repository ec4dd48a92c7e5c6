using System.Collections;
using Kestova.Engine.Routines;
using Kestova.Game.Services;

namespace Kestova.Game.Screens.Economy;

/// <summary>What the economy windows share.</summary>
internal static class EconomyWindows
{
    /// <summary>Holds the toolbar and the currency toolbar off (or lets them go again), where they exist.</summary>
    public static void BlockToolbars(bool block) => Toolbars.BlockInput(block);

    public static bool VideoReady(AdsManager.VideoZoneType zone) => AdsManager.Instance?.IsVideoAvailable(zone) == true;

    /// <summary>
    /// Polls every half second until <paramref name="done"/> holds, with the spinner on meanwhile;
    /// then <paramref name="ready"/> runs and the spinner goes off.
    /// </summary>
    public static IEnumerator CheckOnVideoAvailability(Engine.Core.SceneObject? spinner, Func<bool> done, Action ready)
    {
        spinner?.SetActive(true);
        var wait = new WaitForSeconds(0.5f);
        while (!done())
        {
            yield return wait;
        }

        ready();
        spinner?.SetActive(false);
    }
}
