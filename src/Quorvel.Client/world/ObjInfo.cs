using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Objects listed under one tag of a <see cref="SceneRef"/>.</summary>
[ScriptVisible, Serializable]
public class ObjInfo
{
    public string refTag = "";
    public List<GameObject?> objs = new();
}
