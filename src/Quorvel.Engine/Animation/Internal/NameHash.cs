namespace Quorvel.Engine.Internal;

/// <summary>The 32-bit FNV-1a hash of a name's UTF-16 units: state and parameter names as numbers that stay the same across runs.</summary>
internal static class NameHash
{
    public static int Of(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }
}
