/*
 * Turns colliders into flat polygons added to the caller's lists, with Bake running the steps in a
 * fixed order. Probe fills one height per cell, stored at z * nx + x, with NaN for a blocked cell.
 * Erode writes more NaN into that same array, so it has to run before Rectangles groups what is
 * left. Rectangles gives each cell the number of its rectangle, or -1, and Emit compares those
 * numbers to place corners. No state is kept here between calls.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Bakes walkable polygons from the scene's colliders: a grid over the walkable floors is probed from above
/// (a cell is walkable when the first thing below is a floor facing up, not an obstacle), shrunk by the agent's
/// radius, and merged into rectangles. Where a rectangle's side meets several neighbours it gets a corner at each
/// meeting point, so neighbours always share whole edges.
/// </summary>
internal static class NavMeshBaker
{
    const int MaxCells = 4_000_000;
    const int MaxRectangleSide = 24;
    /// <summary>
    /// Used twice: as the height tolerance when cells merge, and as the height step by which Emit
    /// decides that two corners are one vertex.
    /// </summary>
    const float SameHeight = 0.02f;

    public readonly record struct Settings(int WalkableLayers, int ObstacleLayers, float AgentRadius, float CellSize, byte Area);

    /// <summary>
    /// Appends to the three lists without clearing them, and the result tells whether the polygon
    /// list holds anything at the end. Returns false early, with the lists untouched, when no solid
    /// collider is on a walkable layer.
    /// </summary>
    public static bool Bake(Settings settings, string source, List<Vector3> vertices, List<int[]> polygons, List<byte> areas)
    {
        var physics = PhysicsWorld.Current;
        physics.Sync();
        Bounds? floor = null;
        float top = float.MinValue;
        foreach (var c in physics.Colliders)
        {
            if (c.isTrigger)
                continue;
            var b = c.Shape.Aabb();
            // Probes start above every obstacle: a ray that starts inside one would not see it.
            if (((settings.WalkableLayers | settings.ObstacleLayers) & (1 << c.gameObject.layer)) != 0)
                top = MathF.Max(top, b.max.Y);
            if ((settings.WalkableLayers & (1 << c.gameObject.layer)) == 0)
                continue;
            if (floor is { } f)
            {
                f.Encapsulate(b);
                floor = f;
            }
            else
                floor = b;
        }
        if (floor is not { } area)
        {
            Log.Warning("NavMeshSurface {0}: nothing to bake, no collider on the walkable layers.", source);
            return false;
        }
        // Zero, negative, NaN and infinite sizes fall back to 0.25.
        float cell = settings.CellSize > 0f && float.IsFinite(settings.CellSize) ? settings.CellSize : 0.25f;
        var size = area.size;
        // Doubling the cell quarters the count: a floor of 1000 by 1000 at 0.25 needs 16 million
        // cells, and at 0.5 exactly 4 million, which is accepted. The product is taken in long
        // because two large int counts could overflow.
        while ((long)MathF.Ceiling(size.X / cell) * (long)MathF.Ceiling(size.Z / cell) > MaxCells)
            cell *= 2f;
        if (cell != settings.CellSize && settings.CellSize > 0f)
            Log.Warning("NavMeshSurface {0}: the floor is too large for cells of {1} m; baking with {2} m.", source, settings.CellSize, cell);
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        int nz = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        var origin = area.min;
        // Rays start 1 above the highest collider and end 1 below the lowest floor, so surfaces at
        // either limit lie inside the ray and not at its end.
        var heights = Probe(settings, origin, cell, nx, nz, top + 1f, top + 2f - area.min.Y);
        // The radius is rounded up to whole cells: 0.3 with cells of 0.25 gives 1.2 and so 2.
        // Taking off 1e-4 keeps a ratio that rounding error lifts just above a whole number from
        // costing an extra cell.
        Erode(heights, nx, nz, (int)MathF.Ceiling(MathF.Max(settings.AgentRadius, 0f) / cell - 1e-4f));
        var owner = Rectangles(heights, nx, nz, out var rects);
        Emit(heights, owner, rects, nx, nz, origin, cell, settings.Area, vertices, polygons, areas);
        return polygons.Count > 0;
    }

    static float[] Probe(Settings s, Vector3 origin, float cell, int nx, int nz, float top, float depth)
    {
        var heights = new float[nx * nz];
        int mask = s.WalkableLayers | s.ObstacleLayers;
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                var from = new Vector3(origin.X + (x + 0.5f) * cell, top, origin.Z + (z + 0.5f) * cell);
                float h = float.NaN;
                // Obstacle layers are in the mask so that an obstacle over a floor is hit and
                // blocks the cell. A layer in both sets counts as an obstacle. A normal with Y
                // above 0.7 allows slopes up to about 45 degrees.
                if (Physics.Raycast(from, -Vector3.UnitY, out var hit, depth, mask, QueryTriggerInteraction.Ignore)
                    && (s.WalkableLayers & (1 << hit.collider!.gameObject.layer)) != 0
                    && (s.ObstacleLayers & (1 << hit.collider.gameObject.layer)) == 0
                    && hit.normal.Y > 0.7f)
                    h = hit.point.Y;
                heights[z * nx + x] = h;
            }
        }
        return heights;
    }

    /// <summary>Takes off every walkable cell closer than the agent's radius to a blocked cell or the grid's border.</summary>
    static void Erode(float[] heights, int nx, int nz, int radius)
    {
        if (radius <= 0)
            return;
        // The blocked cells are copied first because the loop below writes NaN into heights;
        // testing against heights itself would let each removed cell remove its neighbours in
        // turn.
        var blocked = new bool[heights.Length];
        for (int i = 0; i < heights.Length; i++)
            blocked[i] = float.IsNaN(heights[i]);
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                if (blocked[z * nx + x])
                    continue;
                if (NearBlocked(blocked, nx, nz, x, z, radius))
                    heights[z * nx + x] = float.NaN;
            }
        }
    }

    static bool NearBlocked(bool[] blocked, int nx, int nz, int x, int z, int radius)
    {
        for (int dz = -radius; dz <= radius; dz++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                // Keeps the search to a disc: with radius 2 the offset (2, 0) is tested, as 4 is
                // not above 4, but (2, 1) is skipped, as 5 is.
                if (dx * dx + dz * dz > radius * radius)
                    continue;
                int cx = x + dx, cz = z + dz;
                if (cx < 0 || cz < 0 || cx >= nx || cz >= nz || blocked[cz * nx + cx])
                    return true;
            }
        }
        return false;
    }

    /// <summary>Greedy merge of walkable cells of one height into rectangles (x0, z0, x1, z1 exclusive); the owner of each cell.</summary>
    static int[] Rectangles(float[] heights, int nx, int nz, out List<(int X0, int Z0, int X1, int Z1)> rects)
    {
        var owner = new int[heights.Length];
        Array.Fill(owner, -1);
        rects = new List<(int, int, int, int)>();
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                int i = z * nx + x;
                if (owner[i] >= 0 || float.IsNaN(heights[i]))
                    continue;
                // Cells are compared with this first cell, not with the one beside them, so a
                // gentle slope cannot drift: with steps of 0.015 the second cell joins and the
                // third, 0.03 away, does not.
                float h = heights[i];
                int x1 = x + 1;
                while (x1 < nx && x1 - x < MaxRectangleSide && Free(heights, owner, x1 + z * nx, h))
                    x1++;
                // The width is settled first; a further row joins only when it is free over that
                // whole width, which keeps the shape a rectangle.
                int z1 = z + 1;
                while (z1 < nz && z1 - z < MaxRectangleSide && RowFree(heights, owner, nx, x, x1, z1, h))
                    z1++;
                int id = rects.Count;
                rects.Add((x, z, x1, z1));
                for (int rz = z; rz < z1; rz++)
                    for (int rx = x; rx < x1; rx++)
                        owner[rz * nx + rx] = id;
            }
        }
        return owner;
    }

    /// <summary>
    /// A blocked cell fails here without a test of its own, since a comparison with NaN is false.
    /// </summary>
    static bool Free(float[] heights, int[] owner, int i, float h) => owner[i] < 0 && MathF.Abs(heights[i] - h) <= SameHeight;

    static bool RowFree(float[] heights, int[] owner, int nx, int x0, int x1, int z, float h)
    {
        for (int x = x0; x < x1; x++)
        {
            if (!Free(heights, owner, z * nx + x, h))
                return false;
        }
        return true;
    }

    static void Emit(float[] heights, int[] owner, List<(int X0, int Z0, int X1, int Z1)> rects, int nx, int nz, Vector3 origin, float cell,
        byte area, List<Vector3> vertices, List<int[]> polygons, List<byte> areas)
    {
        var index = new Dictionary<(int, int, int), int>();
        var corners = new List<int>();
        // Outside the grid counts as -1, the same as a blocked cell, so no extra corner appears
        // between the two.
        int Owner(int x, int z) => x < 0 || z < 0 || x >= nx || z >= nz ? -1 : owner[z * nx + x];
        for (int r = 0; r < rects.Count; r++)
        {
            var (x0, z0, x1, z1) = rects[r];
            float h = heights[z0 * nx + x0];
            corners.Clear();
            // Anticlockwise from above: along the near side (+x), up the right (+z), back along the far side, down the left.
            for (int x = x0; x < x1; x++)
                if (x == x0 || Owner(x - 1, z0 - 1) != Owner(x, z0 - 1)) corners.Add(Vertex(x, z0));
            // With z0 = 4 and z1 = 10, and rectangle 3 on the right for rows 4 to 6 and rectangle
            // 5 for rows 7 to 9, this side gets corners at z = 4 and z = 7. The corner at z1 is
            // left to the next side, so none is added twice.
            for (int z = z0; z < z1; z++)
                if (z == z0 || Owner(x1, z - 1) != Owner(x1, z)) corners.Add(Vertex(x1, z));
            for (int x = x1; x > x0; x--)
                if (x == x1 || Owner(x, z1) != Owner(x - 1, z1)) corners.Add(Vertex(x, z1));
            for (int z = z1; z > z0; z--)
                if (z == z1 || Owner(x0 - 1, z) != Owner(x0 - 1, z - 1)) corners.Add(Vertex(x0, z));
            // The array is a copy; corners is cleared and reused for the next rectangle.
            polygons.Add(corners.ToArray());
            areas.Add(area);

            int Vertex(int gx, int gz)
            {
                // Rectangles whose heights round to the same step share a vertex, which keeps the
                // height of the rectangle that made it first.
                var key = (gx, gz, (int)MathF.Round(h / SameHeight));
                if (!index.TryGetValue(key, out int v))
                {
                    v = vertices.Count;
                    vertices.Add(new Vector3(origin.X + gx * cell, h, origin.Z + gz * cell));
                    index[key] = v;
                }
                return v;
            }
        }
    }
}
