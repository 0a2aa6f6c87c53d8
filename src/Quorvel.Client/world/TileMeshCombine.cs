using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Settings of the scene tools' mesh combining; nothing happens at run time.</summary>
[ScriptVisible]
public class TileMeshCombine : Behaviour
{
    public string folder = Defines.AssetBundleSceneSourcePath + "/Fbx";
    public string combinedMeshName = "";
}
