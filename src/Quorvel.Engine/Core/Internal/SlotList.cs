namespace Quorvel.Engine.Internal;

/// <summary>An item that knows its index in one or more <see cref="SlotList{T}"/>s (-1 when it is in none).</summary>
internal interface ISlotted
{
    ref int SlotIn(int list);
}

/// <summary>
/// Items in the order they joined. Removal leaves a hole that <see cref="Compact"/> closes after the frame, so a
/// list can change while it is being walked, nothing shifts per removal and nothing is allocated in steady state.
/// Each item keeps its own index (<see cref="ISlotted"/>), which makes removal O(1).
/// </summary>
internal sealed class SlotList<T>(int list, int capacity = 64) where T : class, ISlotted
{
    T?[] _items = new T?[capacity];
    int _count;
    bool _hasHoles;

    public int Count => _count;

    public T? this[int index] => _items[index];

    /// <summary>The backing array, for walks that must not pay for an indexer; valid up to <see cref="Count"/>
    /// until the next <see cref="Add"/> that grows it.</summary>
    public T?[] Items => _items;

    public void Add(T item)
    {
        ref int slot = ref item.SlotIn(list);
        if (slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        ref int slot = ref item.SlotIn(list);
        int index = slot;
        if (index < 0 || index >= _count || !ReferenceEquals(_items[index], item))
            return;
        _items[index] = null;
        slot = -1;
        _hasHoles = true;
    }

    public void Compact()
    {
        if (!_hasHoles)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            item.SlotIn(list) = write;
            _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _hasHoles = false;
    }

    /// <summary>Empties the list; every item still in it leaves it and is handed to <paramref name="drop"/>.</summary>
    public void Clear(Action<T>? drop = null)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is not { } item)
                continue;
            item.SlotIn(list) = -1;
            drop?.Invoke(item);
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _hasHoles = false;
    }
}
