/*
 * Keeps each quad or triangle submission as a list entry of its own, so tests can count draw calls
 * as well as read vertices; mesh and text calls are ignored.
 */
using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine.Tests.Particles;

/// <summary>A world canvas that keeps what renderers submit.</summary>
internal sealed class RecordingCanvas : IWorldCanvas
{
    public readonly List<(Texture2D? Texture, bool Additive, Vertex3D[] Corners)> Quads = new();
    public readonly List<Vertex3D[]> Triangles = new();

    public void DrawMesh(Mesh mesh, int subMesh, Material? material, in Matrix4x4 localToWorld) { }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex3D> vertices) => Triangles.Add(vertices.ToArray());

    /// <summary>
    /// A span cannot be stored in a list, so the corners are copied.
    /// </summary>
    public void DrawQuads(Texture2D? texture, bool additive, ReadOnlySpan<Vertex3D> corners) => Quads.Add((texture, additive, corners.ToArray()));

    public void DrawText(Font font, string line, float fontSize, Color color, in Matrix4x4 planeToWorld) { }
}
