namespace Kestova.Engine.Core;

/// <summary>
/// The links of one running game: objects through which parts of the game that do not own each
/// other find each other (a window the game manager opens, the audio the sound names play on).
/// Each kind of link is one object, made on first use. The running game owns its registry, so
/// every host starts with fresh links; code that runs with no game (plain unit tests) gets a
/// detached registry, which is emptied whenever a host starts.
/// </summary>
public sealed class LinkRegistry
{
    private static readonly LinkRegistry Detached = new();
    private static int _kinds;
    private readonly object _lock = new();
    private object?[] _links = new object?[8];

    /// <summary>The running game's links, or the detached ones when no game runs.</summary>
    public static LinkRegistry Current => GameRuntime.CurrentOrNull?.Links ?? Detached;

    /// <summary>This registry's link object of a kind, made on first use.</summary>
    public T Get<T>()
        where T : class, new()
    {
        int slot = Slot<T>.Index;
        var links = _links;
        if (slot < links.Length && links[slot] is T found)
        {
            return found;
        }

        lock (_lock)
        {
            if (slot >= _links.Length)
            {
                Array.Resize(ref _links, Math.Max(slot + 1, _links.Length * 2));
            }

            if (_links[slot] is not T made)
            {
                made = new T();
                _links[slot] = made;
            }

            return made;
        }
    }

    /// <summary>Forgets every link: the next use of each kind makes it afresh.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            Array.Clear(_links);
        }
    }

    /// <summary>A host starts: links set while no game ran do not leak into it.</summary>
    internal static void ClearDetached() => Detached.Clear();

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _kinds) - 1;
    }
}
