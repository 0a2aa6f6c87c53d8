using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Lists of scene objects under tags, for the scripts to look up.</summary>
[ScriptVisible]
public class SceneRef : Behaviour
{
    public List<ObjInfo> objs = new();

    /// <summary>The first entry with that tag, or none.</summary>
    public ObjInfo? GetObjInfo(string refTag)
    {
        foreach (var info in objs)
        {
            if (info is not null && info.refTag == refTag)
                return info;
        }
        return null;
    }

    /// <summary>The object at <paramref name="index"/> under the tag; none without the tag; an index outside the list is an error.</summary>
    public GameObject? GetObj(string refTag, int index)
    {
        var info = GetObjInfo(refTag);
        if (info is null)
            return null;
        if ((uint)index >= (uint)info.objs.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"SceneRef {refTag}: index {index} outside 0..{info.objs.Count - 1}");
        return info.objs[index];
    }
}
