using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Built-in resources of the player.</summary>
public static partial class Resources
{
    static readonly List<Action> UnusedAssetSweepers = new();

    /// <summary>Lets an asset cache drop what nothing references when <see cref="UnloadUnusedAssets"/> runs.</summary>
    public static void AddUnusedAssetSweeper(Action sweep) => UnusedAssetSweepers.Add(sweep);

    /// <summary>Frees assets nothing references; completes at the start of the next frame.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        EngineWorld.Current.MainThread.Post(() =>
        {
            foreach (var sweep in UnusedAssetSweepers.ToArray())
            {
                try { sweep(); }
                catch (Exception e) { Log.Exception(e); }
            }
            GC.Collect();
            op.Complete();
        });
        return op;
    }
}
