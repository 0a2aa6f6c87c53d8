using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Where a passer-by appears and where it walks to.</summary>
[ScriptVisible, Serializable]
public class LinePoint
{
    public GameObject? startPoint;
    public GameObject? endPoint;
}
