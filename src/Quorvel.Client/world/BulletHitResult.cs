namespace Quorvel.Client;

/// <summary>What a hit target tells the bullet: whether it was hit, whether the bullet chains on, whether it passes through.</summary>
[Quorvel.Lua.ScriptVisible]
public struct BulletHitResult(bool hit, bool chain, bool through)
{
    public bool isHited = hit;
    public bool isChained = chain;
    public bool isThrough = through;
}
