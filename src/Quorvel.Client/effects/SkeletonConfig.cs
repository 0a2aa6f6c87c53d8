using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The skeleton data of a character animated by the skeleton runtime, loaded by path for the scripts.</summary>
[Quorvel.Lua.ScriptVisible]
public class SkeletonConfig : ConfigAsset
{
    public SkeletonData? data;
}
