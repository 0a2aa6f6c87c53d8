using System.Buffers;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A copy of a list taken before walking it while callbacks may change it, in a pooled array, so activating and
/// deactivating objects (which pooled UI and effects do every frame) allocates nothing.
/// </summary>
internal readonly struct PooledSnapshot<T> : IDisposable where T : class
{
    readonly T[] _items;

    public PooledSnapshot(List<T> source)
    {
        Count = source.Count;
        _items = ArrayPool<T>.Shared.Rent(Math.Max(1, Count));
        source.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
