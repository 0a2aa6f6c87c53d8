using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Scales a world-space label with the zoom of the main orthographic camera, within bounds.</summary>
[ScriptVisible]
public class OrthographicControlUISize : Behaviour
{
    public float minSize = 0.45f;
    public float maxSize = 0.9f;
    public float rate = 25.199999f;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } cam || cam.orthographicSize <= 0f)
            return;
        float s = MathF.Min(MathF.Max(minSize, rate / cam.orthographicSize), maxSize);
        transform.localScale = new Vector3(s, s, s);
    }
}
