using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>The alternative body meshes of one model; one shows at a time.</summary>
[ScriptVisible, Serializable]
public class EmployeeMeshData
{
    public GameObject?[] meshObjs = [];

    /// <summary>Shows only the mesh at <paramref name="meshIdx"/>; −1 (or any index not listed) hides them all.</summary>
    public void SetModelMesh(int meshIdx)
    {
        for (int i = 0; i < meshObjs.Length; i++)
        {
            if (meshObjs[i] is { } go && go)
                go.SetActive(i == meshIdx);
        }
    }
}
