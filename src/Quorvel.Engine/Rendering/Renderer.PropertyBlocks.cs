namespace Quorvel.Engine;

public abstract partial class Renderer
{
    MaterialPropertyBlock?[] _blocks = [];
    // The material drawn for a slot with a block: a copy of the slot's material with the block applied, rebuilt
    // only when either changes.
    (Material Source, int SourceVersion, int BlockVersion, Material Drawn)?[] _blended = [];

    public bool HasPropertyBlock()
    {
        foreach (var block in _blocks)
            if (block is { isEmpty: false })
                return true;
        return false;
    }

    /// <summary>Copies the slot's block into <paramref name="properties"/> (empty when the slot has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties, int materialIndex)
    {
        if ((uint)materialIndex < (uint)_blocks.Length && _blocks[materialIndex] is { } block)
            properties.CopyFrom(block);
        else
            properties.Clear();
    }

    public void GetPropertyBlock(MaterialPropertyBlock properties) => GetPropertyBlock(properties, 0);

    /// <summary>Sets (a copy of) the block for a slot; null or an empty block removes it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex)
    {
        if (materialIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(materialIndex));
        if (_blocks.Length <= materialIndex)
        {
            Array.Resize(ref _blocks, materialIndex + 1);
            Array.Resize(ref _blended, materialIndex + 1);
        }
        if (properties is null || properties.isEmpty)
        {
            _blocks[materialIndex] = null;
            _blended[materialIndex] = null;
            return;
        }
        var own = _blocks[materialIndex] ??= new MaterialPropertyBlock();
        own.CopyFrom(properties);
    }

    public void SetPropertyBlock(MaterialPropertyBlock? properties) => SetPropertyBlock(properties, 0);

    Material? WithBlock(int index, Material? material)
    {
        if (material is null || (uint)index >= (uint)_blocks.Length || _blocks[index] is not { } block)
            return material;
        if (_blended[index] is { } cached && ReferenceEquals(cached.Source, material)
            && cached.SourceVersion == material.Version && cached.BlockVersion == block.Version)
            return cached.Drawn;
        var drawn = new Material(material);
        block.ApplyTo(drawn);
        _blended[index] = (material, material.Version, block.Version, drawn);
        return drawn;
    }
}
