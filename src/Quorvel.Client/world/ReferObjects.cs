using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Hands a template's parts to the scripts by name: names with a parallel list of object and component references
/// filled in the template data, plus a small cache of values by key for the scripts' own use.
/// </summary>
[ScriptVisible]
public class ReferObjects : Behaviour
{
    public List<string> names = new();
    public EngineObject?[]? monos;
    /// <summary>For the scripts' own bookkeeping; never read here.</summary>
    public bool isDestroyed;
    readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);

    public int Length => monos?.Length ?? 0;

    /// <summary>The reference listed under the first occurrence of <paramref name="n"/>, or none.</summary>
    public EngineObject? Get(string n)
    {
        int i = names.IndexOf(n);
        return i >= 0 && monos is not null && i < monos.Length ? monos[i] : null;
    }

    public bool HasKey(string key) => names.Contains(key);

    /// <summary>Sets tb[name] = reference for every name in order (a later duplicate overwrites an earlier one).</summary>
    public LuaTable ExportToLuaTable(LuaTable tb)
    {
        for (int i = 0; i < names.Count; i++)
            tb.Set(names[i], monos is not null && i < monos.Length ? monos[i] : null);
        return tb;
    }

    public void SaveCache(string k, object? v) => _cache[k] = v;

    public object? GetCache(string k) => _cache.GetValueOrDefault(k);
}
