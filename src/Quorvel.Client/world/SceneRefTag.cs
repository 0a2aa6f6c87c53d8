using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A marker the scripts find scene places by: each kind of marker answers its own fixed tag.</summary>
[ScriptVisible]
public class SceneRefTag : Behaviour
{
    string _baseTag = "";

    public virtual string refTag
    {
        get => _baseTag;
        set => _baseTag = value ?? "";
    }
}
