using System.Collections.Concurrent;
using Kestova.Engine.Core;

namespace Kestova.Game.Services;

/// <summary>
/// Hands the answers of outside services to the main thread: services post from any thread,
/// the manager that owns the queue runs them in its frame update, in order.
/// </summary>
public sealed class ServiceQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    public void Post(Action action) => _actions.Enqueue(action);

    public bool IsEmpty => _actions.IsEmpty;

    /// <summary>Runs what was posted so far; an answer that throws is logged and the rest still run.</summary>
    public void RunPending(string owner)
    {
        var count = _actions.Count;
        for (var i = 0; i < count && _actions.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, owner);
            }
        }
    }
}
