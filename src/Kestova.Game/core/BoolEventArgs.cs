namespace Kestova.Game.Core;

/// <summary>Event arguments with one flag (the game-services sign-in reports its state with them).</summary>
public sealed class BoolEventArgs(bool state) : EventArgs
{
    public bool State { get; } = state;
}
