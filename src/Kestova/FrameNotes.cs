using Kestova.Engine.Core;
using Kestova.Game.UI;

namespace Kestova;

/// <summary>
/// With the frame report: logs the frame (as the report counts them) at which the screen or the top window changes,
/// so a slow frame in the report can be matched with what the player was looking at.
/// </summary>
internal sealed class FrameNotes : IFrameSystem
{
    private int _frame = -1;
    private string? _shown;

    public void OnInput() => _frame++;

    public void OnEndOfFrame()
    {
        if (!UisManager.Exists || !UisManager.IsInitialized)
        {
            return;
        }

        string shown = (UisManager.CurrentScreen?.GetType().Name ?? "-") + " / " + (UisManager.CurrentWindow?.GetType().Name ?? "-");
        if (shown != _shown)
        {
            _shown = shown;
            Log.Info($"Frame {_frame}: {shown}");
        }
    }
}
