/*
 * Builds the animated crowd that the benchmark draws. Build sets up the camera, makes one mesh
 * with CharacterMesh, then gives each character its own bone transforms, a renderer and a Walker
 * that turns four of those bones on each Update. The order of the Bones table fixes the indices
 * used by the vertex weights, the bind poses and the limbs handed to Walker, so reordering it
 * means changing those too.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// The scene of the skinned-character benchmark, in the current world: a perspective camera over 50 walking
/// characters in a 5 × 10 grid, each a skeleton of seven bones and one skinned mesh of about 2,000 vertices (seven
/// boxes cut into slices), sharing one mesh and one material.
/// </summary>
internal static class SkinnedCharacters
{
    public const int Count = 50;
    /// <summary>
    /// A box has 17 × 4 side quads and 2 caps, so 280 vertices; seven boxes make 1,960 vertices and
    /// 980 triangles.
    /// </summary>
    const int Slices = 17;

    /// <summary>
    /// A parent must stand before its children, since both loops over this table look up the
    /// parent's finished entry. A parent of -1 hangs the bone on the character's root.
    /// </summary>
    static readonly (string Name, int Parent, Vector3 Local)[] Bones =
    [
        ("hips", -1, new(0, 0.9f, 0)),
        ("spine", 0, new(0, 0.1f, 0)),
        ("head", 1, new(0, 0.55f, 0)),
        ("armL", 1, new(-0.27f, 0.45f, 0)),
        ("armR", 1, new(0.27f, 0.45f, 0)),
        ("legL", 0, new(-0.11f, -0.05f, 0)),
        ("legR", 0, new(0.11f, -0.05f, 0)),
    ];

    /// <summary>Swings legs and arms and walks forward, as an animation would move the bones.</summary>
    sealed class Walker : Behaviour
    {
        /// <summary>
        /// Left arm, right arm, left leg, right leg, as Build fills it; Update indexes 0 to 3, so
        /// all four must be set before it first runs.
        /// </summary>
        public Transform[] Limbs = [];
        public float Phase;
        public float StartZ;

        protected internal override void Update()
        {
            // Phase is in radians: at 6 a second a stride repeats about every 1.05 seconds, and
            // the limbs swing up to 0.5 radians, about 29 degrees, either way.
            Phase += Time.deltaTime * 6f;
            float swing = MathF.Sin(Phase) * 0.5f;
            Limbs[0].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            Limbs[1].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
            Limbs[2].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
            Limbs[3].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            var p = transform.localPosition;
            // A tenth of the phase gives a slow drift of up to 0.5 units either side of StartZ,
            // one cycle in about 10.5 seconds, so the character stays near its place in the grid.
            p.Z = StartZ + MathF.Sin(Phase * 0.1f) * 0.5f;
            transform.localPosition = p;
        }
    }

    public static List<SkinnedMeshRenderer> Build()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.3f, 0.35f, 0.4f, 1);
        camera.fieldOfView = 55;
        camera.transform.position = new Vector3(0, 16, -17);
        camera.transform.LookAt(new Vector3(0, 0, 1));

        var mesh = CharacterMesh();
        var material = new Material(Shader.Find("Standard")) { color = new Color(0.95f, 0.85f, 0.7f, 1) };
        var renderers = new List<SkinnedMeshRenderer>();
        for (int i = 0; i < Count; i++)
        {
            var root = new GameObject("character" + i);
            // Integer division gives the row. Columns span -3 to 3 and rows -7.2 to 7.2 around the
            // origin: i = 7 is column 2, row 1, at (0, 0, -5.6).
            root.transform.position = new Vector3((i % 5 - 2f) * 1.5f, 0, (i / 5 - 4.5f) * 1.6f);
            var bones = new Transform[Bones.Length];
            for (int b = 0; b < Bones.Length; b++)
            {
                bones[b] = new GameObject(Bones[b].Name).transform;
                bones[b].SetParent(Bones[b].Parent < 0 ? root.transform : bones[Bones[b].Parent], false);
                bones[b].localPosition = Bones[b].Local;
            }
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.sharedMesh = mesh;
            renderer.bones = bones;
            renderer.rootBone = bones[0];
            renderer.sharedMaterial = material;
            var walker = root.AddComponent<Walker>();
            walker.Limbs = [bones[3], bones[4], bones[5], bones[6]];
            // Staggered phases make the characters hold different poses in the same frame.
            walker.Phase = i * 0.7f;
            walker.StartZ = root.transform.position.Z;
            renderers.Add(renderer);
        }
        return renderers;
    }

    /// <summary>Seven sliced boxes, each bound to its bone; shaded by a colour per face direction so the shapes read.</summary>
    static Mesh CharacterMesh()
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var indices = new List<int>();
        void Box(Vector3 min, Vector3 max, int bone)
        {
            float step = (max.Y - min.Y) / Slices;
            for (int s = 0; s < Slices; s++)
            {
                float y0 = min.Y + step * s, y1 = y0 + step;
                Quad(new(max.X, y0, min.Z), new(max.X, y1, min.Z), new(max.X, y1, max.Z), new(max.X, y0, max.Z), 0.8f, bone);
                Quad(new(min.X, y0, max.Z), new(min.X, y1, max.Z), new(min.X, y1, min.Z), new(min.X, y0, min.Z), 0.6f, bone);
                Quad(new(max.X, y0, max.Z), new(max.X, y1, max.Z), new(min.X, y1, max.Z), new(min.X, y0, max.Z), 0.7f, bone);
                Quad(new(min.X, y0, min.Z), new(min.X, y1, min.Z), new(max.X, y1, min.Z), new(max.X, y0, min.Z), 1f, bone);
            }
            Quad(new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), 0.9f, bone);
            Quad(new(min.X, min.Y, max.Z), new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), 0.5f, bone);
        }
        // Corners clockwise seen from outside: the engine's front faces.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float shade, int bone)
        {
            // Read before the corners are added, so it is the index of a: the second quad starts
            // at 4 and adds 4, 5, 6 and 4, 6, 7. Quads share no vertices, which lets each face
            // keep its own shade.
            int first = positions.Count;
            positions.AddRange([a, b, c, d]);
            for (int k = 0; k < 4; k++)
            {
                colors.Add(new Color(shade, shade, shade, 1));
                weights.Add(new BoneWeight { boneIndex0 = bone, weight0 = 1 });
            }
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        Box(new(-0.2f, 0.85f, -0.12f), new(0.2f, 1.0f, 0.12f), 0);
        Box(new(-0.2f, 1.0f, -0.12f), new(0.2f, 1.5f, 0.12f), 1);
        Box(new(-0.15f, 1.52f, -0.14f), new(0.15f, 1.85f, 0.14f), 2);
        Box(new(-0.32f, 0.85f, -0.06f), new(-0.2f, 1.48f, 0.06f), 3);
        Box(new(0.2f, 0.85f, -0.06f), new(0.32f, 1.48f, 0.06f), 4);
        Box(new(-0.19f, 0, -0.08f), new(-0.03f, 0.85f, 0.08f), 5);
        Box(new(0.03f, 0, -0.08f), new(0.19f, 0.85f, 0.08f), 6);

        var mesh = new Mesh { name = "character" };
        mesh.vertices = [.. positions];
        mesh.colors = [.. colors];
        mesh.boneWeights = [.. weights];
        // Bind poses from the skeleton at rest, relative to the character's root.
        var world = new Matrix4x4[Bones.Length];
        // System.Numerics multiplies row vectors, so the local matrix stands left of the parent's.
        // The head ends up at 0.9 + 0.1 + 0.55 = 1.55.
        for (int b = 0; b < Bones.Length; b++)
            world[b] = Matrix4x4.CreateTranslation(Bones[b].Local) * (Bones[b].Parent < 0 ? Matrix4x4.Identity : world[Bones[b].Parent]);
        // Box corners are in root space, and the inverse takes them into their bone's space: the
        // top of the head at 1.85 lies 0.3 above the head bone. Pure translations can be inverted,
        // so the identity fallback is not reached with this table.
        mesh.bindposes = world.Select(m => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity).ToArray();
        mesh.SetTriangles([.. indices], 0);
        return mesh;
    }
}
