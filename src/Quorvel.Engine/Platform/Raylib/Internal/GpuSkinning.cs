using System.Numerics;
using Raylib_cs;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Draws skinned sub-meshes from GPU buffers with <see cref="SkinningShader"/>, outside the GL batch (which is flushed
/// first, so the drawing order stays that of submission). On GPU hardware the shader skins; on software GL the
/// positions are skinned here and uploaded, which is cheaper there. Declines, and the renderer skins and draws
/// through the batch, when the shader is not available, the mesh is too large for 16-bit indices or has more bones
/// than the shader holds.
/// </summary>
internal sealed unsafe class GpuSkinning(DrawBatch batch, GpuTextures textures) : IDisposable
{
    /// <summary>Set before the first skinned draw to choose the mode instead of asking the renderer (benchmarks compare both).</summary>
    internal static bool? BonesOnGpuOverride;

    SkinningShader? _shader;
    GpuSkinnedMeshes? _meshes;
    readonly Matrix4x4[] _bones = new Matrix4x4[SkinningShader.MaxBones + 1];
    Vector3[] _positions = [];
    GpuSkinnedMeshes.Entry? _skinnedLast;

    public bool Draw(Mesh mesh, int subMesh, Material? material, ReadOnlySpan<Matrix4x4> skin, in Matrix4x4 localToWorld, in Matrix4x4 viewProjection)
    {
        if (skin.Length > SkinningShader.MaxBones)
            return false;
        _shader ??= new SkinningShader(bonesOnGpu: BonesOnGpuOverride ?? !GlRenderer.IsSoftware());
        if (!_shader.Ready)
            return false;
        _meshes ??= new GpuSkinnedMeshes(_shader);
        var entry = _meshes.Get(mesh);
        if (entry is null)
            return false;
        if ((uint)subMesh >= (uint)entry.Counts.Length || entry.Counts[subMesh] == 0)
            return true;

        batch.Flush();
        if (!_shader.BonesOnGpu && (subMesh == 0 || !ReferenceEquals(entry, _skinnedLast)))
            UploadSkinned(mesh, entry, skin);
        var texture = material?.mainTexture;
        uint textureId = texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture);
        var tint = material?.color ?? Color.white;
        var uvTransform = texture is null
            ? new Vector4(1, 1, 0, 0)
            : new Vector4(material!.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y);

        Rlgl.EnableShader(_shader.Id);
        // Uniform matrices go through the GL layer's own matrix type, which keeps ours transposed. The last entry
        // is for vertices without weights.
        var toClip = localToWorld * viewProjection;
        _bones[SkinningShader.MaxBones] = Matrix4x4.Transpose(toClip);
        fixed (Matrix4x4* bones = _bones)
        {
            if (_shader.BonesOnGpu)
            {
                for (int i = 0; i < skin.Length; i++)
                    _bones[i] = Matrix4x4.Transpose(skin[i] * toClip);
                Rlgl.SetUniformMatrices(_shader.BoneMatrices, bones, skin.Length);
            }
            Rlgl.SetUniformMatrices(_shader.BoneMatrices + SkinningShader.MaxBones, bones + SkinningShader.MaxBones, 1);
        }
        var tintVector = new Vector4(tint.r, tint.g, tint.b, tint.a);
        Rlgl.SetUniform(_shader.Tint, &tintVector, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_shader.UvTransform, &uvTransform, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(_shader.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);

        Rlgl.EnableVertexArray(entry.Vao);
        Rlgl.DrawVertexArrayElements(entry.Starts[subMesh], entry.Counts[subMesh], null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return true;
    }

    // The sub-meshes of one renderer are drawn one after another with the same bones: skinned once for all of them.
    void UploadSkinned(Mesh mesh, GpuSkinnedMeshes.Entry entry, ReadOnlySpan<Matrix4x4> skin)
    {
        if (_positions.Length < entry.VertexCount)
            _positions = new Vector3[entry.VertexCount];
        var positions = _positions.AsSpan(0, entry.VertexCount);
        SkinningMath.Apply(mesh, skin, positions, default);
        fixed (Vector3* p = positions)
            Rlgl.UpdateVertexBuffer(entry.Buffers[0], p, entry.VertexCount * 12, 0);
        _skinnedLast = entry;
    }

    public void EndFrame()
    {
        _skinnedLast = null;
        _meshes?.EndFrame();
    }

    public void Dispose()
    {
        _meshes?.Dispose();
        _shader?.Dispose();
    }
}
