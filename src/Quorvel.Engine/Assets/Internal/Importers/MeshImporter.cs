/*
 * Turns the JSON of a mesh file into a single Mesh. Import fills the vertices first, because their
 * count is what PerVertex checks each other per-vertex array against, then the bind poses and
 * sub-mesh triangles, and last the bounds. A per-vertex array that doesn't fit is reported and
 * left empty while the import goes on, but a triangle list the mesh rejects ends it with null.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A ".mesh" file: <c>{"vertices": [[x, y, z]], "normals", "uv", "uv2", "colors", "subMeshes": [[i, j, k, ...]],
/// "boneWeights": [{"bones": [4 indices], "weights": [4 weights]}], "bindposes": [[16 numbers, row by row]]}</c>.
/// Per-vertex arrays are empty or one entry per vertex.
/// </summary>
internal sealed class MeshImporter : AssetImporter
{
    public override string Id => "mesh";
    public override string[] Extensions => [".mesh"];
    public override Type MainType => typeof(Mesh);

    public override EngineObject[]? Import(ImportContext context)
    {
        using var doc = context.ParseJson();
        if (doc is null)
            return null;
        var top = doc.RootElement;
        var reader = new ValueReader(new ReadContext(context.Source, context.Resolver));
        var mesh = new Mesh { name = context.Name };
        mesh.vertices = Read<Vector3[]>(top, "vertices", reader) ?? [];
        int n = mesh.vertexCount;
        mesh.normals = PerVertex(Read<Vector3[]>(top, "normals", reader), n, "normals", context);
        mesh.uv = PerVertex(Read<Vector2[]>(top, "uv", reader), n, "uv", context);
        mesh.uv2 = PerVertex(Read<Vector2[]>(top, "uv2", reader), n, "uv2", context);
        mesh.colors = PerVertex(Read<Color[]>(top, "colors", reader), n, "colors", context);
        mesh.boneWeights = PerVertex(BoneWeights(top, context), n, "boneWeights", context);
        mesh.bindposes = Read<Matrix4x4[]>(top, "bindposes", reader) ?? [];
        // A file without a readable "subMeshes" may give one flat "triangles" list instead, which
        // becomes sub-mesh 0. With neither, the mesh keeps its vertices and gets no triangles.
        var subMeshes = Read<int[][]>(top, "subMeshes", reader) ?? (Read<int[]>(top, "triangles", reader) is { } tris ? [tris] : []);
        if (subMeshes.Length > 0)
            mesh.subMeshCount = subMeshes.Length;
        try
        {
            // The count is set above so that each index i already has a sub-mesh to fill. A null
            // inner list becomes an empty sub-mesh, which keeps the later ones at their own index.
            for (int i = 0; i < subMeshes.Length; i++)
                mesh.SetTriangles(subMeshes[i] ?? [], i);
        }
        catch (ArgumentOutOfRangeException e)
        {
            context.Error(e.Message);
            return null;
        }
        mesh.RecalculateBounds();
        return [mesh];
    }

    /// <summary>
    /// Gives null both when the property is missing and when the reader can't convert it, so
    /// callers choose the fallback.
    /// </summary>
    static T? Read<T>(JsonElement top, string property, ValueReader reader) where T : class
        => top.TryGetProperty(property, out var json) && reader.TryRead(json, typeof(T), property, null, out var v) ? v as T : null;

    /// <summary>
    /// Missing and empty arrays count as not given and pass without a message. With 24 vertices, 20
    /// normals log an error and the mesh gets none.
    /// </summary>
    static T[] PerVertex<T>(T[]? values, int vertexCount, string what, ImportContext context)
    {
        if (values is null || values.Length == 0)
            return [];
        if (values.Length == vertexCount)
            return values;
        context.Error($"{what} has {values.Length} entries for {vertexCount} vertices; left out");
        return [];
    }

    /// <summary>
    /// One malformed entry discards the whole list, since leaving out just that entry would shift
    /// the later weights onto the wrong vertices.
    /// </summary>
    static BoneWeight[]? BoneWeights(JsonElement top, ImportContext context)
    {
        if (!top.TryGetProperty("boneWeights", out var list) || list.ValueKind != JsonValueKind.Array)
            return null;
        var result = new BoneWeight[list.GetArrayLength()];
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var bones = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("bones", out var b) ? JsonText.Floats(b, 4, 1) : null;
            var weights = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("weights", out var w) ? JsonText.Floats(w, 4, 1) : null;
            if (bones is null || weights is null || bones.Length != weights.Length)
            {
                context.Error($"boneWeights[{i}] needs \"bones\" and \"weights\" of up to four numbers each; left out");
                return null;
            }
            // Entries shorter than four are padded with zeros: bones [3, 7] with weights [0.75,
            // 0.25] give indices 3, 7, 0, 0 and weights 0.75, 0.25, 0, 0.
            float Bone(int k) => k < bones.Length ? bones[k] : 0f;
            float Weight(int k) => k < weights.Length ? weights[k] : 0f;
            result[i++] = new BoneWeight
            {
                boneIndex0 = (int)Bone(0), boneIndex1 = (int)Bone(1), boneIndex2 = (int)Bone(2), boneIndex3 = (int)Bone(3),
                weight0 = Weight(0), weight1 = Weight(1), weight2 = Weight(2), weight3 = Weight(3),
            };
        }
        return result;
    }
}
