using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Holds back screen-space triangles so that those of one texture reach the GL batch together. A graphic joins the
/// latest group of its texture only when its bounds overlap nothing submitted after that group, so every pixel comes
/// out as in submission order. Worth it because a texture switch costs far more than the bounds tests (tens of
/// microseconds each under software GL): a screen whose icons alternate between two atlases otherwise binds per icon.
/// </summary>
internal sealed class OverlayBatcher(DrawBatch batch)
{
    /// <summary>Bounds tests one graphic may make while looking back; past it the graphic starts a new group.</summary>
    const int MaxTests = 1024;

    /// <summary>Bounds grow by this many pixels before testing, so shared edges and rounding count as overlap.</summary>
    const float Margin = 1f;

    struct Corner
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Color Color;
    }

    sealed class Group
    {
        public uint Texture;
        public bool Plain;
        public readonly List<Corner> Corners = new();
        public readonly List<Rect> Bounds = new();
    }

    readonly List<Group> _groups = new();
    readonly Stack<Group> _spare = new();

    public bool IsEmpty => _groups.Count == 0;

    /// <summary>Queues triangles (three vertices each) for <paramref name="texture"/> (0 with <paramref name="plain"/>: untextured),
    /// with texture coordinates already in GL's orientation.</summary>
    public void Add(uint texture, bool plain, ReadOnlySpan<Vertex2D> vertices, Color tint, bool grey = false)
    {
        int count = vertices.Length / 3 * 3;
        if (count == 0)
            return;
        var bounds = BoundsOf(vertices[..count]);
        var group = GroupFor(texture, plain, bounds);
        group.Bounds.Add(bounds);
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            var color = v.Color * tint;
            if (grey)
            {
                float y = TextureLooks.Luma(color.r, color.g, color.b);
                color = new Color(y, y, y, color.a);
            }
            group.Corners.Add(new Corner { Position = new Vector3(v.Position, 0f), Uv = plain ? default : DrawBatch.ToGl(v.UV), Color = color });
        }
    }

    /// <summary>Sends every queued group in order; call before anything else reaches the GL batch.</summary>
    public void Flush()
    {
        foreach (var group in _groups)
        {
            Vector2 plainUv = default;
            if (group.Plain)
                plainUv = batch.UsePlainColour();
            else
                batch.UseTexture(group.Texture);
            var corners = group.Corners;
            for (int i = 0; i + 2 < corners.Count; i += 3)
            {
                Corner a = corners[i], b = corners[i + 1], c = corners[i + 2];
                if (group.Plain)
                    (a.Uv, b.Uv, c.Uv) = (plainUv, plainUv, plainUv);
                batch.Triangle(a.Position, a.Uv, a.Color, b.Position, b.Uv, b.Color, c.Position, c.Uv, c.Color);
            }
            group.Corners.Clear();
            group.Bounds.Clear();
            _spare.Push(group);
        }
        _groups.Clear();
    }

    Group GroupFor(uint texture, bool plain, Rect bounds)
    {
        int tests = 0;
        for (int g = _groups.Count - 1; g >= 0 && tests < MaxTests; g--)
        {
            var group = _groups[g];
            if (group.Texture == texture && group.Plain == plain)
                return group;
            if (Overlaps(group.Bounds, bounds, ref tests))
                break;
        }
        var added = _spare.Count > 0 ? _spare.Pop() : new Group();
        added.Texture = texture;
        added.Plain = plain;
        _groups.Add(added);
        return added;
    }

    /// <summary>True when any of <paramref name="placed"/> overlaps <paramref name="r"/>, or when the test budget runs out.</summary>
    static bool Overlaps(List<Rect> placed, Rect r, ref int tests)
    {
        foreach (var p in placed)
        {
            if (++tests > MaxTests)
                return true;
            if (p.xMin < r.xMax + Margin && r.xMin < p.xMax + Margin && p.yMin < r.yMax + Margin && r.yMin < p.yMax + Margin)
                return true;
        }
        return false;
    }

    static Rect BoundsOf(ReadOnlySpan<Vertex2D> vertices)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X);
            y1 = MathF.Max(y1, v.Position.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
