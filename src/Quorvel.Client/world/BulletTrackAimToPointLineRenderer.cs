/*
 * Adds line drawing to the straight flight: Start collects the bullet's line renderers and its
 * starting point, and Update stretches each line after the base class has moved the bullet.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The straight track that also draws a line from where the bullet started to where it is.</summary>
[Quorvel.Lua.ScriptVisible]
public class BulletTrackAimToPointLineRenderer : BulletTrackAimToPoint
{
    public LineRenderer[] _lines = [];
    public Vector3 _startPos;

    public override void Start(Bullet b, Effect? e)
    {
        base.Start(b, e);
        _lines = b.GetComponentsInChildren<LineRenderer>(true);
        _startPos = b.transform.position;
    }

    public override void Update(float dt)
    {
        // Read before the base update, since a hit callback there can destroy the bullet and so
        // clear _bullet.
        var b = _bullet;
        base.Update(dt);
        if (b is null || !b)
            return;
        var at = b.transform.position;
        foreach (var line in _lines)
        {
            if (!line)
                continue;
            if (line.positionCount < 2)
                line.positionCount = 2;
            line.SetPosition(0, _startPos);
            line.SetPosition(1, at);
        }
    }

    /// <summary>
    /// Collapses the lines so a reused bullet does not show the old one. The base Destroy is not
    /// called, because it would file this track under the wrong kind.
    /// </summary>
    public override void Destroy()
    {
        foreach (var line in _lines)
        {
            if (!line)
                continue;
            if (line.positionCount < 2)
                line.positionCount = 2;
            line.SetPosition(0, Vector3.Zero);
            line.SetPosition(1, Vector3.Zero);
        }
        _lines = [];
        _bullet = null;
        BulletTrackCache.Instance.Put(this, BulletTrackCache.CacheID.BulletTrackAimToPointLineRenderer);
    }
}
