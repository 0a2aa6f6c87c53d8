/*
 * Builds the sample models in memory and saves each as a GLB file. Write drives it all: Part makes
 * skinned character pieces, Prop makes single-node objects, and CharacterSkeleton and Van cover
 * the two special cases. Shapes gathers boxes by material, and GltfBuilder then turns each
 * gathered buffer into one primitive. The row order of Skeleton is shared state that matters
 * throughout, since a row's index is also the joint index stored in the vertices.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Quorvel.Tools.SampleModels;

/// <summary>
/// The sample game's models, made of boxes so the files stay a few kilobytes: a cook dressed from parts that share
/// one skeleton ("character.glb" has the skeleton and its walk; each "character_*.glb" one part skinned to the same
/// bones by name), a delivery van with wheels of their own, and a crate, a table and a counter.
/// </summary>
public static class SampleModelSet
{
    // Joint name, parent, position relative to the parent (glTF axes: the character faces +z).
    static readonly (string Name, string? Parent, Vector3 Position)[] Skeleton =
    [
        ("hips", null, new(0, 0.9f, 0)),
        ("spine", "hips", new(0, 0.1f, 0)),
        ("head", "spine", new(0, 0.55f, 0)),
        ("armL", "spine", new(0.27f, 0.45f, 0)),
        ("armR", "spine", new(-0.27f, 0.45f, 0)),
        ("legL", "hips", new(0.11f, -0.05f, 0)),
        ("legR", "hips", new(-0.11f, -0.05f, 0)),
    ];

    static readonly Vector4 Skin = new(0.96f, 0.78f, 0.62f, 1);
    static readonly Vector4 Shirt = new(0.95f, 0.95f, 0.92f, 1);
    static readonly Vector4 Apron = new(0.85f, 0.25f, 0.2f, 1);
    static readonly Vector4 Trousers = new(0.22f, 0.26f, 0.38f, 1);
    static readonly Vector4 Wood = new(0.62f, 0.42f, 0.24f, 1);

    /// <summary>Writes every model into <paramref name="folder"/>; returns the file names.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Save(string name, GltfBuilder model)
        {
            model.Save(Path.Combine(folder, name));
            written.Add(name);
        }

        Save("character.glb", CharacterSkeleton());
        Save("character_body.glb", Part("body", (s, j) =>
        {
            // Boxes of a part are in scene coordinates, not relative to the joint. The joint
            // argument only decides which bone moves them.
            s["shirt", Shirt].Box(new(-0.2f, 1.0f, -0.12f), new(0.2f, 1.5f, 0.12f), j["spine"], 2);
            // The apron starts at z 0.12, exactly where the shirt's front ends, so it lies on top
            // of the shirt.
            s["apron", Apron].Box(new(-0.18f, 0.85f, 0.12f), new(0.18f, 1.3f, 0.14f), j["spine"]);
            s["trousers", Trousers].Box(new(-0.2f, 0.85f, -0.12f), new(0.2f, 1.0f, 0.12f), j["hips"]);
        }));
        Save("character_legs.glb", Part("legs", (s, j) =>
        {
            // The legL joint stands at x 0.11 and y 0.9 - 0.05 = 0.85, which is the middle of this
            // box in x and its top in y, so the leg turns about its upper end. Moving the joint
            // means moving the box too. Four slices over a height of 0.8 are 0.2 each.
            s["trousers", Trousers].Box(new(0.03f, 0.05f, -0.08f), new(0.19f, 0.85f, 0.08f), j["legL"], 4);
            s["trousers", Trousers].Box(new(-0.19f, 0.05f, -0.08f), new(-0.03f, 0.85f, 0.08f), j["legR"], 4);
            s["shoes", new(0.15f, 0.1f, 0.08f, 1)].Box(new(0.03f, 0, -0.08f), new(0.19f, 0.05f, 0.16f), j["legL"]);
            s["shoes", new(0.15f, 0.1f, 0.08f, 1)].Box(new(-0.19f, 0, -0.08f), new(-0.03f, 0.05f, 0.16f), j["legR"]);
        }));
        Save("character_arms.glb", Part("arms", (s, j) =>
        {
            // The armL joint is at y 0.9 + 0.1 + 0.45 = 1.45, just under the sleeve's top of 1.48,
            // so the arm swings from the shoulder.
            s["shirt", Shirt].Box(new(0.2f, 0.95f, -0.06f), new(0.32f, 1.48f, 0.06f), j["armL"], 3);
            s["shirt", Shirt].Box(new(-0.32f, 0.95f, -0.06f), new(-0.2f, 1.48f, 0.06f), j["armR"], 3);
            s["skin", Skin].Box(new(0.21f, 0.85f, -0.05f), new(0.31f, 0.95f, 0.05f), j["armL"]);
            s["skin", Skin].Box(new(-0.31f, 0.85f, -0.05f), new(-0.21f, 0.95f, 0.05f), j["armR"]);
        }));
        Save("character_head.glb", Part("head", (s, j) =>
        {
            s["skin", Skin].Box(new(-0.15f, 1.52f, -0.14f), new(0.15f, 1.85f, 0.14f), j["head"]);
            s["eyes", new(0.1f, 0.1f, 0.12f, 1)].Box(new(-0.1f, 1.7f, 0.14f), new(0.1f, 1.74f, 0.15f), j["head"]);
        }));
        Save("character_hat.glb", Part("hat", (s, j) =>
        {
            s["hat", new(1, 1, 1, 1)].Box(new(-0.16f, 1.85f, -0.15f), new(0.16f, 1.9f, 0.15f), j["head"]);
            s["hat", new(1, 1, 1, 1)].Box(new(-0.13f, 1.9f, -0.12f), new(0.13f, 2.1f, 0.12f), j["head"], 2);
        }));
        Save("van.glb", Van());
        Save("crate.glb", Prop("crate", s => s["wood", Wood].Box(new(-0.3f, 0, -0.3f), new(0.3f, 0.6f, 0.3f))));
        Save("table.glb", Prop("table", s =>
        {
            s["wood", Wood].Box(new(-0.6f, 0.7f, -0.4f), new(0.6f, 0.76f, 0.4f));
            // Each pair is the low corner of a leg 0.05 wide. The legs span -0.55 to 0.55 in x and
            // -0.35 to 0.35 in z, which leaves 0.05 to the edge of the top on all sides.
            foreach (var (x, z) in new[] { (-0.55f, -0.35f), (0.5f, -0.35f), (-0.55f, 0.3f), (0.5f, 0.3f) })
                s["wood", Wood].Box(new(x, 0, z), new(x + 0.05f, 0.7f, z + 0.05f));
        }));
        Save("counter.glb", Prop("counter", s =>
        {
            s["counter", new(0.75f, 0.78f, 0.8f, 1)].Box(new(-1, 0, -0.35f), new(1, 0.9f, 0.35f));
            // The top reaches 0.02 past the base on each side and starts at its upper face, y 0.9.
            s["wood", Wood].Box(new(-1.02f, 0.9f, -0.37f), new(1.02f, 0.95f, 0.37f));
        }));
        return written;
    }

    /// <summary>Shapes by material name while a model is put together.</summary>
    sealed class Shapes(GltfBuilder model)
    {
        /// <summary>
        /// Kept in order of first use, which becomes the order of the primitives in the mesh.
        /// </summary>
        public readonly List<(ShapeBuffer Shape, Material Material)> All = [];
        readonly Dictionary<string, ShapeBuffer> _byName = [];

        public ShapeBuffer this[string material, Vector4 color]
        {
            get
            {
                // Boxes with the same material name share one buffer and so end up in one
                // primitive: both trouser legs do. The colour counts only on the first use of a
                // name.
                if (!_byName.TryGetValue(material, out var shape))
                {
                    shape = _byName[material] = new ShapeBuffer();
                    All.Add((shape, model.Material(material, color)));
                }
                return shape;
            }
        }
    }

    static (GltfBuilder Model, Node[] Joints) WithSkeleton()
    {
        var model = new GltfBuilder();
        var joints = new Dictionary<string, Node>();
        // A parent must be listed before its children in Skeleton, or this lookup throws.
        foreach (var (name, parent, position) in Skeleton)
            joints[name] = parent is null ? model.Root(name, position) : GltfBuilder.Child(joints[parent], name, position);
        // Returned in Skeleton order and not dictionary order, because vertices refer to joints by
        // row index.
        return (model, Skeleton.Select(s => joints[s.Name]).ToArray());
    }

    static GltfBuilder CharacterSkeleton()
    {
        var (model, joints) = WithSkeleton();
        Node J(string name) => joints[Array.FindIndex(Skeleton, s => s.Name == name)];
        (float, float)[] Swing(float degrees) => [(0, degrees), (0.5f, -degrees), (1, degrees)];
        // Each limb goes from its start angle to the opposite one at 0.5 s and back at 1 s, so the
        // last key equals the first and the loop has no jump. Swing(25) gives 25, -25, 25. The
        // legs have opposite signs, and each arm opposes the leg on its own side, as in a normal
        // walk.
        model.Swing("walk", [(J("legL"), Swing(25)), (J("legR"), Swing(-25)), (J("armL"), Swing(-20)), (J("armR"), Swing(20))]);
        return model;
    }

    /// <summary>One part: the whole skeleton and a mesh skinned to it, so the part's bone names are the skeleton's.</summary>
    static GltfBuilder Part(string name, Action<Shapes, IReadOnlyDictionary<string, int>> build)
    {
        var (model, joints) = WithSkeleton();
        var shapes = new Shapes(model);
        // Maps a bone name to its row index, for example "hips" to 0 and "armL" to 3, the same
        // index the joint has in the array passed to Skinned.
        build(shapes, Skeleton.Select((s, i) => (s.Name, i)).ToDictionary(p => p.Name, p => p.i));
        model.Skinned(name, model.Mesh(name, shapes.All, skinned: true), joints);
        return model;
    }

    static GltfBuilder Prop(string name, Action<Shapes> build)
    {
        var model = new GltfBuilder();
        var shapes = new Shapes(model);
        build(shapes);
        // Boxes here keep the default joint 0, which is not written because the mesh is unskinned.
        model.Root(name, Vector3.Zero).Mesh = model.Mesh(name, shapes.All, skinned: false);
        return model;
    }

    static GltfBuilder Van()
    {
        var model = new GltfBuilder();
        var body = new Shapes(model);
        body["paint", new(0.2f, 0.55f, 0.85f, 1)].Box(new(-0.8f, 0.3f, -1.6f), new(0.8f, 1.6f, 0.9f));
        // The bonnet continues the body from z 0.9 but is only 1.1 high, which leaves room for the
        // glass above it.
        body["paint", new(0.2f, 0.55f, 0.85f, 1)].Box(new(-0.8f, 0.3f, 0.9f), new(0.8f, 1.1f, 1.6f));
        body["glass", new(0.6f, 0.8f, 0.9f, 1)].Box(new(-0.7f, 1.1f, 0.9f), new(0.7f, 1.5f, 1.2f));
        var van = model.Root("van", Vector3.Zero);
        van.Mesh = model.Mesh("van_body", body.All, skinned: false);
        var tyre = new Shapes(model);
        // Centred on the origin so that a wheel node turns about its own axle.
        tyre["tyre", new(0.12f, 0.12f, 0.12f, 1)].Box(new(-0.12f, -0.3f, -0.3f), new(0.12f, 0.3f, 0.3f));
        var wheel = model.Mesh("wheel", tyre.All, skinned: false);
        // The four nodes share one mesh. At y 0.3, half the tyre's height, the wheels touch the
        // ground at y 0. Front is +z, so left is +x.
        foreach (var (name, x, z) in new[] { ("wheelFL", 0.8f, 1.1f), ("wheelFR", -0.8f, 1.1f), ("wheelBL", 0.8f, -1.1f), ("wheelBR", -0.8f, -1.1f) })
            GltfBuilder.Child(van, name, new(x, 0.3f, z)).Mesh = wheel;
        return model;
    }
}
