namespace Kestova.Engine.Core;

/// <summary>
/// A list that can be changed while it is being walked: adds and removes made
/// during a walk wait in pending lists until the walk ends, and an add and a
/// remove of the same item in one walk cancel out.
/// </summary>
internal sealed class UpdateList<T>
    where T : class
{
    private readonly List<T> _items = new();
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> _pendingAdd = new();
    private readonly HashSet<T> _pendingRemove = new(ReferenceEqualityComparer.Instance);
    private int _walking;

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public bool Contains(T item) => (_members.Contains(item) && !_pendingRemove.Contains(item)) || _pendingAdd.Contains(item);

    public void Add(T item)
    {
        if (_walking > 0)
        {
            if (!_pendingRemove.Remove(item) && !_members.Contains(item) && !_pendingAdd.Contains(item))
            {
                _pendingAdd.Add(item);
            }

            return;
        }

        if (_members.Add(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (_walking > 0)
        {
            if (!_pendingAdd.Remove(item) && _members.Contains(item))
            {
                _pendingRemove.Add(item);
            }

            return;
        }

        if (_members.Remove(item))
        {
            _items.Remove(item);
        }
    }

    /// <summary>Calls the action on every item present when the walk began, skipping those removed since.</summary>
    public void ForEach(Action<T> action)
    {
        _walking++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = _items[i];
                if (_pendingRemove.Count > 0 && _pendingRemove.Contains(item))
                {
                    continue;
                }

                action(item);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0)
            {
                ApplyPending();
            }
        }
    }

    public void ApplyPending()
    {
        if (_walking > 0)
        {
            return;
        }

        if (_pendingRemove.Count > 0)
        {
            _items.RemoveAll(_pendingRemove.Contains);
            foreach (var item in _pendingRemove)
            {
                _members.Remove(item);
            }

            _pendingRemove.Clear();
        }

        if (_pendingAdd.Count > 0)
        {
            foreach (var item in _pendingAdd)
            {
                if (_members.Add(item))
                {
                    _items.Add(item);
                }
            }

            _pendingAdd.Clear();
        }
    }
}
