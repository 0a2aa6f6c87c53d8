namespace Quorvel.Engine.UI.Internal;

/// <summary>
/// Puts every triangle in counter-clockwise order (y up), whatever order a mesh or a mirroring scale produced,
/// so a backend that culls back faces draws every UI triangle.
/// </summary>
internal static class ScreenWinding
{
    public static void MakeCounterClockwise(Span<Vertex2D> triangles)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross < 0f)
                (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
    }
}
