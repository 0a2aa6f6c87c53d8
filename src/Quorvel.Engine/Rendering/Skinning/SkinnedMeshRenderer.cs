using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows the bones its <see cref="Mesh.boneWeights"/> name, through the
/// mesh's bind poses. Sub-mesh n is drawn with material n. The backend skins on the GPU where it can; otherwise,
/// and for <see cref="BakeMesh"/>, the vertices are skinned here.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    const int TransparentQueue = 2500;

    [Serialized] Mesh? _sharedMesh;
    [Serialized] Transform?[] _bones = [];
    [Serialized] Transform? _rootBone;

    Matrix4x4[] _skin = [];
    SkinnedMeshBuffer? _cpu;
    Mesh? _boundsOf;
    int _boundsVersion = -1;
    Bounds _bindBounds;

    /// <summary>The mesh with its bone weights and bind poses, shared with whatever else uses it.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>The bones, in the order the mesh's bone indices and bind poses count them.</summary>
    public Transform?[] bones
    {
        get => (Transform?[])_bones.Clone();
        set => _bones = value is null ? [] : (Transform?[])value.Clone();
    }

    /// <summary>The top bone of the skeleton the mesh hangs from (a character's hips): what animation code moves the whole body by.</summary>
    public Transform? rootBone
    {
        get => _rootBone;
        set => _rootBone = value;
    }

    /// <summary>
    /// Writes the mesh as the bones bend it now into <paramref name="mesh"/>: positions and normals in this renderer's
    /// local space, the texture coordinates, colours and sub-meshes of the shared mesh, and no skinning data.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var source = _sharedMesh;
        mesh.Clear();
        if (source is null)
            return;
        int bones = UpdatePose();
        var positions = new Vector3[source.vertexCount];
        var normals = source.normals.Length == source.vertexCount ? new Vector3[source.vertexCount] : [];
        SkinningMath.Apply(source, _skin.AsSpan(0, bones), positions, normals);
        mesh.vertices = positions;
        mesh.normals = normals;
        mesh.uv = (Vector2[])source.uv.Clone();
        mesh.uv2 = (Vector2[])source.uv2.Clone();
        mesh.colors = (Color[])source.colors.Clone();
        mesh.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++)
            mesh.SetTriangles((int[])source.GetTriangles(s).Clone(), s);
        mesh.RecalculateBounds();
    }

    internal override bool IsOpaque => _sharedMesh is not null && (MaterialAt(0)?.renderQueue ?? 2000) < TransparentQueue;

    /// <summary>
    /// The bind-pose box of the mesh carried by every bone's skin matrix, all together: a blended vertex lies between
    /// its bones' placements, so it lies inside.
    /// </summary>
    internal override bool TryGetLocalBounds(out Bounds local)
    {
        local = default;
        var mesh = _sharedMesh;
        if (mesh is null || mesh.vertexCount == 0)
            return false;
        var bind = BindBounds(mesh);
        int bones = UpdatePose();
        if (bones == 0 || mesh.boneWeights.Length != mesh.vertexCount)
        {
            local = bind;
            return true;
        }
        local = bind.Transformed(_skin[0]);
        for (int i = 1; i < bones; i++)
            local.Encapsulate(bind.Transformed(_skin[i]));
        return true;
    }

    internal override void Draw(IWorldCanvas canvas, Camera camera)
    {
        var mesh = _sharedMesh;
        if (mesh is null || mesh.vertexCount == 0)
            return;
        int bones = UpdatePose();
        var matrix = DrawMatrix();
        int count = MaterialCount == 0 ? mesh.subMeshCount : Math.Min(MaterialCount, mesh.subMeshCount);
        var skin = new ReadOnlySpan<Matrix4x4>(_skin, 0, bones);
        bool weighted = mesh.boneWeights.Length == mesh.vertexCount && bones > 0;
        if (weighted && canvas.DrawSkinnedMesh(mesh, 0, MaterialAt(0), skin, matrix))
        {
            for (int s = 1; s < count; s++)
                canvas.DrawSkinnedMesh(mesh, s, MaterialAt(s), skin, matrix);
            return;
        }
        var drawn = mesh;
        if (weighted)
        {
            _cpu ??= new SkinnedMeshBuffer();
            drawn = _cpu.Skin(mesh, skin);
        }
        for (int s = 0; s < count; s++)
            canvas.DrawMesh(drawn, s, MaterialAt(s), matrix);
    }

    int UpdatePose()
    {
        var mesh = _sharedMesh;
        if (mesh is null)
            return 0;
        var toLocal = Matrix4x4.Invert(DrawMatrix(), out var inverse) ? inverse : Matrix4x4.Identity;
        return SkinningMath.Pose(mesh.bindposes, _bones, toLocal, ref _skin);
    }

    Bounds BindBounds(Mesh mesh)
    {
        if (!ReferenceEquals(mesh, _boundsOf) || mesh.Version != _boundsVersion)
        {
            var vertices = mesh.vertices;
            var b = new Bounds(vertices[0], default);
            for (int i = 1; i < vertices.Length; i++)
                b.Encapsulate(vertices[i]);
            (_bindBounds, _boundsOf, _boundsVersion) = (b, mesh, mesh.Version);
        }
        return _bindBounds;
    }
}
