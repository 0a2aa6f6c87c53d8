namespace Quorvel.Engine.Internal;

/// <summary>
/// The enabled cameras and renderers of the running world, and its sorting layers. A new world (a new host)
/// starts with an empty registry, so nothing from an earlier run is drawn or counted.
/// </summary>
internal sealed class RenderRegistry
{
    static RenderRegistry? _current;
    static EngineWorld? _owner;

    readonly List<Camera> _cameras = new();
    readonly List<Renderer> _renderers = new();
    int _sequence;

    public static RenderRegistry Current
    {
        get
        {
            var world = EngineWorld.Current;
            if (!ReferenceEquals(_owner, world) || _current is null)
            {
                _owner = world;
                _current = new RenderRegistry();
            }
            return _current;
        }
    }

    public SortingLayerTable SortingLayers { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers; the order is not meaningful (removal swaps the last one in).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    public void Remove(Camera camera) => _cameras.Remove(camera);

    public void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            return;
        renderer.RegistryIndex = _renderers.Count;
        renderer.Sequence = _sequence++;
        _renderers.Add(renderer);
    }

    public void Remove(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || !ReferenceEquals(_renderers[index], renderer))
            return;
        int last = _renderers.Count - 1;
        if (index != last)
        {
            var moved = _renderers[last];
            _renderers[index] = moved;
            moved.RegistryIndex = index;
        }
        _renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    /// <summary>Cameras in drawing order: lowest depth first, then the order they were enabled.</summary>
    public void CamerasInDrawOrder(List<Camera> result)
    {
        result.Clear();
        result.AddRange(_cameras);
        // Insertion sort keeps equal depths in enabling order and allocates nothing.
        for (int i = 1; i < result.Count; i++)
        {
            var c = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].depth > c.depth)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = c;
        }
    }
}
