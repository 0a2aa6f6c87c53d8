using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

public partial class VirtualList
{
    /// <summary>An entry template and its extent along the list's axis.</summary>
    [Serializable, ScriptVisible]
    public sealed class PrefabInfo
    {
        public float defaultSize;
        public GameObject? model;

        public PrefabInfo() { }

        public PrefabInfo(float sz, GameObject go)
        {
            defaultSize = sz;
            model = go;
        }
    }

    /// <summary>One list position; it has an object only while it is in view.</summary>
    [ScriptVisible]
    public sealed class ListItem
    {
        public GameObject? gameObject;
        public string tag = "";
        public string prefabName = "";
        public int index;
        /// <summary>Leading edge along the axis, in content coordinates.</summary>
        public float startPos;
        /// <summary>Trailing edge along the axis, in content coordinates.</summary>
        public float endPos;
        public float size;

        /// <summary>Copies the named references of the entry's object (its <see cref="ReferObjects"/>) into <paramref name="tb"/>.</summary>
        public LuaTable Export(LuaTable tb)
        {
            if (gameObject is not null && gameObject.GetComponent<ReferObjects>() is { } refs)
                refs.ExportToLuaTable(tb);
            return tb;
        }
    }
}
