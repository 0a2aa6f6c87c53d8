using System.Globalization;
using System.Numerics;

namespace Quorvel.Client.Tests.world;

/// <summary>
/// Character data in the built-in resources of a test world: a skeleton template "chars/cook" (root, "model", hips
/// with a head above and a leg below) and element assets "parts/NAME" whose meshes are one triangle weighted to
/// the named bones (vertex k to bone k mod n). Files go through <c>resource(path, text)</c>.
/// </summary>
internal static class CharacterFixture
{
    public static void Skeleton(Action<string, string> resource, string path = "chars/cook") => resource(path + ".prefab", """
        { "objects": [ { "name": "Cook", "children": [
            { "name": "model" },
            { "name": "hips", "transform": { "position": [0, 1, 0] }, "children": [
                { "name": "head", "transform": { "position": [0, 0.8, 0] } },
                { "name": "legL", "transform": { "position": [0.2, -0.5, 0] } } ] } ] } ] }
        """);

    /// <summary>An element: its template, mesh and materials, and the asset naming them.</summary>
    public static void Element(Action<string, string> resource, string name, string[] bones, string[] materials, float y = 1f, bool withPrefab = true)
    {
        static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
        var weights = string.Join(", ", Enumerable.Range(0, 3).Select(k => $$"""{ "bones": [{{k % bones.Length}}, 0, 0, 0], "weights": [1, 0, 0, 0] }"""));
        // Bind poses of bones at the skeleton's rest places: hips (0, 1, 0), head (0, 1.8, 0), legL (0.2, 0.5, 0).
        var poses = string.Join(", ", bones.Select(b => Translation(-RestPosition(b))));
        resource($"parts/{name}_mesh.mesh", $$"""
            { "vertices": [[0, {{F(y)}}, 0], [1, {{F(y)}}, 0], [0, {{F(y)}}, 1]], "triangles": [0, 1, 2],
              "boneWeights": [{{weights}}], "bindposes": [{{poses}}] }
            """);
        foreach (var m in materials)
            resource($"mats/{m}.mat", """{ "shader": "Unlit/Color" }""");
        resource($"parts/{name}_model.prefab", $$"""
            { "objects": [ { "name": "{{name}}", "components": [
                { "type": "SkinnedMeshRenderer", "fields": { "_sharedMesh": { "asset": "parts/{{name}}_mesh.mesh" } } } ] } ] }
            """);
        var prefab = withPrefab ? $$"""{ "asset": "parts/{{name}}_model.prefab" }""" : "null";
        resource($"parts/{name}.asset", $$"""
            { "type": "CustomizationElementConfig", "fields": { "elementName": "{{name}}", "elementPrefab": {{prefab}},
              "boneNames": [{{string.Join(", ", bones.Select(b => "\"" + b + "\""))}}],
              "sharedMaterials": [{{string.Join(", ", materials.Select(m => $$"""{ "asset": "mats/{{m}}.mat" }"""))}}] } }
            """);
    }

    public static Vector3 RestPosition(string bone) => bone switch
    {
        "hips" => new Vector3(0, 1, 0),
        "head" => new Vector3(0, 1.8f, 0),
        "legL" => new Vector3(0.2f, 0.5f, 0),
        _ => Vector3.Zero,
    };

    static string Translation(Vector3 t)
    {
        var m = Matrix4x4.CreateTranslation(t);
        float[] rows = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
        return "[" + string.Join(", ", rows.Select(f => f.ToString(CultureInfo.InvariantCulture))) + "]";
    }
}
