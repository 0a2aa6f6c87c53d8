namespace Quorvel.Lua;

/// <summary>
/// Native objects held by scripts: id → object, and object → id of its live userdata (reference types only).
/// Each userdata gets its own id; the id is freed by the userdata's <c>__gc</c>. Ids start at 1.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _items = new object?[256];
    private int[] _nextFree = new int[256];
    private int _freeHead;
    private int _end = 1;
    private int _count;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _count;

    public int Add(object obj, bool track)
    {
        int id;
        if (_freeHead != 0)
        {
            id = _freeHead;
            _freeHead = _nextFree[id];
        }
        else
        {
            if (_end == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _nextFree, _nextFree.Length * 2);
            }
            id = _end++;
        }
        _items[id] = obj;
        _count++;
        if (track)
            _ids[obj] = id;
        return id;
    }

    public bool TryGetId(object obj, out int id) => _ids.TryGetValue(obj, out id);

    public object? Get(int id) => (uint)id < (uint)_end ? _items[id] : null;

    public void Remove(int id)
    {
        if ((uint)id >= (uint)_end || id == 0)
            return;
        var obj = _items[id];
        if (obj is null)
            return;
        if (_ids.TryGetValue(obj, out var current) && current == id)
            _ids.Remove(obj);
        _items[id] = null;
        _nextFree[id] = _freeHead;
        _freeHead = id;
        _count--;
    }

    public void Clear()
    {
        _items = new object?[16];
        _nextFree = new int[16];
        _freeHead = 0;
        _end = 1;
        _count = 0;
        _ids.Clear();
    }
}
