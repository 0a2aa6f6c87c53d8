using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>How agents move: over the mesh from polygon to polygon, sliding along its border, and around each other.</summary>
internal static class NavWalker
{
    /// <summary>Moves from <paramref name="start"/> (on polygon <paramref name="poly"/>) towards <paramref name="end"/> across the
    /// plane, through neighbouring polygons; where the border is in the way, stops at the nearest point of the last polygon.</summary>
    public static (int Poly, Vector3 Position) MoveAlongSurface(NavPolyMesh mesh, int poly, Vector3 start, Vector3 end, int areaMask, uint blocked)
    {
        int cur = poly;
        var from = start;
        for (int step = 0; step < 64; step++)
        {
            if (mesh.ContainsXZ(cur, end))
                return (cur, new Vector3(end.X, mesh.HeightAt(cur, end.X, end.Z), end.Z));
            int next = -1;
            float along = 0f;
            int first = mesh.Start[cur];
            for (int k = 0; k < mesh.Count[cur]; k++)
            {
                var a = mesh.Edge(cur, k, out var b);
                if (NavGeometry.Cross(b - a, end - a) >= 0f)
                    continue;
                if (!NavGeometry.SegmentsCrossXZ(from, end, a, b, out float t))
                    continue;
                int q = mesh.Neighbour[first + k];
                if (q >= 0 && mesh.Usable(q, areaMask, blocked))
                {
                    next = q;
                    along = t;
                }
                break;
            }
            if (next < 0)
                break;
            from += (end - from) * along;
            cur = next;
        }
        return (cur, mesh.ClosestPoint(cur, end));
    }

    /// <summary>Bends the wanted velocity away from agents ahead: a push away from each, growing as they get closer,
    /// and a step to the right so that two agents meeting head-on pass each other.</summary>
    public static Vector3 Avoid(NavMeshAgent self, List<NavMeshAgent> agents, Vector3 desired, float speed)
    {
        var p = self.Position;
        float look = 0.4f * speed + 0.2f;
        var heading = Vector3.Normalize(desired);
        var right = new Vector3(heading.Z, 0f, -heading.X);
        var push = Vector3.Zero;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, self) || other.Poly < 0)
                continue;
            var away = p - other.Position;
            away.Y = 0f;
            float reach = self.radius + other.radius;
            float d2 = away.LengthSquared();
            float range = reach + look;
            if (d2 >= range * range || MathF.Abs(p.Y - other.Position.Y) > self.height)
                continue;
            float d = MathF.Sqrt(d2);
            float closeness = Math.Clamp((range - d) / look, 0f, 1f);
            // Give way by priority: the larger number yields more.
            float share = other.avoidancePriority == self.avoidancePriority ? 1f : self.avoidancePriority > other.avoidancePriority ? 1.5f : 0.5f;
            var dir = d > 1e-5f ? away / d : -right;
            push += dir * (closeness * speed * share);
            if (Vector3.Dot(-dir, heading) > 0.3f)
                push += right * (closeness * speed * 0.5f * share);
        }
        if (push == Vector3.Zero)
            return desired;
        var v = desired + push;
        float len = v.Length();
        return len > speed && len > 0f ? v / len * speed : v;
    }

    /// <summary>Moves the agent out of any agent it overlaps, over the mesh, so agents that avoid never stand in each other.</summary>
    public static Vector3 Separate(NavMeshAgent self, List<NavMeshAgent> agents, NavPolyMesh mesh, ref int poly, Vector3 position, int areaMask, uint blocked)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var correction = Vector3.Zero;
            for (int i = 0; i < agents.Count; i++)
            {
                var other = agents[i];
                if (ReferenceEquals(other, self) || other.Poly < 0)
                    continue;
                var away = position - other.Position;
                away.Y = 0f;
                float reach = self.radius + other.radius;
                float d2 = away.LengthSquared();
                if (d2 >= reach * reach || MathF.Abs(position.Y - other.Position.Y) > self.height)
                    continue;
                float d = MathF.Sqrt(d2);
                // Two agents on the same spot part along a direction of their own.
                var dir = d > 1e-5f ? away / d : Spread(self);
                correction += dir * (reach - d + 1e-3f);
            }
            if (correction == Vector3.Zero)
                break;
            (poly, position) = MoveAlongSurface(mesh, poly, position, position + correction, areaMask, blocked);
        }
        return position;
    }

    static Vector3 Spread(NavMeshAgent agent)
    {
        float angle = (agent.GetHashCode() & 1023) * (MathF.Tau / 1024f);
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }
}
