using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// What one camera draws, in drawing order: first the opaque pass (grouped by texture, then near to far, so
/// texture switches are few and hidden pixels are rejected early), then everything else by sorting layer, order in
/// the layer, material queue and finally far to near, so blended things cover what is behind them (and, at equal
/// depth, by material).
/// </summary>
internal sealed class RenderList
{
    readonly struct Entry(Renderer renderer, int layerValue, int queue, float distance, int textureKey)
    {
        public readonly Renderer Renderer = renderer;
        public readonly int LayerValue = layerValue;
        public readonly int Queue = queue;
        public readonly float Distance = distance;
        public readonly int TextureKey = textureKey;
    }

    readonly List<Entry> _opaque = new();
    readonly List<Entry> _sorted = new();

    static readonly Comparison<Entry> OpaqueOrder = (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.TextureKey.CompareTo(b.TextureKey);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Renderer.Sequence.CompareTo(b.Renderer.Sequence);
    };

    static readonly Comparison<Entry> SortedOrder = (a, b) =>
    {
        int c = a.LayerValue.CompareTo(b.LayerValue);
        if (c != 0) return c;
        c = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
        if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        if (c != 0) return c;
        // At equal depth (a flat scene) renderers of one material go together, so they share a batch.
        c = a.TextureKey.CompareTo(b.TextureKey);
        return c != 0 ? c : a.Renderer.Sequence.CompareTo(b.Renderer.Sequence);
    };

    public int OpaqueCount => _opaque.Count;
    public int SortedCount => _sorted.Count;
    public Renderer Opaque(int index) => _opaque[index].Renderer;
    public Renderer Sorted(int index) => _sorted[index].Renderer;

    /// <summary>Gathers the renderers the camera sees and orders them.</summary>
    public void Build(Camera camera)
    {
        _opaque.Clear();
        _sorted.Clear();
        var registry = RenderRegistry.Current;
        var viewProjection = Culling.ViewProjection(camera);
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.TryGetLocalBounds(out var local) || !camera.DrawsLayer(r.gameObject.layer))
                continue;
            var world = local.Transformed(r.DrawMatrix());
            if (!Culling.Intersects(viewProjection, world))
                continue;
            var material = r.MaterialAt(0);
            float distance = Vector3.Dot(world.center - eye, forward);
            int queue = material?.renderQueue ?? 2000;
            if (r.IsOpaque)
            {
                int textureKey = material?.mainTexture?.GetInstanceID() ?? 0;
                _opaque.Add(new Entry(r, 0, queue, distance, textureKey));
            }
            else
            {
                _sorted.Add(new Entry(r, registry.SortingLayers.ValueOf(r.sortingLayerID), queue, distance, material?.GetInstanceID() ?? 0));
            }
        }
        _opaque.Sort(OpaqueOrder);
        _sorted.Sort(SortedOrder);
    }
}
