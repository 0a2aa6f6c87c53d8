using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>
/// Creates, pools and retires the game's effects and bullets. One per process, created on first use. For now it
/// holds what the host sets up at boot (the container of parked instances) and the clean-up it calls before a
/// restart; generation, pooling and ids come with the effects work.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public sealed class EffectMgr
{
    public static EffectMgr Instance { get; } = new();

    EffectMgr() { }

    /// <summary>World position at which new instances are made, before they are placed.</summary>
    public Vector3 preparePos = new(0, -1000, 0);

    /// <summary>Parent of every parked instance; the host sets it to its child object "Effects".</summary>
    public Transform? objectContainer;

    /// <summary>Forgets every cache record and destroys what is parked under the container.</summary>
    public void ClearCache()
    {
        if (!EngineObject.IsAlive(objectContainer))
            return;
        for (int i = objectContainer!.childCount - 1; i >= 0; i--)
            EngineObject.Destroy(objectContainer.GetChild(i).gameObject);
    }
}
