using Quorvel.Engine;

namespace Quorvel.Client;

public static class EngineObjectExtention
{
    /// <summary>True for none and for an engine object that has been destroyed.</summary>
    public static bool IsNull(this object? o) => o is null || (o is EngineObject e && !EngineObject.IsAlive(e));
}
