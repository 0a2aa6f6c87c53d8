/*
 * Wraps one glTF document and its single scene, to which callers add nodes, materials, meshes, a
 * skin and clips before saving it as GLB. Mesh copies the lists of each ShapeBuffer into
 * accessors, so shapes must be finished before it is called. For a skinned model the joint nodes
 * must already stand in their rest pose when Skinned runs, because the binding is taken from their
 * current placement.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Quorvel.Tools.SampleModels;

/// <summary>Writes small glTF models: nodes, flat-coloured materials, box meshes (skinned or not), and joint rotation clips.</summary>
internal sealed class GltfBuilder
{
    readonly ModelRoot _model = ModelRoot.CreateModel();
    readonly Scene _scene;
    readonly Dictionary<string, Material> _materials = [];

    public GltfBuilder() => _scene = _model.UseScene(0);

    public Node Root(string name, Vector3 position) => Place(_scene.CreateNode(name), position);

    public static Node Child(Node parent, string name, Vector3 position) => Place(parent.CreateNode(name), position);

    static Node Place(Node node, Vector3 position)
    {
        // The position is relative to the parent node, or to the scene for a root.
        node.LocalMatrix = Matrix4x4.CreateTranslation(position);
        return node;
    }

    /// <summary>A material of that name and colour (sRGB, as picked by eye), made once.</summary>
    public Material Material(string name, Vector4 color)
    {
        // The name alone is the key: a second request with another colour gets the first material
        // back unchanged.
        if (_materials.TryGetValue(name, out var known))
            return known;
        var material = _model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var channel = material.FindChannel("BaseColor")!.Value;
        // glTF stores the base colour factor as linear values, so the sRGB input has to be
        // converted.
        channel.Color = Build.Models.ColorSpace.ToLinear(color);
        return _materials[name] = material;
    }

    /// <summary>A mesh of one primitive per (shape, material) pair; with joints, it is bound to them at their current places.</summary>
    public Mesh Mesh(string name, IEnumerable<(ShapeBuffer Shape, Material Material)> primitives, bool skinned)
    {
        var mesh = _model.CreateMesh(name);
        foreach (var (shape, material) in primitives)
        {
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", Floats(shape.Positions, DimensionType.VEC3));
            primitive.SetVertexAccessor("NORMAL", Floats(shape.Normals, DimensionType.VEC3));
            if (skinned)
            {
                // glTF wants four joint slots per vertex. Only the first is used, matched by the
                // weights (1, 0, 0, 0) below, so a vertex follows one joint completely. Indices
                // are positions in the skin's joint array and must fit in a byte, at most 255.
                var joints = shape.Joints.SelectMany(j => new[] { (byte)j, (byte)0, (byte)0, (byte)0 }).ToArray();
                primitive.SetVertexAccessor("JOINTS_0", Accessor(joints, shape.Joints.Count, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE));
                primitive.SetVertexAccessor("WEIGHTS_0", Floats(shape.Joints.Select(_ => new Vector4(1, 0, 0, 0)).ToList(), DimensionType.VEC4));
            }
            var indices = _model.CreateAccessor();
            // The index bytes are copied as they lie in the list, so the UNSIGNED_SHORT encoding
            // has to match its ushort elements. Indices count from zero within each primitive,
            // since every shape has its own vertex list.
            indices.SetIndexData(_model.UseBufferView(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(shape.Indices)).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER),
                0, shape.Indices.Count, IndexEncodingType.UNSIGNED_SHORT);
            primitive.SetIndexAccessor(indices);
            primitive.Material = material;
        }
        return mesh;
    }

    /// <summary>A node showing <paramref name="mesh"/> skinned to <paramref name="joints"/> (bound where they stand now).</summary>
    public void Skinned(string name, Mesh mesh, Node[] joints)
    {
        var node = _scene.CreateNode(name);
        node.Mesh = mesh;
        var skin = _model.CreateSkin(name);
        // The identity matrix places the mesh at the scene origin, so vertices are given in scene
        // coordinates and not relative to their joint.
        skin.BindJoints(Matrix4x4.Identity, joints);
        node.Skin = skin;
    }

    /// <summary>A looping clip of joint rotations about x, by keys of (time, degrees).</summary>
    public void Swing(string clip, IEnumerable<(Node Joint, (float Time, float Degrees)[] Keys)> channels)
    {
        var animation = _model.CreateAnimation(clip);
        foreach (var (joint, keys) in channels)
        {
            // Key times must differ within a channel, as ToDictionary throws on a duplicate.
            // Degrees become radians, for example 90 gives about 1.571, and the final true selects
            // linear interpolation between keys.
            animation.CreateRotationChannel(joint, keys.ToDictionary(k => k.Time, k => Quaternion.CreateFromAxisAngle(Vector3.UnitX, k.Degrees * MathF.PI / 180f)), true);
        }
    }

    public void Save(string path)
    {
        // Every accessor brings its own byte array, and a GLB holds one binary chunk, so the
        // buffers are merged on saving.
        _model.SaveGLB(path, new WriteSettings { MergeBuffers = true });
    }

    /// <summary>
    /// Reinterprets the list's memory as bytes and copies it, so T must consist purely of floats
    /// laid out as the given dimension says.
    /// </summary>
    Accessor Floats<T>(List<T> values, DimensionType dimension) where T : struct
        => Accessor(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)).ToArray(), values.Count, dimension, EncodingType.FLOAT);

    Accessor Accessor(byte[] bytes, int count, DimensionType dimension, EncodingType encoding)
    {
        var accessor = _model.CreateAccessor();
        accessor.SetVertexData(_model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, count, dimension, encoding, false);
        return accessor;
    }
}
