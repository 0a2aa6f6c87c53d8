namespace Quorvel.Engine.Internal;

/// <summary>What a <see cref="MeshRenderer"/> draws: a mesh from a <see cref="MeshFilter"/>, or the text of a <see cref="TextMesh"/>.</summary>
internal interface IMeshRendererContent
{
    /// <summary>Drawn in the opaque pass when its material's queue is opaque.</summary>
    bool IsOpaque { get; }

    bool TryGetLocalBounds(out Bounds local);

    void Draw(IWorldCanvas canvas, MeshRenderer renderer, Camera camera);
}
