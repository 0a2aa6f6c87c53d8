using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> (sub-mesh n with material n), or the object's
/// <see cref="TextMesh"/>. Meshes whose material queue is below 2500 draw in the opaque pass.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    const int TransparentQueue = 2500;

    IMeshRendererContent? Content => GetComponent<IMeshRendererContent>();

    internal override bool IsOpaque
        => Content is { IsOpaque: true } && (MaterialAt(0)?.renderQueue ?? 2000) < TransparentQueue;

    internal override bool TryGetLocalBounds(out Bounds local)
    {
        local = default;
        return Content?.TryGetLocalBounds(out local) ?? false;
    }

    internal override void Draw(IWorldCanvas canvas, Camera camera) => Content?.Draw(canvas, this, camera);
}
