using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>One interchangeable part of a character: a template with a skinned mesh, the bones it is weighted to and its materials.</summary>
[ScriptVisible]
public class CustomizationElementConfig : ConfigAsset
{
    public string elementName = "";
    public GameObject? elementPrefab;
    /// <summary>Stored with the element and carried into the merge, where it is not applied.</summary>
    public Matrix4x4 smrLocalToWorldMatrix = Matrix4x4.Identity;
    /// <summary>The bones the mesh is weighted to, in the order of its bone indices.</summary>
    public List<string> boneNames = new();
    public List<Material?> sharedMaterials = new();
}
