namespace Quorvel.Engine.Internal;

/// <summary>
/// The components that receive one kind of call, in the order they joined. Removal leaves a hole that is
/// closed after the frame, so a list can change while it is being walked without allocating.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    bool _hasHoles;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    /// <summary>The backing array, for walks that must not pay for an indexer; valid up to <see cref="Count"/>
    /// until the next <see cref="Add"/> that grows it.</summary>
    public Behaviour?[] Items => _items;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.Slots[slot] >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        behaviour.Slots[slot] = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        int index = behaviour.Slots[slot];
        if (index < 0)
            return;
        _items[index] = null;
        behaviour.Slots[slot] = -1;
        _hasHoles = true;
    }

    public void Compact()
    {
        if (!_hasHoles)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
                continue;
            b.Slots[slot] = write;
            _items[write++] = b;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _hasHoles = false;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
                b.Slots[slot] = -1;
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _hasHoles = false;
    }
}
