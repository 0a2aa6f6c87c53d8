using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>A curve authored as content, loaded by path for the scripts.</summary>
[Quorvel.Lua.ScriptVisible]
public class AniCurveConfig : ConfigAsset
{
    public AnimationCurve curve = new();
}
