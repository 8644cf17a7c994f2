namespace Crumbwick.Engine.Scenes;

/// <summary>
/// Components in the order they woke, for the lifecycle's passes. New ones are appended; a destroyed
/// one is let go at once (its entry is emptied, found by its wake number in a few steps), so it and
/// its object can be collected young instead of staying referenced until the list is next compacted.
/// Passes skip the empty entries; <see cref="Compact"/> closes them up.
/// </summary>
internal sealed class WakeOrderList<T>
    where T : Component
{
    private readonly List<T?> _items = new();
    private readonly List<int> _orders = new();

    /// <summary>Entries, empty ones included (the bound of an index-based pass).</summary>
    public int Count => _items.Count;

    /// <summary>The entry at <paramref name="index"/>, or none when its component has been let go.</summary>
    public T? this[int index] => _items[index];

    /// <summary>Appends a component that has just woken (wake numbers only grow).</summary>
    public void Add(T item)
    {
        _items.Add(item);
        _orders.Add(item.WakeOrder);
    }

    /// <summary>Empties the component's entry, if it has one.</summary>
    public void Forget(T item)
    {
        var index = _orders.BinarySearch(item.WakeOrder);
        if (index >= 0 && ReferenceEquals(_items[index], item))
        {
            _items[index] = null;
        }
    }

    /// <summary>Drops the empty entries and those of destroyed components, keeping the order.</summary>
    public void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == null || item.IsDestroyed)
            {
                continue;
            }

            _items[kept] = item;
            _orders[kept] = _orders[i];
            kept++;
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _orders.RemoveRange(kept, _orders.Count - kept);
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks the entries that still hold a component.</summary>
    public struct Enumerator
    {
        private readonly WakeOrderList<T> _list;
        private int _index;

        internal Enumerator(WakeOrderList<T> list)
        {
            _list = list;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            while (++_index < _list._items.Count)
            {
                var item = _list._items[_index];
                if (item != null)
                {
                    Current = item;
                    return true;
                }
            }

            return false;
        }
    }
}
