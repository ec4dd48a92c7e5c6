using Kestova.Engine.Core;

namespace Kestova.Game.Screens;

/// <summary>Stops an animation and rewinds it to its start (bound to buttons or animation events in a layout).</summary>
public sealed class ResetAnim : Component
{
    // Layout data.
    internal IRewindable? _anim;

    public void StopAnimation()
    {
        if (_anim == null)
        {
            return;
        }

        _anim.Stop();
        _anim.Rewind();
    }
}

/// <summary>An animation player that can stop and go back to its first frame.</summary>
public interface IRewindable
{
    void Stop();

    void Rewind();
}
