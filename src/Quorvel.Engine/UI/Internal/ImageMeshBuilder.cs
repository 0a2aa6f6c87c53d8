/*
 * Appends the quads or triangle fan that draw one image rectangle to a VertexHelper, holding no
 * state between calls. UV rectangles are packed as min x, min y, max x, max y. The plain stretched
 * quad is also the fallback for a sprite without borders, for tiling that would need too many
 * quads and for a fill of 1 or more. Partial fills either crop that quad along one axis or work
 * out a centre, start angle and signed sweep, which RadialFill turns into triangles.
 */
using System.Numerics;

namespace Quorvel.Engine.UI.Internal;

/// <summary>The meshes of an image: simple, nine-sliced, tiled and filled (linear and radial).</summary>
internal static class ImageMeshBuilder
{
    const float Quarter = MathF.PI / 2f;
    /// <summary>
    /// Upper limit on the quads of one tiled image, for example 64 by 64; above it Tiled stretches
    /// a single quad instead.
    /// </summary>
    const int MaxTiles = 4096;

    public static void Simple(VertexHelper vh, Rect r, Vector4 uv, Color color)
        => vh.AddQuad(r.min, r.max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);

    /// <summary>Corners keep their size (in pixels) and the edges and centre stretch; borders shrink evenly when the rectangle is too small.</summary>
    public static void Sliced(VertexHelper vh, Rect r, Sprite sprite, bool fillCenter, Color color)
    {
        var border = sprite.border;
        var uv = sprite.uv;
        if (border == Vector4.Zero)
        {
            Simple(vh, r, uv, color);
            return;
        }
        // With borders of 30 and 30 in a width of 40 the scale is 40 / 60, so each border draws 20
        // wide and the middle column collapses. The test for a positive sum keeps a borderless
        // axis from dividing by zero.
        float sx = border.X + border.Z > r.width && border.X + border.Z > 0f ? r.width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > r.height && border.Y + border.W > 0f ? r.height / (border.Y + border.W) : 1f;
        Span<float> x = [r.xMin, r.xMin + border.X * sx, r.xMax - border.Z * sx, r.xMax];
        Span<float> y = [r.yMin, r.yMin + border.Y * sy, r.yMax - border.W * sy, r.yMax];
        float tw = sprite.texture.width, th = sprite.texture.height;
        // UV cuts use the unscaled border, so a shrunk corner still shows its whole artwork,
        // squeezed. Dividing by the texture size, not the sprite size, matches UVs that span the
        // whole texture.
        Span<float> u = [uv.X, uv.X + border.X / tw, uv.Z - border.Z / tw, uv.Z];
        Span<float> v = [uv.Y, uv.Y + border.Y / th, uv.W - border.W / th, uv.W];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !fillCenter)
                    continue;
                // Cells collapse where a border is zero or where shrunken borders use up the whole
                // axis.
                if (x[i + 1] - x[i] <= 0f || y[j + 1] - y[j] <= 0f)
                    continue;
                vh.AddQuad(new Vector2(x[i], y[j]), new Vector2(x[i + 1], y[j + 1]), new Vector2(u[i], v[j]), new Vector2(u[i + 1], v[j + 1]), color);
            }
        }
    }

    /// <summary>The sprite repeated at its pixel size from the bottom left; the last row and column are cut.</summary>
    public static void Tiled(VertexHelper vh, Rect r, Sprite sprite, Color color)
    {
        var uv = sprite.uv;
        float tileW = sprite.rect.width, tileH = sprite.rect.height;
        // Partial tiles count as whole ones: a 100 by 50 area with 32 pixel tiles needs 4 * 2 = 8
        // quads. The size tests come first so the divisions never see a zero tile.
        if (tileW <= 0f || tileH <= 0f || MathF.Ceiling(r.width / tileW) * MathF.Ceiling(r.height / tileH) > MaxTiles)
        {
            Simple(vh, r, uv, color);
            return;
        }
        // The small tolerance stops accumulated rounding from adding a sliver tile at the far
        // edge.
        for (float y0 = r.yMin; y0 < r.yMax - 1e-4f; y0 += tileH)
        {
            float y1 = MathF.Min(y0 + tileH, r.yMax);
            float vMax = uv.Y + (uv.W - uv.Y) * ((y1 - y0) / tileH);
            for (float x0 = r.xMin; x0 < r.xMax - 1e-4f; x0 += tileW)
            {
                float x1 = MathF.Min(x0 + tileW, r.xMax);
                // A cut tile shows a matching part of the sprite: at width 100 with 32 pixel tiles
                // the fourth column is 4 wide and takes 4 / 32 of the UV span.
                float uMax = uv.X + (uv.Z - uv.X) * ((x1 - x0) / tileW);
                vh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(uv.X, uv.Y), new Vector2(uMax, vMax), color);
            }
        }
    }

    /// <summary>
    /// The meaning of origin depends on the method, so the same number names a different side or
    /// corner in each case.
    /// </summary>
    public static void Filled(VertexHelper vh, Rect r, Vector4 uv, Image.FillMethod method, int origin, bool clockwise, float amount, Color color)
    {
        if (amount <= 0f)
            return;
        if (amount >= 1f)
        {
            Simple(vh, r, uv, color);
            return;
        }
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                Linear(vh, r, uv, axis: 0, fromFar: origin == (int)Image.OriginHorizontal.Right, amount, color);
                break;
            case Image.FillMethod.Vertical:
                Linear(vh, r, uv, axis: 1, fromFar: origin == (int)Image.OriginVertical.Top, amount, color);
                break;
            // The radial methods share this path; amount scales the sweep while its sign keeps the
            // direction.
            default:
                var (centre, start, full) = RadialSetup(r, method, origin, clockwise);
                RadialFill.Add(vh, r, centre, start, full * amount, uv, color);
                break;
        }
    }

    /// <summary>
    /// Crops position and UV by the same fraction, so the image is revealed rather than squeezed.
    /// At width 200 and amount 0.25 from the far side, the quad covers the last 50 units and the
    /// last quarter of the UV span.
    /// </summary>
    static void Linear(VertexHelper vh, Rect r, Vector4 uv, int axis, bool fromFar, float amount, Color color)
    {
        var min = r.min;
        var max = r.max;
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.Z, uv.W);
        if (axis == 0)
        {
            float w = r.width * amount, du = (uv.Z - uv.X) * amount;
            if (fromFar) { min.X = max.X - w; uvMin.X = uvMax.X - du; }
            else { max.X = min.X + w; uvMax.X = uvMin.X + du; }
        }
        else
        {
            float h = r.height * amount, dv = (uv.W - uv.Y) * amount;
            if (fromFar) { min.Y = max.Y - h; uvMin.Y = uvMax.Y - dv; }
            else { max.Y = min.Y + h; uvMax.Y = uvMin.Y + dv; }
        }
        vh.AddQuad(min, max, uvMin, uvMax, color);
    }

    /// <summary>
    /// Centre, start angle and full sweep (negative for clockwise) of a radial fill. The start ray points from the
    /// centre towards the origin side (360°) or runs along the origin's edge (180°, 90°), so the fill grows from
    /// there into the rectangle.
    /// </summary>
    static (Vector2 Centre, float Start, float Sweep) RadialSetup(Rect r, Image.FillMethod method, int origin, bool clockwise)
    {
        float dir = clockwise ? -1f : 1f;
        switch (method)
        {
            case Image.FillMethod.Radial90:
            {
                // Corners in origin order: bottom left, top left, top right, bottom right; each with the quadrant it opens on.
                var (corner, low) = (Image.Origin90)(origin & 3) switch
                {
                    Image.Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), -Quarter),
                    Image.Origin90.TopRight => (r.max, 2f * Quarter),
                    Image.Origin90.BottomRight => (new Vector2(r.xMax, r.yMin), Quarter),
                    _ => (r.min, 0f),
                };
                // A clockwise fill starts at the other end of the same quadrant. From the bottom
                // left, counter-clockwise runs from 0 to 90 degrees and clockwise from 90 back to
                // 0, so both stay inside the rectangle.
                return (corner, clockwise ? low + Quarter : low, dir * Quarter);
            }
            case Image.FillMethod.Radial180:
            {
                var (centre, low) = (Image.Origin180)(origin & 3) switch
                {
                    Image.Origin180.Left => (new Vector2(r.xMin, r.center.Y), -Quarter),
                    Image.Origin180.Top => (new Vector2(r.center.X, r.yMax), 2f * Quarter),
                    Image.Origin180.Right => (new Vector2(r.xMax, r.center.Y), Quarter),
                    _ => (new Vector2(r.center.X, r.yMin), 0f),
                };
                // Same idea over a half turn: from the bottom edge, clockwise starts at 180
                // degrees and sweeps back to 0.
                return (centre, clockwise ? low + 2f * Quarter : low, dir * 2f * Quarter);
            }
            default:
            {
                float start = (Image.Origin360)(origin & 3) switch
                {
                    Image.Origin360.Right => 0f,
                    Image.Origin360.Top => Quarter,
                    Image.Origin360.Left => 2f * Quarter,
                    _ => -Quarter,
                };
                // Direction does not move the start here, since a full turn has no far end to
                // begin from. Top, clockwise, amount 0.25 goes from 90 degrees to 0 and fills the
                // top right.
                return (r.center, start, dir * 4f * Quarter);
            }
        }
    }
}
