using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Hands its own rectangle, in world coordinates, to the materials of every renderer under it, so their
/// shaders can clip to it.</summary>
[ScriptVisible]
public class UIClipMask : Behaviour
{
    public bool useSharedMaterials = true;

    readonly Vector3[] _corners = new Vector3[4];

    protected override void Start() => Reset();

    /// <summary>Hands the rectangle over again.</summary>
    public void Reset()
    {
        if (transform is not RectTransform rect)
            return;
        rect.GetWorldCorners(_corners);
        Vector3 min = _corners[0], max = _corners[2];
        float now = Time.unscaledTime;
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var mat in useSharedMaterials ? renderer.sharedMaterials : renderer.materials)
            {
                if (mat is null)
                    continue;
                mat.SetFloat("_CornerMinX", min.X);
                mat.SetFloat("_CornerMinY", min.Y);
                mat.SetFloat("_CornerMaxX", max.X);
                mat.SetFloat("_CornerMaxY", max.Y);
                mat.SetFloat("_UnscaleTime", now);
            }
        }
    }
}
