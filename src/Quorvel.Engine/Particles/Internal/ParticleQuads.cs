/*
 * Builds four camera-facing vertices per particle from a camera's axes and position, which the
 * constructor copies once, so an instance describes one view at one moment. The two public writers
 * differ only in how they find a quad's centre and half-axes. Both then go through the same corner
 * writer, which picks the texture rectangle and tint. Each fills the span from index 0 and returns
 * the vertex count, so the span needs room for four per particle.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Turns particles into world-space quads facing a camera (four corners each, around the quad).</summary>
internal readonly struct ParticleQuads
{
    readonly Matrix4x4 _toWorld;
    readonly Vector3 _right, _up, _eye, _forward;
    readonly bool _orthographic;
    readonly float _scale;
    readonly Color _tint;
    readonly ParticleSystem.TextureSheetAnimationModule _sheet;
    readonly bool _sprites;

    public ParticleQuads(in Matrix4x4 toWorld, Camera camera, float scale, Color tint, ParticleSystem.TextureSheetAnimationModule sheet, bool sprites)
    {
        _toWorld = toWorld;
        var t = camera.transform;
        _right = t.right;
        _up = t.up;
        _eye = t.position;
        _forward = t.forward;
        _orthographic = camera.orthographic;
        _scale = scale;
        _tint = tint;
        _sheet = sheet;
        _sprites = sprites;
    }

    public int WriteBillboards(ReadOnlySpan<Particle> particles, Span<Vertex3D> corners)
    {
        int w = 0;
        foreach (ref readonly var p in particles)
        {
            var center = Vector3.Transform(p.Position, _toWorld);
            float a = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            // Rotation turns the camera axes within the screen plane: at 90 degrees right becomes
            // the camera's up. Halving the size gives centre-to-edge vectors.
            var right = (_right * cos + _up * sin) * (p.Size.X * 0.5f * _scale);
            var up = (_up * cos - _right * sin) * (p.Size.Y * 0.5f * _scale);
            w = Write(corners, w, center, right, up, p);
        }
        return w;
    }

    /// <summary>Quads laid along each particle's movement on screen, trailing behind it.</summary>
    public int WriteStretched(ReadOnlySpan<Particle> particles, Span<Vertex3D> corners, float lengthScale, float velocityScale)
    {
        int w = 0;
        foreach (ref readonly var p in particles)
        {
            var head = Vector3.Transform(p.Position, _toWorld);
            var velocity = Vector3.TransformNormal(p.Velocity, _toWorld);
            var toCamera = _orthographic ? -_forward : _eye - head;
            // Removes the part of the velocity that points along the view, leaving on-screen
            // motion. Dividing by the squared length spares normalizing toCamera, and the floor
            // prevents division by zero.
            var along = velocity - toCamera * (Vector3.Dot(velocity, toCamera) / MathF.Max(toCamera.LengthSquared(), 1e-12f));
            float speed = velocity.Length();
            // A particle at rest or moving straight along the view has no screen direction, and
            // normalizing a zero vector would give NaN.
            along = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : _up;
            var side = Vector3.Cross(along, toCamera);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _right;
            float size = p.Size.X * _scale;
            // Speed is the full one, depth included. Size 0.5, lengthScale 2, speed 3 and
            // velocityScale 0.1 give 1.3.
            float length = size * lengthScale + speed * velocityScale;
            var up = along * (length * 0.5f);
            // Centring half a length back puts the leading edge at the particle's position.
            w = Write(corners, w, head - up, side * (size * 0.5f), up, p);
        }
        return w;
    }

    int Write(Span<Vertex3D> corners, int w, Vector3 center, Vector3 right, Vector3 up, in Particle p)
    {
        var (u0, v0, u1, v1) = FrameUv(p.Frame);
        var color = p.Color * _tint;
        corners[w] = new Vertex3D(center - right - up, new Vector2(u0, v0), color);
        corners[w + 1] = new Vertex3D(center + right - up, new Vector2(u1, v0), color);
        corners[w + 2] = new Vertex3D(center + right + up, new Vector2(u1, v1), color);
        corners[w + 3] = new Vertex3D(center - right + up, new Vector2(u0, v1), color);
        return w + 4;
    }

    /// <summary>Texture coordinates (from the bottom left) of a frame: a sprite's, a grid tile's counted from the top left, or the whole picture.</summary>
    (float U0, float V0, float U1, float V1) FrameUv(int frame)
    {
        if (!_sheet.enabled)
            return (0f, 0f, 1f, 1f);
        if (_sprites)
        {
            var uv = _sheet.sprites[frame]!.uv;
            return (uv.X, uv.Y, uv.Z, uv.W);
        }
        int columns = Math.Max(1, _sheet.numTilesX), rows = Math.Max(1, _sheet.numTilesY);
        int column = frame % columns, row = frame / columns;
        float w = 1f / columns, h = 1f / rows;
        // Rows count downward while v grows upward, hence the flip. Frame 5 of a 4 x 2 grid is
        // column 1, row 1: u 0.25 to 0.5, v 0 to 0.5.
        return (column * w, 1f - (row + 1) * h, (column + 1) * w, 1f - row * h);
    }
}
