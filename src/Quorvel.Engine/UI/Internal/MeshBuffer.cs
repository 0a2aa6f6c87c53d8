namespace Quorvel.Engine.UI.Internal;

/// <summary>A graphic's triangles (three vertices each) in local space, kept between rebuilds so drawing reuses them.</summary>
internal sealed class MeshBuffer
{
    Vertex2D[] _items = Array.Empty<Vertex2D>();

    public int Count { get; private set; }

    public ReadOnlySpan<Vertex2D> Span => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Reserve(int count)
    {
        if (_items.Length < count)
            Array.Resize(ref _items, Math.Max(count, _items.Length * 2));
    }

    public void Add(Vertex2D vertex)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, Math.Max(6, _items.Length * 2));
        _items[Count++] = vertex;
    }
}
