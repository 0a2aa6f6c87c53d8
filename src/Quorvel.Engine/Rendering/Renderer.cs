using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Something a camera draws: materials (one per sub-mesh), a sorting layer and order, and world bounds.
/// Only enabled renderers on active objects are drawn, by cameras whose culling mask holds the object's layer.
/// </summary>
public abstract partial class Renderer : Behaviour
{
    [Serialized] Material?[] _materials = [];
    [Serialized] int _sortingLayerID;
    [Serialized] int _sortingOrder;
    bool[] _instanced = [];

    internal int RegistryIndex = -1;
    /// <summary>Enabling order, the last tie-breaker of sorting so equal renderers keep a steady order.</summary>
    internal int Sequence;

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot(0, value, instanced: false);
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _instanced = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first use, so changing it changes only this renderer.</summary>
    public Material? material
    {
        get => InstanceOf(0);
        set => SetSlot(0, value, instanced: false);
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
                InstanceOf(i);
            return (Material?[])_materials.Clone();
        }
        set => sharedMaterials = value;
    }

    public int sortingLayerID
    {
        get => _sortingLayerID;
        set => _sortingLayerID = value;
    }

    /// <summary>The layer's name; an unknown name logs a warning and puts the renderer on "Default".</summary>
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerID) is { Length: > 0 } n ? n : SortingLayer.DefaultName;
        set
        {
            int id = RenderRegistry.Current.SortingLayers.IdOf(value ?? "");
            if (id < 0)
            {
                Log.Warning("Sorting layer '{0}' is not defined; {1} stays on Default.", value ?? "", gameObject.name);
                id = 0;
            }
            _sortingLayerID = id;
        }
    }

    /// <summary>Order inside the sorting layer: higher draws later (on top).</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public Bounds bounds => TryGetLocalBounds(out var local) ? local.Transformed(DrawMatrix()) : new Bounds(transform.position, default);

    /// <summary>True when some enabled camera that draws this object's layer has it in view.</summary>
    public bool isVisible => isActiveAndEnabled && Culling.IsVisibleToAnyCamera(this);

    /// <summary>The material of a slot for drawing (shared or instanced).</summary>
    internal Material? MaterialAt(int index) => WithBlock(index, (uint)index < (uint)_materials.Length ? _materials[index] : null);

    internal int MaterialCount => _materials.Length;

    /// <summary>Drawn in the pass of opaque geometry (front to back, depth written) rather than sorted by layer.</summary>
    internal virtual bool IsOpaque => false;

    /// <summary>Local space to world space for the drawn geometry.</summary>
    internal virtual System.Numerics.Matrix4x4 DrawMatrix() => transform.localToWorldMatrix;

    /// <summary>Bounds of the drawn geometry in the space of <see cref="DrawMatrix"/>; false when there is nothing to draw.</summary>
    internal abstract bool TryGetLocalBounds(out Bounds local);

    /// <summary>Submits the renderer's geometry for one camera.</summary>
    internal abstract void Draw(IWorldCanvas canvas, Camera camera);

    Material? InstanceOf(int index)
    {
        if ((uint)index >= (uint)_materials.Length)
            return null;
        var shared = _materials[index];
        if (shared is null || IsInstanced(index))
            return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        SetSlot(index, copy, instanced: true);
        return copy;
    }

    // Instancing is not saved: a clone shares its source's materials until it asks for its own.
    bool IsInstanced(int index) => index < _instanced.Length && _instanced[index];

    void SetSlot(int index, Material? value, bool instanced)
    {
        if (_materials.Length <= index)
            Array.Resize(ref _materials, index + 1);
        if (_instanced.Length != _materials.Length)
            Array.Resize(ref _instanced, _materials.Length);
        _materials[index] = value;
        _instanced[index] = instanced;
    }

    /// <summary>Subclasses that override this must call it: it is what makes the renderer drawn.</summary>
    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
