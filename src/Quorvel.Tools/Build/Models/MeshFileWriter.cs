/*
 * Flattens a mesh's primitives into shared vertex lists and serialises them as JSON. Write passes
 * each triangle primitive to Append, which converts its data to the engine's handedness and adds
 * it to one Buffers; Serialize then writes the lists, and WriteSkin adds the bone data. Nothing is
 * serialised until every primitive is in, because a later one can still switch on an attribute
 * that earlier ones lacked. Bad vertex data raises InvalidDataException, which ends the import of
 * the model.
 */
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;

namespace Quorvel.Tools.Build.Models;

/// <summary>
/// A glTF mesh as a ".mesh" file: its triangle primitives one after another, each its own sub-mesh (one material
/// each), with the skin's joints as bone indices and its inverse bind matrices as bind poses when it is skinned.
/// </summary>
internal static class MeshFileWriter
{
    /// <summary>
    /// Every per-vertex list holds one entry per position after each Append, so one index names the
    /// same vertex in all of them. A flag is set once any primitive supplies the attribute, and
    /// decides whether its list is written.
    /// </summary>
    sealed class Buffers
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uv = [];
        public readonly List<Vector2> Uv2 = [];
        public readonly List<Vector4> Colors = [];
        public readonly List<Vector4> Joints = [];
        public readonly List<Vector4> Weights = [];
        public readonly List<int[]> SubMeshes = [];
        public bool HasNormals, HasUv, HasUv2, HasColors, HasSkin;
    }

    /// <summary>The file, and the primitives' materials in sub-mesh order (null for a primitive without one).</summary>
    public static (byte[] Bytes, Material?[] Materials) Write(Mesh mesh, Skin? skin, List<string> notes)
    {
        var b = new Buffers();
        var materials = new List<Material?>();
        foreach (var primitive in mesh.Primitives)
        {
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                notes.Add($"mesh '{mesh.Name}' primitive {primitive.LogicalIndex} draws {primitive.DrawPrimitiveType}, not triangles; left out");
                continue;
            }

            Append(primitive, b);
            // Added only for primitives that were kept, so materials[i] belongs to SubMeshes[i].
            materials.Add(primitive.Material);
        }

        return (Serialize(b, skin), materials.ToArray());
    }

    static void Append(MeshPrimitive primitive, Buffers b)
    {
        var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
            ?? throw new InvalidDataException($"mesh '{primitive.LogicalParent.Name}' has a primitive without positions");
        // Taken before the positions are added: first is where this primitive's vertices begin in
        // the shared list, and count is the length every other attribute must have.
        int first = b.Positions.Count, count = positions.Count;
        b.Positions.AddRange(positions.Select(Handedness.Point));
        // If one primitive has normals and another has none, the second is filled with +y and the
        // normals are still written for the whole mesh.
        b.HasNormals |= Attribute(primitive, "NORMAL", a => a.AsVector3Array().Select(Handedness.Point), Vector3.UnitY, b.Normals, count);
        b.HasUv |= Attribute(primitive, "TEXCOORD_0", a => a.AsVector2Array().Select(Handedness.TextureCoordinate), Vector2.Zero, b.Uv, count);
        b.HasUv2 |= Attribute(primitive, "TEXCOORD_1", a => a.AsVector2Array().Select(Handedness.TextureCoordinate), Vector2.Zero, b.Uv2, count);
        b.HasColors |= Attribute(primitive, "COLOR_0", a => a.AsColorArray(1f).Select(ColorSpace.ToDisplay), Vector4.One, b.Colors, count);
        b.HasSkin |= Attribute(primitive, "JOINTS_0", a => a.AsVector4Array(), Vector4.Zero, b.Joints, count);
        // The result is not kept: JOINTS_0 alone decides HasSkin, and missing weights are filled
        // with zeros.
        Attribute(primitive, "WEIGHTS_0", a => a.AsVector4Array(), Vector4.Zero, b.Weights, count);

        var indices = new List<int>();
        // Strips and fans arrive here already split into single triangles. With first at 100,
        // triangle (0, 1, 2) is stored as 100, 102, 101.
        foreach (var (x, y, z) in primitive.GetTriangleIndices())
        {
            // The cast turns a negative index into a huge one, so one comparison covers both ends.
            // It must come before first is added, or a bad index could land on another primitive's
            // vertex.
            if ((uint)x >= (uint)count || (uint)y >= (uint)count || (uint)z >= (uint)count)
            {
                throw new InvalidDataException($"mesh '{primitive.LogicalParent.Name}' has a triangle index past its {count} vertices");
            }

            // Mirroring turns the winding round.
            indices.Add(first + x);
            indices.Add(first + z);
            indices.Add(first + y);
        }

        b.SubMeshes.Add([.. indices]);
    }

    /// <summary>
    /// Appends one attribute's values for the primitive's vertices; a primitive without it gets the default, so the
    /// per-vertex lists stay in step. True when the primitive had it.
    /// </summary>
    static bool Attribute<T>(MeshPrimitive primitive, string name, Func<Accessor, IEnumerable<T>> read, T fallback, List<T> into, int count)
    {
        var accessor = primitive.GetVertexAccessor(name);
        if (accessor is null)
        {
            into.AddRange(Enumerable.Repeat(fallback, count));
            return false;
        }

        var values = read(accessor).ToArray();
        // A shorter or longer list would shift the attribute for every primitive appended later,
        // so it is refused before anything is added.
        if (values.Length != count)
        {
            throw new InvalidDataException($"mesh '{primitive.LogicalParent.Name}' has {values.Length} {name} values for {count} vertices");
        }

        into.AddRange(values);
        return true;
    }

    /// <summary>
    /// The order of optional arrays is fixed, and an attribute that no primitive had is left out
    /// altogether rather than written as defaults.
    /// </summary>
    static byte[] Serialize(Buffers b, Skin? skin)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            Vectors(w, "vertices", b.Positions.Select(p => new[] { p.X, p.Y, p.Z }));
            if (b.HasNormals)
            {
                Vectors(w, "normals", b.Normals.Select(n => new[] { n.X, n.Y, n.Z }));
            }

            if (b.HasUv)
            {
                Vectors(w, "uv", b.Uv.Select(t => new[] { t.X, t.Y }));
            }

            if (b.HasUv2)
            {
                Vectors(w, "uv2", b.Uv2.Select(t => new[] { t.X, t.Y }));
            }

            if (b.HasColors)
            {
                Vectors(w, "colors", b.Colors.Select(c => new[] { c.X, c.Y, c.Z, c.W }));
            }

            w.WriteStartArray("subMeshes");
            foreach (var sub in b.SubMeshes)
            {
                w.WriteStartArray();
                foreach (var i in sub)
                {
                    w.WriteNumberValue(i);
                }

                w.WriteEndArray();
            }

            w.WriteEndArray();
            // Needs both: the same mesh under a node without a skin is written without bone data,
            // which is why the importer keeps one file per mesh and skin pair.
            if (skin is not null && b.HasSkin)
            {
                WriteSkin(w, b, skin);
            }

            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Relies on Joints and Weights being as long as Positions, which Append ensures by filling
    /// gaps.
    /// </summary>
    static void WriteSkin(Utf8JsonWriter w, Buffers b, Skin skin)
    {
        int joints = skin.JointsCount;
        w.WriteStartArray("boneWeights");
        for (int v = 0; v < b.Positions.Count; v++)
        {
            var j = b.Joints[v];
            var k = b.Weights[v];
            w.WriteStartObject();
            w.WriteStartArray("bones");
            foreach (var index in new[] { j.X, j.Y, j.Z, j.W })
            {
                // All four slots are checked, even those with zero weight, since each is written
                // as a bone index. With 20 joints, 19 passes and 20 is refused.
                if (index < 0 || index >= joints)
                {
                    throw new InvalidDataException($"a vertex names joint {index} of a skin with {joints}");
                }

                w.WriteNumberValue((int)index);
            }

            w.WriteEndArray();
            w.WriteStartArray("weights");
            foreach (var weight in new[] { k.X, k.Y, k.Z, k.W })
            {
                // Weights and bind poses are written at full precision, unlike the rounded vertex
                // vectors.
                w.WriteNumberValue(weight);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("bindposes");
        for (int i = 0; i < joints; i++)
        {
            // Mirrored on both sides, so the matrix takes mirrored points to mirrored points; an x
            // translation of 1 in M41 becomes -1. Poses follow the skin's joint order, which the
            // bone indices above count in.
            var m = Handedness.Matrix(skin.GetJoint(i).Item2);
            w.WriteStartArray();
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
            {
                w.WriteNumberValue(f);
            }

            w.WriteEndArray();
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Writes an array of arrays, each number rounded to five decimals; the sequence is read
    /// lazily, once.
    /// </summary>
    static void Vectors(Utf8JsonWriter w, string name, IEnumerable<float[]> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            w.WriteStartArray();
            foreach (var f in v)
            {
                w.WriteNumberValue(MathF.Round(f, 5));
            }

            w.WriteEndArray();
        }

        w.WriteEndArray();
    }
}
