using System.Runtime.CompilerServices;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The asset side of one engine world: the resources cache, the loaded bundles and the registered sprite
/// atlases. A new world (a new host) starts without any of them.
/// </summary>
internal sealed class AssetState
{
    static readonly ConditionalWeakTable<EngineWorld, AssetState> States = new();

    static AssetState()
    {
        Resources.AddUnusedAssetSweeper(static () => Current.SweepUnused());
    }

    FolderStore? _resources;

    public static AssetState Current => States.GetValue(EngineWorld.Current, static _ => new AssetState());

    public List<AssetBundle> Bundles { get; } = new();

    public SpriteAtlasRegistry Atlases { get; } = new();

    public FolderStore ResourcesStore(string root)
    {
        if (_resources is null || _resources.Root != root)
            _resources = new FolderStore(root);
        return _resources;
    }

    void SweepUnused()
    {
        _resources?.Cache.Sweep();
        foreach (var bundle in Bundles)
            bundle.Store?.Cache.Sweep();
    }
}
