namespace Kestova.Engine.Core;

/// <summary>
/// A list that can be changed while it is being walked: adds and removes made
/// during a walk wait in pending lists until the walk ends, and an add and a
/// remove of the same item in one walk cancel out. Besides the whole list it can keep
/// lanes: sub-lists, in the same order, of the items a lane mask picks (the behaviours
/// that have an update of a kind), so a walk over a lane skips the rest.
/// </summary>
internal sealed class UpdateList<T>
    where T : class
{
    private readonly List<T> _items = new();
    private readonly List<T>[] _lanes;
    private readonly Func<T, int>? _laneMask;
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> _pendingAdd = new();
    private readonly HashSet<T> _pendingRemove = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<T> _isPendingRemove;
    private int _walking;

    /// <param name="lanes">How many lanes besides the whole list.</param>
    /// <param name="laneMask">The lanes an item belongs to, bit 0 for the first.</param>
    public UpdateList(int lanes = 0, Func<T, int>? laneMask = null)
    {
        _lanes = new List<T>[lanes];
        for (var i = 0; i < lanes; i++)
        {
            _lanes[i] = new List<T>();
        }

        _laneMask = laneMask;
        _isPendingRemove = _pendingRemove.Contains;
    }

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

        Insert(item);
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
            int mask = LaneMask(item);
            for (var i = 0; i < _lanes.Length; i++)
            {
                if ((mask & (1 << i)) != 0)
                {
                    _lanes[i].Remove(item);
                }
            }
        }
    }

    /// <summary>Calls the action on every item present when the walk began, skipping those removed since.</summary>
    public void ForEach(Action<T> action) => Walk(_items, action);

    /// <summary>The same over one lane.</summary>
    public void ForEach(int lane, Action<T> action) => Walk(_lanes[lane], action);

    public void ApplyPending()
    {
        if (_walking > 0)
        {
            return;
        }

        if (_pendingRemove.Count > 0)
        {
            _items.RemoveAll(_isPendingRemove);
            foreach (var lane in _lanes)
            {
                lane.RemoveAll(_isPendingRemove);
            }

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
                Insert(item);
            }

            _pendingAdd.Clear();
        }
    }

    private void Walk(List<T> items, Action<T> action)
    {
        _walking++;
        try
        {
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = items[i];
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

    private void Insert(T item)
    {
        if (!_members.Add(item))
        {
            return;
        }

        _items.Add(item);
        int mask = LaneMask(item);
        for (var i = 0; i < _lanes.Length; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                _lanes[i].Add(item);
            }
        }
    }

    private int LaneMask(T item) => _laneMask?.Invoke(item) ?? 0;
}
