using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>A vertex of world-space drawing: position, texture coordinates (origin bottom left), colour.</summary>
internal struct Vertex3D(Vector3 position, Vector2 uv, Color color)
{
    public Vector3 Position = position;
    public Vector2 UV = uv;
    public Color Color = color;
}

/// <summary>What renderers draw into for one camera; a backend implements it.</summary>
internal interface IWorldCanvas
{
    /// <summary>One sub-mesh with its material's colour and main texture.</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material? material, in Matrix4x4 localToWorld);

    /// <summary>
    /// One sub-mesh skinned by the backend with the bones' skin matrices (bind space to local space); false when the
    /// backend cannot, and the caller skins on the CPU.
    /// </summary>
    bool DrawSkinnedMesh(Mesh mesh, int subMesh, Material? material, ReadOnlySpan<Matrix4x4> skin, in Matrix4x4 localToWorld) => false;

    /// <summary>Triangles (three vertices each) already in world space.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex3D> vertices);

    /// <summary>
    /// Quads (four corners each, in order around the quad) already in world space, all with one texture; with
    /// <paramref name="additive"/> their colour adds to what is behind instead of covering it.
    /// </summary>
    void DrawQuads(Texture2D? texture, bool additive, ReadOnlySpan<Vertex3D> corners);

    /// <summary>
    /// One line of text on a plane: plane units are pixels of <paramref name="fontSize"/>, the line's top left at the
    /// plane's origin, +x along the line and +y up; <paramref name="planeToWorld"/> places the plane.
    /// </summary>
    void DrawText(Font font, string line, float fontSize, Color color, in Matrix4x4 planeToWorld);
}
