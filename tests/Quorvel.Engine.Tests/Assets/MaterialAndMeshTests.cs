/*
 * Checks the importers for materials, meshes and fonts by writing small files and reading the
 * loaded objects back. The material and mesh files are inline JSON whose numbers differ enough to
 * reveal swapped or misplaced values. The font test instead copies a real font from the
 * repository, found by walking up from the test output folder.
 */
using System.Numerics;
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Assets;

public class MaterialAndMeshTests : AssetTestBase
{
    [Fact]
    public void A_material_file_sets_shader_properties_textures_with_offset_and_scale_and_keywords()
    {
        Resource("tex/stripes.png", TinyPng.Solid(4, 4, 1, 2, 3));
        Resource("mat/belt.mat", """
            { "shader": "Quorvel/Scroll", "renderQueue": 3100,
              "floats": { "_Speed": 1.5 },
              "colors": { "_Color": [1, 0.5, 0.25, 1], "_Tint": "#FF000080" },
              "vectors": { "_Params": [1, 2, 3, 4] },
              "textures": { "_MainTex": { "asset": "tex/stripes.png", "offset": [0.5, 0], "scale": [2, 1] }, "_Mask": null },
              "keywords": [ "SCROLL_ON", "GRAY" ] }
            """);

        var material = Resources.Load<Material>("mat/belt")!;

        Assert.Equal(("Quorvel/Scroll", "belt", 3100), (material.shader.name, material.name, material.renderQueue));
        Assert.Equal(1.5f, material.GetFloat("_Speed"));
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), material.GetColor("_Color"));
        // The hex form is red, green, blue, alpha, so the final 80 is 128 in decimal. The other
        // colour in the file uses the array form, with parts from 0 to 1.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), material.GetColor("_Tint"));
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_Params"));
        Assert.Same(Resources.Load<Texture2D>("tex/stripes"), material.mainTexture);
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(2, 1)), (material.mainTextureOffset, material.mainTextureScale));
        // A null texture in the file still declares the property: it exists on the material but
        // holds nothing.
        Assert.True(material.HasProperty("_Mask"));
        Assert.Null(material.GetTexture("_Mask"));
        // Sorted before comparing, so the test does not depend on the order in which the material
        // keeps its keywords.
        Assert.Equal(["GRAY", "SCROLL_ON"], material.shaderKeywords.Order());
    }

    [Fact]
    public void A_mesh_file_gives_vertices_sub_meshes_bone_weights_and_bind_poses()
    {
        // The bone lists have one, two or four entries, so the importer must accept fewer than
        // four and line each weight up with its bone. Every per-vertex list has four entries to
        // match the four vertices.
        Resource("mesh/quad.mesh", """
            { "vertices": [[0, 0, 0], [1, 0, 0], [1, 1, 0], [0, 1, 0]],
              "normals": [[0, 0, -1], [0, 0, -1], [0, 0, -1], [0, 0, -1]],
              "uv": [[0, 0], [1, 0], [1, 1], [0, 1]],
              "subMeshes": [[0, 1, 2], [0, 2, 3]],
              "boneWeights": [ { "bones": [0], "weights": [1] }, { "bones": [0, 1], "weights": [0.5, 0.5] },
                               { "bones": [1], "weights": [1] }, { "bones": [1, 0, 0, 0], "weights": [1, 0, 0, 0] } ],
              "bindposes": [ [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1], [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -1, 0, 0, 1] ] }
            """);

        var mesh = Resources.Load<Mesh>("mesh/quad")!;

        Assert.Equal((4, 2), (mesh.vertexCount, mesh.subMeshCount));
        // Sub-mesh 1 is the second index list, and its indices still count from the start of the
        // shared vertex array.
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(new Vector2(1, 1), mesh.uv[2]);
        Assert.Equal(-Vector3.UnitZ, mesh.normals[3]);
        Assert.Equal((0, 1, 0.5f, 0.5f), (mesh.boneWeights[1].boneIndex0, mesh.boneWeights[1].boneIndex1, mesh.boneWeights[1].weight0, mesh.boneWeights[1].weight1));
        // The sixteen numbers are read row by row with the translation in the last row, so the -1
        // at index 12 becomes a move of -1 along x.
        Assert.Equal(Matrix4x4.CreateTranslation(-1, 0, 0), mesh.bindposes[1]);
        Assert.Equal((Vector3.Zero, new Vector3(1, 1, 0)), mesh.bounds);
    }

    [Fact]
    public void A_mesh_with_an_index_past_its_vertices_loads_nothing_and_per_vertex_arrays_of_the_wrong_length_are_left_out()
    {
        // Three vertices allow indices 0 to 2, so index 3 makes the whole mesh unusable and the
        // load gives null.
        Resource("mesh/bad.mesh", """{ "vertices": [[0, 0, 0], [1, 0, 0], [1, 1, 0]], "subMeshes": [[0, 1, 3]] }""");
        // One uv entry for three vertices is a milder fault: only the uv array is dropped, and the
        // mesh loads with its triangles. This file also uses the flat "triangles" list in place of
        // "subMeshes".
        Resource("mesh/short.mesh", """{ "vertices": [[0, 0, 0], [1, 0, 0], [1, 1, 0]], "uv": [[0, 0]], "triangles": [0, 1, 2] }""");
        using var log = new LogCapture();

        Assert.Null(Resources.Load<Mesh>("mesh/bad"));
        var mesh = Resources.Load<Mesh>("mesh/short")!;

        Assert.Empty(mesh.uv);
        Assert.Equal([0, 1, 2], mesh.triangles);
        Assert.True(log.Has("Resources/mesh/bad.mesh", LogType.Error));
        Assert.True(log.Has("Resources/mesh/short.mesh: uv has 1 entries for 3 vertices", LogType.Error));
    }

    [Fact]
    public void A_font_file_loads_with_its_metrics()
    {
        Resource("fonts/cjk.ttf", File.ReadAllBytes(BundledFontPath()));

        var font = Resources.Load<Font>("fonts/cjk")!;

        Assert.Equal("cjk", font.name);
        Assert.True(font.HasGlyph(0x4E2D)); // 中
        Assert.True(font.MeasureText("\u4E2D\u6587", 20).X > 0); // this font has no Latin letters
    }

    /// <summary>
    /// Climbs from the test output folder to the one holding the solution file, so it works
    /// whatever the depth of the build folder. Parent is null above the root, which ends the loop
    /// and leads to the exception. Only the solution file is checked for; a missing font surfaces
    /// when the caller reads it.
    /// </summary>
    static string BundledFontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return Path.Combine(dir.FullName, "content", "fonts", "DroidSansFallbackFull.ttf");
        }
        throw new FileNotFoundException("Quorvel.slnx not found above the test output.");
    }
}
