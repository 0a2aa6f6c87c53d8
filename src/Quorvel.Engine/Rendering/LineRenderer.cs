using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A ribbon through a list of points that always faces the camera. Width and colour run from the start values at
/// the first point to the end values at the last, by distance along the line. Points are in world space, or in the
/// object's space when <see cref="useWorldSpace"/> is off. The material's main texture runs once along the line.
/// A <see cref="widthCurve"/> with keys (times <see cref="widthMultiplier"/>) replaces the start and end widths, and a
/// <see cref="colorGradient"/> replaces the start and end colours.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Serialized] Vector3[] _positions = [];
    [Serialized] int _positionCount;
    [Serialized] float _startWidth = 1f;
    [Serialized] float _endWidth = 1f;
    [Serialized] float _widthMultiplier = 1f;
    [Serialized] Color _startColor = Color.white;
    [Serialized] Color _endColor = Color.white;
    [Serialized] bool _useWorldSpace = true;
    [Serialized] bool _loop;
    [Serialized] AnimationCurve? _widthCurve;
    [Serialized] Gradient? _colorGradient;

    readonly List<Vertex3D> _strip = new();

    public int positionCount
    {
        get => _positionCount;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length)
                Array.Resize(ref _positions, value);
            _positionCount = value;
        }
    }

    public float startWidth { get => _startWidth; set => _startWidth = value; }
    public float endWidth { get => _endWidth; set => _endWidth = value; }
    public float widthMultiplier { get => _widthMultiplier; set => _widthMultiplier = value; }
    public Color startColor { get => _startColor; set => _startColor = value; }
    public Color endColor { get => _endColor; set => _endColor = value; }
    public bool useWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }

    /// <summary>Width along the line, t from 0 at the first point to 1 at the last; null or without keys, start to end width.</summary>
    public AnimationCurve? widthCurve { get => _widthCurve; set => _widthCurve = value; }

    /// <summary>Colour along the line; null, start to end colour.</summary>
    public Gradient? colorGradient { get => _colorGradient; set => _colorGradient = value; }

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get => _loop; set => _loop = value; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the {_positionCount} positions.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
        => (uint)index < (uint)_positionCount ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces all points; <see cref="positionCount"/> becomes their number.</summary>
    public void SetPositions(Vector3[] positions)
    {
        positionCount = positions.Length;
        Array.Copy(positions, _positions, positions.Length);
    }

    /// <summary>Copies the points into <paramref name="positions"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _positionCount);
        Array.Copy(_positions, positions, n);
        return n;
    }

    internal override Matrix4x4 DrawMatrix() => _useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;

    internal override bool TryGetLocalBounds(out Bounds local)
    {
        local = default;
        if (_positionCount < 2)
            return false;
        local = new Bounds(_positions[0], default);
        for (int i = 1; i < _positionCount; i++)
            local.Encapsulate(_positions[i]);
        local.Expand(LineWidths.Widest(_widthCurve, _startWidth, _endWidth) * MathF.Abs(_widthMultiplier));
        return true;
    }

    internal override void Draw(IWorldCanvas canvas, Camera camera)
    {
        if (_positionCount < 2)
            return;
        var material = MaterialAt(0);
        var tint = material?.color ?? Color.white;
        bool curve = _widthCurve is { length: > 0 };
        var style = new LineStrip.Style(curve ? _widthMultiplier : _startWidth * _widthMultiplier, _endWidth * _widthMultiplier,
            _colorGradient is null ? _startColor * tint : tint, _endColor * tint, _loop, _widthCurve, _colorGradient);
        LineStrip.Build(_positions.AsSpan(0, _positionCount), DrawMatrix(), style, LineStrip.ViewOf(camera), _strip);
        canvas.DrawTriangles(material?.mainTexture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_strip));
    }
}
