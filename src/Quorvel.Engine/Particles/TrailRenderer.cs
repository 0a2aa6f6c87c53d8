using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A ribbon behind a moving object: the object's world position is recorded after each frame's movement whenever it
/// has gone <see cref="minVertexDistance"/> from the last point, and points older than <see cref="time"/> seconds
/// fall away. Width (<see cref="widthCurve"/> times <see cref="widthMultiplier"/>) and colour
/// (<see cref="colorGradient"/>) run from the object (t = 0) to the oldest point (t = 1).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [Serialized] float _time = 5f;
    [Serialized] float _minVertexDistance = 0.1f;
    [Serialized] AnimationCurve _widthCurve = AnimationCurve.Constant(0f, 1f, 1f);
    [Serialized] float _widthMultiplier = 1f;
    [Serialized] Gradient _colorGradient = new();
    [Serialized] bool _emitting = true;

    // A ring of recorded points, oldest at _first.
    Vector3[] _points = new Vector3[16];
    float[] _times = new float[16];
    int _first, _count;
    Vector3[] _line = new Vector3[17];
    readonly List<Vertex3D> _strip = new();

    /// <summary>Seconds a point stays.</summary>
    public float time { get => _time; set => _time = value; }

    public float minVertexDistance { get => _minVertexDistance; set => _minVertexDistance = value; }

    public AnimationCurve widthCurve { get => _widthCurve; set => _widthCurve = value ?? AnimationCurve.Constant(0f, 1f, 1f); }

    public float widthMultiplier { get => _widthMultiplier; set => _widthMultiplier = value; }

    public Gradient colorGradient { get => _colorGradient; set => _colorGradient = value ?? new Gradient(); }

    /// <summary>Off, no new points are recorded; the trail left behind still fades away.</summary>
    public bool emitting { get => _emitting; set => _emitting = value; }

    /// <summary>The recorded points, without the object's current position at the head.</summary>
    public int positionCount => _count;

    public Vector3 GetPosition(int index)
        => (uint)index < (uint)_count ? _points[(_first + index) % _points.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Forgets every point, so the trail starts again from where the object is.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        Clear();
        base.OnEnable();
    }

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        while (_count > 0 && now - _times[_first] > _time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!_emitting)
            return;
        var here = transform.position;
        if (_count == 0 || Vector3.Distance(Newest(), here) >= _minVertexDistance)
            Record(here, now);
    }

    Vector3 Newest() => _points[(_first + _count - 1) % _points.Length];

    void Record(Vector3 point, float at)
    {
        if (_count == _points.Length)
        {
            var points = new Vector3[_points.Length * 2];
            var times = new float[_points.Length * 2];
            for (int i = 0; i < _count; i++)
            {
                points[i] = _points[(_first + i) % _points.Length];
                times[i] = _times[(_first + i) % _points.Length];
            }
            (_points, _times, _first) = (points, times, 0);
        }
        int slot = (_first + _count) % _points.Length;
        _points[slot] = point;
        _times[slot] = at;
        _count++;
    }

    /// <summary>The line from the head back to the oldest point; the object's position leads while it emits.</summary>
    ReadOnlySpan<Vector3> Line()
    {
        if (_line.Length < _count + 1)
            _line = new Vector3[_points.Length + 1];
        int n = 0;
        if (_emitting && (_count == 0 || Newest() != transform.position))
            _line[n++] = transform.position;
        for (int i = _count - 1; i >= 0; i--)
            _line[n++] = _points[(_first + i) % _points.Length];
        return _line.AsSpan(0, n);
    }

    internal override Matrix4x4 DrawMatrix() => Matrix4x4.Identity;

    internal override bool TryGetLocalBounds(out Bounds local)
    {
        local = default;
        var line = Line();
        if (line.Length < 2)
            return false;
        local = new Bounds(line[0], default);
        foreach (var p in line)
            local.Encapsulate(p);
        local.Expand(LineWidths.Widest(_widthCurve, 1f, 1f) * MathF.Abs(_widthMultiplier));
        return true;
    }

    internal override void Draw(IWorldCanvas canvas, Camera camera)
    {
        var line = Line();
        if (line.Length < 2)
            return;
        var material = MaterialAt(0);
        var style = new LineStrip.Style(_widthMultiplier, _widthMultiplier, material?.color ?? Color.white, Color.white, false,
            _widthCurve, _colorGradient);
        LineStrip.Build(line, Matrix4x4.Identity, style, LineStrip.ViewOf(camera), _strip);
        canvas.DrawTriangles(material?.mainTexture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_strip));
    }
}
