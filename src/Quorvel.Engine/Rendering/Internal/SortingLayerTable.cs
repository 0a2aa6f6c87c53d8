namespace Quorvel.Engine.Internal;

/// <summary>The sorting layers of a world, bottom first: "Default" and "global" always exist.</summary>
internal sealed class SortingLayerTable
{
    readonly List<(int Id, string Name)> _layers = [(0, SortingLayer.DefaultName), (1, SortingLayer.GlobalName)];
    int _nextId = 2;

    public int Count => _layers.Count;

    public (int Id, string Name) this[int value] => _layers[value];

    /// <summary>Adds a layer on top of the others; an existing name keeps its place and id.</summary>
    public int Define(string name)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A sorting layer needs a name.", nameof(name));
        int existing = IdOf(name);
        if (existing >= 0)
            return existing;
        int id = _nextId++;
        _layers.Add((id, name));
        return id;
    }

    /// <summary>The id of the named layer, or -1.</summary>
    public int IdOf(string name)
    {
        foreach (var (id, n) in _layers)
        {
            if (n == name)
                return id;
        }
        return -1;
    }

    public string? NameOf(int id)
    {
        foreach (var (i, n) in _layers)
        {
            if (i == id)
                return n;
        }
        return null;
    }

    /// <summary>Position from the bottom (drawing order), or 0 for an unknown id, which draws as "Default".</summary>
    public int ValueOf(int id)
    {
        for (int v = 0; v < _layers.Count; v++)
        {
            if (_layers[v].Id == id)
                return v;
        }
        return 0;
    }
}
