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
    private bool _noted;
    private Type? _screen;
    private Type? _window;

    public void OnInput() => _frame++;

    public void OnEndOfFrame()
    {
        if (!UisManager.Exists || !UisManager.IsInitialized)
        {
            return;
        }

        // Compared by kind, so that the report's own notes make no garbage in the frames it measures.
        Type? screen = UisManager.CurrentScreen?.GetType();
        Type? window = UisManager.CurrentWindow?.GetType();
        if (!_noted || screen != _screen || window != _window)
        {
            _noted = true;
            _screen = screen;
            _window = window;
            Log.Info($"Frame {_frame}: {screen?.Name ?? "-"} / {window?.Name ?? "-"}");
        }
    }
}
