using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Collects the mesh of a graphic while it is rebuilt: vertices in the graphic's local space (the pivot at the
/// origin) and triangles as index triples. Custom graphics fill it in <see cref="Graphic.OnPopulateMesh"/>.
/// </summary>
public sealed class VertexHelper
{
    Vertex2D[] _vertices = new Vertex2D[64];
    int[] _indices = new int[96];
    int _vertexCount;
    int _indexCount;

    public int currentVertCount => _vertexCount;

    public int currentIndexCount => _indexCount;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv) => AddVert(new Vector2(position.X, position.Y), color, uv);

    public void AddVert(Vector2 position, Color color, Vector2 uv)
    {
        if (_vertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new Vertex2D(position, uv, color);
    }

    public void AddTriangle(int index0, int index1, int index2)
    {
        if (_indexCount + 3 > _indices.Length)
            Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = index0;
        _indices[_indexCount++] = index1;
        _indices[_indexCount++] = index2;
    }

    /// <summary>Adds a quad from four corners in order (bottom left, top left, top right, bottom right).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int start = _vertexCount;
        AddVert(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public Vertex2D GetVertex(int index) => (uint)index < (uint)_vertexCount ? _vertices[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetVertex(int index, Vertex2D vertex)
    {
        if ((uint)index >= (uint)_vertexCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        _vertices[index] = vertex;
    }

    /// <summary>Unrolls the indexed triangles into the plain triangle list a draw surface takes.</summary>
    internal void CopyTrianglesTo(MeshBuffer target)
    {
        target.Clear();
        target.Reserve(_indexCount);
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            if ((uint)a >= (uint)_vertexCount || (uint)b >= (uint)_vertexCount || (uint)c >= (uint)_vertexCount)
                continue;
            target.Add(_vertices[a]);
            target.Add(_vertices[b]);
            target.Add(_vertices[c]);
        }
    }
}
