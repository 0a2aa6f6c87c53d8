using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Switches a character's body meshes, one per model.</summary>
[ScriptVisible]
public class EmployeeMesh : Behaviour
{
    public EmployeeMeshData?[] models = [];

    /// <summary>In model <paramref name="modelIdx"/>, shows only mesh <paramref name="meshIdx"/> (−1 hides them all).</summary>
    public void SetModelMesh(int modelIdx, int meshIdx)
    {
        if ((uint)modelIdx >= (uint)models.Length)
            throw new ArgumentOutOfRangeException(nameof(modelIdx), $"EmployeeMesh {name}: model {modelIdx} outside 0..{models.Length - 1}");
        models[modelIdx]?.SetModelMesh(meshIdx);
    }

    /// <summary>The starting look: models 0 and 1 show mesh 6, model 2 shows none.</summary>
    protected override void Awake()
    {
        for (int i = 0; i < models.Length && i < 3; i++)
            models[i]?.SetModelMesh(i < 2 ? 6 : -1);
    }
}
