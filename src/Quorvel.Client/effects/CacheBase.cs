namespace Quorvel.Client;

/// <summary>One cache record of the effect manager: a path, whether its configuration is loading, and when it was last used.</summary>
[Quorvel.Lua.ScriptVisible]
public class CacheBase
{
    public string effectPath = string.Empty;
    public bool loading;
    /// <summary>Scaled game-clock seconds of the last use.</summary>
    public float createTime;

    public virtual void Release()
    {
        loading = false;
        createTime = 0f;
    }
}
