namespace Quorvel.Engine.Internal;

/// <summary>
/// The running tweens, in the order they were made. Removal leaves a hole that one pass closes after the frame,
/// so tweens can be killed while the list is walked and nothing shifts per removal.
/// </summary>
internal sealed class TweenList
{
    Tween?[] _items = new Tween?[256];
    int _count;
    bool _hasHoles;

    public int Count => _count;

    public Tween? this[int index] => _items[index];

    public void Add(Tween tween)
    {
        if (tween.Slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        tween.Slot = _count;
        _items[_count++] = tween;
    }

    public void Remove(Tween tween)
    {
        int index = tween.Slot;
        if (index < 0 || index >= _count || !ReferenceEquals(_items[index], tween))
            return;
        _items[index] = null;
        tween.Slot = -1;
        _hasHoles = true;
    }

    public void Compact()
    {
        if (!_hasHoles)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var t = _items[read];
            if (t is null)
                continue;
            t.Slot = write;
            _items[write++] = t;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _hasHoles = false;
    }

    /// <summary>Empties the list, handing every tween still in it to <paramref name="drop"/>.</summary>
    public void Clear(Action<Tween> drop)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } t)
                drop(t);
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _hasHoles = false;
    }
}
