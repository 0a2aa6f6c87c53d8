namespace Quorvel.Lua;

/// <summary>
/// Native objects held by scripts: id → object, and object → id of its live userdata (reference types only).
/// Each userdata gets its own id; the id is freed by the userdata's <c>__gc</c>. Ids start at 1.
/// A value boxed by the binding itself is marked reusable: nothing outside the binding holds that box, so once its
/// userdata is collected the box may carry the next value of its type.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _items = new object?[256];
    private int[] _nextFree = new int[256];
    private bool[] _reusable = new bool[256];
    private int _freeHead;
    private int _end = 1;
    private int _count;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _count;

    public int Add(object obj, bool track, bool reusable = false)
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
                Array.Resize(ref _reusable, _reusable.Length * 2);
            }
            id = _end++;
        }
        _items[id] = obj;
        _reusable[id] = reusable;
        _count++;
        if (track)
            _ids[obj] = id;
        return id;
    }

    public bool TryGetId(object obj, out int id) => _ids.TryGetValue(obj, out id);

    public object? Get(int id) => (uint)id < (uint)_end ? _items[id] : null;

    /// <summary>Whether the object under <paramref name="id"/> is a box of the binding's own, reused once let go.</summary>
    public bool IsReusable(int id) => (uint)id < (uint)_end && _reusable[id];

    public void Remove(int id) => Remove(id, out _);

    /// <summary>Frees the id; <paramref name="reusableBox"/> is the object when it is a box the binding may reuse.</summary>
    public void Remove(int id, out object? reusableBox)
    {
        reusableBox = null;
        if ((uint)id >= (uint)_end || id == 0)
            return;
        var obj = _items[id];
        if (obj is null)
            return;
        if (_reusable[id])
            reusableBox = obj;
        _reusable[id] = false;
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
        _reusable = new bool[16];
        _freeHead = 0;
        _end = 1;
        _count = 0;
        _ids.Clear();
    }
}
