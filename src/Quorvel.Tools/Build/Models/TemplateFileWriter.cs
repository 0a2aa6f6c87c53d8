/*
 * Writes a node tree as nested JSON objects in two passes. NumberTransforms first gives every node
 * an id; WriteNode then descends the same tree, writing placement, components and children. The
 * ids live in the instance, so each call of Write makes its own writer and numbering starts at 1
 * again. Meshes and materials come from a callback that is asked while a node is being written,
 * and the importer uses that moment to create their files.
 */
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;

namespace Quorvel.Tools.Build.Models;

/// <summary>
/// The model's node tree as a ".prefab" under one root named after the file: each node an object with its local
/// placement, a skinned node a <c>SkinnedMeshRenderer</c> bound to its joints' objects, any other mesh node a
/// <c>MeshFilter</c> and <c>MeshRenderer</c>.
/// </summary>
internal sealed class TemplateFileWriter
{
    /// <summary>The asset references the template uses for a node's mesh and materials.</summary>
    public sealed record NodeAssets(string Mesh, string?[] Materials);

    /// <summary>
    /// Filled completely before writing starts; a node missing here is outside the written tree.
    /// </summary>
    readonly Dictionary<Node, int> _transformIds = [];
    readonly Func<Node, NodeAssets?> _assetsOf;
    int _nextId = 1;

    TemplateFileWriter(Func<Node, NodeAssets?> assetsOf) => _assetsOf = assetsOf;

    /// <summary>
    /// The enclosing root object gets only a name and children, with no transform id, so references
    /// can point only at nodes below it.
    /// </summary>
    public static byte[] Write(string rootName, IReadOnlyList<Node> roots, Func<Node, NodeAssets?> assetsOf)
    {
        var writer = new TemplateFileWriter(assetsOf);
        // Ids first, so a renderer can point at joints written after it.
        writer.NumberTransforms(roots);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("objects");
            w.WriteStartObject();
            w.WriteString("name", rootName);
            w.WriteStartArray("children");
            foreach (var node in roots)
            {
                writer.WriteNode(w, node);
            }

            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Numbers depth first, parent before children: hips with legL and legR get 1, 2 and 3. It must
    /// reach every node WriteNode reaches, as WritePlacement looks ids up without a fallback.
    /// </summary>
    void NumberTransforms(IEnumerable<Node> nodes)
    {
        foreach (var node in nodes)
        {
            _transformIds[node] = _nextId++;
            NumberTransforms(node.VisualChildren);
        }
    }

    void WriteNode(Utf8JsonWriter w, Node node)
    {
        w.WriteStartObject();
        // Clip paths are built from the same NodeNames.Of, so a name changed only here would leave
        // curves without their object.
        w.WriteString("name", NodeNames.Of(node));
        WritePlacement(w, node);
        // Null means the node has no mesh; it is still written, because it may be a joint or a
        // parent.
        if (_assetsOf(node) is { } assets)
        {
            w.WriteStartArray("components");
            if (node.Skin is { } skin)
            {
                WriteSkinned(w, skin, assets);
            }
            else
            {
                WriteComponent(w, "MeshFilter", () => Asset(w, "_mesh", assets.Mesh));
                WriteComponent(w, "MeshRenderer", () => Materials(w, assets));
            }

            w.WriteEndArray();
        }

        w.WriteStartArray("children");
        foreach (var child in node.VisualChildren)
        {
            WriteNode(w, child);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    void WritePlacement(Utf8JsonWriter w, Node node)
    {
        Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation);
        w.WriteStartObject("transform");
        w.WriteNumber("id", _transformIds[node]);
        // The "is var" pattern always matches and merely names the converted value, so the empty
        // array is never chosen.
        Numbers(w, "position", Handedness.Point(translation) is var p ? [p.X, p.Y, p.Z] : []);
        Numbers(w, "rotation", Handedness.Rotation(rotation) is var q ? [q.X, q.Y, q.Z, q.W] : []);
        Numbers(w, "scale", [scale.X, scale.Y, scale.Z]);
        w.WriteEndObject();
    }

    void WriteSkinned(Utf8JsonWriter w, Skin skin, NodeAssets assets)
    {
        WriteComponent(w, "SkinnedMeshRenderer", () =>
        {
            Asset(w, "_sharedMesh", assets.Mesh);
            w.WriteStartArray("_bones");
            // Bones follow the skin's joint order, the same order the mesh file's bone indices and
            // bind poses use; an unresolved joint still takes its slot as null, so later bones
            // keep their index.
            for (int i = 0; i < skin.JointsCount; i++)
            {
                Reference(w, skin.GetJoint(i).Item1);
            }

            w.WriteEndArray();
            w.WritePropertyName("_rootBone");
            // Falls back to the first joint when the skin names no skeleton, and to null when it
            // has no joints either. A skeleton outside the tree gives null, not the first joint.
            Reference(w, skin.Skeleton ?? (skin.JointsCount > 0 ? skin.GetJoint(0).Item1 : null));
            Materials(w, assets);
        });
    }

    // A joint outside the written tree (another scene) cannot be referred to: the bone stays empty.
    void Reference(Utf8JsonWriter w, Node? node)
    {
        if (node is not null && _transformIds.TryGetValue(node, out var id))
        {
            w.WriteStartObject();
            w.WriteNumber("ref", id);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNullValue();
        }
    }

    /// <summary>
    /// The callback runs inside the open "fields" object and must close whatever it opens there, or
    /// the end calls below would close the wrong level.
    /// </summary>
    static void WriteComponent(Utf8JsonWriter w, string type, Action fields)
    {
        w.WriteStartObject();
        w.WriteString("type", type);
        w.WriteStartObject("fields");
        fields();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    static void Materials(Utf8JsonWriter w, NodeAssets assets)
    {
        w.WriteStartArray("_materials");
        foreach (var material in assets.Materials)
        {
            // A null keeps its place, so the materials stay matched to the mesh's sub-meshes by
            // index.
            if (material is null)
            {
                w.WriteNullValue();
                continue;
            }

            w.WriteStartObject();
            w.WriteString("asset", material);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    static void Asset(Utf8JsonWriter w, string field, string path)
    {
        w.WriteStartObject(field);
        w.WriteString("asset", path);
        w.WriteEndObject();
    }

    static void Numbers(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            w.WriteNumberValue(MathF.Round(v, 5));
        }

        w.WriteEndArray();
    }
}
