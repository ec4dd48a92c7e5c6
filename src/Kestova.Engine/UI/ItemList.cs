using Kestova.Engine.Core;

namespace Kestova.Engine.UI;

/// <summary>
/// A list of repeated items made from one template: the layout gives the builder of one item
/// (it returns the item's view component), the screen says how many items it wants and fills
/// each. Items are made when first needed, kept, and switched off when the list gets shorter,
/// so refilling a list makes no new objects. The content's stack or grid layout places them.
/// </summary>
public sealed class ItemList<TItem> : Behaviour
    where TItem : Component
{
    private readonly List<TItem> _items = new();
    private Func<Transform, int, TItem>? _template;
    private RectTransform? _content;
    private int _count;

    /// <summary>The rectangle the items are made in (the list's own one unless configured).</summary>
    public RectTransform Content => _content ?? (RectTransform)Transform;

    /// <summary>The items in use, in order.</summary>
    public IReadOnlyList<TItem> Items => _items.GetRange(0, _count);

    public int Count => _count;

    /// <summary>Sets the item builder (it receives the content and the item's index) and the content.</summary>
    public ItemList<TItem> Configure(Func<Transform, int, TItem> template, RectTransform? content = null)
    {
        _template = template;
        _content = content;
        return this;
    }

    /// <summary>Makes exactly <paramref name="count"/> items active, building the missing ones.</summary>
    public void SetCount(int count)
    {
        if (_template == null)
        {
            throw new InvalidOperationException($"{SceneObject.Name}: the item list has no template.");
        }

        count = Math.Max(0, count);
        while (_items.Count < count)
        {
            TItem item = _template(Content, _items.Count);
            item.SceneObject.Name = $"{item.SceneObject.Name}_{_items.Count}";
            _items.Add(item);
        }

        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].SceneObject.SetActive(i < count);
        }

        _count = count;
    }

    /// <summary>One item per value, each filled by <paramref name="fill"/> (item, value, index).</summary>
    public void Fill<TData>(IReadOnlyList<TData> values, Action<TItem, TData, int> fill)
    {
        SetCount(values.Count);
        for (int i = 0; i < values.Count; i++)
        {
            fill(_items[i], values[i], i);
        }
    }
}
