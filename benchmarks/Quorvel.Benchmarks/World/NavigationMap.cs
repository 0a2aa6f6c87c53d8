/*
 * Builds the obstacle map that the navigation benchmarks share, in whichever engine world is
 * current when it is called. Colliders are placed first, then the surface, and only then are
 * random points tested against the resulting mesh. One seeded generator drives it all, so adding
 * or reordering a draw changes every later obstacle and point.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.World;

/// <summary>A 100 x 100 m floor with 80 walls and crates, baked into a navigation mesh, and 4,096 walkable points.</summary>
internal static class NavigationMap
{
    public const float Size = 100f;

    public static Vector3[] Build(int seed)
    {
        var random = new Random(seed);
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(Size, 1, Size);
        // The floor is 1 thick, so this puts its top at y = 0, the height at which points are
        // sampled.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        int wall = LayerMask.NameToLayer("Wall");
        for (int i = 0; i < 80; i++)
        {
            var box = new GameObject("obstacle" + i) { layer = wall }.AddComponent<BoxCollider>();
            // Every fourth obstacle is a long wall, alternately turned a quarter: 0 is turned, 4
            // is not. The rest are crates at random angles.
            bool longWall = i % 4 == 0;
            box.size = longWall ? new Vector3(Range(random, 8, 20), 2, 1) : new Vector3(Range(random, 1, 4), 2, Range(random, 1, 4));
            box.transform.position = new Vector3(Range(random, -45, 45), 1, Range(random, -45, 45));
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, longWall ? (i % 8 == 0 ? MathF.PI / 2 : 0) : Range(random, 0, 1.5f));
        }
        new GameObject("surface").AddComponent<NavMeshSurface>().cellSize = 0.5f;
        // Keep the length a power of two: the agent benchmark wraps its index with a mask of
        // Length - 1.
        var points = new Vector3[4096];
        // The index advances only on a hit, so rejected points are drawn again until the array is
        // full.
        for (int i = 0; i < points.Length;)
        {
            var p = new Vector3(Range(random, -48, 48), 0, Range(random, -48, 48));
            if (NavMesh.SamplePosition(p, out var hit, 0.05f, NavMesh.AllAreas))
                points[i++] = hit.position;
        }
        Console.WriteLine($"// navigation mesh: {NavMesh.polygonCount} polygons");
        return points;
    }

    static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
}
