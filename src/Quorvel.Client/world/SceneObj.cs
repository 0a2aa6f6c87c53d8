using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A marker whose tag is set in the scene.</summary>
[ScriptVisible]
public class SceneObj : SceneRefTag
{
    public string _refTag = "";

    public override string refTag
    {
        get => _refTag;
        set => _refTag = value ?? "";
    }
}
